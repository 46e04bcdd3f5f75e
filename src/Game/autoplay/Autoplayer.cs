using System.Numerics;
using Hopscape.Game.Player;

namespace Hopscape.Game.Autoplay;

/// <summary>The keys the autoplayer holds for one frame.</summary>
public readonly record struct Keys(int Dir, bool Jump);

/// <summary>
/// Decides, once a frame, which of the player's keys to hold, from what the screen shows (<see cref="View"/>).
/// Every few frames it tries a fixed set of short key sequences (walk on, wait, back off, jump now or a little
/// later with a short or a long hold) in <see cref="MoveModel"/> against the seen boxes and the enemies carried
/// on at the speed they were seen moving, and keeps the one that gets furthest right without falling or being
/// hit; stomps are worth a little, a boss's a lot. The set and its order are fixed, so the same game gives the
/// same choices.
/// </summary>
public sealed class Autoplayer
{
    private const int PlanFrames = 45;
    /// <summary>Progress is judged at one moment for every candidate, so putting a jump off never looks like gaining ground.</summary>
    private const int JudgeFrames = 75;
    private const int SettleFrames = 60;
    private const int ReplanEvery = 3;
    private const float HitCost = 400f;
    private const int BossMemoryFrames = 600;
    /// <summary>Seconds ahead beyond which where an enemy will be is too much of a guess to plan on.</summary>
    private const float FarAhead = 0.9f;
    private const float FallCost = 5000f;

    /// <summary>A candidate: a direction for the first frames, then another; a jump key held over a span of frames.</summary>
    private readonly record struct Plan(int Dir0, int Dir0Frames, int Dir1, int JumpAt, int JumpHold);

    private static readonly Plan[] Candidates = BuildCandidates();
    private readonly MoveModel model = new();
    private Plan current = new(1, 0, 1, -1, 0);
    private int planAge;
    private bool jumpHeld;
    private float jumpStart;
    private bool boost;
    private float furthest = float.NegativeInfinity;
    /// <summary>Frames since the furthest point last moved on; a player stuck that long tries something else.</summary>
    private int stuckFrames;
    private const int StuckFrames = 360;

    /// <summary>The x where an earlier life ended, and how careful to be near it.</summary>
    public readonly List<float> DeathXs = new();

    public int Decisions { get; private set; }
    /// <summary>
    /// When set, filled after every decision with where the chosen keys are foreseen to take the player, one
    /// position a frame, for the trace and for checking the model against the game.
    /// </summary>
    public List<Vector2>? Foreseen;
    private List<Vector2>? trail;

    private static Plan[] BuildCandidates()
    {
        var moves = new List<(int, int, int)> { (1, 0, 1), (0, 12, 1), (0, 30, 1), (-1, 10, 1), (-1, 25, 1), (1, 4, 0), (1, 9, 0), (1, 15, 0), (1, 24, 0), (0, 12, -1), (0, 24, -1), (1, 8, -1) };
        var jumps = new List<(int, int)> { (-1, 0) };
        foreach (int at in new[] { 0, 3, 7, 12, 20 })
            foreach (int hold in new[] { 1, 5, 10, 18, 40 })
                jumps.Add((at, hold));
        var list = new List<Plan>();
        foreach (var (d0, n, d1) in moves)
            foreach (var (at, hold) in jumps)
                list.Add(new Plan(d0, n, d1, at, hold));
        return list.ToArray();
    }

    /// <summary>The keys for this frame, given what is seen now.</summary>
    public Keys Decide(View view, double stepAccumulator)
    {
        model.SetSolids(view.Solids);
        var now = StartState(view, stepAccumulator);
        if (now.Grounded && !jumpHeld) boost = false;
        now.Boost = boost && jumpHeld;
        now.BoostArmed = now.Boost;

        if (now.P.X > furthest + 0.5f) { furthest = now.P.X; stuckFrames = 0; }
        else stuckFrames++;
        planAge++;
        if (planAge >= ReplanEvery || Expired(current, planAge))
        {
            var kept = Shift(current, planAge);
            float best = float.NegativeInfinity;
            Plan choice = kept;
            bool keptValid = !Expired(current, planAge);
            if (keptValid)
            {
                best = Score(view, now, kept) + 0.5f;
                choice = kept;
            }
            foreach (var c in Candidates)
            {
                // A new press needs the key up first; a held key can only go on being held or be let go.
                if (jumpHeld && c.JumpAt == 0) continue;
                float s = Score(view, now, c);
                if (s > best) { best = s; choice = c; }
            }
            if (jumpHeld)
                foreach (int hold in new[] { 1, 3, 6, 10, 16, 30 })
                {
                    var c = new Plan(1, 0, 1, 0, hold);
                    float s = Score(view, now, c);
                    if (s > best) { best = s; choice = c; }
                }
            current = choice;
            planAge = 0;
            if (Foreseen != null)
            {
                trail = Foreseen;
                trail.Clear();
                Score(view, now, choice);
                trail = null;
            }
            Decisions++;
        }
        var keys = KeysAt(current, planAge);
        if (keys.Dir != 0 && !keys.Jump && now.Grounded && !model.GroundAhead(now, keys.Dir, 0)) keys = new Keys(0, false);
        if (keys.Jump && !jumpHeld && now.Grounded)
        {
            jumpStart = now.P.Y;
            boost = true;
        }
        if (!keys.Jump) boost = false;
        jumpHeld = keys.Jump;
        return keys;
    }

    private static bool Expired(Plan p, int age) => age >= PlanFrames;

    private static Plan Shift(Plan p, int age)
    {
        int d0 = Math.Max(0, p.Dir0Frames - age);
        int at = p.JumpAt < 0 ? -1 : p.JumpAt - age;
        int hold = p.JumpHold;
        if (at < 0 && p.JumpAt >= 0)
        {
            hold = p.JumpAt + p.JumpHold - age;
            at = hold > 0 ? 0 : -1;
        }
        return new Plan(p.Dir0, d0, p.Dir1, at, Math.Max(hold, 0));
    }

    private static Keys KeysAt(Plan p, int f)
    {
        int dir = f < p.Dir0Frames ? p.Dir0 : p.Dir1;
        bool jump = p.JumpAt >= 0 && f >= p.JumpAt && f < p.JumpAt + p.JumpHold;
        return new Keys(dir, jump);
    }

    private MoveModel.State StartState(View view, double acc)
    {
        var s = new MoveModel.State
        {
            P = view.Player,
            V = view.PlayerVelocity,
            W = view.PlayerWidth,
            H = view.PlayerHeight,
            JumpHeld = jumpHeld,
            JumpStart = jumpStart,
            Dir = Math.Sign(view.PlayerVelocity.X),
            // The keys are read after the clock has counted this frame's steps but before they run: the model
            // steps the frame again from the time left over before it, which a step of this frame took unless
            // as much as a frame is left.
            Acc = acc - MoveModel.Frame + (acc + 1e-7 < MoveModel.Frame ? MoveModel.Step : 0),
        };
        s.Grounded = model.OnGround(s, 0) && s.V.Y <= 0.5f;
        return s;
    }

    /// <summary>
    /// A stomp as the game judges it: the boxes met on the axis that came to overlap last over the frame, and the
    /// feet were on top when that was the height; boxes that already overlapped count when the feet are above the
    /// other's middle.
    /// </summary>
    private static bool CameFromAbove(in Box a0, in Box a1, in Box b0, in Box b1)
    {
        float dx = (a1.X0 - a0.X0) - (b1.X0 - b0.X0), dy = (a1.Y0 - a0.Y0) - (b1.Y0 - b0.Y0);
        float tx = PlayerController.EntryTime(a0.X0, a0.X1, b0.X0, b0.X1, dx), ty = PlayerController.EntryTime(a0.Y0, a0.Y1, b0.Y0, b0.Y1, dy);
        if (tx == 0 && ty == 0) return a1.Y0 >= b1.CentreY;
        return a0.Y0 >= b0.Y1 - PlayerController.TouchSlop && ty >= tx;
    }

    /// <summary>How far inside an enemy's width the feet must come down for a stomp to be counted on.</summary>
    private const float StompHold = 0.1f;

    private float Score(View view, MoveModel.State s, Plan plan)
    {
        float reward = 0;
        float startX = s.P.X;
        int hazards = view.Hazards.Count;
        Span<bool> gone = hazards <= 64 ? stackalloc bool[hazards] : new bool[hazards];
        // When each fish in wait is come near enough to leap (never, until then).
        Span<float> leapAt = hazards <= 64 ? stackalloc float[hazards] : new float[hazards];
        leapAt.Fill(float.PositiveInfinity);
        int total = JudgeFrames + SettleFrames;
        float judged = 0;
        bool unsure = false;
        bool careful = false;
        foreach (float dx in DeathXs)
            if (MathF.Abs(dx - s.P.X) < 8f) careful = true;
        for (int f = 0; f < total; f++)
        {
            Keys k = f < PlanFrames ? KeysAt(plan, f) : new Keys(plan.Dir1, false);
            // Walking never steps off into a pit: only a jump crosses one.
            if (k.Dir != 0 && !k.Jump && s.Grounded && !model.GroundAhead(s, k.Dir, s.T)) k = new Keys(0, false);
            float vyBefore = s.V.Y;
            var bodyBefore = MoveModel.Body(s);
            model.Frame1(ref s, k.Dir, k.Jump);
            trail?.Add(s.P);
            // Past the seen edge nothing is known yet: the look-ahead ends there, on what it has gained.
            if (s.P.X > view.ViewRight - 1f || unsure)
            {
                if (f < JudgeFrames) judged += s.P.X - startX;
                if (f < 30) judged += 0.25f * (s.P.X - startX);
                s.Grounded = true;
                break;
            }
            if (s.P.Y < MoveModel.LostY) return reward - FallCost + (s.P.X - startX) * 0.01f - (total - f);
            var body = MoveModel.Body(s);
            for (int i = 0; i < hazards; i++)
            {
                if (gone[i]) continue;
                var h = view.Hazards[i];
                float grow = (careful ? 0.25f : 0.08f) + 0.25f * s.T;
                float since = s.T;
                if (h.LeapsWithin > 0)
                {
                    if (float.IsPositiveInfinity(leapAt[i]) && MathF.Abs(s.P.X - h.Origin.X) <= h.LeapsWithin) leapAt[i] = s.T;
                    since = MathF.Max(0, s.T - leapAt[i]);
                }
                var move = h.Offset(since);
                var hb = h.Box.Shift(move);
                if (!hb.Grow(grow).Overlaps(body)) continue;
                bool falling = s.V.Y < 0 || vyBefore < 0;
                bool stomp = false;
                if (h.Stompable && falling)
                {
                    // The margin kept from enemies is no footing: a stomp is counted only on their own box, and
                    // well inside its width; over it and coming down, it may still come.
                    var core = new Box(hb.X0 + StompHold, hb.Y0, hb.X1 - StompHold, hb.Y1);
                    if (core.Overlaps(body))
                    {
                        var before = h.Box.Shift(h.Offset(MathF.Max(0, since - MoveModel.Frame)));
                        stomp = CameFromAbove(bodyBefore, body, new Box(before.X0 + StompHold, before.Y0, before.X1 - StompHold, before.Y1), core);
                    }
                    else if (body.Y0 >= hb.Y1 - PlayerController.TouchSlop) continue;
                }
                gone[i] = true;
                if (stomp)
                {
                    reward += h.Boss ? 60f : 4f;
                    s.V.Y = MoveModel.JumpSpeed;
                    s.Boost = false;
                    s.Grounded = false;
                }
                // A hit far ahead is a guess about where the enemy will be: the look-ahead ends there, and the
                // next look decides it.
                else if (s.T > FarAhead) { reward -= 1f; unsure = true; }
                else reward -= HitCost * (view.PlayerBlinking && s.T < 1.4f ? 0.2f : 1f) * (1.5f - s.T * 0.5f);
                // Everything else on that enemy goes with it.
                for (int j = 0; j < hazards; j++)
                    if (view.Hazards[j].Origin == h.Origin) gone[j] = true;
            }
            if (f == JudgeFrames - 1) judged += s.P.X - startX;
            // Ground gained sooner is worth a little more, so a move is not put off while it looks as good later.
            if (f == 30) judged += 0.25f * (s.P.X - startX);
            if (f >= JudgeFrames && s.Grounded) break;
        }
        float progress = judged;
        // Stuck a while: the full jumps are tried first, then a run-up from further back.
        if (stuckFrames > StuckFrames && plan.JumpAt >= 0 && !jumpHeld)
        {
            bool longer = stuckFrames > 2 * StuckFrames && (stuckFrames / StuckFrames) % 2 == 0;
            if (plan.JumpHold >= 18 && (!longer || plan.Dir0 < 0)) reward += 2.5f;
        }
        // A boss bars the way: being near it, ready to land on it, is the progress that counts; off the screen
        // it is remembered for a few seconds where it was last seen.
        if (view.FrameNumber - view.LastBossSeen < BossMemoryFrames) {
            progress = -0.3f * MathF.Abs(s.P.X - view.BossGoal);
            // One up out of reach is met from as high as the ground goes.
            if (view.BossHigh && s.Grounded) progress += 0.5f * (s.P.Y - view.Player.Y);
        }
        if (!s.Grounded) reward -= 3f;
        // A jump for nothing is not taken: between equals, the plainer keys win.
        if (plan.JumpAt >= 0 && !jumpHeld) reward -= 1f;
        return reward + progress;
    }
}
