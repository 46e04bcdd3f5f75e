using Backend = Hopscape.Engine.RaylibBackend.RaylibBackend;

namespace Hopscape.Engine.Tests.Window;

/// <summary>A test that opens a real window: skipped, with the reason, where no display is reachable
/// (opening one there would crash the whole test run). Run under <c>xvfb-run -a dotnet test</c>.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        string? problem = Backend.DisplayProblem();
        if (problem != null) Skip = problem;
    }
}

/// <summary>The window library holds one window per process: tests that open one take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
