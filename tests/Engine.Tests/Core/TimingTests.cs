/*
 * Checks game time and what hangs on it: fixed steps, calls scheduled by name, routines and
 * messages sent to components. Most tests take an engine from CoreFixture, add a small component
 * that counts its own calls, and advance time with Frames or Seconds in frames of a sixtieth of a
 * second. Expected counts follow from the due times, and the spans usually end between two of them
 * so that frame rounding cannot change the result. The later tests turn to Invoker and
 * SendMessage, which find methods by name and convert their arguments. Private nested components
 * supply the methods that are called.
 */
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;

namespace Hopscape.Engine.Tests.Core;

public class TimingTests
{
    /// <summary>
    /// Its methods are reached by name through Invoke and InvokeRepeating, so the fields show how
    /// often each one ran. Fail exists to throw from inside a scheduled call.
    /// </summary>
    private sealed class Calls : TracedComponent
    {
        public int once, ticks;
        public float lastValue;
        public void Once() => once++;
        public void Tick() => ticks++;
        public void Take(float v) => lastValue = v;
        public void Fail() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Sixty_frames_of_a_sixtieth_make_fifty_fixed_steps_and_one_game_second()
    {
        using var f = new CoreFixture();
        var c = f.Add<TracedComponent>("c", x => x.TraceSteps = false);
        f.Frames(60);
        // One second holds fifty steps of 0.02 s, fewer than the sixty frames, so some frames run
        // no fixed step.
        Assert.Equal(50, c.Steps);
        Assert.Equal(60, c.Updates);
        Assert.Equal(1.0, f.Engine.Time.GameTime, 5);
        Assert.Equal(50 * 0.02, f.Engine.Time.FixedTime, 5);
        Assert.Equal(60, f.Engine.Time.FrameCount);
    }

    [Fact]
    public void A_long_frame_is_clamped_and_its_steps_capped()
    {
        using var f = new CoreFixture();
        var c = f.Add<TracedComponent>("c", x => x.TraceSteps = false);
        // A frame of 2.5 s counts as MaxFrameTime in both the delta and the real-time clock, and
        // runs at most MaxStepsPerFrame steps instead of catching up in full.
        f.Engine.RunFrame(2.5f);
        Assert.Equal(Clock.MaxFrameTime, f.Engine.Time.DeltaTime, 5);
        Assert.Equal(Clock.MaxFrameTime, f.Engine.Time.RealTimeSinceStartup, 5);
        Assert.Equal(Clock.MaxStepsPerFrame, c.Steps);
        // A negative frame length counts as zero, so time does not run backwards.
        f.Engine.RunFrame(-1f);
        Assert.Equal(0f, f.Engine.Time.DeltaTime);
    }

    [Fact]
    public void Time_scale_zero_freezes_steps_calls_waits_and_tweens_but_not_updates()
    {
        using var f = new CoreFixture();
        var c = f.Add<Calls>("c", x => x.TraceSteps = false);
        f.Frames(1);
        c.Invoke(nameof(Calls.Once), 0.1f);
        c.InvokeRepeating(nameof(Calls.Tick), 0.1f, 0.1f);
        bool waited = false, realWaited = false;
        // The two routines differ only in the clock they wait on, so the frozen stretch must
        // release the second and hold the first.
        c.StartRoutine(Waits(0.1f, () => waited = true, real: false));
        c.StartRoutine(Waits(0.1f, () => realWaited = true, real: true));
        f.Engine.Tweens.MoveX(c.GameObject, 5f, new Tweens.TweenArgs(0.1f));
        // The counts are taken as a baseline here because one frame has already run.
        int steps = c.Steps, updates = c.Updates;

        f.Engine.Time.TimeScale = 0;
        // Thirty frames are half a second of real time, five times the 0.1 s waits, yet game time
        // does not advance.
        f.Frames(30);
        Assert.Equal(steps, c.Steps);
        Assert.Equal(updates + 30, c.Updates);
        Assert.Equal(0, c.once);
        Assert.Equal(0, c.ticks);
        Assert.False(waited);
        Assert.True(realWaited);
        Assert.Equal(0f, c.GameObject.Position.X);
        Assert.True(c.IsInvoking(nameof(Calls.Once)));

        f.Engine.Time.TimeScale = 1;
        // The frozen calls still have their full 0.1 s to go. 0.12 s covers that but not the
        // second tick at 0.2 s, so exactly one tick is expected.
        f.Seconds(0.12);
        Assert.Equal(1, c.once);
        Assert.Equal(1, c.ticks);
        Assert.True(waited);
        Assert.Equal(5f, c.GameObject.Position.X);
    }

    /// <summary>
    /// The action runs only when the routine is resumed after its wait, so a flag set by it shows
    /// that the wait has ended.
    /// </summary>
    private static IEnumerator<Wait> Waits(float seconds, Action then, bool real)
    {
        yield return real ? Wait.ForRealSeconds(seconds) : Wait.ForSeconds(seconds);
        then();
    }

    [Fact]
    public void Scheduled_calls_run_once_repeat_and_cancel_by_name()
    {
        using var f = new CoreFixture();
        var c = f.Add<Calls>("c", x => x.TraceSteps = false);
        c.Invoke(nameof(Calls.Once), 0.5f);
        c.InvokeRepeating(nameof(Calls.Tick), 0.25f, 0.25f);
        Assert.True(c.IsInvoking(nameof(Calls.Once)));
        Assert.True(c.IsInvoking());

        // Ticks are due at 0.25, 0.5, 0.75 s and so on, and Once at 0.5 s. By 0.45 s only the
        // first tick has run; by 0.55 s the second tick and Once have too.
        f.Seconds(0.45);
        Assert.Equal(0, c.once);
        Assert.Equal(1, c.ticks);
        f.Seconds(0.1);
        Assert.Equal(1, c.once);
        Assert.False(c.IsInvoking(nameof(Calls.Once)));
        Assert.Equal(2, c.ticks);

        f.Seconds(1.0);
        // From 0.55 to 1.55 s four more ticks fall due, at 0.75, 1.0, 1.25 and 1.5 s, making six.
        Assert.Equal(6, c.ticks);
        c.CancelInvoke(nameof(Calls.Tick));
        Assert.False(c.IsInvoking(nameof(Calls.Tick)));
        f.Seconds(1.0);
        Assert.Equal(6, c.ticks);
    }

    [Fact]
    public void Cancel_by_name_leaves_other_calls_and_cancel_all_clears_only_that_component()
    {
        using var f = new CoreFixture();
        var a = f.Add<Calls>("a", x => x.TraceSteps = false);
        var b = f.Add<Calls>("b", x => x.TraceSteps = false);
        a.Invoke(nameof(Calls.Once), 0.1f);
        a.Invoke(nameof(Calls.Tick), 0.1f);
        b.Invoke(nameof(Calls.Tick), 0.1f);
        a.CancelInvoke(nameof(Calls.Once));
        f.Seconds(0.2);
        Assert.Equal((0, 1, 1), (a.once, a.ticks, b.ticks));

        a.InvokeRepeating(nameof(Calls.Tick), 0.1f, 0.1f);
        b.InvokeRepeating(nameof(Calls.Tick), 0.1f, 0.1f);
        a.CancelInvoke();
        // Three repeats fit into 0.35 s, so b goes from 1 to 4 while a, cleared of all its calls,
        // stays at 1.
        f.Seconds(0.35);
        Assert.Equal(1, a.ticks);
        Assert.Equal(4, b.ticks);
    }

    [Fact]
    public void A_failing_scheduled_call_is_logged_and_the_frame_and_the_other_calls_go_on()
    {
        using var f = new CoreFixture();
        var c = f.Add<Calls>("c", x => x.TraceSteps = false);
        c.InvokeRepeating(nameof(Calls.Fail), 0.1f, 0.1f);
        c.Invoke(nameof(Calls.Once), 0.1f);
        int updates = c.Updates;
        f.Seconds(0.35);
        Assert.Equal(1, c.once);
        // 0.35 s is 21 frames, and all of them run to the end although a call throws in three of
        // them, at 0.1, 0.2 and 0.3 s.
        Assert.Equal(updates + 21, c.Updates);
        Assert.Equal(3, f.Engine.Log.Recent.Count(l => l.Contains("Fail") && l.Contains("boom")));
        // Throwing does not unschedule a repeating call.
        Assert.True(c.IsInvoking(nameof(Calls.Fail)));
    }

    [Fact]
    public void A_repeating_call_keeps_its_rhythm_without_drift()
    {
        using var f = new CoreFixture();
        var c = f.Add<Calls>("c", x => x.TraceSteps = false);
        // 0.07 s is 4.2 frames. Counting each interval from the frame in which the call ran would
        // stretch it to five frames and give only 84 calls in the 420 frames, so due times must
        // build on the previous due time.
        c.InvokeRepeating(nameof(Calls.Tick), 0.07f, 0.07f);
        f.Seconds(7.0);
        // 7 / 0.07 = 100 calls; frame rounding may only delay the last one.
        Assert.InRange(c.ticks, 99, 100);
        // At 7.05 s the hundredth call is surely done, and the next one is not due until 7.07 s.
        f.Seconds(0.05);
        Assert.Equal(100, c.ticks);
    }

    /// <summary>
    /// Starts a routine that never finishes on its own, so only the end of its object can stop it.
    /// </summary>
    private sealed class Looper : TracedComponent
    {
        public int resumes;
        public override void OnStart() { base.OnStart(); StartRoutine(Loop()); }
        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.ForSeconds(0.1f);
                resumes++;
            }
        }
    }

    [Fact]
    public void Routines_and_scheduled_calls_stop_with_their_object()
    {
        using var f = new CoreFixture();
        var c = f.Add<Looper>("c", x => x.TraceSteps = false);
        // An inherited method serves as the scheduled call; what matters is that one is pending
        // beside the routine when the object is destroyed.
        c.InvokeRepeating(nameof(Looper.OnUpdate), 0f, 0.1f);
        f.Seconds(0.35);
        Assert.Equal(3, c.resumes);
        c.Destroy(c.GameObject);
        f.Frames(2);
        // The two counts are added so that a leftover of either kind fails the test.
        Assert.Equal(0, f.Engine.Scheduler.RoutineCount + f.Engine.Scheduler.PendingCount);
        f.Seconds(1);
        Assert.Equal(3, c.resumes);
    }

    [Fact]
    public void Waiting_one_frame_resumes_on_the_next_frame_even_when_time_is_frozen()
    {
        using var f = new CoreFixture();
        var c = f.Add<TracedComponent>("c", x => x.TraceSteps = false);
        f.Engine.Time.TimeScale = 0;
        var frames = new List<long>();
        IEnumerator<Wait> Body()
        {
            frames.Add(f.Engine.Time.FrameCount);
            yield return Wait.Frame;
            frames.Add(f.Engine.Time.FrameCount);
            yield return Wait.Frame;
            frames.Add(f.Engine.Time.FrameCount);
        }
        f.Frames(1);
        c.StartRoutine(Body());
        f.Frames(3);
        // The frame numbers are consecutive, so each Wait.Frame costs exactly one frame although
        // the time scale is zero.
        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }

    private sealed class First : Component
    {
        public List<string> got = new();
        public void Hit() => got.Add("first");
        public void Score(float v) => got.Add($"first {v}");
    }

    /// <summary>
    /// Differs from First on purpose: Hit is private and Score takes an int, so delivery must reach
    /// non-public methods and convert arguments for each component separately.
    /// </summary>
    private sealed class Second : Component
    {
        public List<string> got = new();
        private void Hit() => got.Add("second");
        public void Score(int v) => got.Add($"second {v}");
    }

    [Fact]
    public void Messages_reach_every_component_that_has_the_operation()
    {
        using var f = new CoreFixture();
        var go = f.Engine.CreateObject("target");
        var a = go.AddComponent<First>();
        var b = go.AddComponent<Second>();
        go.AddComponent<TracedComponent>();

        // The result counts the components that had the method; the TracedComponent on the same
        // object has no Hit and is passed over.
        Assert.Equal(2, f.Engine.SendMessage(go, "Hit"));
        Assert.Equal(new[] { "first" }, a.got);
        Assert.Equal(new[] { "second" }, b.got);

        // The cast sends 3 as a boxed int, which fits Second as it is and must be converted to
        // float for First.
        Assert.Equal(2, f.Engine.SendMessage(go, "Score", (object)3));
        Assert.Equal(2, f.Engine.SendMessage(go, "Score", 1.5f));
        Assert.Equal(0, f.Engine.SendMessage(go, "Missing"));
        Assert.Contains("second 3", b.got);
        Assert.Contains("first 3", a.got);
        Assert.Contains("first 1.5", a.got);

        // The engine's own helpers are not operations: a call named like one reaches only the components
        // that declare it, and the others are left alone instead of failing.
        var own = go.AddComponent<Popper>();
        int errors = 0;
        // Subscribed only now, so errors counts what the Destroy message causes and not anything
        // logged by the sends above.
        f.Engine.Log.LineWritten += (_, isError) => { if (isError) errors++; };
        Assert.Equal(1, f.Engine.SendMessage(go, "Destroy"));
        Assert.Equal(1, own.popped);
        Assert.Equal(0, errors);
    }

    private sealed class Popper : Component
    {
        public int popped;
        public void Destroy() => popped++;
    }

    /// <summary>
    /// Step is private to this base class, and reflection on a derived type does not list private
    /// methods of its bases, so the lookup has to climb the class chain itself.
    /// </summary>
    private class Walker : Component
    {
        public List<string> got = new();
        private void Step() => got.Add("step");
        public void Count(int n) => got.Add($"count {n}");
        public void Score(int n) => got.Add($"score {n}");
    }

    private sealed class Runner : Walker
    {
        public Invoker? echo;
        /// <summary>
        /// Calls itself through the invoker with twice the value until it reaches 4, writing its
        /// own value before and after, so a nested call that disturbed an outer argument would show
        /// in the "back" lines.
        /// </summary>
        public void Echo(float v)
        {
            got.Add($"echo {v}");
            if (v < 4) echo!.Call(this, v * 2);
            got.Add($"back {v}");
        }
    }

    [Fact]
    public void Operations_are_found_on_base_classes_take_defaults_and_conversions_and_fail_as_themselves()
    {
        using var f = new CoreFixture();
        var r = f.Engine.CreateObject("target").AddComponent<Runner>();
        Invoker Bound(string name) => Invoker.Find(typeof(Runner), name)!;
        r.echo = Bound(nameof(Runner.Echo));
        // An unknown name gives null rather than an exception; the Bound helper above assumes that
        // its names exist.
        Assert.Null(Invoker.Find(typeof(Runner), "Missing"));
        // A private operation of the base class, asked for on the derived one (an enemy's own animation step).
        Bound("Step").Call(r, null);
        // A value parameter given nothing gets its default; a number of another type is converted.
        Bound(nameof(Walker.Count)).Call(r, null);
        // The long 3 and, on the next line, the float 2 both have to become an int before Score
        // can take them.
        Bound(nameof(Walker.Score)).Call(r, (object)3L);
        Bound(nameof(Walker.Score)).Call(r, 2f);
        // A float call made from inside another keeps each call's own value (the float's box is shared).
        r.echo.Call(r, 1f);
        Assert.Equal(new[] { "step", "count 0", "score 3", "score 2", "echo 1", "echo 2", "echo 4", "back 4", "back 2", "back 1" }, r.got);
        // An operation's failure reaches the caller as itself, not wrapped.
        var fail = Invoker.Find(typeof(Calls), nameof(Calls.Fail))!;
        var calls = f.Engine.CreateObject("calls").AddComponent<Calls>();
        // A plain reflective Invoke would wrap the exception in TargetInvocationException, and
        // Assert.Throws accepts only the exact type, so a wrapped failure would not pass.
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => fail.Call(calls, null)).Message);
    }
}
