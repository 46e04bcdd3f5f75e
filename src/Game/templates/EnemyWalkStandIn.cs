using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>
/// Loops an enemy's walk frames at its <c>animationSpeed</c> until the enemy's controller takes its sprite
/// renderer on its first frame; from then on the controller's own walk cycle shows the frames, and this
/// switches itself off for good. It also stops once the enemy is dead, so the die picture is never overdrawn.
/// </summary>
public sealed class EnemyWalkStandIn : Component
{
    /// <summary>Seconds per frame when the enemy's own pace is not positive.</summary>
    public const float FallbackSecondsPerFrame = 0.15f;

    public EnemyControllerBase? enemy;
    public SpriteRenderer? render;
    private float time;
    private int frame;

    public override void OnUpdate()
    {
        if (enemy == null || render == null || enemy.IsDestroyed) return;
        var frames = enemy.walkSprites;
        if (enemy.render != null || enemy.isDead() || frames.Count < 2)
        {
            // A kind with one moving picture (the hanging falling block) still shows it rather than its template picture.
            if (enemy.render == null && !enemy.isDead() && frames.Count == 1) render.Sprite = frames[0];
            Enabled = false;
            return;
        }
        float step = enemy.animationSpeed > 0 ? enemy.animationSpeed : FallbackSecondsPerFrame;
        time += Time.FrameDeltaTime;
        while (time >= step)
        {
            time -= step;
            frame = (frame + 1) % frames.Count;
            render.Sprite = frames[frame];
        }
    }
}
