using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hopscape.Engine.Platform;

/// <summary>
/// Compiles on a worker thread at start-up the code that precompilation cannot hold: the framework's generic
/// collections closed over our own value types (a list of colours, a dictionary of voices, the settings' sorted
/// table). The JIT would otherwise compile them the first time a path uses them, a millisecond or more on the
/// frame of a level's first checkpoint, finish or sound.
/// </summary>
/// <remarks>
/// No game code runs here, so the simulation is the same with or without it: methods are only compiled, through
/// the runtime's preparation call. A build compiled ahead of time has no JIT and nothing to ready: there it does
/// nothing (and the reflection it uses, which trimming could not follow, never runs).
/// </remarks>
public static class CodeWarmup
{
    private static int started;

    /// <summary>Starts the work once per process; later calls do nothing. The task ends when every method is ready.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only where code is compiled at run time, which is never trimmed.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Returns at once where code is compiled ahead of time.")]
    public static Task Start(params Assembly[] assemblies)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported || Interlocked.Exchange(ref started, 1) == 1) return Task.CompletedTask;
        return Task.Factory.StartNew(() => Prepare(assemblies), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Starts it for the engine, the physics library under it and the game.</summary>
    public static Task StartForGame(Assembly game) =>
        Start(typeof(CodeWarmup).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly, game);

    /// <summary>Readies every method of the framework's generic types that the assemblies' fields close over value
    /// types; returns how many methods were readied.</summary>
    [RequiresUnreferencedCode("Reads the fields of every type of the assemblies and of the framework types they name.")]
    [RequiresDynamicCode("Closes nested generic types over the types found.")]
    public static int Prepare(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Type>();
        var closed = new List<Type>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var field in type.GetFields(All)) Collect(field.FieldType, seen, closed, 0);
            }
        }
        int n = 0;
        foreach (var type in closed) n += PrepareMethods(type);
        foreach (var type in closed) Exercise(type);
        FirstCalls();
        return n;
    }

    // Some first calls cost more than compiling: building a rotation first took 2 ms in the middle of a level,
    // and the first operation called by name often enough to get its own invoker starts the code emitter. Both are
    // made once here, on values of their own.
    private static void FirstCalls()
    {
        var turned = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f) * System.Numerics.Quaternion.Identity;
        GC.KeepAlive(turned);
        var nothing = MethodInvoker.Create(typeof(CodeWarmup).GetMethod(nameof(Nothing), BindingFlags.NonPublic | BindingFlags.Static)!);
        for (int i = 0; i < 4; i++) nothing.Invoke(null, i);
    }

    private static void Nothing(object? value) { }

    // Readied methods are not always the code a call then takes (the JIT still compiled some lists' and tables' Add,
    // Remove and lookups on the frame loop), so a fresh list or table of each kind is also filled and emptied once.
    [RequiresUnreferencedCode("Creates instances of the types it is given.")]
    private static void Exercise(Type type)
    {
        try
        {
            switch (Activator.CreateInstance(type))
            {
                case System.Collections.IList list when type.GetGenericArguments() is [var item]:
                    for (int i = 0; i < 20; i++) list.Add(Sample(item));
                    _ = list[0];
                    list.Contains(list[1]);
                    foreach (var _ in list) { }
                    list.RemoveAt(0);
                    list.Clear();
                    break;
                case System.Collections.IDictionary table when type.GetGenericArguments() is [var key, var value] && key.IsValueType:
                    var k = Sample(key)!;
                    table[k] = Sample(value);
                    table[k] = Sample(value);
                    _ = table[k];
                    table.Contains(k);
                    foreach (var _ in table) { }
                    table.Remove(k);
                    table.Clear();
                    break;
            }
        }
        // A type without a plain constructor, or one that refuses its sample values, is only readied.
        catch (Exception ex) when (ex is MissingMethodException or ArgumentException or InvalidCastException or NotSupportedException or MemberAccessException or TargetInvocationException) { }
    }

    [RequiresUnreferencedCode("Creates instances of the types it is given.")]
    private static object? Sample(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // A generic type closed over a value type is compiled when first used; so are the nested
    // types it reaches (enumerators, tree nodes) and the generic types its own fields hold.
    [RequiresUnreferencedCode("Reads the fields and nested types of the types it is given.")]
    [RequiresDynamicCode("Closes nested generic types over the types found.")]
    private static void Collect(Type type, HashSet<Type> seen, List<Type> closed, int depth)
    {
        if (depth > 4 || type.ContainsGenericParameters) return;
        if (type.IsArray || type.IsByRef || type.IsPointer)
        {
            if (type.GetElementType() is { } element) Collect(element, seen, closed, depth);
            return;
        }
        if (!type.IsConstructedGenericType || !seen.Add(type)) return;
        var args = type.GetGenericArguments();
        foreach (var arg in args) Collect(arg, seen, closed, depth + 1);
        if (!args.Any(a => a.IsValueType)) return;
        closed.Add(type);
        var definition = type.GetGenericTypeDefinition();
        foreach (var nested in definition.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!nested.IsGenericTypeDefinition || nested.GetGenericArguments().Length != args.Length) continue;
            try { Collect(nested.MakeGenericType(args), seen, closed, depth + 1); }
            catch (ArgumentException) { }
        }
        foreach (var field in type.GetFields(All)) Collect(field.FieldType, seen, closed, depth + 1);
    }

    [RequiresUnreferencedCode("Reads the methods of the types it is given.")]
    private static int PrepareMethods(Type type)
    {
        int n = 0;
        var instantiation = type.IsConstructedGenericType ? type.GetGenericArguments().Select(a => a.TypeHandle).ToArray() : null;
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) continue;
            try
            {
                if (instantiation != null) RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                else RuntimeHelpers.PrepareMethod(method.MethodHandle);
                n++;
            }
            // Some methods cannot be readied ahead (runtime-provided bodies and the like); their first call pays, as before.
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
        }
        return n;
    }
}
