using System.Numerics;
using Hopscape.Engine.Input;
using Hopscape.Game.Templates;

namespace Hopscape.App;

/// <summary>
/// Plays an input script into the engine's raw input and records what the devices (and the script) did,
/// through <see cref="InputState.Filter"/>, so replays and recordings work the same headless and in the window.
/// </summary>
public sealed class InputReplay
{
    private readonly List<InputEvent> script;
    private int next;
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] padHeld = new bool[(int)PadButton.Count];
    private bool scriptPad;
    private bool scriptOwnsPointer;
    private Vector2 pointerCanvas;
    private bool pointerDown;

    private readonly TextWriter? record;
    private readonly bool[] recordedKeys = new bool[(int)Key.Count];
    private readonly bool[] recordedPads = new bool[(int)PadButton.Count];
    private bool recordedPointerDown;
    private Vector2 recordedPointerCanvas = new(float.NaN, float.NaN);

    public InputReplay(List<InputEvent>? script, TextWriter? record)
    {
        this.script = script ?? new List<InputEvent>();
        this.record = record;
        if (record != null) WriteLine("# frame  event (pointer positions on the 800 x 480 canvas)");
    }

    /// <summary>Why the recording stopped (a full disk, a closed pipe), or null while it is written.</summary>
    public string? RecordError { get; private set; }

    /// <summary>True when a script plays into this run.</summary>
    public bool Plays => script.Count > 0;

    /// <summary>The frame of the script's last event, or -1 for none.</summary>
    public long LastFrame => script.Count == 0 ? -1 : script[^1].Frame;

    /// <summary>The filter: applies this frame's scripted events, then records the result.</summary>
    public void Apply(RawInput raw, long frame, Vector2 screen)
    {
        // While a script plays, the window's own focus changes are not the script's: a replay watched in a
        // window pauses only where the recorded run paused, so it stays the run it was.
        if (script.Count > 0)
        {
            raw.FocusLost = false;
            raw.FocusGained = false;
        }
        while (next < script.Count && script[next].Frame <= frame)
        {
            var e = script[next++];
            switch (e.Kind)
            {
                case InputEventKind.KeyDown: held[(int)e.Key] = true; break;
                case InputEventKind.KeyUp: held[(int)e.Key] = false; break;
                case InputEventKind.PointerDown: scriptOwnsPointer = true; pointerCanvas = e.Canvas; pointerDown = true; break;
                case InputEventKind.PointerUp: scriptOwnsPointer = true; pointerCanvas = e.Canvas; pointerDown = false; break;
                case InputEventKind.PointerMove: scriptOwnsPointer = true; pointerCanvas = e.Canvas; break;
                case InputEventKind.PadDown: padHeld[(int)e.Pad] = true; break;
                case InputEventKind.PadUp: padHeld[(int)e.Pad] = false; break;
                case InputEventKind.FocusLost: raw.FocusLost = true; break;
                case InputEventKind.FocusGained: raw.FocusGained = true; break;
            }
        }
        // Scripted keys add to the live ones; once the script moves the pointer it owns it.
        for (int k = 0; k < held.Length; k++) raw.KeysDown[k] |= held[k];
        // Once the script has used a gamepad, one stays plugged in.
        for (int b = 0; b < padHeld.Length; b++)
            if (padHeld[b]) { raw.PadButtonsDown[b] = true; scriptPad = true; }
        raw.PadConnected |= scriptPad;
        if (scriptOwnsPointer)
        {
            raw.PointerScreen = InputScript.CanvasToScreen(pointerCanvas, screen);
            raw.PointerDown = pointerDown;
        }
        if (record != null && RecordError == null) Record(raw, frame, screen);
    }

    private void Record(RawInput raw, long frame, Vector2 screen)
    {
        if (raw.FocusLost) Write(new InputEvent(frame, InputEventKind.FocusLost));
        if (raw.FocusGained) Write(new InputEvent(frame, InputEventKind.FocusGained));
        for (int k = 1; k < recordedKeys.Length; k++)
        {
            bool down = raw.KeysDown[k];
            if (down == recordedKeys[k]) continue;
            recordedKeys[k] = down;
            Write(new InputEvent(frame, down ? InputEventKind.KeyDown : InputEventKind.KeyUp, (Key)k));
        }
        for (int b = 0; b < recordedPads.Length; b++)
        {
            bool down = raw.PadButtonsDown[b];
            if (down == recordedPads[b]) continue;
            recordedPads[b] = down;
            Write(new InputEvent(frame, down ? InputEventKind.PadDown : InputEventKind.PadUp, Pad: (PadButton)b));
        }
        var canvas = InputScript.ScreenToCanvas(raw.PointerScreen, screen);
        canvas = new Vector2(MathF.Round(canvas.X, 2), MathF.Round(canvas.Y, 2));
        if (raw.PointerDown != recordedPointerDown)
        {
            recordedPointerDown = raw.PointerDown;
            recordedPointerCanvas = canvas;
            Write(new InputEvent(frame, raw.PointerDown ? InputEventKind.PointerDown : InputEventKind.PointerUp, Canvas: canvas));
        }
        else if (raw.PointerDown && canvas != recordedPointerCanvas)
        {
            // Moves matter to the game only while pressed (drags); idle hovering is not recorded.
            recordedPointerCanvas = canvas;
            Write(new InputEvent(frame, InputEventKind.PointerMove, Canvas: canvas));
        }
    }

    private void Write(InputEvent e) => WriteLine(InputScript.Format(e));

    // The game goes on when the recording cannot be written; the app reports it at exit.
    private void WriteLine(string line)
    {
        if (RecordError != null) return;
        try { record!.WriteLine(line); }
        catch (IOException ex) { RecordError = ex.Message; }
    }
}
