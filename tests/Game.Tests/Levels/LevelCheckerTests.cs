/*
 * Runs the level checker on small maps built in code and checks its verdict. Level builds the map
 * text, with one argument for each way of breaking it. Check writes that text into the test's own
 * temporary folder and hands the file to LevelChecker along with the real content folder. The
 * tests then read the report: its Ok flag, the faults as text and the paths it found. Faults are
 * matched by fragment, so rewording a checker message can fail a test here.
 */
using Hopscape.Game.Tests.Harness;
using Hopscape.Tools.Levels;

namespace Hopscape.Game.Tests.Levels;

/// <summary>
/// The checker on a small level made for the case: ground with a four-tile pit, a pipe into an
/// underground room and a pipe back, a checkpoint, the flag; then the same level broken one way at a time.
/// </summary>
public class LevelCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder or the
    /// level001.tmx in it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hopscape-check-" + Guid.NewGuid().ToString("N"));

    public LevelCheckerTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Units are tiles and y grows downward. The pit opens at column 30 and the second ground ends
    /// at 78 whatever the gap: gap 4 gives ground from 34, gap 13 from 43. The exit pipe stands on
    /// row 13, so a height of 2 puts its top at row 11 and a height of 10 at row 3.
    /// </summary>
    private static string Level(int gap = 4, bool finish = true, bool exit = true, int exitPipe = 2)
    {
        var map = new FixtureMap(110)
            .Objects("physics",
                o => o.At(0, 13).Size(30, 2),
                o => o.At(30 + gap, 13).Size(48 - gap, 2),
                o => o.At(76, 0).Size(2, 13),
                o => o.At(10, 11).Size(2, 2),
                o => o.At(50, 11).Size(2, 2),
                o => o.At(78, 13).Size(32, 2),
                o => o.At(78, 0).Size(3, 13),
                o => o.At(100, 13 - exitPipe).Size(2, exitPipe))
            .WithPlayer(3, 13)
            .Objects("checkpoint", o => o.At(40.5f, 12))
            .Objects("hidden_bonus_level",
                o => o.At(78, 1).Prop("1", "isHiddenBonus").Prop("2", "under"),
                o => o.At(11, 11).Prop("1", "enter"),
                o => o.At(51, 11).Prop("1", "spawn"),
                o => o.At(83.5f, 4.5f).Prop("1", "fall"),
                o => exit ? o.At(101, 13 - exitPipe).Prop("1", "exit") : o.At(101, 13 - exitPipe).Prop("1", "nothing"));
        if (finish) map.Objects("finish", o => o.At(60.5f, 6.7f));
        return map.ToTmx();
    }

    private LevelChecker.Report Check(string tmx)
    {
        string path = Path.Combine(folder, "level001.tmx");
        File.WriteAllText(path, tmx);
        return LevelChecker.Check(path, Paths.Content);
    }

    [Fact]
    public void A_sound_level_passes_and_its_path_reaches_the_flag_and_the_room_exit()
    {
        var report = Check(Level());
        Assert.True(report.Ok, string.Join("\n", report.Faults));
        Assert.NotNull(report.Analysis);
        // The flag is at 60.5, so the path may stop one tile short of it. The room path must end
        // within the exit pipe's two columns, 100 to 102.
        Assert.True(report.Analysis!.MainPath[^1].X >= 59.5f);
        Assert.InRange(report.Analysis.RoomPath[^1].X, 100f, 102f);
    }

    [Theory]
    [InlineData("gap", "no path from the start to the flag")]
    [InlineData("finish", "has no finish")]
    [InlineData("exit", "bonus room has no exit")]
    [InlineData("high exit", "exit pipe at x=101")]
    public void A_broken_level_is_caught_with_its_place(string broken, string fault)
    {
        string tmx = broken switch
        {
            "gap" => Level(gap: 13),
            "finish" => Level(finish: false),
            "exit" => Level(exit: false),
            _ => Level(exitPipe: 10),
        };
        var report = Check(tmx);
        Assert.False(report.Ok);
        Assert.Contains(report.Faults, f => f.Contains(fault, StringComparison.Ordinal));
        // Column 29 is the last ground before the pit, where the jump would have to start.
        if (broken == "gap") Assert.Contains(report.Faults, f => f.Contains("column 29", StringComparison.Ordinal));
    }

    [Fact]
    public void A_map_the_games_loader_rejects_is_reported_with_the_loaders_words()
    {
        var tmx = new FixtureMap(40).Objects("physics", o => o.At(0, 13).Size(40, 2)).WithPlayer(3, 13)
            .Objects("platform_horizontal", o => o.At(10, 10).Prop("1", "far")).ToTmx();
        var report = Check(tmx);
        // Both phrases must stand in the same fault; other faults may be reported beside it.
        Assert.Contains(report.Faults, f => f.Contains("level construction stopped", StringComparison.Ordinal) && f.Contains("platform_horizontal", StringComparison.Ordinal));
    }
}
