namespace Hopscape.Engine.Platform;

/// <summary>
/// The debug log: ordinary and error lines, kept in memory (the last few hundred), echoed to the
/// console when asked and appended to a log file when one is set.
/// </summary>
public sealed class Log : IDisposable
{
    public const int Kept = 500;
    public const long MaxFileBytes = 4 * 1024 * 1024;
    private readonly Queue<string> recent = new();
    private StreamWriter? file;
    private readonly bool echo;

    public Log(string? path = null, bool echoToConsole = false)
    {
        echo = echoToConsole;
        if (path != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // One previous run's worth is kept beside the current file, so the log never grows without end.
                var info = new FileInfo(path);
                // A link planted in the data folder would have every line appended to whatever it points at.
                if (info.LinkTarget != null) throw new IOException($"it is a link (to {info.LinkTarget}); the log is kept in memory only");
                if (info.Exists && Storage.SafeFile.NotRegularReason(path) is { } notRegular)
                    throw new IOException(notRegular + "; the log is kept in memory only");
                if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".old", overwrite: true);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex)
            {
                Write("error", $"cannot open the log file {path}: {ex.Message}");
            }
        }
    }

    public int ErrorCount { get; private set; }
    public int LineCount { get; private set; }
    public IReadOnlyCollection<string> Recent => recent;
    /// <summary>Every line as it is written (tests listen here).</summary>
    public event Action<string, bool>? LineWritten;

    public void Info(string message) => Write("info", message);

    public void Error(string message)
    {
        ErrorCount++;
        Write("error", message);
    }

    public IEnumerable<string> Last(int n) => recent.Skip(Math.Max(0, recent.Count - n));

    public bool Contains(string fragment) => recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    private void Write(string level, string message)
    {
        string line = level == "error" ? "ERROR " + message : message;
        LineCount++;
        recent.Enqueue(line);
        while (recent.Count > Kept) recent.Dequeue();
        if (echo)
        {
            if (level == "error") Console.Error.WriteLine(line);
            else Console.WriteLine(line);
        }
        try { file?.WriteLine($"{DateTime.UtcNow:O} {line}"); }
        catch (IOException) { file = null; }
        LineWritten?.Invoke(line, level == "error");
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
