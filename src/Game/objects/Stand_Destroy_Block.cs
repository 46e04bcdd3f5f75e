using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Timing;
using Hopscape.Game.Core;
using Hopscape.Game.Player;

namespace Hopscape.Game.Objects;

/// <summary>A block that crumbles stage by stage while the player stands on it.</summary>
public class Stand_Destroy_Block : Component
{
    private bool collidesWithPlayer;
    public GameObject? spriteObject;
    /// <summary>Frame 0 is the intact picture, the others the crumbling stages.</summary>
    public List<Sprite> sprites = new();
    public float changeFrameDelay = 0.3f;
    private SpriteRenderer? render;
    private int currentFrame;

    /// <summary>The next crumbling stage to show.</summary>
    public int CurrentFrame => currentFrame;

    public override void OnStart()
    {
        render = spriteObject?.GetComponent<SpriteRenderer>();
        currentFrame = 1;
    }

    public void TriggerEnter2D(Collider other)
    {
        if (other.Tag != Tags.PlayerFeet) return;
        collidesWithPlayer = true;
        StartRoutine(updateState());
    }

    public void TriggerExit2D(Collider other)
    {
        if (other.Tag != Tags.PlayerFeet) return;
        collidesWithPlayer = false;
    }

    // The player's feet learn that this ground is gone from the exit the physics world reports when the
    // block's box leaves it, so nothing here takes the contact away a second time.
    private IEnumerator<Wait> updateState()
    {
        int i = currentFrame;
        yield return Wait.ForSeconds(changeFrameDelay);
        while (i < sprites.Count)
        {
            if (render != null) render.Sprite = sprites[i];
            currentFrame = i + 1;
            GameManager.Instance.MusicManager?.PlayClip(GameManager.Instance.MusicManager.iceBlockClip);
            if (!collidesWithPlayer) yield break;
            i++;
            yield return Wait.ForSeconds(changeFrameDelay);
        }
        Destroy(GameObject);
    }
}
