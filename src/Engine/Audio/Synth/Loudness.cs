namespace Hopscape.Engine.Audio;

/// <summary>Level measurements and the normalisation every baked clip goes through.</summary>
public static class Loudness
{
    /// <summary>No clip peaks above this (-1 dBFS), so conversion to 16 bits and resampling never clip.</summary>
    public const float PeakCeiling = 0.891f;
    /// <summary>Effects aim at this short-term level; music sits well under it so effects read over the music.</summary>
    public const float EffectLevelDb = -11f;
    public const float MusicLevelDb = -19f;
    /// <summary>No 50 ms of music comes within 3 dB of the effects, or a sparse track's drum hits would drown them.</summary>
    public const float MusicShortTermCeilingDb = EffectLevelDb - 3f;
    private const int WindowSamples = AudioClip.SampleRate / 20;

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
}
