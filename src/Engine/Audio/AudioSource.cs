using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Audio;

/// <summary>
/// Plays a clip from a scene object: one main voice that <see cref="Play"/> restarts, plus any number of
/// overlapping one-shots. Disabling or destroying the component silences it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private float spatialBlend;
    private bool loop;
    private int voice;
    private bool paused;
    private bool warnedNoClip;
    private bool waitingForClip;
    private readonly List<int> oneShots = new();

    /// <summary>Changing the clip stops what the source was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMain();
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (voice != 0) Engine.Audio.SetVoiceVolume(voice, volume);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != 0) Engine.Audio.SetVoiceLoop(voice, loop);
        }
    }

    /// <summary>0 is plain 2D sound, 1 fully positional. Kept for the scene data; the game's sound is all 2D.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Which of the player's volume settings applies: music tracks or effects. Takes effect from the next play.</summary>
    public AudioBus Bus { get; set; }

    /// <summary>Starts playing by itself on the component's first frame.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>The main voice is sounding: false when stopped, paused, or a one-time clip has run its length.</summary>
    public bool IsPlaying => voice != 0 && !paused && Engine.Audio.VoicePlaying(voice);

    public bool IsPaused => paused && voice != 0;

    /// <summary>Plays the clip from its start, replacing what the main voice played.</summary>
    public void Play()
    {
        StopMain();
        if (clip == null)
        {
            if (!warnedNoClip) Engine.Log.Error($"audio source on {GameObject.Name} was asked to play without a clip");
            warnedNoClip = true;
            return;
        }
        voice = Engine.Audio.StartVoice(clip, volume, loop, Bus);
        if (voice == 0 && loop && !clip.IsReady)
        {
            waitingForClip = true;
            Engine.Audio.StartWhenReady(this);
        }
    }

    /// <summary>True when the source no longer waits: it started its clip, or stopped wanting it.</summary>
    internal bool StartIfReady()
    {
        if (!waitingForClip || IsDestroyed || clip == null) return true;
        if (!clip.IsReady) return false;
        waitingForClip = false;
        voice = Engine.Audio.StartVoice(clip, volume, loop, Bus);
        if (paused && voice != 0) Engine.Audio.SetVoicePaused(voice, true);
        return true;
    }

    public void Stop()
    {
        StopMain();
        foreach (var id in oneShots) Engine.Audio.StopVoice(id);
        oneShots.Clear();
    }

    public void Pause()
    {
        if ((voice == 0 && !waitingForClip) || paused) return;
        paused = true;
        Engine.Audio.SetVoicePaused(voice, true);
    }

    public void UnPause()
    {
        if ((voice == 0 && !waitingForClip) || !paused) return;
        paused = false;
        Engine.Audio.SetVoicePaused(voice, false);
    }

    /// <summary>Plays <paramref name="oneShot"/> over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        oneShots.RemoveAll(id => !Engine.Audio.VoicePlaying(id));
        int id = Engine.Audio.StartVoice(oneShot, volume * Math.Clamp(volumeScale, 0f, 1f), false, Bus);
        if (id != 0) oneShots.Add(id);
    }

    public override void OnStart()
    {
        if (PlayOnStart && voice == 0) Play();
    }

    public override void OnDisable() => Stop();

    public override void OnDestroyed() => Stop();

    private void StopMain()
    {
        waitingForClip = false;
        if (voice != 0) Engine.Audio.StopVoice(voice);
        voice = 0;
        paused = false;
    }
}
