namespace Hopscape.Engine.Graphics;

// Skeleton: the graphics work fills this in (sprites, cameras, draw order, interface drawing).
public sealed class Renderer
{
    private readonly GameEngine engine;
    private readonly DrawList list = new();

    internal Renderer(GameEngine engine) => this.engine = engine;

    internal DrawList BuildDrawList()
    {
        list.Clear();
        return list;
    }
}
