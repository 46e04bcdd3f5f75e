using System.Globalization;
using System.Numerics;
using System.Text;
using Hopscape.Engine.Input;
using Hopscape.Game.Templates;

namespace Hopscape.App;

public enum InputEventKind { KeyDown, KeyUp, PointerDown, PointerUp, PointerMove, FocusLost, FocusGained, PadDown, PadUp }

/// <summary>One line of an input script: at frame <see cref="Frame"/>, this happens.</summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, Key Key = Key.None, Vector2 Canvas = default, PadButton Pad = PadButton.A);

/// <summary>A malformed input script, with the file and line that is wrong.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// The replay text format, a line per event, frames counted from the start of the run:
/// <c>120 down Right</c>, <c>162 up Space</c>, <c>420 pointer 400 240 down|up|move</c> (canvas coordinates,
/// 800 x 480, origin top left), <c>600 focus lost|gained</c>, <c>700 pad down|up A</c> (a gamepad button);
/// <c>#</c> starts a comment.
/// </summary>
public static class InputScript
{
    public const float CanvasWidth = 800, CanvasHeight = 480;
    /// <summary>Far beyond any recording (a line per input change); a larger file is refused.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;
    /// <summary>Text quoted from a malformed line is cut to this, so a hostile file cannot flood the terminal.</summary>
    public const int MaxQuoted = 200;

    private static string Q(string s) => s.Length <= MaxQuoted ? s : s[..MaxQuoted] + "...";

    public static List<InputEvent> Parse(string text, string source)
    {
        var events = new List<InputEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string where = $"{source}:{n + 1}";
            if (!long.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
                throw new InputScriptException($"{where}: \"{Q(w[0])}\" is not a frame number");
            if (w.Length < 2) throw new InputScriptException($"{where}: an event is missing after the frame number");
            switch (w[1])
            {
                case "down":
                case "up":
                {
                    if (w.Length != 3) throw new InputScriptException($"{where}: \"{w[1]}\" takes one key name, like \"{frame} {w[1]} Space\"");
                    if (!TryKey(w[2], out var key))
                        throw new InputScriptException($"{where}: unknown key \"{Q(w[2])}\"");
                    events.Add(new InputEvent(frame, w[1] == "down" ? InputEventKind.KeyDown : InputEventKind.KeyUp, key));
                    break;
                }
                case "pointer":
                {
                    if (w.Length != 5) throw new InputScriptException($"{where}: \"pointer\" takes x, y and down, up or move");
                    if (!float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
                        || !float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
                        throw new InputScriptException($"{where}: the pointer position \"{Q(w[2] + " " + w[3])}\" is not two numbers");
                    var kind = w[4] switch
                    {
                        "down" => InputEventKind.PointerDown,
                        "up" => InputEventKind.PointerUp,
                        "move" => InputEventKind.PointerMove,
                        _ => throw new InputScriptException($"{where}: the pointer action \"{Q(w[4])}\" is not down, up or move"),
                    };
                    events.Add(new InputEvent(frame, kind, Canvas: new Vector2(x, y)));
                    break;
                }
                case "pad":
                {
                    if (w.Length != 4 || (w[2] != "down" && w[2] != "up"))
                        throw new InputScriptException($"{where}: \"pad\" takes down or up and a button name, like \"{frame} pad down A\"");
                    if (!TryName(w[3], out PadButton pad) || pad == PadButton.Count)
                        throw new InputScriptException($"{where}: unknown gamepad button \"{Q(w[3])}\"");
                    events.Add(new InputEvent(frame, w[2] == "down" ? InputEventKind.PadDown : InputEventKind.PadUp, Pad: pad));
                    break;
                }
                case "focus":
                {
                    if (w.Length != 3 || (w[2] != "lost" && w[2] != "gained"))
                        throw new InputScriptException($"{where}: \"focus\" takes lost or gained");
                    events.Add(new InputEvent(frame, w[2] == "lost" ? InputEventKind.FocusLost : InputEventKind.FocusGained));
                    break;
                }
                default:
                    throw new InputScriptException($"{where}: unknown event \"{Q(w[1])}\" (down, up, pointer, pad or focus)");
            }
        }
        // Stable: events of one frame keep their order in the file.
        return events.OrderBy(e => e.Frame).ToList();
    }

    private static bool TryKey(string name, out Key key) => TryName(name, out key) && key is not (Key.None or Key.Count);

    private static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        // Names only: the enum parser would also take numbers and comma lists.
        if (name.Length == 0 || !char.IsLetter(name[0]) || !name.All(char.IsLetterOrDigit)) return false;
        return Enum.TryParse(name, ignoreCase: false, out value);
    }

    public static string Format(InputEvent e)
    {
        var sb = new StringBuilder();
        sb.Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: sb.Append("down ").Append(e.Key); break;
            case InputEventKind.KeyUp: sb.Append("up ").Append(e.Key); break;
            case InputEventKind.FocusLost: sb.Append("focus lost"); break;
            case InputEventKind.FocusGained: sb.Append("focus gained"); break;
            case InputEventKind.PadDown: sb.Append("pad down ").Append(e.Pad); break;
            case InputEventKind.PadUp: sb.Append("pad up ").Append(e.Pad); break;
            default:
                sb.Append("pointer ")
                  .Append(MathF.Round(e.Canvas.X, 2).ToString(CultureInfo.InvariantCulture)).Append(' ')
                  .Append(MathF.Round(e.Canvas.Y, 2).ToString(CultureInfo.InvariantCulture)).Append(' ')
                  .Append(e.Kind == InputEventKind.PointerDown ? "down" : e.Kind == InputEventKind.PointerUp ? "up" : "move");
                break;
        }
        return sb.ToString();
    }

    /// <summary>Screen pixels of a canvas point: the 800 x 480 canvas is scaled to fit the screen and centred, as the interface lays out.</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas, Vector2 screen)
    {
        float s = Scale(screen);
        return new Vector2(screen.X * 0.5f + (canvas.X - CanvasWidth * 0.5f) * s, screen.Y * 0.5f + (canvas.Y - CanvasHeight * 0.5f) * s);
    }

    public static Vector2 ScreenToCanvas(Vector2 point, Vector2 screen)
    {
        float s = Scale(screen);
        return new Vector2((point.X - screen.X * 0.5f) / s + CanvasWidth * 0.5f, (point.Y - screen.Y * 0.5f) / s + CanvasHeight * 0.5f);
    }

    private static float Scale(Vector2 screen)
    {
        float s = MathF.Min(screen.X / CanvasWidth, screen.Y / CanvasHeight);
        return s > 0 ? s : 1f;
    }
}
