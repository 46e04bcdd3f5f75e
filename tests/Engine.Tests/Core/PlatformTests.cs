/*
 * Checks how GameEngine deals with its host: opening links, quitting, passing on the frame rate,
 * drawing seeded random numbers and writing the log. The engine tests run on a HeadlessBackend and
 * look at effects from outside, through a replaced Launcher delegate, the backend object or the
 * lines kept in the log. The random test needs no engine and compares generators built from equal
 * and different seeds. Engines are held in using declarations or blocks, so they are disposed even
 * when an assertion fails.
 */
using System.Diagnostics;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Platform;

namespace Hopscape.Engine.Tests.Core;

public class PlatformTests
{
    [Theory]
    [InlineData("https://example.org/policy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("market://details?id=org.hopscape.game", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--x", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void Only_http_https_and_market_links_are_handed_to_the_opener(string url, bool allowed)
    {
        using var engine = new GameEngine(new HeadlessBackend());
        var launched = new List<ProcessStartInfo>();
        // The replaced launcher records the start info and reports success, so the test sees the
        // exact process request while no program is started.
        engine.Platform.Launcher = psi => { launched.Add(psi); return true; };

        Assert.Equal(allowed, engine.Platform.OpenUrl(url));
        if (allowed)
        {
            var psi = Assert.Single(launched);
            Assert.False(psi.UseShellExecute);
            Assert.Equal(new[] { url }, psi.ArgumentList);
            // The opener differs by operating system, so any of the three names passes.
            Assert.Contains(psi.FileName, new[] { "xdg-open", "open", "explorer.exe" });
            Assert.Equal(0, engine.Log.ErrorCount);
        }
        else
        {
            // A refused link must stop before the launcher is reached and still leave a line in
            // the log.
            Assert.Empty(launched);
            Assert.Contains(engine.Log.Recent, l => l.Contains("refused to open"));
        }
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        using var engine = new GameEngine(new HeadlessBackend());
        // Process.Start throws Win32Exception when the executable is absent; OpenUrl has to turn
        // that into false plus a log line.
        engine.Platform.Launcher = _ => throw new System.ComponentModel.Win32Exception("no such file");
        Assert.False(engine.Platform.OpenUrl("https://example.org"));
        Assert.Contains(engine.Log.Recent, l => l.Contains("could not open https://example.org"));
    }

    [Fact]
    public void Quit_version_and_identifier_come_from_the_engine_settings()
    {
        using var engine = new GameEngine(new HeadlessBackend(), new EngineOptions { Version = "2.3.4", Identifier = "org.test.app" });
        Assert.Equal("2.3.4", engine.Platform.Version);
        Assert.Equal("org.test.app", engine.Platform.Identifier);
        engine.Platform.Quit();
        Assert.True(engine.QuitRequested);
    }

    [Fact]
    public void A_new_frame_rate_target_reaches_the_backend_at_once()
    {
        var backend = new HeadlessBackend();
        using var engine = new GameEngine(backend);
        // The target is set once before the first frame and once after it, and the backend is read
        // with no frame in between.
        engine.Platform.TargetFrameRate = 30;
        Assert.Equal(30, backend.TargetFrameRate);
        engine.RunFrame();
        engine.Platform.TargetFrameRate = 60;
        Assert.Equal(60, backend.TargetFrameRate);
        Assert.Equal(60, engine.Platform.TargetFrameRate);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_within_their_ranges()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var c = new SeededRandom(43);
        var sa = Enumerable.Range(0, 200).Select(_ => a.Range(0, 10)).ToList();
        Assert.Equal(sa, Enumerable.Range(0, 200).Select(_ => b.Range(0, 10)));
        Assert.NotEqual(sa, Enumerable.Range(0, 200).Select(_ => c.Range(0, 10)));
        Assert.All(sa, v => Assert.InRange(v, 0, 9));
        // All ten values turn up in 200 draws, which together with the range check shows that the
        // upper bound 10 is exclusive.
        Assert.Equal(10, sa.Distinct().Count());
        // 0.99999994f is the largest float below 1, so Value() may return 0 but not 1.
        Assert.All(Enumerable.Range(0, 200).Select(_ => a.Value()), v => Assert.InRange(v, 0f, 0.99999994f));
    }

    [Fact]
    public void The_log_goes_to_the_data_folder_and_counts_errors()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hopscape-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the engine before the file is read and the folder deleted.
            using (var engine = new GameEngine(new HeadlessBackend(), new EngineOptions { DataDir = dir }))
            {
                engine.Log.Info("hello");
                engine.Log.Error("broken");
                Assert.Equal(1, engine.Log.ErrorCount);
            }
            var text = File.ReadAllText(Path.Combine(dir, "hopscape.log"));
            Assert.Contains("hello", text);
            Assert.Contains("ERROR broken", text);
        }
        finally { Directory.Delete(dir, true); }
    }
}
