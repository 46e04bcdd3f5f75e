using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Hopscape.Tools.Levels;

/// <summary>
/// The pieces of a TMX document as elements, and the one way they are written out: the level generator
/// and the tests' fixture maps both build their maps here, so every map we write is shaped alike.
/// Numbers are pixels, written without a culture.
/// </summary>
public static class TmxWriter
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static XElement Map(int width, int height, int tilePixels, int nextLayerId, int nextObjectId, string? tiledVersion = null) =>
        new("map",
            new XAttribute("version", "1.10"),
            tiledVersion == null ? null : new XAttribute("tiledversion", tiledVersion),
            new XAttribute("orientation", "orthogonal"),
            new XAttribute("renderorder", "right-down"),
            new XAttribute("width", width), new XAttribute("height", height),
            new XAttribute("tilewidth", tilePixels), new XAttribute("tileheight", tilePixels),
            new XAttribute("infinite", 0),
            new XAttribute("nextlayerid", nextLayerId), new XAttribute("nextobjectid", nextObjectId));

    /// <summary>A properties element, or null when there are none (so nothing is written).</summary>
    public static XElement? Properties(IEnumerable<(string Name, string Value)> properties)
    {
        var list = properties.Select(p => new XElement("property", new XAttribute("name", p.Name), new XAttribute("value", p.Value))).ToList();
        return list.Count == 0 ? null : new XElement("properties", list);
    }

    public static XElement TilesetRef(int firstGid, string source) =>
        new("tileset", new XAttribute("firstgid", firstGid), new XAttribute("source", source));

    /// <summary>A tile layer in CSV, one map row a line.</summary>
    public static XElement TileLayer(int id, string name, int width, int height, Func<int, int, uint> gid)
    {
        var csv = new StringBuilder("\n");
        for (int r = 0; r < height; r++)
        {
            for (int c = 0; c < width; c++)
            {
                csv.Append(gid(c, r).ToString(Inv));
                if (c < width - 1 || r < height - 1) csv.Append(',');
            }
            csv.Append('\n');
        }
        return new XElement("layer", new XAttribute("id", id), new XAttribute("name", name),
            new XAttribute("width", width), new XAttribute("height", height),
            new XElement("data", new XAttribute("encoding", "csv"), csv.ToString()));
    }

    public static XElement ObjectGroup(int id, string name, IEnumerable<XElement> objects) =>
        new("objectgroup", new XAttribute("id", id), new XAttribute("name", name), objects);

    /// <summary>A rectangle (or, with <paramref name="point"/>, a point object without a size).</summary>
    public static XElement Object(int id, string? name, float x, float y, float width, float height,
        IEnumerable<(string Name, string Value)> properties, bool point = false) =>
        new("object",
            new XAttribute("id", id),
            string.IsNullOrEmpty(name) ? null : new XAttribute("name", name),
            new XAttribute("x", Pixels(x)), new XAttribute("y", Pixels(y)),
            point ? null : new XAttribute("width", Pixels(width)),
            point ? null : new XAttribute("height", Pixels(height)),
            Properties(properties),
            point ? new XElement("point") : null);

    /// <summary>The document as text: UTF-8 declaration, one-space indents, "\n" line ends, always the same bytes for the same map.</summary>
    public static string ToText(XElement map)
    {
        var settings = new XmlWriterSettings { Indent = true, IndentChars = " ", NewLineChars = "\n", Encoding = new UTF8Encoding(false) };
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, settings)) new XDocument(new XDeclaration("1.0", "UTF-8", null), map).Save(writer);
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static string Pixels(float v) => (MathF.Round(v * 100f) / 100f).ToString("0.##", Inv);
}
