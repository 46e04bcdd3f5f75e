namespace Hopscape.Tools.Autoplay;

/// <summary>
/// <c>record-replays</c>: plays the levels whose finishes the test suite replays and puts the recordings in
/// <c>tests/Game.Tests/Fixtures/replays</c>, so a change to the maps, the physics or the movement is followed by
/// one command. A level the autoplayer does not finish is named and keeps its old recording.
/// </summary>
public sealed class RecordReplaysCommand : IToolCommand
{
    public static readonly int[] Levels = { 1, 10, 21, 60 };

    public string Name => "record-replays";
    public string Usage => "[--maps D]   record the autoplayer's finishes of levels 1, 10, 21, 60, 130 as the test suite's replays";

    public static string FixtureFolder => Path.Combine(Program.RepoRoot(), "tests", "Game.Tests", "Fixtures", "replays");

    public int Run(string[] args)
    {
        string work = Path.Combine(Path.GetTempPath(), "hopscape-record-replays-" + Environment.ProcessId);
        var play = new List<string> { string.Join(",", Levels), "--out", work };
        play.AddRange(args);
        new AutoplayCommand().Run(play.ToArray());
        Directory.CreateDirectory(FixtureFolder);
        int missing = 0;
        foreach (int level in Levels)
        {
            string name = $"level{level:000}.txt", from = Path.Combine(work, name);
            if (!File.Exists(from))
            {
                Console.Error.WriteLine($"record-replays: level {level} was not finished; its old recording stays");
                missing++;
                continue;
            }
            File.Copy(from, Path.Combine(FixtureFolder, name), overwrite: true);
            Console.WriteLine($"recorded {Path.Combine(FixtureFolder, name)}");
        }
        Directory.Delete(work, true);
        return missing == 0 ? 0 : 1;
    }
}
