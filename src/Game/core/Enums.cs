namespace Hopscape.Game.Core;

/// <summary>Holder of the two enumerations the level objects and the game state share.</summary>
public static class Enums
{
    /// <summary>What a bonus or destroyable block releases. The values are stored as integers.</summary>
    public enum BonusType
    {
        Coin = 0,
        Diamond = 1,
        Star = 2,
        Mushroom = 3,
        Baloon = 4,
    }

    /// <summary>The kind of the current level's bonus room.</summary>
    public enum BonusLevelType
    {
        Underground = 0,
        Water = 1,
        Clouds = 2,
    }
}
