using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game;
using Hopscape.Game.Enemies;
using Hopscape.Game.Level;
using Hopscape.Game.Templates;

namespace Hopscape.Tools.Levels;

/// <summary>
/// Measures the game's own enemy templates once: how far each one's solid box reaches below its origin,
/// and the spawn offset the loader adds. Walkers are then written so they stand just on the ground,
/// whatever size the templates give them.
/// </summary>
public static class TemplateProbe
{
    /// <summary>Gap left under a walker's box: it settles onto the ground in its first physics step.</summary>
    public const float Clearance = 0.05f;

    private static readonly Lazy<Dictionary<string, (float Below, float Adjust)>> measured = new(Measure, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Map y (tiles, down from the top) at which an enemy of <paramref name="kind"/> stands on the surface row.</summary>
    public static float StandingMapY(string kind, float surfaceRow, string boss = "")
    {
        var (below, adjust) = measured.Value.TryGetValue(kind == "skeleton" ? "skeleton" + boss : kind, out var m) ? m : (0.5f, 0f);
        return surfaceRow - Clearance - below + adjust;
    }

    /// <summary>Map y at which a riser of <paramref name="kind"/> waits just out of sight under the surface row (in a pipe, under ground).</summary>
    public static float HiddenMapY(string kind, float surfaceRow)
    {
        var (below, adjust) = measured.Value.TryGetValue(kind, out var m) ? m : (0.75f, 0f);
        return surfaceRow + below + 0.1f + adjust;
    }

    private static Dictionary<string, (float, float)> Measure()
    {
        var result = new Dictionary<string, (float, float)>();
        using var engine = new GameEngine(new HeadlessBackend(), new EngineOptions { ContentRoot = Path.Combine(Program.RepoRoot(), "content") });
        var loader = engine.CreateObject("TemplateProbe").AddComponent<MapLoader>();
        LevelTemplates.AssignAll(loader);
        var kinds = new (string, Template?)[]
        {
            ("worm", loader.mushroomPrefab), ("snail", loader.snailPrefab), ("turtle", loader.turtlePrefab),
            ("frog", loader.frogPrefab), ("hedgehog", loader.hedgehogPrefab), ("crab", loader.crabPrefab),
            ("snowman", loader.cannonPrefab), ("cactus", loader.cactusPrefab),
            ("skeleton1", loader.boss1Prefab), ("skeleton2", loader.boss2Prefab), ("skeleton3", loader.boss3Prefab),
            ("skeleton4", loader.boss4Prefab), ("skeleton5", loader.boss5Prefab), ("skeleton6", loader.boss6Prefab),
            ("skeleton7", loader.boss7Prefab), ("skeleton8", loader.boss8Prefab),
        };
        foreach (var (kind, template) in kinds)
        {
            if (template == null) continue;
            var o = engine.Instantiate(template, Vector3.Zero);
            var box = o.GetComponent<BoxCollider>();
            float below = box != null ? -box.Bounds.Min.Y : 0.5f;
            float adjust = o.GetComponent<EnemyControllerBase>()?.adjustYPos ?? 0f;
            result[kind] = (below, adjust);
        }
        return result;
    }
}
