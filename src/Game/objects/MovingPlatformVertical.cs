namespace Hopscape.Game;

/// <summary>A platform that travels up and down.</summary>
public class MovingPlatformVertical : MovingPlatformBase
{
}
