using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Level;

namespace Hopscape.Game.Menus;

/// <summary>One player-made map on the Custom page: its name and its own stars; choosing it plays it.</summary>
public sealed class CustomLevelButton : Component
{
    /// <summary>Longest name shown in full; a longer one is cut with an ellipsis (the log and the error panel keep it whole).</summary>
    public const int NameChars = 26;

    public GameObject? textObject;
    public GameObject? stars;
    /// <summary>Element k shows k + 1 stars.</summary>
    public Sprite?[] starsSprites = new Sprite?[3];
    public CustomLevel? level;

    public void InitButton(CustomLevel level, System.Numerics.Vector2 position)
    {
        this.level = level;
        var rect = GetComponent<UiElement>();
        if (rect != null) rect.LocalPosition = position;
        LabelText.Set(textObject, level.Name.Length > NameChars ? level.Name[..(NameChars - 2)] + ".." : level.Name);
        int s = CustomLevels.GetStars(new Prefs(Engine.Prefs), level.FileName);
        if (s >= 1 && s <= starsSprites.Length && starsSprites[s - 1] is { } picture)
        {
            stars?.SetActive(true);
            if (stars?.GetComponent<Image>() is { } img) img.Sprite = picture;
        }
        else stars?.SetActive(false);
    }

    public void LoadLevel()
    {
        if (level == null) return;
        StartGame.StopMenuMusic(Engine);
        var gm = GameManager.Instance;
        gm.loadingGUIMenu?.SetActive(true);
        // A custom level dresses as the first world; its file, not a level number, says what is played.
        gm.CurrentLevel = 1;
        gm.customLevelPath = level.Path;
        gm.checkpointReached = false;
        Engine.Log.Info($"playing the custom level \"{level.Path}\"");
        Engine.Scenes.Load(GameMenusController.GameSceneName);
        StartGame.AskAdvertising(Engine, "HideBanner");
    }
}
