using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>The rope from one turning platform to its centre.</summary>
public class PlatformQuadLine : Component
{
    public GameObject? platform;
    public GameObject? parent;
}
