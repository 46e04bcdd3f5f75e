using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;

namespace Hopscape.Engine.Graphics;

/// <summary>
/// The sprites of every atlas under <c>&lt;content&gt;/art</c>, by name. An atlas is a PNG with a text manifest
/// (<c>.atlas</c>): <c>image &lt;file.png&gt; &lt;width&gt; &lt;height&gt; [&lt;texels a world unit&gt;]</c> (32 when left out), then lines
/// <c>sprite &lt;name&gt; &lt;x&gt; &lt;y&gt; &lt;w&gt; &lt;h&gt; &lt;pivotX&gt; &lt;pivotY&gt;</c> (pixels from the top-left, pivot 0..1 from the
/// bottom-left), <c>#</c> for comments. Manifests are read once per process on first use; pixels are the backend's business.
/// </summary>
public sealed class SpriteLibrary
{
    private sealed class AtlasSet
    {
        public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
        public readonly List<string> Errors = new();
        public int AtlasCount;
    }

    // The baked atlases do not change while the game runs, so every engine in the process shares one parse.
    private static readonly ConcurrentDictionary<string, Lazy<AtlasSet>> cache = new(StringComparer.Ordinal);

    private readonly GameEngine engine;
    private readonly Dictionary<string, Sprite> added = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> placeholders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite[]> frames = new(StringComparer.Ordinal);
    private readonly SortedSet<string> missingNames = new(StringComparer.Ordinal);
    private AtlasSet? set;

    internal SpriteLibrary(GameEngine engine) => this.engine = engine;

    /// <summary>The folder searched for <c>*.atlas</c> manifests.</summary>
    public string ArtFolder => Path.GetFullPath(Path.Combine(engine.Options.ContentRoot, "art"));

    public int Count => Set.Sprites.Count + added.Count;

    /// <summary>Every name asked for that no atlas has: sprites answered with a placeholder, and frame sets
    /// (as <c>prefix_0</c>) that came back empty. Asset checks read it after building what they check.</summary>
    public IReadOnlyCollection<string> MissingNames => missingNames;

    private AtlasSet Set
    {
        get
        {
            if (set != null) return set;
            string folder = ArtFolder;
            string root = Path.GetFullPath(engine.Options.ContentRoot);
            set = cache.GetOrAdd(folder, f => new Lazy<AtlasSet>(() => LoadAll(f, root))).Value;
            foreach (var e in set.Errors) engine.Log.Error(e);
            if (set.AtlasCount == 0) engine.Log.Info($"no sprite atlases under {folder}");
            return set;
        }
    }

    /// <summary>Adds a sprite made in code (tests, generated pictures); it wins over an atlas sprite of the same name.</summary>
    public void Add(Sprite sprite)
    {
        added[sprite.Name] = sprite;
        frames.Clear();
    }

    public bool TryGet(string name, out Sprite sprite)
    {
        if (added.TryGetValue(name, out sprite!)) return true;
        return Set.Sprites.TryGetValue(name, out sprite!);
    }

    /// <summary>The named sprite; a missing name is logged once and answered with a magenta placeholder so the game goes on.</summary>
    public Sprite Get(string name)
    {
        if (TryGet(name, out var s)) return s;
        if (!placeholders.TryGetValue(name, out s!))
        {
            engine.Log.Error($"sprite \"{name}\" is in no atlas under {ArtFolder}; showing a placeholder");
            s = Sprite.Placeholder(name);
            placeholders[name] = s;
            missingNames.Add(name);
        }
        return s;
    }

    /// <summary>Numbered frames <c>prefix_0</c>, <c>prefix_1</c> … up to the first gap (empty, and logged once, when there is none).</summary>
    public IReadOnlyList<Sprite> Frames(string prefix)
    {
        if (frames.TryGetValue(prefix, out var f)) return f;
        var list = new List<Sprite>();
        for (int i = 0; TryGet(prefix + "_" + i.ToString(CultureInfo.InvariantCulture), out var s); i++) list.Add(s);
        if (list.Count == 0)
        {
            engine.Log.Error($"no frames \"{prefix}_0\"... in the sprite atlases");
            missingNames.Add(prefix + "_0");
        }
        f = list.ToArray();
        frames[prefix] = f;
        return f;
    }

    private static AtlasSet LoadAll(string folder, string contentRoot)
    {
        var result = new AtlasSet();
        if (!Directory.Exists(folder)) return result;
        var files = Directory.GetFiles(folder, "*.atlas", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                Parse(file, File.ReadAllLines(file), contentRoot, result);
                result.AtlasCount++;
            }
            catch (IOException ex) { result.Errors.Add($"cannot read the atlas {file}: {ex.Message}"); }
            catch (UnauthorizedAccessException ex) { result.Errors.Add($"cannot read the atlas {file}: {ex.Message}"); }
        }
        return result;
    }

    /// <summary>Parses one manifest into <paramref name="into"/>; a bad line is reported and skipped, the rest still loads.</summary>
    private static void Parse(string file, string[] lines, string contentRoot, AtlasSet into)
    {
        string? texture = null;
        int imageW = 0, imageH = 0;
        float perUnit = Sprite.DefaultPixelsPerUnit;
        string dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string where = $"{file}:{n + 1}";
            if (parts[0] == "image")
            {
                perUnit = Sprite.DefaultPixelsPerUnit;
                if (parts.Length is not (4 or 5) || !TryInt(parts[2], out imageW) || !TryInt(parts[3], out imageH) || imageW <= 0 || imageH <= 0
                    || (parts.Length == 5 && (!TryFloat(parts[4], out perUnit) || perUnit <= 0)))
                {
                    into.Errors.Add($"{where}: expected \"image <file.png> <width> <height> [<texels a world unit>]\"");
                    // The sprites below belong to the image this line fails to name, not to the one above it.
                    texture = null;
                    continue;
                }
                texture = Path.GetRelativePath(contentRoot, Path.Combine(dir, parts[1])).Replace('\\', '/');
            }
            else if (parts[0] == "sprite")
            {
                if (texture == null) { into.Errors.Add($"{where}: sprite before any image line"); continue; }
                if (parts.Length != 8 || !TryInt(parts[2], out int x) || !TryInt(parts[3], out int y) || !TryInt(parts[4], out int w) || !TryInt(parts[5], out int h)
                    || !TryFloat(parts[6], out float px) || !TryFloat(parts[7], out float py))
                {
                    into.Errors.Add($"{where}: expected \"sprite <name> <x> <y> <w> <h> <pivotX> <pivotY>\"");
                    continue;
                }
                if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > imageW || y + h > imageH)
                {
                    into.Errors.Add($"{where}: sprite \"{parts[1]}\" ({x},{y} {w}x{h}) lies outside its {imageW}x{imageH} image");
                    continue;
                }
                if (!into.Sprites.TryAdd(parts[1], new Sprite(parts[1], texture, x, y, w, h, new Vector2(px, py), perUnit)))
                    into.Errors.Add($"{where}: sprite \"{parts[1]}\" is defined twice; the first one is kept");
            }
            else into.Errors.Add($"{where}: unknown line \"{parts[0]}\"");
        }
    }

    private static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    private static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
