using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Menus;
using static Hopscape.Game.Interface.UiKit;

namespace Hopscape.Game.Settings;

/// <summary>
/// Gives every screen of the two scenes its keyboard and gamepad handling: what is focused first, what
/// Escape or B does, and what a move past the last button does. Called once a scene's layout is built.
/// </summary>
public static class MenuNavigation
{
    public const string QuitText = "Quit Hopscape?";

    private static readonly Vector2 SkipSize = new(180, 40);

    public static void ForMenu(GameEngine engine, StartGame menu, GameObject root, GameObject sounds)
    {
        menu.QuitGUI = BuildQuitDialog(engine, root, menu, sounds);
        SettingsLayout.Build(engine, root, sounds);
        var assist = engine.CreateObject("LevelSelectAssist").AddComponent<LevelSelectAssist>();
        assist.menu = menu;
        if (menu.LevelSelectGUI is { } levels)
        {
            // Under the back button, clear of the world's frame and of the banner along the bottom, wide enough for
            // "Skip level 129" in the font's own size.
            var skip = SettingsLayout.WideButton(engine, levels, "SkipButton", "Skip level", Vector2.Zero, SkipSize, sounds, 20);
            Place(skip.GetComponent<Image>()!, new Vector2(0, 1), new Vector2(4 + SkipSize.X / 2, -106), SkipSize);
            skip.GetComponent<Button>()!.OnClick = assist.SkipLevel;
            skip.SetActive(false);
            assist.skipButton = skip;
        }

        if (menu.MenuGUI is { } main)
        {
            var scope = main.AddComponent<FocusScope>();
            scope.DefaultButton = main.FindChild("PlayButton")?.GetComponent<Button>();
            scope.OnCancel = menu.AskToQuit;
        }
        if (menu.LevelSelectGUI is { } select)
        {
            var scope = select.AddComponent<FocusScope>();
            scope.OnCancel = menu.ShowMainMenuGUI;
            scope.ChooseDefault = () => LevelToFocus(menu);
            // A page slid away by the pointer or a swipe takes the focus with it to the page coming in: a focus
            // left behind would be pressed by Enter on a page nobody sees. A key slide sets its own target after.
            menu.PageChanging = to =>
            {
                if (to < 0 || to >= menu.Pages.Count || scope.Focused is not { } focused) return;
                var on = PageOf(menu, focused.GameObject);
                if (on != null && on != menu.Pages[to]) scope.Focus(LevelToFocus(menu, menu.Pages[to]));
            };
            // Past the first or last column of a page, the arrows slide to the page beside it, onto the same row.
            scope.OnMove = (button, dir) =>
            {
                if (dir is not (NavDirection.Left or NavDirection.Right)) return false;
                var level = button.GetComponent<LevelButton>();
                int step = dir == NavDirection.Right ? 1 : -1;
                if (!AtPageEdge(button.GameObject, level, step)) return false;
                var page = menu.PageInView();
                if (page == null || !GameManager.Instance.canSlideWorlds) return true;
                var to = step > 0 ? page.nextButton : page.prevButton;
                if (to is not { ActiveSelf: true }) return true;
                int index = IndexOf(menu, page);
                menu.SlidePages(-step);
                var target = level == null ? null
                    : FindLevel(menu, level.lvl + step * (LevelSelectWorldView.Rows * LevelSelectWorldView.Columns - LevelSelectWorldView.Columns + 1));
                target ??= index + step >= 0 && index + step < menu.Pages.Count ? FirstButtonOn(menu.Pages[index + step]) : null;
                if (target != null) scope.Focus(target);
                return true;
            };
        }
        if (menu.CookiesGUI is { } cookies)
        {
            var scope = cookies.AddComponent<FocusScope>();
            var ok = cookies.GetComponent<CookiesGUIController>()?.okButton?.GetComponent<Button>();
            scope.DefaultButton = ok;
            scope.CancelButton = ok;
        }
    }

    public static void ForGame(GameEngine engine, GameMenusController menus)
    {
        var guis = menus.GUIS!;
        if (menus.MainGUI is { } hud)
        {
            var marker = guis.AddComponent<AssistMarker>();
            // In the hearts' row, halfway between the third heart and the time plate, clear of both.
            marker.label = PlatedText(hud, "AssistMarker", AssistMarker.Text, 20, new Vector2(0.5f, 1), new Vector2(109, -30), new Vector2(84, 28), Gold);
            marker.label.SetActive(false);
        }
        if (menus.PauseGUI is { } pause)
        {
            var scope = pause.AddComponent<FocusScope>();
            scope.DefaultButton = Find(pause, "ResumeButton");
            scope.OnCancel = menus.ResumeGame;
        }
        if (menus.StoreGUI is { } store)
        {
            var scope = store.AddComponent<FocusScope>();
            scope.OnCancel = menus.CloseStore;
            // The first item that can be bought, rather than the close button in the corner.
            scope.ChooseDefault = () => store.GetComponentsInChildren<Button>()
                .FirstOrDefault(b => b.GameObject.Name == "Button" && b.Interactable && b.IsActiveAndEnabled);
        }
        if (menus.TimeoutGUI is { } timeout)
        {
            var scope = timeout.AddComponent<FocusScope>();
            scope.DefaultButton = Find(timeout, "RestartButton");
            scope.CancelButton = Find(timeout, "MenuButton");
        }
        if (menus.LevelFinishGUI is { } finish)
        {
            var scope = finish.AddComponent<FocusScope>();
            scope.DefaultButton = menus.levelCompleteNextLevelButton?.GetComponent<Button>();
            scope.ChooseDefault = () => menus.levelCompleteMenuButton?.GetComponent<Button>();
            scope.CancelButton = menus.levelCompleteMenuButton?.GetComponent<Button>();
        }
        if (menus.RateGUI is { } rate)
        {
            var scope = rate.AddComponent<FocusScope>();
            var later = rate.GetComponent<RateGUIController>()?.laterButton?.GetComponent<Button>();
            scope.DefaultButton = later;
            scope.CancelButton = later;
        }
        var settings = SettingsLayout.Build(engine, guis, null);
        if (menus.PauseGUI?.FindChild("Panel") is { } panel)
            SettingsGUIController.Attach(SettingsLayout.IconButton(engine, panel, "SettingsButton", "button_settings_small", new Vector2(1, 1), new Vector2(-40, -40), 48, null), settings);
    }

    private static Button? Find(GameObject screen, string name)
    {
        foreach (var o in screen.SelfAndDescendants())
            if (o.Name == name && o.GetComponent<Button>() is { } b) return b;
        return null;
    }

    /// <summary>True when moving <paramref name="step"/> from this button leaves its page: a level in the edge
    /// column, a custom level in its edge column, or the Custom page's folder button (it stands alone on its row).</summary>
    private static bool AtPageEdge(GameObject button, LevelButton? level, int step)
    {
        if (level != null)
            return (level.lvl - 1) % LevelSelectWorldView.Columns == (step > 0 ? LevelSelectWorldView.Columns - 1 : 0);
        if (button.GetComponent<CustomLevelButton>() is { } custom && button.Parent?.GetComponent<CustomLevelsView>() is { } view)
        {
            int i = view.Entries.ToList().IndexOf(custom);
            int column = i % CustomLevelsView.Columns;
            return column == (step > 0 ? CustomLevelsView.Columns - 1 : 0) || (step > 0 && i == view.Entries.Count - 1);
        }
        return button.Parent?.GetComponent<CustomLevelsView>() != null;
    }

    private static int IndexOf(StartGame menu, LevelSelectWorldView page)
    {
        for (int i = 0; i < menu.Pages.Count; i++)
            if (menu.Pages[i] == page) return i;
        return -1;
    }

    /// <summary>The first level, custom level or (on an empty Custom page) folder button of a page.</summary>
    private static Button? FirstButtonOn(LevelSelectWorldView page)
    {
        Button? fallback = null;
        foreach (var o in page.GameObject.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy || o.GetComponent<Button>() is not { } b) continue;
            if (o.GetComponent<LevelButton>() != null || o.GetComponent<CustomLevelButton>() != null) return b;
            if (o.Parent == page.GameObject && o.Name == "OpenFolderButton") fallback ??= b;
        }
        return fallback;
    }

    private static Button? FindLevel(StartGame menu, int lvl)
    {
        foreach (var page in menu.Pages)
            foreach (var b in page.Buttons)
                if (b.lvl == lvl) return b.GetComponent<Button>();
        return null;
    }

    private static LevelSelectWorldView? PageOf(StartGame menu, GameObject button)
    {
        for (var o = button.Parent; o != null; o = o.Parent)
            if (o.GetComponent<LevelSelectWorldView>() is { } page && menu.Pages.Contains(page)) return page;
        return null;
    }

    /// <summary>On the level select: the highest unlocked level when it is on the page (the one in view unless
    /// given), else the page's first level, else its folder button or a slide arrow.</summary>
    private static Button? LevelToFocus(StartGame menu, LevelSelectWorldView? page = null)
    {
        page ??= menu.PageInView();
        if (page == null) return null;
        var arrow = (page.nextButton is { ActiveInHierarchy: true } ? page.nextButton : page.prevButton)?.GetComponent<Button>();
        if (page.GetComponent<CustomLevelsView>() != null) return FirstButtonOn(page) ?? arrow;
        int max = Math.Max(1, new Core.Prefs(menu.Engine.Prefs).MaxUnlockedLevel);
        Button? first = null;
        foreach (var o in page.GameObject.SelfAndDescendants())
        {
            var level = o.GetComponent<LevelButton>();
            if (level == null) continue;
            var b = o.GetComponent<Button>();
            first ??= b;
            if (level.lvl == max) return b;
        }
        return first ?? arrow;
    }

    private static GameObject BuildQuitDialog(GameEngine engine, GameObject root, StartGame menu, GameObject sounds)
    {
        var screen = SettingsLayout.Screen(root, "QuitGUI");
        var box = SettingsLayout.Box(engine, screen, new Vector2(400, 200));
        Text(box, "Text", QuitText, 20, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(380, 40), Ink);
        var yes = SettingsLayout.WideButton(engine, box, "YesButton", "Yes", new Vector2(-90, -40), new Vector2(140, 48), sounds);
        yes.GetComponent<Button>()!.OnClick = menu.ExitGame;
        var no = SettingsLayout.WideButton(engine, box, "NoButton", "No", new Vector2(90, -40), new Vector2(140, 48), sounds);
        no.GetComponent<Button>()!.OnClick = () => screen.SetActive(false);
        var scope = screen.AddComponent<FocusScope>();
        scope.DefaultButton = no.GetComponent<Button>();
        scope.CancelButton = no.GetComponent<Button>();
        screen.SetActive(false);
        return screen;
    }
}
