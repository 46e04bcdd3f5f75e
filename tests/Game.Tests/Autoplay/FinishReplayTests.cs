using System.Globalization;
using System.Text.Json;
using Hopscape.App;
using Hopscape.Game.Tests.Harness;
using Hopscape.Tools.Autoplay;

namespace Hopscape.Game.Tests.Autoplay;

/// <summary>
/// Recorded finishes, replayed through the app's own <c>--input</c> on an empty data folder: a change to the
/// physics, the movement or a map that breaks a known route fails here. After a deliberate change, record them
/// again with <c>dotnet run -c Release --project src/Tools -- record-replays</c>.
/// </summary>
public sealed class FinishReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hopscape-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    public static TheoryData<int> Levels => new(RecordReplaysCommand.Levels);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_recorded_finish_replays_to_the_finish_screen(int level)
    {
        string file = Path.Combine(Paths.Fixtures, "replays", $"level{level:000}.txt");
        Assert.True(File.Exists(file), $"no recorded finish of level {level}: run record-replays");
        string mark = File.ReadLines(file).First(l => l.Contains(AutoplayCommand.FinishMark));
        long finishFrame = long.Parse(mark[(mark.IndexOf(AutoplayCommand.FinishMark) + AutoplayCommand.FinishMark.Length)..], CultureInfo.InvariantCulture);
        string seedLine = File.ReadLines(file).First(l => l.Contains("--seed "));
        string seed = seedLine[(seedLine.IndexOf("--seed ") + 7)..].Split(' ')[0];
        string report = Path.Combine(dir, "report.json");

        int code = AppHost.Run(new[]
        {
            "--headless", "--mute", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", seed, "--input", file,
            "--frames", finishFrame.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), "--report", report,
        }, TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var screens = json.RootElement.GetProperty("screens").EnumerateArray().Select(s => s.GetString()).ToList();
        Assert.Contains("LevelFinishGUI", screens);
    }
}
