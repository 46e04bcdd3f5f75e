namespace Hopscape.Engine.Storage;

/// <summary>
/// Keeps a second copy of the game from writing the same data folder: each copy rewrites the whole
/// settings file from its own memory, so the last writer would silently undo the other's progress.
/// The lock file holds the owner's process id; the operating system releases the lock when the owner
/// ends in any way, so a crash leaves no stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hopscape.lock";
    private FileStream? stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>The lock, or null with the reason when another copy holds it (<paramref name="heldByOther"/>) or the folder cannot take one.</summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string problem, out bool heldByOther)
    {
        string path = System.IO.Path.Combine(dataDir, FileName);
        problem = "";
        heldByOther = false;
        try
        {
            Directory.CreateDirectory(dataDir);
            // A link planted in place of the lock would have us write our process id into its target.
            // A pipe or device there would block or swallow the lock; the name is ours, so it is cleared.
            if (new FileInfo(path).LinkTarget != null || (File.Exists(path) && SafeFile.NotRegularReason(path) != null)) File.Delete(path);
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                fs.SetLength(0);
                fs.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
                fs.Flush(flushToDisk: false);
            }
            catch (IOException)
            {
                // The id is for people looking at the folder; the lock itself is what counts.
            }
            return new DataFolderLock(fs, path);
        }
        catch (IOException ex) when (File.Exists(path) && !Directory.Exists(path) && IsSharingViolation(ex))
        {
            problem = "another copy is running";
            heldByOther = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder cannot be locked ({ex.Message})";
            return null;
        }
    }

    // The runtime reports a held lock as a sharing violation; anything else (a full disk, a folder in the
    // way) is a different problem and gets its own message.
    // On Unix the runtime passes the lock call's errno through (EWOULDBLOCK: 11 on Linux, 35 on macOS).
    private static bool IsSharingViolation(IOException ex) => ex.HResult is unchecked((int)0x80070020) or 11 or 35;

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
