using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Menus;
using Hopscape.Game.Scenes;
using Hopscape.Game.Services;
using Hopscape.Game.Settings;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;

namespace Hopscape.Game.Tests.Interface;

/// <summary>
/// On the 415 x 240 art canvas every interface picture keeps its art pixels square and whole: each piece of it is
/// drawn at a whole number of screen pixels per texel (one texel of the interface atlas is one art pixel), except
/// along a side where the piece is a single texel thick, which may stretch. Text is laid out at the size it is drawn.
/// </summary>
public class PixelScaleTests
{
    private static readonly Vector2 ArtCanvas = new(415, 240);

    private static float Snap(float v) => MathF.Floor(v + 0.5f);

    /// <summary>What the last frame drew off the art grid, one line per picture or label, named after <paramref name="screen"/>.</summary>
    /// <summary>Pictures drawn by the checks so far, so the test can tell it reached them.</summary>
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);

    private void Check(GameHarness game, string screen, SortedSet<string> off)
    {
        var frame = game.Backend.LastFrame!;
        foreach (ref readonly var q in frame.Ui)
        {
            if (q.Color.A <= 0 || q.Source is not Image img || img.Sprite == null) continue;
            if (!frame.TexturePath(q.Texture).EndsWith("ui.png", StringComparison.Ordinal)) continue;
            seen.Add(img.Sprite.Name);
            float w = MathF.Abs(Snap(q.P1.X) - Snap(q.P0.X)), h = MathF.Abs(Snap(q.P3.Y) - Snap(q.P0.Y));
            float tw = MathF.Abs(q.T1.X - q.T0.X), th = MathF.Abs(q.T3.Y - q.T0.Y);
            bool wholeX = tw <= 1 || (w >= tw && w % tw == 0), wholeY = th <= 1 || (h >= th && h % th == 0);
            if (!wholeX || !wholeY)
                off.Add($"{screen}: {img.GameObject.Name} ({img.Sprite.Name}) {w}x{h} from {tw}x{th} texels = {w / tw:0.##}x{h / th:0.##}");
        }
        var labels = new HashSet<Label>();
        foreach (ref readonly var q in frame.Ui)
            if (q.Source is Label l) labels.Add(l);
        foreach (var label in labels)
        {
            float scale = 1;
            for (var o = label.GameObject; o != null; o = o.Parent) scale *= o.LocalScale.Y;
            float px = label.FontSize / PixelFont.LineHeight * game.Engine.UI.Scale * MathF.Abs(scale);
            if (MathF.Abs(px - MathF.Round(px)) > 0.01f)
                off.Add($"{screen}: label {label.GameObject.Name} \"{label.Text.Split('\n')[0]}\" font {label.FontSize} = {px:0.##} pixels a font pixel");
        }
    }

    /// <summary>Where each piece of the level select was drawn: a piece of a level button in art pixels from the button's
    /// corner (by the digits of its number), any other piece of a page from the corner of the page's frame. A piece on the
    /// art grid lands alike on every button, on every page and mid-slide.</summary>
    private readonly Dictionary<string, HashSet<Vector2>> placesOnPages = new(StringComparer.Ordinal);

    private void RecordPagePieces(GameHarness game)
    {
        var corner = new Dictionary<Component, Vector2>();
        foreach (ref readonly var q in game.Backend.LastFrame!.Ui)
        {
            // The focus frame is drawn for the focused button, around it: not a piece of its picture.
            if (q.Source == null || q.Color.A <= 0 || q.Source is Button) continue;
            var min = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
            min = new Vector2(Snap(min.X), Snap(min.Y));
            corner[q.Source] = corner.TryGetValue(q.Source, out var seenMin) ? Vector2.Min(seenMin, min) : min;
        }
        foreach (var (piece, at) in corner)
        {
            // Siblings share names (every level button is "LevelButton"): their place among the children tells them apart.
            static string Step(GameObject o)
            {
                if (o.Parent is not { } p) return o.Name;
                int i = 0;
                while (!ReferenceEquals(p.Children[i], o)) i++;
                return o.Name + "#" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            string path = Step(piece.GameObject);
            GameObject? holder = null;
            string? key = null;
            for (var o = piece.GameObject.Parent; o != null && key == null; path = Step(o) + "/" + path, o = o.Parent)
            {
                if (o.GetComponent<LevelButton>() is { } button)
                    (holder, key) = (o, $"{piece.GameObject.Name} of a {button.lvl.ToString(System.Globalization.CultureInfo.InvariantCulture).Length}-digit level");
                else if (o.GetComponent<CustomLevelButton>() != null)
                    (holder, key) = (o, piece.GameObject.Name + " of a custom level");
                else if (o.GetComponent<LevelSelectWorldView>() != null)
                    (holder, key) = (o.FindChild("Frame"), (o.GetComponent<CustomLevelsView>() != null ? "Custom page " : "world page ") + path);
            }
            if (key == null || holder?.GetComponent<Image>() is not { } face || !corner.TryGetValue(face, out var origin) || holder == piece.GameObject) continue;
            if (!placesOnPages.TryGetValue(key, out var places)) placesOnPages[key] = places = new HashSet<Vector2>();
            places.Add(at - origin);
        }
    }

    [Fact]
    public void Every_interface_picture_and_label_is_drawn_in_whole_art_pixels()
    {
        var off = new SortedSet<string>(StringComparer.Ordinal);

        using (var game = new GameHarness())
        {
            game.Backend.ScreenSize = ArtCanvas;
            game.Engine.Start(StartScene.Name);
            game.Step(2);
            Check(game, "consent", off);
        }

        using (var game = new GameHarness())
        {
            game.Backend.ScreenSize = ArtCanvas;
            // Worlds played up to the castle of level 10, and on past it: level buttons of one, two and three digits with
            // stars, castles with and without them.
            for (int level = 1; level <= 120; level++)
            {
                game.Prefs.UnlockLevel(level);
                if (level != 10) game.Prefs.SetStars(level, 1 + level % 3);
            }
            game.Prefs.MaxUnlockedLevel = 10;
            var menu = game.BootToMenuWithAds();
            menu.CookiesGUI!.SetActive(true);
            game.Step(90);
            Check(game, "cookies", off);
            menu.CookiesGUI.SetActive(false);
            game.Step(90);
            Check(game, "menu", off);
            menu.ShowLevelSelectGUI();
            var network = (HouseAdNetwork)AdsManager.Instance!.Primary!;
            game.StepUntil(() => game.Engine.Find(network.Name + " interstitial") != null, 120);
            game.Step(90);
            Check(game, "interstitial", off);
            game.Press(Key.Escape);
            game.Step();
            game.Release(Key.Escape);
            game.Step(90);
            Check(game, "level select", off);
            RecordPagePieces(game);
            // Out past the worlds of three-digit levels to the Custom page and back, looking at every slide as it passes mid-way.
            foreach (int direction in new[] { -1, -1, -1, -1, -1, -1, -1, +1, +1, +1, +1, +1, +1, +1 })
            {
                menu.SlidePages(direction);
                for (int f = 0; f < 30; f += 7)
                {
                    game.Step(7);
                    Check(game, "level select sliding", off);
                    RecordPagePieces(game);
                }
            }
            foreach (var (piece, places) in placesOnPages)
                if (places.Count > 1)
                    off.Add($"level select: the {piece} moves: {string.Join(", ", places.Select(p => $"{p.X},{p.Y}"))}");
            Assert.Contains(placesOnPages.Keys, k => k.StartsWith("Text of a 3-digit", StringComparison.Ordinal));
            Assert.Contains(placesOnPages.Keys, k => k.StartsWith("Stars of a 1-digit", StringComparison.Ordinal));
            Assert.Contains(placesOnPages.Keys, k => k.StartsWith("Number of a 2-digit", StringComparison.Ordinal));
            Assert.Contains(placesOnPages.Keys, k => k.StartsWith("Custom page", StringComparison.Ordinal));
            menu.ShowMainMenuGUI();
            menu.OpenSettings();
            var settings = SettingsGUIController.In(game.Engine)!;
            for (int tab = 0; tab < settings.pages.Count; tab++)
            {
                settings.ShowTab(tab);
                game.Step(30);
                Check(game, "settings tab " + tab, off);
            }
            settings.Close();
            game.Step(30);
            menu.UnlockNextLevel();
            game.Step(90);
            Check(game, "rewarded ad", off);
        }

        using (var game = PlayerWorld.Play(PlayerWorld.Flat()))
        {
            game.Backend.ScreenSize = ArtCanvas;
            var menus = game.Game.gameMenusController!;
            game.Step(90);
            Check(game, "hud", off);
            game.Backend.Script.Touches.Add(new TouchPoint { Id = 0, Position = new Vector2(200, 120) });
            game.Step(10);
            game.Backend.Script.Touches.Clear();
            game.Step(10);
            Check(game, "touch pads", off);
            menus.ShowHurryUpText();
            game.Step(90);
            Check(game, "hurry up", off);
            menus.HideHurryUp();
            menus.ShowToast("Need 5 coins");
            game.Step(10);
            Check(game, "toast", off);
            menus.ShowStoreGUI();
            game.Step(90);
            Check(game, "store", off);
            menus.ResumeGame();
            menus.PauseGame();
            game.Step(90);
            Check(game, "pause", off);
            menus.ResumeGame();
            menus.TimeoutShow();
            game.Step(90);
            Check(game, "time out", off);
            menus.LevelFinishShow(false);
            menus.UpdateLevelFinishStars(3);
            menus.EnableLevelFinishButtons();
            game.Step(90);
            Check(game, "finish", off);
            menus.RateGUI!.SetActive(true);
            game.Step(90);
            Check(game, "rate", off);
            menus.RateGUI.SetActive(false);
            // The get-ready curtains of a restart, as they close, while they are shut and as they open.
            menus.RestartLevel();
            game.StepUntil(() => game.Engine.Time.TimeScale == 0, 120);
            foreach (int frames in new[] { 8, 40, 58, 6 })
            {
                game.Step(frames);
                Check(game, "get ready", off);
            }
        }

        Assert.True(off.Count == 0, "off the art grid:\n" + string.Join("\n", off));
        // The walk reached the pictures most likely to go wrong.
        foreach (var name in new[] { "panel", "panel_toast", "button_wide", "button_small", "button_pause_small", "button_close_small", "heart",
                     "icon_coin", "dpad_rest", "button_a", "star_earned", "castle_icon", "stars_3", "level_button", "logo", "hurry_up", "levelselect_world1", "get_ready_top", "get_ready_bottom" })
            Assert.Contains(name, seen);
    }
}
