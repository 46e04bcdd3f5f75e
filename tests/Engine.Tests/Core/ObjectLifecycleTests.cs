/*
 * Pins down when the engine calls components: creation, first frame, physics step, update, late
 * update, switching off and destruction. Tests build objects in a CoreFixture, run frames one at a
 * time, and compare the shared trace or the counters. Creation and enabling happen at once when an
 * active object gets a component, while the first-frame call waits for the next frame. Small
 * component subclasses cause the awkward moments, such as spawning in a step or destroying in an
 * update. Update order follows creation order, and several tests rely on that.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;

namespace Hopscape.Engine.Tests.Core;

public class ObjectLifecycleTests
{
    private sealed class Spawned : TracedComponent
    {
        public int speed;
        /// <summary>
        /// Starts at -1 so that a first-frame call that never came cannot pass for a speed of 0.
        /// </summary>
        public int speedAtStart = -1;
        public override void OnStart() { speedAtStart = speed; base.OnStart(); }
    }

    [Fact]
    public void Creation_runs_inside_instantiation_and_first_frame_before_the_first_step_and_update()
    {
        using var f = new CoreFixture();
        var trace = f.Trace;
        var template = new Template("Enemy", root =>
        {
            root.AddComponent(new Spawned { Trace = trace, Label = "root" });
            root.CreateChild("Feet").AddComponent(new TracedComponent { Trace = trace, Label = "feet" });
        });

        var go = f.Engine.Instantiate(template, new Vector3(3, 4, 0));
        // Both creation calls ran before Instantiate returned, and only after the whole tree existed.
        Assert.Equal(new[] { "root:create", "root:enable", "feet:create", "feet:enable" }, trace);
        // Set after Instantiate returned but before a frame ran; OnStart must already see the 7.
        go.GetComponent<Spawned>()!.speed = 7;

        f.Engine.RunFrame(0.02f);
        var spawned = go.GetComponent<Spawned>()!;
        Assert.Equal(7, spawned.speedAtStart);
        // Skips the four creation entries checked above. Each phase runs over the whole tree, root
        // first, before the next phase begins.
        Assert.Equal(new[] { "root:start", "feet:start", "root:step", "feet:step", "root:update", "feet:update", "root:late", "feet:late" }, trace.Skip(4));
        Assert.Equal(new Vector3(3, 4, 0), go.Position);
    }

    private sealed class SpawnerInStep : TracedComponent
    {
        public override void OnPhysicsStep()
        {
            base.OnPhysicsStep();
            // Spawns in the first step only, so a frame with several steps still makes one object.
            if (Steps == 1) Engine.CreateObject("late").AddComponent(new TracedComponent { Trace = Trace });
        }
    }

    [Fact]
    public void An_object_made_during_a_physics_step_starts_before_its_first_update_and_step()
    {
        using var f = new CoreFixture();
        f.Add<SpawnerInStep>("spawner", c => c.TraceSteps = false);
        f.Engine.RunFrame(0.04f);
        // There is no late:step, as the new object takes no part in the physics steps of the frame
        // it was made in.
        Assert.Equal(new[] { "spawner:create", "spawner:enable", "spawner:start", "late:create", "late:enable", "late:start", "late:update", "late:late" }, f.Trace);
    }

    private sealed class Killer : TracedComponent
    {
        public GameObject? victim;
        /// <summary>
        /// Clears the field so the object is destroyed once. The base method is not called, so this
        /// component's Updates stays 0.
        /// </summary>
        public override void OnUpdate() { if (victim != null) { Destroy(victim); victim = null; } }
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_nothing_more_is_called()
    {
        using var f = new CoreFixture();
        var killer = f.Add<Killer>("killer", c => c.TraceSteps = false);
        var victim = f.Add<TracedComponent>("victim");
        killer.victim = victim.GameObject;
        f.Frames(1);

        // The victim still updated in the frame it was destroyed in (it runs after the killer), then went.
        Assert.Equal(1, victim.Updates);
        Assert.Equal(1, victim.LateUpdates);
        // The last two entries show that a destroyed component is first disabled and then told it
        // is gone.
        Assert.Equal("victim:destroyed", f.Trace[^1]);
        Assert.Equal("victim:disable", f.Trace[^2]);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Null(f.Engine.Find("victim"));

        f.Frames(3);
        Assert.Equal(1, victim.Updates);
    }

    [Fact]
    public void Inactive_objects_and_their_children_get_no_calls_until_activated_again()
    {
        using var f = new CoreFixture();
        var parent = f.Add<TracedComponent>("parent");
        var child = new TracedComponent { Trace = f.Trace };
        parent.GameObject.CreateChild("child").AddComponent(child);
        f.Frames(1);

        parent.GameObject.SetActive(false);
        // Switching off has just noted the disable calls; clearing them leaves a trace that must
        // stay empty over the silent frames.
        f.Trace.Clear();
        f.Frames(3);
        Assert.Empty(f.Trace);
        Assert.Null(f.Engine.Find("child"));

        parent.GameObject.SetActive(true);
        // The calls come within SetActive, before any frame, and creation is not repeated.
        Assert.Equal(new[] { "parent:enable", "child:enable" }, f.Trace);
        f.Frames(1);
        // One update before the pause and one after it; the three inactive frames add nothing.
        Assert.Equal(2, parent.Updates);
        Assert.Equal(2, child.Updates);
    }

    [Fact]
    public void A_child_switched_off_itself_stays_silent_when_its_parent_is_switched_on()
    {
        using var f = new CoreFixture();
        var parent = f.Add<TracedComponent>("parent", c => c.TraceSteps = false);
        var child = new TracedComponent { Trace = f.Trace, TraceSteps = false };
        var childGo = parent.GameObject.CreateChild("child");
        childGo.AddComponent(child);
        f.Frames(1);
        // The child's own switch is kept apart from its parent's. The trace has a single
        // child:disable, so switching the parent off does not disable the child again, and
        // switching it on does not wake it.
        childGo.SetActive(false);
        parent.GameObject.SetActive(false);
        parent.GameObject.SetActive(true);
        f.Frames(1);
        Assert.Equal(new[] { "parent:create", "parent:enable", "child:create", "child:enable", "parent:start", "child:start",
            "child:disable", "parent:disable", "parent:enable" }, f.Trace);
        Assert.Equal(1, child.Updates);
    }

    [Fact]
    public void An_object_created_inactive_gets_its_creation_call_when_first_activated()
    {
        using var f = new CoreFixture();
        var template = new Template("Hidden", root =>
        {
            // Switched off before the component is added, so even the creation call has to wait
            // for the first activation.
            root.SetActive(false);
            root.AddComponent(new TracedComponent { Trace = f.Trace, TraceSteps = false });
        });
        var go = f.Engine.Instantiate(template, Vector3.Zero);
        f.Frames(2);
        Assert.Empty(f.Trace);
        go.SetActive(true);
        f.Frames(1);
        Assert.Equal(new[] { "Hidden:create", "Hidden:enable", "Hidden:start" }, f.Trace);
    }

    private sealed class HidesOther : TracedComponent
    {
        public GameObject? other;
        /// <summary>
        /// Hides the other object during this component's first-frame call, when the other one is
        /// still waiting for its own.
        /// </summary>
        public override void OnStart() { base.OnStart(); other?.SetActive(false); }
    }

    [Fact]
    public void A_component_switched_off_before_its_first_frame_call_gets_it_when_switched_on()
    {
        using var f = new CoreFixture();
        var hider = f.Add<HidesOther>("hider", c => c.TraceSteps = false);
        var other = f.Add<TracedComponent>("other", c => c.TraceSteps = false);
        // Set after both objects exist but before the first frame, in time for OnStart. The hider
        // was added first, so its call comes first.
        hider.other = other.GameObject;
        f.Frames(1);
        Assert.DoesNotContain("other:start", f.Trace);
        Assert.Equal(0, other.Updates);

        other.GameObject.SetActive(true);
        f.Frames(1);
        Assert.Contains("other:start", f.Trace);
        Assert.Equal(1, other.Updates);
    }

    [Fact]
    public void Disabled_components_are_silent_but_their_object_is_not()
    {
        using var f = new CoreFixture();
        var a = f.Add<TracedComponent>("obj", c => c.TraceSteps = false);
        var b = new TracedComponent { Trace = f.Trace, Label = "b", TraceSteps = false };
        a.GameObject.AddComponent(b);
        f.Frames(1);
        b.Enabled = false;
        f.Frames(2);
        // The first component updates in all three frames, the second only in the one before it
        // was disabled.
        Assert.Equal(3, a.Updates);
        Assert.Equal(1, b.Updates);
        Assert.Contains("b:disable", f.Trace);
    }

    [Fact]
    public void Focus_loss_and_return_reach_every_running_component_once()
    {
        using var f = new CoreFixture();
        f.Add<TracedComponent>("a", c => c.TraceSteps = false);
        f.Frames(1);
        f.Backend.Script.FocusLostNext = true;
        f.Frames(1);
        // Focus is lost a second time without coming back in between; the component must not hear
        // of it twice.
        f.Backend.Script.FocusLostNext = true;
        f.Frames(1);
        f.Backend.Script.FocusGainedNext = true;
        f.Frames(1);
        Assert.Equal(new[] { "a:background", "a:foreground" }, f.Trace.Where(t => t.Contains("ground")));
    }

    /// <summary>
    /// Registers a scheduled call, a routine and a tween in its first-frame call, then notes each
    /// phase as it runs. The notes are capped by the counters, so the expected trace stays the same
    /// if the second frame takes another physics step.
    /// </summary>
    private sealed class OrderProbe : TracedComponent
    {
        public override void OnStart()
        {
            base.OnStart();
            // A delay of 0 does not run the method here: it comes due after the update of the same
            // frame.
            Invoke(nameof(Scheduled), 0f);
            StartRoutine(Body());
            // The tween lasts 10 s and so runs in both frames; the check on Updates lets it note
            // only the first.
            Engine.Tweens.Value(GameObject, 0, 1, new Tweens.TweenArgs(10f) { OnUpdateAction = _ => { if (Updates == 1) Note("tween"); } });
        }

        public void Scheduled() => Note("scheduled");

        private IEnumerator<Wait> Body()
        {
            // Hands control back until the next frame, so the note below appears in frame 2.
            yield return Wait.Frame;
            Note("routine");
        }

        public override void OnUpdate() { Updates++; if (Updates <= 2) Note("update"); }
        public override void OnLateUpdate() { LateUpdates++; if (LateUpdates <= 2) Note("late"); }
        public override void OnPhysicsStep() { Steps++; if (Steps <= 1) Note("step"); }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        using var f = new CoreFixture();
        f.Add<OrderProbe>("p");
        f.Engine.RunFrame(0.02f);
        f.Engine.RunFrame(0.02f);
        // Frame 1: first-frame call, fixed step, update, due calls, tween, after-frame. Frame 2 resumes the routine
        // (it waited one frame) after the updates and before the after-frame updates.
        Assert.Equal(new[] { "p:create", "p:enable", "p:start", "p:step", "p:update", "p:scheduled", "p:tween", "p:late", "p:update", "p:routine", "p:late" }, f.Trace);
    }

    /// <summary>Each first-frame call makes one more of itself: an endless chain of creations.</summary>
    private sealed class Breeder : Component
    {
        /// <summary>
        /// Shared by all instances, as each one starts just once; the test must reset it before it
        /// begins.
        /// </summary>
        public static int Starts;
        public override void OnStart()
        {
            Starts++;
            Engine.CreateObject("Breeder").AddComponent<Breeder>();
        }
    }

    [Fact]
    public void A_chain_of_first_frame_creations_is_cut_after_sixteen_passes_with_a_log_line_and_goes_on_next_frame()
    {
        using var f = new CoreFixture();
        var errors = new List<string>();
        // Attached before the first frame, since the error is logged while that frame runs.
        f.Engine.Log.LineWritten += (line, isError) => { if (isError) errors.Add(line); };
        Breeder.Starts = 0;
        f.Engine.CreateObject("Breeder").AddComponent<Breeder>();

        f.Engine.RunFrame(0.02f);
        int first = Breeder.Starts;
        // Each start creates exactly one successor, so the number of starts shows how many passes
        // ran before the chain was cut.
        Assert.InRange(first, 16, 32);
        Assert.Contains(errors, e => e.Contains("still creating components"));
        f.Engine.RunFrame(0.02f);
        // The component left over when the chain was cut is kept, not dropped, and gets its
        // first-frame call in the next frame.
        Assert.True(Breeder.Starts > first, "the waiting components never started");
    }
}
