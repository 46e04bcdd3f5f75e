using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>
/// Blocks and coins. A block's origin is the centre of its one-unit cell; its picture is the child "Sprite"
/// at the origin (the bump moves that child), and a thin trigger under the block tagged "BlockTrigger" is
/// what the player's head meets. Bonus item templates are filled in with the items themselves.
/// </summary>
public static class BlockTemplates
{
    private static readonly Vector2 Cell = new(1f, 1f);
    private static readonly Vector2 HitZoneSize = new(0.8f, 0.2f);
    private static readonly Vector2 HitZoneOffset = new(0f, -0.55f);

    public static Template BonusBlock() => new("BonusBlock", root =>
    {
        root.Tag = "Physics";
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, Cell);
        var block = root.AddComponent<Block_Bonus>();
        block.child = Picture(root, "bonus_block_0");
        block.emptySprite = TemplateArt.Sprite(root, "bonus_block_empty");
        block.type = Enums.BonusType.Coin;
        var hit = TemplateArt.TriggerChild(root, "Trigger", "BlockTrigger", HitZoneSize, HitZoneOffset);
        hit.AddComponent<BonusBlockTrigger>().parent = root;
    });

    /// <summary>Invisible and not solid until hit: the edges (the solid box) wait inactive under "Edges".</summary>
    public static Template HiddenBlock() => new("HiddenBlock", root =>
    {
        root.Tag = "Bonus_Block_Hidden";
        TemplateArt.Body(root, BodyKind.Static);
        var block = root.AddComponent<Block_Bonus_Hidden>();
        var picture = Picture(root, "bonus_block_empty");
        picture.SetActive(false);
        block.child = picture;
        block.emptySprite = TemplateArt.Sprite(root, "bonus_block_empty");
        block.type = Enums.BonusType.Coin;
        var edges = root.CreateChild("Edges");
        edges.Tag = "Physics";
        TemplateArt.Box(edges, Cell);
        edges.SetActive(false);
        block.edges = edges;
        var detectors = root.CreateChild("NearDetectors");
        var left = TemplateArt.TriggerChild(detectors, "Left", "Untagged", new Vector2(0.4f, 0.8f), new Vector2(-0.7f, 0f));
        var right = TemplateArt.TriggerChild(detectors, "Right", "Untagged", new Vector2(0.4f, 0.8f), new Vector2(0.7f, 0f));
        left.AddComponent<BlockNearDetector>().otherTrigger = right;
        right.AddComponent<BlockNearDetector>().otherTrigger = left;
        block.nearDetectors = detectors;
        var hit = TemplateArt.TriggerChild(root, "Trigger", "BlockTrigger", HitZoneSize, HitZoneOffset);
        hit.AddComponent<BonusBlockHiddenTrigger>().parent = root;
    });

    public static Template DestroyBlock() => new("DestroyBlock", root =>
    {
        root.Tag = "Physics";
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, Cell);
        var block = root.AddComponent<DestroyBlock>();
        block.normalSprites = TemplateArt.Frames(root, "brick_block");
        block.bonusSprites = TemplateArt.Frames(root, "brick_block_empty");
        block.destroyedSprites = TemplateArt.Frames(root, "brick_piece");
        block.child = Picture(root, "brick_block_0");
        var hit = TemplateArt.TriggerChild(root, "Trigger", "BlockTrigger", HitZoneSize, HitZoneOffset);
        hit.AddComponent<DestroyBlockTrigger>().parent = root;
    });

    /// <summary>The crumbling block: solid, with a feet trigger on its top.</summary>
    public static Template StandBlock() => new("StandBlock", root =>
    {
        root.Tag = "Physics";
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, Cell);
        var block = root.AddComponent<Stand_Destroy_Block>();
        block.sprites = TemplateArt.Frames(root, "ice_block");
        block.spriteObject = Picture(root, "ice_block_0");
        var top = TemplateArt.TriggerChild(root, "Top", "Untagged", new Vector2(0.9f, 0.2f), new Vector2(0f, 0.55f));
        top.AddComponent<Stand_Destroy_Block_Top>().parent = root;
    });

    public static Template Coin() => new("Coin", root =>
    {
        root.Tag = "Coin";
        TemplateArt.Body(root, BodyKind.Static);
        TemplateArt.Box(root, new Vector2(0.6f, 0.8f), trigger: true);
        TemplateArt.Picture(root, "coin_0", order: 3);
    });

    private static GameObject Picture(GameObject root, string sprite)
    {
        var child = root.CreateChild("Sprite");
        TemplateArt.Picture(child, sprite, order: 2);
        return child;
    }
}
