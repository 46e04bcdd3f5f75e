using System.Globalization;
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;

namespace Hopscape.Game.Menus;

/// <summary>One level of the level select: its number (or a castle), its stars, or a lock.</summary>
public sealed class LevelButton : Component
{
    public GameObject? textObject;
    public GameObject? castleImage;
    public GameObject? stars;
    public Sprite? lockedSprite;
    /// <summary>Element k shows k + 1 stars.</summary>
    public Sprite?[] starsSprites = new Sprite?[3];
    public Label? text;
    public bool locked;
    public int lvl;

    /// <summary>The small number label under the castle picture of a castle level.</summary>
    public const string CastleNumberName = "Number";

    private Prefs? prefs;
    private Prefs Store => prefs ??= new Prefs(Engine.Prefs);

    public void InitButton(int lvl, Vector2 position)
    {
        this.lvl = lvl;
        text = LabelText.Of(textObject);
        var rect = GetComponent<UiElement>();
        if (rect != null) rect.LocalPosition = position;
        int s = Store.GetStars(lvl);
        if (Store.IsLevelUnlocked(lvl) || lvl < 2 || StaticStrings.UnlockAllLevels)
        {
            string number = lvl.ToString(CultureInfo.InvariantCulture);
            if (lvl % 10 == 0)
            {
                textObject?.SetActive(false);
                castleImage?.SetActive(true);
                LabelText.Set(castleImage?.FindChild(CastleNumberName), number);
            }
            if (text != null) text.Text = number;
            locked = false;
            var starsImage = stars?.GetComponent<Image>();
            // A damaged count outside 1..3 shows no stars rather than failing the whole page.
            if (s >= 1 && s <= starsSprites.Length && starsSprites[s - 1] != null)
            {
                stars?.SetActive(true);
                if (starsImage != null) starsImage.Sprite = starsSprites[s - 1];
            }
            else stars?.SetActive(false);
            MakeRoomForStars(stars is { ActiveSelf: true });
        }
        else
        {
            textObject?.SetActive(false);
            var img = GetComponent<Image>();
            if (img != null && lockedSprite != null) img.Sprite = lockedSprite;
            locked = true;
            stars?.SetActive(false);
        }
    }

    /// <summary>With stars in the lower half of the button, the number moves into the upper half; the castle is there
    /// already, and its number gives way to the stars.</summary>
    private void MakeRoomForStars(bool starsShown)
    {
        if (!starsShown) return;
        if (textObject?.GetComponent<UiElement>() is { } number) number.AnchoredPosition += new Vector2(0, StarsRaise);
        castleImage?.FindChild(CastleNumberName)?.SetActive(false);
    }

    // Whole art pixels (two canvas units each), like every offset on the button, so the number lands alike on every button.
    private const float StarsRaise = 10f;

    public void LoadLevel()
    {
        if (locked) return;
        StartGame.StopMenuMusic(Engine);
        var gm = GameManager.Instance;
        gm.loadingGUIMenu?.SetActive(true);
        gm.CurrentLevel = lvl;
        gm.customLevelPath = null;
        // The loading screen picks its world's picture on its own first frame, which comes after the scene
        // has changed; the frame drawn meanwhile should already show the chosen world.
        ShowWorldPicture(gm.loadingGUIMenu, lvl);
        Engine.Scenes.Load(GameMenusController.GameSceneName);
        StartGame.AskAdvertising(Engine, "HideBanner");
    }

    private static void ShowWorldPicture(GameObject? loading, int level)
    {
        var canvas = loading?.GetComponent<LoadingCanvas>();
        var img = canvas?.background?.GetComponent<Image>();
        if (canvas == null || img == null) return;
        int index = (level - 1) / StartGame.LevelsPerWorld;
        if (index >= 0 && index < canvas.backgrounds.Length && canvas.backgrounds[index] is { } picture) img.Sprite = picture;
    }
}
