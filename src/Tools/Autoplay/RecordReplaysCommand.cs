namespace Hopscape.Tools.Autoplay;

/// <summary>
/// <c>record-replays</c>: plays the levels whose finishes the test suite replays and puts the recordings in
/// <c>tests/Game.Tests/Fixtures/replays</c>, so a change to the maps, the physics or the movement is followed by
/// one command. A level the autoplayer does not finish is named and keeps its old recording.
/// </summary>
public sealed class RecordReplaysCommand : IToolCommand
{
    public static readonly int[] Levels = { 1, 10, 21, 60, 130 };

    public string Name => "record-replays";
    public string Usage => "[--maps D]   record the autoplayer's finishes of levels 1, 10, 21, 60, 130 as the test suite's replays";

    public static string FixtureFolder => Path.Combine(Program.RepoRoot(), "tests", "Game.Tests", "Fixtures", "replays");

    /// <summary>Enemies and hazards draw on the seed; a level lost with one seed is tried with the next few.</summary>
    public const int Seeds = 8;

    public int Run(string[] args)
    {
        string work = Path.Combine(Path.GetTempPath(), "hopscape-record-replays-" + Environment.ProcessId);
        Directory.CreateDirectory(FixtureFolder);
        var left = new List<int>(Levels);
        for (int seed = 1; seed <= Seeds && left.Count > 0; seed++)
        {
            string dir = Path.Combine(work, seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var play = new List<string> { string.Join(",", left), "--out", dir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            play.AddRange(args);
            new AutoplayCommand().Run(play.ToArray());
            foreach (int level in left.ToList())
            {
                string name = $"level{level:000}.txt", from = Path.Combine(dir, name);
                if (!File.Exists(from)) continue;
                File.Copy(from, Path.Combine(FixtureFolder, name), overwrite: true);
                Console.WriteLine($"recorded {Path.Combine(FixtureFolder, name)} (seed {seed})");
                left.Remove(level);
            }
        }
        Directory.Delete(work, true);
        foreach (int level in left)
            Console.Error.WriteLine($"record-replays: level {level} was not finished with seeds 1 to {Seeds}; its old recording stays");
        return left.Count == 0 ? 0 : 1;
    }
}
