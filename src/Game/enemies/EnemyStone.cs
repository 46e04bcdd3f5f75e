using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Enemies;

/// <summary>A dropped stone: it falls straight down from the moment it is made.</summary>
public class EnemyStone : Component
{
    public static readonly Vector2 FallVelocity = new(0f, -15f);

    public override void OnStart()
    {
        if (HazardReach.Hears(this)) GameManager.Instance.MusicManager?.PlayEnemyStoneSound();
        var rigid = GetComponent<Rigidbody>();
        if (rigid != null) rigid.Velocity = FallVelocity;
    }

    public override void OnUpdate()
    {
        // A stone dropped where the camera never comes would fall for ever; it ends where everything ends.
        if (Position.Y <= GameScene.FallOutY) Destroy(GameObject);
    }
}
