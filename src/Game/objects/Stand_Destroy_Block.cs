using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>A block that crumbles stage by stage while the player stands on it.</summary>
public class Stand_Destroy_Block : Component
{
    public GameObject? spriteObject;
    /// <summary>Frame 0 is the intact picture, the others the crumbling stages.</summary>
    public List<Sprite> sprites = new();
    public float changeFrameDelay = 0.3f;
}
