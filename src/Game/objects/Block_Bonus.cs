using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>A block that releases its bonus when the player hits it from below.</summary>
public class Block_Bonus : Component
{
    /// <summary>The block's picture object.</summary>
    public GameObject? child;
    public Sprite? emptySprite;
    /// <summary>The bonus to release; the level loader sets it from the map.</summary>
    public Enums.BonusType type;
    public Template? coin;
    public Template? diamond;
    public Template? star;
    public Template? mushroom;
    public Template? flower;
    public Template? baloon;
}
