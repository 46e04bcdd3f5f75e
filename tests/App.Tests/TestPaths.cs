namespace Hopscape.App.Tests;

internal static class TestPaths
{
    /// <summary>The checkout this test assembly was built in: the folder holding Platformer.slnx.</summary>
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Platformer.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Platformer.slnx above the test folder");
    }
}
