using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Objects;
using Hopscape.Game.Player;

namespace Hopscape.Game.Templates;

/// <summary>
/// The moving platforms. Each platform is a kinematic body with a solid box tagged "Physics" (the player
/// stands on it) and a trigger on its top that notices the player's feet. The origin is the platform's centre.
/// </summary>
public static class PlatformTemplates
{
    /// <summary>The long plank of the moving platforms, 96 x 16 pixels.</summary>
    public const string PlankSprite = "platform_3_0";
    /// <summary>The falling platform's own red plank, 64 x 16 pixels.</summary>
    public const string FallingSprite = "platform_fall_0";
    public const string AnchorSprite = "rope_anchor_0";
    /// <summary>How far the jointed platform hangs below its anchor.</summary>
    public const float JointLength = 3f;
    /// <summary>The turning group's platforms start this far from its centre.</summary>
    public const float QuadRadius = 6.25f;

    public static Template Horizontal() => Single<MovingPlatformHorizontal>("HorizontalPlatform");

    public static Template Vertical() => Single<MovingPlatformVertical>("VerticalPlatform");

    public static Template ZigZag() => Single<MovingPlatformZigZag>("ZigZagPlatform");

    /// <summary>Kinematic until stepped on; then it turns dynamic and falls with the world's gravity.</summary>
    public static Template Gravity() => new("GravityPlatform", root =>
    {
        Platform(root, FallingSprite);
        root.GetComponent<Rigidbody>()!.GravityScale = 1f;
        root.AddComponent<Platform_Gravity>();
    });

    /// <summary>A plank hanging on a rope from a joint at the anchor (the root): the player's weight tips it and it swings back level.</summary>
    public static Template Joint() => new("JointPlatform", root =>
    {
        var anchor = root.CreateChild("Anchor");
        TemplateArt.Picture(anchor, AnchorSprite, DrawOrder.Platforms);
        var rope = root.CreateChild("Rope");
        TemplateArt.Rope(rope, Vector2.Zero, new Vector2(0f, -JointLength));
        var platform = root.CreateChild("Platform");
        platform.LocalPosition = new Vector3(0f, -JointLength, 0f);
        Platform(platform, PlankSprite);
        var joint = platform.AddComponent<JointPlatform>();
        joint.anchor = root;
        joint.ropeLength = JointLength;
        // The rope follows the plank as it swings, like the turning group's ropes.
        var line = rope.AddComponent<PlatformQuadLine>();
        line.platform = platform;
        line.parent = root;
    });

    /// <summary>
    /// Four platforms round a centre, each with its rope to the centre, starting left, top, right and bottom
    /// (the order their motion expects). The ropes are drawn in the group's own space, from the centre to each platform.
    /// </summary>
    public static Template Quad() => new("QuadPlatform", root =>
    {
        var quad = root.AddComponent<PlatformQuad>();
        TemplateArt.Picture(root, AnchorSprite, DrawOrder.Platforms);
        var corners = new[] { new Vector2(-QuadRadius, 0f), new Vector2(0f, QuadRadius), new Vector2(QuadRadius, 0f), new Vector2(0f, -QuadRadius) };
        for (int i = 0; i < corners.Length; i++)
        {
            var p = root.CreateChild("Platform" + i);
            p.LocalPosition = new Vector3(corners[i], 0f);
            Platform(p, PlankSprite);
            var big = p.AddComponent<Moving_Platform_Big>();
            big.parent = root;
            big.index = i;
            quad.smalls.Add(p);
            var rope = root.CreateChild("Rope" + i);
            TemplateArt.Rope(rope, Vector2.Zero, corners[i]);
            var line = rope.AddComponent<PlatformQuadLine>();
            line.platform = p;
            line.parent = root;
        }
    });

    /// <summary>A column of platforms that sink one after the other.</summary>
    public static Template VerticalMultiple() => new("VerticalMultiplePlatform", root =>
    {
        var main = root.AddComponent<MovingPlatformVerticalMultiMain>();
        const float spacing = 7.8f;
        for (int i = 0; i < 3; i++)
        {
            var p = root.CreateChild("Platform" + i);
            p.LocalPosition = new Vector3(0f, -i * spacing, 0f);
            Platform(p, PlankSprite);
            var sub = p.AddComponent<MovingPlatformVerticalMultiSub>();
            sub.mainPar = root;
            sub.main = main;
            sub.index = i;
            main.smalls.Add(p);
        }
        main.last = main.smalls[0];
    });

    private static Template Single<T>(string name, string sprite = PlankSprite) where T : MovingPlatformBase, new() => new(name, root =>
    {
        Platform(root, sprite);
        root.AddComponent<T>();
    });

    /// <summary>The plank, a solid box as big as its picture, and the feet trigger just above its top.</summary>
    private static void Platform(GameObject o, string sprite)
    {
        o.Tag = Tags.Physics;
        var size = TemplateArt.Picture(o, sprite, DrawOrder.Platforms).Sprite!.Size;
        TemplateArt.Body(o, BodyKind.Kinematic, 0f);
        TemplateArt.Box(o, size);
        TemplateArt.TriggerChild(o, "Top", "Untagged", new Vector2(size.X * 0.95f, 0.2f), new Vector2(0f, size.Y * 0.5f + 0.1f))
            .AddComponent<PlatformTopTrigger>();
    }
}
