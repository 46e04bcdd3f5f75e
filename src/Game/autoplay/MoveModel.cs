using System.Numerics;
using Hopscape.Engine.Headless;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Autoplay;

/// <summary>
/// The player's movement as a player learns it by feel: the game's own figures (walking speed, take-off speed, the
/// hold boost up to its height, gravity, the drag while rising and the extra pull when falling), stepped on the
/// game's fixed step inside the frames it falls in, against the boxes seen on screen. Good for a second or two of
/// look-ahead; the autoplayer looks again every few frames, so small errors never pile up.
/// </summary>
public sealed class MoveModel
{
    public const float Step = 0.02f;
    public const float Frame = HeadlessBackend.FrameTime;
    public const float WalkSpeed = 11f;
    public const float JumpSpeed = 20f;
    public const float Gravity = -9.81f * PlayerTemplate.GravityScale;
    public const float RiseDrag = 3f;
    /// <summary>Below this the player has fallen out of the map (the map's bottom edge is at -7.5).</summary>
    public const float LostY = -7.6f;
    /// <summary>How much of the feet must come down on a top for the model to count the landing.</summary>
    public const float LandingHold = 0.15f;
    private const float FeetReach = 0.25f;

    /// <summary>Where the player is in a look-ahead, and what the keys have set going.</summary>
    public struct State
    {
        public Vector2 P, V;
        public float W, H;
        public bool Grounded;
        public float JumpStart;
        public bool Boost;
        /// <summary>The boost call runs from the frame after the take-off.</summary>
        public bool BoostArmed;
        public bool JumpHeld;
        public int Dir;
        public double Acc;
        public float T;
    }

    private readonly List<Solid> solids = new();

    public void SetSolids(List<Solid> seen)
    {
        solids.Clear();
        solids.AddRange(seen);
    }

    public bool OnGround(in State s, float t)
    {
        // The game's feet feel ground 0.35 either side, but let go of an edge they hang over by a hair: a jump is
        // only counted on with a tenth of a tile of them on it.
        var feet = new Box(s.P.X - FeetReach, s.P.Y - 0.08f, s.P.X + FeetReach, s.P.Y + 0.04f);
        foreach (var so in solids)
            if (so.Ground && SolidAt(so, t).Overlaps(feet)) return true;
        return false;
    }

    /// <summary>Whether a step that way still has something to land on below, not further down than <paramref name="depth"/>.</summary>
    public bool GroundAhead(in State s, int dir, float t, float depth = 5f)
    {
        float x = s.P.X + dir * (s.W * 0.5f + 0.25f);
        var probe = new Box(x - 0.1f, s.P.Y - depth, x + 0.1f, s.P.Y + 0.1f);
        foreach (var so in solids)
            if (SolidAt(so, t).Overlaps(probe)) return true;
        return false;
    }

    private static Box SolidAt(in Solid so, float t) => so.Velocity == Vector2.Zero ? so.Box : so.Box.Shift(so.Velocity * t);

    /// <summary>One frame with these keys held: the fixed steps it takes, then the keys as the player reads them, then the boost call.</summary>
    public void Frame1(ref State s, int dir, bool jump)
    {
        s.Acc += Frame;
        int steps = 0;
        while (s.Acc + 1e-7 >= Step && steps < 5)
        {
            s.Acc -= Step;
            steps++;
        }
        for (int i = 0; i < steps; i++) PhysicsStep(ref s);
        s.T += Frame;

        if (dir != s.Dir)
        {
            if (s.Dir != 0 || dir == 0) s.V.X = 0;
            s.Dir = dir;
        }
        bool pressed = jump && !s.JumpHeld, released = !jump && s.JumpHeld;
        s.JumpHeld = jump;
        if (released) { s.Boost = false; s.BoostArmed = false; }
        if (s.BoostArmed && s.Boost && s.P.Y - s.JumpStart < PlayerController.MaxBoostHeight && s.V.Y > 3f) s.V.Y = JumpSpeed;
        if (pressed && s.Grounded)
        {
            s.V.Y = JumpSpeed;
            s.JumpStart = s.P.Y;
            s.Boost = true;
            s.BoostArmed = false;
            s.Grounded = false;
        }
        else if (s.Boost) s.BoostArmed = true;
    }

    private void PhysicsStep(ref State s)
    {
        float drag;
        if (s.V.Y < 0)
        {
            s.Boost = false;
            drag = 0;
            s.V.Y -= PlayerController.ExtraFallPerStep;
        }
        else drag = RiseDrag;
        if (s.Dir != 0) s.V.X = s.Dir * WalkSpeed;
        s.V.Y += Gravity * Step;
        s.V *= 1f / (1f + drag * Step);
        Move(ref s);
        s.Grounded = OnGround(s, s.T);
    }

    private void Move(ref State s)
    {
        float t = s.T;
        float dx = s.V.X * Step, dy = s.V.Y * Step;
        if (dx != 0)
        {
            var b = Body(s).Shift(new Vector2(dx, 0));
            foreach (var so in solids)
            {
                var o = SolidAt(so, t);
                // A ledge a hair above the feet is stepped over by the solver; only walls stop the walk.
                if (!b.Overlaps(o) || o.Y1 - s.P.Y < 0.06f) continue;
                // Only a wall ahead stops the move; one the box already reaches into is left to the solver.
                if (dx > 0 ? o.X0 < s.P.X + s.W * 0.5f - 0.05f : o.X1 > s.P.X - s.W * 0.5f + 0.05f) continue;
                if (dx > 0) dx = MathF.Min(dx, o.X0 - (s.P.X + s.W * 0.5f));
                else dx = MathF.Max(dx, o.X1 - (s.P.X - s.W * 0.5f));
                b = Body(s).Shift(new Vector2(dx, 0));
                s.V.X = 0;
            }
            s.P.X += dx;
        }
        if (dy != 0)
        {
            if (!s.Grounded) OffCorners(ref s, dy, t);
            var b = Body(s).Shift(new Vector2(0, dy));
            foreach (var so in solids)
            {
                var o = SolidAt(so, t);
                if (!b.Overlaps(o)) continue;
                if (dy < 0 ? o.Y1 > s.P.Y + 0.06f : o.Y0 < s.P.Y + s.H - 0.06f) continue;
                if (dy < 0) dy = MathF.Max(dy, o.Y1 - s.P.Y);
                else dy = MathF.Min(dy, o.Y0 - (s.P.Y + s.H));
                b = Body(s).Shift(new Vector2(0, dy));
                s.V.Y = so.Velocity.Y < 0 && dy <= 0 ? so.Velocity.Y : 0;
            }
            s.P.Y += dy;
        }
    }

    /// <summary>
    /// The solver pushes a box out the shortest way: a corner clipped by less than the step sank into it sends the
    /// player down (or up) its side, not onto its top. A landing from the air counts only with some of the feet on
    /// the top, as a player would not bet on a hair; another solid at the same height that holds them better wins.
    /// </summary>
    private void OffCorners(ref State s, float dy, float t)
    {
        var b = Body(s).Shift(new Vector2(0, dy));
        float face = dy < 0 ? b.Y0 : b.Y1;
        Box? clipped = null;
        foreach (var so in solids)
        {
            var o = SolidAt(so, t);
            if (!b.Overlaps(o) || (dy < 0 ? o.Y1 > s.P.Y + 0.06f : o.Y0 < s.P.Y + s.H - 0.06f)) continue;
            float side = MathF.Min(b.X1 - o.X0, o.X1 - b.X0);
            float sink = dy < 0 ? o.Y1 - face : face - o.Y0;
            if (side >= sink && (dy > 0 || side >= LandingHold)) return;
            clipped = o;
        }
        if (clipped is not { } c) return;
        bool fromLeft = b.X1 - c.X0 < c.X1 - b.X0;
        s.P.X = fromLeft ? c.X0 - s.W * 0.5f : c.X1 + s.W * 0.5f;
        if (fromLeft ? s.V.X > 0 : s.V.X < 0) s.V.X = 0;
    }

    public static Box Body(in State s) => new(s.P.X - s.W * 0.5f, s.P.Y, s.P.X + s.W * 0.5f, s.P.Y + s.H);
}
