using System.IO.Compression;
using System.Text;
using Hopscape.Engine.Tmx;

namespace Hopscape.Engine.Tests.Tmx;

/// <summary>Maps made to hurt: each is refused with a message, quickly, and without taking the process down.</summary>
public class TmxHostileTests
{
    /// <summary>
    /// An opened map of 4 x 4 cells, to which a case adds its content and the closing tag. Some
    /// cases replace attributes in this text literally, so changing their spelling or order would
    /// quietly turn those replacements into no-ops.
    /// </summary>
    private const string Head = "<map version=\"1.10\" orientation=\"orthogonal\" width=\"4\" height=\"4\" tilewidth=\"32\" tileheight=\"32\">\n";

    /// <summary>
    /// Inserts all copies in one call into a buffer of the final size, which matters with hundreds
    /// of thousands of repeats.
    /// </summary>
    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    /// <summary>
    /// Writes all opening parts, then the inner text, then as many closing parts, so the XML stays
    /// well formed and only its depth is unusual.
    /// </summary>
    private static string Nested(string open, string close, int depth, string inner = "") => Repeat(open, depth) + inner + Repeat(close, depth);

    private static string Zlib(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The compressor must be closed before the bytes are read, because closing writes the end
        // of the stream. The last argument keeps the memory stream open for that read.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, true)) z.Write(raw);
        return Convert.ToBase64String(ms.ToArray());
    }

    /// <summary>
    /// A layer of empty cells, with four zero bytes for each. A 256 x 256 layer is 262,144 bytes
    /// raw but shrinks to very little text, so a small document can ask for a lot of memory.
    /// </summary>
    private static string ZeroLayer(int id, int w, int h) =>
        $"<layer id=\"{id}\" name=\"l{id}\" width=\"{w}\" height=\"{h}\"><data encoding=\"base64\" compression=\"zlib\">{Zlib(new byte[w * h * 4])}</data></layer>\n";

    // Built when a case runs: the texts are megabytes, too big to be test-case names.
    private static readonly Dictionary<string, (Func<string> text, string problem)> Cases = new()
    {
        ["25,000 nested groups"] = (() => Head + Nested("<group>", "</group>", 25_000) + "</map>", "nested more than 128 deep"),
        ["25,000 nested properties"] = (() => Head + "<properties>" + Nested("<property name=\"p\" type=\"class\"><properties>", "</properties></property>", 12_500) + "</properties></map>", "nested more than 128 deep"),
        ["200,000 nested unknown elements"] = (() => Head + Nested("<x>", "</x>", 200_000) + "</map>", "nested more than 128 deep"),
        ["70 nested groups"] = (() => Head + Nested("<group>", "</group>", 70) + "</map>", "group layers are nested more than 64 deep"),
        ["1.1 million empty elements"] = (() => Head + Repeat("<x/>", 1_100_000) + "</map>", "holds more than 1000000 elements"),
        // Each layer is legal on its own; together they would take gigabytes.
        ["100 layers of 256x256"] = (() => Head + string.Concat(Enumerable.Range(1, 100).Select(i => ZeroLayer(i, 256, 256))) + "</map>", "hold more than 2097152 cells together"),
        ["a layer inflating to 16 MB"] = (() => Head + $"<layer id=\"1\" name=\"g\"><data encoding=\"base64\" compression=\"zlib\">{Zlib(new byte[16 << 20])}</data></layer></map>", "more than the 16 tiles of the layer"),
        ["x of 1e300"] = (() => Head + "<objectgroup name=\"o\"><object id=\"1\" x=\"1e300\" y=\"0\"/></objectgroup></map>", "attribute x=\"1e300\" is out of range"),
        ["x beyond the world"] = (() => Head + "<objectgroup name=\"o\"><object id=\"1\" x=\"64000000\" y=\"0\"/></objectgroup></map>", "lies beyond the world (at most 1000000 tiles"),
        ["a NaN polygon point"] = (() => Head + "<objectgroup name=\"o\"><object id=\"1\" x=\"0\" y=\"0\"><polygon points=\"0,0 NaN,3 4,4\"/></object></objectgroup></map>", "the point \"NaN,3\" is not \"x,y\""),
        ["a point far away"] = (() => Head + "<objectgroup name=\"o\"><object id=\"1\" x=\"0\" y=\"0\"><polyline points=\"0,0 1e30,3\"/></object></objectgroup></map>", "the point \"1e30,3\" lies beyond the world"),
        ["a layer offset of 1e300"] = (() => Head + "<objectgroup name=\"o\" offsetx=\"1e300\"/></map>", "attribute offsetx=\"1e300\" is out of range"),
        ["a huge tile size"] = (() => Head.Replace("tilewidth=\"32\"", "tilewidth=\"1000000\"") + "</map>", "larger than 4096 pixels"),
        ["a document over 16 MB"] = (() => Head + "<properties><property name=\"p\">" + new string('a', 17 << 20) + "</property></properties></map>", "larger than 16 MB"),
    };

    /// <summary>
    /// Only the keys become test data; the test looks up the text by name. Sizes are chosen to hit
    /// one particular limit: 70 groups exceed the 64 for groups but not the 128 for elements, and
    /// 100 layers of 65,536 cells pass the shared cap of 2,097,152 at the 33rd.
    /// </summary>
    public static TheoryData<string> Hostile() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_maps_are_refused_with_a_message(string what)
    {
        var (text, problem) = Cases[what];
        // The text is built inside the bounded call, so producing it counts towards the bound
        // along with parsing.
        var ex = Bounded.Run(() => Assert.Throws<TmxException>(() => TmxReader.Parse(text(), "hostile.tmx", Fixtures.Folder)), what);
        // The specific wording matters: a map refused for some other reason would otherwise pass
        // without reaching the limit under test.
        Assert.Contains(problem, ex.Message);
        Assert.StartsWith("map error in \"hostile.tmx\"", ex.Message);
    }

    [Fact]
    public void Ten_thousand_objects_and_a_layer_at_the_cell_cap_still_load()
    {
        // The last object is at x = 320,000 px, or 10,000 tiles. That is far outside the 2048-tile
        // map but within the world limit of 1,000,000 tiles, so it has to be accepted.
        var objects = string.Concat(Enumerable.Range(1, 10_000).Select(i => $"<object id=\"{i}\" x=\"{i * 32}\" y=\"0\" width=\"32\" height=\"32\"/>"));
        // 2048 * 1024 is 2,097,152 cells, exactly the cap, which shows that the limit itself is
        // still allowed. The 8 MB of zeros compress well, so the document stays under the 16 MB
        // text limit.
        string text = Head.Replace("width=\"4\" height=\"4\"", "width=\"2048\" height=\"1024\"") + ZeroLayer(1, 2048, 1024) + $"<objectgroup name=\"o\">{objects}</objectgroup></map>";
        var map = Bounded.Run(() => TmxReader.Parse(text, "big.tmx", Fixtures.Folder), "big map");
        Assert.Equal(10_000, map.GetObjectLayer("o")!.Objects.Count);
        Assert.Equal(TmxReader.MaxCells, ((TileLayer)map.Layers[0]).Data.Length);
    }

    [Fact]
    public void A_maps_folder_reached_through_a_link_reads_its_tilesets_and_still_refuses_links_out()
    {
        string real = Fixtures.CopyToTemp();
        string link = real + "-link";
        string outside = real + "-outside";
        try
        {
            // The link stands for the whole maps folder and is passed both as the folder and in
            // the map's path, so the containment check has to cope with a root that is itself a
            // link.
            Directory.CreateSymbolicLink(link, real);
            var map = TmxReader.Load(Path.Combine(link, "xml_external.tmx"), link);
            Assert.NotEmpty(map.Tilesets);

            Directory.CreateDirectory(outside);
            // The tileset outside is complete with its picture, so the refusal below can only come
            // from where the link leads and not from a missing file.
            File.Copy(Path.Combine(real, "tiles.tsx"), Path.Combine(outside, "tiles.tsx"));
            File.Copy(Path.Combine(real, "tiles.png"), Path.Combine(outside, "tiles.png"));
            File.CreateSymbolicLink(Path.Combine(real, "away.tsx"), Path.Combine(outside, "tiles.tsx"));
            File.WriteAllText(Path.Combine(real, "away.tmx"), Head + "<tileset firstgid=\"1\" source=\"away.tsx\"/></map>");
            var ex = Assert.Throws<TmxException>(() => TmxReader.Load(Path.Combine(link, "away.tmx"), link));
            Assert.Contains("\"away.tsx\" is a link that leads out of the maps folder", ex.Message);
        }
        finally
        {
            // Removes the link itself, before the real folder goes. File.Delete does not complain
            // about a missing file, whereas Directory.Delete does, hence the Exists check for the
            // outside folder, which is created late in the test.
            File.Delete(link);
            Directory.Delete(real, true);
            if (Directory.Exists(outside)) Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void A_pipe_as_map_or_tileset_is_refused_instead_of_blocking()
    {
        // On other systems the test ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string maps = Fixtures.CopyToTemp();
        try
        {
            // Opening a pipe for reading normally waits until someone writes to it, and nobody
            // does here. The reader therefore has to recognise the pipe before opening it, and the
            // bounded calls below keep a mistake from hanging the test run.
            Bounded.Mkfifo(Path.Combine(maps, "pipe.tsx"));
            Bounded.Mkfifo(Path.Combine(maps, "pipe.tmx"));
            var ex = Bounded.Run(() => Assert.Throws<TmxException>(() =>
                TmxReader.Parse(Head + "<tileset firstgid=\"1\" source=\"pipe.tsx\"/></map>", "p.tmx", maps)), "pipe tileset");
            Assert.Contains("\"pipe.tsx\" cannot be used: it is a pipe (FIFO), not a regular file", ex.Message);
            // The same check for the map file itself, which is reached through Load and not
            // through a tileset reference.
            ex = Bounded.Run(() => Assert.Throws<TmxException>(() => TmxReader.Load(Path.Combine(maps, "pipe.tmx"))), "pipe map");
            Assert.Contains("it is a pipe (FIFO)", ex.Message);
        }
        finally { Directory.Delete(maps, true); }
    }
}
