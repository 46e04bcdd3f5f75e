using System.Numerics;

namespace Hopscape.Engine.Objects;

/// <summary>
/// A node of the scene tree: a name, tag and layer, a local transform relative to its parent,
/// and the components that give it behaviour.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    private bool worldDirty = true;
    private Affine2 world = Affine2.Identity;
    private float worldZ;
    // Rotation, scale and mirror change far less often than position, so their trigonometry is kept.
    private bool linearDirty = true;
    private Affine2 localLinear;

    internal GameObject(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics layer index (0..31). Only the collision matrix reads it.</summary>
    public int Layer { get; set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    /// <summary>Root objects with this flag stay when another scene loads.</summary>
    public bool SurvivesSceneLoads { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool IsLive { get; set; }
    internal bool DestroyQueued { get; set; }
    internal Scene? Scene { get; set; }

    /// <summary>
    /// Shifts where this object and everything under it is drawn, without moving it: presentation only, never
    /// read by the simulation. The camera's smoothing uses it; physics bodies get theirs from the interpolation.
    /// </summary>
    public Vector2 DrawOffset { get; set; }
    /// <summary>The physics body on this object while it is in the world, for the drawing's interpolation.</summary>
    internal Physics.Rigidbody? Body { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && (Parent == null || Parent.ActiveInHierarchy) && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (IsLive && wasActive != nowActive) Engine.OnActiveChanged(this, nowActive);
    }

    public GameObject CreateChild(string name)
    {
        var child = Engine.CreateObject(name, this);
        return child;
    }

    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        Vector3 worldPos = Position;
        bool wasActive = ActiveInHierarchy;
        if (Parent != null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            Scene = parent.Scene;
        }
        else
        {
            Scene = Engine.Scenes.Active;
            Scene?.AddRoot(this);
        }
        MarkDirty();
        if (keepWorldPosition) Position = worldPos;
        if (IsLive && wasActive != ActiveInHierarchy) Engine.OnActiveChanged(this, ActiveInHierarchy);
    }

    /// <summary>Direct child by name, or a path "a/b/c" of child names.</summary>
    public GameObject? FindChild(string path)
    {
        GameObject current = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var c in current.children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree (not this object) by name.</summary>
    public GameObject? FindDescendant(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name && !c.IsDestroyed) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.GameObject != null) throw new InvalidOperationException($"component {c.GetType().Name} already belongs to {c.GameObject.Name}");
        c.GameObject = this;
        components.Add(c);
        Engine.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in children)
        {
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (!includeInactive && !ActiveInHierarchy) return into;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var ch in children) ch.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);
    internal void RemoveChildInternal(GameObject c) => children.Remove(c);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    /// <summary>Euler angles in degrees. z turns in the plane; a half turn about y mirrors x (facing);
    /// a half turn about x mirrors y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set { localEuler = value; linearDirty = true; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; linearDirty = true; MarkDirty(); }
    }

    /// <summary>Changes whenever the world transform may have changed (this object's or a parent's), so a
    /// system that copied the transform can tell with one comparison whether its copy is still current.</summary>
    internal int TransformVersion { get; private set; }

    /// <summary>The world transform in the plane (z is carried separately).</summary>
    public Affine2 WorldMatrix
    {
        get { UpdateWorld(); return world; }
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return new Vector3(world.Translation, worldZ); }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            var inv = Parent.WorldMatrix.Inverse();
            var p = inv.Transform(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(p, value.Z - Parent.Position.Z);
        }
    }

    public Vector2 Position2 => new(Position.X, Position.Y);

    /// <summary>World rotation about z in degrees, mirroring ignored.</summary>
    public float Rotation
    {
        get
        {
            float r = 0;
            for (var o = this; o != null; o = o.Parent) r += o.localEuler.Z;
            return r;
        }
    }

    /// <summary>The product of the local scales up the chain (absolute values, mirroring excluded).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = Vector2.One;
            for (var o = this; o != null; o = o.Parent) s *= new Vector2(MathF.Abs(o.localScale.X), MathF.Abs(o.localScale.Y));
            return s;
        }
    }

    /// <summary>True when the world transform mirrors x (for example a character turned round about y).</summary>
    public bool IsMirroredX => WorldMatrix.Determinant < 0;

    public Vector2 TransformPoint(Vector2 local) => WorldMatrix.Transform(local);

    public void Translate(Vector3 delta) => LocalPosition += delta;

    private void MarkDirty()
    {
        // A clean object has clean parents, so a dirty one already has dirty children and a newer version.
        if (worldDirty) return;
        worldDirty = true;
        TransformVersion++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    internal Affine2 LocalMatrix()
    {
        if (linearDirty)
        {
            float mx = MathF.Cos(localEuler.Y * MathF.PI / 180f);
            float my = MathF.Cos(localEuler.X * MathF.PI / 180f);
            // Snap the projections of the common half turns so facing flips stay exact.
            if (MathF.Abs(mx) > 0.9999f) mx = MathF.Sign(mx);
            if (MathF.Abs(my) > 0.9999f) my = MathF.Sign(my);
            localLinear = Affine2.Compose(Vector2.Zero, localEuler.Z, new Vector2(localScale.X, localScale.Y), new Vector2(mx, my));
            linearDirty = false;
        }
        var l = localLinear;
        return new Affine2(l.A, l.B, l.C, l.D, localPosition.X, localPosition.Y);
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = LocalMatrix();
        if (Parent == null) { world = local; worldZ = localPosition.Z; }
        else { world = Parent.WorldMatrix * local; worldZ = Parent.Position.Z + localPosition.Z; }
        worldDirty = false;
    }

    public override string ToString() => $"GameObject({Name})";
}
