using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Platform;
using Hopscape.Game;

namespace Hopscape.App;

/// <summary>The executable's work: read the command line, pick the backend, run the loop, write what was asked for at exit.</summary>
public static class AppHost
{
    public const int ExitOk = 0, ExitNoDisplay = 1, ExitNoContent = 1, ExitUsage = 2, ExitFailure = 3, ExitLevelRefused = 4;
    /// <summary>The frame a script played in a window advances by: the headless frame.</summary>
    public const float ReplayFrameTime = Engine.Headless.HeadlessBackend.FrameTime;
    public const string NoDisplayHelp = "no display found: run with --headless, or under xvfb-run (xvfb-run -a dotnet run --project src/App)";

    /// <param name="environment">Reads environment variables (tests pass their own to play a machine without a display).</param>
    /// <param name="executableFolder">Where the content is looked for; the executable's own folder unless a test moves it.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<string, string?>? environment = null,
        string? executableFolder = null)
    {
        if (!CommandLine.TryParse(args, out var options, out string error))
        {
            stderr.WriteLine($"hopscape: {error}");
            stderr.WriteLine("run with --help for the list of options");
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        List<InputEvent>? script = null;
        if (options.InputScript != null)
        {
            try { script = InputScript.Parse(Engine.Storage.SafeFile.ReadText(options.InputScript, InputScript.MaxBytes), options.InputScript); }
            catch (InputScriptException ex)
            {
                stderr.WriteLine($"hopscape: {ex.Message}");
                return ExitUsage;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"hopscape: --input {options.InputScript}: {ex.Message}");
                return ExitUsage;
            }
        }

        if (ContentFolder.Find(executableFolder ?? AppContext.BaseDirectory, out string contentError) is not { } content)
        {
            stderr.WriteLine($"hopscape: {contentError}");
            return ExitNoContent;
        }

        if (!options.Headless && Backends.DisplayProblem(environment) is { } problem)
        {
            stderr.WriteLine($"hopscape: {problem}");
            stderr.WriteLine(NoDisplayHelp);
            return ExitNoDisplay;
        }

        string dataDir = options.DataDir ?? CommandLine.DefaultDataDir();
        TextWriter? record = null;
        IBackend? backend = null;
        GameEngine? engine = null;
        Log? log = null;
        InputReplay? replay = null;
        try
        {
            log = new Log(Path.Combine(dataDir, "hopscape.log"), echoToConsole: true);
            if (options.Record != null)
            {
                CreateParent(options.Record);
                record = new StreamWriter(options.Record, append: false) { AutoFlush = true, NewLine = "\n" };
            }
            var clock = options.Headless ? null : new StartupClock();
            try { backend = options.Headless ? Backends.CreateHeadless() : Backends.CreateWindow(options, log); }
            catch (Engine.RaylibBackend.NoDisplayException ex)
            {
                stderr.WriteLine($"hopscape: {ex.Message}");
                stderr.WriteLine(NoDisplayHelp);
                return ExitNoDisplay;
            }
            clock?.WindowOpen();
            if (options.Mute) backend = new MutedBackend(backend);
            engine = new GameEngine(backend, new EngineOptions
            {
                Seed = options.Seed,
                ContentRoot = content,
                DataDir = dataDir,
                Log = log,
                Version = typeof(AppHost).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
            });
            // What a level's first checkpoint, finish or sound runs is readied on a worker while the level loads. A
            // headless run shows no frames, so a first use costs it nothing it would not spend anyway, and it is left
            // out there: it holds some 9 MB of compiled code (unless the frames are being timed).
            var warmup = options.Headless && !options.FrameTimes ? Task.CompletedTask
                : Engine.Platform.CodeWarmup.StartForGame(typeof(GameBoot).Assembly);
            // The game's own runs write progress from a worker, so a checkpoint or a finish does not wait for the disk.
            engine.Prefs.WriteBehind = true;
            replay = new InputReplay(script, record);
            var screenBackend = backend;
            engine.Input.Filter = (raw, frame) => replay.Apply(raw, frame, screenBackend.ScreenSize);
            engine.Stats.ShowOverlay = options.ShowFps;
            engine.Stats.TimeCalls = options.FrameTimes;
            if (clock != null) engine.FrameDrawn += clock.FrameDrawn;

            var boot = new GameBootOptions { Level = options.Level, MapsDir = options.MapsDir, Watch = options.Watch, DisplayFromCommandLine = options.Fullscreen || options.WindowGiven, Scaling = options.Scaling, UpdateUrl = options.UpdateUrl };
            GameBoot.Register(engine, boot);
            GameBoot.Start(engine, boot);

            if (options.Headless && options.Frames == null)
                stdout.WriteLine("running headless until the game quits; --frames N stops after N frames");
            // A script played in a window advances the game by the same fixed frame as a headless run, so the
            // run watched is exactly the run recorded, however fast or slow the display is.
            float? frameTime = replay.Plays && !options.Headless ? ReplayFrameTime : null;
            // A window's level has long had its code readied when play starts; a headless run, which reaches that
            // point in a fraction of a second, waits for it when its frames are timed, so that they time the same work.
            if (options.FrameTimes && options.Headless) warmup.Wait();
            while (!engine.QuitRequested && !backend.CloseRequested && (options.Frames == null || engine.Time.FrameCount < options.Frames))
                engine.RunFrame(frameTime);

            if (replay.RecordError is { } recordError)
            {
                stderr.WriteLine($"hopscape: cannot write the recording {options.Record}: {recordError}");
                return ExitFailure;
            }

            if (options.Screenshot != null)
            {
                if (options.Headless) stdout.WriteLine($"headless runs draw nothing; no screenshot saved to {options.Screenshot}");
                else
                {
                    CreateParent(options.Screenshot);
                    if (backend.SaveScreenshot(options.Screenshot)) stdout.WriteLine($"screenshot saved to {options.Screenshot}");
                    else engine.Log.Error($"could not save the screenshot {options.Screenshot}");
                }
            }
            if (options.Report != null)
            {
                try
                {
                    CreateParent(options.Report);
                    using var f = new FileStream(options.Report, FileMode.Create, FileAccess.Write);
                    RunReport.Write(engine, f, dataDir, clock, options.FrameTimes);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"hopscape: cannot write the report {options.Report}: {ex.Message}");
                    return ExitFailure;
                }
            }
            // A window shows the refusal to the player; a headless run has only its exit code to say it.
            if (options.Headless && GameBoot.LevelLoadError(engine) is { } refused)
            {
                stderr.WriteLine($"hopscape: the level could not be loaded: {refused}");
                return ExitLevelRefused;
            }
            return ExitOk;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"hopscape: {ex.Message}");
            return ExitFailure;
        }
        finally
        {
            // A recording that could not be written was already reported; closing it must not throw over that.
            try { record?.Dispose(); }
            catch (IOException) { }
            engine?.Dispose();
            backend?.Dispose();
            log?.Dispose();
        }
    }

    private static void CreateParent(string file)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }
}

/// <summary>Wraps a backend so that nothing is heard, whatever volume the game sets.</summary>
internal sealed class MutedBackend(IBackend inner) : IBackend
{
    private readonly MutedAudio audio = new(inner.Audio);

    public bool IsHeadless => inner.IsHeadless;
    public float NextFrameTime() => inner.NextFrameTime();
    public void PollInput(Engine.Input.RawInput raw) => inner.PollInput(raw);
    public void Present(Engine.Graphics.DrawList list) => inner.Present(list);
    public Engine.Audio.IAudioOutput Audio => audio;
    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
    public bool CloseRequested => inner.CloseRequested;
    public Vector2 ScreenSize => inner.ScreenSize;
    public void SetTargetFrameRate(int framesPerSecond) => inner.SetTargetFrameRate(framesPerSecond);
    public bool Fullscreen { get => inner.Fullscreen; set => inner.Fullscreen = value; }
    public void SetWindowSize(int width, int height) => inner.SetWindowSize(width, height);
    public void SetVSync(bool on) => inner.SetVSync(on);
    public Vector2 WindowSize => inner.WindowSize;
    public Vector2 DesktopSize => inner.DesktopSize;
    public Engine.Graphics.PictureScaling Scaling { get => inner.Scaling; set => inner.Scaling = value; }
    public bool WantsWorldPictures => inner.WantsWorldPictures;
    public void Dispose() => inner.Dispose();

    private sealed class MutedAudio : Engine.Audio.IAudioOutput
    {
        private readonly Engine.Audio.IAudioOutput inner;
        private float requested = 1f;

        public MutedAudio(Engine.Audio.IAudioOutput inner)
        {
            this.inner = inner;
            inner.MasterVolume = 0f;
        }

        public bool Available => inner.Available;
        public bool NeedsSamples => false;
        public float MasterVolume { get => requested; set => requested = value; }
        public int Upload(Engine.Audio.AudioClip clip) => inner.Upload(clip);
        public int Play(int clip, float volume, bool loop) => inner.Play(clip, volume, loop);
        public void Stop(int voice) => inner.Stop(voice);
        public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);
        public void SetLoop(int voice, bool loop) => inner.SetLoop(voice, loop);
        public void SetPaused(int voice, bool paused) => inner.SetPaused(voice, paused);
        public bool IsPlaying(int voice) => inner.IsPlaying(voice);
        public void Advance(float seconds) => inner.Advance(seconds);
    }
}
