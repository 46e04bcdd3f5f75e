using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>
/// Ground pieces, markers, traps, checkpoints, trampolines and the finish. The loader sizes the boxes of
/// the ground piece, the turn marker, the trap and the clouds exit from the map rectangle, so those start at 1 x 1.
/// </summary>
public static class LevelPieceTemplates
{
    /// <summary>Solid ground with its two turn markers as children; the map rectangle gives its box.</summary>
    public static Template Physics() => new("Physics", root =>
    {
        root.Tag = "Physics";
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, Vector2.One, new Vector2(0.5f, -0.5f));
        var ground = root.AddComponent<PhysicsColliderObject>();
        ground.leftEnemyObstacle = Marker(root.CreateChild("LeftEnemyObstacle"));
        ground.rightEnemyObstacle = Marker(root.CreateChild("RightEnemyObstacle"));
    });

    public static Template EnemyObstacle() => new("EnemyObstacle", root =>
    {
        Marker(root);
        root.GetComponent<BoxCollider>()!.Offset = new Vector2(0.5f, -0.5f);
    });

    public static Template Trap() => new("Trap", root =>
    {
        root.Tag = "Trap";
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, Vector2.One, new Vector2(0.5f, -0.5f), trigger: true);
    });

    public static Template Checkpoint() => new("Checkpoint", root =>
    {
        root.Tag = "Checkpoint";
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, new Vector2(1f, 2f), trigger: true);
        TemplateArt.Picture(root, "checkpoint", order: 1);
    });

    public static Template Trampoline() => new("Trampoline", root =>
    {
        root.Tag = "Physics";
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, new Vector2(1f, 0.8f));
        // The feet trigger sits on the surface, so a compression that lowers the box lowers it too.
        TemplateArt.Box(root, new Vector2(0.9f, 0.3f), new Vector2(0f, 0.45f), trigger: true);
        var t = root.AddComponent<Trampoline>();
        t.sprites = TemplateArt.Frames(root, "trampoline");
        TemplateArt.Picture(root, "trampoline_0", order: 2);
    });

    /// <summary>The pipe marker in front of the bonus room's entrance; the pipe itself is drawn by the tiles.</summary>
    public static Template BonusEnter() => PipeMarker("BonusEnter");

    public static Template BonusExit() => PipeMarker("BonusExit");

    public static Template BonusCloudsExit() => new("BonusCloudsExit", root =>
    {
        root.Tag = "BonusCloudsExit";
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, Vector2.One, new Vector2(0.5f, -0.5f), trigger: true);
    });

    /// <summary>
    /// The flag pole and the castle. The root stands at the foot of the flag's top; the pole trigger
    /// reaches down to the ground, the castle door is 14.6 units to the right, where the finish walk ends.
    /// </summary>
    public static Template LevelFinish() => new("LevelFinish", root =>
    {
        root.Tag = "FinishFlag";
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, new Vector2(0.5f, 10f), new Vector2(0f, -4f), trigger: true);
        var pole = root.CreateChild("Pole");
        pole.LocalPosition = new Vector3(0f, -3.5f, 0f);
        TemplateArt.Picture(pole, "flag_pole", order: 1);
        var flag = root.CreateChild("WavingFlag");
        flag.LocalPosition = new Vector3(-0.6f, 0.4f, 0f);
        TemplateArt.Picture(flag, "flag_0", order: 2);
        var score = root.CreateChild("FinishScoreText");
        score.LocalPosition = new Vector3(0.8f, 0.4f, 0f);
        var castle = root.CreateChild("Castle");
        castle.LocalPosition = new Vector3(14.6f, -5.2f, 0f);
        TemplateArt.Picture(castle, "castle", order: 0);
    });

    private static GameObject Marker(GameObject o)
    {
        o.Tag = "EnemyObstacle";
        TemplateArt.Body(o, BodyKind.Static);
        TemplateArt.Box(o, Vector2.One, trigger: true);
        o.AddComponent<EnemyObstacle>();
        return o;
    }

    private static Template PipeMarker(string tag) => new(tag, root =>
    {
        root.Tag = tag;
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, new Vector2(1.5f, 1f), new Vector2(1f, 0.5f), trigger: true);
    });
}
