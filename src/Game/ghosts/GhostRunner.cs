using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Level;
using Hopscape.Game.Settings;

namespace Hopscape.Game.Ghosts;

/// <summary>
/// Plays the level's stored best run as a translucent figure beside the player, step for step from the
/// start of the level. A ghost recorded on another version of the map, or a damaged or foreign file, is
/// left alone with one log line.
/// </summary>
public sealed class GhostRunner : Component
{
    public const string ObjectName = "Ghost";
    public static readonly Color Tint = new(0.85f, 0.95f, 1f, 0.55f);

    public SpriteRenderer? render;
    private GhostRun? run;
    private Sprite?[] frames = Array.Empty<Sprite?>();
    private MapLoader? loader;
    private bool looked;
    private int step;

    /// <summary>The ghost being played, or null when there is none (or it was refused).</summary>
    public GhostRun? Run => run;
    public int Step => step;

    public override void OnStart()
    {
        loader = Engine.FindComponent<MapLoader>();
        if (render != null) render.Enabled = false;
    }

    public override void OnPhysicsStep()
    {
        if (!looked && loader?.MapChecksum is { } checksum)
        {
            looked = true;
            run = Load(checksum);
        }
        if (run != null) step++;
    }

    public override void OnLateUpdate()
    {
        if (render == null) return;
        if (run == null || step == 0 || step >= run.Count || !SettingsRuntime.Of(Engine).Ghosts)
        {
            render.Enabled = false;
            return;
        }
        var from = run[step - 1];
        var to = run[step];
        float f = Time.StepFraction;
        var p = Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), f) * GhostRun.Quantum;
        GameObject.Position = new Vector3(p, 0);
        float sx = to.ScaleX * GhostRun.Quantum, sy = to.ScaleY * GhostRun.Quantum;
        GameObject.LocalScale = new Vector3((to.Flags & GhostRun.SampleFlags.Mirrored) != 0 ? -sx : sx, sy, 1);
        render.Sprite = to.Frame < frames.Length ? frames[to.Frame] : null;
        render.Enabled = (to.Flags & GhostRun.SampleFlags.Hidden) == 0 && render.Sprite != null;
    }

    private GhostRun? Load(byte[] checksum)
    {
        if (GhostRecorder.PathFor(Engine) is not { } path || !File.Exists(path)) return null;
        GhostRun ghost;
        try
        {
            ghost = GhostRun.Decode(Hopscape.Engine.Storage.SafeFile.ReadBytes(path, GhostRun.MaxFileBytes));
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Engine.Log.Info($"ghost {path} ignored: {ex.Message}");
            return null;
        }
        if (!ghost.MapChecksum.AsSpan().SequenceEqual(checksum))
        {
            Engine.Log.Info($"ghost {path} ignored: the map has changed since it was recorded");
            return null;
        }
        frames = new Sprite?[ghost.FrameNames.Count];
        for (int i = 0; i < frames.Length; i++)
            frames[i] = Engine.Graphics.Sprites.TryGet(ghost.FrameNames[i], out var s) ? s : null;
        return ghost;
    }

    /// <summary>The settings screen turned ghosts on or off; the running ghost follows at once.</summary>
    public static void ApplySetting(Hopscape.Engine.GameEngine engine)
    {
        if (engine.FindComponent<GhostRunner>() is { render: { } r } && !SettingsRuntime.Of(engine).Ghosts) r.Enabled = false;
    }
}
