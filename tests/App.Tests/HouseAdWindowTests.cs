/*
 * Plays one long session in a real window: consent form, menu, interstitial, then a rewarded ad
 * that unlocks level 2. Input.Filter feeds a scripted pointer to the engine, Tap moves it and runs
 * frames, and Shot saves pictures along the way. The steps depend on each other, as each tap needs
 * the screen opened by the one before. Process-wide ad and game state is reset before the session
 * and again after it.
 */
using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Objects;
using Hopscape.Engine.RaylibBackend;
using Hopscape.Engine.UI;
using Hopscape.Game;
using Hopscape.Game.Core;
using Hopscape.Game.Menus;
using Hopscape.Game.Scenes;
using Hopscape.Game.Services;
using Hopscape.Engine.Tests;
using Hopscape.Engine.Tests.Window;

namespace Hopscape.App.Tests;

/// <summary>Runs alone: the advertising service and the game state are one per process.</summary>
[Collection(WindowCollection.Name)]
public class HouseAdWindowTests
{
    /// <summary>Where the run's pictures go: a folder beside the test assembly.</summary>
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [WindowFact]
    public void Unlock_on_the_level_select_plays_a_rewarded_house_ad_to_its_end_and_opens_the_next_level()
    {
        string data = Path.Combine(Path.GetTempPath(), "hopscape-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        AdsManager.ResetStatics();
        AppManager.instance = null;
        try
        {
            // The usings are released in reverse order at the end of the try block, engine first
            // and then backend, so both are gone before the finally block deletes the data folder.
            using var backend = new Hopscape.Engine.RaylibBackend.RaylibBackend(new RaylibOptions { Width = 1280, Height = 720, VSync = false, TargetFps = -1 });
            using var engine = new GameEngine(backend, new EngineOptions { ContentRoot = Path.Combine(TestPaths.RepoRoot(), "content"), DataDir = data });
            var errors = new List<string>();
            engine.Log.LineWritten += (line, isError) => { if (isError) errors.Add(line); };
            // Presses go in where a replay's do, in window pixels.
            (Vector2 At, bool Down)? pointer = null;
            // Until the first tap the pointer is null and real input passes through. From then on
            // the last scripted position overrides the real mouse on every frame, even between
            // taps.
            engine.Input.Filter = (raw, _) =>
            {
                if (pointer is not { } p) return;
                raw.PointerScreen = p.At;
                raw.PointerDown = p.Down;
            };
            void Run(int frames)
            {
                for (int i = 0; i < frames; i++) engine.RunFrame(1f / 60);
            }
            // Presses the centre of the button's screen rectangle for two frames and releases it
            // for two, so a corner pair of (600, 300) and (680, 340) is tapped at (640, 320). A
            // null button fails the test here.
            void Tap(GameObject? button)
            {
                Assert.NotNull(button);
                var r = button!.GetComponent<UiElement>()!.ScreenRect;
                var at = (r.Min + r.Max) / 2;
                pointer = (at, true);
                Run(2);
                pointer = (at, false);
                Run(2);
            }
            void Shot(string name) => Assert.True(backend.SaveScreenshot(Path.Combine(Shots, name)), name);

            var options = new GameBootOptions();
            GameBoot.Register(engine, options);
            GameBoot.Start(engine, options);
            Run(3);
            var ads = AdsManager.Instance!;
            Shot("consent-form.png");
            Tap(ads.Consent!.Form!.nonPersonalisedButton);
            // At 1/60 s a frame this is 2.5 s of game time, after which the menu scene must be
            // active.
            Run(150);
            Assert.Equal(MenuScene.Name, engine.Scenes.Active.Name);
            var menu = engine.FindComponent<StartGame>()!;
            Tap(menu.CookiesGUI!.GetComponent<CookiesGUIController>()!.okButton);
            Shot("menu-with-banner.png");

            // Opening the level select asks for the home interstitial, and the first one shows.
            Tap(menu.MenuGUI!.FindChild("PlayButton"));
            var primary = (HouseAdNetwork)ads.Primary!;
            // Kept in a local because Showing is null once the ad is closed.
            var interstitial = primary.Showing;
            Assert.NotNull(interstitial);
            Run(20);
            Shot("interstitial.png");
            Tap(interstitial!.closeButton);
            Assert.Null(primary.Showing);

            Tap(menu.LevelSelectGUI!.FindChild("UnlockButton"));
            var rewarded = primary.Showing!;
            Assert.Equal(AdKind.Rewarded, rewarded.kind);
            // Two seconds in, the reward must not be earned yet; the 200 frames after that bring
            // the total to about 5.3 s, when it must be.
            Run(120);
            Shot("rewarded-countdown.png");
            Assert.False(rewarded.completed);
            Run(200);
            Assert.True(rewarded.completed);
            Shot("rewarded-earned.png");
            Tap(rewarded.closeButton);
            Run(10);

            var prefs = new Prefs(engine.Prefs);
            Assert.Equal(2, prefs.MaxUnlockedLevel);
            Assert.True(prefs.IsLevelUnlocked(2));
            var reloaded = engine.FindComponent<StartGame>()!;
            // A different StartGame component shows that the menu was built anew, so the unlocked
            // button below comes from the saved progress and not from the old page.
            Assert.NotSame(menu, reloaded);
            Assert.True(reloaded.LevelSelectGUI!.ActiveSelf);
            // Buttons count from zero, so index 1 is level 2.
            Assert.False(reloaded.Pages[0].Buttons[1].locked);
            Shot("unlocked-level-2.png");
            // Errors that mention sound are let through; any other logged error fails the test.
            Assert.DoesNotContain(errors, e => !e.Contains("sound", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            AdsManager.ResetStatics();
            AppManager.instance = null;
                Directory.Delete(data, true);
        }
    }
}
