/*
 * Checks how walking enemies wake up, move and turn around. Each scenario spawns mushroom walkers
 * on a small map, waits or steps the game at 60 frames a second, and reads position, speed,
 * picture and facing afterwards. Expected positions follow from the walking speed of 3.5 units a
 * second and from the edges of the map pieces, so changing either means recalculating the numbers
 * here.
 */
using System.Numerics;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Presentation;

namespace Hopscape.Game.Tests.Enemies;

public class EnemyWalkTests
{
    [Fact]
    public void A_walker_sleeps_beyond_camera_reach_and_starts_its_delay_after_coming_near()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(120, playerX: 2));
        var follow = game.Engine.FindComponent<CameraFollowPlayer>()!;
        // A camera that no longer follows the player lets the test alone decide when the walker
        // comes into reach.
        follow.followObject = false;
        var worm = game.Spawn(game.Loader().mushroomPrefab, 60, tune: e => e.movemeneDelay = 1f);
        var first = worm.Render().Sprite;
        // Two seconds are twice the walker's delay, so staying asleep shows that the delay does
        // not run while it is out of reach.
        game.Step(120);
        Assert.False(worm.Started());
        Assert.Equal(60f, worm.Position.X, 3);
        Assert.Same(first, worm.Render().Sprite);

        // The camera steps to just inside reach; the walk begins one second later.
        var cam = game.Engine.Graphics.MainCamera!.GameObject;
        cam.Position = new Vector3(60 - game.Reach() + 0.1f, cam.Position.Y, cam.Position.Z);
        double waited = game.Until(() => worm.Started());
        Assert.InRange(waited, 0.98, 1.06);
        Assert.NotSame(first, worm.Render().Sprite);
        // Half a second of walking covers about 1.75 units, well past the half unit required.
        game.Step(30);
        Assert.True(worm.Position.X < 59.5f);
    }

    [Theory]
    [InlineData(false, -3.5f)]
    [InlineData(true, 3.5f)]
    public void A_walker_walks_left_at_its_speed_unless_turned_about_the_vertical_axis(bool turned, float vx)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 2));
        var worm = game.Spawn(game.Loader().mushroomPrefab, 20, tune: e =>
        {
            e.animationSpeed = 0.05f;
            if (turned) e.GameObject.LocalEulerAngles = new Vector3(0, 180, 0);
        });
        game.Until(() => worm.Started());
        game.Step(3);
        float x0 = worm.Position.X;
        int changes = 0;
        var last = worm.Render().Sprite;
        // Exactly one second, so the distance covered equals the speed, and at 0.05 seconds a
        // picture about 20 changes are due.
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            if (!ReferenceEquals(worm.Render().Sprite, last)) { changes++; last = worm.Render().Sprite; }
        }
        Assert.Equal(vx, worm.Vx(), 3);
        Assert.Equal(vx, worm.Position.X - x0, 1);
        Assert.InRange(changes, 19, 21);
    }

    /// <summary>A walker heading left from x = 16 meets what the map puts in its way.</summary>
    [Theory]
    [InlineData("wall", false, 11.45f)]
    [InlineData("marker", false, 13.45f)]
    [InlineData("marker", true, float.NaN)]
    [InlineData("joint", false, float.NaN)]
    // Pieces a tile or two apart do not meet: the walker turns at the pit's edge instead of falling in.
    [InlineData("pit1", false, 14.45f)]
    [InlineData("pit2", false, 14.45f)]
    public void A_walker_turns_at_walls_and_markers_but_crosses_a_joint_of_flush_ground(string obstacle, bool kinematic, float turnX)
    {
        // The turning point is the obstacle's right edge plus 0.45, half the walker's width. The
        // wall covers x = 10 to 11 and gives 11.45; in both pits the right-hand ground begins at
        // 14 and gives 14.45. The joint has its two pieces touching at 14.
        var map = obstacle switch
        {
            "wall" => new FixtureMap(40).Objects("physics", o => o.At(0, 13).Size(40, 2), o => o.At(10, 11).Size(1, 2)).WithPlayer(2, 13),
            "marker" => PlayerWorld.Flat(40, playerX: 2).Objects("enemies_obstacles", o => o.At(12, 12)),
            "pit1" => new FixtureMap(40).Objects("physics", o => o.At(0, 13).Size(13, 2), o => o.At(14, 13).Size(26, 2)).WithPlayer(2, 13),
            "pit2" => new FixtureMap(40).Objects("physics", o => o.At(0, 13).Size(12, 2), o => o.At(14, 13).Size(26, 2)).WithPlayer(2, 13),
            _ => new FixtureMap(40).Objects("physics", o => o.At(0, 13).Size(14, 2), o => o.At(14, 13).Size(26, 2)).WithPlayer(2, 13),
        };
        using var game = PlayerWorld.Play(map);
        // A kinematic walker is expected to pass the marker that turns an ordinary one.
        var worm = game.Spawn(game.Loader().mushroomPrefab, 16, tune: e => e.isKinematic = kinematic);
        float minX = float.MaxValue;
        // 2.5 seconds allow up to 8.75 units, from 16 to about 7.25, so a walker that is not
        // turned gets past the limit of 9.
        for (int i = 0; i < 150; i++)
        {
            game.Step();
            minX = MathF.Min(minX, worm.Position.X);
        }
        // NaN stands for no turn: the walker must have gone on to the left and still be heading
        // there.
        if (float.IsNaN(turnX))
        {
            Assert.True(minX < 9f, $"stopped at {minX}");
            Assert.True(worm.Vx() < 0);
            return;
        }
        Assert.InRange(minX, turnX - 0.1f, turnX + 0.15f);
        Assert.Equal(3.5f, worm.Vx(), 3);
        Assert.True(worm.isFlipped());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Two_walkers_that_meet_both_turn_unless_one_ignores_other_enemies(bool collides, bool turn)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var a = game.Spawn(game.Loader().mushroomPrefab, 12);
        // Only this walker has the setting changed; one that ignores others is enough to keep both
        // from turning.
        var b = game.Spawn(game.Loader().mushroomPrefab, 20, tune: e => e.collidesWithOtherEnemies = collides);
        game.Until(() => a.Started() && b.Started());
        // Turns the left walker to the right, so that the two approach each other.
        a.Flip();
        Assert.Equal(3.5f, a.Vx(), 3);
        // They start 8 units apart and close in at 7 units a second, so they meet within 1.2
        // seconds; 1.5 seconds leave time to turn or to pass through.
        game.Step(90);
        if (turn)
        {
            Assert.True(a.Vx() < 0 && b.Vx() > 0, $"a {a.Vx()}, b {b.Vx()}");
            Assert.True(a.Position.X < b.Position.X);
        }
        else
        {
            Assert.True(a.Vx() > 0 && b.Vx() < 0, $"a {a.Vx()}, b {b.Vx()}");
            Assert.True(a.Position.X > b.Position.X, "they pass through each other");
        }
    }
}
