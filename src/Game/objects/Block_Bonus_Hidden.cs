using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>An invisible bonus block that appears when the rising player hits it.</summary>
public class Block_Bonus_Hidden : Component
{
    public GameObject? child;
    /// <summary>The block's edges, inactive until the block is revealed.</summary>
    public GameObject? edges;
    /// <summary>The parent of the two side detectors.</summary>
    public GameObject? nearDetectors;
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
