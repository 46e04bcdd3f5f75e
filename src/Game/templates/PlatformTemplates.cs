using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>
/// The moving platforms. Each platform is a kinematic body with a solid box tagged "Physics" (the player
/// stands on it) and a trigger on its top that notices the player's feet. The origin is the platform's centre.
/// </summary>
public static class PlatformTemplates
{
    private static readonly Vector2 PlatformSize = new(3f, 0.5f);

    public static Template Horizontal() => Single<MovingPlatformHorizontal>("HorizontalPlatform");

    public static Template Vertical() => Single<MovingPlatformVertical>("VerticalPlatform");

    public static Template ZigZag() => Single<MovingPlatformZigZag>("ZigZagPlatform");

    public static Template Gravity() => Single<Platform_Gravity>("GravityPlatform");

    /// <summary>A platform on a swinging joint: its motion is the body's own, no component drives it.</summary>
    public static Template Joint() => new("JointPlatform", root =>
    {
        var anchor = root.CreateChild("Anchor");
        TemplateArt.Picture(anchor, "platform_anchor", order: 1);
        var platform = root.CreateChild("Platform");
        platform.LocalPosition = new Vector3(0f, -3f, 0f);
        Platform(platform);
    });

    /// <summary>Four platforms round a centre, each with its rope to the centre.</summary>
    public static Template Quad() => new("QuadPlatform", root =>
    {
        var quad = root.AddComponent<PlatformQuad>();
        TemplateArt.Picture(root, "platform_anchor", order: 1);
        const float radius = 6.25f;
        for (int i = 0; i < 4; i++)
        {
            float angle = i * MathF.PI * 0.5f;
            var p = root.CreateChild("Platform" + i);
            p.LocalPosition = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            Platform(p);
            p.AddComponent<Moving_Platform_Big>().parent = root;
            quad.smalls.Add(p);
            var rope = root.CreateChild("Rope" + i);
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
            Platform(p);
            var sub = p.AddComponent<MovingPlatformVerticalMultiSub>();
            sub.mainPar = root;
            sub.main = main;
            sub.index = i;
            main.smalls.Add(p);
        }
        main.last = main.smalls[0];
    });

    private static Template Single<T>(string name) where T : MovingPlatformBase, new() => new(name, root =>
    {
        Platform(root);
        root.AddComponent<T>();
    });

    private static void Platform(GameObject o)
    {
        o.Tag = "Physics";
        TemplateArt.Picture(o, "platform", order: 2);
        TemplateArt.Body(o, BodyKind.Kinematic, 0f);
        TemplateArt.Box(o, PlatformSize);
        TemplateArt.TriggerChild(o, "Top", "Untagged", new Vector2(PlatformSize.X * 0.95f, 0.2f), new Vector2(0f, PlatformSize.Y * 0.5f + 0.1f));
    }
}
