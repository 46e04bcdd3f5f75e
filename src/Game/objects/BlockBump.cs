using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Player;

namespace Hopscape.Game.Objects;

/// <summary>
/// What every kind of bonus-giving block does alike: the short hop of its picture when it is hit, and the
/// release of its bonus item.
/// </summary>
public static class BlockBump
{
    public const float Height = 0.3f;
    public const float Seconds = 0.3f;
    /// <summary>The balloon appears at this world height, above the top of the view, and floats down.</summary>
    public const float BaloonStartY = 14f;

    /// <summary>
    /// True when <paramref name="other"/> is the head of a living player moving up into the block. A rising
    /// player is always enough; <paramref name="levelCounts"/> also lets a player moving level hit it.
    /// </summary>
    public static bool HitFromBelow(Collider other, bool levelCounts)
    {
        if (other.Tag != Tags.PlayerHead) return false;
        var gm = GameManager.Instance;
        if (gm.playerController == null || gm.playerController.isDead) return false;
        var body = gm.player?.GetComponent<Rigidbody>();
        if (body == null) return false;
        return levelCounts ? body.Velocity.Y >= 0f : body.Velocity.Y > 0f;
    }

    public static void SetPath(List<Vector3> path, Vector3 p)
    {
        path[0] = new Vector3(p.X, p.Y + Height, p.Z);
        path[1] = p;
    }

    /// <summary>
    /// Hops the picture up and back. The picture's "BlockTrigger" volume, if it has one, is switched on for
    /// the hop only, so it reaches what stands on the block while it rises and nothing passing by otherwise.
    /// </summary>
    public static void Run(GameObject? picture, List<Vector3> path)
    {
        if (picture == null || picture.IsDestroyed) return;
        var engine = picture.Engine;
        engine.Tweens.Stop(picture);
        var knock = picture.GetComponent<BoxCollider>();
        if (knock != null) knock.Enabled = true;
        var args = new TweenArgs(Seconds) { Ease = Ease.Linear };
        if (knock != null) args.OnCompleteAction = () => { if (!knock.IsDestroyed) knock.Enabled = false; };
        engine.Tweens.MoveAlongPath(picture, path, args);
    }

    /// <summary>Instantiates the item for <paramref name="type"/> at the block (the balloon high above it).</summary>
    public static GameObject? Release(Component block, Enums.BonusType type, Template? coin, Template? diamond, Template? star,
        Template? mushroom, Template? flower, Template? baloon)
    {
        var at = block.GameObject.Position;
        switch (type)
        {
            case Enums.BonusType.Coin: return Spawn(block, coin, at);
            case Enums.BonusType.Diamond: return Spawn(block, diamond, at);
            case Enums.BonusType.Star: return Spawn(block, star, at);
            case Enums.BonusType.Mushroom:
                var player = GameManager.Instance.playerController;
                // Only the small player is offered the mushroom; a grown one gets the flower.
                return Spawn(block, player != null && player.lifes == 1 ? mushroom : flower, at);
            case Enums.BonusType.Baloon:
                var balloon = Spawn(block, baloon, new Vector3(at.X, BaloonStartY, 0f));
                balloon?.GetComponent<Baloon_Bonus_Block>()?.start(at.Y);
                return balloon;
            default:
                return null;
        }
    }

    private static GameObject? Spawn(Component block, Template? template, Vector3 at)
    {
        if (template == null)
        {
            block.Engine.Log.Error($"{block.Name} has no template for its bonus; nothing released");
            return null;
        }
        return block.Instantiate(template, at);
    }
}
