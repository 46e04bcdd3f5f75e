using System.Numerics;

namespace Hopscape.Engine.Input;

/// <summary>
/// This frame's input as the game reads it: keys held, pressed and released this frame, the back key,
/// the pointer and the gamepad. Edges are computed once per frame, so they mean the same whether the
/// frame runs zero, one or several physics steps.
/// </summary>
public sealed class InputState
{
    /// <summary>Stick deflection below this counts as centred.</summary>
    public const float StickDeadZone = 0.25f;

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

    public bool GetKey(Key k) => now[(int)k];
    public bool GetKeyDown(Key k) => now[(int)k] && !before[(int)k];
    public bool GetKeyUp(Key k) => !now[(int)k] && before[(int)k];

    public bool GetPad(PadButton b) => padNow[(int)b];
    public bool GetPadDown(PadButton b) => padNow[(int)b] && !padBefore[(int)b];
    public bool GetPadUp(PadButton b) => !padNow[(int)b] && padBefore[(int)b];

    /// <summary>The device's back key: Escape on the keyboard, Back or Start... Back on a gamepad.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetPadDown(PadButton.Back);
}
