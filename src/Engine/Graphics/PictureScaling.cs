namespace Hopscape.Engine.Graphics;

/// <summary>How the art-resolution picture is put on a window bigger than it.</summary>
public enum PictureScaling
{
    /// <summary>The largest whole number of window pixels per art pixel, with bars around what is left.</summary>
    PixelPerfect,
    /// <summary>As large as the window allows with square pixels: a whole-number enlargement, then one smooth step to the size.</summary>
    Fill,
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
