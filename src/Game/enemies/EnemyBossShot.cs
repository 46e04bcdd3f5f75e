using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Player;

namespace Hopscape.Game.Enemies;

/// <summary>
/// A boss's fireball: it flies level towards the side the player is on and is gone when it hits the ground or
/// walls or leaves the camera's reach.
/// </summary>
public class EnemyBossShot : Component
{
    public float speed = 7f;
    public Rigidbody? rigid;

    public override void OnStart()
    {
        rigid = GetComponent<Rigidbody>();
        var player = GameManager.Instance.player;
        bool right = player != null && !player.IsDestroyed && player.Position.X > Position.X;
        if (rigid != null) rigid.Velocity = new Vector2(right ? speed : -speed, 0f);
    }

    public override void OnPhysicsStep()
    {
        var cam = Engine.Graphics.MainCamera;
        if (cam != null && MathF.Abs(cam.GameObject.Position.X - Position.X) > EnemyControllerBase.CameraReach * GameManager.Instance.cameraWidth)
            Destroy(GameObject);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.Physics) Destroy(GameObject);
    }
}
