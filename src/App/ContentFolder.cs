namespace Hopscape.App;

/// <summary>
/// Where the game's content is: the <c>content</c> folder beside the executable (a published build), or the
/// nearest one above it (a build inside the source tree, where the executable sits under src/App/bin).
/// The current folder plays no part, so the game starts the same from anywhere.
/// </summary>
public static class ContentFolder
{
    public const string Name = "content";
    /// <summary>Folders a content folder must hold; without them a level would open black and silent.</summary>
    public static readonly string[] Parts = ["art", "maps", "sounds"];

    /// <summary>The content folder, or null with <paramref name="error"/> naming where it looked.</summary>
    public static string? Find(string executableFolder, out string error)
    {
        error = "";
        string start = Path.TrimEndingDirectorySeparator(Path.GetFullPath(executableFolder));
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, Name);
            if (Directory.Exists(candidate) && Parts.All(p => Directory.Exists(Path.Combine(candidate, p)))) return candidate;
        }
        string beside = Path.Combine(start, Name);
        string missing = Directory.Exists(beside)
            ? $"{beside} lacks {string.Join(", ", Parts.Where(p => !Directory.Exists(Path.Combine(beside, p))))}"
            : $"no {beside}";
        error = $"the game's content folder is missing: {missing}, and no folder above {start} holds a complete \"{Name}\" folder ({string.Join(", ", Parts)})";
        return null;
    }
}
