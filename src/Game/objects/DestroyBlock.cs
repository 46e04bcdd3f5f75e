using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Timing;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>A block that a big player shatters, or that gives coins or its bonus when hit.</summary>
public class DestroyBlock : BonusBlockCore
{
    /// <summary>Seconds from the first hit of a coin block during which every hit pays a coin.</summary>
    public const float CoinWindowSeconds = 3f;
    /// <summary>The shattered block lingers this long, unseen, so the bump and the pieces start from a solid block.</summary>
    public const float DestroyDelay = 0.2f;

    // The four pieces fly from the corners: the upper two higher, each pair spinning apart.
    private static readonly Vector2[] PieceOffsets = { new(-0.5f, 0.5f), new(0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, -0.5f) };
    private static readonly Vector2[] PieceVelocities = { new(-2f, 17f), new(2f, 17f), new(-2f, 14f), new(2f, 14f) };
    private static readonly float[] PieceSpins = { 70f, -70f, 70f, -70f };

    public List<Sprite> normalSprites = new();
    public List<Sprite> bonusSprites = new();
    public List<Sprite> destroyedSprites = new();
    /// <summary>Index of the picture set in the three lists; the level loader sets it from the map.</summary>
    public int spriteType;
    /// <summary>The flying piece spawned when the block shatters.</summary>
    public Template? destroyTile;
    private Sprite? emptySprite;
    private bool canCoin = true;
    private bool startedTimer;
    /// <summary>Whether the block holds a bonus; the level loader sets it from the map.</summary>
    public bool hasBonus;

    /// <summary>Whether the block can still be hit (false once used up or shattering).</summary>
    public bool IsActive => active;

    public override void OnStart()
    {
        base.OnStart();
        emptySprite = Pick(bonusSprites);
        if (render != null && Pick(normalSprites) is { } normal) render.Sprite = normal;
    }

    protected override void Collision()
    {
        var gm = GameManager.Instance;
        if (render != null) render.SortingOrder = 0;
        if (hasBonus)
        {
            gm.MusicManager?.PlayHitBlockSound();
            BlockBump.Run(child, path);
            instBonus();
            return;
        }
        if (gm.playerController == null || gm.playerController.lifes < 2)
        {
            gm.MusicManager?.PlayHitBlockSound();
            BlockBump.Run(child, path);
            return;
        }
        gm.MusicManager?.PlayBlockDestroySound();
        BlockBump.Run(child, path);
        Shatter();
        StartRoutine(DestroyWithDelay());
        active = false;
    }

    private void Shatter()
    {
        if (destroyTile == null)
        {
            Engine.Log.Error($"{Name} has no template for its flying pieces; it vanishes without them");
            return;
        }
        var piece = Pick(destroyedSprites);
        var at = Position;
        for (int i = 0; i < PieceOffsets.Length; i++)
        {
            var o = Instantiate(destroyTile, new Vector3(at.X + PieceOffsets[i].X, at.Y + PieceOffsets[i].Y, 0f));
            o.GetComponent<DestroyBlockTile>()?.begin(PieceVelocities[i], PieceSpins[i], piece);
        }
    }

    private IEnumerator<Wait> DestroyWithDelay()
    {
        if (render != null) render.Enabled = false;
        yield return Wait.ForSeconds(DestroyDelay);
        Destroy(GameObject);
    }

    private void instBonus()
    {
        if (type != Enums.BonusType.Coin)
        {
            UseUp();
            Release(type);
            return;
        }
        if (!startedTimer)
        {
            StartRoutine(disableCoin());
            startedTimer = true;
        }
        bool wasOpen = canCoin;
        Release(Enums.BonusType.Coin);
        // The first hit after the window closed still pays, and is the last.
        if (!wasOpen) UseUp();
    }

    private IEnumerator<Wait> disableCoin()
    {
        yield return Wait.ForSeconds(CoinWindowSeconds);
        canCoin = false;
    }

    private void UseUp()
    {
        active = false;
        if (anim != null) anim.Enabled = false;
        if (render != null && emptySprite != null) render.Sprite = emptySprite;
    }

    /// <summary>The entry of this block's picture set; a set the lists lack is logged once and shows nothing new.</summary>
    private Sprite? Pick(List<Sprite> sprites)
    {
        if (spriteType >= 0 && spriteType < sprites.Count) return sprites[spriteType];
        if (sprites.Count > 0) Engine.Log.Error($"{Name} has picture set {spriteType}, but only {sprites.Count} exist");
        return null;
    }
}
