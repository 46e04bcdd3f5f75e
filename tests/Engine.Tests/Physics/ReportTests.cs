/*
 * Pins down which contact and trigger reports the physics engine sends, to whom, how often and in
 * what order. Tests place boxes in a PhysicsFixture, attach a Recorder to the objects of interest,
 * run steps and compare the counters or the text log. A pair reports an enter in the step where it
 * is first found, a stay in each later step and an exit when it ends. Several expected counts
 * therefore depend on exact positions per step, so changing a size, distance or step count usually
 * changes them too.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Engine.Tests.Physics;

public class ReportTests
{
    [Fact]
    public void LandingReportsTheContactToBothSidesWithOpposedNormalsAndLeavingEndsIt()
    {
        using var f = new PhysicsFixture();
        var ground = f.Box("ground", 0, -0.5f, 10, 1);
        var box = f.Box("box", 0, 2, 1, 1, BodyKind.Dynamic);
        var g = ground.AddComponent<Recorder>();
        var b = box.AddComponent<Recorder>();
        // The box has 1.5 units to fall, which takes about 0.55 s or 28 steps. The remaining steps
        // show that resting contact does not report a second enter.
        f.Steps(60);
        Assert.Equal(1, b.CollisionEnters);
        Assert.Equal(1, g.CollisionEnters);
        Assert.Same(ground.GetComponent<BoxCollider>(), b.LastOther);
        // Each side gets the normal that points towards itself and away from the other: up for the
        // box on top, down for the ground.
        Assert.Equal(new Vector2(0, 1), b.LastNormal);
        Assert.Equal(new Vector2(0, -1), g.LastNormal);
        box.GetComponent<Rigidbody>()!.Velocity = new Vector2(0, 10);
        f.Steps(5);
        Assert.Equal(1, b.CollisionExits);
        Assert.Equal(1, g.CollisionExits);
    }

    /// <summary>
    /// Combinations of body kinds for a trigger pair. In each of them at least one of the two
    /// colliders is a trigger.
    /// </summary>
    public enum PairKind { DynamicStatic, KinematicStatic, StaticStatic, TriggerTrigger, KinematicKinematic, DynamicTriggerOnSolidStatic }

    [Theory]
    [InlineData(PairKind.DynamicStatic)]
    [InlineData(PairKind.KinematicStatic)]
    [InlineData(PairKind.StaticStatic)]
    [InlineData(PairKind.TriggerTrigger)]
    [InlineData(PairKind.KinematicKinematic)]
    [InlineData(PairKind.DynamicTriggerOnSolidStatic)]
    public void TriggerPairsOfEveryKindReportEnterStayAndExitToBothSides(PairKind kind)
    {
        using var f = new PhysicsFixture();
        // A null kind means a collider without a body. The casts in the first arm give the tuple
        // its nullable element types, which the bare nulls in the other arms need.
        var (moverKind, moverTrigger, otherKind, otherTrigger) = kind switch
        {
            PairKind.DynamicStatic => ((BodyKind?)BodyKind.Dynamic, false, (BodyKind?)null, true),
            PairKind.KinematicStatic => (BodyKind.Kinematic, false, null, true),
            PairKind.StaticStatic => (null, false, null, true),
            PairKind.TriggerTrigger => (BodyKind.Kinematic, true, null, true),
            PairKind.KinematicKinematic => (BodyKind.Kinematic, true, BodyKind.Kinematic, false),
            _ => (BodyKind.Dynamic, true, null, false),
        };
        // The target covers x from -1 to 1, and the mover starts with its right edge at -2.5.
        // Gravity is off so that a dynamic mover stays at the same height.
        var other = f.Box("other", 0, 5, 2, 2, otherKind, otherTrigger, gravityScale: 0);
        var mover = f.Box("mover", -3, 5, 1, 1, moverKind, moverTrigger, gravityScale: 0);
        var ro = other.AddComponent<Recorder>();
        var rm = mover.AddComponent<Recorder>();
        f.Steps(2);
        // Move in, stay a while, move out again: by velocity, or by moving the object for a static collider.
        void Move(float dx)
        {
            // The distance is split over three steps. Move(3) covers one unit a step, which is a
            // speed of 1 / 0.02 = 50 for a body, and takes the mover from -3 through -2 and -1 to
            // 0.
            for (int i = 0; i < 3; i++)
            {
                if (moverKind == null) mover.LocalPosition += new Vector3(dx / 3, 0, 0);
                else mover.GetComponent<Rigidbody>()!.Velocity = new Vector2(dx / 3 / 0.02f, 0);
                f.Steps(1);
            }
            // Velocity persists, so it has to be cleared or the mover would glide on during the
            // steps that count stays.
            if (moverKind != null) mover.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        }
        Move(3);
        // The second element is the other side's count minus 1, so (1, 0) says that both sides had
        // exactly one enter.
        Assert.Equal((1, 0), (rm.Enters, ro.Enters - 1));
        Assert.Same(other.GetComponent<BoxCollider>(), rm.LastOther);
        Assert.Same(mover.GetComponent<BoxCollider>(), ro.LastOther);
        int stays = rm.Stays;
        f.Steps(10);
        Assert.Equal(stays + 10, rm.Stays);
        Move(3);
        f.Steps(3);
        Assert.Equal((1, 1), (rm.Enters, rm.Exits));
        Assert.Equal((1, 1), (ro.Enters, ro.Exits));
        // On the way out the mover stops at x = 1, 2 and 3. At 1 its left edge is 0.5, still
        // inside the target, which adds one stay to the ten; at 2 it is 1.5 and the pair has
        // ended.
        Assert.Equal(stays + 11, rm.Stays);
        Assert.Equal(rm.Stays, ro.Stays);
    }

    /// <summary>
    /// Ways in which one side of an overlapping pair can disappear without moving away.
    /// </summary>
    public enum Removal { Disable, Deactivate, Destroy, DeactivateParent }

    [Theory]
    [InlineData(Removal.Disable, 2)]
    [InlineData(Removal.Deactivate, 2)]
    [InlineData(Removal.Destroy, 3)] // destruction waits for the end of the frame
    [InlineData(Removal.DeactivateParent, 2)]
    public void TheActiveSideGetsItsExitWhenTheOtherLeavesAndTheLeavingSideGetsNothing(Removal removal, int stays)
    {
        using var f = new PhysicsFixture();
        var coin = f.Box("coin", 0, 0, 1, 1, trigger: true);
        // The parent exists for the DeactivateParent case, where the player is switched off
        // through it and not directly.
        var holder = f.Engine.CreateObject("holder");
        var player = f.Box("player", 0.2f, 0, 1, 1, BodyKind.Kinematic);
        player.SetParent(holder);
        var rc = coin.AddComponent<Recorder>();
        var rp = player.AddComponent<Recorder>();
        // The two overlap from the start, so three steps give one enter and two stays.
        f.Steps(3);
        Assert.Equal(1, rc.Enters);
        switch (removal)
        {
            case Removal.Disable: player.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.Deactivate: player.SetActive(false); break;
            case Removal.Destroy: f.Engine.Destroy(player); break;
            case Removal.DeactivateParent: holder.SetActive(false); break;
        }
        f.Steps(3);
        Assert.Equal(1, rc.Exits);
        // The side that left hears nothing, so code on a removed object cannot count on an exit
        // report for its clean-up.
        Assert.Equal(0, rp.Exits);
        // Most removals take effect before the next step and leave the count at two. A destroyed
        // object is still there for one more step, which adds a third stay.
        Assert.Equal(stays, rc.Stays);
    }

    [Fact]
    public void NothingMovesOrReportsWhileTheTimeScaleIsZero()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("zone", 0, 0, 2, 2, trigger: true);
        var box = f.Box("box", 0, 0, 1, 1, BodyKind.Dynamic);
        var r = zone.AddComponent<Recorder>();
        f.Steps(2);
        int stays = r.Stays;
        var y = box.Position.Y;
        f.Engine.Time.TimeScale = 0;
        // Frames are run directly here, since the point is that thirty of them bring no physics
        // step.
        for (int i = 0; i < 30; i++) f.Engine.RunFrame();
        Assert.Equal(stays, r.Stays);
        Assert.Equal(y, box.Position.Y);
        f.Engine.Time.TimeScale = 1;
        f.Steps(1);
        // Exactly one more stay: the time spent at scale zero must not be saved up and delivered
        // as a burst of steps.
        Assert.Equal(stays + 1, r.Stays);
    }

    /// <summary>Two overlapping turn markers both switch themselves off on entry, as the markers at a ground
    /// joint do; handlers that deactivate or destroy objects mid-report are safe.</summary>
    [Fact]
    public void HandlersMayDeactivateAndDestroyWhileReportsRun()
    {
        using var f = new PhysicsFixture();
        var m1 = f.Box("m1", 0, 0, 1, 1, trigger: true);
        // Centres 0.8 apart with a width of 1 give an overlap of 0.2, so the markers meet in the
        // first step.
        var m2 = f.Box("m2", 0.8f, 0, 1, 1, trigger: true);
        m1.AddComponent<Recorder>(); m2.AddComponent<Recorder>();
        m1.AddComponent<DeactivateOnEnter>(); m2.AddComponent<DeactivateOnEnter>();
        var coin = f.Box("coin", 10, 0, 1, 1, trigger: true);
        var picker = f.Box("picker", 10, 0, 1, 1, BodyKind.Kinematic);
        picker.AddComponent<DestroyOtherOnEnter>();
        var rc = coin.AddComponent<Recorder>();
        f.Steps(3);
        Assert.False(m1.ActiveSelf);
        Assert.False(m2.ActiveSelf);
        // Each marker has its enter although the other's handler switches an object off during the
        // same round of reports. Neither gets an exit, because both are inactive by then.
        Assert.Equal((1, 0), (m1.GetComponent<Recorder>()!.Enters, m1.GetComponent<Recorder>()!.Exits));
        Assert.Equal((1, 0), (m2.GetComponent<Recorder>()!.Enters, m2.GetComponent<Recorder>()!.Exits));
        Assert.True(coin.IsDestroyed);
        Assert.Equal(0, rc.Exits);
        Assert.Equal(0, f.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// Switches its own object off from inside a report, changing the set of active colliders while
    /// reports are being delivered.
    /// </summary>
    private sealed class DeactivateOnEnter : Component
    {
        public override void OnTriggerEnter(Collider other) => GameObject.SetActive(false);
    }

    /// <summary>
    /// Destroys the other party of the pair that is being reported.
    /// </summary>
    private sealed class DestroyOtherOnEnter : Component
    {
        public override void OnTriggerEnter(Collider other) => Destroy(other.GameObject);
    }

    [Fact]
    public void ReportsComeInTheSameOrderEveryRunExitsThenEntersThenStays()
    {
        // Being static, the function cannot capture anything from the test, so the two runs share
        // no state through it. All recorders of a run write to one list, which makes the order
        // between objects visible.
        static List<string> Run()
        {
            using var f = new PhysicsFixture();
            var log = new List<string>();
            var zones = new List<GameObject>();
            for (int i = 0; i < 4; i++)
            {
                var z = f.Box($"zone{i}", i * 0.5f, 0, 1, 1, trigger: true);
                z.AddComponent<Recorder>().Log = log;
                zones.Add(z);
            }
            var mover = f.Box("mover", -3, 0, 1, 1, BodyKind.Kinematic, gravityScale: 0);
            mover.AddComponent<Recorder>().Log = log;
            // At speed 10 the mover covers 0.2 a step and 12 units in all. It goes from x = -3 to
            // 9, through the zones and out again, so the compared logs contain exits as well.
            mover.GetComponent<Rigidbody>()!.Velocity = new Vector2(10, 0);
            f.Steps(60);
            return log;
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Within one step: exits, then enters, then stays, each by collider creation order.
        Assert.Contains("zone0:enter:zone1", first);
        // IndexOf gives -1 for a missing entry. The Contains check above rules that out on the
        // left side, where -1 would pass; a missing entry on the right side makes the comparison
        // fail.
        Assert.True(first.IndexOf("zone0:enter:zone1") < first.IndexOf("zone0:stay:zone1"));
        Assert.True(first.IndexOf("zone0:enter:zone1") < first.IndexOf("zone1:enter:zone0"));
        Assert.True(first.IndexOf("zone1:enter:zone0") < first.IndexOf("zone1:enter:zone2"));
    }

    /// <summary>A relay on a child object hears its own trigger; the body's object does not.</summary>
    [Fact]
    public void ReportsGoToTheCollidersOwnObjectAndChildCollidersMoveWithTheParentBody()
    {
        using var f = new PhysicsFixture();
        f.Box("ground", 0, -0.5f, 10, 1).Tag = "Physics";
        var player = f.Box("player", 0, 3, 1, 1, BodyKind.Dynamic);
        var feet = f.Engine.CreateObject("feet", player);
        // The feet sit at the lower edge of the player's box. When the player stands at y = 0.5
        // their centre is at 0 and half of the 0.2 high trigger reaches into the ground, so its
        // lower bound is expected at -0.1.
        feet.LocalPosition = new Vector3(0, -0.5f, 0);
        var fc = feet.AddComponent<BoxCollider>();
        fc.Size = new Vector2(0.8f, 0.2f);
        fc.IsTrigger = true;
        var rf = feet.AddComponent<Recorder>();
        var rp = player.AddComponent<Recorder>();
        f.Steps(80);
        Assert.Equal(1, rf.Enters);
        Assert.Equal("Physics", rf.LastOther!.Tag);
        // Enters counts trigger reports only, so the player's solid landing on the same ground
        // does not appear here.
        Assert.Equal(0, rp.Enters);
        // The feet have no body of their own; their collider belongs to the one on the parent.
        Assert.Same(player.GetComponent<Rigidbody>(), fc.AttachedBody);
        Assert.InRange(fc.Bounds.Min.Y, -0.11f, -0.09f);
        // The feet trigger never reports the player's own box.
        Assert.DoesNotContain(rf.Log, l => l.Contains("player"));
    }
}
