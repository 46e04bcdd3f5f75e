using System.Numerics;

namespace Hopscape.Engine.Input;

/// <summary>
/// This frame's input as the game reads it: keys held, pressed and released this frame, the pointer, the
/// gamepad, and on top of them the game's actions through <see cref="Bindings"/> and the menus' navigation.
/// Edges are computed once per frame, so they mean the same whether the frame runs zero, one or several
/// physics steps.
/// <para>An action is held while its bound key or its bound pad button is down; the left stick also holds
/// left, right and squat. Menus move their focus with the arrows, the d-pad or the stick, press with Enter
/// or A, and go back with Escape, B or the bound back key. Keys are the keyboard's alone: a pad button
/// never shows up as a key, so rebinding one device cannot leak into the other.</para>
/// </summary>
public sealed class InputState
{
    /// <summary>Stick deflection below this counts as centred.</summary>
    public const float StickDeadZone = 0.25f;
    /// <summary>Stick deflection along an axis beyond which it holds that direction.</summary>
    public const float StickArrowThreshold = 0.5f;
    /// <summary>A menu direction held this long starts repeating, then repeats this often (real seconds).</summary>
    public const float NavRepeatDelay = 0.4f, NavRepeatInterval = 0.12f;

    private const int ActionCount = (int)InputAction.Count;
    private readonly GameEngine engine;
    private readonly bool[] now = new bool[(int)Key.Count];
    private readonly bool[] before = new bool[(int)Key.Count];
    private readonly bool[] padNow = new bool[(int)PadButton.Count];
    private readonly bool[] padBefore = new bool[(int)PadButton.Count];
    private readonly bool[] actNow = new bool[ActionCount];
    private readonly bool[] actBefore = new bool[ActionCount];
    private readonly bool[] navHeld = new bool[4];
    private readonly bool[] navFired = new bool[4];
    private readonly float[] navHeldFor = new float[4];
    private bool padWasConnected;
    private bool menuKeysTaken;

    internal InputState(GameEngine engine) => this.engine = engine;

    /// <summary>What the backend filled in this frame; scripted input writes here too.</summary>
    public RawInput Raw { get; } = new();

    /// <summary>Which key and pad button perform each action; the settings load and change them.</summary>
    public InputBindings Bindings { get; } = new();

    public bool FocusLostThisFrame { get; private set; }
    public bool FocusGainedThisFrame { get; private set; }
    public Vector2 PointerScreen { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PadConnected => Raw.PadConnected;
    /// <summary>A gamepad appeared or went away this frame (they are picked up while the game runs).</summary>
    public bool PadConnectionChanged { get; private set; }
    public Vector2 PadStick { get; private set; }

    /// <summary>Optional hook that rewrites the raw state before edges are taken (replays, recorders).</summary>
    public Action<RawInput, long>? Filter;

    private object? captureOwner;
    private bool releasePending;

    /// <summary>
    /// A full-screen overlay (an advertisement) takes the keyboard and gamepad: until it lets go, every key,
    /// action, pad and navigation read returns nothing, so the scene under it neither moves nor quits. The
    /// owner reads <see cref="Raw"/> itself. Pointer presses are not held back here: the overlay's canvas
    /// lies on top and catches them.
    /// </summary>
    public void Capture(object owner)
    {
        captureOwner = owner;
        releasePending = false;
    }

    /// <summary>Lets go at the start of the next frame, so the press that closed the overlay never reaches the scene.</summary>
    public void Release(object owner)
    {
        if (ReferenceEquals(captureOwner, owner)) releasePending = true;
    }

    public bool IsCaptured => captureOwner != null;

    internal void BeginFrame()
    {
        if (releasePending)
        {
            captureOwner = null;
            releasePending = false;
        }
        Raw.ClearEvents();
        menuKeysTaken = false;
        engine.Backend.PollInput(Raw);
        Filter?.Invoke(Raw, engine.Time.FrameCount);
        Array.Copy(now, before, now.Length);
        Array.Copy(Raw.KeysDown, now, now.Length);
        Array.Copy(padNow, padBefore, padNow.Length);
        Array.Copy(Raw.PadButtonsDown, padNow, padNow.Length);
        PadConnectionChanged = Raw.PadConnected != padWasConnected;
        padWasConnected = Raw.PadConnected;
        var s = Raw.PadLeftStick;
        PadStick = s.Length() < StickDeadZone ? Vector2.Zero : s;
        ReadActions();
        ReadNavigation();
        bool wasHeld = PointerHeld;
        PointerHeld = Raw.PointerDown;
        PointerPressed = PointerHeld && !wasHeld;
        PointerReleased = !PointerHeld && wasHeld;
        PointerScreen = Raw.PointerScreen;
        FocusLostThisFrame = Raw.FocusLost;
        FocusGainedThisFrame = Raw.FocusGained;
    }

    private void ReadActions()
    {
        Array.Copy(actNow, actBefore, ActionCount);
        for (int i = 0; i < ActionCount; i++)
        {
            var a = (InputAction)i;
            actNow[i] = now[(int)Bindings.KeyFor(a)] || padNow[(int)Bindings.PadFor(a)];
        }
        actNow[(int)InputAction.Left] |= PadStick.X < -StickArrowThreshold;
        actNow[(int)InputAction.Right] |= PadStick.X > StickArrowThreshold;
        actNow[(int)InputAction.Squat] |= PadStick.Y < -StickArrowThreshold;
    }

    private void ReadNavigation()
    {
        float dt = engine.Time.UnscaledDeltaTime;
        for (int d = 0; d < 4; d++)
        {
            bool held = (NavDirection)d switch
            {
                NavDirection.Left => now[(int)Key.Left] || padNow[(int)PadButton.DPadLeft] || PadStick.X < -StickArrowThreshold,
                NavDirection.Right => now[(int)Key.Right] || padNow[(int)PadButton.DPadRight] || PadStick.X > StickArrowThreshold,
                NavDirection.Up => now[(int)Key.Up] || padNow[(int)PadButton.DPadUp] || PadStick.Y > StickArrowThreshold,
                _ => now[(int)Key.Down] || padNow[(int)PadButton.DPadDown] || PadStick.Y < -StickArrowThreshold,
            };
            navFired[d] = false;
            if (!held) { navHeld[d] = false; navHeldFor[d] = 0; continue; }
            if (!navHeld[d]) { navHeld[d] = true; navHeldFor[d] = 0; navFired[d] = true; continue; }
            float was = navHeldFor[d];
            navHeldFor[d] += dt;
            // Fires when the held time crosses the delay, then each interval after it.
            if (navHeldFor[d] >= NavRepeatDelay)
            {
                int a = was < NavRepeatDelay ? -1 : (int)((was - NavRepeatDelay) / NavRepeatInterval);
                int b = (int)((navHeldFor[d] - NavRepeatDelay) / NavRepeatInterval);
                navFired[d] = b != a;
            }
        }
    }

    /// <summary>-1 (left) to 1 (right): the left and right actions, or the stick's deflection when neither is held
    /// by a key or button.</summary>
    public float Horizontal
    {
        get
        {
            if (!Free) return 0f;
            bool l = now[(int)Bindings.KeyFor(InputAction.Left)] || padNow[(int)Bindings.PadFor(InputAction.Left)];
            bool r = now[(int)Bindings.KeyFor(InputAction.Right)] || padNow[(int)Bindings.PadFor(InputAction.Right)];
            if (l != r) return l ? -1f : 1f;
            return Math.Clamp(PadStick.X, -1f, 1f);
        }
    }

    public bool GetAction(InputAction a) => Free && actNow[(int)a];
    public bool GetActionDown(InputAction a) => Free && actNow[(int)a] && !actBefore[(int)a];
    public bool GetActionUp(InputAction a) => Free && !actNow[(int)a] && actBefore[(int)a];

    /// <summary>The pause action (P, or Start on a gamepad, unless rebound) went down this frame.</summary>
    public bool PausePressed => GetActionDown(InputAction.Pause);

    /// <summary>The back action (Escape, or Select on a gamepad, unless rebound) went down this frame.</summary>
    public bool BackPressed => !menuKeysTaken && GetActionDown(InputAction.Back);

    /// <summary>A menu acted on this frame's confirm or back press: nothing else sees them this frame.</summary>
    public void ConsumeMenuKeys() => menuKeysTaken = true;

    /// <summary>A menu's focus should move this way this frame (first press, then repeats while held).</summary>
    public bool Nav(NavDirection d) => Free && navFired[(int)d];

    /// <summary>A key, button or stick is holding the menu focus this way (whether or not it fires this frame).</summary>
    public bool NavHeld(NavDirection d) => Free && navHeld[(int)d];

    /// <summary>Presses a menu's focused button: Enter or the pad's A. Not Space: it is the jump key, and a jump
    /// pressed on the pause screen must not resume the game.</summary>
    public bool NavConfirm => !menuKeysTaken && (GetKeyDown(Key.Enter) || GetPadDown(PadButton.A));

    /// <summary>Backs out of a menu: Escape, the pad's B, or the bound back key or button.</summary>
    public bool NavCancel => !menuKeysTaken && (GetKeyDown(Key.Escape) || GetPadDown(PadButton.B) || BackPressed);

    /// <summary>Any key or pad button went down this frame (the first one found), for capturing a new binding.</summary>
    public Key FirstKeyDown()
    {
        if (!Free) return Key.None;
        for (int k = 1; k < (int)Key.Count; k++) if (now[k] && !before[k]) return (Key)k;
        return Key.None;
    }

    public PadButton? FirstPadDown()
    {
        if (!Free) return null;
        for (int b = 0; b < (int)PadButton.Count; b++) if (padNow[b] && !padBefore[b]) return (PadButton)b;
        return null;
    }

    public bool GetKey(Key k) => Free && now[(int)k];
    public bool GetKeyDown(Key k) => Free && now[(int)k] && !before[(int)k];
    public bool GetKeyUp(Key k) => Free && !now[(int)k] && before[(int)k];

    public bool GetPad(PadButton b) => Free && padNow[(int)b];
    public bool GetPadDown(PadButton b) => Free && padNow[(int)b] && !padBefore[(int)b];
    public bool GetPadUp(PadButton b) => Free && !padNow[(int)b] && padBefore[(int)b];

    private bool Free => captureOwner == null;
}

public enum NavDirection { Left, Right, Up, Down }
