namespace Hopscape.Engine.Audio;

public enum Waveform { Square, Triangle, Saw, Sine, Noise }

/// <summary>
/// One band-limited oscillator. Square and saw edges are smoothed with a polynomial step so high notes
/// do not alias into a hiss; noise is a sample-and-hold whose rate is the frequency.
/// </summary>
public struct Oscillator
{
    private double phase;
    private uint noiseState;
    private float noiseValue;

    public Oscillator(uint seed)
    {
        phase = 0;
        noiseState = seed == 0 ? 0x9E3779B9u : seed;
        noiseValue = 0;
    }

    public float Next(Waveform wave, float frequency, float duty)
    {
        double dt = frequency / AudioClip.SampleRate;
        if (dt > 0.5) dt = 0.5;
        float t = (float)phase;
        float dtf = (float)dt;
        float v;
        switch (wave)
        {
            case Waveform.Square:
                v = t < duty ? 1f : -1f;
                v += Blep(t, dtf);
                v -= Blep(Wrap(t - duty + 1f), dtf);
                // The pulse's average is not zero for narrow duties; removing it keeps envelopes from thumping.
                v -= 2f * duty - 1f;
                break;
            case Waveform.Saw:
                v = 2f * t - 1f - Blep(t, dtf);
                break;
            case Waveform.Triangle:
                v = 4f * MathF.Abs(t - 0.5f) - 1f;
                break;
            case Waveform.Sine:
                v = MathF.Sin(2f * MathF.PI * t);
                break;
            default:
                if (phase + dt >= 1.0 || noiseValue == 0f) noiseValue = NextRandom();
                v = noiseValue;
                break;
        }
        phase += dt;
        if (phase >= 1.0) phase -= 1.0;
        return v;
    }

    private float NextRandom()
    {
        uint x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        float r = (x >> 8) * (1f / 16777216f) * 2f - 1f;
        return r == 0f ? 1e-6f : r;
    }

    private static float Wrap(float x) => x >= 1f ? x - 1f : x;

    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    public static float NoteFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Parses a note name such as "c4", "f#5" or "bb3" into a MIDI number; false when it is not one.</summary>
    public static bool TryParseNote(ReadOnlySpan<char> s, out int midi, out int length)
    {
        midi = 0;
        length = 0;
        if (s.Length < 2) return false;
        int semis = char.ToLowerInvariant(s[0]) switch
        {
            'c' => 0, 'd' => 2, 'e' => 4, 'f' => 5, 'g' => 7, 'a' => 9, 'b' => 11, _ => -1,
        };
        if (semis < 0) return false;
        int i = 1;
        if (s[i] == '#') { semis++; i++; }
        else if (s[i] == 'b' && i + 1 < s.Length && char.IsAsciiDigit(s[i + 1])) { semis--; i++; }
        if (i >= s.Length || !char.IsAsciiDigit(s[i])) return false;
        int octave = s[i] - '0';
        i++;
        midi = (octave + 1) * 12 + semis;
        length = i;
        return true;
    }

    /// <summary>A stable hash for seeding noise from a clip name (string hashes change between runs).</summary>
    public static uint Seed(string text)
    {
        uint h = 2166136261u;
        foreach (char c in text) h = (h ^ c) * 16777619u;
        return h == 0 ? 1u : h;
    }
}
