/*
 * Checks when an idle main menu gives way to a demo run, and that input brings the menu back.
 * MenuWithProgress builds the game with known progress and starts it on the menu; the tests then
 * step it frame by frame and read the active scene's name to tell menu from demo. The first test
 * waits out the idle time and compares the stored preferences before and after, while the others
 * set the idle counter or open the level selection.
 */
using Hopscape.Engine.Input;
using Hopscape.Game.Autoplay;
using Hopscape.Game.Core;
using Hopscape.Game.Menus;
using Hopscape.Game.Scenes;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Autoplay;

public class DemoModeTests
{
    private static GameHarness MenuWithProgress()
    {
        var game = new GameHarness(Path.Combine(Paths.Content, "maps"));
        game.Prefs.Coins = 42;
        game.Prefs.MaxUnlockedLevel = 1;
        game.Engine.Prefs.SetInt(StaticStrings.PrefsCookiesDialogDisplayed, 1);
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        return game;
    }

    /// <summary>
    /// ToList takes a snapshot, so the comparison after the demo is with the entries as they were
    /// before it.
    /// </summary>
    private static List<KeyValuePair<string, object>> Stored(GameHarness game) => game.Engine.Prefs.All.ToList();

    [Fact]
    public void Thirty_idle_seconds_on_the_main_menu_start_a_demo_that_plays_and_a_key_ends_it_with_nothing_stored()
    {
        using var game = MenuWithProgress();
        var before = Stored(game);
        // At 60 frames a second this stops five frames short of the idle limit, so a demo that
        // starts early fails the next check.
        game.Step((int)(DemoMode.IdleSeconds * 60) - 5);
        Assert.Equal(MenuScene.Name, game.Engine.Scenes.Active.Name);

        game.StepUntil(() => game.Engine.Scenes.Active.Name == GameScene.Name, 30);
        Assert.Equal(DemoPlay.Caption, game.Named("DemoText").Single().GetComponent<Engine.UI.Label>()!.Text);
        game.StepUntil(() => game.Game.playerController is { } p && p.Position.X > 40, 1500);

        game.Press(Key.Space);
        game.StepUntil(() => game.Engine.Scenes.Active.Name == MenuScene.Name, 5);
        game.Release(Key.Space);
        game.Step(2);
        Assert.Empty(game.Named(DemoPlay.ObjectName));
        Assert.Equal(before, Stored(game));
        Assert.False(game.Game.checkpointReached);
        Assert.Equal(42, game.Game.coins);
    }

    public static TheoryData<string> Interruptions => new() { "pointer", "pad" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_click_or_a_pad_button_also_ends_a_demo(string how)
    {
        using var game = MenuWithProgress();
        // Putting the counter at its limit skips the long wait.
        game.Engine.FindComponent<DemoMode>()!.idle = DemoMode.IdleSeconds;
        game.StepUntil(() => game.Engine.Scenes.Active.Name == GameScene.Name, 10);
        game.Step(120);
        if (how == "pointer") game.Backend.Script.PointerDown = true;
        else game.Backend.Script.PadDown[(int)PadButton.A] = true;
        game.StepUntil(() => game.Engine.Scenes.Active.Name == MenuScene.Name, 5);
        game.Backend.Script.PointerDown = false;
        // Both inputs are let go whichever was used, so neither is still held while the menu runs
        // on.
        game.Backend.Script.PadDown[(int)PadButton.A] = false;
        game.Step(2);
        Assert.Empty(game.Named(DemoPlay.ObjectName));
    }

    [Fact]
    public void A_menu_in_use_never_starts_a_demo()
    {
        using var game = MenuWithProgress();
        game.Engine.FindComponent<StartGame>()!.ShowLevelSelectGUI();
        // Half a second past the limit, by when an untouched menu would have changed scene.
        game.Step((int)(DemoMode.IdleSeconds * 60) + 30);
        Assert.Equal(MenuScene.Name, game.Engine.Scenes.Active.Name);
    }
}
