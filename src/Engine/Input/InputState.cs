using System.Numerics;

namespace Hopscape.Engine.Input;

/// <summary>
/// This frame's input as the game reads it: keys held, pressed and released this frame, the back key,
/// the pointer and the gamepad. Edges are computed once per frame, so they mean the same whether the
/// frame runs zero, one or several physics steps.
/// <para>The gamepad drives the same keys the keyboard does, merged here so every backend and every
/// replay agree: d-pad and left stick are the arrow keys, A is Space (jump), X and B are Z (run and shoot).
/// Start is <see cref="PausePressed"/>; it is not the back key, because Escape quits from the menus.</para>
/// </summary>
public sealed class InputState
{
    /// <summary>Stick deflection below this counts as centred.</summary>
    public const float StickDeadZone = 0.25f;
    /// <summary>Stick deflection along an axis beyond which it holds that arrow key.</summary>
    public const float StickArrowThreshold = 0.5f;

    private readonly GameEngine engine;
    private readonly bool[] now = new bool[(int)Key.Count];
    private readonly bool[] before = new bool[(int)Key.Count];
    private readonly bool[] padNow = new bool[(int)PadButton.Count];
    private readonly bool[] padBefore = new bool[(int)PadButton.Count];

    internal InputState(GameEngine engine) => this.engine = engine;

    /// <summary>What the backend filled in this frame; scripted input writes here too.</summary>
    public RawInput Raw { get; } = new();

    public bool FocusLostThisFrame { get; private set; }
    public bool FocusGainedThisFrame { get; private set; }
    public Vector2 PointerScreen { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PadConnected => Raw.PadConnected;
    public Vector2 PadStick { get; private set; }

    /// <summary>Optional hook that rewrites the raw state before edges are taken (replays, recorders).</summary>
    public Action<RawInput, long>? Filter;

    internal void BeginFrame()
    {
        Raw.ClearEvents();
        engine.Backend.PollInput(Raw);
        Filter?.Invoke(Raw, engine.Time.FrameCount);
        Array.Copy(now, before, now.Length);
        Array.Copy(Raw.KeysDown, now, now.Length);
        Array.Copy(padNow, padBefore, padNow.Length);
        Array.Copy(Raw.PadButtonsDown, padNow, padNow.Length);
        MergePad();
        bool wasHeld = PointerHeld;
        PointerHeld = Raw.PointerDown;
        PointerPressed = PointerHeld && !wasHeld;
        PointerReleased = !PointerHeld && wasHeld;
        PointerScreen = Raw.PointerScreen;
        FocusLostThisFrame = Raw.FocusLost;
        FocusGainedThisFrame = Raw.FocusGained;
        var s = Raw.PadLeftStick;
        PadStick = s.Length() < StickDeadZone ? Vector2.Zero : s;
    }

    private void MergePad()
    {
        var s = Raw.PadLeftStick;
        if (s.Length() < StickDeadZone) s = Vector2.Zero;
        now[(int)Key.Left] |= padNow[(int)PadButton.DPadLeft] || s.X < -StickArrowThreshold;
        now[(int)Key.Right] |= padNow[(int)PadButton.DPadRight] || s.X > StickArrowThreshold;
        now[(int)Key.Up] |= padNow[(int)PadButton.DPadUp] || s.Y > StickArrowThreshold;
        now[(int)Key.Down] |= padNow[(int)PadButton.DPadDown] || s.Y < -StickArrowThreshold;
        now[(int)Key.Space] |= padNow[(int)PadButton.A];
        now[(int)Key.Z] |= padNow[(int)PadButton.X] || padNow[(int)PadButton.B];
    }

    /// <summary>-1 (left) to 1 (right): the arrow keys, or the stick's deflection when no arrow is held.</summary>
    public float Horizontal
    {
        get
        {
            bool l = Raw.KeysDown[(int)Key.Left] || padNow[(int)PadButton.DPadLeft];
            bool r = Raw.KeysDown[(int)Key.Right] || padNow[(int)PadButton.DPadRight];
            if (l != r) return l ? -1f : 1f;
            return Math.Clamp(PadStick.X, -1f, 1f);
        }
    }

    /// <summary>The pause button of a gamepad (Start) went down this frame.</summary>
    public bool PausePressed => GetPadDown(PadButton.Start);

    public bool GetKey(Key k) => now[(int)k];
    public bool GetKeyDown(Key k) => now[(int)k] && !before[(int)k];
    public bool GetKeyUp(Key k) => !now[(int)k] && before[(int)k];

    public bool GetPad(PadButton b) => padNow[(int)b];
    public bool GetPadDown(PadButton b) => padNow[(int)b] && !padBefore[(int)b];
    public bool GetPadUp(PadButton b) => !padNow[(int)b] && padBefore[(int)b];

    /// <summary>The device's back key: Escape on the keyboard, Back (Select) on a gamepad.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetPadDown(PadButton.Back);
}
