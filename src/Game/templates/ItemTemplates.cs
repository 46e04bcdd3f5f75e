using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Objects;
using Hopscape.Game.Player;

namespace Hopscape.Game.Templates;

/// <summary>
/// The items bonus blocks release. Each starts at the centre of its block, behind it, and makes its own way
/// out. What the player can pick up carries the tag the player's contacts know it by; the rest of the item
/// does not, so one touch is one pick-up.
/// </summary>
public static class ItemTemplates
{
    /// <summary>Walking items collide with the ground and blocks only: the player and enemies pass through them.</summary>
    public const int ItemLayer = 12;
    public const float ItemFramesPerSecond = 6f;
    /// <summary>Light enough that a hop off a bumped block is about two tiles high.</summary>
    public const float WalkerGravityScale = 2f;
    /// <summary>The star bounces along rather than walking, so it is harder to catch than the mushroom.</summary>
    public const float StarBounciness = 0.85f;

    private static readonly Vector2 PickupBox = new(0.75f, 0.75f);
    private static readonly Vector2 WalkerBox = new(0.8f, 0.8f);
    /// <summary>The balloon's catch area hangs below it along its string, where a jumping player meets it.</summary>
    private static readonly Vector2 BalloonBox = new(1f, 3f);
    private static readonly Vector2 BalloonBoxOffset = new(0f, -1f);
    private static readonly Vector2 StringTop = new(0f, -0.45f);
    private static readonly Vector2 StringBottom = new(0f, -2.3f);

    /// <summary>Templates hold no engine state, so every block can share these.</summary>
    public static readonly Template BlockCoin = new("BlockCoin", root =>
    {
        root.AddComponent<Coin_Bonus_Block>();
        // The picture sits on a child: the coin's end call "Destroy" must reach the coin component alone.
        TemplateArt.Animated(root.CreateChild("Sprite"), "block_coin", ItemFramesPerSecond * 2f, DrawOrder.Items);
    });

    public static readonly Template Diamond = new("Diamond", root =>
    {
        root.Tag = Tags.Diamond;
        Pickup(root);
        TemplateArt.Animated(root, "diamond", ItemFramesPerSecond, DrawOrder.Items);
        root.AddComponent<Diamond_Bonus_Block>();
    });

    public static readonly Template Flower = new("Flower", root =>
    {
        root.Tag = Tags.Mushroom;
        Pickup(root);
        TemplateArt.Animated(root, "flower", ItemFramesPerSecond, DrawOrder.Items);
        root.AddComponent<Flower_Bonus_Block>();
    });

    public static readonly Template Baloon = new("Baloon", root =>
    {
        root.Tag = Tags.BonusBaloon;
        TemplateArt.Body(root, BodyKind.Kinematic, gravityScale: 0f);
        TemplateArt.Box(root, BalloonBox, BalloonBoxOffset, trigger: true).Enabled = false;
        TemplateArt.Picture(root, "balloon_0", DrawOrder.Items);
        TemplateArt.Rope(root, StringTop, StringBottom);
        root.AddComponent<Baloon_Bonus_Block>();
    });

    public static readonly Template Mushroom = new("Mushroom", root => Walker(root, "mushroom", Tags.Mushroom, 0f));

    public static readonly Template Star = new("Star", root => Walker(root, "star", Tags.Shield, StarBounciness));

    private static void Pickup(GameObject root)
    {
        TemplateArt.Body(root, BodyKind.Kinematic, gravityScale: 0f);
        TemplateArt.Box(root, PickupBox, trigger: true);
    }

    /// <summary>
    /// A body that walks under gravity with its colliders off until it has risen out of the block; the
    /// pick-up tag is on the feeler child, which takes the parent with it when it is collected.
    /// </summary>
    private static void Walker(GameObject root, string art, string pickupTag, float bounciness)
    {
        root.Layer = ItemLayer;
        var physics = root.Engine.Physics;
        foreach (int other in new[] { ItemLayer, BulletTemplate.PlayerLayer, BulletTemplate.BulletLayer, EnemyTemplates.EnemyLayer, PlayerTemplate.CameraWallLayer })
            if (physics.LayersCollide(ItemLayer, other)) physics.SetLayersCollide(ItemLayer, other, false);
        TemplateArt.Body(root, BodyKind.Dynamic, WalkerGravityScale);
        var box = TemplateArt.Box(root, WalkerBox);
        // No friction, or the walk would slow to a stop and the mushroom would count as stuck.
        box.Friction = 0f;
        box.Bounciness = bounciness;
        box.Enabled = false;
        TemplateArt.Animated(root, art, ItemFramesPerSecond, DrawOrder.Items);
        var walker = root.AddComponent<MushroomBonus>();
        var feeler = TemplateArt.TriggerChild(root, "Trigger", pickupTag, WalkerBox);
        feeler.GetComponent<BoxCollider>()!.Enabled = false;
        feeler.AddComponent<Mushroom_Trigger>().parent = root;
        walker.child = feeler;
    }
}
