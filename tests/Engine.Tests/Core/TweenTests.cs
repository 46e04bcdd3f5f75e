/*
 * Checks the tween system: moves, paths, fades, colour changes, plain values, looping, stopping
 * and completion calls. A test makes objects with Make, starts tweens through the engine's Tweens
 * with a TweenArgs, advances time through CoreFixture and compares positions, colours or recorded
 * calls. Callbacks are given as method names and delivered to components on the target, where
 * Receiver writes them down in order. Linear easing is used wherever a value in the middle of a
 * tween is compared, because it can then be worked out by hand. Two theories examine the easing
 * curves alone, without an engine.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Tweens;

namespace Hopscape.Engine.Tests.Core;

public class TweenTests
{
    /// <summary>
    /// Holds the methods that tweens call by name; calls keeps their order and values keeps the
    /// numbers handed over by an update callback.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> calls = new();
        public readonly List<float> values = new();
        public void Done() => calls.Add("done");
        public void Began() => calls.Add("began");
        public void Step(int i) => calls.Add($"step {i}");
        public void Apply(float v) => values.Add(v);
    }

    /// <summary>
    /// Places the object before any tween is started, so the tween begins from the given position.
    /// </summary>
    private static GameObject Make(CoreFixture f, string name, Vector3 at = default)
    {
        var go = f.Engine.CreateObject(name);
        go.Position = at;
        return go;
    }

    [Fact]
    public void Moves_end_exactly_on_their_targets_and_touch_only_their_axes()
    {
        using var f = new CoreFixture();
        var a = Make(f, "a", new Vector3(1, 2, 3));
        var b = Make(f, "b", new Vector3(1, 2, 3));
        var c = Make(f, "c", new Vector3(1, 2, 3));
        f.Engine.Tweens.MoveX(a, 9.5f, new TweenArgs(0.5f));
        f.Engine.Tweens.MoveY(b, -4f, new TweenArgs(0.3f) { Ease = Ease.EaseOutBack });
        f.Engine.Tweens.MoveTo(c, new Vector3(-1, -2, 0), new TweenArgs(0.7f) { Ease = Ease.EaseInOutExpo });
        f.Frames(3);
        // Three frames are 0.05 s of the 0.5 s, so x must have left 1 but not reached 9.5.
        Assert.InRange(a.Position.X, 1.01f, 9.49f);
        Assert.Equal(2f, a.Position.Y);
        a.Position = new Vector3(a.Position.X, 6, 3); // something else moving y meanwhile is kept
        f.Seconds(1);
        // The comparison is exact: the last step has to set the target itself, also after a curve
        // such as EaseOutBack that overshoots on its way.
        Assert.Equal(new Vector3(9.5f, 6, 3), a.Position);
        Assert.Equal(new Vector3(1, -4, 3), b.Position);
        Assert.Equal(new Vector3(-1, -2, 0), c.Position);
        Assert.Equal(0, f.Engine.Tweens.RunningCount);
    }

    [Fact]
    public void A_delayed_tween_waits_and_takes_its_start_value_when_it_starts()
    {
        using var f = new CoreFixture();
        var go = Make(f, "coin", new Vector3(0, 1, 0));
        var r = go.AddComponent<Receiver>();
        // Up, then back down after the first has finished: the second starts from the top.
        f.Engine.Tweens.MoveY(go, 3.8f, new TweenArgs(0.3f) { Ease = Ease.EaseOutCubic });
        // The start value must be read when the delay ends, not when the tween is created;
        // otherwise this move would run from 1 to 1 and the coin would not come down smoothly.
        f.Engine.Tweens.MoveY(go, 1f, new TweenArgs(0.3f) { Delay = 0.3f, Ease = Ease.Linear, OnStart = "Began", OnComplete = "Done" });
        f.Seconds(0.3);
        // The first move ends and the second begins at 0.3 s. The first has to put its end value
        // in place before the second reads its start, hence 3.8 together with "began".
        Assert.Equal(3.8f, go.Position.Y, 4);
        Assert.Equal(new[] { "began" }, r.calls);
        f.Seconds(0.15);
        // Halfway through the second move: 3.8 + (1 - 3.8)·0.5 = 2.4.
        Assert.Equal(2.4f, go.Position.Y, 2);
        f.Seconds(0.2);
        Assert.Equal(1f, go.Position.Y);
        Assert.Equal(new[] { "began", "done" }, r.calls);
    }

    /// <summary>
    /// The cases come from the enum itself, so a curve added to Ease is tested without a change
    /// here.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f));
        Assert.Equal(1f, Easing.Apply(ease, 1f));
        // Time past the end is held at 1, so a frame that overruns the duration does not overshoot
        // the target.
        Assert.Equal(1f, Easing.Apply(ease, 1.2f));
        // Just before the end the curve must already be near 1, or the last frame would show a
        // jump; the upper margin leaves room for curves that overshoot.
        float near = Easing.Apply(ease, 0.999f);
        Assert.InRange(near, 0.9f, 1.1f);
    }

    /// <summary>
    /// The numbers follow from the formulas at t = 0.5: EaseOutCubic is 1 - 0.5³ = 0.875 and
    /// EaseOutExpo is 1 - 2⁻⁵ = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(Ease.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.EaseInOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.EaseInOutSine, 0.5f, 0.5f)]
    public void Easing_curves_have_their_shape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Apply(ease, t), 4);

    [Fact]
    public void A_path_passes_through_every_point_in_order()
    {
        using var f = new CoreFixture();
        var go = Make(f, "boss");
        // Three segments of length 1 from the start: the knots fall at 1/3 and 2/3 of the time.
        var points = new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0) };
        f.Engine.Tweens.MoveAlongPath(go, points, new TweenArgs(0.5f) { Ease = Ease.Linear, OnComplete = "Done" });
        var seen = new List<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            // The half second is 30 frames, so the knots fall after frames 10, 20 and 30, where i
            // is 9, 19 and 29.
            if (i % 10 == 9) seen.Add(go.Position);
        }
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(points[k].X, seen[k].X, 3);
            Assert.Equal(points[k].Y, seen[k].Y, 3);
        }
    }

    [Fact]
    public void A_bump_path_rises_and_comes_back_and_a_path_may_start_at_its_first_point()
    {
        using var f = new CoreFixture();
        var block = Make(f, "block", new Vector3(4, 2, 0));
        // The object's own position is the start of the path, so two points make a rise and a fall
        // of equal length, with the top near frame 9 of 18.
        f.Engine.Tweens.MoveAlongPath(block, new[] { new Vector3(4, 2.3f, 0), new Vector3(4, 2, 0) }, new TweenArgs(0.3f) { Ease = Ease.Linear });
        float top = 0;
        for (int i = 0; i < 18; i++) { f.Frames(1); top = MathF.Max(top, block.Position.Y); }
        Assert.InRange(top, 2.28f, 2.33f);
        Assert.Equal(new Vector3(4, 2, 0), block.Position);

        var other = Make(f, "other", new Vector3(0, 0, 0));
        // With MoveToPath off the object jumps to the first point instead of travelling there from
        // 0. One frame of the one-second path then gives about 10 + 10/60 = 10.17.
        f.Engine.Tweens.MoveAlongPath(other, new[] { new Vector3(10, 0, 0), new Vector3(20, 0, 0) }, new TweenArgs(1f) { Ease = Ease.Linear, MoveToPath = false });
        f.Frames(1);
        Assert.InRange(other.Position.X, 10f, 10.5f);
    }

    [Fact]
    public void Loop_restarts_and_ping_pong_runs_back()
    {
        using var f = new CoreFixture();
        var loop = Make(f, "loop");
        var ping = Make(f, "ping");
        var r = loop.AddComponent<Receiver>();
        f.Engine.Tweens.MoveX(loop, 1f, new TweenArgs(0.5f) { Ease = Ease.Linear, Loop = LoopType.Loop, OnComplete = "Done" });
        f.Engine.Tweens.MoveX(ping, 1f, new TweenArgs(0.5f) { Ease = Ease.Linear, Loop = LoopType.PingPong });
        // 1.25 s is two and a half cycles: the loop is halfway through its third run, and the
        // ping-pong is halfway out on its third leg.
        f.Seconds(1.25);
        Assert.Equal(0.5f, loop.Position.X, 3);
        Assert.Equal(0.5f, ping.Position.X, 3);
        // At 1.75 s both are halfway again, but the ping-pong is now on its way back, and 0.25 s
        // later it arrives at 0.
        f.Seconds(0.5);
        Assert.Equal(0.5f, loop.Position.X, 3);
        Assert.Equal(0.5f, ping.Position.X, 3);
        f.Seconds(0.25);
        Assert.Equal(0f, ping.Position.X, 3);
        // A looping tween never ends, and calls its completion at the end of every cycle.
        Assert.Equal(2, f.Engine.Tweens.RunningCount);
        // Four cycles of 0.5 s end within the 2 s, so the completion was called four times.
        Assert.Equal(4, r.calls.Count);
    }

    [Fact]
    public void Stop_all_and_stop_by_name_end_tweens_without_their_completion()
    {
        using var f = new CoreFixture();
        var enemy = Make(f, "enemy");
        var r = enemy.AddComponent<Receiver>();
        var other = Make(f, "other");
        f.Engine.Tweens.MoveX(enemy, 5, new TweenArgs(1f) { OnComplete = "Done" });
        f.Engine.Tweens.MoveY(enemy, 5, new TweenArgs(1f) { Name = "cactusMove", OnComplete = "Done" });
        f.Engine.Tweens.Value(enemy, 0, 1, new TweenArgs(1f) { OnUpdate = "Apply" });
        f.Engine.Tweens.MoveX(other, 5, new TweenArgs(1f));
        f.Frames(6);

        f.Engine.Tweens.Stop(enemy, "cactusMove");
        float y = enemy.Position.Y;
        // Three tweens were started on the enemy and the named one has ended; the tween on the
        // other object is not counted.
        Assert.Equal(2, f.Engine.Tweens.Count(enemy));
        f.Frames(6);
        Assert.Equal(y, enemy.Position.Y);

        f.Engine.Tweens.Stop(enemy);
        var x = enemy.Position.X;
        int updates = r.values.Count;
        f.Seconds(2);
        // Stopping leaves the object where it was, without moving it to the target or back to the
        // start.
        Assert.Equal(x, enemy.Position.X);
        Assert.Equal(updates, r.values.Count);
        Assert.Empty(r.calls);
        // The tween of the other object ran to its end, so Stop reached only the object it was
        // given.
        Assert.Equal(5f, other.Position.X);
    }

    [Fact]
    public void Completion_reaches_every_component_of_the_target_with_its_argument()
    {
        using var f = new CoreFixture();
        var player = Make(f, "player");
        var first = player.AddComponent<Receiver>();
        var second = player.AddComponent<Receiver>();
        var menu = Make(f, "menu");
        var onMenu = menu.AddComponent<Receiver>();
        // The parameter is handed to Step, and both receivers on the player must get it, not only
        // the first.
        f.Engine.Tweens.FadeTo(player, 0.4f, new TweenArgs(0.1f) { OnComplete = "Step", OnCompleteParam = 3 });
        // OnCompleteTarget sends the call to the menu instead of the tweened object, so no "done"
        // may appear in the player's receivers.
        f.Engine.Tweens.Value(player, 0, 1, new TweenArgs(0.1f) { OnComplete = "Done", OnCompleteTarget = menu });
        f.Seconds(0.2);
        Assert.Equal(new[] { "step 3" }, first.calls);
        Assert.Equal(new[] { "step 3" }, second.calls);
        Assert.Equal(new[] { "done" }, onMenu.calls);
    }

    [Fact]
    public void A_value_tween_hands_its_value_to_the_update_operation()
    {
        using var f = new CoreFixture();
        var go = Make(f, "label");
        var r = go.AddComponent<Receiver>();
        var seen = new List<float>();
        f.Engine.Tweens.Value(go, 1, 0, new TweenArgs(0.3f) { Delay = 1f, Ease = Ease.Linear, OnUpdate = "Apply", OnUpdateAction = seen.Add });
        // 0.9 s lies inside the one-second delay, during which the update callback must stay
        // silent; the next 0.5 s pass the end at 1.3 s.
        f.Seconds(0.9);
        Assert.Empty(r.values);
        f.Seconds(0.5);
        // The named method and the delegate have to receive the same values in the same order.
        Assert.Equal(r.values, seen);
        Assert.Equal(1f, r.values[0], 1);
        Assert.Equal(0f, r.values[^1]);
        // Pairs each value with the one after it: a linear run from 1 to 0 may repeat a value but
        // must not rise.
        Assert.True(r.values.Zip(r.values.Skip(1)).All(p => p.Second <= p.First));
    }

    [Fact]
    public void Colour_and_fade_tweens_change_every_sprite_of_the_object_and_its_children()
    {
        using var f = new CoreFixture();
        var player = Make(f, "player");
        var body = player.AddComponent<SpriteRenderer>();
        var head = player.CreateChild("head").AddComponent<SpriteRenderer>();
        // The head starts at half alpha, so each sprite has to fade from its own value: halfway,
        // the body is at 0.5 and the head at 0.25.
        head.Color = new Color(1, 1, 1, 0.5f);
        f.Engine.Tweens.FadeTo(player, 0f, new TweenArgs(0.2f) { Ease = Ease.Linear });
        f.Seconds(0.1);
        Assert.Equal(0.5f, body.Color.A, 2);
        Assert.Equal(0.25f, head.Color.A, 2);
        f.Seconds(0.2);
        Assert.Equal(0f, body.Color.A);
        Assert.Equal(0f, head.Color.A);

        f.Engine.Tweens.ColorTo(player, Color.Magenta, new TweenArgs(0.15f));
        f.Seconds(0.2);
        Assert.Equal(Color.Magenta, body.Color);
        // A duration of zero has to reach its end value on the next frame.
        f.Engine.Tweens.ColorTo(player, Color.White, new TweenArgs(0f));
        f.Frames(1);
        Assert.Equal(Color.White, head.Color);
    }

    /// <summary>
    /// Each completion starts the opposite move, an endless chain; legs counts the moves started,
    /// including the one in progress.
    /// </summary>
    private sealed class Bouncer : Component
    {
        public int legs;
        public void moveUp() { legs++; Engine.Tweens.MoveY(GameObject, 1, new TweenArgs(0.11f) { Ease = Ease.Linear, OnComplete = "moveDown" }); }
        public void moveDown() { legs++; Engine.Tweens.MoveY(GameObject, 0, new TweenArgs(0.11f) { Ease = Ease.Linear, OnComplete = "moveUp" }); }
    }

    [Fact]
    public void A_chain_of_tweens_started_from_completions_does_not_drift()
    {
        using var f = new CoreFixture();
        var go = Make(f, "bee");
        var b = go.AddComponent<Bouncer>();
        b.moveUp();
        // 60 legs of 0.11 s are 6.6 s; starting each leg on the next frame would lose most of a second.
        f.Seconds(6.6);
        // A leg is 6.6 frames. If each one took seven whole frames, the 396 frames would hold only
        // about 57 legs, so the time left over in a frame must carry into the next leg. Both 60
        // and 61 pass because the last completion may fall on either side of the end.
        Assert.InRange(b.legs, 60, 61);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_and_an_inactive_object_waits()
    {
        using var f = new CoreFixture();
        var gone = Make(f, "gone");
        var paused = Make(f, "paused");
        f.Engine.Tweens.MoveX(gone, 5, new TweenArgs(1f));
        f.Engine.Tweens.MoveX(paused, 1, new TweenArgs(1f) { Ease = Ease.Linear });
        f.Seconds(0.5);
        f.Engine.Destroy(gone);
        paused.SetActive(false);
        f.Seconds(1);
        // The tween of the destroyed object is gone, while the one on the inactive object still
        // counts as running though it does not advance.
        Assert.Equal(1, f.Engine.Tweens.RunningCount);
        paused.SetActive(true);
        f.Frames(1);
        // The second spent inactive does not count: from about 0.5, one frame adds 1/60, giving
        // roughly 0.517.
        Assert.InRange(paused.Position.X, 0.5f, 0.55f);
    }

    [Fact]
    public void A_real_time_tween_moves_while_the_game_is_frozen()
    {
        using var f = new CoreFixture();
        var panel = Make(f, "panel");
        f.Engine.Time.TimeScale = 0;
        // IgnoreTimeScale makes the tween follow real time, so it finishes at time scale zero;
        // with IsLocal the target 800 refers to the local position.
        f.Engine.Tweens.MoveX(panel, 800, new TweenArgs(0.4f) { Ease = Ease.EaseInOutExpo, IgnoreTimeScale = true, IsLocal = true });
        f.Seconds(0.5);
        Assert.Equal(800f, panel.LocalPosition.X);
    }
}
