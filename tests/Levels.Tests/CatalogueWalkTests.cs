using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Hopscape.Game.Core;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Levels;

/// <summary>
/// Every shipped level played by the simplest of players: the game itself, headless, one process per level and
/// several side by side. One holds Right and hops: whatever the level holds and whatever the walk meets (enemies,
/// blocks, pipes, water, bosses), not one error line may be logged. The other does nothing at all.
/// </summary>
public class CatalogueWalkTests
{
    private const int Frames = 420;

    /// <summary>Right held from the start, a jump every third of a second or so; the get-ready screen takes the first hundred frames.</summary>
    private static string BotScript()
    {
        var lines = new List<string> { "# hold Right and hop", "1 down Right" };
        for (int f = 100; f < Frames; f += 22)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{f} down Space"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{f + 14} up Space"));
        }
        return string.Join('\n', lines) + "\n";
    }

    [Fact]
    public void Every_level_walked_by_a_hopping_bot_logs_no_error() =>
        PlayEveryLevel(BotScript(), Frames, (level, report) =>
        {
            int errors = report.GetProperty("errors").GetInt32();
            if (errors == 0) return null;
            var log = report.GetProperty("log").EnumerateArray().Select(l => l.GetString()).TakeLast(8);
            return $"level {level}: {errors} error line(s); last lines:\n  " + string.Join("\n  ", log);
        });

    /// <summary>About ten seconds of play after the get-ready screen.</summary>
    private const int IdleFrames = 720;

    /// <summary>
    /// A player who has not touched a key yet is left alone: no walker reaches the spawn point in the first seconds,
    /// and none that walked through a blinking player turns at the map's edge behind it and hits again.
    /// </summary>
    [Fact]
    public void A_player_standing_still_at_the_start_keeps_every_heart() =>
        PlayEveryLevel("# no input\n", IdleFrames, (level, report) =>
        {
            var player = report.GetProperty("player");
            int hearts = player.GetProperty("secondLifes").GetInt32();
            bool dead = player.GetProperty("isDead").GetBoolean();
            return hearts == 3 && !dead ? null : $"level {level}: {hearts} heart(s) left{(dead ? ", dead" : "")} after {IdleFrames} frames standing still";
        });

    /// <summary>Runs <paramref name="script"/> on every shipped level, one headless process a level and several side
    /// by side, and asserts that <paramref name="fault"/> finds nothing wrong in any level's report.</summary>
    private static void PlayEveryLevel(string scriptText, int frames, Func<int, JsonElement, string?> fault)
    {
        // The game built beside this test, in the same configuration (bin/<configuration>/net10.0).
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string game = Path.Combine(Paths.Repo, "src", "App", "bin", framework.Parent!.Name, framework.Name, "Hopscape.dll");
        Assert.True(File.Exists(game), "the game is not built at " + game);
        string work = Directory.CreateTempSubdirectory("hopscape-walk-").FullName;
        try
        {
            string script = Path.Combine(work, "script.txt");
            File.WriteAllText(script, scriptText);
            var faults = new ConcurrentBag<string>();
            Parallel.For(1, StaticStrings.LevelsCount + 1, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, level =>
            {
                string dir = Path.Combine(work, level.ToString(CultureInfo.InvariantCulture)), report = Path.Combine(dir, "report.json");
                var start = new ProcessStartInfo("dotnet")
                {
                    ArgumentList = { game, "--headless", "--mute", "--seed", "1", "--level", level.ToString(CultureInfo.InvariantCulture),
                        "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input", script, "--data-dir", dir, "--report", report },
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                using var run = Process.Start(start)!;
                var output = run.StandardOutput.ReadToEndAsync();
                string error = run.StandardError.ReadToEnd();
                run.WaitForExit();
                if (run.ExitCode != 0 || !File.Exists(report))
                {
                    faults.Add($"level {level}: exit code {run.ExitCode}: {error}{output.Result}");
                    return;
                }
                using var doc = JsonDocument.Parse(File.ReadAllText(report));
                if (fault(level, doc.RootElement) is { } found) faults.Add(found);
            });
            Assert.True(faults.IsEmpty, string.Join("\n", faults.OrderBy(f => f, StringComparer.Ordinal)));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
