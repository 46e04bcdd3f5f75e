using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Game.Enemies;

/// <summary>A blade that turns in place by a fixed step every frame; it needs nothing but its own object.</summary>
public class EnemySaw : Component
{
    /// <summary>Degrees added every frame, so the spin follows the frame rate.</summary>
    public float rotateAngle = 1f;

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f) return;
        float z = GameObject.LocalEulerAngles.Z + rotateAngle;
        GameObject.LocalEulerAngles = new Vector3(0f, 0f, z);
    }
}
