using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Enemies;
using Hopscape.Game.Interface;
using Hopscape.Game.Objects;
using Hopscape.Game.Player;

namespace Hopscape.Game.Templates;

/// <summary>
/// Ground pieces, markers, traps, checkpoints, trampolines and the finish. The loader sizes the boxes of
/// the ground piece, the turn marker, the trap and the clouds exit from the map rectangle, so those start at 1 x 1.
/// </summary>
public static class LevelPieceTemplates
{
    /// <summary>Solid ground with its two turn markers as children; the map rectangle gives its box.</summary>
    public static Template Physics() => new("Physics", root =>
    {
        root.Tag = Tags.Physics;
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, Vector2.One, new Vector2(0.5f, -0.5f));
        var ground = root.AddComponent<PhysicsColliderObject>();
        ground.leftEnemyObstacle = Marker(root.CreateChild("LeftEnemyObstacle"));
        ground.rightEnemyObstacle = Marker(root.CreateChild("RightEnemyObstacle"));
    });

    /// <summary>A marker drawn in the map stays where it was drawn: only the ground's own markers step aside at joints.</summary>
    public static Template EnemyObstacle() => new("EnemyObstacle", root =>
    {
        Marker(root, yieldsAtJoints: false);
        root.GetComponent<BoxCollider>()!.Offset = new Vector2(0.5f, -0.5f);
    });

    public static Template Trap() => new("Trap", root =>
    {
        root.Tag = Tags.Trap;
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, Vector2.One, new Vector2(0.5f, -0.5f), trigger: true);
    });

    /// <summary>The checkpoint's origin is the foot of its post. Its trigger goes on from there to above the top of the
    /// view, so a player who passes the flag in a jump has reached it too.</summary>
    public static Template Checkpoint() => new("Checkpoint", root =>
    {
        root.Tag = Tags.Checkpoint;
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, new Vector2(1f, CheckpointReach), new Vector2(0f, CheckpointReach / 2), trigger: true);
        TemplateArt.Picture(root, "checkpoint_0", DrawOrder.Checkpoint);
    });

    /// <summary>Height of a checkpoint's trigger above its foot: more than a map is tall.</summary>
    public const float CheckpointReach = 16f;

    public static Template Trampoline() => new("Trampoline", root =>
    {
        root.Tag = Tags.Physics;
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, new Vector2(1f, 0.8f));
        // The feet trigger sits on the surface, so a compression that lowers the box lowers it too.
        TemplateArt.Box(root, new Vector2(0.9f, 0.3f), new Vector2(0f, 0.45f), trigger: true);
        var t = root.AddComponent<Trampoline>();
        t.sprites = TemplateArt.Frames(root, "trampoline");
        TemplateArt.Picture(root, "trampoline_0", DrawOrder.Blocks);
    });

    /// <summary>The pipe marker in front of the bonus room's entrance; the pipe itself is drawn by the tiles.</summary>
    public static Template BonusEnter() => PipeMarker("BonusEnter");

    public static Template BonusExit() => PipeMarker("BonusExit");

    public static Template BonusCloudsExit() => new("BonusCloudsExit", root =>
    {
        root.Tag = Tags.BonusCloudsExit;
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, Vector2.One, new Vector2(0.5f, -0.5f), trigger: true);
    });

    /// <summary>The finish stands at height 0.8; its ground (two rows of tiles at the bottom of the map) is this far below.</summary>
    public const float FinishGroundDepth = 6.3f;
    /// <summary>Where the walk from the pole ends: inside the castle, behind the wall right of its door.</summary>
    public const float CastleDistance = 14.6f;
    /// <summary>The door stands this far left of the walk's end, so the walk goes in through it and on behind the wall.</summary>
    public const float DoorDepth = 1f;
    /// <summary>Half the pole's shaft with its outline: four art pixels.</summary>
    public const float PoleHalfWidth = 0.125f;
    public const float FlagFramesPerSecond = 8f;
    /// <summary>
    /// How far the finish's triggers reach above the ground: far past anything a jump, a trampoline or a run up a
    /// staircase can reach, so nobody passes over the pole (or, having missed it, over the castle).
    /// </summary>
    public const float FinishReach = 200f;
    /// <summary>The castle's own trigger, at its door: a player who somehow got past the pole finishes there.</summary>
    public const string CastleDoorName = "CastleDoor";

    /// <summary>
    /// The flag pole and the castle, both standing on the ground <see cref="FinishGroundDepth"/> below the root.
    /// The nine-unit pole reaches 2.7 above the root and the waving flag hangs from its top; the trigger runs from
    /// the ground to <see cref="FinishReach"/> above it, so no jump clears the finish; the castle's inside is
    /// <see cref="CastleDistance"/> to the right, its door <see cref="DoorDepth"/> before that, with a trigger of the same reach.
    /// </summary>
    public static Template LevelFinish() => new("LevelFinish", root =>
    {
        root.Tag = Tags.FinishFlag;
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, new Vector2(0.5f, FinishReach), new Vector2(0f, FinishReach * 0.5f - FinishGroundDepth), trigger: true);
        var pole = root.CreateChild("Pole");
        pole.LocalPosition = new Vector3(0f, -FinishGroundDepth, 0f);
        float poleTop = TemplateArt.Picture(pole, "finish_pole_0", DrawOrder.Scenery).Sprite!.Size.Y - FinishGroundDepth;
        // Hung by its top-left corner just under the pole's knob, flying away from the pole towards the castle.
        var flag = root.CreateChild("WavingFlag");
        flag.LocalPosition = new Vector3(0.15f, poleTop - 0.3f, 0f);
        TemplateArt.Animated(flag, "finish_flag", FlagFramesPerSecond, DrawOrder.Flag);
        var score = root.CreateChild("FinishScoreText");
        score.LocalPosition = new Vector3(0.8f, 0.4f, 0f);
        var scoreLabel = score.AddComponent<Hopscape.Engine.UI.Label>();
        scoreLabel.FontSize = 22;
        scoreLabel.SizeDelta = new Vector2(160, 30);
        score.AddComponent<FloatingLabel>();
        var castle = root.CreateChild("Castle");
        castle.LocalPosition = new Vector3(CastleDistance - DoorDepth, -FinishGroundDepth, 0f);
        TemplateArt.Picture(castle, "castle_0", DrawOrder.Scenery);
        // The wall right of the door and above it, drawn over the player, who walks in through the dark doorway.
        var front = castle.CreateChild("CastleFront");
        TemplateArt.Picture(front, "castle_front_0", DrawOrder.CastleFront);
        // Its origin on the ground inside, where the walk from the pole ends; its trigger in the doorway.
        var door = root.CreateChild(CastleDoorName);
        door.Tag = "FinishFlag";
        door.LocalPosition = new Vector3(CastleDistance, -FinishGroundDepth, 0f);
        TemplateArt.Box(door, new Vector2(0.5f, FinishReach), new Vector2(-DoorDepth, FinishReach * 0.5f), trigger: true);
    });

    private static GameObject Marker(GameObject o, bool yieldsAtJoints = true)
    {
        o.Tag = Tags.EnemyObstacle;
        TemplateArt.Body(o, BodyKind.Static);
        TemplateArt.Box(o, Vector2.One, trigger: true);
        if (yieldsAtJoints) o.AddComponent<EnemyObstacle>();
        return o;
    }

    // The marker stands at the pipe's centre on its top: the player goes down at the marker's x.
    private static Template PipeMarker(string tag) => new(tag, root =>
    {
        root.Tag = tag;
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, new Vector2(1.5f, 1f), new Vector2(0f, 0.5f), trigger: true);
    });
}
