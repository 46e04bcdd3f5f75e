/*
 * Checks how canvas units become screen pixels and in which order elements are drawn. The tests
 * place elements through a UiFixture, then read their computed rectangles or run a frame and read
 * the quads it drew. Layout values have y up and count from the anchors, while ScreenRect and the
 * quads are in screen pixels with y down. At the fixture's default 800 x 480 one unit is one
 * pixel.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.UI;

namespace Hopscape.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of w / 800 and h / 480, and the canvas is the screen divided by it:
    /// 1280 x 720 gives min(1.6, 1.5) = 1.5, hence 853.333 x 480.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.5f, 853.333f, 480f)]   // wider than the reference: the canvas widens
    [InlineData(800, 600, 1f, 800f, 600f)]          // taller: the canvas heightens
    [InlineData(400, 240, 0.5f, 800f, 480f)]
    public void Canvas_fits_the_reference_area_at_one_scale(int w, int h, float scale, float cw, float ch)
    {
        using var f = new UiFixture(w, h);
        f.Frame();
        Assert.Equal(scale, f.Engine.UI.Scale, 3);
        Assert.Equal(cw, f.Engine.UI.CanvasSize.X, 2);
        Assert.Equal(ch, f.Engine.UI.CanvasSize.Y, 2);

        // A button anchored to the top-right corner stays in that corner; a centred 800 x 480 panel is always whole.
        var corner = f.Add<Image>("corner", new Vector2(-10, -10), new Vector2(40, 20));
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        var panel = f.Add<Image>("panel", Vector2.Zero, new Vector2(800, 480));
        var cr = corner.ScreenRect;
        Assert.Equal(w - 10 * scale, cr.Max.X, 2);
        Assert.Equal(10 * scale, cr.Min.Y, 2);
        Assert.Equal(40 * scale, cr.Size.X, 2);
        var pr = panel.ScreenRect;
        Assert.True(pr.Min.X >= -0.01f && pr.Max.X <= w + 0.01f && pr.Min.Y >= -0.01f && pr.Max.Y <= h + 0.01f);
        Assert.Equal(800 * scale, pr.Size.X, 2);
        Assert.Equal(w / 2f, pr.Center.X, 2);
    }

    [Fact]
    public void Drawn_quads_follow_the_layout_on_a_resize()
    {
        using var f = new UiFixture(800, 480);
        var img = f.Add<Image>("img", new Vector2(100, 0), new Vector2(50, 50));
        img.Color = new Color(0, 1, 0);
        // The screen's middle (400, 240) moved right by 100 is (500, 240); 25 either way gives P0
        // at the top left and P2 at the bottom right.
        var q = f.Frame().Ui[0];
        Assert.Equal(new Vector2(475, 215), q.P0);
        Assert.Equal(new Vector2(525, 265), q.P2);
        Assert.Equal(new Color(0, 1, 0), q.Color);
        f.Backend.ScreenSize = new Vector2(1600, 960);
        q = f.Frame().Ui[0];
        Assert.Equal(new Vector2(950, 430), q.P0);
    }

    [Fact]
    public void Offsets_are_edges_relative_to_the_anchors()
    {
        using var f = new UiFixture();
        var strip = f.Add<UiElement>("strip", Vector2.Zero, Vector2.Zero);
        strip.Stretch();
        strip.Left = 10; strip.Right = 30; strip.Bottom = 5; strip.Top = 15;
        Assert.Equal(new Vector2(760, 460), strip.RectSize);
        Assert.Equal(new Vector2(10, 5), strip.OffsetMin);
        Assert.Equal(new Vector2(-30, -15), strip.OffsetMax);
        // With the pivot in the middle, the position is the mean of the opposite offsets: (10 -
        // 30) / 2 = -10 and (5 - 15) / 2 = -5.
        Assert.Equal(new Vector2(-10, -5), strip.AnchoredPosition);

        // Moving both horizontal offsets by the same amount slides without resizing (the level-select strip).
        strip.OffsetMin = new Vector2(strip.OffsetMin.X - 800, strip.OffsetMin.Y);
        strip.OffsetMax = new Vector2(strip.OffsetMax.X - 800, strip.OffsetMax.Y);
        Assert.Equal(new Vector2(760, 460), strip.RectSize);
        Assert.Equal(new Vector2(-810, -5), strip.AnchoredPosition);

        var child = f.Add<UiElement>("child", Vector2.Zero, new Vector2(20, 20), strip.GameObject);
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        // LocalPosition counts from the parent's pivot but AnchoredPosition from the anchor, here
        // the strip's lower-left corner, so the same spot reads as half of 760 x 460.
        child.LocalPosition = new Vector2(0, 0);
        Assert.Equal(new Vector2(380, 230), child.AnchoredPosition);
    }

    [Fact]
    public void Hierarchy_decides_draw_order_and_hidden_screens_draw_nothing()
    {
        using var f = new UiFixture();
        var back = f.Add<Image>("back", Vector2.Zero, new Vector2(100, 100));
        var front = f.Add<Image>("front", Vector2.Zero, new Vector2(100, 100));
        var inner = f.Add<Image>("inner", Vector2.Zero, new Vector2(10, 10), back.GameObject);
        var later = f.Engine.CreateObject("Overlay").AddComponent<Canvas>();
        later.SortingOrder = 5;
        f.Add<Image>("overlay", Vector2.Zero, new Vector2(10, 10), later.GameObject);
        // Changed after the overlay has its child, so drawing has to follow the current value: at
        // -1 this canvas goes behind the fixture's.
        later.SortingOrder = -1;
        string Names() => string.Join(",", f.Frame().Ui.ToArray().Select(q => q.Source!.GameObject.Name));
        Assert.Equal("overlay,back,inner,front", Names());
        // Disabling the component hides its own picture only; deactivating the object, below,
        // takes the child along.
        back.Enabled = false;
        Assert.Equal("overlay,inner,front", Names());
        back.GameObject.SetActive(false);
        Assert.Equal("overlay,front", Names());
    }
}
