using System.Globalization;
using System.Runtime.InteropServices;

namespace Hopscape.Engine.RaylibBackend;

/// <summary>
/// Without a GPU, Mesa's software renderer starts a rasteriser thread per core. Our frame is a few cheap passes on
/// its fast paths (under 10 ms of one core at 1920x1080), and handing each pass to threads and waiting for them costs
/// more than the passes: drawing on the game's own thread halves the CPU a frame takes. A larger screen needs the
/// threads to hold 60 frames a second when the window fills it. The renderer reads the variable from the C
/// environment, once, when the window's context is made; a player's own setting wins, and a GPU driver ignores it.
/// </summary>
public static class SoftwareRenderer
{
    /// <summary>Most threads the software renderer gets on a large screen.</summary>
    public const int MaxThreads = 4;

    /// <summary>Screens up to this many pixels are drawn on the game's own thread.</summary>
    public const long InlinePixels = 1920L * 1200;

    /// <summary>The thread count for a display whose largest screen has this many pixels (null: unknown).</summary>
    public static int ThreadsFor(long? screenPixels, int cores) =>
        screenPixels is long px && px <= InlinePixels ? 0 : Math.Min(MaxThreads, cores);

    internal static void ChooseThreads(long? screenPixels)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        string threads = ThreadsFor(screenPixels, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture);
        try { _ = setenv("LP_NUM_THREADS", threads, 0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv(string name, string value, int overwrite);
}
