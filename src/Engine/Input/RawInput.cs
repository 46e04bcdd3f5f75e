using System.Numerics;

namespace Hopscape.Engine.Input;

/// <summary>A touch point in screen pixels.</summary>
public struct TouchPoint
{
    public int Id;
    public Vector2 Position;
}

/// <summary>
/// The device state a backend reports for one frame: what is held down now, where the pointer is, and
/// whether the window lost or regained focus. <see cref="InputState"/> turns it into edges.
/// </summary>
public sealed class RawInput
{
    public readonly bool[] KeysDown = new bool[(int)Key.Count];
    public readonly bool[] PadButtonsDown = new bool[(int)PadButton.Count];
    /// <summary>Left stick, -1..1 on each axis, x to the right and y up; no dead zone applied.</summary>
    public Vector2 PadLeftStick;
    public bool PadConnected;
    /// <summary>Pointer position in screen pixels (the backend's window or the headless screen).</summary>
    public Vector2 PointerScreen;
    public bool PointerDown;
    /// <summary>Fingers on a touch screen, in screen pixels. When any are down they drive the interface instead of the mouse.</summary>
    public readonly List<TouchPoint> Touches = new();
    public bool FocusLost;
    public bool FocusGained;

    public void ClearEvents()
    {
        FocusLost = false;
        FocusGained = false;
    }
}
