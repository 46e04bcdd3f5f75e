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
    public bool IsReady => Volatile.Read(ref samples) != null;
    /// <summary>The samples, or none while the clip is still being made.</summary>
    public float[] Samples => Volatile.Read(ref samples) ?? [];

    /// <summary>Delivers the samples of a clip made later; the count is the one promised, padded or cut to it.</summary>
    public void Fill(float[] made)
    {
        if (made.Length != SampleCount) Array.Resize(ref made, SampleCount);
        Volatile.Write(ref samples, made);
    }

    public override string ToString() => $"AudioClip({Name})";
}
