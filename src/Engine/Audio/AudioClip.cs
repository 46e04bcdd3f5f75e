namespace Hopscape.Engine.Audio;

/// <summary>Mono PCM at 44.1 kHz with its length in seconds.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    public AudioClip(string name, float[] samples)
    {
        Name = name;
        Samples = samples;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;
    public override string ToString() => $"AudioClip({Name})";
}
