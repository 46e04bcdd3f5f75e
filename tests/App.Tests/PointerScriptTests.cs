using System.Globalization;
using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Platform;
using Hopscape.Engine.UI;
using Hopscape.Engine.Tests;
using Hopscape.Engine.Tests.Window;
using Hopscape.Game;
using Hopscape.Game.Services;

namespace Hopscape.App.Tests;

/// <summary>Runs alone: the advertising service and the game state are one per process.</summary>
[Collection(WindowCollection.Name)]
public sealed class PointerScriptTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hopscape-taps-" + Guid.NewGuid().ToString("N"));

    public PointerScriptTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        AdsManager.ResetStatics();
        AppManager.instance = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Where the window puts a level's pause and store buttons, in an input script's canvas points: just inside
    /// each edge, where a canvas laid out wider or narrower would miss.
    /// </summary>
    private List<(string Button, Vector2 At)> WindowTapPoints()
    {
        var points = new List<(string, Vector2)>();
        using var backend = Backends.CreateWindow(new AppOptions { WindowWidth = 1280, WindowHeight = 720 }, new Log());
        using (var engine = new GameEngine(backend, new EngineOptions { ContentRoot = Path.Combine(TestPaths.RepoRoot(), "content"), DataDir = Path.Combine(dir, "window") }))
        {
            // A busy test display may take the focus away, and the level would pause under the buttons.
            engine.Input.Filter = (raw, _) => raw.FocusLost = false;
            var options = new GameBootOptions { Level = 1 };
            GameBoot.Register(engine, options);
            GameBoot.Start(engine, options);
            // As far as the scripts below run before their tap: the get-ready screen is gone by then.
            for (int i = 0; i < 300; i++) engine.RunFrame(1f / 60);
            foreach (var name in new[] { "PauseButton", "StoreButton" })
            {
                var button = engine.Find(name);
                Assert.True(button != null, $"no {name} on the screen");
                var r = button!.GetComponent<UiElement>()!.ScreenRect;
                float y = (r.Min.Y + r.Max.Y) / 2;
                foreach (float x in new[] { r.Min.X + 1, r.Max.X - 1 })
                    points.Add((name, InputScript.ScreenToCanvas(new Vector2(x, y), backend.ScreenSize)));
            }
        }
        AdsManager.ResetStatics();
        AppManager.instance = null;
        return points;
    }

    [WindowFact]
    public void A_scripted_tap_hits_the_same_button_headless_as_in_a_1280x720_window()
    {
        foreach (var (button, at) in WindowTapPoints())
        {
            string name = $"{button}-{at.X:0}";
            string script = Path.Combine(dir, name + ".txt");
            string x = at.X.ToString("0.##", CultureInfo.InvariantCulture), y = at.Y.ToString("0.##", CultureInfo.InvariantCulture);
            File.WriteAllText(script, $"300 pointer {x} {y} down\n304 pointer {x} {y} up\n");
            string report = Path.Combine(dir, name + ".json");
            int code = AppHost.Run(new[] { "--headless", "--level", "1", "--frames", "320", "--mute", "--seed", "1",
                "--data-dir", Path.Combine(dir, name), "--input", script, "--report", report }, TextWriter.Null, TextWriter.Null);
            Assert.Equal(0, code);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            var screens = doc.RootElement.GetProperty("screens").EnumerateArray().Select(s => s.GetString()).ToList();
            Assert.True(screens.Contains(button == "PauseButton" ? "PauseGUI" : "StoreGUI"), $"{button} at {x} {y}: {string.Join(", ", screens)}");
        }
    }
}
