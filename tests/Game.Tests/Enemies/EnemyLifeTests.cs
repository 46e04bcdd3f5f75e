/*
 * Checks how enemies lose lives and die: ordinary deaths, shells that are stunned, kicked and
 * revived, knock-outs, bullets and the protected blink, plus the rhythm of a shooting enemy. Each
 * scenario builds its own world, spawns enemies through the harness with their settings tuned at
 * creation, and then calls the life methods directly instead of playing a stomp. Shells must first
 * lose a life and only then be slid. Scores are recorded just before the action, so the asserted
 * difference belongs to that action alone.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Enemies;

public class EnemyLifeTests
{
    /// <summary>
    /// Floor for the map that is put together by hand because it also needs a wall: 40 wide, with
    /// its surface at row 13.
    /// </summary>
    private static readonly Func<FixtureObject, FixtureObject> Ground = o => o.At(0, 13).Size(40, 2);

    [Fact]
    public void A_one_life_walker_shows_its_die_frame_fades_after_a_second_and_is_gone_after_two()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var worm = game.Spawn(game.Loader().mushroomPrefab, 20);
        game.Until(() => worm.Started());
        int score = game.Game.score;
        worm.DecreaseLife();
        Assert.True(worm.isDead());
        Assert.Same(worm.dieSprites[0], worm.Render().Sprite);
        // As a trigger the body no longer blocks anything while it fades.
        Assert.True(worm.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(score + 100, game.Game.score);
        // 57 frames are 0.95 seconds, just before the fade starts. The 1.0 to 1.1 seconds measured
        // next therefore put the removal about two seconds after death.
        game.Step(57);
        Assert.Equal(1f, worm.Render().Color.A);
        double gone = game.Until(() => worm.GameObject.IsDestroyed);
        Assert.InRange(gone, 1.0, 1.1);
    }

    [Fact]
    public void A_stomped_shell_waits_five_seconds_and_walks_on_with_both_lives()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var snail = game.Spawn(game.Loader().snailPrefab, 20);
        game.Until(() => snail.Started());
        // The snail has two lives; losing the first only makes it withdraw into its shell.
        snail.DecreaseLife();
        Assert.Equal(1, snail.lifes);
        Assert.True(snail.isPaused());
        Assert.Same(snail.dieSprites.Single(), snail.Render().Sprite);
        // Kinematic while it waits, dynamic again once it walks.
        Assert.Equal(BodyKind.Kinematic, snail.GetComponent<Rigidbody>()!.Kind);
        double revived = game.Until(() => !snail.isPaused());
        Assert.InRange(revived, 4.98, 5.04);
        // Reviving gives back the lost life, so the shell needs two hits again.
        Assert.Equal(2, snail.lifes);
        game.Step(2);
        Assert.Equal(-3.5f, snail.Vx(), 3);
        Assert.Equal(BodyKind.Dynamic, snail.GetComponent<Rigidbody>()!.Kind);
    }

    /// <summary>
    /// A shell kicked left from x = 26 passes a marker, kills the worm in its way, bounces off the wall at
    /// x = 5 with its sound, and dies on the trap on its way back.
    /// </summary>
    [Fact]
    public void A_kicked_shell_passes_markers_kills_walkers_bounces_off_walls_and_dies_on_a_trap()
    {
        // From left to right: a wall covering x = 4 to 5, the worm at 12, a marker at 20, the
        // shell at 26 and a trap at 28. The trap lies behind the starting point, so the shell can
        // reach it only after bouncing.
        var map = new FixtureMap(40).Objects("physics", Ground, o => o.At(4, 11).Size(1, 2)).WithPlayer(2, 13)
            .Objects("enemies_obstacles", o => o.At(20, 12))
            .Objects("trap", o => o.At(28, 12));
        using var game = PlayerWorld.Play(map);
        var snail = game.Spawn(game.Loader().snailPrefab, 26);
        var worm = game.Spawn(game.Loader().mushroomPrefab, 12);
        game.Until(() => snail.Started() && worm.Started());
        snail.DecreaseLife();
        // Read after the stomp, so that the 100 points below come from the worm alone.
        int score = game.Game.score;
        // True sends the shell left, here at 19 units a second.
        snail.Slide(true);
        Assert.Equal(-19f, snail.Vx(), 3);
        game.Until(() => worm.isDead(), 60);
        // Upside down means the worm was knocked out, not killed the ordinary way.
        Assert.True(worm.Render().FlipY);
        Assert.Equal(score + 100, game.Game.score);
        Assert.False(snail.isDead());
        game.Until(() => snail.Vx() > 0, 120);
        // The wall's right face is at x = 5, so the shell's centre turns back roughly half a body
        // away from it.
        Assert.InRange(snail.Position.X, 5.4f, 6f);
        Assert.Equal(19f, snail.Vx(), 3);
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("slidingEnemyBounceClip"));
        game.Until(() => snail.isDead(), 120);
        Assert.InRange(snail.Position.X, 27f, 29f);
    }

    [Theory]
    [InlineData("killable", false, true)]
    [InlineData("unkillable", true, false)]
    [InlineData("sliding", true, true)]
    public void A_sliding_shell_kills_what_it_overlaps_or_dies_against_it(string other, bool shellDies, bool otherDies)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var shell = game.Spawn(game.Loader().snailPrefab, 24);
        // The opponent waits 10 units to the left, in the path of the shell. Only the turtle can
        // be slid in turn; the worm is used for both the killable and the unkillable case.
        var them = other == "sliding"
            ? game.Spawn(game.Loader().turtlePrefab, 14)
            : game.Spawn(game.Loader().mushroomPrefab, 14, tune: e => e.isKillable = other == "killable");
        game.Until(() => shell.Started() && them.Started());
        shell.DecreaseLife();
        shell.Slide(true);
        if (other == "sliding")
        {
            them.DecreaseLife();
            // False sends the turtle right, so the two shells run into each other.
            them.Slide(false);
        }
        game.Until(() => shell.isDead() || them.isDead(), 60);
        // One extra frame lets the second of two deaths happen before both are checked.
        game.Step();
        Assert.Equal(shellDies, shell.isDead());
        Assert.Equal(otherDies, them.isDead());
    }

    [Fact]
    public void A_shell_that_dies_the_ordinary_death_sinks_through_the_ground_without_points()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        // With a single life, DecreaseLife kills the shell at once instead of stunning it.
        var snail = game.Spawn(game.Loader().snailPrefab, 20, tune: e => e.lifes = 1);
        game.Until(() => snail.Started());
        int score = game.Game.score;
        snail.DecreaseLife();
        // Six frames at 15 units a second make 1.5 units, enough to be more than one unit below
        // standing height: the ground no longer holds the shell.
        game.Step(6);
        Assert.Equal(-15f, snail.GetComponent<Rigidbody>()!.Velocity.Y, 3);
        Assert.True(snail.Position.Y < EnemyWorld.StandY - 1f);
        game.Until(() => snail.GameObject.IsDestroyed, 60);
        Assert.Equal(score, game.Game.score);
    }

    /// <summary>
    /// The same knock-out is heard at x = 20, near the player, but makes no sound at x = 70, far
    /// away.
    /// </summary>
    [Theory]
    [InlineData(20f, 1)]
    [InlineData(70f, 0)]
    public void A_knock_out_tosses_a_right_facing_enemy_up_and_left_upside_down_until_it_falls_out(float x, int sounds)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(90, playerX: 2));
        var worm = game.Spawn(game.Loader().mushroomPrefab, x);
        game.Step(3);
        // Turned to the right first, since the toss goes against the facing direction: -4 across
        // and 10 up.
        worm.Flip(false);
        worm.DieFlipVertical();
        Assert.Equal(new Vector2(-4, 10), worm.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(worm.Render().FlipY);
        Assert.Equal(sounds, game.Backend.HeadlessAudio.PlayCount("enemyDeadClip"));
        float lowest = float.MaxValue;
        game.Until(() =>
        {
            // Read only while the object exists, so the value left at the end is the height of its
            // last living frame.
            if (!worm.GameObject.IsDestroyed) lowest = worm.Position.Y;
            return worm.GameObject.IsDestroyed;
        }, 300);
        Assert.InRange(lowest, -14.6f, -14f);
    }

    [Theory]
    [InlineData(false, 200)]
    [InlineData(true, 14000)]
    public void An_instant_kill_that_falls_back_on_the_ordinary_death_counts_twice(bool boss, int points)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        // Switching off flipAfterDieByBullet sends the instant kill down the ordinary death path,
        // and points are given on both. A plain enemy yields 2 x 100 = 200, a boss 2 x 7000 =
        // 14000.
        var worm = game.Spawn(game.Loader().mushroomPrefab, 20, tune: e => { e.flipAfterDieByBullet = false; e.isBoss = boss; });
        game.Step(3);
        int score = game.Game.score;
        worm.DieFlipVertical();
        Assert.Equal(score + points, game.Game.score);
    }

    [Theory]
    [InlineData("protected", 1)]
    [InlineData("unkillable", 1)]
    [InlineData("three lives", 3)]
    public void A_bullet_is_used_up_on_every_enemy_and_harms_only_those_it_may(string kind, int lifes)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        // With firstBulletKill off, a bullet takes one life instead of killing outright, so three
        // shots bring the worm from 3 to 2, 1 and 0.
        var worm = game.Spawn(game.Loader().mushroomPrefab, 14, tune: e =>
        {
            e.lifes = lifes;
            e.isKillable = kind != "unkillable";
            e.firstBulletKill = kind != "three lives";
        });
        game.Until(() => worm.Started());
        worm.isProtected = kind == "protected";
        for (int shot = 1; shot <= lifes; shot++)
        {
            // The player faces right, so its bullet flies right.
            var bullet = game.Engine.Instantiate(game.Player().BulletPrefab!, new Vector3(worm.Position.X - 1.5f, worm.Position.Y, 0));
            var controller = bullet.GetComponent<BulletController>()!;
            // The start of the bullet's particles shows that it was used up, even on an enemy it
            // cannot harm.
            game.Until(() => controller.particleStarted, 30);
            Assert.Equal(kind == "three lives" ? lifes - shot : lifes, worm.lifes);
            game.Step(30);
        }
        if (kind == "three lives") Assert.True(worm.isDead());
    }

    [Fact]
    public void The_hit_blink_dims_and_brightens_eight_times_in_tenths_of_a_second_under_protection()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        // Three lives let the worm survive the hit, so the blink can run to its end.
        var worm = game.Spawn(game.Loader().mushroomPrefab, 20, tune: e => { e.lifes = 3; e.animateWhenDecreaseLife = true; });
        game.Until(() => worm.Started());
        worm.DecreaseLife();
        Assert.True(worm.GetProtected());
        var alphas = new List<float>();
        for (int step = 0; step < 8; step++)
        {
            // Six frames are a tenth of a second, one half of a blink: dim after odd steps, bright
            // again after even ones.
            game.Step(6);
            alphas.Add(MathF.Round(worm.Render().Color.A, 1));
            // Protection may end together with the eighth step, so it is not checked there but two
            // frames later.
            if (step < 7) Assert.True(worm.GetProtected());
        }
        Assert.Equal(new[] { 0.4f, 1f, 0.4f, 1f, 0.4f, 1f, 0.4f, 1f }, alphas);
        game.Step(2);
        Assert.False(worm.GetProtected());
        Assert.Equal(2, worm.lifes);
    }

    /// <summary>
    /// The letter gives the picture list and the digit the index in it. The counter carries over
    /// when the list changes, so W3 is followed by S1 and S2 by W1, skipping picture 0. In the
    /// first row S1 is entry 12 and S2 entry 13, and the bullet arrives with entry 14; the next
    /// turn, two walk cycles later, gives 23.
    /// </summary>
    [Theory]
    [InlineData(1, "W1 W2 W3 W0 W1 W2 W3 W0 W1 W2 W3 S1 S2 W1 W2 W3 W0 W1 W2 W3 S1 S2 W1 W2 W3 W0", new[] { 14, 23 })]
    // Two shot cycles a turn: the turn goes on after its first shot instead of freezing on the shot picture.
    [InlineData(2, "W1 W2 W3 W0 W1 W2 W3 W0 W1 W2 W3 S1 S2 S1 S2 W1 W2 W3 W0 W1 W2 W3 S1 S2 S1 S2", new[] { 14, 16, 25 })]
    public void A_shooter_shoots_after_its_third_walk_cycle_then_every_second_one_from_the_shared_frame_counter(int shotCount, string frames, int[] bullets)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var sprites = game.Engine.Graphics.Sprites;
        // Borrowed pictures that are all different, so that a picture tells its list and index
        // without doubt.
        var walk = new[] { "snail_walk_0", "snail_walk_1", "turtle_walk_0", "turtle_walk_1" }.Select(sprites.Get).ToList();
        var shot = new[] { "crab_walk_0", "crab_walk_1", "crab_die_0" }.Select(sprites.Get).ToList();
        // An empty template adds no behaviour to the bullets, so they can simply be counted by
        // name.
        var bullet = new Template("TestShot", _ => { });
        var e = game.Spawn(game.Loader().mushroomPrefab, 20, tune: c =>
        {
            c.walkSprites = walk;
            c.ShotSprites = shot;
            c.canShot = true;
            c.shotEveryLoopCount = 2;
            c.shotCount = shotCount;
            c.animationSpeed = 0.05f;
            c.movementVelocity = 0;
            c.BulletPrefab = bullet;
        });
        var seen = new List<string>();
        object? last = e.Render().Sprite;
        var bulletsAt = new List<int>();
        for (int i = 0; i < 200 && seen.Count < 26; i++)
        {
            game.Step();
            var now = e.Render().Sprite!;
            if (!ReferenceEquals(now, last))
            {
                int w = walk.IndexOf(now);
                seen.Add(w >= 0 ? "W" + w : "S" + shot.IndexOf(now));
                last = now;
            }
            // Stores how many picture changes had been seen when a bullet appeared, which ties
            // bullets to the sequence instead of to frame numbers.
            int count = game.Named("TestShot").Count;
            while (bulletsAt.Count < count) bulletsAt.Add(seen.Count);
        }
        Assert.Equal(frames, string.Join(" ", seen));
        // Each bullet appears together with the frame that follows its shot frame.
        Assert.Equal(bullets, bulletsAt);
    }
}
