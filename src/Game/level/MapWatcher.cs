using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Tmx;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Level;

/// <summary>
/// Live reload while a level is made: when the level's map, one of its tilesets or a tileset picture is
/// saved, the level restarts in the same window, at the last checkpoint passed if the new map still has
/// it. Saves come from the file system on its own thread; they are gathered and acted on here, on the
/// game's clock, once the files have been quiet for <see cref="QuietSeconds"/>. A save that cannot be
/// read is tried again once in case it was caught half-written; a broken one shows the error panel and
/// the next good save clears it.
/// </summary>
public sealed class MapWatcher : Component
{
    public const string ObjectName = "MapWatcher";
    /// <summary>Editors write a map in several pieces; this much quiet means the save is over.</summary>
    public const float QuietSeconds = 0.06f;
    /// <summary>A save that fails to read is read again this much later before it counts as broken.</summary>
    public const float RetrySeconds = 0.08f;
    /// <summary>A checkpoint of the new map this close (in tiles) to the one passed counts as the same.</summary>
    public const float CheckpointReach = 0.5f;

    private readonly List<FileSystemWatcher> watchers = new();
    private readonly HashSet<string> watched = new(StringComparer.Ordinal);
    private readonly ManualResetEventSlim seen = new(false);
    private int pending;
    private double dueAt = double.NaN;
    private string? failedText;
    private MapLoader? loader;

    /// <summary>The map file being watched, or null when the level has none on disk.</summary>
    public string? MapPath { get; private set; }
    /// <summary>Files whose saves restart the level.</summary>
    public IReadOnlyCollection<string> Watched => watched;
    /// <summary>Why the last save could not be played, or null.</summary>
    public string? Problem { get; private set; }
    /// <summary>Restarts this watcher asked for (0 or 1: the restart reloads the scene and the watcher with it).</summary>
    public int Reloads { get; private set; }

    public override void OnStart()
    {
        loader = Engine.FindComponent<MapLoader>();
        var gm = GameManager.Instance;
        MapPath = gm.customLevelPath
            ?? (loader != null && gm.CurrentLevel - 1 is int i && i >= 0 && i < loader.Maps.Count ? loader.Maps[i].Path : null);
        if (MapPath == null) return;
        MapPath = Path.GetFullPath(MapPath);
        watched.Add(MapPath);
        if (loader?.LoadedMap is { } map) AddTilesetFiles(map);
        else AddFolderTilesets(MapPath);
        foreach (var folder in watched.Select(Path.GetDirectoryName).Distinct())
            if (folder != null && Directory.Exists(folder)) Watch(folder);
        Engine.Log.Info($"watching {watched.Count} file(s) of \"{Path.GetFileName(MapPath)}\": saving one restarts the level");
    }

    private void AddTilesetFiles(TmxMap map)
    {
        foreach (var t in map.Tilesets)
        {
            if (t.SourcePath != null) watched.Add(Path.GetFullPath(t.SourcePath));
            if (t.Image is { Path.Length: > 0 } image) watched.Add(Path.GetFullPath(image.Path));
        }
    }

    // A map that did not load names no tilesets we can trust; any tileset beside it may be the one being mended.
    private void AddFolderTilesets(string map)
    {
        var folder = Path.GetDirectoryName(map);
        if (folder == null || !Directory.Exists(folder)) return;
        foreach (var tsx in Directory.EnumerateFiles(folder, "*.tsx")) watched.Add(Path.GetFullPath(tsx));
    }

    private void Watch(string folder)
    {
        try
        {
            var w = new FileSystemWatcher(folder)
            {
                IncludeSubdirectories = false,
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            w.Changed += OnFileEvent;
            w.Created += OnFileEvent;
            w.Renamed += OnFileEvent;
            w.EnableRaisingEvents = true;
            watchers.Add(w);
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Engine.Log.Error($"cannot watch \"{folder}\" for saves: {ex.Message}");
        }
    }

    // The file system's thread: only note that something was saved.
    private void OnFileEvent(object sender, FileSystemEventArgs e)
    {
        if (!watched.Contains(Path.GetFullPath(e.FullPath))) return;
        Interlocked.Exchange(ref pending, 1);
        seen.Set();
    }

    /// <summary>
    /// Blocks until the file system has reported a save of a watched file, or <paramref name="timeout"/> passes;
    /// true when one came. For tests, which write a file and must then let the watcher see it.
    /// </summary>
    public bool WaitForSave(TimeSpan timeout) => seen.Wait(timeout);

    /// <summary>Forgets saves reported so far, so the next <see cref="WaitForSave"/> waits for a new one.</summary>
    public void ExpectSave() => seen.Reset();

    public override void OnUpdate()
    {
        double now = Time.RealTimeSinceStartup;
        if (Interlocked.Exchange(ref pending, 0) == 1)
        {
            dueAt = now + QuietSeconds;
            failedText = null;
        }
        if (double.IsNaN(dueAt) || now < dueAt) return;
        dueAt = double.NaN;
        TryReload();
    }

    private void TryReload()
    {
        if (MapPath == null) return;
        string text = "";
        string? problem;
        try
        {
            text = TmxReader.ReadDocument(MapPath);
            var map = TmxReader.Parse(text, Path.GetFileNameWithoutExtension(MapPath), Path.GetDirectoryName(MapPath)!, MapPath);
            problem = GameManager.Instance.customLevelPath != null ? CustomLevels.Problem(map) : null;
            if (problem == null)
            {
                Restart(map);
                return;
            }
        }
        catch (Exception ex) when (ex is TmxException or IOException or UnauthorizedAccessException)
        {
            problem = $"map \"{Path.GetFileNameWithoutExtension(MapPath)}\" cannot be read: {ex.Message}";
        }
        // The same text failing twice is a broken save; a first failure may be the editor halfway through.
        if (failedText != text)
        {
            failedText = text;
            dueAt = Time.RealTimeSinceStartup + RetrySeconds;
            return;
        }
        Problem = problem;
        Engine.Log.Error("the saved map cannot be played: " + problem);
        ProblemPanel.Find(Engine)?.ShowError(problem);
    }

    private void Restart(TmxMap map)
    {
        var gm = GameManager.Instance;
        bool keepCheckpoint = gm.checkpointReached && HasCheckpointAt(map, gm.checkpointPosition);
        Engine.Log.Info(keepCheckpoint
            ? $"\"{Path.GetFileName(MapPath)}\" was saved: the level restarts at the checkpoint passed"
            : $"\"{Path.GetFileName(MapPath)}\" was saved: the level restarts");
        if (!keepCheckpoint) gm.Reset();
        Reloads++;
        Time.TimeScale = 1;
        Engine.Scenes.Load(GameScene.Name);
    }

    /// <summary>True when the map has a checkpoint where the one passed stood (world position).</summary>
    public static bool HasCheckpointAt(TmxMap map, Vector2 world)
    {
        var layer = map.GetObjectLayer("checkpoint");
        if (layer == null) return false;
        float top = GameScene.CameraHalfHeight;
        foreach (var o in layer.Objects)
            if (Vector2.Distance(new Vector2(o.X, top - o.Y), world) <= CheckpointReach) return true;
        return false;
    }

    // The wait handle is left to the collector: a report already on its way from the file system may still set it.
    public override void OnDestroyed()
    {
        foreach (var w in watchers) w.Dispose();
        watchers.Clear();
    }
}
