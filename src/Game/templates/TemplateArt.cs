using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>
/// The few building steps every template repeats: pictures by atlas name, bodies and boxes.
/// Sprite names are the ones the art atlases bake; a missing one shows the engine's placeholder and is logged.
/// </summary>
internal static class TemplateArt
{
    public static Sprite Sprite(GameObject o, string name) => o.Engine.Graphics.Sprites.Get(name);

    public static List<Sprite> Frames(GameObject o, string prefix) => new(o.Engine.Graphics.Sprites.Frames(prefix));

    public static SpriteRenderer Picture(GameObject o, string sprite, int order = 0, string layer = "Default")
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite(o, sprite);
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    public static Rigidbody Body(GameObject o, BodyKind kind, float gravityScale = 1f)
    {
        var b = o.AddComponent<Rigidbody>();
        b.Kind = kind;
        b.GravityScale = gravityScale;
        b.FixedRotation = true;
        return b;
    }

    public static BoxCollider Box(GameObject o, Vector2 size, Vector2 offset = default, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Offset = offset;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A child holding only a trigger volume, for relays and markers.</summary>
    public static GameObject TriggerChild(GameObject parent, string name, string tag, Vector2 size, Vector2 offset = default)
    {
        var child = parent.CreateChild(name);
        child.Tag = tag;
        Box(child, size, offset, trigger: true);
        return child;
    }
}
