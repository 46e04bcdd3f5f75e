using Hopscape.Engine.Tests.Window;
using Hopscape.Game;
using Hopscape.Game.Services;

namespace Hopscape.App.Tests;

/// <summary>Runs alone: the advertising service and the game state are one per process.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hopscape-replay-" + Guid.NewGuid().ToString("N"));

    public WindowReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        AdsManager.ResetStatics();
        AppManager.instance = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private System.Text.Json.JsonElement Run(string name, string script, bool headless)
    {
        string report = Path.Combine(dir, name + ".json");
        var args = new List<string> { "--level", "1", "--frames", "420", "--mute", "--seed", "1",
            "--data-dir", Path.Combine(dir, name), "--input", script, "--report", report };
        if (headless) args.Insert(0, "--headless");
        else args.AddRange(["--window", "1280x720"]);
        Assert.Equal(0, AppHost.Run(args.ToArray(), TextWriter.Null, TextWriter.Null));
        AdsManager.ResetStatics();
        AppManager.instance = null;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// A recording watched in a window is the run that was recorded: the window steps the game by the headless
    /// frame and ignores its own focus changes while the script plays, whatever the display's pace.
    /// </summary>
    [WindowFact]
    public void A_script_played_in_a_window_gives_the_same_run_as_headless()
    {
        string script = Path.Combine(dir, "run.txt");
        File.WriteAllText(script, "30 down Right\n60 down Z\n90 down Space\n112 up Space\n200 down Space\n230 up Space\n300 up Z\n400 up Right\n");
        var headless = Run("headless", script, headless: true);
        var window = Run("window", script, headless: false);
        foreach (var part in new[] { "player", "gameManager", "time", "frames" })
            Assert.Equal(headless.GetProperty(part).GetRawText(), window.GetProperty(part).GetRawText());
    }
}
