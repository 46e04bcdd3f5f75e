using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.RaylibBackend;
using Hopscape.Engine.UI;
using Raylib_cs;
using Color = Hopscape.Engine.Graphics.Color;
using Image = Hopscape.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Hopscape.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public class PixelPerfectScreenshotTests
{
    [WindowFact]
    public void At_1280x720_every_art_pixel_of_a_sprite_is_a_3x3_square_inside_the_bars()
    {
        string root = NewRoot();
        using var backend = new RaylibBackend.RaylibBackend(new RaylibOptions { Width = 1280, Height = 720, VSync = false, TargetFps = -1 });
        Assert.Equal(new Vector2(415, 240), backend.ScreenSize);
        using var engine = GridScene(backend, root, out var cam);

        for (int i = 0; i < 3; i++) engine.RunFrame();
        string shot = Path.Combine(root, "frame.png");
        Assert.True(backend.SaveScreenshot(shot));
        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            RColor At(int x, int y) => Raylib.GetImageColor(img, x, y);
            // 415 x 3 = 1245 pixels wide: bars of 17 and 18 on the sides, none above or below.
            foreach (var (x, y) in new[] { (0, 0), (16, 360), (1262, 700), (1279, 719) }) Same(cam.BarColor, At(x, y));
            Same(cam.BackgroundColor, At(17, 0));
            Same(cam.BackgroundColor, At(1261, 719));

            // Every art pixel covers exactly a 3 x 3 square, and the squares sit side by side.
            var first = Find(img, ArtPixel(0, 0));
            for (int j = 0; j < 16; j++)
                for (int i = 0; i < 16; i++)
                {
                    var c = ArtPixel(i, j);
                    var (x0, y0) = (first.X + 3 * i, first.Y + 3 * j);
                    for (int dy = -1; dy <= 3; dy++)
                        for (int dx = -1; dx <= 3; dx++)
                        {
                            bool inside = dx >= 0 && dx < 3 && dy >= 0 && dy < 3;
                            bool edge = (dx == -1 && i == 0) || (dx == 3 && i == 15) || (dy == -1 && j == 0) || (dy == 3 && j == 15);
                            if (!inside && edge) continue;
                            Assert.True(Equal(c, At(x0 + dx, y0 + dy)) == inside, $"art pixel ({i},{j}) at screen ({x0 + dx},{y0 + dy})");
                        }
                }
            // The world's art-pixel grid is scrolled by the camera's part of a pixel: the view's left edge is at
            // 0.3 x 16 - 207.5 = -202.7 art pixels, so the grid runs 0.3 art pixel (0.9, drawn as 1, screen pixel) early.
            Assert.Equal(2, (first.X - 17) % 3);
            // Where exactly: the sprite's corner (0.87, 0.71) snaps to art pixel (217, 111) of the world canvas, whose
            // reading starts at (0.3, 0.4): screen (17 + 3 x 216.7, 3 x 110.6), rounded to the pixel centres.
            Assert.Equal((667, 332), first);

            // The interface is not scrolled: the box starts on a whole art pixel of the picture.
            var boxAt = Find(img, new RColor(255, 255, 0, 255));
            Assert.Equal(0, (boxAt.X - 17) % 3);
            Assert.Equal(0, boxAt.Y % 3);

            // A third of an art pixel of camera motion moves the world by one window pixel, and the interface not at all.
            cam.GameObject.LocalPosition += new Vector3(1f / 48f, 0, 0);
            engine.RunFrame();
            Assert.True(backend.SaveScreenshot(shot));
            var moved = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((first.X - 1, first.Y), Find(moved, ArtPixel(0, 0)));
                Assert.Equal(boxAt, Find(moved, new RColor(255, 255, 0, 255)));
            }
            finally { Raylib.UnloadImage(moved); }
        }
        finally { Raylib.UnloadImage(img); }
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private static string NewRoot()
    {
        string root = Path.Combine(Path.GetTempPath(), "hopscape-pixels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "art"));
        return root;
    }

    /// <summary>A 16 x 16 grid of art pixels, each its own colour, on a grey world, and a yellow interface box; the
    /// camera and the sprite both stand between art pixels.</summary>
    private static GameEngine GridScene(RaylibBackend.RaylibBackend backend, string root, out Camera cam)
    {
        // Each art pixel 2 x 2 texels, as in the game's atlases.
        var pic = Raylib.GenImageColor(32, 32, new RColor(0, 0, 0, 255));
        for (int j = 0; j < 16; j++)
            for (int i = 0; i < 16; i++)
                Raylib.ImageDrawRectangle(ref pic, i * 2, j * 2, 2, 2, ArtPixel(i, j));
        Assert.True(Raylib.ExportImage(pic, Path.Combine(root, "art", "grid.png")));
        Raylib.UnloadImage(pic);

        var engine = new GameEngine(backend, new EngineOptions { ContentRoot = root });
        cam = engine.CreateObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 7.5f;
        cam.SetFixedAspect(19f / 11f);
        cam.BackgroundColor = new Color(0.2f, 0.2f, 0.2f);
        cam.BarColor = Color.FromBytes(0x30, 0x1a, 0x3a);
        // The camera scrolls by a part of an art pixel, the sprite snaps.
        cam.GameObject.LocalPosition = new Vector3(0.3f, 0.1f, -10);
        var sprite = engine.CreateObject("grid").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("grid", "art/grid.png", 0, 0, 32, 32, new Vector2(0.5f, 0.5f));
        sprite.GameObject.LocalPosition = new Vector3(1.37f, 0.21f, 0);
        var canvas = engine.CreateObject("Canvas").AddComponent<Canvas>();
        var box = engine.CreateObject("box", canvas.GameObject).AddComponent<Image>();
        box.Color = new Color(1, 1, 0);
        box.AnchoredPosition = new Vector2(-201, 101);    // half an art pixel off the grid
        box.SizeDelta = new Vector2(31, 31);
        return engine;
    }

    [WindowFact]
    public void Filling_a_1900x1000_window_keeps_each_art_pixel_solid_with_at_most_a_pixel_of_blend_between()
    {
        string root = NewRoot();
        using var backend = new RaylibBackend.RaylibBackend(new RaylibOptions { Width = 1900, Height = 1000, VSync = false, TargetFps = -1, Scaling = PictureScaling.Fill });
        using var engine = GridScene(backend, root, out var cam);
        for (int i = 0; i < 3; i++) engine.RunFrame();
        string shot = Path.Combine(root, "fill.png");
        Assert.True(backend.SaveScreenshot(shot));
        var img = Raylib.LoadImage(shot);
        try
        {
            // 1000 / 240 = 4.17 window pixels an art pixel: 1729 wide, bars of 85 and 86 at the sides.
            Assert.Equal((1900, 1000), (img.Width, img.Height));
            foreach (var (x, y) in new[] { (0, 0), (84, 500), (1815, 999) }) Same(cam.BarColor, Raylib.GetImageColor(img, x, y));
            Same(cam.BackgroundColor, Raylib.GetImageColor(img, 85, 0));
            Same(cam.BackgroundColor, Raylib.GetImageColor(img, 1813, 999));

            // Across a row of the grid every art pixel shows in order as a solid run of 3 or more window pixels, with
            // a pixel of blend at most between neighbours.
            var first = Find(img, ArtPixel(0, 5));
            int y0 = first.Y + 2, column = 0, run = 0, blend = 0;
            for (int x = first.X; column < 16 && x < first.X + 80; x++)
            {
                var c = Raylib.GetImageColor(img, x, y0);
                if (Equal(c, ArtPixel(column, 5))) { run++; blend = 0; continue; }
                Assert.True(run >= 3, $"art pixel {column} is {run} window pixels wide");
                if (column < 15 && Equal(c, ArtPixel(column + 1, 5))) { column++; run = 1; blend = 0; continue; }
                if (column == 15) { column++; break; }
                Assert.True(++blend <= 1, $"more than a pixel of blend after art pixel {column} at x {x}");
            }
            Assert.True(column == 16 || (column == 15 && run >= 3), $"the row ends at art pixel {column}");
        }
        finally { Raylib.UnloadImage(img); }
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private static RColor ArtPixel(int i, int j) => new(i * 16 + 8, j * 16 + 8, 200, 255);

    private static (int X, int Y) Find(Raylib_cs.Image img, RColor c)
    {
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (Equal(c, Raylib.GetImageColor(img, x, y))) return (x, y);
        throw new Xunit.Sdk.XunitException($"colour ({c.R},{c.G},{c.B}) is nowhere in the picture");
    }

    private static bool Equal(RColor a, RColor b) => Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2;

    private static void Same(Color expected, RColor actual) =>
        Assert.True(Equal(new RColor((int)Color.ToByte(expected.R), Color.ToByte(expected.G), Color.ToByte(expected.B), 255), actual),
            $"expected ({Color.ToByte(expected.R)},{Color.ToByte(expected.G)},{Color.ToByte(expected.B)}), got ({actual.R},{actual.G},{actual.B})");
}
