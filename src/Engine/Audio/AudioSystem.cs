namespace Hopscape.Engine.Audio;

// Skeleton: the audio work fills this in (clips, sources, one-shots, global volume).
public sealed class AudioSystem : IDisposable
{
    private readonly GameEngine engine;

    internal AudioSystem(GameEngine engine, IAudioOutput output)
    {
        this.engine = engine;
        Output = output;
    }

    public IAudioOutput Output { get; }

    internal void Update() { }

    public void Dispose() { }
}

// Skeleton: what a backend must do to make sound.
public interface IAudioOutput
{
    bool Available { get; }
}

public sealed class HeadlessAudio : IAudioOutput
{
    public bool Available => true;
}
