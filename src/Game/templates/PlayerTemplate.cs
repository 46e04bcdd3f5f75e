using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Objects;
using Hopscape.Game.Player;

namespace Hopscape.Game.Templates;

/// <summary>
/// The player object: a dynamic body with a solid box and <see cref="PlayerController"/> on the root
/// (tagged "Player"), the sprite child, and the feet, body and head triggers. Its origin is at the
/// feet, so the small and big looks both stand on the same ground and the fixed offsets of the
/// throws, strokes and rides (1.4 above the origin) sit at hand height.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>
    /// Gravity relative to the world's. Tuned with the fixed jump numbers (20 units/s take-off, held to
    /// 5.1 units, 1.5 units/s extra fall each step): a tap clears a two-tile step, a held jump a
    /// five-tile wall, and the fall comes back fast enough that a jump never floats.
    /// </summary>
    public const float GravityScale = 4f;
    /// <summary>Heavy enough that walking enemies do not shove the player; light enough that the death toss flies.</summary>
    public const float Mass = 1.5f;

    /// <summary>The solid box in the root's local units (the root is scaled to the small or big look); world size big is 0.8 x 1.75.</summary>
    public static readonly Vector2 BodySize = new(0.89f, 1.94f);
    /// <summary>Narrower than the body, so a wall beside the player never counts as ground.</summary>
    public static readonly Vector2 FeetSize = new(0.7f, 0.2f);
    public static readonly Vector2 HeadSize = new(0.6f, 0.2f);

    /// <summary>Frame-set names in the art atlases; the shooting-power variant adds "fire_".</summary>
    public const string SpritePrefix = "player_";
    public const string FireVariant = "fire_";
    /// <summary>The small look's frames are drawn at the size it is shown, apart from the big look's.</summary>
    public const string SmallVariant = "small_";

    public static Template Create() => new("Player", Build);

    private static void Build(GameObject root)
    {
        root.Tag = Tags.Player;
        root.Layer = BulletTemplate.PlayerLayer;
        var body = root.AddComponent<Rigidbody>();
        body.Kind = BodyKind.Dynamic;
        body.GravityScale = GravityScale;
        body.Mass = Mass;
        body.FixedRotation = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = BodySize;
        box.Offset = new Vector2(0, BodySize.Y * 0.5f);

        var sprites = root.Engine.Graphics.Sprites;
        var spriteObject = root.CreateChild("Sprite");
        var render = spriteObject.AddComponent<SpriteRenderer>();
        render.SortingLayer = "Default";
        render.SortingOrder = 1;
        // The pictures face left; mirrored, the unturned player faces right and the turned one left.
        render.FlipX = true;

        var feet = root.CreateChild("Feet");
        feet.Tag = Tags.PlayerFeet;
        AddTrigger(feet, FeetSize, Vector2.Zero);
        feet.AddComponent<PlayerFeetController>().player = root;

        var bodyTrigger = root.CreateChild("BodyTrigger");
        AddTrigger(bodyTrigger, box.Size, box.Offset);
        bodyTrigger.AddComponent<PlayerTriggerController>().player = root;

        var head = root.CreateChild("Head");
        head.Tag = Tags.PlayerHead;
        AddTrigger(head, HeadSize, new Vector2(0, BodySize.Y));

        var player = root.AddComponent<PlayerController>();
        player.spriteObject = spriteObject;
        player.idleFrames = FrameSet(sprites, "idle");
        player.jumpFrames = FrameSet(sprites, "jump");
        player.squatFrames = FrameSet(sprites, "squat");
        player.shotFrames = FrameSet(sprites, "shot");
        player.dieFrames = FrameSet(sprites, "die");
        player.walkFrames = FrameSet(sprites, "walk");
        player.swimFrames = FrameSet(sprites, "swim");
        player.cameraColliderPrefab = CameraWall();
        player.bubble = Bubble();
        player.BulletPrefab = BulletTemplate.Create();
        player.DiamondClip = root.Engine.Audio.Clips.Get("DiamondClip");

        render.Sprite = player.idleFrames[0].array[0];
    }

    private static void AddTrigger(GameObject o, Vector2 size, Vector2 offset)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Offset = offset;
        c.IsTrigger = true;
    }

    /// <summary>Both colour variants of a set; a set missing from the art shows the placeholder rather than nothing.</summary>
    /// <summary>The set in its looks: normal and shooting power, big, then the same two small.</summary>
    public static ArraySprite2D[] FrameSet(SpriteLibrary sprites, string set) => new[]
    {
        Variant(sprites, SpritePrefix + set),
        Variant(sprites, SpritePrefix + FireVariant + set),
        Variant(sprites, SpritePrefix + SmallVariant + set),
        Variant(sprites, SpritePrefix + FireVariant + SmallVariant + set),
    };

    private static ArraySprite2D Variant(SpriteLibrary sprites, string prefix)
    {
        var frames = sprites.Frames(prefix);
        if (frames.Count > 0) return new ArraySprite2D(frames.ToArray());
        // At least two, so the walk cycle (which skips the last frame) still has one to show.
        var placeholder = sprites.Get(prefix + "_0");
        return new ArraySprite2D(placeholder, placeholder);
    }

    /// <summary>
    /// The camera wall: a tall solid box whose right face is the left edge of the view, so the player
    /// cannot walk back out of the picture. Kinematic, because the player's step moves it every time the
    /// view advances.
    /// </summary>
    /// <summary>The camera wall's physics layer: it stops the player only, so enemies may walk out of the view.</summary>
    public const int CameraWallLayer = 10;

    public static Template CameraWall() => new("CameraWall", root =>
    {
        var physics = root.Engine.Physics;
        for (int layer = 0; layer < 32; layer++)
            physics.SetLayersCollide(CameraWallLayer, layer, layer == BulletTemplate.PlayerLayer);
        root.Layer = CameraWallLayer;
        root.LocalPosition = new Vector3(0, 0, 0);
        var body = root.AddComponent<Rigidbody>();
        body.Kind = BodyKind.Kinematic;
        body.GravityScale = 0;
        body.FixedRotation = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector2(1f, 60f);
        box.Offset = new Vector2(-0.5f, 0f);
    });

    public static Template Bubble() => new("Bubble", root =>
    {
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = root.Engine.Graphics.Sprites.Get("bubble_0");
        r.SortingOrder = 2;
        root.AddComponent<SwimBubble>();
    });
}
