/*
 * Prints the map reader's model of a TMX file as indented JSON on standard output. Run checks the
 * arguments, loads the map and passes a JSON writer to Write, which emits the map's own fields,
 * its tilesets and its layers; WriteLayer hands objects on to WriteObject, and WriteProperties
 * serves maps, layers and objects alike. The helpers share the one writer and depend on its
 * position, so start and end calls must stay paired and in order. Error messages go to standard
 * error, which leaves standard output to the JSON.
 */
using System.Text.Json;
using Hopscape.Engine.Tmx;

namespace Hopscape.Tools;

/// <summary>Prints what our map reader makes of a TMX file, as JSON, so it can be set beside any other TMX tool's view.</summary>
public sealed class TmxDumpCommand : IToolCommand
{
    public string Name => "tmx-dump";
    public string Usage => "MAP.tmx [--maps FOLDER]   print the map reader's model as JSON (FOLDER defaults to the map's folder)";

    public int Run(string[] args)
    {
        string? path = null, maps = null;
        for (int i = 0; i < args.Length; i++)
        {
            // A trailing --maps without a value ends in the error branch, because the last test
            // before it refuses anything that starts with two dashes.
            if (args[i] == "--maps" && i + 1 < args.Length) maps = args[++i];
            else if (path == null && !args[i].StartsWith("--", StringComparison.Ordinal)) path = args[i];
            else
            {
                Console.Error.WriteLine($"tmx-dump: unexpected argument \"{args[i]}\"; usage: tmx-dump {Usage}");
                return 2;
            }
        }
        if (path == null)
        {
            Console.Error.WriteLine($"usage: tmx-dump {Usage}");
            return 2;
        }
        TmxMap map;
        // The folder is passed on as null when --maps is absent. A TmxException becomes a plain
        // message and exit code 1, apart from the 2 of a bad command line; other exceptions travel
        // up to the caller.
        try { map = TmxReader.Load(path, maps); }
        catch (TmxException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        // Writing to the raw stream sends the writer's UTF-8 bytes out without passing through the
        // console's own text encoding.
        using var stdout = Console.OpenStandardOutput();
        // The inner block disposes the writer, and so flushes it, before the newline byte is
        // written. Without that the newline could land ahead of buffered JSON.
        using (var w = new Utf8JsonWriter(stdout, new JsonWriterOptions { Indented = true }))
            Write(w, map);
        stdout.WriteByte((byte)'\n');
        return 0;
    }

    /// <summary>
    /// Writes one complete JSON object and leaves flushing and disposal to the caller, who owns the
    /// writer.
    /// </summary>
    internal static void Write(Utf8JsonWriter w, TmxMap map)
    {
        w.WriteStartObject();
        w.WriteString("name", map.Name);
        w.WriteString("orientation", map.Orientation);
        w.WriteString("renderorder", map.RenderOrder);
        w.WriteNumber("width", map.Width);
        w.WriteNumber("height", map.Height);
        w.WriteNumber("tilewidth", map.TileWidth);
        w.WriteNumber("tileheight", map.TileHeight);
        WriteProperties(w, map.Properties);
        w.WriteStartArray("tilesets");
        foreach (var t in map.Tilesets)
        {
            w.WriteStartObject();
            w.WriteNumber("firstgid", t.FirstGid);
            w.WriteString("name", t.Name);
            // Optional values are left out instead of being written as null, so a consumer has to
            // accept a missing "source" or "image" key.
            if (t.Source != null) w.WriteString("source", t.Source);
            w.WriteNumber("tilewidth", t.TileWidth);
            w.WriteNumber("tileheight", t.TileHeight);
            w.WriteNumber("tilecount", t.TileCount);
            w.WriteNumber("columns", t.Columns);
            w.WriteNumber("spacing", t.Spacing);
            w.WriteNumber("margin", t.Margin);
            if (t.Image != null) w.WriteString("image", t.Image.Source);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("layers");
        // Layers come out as a flat array in the model's order. Nothing here descends into a
        // group; a layer's place in the tree shows through the "group" key, which holds its
        // parent's name.
        foreach (var l in map.Layers) WriteLayer(w, l);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteLayer(Utf8JsonWriter w, TmxLayer l)
    {
        w.WriteStartObject();
        w.WriteNumber("id", l.Id);
        w.WriteString("name", l.Name);
        // Written when the two names differ, so the key's presence alone tells that the model's
        // name is not the original one.
        if (l.Name != l.OriginalName) w.WriteString("originalname", l.OriginalName);
        // Whatever is not a tile, object or image layer is reported as a group, so a new layer
        // class would need its own arm here and a case in the switch below.
        w.WriteString("type", l switch { TileLayer => "tilelayer", ObjectGroup => "objectgroup", ImageLayer => "imagelayer", _ => "group" });
        if (l.Parent != null) w.WriteString("group", l.Parent.Name);
        w.WriteBoolean("visible", l.Visible);
        w.WriteNumber("opacity", l.Opacity);
        w.WriteNumber("offsetx", l.OffsetX);
        w.WriteNumber("offsety", l.OffsetY);
        WriteProperties(w, l.Properties);
        // Groups match no case and end after the common fields, as does an image layer without an
        // image.
        switch (l)
        {
            case TileLayer tl:
                w.WriteNumber("width", tl.Width);
                w.WriteNumber("height", tl.Height);
                w.WriteString("encoding", tl.Encoding);
                if (tl.Compression.Length > 0) w.WriteString("compression", tl.Compression);
                // One row a line keeps a level-sized grid readable.
                w.WriteStartArray("data");
                // The writer's indentation would put each number on its own line, so rows are
                // built by hand in one reused builder. Gids 1, 0 and 7 become [1,0,7], which
                // WriteRawValue emits as it stands, while the writer still adds the commas between
                // rows.
                var row = new System.Text.StringBuilder();
                for (int r = 0; r < tl.Height; r++)
                {
                    row.Clear().Append('[');
                    for (int c = 0; c < tl.Width; c++)
                        row.Append(c == 0 ? "" : ",").Append(tl.GetGid(c, r).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    w.WriteRawValue(row.Append(']').ToString());
                }
                w.WriteEndArray();
                break;
            case ObjectGroup og:
                w.WriteStartArray("objects");
                foreach (var o in og.Objects) WriteObject(w, o);
                w.WriteEndArray();
                break;
            case ImageLayer il when il.Image != null:
                w.WriteString("image", il.Image.Source);
                break;
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Coordinates and sizes come from the model's pixel fields. Points appear if there are any,
    /// and text depends on the shape, so the set of keys varies from object to object.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, TmxObject o)
    {
        w.WriteStartObject();
        w.WriteNumber("id", o.Id);
        w.WriteString("name", o.Name);
        w.WriteString("type", o.Type);
        // Lower-casing with the invariant culture keeps the shape names the same on a machine
        // whose language has other casing rules, such as Turkish.
        w.WriteString("shape", o.Shape.ToString().ToLowerInvariant());
        w.WriteNumber("x", o.PixelX);
        w.WriteNumber("y", o.PixelY);
        w.WriteNumber("width", o.PixelWidth);
        w.WriteNumber("height", o.PixelHeight);
        w.WriteNumber("rotation", o.Rotation);
        w.WriteNumber("gid", o.Gid);
        w.WriteBoolean("visible", o.Visible);
        if (o.Points.Count > 0)
        {
            w.WriteStartArray("points");
            foreach (var p in o.Points)
            {
                w.WriteStartObject();
                w.WriteNumber("x", p.X);
                w.WriteNumber("y", p.Y);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (o.Shape == TmxShape.Text) w.WriteString("text", o.Text);
        WriteProperties(w, o.Properties);
        w.WriteEndObject();
    }

    /// <summary>
    /// Must be called while the owner's JSON object is open, since it adds a key to it. With no
    /// properties it writes nothing, so a missing key means an empty list. Values go out as JSON
    /// strings with the type beside them: an int of 5 reads "5".
    /// </summary>
    private static void WriteProperties(Utf8JsonWriter w, TmxProperties props)
    {
        if (props.Count == 0) return;
        w.WriteStartArray("properties");
        foreach (var p in props.Items)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            w.WriteString("type", p.Type);
            w.WriteString("value", p.Value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
