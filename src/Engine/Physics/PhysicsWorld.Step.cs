/*
 * Runs one physics step by copying the game's objects into Aether, advancing its world and copying
 * the results back. Step syncs rigidbodies first, then colliders, then masses: a fixture is placed
 * relative to the body pose read in the first pass, and mass is spread over the fixtures built in
 * the second. After the solver, WriteBack moves the objects and refreshes shapes and grid entries,
 * and the contact and trigger searches come last so that they see the new shapes. Changes are
 * found by comparing current values with the Seen, Synced, Applied and Written copies kept in
 * State, so code that writes a value must update its copy too, or the next step takes it for a
 * change made by the game.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Hopscape.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Aether's own skin around every polygon.</summary>
    private const float Skin = 0.01f;
    /// <summary>Aether lets resting shapes sink this far into each other's skin.</summary>
    private const float RestingPenetration = 0.005f;
    /// <summary>Polygons are shrunk by the skin less half the resting penetration, so two boxes at rest touch
    /// at their nominal edges: a crate on the ground sits exactly on it, neither floating nor sunk.</summary>
    private const float Inset = Skin - RestingPenetration / 2;
    /// <summary>Velocity components below this (units per second) are written back as exactly zero, so
    /// "stopped by a wall" reads as 0 and not as solver rounding.</summary>
    private const float VelocitySnap = 1e-4f;
    /// <summary>
    /// Aether works in radians, while angular velocities and Euler angles on the game's side are in
    /// degrees.
    /// </summary>
    private const float Rad2Deg = 180f / MathF.PI;
    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Boxes in a platformer hardly ever stack, so half Aether's velocity passes hold them as well
    /// at a good part less of the step's cost.</summary>
    private SolverIterations iterations = new()
    {
        VelocityIterations = 4, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true,
    };

    internal void Step(float dt)
    {
        for (int i = 0; i < bodies.Count; i++) SyncBodyIn(bodies[i], dt);
        // Walks backwards so that taking out entry i does not make the loop skip a collider it has
        // yet to visit.
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            // A removal may take out more than one entry, so the index is tested again before use.
            if (i >= colliders.Count) continue;
            var c = colliders[i];
            if (c.IsDestroyed) { RemoveCollider(c); continue; }
            SyncColliderIn(c);
        }
        // Waits until the colliders are done, because BuildFixture marks the mass dirty for each
        // new fixture; a body that gained several then pays for one mass pass.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.State.MassDirty) ApplyMass(rb);
        }

        // A throw from the solver is logged and the step carries on: the write-back and both
        // searches still run on whatever state the world was left in.
        try { world.Step(dt, ref iterations); }
        catch (Exception ex) { engine.Log.Error($"physics step failed: {ex}"); }

        for (int i = 0; i < bodies.Count; i++) WriteBack(bodies[i]);
        FindSolidContacts();
        FindTriggerOverlaps();
    }

    /// <summary>
    /// Brings the Aether body in line with its object, creating it on first use. BuildFixture also
    /// calls this with a dt of 0 when it needs a body that does not exist yet; gravity then adds
    /// nothing and the drag factor is 1, so the velocity goes in unchanged.
    /// </summary>
    private void SyncBodyIn(Rigidbody rb, float dt)
    {
        var go = rb.GameObject;
        Vector2 p; float angle;
        int version = go.TransformVersion;
        // An unchanged version means the pose stored by the last read or by WriteBack still holds,
        // which saves reading the matrix.
        if (version == rb.State.SeenVersion) { p = rb.State.SeenP; angle = rb.State.SeenAngle; }
        else
        {
            var m = go.WorldMatrix;
            p = m.Translation;
            angle = ExtractAngle(m);
            rb.State.SeenVersion = version;
            rb.State.SeenP = p;
            rb.State.SeenAngle = angle;
        }
        // The pose at the start of the step. SyncColliderIn places fixtures relative to it, and
        // WriteBack compares the solver's result with it.
        rb.State.FrameP = p;
        rb.State.FrameAngle = angle;
        // The drawing runs on from the last step's end, over small moves the game made since (a platform carrying
        // the player); a jump farther than a teleport is drawn from where it landed.
        rb.State.DrawFrom = rb.State.DrawValid && Vector2.DistanceSquared(p, rb.State.DrawTo) <= TeleportDistance * TeleportDistance ? rb.State.DrawTo : p;
        var body = rb.State.Aether;
        bool moved = false, kindChanged = false;
        if (body == null)
        {
            body = world.CreateBody(ToA(p), angle, ToA(rb.Kind));
            body.Tag = rb;
            rb.State.Aether = body;
            rb.State.AppliedKind = rb.Kind;
            body.FixedRotation = rb.FixedRotation;
            rb.State.AppliedFixedRotation = rb.FixedRotation;
            rb.State.BodyRotation = angle;
            // Storing the pose just given to the body keeps the exact comparison below from seeing
            // a move on the next step.
            rb.State.SyncedP = p;
            rb.State.SyncedAngle = angle;
            rb.State.MassDirty = true;
            moved = kindChanged = true;
        }
        else if (p != rb.State.SyncedP || angle != rb.State.SyncedAngle)
        {
            // The game moved the object: carry the body there, keeping its velocity and contacts.
            body.SetTransform(ToA(p), angle);
            // Keeps the body's raw rotation, so that WriteBack can add to the object only the turn
            // the solver made.
            rb.State.BodyRotation = angle;
            rb.State.SyncedP = p;
            rb.State.SyncedAngle = angle;
            moved = true;
        }
        // Counts changes to static geometry. A change of kind, below, counts whatever the new kind
        // is, since the body may have been static before.
        if (moved && rb.Kind == BodyKind.Static) staticVersion++;
        if (rb.Kind != rb.State.AppliedKind)
        {
            staticVersion++;
            body.BodyType = ToA(rb.Kind);
            rb.State.AppliedKind = rb.Kind;
            rb.State.MassDirty = true;
            kindChanged = true;
        }
        if (rb.FixedRotation != rb.State.AppliedFixedRotation)
        {
            body.FixedRotation = rb.FixedRotation;
            rb.State.AppliedFixedRotation = rb.FixedRotation;
            rb.State.MassDirty = true;
        }
        if (rb.Mass != rb.State.AppliedMass) rb.State.MassDirty = true;

        switch (rb.Kind)
        {
            case BodyKind.Dynamic:
            {
                // WriteBack stores the same velocity in both places, so a difference here means it
                // was set from outside since the last step.
                bool changed = rb.Velocity != rb.State.WrittenVelocity || rb.AngularVelocity != rb.State.WrittenAngular;
                // A sleeping body that nobody touched is left alone. Going on would add gravity
                // and wake it, so nothing could stay at rest asleep.
                if (!body.Awake && !changed && !moved && !kindChanged) break;
                var v = rb.Velocity + Gravity * (rb.GravityScale * dt);
                // Dividing keeps the factor between 0 and 1 however large the drag, so drag slows
                // a body but cannot turn it round. With Drag 2 and dt 0.02 the divisor is 1.04,
                // and a speed of 10 becomes about 9.62.
                if (rb.Drag > 0) v *= 1f / (1f + rb.Drag * dt);
                body.LinearVelocity = ToA(v);
                body.AngularVelocity = rb.FixedRotation ? 0 : rb.AngularVelocity * Deg2Rad;
                if (!body.Awake) body.Awake = true;
                // Continuous collision costs a time-of-impact search per contact, so only bodies that cross
                // a good part of their own size in one step get it (less when falling, so landings never sink);
                // those get it against dynamic bodies too.
                bool fast = MathF.Abs(v.X) * dt > 0.25f * rb.State.ExtentX || MathF.Abs(v.Y) * dt > 0.1f * rb.State.ExtentY;
                // At a dt of 0.02, a body 1 unit wide and high is fast above 12.5 units per second
                // sideways or 5 vertically, rising as well as falling. The two flags are kept
                // opposite to each other.
                if (body.IsBullet != fast) body.IsBullet = fast;
                if (body.IgnoreCCD == fast) body.IgnoreCCD = !fast;
                break;
            }
            case BodyKind.Kinematic:
                if (!body.IgnoreCCD) body.IgnoreCCD = true;
                // Kinematic bodies move at exactly the velocity they are given, without gravity or
                // drag.
                body.LinearVelocity = ToA(rb.Velocity);
                body.AngularVelocity = rb.AngularVelocity * Deg2Rad;
                if (!body.Awake && (rb.Velocity != Vector2.Zero || rb.AngularVelocity != 0)) body.Awake = true;
                break;
            default:
                if (!body.IgnoreCCD) body.IgnoreCCD = true;
                rb.Velocity = Vector2.Zero;
                rb.AngularVelocity = 0;
                break;
        }
    }

    /// <summary>
    /// Brings one collider's shape, grid entry and fixture up to date, trying the cheap exits
    /// first. A solid collider gets its fixture rebuilt only if its box or its placement within the
    /// body changed; other changes are patched in place.
    /// </summary>
    private void SyncColliderIn(Collider c)
    {
        var go = c.GameObject;
        // Folds the layer into 0 to 31 so that it fits one bit of a 32-bit category: 33 becomes 1.
        int layer = go.Layer & 31;
        c.GetBox(out var offset, out var size);
        bool boxChanged = offset != c.State.AppliedOffset || size != c.State.AppliedSize;
        bool paramsChanged = c.IsTrigger != c.State.AppliedTrigger || layer != c.State.AppliedLayer ||
                             c.Friction != c.State.AppliedFriction || c.Bounciness != c.State.AppliedBounciness;
        // Most colliders in a level never move: one comparison of versions tells, without reading the matrix.
        if (go.TransformVersion == c.State.SyncedVersion && go.Parent == c.State.SyncedParent && !boxChanged && !paramsChanged &&
            !c.State.NeedsRebuild)
            return;
        if (go.Parent != c.State.SyncedParent)
        {
            c.State.SyncedParent = go.Parent;
            Rebind(c);
        }
        var m = go.WorldMatrix;
        bool moved = !Same(m, c.State.SyncedMatrix);
        // The version can change while the matrix ends up the same; storing it lets the next step
        // leave at the first test.
        if (!moved) c.State.SyncedVersion = go.TransformVersion;
        if (!moved && !boxChanged && !paramsChanged && !c.State.NeedsRebuild) return;
        // Counts solid colliders without a body or on a static one. A collider that was a trigger
        // and remains one is left out, but switching between trigger and solid counts.
        if ((c.State.Body == null || c.State.Body.Kind == BodyKind.Static) && !(c.IsTrigger && c.State.AppliedTrigger)) staticVersion++;

        if (moved || boxChanged || c.State.NeedsRebuild)
        {
            c.State.Shape = c.ComputeWorldQuad();
            // A move found here is treated as a jump: the previous shape is set to the new one, so
            // nothing is tested along a path. Swept must be cleared before UpdateGrid, which reads
            // it.
            c.State.PrevShape = c.State.Shape;
            c.State.Swept = false;
            c.State.PrevDiffers = false;
            UpdateGrid(c);
            MarkForPass(c);
        }
        if (c.IsTrigger != c.State.AppliedTrigger) MarkForPass(c);
        c.State.InTriggerSet = c.IsTrigger;
        c.State.SyncedMatrix = m;
        c.State.SyncedVersion = go.TransformVersion;
        c.State.AppliedOffset = offset;
        c.State.AppliedSize = size;

        // Triggers have no fixture, so the solver does not push anything off them. The applied
        // values are still stored, or the early exits would fail on the next step.
        if (c.IsTrigger)
        {
            DropFixture(c);
            c.State.AppliedTrigger = true;
            c.State.AppliedLayer = layer;
            c.State.AppliedFriction = c.Friction;
            c.State.AppliedBounciness = c.Bounciness;
            c.State.NeedsRebuild = false;
            return;
        }

        Vector2 p; float angle;
        if (c.State.Body != null) { p = c.State.Body.State.FrameP; angle = c.State.Body.State.FrameAngle; }
        else { p = m.Translation; angle = ExtractAngle(m); }
        // Expresses the collider's matrix in the body's frame by undoing the body's rotation. With
        // the body at 90 degrees (cos 0, sin 1), an offset of (0, 2) becomes (2, 0). Without a
        // rigidbody, p is the collider's own position and the offset is zero.
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float ra = cos * m.A + sin * m.C, rbm = cos * m.B + sin * m.D;
        float rc = -sin * m.A + cos * m.C, rd = -sin * m.B + cos * m.D;
        var t = m.Translation - p;
        float rtx = cos * t.X + sin * t.Y, rty = -sin * t.X + cos * t.Y;
        // A body that moves or turns as a whole changes these values only by rounding, which the
        // tolerance absorbs. The comparison is with the values of the last build, so small drifts
        // add up until they cause a rebuild.
        const float tol = 1e-4f;
        bool relChanged = MathF.Abs(ra - c.State.RelA) > tol || MathF.Abs(rbm - c.State.RelB) > tol || MathF.Abs(rc - c.State.RelC) > tol ||
                          MathF.Abs(rd - c.State.RelD) > tol || MathF.Abs(rtx - c.State.RelTx) > tol || MathF.Abs(rty - c.State.RelTy) > tol;

        if (c.State.NeedsRebuild || c.State.Fixture == null || relChanged || boxChanged || c.IsTrigger != c.State.AppliedTrigger)
        {
            c.State.RelA = ra; c.State.RelB = rbm; c.State.RelC = rc; c.State.RelD = rd; c.State.RelTx = rtx; c.State.RelTy = rty;
            BuildFixture(c, p, angle, offset, size);
        }
        else
        {
            if (moved && c.State.OwnBody != null)
            {
                // Called before the transform changes, while the body is still at its old place.
                // The solver does not move sleeping bodies, so one resting here would hang in the
                // air if nothing woke it.
                WakeTouching(c.State.OwnBody, null);
                c.State.OwnBody.SetTransform(ToA(p), angle);
            }
            if (layer != c.State.AppliedLayer)
            {
                // The category is the single bit of the collider's own layer (layer 3 gives 8);
                // the mask holds the layers it collides with.
                c.State.Fixture.CollisionCategories = (Category)(1 << layer);
                c.State.Fixture.CollidesWith = (Category)(int)layerMasks[layer];
            }
            if (c.Friction != c.State.AppliedFriction) c.State.Fixture.Friction = c.Friction;
            if (c.Bounciness != c.State.AppliedBounciness) c.State.Fixture.Restitution = c.Bounciness;
        }
        c.State.AppliedTrigger = false;
        c.State.AppliedLayer = layer;
        c.State.AppliedFriction = c.Friction;
        c.State.AppliedBounciness = c.Bounciness;
        c.State.NeedsRebuild = false;
    }

    /// <summary>
    /// Replaces the collider's fixture with a four-cornered polygon in the space of its owner: the
    /// rigidbody's Aether body, or a static body made for this collider alone.
    /// </summary>
    private void BuildFixture(Collider c, Vector2 p, float angle, Vector2 offset, Vector2 size)
    {
        DropFixture(c);
        nkast.Aether.Physics2D.Dynamics.Body owner;
        if (c.State.Body != null)
        {
            if (c.State.Body.State.Aether == null) SyncBodyIn(c.State.Body, 0);
            owner = c.State.Body.State.Aether!;
        }
        else
        {
            owner = world.CreateBody(ToA(p), angle, BodyType.Static);
            // Only fast bodies (bullets) search for the time of impact; a still box asking for it would make
            // every slow body pay for a search against it each step.
            owner.IgnoreCCD = true;
            c.State.OwnBody = owner;
        }
        // A negative size gives the same box as its positive counterpart.
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        // One corner and the two edges leaving it describe the box as a parallelogram, so scaled,
        // mirrored and skewed transforms are all covered.
        var q0 = Rel(c, offset + new Vector2(-h.X, -h.Y));
        var e1 = Rel(c, offset + new Vector2(h.X, -h.Y)) - q0;
        var e2 = Rel(c, offset + new Vector2(-h.X, h.Y)) - q0;
        var centre = q0 + (e1 + e2) * 0.5f;
        float area = MathF.Abs(Quad.Cross(e1, e2));
        float l1 = e1.Length(), l2 = e2.Length();
        // Area divided by an edge's length is the distance between the two faces along that edge.
        // An edge of no length gives 0 instead of a division by zero, and the inset and radius
        // then become 0 too.
        float across1 = l1 > 1e-9f ? area / l1 : 0, across2 = l2 > 1e-9f ? area / l2 : 0;
        // The cap lets a thin box lose at most half its thickness. For 1 by 0.02 the inset is
        // 0.005 instead of 0.0075, the core is 0.01 thick, and the radius shrinks in proportion to
        // about 0.0067.
        float inset = MathF.Min(Inset, 0.25f * MathF.Min(across1, across2));
        float radius = Skin * (inset / Inset);
        // Faces along e1 are across1 apart; moving each in by `inset` scales e2, and the other way round.
        float s2 = across1 > 0 ? (across1 - 2 * inset) / across1 : 1;
        float s1 = across2 > 0 ? (across2 - 2 * inset) / across2 : 1;
        var a = e1 * (0.5f * s1);
        var b = e2 * (0.5f * s2);
        var verts = new Vertices(4)
        {
            ToA(centre - a - b), ToA(centre + a - b), ToA(centre + a + b), ToA(centre - a + b),
        };
        // Aether expects counter-clockwise corners, and a mirrored transform yields them
        // clockwise.
        if (Quad.Cross(e1, e2) < 0) verts.Reverse();
        var shape = new PolygonShape(verts, 1f) { Radius = radius };
        var f = owner.CreateFixture(shape);
        f.Tag = c;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        int layer = c.GameObject.Layer & 31;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)(int)layerMasks[layer];
        c.State.Fixture = f;
        // A new fixture alters both the area that mass is spread over and the extents used to
        // judge speed, so ApplyMass must run again.
        if (c.State.Body != null) c.State.Body.State.MassDirty = true;
    }

    /// <summary>
    /// Maps a point from the collider's space to its body's through the stored Rel values, which
    /// must therefore be set before BuildFixture is called.
    /// </summary>
    private static Vector2 Rel(Collider c, Vector2 local) =>
        new(c.State.RelA * local.X + c.State.RelB * local.Y + c.State.RelTx, c.State.RelC * local.X + c.State.RelD * local.Y + c.State.RelTy);

    /// <summary>Spreads the body's mass over its solid fixtures so impulses and inertia follow the setting.</summary>
    private static void ApplyMass(Rigidbody rb)
    {
        rb.State.MassDirty = false;
        rb.State.AppliedMass = rb.Mass;
        var body = rb.State.Aether;
        // Takes the smallest width and height among the fixtures, so the thinnest part decides
        // when SyncBodyIn calls the body fast. Without fixtures the extents are 1, and they never
        // drop below 0.01.
        float ex = float.MaxValue, ey = float.MaxValue;
        foreach (var c in rb.State.Colliders)
        {
            if (c.State.Fixture == null) continue;
            ex = MathF.Min(ex, c.State.Shape.Max.X - c.State.Shape.Min.X);
            ey = MathF.Min(ey, c.State.Shape.Max.Y - c.State.Shape.Min.Y);
        }
        rb.State.ExtentX = ex == float.MaxValue ? 1f : MathF.Max(ex, 0.01f);
        rb.State.ExtentY = ey == float.MaxValue ? 1f : MathF.Max(ey, 0.01f);
        if (body == null || body.BodyType != BodyType.Dynamic) { body?.ResetMassData(); return; }
        float total = 0;
        foreach (var c in rb.State.Colliders)
            if (c.State.Fixture != null) total += c.State.Fixture.Shape.MassData.Area;
        // A mass of zero or less counts as 1.
        float mass = rb.Mass > 0 ? rb.Mass : 1f;
        if (total > 0)
        {
            // One density for all fixtures shares the mass by area: a mass of 8 over areas 1 and 3
            // gives density 2, so they weigh 2 and 6.
            float density = mass / total;
            foreach (var c in rb.State.Colliders)
                if (c.State.Fixture != null) c.State.Fixture.Shape.Density = density;
            body.ResetMassData();
        }
        else
        {
            body.ResetMassData();
            // Set after ResetMassData, which works the mass out from the fixtures and would
            // overwrite it.
            body.Mass = mass;
        }
    }

    /// <summary>A move farther than this between two steps is a teleport, which the drawing does not blend across.</summary>
    private const float TeleportDistance = 2f;

    private void WriteBack(Rigidbody rb)
    {
        var body = rb.State.Aether;
        if (body == null || rb.Kind == BodyKind.Static) return;
        var go = rb.GameObject;
        if (!body.Awake)
        {
            // A sleeping body is drawn standing still, and its velocity is zeroed together with
            // the written copy, so SyncBodyIn sees no change and lets it sleep on.
            rb.State.DrawFrom = rb.State.DrawTo = rb.State.FrameP;
            rb.State.DrawValid = true;
            rb.Velocity = rb.State.WrittenVelocity = Vector2.Zero;
            rb.AngularVelocity = rb.State.WrittenAngular = 0;
            RefreshBodyColliders(rb);
            return;
        }
        var pos = body.Position;
        // Writing only a real change leaves a resting object's transform untouched, so its
        // colliders can keep using the version shortcut.
        if (pos.X != rb.State.FrameP.X || pos.Y != rb.State.FrameP.Y)
            go.Position = new Vector3(pos.X, pos.Y, go.Position.Z);
        float rot = body.Rotation;
        bool rotated = rot != rb.State.BodyRotation;
        if (rotated)
        {
            // The turn is added to the local angle, not assigned, because the body's rotation is
            // in world space and the object may have a parent. A turn of 0.1 radians adds about
            // 5.73 degrees, or takes them away where X is mirrored.
            float d = (rot - rb.State.BodyRotation) * Rad2Deg;
            var e = go.LocalEulerAngles;
            e.Z += go.IsMirroredX ? -d : d;
            go.LocalEulerAngles = e;
            rb.State.BodyRotation = rot;
        }
        var m = go.WorldMatrix;
        // Read back from the object and not from the body, since passing through the transform can
        // round the position; SyncBodyIn compares exactly and would take the difference for a
        // move.
        rb.State.SyncedP = m.Translation;
        rb.State.DrawTo = m.Translation;
        rb.State.DrawValid = true;
        // Unrotated, the object's angle is still the one read before the step.
        if (rotated) rb.State.SyncedAngle = ExtractAngle(m);
        rb.State.SeenVersion = go.TransformVersion;
        rb.State.SeenP = m.Translation;
        rb.State.SeenAngle = rotated ? rb.State.SyncedAngle : rb.State.FrameAngle;
        var v = ToN(body.LinearVelocity);
        if (MathF.Abs(v.X) < VelocitySnap) v.X = 0;
        if (MathF.Abs(v.Y) < VelocitySnap) v.Y = 0;
        rb.Velocity = rb.State.WrittenVelocity = v;
        float w = body.AngularVelocity * Rad2Deg;
        rb.AngularVelocity = rb.State.WrittenAngular = w;
        RefreshBodyColliders(rb);
    }

    /// <summary>
    /// Brings the shapes of a body's colliders up to date after the solver, keeping the old shape
    /// so that movement during the step can be seen.
    /// </summary>
    private void RefreshBodyColliders(Rigidbody rb)
    {
        var list = rb.State.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var go = c.GameObject;
            bool same = go.TransformVersion == c.State.SyncedVersion;
            var m = c.State.SyncedMatrix;
            if (!same)
            {
                m = go.WorldMatrix;
                same = Same(m, c.State.SyncedMatrix);
                if (same) c.State.SyncedVersion = go.TransformVersion;
            }
            if (same)
            {
                // Whatever the pass saw last step (a sweep, or the position before it) is gone now.
                if (c.State.Swept || c.State.PrevDiffers) MarkForPass(c);
                c.State.PrevShape = c.State.Shape;
                c.State.PrevDiffers = false;
                // The grid entry still spans last step's path, so it is shrunk back to the shape
                // itself.
                if (c.State.Swept) { c.State.Swept = false; UpdateGrid(c); }
                continue;
            }
            c.State.PrevShape = c.State.Shape;
            c.State.Shape = c.ComputeWorldQuad();
            c.State.SyncedMatrix = m;
            c.State.SyncedVersion = go.TransformVersion;
            c.State.PrevDiffers = true;
            MarkForPass(c);
            var d = c.State.Shape.Center - c.State.PrevShape.Center;
            // A collider that moved more than half its own width this step is tested along its path.
            c.State.Swept = d.Length() > 0.5f * c.State.Shape.MinWidth;
            UpdateGrid(c);
        }
    }

    /// <summary>
    /// Stores the collider's bounds, stretched over the whole path when it is swept: a box that
    /// went from x 0..1 to 3..4 is held as 0..4. Shape, PrevShape and Swept must be set first.
    /// </summary>
    private void UpdateGrid(Collider c)
    {
        if (c.State.GridState == 0) return;
        var min = c.State.Shape.Min; var max = c.State.Shape.Max;
        if (c.State.Swept) { min = Vector2.Min(min, c.State.PrevShape.Min); max = Vector2.Max(max, c.State.PrevShape.Max); }
        grid.Set(c, min, max);
    }

    /// <summary>
    /// Compares exactly, so even a tiny move is noticed. A matrix holding NaN is never the same as
    /// itself and counts as moved.
    /// </summary>
    private static bool Same(in Affine2 a, in Affine2 b) =>
        a.Tx == b.Tx && a.Ty == b.Ty && a.A == b.A && a.B == b.B && a.C == b.C && a.D == b.D;
}
