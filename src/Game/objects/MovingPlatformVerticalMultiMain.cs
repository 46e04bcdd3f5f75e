using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>The root of a column of descending platforms.</summary>
public class MovingPlatformVerticalMultiMain : Component
{
    public List<GameObject> smalls = new();
    /// <summary>The topmost platform of the column.</summary>
    public GameObject? last;
}
