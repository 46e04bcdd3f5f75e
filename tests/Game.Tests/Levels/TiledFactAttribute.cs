namespace Hopscape.Game.Tests.Levels;

/// <summary>A test that needs the Tiled editor's command line; skipped where it is not installed.</summary>
public sealed class TiledFactAttribute : FactAttribute
{
    public TiledFactAttribute()
    {
        if (TiledPath() == null) Skip = "tiled is not installed (apt-get install -y tiled)";
    }

    /// <summary>The editor's command on the PATH, or null.</summary>
    public static string? TiledPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "tiled")).FirstOrDefault(File.Exists);
}
