/*
 * Carries a platform round a closed octagon by body velocity alone, correcting its place at the
 * corners. Init picks the starting leg and the launch velocities, StartRotation sets the body
 * moving, and update watches for the end of the current leg, where Corner snaps, redirects and
 * advances direction. Init has to run before StartRotation, because the launch velocities are zero
 * until then.
 */
using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Game.Objects;

/// <summary>
/// One of the four platforms turning clockwise round their group's centre along an octagon of eight
/// straight legs. Positions are local to <see cref="parent"/>, the centre. At each corner the platform is
/// snapped onto it, so the legs never drift.
/// </summary>
public class Moving_Platform_Big : MovingPlatformBase
{
    private const float Third = 1f / 3f, TwoThirds = 2f / 3f;

    public GameObject? parent;
    private float y_init;
    private float x_init;
    private float distance = 6.25f;
    private float velocity = 7f;
    /// <summary>The platform's place in the group: 0 left, 1 top, 2 right, 3 bottom.</summary>
    public int index;
    private int direction;
    private bool sta;
    private List<float> velX = new() { 0f, 0f, 0f, 0f };
    private List<float> velY = new() { 0f, 0f, 0f, 0f };

    public bool IsTurning => sta;

    public override void Init()
    {
        x_init = 0f;
        y_init = 0f;
        // Neighbouring platforms are two legs apart: index 1, at the top, begins on leg 2, which
        // is why its launch velocity below matches the one case 1 hands out.
        direction = 2 * index;
        float v = velocity;
        velX[0] = v * Third; velY[0] = v * TwoThirds;
        velX[1] = v * TwoThirds; velY[1] = -v * Third;
        velX[2] = -v * Third; velY[2] = -v * TwoThirds;
        velX[3] = -v * TwoThirds; velY[3] = v * Third;
    }

    public void StartRotation()
    {
        rigid ??= GetComponent<Hopscape.Engine.Physics.Rigidbody>();
        // An index outside 0 to 3 has no launch velocity; that platform stays still, and sta stays
        // false so update ignores it.
        if (rigid == null || index < 0 || index > 3) return;
        rigid.Velocity = new Vector2(velX[index], velY[index]);
        sta = true;
    }

    public override void update()
    {
        if (!sta || rigid == null) return;
        var local = GameObject.LocalPosition;
        // With D = 6.25, c is about 4.17: leg 0 runs from (-6.25, 0) to (-4.17, 4.17), where case
        // 0 turns it onto leg 1.
        float x = local.X - x_init, y = local.Y - y_init, D = distance, c = D * TwoThirds;
        switch (direction)
        {
            case 0 when y > c && x > -c: Corner(-c, c, TwoThirds, Third, true, 1); break;
            case 1 when y > D && x > 0: Corner(0, D, TwoThirds, -Third, true, 2); break;
            case 2 when y < c && x > c: Corner(c, c, Third, -TwoThirds, true, 3); break;
            case 3 when y < 0 && x > D: Corner(D, 0, -Third, -TwoThirds, true, 4); break;
            case 4 when y < -c && x < c: Corner(c, -c, -TwoThirds, -Third, true, 5); break;
            case 5 when y < -D && x < 0: Corner(0, -D, -TwoThirds, Third, false, 6); break;
            case 6 when y > -c && x < -c: Corner(-c, -c, -Third, TwoThirds, true, 7); break;
            case 7 when y > 0 && x < -D: Corner(-D, 0, Third, TwoThirds, false, 0); break;
        }
    }

    private void Corner(float cx, float cy, float vx, float vy, bool passToPlayer, int next)
    {
        GameObject.LocalPosition = new Vector3(x_init + cx, y_init + cy, 0f);
        // Shares of 1/3 and 2/3 give each leg the same speed, 7 * sqrt(5) / 3 or about 5.2 units a
        // second.
        var vel = new Vector2(vx * velocity, vy * velocity);
        rigid!.Velocity = vel;
        if (passToPlayer) setPlayerVelocity(vel);
        direction = next;
    }
}
