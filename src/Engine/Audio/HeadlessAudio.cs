namespace Hopscape.Engine.Audio;

public enum AudioEventKind { Play, Stop, Volume, Loop, Pause, Resume }

/// <summary>One call the game made on the sound output, with the clip it concerned and the output's time.</summary>
public sealed record AudioEvent(AudioEventKind Kind, int Voice, string Clip, float Volume, bool Loop, double Time);

/// <summary>A voice as it stands now.</summary>
public sealed record VoiceInfo(int Voice, string Clip, float Volume, bool Loop, bool Paused);

/// <summary>
/// The sound output of the headless backend: nothing is heard, every call is recorded, and voices age with
/// game time, so a one-time clip stops playing once its length has passed.
/// </summary>
public sealed class HeadlessAudio : IAudioOutput
{
    /// <summary>Records kept; a long simulation drops the oldest half rather than growing without end.</summary>
    public const int MaxRecords = 8192;

    private readonly AudioMixer mixer = new();
    private readonly Dictionary<int, string> clipNames = new();
    private readonly Dictionary<int, (string clip, float volume, bool loop)> voices = new();
    private readonly List<AudioEvent> events = new();
    private readonly List<AudioEvent> played = new();
    private double pendingSamples;

    public bool Available => true;
    /// <summary>False: nothing is heard. A test sets it to play a machine whose sound must wait for its clips.</summary>
    public bool NeedsSamples { get; set; }

    public float MasterVolume
    {
        get => mixer.MasterVolume;
        set => mixer.MasterVolume = value;
    }

    /// <summary>Game seconds the output has been advanced by.</summary>
    public double Time { get; private set; }

    /// <summary>Every call in order.</summary>
    public IReadOnlyList<AudioEvent> Events => events;
    /// <summary>Every voice started, in order, with the volume and looping it started with.</summary>
    public IReadOnlyList<AudioEvent> Played => played;

    /// <summary>Voices still sounding (paused ones included, flagged), oldest first.</summary>
    public IReadOnlyList<VoiceInfo> Playing
    {
        get
        {
            Prune();
            return voices.OrderBy(v => v.Key)
                .Select(v => new VoiceInfo(v.Key, v.Value.clip, v.Value.volume, v.Value.loop, mixer.IsPaused(v.Key)))
                .ToList();
        }
    }

    /// <summary>The newest looping voice still sounding: the music, when a scene plays one.</summary>
    public VoiceInfo? Looping => Playing.LastOrDefault(v => v.Loop);

    public bool IsPlaying(string clipName) => Playing.Any(v => v.Clip == clipName && !v.Paused);

    public int PlayCount(string clipName) => played.Count(p => p.Clip == clipName);

    /// <summary>The current volume of the newest voice of that clip still sounding, or null.</summary>
    public float? VolumeOf(string clipName) => Playing.LastOrDefault(v => v.Clip == clipName)?.Volume;

    /// <summary>Forgets the records (voices keep playing).</summary>
    public void ClearRecords()
    {
        events.Clear();
        played.Clear();
    }

    public int Upload(AudioClip clip)
    {
        int h = mixer.Register(clip);
        clipNames[h] = clip.Name;
        return h;
    }

    public int Play(int clip, float volume, bool loop)
    {
        int id = mixer.Play(clip, volume, loop);
        string name = clipNames.GetValueOrDefault(clip, "?");
        if (id != 0) voices[id] = (name, Math.Clamp(volume, 0f, 1f), loop);
        var e = new AudioEvent(AudioEventKind.Play, id, name, volume, loop, Time);
        Record(e);
        played.Add(e);
        if (played.Count > MaxRecords) played.RemoveRange(0, MaxRecords / 2);
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        mixer.Stop(voice);
        voices.Remove(voice);
        Record(new AudioEvent(AudioEventKind.Stop, voice, v.clip, v.volume, v.loop, Time));
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        mixer.SetVolume(voice, volume);
        voices[voice] = (v.clip, volume, v.loop);
        Record(new AudioEvent(AudioEventKind.Volume, voice, v.clip, volume, v.loop, Time));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        mixer.SetLoop(voice, loop);
        voices[voice] = (v.clip, v.volume, loop);
        Record(new AudioEvent(AudioEventKind.Loop, voice, v.clip, v.volume, loop, Time));
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        mixer.SetPaused(voice, paused);
        Record(new AudioEvent(paused ? AudioEventKind.Pause : AudioEventKind.Resume, voice, v.clip, v.volume, v.loop, Time));
    }

    public bool IsPlaying(int voice) => mixer.IsPlaying(voice);

    public void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        Time += seconds;
        pendingSamples += seconds * (double)AudioClip.SampleRate;
        long n = (long)Math.Floor(pendingSamples + 1e-6);
        pendingSamples -= n;
        if (n > 0) mixer.Skip((int)Math.Min(n, int.MaxValue));
    }

    private void Prune()
    {
        List<int>? gone = null;
        foreach (var id in voices.Keys)
            if (mixer.Position(id) < 0) (gone ??= new()).Add(id);
        if (gone != null) foreach (var id in gone) voices.Remove(id);
    }

    private void Record(AudioEvent e)
    {
        events.Add(e);
        if (events.Count > MaxRecords) events.RemoveRange(0, MaxRecords / 2);
    }
}
