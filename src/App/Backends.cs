using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Platform;
using Hopscape.Engine.RaylibBackend;

namespace Hopscape.App;

/// <summary>The one place that knows which window backend the app uses.</summary>
public static class Backends
{
    /// <summary>Why no window can open, or null when a display looks reachable. Opening a window without a
    /// display kills the process inside the native library, so the app asks first.</summary>
    /// <param name="environment">Replaces the process environment (tests); null asks the window backend itself.</param>
    public static string? DisplayProblem(Func<string, string?>? environment = null)
    {
        if (environment == null) return RaylibBackend.DisplayProblem();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return string.IsNullOrEmpty(environment("DISPLAY")) ? "no display: DISPLAY is not set" : null;
    }

    /// <exception cref="NoDisplayException">The display went away between the check and the window.</exception>
    public static IBackend CreateWindow(AppOptions options, Log log)
    {
        LimitSoftwareRendererThreads();
        return new RaylibBackend(new RaylibOptions
        {
            Title = "Hopscape",
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            ArtHeight = Hopscape.Game.Presentation.DisplayScaling.ArtHeight,
            ViewAspect = Hopscape.Game.Scenes.GameScene.ViewAspect,
        }, log);
    }

    /// <summary>Most threads the software renderer gets, unless the player's environment sets its own number.</summary>
    public const int SoftwareRendererThreads = 4;

    /// <summary>Screens up to this many pixels are drawn on the game's own thread by a software renderer.</summary>
    public const long InlineRenderingPixels = 1920L * 1200;

    /// <summary>The software renderer's thread count for a display whose largest screen has this many pixels (null:
    /// unknown): none of its own up to <see cref="InlineRenderingPixels"/>, else up to <see cref="SoftwareRendererThreads"/>.</summary>
    public static int SoftwareRendererThreadsFor(long? screenPixels, int cores) =>
        screenPixels is long px && px <= InlineRenderingPixels ? 0 : Math.Min(SoftwareRendererThreads, cores);

    // Without a GPU, Mesa's software renderer starts a rasteriser thread per core. Our frame is a few cheap passes on
    // its fast paths (under 10 ms of one core at 1920x1080), and handing each pass to threads and waiting for them
    // costs more than the passes: drawing on our own thread halves the CPU a frame takes. A larger screen needs the
    // threads to hold 60 frames a second when the window fills it. The renderer reads the variable from the C
    // environment, once, when the window's context is made; a GPU driver ignores it.
    private static void LimitSoftwareRendererThreads()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        int threads = SoftwareRendererThreadsFor(X11Probe.Connect(), Environment.ProcessorCount);
        try { _ = setenv("LP_NUM_THREADS", threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>
    /// The window's screen is its art-resolution canvas whatever the window's size, so a headless run gets that
    /// same screen: the interface lays out alike and an input script's pointer lands on the same buttons.
    /// </summary>
    public static IBackend CreateHeadless()
    {
        var (w, h) = ArtCanvas.For(Hopscape.Game.Scenes.GameScene.ViewAspect, Hopscape.Game.Presentation.DisplayScaling.ArtHeight);
        // Nothing is shown, so the world's pictures are not put together: a fifth of a headless frame's time.
        return new HeadlessBackend(new System.Numerics.Vector2(w, h)) { WantsWorldPictures = false };
    }
}
