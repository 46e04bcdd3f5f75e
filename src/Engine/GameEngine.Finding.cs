/*
 * Searches the active scene by name, tag or component type, going through the roots in order and
 * finishing each root's subtree before the next. The name and tag searches test a parent before
 * its children and pass over an inactive object together with everything below it. They read the
 * live hierarchy on each call and keep no index, so the cost grows with the scene.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;

namespace Hopscape.Engine;

// Finding objects and components in the active scene.
public sealed partial class GameEngine
{
    /// <summary>
    /// Names are compared exactly; with duplicates the first in depth-first order wins, and null
    /// means no match.
    /// </summary>
    public GameObject? Find(string name)
    {
        foreach (var root in Scenes.Active.Roots)
        {
            if (root.ActiveInHierarchy && root.Name == name) return root;
            var d = FindActive(root, name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Tests only what lies below the given object, so the caller must check the object itself.
    /// </summary>
    private static GameObject? FindActive(GameObject o, string name)
    {
        foreach (var c in o.Children)
        {
            if (!c.ActiveInHierarchy) continue;
            if (c.Name == name) return c;
            var d = FindActive(c, name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The first active object with this tag, searching depth first in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        var roots = Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindTagged(roots[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Unlike FindActive, this tests the given object too, so roots need no separate check.
    /// </summary>
    private static GameObject? FindTagged(GameObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindTagged(children[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag, List<GameObject>? into = null)
    {
        // A list passed in is added to, not cleared, and is also the one returned; clear it before
        // reusing it.
        var list = into ?? new List<GameObject>();
        var roots = Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++) CollectTagged(roots[i], tag, list);
        return list;
    }

    /// <summary>
    /// Adds a parent before its children, so the results keep the order in which FindWithTag
    /// searches.
    /// </summary>
    private static void CollectTagged(GameObject o, string tag, List<GameObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectTagged(children[i], tag, into);
    }

    /// <summary>The first component of type T in the scene: an active one, or any with <paramref name="includeInactive"/>.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.Active.Roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }
}
