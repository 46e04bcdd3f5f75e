using System.Globalization;
using System.Text;

namespace Hopscape.Engine.Storage;

/// <summary>
/// The persistent settings store: integers and strings by key; an absent key reads as 0 or "".
/// </summary>
/// <remarks>
/// One text file: a header line, one line per key (<c>i key value</c> or <c>s key value</c>, tab separated,
/// with backslash escapes) and an end line carrying the key count, so a cut-off file is told apart from a
/// complete one. Every change (or every group of them made under a <see cref="Hold"/>) is written at once to a
/// temporary file, flushed to disk and renamed over the
/// old file, which becomes the last good copy (<c>.bak</c>). A damaged file is set aside (<c>.damaged</c>)
/// and the store falls back to the last good copy, or starts empty; either way one log line says so.
/// A store opened read-only (another copy of the game holds the data folder) reads the file but never
/// writes or moves anything: its changes live in memory for the run.
/// </remarks>
public sealed class SettingsStore
{
    private const string Header = "hopscape-settings 1";
    private const string EndMark = "end";

    private readonly struct Entry
    {
        public readonly bool IsInt;
        public readonly int Int;
        public readonly string Text;

        public Entry(int value) { IsInt = true; Int = value; Text = ""; }
        public Entry(string value) { IsInt = false; Int = 0; Text = value; }
    }

    private readonly SortedDictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly Platform.Log log;
    // False while the file on disk is known to be damaged: it must not become the last good copy.
    private bool fileIsGood;

    /// <param name="readOnlyReason">When set, nothing is ever written, and the log says why.</param>
    public SettingsStore(string? filePath, Platform.Log log, string? readOnlyReason = null)
    {
        FilePath = filePath;
        this.log = log;
        ReadOnlyReason = readOnlyReason;
        if (readOnlyReason != null) log.Error(ReadOnlyNotice + $" (data folder {Path.GetDirectoryName(filePath)})");
        if (filePath != null) Load();
    }

    /// <summary>Why this store does not write its file, or null when it does.</summary>
    public string? ReadOnlyReason { get; }
    /// <summary>What a player is told when the store does not write: "progress is not saved: ..." and the reason.</summary>
    public string? ReadOnlyNotice => ReadOnlyReason == null ? null : "progress is not saved: " + ReadOnlyReason;

    /// <summary>The settings file, or null when the store lives in memory only.</summary>
    public string? FilePath { get; }
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";
    /// <summary>Number of writes that failed (the values stay in memory and the game goes on).</summary>
    public int WriteFailures => Volatile.Read(ref writeFailures);
    private int writeFailures;

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var e) && e.IsInt ? e.Int : fallback;
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var e) && !e.IsInt ? e.Text : fallback;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var e) && e.IsInt && e.Int == value) return;
        values[key] = new Entry(value);
        Save();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (values.TryGetValue(key, out var e) && !e.IsInt && e.Text == value) return;
        values[key] = new Entry(value);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    /// <summary>Every key in ordinal order, with its value (int or string).</summary>
    public IEnumerable<KeyValuePair<string, object>> All
    {
        get
        {
            foreach (var kv in values)
                yield return new KeyValuePair<string, object>(kv.Key, kv.Value.IsInt ? kv.Value.Int : kv.Value.Text);
        }
    }

    public int Count => values.Count;

    private SortedDictionary<string, Entry>? beforeScratch;

    /// <summary>
    /// Until <see cref="EndScratch"/>, changes live in memory only and are then taken back, so a run nobody
    /// plays (a demo) reads the progress but leaves no trace of its own in it or in the file.
    /// </summary>
    public void BeginScratch() => beforeScratch ??= new SortedDictionary<string, Entry>(values, StringComparer.Ordinal);

    public bool InScratch => beforeScratch != null;

    public void EndScratch()
    {
        if (beforeScratch == null) return;
        values.Clear();
        foreach (var kv in beforeScratch) values[kv.Key] = kv.Value;
        beforeScratch = null;
    }

    private void Load()
    {
        string path = FilePath!;
        string bak = BackupPath!;
        var duplicates = new List<string>();
        string? problem = TryRead(path, values, out bool exists, duplicates);
        if (problem == null)
        {
            fileIsGood = true;
            if (duplicates.Count > 0)
                log.Error($"settings file {path} names {duplicates.Count} key(s) more than once ({string.Join(", ", duplicates.Take(5))}); the last value of each is used");
            return;
        }
        values.Clear();
        string? bakProblem = File.Exists(bak) ? TryRead(bak, values, out _, duplicates) : "missing";
        if (bakProblem != null) values.Clear();

        if (!exists)
        {
            if (bakProblem == null)
            {
                log.Error($"settings file {path} is missing; restored {values.Count} keys from the last good copy {bak}");
                Save();
            }
            else if (FolderProblem(path) is { } folderProblem) log.Error($"the data folder of {path} {folderProblem}; starting with empty settings");
            else log.Info($"no settings file at {path} yet; starting with empty settings");
            return;
        }

        // An earlier damaged copy (or a folder of that name) is never overwritten: each gets a name of its own.
        string setAside = FreeName(path + ".damaged");
        if (ReadOnlyReason != null) setAside = path;
        else
        {
            try { File.Move(path, setAside); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { setAside = path; }
        }
        if (bakProblem == null)
        {
            log.Error($"settings file {path} is damaged ({problem}); kept it as {setAside} and restored {values.Count} keys from the last good copy {bak}");
            Save();
        }
        else
            log.Error($"settings file {path} is damaged ({problem}) and there is no good copy ({bak}: {bakProblem}); kept it as {setAside} and started with empty settings");
    }

    /// <summary>Far beyond any real progress; a larger file is damaged, not read.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Why the folder of <paramref name="file"/> cannot hold settings, or null when it can (or does not exist yet).</summary>
    private static string? FolderProblem(string file)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        if (File.Exists(dir)) return "is a file, not a folder";
        if (!Directory.Exists(dir)) return null;
        try
        {
            using var e = Directory.EnumerateFileSystemEntries(dir).GetEnumerator();
            e.MoveNext();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return "cannot be read (" + ex.Message + ")"; }
    }

    /// <summary><paramref name="path"/> when nothing is there (not even a dangling link), else the first free "path.1", "path.2" ...</summary>
    private static string FreeName(string path)
    {
        string candidate = path;
        for (int n = 1; Taken(candidate); n++) candidate = path + "." + n.ToString(CultureInfo.InvariantCulture);
        return candidate;

        static bool Taken(string p) => File.Exists(p) || Directory.Exists(p) || new FileInfo(p).LinkTarget != null;
    }

    /// <summary>Reads a settings file into <paramref name="into"/>; returns null when it is whole, else what is wrong.</summary>
    private static string? TryRead(string path, SortedDictionary<string, Entry> into, out bool exists, List<string> duplicates)
    {
        exists = File.Exists(path);
        if (!exists) return "missing";
        string text;
        try { text = SafeFile.ReadText(path, MaxFileBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return "unreadable: " + ex.Message; }
        if (text.Length == 0) return "empty";
        // Edited on another system, the file may carry CR LF line ends; values keep a CR only as the escape \r.
        if (text.Contains('\r')) text = text.Replace("\r\n", "\n");
        var lines = text.Split('\n');
        if (lines[0] != Header) return "line 1 is not a settings header";
        int i = 1, read = 0;
        for (; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.StartsWith(EndMark + "\t", StringComparison.Ordinal) || line == EndMark)
            {
                if (!int.TryParse(line.AsSpan(EndMark.Length).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count != read)
                    return $"line {i + 1}: the end line does not match the {read} keys read";
                // Only the final newline may follow the end line.
                bool restEmpty = i == lines.Length - 1 || (i == lines.Length - 2 && lines[i + 1].Length == 0);
                return restEmpty ? null : $"line {i + 2}: text after the end line";
            }
            var parts = line.Split('\t');
            if (parts.Length != 3 || parts[0].Length != 1) return $"line {i + 1} is garbled";
            string? key = Unescape(parts[1]);
            if (key == null || key.Length == 0) return $"line {i + 1} has a bad key";
            if (into.ContainsKey(key)) duplicates.Add($"\"{key}\" on line {i + 1}");
            read++;
            if (parts[0] == "i")
            {
                if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return $"line {i + 1} has a bad number";
                into[key] = new Entry(v);
            }
            else if (parts[0] == "s")
            {
                string? v = Unescape(parts[2]);
                if (v == null) return $"line {i + 1} has a bad escape";
                into[key] = new Entry(v);
            }
            else return $"line {i + 1} has an unknown kind \"{parts[0]}\"";
        }
        return "the file is cut short (no end line)";
    }

    private string Serialize()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var kv in values)
        {
            sb.Append(kv.Value.IsInt ? 'i' : 's').Append('\t');
            Escape(sb, kv.Key);
            sb.Append('\t');
            if (kv.Value.IsInt) sb.Append(kv.Value.Int.ToString(CultureInfo.InvariantCulture));
            else Escape(sb, kv.Value.Text);
            sb.Append('\n');
        }
        sb.Append(EndMark).Append('\t').Append(values.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    private int holds;
    private bool held;

    /// <summary>Changes made until the returned scope is disposed are written together when it ends: each write waits
    /// for the disk, and a level's finish changes several values in one frame.</summary>
    public IDisposable Hold()
    {
        holds++;
        return new Holding(this);
    }

    private sealed class Holding(SettingsStore store) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--store.holds > 0 || !store.held) return;
            store.held = false;
            store.Save();
        }
    }

    /// <summary>
    /// When on, a change is still taken in at once (reads see it, and the bytes to write are made at once), but the
    /// file is written by a worker: each write waits for the disk, a millisecond or more that a frame cannot spare.
    /// Changes made while a write is under way are written together after it, the newest last. <see cref="Flush"/>
    /// waits for the writes; problems are logged from the frame loop (<see cref="ReportWrites"/>).
    /// </summary>
    public bool WriteBehind { get; set; }

    private readonly object writeGate = new();
    private byte[]? pendingWrite;
    private bool writerBusy;
    private Task? writer;
    private readonly List<string> writeProblems = new();
    private volatile bool problemsWaiting;

    private void Save()
    {
        if (holds > 0) { held = true; return; }
        if (FilePath == null || ReadOnlyReason != null || beforeScratch != null) return;
        var bytes = new UTF8Encoding(false).GetBytes(Serialize());
        if (!WriteBehind)
        {
            Write(bytes);
            ReportWrites();
            return;
        }
        lock (writeGate)
        {
            pendingWrite = bytes;
            if (writerBusy) return;
            writerBusy = true;
            writer = Task.Run(WriteLoop);
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            byte[]? bytes;
            lock (writeGate)
            {
                bytes = pendingWrite;
                pendingWrite = null;
                if (bytes == null)
                {
                    writerBusy = false;
                    return;
                }
            }
            Write(bytes);
        }
    }

    /// <summary>Waits until every change made so far is on disk, then logs what went wrong meanwhile.</summary>
    public void Flush()
    {
        while (true)
        {
            Task? running;
            lock (writeGate) running = writerBusy ? writer : null;
            if (running == null) break;
            running.Wait();
        }
        ReportWrites();
    }

    /// <summary>Logs the problems the writes met since the last call (the log belongs to the frame loop's thread).</summary>
    public void ReportWrites()
    {
        if (!problemsWaiting) return;
        string[] problems;
        lock (writeGate)
        {
            problems = writeProblems.ToArray();
            writeProblems.Clear();
            problemsWaiting = false;
        }
        foreach (var p in problems) log.Error(p);
    }

    private void Problem(string message)
    {
        lock (writeGate)
        {
            writeProblems.Add(message);
            problemsWaiting = true;
        }
    }

    // Runs on the worker when writing behind, so it touches only the file and the fields no other thread writes.
    private void Write(byte[] bytes)
    {
        string path = FilePath!, bak = BackupPath!;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            string tmp = FreshTemp(path + ".tmp");
            // Created new, never opened through whatever might already sit at that name.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            if (Directory.Exists(bak))
            {
                if (!warnedBackup) Problem($"the last good copy {bak} is a folder; saving without a backup copy until it is removed");
                warnedBackup = true;
                File.Move(tmp, path, overwrite: true);
            }
            else if (fileIsGood && File.Exists(path)) File.Replace(tmp, path, bak, ignoreMetadataErrors: true);
            else File.Move(tmp, path, overwrite: true);
            fileIsGood = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // One line per run is enough; the values stay in memory.
            if (Interlocked.Increment(ref writeFailures) == 1) Problem($"cannot write the settings file {path}: {ex.Message}; progress is kept in memory for this run");
        }
    }

    private bool warnedBackup, warnedTemp;

    /// <summary>
    /// A temporary name with nothing at it: a stale file or a planted link is removed (the link itself, never
    /// its target); a folder in the way is left alone and the next free name is used.
    /// </summary>
    private string FreshTemp(string tmp)
    {
        for (int n = 1; ; n++)
        {
            var info = new FileInfo(tmp);
            if (info.LinkTarget != null || info.Exists) File.Delete(tmp);
            if (!Directory.Exists(tmp)) return tmp;
            if (!warnedTemp) Problem($"{tmp} is a folder; saving through another temporary name");
            warnedTemp = true;
            tmp = FilePath + ".tmp." + n.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void Escape(StringBuilder sb, string s)
    {
        foreach (char c in s)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default: sb.Append(c); break;
            }
        }
    }

    private static string? Unescape(string s)
    {
        if (s.IndexOf('\\') < 0) return s.Contains('\r') ? null : s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) return null;
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                default: return null;
            }
        }
        return sb.ToString();
    }
}
