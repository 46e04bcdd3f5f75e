using System.Numerics;
using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.RaylibBackend;

/// <summary>
/// Where the art-resolution canvas goes in a window: centred, pixels square, the rest of the window left to bars.
/// Pixel perfect takes the largest whole number of window pixels per art pixel (×3 in 1280 x 720, ×4 in 1920 x 1080);
/// fill takes the largest scale that fits and reaches it from a whole-number enlargement (<see cref="Prescale"/>)
/// with one smooth step. A window smaller than the canvas always fills, as no whole number fits, and so does one where
/// the whole number would fall below three quarters of the filling scale.
/// </summary>
public readonly record struct CanvasLayout(int CanvasWidth, int CanvasHeight, float Scale, int X, int Y, int Width, int Height, int Prescale)
{
    /// <summary>The least share of the filling scale a whole-number one must reach to be used.</summary>
    public const float MinWholeShare = 0.75f;

    public static CanvasLayout For(int windowWidth, int windowHeight, int canvasWidth, int canvasHeight, PictureScaling scaling)
    {
        float fit = MathF.Min(windowWidth / (float)canvasWidth, windowHeight / (float)canvasHeight);
        if (!(fit > 0)) fit = 1f; // a minimised window reports 0 x 0
        // A whole number that would leave most of a small window empty (x1 in 800 x 600, where the text would be five
        // pixels high) gives way to filling it.
        bool whole = scaling == PictureScaling.PixelPerfect && fit >= 1f && MathF.Floor(fit) >= MinWholeShare * fit;
        float scale = whole ? MathF.Floor(fit) : fit;
        int w = Math.Min(windowWidth, (int)MathF.Round(canvasWidth * scale));
        int h = Math.Min(windowHeight, (int)MathF.Round(canvasHeight * scale));
        if (windowWidth <= 0 || windowHeight <= 0) { w = canvasWidth; h = canvasHeight; }
        int pre = Math.Max(1, (int)MathF.Floor(scale));
        return new CanvasLayout(canvasWidth, canvasHeight, scale, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h,
            pre == scale ? 0 : pre);
    }

    /// <summary>The picture passes through a whole-number enlargement and a smooth step (it is not a whole multiple).</summary>
    public bool Sharp => Prescale > 0;

    /// <summary>Canvas pixels of a window position; outside the picture (over the bars) they fall outside the canvas.</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - X) * CanvasWidth / Width, (window.Y - Y) * CanvasHeight / Height);

    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(X + canvas.X * Width / CanvasWidth, Y + canvas.Y * Height / CanvasHeight);
}
