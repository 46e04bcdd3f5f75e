/*
 * Checks the TMX reader and builder against the map editor's own output. ExampleCopy unpacks the
 * installed example maps into a temporary folder; xUnit shares that one copy between the tests of
 * the class and disposes it after the last. Fixture maps are read by TmxReader and compared with
 * the editor's JSON export through TiledOracle. Example maps are listed from the installed folder
 * by ExampleMaps, loaded from the copy by the same relative path, built into a headless engine,
 * and compared as well if the editor is present.
 */
using System.IO.Compression;
using Hopscape.Engine.Tmx;

namespace Hopscape.Engine.Tests.Tmx;

/// <summary>
/// A scratch copy of the editor's example folder. The package stores some maps and tilesets gzipped (as
/// documentation folders do) while the maps refer to the plain names; the copy has those unpacked.
/// </summary>
public sealed class ExampleCopy : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "hopscape-tiled-examples-" + Guid.NewGuid().ToString("N"));

    public ExampleCopy()
    {
        // With no examples installed nothing is created, which is why Dispose looks for the folder
        // before deleting it.
        if (!Directory.Exists(TiledOracle.ExamplesFolder)) return;
        foreach (var f in Directory.EnumerateFiles(TiledOracle.ExamplesFolder, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(TiledOracle.ExamplesFolder, f);
            bool gz = rel.EndsWith(".gz", StringComparison.Ordinal);
            // The last three characters are cut from a gzipped name, so "a/b.tmx.gz" is written
            // unpacked as "a/b.tmx".
            string to = Path.Combine(Folder, gz ? rel[..^3] : rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            if (!gz) { File.Copy(f, to, true); continue; }
            using var unpacked = new GZipStream(File.OpenRead(f), CompressionMode.Decompress);
            using var o = File.Create(to);
            unpacked.CopyTo(o);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }
}

/// <summary>Our reader against the editor's own export: same grids with flip bits, objects and properties.</summary>
public class TmxOracleTests : IClassFixture<ExampleCopy>
{
    private readonly ExampleCopy examples;

    public TmxOracleTests(ExampleCopy examples) => this.examples = examples;

    [TiledTheory]
    [InlineData("csv_embedded.tmx")]
    [InlineData("xml_external.tmx")]
    [InlineData("base64.tmx")]
    [InlineData("base64_zlib.tmx")]
    [InlineData("base64_gzip.tmx")]
    public void Fixture_reads_as_the_editor_exports_it(string name)
    {
        var map = Fixtures.Load(name);
        TiledOracle.AssertSame(TiledOracle.Export(Fixtures.PathOf(name)), map, name);
    }

    public static IEnumerable<object[]> ExampleMaps()
    {
        // xUnit fails a theory that has no rows, so a placeholder row is given; ExampleMapsTheory
        // skips the test in this case.
        if (!Directory.Exists(TiledOracle.ExamplesFolder)) return new[] { new object[] { "(none)" } };
        // Rows are relative paths without ".gz", so they match the names in ExampleCopy. The text
        // filter keeps orthogonal maps only, since the reader refuses isometric ones.
        return Directory.EnumerateFiles(TiledOracle.ExamplesFolder, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".tmx", StringComparison.Ordinal) || f.EndsWith(".tmx.gz", StringComparison.Ordinal))
            .Where(f => ReadText(f).Contains("orientation=\"orthogonal\"", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(TiledOracle.ExamplesFolder, f.EndsWith(".gz", StringComparison.Ordinal) ? f[..^3] : f))
            .Order(StringComparer.Ordinal)
            .Select(f => new object[] { f });
    }

    private static string ReadText(string path)
    {
        if (!path.EndsWith(".gz", StringComparison.Ordinal)) return File.ReadAllText(path);
        using var gz = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        using var r = new StreamReader(gz);
        return r.ReadToEnd();
    }

    [ExampleMapsTheory]
    [MemberData(nameof(ExampleMaps))]
    public void Installed_orthogonal_example_loads_builds_and_matches_the_editor(string relative)
    {
        string path = Path.Combine(examples.Folder, relative);
        var map = TmxReader.Load(path, examples.Folder);

        var (engine, parent) = Fixtures.Engine();
        int calls = 0;
        var built = TmxBuilder.Build(map, parent, 0, _ => calls++);
        // The callback has to run before Build returns, or the count would still be 0 here.
        Assert.Equal(1, calls);
        Assert.Same(built, Assert.Single(parent.Children));
        Assert.Equal(0, engine.Log.ErrorCount);

        if (TiledOracle.Executable != null) TiledOracle.AssertSame(TiledOracle.Export(path), map, relative);
    }
}
