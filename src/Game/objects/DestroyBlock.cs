using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>A block that a big player shatters, or that gives coins or its bonus when hit.</summary>
public class DestroyBlock : Component
{
    public List<Sprite> normalSprites = new();
    public List<Sprite> bonusSprites = new();
    public List<Sprite> destroyedSprites = new();
    /// <summary>Index of the picture set in the three lists; the level loader sets it from the map.</summary>
    public int spriteType;
    /// <summary>The flying piece spawned when the block shatters.</summary>
    public Template? destroyTile;
    public GameObject? child;
    /// <summary>Whether the block holds a bonus; the level loader sets it from the map.</summary>
    public bool hasBonus;
    public Enums.BonusType type;
    public Template? coin;
    public Template? diamond;
    public Template? star;
    public Template? mushroom;
    public Template? flower;
    public Template? baloon;
}
