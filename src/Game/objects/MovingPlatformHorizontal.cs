using System.Numerics;

namespace Hopscape.Game.Objects;

/// <summary>A platform that travels right from its start by <see cref="distance"/> and back, over and over.</summary>
public class MovingPlatformHorizontal : MovingPlatformBase
{
    /// <summary>Travel in world units; the level loader sets it from the map.</summary>
    public int distance = 10;
    private float initX;
    private float maxX;
    private float HorizontalVelocity;

    public override void Init()
    {
        initX = Position.X;
        maxX = Position.X + distance;
        // Each platform its own speed, so a row of them drifts apart rather than moving as one.
        HorizontalVelocity = 6f + 2f * Engine.Random.Value();
    }

    public override void StartMovement()
    {
        // Without a span to travel it would turn at once and then run off for ever; it stays put instead.
        if (rigid == null || maxX <= initX) return;
        rigid.Velocity = new Vector2(HorizontalVelocity, 0f);
    }

    public override void update()
    {
        if (rigid == null || rigid.Velocity.X == 0f) return;
        float x = Position.X;
        if (goRight && x >= maxX) ChangeHorizontalVelocity();
        else if (!goRight && x <= initX) ChangeHorizontalVelocity();
    }
}
