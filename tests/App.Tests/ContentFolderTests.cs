/*
 * Checks where ContentFolder.Find looks for the game's content and what happens when it is
 * incomplete. MakeContent lays out empty subfolders in a temporary tree, and the tests pass a
 * folder of that tree as the executable's own, so the real checkout plays no part.
 */
using Hopscape.App;

namespace Hopscape.App.Tests;

public sealed class ContentFolderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hopscape-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolderTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string MakeContent(string under, params string[] parts)
    {
        string c = Path.Combine(under, ContentFolder.Name);
        foreach (var p in parts) Directory.CreateDirectory(Path.Combine(c, p));
        return c;
    }

    [Fact]
    public void Content_beside_the_executable_wins_over_a_source_tree_above_it()
    {
        string exe = Path.Combine(dir, "src", "App", "bin");
        Directory.CreateDirectory(exe);
        string tree = MakeContent(dir, ContentFolder.Parts);
        // This must run before the second content folder exists: it proves the tree three levels
        // up is found at all, so the next result shows a preference.
        Assert.Equal(tree, ContentFolder.Find(exe, out _));
        string beside = MakeContent(exe, ContentFolder.Parts);
        Assert.Equal(beside, ContentFolder.Find(exe, out _));
    }

    [Fact]
    public void Missing_or_incomplete_content_is_one_error_naming_the_folder_and_exit_1()
    {
        // Leaving out sounds makes the folder incomplete rather than absent.
        MakeContent(dir, "art", "maps");
        Assert.Null(ContentFolder.Find(dir, out string error));
        Assert.Contains(Path.Combine(dir, "content") + " lacks sounds", error);

        var o = new StringWriter();
        var e = new StringWriter();
        int code = AppHost.Run(new[] { "--headless", "--frames", "1", "--data-dir", dir }, o, e, executableFolder: dir);
        Assert.Equal(1, code);
        Assert.Single(e.ToString().TrimEnd().Split('\n'));
        Assert.Contains("content folder is missing", e.ToString());
        // The run must stop before it leaves a log in the data folder.
        Assert.False(File.Exists(Path.Combine(dir, "hopscape.log")));
    }
}
