using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Objects;

/// <summary>One flying piece of a shattered block: thrown up spinning, gone once it has fallen out of the level.</summary>
public class DestroyBlockTile : Component
{

    /// <param name="vel">Starting velocity, world units per second.</param>
    /// <param name="angVel">Spin in degrees per second, counter-clockwise.</param>
    /// <param name="spr">The piece's picture; null keeps the template's.</param>
    public void begin(System.Numerics.Vector2 vel, float angVel, Sprite? spr)
    {
        var r = GetComponent<SpriteRenderer>();
        if (r != null && spr != null) r.Sprite = spr;
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.Velocity = vel;
        body.AngularVelocity = angVel;
    }

    public override void OnUpdate()
    {
        if (Position.Y <= GameScene.FallOutY) Destroy(GameObject);
    }
}
