/*
 * Turns the text of a chiptune into a Score and mixes that into one buffer of mono samples. Parse
 * reads the text line by line, filling channels, patterns and song order, then checks them against
 * each other and fills PatternSteps, on which the length properties and Render depend. Render
 * walks song entries, channels and notes on one step counter, sending drum hits to a ToneLayer and
 * pitched notes to RenderNote. Both add into the shared buffer, and Wrap folds what runs past the
 * end back to the loop start.
 */
namespace Hopscape.Engine.Audio;

/// <summary>How a sequencer channel sounds: waveform, envelope, vibrato and the speed of its chord arpeggios.</summary>
public sealed class Instrument
{
    /// <summary>
    /// Note lines and the song's muted lists refer to the channel by this name, compared exactly.
    /// </summary>
    public string Name = "";
    public Waveform Wave = Waveform.Square;
    public float Duty = 0.5f;
    public float Volume = 0.5f;
    /// <summary>
    /// Attack, Decay and Release are seconds and RenderNote divides by them, so they must stay
    /// above zero; Sustain is a level from 0 to 1.
    /// </summary>
    public float Attack = 0.005f, Decay = 0.1f, Sustain = 0.7f, Release = 0.04f;
    /// <summary>Part of a note's length that it is held before its release.</summary>
    public float Gate = 0.9f;
    /// <summary>
    /// Depth is in semitones either way, rate in cycles a second and delay in seconds from the
    /// note's start; a depth of 0 turns vibrato off.
    /// </summary>
    public float VibratoDepth, VibratoRate = 5.5f, VibratoDelay = 0.15f;
    /// <summary>Notes a second of a chord written as <c>c4+4+7</c>.</summary>
    public float ArpRate = 50f;
    /// <summary>
    /// Semitones added to each note while it is parsed, so a change after Parse has no effect on
    /// notes already read.
    /// </summary>
    public int Transpose;
    /// <summary>Cut-off of the voice's gentle low-pass in Hz; 0 leaves it raw.</summary>
    public float Lowpass = 7000f;
    /// <summary>A channel of drum hits (k, s, h, o) rather than notes.</summary>
    public bool Drums;
}

/// <summary>A pattern's place in the song: transposed by some semitones (drums keep their pitch), some channels left out.</summary>
public sealed record SongEntry(string Pattern, int Transpose, IReadOnlySet<string> Muted)
{
    /// <summary>Reads "a", "a^2" (two semitones up), "b^-3", "a-lead" (without the lead) or "a^5-drums-bass".</summary>
    public static SongEntry Parse(string token)
    {
        // Every "-" separates, so "a-lead-bass" gives "a", "lead", "bass"; a pattern or channel
        // whose name holds a "-" can't be named here.
        var parts = token.Split('-');
        string head = parts[0];
        int transpose = 0;
        int caret = head.IndexOf('^');
        string name = caret < 0 ? head : head[..caret];
        if (caret >= 0)
        {
            // "b^-3": the minus belongs to the number, not to a muted channel.
            string amount = head[(caret + 1)..];
            // Counts the leading parts used up by name and amount. "a^5-drums" has its number in
            // the head, so 1 is skipped; "b^-3-lead" splits into "b^", "3", "lead", so 2 are
            // skipped and only "lead" is left as muted.
            int skip = 1;
            if (amount.Length == 0 && parts.Length > 1) { amount = "-" + parts[1]; skip = 2; }
            // A fraction is cut off, so "a^2.9" means 2; an empty amount, as in "a^", makes Num
            // throw.
            transpose = (int)SoundEffect.Num(amount);
            if (transpose is < -24 or > 24) throw new FormatException($"\"{token}\": transpose by -24 to 24 semitones");
            // Puts the bare name back in front, so that the muted channels start at index 1 with
            // or without a transposition.
            parts = [name, .. parts.Skip(skip)];
        }
        if (name.Length == 0) throw new FormatException($"\"{token}\" names no pattern");
        return new SongEntry(name, transpose, parts.Skip(1).ToHashSet());
    }
}

/// <summary>One note (or drum hit) at a step of the grid.</summary>
public readonly record struct ScoreNote(int Step, int Steps, int Midi, int[] Chord, char Drum);

/// <summary>
/// A chiptune score in text: a tempo, channels, patterns of notes per channel and the song order. The
/// patterns before a "|" in the song are its intro, played once; the rest loops, and it is rendered round
/// the loop so that notes ringing past the end sound at the loop's start.
/// </summary>
/// <example>
/// tempo 150
/// channel lead square duty 0.25 volume 0.4
/// channel bass triangle volume 0.5
/// pattern a
/// lead: /2 c5 e5 g5 c6:4 r:4
/// bass: [c3:2 g2:2]x4
/// song a a
/// </example>
public sealed class Score
{
    public string Name { get; private set; } = "";
    public float Tempo { get; private set; } = 120f;
    /// <summary>Grid steps per beat (4: sixteenth notes).</summary>
    public int StepsPerBeat { get; private set; } = 4;
    /// <summary>
    /// Render takes the channels in this order, which also decides the seed each drum hit gets.
    /// </summary>
    public List<Instrument> Channels { get; } = new();
    /// <summary>
    /// Pattern name, then channel name, then notes in order of step. A channel without an entry is
    /// silent in that pattern.
    /// </summary>
    public Dictionary<string, Dictionary<string, List<ScoreNote>>> Patterns { get; } = new();
    /// <summary>
    /// Length of each pattern in steps, at least 1, filled by Parse only after all lines are read.
    /// </summary>
    public Dictionary<string, int> PatternSteps { get; } = new();
    public List<SongEntry> Song { get; } = new();
    /// <summary>Entries of <see cref="Song"/> before the loop point.</summary>
    public int IntroEntries { get; private set; }

    /// <summary>
    /// At tempo 120 with 4 steps a beat: 60 / 120 / 4 = 0.125 seconds.
    /// </summary>
    public float StepSeconds => 60f / Tempo / StepsPerBeat;
    public int TotalSteps => Song.Sum(p => PatternSteps[p.Pattern]);
    public int IntroSteps => Song.Take(IntroEntries).Sum(p => PatternSteps[p.Pattern]);
    public double LengthSeconds => TotalSteps * (double)StepSeconds;
    /// <summary>
    /// Rounds once, from the total, so that no error builds up over the patterns; Render places
    /// notes with the same product, which keeps note starts in line with the clip's end and loop
    /// point.
    /// </summary>
    public int SampleCount => (int)Math.Round(TotalSteps * (StepSeconds * (double)AudioClip.SampleRate));
    /// <summary>Where a looping voice goes on after the end: after the intro.</summary>
    public int LoopStartSample => (int)Math.Round(IntroSteps * (StepSeconds * (double)AudioClip.SampleRate));

    /// <summary>
    /// Channels must be declared above the notes that use them, since ParseNotes needs the
    /// instrument. The song line may stand anywhere, as its names are checked after the loop.
    /// </summary>
    public static Score Parse(string text, string name)
    {
        var s = new Score { Name = name };
        string? pattern = null;
        // Steps written so far for each "pattern/channel", so a second line for the same channel
        // goes on where the first stopped: after "lead: c5:4" the next lead line starts at step 4.
        var lengths = new Dictionary<string, int>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string line = SoundEffect.StripComment(raw);
            if (line.Length == 0) continue;
            try
            {
                var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                // Each keyword's case ends in a continue of the line loop, so only lines that
                // begin with no keyword reach the note parsing below the switch.
                switch (parts[0])
                {
                    case "tempo":
                        s.Tempo = SoundEffect.Num(parts[1]);
                        if (s.Tempo < 20 || s.Tempo > 400) throw new FormatException("tempo must be 20 to 400 beats a minute");
                        continue;
                    case "steps":
                        s.StepsPerBeat = (int)SoundEffect.Num(parts[1]);
                        if (s.StepsPerBeat < 1 || s.StepsPerBeat > 16) throw new FormatException("steps must be 1 to 16");
                        continue;
                    case "channel":
                        s.Channels.Add(ParseChannel(parts));
                        continue;
                    case "pattern":
                        if (parts.Length != 2) throw new FormatException("pattern needs one name");
                        pattern = parts[1];
                        if (s.Patterns.ContainsKey(pattern)) throw new FormatException($"pattern \"{pattern}\" is defined twice");
                        s.Patterns[pattern] = new Dictionary<string, List<ScoreNote>>();
                        continue;
                    case "song":
                        foreach (var t in parts.Skip(1))
                        {
                            if (t == "|")
                            {
                                if (s.IntroEntries > 0) throw new FormatException("a song has one loop point \"|\"");
                                // Counts the entries read so far, also those of earlier song
                                // lines. It stays 0 without a "|", and then the whole song loops.
                                s.IntroEntries = s.Song.Count;
                                if (s.IntroEntries == 0) throw new FormatException("\"|\" comes after the intro's patterns");
                                continue;
                            }
                            s.Song.Add(SongEntry.Parse(t));
                        }
                        continue;
                }
                // Only the first colon ends the channel name; later ones, as in "c6:4", belong to
                // note lengths.
                int colon = line.IndexOf(':');
                if (colon <= 0) throw new FormatException($"unknown line \"{line}\"");
                string ch = line[..colon].Trim();
                if (pattern == null) throw new FormatException("notes before the first pattern");
                var inst = s.Channels.FirstOrDefault(c => c.Name == ch) ?? throw new FormatException($"unknown channel \"{ch}\"");
                var notes = s.Patterns[pattern];
                if (!notes.TryGetValue(ch, out var list)) notes[ch] = list = new List<ScoreNote>();
                string key = pattern + "/" + ch;
                int at = lengths.GetValueOrDefault(key);
                lengths[key] = ParseNotes(line[(colon + 1)..], inst, list, at);
            }
            catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException)
            {
                throw new FormatException($"{name}:{lineNo}: {ex.Message}");
            }
        }
        if (s.Channels.Count == 0) throw new FormatException($"{name}: no channels");
        if (s.Song.Count == 0) throw new FormatException($"{name}: no song line");
        // All channels written in a pattern must fill the same number of steps, rests included,
        // because Render moves on by one length for the whole pattern.
        foreach (var (p, chans) in s.Patterns)
        {
            var lens = chans.Keys.Select(c => (c, n: lengths[p + "/" + c])).ToList();
            int max = lens.Count == 0 ? 0 : lens.Max(x => x.n);
            // With no mismatch this yields the default tuple, whose name is null, which is what
            // the next line tests.
            var bad = lens.FirstOrDefault(x => x.n != max);
            if (bad.c != null) throw new FormatException($"{name}: in pattern \"{p}\" channel \"{bad.c}\" is {bad.n} steps long, the others {max}");
            if (max == 0) throw new FormatException($"{name}: pattern \"{p}\" is empty");
            s.PatternSteps[p] = max;
        }
        foreach (var p in s.Song)
        {
            if (!s.Patterns.ContainsKey(p.Pattern)) throw new FormatException($"{name}: the song names an unknown pattern \"{p.Pattern}\"");
            foreach (var m in p.Muted)
                if (!s.Channels.Any(c => c.Name == m)) throw new FormatException($"{name}: the song leaves out an unknown channel \"{m}\"");
        }
        // "a b |" has 2 intro entries out of 2 and is refused: the loop would be empty and Wrap
        // would divide by zero. As patterns have at least one step, passing this check leaves a
        // loop of one step or more.
        if (s.IntroEntries >= s.Song.Count && s.IntroEntries > 0) throw new FormatException($"{name}: nothing after the loop point \"|\"");
        return s;
    }

    /// <summary>
    /// The part at index 0 is the word "channel"; name and wave follow, then pairs of key and value
    /// from index 3.
    /// </summary>
    private static Instrument ParseChannel(string[] p)
    {
        if (p.Length < 3) throw new FormatException("channel NAME WAVE [key value]...");
        var inst = new Instrument { Name = p[1] };
        if (p[2] == "drums") { inst.Drums = true; inst.Wave = Waveform.Noise; }
        else inst.Wave = SoundEffect.ParseWave(p[2]);
        for (int i = 3; i < p.Length; i += 2)
        {
            if (i + 1 >= p.Length) throw new FormatException($"\"{p[i]}\" needs a value");
            float v = SoundEffect.Num(p[i + 1]);
            switch (p[i])
            {
                case "duty": inst.Duty = v; break;
                case "volume": inst.Volume = v; break;
                // The minimums for attack, decay and release keep RenderNote's divisions away from
                // zero and leave a short ramp at the note's edges.
                case "attack": inst.Attack = Math.Max(0.001f, v); break;
                case "decay": inst.Decay = Math.Max(0.001f, v); break;
                case "sustain": inst.Sustain = Math.Clamp(v, 0f, 1f); break;
                case "release": inst.Release = Math.Max(0.003f, v); break;
                case "gate": inst.Gate = Math.Clamp(v, 0.05f, 1f); break;
                case "vibrato": inst.VibratoDepth = v; break;
                case "vibratoRate": inst.VibratoRate = v; break;
                case "vibratoDelay": inst.VibratoDelay = v; break;
                case "arpRate": inst.ArpRate = Math.Max(1f, v); break;
                case "transpose": inst.Transpose = (int)v; break;
                case "lowpass": inst.Lowpass = Math.Max(0f, v); break;
                default: throw new FormatException($"unknown channel setting \"{p[i]}\"");
            }
        }
        return inst;
    }

    /// <summary>Reads note tokens from <paramref name="at"/> on; returns the step after the last one.</summary>
    private static int ParseNotes(string text, Instrument inst, List<ScoreNote> into, int at)
    {
        // Repeats are written out first, so a "/2" inside a group also holds after it: in "[/2
        // c5]x2 e5" the e5 lasts 2 steps.
        var tokens = Expand(Tokenise(text));
        // Starts at 1 again on every line; a "/n" does not carry over to the channel's next line.
        int defaultLen = 1;
        foreach (var tok in tokens)
        {
            if (tok.StartsWith('/'))
            {
                defaultLen = (int)SoundEffect.Num(tok[1..]);
                if (defaultLen < 1) throw new FormatException($"bad default length \"{tok}\"");
                continue;
            }
            string body = tok;
            int len = defaultLen;
            int c = tok.IndexOf(':');
            if (c >= 0)
            {
                body = tok[..c];
                len = (int)SoundEffect.Num(tok[(c + 1)..]);
                if (len < 1) throw new FormatException($"bad length in \"{tok}\"");
            }
            // A rest stores no note and only moves the position, which still counts towards the
            // pattern's length.
            if (body is "r" or ".") { at += len; continue; }
            if (inst.Drums)
            {
                if (body.Length != 1 || "ksho".IndexOf(body[0]) < 0) throw new FormatException($"\"{tok}\" is not a drum (k, s, h, o or r)");
                // A hit's length only sets where the next token starts; the sound lasts as long as
                // its ToneLayer.
                into.Add(new ScoreNote(at, len, 0, [], body[0]));
                at += len;
                continue;
            }
            if (!Oscillator.TryParseNote(body, out int midi, out int used)) throw new FormatException($"\"{tok}\" is not a note");
            // Offsets in semitones from the root, which comes first as 0: "c4+4+7" becomes 0, 4,
            // 7.
            var chord = new List<int> { 0 };
            foreach (var off in body[used..].Split('+', StringSplitOptions.RemoveEmptyEntries))
                chord.Add((int)SoundEffect.Num(off));
            // Num would accept a remainder such as "-5", so text after the note name that does not
            // begin with "+" is refused here.
            if (used < body.Length && body[used] != '+') throw new FormatException($"\"{tok}\" is not a note");
            into.Add(new ScoreNote(at, len, midi + inst.Transpose, chord.ToArray(), '\0'));
            at += len;
        }
        return at;
    }

    /// <summary>
    /// "[c3:2 g2:2]x4" becomes "[", "c3:2", "g2:2", "]x4". Only a word's first "]" is split off, so
    /// groups that close together need a space, as in "c3]x2 ]".
    /// </summary>
    private static List<string> Tokenise(string text)
    {
        var list = new List<string>();
        foreach (var w in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            // "[" may stick to the next token and "]x2" to the previous one.
            string rest = w;
            while (rest.StartsWith('[')) { list.Add("["); rest = rest[1..]; }
            int close = rest.IndexOf(']');
            if (close > 0) { list.Add(rest[..close]); rest = rest[close..]; }
            if (rest.Length > 0) list.Add(rest);
        }
        return list;
    }

    private static List<string> Expand(List<string> tokens)
    {
        int i = 0;
        var result = ExpandFrom(tokens, ref i, nested: false);
        return result;
    }

    /// <summary>
    /// Copies tokens until the "]" of its own group, calling itself for inner groups. The position
    /// is shared by reference, so on return it stands just past the "]" and the caller finds the
    /// repeat count in the token before it.
    /// </summary>
    private static List<string> ExpandFrom(List<string> tokens, ref int i, bool nested)
    {
        var outList = new List<string>();
        while (i < tokens.Count)
        {
            string t = tokens[i++];
            if (t == "[")
            {
                var inner = ExpandFrom(tokens, ref i, nested: true);
                if (i == 0 || !tokens[i - 1].StartsWith(']')) throw new FormatException("a [ without its ]");
                // "]x4" leaves "x4" and repeats 4 times; a bare "]" leaves nothing and counts as
                // once.
                string rep = tokens[i - 1][1..];
                int times = rep.Length == 0 ? 1 : rep.StartsWith('x') ? (int)SoundEffect.Num(rep[1..]) : throw new FormatException($"after ] comes xN, not \"{rep}\"");
                // The limit holds for each group alone; nested groups multiply, so two levels of
                // x64 give 4096 copies.
                if (times < 1 || times > 64) throw new FormatException("a repeat count must be 1 to 64");
                for (int k = 0; k < times; k++) outList.AddRange(inner);
                continue;
            }
            if (t.StartsWith(']'))
            {
                if (!nested) throw new FormatException("a ] without its [");
                return outList;
            }
            outList.Add(t);
        }
        if (nested) throw new FormatException("a [ without its ]");
        return outList;
    }

    /// <summary>Renders the whole song once, wrapped round its loop point, unscaled.</summary>
    public float[] Render()
    {
        // Kept as a fraction, so that each start is rounded from its absolute step and rounding
        // errors don't add up along the song.
        double stepSamples = StepSeconds * (double)AudioClip.SampleRate;
        var buf = new float[SampleCount];
        int loopStart = LoopStartSample;
        uint seed = Oscillator.Seed(Name);
        int songStep = 0;
        // Numbers the drum hits over the whole song, giving each its own noise seed, yet the same
        // ones on every call.
        int hit = 0;
        foreach (var p in Song)
        {
            foreach (var inst in Channels)
            {
                // A muted channel, or one without notes here, adds nothing; the step counter below
                // moves on regardless.
                if (p.Muted.Contains(inst.Name) || !Patterns[p.Pattern].TryGetValue(inst.Name, out var notes)) continue;
                foreach (var n in notes)
                {
                    int start = (int)Math.Round((songStep + n.Step) * stepSamples);
                    float seconds = (float)(n.Steps * stepSamples / AudioClip.SampleRate);
                    // Drums get no transposition. Passing the loop start makes their tails wrap
                    // like those of notes: with 1000 samples looping to 400, sample 1250 lands on
                    // 400 + 850 % 600 = 650.
                    if (inst.Drums) Drum(n.Drum).RenderInto(buf, start, inst.Volume, seed + (uint)(hit++ * 31), loopStart);
                    else RenderNote(buf, start, seconds, n, inst, p.Transpose, loopStart);
                }
            }
            songStep += PatternSteps[p.Pattern];
        }
        return buf;
    }

    /// <summary>Where sample <paramref name="k"/> lands in a clip of <paramref name="length"/> that loops back to <paramref name="loopStart"/>.</summary>
    internal static int Wrap(int k, int length, int loopStart) =>
        k < length ? k : loopStart + (k - loopStart) % (length - loopStart);

    /// <summary>
    /// Adds one note to what the buffer holds already. A chord is played as a fast arpeggio on a
    /// single oscillator, and the note's sound is oscillator, low-pass, envelope, then volume.
    /// </summary>
    private static void RenderNote(float[] buf, int start, float seconds, ScoreNote n, Instrument inst, int transpose, int loopStart)
    {
        // At least the attack's length, so a very short note still rises fully. With the defaults,
        // 0.4 seconds are held for 0.36, and the 0.04 of release end where the next note starts.
        float held = Math.Max(seconds * inst.Gate, inst.Attack);
        int count = (int)((held + inst.Release) * AudioClip.SampleRate) + 1;
        var osc = new Oscillator(1);
        // Two gentle one-pole stages: the square's upper harmonics roll off without dulling the note.
        float lp1 = 0f, lp2 = 0f;
        // The share of the gap to the input that each stage closes per sample; 1 closes it at
        // once, which passes the wave through unfiltered.
        float a = inst.Lowpass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * inst.Lowpass / AudioClip.SampleRate) : 1f;
        float[] freqs = n.Chord.Select(o => Oscillator.NoteFrequency(n.Midi + o + transpose)).ToArray();
        // The decay towards the sustain level is exponential; stepping it by a constant factor saves an Exp a sample.
        float decayStep = MathF.Exp(-1f / (inst.Decay * AudioClip.SampleRate));
        // Falls from 1 after the attack and has about 0.37 left after Decay seconds; with a
        // sustain of 0.7 the level is then about 0.81.
        float decaying = 1f;
        // Follows the level up to the end of the held part, so the release starts from there
        // without a jump even when the decay is unfinished.
        float releaseFrom = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)AudioClip.SampleRate;
            float env;
            if (t < held)
            {
                if (t < inst.Attack) env = t / inst.Attack;
                else
                {
                    env = inst.Sustain + (1f - inst.Sustain) * decaying;
                    decaying *= decayStep;
                }
                releaseFrom = env;
            }
            else
            {
                // A curved release reaches silence smoothly, with no corner at its end.
                float r = Math.Max(0f, 1f - (t - held) / inst.Release);
                env = releaseFrom * r * r;
            }
            // At 50 notes a second each chord note lasts 0.02 seconds: at 0.07 seconds the index
            // is 3, which for three notes wraps to the root.
            float f = freqs.Length == 1 ? freqs[0] : freqs[(int)(t * inst.ArpRate) % freqs.Length];
            if (inst.VibratoDepth > 0f && t > inst.VibratoDelay)
            {
                // Brings the vibrato to full depth over a quarter of a second; the sine also
                // starts at zero, so the pitch doesn't jump.
                float ramp = Math.Min(1f, (t - inst.VibratoDelay) * 4f);
                f *= MathF.Pow(2f, ramp * inst.VibratoDepth * MathF.Sin(2f * MathF.PI * inst.VibratoRate * (t - inst.VibratoDelay)) / 12f);
            }
            float v = osc.Next(inst.Wave, f, inst.Duty);
            lp1 += a * (v - lp1);
            lp2 += a * (lp1 - lp2);
            buf[Wrap(start + i, buf.Length, loopStart)] += lp2 * env * inst.Volume;
        }
    }

    // The noise is drawn at a modest rate and low-passed, so hats shimmer rather than hiss up to the top of hearing.
    private static readonly ToneLayer Kick = new() { Wave = Waveform.Sine, Freq = 150f, Slide = -220f, Attack = 0.001f, Hold = 0.02f, Decay = 0.14f, Curve = 1.5f };
    /// <summary>
    /// These layers are shared by all hits and all scores, so they must not be changed while
    /// rendering; a hit's own volume and seed are passed to RenderInto.
    /// </summary>
    private static readonly ToneLayer Snare = new() { Wave = Waveform.Noise, Freq = 6000f, Slide = -10f, Attack = 0.001f, Hold = 0.01f, Decay = 0.13f, Curve = 2.5f, Volume = 0.55f, Lowpass = 5000f };
    private static readonly ToneLayer Hat = new() { Wave = Waveform.Noise, Freq = 11000f, Attack = 0.001f, Hold = 0.003f, Decay = 0.035f, Curve = 2f, Volume = 0.3f, Lowpass = 7000f };
    private static readonly ToneLayer OpenHat = new() { Wave = Waveform.Noise, Freq = 11000f, Attack = 0.001f, Hold = 0.02f, Decay = 0.16f, Curve = 2f, Volume = 0.25f, Lowpass = 6000f };

    /// <summary>
    /// ParseNotes lets only k, s, h and o through, so the default case stands for "o".
    /// </summary>
    private static ToneLayer Drum(char d) => d switch { 'k' => Kick, 's' => Snare, 'h' => Hat, _ => OpenHat };
}
