using System.Globalization;
using System.Text;

namespace Hopscape.Engine.Input;

/// <summary>What the player can do, whatever key or button does it.</summary>
public enum InputAction
{
    Left, Right, Squat, Jump, RunShoot, Pause, Back, Store,
    Count,
}

/// <summary>
/// Which keyboard key and which gamepad button perform each <see cref="InputAction"/>: one of each per
/// action, never the same key for two actions. Binding a key that another action holds swaps the two, so
/// no action is ever left without a key and no key silently does two things.
/// </summary>
public sealed class InputBindings
{
    public static readonly IReadOnlyList<Key> DefaultKeys = new[]
    {
        Key.Left, Key.Right, Key.Down, Key.Space, Key.Z, Key.P, Key.Escape, Key.Tab,
    };

    public static readonly IReadOnlyList<PadButton> DefaultPads = new[]
    {
        PadButton.DPadLeft, PadButton.DPadRight, PadButton.DPadDown, PadButton.A, PadButton.X, PadButton.Start, PadButton.Back, PadButton.Y,
    };

    /// <summary>Lists stored before the store had a key of its own name one action fewer; they still load.</summary>
    private const int ActionsBeforeStore = (int)InputAction.Store;

    /// <summary>F11 belongs to the window (full screen) and can perform no action.</summary>
    public static bool IsBindableKey(Key k) => k is not (Key.None or Key.Count or Key.F11);

    private readonly Key[] keys = new Key[(int)InputAction.Count];
    private readonly PadButton[] pads = new PadButton[(int)InputAction.Count];

    public InputBindings() => ResetToDefaults();

    /// <summary>Raised after any change, so whoever stores the bindings can write them at once.</summary>
    public event Action? Changed;

    public Key KeyFor(InputAction a) => keys[(int)a];
    public PadButton PadFor(InputAction a) => pads[(int)a];

    /// <summary>The action that key <paramref name="k"/> performs, or null.</summary>
    public InputAction? ActionOfKey(Key k)
    {
        for (int i = 0; i < keys.Length; i++) if (keys[i] == k) return (InputAction)i;
        return null;
    }

    public InputAction? ActionOfPad(PadButton b)
    {
        for (int i = 0; i < pads.Length; i++) if (pads[i] == b) return (InputAction)i;
        return null;
    }

    /// <summary>Binds <paramref name="k"/> to <paramref name="a"/>; the action that had it takes <paramref name="a"/>'s old key.
    /// Returns that other action, or null when nothing had to move.</summary>
    public InputAction? BindKey(InputAction a, Key k)
    {
        if (!IsBindableKey(k) || (uint)a >= (uint)InputAction.Count) return null;
        var other = ActionOfKey(k);
        if (other == a) return null;
        if (other is InputAction o) keys[(int)o] = keys[(int)a];
        keys[(int)a] = k;
        Changed?.Invoke();
        return other;
    }

    public InputAction? BindPad(InputAction a, PadButton b)
    {
        if (b is PadButton.Count || (uint)a >= (uint)InputAction.Count) return null;
        var other = ActionOfPad(b);
        if (other == a) return null;
        if (other is InputAction o) pads[(int)o] = pads[(int)a];
        pads[(int)a] = b;
        Changed?.Invoke();
        return other;
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < keys.Length; i++) { keys[i] = DefaultKeys[i]; pads[i] = DefaultPads[i]; }
        Changed?.Invoke();
    }

    public bool IsDefault
    {
        get
        {
            for (int i = 0; i < keys.Length; i++) if (keys[i] != DefaultKeys[i] || pads[i] != DefaultPads[i]) return false;
            return true;
        }
    }

    /// <summary>Names in action order, comma-separated: "Left,Right,Down,Space,Z,P,Escape,Tab".</summary>
    public string FormatKeys() => Join(keys);
    public string FormatPads() => Join(pads);

    /// <summary>Takes a stored key list; false (and nothing changed) when any name is unknown, one is missing or
    /// two actions would share a key. A list from before the store action gives the store its default key, or the
    /// first key nothing else holds when the player has given that one to another action.</summary>
    public bool TryLoadKeys(string text) => TryLoad(text, keys, DefaultKeys, IsBindableKey);
    public bool TryLoadPads(string text) => TryLoad(text, pads, DefaultPads, b => b != PadButton.Count);

    private bool TryLoad<T>(string text, T[] target, IReadOnlyList<T> defaults, Func<T, bool> allowed) where T : struct, Enum
    {
        var parts = text.Split(',');
        if (parts.Length != target.Length && parts.Length != ActionsBeforeStore) return false;
        var read = new T[target.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // Names only: a number would parse as any value of the enumeration.
            string name = parts[i].Trim();
            if (name.Length == 0 || char.IsAsciiDigit(name[0]) || name[0] == '-') return false;
            if (!Enum.TryParse(name, ignoreCase: false, out T v) || !Enum.IsDefined(v) || !allowed(v)) return false;
            for (int j = 0; j < i; j++) if (EqualityComparer<T>.Default.Equals(read[j], v)) return false;
            read[i] = v;
        }
        for (int i = parts.Length; i < read.Length; i++)
        {
            bool Taken(T v) => Array.FindIndex(read, 0, i, r => EqualityComparer<T>.Default.Equals(r, v)) >= 0;
            read[i] = defaults[i];
            if (!Taken(read[i])) continue;
            foreach (var v in Enum.GetValues<T>())
                if (allowed(v) && !Taken(v)) { read[i] = v; break; }
        }
        if (read.AsSpan().SequenceEqual(target)) return true;
        read.CopyTo(target, 0);
        Changed?.Invoke();
        return true;
    }

    private static string Join<T>(T[] values) where T : struct, Enum
    {
        var sb = new StringBuilder();
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(values[i].ToString());
        }
        return sb.ToString();
    }

    /// <summary>How a key is named on screen, in sentence case like every caption: "Left arrow", "Space", "Z".</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.LeftShift => "Left shift",
        Key.RightShift => "Right shift",
        Key.LeftControl => "Left ctrl",
        Key.RightControl => "Right ctrl",
        Key.LeftAlt => "Left alt",
        Key.RightAlt => "Right alt",
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    public static string PadName(PadButton b) => b switch
    {
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Back => "Select",
        _ => b.ToString(),
    };

    public static string ActionName(InputAction a) => a switch
    {
        InputAction.RunShoot => "Run / shoot",
        _ => a.ToString(),
    };
}
