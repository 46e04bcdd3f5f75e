using System.Numerics;

namespace Hopscape.Engine.Headless;

/// <summary>
/// The backend with no window: a fixed frame time of 1/60 s, input from a script (or set directly by
/// tests), sound calls recorded by <see cref="Audio.HeadlessAudio"/>, and the last draw list kept for inspection.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public const float FrameTime = 1f / 60f;

    public HeadlessBackend(Vector2? screenSize = null)
    {
        ScreenSize = screenSize ?? new Vector2(1280, 720);
        WindowSize = ScreenSize;
    }

    /// <summary>The size the last <see cref="SetWindowSize"/> asked for; a test sets it to stand for a window dragged to a size.</summary>
    public Vector2 WindowSize { get; set; }
    public void SetWindowSize(int width, int height) => WindowSize = new Vector2(width, height);

    public bool IsHeadless => true;
    public Vector2 ScreenSize { get; set; }
    public bool CloseRequested => false;
    public Audio.HeadlessAudio HeadlessAudio { get; } = new();
    public Audio.IAudioOutput Audio => HeadlessAudio;
    public Graphics.DrawList? LastFrame { get; private set; }
    /// <summary>False for a run that only simulates (the app's headless mode): its frames then hold no world
    /// quads. Tests that look at <see cref="LastFrame"/> keep the default.</summary>
    public bool WantsWorldPictures { get; set; } = true;
    public int FramesPresented { get; private set; }

    /// <summary>Device state the next frames report; tests and scripts change it between frames.</summary>
    public RawInputScript Script { get; } = new();

    /// <summary>The last frame-rate target asked for (0 until one is); the frame time stays 1/60 s regardless.</summary>
    public int TargetFrameRate { get; private set; }

    /// <summary>Kept as asked, so tests can see the display choice; nothing is drawn either way.</summary>
    public Graphics.PictureScaling Scaling { get; set; }

    public float NextFrameTime() => FrameTime;

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    public void PollInput(Input.RawInput raw) => Script.ApplyTo(raw);

    public void Present(Graphics.DrawList list)
    {
        LastFrame = list;
        FramesPresented++;
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}

/// <summary>Held keys and the pointer as a test or an input script sets them.</summary>
public sealed class RawInputScript
{
    public readonly bool[] KeysDown = new bool[(int)Input.Key.Count];
    public readonly bool[] PadDown = new bool[(int)Input.PadButton.Count];
    public Vector2 Pointer;
    public bool PointerDown;
    /// <summary>Fingers on a touch screen, in screen pixels; the desktop window never has any.</summary>
    public readonly List<Input.TouchPoint> Touches = new();
    public bool FocusLostNext;
    public bool FocusGainedNext;

    public void Press(Input.Key k) => KeysDown[(int)k] = true;
    public void Release(Input.Key k) => KeysDown[(int)k] = false;

    internal void ApplyTo(Input.RawInput raw)
    {
        Array.Copy(KeysDown, raw.KeysDown, KeysDown.Length);
        Array.Copy(PadDown, raw.PadButtonsDown, PadDown.Length);
        raw.PointerScreen = Pointer;
        raw.PointerDown = PointerDown;
        raw.Touches.Clear();
        raw.Touches.AddRange(Touches);
        raw.FocusLost = FocusLostNext;
        raw.FocusGained = FocusGainedNext;
        FocusLostNext = false;
        FocusGainedNext = false;
    }
}
