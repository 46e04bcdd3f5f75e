using System.Globalization;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Core;
using Hopscape.Game.Level;

namespace Hopscape.Game.Ghosts;

/// <summary>
/// Records the player's run, one sample a physics step, and keeps it as the level's ghost when the finish
/// beats the stored best. A respawn at a checkpoint carries on the same run (it is one attempt); any other
/// start of the level begins a new one.
/// </summary>
public sealed class GhostRecorder : Component
{
    public const string FolderName = "ghosts";
    public const string Extension = ".ghost";

    // The run outlives the scene so that a checkpoint respawn, which reloads the scene, keeps it.
    private static GhostRun? carried;
    private static string? carriedFor;

    private GhostRun? run;
    private MapLoader? loader;
    private bool stopped;

    /// <summary>The run recorded so far, or null before the level is built.</summary>
    public GhostRun? Run => run;

    private static bool warmedUp;

    public override void OnStart()
    {
        loader = Engine.FindComponent<MapLoader>();
        // Quitting right after a finish must not cut the ghost's write short.
        Engine.Closing += FinishWriting;
        // A finish hands the encoding and the write to a worker; starting the first worker threads and the
        // compressor costs a few milliseconds, so it is paid here at the level's start, not on the finish frame.
        if (warmedUp || PathFor(Engine) == null) return;
        warmedUp = true;
        _ = Task.Run(static () =>
        {
            var run = new GhostRun(new byte[GhostRun.ChecksumBytes], 4);
            run.Add(0, 0, 1, 1, "warm-up", GhostRun.SampleFlags.None);
            run.Encode();
        });
    }

    public override void OnPhysicsStep()
    {
        if (stopped) return;
        var gm = GameManager.Instance;
        var player = gm.playerController;
        var sprite = player?.spriteObject;
        if (player == null || player.IsDestroyed || sprite == null || loader?.MapChecksum is not { } checksum) return;
        if (run == null)
        {
            string key = Convert.ToHexString(checksum) + "|" + FileFor(Engine);
            run = gm.checkpointReached && carriedFor == key && carried != null ? carried : new GhostRun(checksum, 4096);
            if (run != carried) run.Clear();
            carried = run;
            carriedFor = key;
        }
        var render = sprite.GetComponent<SpriteRenderer>();
        var m = sprite.WorldMatrix;
        var scale = player.GameObject.LocalScale * sprite.LocalScale;
        var flags = GhostRun.SampleFlags.None;
        if (sprite.IsMirroredX) flags |= GhostRun.SampleFlags.Mirrored;
        if (render == null || !render.IsActiveAndEnabled || render.Color.A < 0.5f) flags |= GhostRun.SampleFlags.Hidden;
        run.Add(m.Translation.X, m.Translation.Y, MathF.Abs(scale.X), MathF.Abs(scale.Y), render?.Sprite?.Name, flags);
    }

    /// <summary>The level is over: the run is kept as the ghost when it set a new best.</summary>
    public void LevelFinished(bool newBest)
    {
        stopped = true;
        carried = null;
        carriedFor = null;
        if (!newBest || run == null || run.Count == 0) return;
        if (run.Overflowed)
        {
            Engine.Log.Info($"no ghost kept: the run was longer than {GhostRun.MaxSteps} steps");
            return;
        }
        // A demo leaves no ghost either: its store only pretends to write.
        if (PathFor(Engine) is not { } path || Engine.Prefs.ReadOnlyReason != null || Engine.Prefs.InScratch) return;
        // Compressing the run and waiting for the disk take a few milliseconds, so both go to a worker and the
        // finish frame stays short. The run is stopped and no longer carried, so nothing changes it meanwhile;
        // how it went is logged from the frame loop.
        FinishWriting();
        var finished = run;
        int steps = run.Count;
        writing = Task.Run(() =>
        {
            var bytes = finished.Encode();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WriteAtomically(path, bytes);
        });
        writingMessage = (path, steps);
    }

    private Task? writing;
    private (string Path, int Steps) writingMessage;

    public override void OnUpdate()
    {
        if (writing is { IsCompleted: true }) FinishWriting();
    }

    public override void OnDestroyed()
    {
        Engine.Closing -= FinishWriting;
        FinishWriting();
    }

    /// <summary>Waits for a ghost being written, if any, and logs how it went (the scene's end, and tests).</summary>
    public void FinishWriting()
    {
        if (writing == null) return;
        var (path, steps) = writingMessage;
        try
        {
            writing.Wait();
            Engine.Log.Info($"ghost of the best run kept in {path} ({steps} steps)");
        }
        catch (AggregateException ex) when (ex.InnerException is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"could not keep the ghost {path}: {ex.InnerException.Message}");
        }
        finally
        {
            writing = null;
        }
    }

    /// <summary>Written beside its final name and moved over it, so a crash leaves the old ghost or the new one, never half.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        File.Delete(temp);
        using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>"level007.ghost", or "custom-castle run.ghost" for a player's own map.</summary>
    public static string FileFor(Hopscape.Engine.GameEngine engine)
    {
        var gm = GameManager.Instance;
        if (gm.customLevelPath is { } custom)
        {
            var name = Path.GetFileNameWithoutExtension(custom);
            foreach (char c in Path.GetInvalidFileNameChars()) name = name.Replace(c, '_');
            return "custom-" + name + Extension;
        }
        return "level" + gm.CurrentLevel.ToString("000", CultureInfo.InvariantCulture) + Extension;
    }

    /// <summary>The ghost file of the level being played, or null for a run without a data folder.</summary>
    public static string? PathFor(Hopscape.Engine.GameEngine engine) =>
        engine.Options.DataDir == null ? null : Path.Combine(engine.Options.DataDir, FolderName, FileFor(engine));
}
