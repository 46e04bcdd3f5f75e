using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;

namespace Hopscape.Engine;

// Creating, instantiating and destroying objects, and the component lifecycle calls that go with them.
public sealed partial class GameEngine
{
    /// <summary>Creates a live object (a root of the active scene, or a child of <paramref name="parent"/>).
    /// While a template or scene layout is being built, creation calls wait until the build is complete.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent != null) go.SetParent(parent);
        else { go.Scene = Scenes.Active; Scenes.Active.AddRoot(go); }
        if (buildDepth > 0) buildPending.Add(go);
        else go.IsLive = true;
        return go;
    }

    public GameObject Instantiate(Template template, Vector3 position, GameObject? parent = null)
    {
        GameObject root = null!;
        BuildAsUnit(() =>
        {
            root = CreateObject(template.Name, parent);
            root.LocalPosition = position;
            template.Build(root);
            if (parent != null) root.Position = position;
        });
        return root;
    }

    /// <summary>Builds a tree of objects as one unit: no creation call runs until all of it exists.</summary>
    internal void BuildAsUnit(Action build)
    {
        buildDepth++;
        try { build(); }
        finally { buildDepth--; }
        if (buildDepth == 0) GoLive();
    }

    private void GoLive()
    {
        var batch = buildPending.ToArray();
        buildPending.Clear();
        foreach (var go in batch) go.IsLive = true;
        foreach (var go in batch)
            if (!go.IsDestroyed && go.ActiveInHierarchy)
                foreach (var c in go.Components.ToArray()) Activate(c);
    }

    internal void OnComponentAdded(Component c)
    {
        c.Sequence = ++componentSequence;
        if (c.GameObject.IsLive && c.GameObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Creation call (once), enable call, and queueing for the first-frame call.</summary>
    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            SafeCall(c, static x => x.OnCreate(), "creation");
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            SafeCall(c, static x => x.OnEnable(), "enable");
        }
        if (!c.Started && !c.QueuedStart) { c.QueuedStart = true; pendingStart.Add(c); }
        OnComponentActivated?.Invoke(c);
    }

    /// <summary>Subsystems hear about components becoming active (physics adds colliders, graphics renderers).</summary>
    internal Action<Component>? OnComponentActivated;
    internal Action<Component>? OnComponentDeactivated;

    private void Deactivate(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            SafeCall(c, static x => x.OnDisable(), "disable");
        }
        OnComponentDeactivated?.Invoke(c);
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        // Children switched off themselves are skipped with their whole subtree: their state does not change.
        var comps = go.Components.ToArray();
        foreach (var c in comps)
        {
            if (nowActive != go.ActiveInHierarchy) return;
            if (c.GameObject != go) continue;
            if (nowActive) Activate(c);
            else Deactivate(c);
        }
        foreach (var child in go.Children.ToArray())
            if (child.ActiveSelf && child.Parent == go && !child.IsDestroyed) OnActiveChanged(child, nowActive);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    public void Destroy(GameObject target, float delay = 0f)
    {
        if (target.IsDestroyed || target.DestroyQueued) return;
        if (delay > 0)
        {
            delayedDestroys.Add((target, Time.GameTime + delay));
            return;
        }
        target.DestroyQueued = true;
        destroyQueue.Add(target);
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) Deactivate(c);
        c.IsDestroyed = true;
        SafeCall(c, static x => x.OnDestroyed(), "destruction");
        Scheduler.OnObjectDestroyed(c);
        c.GameObject.RemoveComponentInternal(c);
        pendingStart.Remove(c);
        runningDirty = true;
    }

    /// <summary>Destroys an object tree now. Game code calls <see cref="Destroy"/>, which waits for the end of the frame.</summary>
    internal void DestroyImmediate(GameObject root)
    {
        if (root.IsDestroyed) return;
        var all = root.SelfAndDescendants().ToList();
        // Index loops: a disable or destruction call may add or remove components of its own object.
        foreach (var o in all)
            for (int i = 0; i < o.Components.Count; i++)
                if (o.Components[i].EnabledCalled) Deactivate(o.Components[i]);
        foreach (var o in all)
        {
            for (int i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                if (c.Created) SafeCall(c, static x => x.OnDestroyed(), "destruction");
                Scheduler.OnObjectDestroyed(c);
            }
            o.IsDestroyed = true;
            Tweens.OnObjectDestroyed(o);
        }
        if (root.Parent != null) root.Parent.RemoveChildInternal(root);
        else root.Scene?.RemoveRoot(root);
        runningDirty = true;
    }
}
