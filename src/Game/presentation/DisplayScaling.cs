using Hopscape.Engine;
using Hopscape.Engine.Graphics;

namespace Hopscape.Game.Presentation;

/// <summary>
/// The display choice between "pixel perfect" and "fill", kept in the settings store. The game draws at the
/// art's own resolution, 16 art pixels a world unit (the atlases hold each art pixel as 2 x 2 texels), and
/// the window shows that picture at a whole number of window pixels per art pixel, or filling the window.
/// </summary>
public static class DisplayScaling
{
    /// <summary>0 or absent: pixel perfect; 1: fill.</summary>
    public const string Key = "OPT_SCALING";
    public const int ArtPixelsPerUnit = 16;
    /// <summary>The picture's height in art pixels: the whole view.</summary>
    public const int ArtHeight = (int)(Scenes.GameScene.CameraHalfHeight * 2 * ArtPixelsPerUnit);
    /// <summary>The picture's width in art pixels, and so the width of pictures that cover the whole screen.</summary>
    public static int ArtWidth => ArtCanvas.For(Scenes.GameScene.ViewAspect, ArtHeight).Width;

    public static readonly PictureScaling[] Choices = { PictureScaling.PixelPerfect, PictureScaling.Fill };

    /// <summary>The stored choice; a value this game never writes reads as pixel perfect and is reported once.</summary>
    public static PictureScaling Stored(GameEngine engine)
    {
        int v = engine.Prefs.GetInt(Key);
        if (v == 0 || v == 1) return Choices[v];
        engine.Log.Error($"setting {Key} holds {v}, which is no display choice; using \"{PictureScaling.PixelPerfect.Name()}\"");
        return PictureScaling.PixelPerfect;
    }

    /// <summary>Stores the choice and shows it at once.</summary>
    public static void Set(GameEngine engine, PictureScaling scaling)
    {
        engine.Prefs.SetInt(Key, Array.IndexOf(Choices, scaling));
        engine.Backend.Scaling = scaling;
    }

    /// <summary>At start: the command line's choice for this run if it made one, else the stored one.</summary>
    public static void Apply(GameEngine engine, PictureScaling? fromCommandLine) =>
        engine.Backend.Scaling = fromCommandLine ?? Stored(engine);
}
