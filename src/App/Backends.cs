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
    public static IBackend CreateWindow(AppOptions options, Log log) => new RaylibBackend(new RaylibOptions
    {
        Title = "Hopscape",
        Width = options.WindowWidth,
        Height = options.WindowHeight,
        Fullscreen = options.Fullscreen,
        ArtHeight = Hopscape.Game.Presentation.DisplayScaling.ArtHeight,
        ViewAspect = Hopscape.Game.Scenes.GameScene.ViewAspect,
    }, log);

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
