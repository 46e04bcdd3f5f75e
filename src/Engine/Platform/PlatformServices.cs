using System.ComponentModel;
using System.Diagnostics;

namespace Hopscape.Engine.Platform;

/// <summary>
/// Application services: quit, opening links in the desktop's browser, version and identifier, the
/// frame-rate target and the screen-sleep request.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>The only link schemes handed to the desktop; store links use "market".</summary>
    public static readonly IReadOnlyList<string> AllowedSchemes = new[] { "http", "https", "market" };

    private readonly GameEngine engine;

    internal PlatformServices(GameEngine engine)
    {
        this.engine = engine;
        Launcher = StartProcess;
    }

    public string Version => engine.Options.Version;
    public string Identifier => engine.Options.Identifier;
    private int targetFrameRate = 60;

    /// <summary>Frames per second the window aims for; each change is handed to the backend at once.
    /// 0 or less paces at the display's refresh rate.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            engine.Backend.SetTargetFrameRate(value);
        }
    }

    /// <summary>-1 asks to keep the screen awake; other values leave it to the system. Only recorded: the
    /// window library has no call that holds off the screen saver.</summary>
    public int SleepTimeout { get; set; }

    /// <summary>Starts the desktop opener. Tests replace it to see what would be launched.</summary>
    public Func<ProcessStartInfo, bool> Launcher { get; set; }

    public void Quit() => engine.QuitRequested = true;

    /// <summary>True when <paramref name="url"/> is an absolute http, https or market link with no spaces or control characters.</summary>
    public static bool IsAllowedUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c == '"') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        string scheme = uri.Scheme.ToLowerInvariant();
        if (!AllowedSchemes.Contains(scheme)) return false;
        // A browser link needs a host; a store link only its scheme and path.
        return scheme == "market" || uri.Host.Length > 0;
    }

    /// <summary>Opens http, https and market links in the desktop's browser; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!IsAllowedUrl(url))
        {
            engine.Log.Error($"refused to open \"{url}\": only http, https and market links are opened");
            return false;
        }
        engine.Log.Info($"opening {url}");
        return Launch(url);
    }

    private bool Launch(string url)
    {
        var psi = OpenerFor(url);
        try
        {
            if (Launcher(psi)) return true;
            engine.Log.Error($"could not open {url} with {psi.FileName}");
            return false;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            engine.Log.Error($"could not open {url} with {psi.FileName}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Shows an existing folder in the desktop's file manager, as a file:// URL built here from the path; a
    /// file, a missing path or anything else is refused. This is the only way a file: URL is ever opened:
    /// <see cref="OpenUrl"/> refuses them, since a file handed to the opener could be a program.
    /// </summary>
    public bool OpenFolder(string folder)
    {
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            engine.Log.Error($"refused to open the folder \"{folder}\": {ex.Message}");
            return false;
        }
        if (!Directory.Exists(full))
        {
            engine.Log.Error($"refused to open \"{full}\": it is not a folder");
            return false;
        }
        string url = FolderUrl(full);
        engine.Log.Info($"opening the folder {url}");
        return Launch(url);
    }

    /// <summary>The file:// URL of a folder, ending in a slash, with every unsafe character escaped.</summary>
    public static string FolderUrl(string fullPath)
    {
        string path = Path.TrimEndingDirectorySeparator(fullPath) + Path.DirectorySeparatorChar;
        return new Uri(path).AbsoluteUri;
    }

    /// <summary>The desktop opener for this system, with the link as its one argument (no shell in between).</summary>
    public static ProcessStartInfo OpenerFor(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(url);
        return psi;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}
