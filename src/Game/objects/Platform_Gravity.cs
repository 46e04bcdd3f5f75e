namespace Hopscape.Game;

/// <summary>A platform that falls once the player steps on it.</summary>
public class Platform_Gravity : MovingPlatformBase
{
}
