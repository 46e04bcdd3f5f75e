/*
 * Locates the repository by walking up from the test assembly's folder to the nearest one holding
 * Platformer.slnx, and builds the content and fixture paths from it.
 */
namespace Hopscape.Game.Tests.Harness;

/// <summary>Where the repository's folders are, found from the test assembly's location.</summary>
public static class Paths
{
    public static readonly string Repo = FindRepo();
    public static string Content => Path.Combine(Repo, "content");
    public static string Fixtures => Path.Combine(Repo, "tests", "Game.Tests", "Fixtures");
    public static string FixtureMaps => Path.Combine(Fixtures, "maps");

    private static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Platformer.slnx"))) dir = dir.Parent;
        // dir is null once the walk has passed the drive's root. Repo is a static field, so this
        // surfaces wrapped in a TypeInitializationException.
        return dir?.FullName ?? throw new InvalidOperationException("Platformer.slnx not found above " + AppContext.BaseDirectory);
    }
}
