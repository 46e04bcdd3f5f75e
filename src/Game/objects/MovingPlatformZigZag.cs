namespace Hopscape.Game;

/// <summary>A platform that moves in a zigzag.</summary>
public class MovingPlatformZigZag : MovingPlatformBase
{
}
