using System.Globalization;

namespace Hopscape.Engine.Audio;

/// <summary>
/// One voice of a sound effect: a waveform shaped by an attack-hold-decay envelope, with a pitch that can
/// slide, wobble (vibrato) and step through a list of semitone offsets (an arpeggio or a little tune).
/// </summary>
public sealed class ToneLayer
{
    public Waveform Wave = Waveform.Square;
    /// <summary>Starting frequency in Hz (noise: the rate at which new random values are drawn).</summary>
    public float Freq = 440f;
    public float Duty = 0.5f;
    /// <summary>Change of the duty per second.</summary>
    public float DutySweep;
    /// <summary>Pitch slide in semitones per second, and its change per second.</summary>
    public float Slide, SlideAccel;
    /// <summary>Semitone offsets stepped through every <see cref="NoteTime"/> seconds; the last one holds.</summary>
    public float[] Notes = [0f];
    public float NoteTime;
    /// <summary>Step through <see cref="Notes"/> round and round rather than holding the last.</summary>
    public bool NoteLoop;
    public float VibratoDepth, VibratoRate = 6f;
    public float Attack = 0.002f, Hold = 0.05f, Decay = 0.2f;
    /// <summary>Shape of the decay: 1 is a straight line, higher falls faster at first.</summary>
    public float Curve = 2f;
    public float Volume = 1f;
    /// <summary>Start of this layer after the start of the effect, in seconds.</summary>
    public float Delay;
    /// <summary>Restarts the pitch programme (slide and notes) every this many seconds; 0 never.</summary>
    public float Repeat;
    /// <summary>One-pole low-pass cut-off in Hz; 0 leaves the tone bright.</summary>
    public float Lowpass;

    public float Length => Attack + Hold + Decay;

    public float Envelope(float t)
    {
        if (t < 0f) return 0f;
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Hold) return 1f;
        t -= Hold;
        if (t >= Decay) return 0f;
        return MathF.Pow(1f - t / Decay, Curve);
    }

    public float Frequency(float t)
    {
        float pt = Repeat > 0f ? t % Repeat : t;
        float semis = Slide * pt + 0.5f * SlideAccel * pt * pt;
        if (NoteTime > 0f && Notes.Length > 0)
        {
            int step = (int)(pt / NoteTime);
            semis += NoteLoop ? Notes[step % Notes.Length] : Notes[Math.Min(step, Notes.Length - 1)];
        }
        else if (Notes.Length > 0) semis += Notes[0];
        if (VibratoDepth != 0f) semis += VibratoDepth * MathF.Sin(2f * MathF.PI * VibratoRate * t);
        float f = Freq * MathF.Pow(2f, semis / 12f);
        return Math.Clamp(f, 15f, 20000f);
    }

    /// <summary>Adds this layer into <paramref name="into"/> starting at sample <paramref name="offset"/>.</summary>
    /// <param name="loopStart">Past the end, go on at this sample (a looping track); negative stops at the end.</param>
    public void RenderInto(float[] into, int offset, float gain, uint seed, int loopStart = -1)
    {
        int n = (int)MathF.Ceiling(Length * AudioClip.SampleRate);
        var osc = new Oscillator(seed);
        float lp = 0f;
        float a = Lowpass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * Lowpass / AudioClip.SampleRate) : 1f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)AudioClip.SampleRate;
            float duty = Math.Clamp(Duty + DutySweep * t, 0.05f, 0.95f);
            float v = osc.Next(Wave, Frequency(t), duty);
            lp += a * (v - lp);
            int k = offset + i;
            if (loopStart >= 0) k = Score.Wrap(k, into.Length, loopStart);
            else if (k >= into.Length) break;
            into[k] += lp * Envelope(t) * Volume * gain;
        }
    }
}

/// <summary>A named sound effect: one or more layers mixed together.</summary>
public sealed class SoundEffect
{
    public SoundEffect(string name) => Name = name;

    public string Name { get; }
    public List<ToneLayer> Layers { get; } = new();

    public float Length => Layers.Count == 0 ? 0f : Layers.Max(l => l.Delay + l.Length);

    /// <summary>Samples of the rendered effect: a few silent ones at the end make the last exactly zero whatever the envelope did.</summary>
    public int SampleCount => (int)MathF.Ceiling(Length * AudioClip.SampleRate) + 8;

    /// <summary>Renders the effect, unscaled; the same parameters always give the same samples.</summary>
    public float[] Render()
    {
        var buf = new float[SampleCount];
        uint seed = Oscillator.Seed(Name);
        for (int i = 0; i < Layers.Count; i++)
        {
            var l = Layers[i];
            l.RenderInto(buf, (int)MathF.Round(l.Delay * AudioClip.SampleRate), 1f, seed + (uint)i * 7919u);
        }
        return buf;
    }

    /// <summary>
    /// Reads effects written as sections: <c>[name]</c>, then <c>key value</c> lines for the first layer;
    /// a line <c>layer</c> starts another layer. <c>#</c> starts a comment.
    /// </summary>
    public static List<SoundEffect> ParseAll(string text, string source = "effects")
    {
        var list = new List<SoundEffect>();
        SoundEffect? cur = null;
        ToneLayer? layer = null;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string line = StripComment(raw);
            if (line.Length == 0) continue;
            if (line.StartsWith('['))
            {
                if (!line.EndsWith(']') || line.Length < 3) throw new FormatException($"{source}:{lineNo}: a section header looks like [name]");
                string name = line[1..^1].Trim();
                if (list.Any(e => e.Name == name)) throw new FormatException($"{source}:{lineNo}: effect \"{name}\" is defined twice");
                cur = new SoundEffect(name);
                layer = new ToneLayer();
                cur.Layers.Add(layer);
                list.Add(cur);
                continue;
            }
            if (cur == null || layer == null) throw new FormatException($"{source}:{lineNo}: a setting before the first [name]");
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts[0] == "layer")
            {
                layer = new ToneLayer();
                cur.Layers.Add(layer);
                continue;
            }
            try { Set(layer, parts); }
            catch (FormatException ex) { throw new FormatException($"{source}:{lineNo}: {ex.Message}"); }
        }
        return list;
    }

    /// <summary>A "#" at the start of a line or after a space begins a comment; inside a word ("f#5") it is a sharp.</summary>
    internal static string StripComment(string raw)
    {
        for (int i = 0; i < raw.Length; i++)
            if (raw[i] == '#' && (i == 0 || char.IsWhiteSpace(raw[i - 1]))) return raw[..i].Trim();
        return raw.Trim();
    }

    private static void Set(ToneLayer l, string[] p)
    {
        if (p.Length < 2) throw new FormatException($"\"{p[0]}\" needs a value");
        switch (p[0])
        {
            case "wave": l.Wave = ParseWave(p[1]); break;
            case "freq": l.Freq = ParseFrequency(p[1]); break;
            case "duty": l.Duty = Num(p[1]); break;
            case "dutySweep": l.DutySweep = Num(p[1]); break;
            case "slide": l.Slide = Num(p[1]); break;
            case "slideAccel": l.SlideAccel = Num(p[1]); break;
            case "notes": l.Notes = p.Skip(1).Select(Num).ToArray(); break;
            case "noteTime": l.NoteTime = Num(p[1]); break;
            case "noteLoop": l.NoteLoop = p[1] is "1" or "true" or "yes"; break;
            case "vibrato":
                l.VibratoDepth = Num(p[1]);
                if (p.Length > 2) l.VibratoRate = Num(p[2]);
                break;
            case "attack": l.Attack = Math.Max(0.001f, Num(p[1])); break;
            case "hold": l.Hold = Math.Max(0f, Num(p[1])); break;
            case "decay": l.Decay = Math.Max(0.002f, Num(p[1])); break;
            case "curve": l.Curve = Math.Max(0.1f, Num(p[1])); break;
            case "volume": l.Volume = Num(p[1]); break;
            case "delay": l.Delay = Math.Max(0f, Num(p[1])); break;
            case "repeat": l.Repeat = Math.Max(0f, Num(p[1])); break;
            case "lowpass": l.Lowpass = Math.Max(0f, Num(p[1])); break;
            default: throw new FormatException($"unknown setting \"{p[0]}\"");
        }
    }

    internal static Waveform ParseWave(string s) => s switch
    {
        "square" or "pulse" => Waveform.Square,
        "triangle" => Waveform.Triangle,
        "saw" => Waveform.Saw,
        "sine" => Waveform.Sine,
        "noise" => Waveform.Noise,
        _ => throw new FormatException($"unknown waveform \"{s}\" (square, triangle, saw, sine, noise)"),
    };

    /// <summary>A frequency in Hz, or a note name such as "a4".</summary>
    internal static float ParseFrequency(string s)
    {
        if (Oscillator.TryParseNote(s, out int midi, out int len) && len == s.Length) return Oscillator.NoteFrequency(midi);
        return Num(s);
    }

    internal static float Num(string s)
    {
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        throw new FormatException($"\"{s}\" is not a number");
    }
}
