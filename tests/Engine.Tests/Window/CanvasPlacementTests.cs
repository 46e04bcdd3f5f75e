using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Headless;
using Hopscape.Engine.RaylibBackend;
using Hopscape.Engine.Tests.UI;
using Hopscape.Engine.UI;

namespace Hopscape.Engine.Tests.Window;

/// <summary>Where the art-resolution canvas (the 19:11 view at 240 art pixels: 415 x 240) lands in windows of every shape.</summary>
public class CanvasPlacementTests
{
    [Fact]
    public void The_canvas_is_the_view_at_the_arts_resolution()
    {
        Assert.Equal((415, 240), ArtCanvas.For(19f / 11f, 240));
        Assert.Equal((400, 240), ArtCanvas.For(400f / 240f, 240));
    }

    [Theory]
    // window         scaling        scale  picture x, y, w, h      prescale
    [InlineData(1280, 720, false, 3f, 17, 0, 1245, 720, 0)]
    [InlineData(1920, 1080, false, 4f, 130, 60, 1660, 960, 0)]
    [InlineData(960, 720, false, 2f, 65, 120, 830, 480, 0)]
    [InlineData(1280, 480, false, 2f, 225, 0, 830, 480, 0)]
    [InlineData(415, 240, false, 1f, 0, 0, 415, 240, 0)]
    [InlineData(320, 192, false, 0.7711f, 0, 3, 320, 185, 1)]     // smaller than the art: no whole number fits
    [InlineData(800, 600, false, 1.9277f, 0, 68, 800, 463, 1)]    // x1 would leave three quarters of it empty: fills
    [InlineData(1920, 1080, true, 4.5f, 26, 0, 1868, 1080, 4)]
    [InlineData(960, 720, true, 2.3133f, 0, 82, 960, 555, 2)]
    [InlineData(1280, 480, true, 2f, 225, 0, 830, 480, 0)]        // a whole number already: no smooth step
    public void Scale_and_bars_per_window(int w, int h, bool fill, float scale, int x, int y, int pw, int ph, int prescale)
    {
        var l = CanvasLayout.For(w, h, 415, 240, fill ? PictureScaling.Fill : PictureScaling.PixelPerfect);
        Assert.Equal(scale, l.Scale, 3);
        Assert.Equal((x, y, pw, ph), (l.X, l.Y, l.Width, l.Height));
        Assert.Equal(prescale, l.Prescale);
        // Square pixels, and bars of equal size on both sides (to a pixel).
        Assert.Equal(pw / 415f, ph / 240f, 1);
        Assert.InRange(w - pw - 2 * x, 0, 1);
        Assert.InRange(h - ph - 2 * y, 0, 1);
    }

    [Fact]
    public void A_minimised_window_keeps_a_usable_layout()
    {
        var l = CanvasLayout.For(0, 0, 415, 240, PictureScaling.PixelPerfect);
        Assert.True(l.Width > 0 && l.Height > 0);
        Assert.True(float.IsFinite(l.WindowToCanvas(new Vector2(10, 10)).X));
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(960, 720, false)]
    [InlineData(1280, 480, false)]
    [InlineData(960, 720, true)]
    public void The_pointer_maps_through_scale_and_bars_onto_the_interface(int w, int h, bool fill)
    {
        var layout = CanvasLayout.For(w, h, 415, 240, fill ? PictureScaling.Fill : PictureScaling.PixelPerfect);
        Assert.Equal(Vector2.Zero, layout.WindowToCanvas(new Vector2(layout.X, layout.Y)));
        Assert.Equal(new Vector2(415, 240), layout.WindowToCanvas(new Vector2(layout.X + layout.Width, layout.Y + layout.Height)));

        // The window backend reports the canvas as its screen: a button in the top-right corner of the interface
        // is hit where the window shows it, and a press on the bar beside it hits nothing.
        using var f = new UiFixture(415, 240);
        var log = f.Add<Image>("corner", new Vector2(-10, -10), new Vector2(60, 40));
        log.AnchorMin = log.AnchorMax = log.Pivot = Vector2.One;
        var events = log.GameObject.AddComponent<PointerLog>();
        f.Frame();
        var centre = layout.CanvasToWindow(f.Engine.UI.CanvasToScreen(log.CanvasPivot - new Vector2(30, 20)));
        Assert.InRange(centre.X, layout.X, layout.X + layout.Width);
        Press(f, layout, centre);
        Assert.Equal(new[] { "enter", "down", "up-over", "exit" }, events.Events);

        events.Events.Clear();
        int right = w - layout.X - layout.Width;
        if (right > 1) Press(f, layout, new Vector2(w - right / 2f, centre.Y));
        if (layout.Y > 1) Press(f, layout, new Vector2(centre.X, layout.Y / 2f));
        Assert.Empty(events.Events);
    }

    private static void Press(UiFixture f, CanvasLayout layout, Vector2 window)
    {
        f.Backend.Script.Pointer = layout.WindowToCanvas(window);
        f.Backend.Script.PointerDown = true;
        f.Engine.RunFrame();
        f.Backend.Script.PointerDown = false;
        f.Engine.RunFrame();
    }
}
