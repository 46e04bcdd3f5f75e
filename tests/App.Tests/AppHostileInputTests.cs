/*
 * Runs the app inside the test process with command-line files it cannot use, then checks the exit
 * code and the error text. The tests go through Run, which hands AppHost.Run two string writers
 * and returns the code with what was written to stderr. xUnit builds a new instance for each case,
 * so the folder made by the constructor and deleted by Dispose is not shared between cases.
 */
using Hopscape.App;
using Hopscape.Engine.Tests;

namespace Hopscape.App.Tests;

/// <summary>Command-line files that are not what they claim: devices, pipes, huge or full.</summary>
public sealed class AppHostileInputTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hopscape-apphostile-" + Guid.NewGuid().ToString("N"));

    public AppHostileInputTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private (int code, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Bounded.Run(() => AppHost.Run(args, o, e), string.Join(' ', args));
        return (code, e.ToString());
    }

    [Theory]
    [InlineData("/dev/zero", "it is a device, not a regular file")]
    [InlineData("/dev/urandom", "it is a device, not a regular file")]
    [InlineData("{dir}/pipe", "it is a pipe (FIFO), not a regular file")]
    [InlineData("{dir}/huge.txt", "it is larger than 16 MB")]
    [InlineData("{dir}", "it is a folder, not a file")]
    public void An_input_script_that_is_no_small_regular_file_is_refused_with_2(string path, string problem)
    {
        // On other systems the case passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // Attribute arguments must be constants, so the folder is filled in here. The bare {dir}
        // case names the folder itself and needs neither of the two set-ups below.
        path = path.Replace("{dir}", dir);
        if (path.EndsWith("pipe", StringComparison.Ordinal)) Bounded.Mkfifo(path);
        // One byte past the limit is the smallest size that must be refused; SetLength reaches it
        // without writing 16 MB from here.
        if (path.EndsWith("huge.txt", StringComparison.Ordinal))
            using (var f = File.Create(path)) f.SetLength(InputScript.MaxBytes + 1);
        var (code, err) = Run("--headless", "--frames", "2", "--data-dir", dir, "--input", path);
        Assert.Equal(2, code);
        Assert.Contains($"--input {path}: {problem}", err);
    }

    [Fact]
    public void A_malformed_line_is_quoted_short()
    {
        string script = Path.Combine(dir, "long.txt");
        File.WriteAllText(script, "10 down " + new string('K', 100_000) + "\n");
        var (code, err) = Run("--headless", "--frames", "2", "--data-dir", dir, "--input", script);
        Assert.Equal(2, code);
        // The 100,000-character key must be cut after MaxQuoted characters and marked with dots,
        // which also keeps the whole of stderr under the bound below.
        Assert.Contains("long.txt:1: unknown key \"" + new string('K', InputScript.MaxQuoted) + "...\"", err);
        Assert.True(err.Length < 600, $"the message is {err.Length} characters long");
    }

    [Theory]
    [InlineData("--record", "cannot write the recording /dev/full:")]
    [InlineData("--report", "cannot write the report /dev/full:")]
    public void An_output_that_cannot_be_written_is_reported_and_the_run_fails(string option, string message)
    {
        // Linux lets /dev/full be opened but fails writes to it as if the disk were full. Where it
        // does not exist the case passes unchecked.
        if (!File.Exists("/dev/full")) return;
        var (code, err) = Run("--headless", "--frames", "3", "--data-dir", dir, option, "/dev/full");
        Assert.Equal(AppHost.ExitFailure, code);
        Assert.Contains(message, err);
    }

    [Fact]
    public void A_headless_run_whose_level_cannot_be_loaded_fails_with_4_and_counts_the_error()
    {
        string report = Path.Combine(dir, "report.json");
        // The no-maps folder is never created, so level 1 has no map. The report must be written
        // although the run fails, since it is read back below.
        var (code, err) = Run("--headless", "--frames", "5", "--data-dir", dir, "--level", "1", "--maps", Path.Combine(dir, "no-maps"), "--report", report);
        Assert.Equal(AppHost.ExitLevelRefused, code);
        Assert.Contains("hopscape: the level could not be loaded: level 1 has no map: the maps folder", err);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(json.RootElement.GetProperty("errors").GetInt32() >= 1);
        Assert.Contains("ErrorGUI", json.RootElement.GetProperty("screens").EnumerateArray().Select(e => e.GetString()));
    }
}
