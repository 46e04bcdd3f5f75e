/*
 * Runs the two games in turn under xvfb-run and prints the median of each figure. Run checks what
 * it needs, compiles the frame counter, then calls Ours and Peer once per round at each window
 * size. Both start their game through StartUnderDisplay, which finds the game's own process below
 * the wrapper, and then time themselves by that process's start time using WaitUntil. CPU, parent
 * and memory figures come from /proc while the game is still alive, so the readings must be taken
 * in time order. The peer's frames come from a text file written by the preloaded C library, ours
 * from the JSON report read after exit.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Hopscape.Bench;

/// <summary>
/// Our game beside the peer platformer named in the performance issue (Debian's <c>supertux</c> package), on the
/// same virtual display, runs interleaved: process CPU per drawn frame in a level, process start to the first drawn
/// frame, and resident and proportional memory after ten seconds, at 1280x720 and 1920x1080. The peer is only run
/// and timed. Its frames are counted by a small preloaded library, built here with the C compiler, that counts its
/// buffer swaps; ours come from our own report. Skipped, with the reason, when the peer or the compiler is missing.
/// PEER_ROUNDS sets the rounds (default 3), PEER_LEVEL the peer's level file.
/// </summary>
public sealed class PeerBench : IBenchmark
{
    public string Name => "peer";

    /// <summary>
    /// Used when PEER_LEVEL is unset or empty. Run skips the benchmark if the chosen file does not
    /// exist.
    /// </summary>
    private const string PeerLevel = "/usr/share/games/supertux2/levels/world1/welcome_antarctica.stl";
    // CPU is counted from FromSeconds to ToSeconds after the game process starts: the level is loaded and running.
    private const double FromSeconds = 5, ToSeconds = 15, MemoryAtSeconds = 10;

    /// <summary>
    /// One run of one game. FirstFrameMs is NaN for a peer run whose counter file could not be
    /// read, because Frames returns NaN for the time.
    /// </summary>
    private sealed record Sample(double CpuMsPerFrame, double FirstFrameMs, double RssMb, double PssMb, double Fps);

    public void Run(Report report)
    {
        string? peer = new[] { "/usr/games/supertux2", "/usr/bin/supertux2" }.FirstOrDefault(File.Exists);
        if (peer == null) { Console.WriteLine("peer: skipped: the peer game is not installed (apt-get install supertux)"); return; }
        string level = Environment.GetEnvironmentVariable("PEER_LEVEL") is { Length: > 0 } l ? l : PeerLevel;
        if (!File.Exists(level)) { Console.WriteLine($"peer: skipped: no level file {level} (set PEER_LEVEL)"); return; }
        if (!OperatingSystem.IsLinux()) { Console.WriteLine("peer: skipped: measured on Linux only"); return; }
        // Holds the counter library and a fresh data folder for each run, so no run starts with
        // settings or saves left by the one before. The finally block removes it on the skip path
        // too.
        string work = Directory.CreateTempSubdirectory("hopscape-peer-").FullName;
        try
        {
            string? counter = BuildCounter(work);
            if (counter == null) { Console.WriteLine("peer: skipped: no C compiler (gcc) to build the frame counter"); return; }
            // A value that is missing, not a number, zero or negative falls back to 3, so the
            // sample lists below are not empty.
            int rounds = int.TryParse(Environment.GetEnvironmentVariable("PEER_ROUNDS"), out int r) && r > 0 ? r : 3;
            Console.WriteLine(FormattableString.Invariant($"peer: load average before: {File.ReadAllText("/proc/loadavg").Trim()}"));
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                var ours = new List<Sample>();
                var theirs = new List<Sample>();
                for (int i = 0; i < rounds; i++)
                {
                    // Alternating the games within a round spreads slow changes in machine load
                    // over both, where running one whole set first would charge the change to one
                    // side.
                    ours.Add(Ours(work, w, h));
                    theirs.Add(Peer(work, peer, level, counter, w, h));
                }
                var sub = report.Sub($"{w}x{h}");
                Figures(sub, "hopscape", ours);
                Figures(sub, "peer", theirs);
                // Median of ours over median of the peer's. With 2 ms against 4 ms the ratio is
                // 0.5, so below 1 means our game spends less CPU on a frame.
                sub.Figure("cpu_per_frame_ratio", Program.Median(ours.Select(s => s.CpuMsPerFrame).ToList()) / Program.Median(theirs.Select(s => s.CpuMsPerFrame).ToList()), "x");
            }
            Console.WriteLine(FormattableString.Invariant($"peer: load average after: {File.ReadAllText("/proc/loadavg").Trim()}"));
        }
        finally
        {
            // A folder that is still busy is left behind rather than hiding the results or an
            // earlier exception.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static void Figures(Report r, string who, List<Sample> s)
    {
        r.Figure($"{who}.cpu_ms_per_frame", Program.Median(s.Select(x => x.CpuMsPerFrame).ToList()), "ms");
        r.Figure($"{who}.fps", Program.Median(s.Select(x => x.Fps).ToList()), "frames/s");
        r.Figure($"{who}.first_frame_ms", Program.Median(s.Select(x => x.FirstFrameMs).ToList()), "ms");
        r.Figure($"{who}.rss_after_10s_mb", Program.Median(s.Select(x => x.RssMb).ToList()), "MB");
        r.Figure($"{who}.pss_after_10s_mb", Program.Median(s.Select(x => x.PssMb).ToList()), "MB");
    }

    private static Sample Ours(string work, int w, int h)
    {
        string data = Directory.CreateDirectory(Path.Combine(work, "data-" + Guid.NewGuid().ToString("N"))).FullName;
        string reportFile = Path.Combine(data, "report.json");
        // Long enough to pass the sampling window at 60 frames a second; the report's fps gives the frames in it.
        var game = AppProcess.Command();
        // The limit is 15 * 60 + 120 = 1020 frames, which is 17 seconds at 60 frames a second, 2
        // more than the last reading needs. The wrapper's command line repeats the game's
        // arguments, so the match has to exclude xvfb-run or it could pick the wrong process.
        var (p, pid) = StartUnderDisplay(w, h, [.. game, "--level", "1", "--mute", "--window", $"{w}x{h}", "--frames", ((int)(ToSeconds * 60 + 120)).ToString(CultureInfo.InvariantCulture),
            "--data-dir", data, "--report", reportFile], null, cmd => cmd.Contains("Hopscape", StringComparison.Ordinal) && !cmd.Contains("xvfb-run", StringComparison.Ordinal));
        var (cpu, rss, pss) = Watch(pid);
        // The report is read once the wrapper has ended, and with it the game, so the file is
        // complete. This run ends by its frame limit, where the peer has to be killed.
        p.WaitForExit();
        using var doc = JsonDocument.Parse(File.ReadAllText(reportFile));
        var window = doc.RootElement.GetProperty("window");
        double fps = window.GetProperty("fps").GetDouble();
        // Frames in the window are estimated as fps times 10 seconds. With 1200 ms of CPU at 60
        // fps that is 1200 / 600 = 2 ms per frame.
        return new Sample(cpu / ((ToSeconds - FromSeconds) * fps), window.GetProperty("firstFrameMs").GetDouble(), rss, pss, fps);
    }

    private static Sample Peer(string work, string peer, string level, string counter, int w, int h)
    {
        string user = Directory.CreateDirectory(Path.Combine(work, "peer-" + Guid.NewGuid().ToString("N"))).FullName;
        string frames = Path.Combine(user, "frames.txt");
        var env = new Dictionary<string, string> { ["LD_PRELOAD"] = counter, ["FRAME_COUNT_FILE"] = frames };
        // The variables are set on xvfb-run and inherited by the game. The library creates its
        // file on the first present call, so processes that draw nothing leave it alone. Matching
        // on the start of the command line tells the game from the wrapper, which has the same
        // path further along.
        var (p, pid) = StartUnderDisplay(w, h, [peer, "--userdir", user, "--geometry", $"{w}x{h}", "--window", "--disable-sound", "--disable-music", level],
            env, cmd => cmd.StartsWith(peer, StringComparison.Ordinal));
        // Must be read before Stop, since the process can't be looked up once it is gone.
        double start = StartedAtMs(pid);
        WaitUntil(pid, FromSeconds);
        // The frame count and CPU time are read back to back here and again at the end, so both
        // differences cover nearly the same interval.
        long f0 = Frames(frames).Count;
        double c0 = CpuMs(pid);
        var (rss, pss) = WaitAndMeasureMemory(pid);
        WaitUntil(pid, ToSeconds);
        var (f1, first) = Frames(frames);
        double c1 = CpuMs(pid);
        Stop(p);
        double fps = (f1 - f0) / (ToSeconds - FromSeconds);
        // Max(1, ...) keeps the division finite when no frame was drawn in the window. The first
        // frame time minus the start works because both are wall-clock milliseconds since the Unix
        // epoch.
        return new Sample((c1 - c0) / Math.Max(1, f1 - f0), first - start, rss, pss, fps);
    }

    /// <summary>CPU ms of the game between the two marks, and its memory at ten seconds.</summary>
    private static (double CpuMs, double RssMb, double PssMb) Watch(int pid)
    {
        WaitUntil(pid, FromSeconds);
        double c0 = CpuMs(pid);
        // Falls inside the CPU window, at 10 of the 5 to 15 seconds, so one run gives both
        // figures.
        var (rss, pss) = WaitAndMeasureMemory(pid);
        WaitUntil(pid, ToSeconds);
        return (CpuMs(pid) - c0, rss, pss);
    }

    /// <summary>
    /// Sleeps until the memory mark, then reads the kernel's summed mapping figures. Rss counts
    /// shared pages in full, while Pss divides each among the processes that map it. A figure whose
    /// line is absent stays 0.
    /// </summary>
    private static (double Rss, double Pss) WaitAndMeasureMemory(int pid)
    {
        WaitUntil(pid, MemoryAtSeconds);
        double rss = 0, pss = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps_rollup"))
        {
            if (line.StartsWith("Rss:", StringComparison.Ordinal)) rss = Kb(line) / 1024;
            if (line.StartsWith("Pss:", StringComparison.Ordinal)) pss = Kb(line) / 1024;
        }
        return (rss, pss);
    }

    /// <summary>
    /// Takes the second word, so "Pss:   51200 kB" gives 51200, which the caller turns into 50 MB.
    /// </summary>
    private static double Kb(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the xvfb-run process, which the caller waits for or stops, and the pid of the game
    /// below it, which is the one to measure. Throws after 20 seconds without a match, having
    /// stopped the wrapper first.
    /// </summary>
    private static (Process, int) StartUnderDisplay(int w, int h, string[] command, Dictionary<string, string>? env, Func<string, bool> isGame)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        // -a lets xvfb-run pick a free display number, and -s hands the screen size to the X
        // server. ArgumentList keeps "-screen 0 1280x720x24" together as one argument.
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {w}x{h}x24" }.Concat(command)) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start");
        // The output is thrown away but must be read, because a full pipe would block the game in
        // the middle of a measurement.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var until = Stopwatch.StartNew();
        while (until.Elapsed.TotalSeconds < 20)
        {
            foreach (var d in Directory.GetDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(d), out int pid) || pid == p.Id) continue;
                string cmd;
                // Arguments in cmdline are separated by NUL characters, turned into spaces for the
                // match. A process may end between the listing and the read, or be unreadable, and
                // is then passed over.
                try { cmd = File.ReadAllText(Path.Combine(d, "cmdline")).Replace('\0', ' '); } catch (IOException) { continue; } catch (UnauthorizedAccessException) { continue; }
                // The descent check keeps out a copy of the same game that someone else started.
                if (isGame(cmd) && IsDescendant(pid, p.Id)) return (p, pid);
            }
            Thread.Sleep(10);
        }
        Stop(p);
        throw new InvalidOperationException("the game process did not appear under xvfb-run");
    }

    /// <summary>
    /// Climbs from pid through parent pids, at most 8 steps, stopping at pid 1. The final
    /// comparison covers the parent reached on the last step.
    /// </summary>
    private static bool IsDescendant(int pid, int root)
    {
        for (int i = 0; i < 8 && pid > 1; i++)
        {
            if (pid == root) return true;
            try { pid = int.Parse(StatFields(pid)[1], CultureInfo.InvariantCulture); } catch (IOException) { return false; }
        }
        return pid == root;
    }

    // Fields of /proc/PID/stat after the command name (which may hold spaces): [0] state, [1] parent, ...
    private static string[] StatFields(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // Cuts after the last ")" and the space behind it, so "123 (my game) S 45 ..." gives "S",
        // "45" and so on, even if the name holds brackets.
        return stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    }

    private static double CpuMs(int pid)
    {
        // Index 0 is the third field of the line, so 11 and 12 are the fourteenth and fifteenth.
        // With 150 and 50 ticks the result is 200 * 10 = 2000 ms.
        var f = StatFields(pid);
        // utime and stime, in clock ticks of 1/100 s.
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) * 10.0;
    }

    private static double StartedAtMs(int pid)
    {
        using var p = Process.GetProcessById(pid);
        return (p.StartTime.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds;
    }

    /// <summary>
    /// Waits for an age of the process, not for a length of time, so delays in finding the process
    /// don't shift the marks. Returns at once if the age is already passed, and throws if the
    /// process has ended.
    /// </summary>
    private static void WaitUntil(int pid, double seconds)
    {
        using var p = Process.GetProcessById(pid);
        var at = p.StartTime.AddSeconds(seconds);
        var left = at - DateTime.Now;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    /// <summary>
    /// Parses the counter's "frames first_ms" line. A missing, empty or half-written file counts as
    /// 0 frames and NaN.
    /// </summary>
    private static (long Count, double FirstMs) Frames(string file)
    {
        try
        {
            var parts = File.ReadAllText(file).Trim().Split(' ');
            return (long.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        catch (Exception ex) when (ex is IOException or FormatException or IndexOutOfRangeException) { return (0, double.NaN); }
    }

    /// <summary>
    /// Kills the wrapper with its children, so neither the game nor the X server outlives the run.
    /// If the wrapper has already exited, just the wait and the dispose remain.
    /// </summary>
    private static void Stop(Process p)
    {
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        p.Dispose();
    }

    /// <summary>
    /// Returns the library's path, or null when gcc can't be started, exits with an error or leaves
    /// no output. Run reports null as a skip.
    /// </summary>
    private static string? BuildCounter(string work)
    {
        string src = Path.Combine(work, "count.c"), lib = Path.Combine(work, "count.so");
        File.WriteAllText(src, CounterSource);
        try
        {
            using var cc = Process.Start(new ProcessStartInfo("gcc", ["-shared", "-fPIC", "-O2", "-o", lib, src, "-ldl"]) { RedirectStandardError = true });
            if (cc == null) return null;
            // Emptied before waiting, since gcc would block on a full error pipe and never exit.
            cc.StandardError.ReadToEnd();
            cc.WaitForExit();
            return cc.ExitCode == 0 && File.Exists(lib) ? lib : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    // Counts the peer's presented frames (both of its renderers' present calls) and keeps the wall time of the first,
    // rewriting "frames first_ms" at the start of the file each frame.
    private const string CounterSource = """
        #define _GNU_SOURCE
        #include <dlfcn.h>
        #include <fcntl.h>
        #include <stdio.h>
        #include <stdlib.h>
        #include <time.h>
        #include <unistd.h>
        static long frames; static double first; static int fd = -1;
        static double now(void) { struct timespec t; clock_gettime(CLOCK_REALTIME, &t); return t.tv_sec * 1e3 + t.tv_nsec / 1e6; }
        static void count(void) {
            if (frames++ == 0) first = now();
            if (fd == -1) { const char *f = getenv("FRAME_COUNT_FILE"); if (!f) return; fd = open(f, O_WRONLY | O_CREAT | O_TRUNC, 0644); }
            char line[64]; int n = snprintf(line, sizeof line, "%ld %.1f\n", frames, first);
            if (fd >= 0 && pwrite(fd, line, n, 0) < 0) { close(fd); fd = -2; }
        }
        void SDL_GL_SwapWindow(void *w) { static void (*real)(void *); if (!real) real = dlsym(RTLD_NEXT, "SDL_GL_SwapWindow"); count(); real(w); }
        void SDL_RenderPresent(void *r) { static void (*real)(void *); if (!real) real = dlsym(RTLD_NEXT, "SDL_RenderPresent"); count(); real(r); }
        """;
}
