using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;

namespace Hopscape.Engine;

// Calling an operation by name on every component of an object.
public sealed partial class GameEngine
{
    /// <summary>Calls <paramref name="operation"/> on every component of <paramref name="target"/> that has it.</summary>
    public int SendMessage(GameObject target, string operation, object? argument = null) => Deliver(target, operation, argument, 0f, boxed: true);

    /// <summary>Calls a float-taking <paramref name="operation"/> on every component that has it, without boxing.</summary>
    public int SendMessage(GameObject target, string operation, float value) => Deliver(target, operation, null, value, boxed: false);

    private int Deliver(GameObject target, string operation, object? argument, float value, bool boxed)
    {
        int n = 0;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var inv = Invoker.Find(c.GetType(), operation);
            if (inv == null) continue;
            long started = Stats.CallStarted();
            try
            {
                if (boxed) inv.Call(c, argument);
                else inv.Call(c, value);
            }
            catch (Exception ex) { Log.Error($"{operation} on {c} failed: {ex}"); }
            Stats.CallDone(started, c, operation);
            n++;
        }
        return n;
    }
}
