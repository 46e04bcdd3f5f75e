using System.Numerics;

namespace Hopscape.Engine;

/// <summary>
/// The seam to the outside world: the window (or none), input devices and the sound card.
/// <c>Engine.Raylib</c> implements it for the desktop window; <see cref="Headless.HeadlessBackend"/> for
/// tests, benchmarks and simulation.
/// </summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }
    /// <summary>Real seconds since the previous frame (the headless backend always answers 1/60).</summary>
    float NextFrameTime();
    /// <summary>Fills the raw device state of this frame; the engine derives edges from it.</summary>
    void PollInput(Input.RawInput raw);
    /// <summary>Shows (or, headless, records) a finished frame.</summary>
    void Present(Graphics.DrawList list);
    Audio.IAudioOutput Audio { get; }
    /// <summary>Saves the last presented frame as PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string path);
    /// <summary>The window was asked to close.</summary>
    bool CloseRequested { get; }
    /// <summary>Drawable size in pixels: for the window, the art-resolution canvas the frame is drawn into
    /// (pointer positions come in the same pixels).</summary>
    Vector2 ScreenSize { get; }
    /// <summary>Frames per second to pace at from now on; 0 or less paces at the display's refresh rate.</summary>
    void SetTargetFrameRate(int framesPerSecond) { }

    /// <summary>Full screen (borderless, on the window's monitor) or a window; a backend without a window ignores it.</summary>
    bool Fullscreen { get => false; set { } }
    /// <summary>Resizes the window (when not full screen) and centres it on its monitor.</summary>
    void SetWindowSize(int width, int height) { }
    /// <summary>Waits for the display's refresh before showing each frame.</summary>
    void SetVSync(bool on) { }
    /// <summary>The window's own size in pixels (the monitor's while full screen); a backend without a window gives its screen size.</summary>
    Vector2 WindowSize => ScreenSize;
    /// <summary>The size of the monitor the window is on, in pixels.</summary>
    Vector2 DesktopSize => ScreenSize;
    /// <summary>How the picture fills a window bigger than the art's resolution; a backend without a window ignores it.</summary>
    Graphics.PictureScaling Scaling { get => Graphics.PictureScaling.PixelPerfect; set { } }
    /// <summary>Whether the world's pictures are wanted in the frames presented; when nobody looks at them the
    /// renderer skips sorting and emitting them (the interface is still laid out, since presses land on it).</summary>
    bool WantsWorldPictures => true;
}
