using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;

namespace Hopscape.Game.Interface;

/// <summary>The loading screen: the current world's picture and the loading text.</summary>
public sealed class LoadingCanvas : Component
{
    public GameObject? background;
    public GameObject? text;
    /// <summary>One picture per world of 20 levels.</summary>
    public Sprite?[] backgrounds = Array.Empty<Sprite?>();

    /// <summary>Where the loading text stands (its centre, canvas units above the bottom edge): under the foot of a
    /// full-screen ad card, which can come up over the loading screen, not peeking out below it.</summary>
    public const float TextAboveBottom = 20f;

    public override void OnStart()
    {
        var gm = GameManager.Instance;
        int index = (gm.CurrentLevel - 1) / 20;
        Sprite? picture = index >= 0 && index < backgrounds.Length ? backgrounds[index] : null;
        var img = background?.GetComponent<Image>();
        if (img != null && picture != null) img.Sprite = picture;
        LabelText.Set(text, StaticStrings.loadingText);
        gm.menusBackSprite = picture;
    }
}
