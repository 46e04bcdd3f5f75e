using Hopscape.Engine.Graphics;

namespace Hopscape.Game.Player;

/// <summary>One colour variant of a frame set: the sprites of that variant in order.</summary>
public sealed class ArraySprite2D
{
    public Sprite[] array;

    public ArraySprite2D(params Sprite[] sprites) => array = sprites;
}
