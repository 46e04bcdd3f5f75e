using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Menus;
using static Hopscape.Game.Interface.UiKit;

namespace Hopscape.Game.Settings;

/// <summary>
/// The level select's assist parts: a badge on every level finished (or skipped) with assistance, and,
/// when the player has asked for it, a button that skips a level: the level last focused with the keys or
/// pad when it is open and its next one is not, else the highest unlocked one. The level after it opens as
/// a finish would open it, and the skipped one carries the badge.
/// </summary>
public sealed class LevelSelectAssist : Component
{
    public const string BadgeName = "AssistBadge";
    public static readonly Color BadgeColor = new(0.25f, 0.65f, 1f, 1f);

    public StartGame? menu;
    public GameObject? skipButton;

    private LevelButton? lastFocused;
    private int shownTarget = -1;

    /// <summary>The level the skip button skips, or 0 when there is none to skip.</summary>
    public int SkipTarget
    {
        get
        {
            var prefs = new Prefs(Engine.Prefs);
            if (lastFocused is { IsDestroyed: false, locked: false } f && f.lvl < StaticStrings.LevelsCount && !Unlocked(prefs, f.lvl + 1))
                return f.lvl;
            int level = Math.Max(1, prefs.MaxUnlockedLevel);
            return level < StaticStrings.LevelsCount ? level : 0;
        }
    }

    private static bool Unlocked(Prefs prefs, int level) => level < 2 || StaticStrings.UnlockAllLevels || prefs.IsLevelUnlocked(level);

    /// <summary>Its object is made after the menu controller's, so this runs after the menu has built its pages.</summary>
    public override void OnStart()
    {
        if (menu == null) return;
        var s = SettingsRuntime.Of(Engine);
        foreach (var page in menu.Pages)
            foreach (var b in page.Buttons)
                if (!b.locked && s.WasAssisted(b.lvl)) AddBadge(b.GameObject);
        ShowSkip();
    }

    public override void OnUpdate()
    {
        var focused = Engine.UI.ActiveFocusScope?.Focused?.GetComponent<LevelButton>();
        if (focused != null && focused != lastFocused)
        {
            lastFocused = focused;
            ShowSkip();
        }
    }

    private void ShowSkip()
    {
        if (skipButton == null) return;
        int target = SkipTarget;
        if (target == shownTarget) return;
        shownTarget = target;
        skipButton.SetActive(SettingsRuntime.Of(Engine).SkipLevelShown && target > 0);
        Interface.LabelText.Set(skipButton.FindChild("Caption"), "Skip level " + target);
    }

    public void SkipLevel()
    {
        int level = SkipTarget;
        if (level == 0) return;
        var prefs = new Prefs(Engine.Prefs);
        SettingsRuntime.Of(Engine).MarkAssisted(level);
        prefs.UnlockLevel(level + 1);
        if (prefs.MaxUnlockedLevel < level + 1) prefs.MaxUnlockedLevel = level + 1;
        // Back to the level select, rebuilt from the new progress, as after a rewarded unlock.
        prefs.UnlockLevelFlag = 1;
        Engine.Scenes.Load(StartGame.SceneName);
    }

    private void AddBadge(GameObject button)
    {
        var o = button.CreateChild(BadgeName);
        var img = o.AddComponent<Image>();
        img.Color = BadgeColor;
        img.RaycastTarget = false;
        Place(img, new Vector2(1, 1), new Vector2(-6, -6), new Vector2(18, 18));
        Text(o, "Letter", "A", 20, Centre, new Vector2(0, 1), new Vector2(18, 18));
    }
}
