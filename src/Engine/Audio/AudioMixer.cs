namespace Hopscape.Engine.Audio;

/// <summary>
/// Mixes playing clips into one mono stream. A backend's audio thread calls <see cref="Mix"/>; without a
/// device <see cref="Skip"/> advances the voices by time alone, so "is it still playing" means the same
/// with and without sound. Volume changes, stops and pauses ramp over a few milliseconds so they never click.
/// </summary>
public sealed class AudioMixer
{
    public const int MaxVoices = 64;
    private const float RampPerSample = 1f / 220f;

    private struct Voice
    {
        public int Id;
        /// <summary>Null for a clip whose samples are not needed (no device): it sounds as silence of its length.</summary>
        public float[]? Data;
        public short[]? Pcm;
        public int Length;
        public int LoopStart;
        public int Pos;
        public float Target;
        public float Gain;
        public bool Loop;
        public bool Paused;
        public bool Stopping;
    }

    private readonly Lock gate = new();
    private readonly List<AudioClip> clips = new();
    private readonly Voice[] voices = new Voice[MaxVoices];
    private int nextId = 1;
    private float master = 1f;
    private float masterGain = 1f;

    public float MasterVolume
    {
        get => master;
        set { lock (gate) master = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    }

    /// <summary>Takes a clip's samples (they are not copied) and returns its handle.</summary>
    public int Register(float[] samples) => Register(new AudioClip("", samples));

    /// <summary>Takes a clip (its samples are read when a voice starts) and returns its handle.</summary>
    public int Register(AudioClip clip)
    {
        lock (gate)
        {
            clips.Add(clip);
            return clips.Count;
        }
    }

    /// <summary>Starts a voice; returns its id, or 0 when the handle is unknown or the clip is empty.</summary>
    public int Play(int clip, float volume, bool loop)
    {
        lock (gate)
        {
            if (clip < 1 || clip > clips.Count || clips[clip - 1].SampleCount == 0) return 0;
            var c = clips[clip - 1];
            int slot = FreeSlot();
            int id = nextId++;
            if (nextId == int.MaxValue) nextId = 1;
            voices[slot] = new Voice
            {
                Id = id, Data = c.Floats, Pcm = c.Floats == null ? c.Pcm : null, Length = c.SampleCount, LoopStart = c.LoopStart,
                Target = Clamp(volume), Gain = Clamp(volume), Loop = loop,
            };
            return id;
        }
    }

    public void Stop(int id)
    {
        lock (gate)
        {
            int i = Find(id);
            if (i >= 0) { voices[i].Stopping = true; voices[i].Target = 0f; }
        }
    }

    public void SetVolume(int id, float volume)
    {
        lock (gate)
        {
            int i = Find(id);
            if (i >= 0 && !voices[i].Stopping) voices[i].Target = Clamp(volume);
        }
    }

    public void SetLoop(int id, bool loop)
    {
        lock (gate)
        {
            int i = Find(id);
            if (i >= 0) voices[i].Loop = loop;
        }
    }

    public void SetPaused(int id, bool paused)
    {
        lock (gate)
        {
            int i = Find(id);
            if (i >= 0) voices[i].Paused = paused;
        }
    }

    /// <summary>True while the voice sounds: not stopped, not paused and not past the end of a one-time clip.</summary>
    public bool IsPlaying(int id)
    {
        lock (gate)
        {
            int i = Find(id);
            return i >= 0 && !voices[i].Stopping && !voices[i].Paused;
        }
    }

    public bool IsPaused(int id)
    {
        lock (gate)
        {
            int i = Find(id);
            return i >= 0 && voices[i].Paused && !voices[i].Stopping;
        }
    }

    /// <summary>Playback position of a voice in samples, or -1 when it is gone.</summary>
    public int Position(int id)
    {
        lock (gate)
        {
            int i = Find(id);
            return i >= 0 ? voices[i].Pos : -1;
        }
    }

    public int ActiveVoices
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                for (int i = 0; i < voices.Length; i++) if (voices[i].Id != 0) n++;
                return n;
            }
        }
    }

    /// <summary>Writes the next <c>output.Length</c> samples of the mix.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            for (int v = 0; v < voices.Length; v++)
            {
                ref var voice = ref voices[v];
                if (voice.Id == 0) continue;
                float target = voice.Paused || voice.Stopping ? 0f : voice.Target;
                if (voice.Paused && voice.Gain == 0f && !voice.Stopping) continue;
                var data = voice.Data;
                var pcm = voice.Pcm;
                int pos = voice.Pos;
                float gain = voice.Gain;
                bool ended = false;
                for (int i = 0; i < output.Length; i++)
                {
                    if (gain != target)
                        gain = gain < target ? Math.Min(target, gain + RampPerSample) : Math.Max(target, gain - RampPerSample);
                    else if (gain == 0f && (voice.Stopping || voice.Paused))
                    {
                        ended = voice.Stopping;
                        break;
                    }
                    if (data != null) output[i] += data[pos] * gain;
                    else if (pcm != null) output[i] += pcm[pos] * (gain * (1f / short.MaxValue));
                    if (++pos >= voice.Length)
                    {
                        if (voice.Loop) pos = voice.LoopStart;
                        else { ended = true; break; }
                    }
                }
                voice.Pos = pos;
                voice.Gain = gain;
                if (ended) voice = default;
            }
            float m = masterGain;
            for (int i = 0; i < output.Length; i++)
            {
                if (m != master) m = m < master ? Math.Min(master, m + RampPerSample) : Math.Max(master, m - RampPerSample);
                output[i] = Math.Clamp(output[i] * m, -1f, 1f);
            }
            masterGain = m;
        }
    }

    /// <summary>Advances every voice by <paramref name="samples"/> without producing sound (no device, or headless).</summary>
    public void Skip(int samples)
    {
        if (samples <= 0) return;
        lock (gate)
        {
            masterGain = master;
            for (int v = 0; v < voices.Length; v++)
            {
                ref var voice = ref voices[v];
                if (voice.Id == 0) continue;
                if (voice.Stopping) { voice = default; continue; }
                voice.Gain = voice.Paused ? 0f : voice.Target;
                if (voice.Paused) continue;
                long pos = voice.Pos + (long)samples;
                if (pos >= voice.Length)
                {
                    if (!voice.Loop) { voice = default; continue; }
                    long loopLength = voice.Length - voice.LoopStart;
                    pos = voice.LoopStart + (pos - voice.LoopStart) % loopLength;
                }
                voice.Pos = (int)pos;
            }
        }
    }

    public void StopAll()
    {
        lock (gate)
            for (int v = 0; v < voices.Length; v++)
                if (voices[v].Id != 0) { voices[v].Stopping = true; voices[v].Target = 0f; }
    }

    private int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < voices.Length; i++) if (voices[i].Id == id) return i;
        return -1;
    }

    // When all slots are busy the oldest one-time voice gives way; music (looping) is kept if at all possible.
    private int FreeSlot()
    {
        int oldest = -1, oldestLoop = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Id == 0) return i;
            if (voices[i].Loop) { if (oldestLoop < 0 || voices[i].Id < voices[oldestLoop].Id) oldestLoop = i; }
            else if (oldest < 0 || voices[i].Id < voices[oldest].Id) oldest = i;
        }
        return oldest >= 0 ? oldest : oldestLoop;
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
