/*
 * Checks bodies and colliders in the stepped simulation: gravity, drag, impulses, changes of kind,
 * colliders that follow their object, layer filtering and spatial queries. Each test builds its
 * own PhysicsFixture and advances it by fixed steps of 0.02 s, so an expected speed can be worked
 * out from the step count. After a transform is changed, at least one step runs before the
 * collider's bounds or a query are read.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(0f)]
    public void GravityIsScaledPerBody(float scale)
    {
        using var f = new PhysicsFixture();
        var a = f.Box("a", 0, 100, 1, 1, BodyKind.Dynamic, gravityScale: scale);
        var reference = f.Box("ref", 5, 100, 1, 1, BodyKind.Dynamic);
        // Fifty steps of 0.02 s make one second, so each speed equals the body's own gravity. The
        // reference body shows that one body's scale does not reach another.
        f.Steps(50);
        Assert.Equal(-9.81f * scale, a.GetComponent<Rigidbody>()!.Velocity.Y, 3);
        Assert.Equal(-9.81f, reference.GetComponent<Rigidbody>()!.Velocity.Y, 3);
    }

    [Fact]
    public void DragDividesVelocityByOnePlusDragTimesStep()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("a", 0, 0, 1, 1, BodyKind.Dynamic, gravityScale: 0);
        var rb = a.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector2(10, 0);
        rb.Drag = 3;
        f.Steps(25);
        // Each step divides the speed by 1 + 3 * 0.02 = 1.06, so 25 steps bring 10 down to about
        // 2.33. Gravity is off, which leaves drag as the only influence.
        Assert.Equal(10 * MathF.Pow(1 / 1.06f, 25), rb.Velocity.X, 3);
    }

    [Fact]
    public void ImpulseUsesTheBodysMassAndAngularVelocityIsInDegrees()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("a", 0, 0, 1, 1, BodyKind.Dynamic, gravityScale: 0);
        var rb = a.GetComponent<Rigidbody>()!;
        rb.Mass = 2;
        rb.AddImpulse(new Vector2(-4, 10));
        // Impulse over mass, (-4, 10) / 2, shows in the velocity at once, before a step has run.
        Assert.Equal(new Vector2(-2, 5), rb.Velocity);
        var spinner = f.Box("spinner", 10, 0, 1, 1, BodyKind.Kinematic);
        spinner.GetComponent<Rigidbody>()!.AngularVelocity = 90;
        f.Steps(50);
        // One second at 90 degrees a second. The fixture sets FixedRotation on this body too, and
        // a kinematic body must still turn by its own angular velocity.
        Assert.Equal(90, spinner.LocalEulerAngles.Z, 1);
        Assert.Equal(new Vector2(-2, 5), rb.Velocity);
    }

    [Fact]
    public void SwitchingKindKeepsPositionAndKinematicToDynamicFallsAgain()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("a", 0, 50, 1, 1, BodyKind.Dynamic);
        var rb = a.GetComponent<Rigidbody>()!;
        f.Steps(20);
        rb.Kind = BodyKind.Kinematic;
        // Twenty steps of falling have left a speed, and a kinematic body keeps moving by its
        // velocity, so it must be cleared for the body to stand still.
        rb.Velocity = Vector2.Zero;
        f.Steps(1);
        var held = a.Position;
        f.Steps(30);
        Assert.Equal(held, a.Position);
        Assert.Equal(Vector2.Zero, rb.Velocity);
        rb.IsKinematic = false;
        f.Steps(10);
        // Ten steps from rest last 0.2 s, in which the body falls about 0.2 units and reaches 9.81
        // * 0.2 = 1.962 units a second.
        Assert.True(a.Position.Y < held.Y - 0.1f);
        Assert.Equal(-9.81f * 10 * 0.02f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void ColliderFollowsScaleMirrorAndRotationOfItsObject()
    {
        using var f = new PhysicsFixture();
        var go = f.Engine.CreateObject("p");
        go.LocalPosition = new Vector3(10, 0, 0);
        var col = go.AddComponent<BoxCollider>();
        col.Size = new Vector2(1, 1);
        col.Offset = new Vector2(0.5f, 0);
        go.LocalScale = new Vector3(0.9f, 0.55f, 1);
        f.Steps(1);
        // Scale applies to the offset as well as the size: the centre is at 10 + 0.5 * 0.9 = 10.45
        // and the half-width is 0.45.
        AssertBounds(col, 10.0f, 10.9f, -0.275f, 0.275f);
        go.LocalScale = new Vector3(0.9f, 0.9f, 1);
        go.LocalEulerAngles = new Vector3(0, 180, 0);
        f.Steps(1);
        // A half turn about y mirrors the offset, moving the centre to 9.55. The two point queries
        // below check that the simulation has moved the shape too, and left nothing on the old
        // side.
        AssertBounds(col, 9.1f, 10.0f, -0.45f, 0.45f);
        Assert.NotNull(f.Engine.Physics.OverlapPoint(new Vector2(9.5f, 0.4f)));
        Assert.Null(f.Engine.Physics.OverlapPoint(new Vector2(10.5f, 0)));
        go.LocalEulerAngles = new Vector3(0, 0, 90);
        go.LocalScale = Vector3.One;
        f.Steps(1);
        // A quarter turn takes the offset (0.5, 0) to (0, 0.5), so the unit box now stands on the
        // object's position.
        AssertBounds(col, 9.5f, 10.5f, 0f, 1f);
    }

    private static void AssertBounds(Collider c, float minX, float maxX, float minY, float maxY)
    {
        var b = c.Bounds;
        Assert.Equal(minX, b.Min.X, 3); Assert.Equal(maxX, b.Max.X, 3);
        Assert.Equal(minY, b.Min.Y, 3); Assert.Equal(maxY, b.Max.Y, 3);
    }

    [Fact]
    public void MovingAStaticColliderMovesItInTheSimulationAndWakesWhatRestsOnIt()
    {
        using var f = new PhysicsFixture();
        var ground = f.Box("ground", 0, -0.5f, 4, 1);
        var box = f.Box("box", 0, 0.5f, 1, 1, BodyKind.Dynamic);
        // Two seconds let the box settle on the ground's top at y = 0, its centre at 0.5. Moving
        // the ground must then set it falling again.
        f.Steps(100);
        Assert.Equal(0.5f, box.Position.Y, 2);
        ground.LocalPosition = new Vector3(10, -0.5f, 0);
        f.Steps(20);
        Assert.True(box.Position.Y < 0);
        // The ground now spans x 8 to 12, so a box landing here proves that the collider arrived
        // at its new place as well as leaving the old one.
        var other = f.Box("other", 10, 3, 1, 1, BodyKind.Dynamic);
        f.Steps(100);
        Assert.Equal(0.5f, other.Position.Y, 2);
    }

    [Fact]
    public void TheLayerMatrixDecidesSolidContactsButTriggersSeeEveryLayer()
    {
        using var f = new PhysicsFixture();
        f.Engine.Physics.SetLayersCollide(8, 9, false);
        // Set as (8, 9) and read as (9, 8): the matrix is symmetric, and a layer's contact with
        // itself is untouched.
        Assert.False(f.Engine.Physics.LayersCollide(9, 8));
        Assert.True(f.Engine.Physics.LayersCollide(8, 8));
        var ground = f.Box("ground", 0, -0.5f, 10, 1);
        ground.Layer = 8;
        var ghost = f.Box("ghost", 0, 1, 1, 1, BodyKind.Dynamic);
        ghost.Layer = 9;
        var solid = f.Box("solid", 3, 1, 1, 1, BodyKind.Dynamic);
        // The sensor has no body of its own. As a child of the ghost it is carried through the
        // ground, on the same layer whose solid contacts with the ground are switched off.
        var sensor = f.Engine.CreateObject("sensor", ghost);
        sensor.Layer = 9;
        var sc = sensor.AddComponent<BoxCollider>();
        sc.IsTrigger = true;
        var r = sensor.AddComponent<Recorder>();
        f.Steps(40);
        Assert.True(ghost.Position.Y < -0.5f);
        Assert.Equal(0.5f, solid.Position.Y, 2);
        Assert.Equal(1, r.Enters);
    }

    [Fact]
    public void QueriesFindCollidersByPointBoxAndRay()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("wall", 5, 0, 1, 4);
        var zone = f.Box("zone", 2, 0, 1, 1, trigger: true);
        f.Steps(1);
        var physics = f.Engine.Physics;
        Assert.Same(zone.GetComponent<BoxCollider>(), physics.OverlapPoint(new Vector2(2.2f, 0.3f)));
        Assert.Null(physics.OverlapPoint(new Vector2(2.2f, 0.3f), includeTriggers: false));
        var found = new List<Collider>();
        Assert.Equal(2, physics.OverlapBoxAll(new Vector2(3.5f, 0), new Vector2(3.5f, 1), found));
        // The box spans x 1.75 to 5.25 and touches both. The wall comes first because it was made
        // first, although the zone lies nearer the origin.
        Assert.Same(wall.GetComponent<BoxCollider>(), found[0]);
        Assert.True(physics.Raycast(Vector2.Zero, Vector2.UnitX, 10, out var hit));
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        // The wall's near face is at 5 - 0.5 = 4.5, so the ray of length 4 below falls short.
        // Raycast passes through triggers unless asked to include them, while OverlapPoint reports
        // them by default.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        Assert.False(physics.Raycast(Vector2.Zero, Vector2.UnitX, 4, out _));
        Assert.True(physics.Raycast(Vector2.Zero, Vector2.UnitX, 10, out hit, includeTriggers: true));
        Assert.Same(zone.GetComponent<BoxCollider>(), hit.Collider);
    }
}
