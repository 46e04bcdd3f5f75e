using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Graphics;

// Skeleton API: the graphics work fills in the behaviour; names are fixed for the game code.
public class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public bool FlipX;
    public bool FlipY;
    public Color Color = Color.White;
    public string SortingLayer = "Default";
    public int SortingOrder;
}
