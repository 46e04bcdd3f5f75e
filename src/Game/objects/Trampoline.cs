using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Timing;
using Hopscape.Game.Core;
using Hopscape.Game.Player;

namespace Hopscape.Game.Objects;

/// <summary>Sinks under the player for a few frames, then launches the player upwards.</summary>
public class Trampoline : Component
{
    /// <summary>How far each compression frame lowers the surface, and the player standing on it.</summary>
    public const float SinkPerFrame = 0.3f;
    /// <summary>The launch: straight up, far higher than any jump.</summary>
    public static readonly Vector2 LaunchVelocity = new(0f, 60f);

    private BoxCollider? coll;
    private SpriteRenderer? render;
    private float time = 0.1f;
    /// <summary>Frame 0 is the resting picture, the rest the compression.</summary>
    public List<Sprite> sprites = new();
    private bool started;
    private Vector2 initOffset;
    private bool collides;
    // The surface trigger rides down with the box, and its rest offset comes back with it.
    private BoxCollider? surface;
    private Vector2 surfaceOffset;
    // The feet overlap the solid box and the surface trigger at once, and each reports its own enter
    // and exit; the player is on the trampoline while any of them still overlaps.
    private int feetInside;

    public override void OnStart()
    {
        foreach (var c in GameObject.Components)
        {
            if (c is not BoxCollider box) continue;
            if (!box.IsTrigger) coll ??= box;
            else surface ??= box;
        }
        render = GetComponent<SpriteRenderer>();
        if (coll != null) initOffset = coll.Offset;
        if (surface != null) surfaceOffset = surface.Offset;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.PlayerFeet) return;
        feetInside++;
        TryStart();
        collides = true;
    }

    // Feet that met the surface while still rising start the compression once they come down on it.
    public override void OnTriggerStay(Collider other)
    {
        if (other.Tag == Tags.PlayerFeet) TryStart();
    }

    /// <summary>
    /// Only a landing starts a compression. The surface springs back under a player it has just launched,
    /// and that brush on the way up must not set off a second compression with nobody on it.
    /// </summary>
    private void TryStart()
    {
        if (started) return;
        var gm = GameManager.Instance;
        if (gm.playerController == null || gm.playerController.isDead) return;
        var body = gm.player?.GetComponent<Rigidbody>();
        if (body != null && body.Velocity.Y > 0f) return;
        StartRoutine(start());
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Tag != Tags.PlayerFeet) return;
        if (feetInside > 0) feetInside--;
        collides = feetInside > 0;
    }

    private IEnumerator<Wait> start()
    {
        GameManager.Instance.MusicManager?.PlayClip(GameManager.Instance.MusicManager.trampoline1Clip);
        started = true;
        int i = 1;
        yield return Wait.ForSeconds(time);
        while (i < sprites.Count)
        {
            Show(i);
            moveColliders();
            i++;
            yield return Wait.ForSeconds(time);
        }
        Show(0);
        started = false;
        if (collides)
        {
            var gm = GameManager.Instance;
            var body = gm.player?.GetComponent<Rigidbody>();
            if (body != null) body.Velocity = LaunchVelocity;
            gm.MusicManager?.PlayClip(gm.MusicManager.trampoline2Clip);
        }
        if (coll != null) coll.Offset = initOffset;
        if (surface != null) surface.Offset = surfaceOffset;
    }

    private void moveColliders()
    {
        if (!started) return;
        var down = new Vector2(0f, SinkPerFrame);
        if (coll != null) coll.Offset -= down;
        if (surface != null) surface.Offset -= down;
        if (!collides) return;
        var player = GameManager.Instance.player;
        if (player == null) return;
        var p = player.Position;
        player.Position = new Vector3(p.X, p.Y - SinkPerFrame, 0f);
    }

    private void Show(int frame)
    {
        if (render != null && frame < sprites.Count) render.Sprite = sprites[frame];
    }
}
