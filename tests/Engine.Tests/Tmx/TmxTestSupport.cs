/*
 * Supplies what the TMX tests share: attributes that skip a test when the editor or its examples
 * are absent, access to fixture maps, a headless engine, a mesh that records its tiles, and the
 * comparison with the editor. TiledOracle.Export runs the editor on a map and returns its JSON;
 * AssertSame then walks that JSON and the TmxMap side by side, from map to tilesets, layers,
 * objects and properties. Export needs a non-null Executable, so a caller must check it or use
 * TiledTheory first.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Tmx;

namespace Hopscape.Engine.Tests.Tmx;

/// <summary>A test that needs the map editor's command line; skipped with a message where it is not installed.</summary>
public sealed class TiledTheoryAttribute : TheoryAttribute
{
    public TiledTheoryAttribute()
    {
        // Skip is set while xUnit builds the attribute, so the test body and its Export call don't
        // run without the editor.
        if (TiledOracle.Executable == null) Skip = "the tiled editor is not installed (apt-get install tiled); the export comparison is skipped";
    }
}

/// <summary>A test over the editor's installed example maps; skipped where they are absent.</summary>
public sealed class ExampleMapsTheoryAttribute : TheoryAttribute
{
    public ExampleMapsTheoryAttribute()
    {
        if (!Directory.Exists(TiledOracle.ExamplesFolder)) Skip = $"no example maps at {TiledOracle.ExamplesFolder} (they come with the tiled package)";
    }
}

internal static class Fixtures
{
    /// <summary>
    /// Fixtures are read from the build output, so a new fixture file must be copied there by the
    /// build to be found.
    /// </summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Tmx", "Fixtures");
    public static string PathOf(string name) => Path.Combine(Folder, name);
    public static TmxMap Load(string name) => TmxReader.Load(PathOf(name));

    /// <summary>A scratch copy of the fixture folder, for tests that add files or links next to the maps.</summary>
    public static string CopyToTemp()
    {
        // The random name keeps parallel tests apart. The caller owns the folder and must delete
        // it.
        string dir = Path.Combine(Path.GetTempPath(), "hopscape-tmx-" + Guid.NewGuid().ToString("N"));
        CopyDir(Folder, dir);
        return dir;
    }

    /// <summary>
    /// Subfolders are copied as well, because some fixtures refer to files in them. File.Copy
    /// without overwrite throws on an existing file, so the target should be new.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// Starts an engine on an empty scene and returns it with a fresh object to build under. The
    /// scene must be registered before Start can name it, and started before the object is created.
    /// </summary>
    public static (GameEngine engine, GameObject parent) Engine()
    {
        var engine = new GameEngine(new HeadlessBackend());
        engine.Scenes.Register("t", _ => { });
        engine.Start("t");
        return (engine, engine.CreateObject("loader"));
    }
}

/// <summary>Keeps every tile handed to the mesh, so tests can see what would be drawn.</summary>
public sealed class RecordingTileMesh : TileMeshRenderer
{
    /// <summary>
    /// A record struct compares by value, so tests can match whole tiles with Assert.Equal.
    /// </summary>
    public readonly record struct Tile(int SrcX, int SrcY, int SrcW, int SrcH, Vector2 Min, Vector2 Max, bool FlipH, bool FlipV, bool FlipD);
    public readonly List<Tile> Tiles = new();

    /// <summary>
    /// The base method isn't called, so tiles end up in the list, in the order they were added, and
    /// not in the base mesh.
    /// </summary>
    public override void AddTile(int srcX, int srcY, int srcW, int srcH, Vector2 localMin, Vector2 localMax, bool flipH, bool flipV, bool flipDiagonal) =>
        Tiles.Add(new Tile(srcX, srcY, srcW, srcH, localMin, localMax, flipH, flipV, flipDiagonal));
}

/// <summary>The editor as the reference reader: exports a map to JSON and compares our model with it.</summary>
internal static class TiledOracle
{
    public const string ExamplesFolder = "/usr/share/doc/tiled/examples";

    /// <summary>
    /// Looked up once, when the class is first used; null means the editor isn't on the PATH, and
    /// tests are skipped or leave out the comparison.
    /// </summary>
    public static readonly string? Executable = FindOnPath("tiled");

    private static string? FindOnPath(string name)
    {
        // An unset PATH gives no folders and so null. Empty entries are dropped because combining
        // one with the name would look in the current directory.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The editor's JSON export of a map, with tilesets embedded and templates detached.</summary>
    public static JsonElement Export(string mapPath)
    {
        // Each export gets its own folder, so runs in parallel can't overwrite each other's
        // output.
        string outDir = Path.Combine(Path.GetTempPath(), "hopscape-tiled-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outDir);
        string outFile = Path.Combine(outDir, "out.json");
        try
        {
            var psi = new ProcessStartInfo(Executable!) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // ArgumentList passes each item as one argument, so a path with spaces needs no
            // quoting.
            foreach (var a in new[] { "--export-map", "json", "--embed-tilesets", "--detach-templates", mapPath, outFile }) psi.ArgumentList.Add(a);
            // The editor is a Qt program; the offscreen platform lets it start on a machine with
            // no display.
            psi.Environment["QT_QPA_PLATFORM"] = "offscreen";
            psi.Environment["XDG_RUNTIME_DIR"] = outDir;
            using var p = Process.Start(psi)!;
            // Both pipes must be drained together. If output were read only after errors, a full
            // output pipe would block the editor, and the read of errors would never end.
            var stdout = p.StandardOutput.ReadToEndAsync();
            string err = p.StandardError.ReadToEnd();
            stdout.Wait();
            // A guard against a hung editor only; the result never depends on timing.
            if (!p.WaitForExit(120_000)) { p.Kill(); throw new Exception("tiled did not finish"); }
            // Success is judged by the output file and not by the exit code; the editor's error
            // text goes into the failure message.
            Assert.True(File.Exists(outFile), $"tiled exported nothing for {mapPath}: {err}");
            using var doc = JsonDocument.Parse(File.ReadAllText(outFile));
            // The element must be cloned, since the document that backs it is disposed on return.
            return doc.RootElement.Clone();
        }
        finally
        {
            Directory.Delete(outDir, true);
        }
    }

    /// <summary>
    /// The parameter where is the start of the failure messages, and it grows with each level so
    /// that a failure names its layer, tile or object.
    /// </summary>
    public static void AssertSame(JsonElement j, TmxMap map, string where)
    {
        Assert.Equal(j.GetProperty("width").GetInt32(), map.Width);
        Assert.Equal(j.GetProperty("height").GetInt32(), map.Height);
        Assert.Equal(j.GetProperty("tilewidth").GetInt32(), map.TileWidth);
        Assert.Equal(j.GetProperty("tileheight").GetInt32(), map.TileHeight);
        AssertProperties(j, map.Properties, where);

        var tilesets = j.GetProperty("tilesets").EnumerateArray().ToList();
        // Counts are compared before the loop, so the index is valid on both sides. Tilesets are
        // paired by position, so their order must match too.
        Assert.Equal(tilesets.Count, map.Tilesets.Count);
        for (int i = 0; i < tilesets.Count; i++)
        {
            var (jt, t) = (tilesets[i], map.Tilesets[i]);
            Assert.Equal(jt.GetProperty("firstgid").GetInt32(), t.FirstGid);
            Assert.Equal(jt.GetProperty("name").GetString(), t.Name);
            Assert.Equal(jt.GetProperty("tilecount").GetInt32(), t.TileCount);
            Assert.Equal(jt.GetProperty("columns").GetInt32(), t.Columns);
            // The export lists only some tiles, those with data of their own; each must exist in
            // our model with the same properties.
            if (jt.TryGetProperty("tiles", out var tiles))
                foreach (var jtile in tiles.EnumerateArray())
                {
                    var tile = t.GetTile(jtile.GetProperty("id").GetInt32());
                    Assert.NotNull(tile);
                    AssertProperties(jtile, tile!.Properties, $"{where} tileset {t.Name} tile {tile.Id}");
                }
        }

        var layers = new List<JsonElement>();
        // The export nests layers in groups while map.Layers is flat, so the JSON is flattened
        // first and then compared by index.
        Flatten(j.GetProperty("layers"), layers);
        Assert.Equal(layers.Count, map.Layers.Count);
        for (int i = 0; i < layers.Count; i++) AssertLayer(layers[i], map.Layers[i], $"{where} layer {i} \"{map.Layers[i].OriginalName}\"");
    }

    /// <summary>
    /// Adds a group before its children, depth first: ground, decor (a, b), top becomes ground,
    /// decor, a, b, top. TmxMap.Layers must use this same order.
    /// </summary>
    private static void Flatten(JsonElement arr, List<JsonElement> into)
    {
        foreach (var l in arr.EnumerateArray())
        {
            into.Add(l);
            if (l.TryGetProperty("layers", out var inner)) Flatten(inner, into);
        }
    }

    private static void AssertLayer(JsonElement jl, TmxLayer layer, string where)
    {
        string type = jl.GetProperty("type").GetString()!;
        // An unknown type gives false and fails the test, so a new kind of layer can't pass
        // unnoticed.
        Assert.True(type switch
        {
            "tilelayer" => layer is TileLayer,
            "objectgroup" => layer is ObjectGroup,
            "imagelayer" => layer is ImageLayer,
            "group" => layer is GroupLayer,
            _ => false,
        }, $"{where}: type {type} read as {layer.GetType().Name}");
        // Name can't be used here, because a repeated layer name gets a number appended in our
        // model.
        Assert.Equal(jl.GetProperty("name").GetString(), layer.OriginalName);
        Assert.Equal(jl.GetProperty("visible").GetBoolean(), layer.Visible);
        // Four decimals are enough to absorb the difference between the editor's double and our
        // float.
        Assert.Equal(jl.GetProperty("opacity").GetDouble(), layer.Opacity, 4);
        Assert.Equal(Num(jl, "offsetx"), layer.OffsetX, 4);
        Assert.Equal(Num(jl, "offsety"), layer.OffsetY, 4);
        AssertProperties(jl, layer.Properties, where);
        if (layer is TileLayer tl)
        {
            var expected = Gids(jl);
            // Grids must match in length and in each gid, flag bits included; the message prints
            // both in full.
            Assert.True(expected.SequenceEqual(tl.Data), $"{where}: grid differs\n tiled: {string.Join(",", expected)}\n ours:  {string.Join(",", tl.Data)}");
        }
        if (layer is ObjectGroup og)
        {
            var objects = jl.GetProperty("objects").EnumerateArray().ToList();
            Assert.Equal(objects.Count, og.Objects.Count);
            for (int i = 0; i < objects.Count; i++) AssertObject(objects[i], og.Objects[i], $"{where} object {og.Objects[i].Id}");
        }
    }

    /// <summary>
    /// Returns the editor's grid as gids. A map saved as csv exports a JSON array; otherwise the
    /// data is base64 text, which is unpacked if a compression is named.
    /// </summary>
    private static uint[] Gids(JsonElement jl)
    {
        var data = jl.GetProperty("data");
        if (data.ValueKind == JsonValueKind.Array) return data.EnumerateArray().Select(e => e.GetUInt32()).ToArray();
        byte[] raw = Convert.FromBase64String(data.GetString()!);
        string comp = jl.TryGetProperty("compression", out var c) ? c.GetString()! : "";
        if (comp.Length > 0)
        {
            using var ms = new MemoryStream(raw);
            using Stream z = comp == "gzip" ? new GZipStream(ms, CompressionMode.Decompress) : new ZLibStream(ms, CompressionMode.Decompress);
            using var o = new MemoryStream();
            z.CopyTo(o);
            raw = o.ToArray();
        }
        // Four bytes make one gid, so a 4 x 3 grid is 48 bytes and gives 12 gids; the second is
        // read from offset 4.
        var gids = new uint[raw.Length / 4];
        for (int i = 0; i < gids.Length; i++) gids[i] = BitConverter.ToUInt32(raw, i * 4);
        return gids;
    }

    /// <summary>
    /// Compares in pixels, as the editor exports them, and so uses the Pixel values and not the
    /// tile-unit X, Y, Width and Height.
    /// </summary>
    private static void AssertObject(JsonElement jo, TmxObject o, string where)
    {
        Assert.Equal(jo.GetProperty("id").GetInt32(), o.Id);
        Assert.Equal(jo.GetProperty("name").GetString(), o.Name);
        Assert.Equal(Str(jo, "type"), o.Type);
        Assert.Equal(Num(jo, "x"), o.PixelX, 3);
        Assert.Equal(Num(jo, "y"), o.PixelY, 3);
        Assert.Equal(Num(jo, "width"), o.PixelWidth, 3);
        Assert.Equal(Num(jo, "height"), o.PixelHeight, 3);
        Assert.Equal(Num(jo, "rotation"), o.Rotation, 3);
        Assert.Equal(jo.GetProperty("visible").GetBoolean(), o.Visible);
        // Read as unsigned, since a flipped tile sets the top bit and wouldn't fit an int. An
        // object without a tile counts as 0.
        Assert.Equal(jo.TryGetProperty("gid", out var g) ? g.GetUInt32() : 0u, o.Gid);
        // The export has no shape field, so the shape follows from which member is present. A gid
        // is tested first, and an object with none of these members is a rectangle.
        var shape = jo.TryGetProperty("gid", out _) ? TmxShape.Tile
            : Flag(jo, "ellipse") ? TmxShape.Ellipse
            : Flag(jo, "point") ? TmxShape.Point
            : jo.TryGetProperty("polygon", out _) ? TmxShape.Polygon
            : jo.TryGetProperty("polyline", out _) ? TmxShape.Polyline
            : jo.TryGetProperty("text", out _) ? TmxShape.Text
            : TmxShape.Rectangle;
        Assert.True(shape == o.Shape, $"{where}: shape {o.Shape}, tiled says {shape}");
        // The second lookup runs only if the first fails and then fills the same variable, so one
        // block serves both polygons and polylines.
        if (jo.TryGetProperty("polygon", out var pts) || jo.TryGetProperty("polyline", out pts))
        {
            var list = pts.EnumerateArray().ToList();
            Assert.Equal(list.Count, o.Points.Count);
            for (int i = 0; i < list.Count; i++)
            {
                Assert.Equal(Num(list[i], "x"), o.Points[i].X, 3);
                Assert.Equal(Num(list[i], "y"), o.Points[i].Y, 3);
            }
        }
        AssertProperties(jo, o.Properties, where);
    }

    /// <summary>Every property Tiled exports must read the same through our text values (names ignore case).</summary>
    private static void AssertProperties(JsonElement owner, TmxProperties props, string where)
    {
        // Counts what the editor exported. The final check against props.Count catches properties
        // that only our reader has, and with no exported list it demands that ours is empty.
        int n = 0;
        if (owner.TryGetProperty("properties", out var arr))
            foreach (var jp in arr.EnumerateArray())
            {
                n++;
                string name = jp.GetProperty("name").GetString()!;
                string type = jp.GetProperty("type").GetString()!;
                var p = props.Find(name);
                Assert.True(p != null, $"{where}: property \"{name}\" missing");
                Assert.Equal(type, p!.Type);
                var v = jp.GetProperty("value");
                switch (v.ValueKind)
                {
                    case JsonValueKind.True or JsonValueKind.False:
                        // JSON holds a real boolean, our model holds text, so the expected text is
                        // the lower-case word.
                        Assert.Equal(v.GetBoolean() ? "true" : "false", p.Value);
                        break;
                    case JsonValueKind.Number:
                        // Parsed with the invariant culture, so "0.125" means the same on a
                        // machine that uses a decimal comma; six decimals must agree.
                        Assert.Equal(v.GetDouble(), double.Parse(p.Value, CultureInfo.InvariantCulture), 6);
                        break;
                    // This case must stand before the plain string case, which would match a file
                    // value as well.
                    case JsonValueKind.String when type == "file":
                        // The export rewrites file paths relative to where the JSON was written; compare file names.
                        Assert.Equal(Path.GetFileName(v.GetString()), Path.GetFileName(p.Value));
                        break;
                    case JsonValueKind.String:
                        Assert.Equal(v.GetString(), p.Value);
                        break;
                }
            }
        Assert.True(n == props.Count, $"{where}: {props.Count} properties read, tiled has {n}");
    }

    /// <summary>
    /// The export leaves out some members, such as a layer offset of zero, so a missing number
    /// counts as 0.
    /// </summary>
    private static double Num(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetDouble() : 0;
    /// <summary>
    /// A missing member and a JSON null both give "", which is how our model holds an absent text.
    /// </summary>
    private static string Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";
    /// <summary>
    /// Only a literal true counts; a missing member or any other value is false.
    /// </summary>
    private static bool Flag(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
