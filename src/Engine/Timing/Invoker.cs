using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Timing;

/// <summary>
/// Calls a component's operation by its name. Looked up once per type and name and bound to a method invoker,
/// so calling by name every frame costs no allocation.
/// </summary>
public sealed class Invoker
{
    private static readonly Dictionary<(Type, string), Invoker?> cache = new();
    private static readonly object gate = new();

    private Invoker(string name) => Name = name;

    public string Name { get; }
    private MethodInvoker? noArgument, floatArgument, objectArgument;
    public Type? ParameterType { get; private set; }

    // The float a float call passes, boxed once per thread: the invoker unboxes it before the call, so the
    // operation never holds on to the box and it can be refilled for the next call.
    [ThreadStatic] private static object? floatBox;

    /// <summary>The invoker for <paramref name="name"/> on <paramref name="type"/>, or null when it has no such operation.</summary>
    public static Invoker? Find([DynamicallyAccessedMembers(ComponentClass.Reflected)] Type type, string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue((type, name), out var found)) return found;
            var inv = Build(type, name);
            cache[(type, name)] = inv;
            return inv;
        }
    }

    // Invokers rather than delegates typed by the component's class: those need a generic method made for each
    // class at run time, which a build compiled ahead of time cannot do (nor can it over a value-type parameter).
    private static Invoker? Build([DynamicallyAccessedMembers(ComponentClass.Reflected)] Type type, string name)
    {
        var methods = new List<MethodInfo>();
        // Stops below Component: its helpers (Destroy, Invoke, ...) are not operations, and a call meant for a
        // game's own "Destroy" must not reach them on the other components of the object.
        for (Type? t = type; t != null; t = ComponentClass.BaseBelowComponent(t))
            foreach (var m in t.GetMethods(ComponentClass.DeclaredInstance))
                if (m.Name == name && !m.IsGenericMethod && m.GetParameters().Length <= 1) methods.Add(m);
        if (methods.Count == 0) return null;
        var inv = new Invoker(name);
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) inv.noArgument ??= MethodInvoker.Create(m);
            else
            {
                var pt = ps[0].ParameterType;
                if (pt == typeof(float)) inv.floatArgument ??= MethodInvoker.Create(m);
                if (inv.objectArgument == null)
                {
                    inv.objectArgument = MethodInvoker.Create(m);
                    inv.ParameterType = pt;
                }
            }
        }
        return inv;
    }

    /// <summary>Calls the operation with an optional argument; a parameterless operation ignores the argument.
    /// A number of another type is converted (an int 3 reaches a float parameter as 3f).</summary>
    public void Call(Component target, object? argument)
    {
        if (argument == null && noArgument != null) { noArgument.Invoke(target); return; }
        if (argument != null && objectArgument != null)
        {
            if (ParameterType!.IsInstanceOfType(argument)) { objectArgument.Invoke(target, argument); return; }
            var converted = Convert(argument, ParameterType);
            if (converted != null) { objectArgument.Invoke(target, converted); return; }
        }
        if (noArgument != null) { noArgument.Invoke(target); return; }
        // A value-type parameter given nothing gets its default.
        objectArgument?.Invoke(target, (object?)null);
    }

    public void Call(Component target, float value)
    {
        if (floatArgument != null)
        {
            floatBox ??= 0f;
            Unsafe.Unbox<float>(floatBox) = value;
            floatArgument.Invoke(target, floatBox);
        }
        else if (objectArgument != null && Convert(value, ParameterType!) is { } converted) objectArgument.Invoke(target, converted);
        else if (noArgument != null) noArgument.Invoke(target);
        else objectArgument?.Invoke(target, (object?)null);
    }

    private static object? Convert(object value, Type to)
    {
        if (value is not IConvertible || !(to.IsPrimitive || to == typeof(decimal))) return null;
        try { return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException) { return null; }
    }
}
