namespace Hopscape.Engine.Audio;

/// <summary>
/// What a backend must do to make sound. Clips are uploaded once and played by handle; every play
/// returns a voice id (0 when nothing could start) that the other calls take. Calls never throw for an
/// unknown or finished voice: they do nothing.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sound actually reaches a device (or, headless, is recorded).</summary>
    bool Available { get; }
    /// <summary>False when nothing is ever heard (headless, no device, muted): clips are then never synthesised, only their lengths count.</summary>
    bool NeedsSamples => true;
    /// <summary>Applies on top of every voice; 0 silences everything.</summary>
    float MasterVolume { get; set; }
    /// <summary>Makes a clip playable and returns its handle; the same clip uploaded again gets a new handle.</summary>
    int Upload(AudioClip clip);
    int Play(int clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetLoop(int voice, bool loop);
    void SetPaused(int voice, bool paused);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame with the frame's game seconds; outputs without a device age their voices by it.</summary>
    void Advance(float seconds);
}
