namespace Hopscape.Game;

/// <summary>A platform that travels left and right.</summary>
public class MovingPlatformHorizontal : MovingPlatformBase
{
    /// <summary>Travel in world units; the level loader sets it from the map.</summary>
    public int distance = 10;
}
