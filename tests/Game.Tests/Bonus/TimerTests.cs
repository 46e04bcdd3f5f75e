/*
 * Plays a flat level and follows the player's countdown from the hurry-up notice to death and the
 * time-out screen. StepUntil runs frames until a condition holds, and the engine's game time
 * measures the gaps between those moments. Each test builds its own world, so no clock carries
 * over.
 */
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Menus;

namespace Hopscape.Game.Tests.Bonus;

public class TimerTests
{
    [Fact]
    public void Hurry_up_comes_with_the_tick_from_50_and_the_time_out_screen_28_seconds_after_the_tick_that_finds_0()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var p = game.Player();
        var menus = game.Game.gameMenusController!;
        Assert.Equal(StaticStrings.TimeForLevel, p.time);
        p.time = 51;
        game.StepUntil(() => p.time <= 50);
        Assert.False(menus.HurryUpGUI!.ActiveSelf);
        game.StepUntil(() => p.time <= 49);
        Assert.True(menus.HurryUpGUI.ActiveSelf);
        Assert.Equal(1, game.Audio().PlayCount("runningTimeClip"));
        Assert.Equal("Time:\n49", menus.TimeTextText!.Text);

        double hurry = game.Engine.Time.GameTime;
        game.StepUntil(() => p.isDead);
        // Ticks are half a second apart: 49 of them bring 49 down to 0 and a 50th finds 0 and
        // kills, so 50 × 0.5 = 25 seconds.
        Assert.Equal(25.0, game.Engine.Time.GameTime - hurry, 1);
        Assert.Equal(0, p.time);
        double death = game.Engine.Time.GameTime;
        game.StepUntil(() => menus.TimeoutGUI!.ActiveSelf);
        Assert.Equal(2.8, game.Engine.Time.GameTime - death, 1);
        Assert.Equal(StaticStrings.timeoutText, LabelText.Of(menus.TimeoutText)!.Text);
        Assert.Equal("", game.Prefs.PlayerState);
    }

    [Fact]
    public void Starting_the_clock_again_does_not_make_it_run_twice_as_fast()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var p = game.Player();
        game.Game.gameMenusController!.StartGame();
        int before = p.time;
        game.Step(300);
        // The 300 frames cover about ten ticks of one clock; two clocks running together would
        // take off about 20.
        Assert.InRange(before - p.time, 9, 10);
    }
}
