/*
 * Starting the coin pays its score and one coin at once, then queues a rise and a fall, the second
 * of which removes it.
 */
using Hopscape.Engine.Objects;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>The coin that jumps out of a block: the player never touches it, so it counts itself.</summary>
public class Coin_Bonus_Block : Component
{
    public const float StartRise = 2f;
    public const float JumpHeight = 2.8f;
    public const float HalfSeconds = 0.3f;
    public const int Points = 50;

    public override void OnStart()
    {
        var gm = GameManager.Instance;
        gm.MusicManager?.PlayCoinSound();
        var p = Position;
        float top = p.Y + StartRise;
        Position = new System.Numerics.Vector3(p.X, top, p.Z);
        Engine.Tweens.MoveY(GameObject, top + JumpHeight, new TweenArgs(HalfSeconds) { Ease = Ease.EaseOutCubic });
        // The delay equals the rise time, so the fall follows it: spawned at y 3, the coin goes 5,
        // 7.8, 5 and ends after 0.6 seconds.
        Engine.Tweens.MoveY(GameObject, top, new TweenArgs(HalfSeconds) { Delay = HalfSeconds, Ease = Ease.Linear, OnComplete = nameof(Destroy) });
        gm.gameMenusController?.UpdateScoreText(Points, false);
        gm.gameMenusController?.UpdateCoinsText(1, false);
    }

    /// <summary>
    /// Called by name when the fall completes.
    /// </summary>
    public void Destroy() => Destroy(GameObject);
}
