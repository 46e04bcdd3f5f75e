using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Platform;
using Raylib_cs;

namespace Hopscape.Engine.RaylibBackend;

/// <summary>
/// The sound card through one raylib audio stream fed by our own mixer, so music loops sample-exactly and
/// any number of effects overlap. Without a device it runs silent: voices still age, nothing is heard.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    // Frames per refill: about 23 ms, short enough that a jump sounds with the jump.
    private const int BufferFrames = 1024;

    // raylib calls the stream's refill on its own thread through a plain function pointer, which can
    // carry no instance; only one device exists per process, so one live output is all it needs.
    private static RaylibAudio? live;

    private readonly AudioMixer mixer = new();
    private readonly Log log;
    private AudioStream stream;
    private bool device;
    private bool disposed;
    private double pendingSamples;

    private readonly Task opening;
    // What opening found, written by its thread and logged by the game's (the log is the game thread's).
    private string? note;

    /// <summary>Opens the device on a worker: looking for sound cards takes a good part of the time before the window
    /// shows. Whether there is a device is waited for only when first asked, by which time it is known.</summary>
    public RaylibAudio(Log log)
    {
        this.log = log;
        opening = Task.Run(Open);
    }

    private void Open()
    {
        try
        {
            QuietAlsa();
            // Its own warning would say again what the log line says.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                note = "no sound device found: the game runs without sound";
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream((uint)AudioClip.SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                note = "the sound device would not open a stream: the game runs without sound";
                return;
            }
            live = this;
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            device = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            note = $"sound is unavailable ({ex.GetType().Name}): the game runs without sound";
        }
    }

    private bool Opened
    {
        get
        {
            if (!opening.IsCompleted) opening.Wait();
            if (note != null)
            {
                log.Info(note);
                note = null;
            }
            return device;
        }
    }

    /// <summary>The sound library's ALSA back end prints its own lines on stderr for each card it cannot find (about
    /// thirty on a machine without one); the one line of our log says what matters. Loaded here, the same library
    /// is the one the sound library opens next.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            _ = ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)set)(&IgnoreAlsaError);
    }

    // ALSA's handler is variadic; the fixed arguments are all this one takes, and it reads none of them.
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int err, byte* format) { }

    public bool Available => Opened;
    public bool NeedsSamples => Opened;

    public float MasterVolume
    {
        get => mixer.MasterVolume;
        set => mixer.MasterVolume = value;
    }

    public int Upload(AudioClip clip) => mixer.Register(clip);
    public int Play(int clip, float volume, bool loop) => mixer.Play(clip, volume, loop);
    public void Stop(int voice) => mixer.Stop(voice);
    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);
    public void SetLoop(int voice, bool loop) => mixer.SetLoop(voice, loop);
    public void SetPaused(int voice, bool paused) => mixer.SetPaused(voice, paused);
    public bool IsPlaying(int voice) => mixer.IsPlaying(voice);

    /// <summary>With a device the sound card's clock drives the voices; without one, game time does.</summary>
    public void Advance(float seconds)
    {
        if (opening.IsCompleted && Opened || !(seconds > 0f)) return;
        pendingSamples += seconds * (double)AudioClip.SampleRate;
        long n = (long)Math.Floor(pendingSamples + 1e-6);
        pendingSamples -= n;
        if (n > 0) mixer.Skip((int)Math.Min(n, int.MaxValue));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames);
        try
        {
            var self = live;
            if (self == null) span.Clear();
            else self.mixer.Mix(span);
        }
        catch
        {
            // An exception may not cross into native code; a moment of silence is the safe answer.
            span.Clear();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        mixer.StopAll();
        if (!Opened) return;
        device = false;
        try
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            if (ReferenceEquals(live, this)) live = null;
            Raylib.CloseAudioDevice();
        }
        catch (Exception ex)
        {
            log.Error($"closing the sound device failed: {ex.Message}");
        }
    }
}
