namespace Hopscape.Engine.UI;

// Skeleton: the interface work fills this in (canvas, layout, pointer routing).
public sealed class UiSystem
{
    private readonly GameEngine engine;

    internal UiSystem(GameEngine engine) => this.engine = engine;

    internal void ProcessPointer() { }
}
