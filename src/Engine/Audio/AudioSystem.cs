using System.Numerics;

namespace Hopscape.Engine.Audio;

/// <summary>The two groups of sounds a player can set apart: the tracks, and everything else.</summary>
public enum AudioBus { Effects, Music }

/// <summary>
/// The engine's sound: the clip library, one-shots, the global volume, and the bookkeeping between audio
/// sources and the backend's output. Nothing here throws into the game: a failing output is logged once and
/// the game carries on silently.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameEngine engine;
    private readonly Dictionary<AudioClip, int> handles = new(ReferenceEqualityComparer.Instance);
    // Every voice the game started, with its bus and the volume its source asked for, so a bus change reaches it.
    private readonly Dictionary<int, (AudioBus Bus, float Volume, bool Paused)> voices = new();
    private readonly List<int> voiceScratch = new();
    private readonly float[] busVolumes = { 1f, 1f };
    private SoundLibrary? clips;
    private readonly List<AudioSource> waiting = new();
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

    /// <summary>
    /// Every clip of the game by name, from the sounds folder under the content root. Where sound is heard the
    /// clips are made on a background thread; where it is not, only their lengths are worked out.
    /// </summary>
    public SoundLibrary Clips => clips ??= new SoundLibrary(Path.Combine(engine.Options.ContentRoot, "sounds"), engine.Log,
        NeedsSamples ? ClipMaking.Background : ClipMaking.LengthOnly);

    public bool NeedsSamples
    {
        get
        {
            try { return Output.NeedsSamples; }
            catch (Exception ex) { Failed(ex); return false; }
        }
    }

    /// <summary>Asks for a clip to be made before the others still waiting: it will be played soon.</summary>
    public void Prefetch(AudioClip? clip)
    {
        if (clip != null && !clip.IsReady) clips?.Request(clip);
    }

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

    /// <summary>The volume of a bus (0 to 1), applied on top of each of its voices and under <see cref="GlobalVolume"/>.</summary>
    public float GetBusVolume(AudioBus bus) => busVolumes[(int)bus];

    public void SetBusVolume(AudioBus bus, float volume)
    {
        volume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        if (busVolumes[(int)bus] == volume) return;
        busVolumes[(int)bus] = volume;
        voiceScratch.Clear();
        foreach (var (id, v) in voices) if (v.Bus == bus) voiceScratch.Add(id);
        foreach (var id in voiceScratch)
        {
            try { Output.SetVolume(id, voices[id].Volume * volume); }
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

    /// <summary>Starts a voice, or skips the sound (0) when its clip is still being made: nothing waits for a sound.</summary>
    internal int StartVoice(AudioClip clip, float volume, bool loop, AudioBus bus = AudioBus.Effects)
    {
        if (!clip.IsReady && NeedsSamples)
        {
            Prefetch(clip);
            return 0;
        }
        try
        {
            if (!handles.TryGetValue(clip, out int h))
            {
                h = Output.Upload(clip);
                handles[clip] = h;
            }
            int id = Output.Play(h, volume * busVolumes[(int)bus], loop);
            if (id != 0)
            {
                if (voices.Count >= 256) ForgetFinishedVoices();
                voices[id] = (bus, volume, false);
            }
            return id;
        }
        catch (Exception ex) { Failed(ex); return 0; }
    }

    private void ForgetFinishedVoices()
    {
        voiceScratch.Clear();
        foreach (var (id, v) in voices)
            if (!v.Paused && !VoicePlaying(id)) voiceScratch.Add(id);
        foreach (var id in voiceScratch) voices.Remove(id);
    }

    internal void StopVoice(int voice)
    {
        if (voice == 0) return;
        voices.Remove(voice);
        try { Output.Stop(voice); }
        catch (Exception ex) { Failed(ex); }
    }

    internal void SetVoiceVolume(int voice, float volume)
    {
        if (voice == 0) return;
        float bus = 1f;
        if (voices.TryGetValue(voice, out var v))
        {
            voices[voice] = (v.Bus, volume, v.Paused);
            bus = busVolumes[(int)v.Bus];
        }
        try { Output.SetVolume(voice, volume * bus); }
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
        if (voices.TryGetValue(voice, out var v)) voices[voice] = (v.Bus, v.Volume, paused);
        try { Output.SetPaused(voice, paused); }
        catch (Exception ex) { Failed(ex); }
    }

    internal bool VoicePlaying(int voice)
    {
        if (voice == 0) return false;
        try { return Output.IsPlaying(voice); }
        catch (Exception ex) { Failed(ex); return false; }
    }

    /// <summary>A looping source asked to play a clip not made yet starts it as soon as it is (music begins late, not never).</summary>
    internal void StartWhenReady(AudioSource source)
    {
        if (!waiting.Contains(source)) waiting.Add(source);
    }

    internal void Update()
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
            if (waiting[i].StartIfReady()) waiting.RemoveAt(i);
        try { Output.Advance(engine.Time.FrameDeltaTime); }
        catch (Exception ex) { Failed(ex); }
    }

    private void Failed(Exception ex)
    {
        if (failureLogged) return;
        failureLogged = true;
        engine.Log.Error($"sound output failed, the game goes on without it: {ex.Message}");
    }

    public void Dispose()
    {
        handles.Clear();
        waiting.Clear();
        voices.Clear();
    }
}
