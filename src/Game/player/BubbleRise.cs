/*
 * Lifts its object at riseSpeed with a sideways sine sway, about 3 units over the default
 * lifetime, with removal already scheduled at start.
 */
using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>A swim-stroke bubble: wobbles upwards for a moment and is gone.</summary>
public sealed class BubbleRise : Component
{
    public float riseSpeed = 2.5f;
    public float lifetime = 1.2f;
    private float age;
    private float startX;

    public override void OnStart()
    {
        startX = Position.X;
        Destroy(GameObject, lifetime);
    }

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        age += dt;
        var p = Position;
        // X is worked out from startX rather than the previous X, so the sway stays within 0.12 of
        // it.
        Position = new Vector3(startX + 0.12f * MathF.Sin(age * 9f), p.Y + riseSpeed * dt, p.Z);
    }
}
