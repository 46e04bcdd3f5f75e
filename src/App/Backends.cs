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

    // Without a GPU, Mesa's software renderer starts a rasteriser thread per core, and for our few, cheap quads
    // handing a frame to fifteen threads costs more than drawing it: four cut the CPU a 1280x720 frame takes by a
    // quarter and still hold 60 frames a second at 1920x1080. It reads the variable from the C environment, once,
    // when the window's context is made; a GPU driver ignores it.
    private static void LimitSoftwareRendererThreads()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        string threads = Math.Min(SoftwareRendererThreads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try { _ = setenv("LP_NUM_THREADS", threads, 0); }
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
