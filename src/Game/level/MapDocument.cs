namespace Hopscape.Game.Level;

/// <summary>
/// One level's TMX document: its name and where its text comes from. The text is read on first use,
/// so listing 130 levels costs nothing until one is played.
/// </summary>
public sealed class MapDocument
{
    private readonly Func<string>? readText;
    private string? text;

    /// <summary>A document kept in memory (tests, generated levels).</summary>
    public MapDocument(string name, string text, string? baseDirectory = null)
    {
        Name = name;
        this.text = text;
        BaseDirectory = baseDirectory;
    }

    private MapDocument(string name, string path)
    {
        Name = name;
        Path = path;
        BaseDirectory = System.IO.Path.GetDirectoryName(path);
        readText = () => Engine.Tmx.TmxReader.ReadDocument(path);
    }

    public static MapDocument FromFile(string path) =>
        new(System.IO.Path.GetFileNameWithoutExtension(path), path);

    /// <summary>The name the reader gives the built map, "level007" for a level file.</summary>
    public string Name { get; }
    /// <summary>The file behind the document, or null for one held in memory.</summary>
    public string? Path { get; }
    /// <summary>The folder the map's tilesets are resolved against, when it has one.</summary>
    public string? BaseDirectory { get; }

    /// <summary>The TMX text; reading a file document that is missing throws an IOException.</summary>
    public string Text => text ??= readText!();

    /// <summary>
    /// The level documents of a folder in level order: entry i is "level{i+1:000}.tmx". A level missing
    /// between others keeps its slot and fails clearly when it is played, instead of shifting every
    /// later level down by one.
    /// </summary>
    public static List<MapDocument> ListLevels(string folder)
    {
        var docs = new List<MapDocument>();
        if (!Directory.Exists(folder)) return docs;
        int highest = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "level*.tmx"))
        {
            var stem = System.IO.Path.GetFileNameWithoutExtension(file);
            if (stem.Length == 8 && int.TryParse(stem.AsSpan(5), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out int n) && n > highest)
                highest = n;
        }
        for (int level = 1; level <= highest; level++)
            docs.Add(FromFile(System.IO.Path.Combine(folder, LevelFileName(level))));
        return docs;
    }

    public static string LevelFileName(int level) =>
        "level" + level.ToString("000", System.Globalization.CultureInfo.InvariantCulture) + ".tmx";

    public override string ToString() => Name;
}
