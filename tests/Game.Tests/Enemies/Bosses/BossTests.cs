/*
 * Exercises bosses on flat or custom-built maps: the start of a boss fight, the end of the level
 * after a boss dies, and the timed attack cycles of the jumping and the swooping boss. Each
 * scenario creates its own headless game, spawns a boss within sight of the camera and waits for
 * Started() before measuring, because timings count from there. Time moves only through Step and
 * Until. Results are read from positions, sprites, played sounds, saved unlocks and log lines, so
 * wording in the log is part of what is checked.
 */
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Enemies;

namespace Hopscape.Game.Tests.Enemies.Bosses;

public class BossTests
{
    /// <summary>Height of a 2.5-unit boss dropped just above the ground; it settles on its feet.</summary>
    private const float BossY = PlayerWorld.GroundTop + 1.4f;

    /// <summary>
    /// Places the boss relative to the camera rather than the map, so the default 6 units keep it
    /// near enough to wake up at once.
    /// </summary>
    private static EnemyControllerBase SpawnBoss(GameHarness game, int number, float dx = 6f) =>
        game.Spawn(BossTemplateOf(game, number), game.CameraX() + dx, BossY);

    /// <summary>
    /// Maps only the bosses used here; another number throws instead of quietly spawning the wrong
    /// one.
    /// </summary>
    private static Engine.Objects.Template? BossTemplateOf(GameHarness game, int number) => number switch
    {
        1 => game.Loader().boss1Prefab,
        2 => game.Loader().boss2Prefab,
        6 => game.Loader().boss6Prefab,
        8 => game.Loader().boss8Prefab,
        _ => throw new ArgumentOutOfRangeException(nameof(number)),
    };

    /// <summary>
    /// Matching is case-sensitive and by substring, so "oss killed" finds both "Boss killed" and
    /// "Final boss killed".
    /// </summary>
    private static int Count(GameHarness game, string line) => game.Log.Count(l => l.Contains(line, StringComparison.Ordinal));

    [Fact]
    public void A_boss_in_reach_stops_the_clock_and_starts_the_boss_music_once()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        // Proves the countdown was running beforehand; without it, the later check that it stopped
        // would mean nothing.
        Assert.True(game.Player().IsInvoking("CountDown"));
        var boss = SpawnBoss(game, 1);
        game.Until(() => boss.Started());
        game.Step(2);
        Assert.False(game.Player().IsInvoking("CountDown"));
        Assert.True(game.Backend.HeadlessAudio.IsPlaying("BossMusic"));
        // Two more seconds in reach give the music and the roar a chance to start again, which the
        // counts of one rule out.
        game.Step(120);
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("BossMusic"));
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("bossRoarClip"));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(8, true)]
    public void A_dead_boss_stays_and_finishes_the_level_once_three_seconds_later(int number, bool final)
    {
        // Level 30 separates the two unlocks: the ordinary finish opens 31, while the next world
        // after 30 starts at 41.
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2), level: 30);
        var boss = SpawnBoss(game, number);
        game.Until(() => boss.Started());
        game.Step(5);
        boss.DecreaseLifeToZero();
        game.Step();
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("levelClearClip"));
        // The incomplete word matches the message of either kind of boss, so one wait serves both
        // cases; it yields the elapsed seconds.
        double took = game.Until(() => Count(game, "oss killed") > 0, 300);
        Assert.InRange(took, 2.95, 3.05);
        Assert.False(boss.GameObject.IsDestroyed);
        // Index 1 plus 1 gives 2: the boss has moved on to its second die picture and stays on it.
        Assert.Equal(2, boss.dieSprites.IndexOf(boss.Render().Sprite!) + 1);
        // Five further seconds would reveal a repeated finish or a late removal of the body.
        game.Step(300);
        Assert.Equal(final ? 1 : 0, Count(game, "Final boss killed"));
        Assert.Equal(final ? 0 : 1, Count(game, "Boss killed, show game finish"));
        // The level finish unlocks 31; only the boss rule unlocks 41, the next world.
        Assert.True(game.Prefs.IsLevelUnlocked(31));
        Assert.Equal(!final, game.Prefs.IsLevelUnlocked(41));
        Assert.False(boss.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Worlds are blocks of twenty levels. Levels 10 and 20 both lie in 1 to 20 and lead to 21,
    /// while 40 closes 21 to 40 and leads to 41. The multiples of twenty guard against an
    /// off-by-one that would skip a block.
    /// </summary>
    [Theory]
    [InlineData(10, 21)]
    [InlineData(20, 21)]
    [InlineData(40, 41)]
    [InlineData(120, 121)]
    public void The_next_world_starts_after_the_block_of_twenty(int level, int next) =>
        Assert.Equal(next, EnemyBossBase.FirstLevelOfNextWorld(level));

    [Fact]
    public void A_boss_shot_down_by_bullets_never_leaves_before_the_finish()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var boss = SpawnBoss(game, 1);
        game.Until(() => boss.Started());
        // A knock-out (a bumped block, a trap) must not toss the boss out of the level.
        boss.DieFlipVertical();
        // 200 frames are about 3.3 seconds, just past the three-second wait before the finish.
        game.Step(200);
        Assert.False(boss.GameObject.IsDestroyed);
        Assert.Equal(1, Count(game, "Boss killed, show game finish"));
    }

    [Fact]
    public void The_jumping_boss_crouches_after_one_and_a_half_seconds_then_every_four_and_a_half()
    {
        // The 60-wide floor leaves room for the leap, and the column at x = 50 stands on it, four
        // units high.
        var map = new FixtureMap(60).Objects("physics", o => o.At(0, 13).Size(60, 2), o => o.At(50, 9).Size(1, 4)).WithPlayer(2, 13);
        using var game = PlayerWorld.Play(map);
        // Turned to face right, it leaps away from the player and lands on open ground.
        var boss = game.Spawn(game.Loader().boss2Prefab, game.CameraX() + 8f, BossY, e => e.Render().FlipX = true);
        var jumper = boss.GetComponent<EnemyBoss2>()!;
        game.Until(() => boss.Started());
        // The first jump picture doubles as the crouch picture, so its appearance marks the start
        // of a crouch.
        double first = game.Until(() => boss.Render().Sprite == jumper.jumpSprites[0]);
        Assert.InRange(first, 1.45, 1.55);
        double firstCrouch = game.Engine.Time.GameTime;
        Assert.True(boss.isPaused());
        // The boss stands still while crouching, so the first non-zero horizontal speed is the
        // moment of take-off, half a second later.
        double crouch = game.Until(() => boss.Vx() != 0f);
        Assert.InRange(crouch, 0.48, 0.52);
        Assert.Equal(10f, boss.Vx(), 2);
        // Taken at take-off, so that only the landing of this leap is added to the count below.
        int landings = game.Backend.HeadlessAudio.PlayCount("bossGroundClip");
        Assert.InRange(boss.GetComponent<Rigidbody>()!.Velocity.Y, 9f, 10f);
        // The crouch picture must go away first; otherwise the next wait would end at once on the
        // same crouch.
        game.Until(() => boss.Render().Sprite != jumper.jumpSprites[0]);
        game.Until(() => boss.Render().Sprite == jumper.jumpSprites[0], 600);
        Assert.Equal(landings + 1, game.Backend.HeadlessAudio.PlayCount("bossGroundClip"));
        // Measured from crouch to crouch, so the half-second crouch, the leap and the rest are all
        // inside the 4.5 seconds.
        Assert.InRange(game.Engine.Time.GameTime - firstCrouch, 4.45, 4.55);
        Assert.Equal(2, game.Backend.HeadlessAudio.PlayCount("bossFightClip"));
    }

    [Theory]
    [InlineData(6f, 4.4f)]   // placed so high its picture would reach the heads-up plates: it rests lower
    [InlineData(3f, 3f)]
    public void The_swooping_boss_rests_four_seconds_below_the_heads_up_display_then_dives_to_a_spot_far_to_its_left_and_back(float placedY, float restY)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 2));
        // High up, as the valley dips far below where it rests.
        var boss = game.Spawn(game.Loader().boss6Prefab, game.CameraX() + 10f, placedY);
        game.Until(() => boss.Started());
        var start = boss.Position;
        Assert.Equal(restY, start.Y, 2);
        // On the screen, the whole resting picture is under the lowest of the plates along the top.
        var camera = game.Engine.Graphics.MainCamera!;
        // Screen y grows downwards, so a picture top greater than the plates' bottom edge means
        // the boss is below them.
        float pictureTop = camera.WorldToScreen(new System.Numerics.Vector2(start.X, boss.GetComponent<Hopscape.Engine.Graphics.SpriteRenderer>()!.Bounds.Max.Y)).Y;
        var hud = game.Game.gameMenusController!.MainGUI!.Children
            .Select(c => c.GetComponent<Hopscape.Engine.UI.UiElement>()).Where(el => el != null && el.GameObject.ActiveInHierarchy && el.AnchorMin.Y == 1f && el.AnchorMax.Y == 1f).ToList();
        // Makes sure the filter for elements anchored to the top really picked up the plates
        // before their lowest edge is taken.
        Assert.Contains(hud, el => el!.Name == "TimePlate");
        Assert.True(pictureTop > hud.Max(el => el!.ScreenRect.Max.Y), $"the resting boss's top at {pictureTop} px reaches the plates");
        double rest = game.Until(() => boss.Position.X < start.X - 0.01f);
        Assert.InRange(rest, 3.95, 4.05);
        Assert.False(boss.isFlipped());
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("bossPassClip"));
        float lowest = start.Y;
        // Samples the height on each frame of the dive, and ends when the tween stops or the boss
        // is within 0.005 of its target 21.875 units to the left. Placed at 6 it rests at 4.4, yet
        // its lowest point must lie between -5 and -4.8, counted from 6.
        game.Until(() =>
        {
            lowest = MathF.Min(lowest, boss.Position.Y);
            return !game.Engine.Tweens.IsTweening(boss.GameObject) || boss.Position.X <= start.X - 21.87f;
        }, 200);
        // The bottom of the valley stays where the boss was placed to put it, however low it rests.
        Assert.InRange(lowest, placedY - 11f, placedY - 10.8f);
        game.Step(2);
        Assert.Equal(start.X - 21.875f, boss.Position.X, 2);
        Assert.Equal(start.Y, boss.Position.Y, 2);
        Assert.True(boss.isFlipped());
        // 240 frames cover the second four-second rest and ten more take the boss into its dive
        // back to the right.
        game.Step(4 * 60 + 10);
        Assert.True(boss.Position.X > start.X - 21.8f);
        Assert.Equal(2, game.Backend.HeadlessAudio.PlayCount("bossPassClip"));
    }

    [Fact]
    public void The_swooping_boss_drops_stones_that_fall_straight_from_under_it()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 2));
        var boss = game.Spawn(game.Loader().boss6Prefab, game.CameraX() + 10f, 6f);
        game.Until(() => boss.Started());
        var stones = new List<Hopscape.Engine.Objects.GameObject>();
        var at = new List<int>();
        // Nine seconds span rests and dives, so three stones show that dropping does not depend on
        // what the boss is doing.
        for (int i = 0; i < 60 * 9; i++)
        {
            game.Step();
            // Stones are remembered by object, so one that stays in flight for many frames counts
            // once, and one already gone still counts.
            foreach (var o in game.Components<EnemyStone>().Select(s => s.GameObject).Where(o => !stones.Contains(o)).ToList()) { stones.Add(o); at.Add(i); }
        }
        // One about every three seconds, whatever the boss is doing.
        Assert.True(stones.Count == 3, $"{stones.Count} stones, at frames {string.Join(", ", at)}");
        var stone = game.Components<EnemyStone>().FirstOrDefault() ?? throw new InvalidOperationException("no stone in flight");
        Assert.Equal(-15f, stone.GetComponent<Rigidbody>()!.Velocity.Y);
        Assert.True(game.Backend.HeadlessAudio.PlayCount("enemyStoneClip") >= 2);
    }
}
