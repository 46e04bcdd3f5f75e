namespace Hopscape.Engine.Audio;

/// <summary>Level measurements and the normalisation every baked clip goes through.</summary>
public static class Loudness
{
    /// <summary>No clip peaks above this (-1 dBFS), so conversion to 16 bits and resampling never clip.</summary>
    public const float PeakCeiling = 0.891f;
    /// <summary>Effects aim at this short-term level; music sits well under it so effects read over the music.</summary>
    public const float EffectLevelDb = -11f;
    /// <summary>No 50 ms of music comes within 3 dB of the effects, or a sparse track's drum hits would drown them.</summary>
    public const float MusicShortTermCeilingDb = EffectLevelDb - 3f;
    private const int WindowSamples = AudioClip.SampleRate / 20;

    /// <summary>Every track's integrated loudness (LUFS) aims here, well under the effects' level.</summary>
    public const float MusicLoudnessLufs = -21.5f;
    /// <summary>The tracks' loudness lies within this of each other; a sparse track held down by its ceiling may fall short of the aim by up to as much.</summary>
    public const float MusicLoudnessSpread = 1f;

    public static float Db(float amplitude) => amplitude <= 1e-9f ? -180f : 20f * MathF.Log10(amplitude);
    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (var v in s) p = Math.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0f;
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>The loudest 50 ms of a clip: how loud a short effect sounds, whatever silence trails it.</summary>
    public static float ShortTermRms(ReadOnlySpan<float> s)
    {
        if (s.Length <= WindowSamples) return Rms(s);
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * (double)s[i];
            if (i >= WindowSamples) sum -= s[i - WindowSamples] * (double)s[i - WindowSamples];
            if (i >= WindowSamples - 1 && sum > best) best = sum;
        }
        return (float)Math.Sqrt(Math.Max(0, best) / WindowSamples);
    }

    /// <summary>
    /// Scales to <paramref name="targetDb"/> (short-term for effects, overall for music), then down again if the
    /// peak would pass the ceiling or, when <paramref name="shortTermCeilingDb"/> is given, the loudest 50 ms would pass that.
    /// </summary>
    public static void Normalise(float[] s, float targetDb, bool shortTerm, float? shortTermCeilingDb = null)
    {
        float level = shortTerm ? ShortTermRms(s) : Rms(s);
        float peak = Peak(s);
        if (level <= 1e-9f || peak <= 1e-9f) return;
        float gain = Math.Min(FromDb(targetDb) / level, PeakCeiling / peak);
        if (shortTermCeilingDb is float ceiling) gain = Math.Min(gain, FromDb(ceiling) / ShortTermRms(s));
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>
    /// Scales a track to <see cref="MusicLoudnessLufs"/>, then down again if its peak would pass the ceiling or
    /// its loudest 50 ms would pass <paramref name="shortTermCeilingDb"/> (such a track comes out quieter, and the
    /// tests say so).
    /// </summary>
    public static void NormaliseLoudness(float[] s, float targetLufs, float shortTermCeilingDb)
    {
        float lufs = Integrated(s);
        float peak = Peak(s);
        if (lufs <= -69.9f || peak <= 1e-9f) return;
        float gain = Math.Min(FromDb(targetLufs - lufs), PeakCeiling / peak);
        gain = Math.Min(gain, FromDb(shortTermCeilingDb) / ShortTermRms(s));
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>
    /// Integrated loudness in LUFS, measured the broadcast way: K-weighted (a high shelf for the ear's
    /// presence boost, a high-pass under the bass), mean square over 400 ms blocks overlapping by 75 %,
    /// blocks under -70 LUFS dropped, then blocks more than 10 LU under the mean of the rest.
    /// Mono counts as one channel. Returns -70 for silence.
    /// </summary>
    public static float Integrated(ReadOnlySpan<float> s)
    {
        const int rate = AudioClip.SampleRate;
        var weighted = new float[s.Length];
        var shelf = Biquad.HighShelf(rate, 1681.97f, 3.9998f, 0.7072f);
        var highpass = Biquad.HighPass(rate, 38.1355f, 0.5003f);
        for (int i = 0; i < s.Length; i++) weighted[i] = highpass.Next(shelf.Next(s[i]));
        int block = rate * 4 / 10, hop = block / 4;
        var powers = new List<double>();
        for (int start = 0; start + block <= weighted.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + block; i++) sum += weighted[i] * (double)weighted[i];
            powers.Add(sum / block);
        }
        if (powers.Count == 0)
        {
            // Shorter than one block (a click): the whole clip is the block.
            double sum = 0;
            foreach (var v in weighted) sum += v * (double)v;
            powers.Add(weighted.Length == 0 ? 0 : sum / weighted.Length);
        }
        static double Lufs(double power) => -0.691 + 10 * Math.Log10(Math.Max(power, 1e-20));
        var loud = powers.Where(p => Lufs(p) > -70).ToList();
        if (loud.Count == 0) return -70f;
        double relative = Lufs(loud.Average()) - 10;
        var kept = loud.Where(p => Lufs(p) > relative).ToList();
        return (float)Lufs(kept.Average());
    }

    private struct Biquad
    {
        private double b0, b1, b2, a1, a2, z1, z2;

        public float Next(float x)
        {
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return (float)y;
        }

        public static Biquad HighShelf(int rate, float f0, float gainDb, float q)
        {
            double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad
            {
                b0 = (vh + vb * k / q + k * k) / a0, b1 = 2 * (k * k - vh) / a0, b2 = (vh - vb * k / q + k * k) / a0,
                a1 = 2 * (k * k - 1) / a0, a2 = (1 - k / q + k * k) / a0,
            };
        }

        public static Biquad HighPass(int rate, float f0, float q)
        {
            double k = Math.Tan(Math.PI * f0 / rate);
            double a0 = 1 + k / q + k * k;
            return new Biquad { b0 = 1 / a0, b1 = -2 / a0, b2 = 1 / a0, a1 = 2 * (k * k - 1) / a0, a2 = (1 - k / q + k * k) / a0 };
        }
    }
}
