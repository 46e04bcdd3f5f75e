namespace Hopscape.Engine.Graphics;

/// <summary>How the art-resolution picture is put on a window bigger than it.</summary>
public enum PictureScaling
{
    /// <summary>The largest whole number of window pixels per art pixel, with bars around what is left.</summary>
    PixelPerfect,
    /// <summary>As large as the window allows with square pixels: a whole-number enlargement, then one smooth step to the size.</summary>
    Fill,
}

/// <summary>The size of the picture at the art's resolution.</summary>
public static class ArtCanvas
{
    /// <summary>A view of the given shape at <paramref name="artHeight"/> art pixels high, wide enough that nothing
    /// of the view is cut (the 19:11 view at 240 is 415 x 240).</summary>
    public static (int Width, int Height) For(float viewAspect, int artHeight) =>
        ((int)MathF.Ceiling(artHeight * viewAspect - 0.01f), artHeight);
}

public static class PictureScalingNames
{
    /// <summary>The name a player reads (and the command line takes).</summary>
    public static string Name(this PictureScaling s) => s == PictureScaling.Fill ? "fill" : "pixel perfect";

    /// <summary>"pixel perfect" (or "pixel-perfect", "pixel"), "fill"; case does not matter.</summary>
    public static bool TryParse(string? text, out PictureScaling scaling)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "pixel perfect" or "pixel-perfect" or "pixel":
                scaling = PictureScaling.PixelPerfect;
                return true;
            case "fill":
                scaling = PictureScaling.Fill;
                return true;
            default:
                scaling = PictureScaling.PixelPerfect;
                return false;
        }
    }
}
