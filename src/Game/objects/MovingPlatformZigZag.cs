using System.Numerics;

namespace Hopscape.Game.Objects;

/// <summary>
/// A platform that zigzags up a column four legs high and back down the same path. Each leg is a
/// diagonal <see cref="distance"/> wide and high; at the end of each the platform is snapped onto the
/// column's edge so the legs do not drift sideways.
/// </summary>
public class MovingPlatformZigZag : MovingPlatformBase
{
    /// <summary>Speed along each axis, so the legs run at 45 degrees.</summary>
    public const float Speed = 6f;
    private float distance = 4f;
    private float initX;
    private float initY;
    private int direction;

    public override void Init()
    {
        var p = Position;
        Position = new Vector3(p.X - distance / 2f, p.Y, 0f);
        initX = Position.X;
        initY = Position.Y;
    }

    public override void StartMovement()
    {
        if (rigid != null) rigid.Velocity = new Vector2(Speed, Speed);
    }

    public override void update()
    {
        if (!IsStarted || rigid == null) return;
        float y = Position.Y, d = distance, Y = initY;
        switch (direction)
        {
            case 0 when Between(y, Y + d, Y + 2 * d): FlipX(initX + d, 1); break;
            case 1 when Between(y, Y + 2 * d, Y + 3 * d): FlipX(initX, 2); break;
            case 2 when Between(y, Y + 3 * d, Y + 4 * d): FlipX(initX + d, 3); break;
            case 3 when Between(y, Y + 4 * d, Y + 5 * d):
                FlipX(initX, 4);
                ChangeVerticalVelocity();
                goUp = false;
                break;
            case 4 when Between(y, Y + 2 * d, Y + 3 * d): FlipX(initX + d, 5); break;
            case 5 when Between(y, Y + d, Y + 2 * d): FlipX(initX, 6); break;
            case 6 when Between(y, Y, Y + d): FlipX(initX + d, 7); break;
            case 7 when Between(y, Y - d, Y):
                rigid.Velocity = -rigid.Velocity;
                goUp = true;
                SnapX(initX);
                direction = 0;
                break;
        }
    }

    private static bool Between(float y, float low, float high) => y > low && y < high;

    private void FlipX(float snapX, int next)
    {
        rigid!.Velocity = new Vector2(-rigid.Velocity.X, rigid.Velocity.Y);
        SnapX(snapX);
        direction = next;
    }

    private void SnapX(float x) => Position = new Vector3(x, Position.Y, 0f);
}
