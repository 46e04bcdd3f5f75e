/*
 * Checks that CameraFollowPlayer keeps a fixed view width, stays inside the map, shifts its two
 * background layers and stops when it should. Most tests use a bare rig whose target is placed by
 * hand, with one step after each move for the camera to catch up. The last one plays a real level,
 * because it compares what is drawn from frame to frame while physics moves the player.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Presentation;

namespace Hopscape.Game.Tests.Presentation;

public class CameraFollowTests
{
    private sealed class Rig
    {
        public required GameObject Camera, Far, Near, Target;
        public required CameraFollowPlayer Follow;
    }

    /// <summary>
    /// Bounds, target and layers are all set before the step, so the first run of the follow
    /// component already sees them and places the camera.
    /// </summary>
    private static Rig Build(GameHarness game, float mapMax)
    {
        var camObject = game.Engine.CreateObject("Camera");
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 7.5f;
        var follow = camObject.AddComponent<CameraFollowPlayer>();
        follow.followObject = true;
        var far = camObject.CreateChild("Far");
        var near = camObject.CreateChild("Near");
        follow.background1 = far;
        follow.background2 = near;
        var target = game.Engine.CreateObject("Target");
        follow.followedObject = target;
        game.Game.mapBoundsMax = mapMax;
        game.Step();
        return new Rig { Camera = camObject, Far = far, Near = near, Target = target, Follow = follow };
    }

    private static void MoveTarget(GameHarness game, Rig rig, float x)
    {
        rig.Target.Position = new Vector3(x, 0, 0);
        game.Step();
    }

    [Fact]
    public void View_is_a_fixed_width_whatever_the_window()
    {
        using var game = new GameHarness();
        game.Backend.ScreenSize = new Vector2(800, 600);
        var rig = Build(game, 100);
        // Half the height of 7.5 times 19/11, doubled, gives 25.909 units, although an 800 by 600
        // window has the narrower shape of 4:3.
        float width = 2f * 19f / 11f * 7.5f;
        Assert.Equal(width, game.Game.cameraWidth, 3);
        Assert.Equal(width, rig.Camera.GetComponent<Camera>()!.ViewWidth, 3);
        // The target stands at 0, so the camera rests against the left bound, half a view in.
        Assert.Equal(width / 2, rig.Camera.Position.X, 3);
        Assert.Equal(0, game.Game.mapBoundsMin);
    }

    /// <summary>
    /// Half a view is 12.9545, so on a map of 100 the camera stays between 12.9545 and 100 -
    /// 12.9545 = 87.0455. On a map of 20 the upper bound, 7.0455, lies below the lower one, so the
    /// order of the two comparisons decides the result.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 50f)]
    [InlineData(100f, 2f, 12.9545f)]
    [InlineData(100f, 99f, 87.0455f)]
    // A level narrower than the view: left of the lower bound gives lower, anything else the upper one.
    [InlineData(20f, 1f, 12.9545f)]
    [InlineData(20f, 15f, 7.0455f)]
    public void Camera_is_clamped_to_the_bounds(float mapMax, float targetX, float expected)
    {
        using var game = new GameHarness();
        var rig = Build(game, mapMax);
        MoveTarget(game, rig, targetX);
        Assert.Equal(expected, rig.Camera.Position.X, 2);
    }

    [Fact]
    public void Small_moves_are_parallax_and_jumps_above_five_units_recentre()
    {
        using var game = new GameHarness();
        var rig = Build(game, 200);
        // The camera goes from 12.95 to 20 here, a jump of about 7, which recentres the layers and
        // gives the parallax check a known start. All targets stay clear of the bounds of the 200
        // wide map.
        MoveTarget(game, rig, 20f);
        float cam0 = rig.Camera.Position.X, far0 = rig.Far.Position.X, near0 = rig.Near.Position.X;

        // Exactly 5 is still parallax: the far layer keeps a tenth of the move, the near one a half.
        MoveTarget(game, rig, 25f);
        Assert.Equal(cam0 + 5, rig.Camera.Position.X, 3);
        Assert.Equal(far0 + 0.5f, rig.Far.Position.X, 3);
        Assert.Equal(near0 + 2.5f, rig.Near.Position.X, 3);

        // A jump of 15 units: both layers land on the camera's x instead of trailing behind it.
        MoveTarget(game, rig, 40f);
        Assert.Equal(40f, rig.Far.Position.X, 3);
        Assert.Equal(40f, rig.Near.Position.X, 3);
    }

    [Fact]
    public void Nothing_moves_while_frozen_or_without_a_target()
    {
        using var game = new GameHarness();
        var rig = Build(game, 200);
        MoveTarget(game, rig, 30f);
        float x = rig.Camera.Position.X;
        game.Engine.Time.TimeScale = 0;
        MoveTarget(game, rig, 60f);
        Assert.Equal(x, rig.Camera.Position.X);
        game.Engine.Time.TimeScale = 1;
        // Cleared before any step runs at normal time scale, so the camera never gets to act on
        // the move to 60 made while frozen.
        rig.Follow.followedObject = null;
        MoveTarget(game, rig, 60f);
        Assert.Equal(x, rig.Camera.Position.X);
    }

    [Fact]
    public void Walking_the_view_and_the_player_move_on_every_frame_and_the_player_keeps_its_place_on_screen()
    {
        using var game = Player.PlayerWorld.Play(Player.PlayerWorld.Flat(120, playerX: 20));
        var player = game.Game.player!;
        var cam = game.Engine.Graphics.MainCamera!;
        var far = cam.GameObject.GetComponent<CameraFollowPlayer>()!.background1!;
        game.Press(Engine.Input.Key.Right);
        // Lets the walk reach a steady speed before the first values are taken. From x = 20 the
        // whole walk stays clear of both map bounds, where the view would stop.
        game.Step(30);
        float lastView = game.Backend.LastFrame!.View.Min.X;
        float onScreen = game.Engine.Graphics.DrawnPosition(player).X - lastView;
        float lastFar = game.Engine.Graphics.DrawnPosition(far).X;
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            float view = game.Backend.LastFrame!.View.Min.X;
            float farX = game.Engine.Graphics.DrawnPosition(far).X;
            // A frame without a physics step still shows the walk going on.
            Assert.InRange(view - lastView, 0.15f, 0.2f);
            // The far layer keeps a tenth of the view's move: about 0.175 units a frame for the
            // view makes some 0.0175 here.
            Assert.InRange(farX - lastFar, 0.01f, 0.03f);
            Assert.Equal(onScreen, game.Engine.Graphics.DrawnPosition(player).X - view, 3);
            lastView = view;
            lastFar = farX;
        }
        game.Release(Engine.Input.Key.Right);
    }
}
