/*
 * Checks that the assist settings change play as promised: game speed, infinite time and
 * invincibility, and that the HUD marker shows when an assist is on. Play hands a fixture map and
 * a settings change to PlayerWorld.Play, and the tests then step the engine frame by frame, 60
 * steps to the second, and read the player, the clock and the marker. No test relies on another,
 * since each starts and disposes its own harness.
 */
using System.Numerics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Enemies;
using Hopscape.Game.Interface;
using Hopscape.Game.Player;
using Hopscape.Game.Settings;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;

namespace Hopscape.Game.Tests.Settings;

public class AssistTests
{
    private static GameHarness Play(FixtureMap map, Action<GameSettings> assist, string? power = null) =>
        PlayerWorld.Play(map, game =>
        {
            assist(SettingsRuntime.Of(game.Engine));
            if (power != null) game.Prefs.PlayerState = power;
        });

    private static float WalkThreeSeconds(int speed)
    {
        // The ten steps before x0 is read let the player settle, so the distance covers just the
        // 180 steps with Right held.
        using var game = Play(PlayerWorld.Flat(200, playerX: 10), s => s.GameSpeed = speed);
        var p = game.Player();
        game.Step(10);
        float x0 = p.Position.X;
        game.Hold(Key.Right, 180);
        return p.Position.X - x0;
    }

    [Fact]
    public void At_sixty_percent_three_seconds_of_walking_cover_sixty_percent_of_the_way()
    {
        float full = WalkThreeSeconds(100), slow = WalkThreeSeconds(60);
        // The floor of 20 units on the full walk rules out a ratio made of two tiny distances; 60
        // / 100 gives 0.6, with 0.01 of slack either way.
        Assert.True(full > 20f, $"walked only {full}");
        Assert.InRange(slow / full, 0.59f, 0.61f);
    }

    [Fact]
    public void With_infinite_time_the_clock_stays_at_400_for_a_minute_and_the_hud_is_marked()
    {
        using var game = Play(PlayerWorld.Flat(), s => s.InfiniteTime = true);
        var p = game.Player();
        game.Step(60 * 60);
        Assert.Equal(400, p.time);
        Assert.False(p.isDead);
        Assert.EndsWith("\n400", LabelText.Of(game.Game.gameMenusController!.TimeText)!.Text);
        Assert.True(game.Named("AssistMarker").Single().ActiveInHierarchy);
    }

    [Fact]
    public void Invincible_a_big_player_touched_by_an_enemy_stays_big_but_a_pit_still_ends_the_life()
    {
        // The floor is 40 wide on a map of 80, so x = 60, used further down, hangs over the pit.
        var map = new FixtureMap(80).Objects("physics", o => o.At(0, 13).Size(40, 2)).WithPlayer(10, 13);
        using var game = Play(map, s => s.Invincible = true, power: "2;1");
        var p = game.Player();
        Assert.Equal(2, p.lifes);
        game.Step(10);
        var enemy = game.Engine.CreateObject("TestEnemy");
        enemy.Tag = Tags.Enemy;
        enemy.Position = new Vector3(p.Position.X + 0.6f, p.Position.Y + 0.5f, 0);
        enemy.AddComponent<Rigidbody>().Kind = BodyKind.Kinematic;
        var box = enemy.AddComponent<BoxCollider>();
        box.Size = new Vector2(1, 1);
        box.IsTrigger = true;
        enemy.AddComponent<EnemyControllerBase>();
        game.Step(30);
        Assert.Equal(2, p.lifes);
        Assert.False(p.isDead);

        // The enemy goes to x = 70 first, so the death at x = 60 can come from the fall alone.
        enemy.Position = new Vector3(70, 0, 0);
        p.Position = new Vector3(60, 0, 0);
        for (int i = 0; i < 300 && !p.isDead; i++) game.Step();
        Assert.True(p.isDead);
    }

    [Fact]
    public void Without_assists_nothing_is_marked()
    {
        using var game = Play(PlayerWorld.Flat(), _ => { });
        game.Step(5);
        Assert.False(game.Named("AssistMarker").Single().ActiveInHierarchy);
        Assert.Equal(1f, game.Engine.Time.GameSpeed);
    }
}
