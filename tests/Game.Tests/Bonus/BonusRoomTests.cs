/*
 * Tests the ways into and out of a bonus room: down a pipe, through the clouds exit and up with a
 * balloon. BonusWorld supplies one map with the main course and the room side by side, so changing
 * rooms means moving the player and swapping the map bounds, background, music and swimming state.
 * The round trip is one long sequence in which the phases build on each other, and its frame
 * counts follow the 90-frame pipe slides. The checks stop just before and just after a slide ends
 * to pin its length.
 */
using System.Numerics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Bonus;

public class BonusRoomTests
{
    /// <summary>
    /// The key is down for exactly one step: the frame has to run between press and release for the
    /// player to see it.
    /// </summary>
    private static void Squat(GameHarness game)
    {
        game.Press(Key.Down);
        game.Step();
        game.Release(Key.Down);
    }

    /// <summary>
    /// Gives the music and first background picture expected for a room kind; anything but "under"
    /// and "water" is taken as the clouds room.
    /// </summary>
    private static (Hopscape.Engine.Audio.AudioClip? music, Hopscape.Engine.Graphics.Sprite? back) RoomLook(GameHarness game, string kind)
    {
        var m = game.Game.MusicManager!;
        var b = game.Background();
        return kind switch
        {
            "under" => (m.UndergroundMusic, b.bonus1[0]),
            "water" => (m.WaterMusic, b.bonus3[0]),
            _ => (m.CloudsMusic, b.bonus2[0]),
        };
    }

    [Theory]
    [InlineData("under")]
    [InlineData("water")]
    [InlineData("cloud")]
    public void Down_a_pipe_into_the_room_and_back_switches_bounds_background_and_music(string kind)
    {
        using var game = PlayerWorld.Play(BonusWorld.Map(kind));
        var p = game.Player();
        var gm = game.Game;
        var music = gm.MusicManager!;
        var mainBack = game.Background().back1;
        // Time for the player to settle on the ground and touch the entry marker, without which
        // squatting does not enter.
        game.Step(20);
        Assert.True(p.collidesWithBonusEnter);

        Squat(game);
        Assert.True(p.isEnteringBonus);
        Assert.True(p.isProtected);
        Assert.False(p.coll!.Enabled);
        // Sorted far behind the usual order of 1, so the player disappears into the pipe while the
        // collider is off and cannot stop the slide.
        Assert.Equal(-1000, p.render!.SortingOrder);
        Assert.Equal(BonusWorld.EnterX, p.Position.X, 3);
        float top = p.Position.Y;
        Assert.Equal(1, game.Audio().PlayCount("enterPipeClip"));

        game.Step(88);
        Assert.True(p.isEnteringBonus);
        // The slide covers 4 units in 90 frames, so after 88 the player is about 3.91 lower. Three
        // more frames pass its end and the room takes over.
        Assert.Equal(top - 4f * 88 / 90, p.Position.Y, 1);
        game.Step(3);
        Assert.False(p.isEnteringBonus);
        Assert.False(p.exitedBonus);
        Assert.True(p.coll.Enabled);
        Assert.Equal(1, p.render.SortingOrder);
        // The bounds now enclose the room alone: 62 on the left, 90 on the right.
        Assert.Equal(BonusWorld.RoomStart + 2, gm.mapBoundsMin);
        Assert.Equal(BonusWorld.MapWidth, gm.mapBoundsMax);
        var (roomMusic, roomBack) = RoomLook(game, kind);
        Assert.Same(roomMusic, music.audioSource!.Clip);
        Assert.Same(roomBack, game.Background().back1);
        Assert.Equal(kind == "water", p.isSwimming);
        if (kind == "water") Assert.Equal(p.moveVelocitySwimFast, p.moveVelocity);
        // One second to drop from the fall point at y 2.5 to the floor at -5.5.
        game.Step(60);
        Assert.InRange(p.Position.X, BonusWorld.Fall.X - 0.1f, BonusWorld.Fall.X + 0.1f);
        Assert.InRange(p.Position.Y, -5.6f, -5.3f);
        if (kind == "water")
        {
            // On the floor of the water room, standing or walking, the player still swims.
            Assert.True(p.feetContact >= 1);
            // Gathers the names of the pictures shown; more than one proves that the swim frames
            // advance and are not just selected.
            var strokes = new HashSet<string>();
            game.Press(Key.Right);
            for (int i = 0; i < 60; i++)
            {
                game.Step();
                Assert.Same(p.swimFrames, p.currentFrameArray);
                strokes.Add(p.render.Sprite!.Name);
            }
            game.Release(Key.Right);
            Assert.True(strokes.Count > 1, "the swim cycle stood still");
            game.Step(30);
            Assert.Same(p.swimFrames, p.currentFrameArray);
            p.Position = new Vector3(BonusWorld.Fall.X, -5.5f, 0);
        }

        if (kind == "cloud")
        {
            // The clouds room is left through its exit volume, at once and without a pipe.
            p.Position = new Vector3(BonusWorld.CloudsExitX, -5.5f, 0);
            game.Step(2);
            Assert.Equal(BonusWorld.CloudsSpawn.X, p.Position.X, 1);
            Assert.False(p.isEnteringBonus);
        }
        else
        {
            p.Position = new Vector3(BonusWorld.ExitX, -5.5f, 0);
            game.Step(30);
            Assert.True(p.collidesWithBonusExit);
            // Entering a pipe needs a player at rest, so any speed left from being moved here is
            // cleared before the squat.
            p.rigid!.Velocity = Vector2.Zero;
            Squat(game);
            Assert.True(p.isEnteringBonus);
            // The first 91 frames sink into the exit pipe; the next 91 lift the player out at the
            // spawn point. In between, the player is about 4 units below ground, still unseen and
            // without a collider.
            game.Step(91);
            // Out of the room: under the spawn point, rising out of the pipe there.
            Assert.Equal(BonusWorld.Spawn.X, p.Position.X, 3);
            Assert.True(p.Position.Y < BonusWorld.Spawn.Y - 3.8f);
            Assert.True(p.isEnteringBonus);
            Assert.False(p.coll.Enabled);
            Assert.Equal(-1000, p.render.SortingOrder);
            game.Step(91);
            // Lifted to just above the ground, and let go onto it.
            Assert.InRange(p.Position.Y, BonusWorld.Spawn.Y - 0.03f, BonusWorld.Spawn.Y + 0.04f);
            Assert.False(p.isEnteringBonus);
            Assert.True(p.coll.Enabled);
            Assert.False(p.isProtected);
            // Exactly one ground contact: switching the collider off and on must not leave a stale
            // or doubled count, as the feet count decides what standing means.
            Assert.Equal(1, p.feetContact);
        }
        Assert.True(p.exitedBonus);
        Assert.False(p.isSwimming);
        Assert.Equal(p.moveVelocitySlow, p.moveVelocity);
        // The left bound starts again from 0 and follows the player forward as usual.
        Assert.InRange(gm.mapBoundsMin, 0f, p.Position.X - gm.cameraWidth * 0.5f + 0.01f);
        // The right bound is the room's start at 60, so the main course is closed off from the
        // room again.
        Assert.Equal(BonusWorld.RoomStart, gm.mapBoundsMax);
        Assert.Same(music.MainMusic, music.audioSource!.Clip);
        Assert.Same(mainBack, game.Background().back1);
    }

    [Fact]
    public void Squatting_on_the_marker_while_moving_does_not_enter()
    {
        using var game = PlayerWorld.Play(BonusWorld.Map("under"));
        var p = game.Player();
        game.Step(20);
        game.Press(Key.Right);
        // Two frames give the player speed while still close to the marker, so it is the movement
        // that blocks the entry.
        game.Step(2);
        Squat(game);
        Assert.False(p.isEnteringBonus);
    }

    [Fact]
    public void A_balloon_carries_the_player_up_into_the_clouds_room()
    {
        using var game = PlayerWorld.Play(BonusWorld.Map("cloud"));
        var p = game.Player();
        game.Step(20);
        var balloon = game.Engine.CreateObject("Balloon");
        // The tag and the trigger box are what make this plain object a balloon to the player; no
        // block or template is involved.
        balloon.Tag = Tags.BonusBaloon;
        balloon.Position = new Vector3(p.Position.X, p.Position.Y + 1f, 0);
        var box = balloon.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Read before stepping, since the balloon moves as soon as it is caught.
        float by = balloon.Position.Y;
        game.Step(2);

        Assert.True(p.isEnteringBonus);
        Assert.Equal(BodyKind.Kinematic, p.rigid!.Kind);
        Assert.False(p.isFlipped());
        Assert.Equal(1, game.Audio().PlayCount("baloonClip"));
        // The player hangs 2.48 below the balloon. The range is open by 0.3 upward because the
        // rise has already begun within the two frames.
        float hangY = by - 2.48f;
        Assert.InRange(p.Position.Y, hangY - 0.01f, hangY + 0.3f);
        game.Step(60);
        // Half way up, the balloon keeps its place above the player.
        Assert.Equal(balloon.Position.Y - p.Position.Y, by - hangY, 1);

        // With the 2 and 60 before, 124 frames: just over two seconds, after which the ride has
        // ended and the body is dynamic again.
        game.Step(62);
        Assert.False(p.isEnteringBonus);
        Assert.Equal(BodyKind.Dynamic, p.rigid.Kind);
        Assert.Equal(BonusWorld.RoomStart + 2, game.Game.mapBoundsMin);
        Assert.Same(game.Game.MusicManager!.CloudsMusic, game.Game.MusicManager.audioSource!.Clip);
        Assert.Equal(14f + 2.48f, balloon.Position.Y, 1);
    }
}
