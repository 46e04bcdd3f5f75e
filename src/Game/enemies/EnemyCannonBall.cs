using System.Numerics;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;

namespace Hopscape.Game.Enemies;

/// <summary>
/// A cannon's shot: it flies left spinning from the moment it is made and is gone once no camera sees it.
/// The launch is heard only near the camera, so cannons far ahead stay quiet.
/// </summary>
public class EnemyCannonBall : Component
{
    /// <summary>Set once the first frame has passed; the ball spins from the next one.</summary>
    public bool started;
    public AudioClip? audioClip;

    public static readonly Vector2 FlightVelocity = new(-10f, 0f);
    /// <summary>Degrees per frame.</summary>
    public const float SpinStep = 5f;

    private SpriteRenderer? render;

    public override void OnStart()
    {
        render = GetComponent<SpriteRenderer>();
        var gm = GameManager.Instance;
        if (HazardReach.Hears(this)) gm.MusicManager?.PlayClip(audioClip);
        var rigid = GetComponent<Rigidbody>();
        if (rigid != null) rigid.Velocity = FlightVelocity;
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f) return;
        if (!started)
        {
            // The ball is only placed this frame; its picture is not judged until it has been drawn once.
            started = true;
            return;
        }
        float z = GameObject.LocalEulerAngles.Z + SpinStep;
        GameObject.LocalEulerAngles = new Vector3(0f, 0f, z);
        if (render == null || !render.IsVisible) Disable();
    }

    public void Disable() => Destroy(GameObject);
}
