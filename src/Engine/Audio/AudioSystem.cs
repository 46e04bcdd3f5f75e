using System.Numerics;

namespace Hopscape.Engine.Audio;

/// <summary>
/// The engine's sound: the clip library, one-shots, the global volume, and the bookkeeping between audio
/// sources and the backend's output. Nothing here throws into the game: a failing output is logged once and
/// the game carries on silently.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameEngine engine;
    private readonly Dictionary<AudioClip, int> handles = new(ReferenceEqualityComparer.Instance);
    private SoundLibrary? clips;
    private float globalVolume;
    private bool failureLogged;

    internal AudioSystem(GameEngine engine, IAudioOutput output)
    {
        this.engine = engine;
        Output = output;
        try { globalVolume = output.MasterVolume; }
        catch (Exception ex) { Failed(ex); globalVolume = 1f; }
    }

    public IAudioOutput Output { get; }

    /// <summary>Every clip of the game by name, from the sounds folder under the content root.</summary>
    public SoundLibrary Clips => clips ??= new SoundLibrary(Path.Combine(engine.Options.ContentRoot, "sounds"), engine.Log);

    /// <summary>Applies on top of every source and one-shot; 0 mutes everything.</summary>
    public float GlobalVolume
    {
        get => globalVolume;
        set
        {
            globalVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            try { Output.MasterVolume = globalVolume; }
            catch (Exception ex) { Failed(ex); }
        }
    }

    /// <summary>Plays a clip once, unattached to any object. The game is 2D: the position does not change how it sounds.</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        _ = position;
        if (clip == null) return;
        StartVoice(clip, volume, false);
    }

    internal int StartVoice(AudioClip clip, float volume, bool loop)
    {
        try
        {
            if (!handles.TryGetValue(clip, out int h))
            {
                h = Output.Upload(clip);
                handles[clip] = h;
            }
            return Output.Play(h, volume, loop);
        }
        catch (Exception ex) { Failed(ex); return 0; }
    }

    internal void StopVoice(int voice)
    {
        if (voice == 0) return;
        try { Output.Stop(voice); }
        catch (Exception ex) { Failed(ex); }
    }

    internal void SetVoiceVolume(int voice, float volume)
    {
        if (voice == 0) return;
        try { Output.SetVolume(voice, volume); }
        catch (Exception ex) { Failed(ex); }
    }

    internal void SetVoiceLoop(int voice, bool loop)
    {
        if (voice == 0) return;
        try { Output.SetLoop(voice, loop); }
        catch (Exception ex) { Failed(ex); }
    }

    internal void SetVoicePaused(int voice, bool paused)
    {
        if (voice == 0) return;
        try { Output.SetPaused(voice, paused); }
        catch (Exception ex) { Failed(ex); }
    }

    internal bool VoicePlaying(int voice)
    {
        if (voice == 0) return false;
        try { return Output.IsPlaying(voice); }
        catch (Exception ex) { Failed(ex); return false; }
    }

    internal void Update()
    {
        try { Output.Advance(engine.Time.FrameDeltaTime); }
        catch (Exception ex) { Failed(ex); }
    }

    private void Failed(Exception ex)
    {
        if (failureLogged) return;
        failureLogged = true;
        engine.Log.Error($"sound output failed, the game goes on without it: {ex.Message}");
    }

    public void Dispose() => handles.Clear();
}
