using System.Numerics;

namespace Hopscape.Game.Objects;

/// <summary>A lift: rises from its start to the fixed height <see cref="TopY"/> and sinks back, over and over.</summary>
public class MovingPlatformVertical : MovingPlatformBase
{
    /// <summary>World height where every lift turns, whatever its start.</summary>
    public const float TopY = 7f;
    private float VerticalVelocity;
    private float initY;

    public override void Init()
    {
        VerticalVelocity = 6f + 2f * Engine.Random.Value();
        initY = Position.Y;
    }

    public override void StartMovement()
    {
        // A lift placed at its turning height or above has nowhere to go; left alone it would rise for ever.
        if (rigid == null || initY >= TopY) return;
        rigid.Velocity = new Vector2(0f, VerticalVelocity);
    }

    public override void update()
    {
        if (rigid == null || rigid.Velocity.Y == 0f) return;
        float y = Position.Y;
        if (goUp && y >= TopY) ChangeVerticalVelocity();
        else if (!goUp && y <= initY) ChangeVerticalVelocity();
    }
}
