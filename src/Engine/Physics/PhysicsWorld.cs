using System.Numerics;
using Hopscape.Engine.Objects;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Hopscape.Engine.Physics;

/// <summary>
/// The physics of one engine instance, on Aether.Physics2D. Solid colliders become Aether fixtures; triggers
/// live only in our own broad phase, because Aether makes no contacts unless a body is dynamic and the game
/// needs trigger reports for every pair of kinds. Each fixed step: push the objects' transforms and the bodies'
/// settings into Aether, step it, write dynamic and kinematic bodies back to their objects, then find solid
/// contacts (from Aether) and trigger overlaps (our pass). <see cref="DispatchReports"/> delivers them.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly GameEngine engine;
    private readonly AWorld world;
    private readonly ColliderGrid grid = new();
    /// <summary>Candidates from the grid, for the trigger pass and the queries.</summary>
    private readonly List<Collider> candidates = new();
    /// <summary>Candidates for the seam probes, which run inside the Aether step.</summary>
    private readonly List<Collider> probeCandidates = new();
    /// <summary>Colliders whose trigger pairs the next pass has to look at again.</summary>
    private readonly List<Collider> passDirty = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> scratch = new();
    private readonly uint[] layerMasks = new uint[32];

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        // Gravity is ours to apply: Aether has one gravity for all bodies and we need a scale per body.
        world = new AWorld(new AVec(0, 0));
        world.ContactManager.PreSolve = OnPreSolve;
        Array.Fill(layerMasks, uint.MaxValue);
        engine.OnComponentActivated += OnActivated;
        engine.OnComponentDeactivated += OnDeactivated;
    }

    /// <summary>World gravity; each dynamic body feels it times its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;

    /// <summary>Whether solids on layers <paramref name="a"/> and <paramref name="b"/> collide. Triggers see every layer.</summary>
    public bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    public void SetLayersCollide(int a, int b, bool collide)
    {
        a &= 31; b &= 31;
        if (collide) { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
        else { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
        foreach (var c in colliders)
            if (c.State.Fixture != null) c.State.Fixture.CollidesWith = (Category)(int)layerMasks[c.State.AppliedLayer];
    }

    private void OnActivated(Component c)
    {
        if (!c.IsActiveAndEnabled) return;
        if (c is Collider col) AddCollider(col);
        else if (c is Rigidbody rb) AddBody(rb);
    }

    private void OnDeactivated(Component c)
    {
        if (c is Collider col) RemoveCollider(col);
        else if (c is Rigidbody rb) RemoveBody(rb);
    }

    private void AddCollider(Collider c)
    {
        if (c.State.InWorld) return;
        c.State.InWorld = true;
        c.State.Id = (int)c.Sequence;
        c.State.ListIndex = colliders.Count;
        colliders.Add(c);
        c.State.Body = Collider.FindBody(c.GameObject);
        c.State.Body?.State.Colliders.Add(c);
        if (c.State.Body != null) c.State.Body.State.MassDirty = true;
        c.State.SyncedParent = c.GameObject.Parent;
        c.State.SyncedMatrix = c.GameObject.WorldMatrix;
        c.State.SyncedVersion = c.GameObject.TransformVersion;
        c.State.Shape = c.ComputeWorldQuad();
        c.State.PrevShape = c.State.Shape;
        c.State.Swept = false;
        c.State.PrevDiffers = false;
        MarkForPass(c);
        grid.Set(c, c.State.Shape.Min, c.State.Shape.Max);
        // The Aether side is built at the next step, so adding a body after its colliders costs nothing extra.
        c.State.NeedsRebuild = true;
        if (!c.IsTrigger) staticVersion++;
    }

    private void RemoveCollider(Collider c)
    {
        if (!c.State.InWorld) return;
        DropFixture(c);
        grid.Remove(c);
        c.State.InTriggerSet = false;
        int i = c.State.ListIndex, last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].State.ListIndex = i;
        colliders.RemoveAt(last);
        c.State.ListIndex = -1;
        if (c.State.Body != null) { c.State.Body.State.Colliders.Remove(c); c.State.Body.State.MassDirty = true; }
        c.State.Body = null;
        c.State.InWorld = false;
        if (!c.State.AppliedTrigger) staticVersion++;
        RemovePairsOf(c);
    }

    private void AddBody(Rigidbody rb)
    {
        if (rb.State.InWorld) return;
        rb.State.InWorld = true;
        rb.State.ListIndex = bodies.Count;
        bodies.Add(rb);
        rb.State.MassDirty = true;
        rb.State.DrawValid = false;
        rb.GameObject.Body = rb;
        RebindSubtree(rb.GameObject);
    }

    private void RemoveBody(Rigidbody rb)
    {
        if (!rb.State.InWorld) return;
        rb.State.InWorld = false;
        if (rb.GameObject.Body == rb) rb.GameObject.Body = null;
        int i = rb.State.ListIndex, last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].State.ListIndex = i;
        bodies.RemoveAt(last);
        rb.State.ListIndex = -1;
        scratch.Clear();
        scratch.AddRange(rb.State.Colliders);
        foreach (var c in scratch) Rebind(c);
        scratch.Clear();
        if (rb.State.Aether != null)
        {
            WakeTouching(rb.State.Aether, null);
            world.Remove(rb.State.Aether);
            rb.State.Aether = null;
        }
    }

    private void RebindSubtree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.State.InWorld) Rebind(c);
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) RebindSubtree(children[i]);
    }

    private void Rebind(Collider c)
    {
        var body = Collider.FindBody(c.GameObject);
        if (body == c.State.Body) return;
        DropFixture(c);
        if (c.State.Body != null) { c.State.Body.State.Colliders.Remove(c); c.State.Body.State.MassDirty = true; }
        c.State.Body = body;
        if (body != null) { body.State.Colliders.Add(c); body.State.MassDirty = true; }
        c.State.NeedsRebuild = true;
        staticVersion++;
        // Colliders on one body never pair, so its pairs change with the binding.
        MarkForPass(c);
    }

    private void MarkForPass(Collider c)
    {
        if (c.State.PassDirty) return;
        c.State.PassDirty = true;
        passDirty.Add(c);
    }

    private void DropFixture(Collider c)
    {
        var f = c.State.Fixture;
        if (f == null) return;
        WakeTouching(f.Body, f);
        if (c.State.OwnBody != null)
        {
            world.Remove(c.State.OwnBody);
            c.State.OwnBody = null;
        }
        else
        {
            f.Body.Remove(f);
            if (c.State.Body != null) c.State.Body.State.MassDirty = true;
        }
        c.State.Fixture = null;
    }

    /// <summary>Resting bodies sleep; when their support goes away or moves they must notice.</summary>
    private static void WakeTouching(ABody body, Fixture? fixture)
    {
        for (var ce = body.ContactList; ce != null; ce = ce.Next)
        {
            var ct = ce.Contact;
            if (fixture != null && ct.FixtureA != fixture && ct.FixtureB != fixture) continue;
            if (ce.Other.BodyType == BodyType.Dynamic && !ce.Other.Awake) ce.Other.Awake = true;
        }
    }

    internal static AVec ToA(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToN(AVec v) => new(v.X, v.Y);

    private static float ExtractAngle(in Affine2 m) =>
        m.Determinant < 0 ? MathF.Atan2(-m.C, -m.A) : MathF.Atan2(m.C, m.A);

    private static BodyType ToA(BodyKind k) => k switch
    {
        BodyKind.Dynamic => BodyType.Dynamic,
        BodyKind.Kinematic => BodyType.Kinematic,
        _ => BodyType.Static,
    };
}
