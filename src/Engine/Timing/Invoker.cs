using System.Reflection;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Timing;

/// <summary>
/// Calls a component's operation by its name. Looked up once per type and name and bound to a
/// delegate, so calling by name every frame costs no allocation.
/// </summary>
public sealed class Invoker
{
    private static readonly Dictionary<(Type, string), Invoker?> cache = new();
    private static readonly object gate = new();

    private Invoker(string name) => Name = name;

    public string Name { get; }
    public Action<Component>? NoArgument { get; private set; }
    public Action<Component, float>? FloatArgument { get; private set; }
    public Action<Component, object?>? ObjectArgument { get; private set; }
    public Type? ParameterType { get; private set; }

    /// <summary>The invoker for <paramref name="name"/> on <paramref name="type"/>, or null when it has no such operation.</summary>
    public static Invoker? Find(Type type, string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue((type, name), out var found)) return found;
            var inv = Build(type, name);
            cache[(type, name)] = inv;
            return inv;
        }
    }

    private static Invoker? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo[] methods;
        var all = new List<MethodInfo>();
        // Stops below Component: its helpers (Destroy, Invoke, ...) are not operations, and a call meant for a
        // game's own "Destroy" must not reach them on the other components of the object.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            all.AddRange(t.GetMethods(flags | BindingFlags.DeclaredOnly).Where(m => m.Name == name && !m.IsGenericMethod && m.GetParameters().Length <= 1));
        methods = all.ToArray();
        if (methods.Length == 0) return null;
        var inv = new Invoker(name);
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0 && inv.NoArgument == null)
                inv.NoArgument = (Action<Component>)Bind(nameof(BindNone), [type], m);
            else if (ps.Length == 1)
            {
                var pt = ps[0].ParameterType;
                if (pt == typeof(float) && inv.FloatArgument == null)
                    inv.FloatArgument = (Action<Component, float>)Bind(nameof(BindFloat), [type], m);
                if (inv.ObjectArgument == null)
                {
                    inv.ObjectArgument = (Action<Component, object?>)Bind(nameof(BindObject), [type, pt], m);
                    inv.ParameterType = pt;
                }
            }
        }
        return inv;
    }

    // Open delegates over the method, typed by the generic helpers below: no expression compiler (a library and a
    // code generator loaded at start-up just for this), and the same virtual dispatch as a direct call.
    private static object Bind(string helper, Type[] types, MethodInfo m) =>
        typeof(Invoker).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types).Invoke(null, [m])!;

    private static Action<Component> BindNone<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    private static Action<Component, float> BindFloat<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T, float>>();
        return (c, v) => call((T)c, v);
    }

    private static Action<Component, object?> BindObject<T, TArg>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T, TArg>>();
        return (c, o) => call((T)c, o == null ? default! : (TArg)o);
    }

    /// <summary>Calls the operation with an optional argument; a parameterless operation ignores the argument.
    /// A number of another type is converted (an int 3 reaches a float parameter as 3f).</summary>
    public void Call(Component target, object? argument)
    {
        if (argument == null && NoArgument != null) { NoArgument(target); return; }
        if (argument != null && ObjectArgument != null)
        {
            if (ParameterType!.IsInstanceOfType(argument)) { ObjectArgument(target, argument); return; }
            var converted = Convert(argument, ParameterType);
            if (converted != null) { ObjectArgument(target, converted); return; }
        }
        if (NoArgument != null) { NoArgument(target); return; }
        ObjectArgument?.Invoke(target, null);
    }

    public void Call(Component target, float value)
    {
        if (FloatArgument != null) FloatArgument(target, value);
        else if (ObjectArgument != null && Convert(value, ParameterType!) is { } converted) ObjectArgument(target, converted);
        else if (NoArgument != null) NoArgument(target);
        else ObjectArgument?.Invoke(target, null);
    }

    private static object? Convert(object value, Type to)
    {
        if (value is not IConvertible || !(to.IsPrimitive || to == typeof(decimal))) return null;
        try { return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException) { return null; }
    }
}
