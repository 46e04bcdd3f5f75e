namespace Hopscape.Engine.Platform;

// Skeleton API: the platform work fills in the URL opener, quit and the rest.
public sealed class PlatformServices
{
    private readonly GameEngine engine;

    internal PlatformServices(GameEngine engine) => this.engine = engine;

    public string Version => engine.Options.Version;
    public string Identifier => engine.Options.Identifier;
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>-1 keeps the screen awake; other values leave it to the system.</summary>
    public int SleepTimeout { get; set; }

    public void Quit() => engine.QuitRequested = true;

    /// <summary>Opens http, https and market links in the desktop's browser; anything else is refused and logged.</summary>
    public bool OpenUrl(string url) => false;
}
