/*
 * Tests the app's command line, its input scripts and its JSON report. Most tests call AppHost.Run
 * inside the test process and look at the exit code, the captured output and the files left
 * behind; the script format and the canvas mapping are tested directly on InputScript. xUnit
 * builds a new instance for each test case, so the constructor and Dispose give every case a
 * temporary folder of its own. Runs within one test that must not influence each other use
 * separate data folders below it.
 */
using Hopscape.App;
using Hopscape.Engine.Input;

namespace Hopscape.App.Tests;

public sealed class AppCommandLineTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases that run at the same time, or folders left by an earlier
    /// run, from sharing files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hopscape-app-" + Guid.NewGuid().ToString("N"));

    public AppCommandLineTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file that is still held open raises an IOException here; a leftover temporary folder
        // should not fail a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// New writers for each call keep the output of two runs in one test apart. The exit code is
    /// returned unchecked, so callers have to assert it.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = AppHost.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The expected text is a fragment of the error output, so wording around it may change freely.
    /// The bare "--frames" case covers a missing value, while "--frames 0" covers a number below
    /// the allowed range.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--frames x", "--frames needs a whole number")]
    [InlineData("--frames", "--frames needs a whole number of frames of at least 1 (none given)")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--window big", "--window needs a size like 1280x720")]
    [InlineData("--level -3", "--level needs a level number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--report", "--report needs a path")]
    [InlineData("--headless level", "unexpected argument \"level\"")]
    [InlineData("--scaling stretch", "--scaling needs pixel-perfect or fill (got \"stretch\")")]
    [InlineData("--update-url file:///etc/passwd", "--update-url needs an http or https address")]
    public void A_bad_command_line_names_the_option_and_exits_with_2(string line, string message)
    {
        // The line is split at single spaces, so an argument in the cases above can't contain one.
        var (code, _, err) = Run(line.Split(' '));
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    [Theory]
    [InlineData("10 down Rigth", ":2: unknown key \"Rigth\"")]
    [InlineData("ten down Right", ":2: \"ten\" is not a frame number")]
    [InlineData("10 press Right", ":2: unknown event \"press\"")]
    [InlineData("10 pointer 400 down", ":2: \"pointer\" takes x, y and down, up or move")]
    [InlineData("10 pointer 400 2x0 down", ":2: the pointer position")]
    [InlineData("10 focus away", ":2: \"focus\" takes lost or gained")]
    [InlineData("10 down 5", ":2: unknown key \"5\"")]
    [InlineData("10 pad down Z", ":2: unknown gamepad button \"Z\"")]
    [InlineData("10 pad A", ":2: \"pad\" takes down or up")]
    [InlineData("10", ":2: an event is missing")]
    public void A_malformed_input_script_names_the_line_and_exits_with_2(string bad, string message)
    {
        string script = Path.Combine(dir, "in.txt");
        // A valid event follows the bad one, so the reported line can't simply be the last line of
        // the file.
        File.WriteAllText(script, "# replay\n" + bad + "\n20 up Right\n");
        var (code, _, err) = Run("--headless", "--frames", "5", "--data-dir", dir, "--input", script);
        Assert.Equal(2, code);
        // Joined with the file name, the expectation for "ten down Right" reads in.txt:2: "ten" is
        // not a frame number.
        Assert.Contains("in.txt" + message, err);
    }

    /// <summary>
    /// An input path that can't be read counts as a bad command line with exit code 2, and the
    /// message has to name the option.
    /// </summary>
    [Fact]
    public void A_missing_input_script_is_an_error_of_the_command_line()
    {
        var (code, _, err) = Run("--headless", "--input", Path.Combine(dir, "none.txt"));
        Assert.Equal(2, code);
        Assert.Contains("--input", err);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_how_to_run_and_exits_with_1()
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // The extra argument is a function that returns null, which takes the run down the path
        // without a display on any machine. The arguments themselves are valid, hence exit code 1
        // and not 2.
        int code = AppHost.Run(new[] { "--frames", "1", "--data-dir", dir }, o, e, _ => null);
        Assert.Equal(1, code);
        Assert.Contains("no display found", e.ToString());
        Assert.Contains("--headless", e.ToString());
        Assert.Contains("xvfb-run", e.ToString());
    }

    /// <summary>
    /// The script is out of order on purpose, with frame 150 ahead of 120, and has a comment line,
    /// a trailing comment and an empty line. Seven events must remain, sorted by frame.
    /// </summary>
    [Fact]
    public void The_script_format_reads_every_event_kind_in_frame_order()
    {
        var events = InputScript.Parse(
            "# frame event\n150 down Space   # jump\n120 down Right\n162 up Space\n420 pointer 400 240.5 down\n600 focus lost\n601 focus gained\n700 pad down DPadDown\n\n",
            "s");
        Assert.Equal(new long[] { 120, 150, 162, 420, 600, 601, 700 }, events.Select(e => e.Frame));
        Assert.Equal(new InputEvent(700, InputEventKind.PadDown, Pad: PadButton.DPadDown), events[6]);
        Assert.Equal(new InputEvent(120, InputEventKind.KeyDown, Key.Right), events[0]);
        // The half pixel in 240.5 checks that pointer positions are read as fractions, with a dot
        // as the decimal sign.
        Assert.Equal(new InputEvent(420, InputEventKind.PointerDown, Canvas: new(400, 240.5f)), events[3]);
        // Formatting the events and parsing them again must give equal events, which the recording
        // of a run depends on.
        Assert.Equal(events, InputScript.Parse(string.Join("\n", events.Select(InputScript.Format)), "again"));
    }

    /// <summary>
    /// The point (400, 240) must land in the middle of the screen at the same size, at double size
    /// and on a wider shape. The second check sends an off-centre point there and back and expects
    /// exactly the same numbers.
    /// </summary>
    [Theory]
    [InlineData(800, 480, 400, 240)]
    [InlineData(1600, 960, 800, 480)]
    [InlineData(1280, 480, 640, 240)]
    public void Canvas_points_map_to_screen_pixels_and_back(float w, float h, float sx, float sy)
    {
        var screen = InputScript.CanvasToScreen(new(400, 240), new(w, h));
        Assert.Equal(new System.Numerics.Vector2(sx, sy), screen);
        Assert.Equal(new System.Numerics.Vector2(100, 50), InputScript.ScreenToCanvas(InputScript.CanvasToScreen(new(100, 50), new(w, h)), new(w, h)));
    }

    [Fact]
    public void Two_headless_runs_with_the_same_seed_and_input_write_the_same_report_and_a_recording_replays_the_script()
    {
        string script = Path.Combine(dir, "in.txt");
        File.WriteAllText(script, "5 down Right\n8 down Space\n12 up Space\n14 pad down A\n16 pad up A\n20 pointer 400 240 down\n22 pointer 410 240 move\n24 pointer 410 240 up\n30 focus lost\n31 focus gained\n40 up Right\n");
        // Both runs share the script and seed but get their own data folder, so nothing saved by
        // the first can alter the second. The last event is on frame 40, well inside the 60
        // frames, so the whole script gets played.
        string Report(string name)
        {
            string report = Path.Combine(dir, name + ".json");
            var (code, _, err) = Run("--headless", "--frames", "60", "--seed", "7", "--data-dir", Path.Combine(dir, name),
                "--input", script, "--report", report, "--record", Path.Combine(dir, name + ".rec"), "--mute");
            // The captured error output serves as the assertion message, so a failing run explains
            // itself.
            Assert.True(code == 0, err);
            return File.ReadAllText(report);
        }
        string a = Report("a"), b = Report("b");
        // The reports are compared as text, so a change in key order or number format would also
        // count as a difference.
        Assert.Equal(a, b);
        using var doc = System.Text.Json.JsonDocument.Parse(a);
        var root = doc.RootElement;
        Assert.Equal(60, root.GetProperty("frames").GetInt32());
        // Sixty frames may add up to one second at most; the small excess leaves room for
        // rounding.
        Assert.InRange(root.GetProperty("time").GetDouble(), 0.0, 1.0001);
        Assert.False(string.IsNullOrEmpty(root.GetProperty("scene").GetString()));
        foreach (var p in new[] { "gameManager", "screens", "focused", "prefs", "errors", "log" }) Assert.True(root.TryGetProperty(p, out _), p);
        // The two runs use different folders, so a path in the report would make equal runs look
        // different. Frame times are likewise absent unless asked for, since they vary from run to
        // run.
        Assert.DoesNotContain(dir, a);
        Assert.False(root.TryGetProperty("frameTimes", out _));

        // The recording is compared as parsed events, not as text, so comments or spacing in the
        // script don't matter.
        var recorded = InputScript.Parse(File.ReadAllText(Path.Combine(dir, "a.rec")), "rec");
        Assert.Equal(InputScript.Parse(File.ReadAllText(script), "script"), recorded);
    }

    [Fact]
    public void Frame_times_list_the_slowest_frames_with_their_split_and_leave_the_game_as_it_was()
    {
        // The extra arguments are appended to an otherwise equal command line, so --frame-times is
        // the one option that differs between the two runs.
        string Report(string name, params string[] extra)
        {
            string report = Path.Combine(dir, name + ".json");
            var (code, _, err) = Run(["--headless", "--level", "1", "--frames", "90", "--seed", "7", "--data-dir", Path.Combine(dir, name), "--report", report, "--mute", .. extra]);
            Assert.True(code == 0, err);
            return File.ReadAllText(report);
        }
        using var plain = System.Text.Json.JsonDocument.Parse(Report("plain"));
        using var timed = System.Text.Json.JsonDocument.Parse(Report("timed", "--frame-times"));
        // Measuring must not disturb the game, so these parts of the report have to match
        // character for character.
        foreach (var p in new[] { "scene", "frames", "gameManager", "player", "prefs" })
            Assert.Equal(plain.RootElement.GetProperty(p).GetRawText(), timed.RootElement.GetProperty(p).GetRawText());

        var times = timed.RootElement.GetProperty("frameTimes");
        var slowest = times.GetProperty("slowest").EnumerateArray().ToList();
        // The list is expected to be full, so the run needs at least SlowestKept measured frames.
        Assert.Equal(Engine.Timing.FrameStats.SlowestKept, slowest.Count);
        // Starting from the largest double lets the first entry pass the descending order check.
        double previous = double.MaxValue;
        foreach (var f in slowest)
        {
            double ms = f.GetProperty("ms").GetDouble();
            Assert.True(ms <= previous, "slowest first");
            previous = ms;
            Assert.InRange(f.GetProperty("frame").GetInt32(), 1, 90);
            // The parts are measured inside the whole, each rounded to 0.01 ms.
            Assert.True(f.GetProperty("simMs").GetDouble() + f.GetProperty("drawMs").GetDouble() + f.GetProperty("endMs").GetDouble() <= ms + 0.03);
        }
        // They name the call that took longest in them (which call that is depends on the machine's timing, not on the game).
        Assert.Contains(slowest, f => !string.IsNullOrWhiteSpace(f.GetProperty("slowestCall").GetString()));
        // Whether any frame counts as slow depends on the machine, so the test asks just that the
        // count and the list agree on there being some.
        Assert.Equal(times.GetProperty("slowFrameCount").GetInt32() > 0, times.GetProperty("slowFrames").GetArrayLength() > 0);
    }

    [Fact]
    public void A_gamepad_alone_answers_the_start_dialogs_and_walks_the_menu_into_level_1()
    {
        string script = Path.Combine(dir, "pad.txt");
        // A on the consent form, A on the cookies notice's OK, A on PLAY, B closes the level select's interstitial,
        // then to the second level button and back, and A on level 1.
        var presses = new[] { (10, "A"), (200, "A"), (220, "A"), (240, "B"), (250, "DPadRight"), (260, "DPadLeft"), (270, "A") };
        // Buttons are held for two frames: (10, "A") becomes "10 pad down A" and "12 pad up A".
        File.WriteAllText(script, string.Concat(presses.Select(p => $"{p.Item1} pad down {p.Item2}\n{p.Item1 + 2} pad up {p.Item2}\n")));
        string report = Path.Combine(dir, "pad.json");
        // The data folder is new, so the start dialogs appear. The last release is on frame 272,
        // which leaves 48 frames for the level to come up.
        var (code, _, err) = Run("--headless", "--frames", "320", "--data-dir", Path.Combine(dir, "pad"), "--input", script, "--report", report, "--mute");
        Assert.True(code == 0, err);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("GameScene", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("gameManager").GetProperty("CurrentLevel").GetInt32());
    }

    /// <summary>
    /// Walks the menu with keys alone and reads the focused button's name from the report. The
    /// steps rely on the layout of the menu, so moving its buttons can change the expected name.
    /// </summary>
    [Fact]
    public void The_report_names_the_button_the_arrows_left_the_focus_on()
    {
        string script = Path.Combine(dir, "arrows.txt");
        // Enter on the consent form and on the cookies notice's OK, then from PLAY down to the row of small buttons and left.
        File.WriteAllText(script, "10 down Enter\n12 up Enter\n200 down Enter\n202 up Enter\n220 down Down\n222 up Down\n230 down Left\n232 up Left\n");
        string report = Path.Combine(dir, "arrows.json");
        // As with the gamepad, a new data folder brings up the start dialogs that the first two
        // Enter presses answer.
        var (code, _, err) = Run("--headless", "--frames", "240", "--data-dir", Path.Combine(dir, "arrows"), "--input", script, "--report", report, "--mute");
        Assert.True(code == 0, err);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("MenuScene", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal("SettingsButton", doc.RootElement.GetProperty("focused").GetString());
    }

    /// <summary>
    /// Asking for a screenshot in a headless run is no error: the exit code stays 0, the note goes
    /// to standard output and no file is created.
    /// </summary>
    [Fact]
    public void A_headless_screenshot_is_skipped_with_a_note()
    {
        var (code, stdout, _) = Run("--headless", "--frames", "2", "--data-dir", dir, "--screenshot", Path.Combine(dir, "shot.png"));
        Assert.Equal(0, code);
        Assert.Contains("headless runs draw nothing", stdout);
        Assert.False(File.Exists(Path.Combine(dir, "shot.png")));
    }

    /// <summary>
    /// The parent folder depends on the user and the platform, so the test checks the last path
    /// segment and that the path is absolute.
    /// </summary>
    [Fact]
    public void The_default_data_folder_is_the_users_data_folder()
    {
        Assert.Equal("Hopscape", Path.GetFileName(CommandLine.DefaultDataDir()));
        Assert.True(Path.IsPathRooted(CommandLine.DefaultDataDir()));
    }
}
