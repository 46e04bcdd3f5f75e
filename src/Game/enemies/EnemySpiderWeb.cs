using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Player;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Enemies;

/// <summary>
/// The thread a spider hangs from, running from its back up to a web in the top row of the view. A player's
/// bullet tears it, and a torn web costs the spider a life, which drops it.
/// </summary>
public class EnemySpiderWeb : Component
{
    public GameObject? mainSpider;

    /// <summary>Where the thread leaves the spider, above its centre.</summary>
    public const float ThreadStart = 0.4f;
    /// <summary>The web sits this far below the top edge of the view.</summary>
    public const float WebBelowTop = 0.5f;
    /// <summary>Width of the thread's trigger: a little wider than the drawn thread, so a bullet does not slip past.</summary>
    public const float ThreadWidth = 0.3f;

    private GameObject? thread;
    private GameObject? web;
    private BoxCollider? box;
    private float shownLength = float.NaN;

    public override void OnStart()
    {
        thread = GameObject.FindChild("Thread");
        web = GameObject.FindChild("Web");
        box = GetComponent<BoxCollider>();
        Stretch();
    }

    public override void OnLateUpdate() => Stretch();

    // After the tweens have moved the spider: the thread reaches from it to the web, which stays where it hangs.
    private void Stretch()
    {
        float anchor = GameScene.ViewHalfHeight(Engine) - WebBelowTop;
        float y = GameObject.Position.Y;
        float length = MathF.Max(0f, anchor - (y + ThreadStart));
        if (length == shownLength) return;
        shownLength = length;
        if (thread != null)
        {
            thread.LocalPosition = new Vector3(0f, ThreadStart, 0f);
            thread.LocalScale = new Vector3(1f, length, 1f);
        }
        if (web != null) web.LocalPosition = new Vector3(0f, ThreadStart + length, 0f);
        if (box != null)
        {
            box.Size = new Vector2(ThreadWidth, length);
            box.Offset = new Vector2(0f, ThreadStart + length * 0.5f);
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Bullet) return;
        var bullet = other.GameObject.GetComponent<BulletController>();
        if (bullet == null || !bullet.isActive) return;
        bullet.Disable();
        Destroy(GameObject);
    }

    public override void OnDestroyed()
    {
        // The spider going away (or the scene closing) takes its web along; only a web torn on its own costs a life.
        if (mainSpider == null || mainSpider.IsDestroyed) return;
        var spider = mainSpider.GetComponent<EnemyControllerBase>();
        if (spider != null && !spider.isDead()) spider.DecreaseLife();
    }
}
