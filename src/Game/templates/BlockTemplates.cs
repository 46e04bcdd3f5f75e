using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Enemies;
using Hopscape.Game.Interface;
using Hopscape.Game.Objects;
using Hopscape.Game.Player;

namespace Hopscape.Game.Templates;

/// <summary>
/// Blocks and coins. A block's origin is the centre of its one-unit cell; its picture is a child at the
/// origin (the bump moves that child), and a thin trigger under the block is what the player's head meets.
/// </summary>
public static class BlockTemplates
{
    /// <summary>The bonus block's four pictures go round at this pace: a slow shimmer.</summary>
    public const float BonusBlockFramesPerSecond = 6f;
    public const float CoinFramesPerSecond = 8f;
    /// <summary>Names the store's reveal item looks for under a hidden block.</summary>
    public const string HiddenPictureName = "Bonus_Block_Object";

    private static readonly Vector2 Cell = new(1f, 1f);
    private static readonly Vector2 HitZoneSize = new(0.8f, 0.2f);
    private static readonly Vector2 HitZoneOffset = new(0f, -0.55f);

    public static Template BonusBlock() => new("BonusBlock", root =>
    {
        root.Tag = Tags.Physics;
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, Cell);
        var block = root.AddComponent<Block_Bonus>();
        var picture = root.CreateChild("Sprite");
        TemplateArt.Animated(picture, "bonus_block", BonusBlockFramesPerSecond, DrawOrder.Blocks);
        KnockZone(picture);
        block.child = picture;
        block.emptySprite = TemplateArt.Sprite(root, "bonus_block_used_0");
        WireBonuses(block);
        var hit = TemplateArt.TriggerChild(root, "Trigger", "Untagged", HitZoneSize, HitZoneOffset);
        hit.AddComponent<BonusBlockTrigger>().parent = root;
    });

    private static void WireBonuses(BonusBlockCore block) => block.WireBonuses(ItemTemplates.BlockCoin, ItemTemplates.Diamond,
        ItemTemplates.Star, ItemTemplates.Mushroom, ItemTemplates.Flower, ItemTemplates.Baloon);

    /// <summary>
    /// The "BlockTrigger" volume that knocks off what stands on a block. It rides on the bumping picture and is
    /// switched on only while the picture hops, so it sits inside the block at rest and rises above its top.
    /// </summary>
    private static void KnockZone(GameObject picture)
    {
        var knock = TemplateArt.Box(picture, KnockZoneSize, KnockZoneOffset, trigger: true);
        knock.Enabled = false;
        picture.Tag = Tags.BlockTrigger;
    }

    private static readonly Vector2 KnockZoneSize = new(0.9f, 0.8f);
    private static readonly Vector2 KnockZoneOffset = new(0f, 0.05f);
    /// <summary>The side detectors reach just past the block's sides; the markers stand above them, as a ground piece's do.</summary>
    private static readonly Vector2 DetectorSize = new(0.4f, 0.8f);
    private const float DetectorX = 0.7f;

    /// <summary>
    /// Invisible and not solid until hit: the picture's renderer starts switched off, and the edges (the solid
    /// box) and the side detectors wait inactive. Switched on by the store's reveal item, the picture is the
    /// dashed outline of the hidden block.
    /// </summary>
    public static Template HiddenBlock() => new("HiddenBlock", root =>
    {
        root.Tag = Tags.Bonus_Block_Hidden;
        TemplateArt.Body(root, BodyKind.Static);
        var block = root.AddComponent<Block_Bonus_Hidden>();
        var picture = root.CreateChild(HiddenPictureName);
        TemplateArt.Picture(picture, "hidden_block_edges_0", DrawOrder.Blocks).Enabled = false;
        KnockZone(picture);
        block.child = picture;
        block.emptySprite = TemplateArt.Sprite(root, "bonus_block_used_0");
        WireBonuses(block);
        var edges = root.CreateChild("Edges");
        edges.Tag = Tags.Physics;
        TemplateArt.Box(edges, Cell);
        edges.SetActive(false);
        block.edges = edges;
        var detectors = root.CreateChild("NearDetectors");
        var left = NearDetector(detectors, "Left", -1f);
        var right = NearDetector(detectors, "Right", 1f);
        left.otherTrigger = right.GameObject;
        right.otherTrigger = left.GameObject;
        detectors.SetActive(false);
        block.nearDetectors = detectors;
        var hit = TemplateArt.TriggerChild(root, "Trigger", "Untagged", HitZoneSize, HitZoneOffset);
        hit.AddComponent<BonusBlockHiddenTrigger>().parent = root;
    });

    private static BlockNearDetector NearDetector(GameObject detectors, string name, float side)
    {
        var o = TemplateArt.TriggerChild(detectors, name, "Untagged", DetectorSize, new Vector2(side * DetectorX, 0f));
        var detector = o.AddComponent<BlockNearDetector>();
        var marker = o.CreateChild(name + "EnemyObstacle");
        marker.Tag = Tags.EnemyObstacle;
        marker.LocalPosition = new Vector3(side, 1f, 0f);
        TemplateArt.Box(marker, Vector2.One, trigger: true);
        marker.SetActive(false);
        detector.enemyObstacle = marker;
        return detector;
    }

    /// <summary>The three picture lists hold one entry per picture set (the map's <c>spriteType</c>), indexed alike.</summary>
    public static Template DestroyBlock() => new("DestroyBlock", root =>
    {
        root.Tag = Tags.Physics;
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, Cell);
        var block = root.AddComponent<DestroyBlock>();
        block.normalSprites = TemplateArt.Frames(root, "brick_normal");
        block.bonusSprites = TemplateArt.Frames(root, "brick_used");
        block.destroyedSprites = TemplateArt.Frames(root, "brick_piece");
        block.destroyTile = DestroyTile();
        WireBonuses(block);
        var picture = root.CreateChild("Sprite");
        TemplateArt.Picture(picture, "brick_normal_0", DrawOrder.Blocks);
        KnockZone(picture);
        block.child = picture;
        var hit = TemplateArt.TriggerChild(root, "Trigger", "Untagged", HitZoneSize, HitZoneOffset);
        hit.AddComponent<DestroyBlockTrigger>().parent = root;
    });

    /// <summary>In front of the blocks and the player while it flies.</summary>
    public const int PieceOrder = 2;

    /// <summary>A flying piece of a shattered block: a spinning body with no box, so it falls through everything.</summary>
    public static Template DestroyTile() => new("DestroyTile", root =>
    {
        var body = TemplateArt.Body(root, BodyKind.Dynamic);
        body.FixedRotation = false;
        TemplateArt.Picture(root, "brick_piece_0", PieceOrder);
        root.AddComponent<DestroyBlockTile>();
    });

    /// <summary>The crumbling block: solid, with a feet trigger on its top; its pictures are the crumbling stages.</summary>
    public static Template StandBlock() => new("StandBlock", root =>
    {
        root.Tag = Tags.Physics;
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, Cell);
        var block = root.AddComponent<Stand_Destroy_Block>();
        block.sprites = TemplateArt.Frames(root, "crumble");
        var picture = root.CreateChild("Sprite");
        TemplateArt.Picture(picture, "crumble_0", DrawOrder.Blocks);
        block.spriteObject = picture;
        var top = TemplateArt.TriggerChild(root, "Top", "Untagged", new Vector2(0.9f, 0.2f), new Vector2(0f, 0.55f));
        top.AddComponent<Stand_Destroy_Block_Top>().parent = root;
    });

    public static Template Coin() => new("Coin", root =>
    {
        root.Tag = Tags.Coin;
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, new Vector2(0.6f, 0.8f), trigger: true);
        TemplateArt.Animated(root, "coin", CoinFramesPerSecond, DrawOrder.Items);
    });
}
