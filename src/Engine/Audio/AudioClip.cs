namespace Hopscape.Engine.Audio;

/// <summary>
/// Mono PCM at 44.1 kHz with its length in seconds. A clip can be handed out before its samples exist (they
/// are made off the frame loop): its length is known from the start, <see cref="IsReady"/> tells when the
/// samples have arrived. A looping voice goes on from <see cref="LoopStart"/>, so an intro plays only once.
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    private float[]? samples;
    private short[]? pcm;

    public AudioClip(string name, float[] samples, int loopStart = 0)
    {
        Name = name;
        this.samples = samples;
        SampleCount = samples.Length;
        LoopStart = Math.Clamp(loopStart, 0, Math.Max(0, samples.Length - 1));
    }

    /// <summary>A clip whose samples come later through <see cref="Fill"/>.</summary>
    public AudioClip(string name, int sampleCount, int loopStart = 0)
    {
        Name = name;
        SampleCount = Math.Max(0, sampleCount);
        LoopStart = Math.Clamp(loopStart, 0, Math.Max(0, SampleCount - 1));
    }

    public string Name { get; }
    public int SampleCount { get; }
    public int LoopStart { get; }
    public float Length => SampleCount / (float)SampleRate;
    public bool IsReady => Volatile.Read(ref samples) != null || Volatile.Read(ref pcm) != null;

    /// <summary>The samples, or none while the clip is still being made (a copy when the clip is kept in 16 bits).</summary>
    public float[] Samples
    {
        get
        {
            if (Volatile.Read(ref samples) is { } s) return s;
            if (Volatile.Read(ref pcm) is not { } p) return [];
            var f = new float[p.Length];
            for (int i = 0; i < p.Length; i++) f[i] = p[i] * (1f / short.MaxValue);
            return f;
        }
    }

    /// <summary>The 16-bit samples of a clip kept compact, or null.</summary>
    internal short[]? Pcm => Volatile.Read(ref pcm);
    /// <summary>The float samples of a clip kept as made, or null.</summary>
    internal float[]? Floats => Volatile.Read(ref samples);

    /// <summary>Delivers the samples of a clip made later; the count is the one promised, padded or cut to it.</summary>
    public void Fill(float[] made)
    {
        if (made.Length != SampleCount) Array.Resize(ref made, SampleCount);
        Volatile.Write(ref samples, made);
    }

    /// <summary>
    /// Delivers the samples kept in 16 bits, half the memory of floats: what a player hears goes out in
    /// 16 bits anyway, and a long track is megabytes.
    /// </summary>
    public void FillCompact(float[] made)
    {
        var p = new short[SampleCount];
        int n = Math.Min(made.Length, p.Length);
        for (int i = 0; i < n; i++) p[i] = (short)MathF.Round(Math.Clamp(made[i], -1f, 1f) * short.MaxValue);
        Volatile.Write(ref pcm, p);
    }

    public override string ToString() => $"AudioClip({Name})";
}
