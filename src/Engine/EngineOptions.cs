namespace Hopscape.Engine;

/// <summary>Settings of an engine instance.</summary>
public sealed class EngineOptions
{
    public int Seed { get; set; } = 12345;
    /// <summary>A log made beforehand (the app shares it with the window backend); the engine then ignores LogFile and EchoLogToConsole.</summary>
    public Platform.Log? Log { get; set; }
    /// <summary>File that receives every log line, or null for the data folder's hopscape.log (none without a data folder).</summary>
    public string? LogFile { get; set; }
    public bool EchoLogToConsole { get; set; }
    /// <summary>Folder for progress and the log file; null keeps settings in memory only (tests).</summary>
    public string? DataDir { get; set; }
    /// <summary>The content folder (art, sounds, maps); relative texture and clip paths resolve against it.</summary>
    public string ContentRoot { get; set; } = "content";
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "org.hopscape.game";
}
