using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>One of the four platforms turning round their group's centre.</summary>
public class Moving_Platform_Big : MovingPlatformBase
{
    public GameObject? parent;
}
