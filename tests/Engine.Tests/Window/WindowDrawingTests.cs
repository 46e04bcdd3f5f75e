/*
 * Draws one small scene in a real 400 x 240 window and checks the pixels that come out. The test
 * writes its own picture to a temporary content folder, opens the backend and then the engine on
 * it, builds world objects and a canvas, runs a few frames and saves a screenshot. It then reads
 * that file back and compares sampled points with positions worked out by hand from the camera and
 * canvas scale. Changing the window size, the camera or an object's position therefore means
 * recomputing the sample points.
 */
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
public class WindowDrawingTests
{
    [WindowFact]
    public void Sprites_line_text_and_button_land_on_the_right_pixels()
    {
        string root = Path.Combine(Path.GetTempPath(), "hopscape-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "art"));
        using var backend = new RaylibBackend.RaylibBackend(new RaylibOptions { Width = 400, Height = 240, VSync = false, TargetFps = -1, ViewAspect = 400f / 240f });
        // A 64 x 32 picture, red on the left half and blue on the right, written before the first frame loads it.
        var pic = Raylib.GenImageColor(64, 32, new RColor(255, 0, 0, 255));
        Raylib.ImageDrawRectangle(ref pic, 32, 0, 32, 32, new RColor(0, 0, 255, 255));
        Assert.True(Raylib.ExportImage(pic, Path.Combine(root, "art", "pair.png")));
        Raylib.UnloadImage(pic);

        // Declared after the backend, so it is disposed first, while the window it draws to is
        // still open.
        using var engine = new GameEngine(backend, new EngineOptions { ContentRoot = root });
        Assert.Equal(new Vector2(400, 240), backend.ScreenSize);
        var cam = engine.CreateObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 3.75f;          // 7.5 units over 240 pixels: 32 pixels a unit
        cam.SetFixedAspect(400f / 240f);
        cam.BackgroundColor = new Color(0.2f, 0.2f, 0.2f);

        var pair = new Sprite("pair", "art/pair.png", 0, 0, 64, 32, new Vector2(0.5f, 0.5f));
        var left = engine.CreateObject("left").AddComponent<SpriteRenderer>();
        left.Sprite = pair;
        left.GameObject.LocalPosition = new Vector3(-4, 0, 0);
        var mirrored = engine.CreateObject("mirrored").AddComponent<SpriteRenderer>();
        mirrored.Sprite = pair;
        mirrored.FlipX = true;
        mirrored.GameObject.LocalPosition = new Vector3(4, 0, 0);
        var line = engine.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new Vector2(-6, -3), new Vector2(6, -3));
        line.Width = 0.25f;
        line.Color = new Color(0, 1, 0);

        var canvas = engine.CreateObject("Canvas").AddComponent<Canvas>();
        var buttonObj = engine.CreateObject("PlayButton", canvas.GameObject);
        var image = buttonObj.AddComponent<Image>();
        image.Color = new Color(1, 1, 0);
        image.AnchoredPosition = new Vector2(0, 150);
        image.SizeDelta = new Vector2(200, 60);
        buttonObj.AddComponent<Button>();
        var label = engine.CreateObject("Text", buttonObj).AddComponent<Label>();
        label.Stretch();
        label.Text = "PLAY";
        label.FontSize = 40;
        label.Color = Color.Black;

        for (int i = 0; i < 3; i++) engine.RunFrame();
        // Neither "shots" nor "nested" exists yet, so this also checks that saving a screenshot
        // creates the missing folders.
        string shot = Path.Combine(root, "shots", "nested", "frame.png");
        Assert.True(backend.SaveScreenshot(shot));
        Assert.True(File.Exists(shot));

        var img = Raylib.LoadImage(shot);
        // The loaded image lives in native memory, so it must be released even when an assertion
        // throws.
        try
        {
            Assert.Equal((400, 240), (img.Width, img.Height));
            RColor At(int x, int y) => Raylib.GetImageColor(img, x, y);
            // World x = -4 lands at 200 - 4 * 32 = 72 and x = 4 at 328; 16 pixels to either side
            // falls within one colour half.
            AssertColor(255, 0, 0, At(72 - 16, 120));       // left sprite: red half on the left
            AssertColor(0, 0, 255, At(72 + 16, 120));
            AssertColor(0, 0, 255, At(328 - 16, 120));      // mirrored sprite: blue half on the left
            AssertColor(255, 0, 0, At(328 + 16, 120));
            AssertColor(0, 255, 0, At(200, 216));           // the line at y = -3
            AssertColor(51, 51, 51, At(200, 180));          // background
            // The canvas draws at half scale here: 150 up from the centre is 120 - 75 = 45, and
            // the 200 x 60 button covers x 150 to 250 and y 30 to 60.
            AssertColor(255, 255, 0, At(160, 45));          // button face, left of its label
            int dark = 0;
            // Scans just the button's area. The yellow face has high red and green, and the grey
            // background is 51, above the limit of 40, so neither counts as text.
            for (int y = 30; y < 60; y++)
                for (int x = 150; x < 250; x++)
                    if (At(x, y).R < 40 && At(x, y).G < 40) dark++;
            // "PLAY" at 2 screen pixels a font pixel: 4 glyphs of a few dozen lit font pixels each.
            Assert.InRange(dark, 4 * 10 * 4, 4 * 35 * 4);
        }
        finally { Raylib.UnloadImage(img); }
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Allows 3 steps a channel for rounding and leaves alpha out of the comparison.
    /// </summary>
    private static void AssertColor(int r, int g, int b, RColor actual) =>
        Assert.True(Math.Abs(actual.R - r) <= 3 && Math.Abs(actual.G - g) <= 3 && Math.Abs(actual.B - b) <= 3,
            $"expected ({r},{g},{b}), got ({actual.R},{actual.G},{actual.B})");
}
