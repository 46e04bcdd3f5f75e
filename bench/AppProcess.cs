using System.Diagnostics;
using System.Text.Json;

namespace Hopscape.Bench;

/// <summary>
/// Runs the game's own executable (built beside the benchmarks) as a separate process, the way a player starts
/// it, under a virtual display when there is none, and reads what it reports.
/// </summary>
internal static class AppProcess
{
    public sealed record Run(double WallMs, double PeakRssMb, JsonElement Report);

    private static string AppDll => AppBuild() ?? Path.Combine(AppContext.BaseDirectory, "Hopscape.dll");

    // What "dotnet run --project src/App" starts is the app's own output folder, which a Release build precompiles;
    // the copy beside the benchmarks is plain IL, so it is only the fallback.
    private static string? AppBuild()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent?.Name ?? "Release";
        for (var d = here; d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Platformer.slnx")))
            {
                string dll = Path.Combine(d.FullName, "src", "App", "bin", configuration, framework, "Hopscape.dll");
                return File.Exists(dll) ? dll : null;
            }
        return null;
    }
    /// <summary>A published executable (or another build's Hopscape.dll) to measure instead of the build beside the
    /// benchmarks (HOPSCAPE_APP=path/to/Hopscape).</summary>
    private static string? Published => Environment.GetEnvironmentVariable("HOPSCAPE_APP") is { Length: > 0 } p ? Path.GetFullPath(p) : null;

    /// <summary>How the game is started: the published executable when one is named, else the app's build through dotnet.</summary>
    public static string[] Command() => Published switch
    {
        { } dll when dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) => ["dotnet", dll],
        { } exe => [exe],
        null => ["dotnet", AppDll],
    };

    /// <summary>Starts the game with <paramref name="args"/> (plus a fresh data folder and a report) and waits for it.</summary>
    public static Run Start(bool window, params string[] args)
    {
        // On a busy machine two virtual displays started at once can pick the same number, and the loser's game
        // finds no display: that run is started again rather than measured.
        for (int attempt = 1; ; attempt++)
            try { return StartOnce(window, args); }
            catch (DisplayFailedException ex) when (attempt < 3) { Console.Error.WriteLine($"{ex.Message}; starting again"); }
    }

    private sealed class DisplayFailedException(string message) : Exception(message);

    private static Run StartOnce(bool window, string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "hopscape-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string report = Path.Combine(dir, "report.json");
            var all = new List<string>(args) { "--data-dir", dir, "--report", report };
            if (!window) all.Insert(0, "--headless");
            var psi = new ProcessStartInfo();
            bool xvfb = window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var command = Command();
            if (xvfb)
            {
                psi.FileName = "xvfb-run";
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }.Concat(command)) psi.ArgumentList.Add(a);
            }
            else
            {
                psi.FileName = command[0];
                foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
            }
            foreach (var a in all) psi.ArgumentList.Add(a);
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
            bool noDisplay = false;
            p.OutputDataReceived += (_, e) => noDisplay |= e.Data?.Contains("Failed to open display", StringComparison.Ordinal) == true;
            p.ErrorDataReceived += (_, e) => noDisplay |= e.Data?.Contains("Failed to open display", StringComparison.Ordinal) == true;
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            double peak = 0;
            while (!p.WaitForExit(20)) peak = Math.Max(peak, PeakRss(xvfb ? GameChild(p.Id) : p.Id));
            p.WaitForExit();
            double wall = sw.Elapsed.TotalMilliseconds;
            if (p.ExitCode != 0 && noDisplay) throw new DisplayFailedException($"the virtual display did not open (exit code {p.ExitCode})");
            if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited with {p.ExitCode}");
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return new Run(wall, peak, doc.RootElement.Clone());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Peak resident memory of a process in MB (VmHWM), 0 once it is gone.</summary>
    public static double PeakRss(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    // Under xvfb-run the game is a grandchild; the one whose command line names the game is the one to watch.
    private static int GameChild(int root)
    {
        try
        {
            foreach (var d in Directory.GetDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(d), out int pid) || pid == root) continue;
                string cmd;
                try { cmd = File.ReadAllText(Path.Combine(d, "cmdline")); } catch (IOException) { continue; } catch (UnauthorizedAccessException) { continue; }
                if ((cmd.Contains("Hopscape.dll", StringComparison.Ordinal) || (Published != null && cmd.StartsWith(Published, StringComparison.Ordinal)))
                    && !cmd.StartsWith("xvfb-run", StringComparison.Ordinal) && !cmd.Contains("/bin/sh", StringComparison.Ordinal))
                    return pid;
            }
        }
        catch (IOException) { }
        return root;
    }

    public static double Number(this JsonElement e, string path)
    {
        foreach (var part in path.Split('.')) e = e.GetProperty(part);
        return e.GetDouble();
    }
}

/// <summary>Process start to the first drawn frame of the menu and of levels, in a real window.</summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";
    private const int Runs = 5;

    public void Run(Report report)
    {
        foreach (var (name, args) in new[] { ("menu", Array.Empty<string>()), ("level1", new[] { "--level", "1" }), ("level127", new[] { "--level", "127" }) })
        {
            var runs = Enumerable.Range(0, Runs).Select(_ => AppProcess.Start(true, [.. args, "--frames", "1"])).ToList();
            report.Figure($"{name}.first_frame_ms", Program.Median(runs.Select(r => r.Report.Number("window.firstFrameMs")).ToList()), "ms");
            report.Figure($"{name}.window_open_ms", Program.Median(runs.Select(r => r.Report.Number("window.windowOpenMs")).ToList()), "ms");
        }
    }
}

/// <summary>Resident memory of the whole process in a level: a window run after ten seconds, and a headless run.</summary>
public sealed class MemoryBench : IBenchmark
{
    public string Name => "memory";

    public void Run(Report report)
    {
        var window = AppProcess.Start(true, "--level", "1", "--frames", "600");
        report.Figure("window_level_after_10s_mb", window.Report.Number("window.residentMb"), "MB");
        if (window.Report.GetProperty("window").TryGetProperty("proportionalMb", out var pss))
            report.Figure("window_level_after_10s_pss_mb", pss.GetDouble(), "MB");
        report.Figure("window_level_peak_mb", window.PeakRssMb, "MB");
        var headless = AppProcess.Start(false, "--level", "127", "--frames", "6000");
        report.Figure("headless_level_peak_mb", headless.PeakRssMb, "MB");
    }
}

/// <summary>The headless simulation as the autoplayer sees it: the whole process, level 127, 6000 frames less a 1-frame run.</summary>
public sealed class HeadlessProcessBench : IBenchmark
{
    public string Name => "headless-process";

    public void Run(Report report)
    {
        var rates = new List<double>();
        var once = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            var one = AppProcess.Start(false, "--level", "127", "--frames", "1");
            var many = AppProcess.Start(false, "--level", "127", "--frames", "6000");
            once.Add(one.WallMs);
            rates.Add(5999 / ((many.WallMs - one.WallMs) / 1000.0));
        }
        report.Figure("level127_frames_per_s", Program.Median(rates), "frames/s");
        report.Figure("one_frame_run_ms", Program.Median(once), "ms");
    }
}
