/*
 * Checks how a camera turns its projection, its position and the window size into a visible world
 * area, and how world and screen points map to each other. Most checks read the camera directly,
 * without running a frame, so its properties must follow changes at once. The last test covers how
 * the engine picks its main camera.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.Tests.Graphics;

public class CameraTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(2560, 1080)]
    public void Fixed_aspect_shows_the_same_world_area_on_any_window(int w, int h)
    {
        // The orthographic size is half the view height: 7.5 gives 15 units high and 15 * 19 / 11,
        // about 25.9, wide, whatever the window's shape.
        using var f = new GraphicsFixture(new Vector2(w, h), orthographicSize: 7.5f);
        f.Camera.SetFixedAspect(19f / 11f);
        f.Camera.GameObject.LocalPosition = new Vector3(12, 0, -10);
        Assert.Equal(2 * 19f / 11f * 7.5f, f.Camera.ViewWidth, 4);
        Assert.Equal(15f, f.Camera.ViewHeight, 4);
        // The view is stretched: its corners are the window's corners.
        var view = f.Camera.View;
        // Screen y runs down while world y runs up, so the view's left edge and highest y land on
        // pixel (0, 0).
        Assert.Equal(Vector2.Zero, f.Camera.WorldToScreen(new Vector2(view.Min.X, view.Max.Y)));
        var br = f.Camera.WorldToScreen(new Vector2(view.Max.X, view.Min.Y));
        Assert.Equal(w, br.X, 3);
        Assert.Equal(h, br.Y, 3);
        Assert.Equal(new Vector2(w / 2f, h / 2f), f.Camera.WorldToScreen(new Vector2(12, 0)));
        var list = f.Frame();
        Assert.Equal(view, list.View);
    }

    [Fact]
    public void Without_a_set_projection_the_width_follows_the_window()
    {
        using var f = new GraphicsFixture(new Vector2(1000, 500), orthographicSize: 5);
        Assert.Equal(20f, f.Camera.ViewWidth, 4);
        // Height stays at 2 * 5 = 10 units; the width goes from 10 * 1000 / 500 = 20 to 10 when
        // the window becomes square.
        f.Backend.ScreenSize = new Vector2(500, 500);
        Assert.Equal(10f, f.Camera.ViewWidth, 4);
    }

    [Fact]
    public void Set_projection_and_screen_world_round_trip()
    {
        using var f = new GraphicsFixture(new Vector2(1280, 720));
        f.Camera.GameObject.LocalPosition = new Vector3(3, -2, 0);
        f.Camera.SetProjection(-4, 6, -1, 1);
        // The edges are relative to the camera: x runs from 3 - 4 = -1 to 3 + 6 = 9, and y from -2
        // - 1 = -3 to -2 + 1 = -1.
        Assert.Equal(new Bounds2D(new Vector2(-1, -3), new Vector2(9, -1)), f.Camera.View);
        var p = new Vector2(2.25f, -1.5f);
        var back = f.Camera.ScreenToWorld(f.Camera.WorldToScreen(p));
        Assert.True(Vector2.Distance(p, back) < 1e-4f);
        // Equal left and right edges leave no width to map to the screen, so they are refused.
        Assert.Throws<ArgumentException>(() => f.Camera.SetProjection(1, 1, 0, 1));
    }

    [Fact]
    public void Main_camera_is_the_first_active_one_unless_set()
    {
        using var f = new GraphicsFixture();
        var second = f.Engine.CreateObject("second").AddComponent<Camera>();
        Assert.Same(f.Camera, f.Engine.Graphics.MainCamera);
        f.Engine.Graphics.MainCamera = second;
        Assert.Same(second, f.Engine.Graphics.MainCamera);
        // An explicitly set camera counts only while it is active; after that the choice falls
        // back to the first active one.
        second.GameObject.SetActive(false);
        Assert.Same(f.Camera, f.Engine.Graphics.MainCamera);
    }
}
