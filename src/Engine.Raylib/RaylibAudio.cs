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

    public RaylibAudio(Log log)
    {
        this.log = log;
        try
        {
            QuietAlsa();
            // Its own warning would say again what the log line below says.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Info("no sound device found: the game runs without sound");
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream((uint)AudioClip.SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                log.Info("the sound device would not open a stream: the game runs without sound");
                return;
            }
            live = this;
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            device = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Info($"sound is unavailable ({ex.GetType().Name}): the game runs without sound");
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

    public bool Available => device;
    public bool NeedsSamples => device;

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
        if (device || !(seconds > 0f)) return;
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
        if (!device) return;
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
