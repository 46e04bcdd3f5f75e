using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Templates;

/// <summary>
/// Drawing orders of the level's pieces on the "Default" sorting layer, back to front. The tile layers sit
/// far behind (the loader hands <see cref="Tiles"/> to the map reader), so the player's order 1, and -1000
/// while it slides behind a pipe, keep their meaning; backgrounds have their own layer behind all of this.
/// </summary>
public static class DrawOrder
{
    /// <summary>The first tile layer; later tile layers draw one step further forward each.</summary>
    public const int Tiles = -100;
    public const int Scenery = -10;
    public const int Flag = -9;
    public const int Checkpoint = -8;
    /// <summary>Coins and bonus items, behind the blocks they rise out of.</summary>
    public const int Items = -6;
    public const int Blocks = -5;
    /// <summary>Ropes stay behind the platforms they hold.</summary>
    public const int Ropes = -1;
    public const int Platforms = 0;
    public const int Enemies = 0;
    /// <summary>In front of the player (order 1), who walks in behind it.</summary>
    public const int CastleFront = 5;
}

/// <summary>
/// The few building steps every template repeats: pictures by atlas name, looping frame animations, bodies
/// and boxes. A name the atlases lack shows the engine's placeholder and is logged.
/// </summary>
internal static class TemplateArt
{
    /// <summary>The state every looping picture animation of a template plays.</summary>
    public const string LoopState = "Loop";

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

    /// <summary>
    /// A picture that loops through the frames <paramref name="prefix"/>_0, _1 ... at <paramref name="framesPerSecond"/>,
    /// on an animator in state <see cref="LoopState"/>; a set of one frame gets no animator.
    /// </summary>
    public static SpriteRenderer Animated(GameObject o, string prefix, float framesPerSecond, int order)
    {
        var frames = o.Engine.Graphics.Sprites.Frames(prefix);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = frames.Count > 0 ? frames[0] : Sprite(o, prefix + "_0");
        r.SortingOrder = order;
        if (frames.Count > 1)
        {
            var clip = new AnimationClip(prefix).AddFrames(frames, framesPerSecond);
            o.AddComponent<SpriteAnimator>().AddState(LoopState, clip);
        }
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

    /// <summary>A rope drawn as a line in its object's own space, behind what it holds.</summary>
    public static LineRenderer Rope(GameObject o, Vector2 start, Vector2 end)
    {
        var line = o.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions(start, end);
        line.Width = RopeWidth;
        line.Color = RopeColor;
        line.SortingOrder = DrawOrder.Ropes;
        return line;
    }

    /// <summary>As wide and as brown as the twisted cord of the rope picture (4 pixels of its 8).</summary>
    public const float RopeWidth = 0.125f;
    public static readonly Color RopeColor = Color.FromBytes(0xb8, 0x80, 0x50);
}
