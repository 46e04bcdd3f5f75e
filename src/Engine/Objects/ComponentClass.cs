using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Hopscape.Engine.Objects;

/// <summary>What the engine reads from a component's own class: which per-frame calls it overrides, and its members.</summary>
internal static class ComponentClass
{
    /// <summary>The members of a component class the engine looks up by name.</summary>
    internal const DynamicallyAccessedMemberTypes Reflected = DynamicallyAccessedMemberTypes.PublicMethods
        | DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicFields;
    internal const BindingFlags DeclaredInstance = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // A level runs thousands of components and most of them override none of the per-frame calls: calling the
    // empty base method on each of them, three times a frame, was the largest part of a headless frame. The table
    // holds plain ints: a dictionary of our own enumeration would be compiled at start-up rather than ahead of time.
    private static readonly Dictionary<Type, int> hooksOf = new();

    internal static FrameHooks HooksOf([DynamicallyAccessedMembers(Reflected)] Type type)
    {
        lock (hooksOf)
        {
            if (!hooksOf.TryGetValue(type, out int hooks)) hooksOf[type] = hooks = (int)FindHooks(type);
            return (FrameHooks)hooks;
        }
    }

    private static FrameHooks FindHooks([DynamicallyAccessedMembers(Reflected)] Type type)
    {
        FrameHooks hooks = 0;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) hooks |= FrameHooks.PhysicsStep;
        if (Overrides(type, nameof(Component.OnUpdate))) hooks |= FrameHooks.Update;
        if (Overrides(type, nameof(Component.OnLateUpdate))) hooks |= FrameHooks.LateUpdate;
        if (Overrides(type, nameof(Component.OnBackground), typeof(bool))) hooks |= FrameHooks.Background;
        return hooks;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Reflected)] Type type, string name, params Type[] parameters)
    {
        for (Type? t = type; t != null; t = BaseBelowComponent(t))
            if (t.GetMethod(name, DeclaredInstance, parameters) is { IsVirtual: true } m && m.GetBaseDefinition().DeclaringType == typeof(Component))
                return true;
        return false;
    }

    /// <summary>The class <paramref name="type"/> derives from, or null once that is Component itself.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "a base class below Component derives from Component, whose annotation keeps these members")]
    [return: DynamicallyAccessedMembers(Reflected)]
    internal static Type? BaseBelowComponent([DynamicallyAccessedMembers(Reflected)] Type type) =>
        type.BaseType is { } b && b != typeof(Component) && b != typeof(object) ? b : null;
}
