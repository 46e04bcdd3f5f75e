using System.Runtime.InteropServices;

namespace Hopscape.Engine.RaylibBackend;

/// <summary>
/// Asks the X server directly, before the window library does: the window library carries on after failing to
/// connect and then crashes the process, so a display that refuses us (a wrong cookie, a server gone) must be found
/// out first. A server started for one program (a virtual display) resets itself whenever its last client leaves and
/// turns new connections away meanwhile, so a refused connection is tried again for a moment, and the connection
/// that succeeds is kept for the life of the process: the server does not reset under the window library's own
/// connection, or between one window and the next. The library is left loaded: the window library uses it next.
/// </summary>
public static unsafe class X11Probe
{
    private static readonly delegate* unmanaged<byte*, nint> openDisplay;
    private static readonly delegate* unmanaged<nint, int> closeDisplay, screenCount;
    private static readonly delegate* unmanaged<nint, int, int> displayWidth, displayHeight;

    public static bool Available { get; }

    private const int Attempts = 8;
    private const int PauseMs = 25;
    private static readonly object gate = new();
    private static nint held;
    private static string? heldName;

    static X11Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
        nint Get(string name) => NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;
        nint open = Get("XOpenDisplay"), close = Get("XCloseDisplay"), count = Get("XScreenCount");
        nint width = Get("XDisplayWidth"), height = Get("XDisplayHeight");
        if (open == 0 || close == 0 || count == 0 || width == 0 || height == 0) return;
        openDisplay = (delegate* unmanaged<byte*, nint>)open;
        closeDisplay = (delegate* unmanaged<nint, int>)close;
        screenCount = (delegate* unmanaged<nint, int>)count;
        displayWidth = (delegate* unmanaged<nint, int, int>)width;
        displayHeight = (delegate* unmanaged<nint, int, int>)height;
        Available = true;
    }

    /// <summary>Connects to the display (null: $DISPLAY) and reports the pixels of its largest screen; null when no
    /// connection is made.</summary>
    public static long? Connect(string? name = null)
    {
        if (!Available) return null;
        lock (gate)
        {
            if (held == 0 || heldName != name)
            {
                nint display = 0;
                for (int i = 0; i < Attempts && display == 0; i++)
                {
                    if (i > 0) Thread.Sleep(PauseMs);
                    display = Open(name);
                }
                if (display == 0) return null;
                if (held != 0) _ = closeDisplay(held);
                (held, heldName) = (display, name);
            }
            long largest = 0;
            for (int i = 0, n = screenCount(held); i < n; i++) largest = Math.Max(largest, (long)displayWidth(held, i) * displayHeight(held, i));
            return largest;
        }
    }

    /// <summary>The game reads keys, never typed text, so the locale's table of compose sequences (half a megabyte of
    /// text for a UTF-8 locale, parsed when the window library opens its input method, 10 to 45 ms of the window's
    /// opening) is not needed: an empty one is named instead, unless the player's environment names its own.</summary>
    public static void SkipComposeTable()
    {
        if (!Available || Environment.GetEnvironmentVariable("XCOMPOSEFILE") != null) return;
        try { _ = setenv("XCOMPOSEFILE", "/dev/null", 0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv(string name, string value, int overwrite);

    private static nint Open(string? name)
    {
        if (name == null) return openDisplay(null);
        var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes) return openDisplay(p);
    }
}
