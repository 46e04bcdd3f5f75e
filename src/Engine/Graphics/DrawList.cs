namespace Hopscape.Engine.Graphics;

// Skeleton: the graphics work fills this in.
public sealed class DrawList
{
    public void Clear() { }
}
