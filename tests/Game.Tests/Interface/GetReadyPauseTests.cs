/*
 * Checks how a pause and the get-ready freeze after a respawn share the engine's time scale, which
 * is 0 during both. Each test starts inside the freeze, asks for a pause by key, by lost focus or
 * by a direct call, waits for the get-ready screen to go, and then reads the time scale and the
 * pause screen. Escape is dropped, lost focus is kept for later, and a pause already open stays.
 */
using Hopscape.Engine.Input;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;

namespace Hopscape.Game.Tests.Interface;

/// <summary>The get-ready screen of a respawn and the pause: one never lets the other run the game behind it.</summary>
public class GetReadyPauseTests
{
    /// <summary>Takes the checkpoint, restarts there, and steps into the new scene's get-ready freeze.</summary>
    private static GameHarness RespawnedAtCheckpoint()
    {
        // The harness is handed over undisposed, so the calling test must dispose it.
        var game = PlayerWorld.Play(PlayerWorld.Flat(80).Objects("checkpoint", o => o.At(12, 12)));
        game.Press(Key.Right);
        game.StepUntil(() => game.Game.checkpointReached, 240);
        game.Release(Key.Right);
        game.Game.gameMenusController!.RestartLevel();
        // The restart takes some steps to reach the new scene, and the zero time scale is the sign
        // that its freeze has begun.
        game.StepUntil(() => game.Engine.Time.TimeScale == 0, 120);
        return game;
    }

    [Fact]
    public void Escape_during_the_get_ready_of_a_respawn_opens_no_pause()
    {
        using var game = RespawnedAtCheckpoint();
        var menus = game.Game.gameMenusController!;
        Assert.False(game.Game.gameStarted);
        game.Hold(Key.Escape, 2);
        Assert.False(menus.PauseGUI!.ActiveSelf);
        UntilGetReadyEnds(game);
        // A few more steps would reveal an Escape that had been remembered and acted on late.
        game.Step(5);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.False(menus.PauseGUI.ActiveSelf);
    }

    [Fact]
    public void Focus_lost_during_get_ready_pauses_when_it_ends_instead_of_playing_behind_the_pause()
    {
        using var game = RespawnedAtCheckpoint();
        var menus = game.Game.gameMenusController!;
        game.Backend.Script.FocusLostNext = true;
        game.Step();
        Assert.False(menus.PauseGUI!.ActiveSelf);
        UntilGetReadyEnds(game);
        // Read as get-ready ends, so a clock that ran on behind the pause would differ after 120
        // steps.
        int time = game.Player().time;
        game.Step(120);

        Assert.True(menus.PauseGUI.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(time, game.Player().time);
        Assert.Equal(new[] { "PauseGUI" }, Shown(game));
    }

    [Fact]
    public void The_end_of_get_ready_never_unfreezes_a_game_paused_meanwhile()
    {
        using var game = RespawnedAtCheckpoint();
        var menus = game.Game.gameMenusController!;
        // However a pause came to be opened during get-ready, its end must leave the game frozen.
        menus.PauseGame();
        UntilGetReadyEnds(game);
        game.Step(60);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.True(menus.PauseGUI!.ActiveSelf);
    }

    private static void UntilGetReadyEnds(GameHarness game)
    {
        var screen = game.Game.gameMenusController!.GetReadyGUI!;
        game.StepUntil(() => !screen.ActiveSelf, 600);
    }

    private static string[] Shown(GameHarness game)
    {
        var m = game.Game.gameMenusController!;
        // A screen that is missing or sits under a hidden parent is left out, and the names keep
        // this order.
        return new[] { ("MainGUI", m.MainGUI), ("ControlsGUI", m.ControlsGUI), ("PauseGUI", m.PauseGUI) }
            .Where(s => s.Item2 != null && s.Item2.ActiveInHierarchy).Select(s => s.Item1).ToArray();
    }
}
