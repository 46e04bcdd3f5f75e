using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>The centre of four platforms turning round it.</summary>
public class PlatformQuad : Component
{
    public List<GameObject> smalls = new();
}
