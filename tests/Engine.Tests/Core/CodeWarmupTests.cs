using Hopscape.Engine.Platform;

namespace Hopscape.Engine.Tests.Core;

public sealed class CodeWarmupTests
{
    private struct Cell
    {
        public int Value;
    }

    // Read by reflection only: its fields are what the warm-up looks at.
    private sealed class Holder
    {
#pragma warning disable CS0169, CS0649
        public List<Cell>? cells;
        public Dictionary<int, (Cell, float)>? byId;
        public List<(string, double)>? shared;
#pragma warning restore CS0169, CS0649
    }

    [Fact]
    public void Collections_closed_over_our_value_types_are_compiled_before_their_first_use()
    {
        Assert.True(CodeWarmup.Prepare([typeof(Holder).Assembly]) > 0);
        // Compiled on this thread by the preparation, so using them now compiles nothing more here.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var cells = new List<Cell>();
        for (int i = 0; i < 40; i++) cells.Add(new Cell { Value = i });
        var byId = new Dictionary<int, (Cell, float)>();
        foreach (var c in cells) byId[c.Value] = (c, 1f);
        bool found = byId.TryGetValue(7, out var seven);
        byId.Remove(7);
        var shared = new List<(string, double)>();
        shared.Add(("a", 1));
        _ = shared[0];
        long after = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.True(found && seven.Item1.Value == 7);
        Assert.Equal(before, after);
    }
}
