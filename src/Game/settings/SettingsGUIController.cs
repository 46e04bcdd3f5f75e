using Color = Hopscape.Engine.Graphics.Color;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Interface;
using Hopscape.Game.Menus;

namespace Hopscape.Game.Settings;

/// <summary>
/// The settings screen: shows each stored setting, changes it on a click, Enter, or Left and Right on the
/// focused row, writes it to the store at once and puts it into effect at once. On the controls page a
/// binding button waits for the next key (or pad button) and binds it; Escape, a click, the pad's back button or
/// five seconds without a pad button cancel the wait.
/// </summary>
public sealed class SettingsGUIController : Component
{
    public enum Setting { MusicVolume, EffectsVolume, Sound, Fullscreen, WindowSize, VSync, GameSpeed, InfiniteTime, Invincible, SkipLevel, Scaling, Ghosts }

    /// <summary>A pad capture gives up after this many real seconds, so a gamepad alone can back out of it.</summary>
    public const float PadCaptureSeconds = 5f;

    public GameObject? gui;
    public GameObject? closeButton;
    public GameObject? resetButton;
    public GameObject? prompt;
    public GameObject? promptText;
    public GameObject? promptHint;
    public readonly List<GameObject> tabs = new();
    public readonly List<GameObject> pages = new();
    public int tab;

    private sealed record Row(Setting Setting, GameObject Button, GameObject? Fill, GameObject? Value);
    private sealed record Binding(InputAction Action, GameObject Key, GameObject Pad);

    private readonly List<Row> rows = new();
    private readonly List<Binding> bindings = new();
    private FocusScope? scope;
    private InputAction? capturing;
    private bool capturingPad;
    private long captureFrame;
    private float captureSeconds;
    private bool shownFullscreen;
    private System.Numerics.Vector2 shownWindow;

    private GameSettings Settings => SettingsRuntime.Of(Engine);

    /// <summary>The action whose key or button is being waited for, or null.</summary>
    public InputAction? Capturing => capturing;
    public bool CapturingPad => capturingPad;

    /// <summary>Adds a gear button that opens this screen, or wires the existing one.</summary>
    public static void Attach(GameObject? gear, SettingsGUIController settings)
    {
        var b = gear?.GetComponent<Button>();
        if (b != null) b.OnClick += settings.Open;
    }

    internal void AddSlider(GameObject page, GameObject slider, Setting s)
    {
        var row = new Row(s, slider, slider.FindChild("Fill"), page.FindChild(slider.Name.Replace("Slider", "Value")));
        rows.Add(row);
        var pointer = slider.GetComponent<SettingsSlider>();
        if (pointer != null) pointer.OnValue = v => SetVolume(s, v);
    }

    internal void AddChoice(GameObject page, GameObject button, Setting s)
    {
        rows.Add(new Row(s, button, null, null));
        button.GetComponent<Button>()!.OnClick = () => Change(s, +1);
    }

    internal void AddBinding(InputAction action, GameObject key, GameObject pad)
    {
        bindings.Add(new Binding(action, key, pad));
        key.GetComponent<Button>()!.OnClick = () => BeginCapture(action, pad: false);
        pad.GetComponent<Button>()!.OnClick = () => BeginCapture(action, pad: true);
    }

    public override void OnCreate()
    {
        scope = GameObject.AddComponent<FocusScope>();
        scope.OnCancel = Close;
        scope.OnMove = (button, dir) =>
        {
            if (TabMove(button.GameObject, dir) is { } to)
            {
                scope.Focus(to);
                return true;
            }
            if (dir is not (NavDirection.Left or NavDirection.Right)) return false;
            foreach (var r in rows)
                if (r.Button == button.GameObject)
                {
                    Change(r.Setting, dir == NavDirection.Right ? +1 : -1);
                    return true;
                }
            return false;
        };
    }

    /// <summary>Down from a tab goes to its page's first row and Up from that row back to the tab: by nearness alone
    /// the rows, far to the right of most tabs, would take the focus past rows or to another tab.</summary>
    private Button? TabMove(GameObject from, NavDirection dir)
    {
        if (tab >= pages.Count || tab >= tabs.Count || dir is not (NavDirection.Up or NavDirection.Down)) return null;
        Button? first = null;
        foreach (var b in pages[tab].GetComponentsInChildren<Button>())
            if (b.Interactable) { first = b; break; }
        if (first == null) return null;
        if (dir == NavDirection.Down) return tabs.Contains(from) ? first : null;
        var y = from.GetComponent<UiElement>()?.AnchoredPosition.Y;
        bool topRow = from.Parent == pages[tab] && y == first.GetComponent<UiElement>()!.AnchoredPosition.Y;
        return topRow ? tabs[tab].GetComponent<Button>() : null;
    }

    public void Open()
    {
        gui?.SetActive(true);
        ShowTab(tab);
    }

    public void Close()
    {
        EndCapture();
        gui?.SetActive(false);
        var closed = OnClosed;
        OnClosed = null;
        closed?.Invoke();
    }

    /// <summary>Called once when the screen next closes (the menu puts its banner back then).</summary>
    public Action? OnClosed;

    public void ShowTab(int index)
    {
        tab = Math.Clamp(index, 0, Math.Max(0, pages.Count - 1));
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == tab);
        for (int i = 0; i < tabs.Count; i++)
        {
            var img = tabs[i].GetComponent<Image>();
            if (img != null) img.Color = i == tab ? Color.White : new Color(0.7f, 0.62f, 0.55f, 1f);
        }
        if (scope != null && tab < tabs.Count) scope.Focus(tabs[tab].GetComponent<Button>());
        Refresh();
    }

    public void Change(Setting s, int direction)
    {
        var st = Settings;
        switch (s)
        {
            case Setting.MusicVolume: SetVolume(s, st.MusicVolume + direction * GameSettings.VolumeStep); return;
            case Setting.EffectsVolume: SetVolume(s, st.EffectsVolume + direction * GameSettings.VolumeStep); return;
            case Setting.Sound:
                st.SoundOff = !st.SoundOff;
                SettingsRuntime.ApplySound(Engine);
                Engine.FindComponent<StartGame>()?.RefreshSoundButton();
                break;
            case Setting.Fullscreen:
                st.Fullscreen = !st.Fullscreen;
                SettingsRuntime.ApplyDisplay(Engine);
                break;
            case Setting.WindowSize:
                st.WindowSize = NextWindowSize(st.WindowSize, direction);
                SettingsRuntime.ApplyDisplay(Engine);
                break;
            case Setting.VSync:
                st.VSync = !st.VSync;
                SettingsRuntime.ApplyDisplay(Engine);
                break;
            case Setting.Scaling:
            {
                var choices = Presentation.DisplayScaling.Choices;
                Presentation.DisplayScaling.Set(Engine, choices[Cycle(Array.IndexOf(choices, Engine.Backend.Scaling), choices.Length, direction)]);
                break;
            }
            case Setting.GameSpeed:
                st.GameSpeed = GameSettings.GameSpeeds[Cycle(Array.IndexOf(GameSettings.GameSpeeds, st.GameSpeed), GameSettings.GameSpeeds.Length, direction)];
                SettingsRuntime.ApplyGameSpeed(Engine, Engine.Scenes.Active.Name);
                break;
            case Setting.InfiniteTime: st.InfiniteTime = !st.InfiniteTime; break;
            case Setting.Invincible: st.Invincible = !st.Invincible; break;
            case Setting.SkipLevel: st.SkipLevelShown = !st.SkipLevelShown; break;
            case Setting.Ghosts:
                st.Ghosts = !st.Ghosts;
                Ghosts.GhostRunner.ApplySetting(Engine);
                break;
        }
        Refresh();
    }

    private static int Cycle(int value, int count, int direction) => ((value + direction) % count + count) % count;

    private void SetVolume(Setting s, int value)
    {
        var st = Settings;
        int before = s == Setting.MusicVolume ? st.MusicVolume : st.EffectsVolume;
        if (s == Setting.MusicVolume) st.MusicVolume = value;
        else st.EffectsVolume = value;
        SettingsRuntime.ApplySound(Engine);
        int after = s == Setting.MusicVolume ? st.MusicVolume : st.EffectsVolume;
        // A click at the new level: the effects bus carries it, so the effects slider is heard as it moves.
        if (after != before) Engine.Audio.PlayClipAtPoint(Engine.Audio.Clips.Get("ButtonClick"), System.Numerics.Vector3.Zero);
        Refresh();
    }

    public void ResetBindings()
    {
        Engine.Input.Bindings.ResetToDefaults();
        Refresh();
    }

    private void BeginCapture(InputAction action, bool pad)
    {
        capturing = action;
        capturingPad = pad;
        captureFrame = Time.FrameCount;
        captureSeconds = 0;
        if (scope != null) scope.Suspended = true;
        LabelText.Set(promptText, (pad ? "Press a gamepad button\nfor " : "Press a key\nfor ") + InputBindings.ActionName(action).ToLowerInvariant());
        LabelText.Set(promptHint, pad ? InputBindings.PadName(PadCancel) + " or Escape cancels" : "Escape cancels");
        prompt?.SetActive(true);
        Refresh();
    }

    /// <summary>The pad button that backs out of a pad capture: the one bound to going back, as Escape is on the
    /// keyboard, so a player with only a pad in hand can cancel without waiting.</summary>
    public PadButton PadCancel => Engine.Input.Bindings.PadFor(InputAction.Back);

    private void EndCapture()
    {
        capturing = null;
        if (scope != null) scope.Suspended = false;
        prompt?.SetActive(false);
        Refresh();
    }

    public override void OnUpdate()
    {
        // F11 switches full screen behind the screen's back, and the window can be dragged to a size: the rows follow.
        if (shownFullscreen != Settings.Fullscreen || shownWindow != Engine.Backend.WindowSize) Refresh();
        if (capturing is not InputAction action || Time.FrameCount == captureFrame) return;
        // The capture started this frame or later: the press that opened it is not taken as the new key.
        if (Input.GetKeyDown(Key.Escape) || Input.PointerPressed || (capturingPad && Input.GetPadDown(PadCancel)))
        {
            Input.ConsumeMenuKeys();
            EndCapture();
            return;
        }
        var bindingsNow = Engine.Input.Bindings;
        if (capturingPad)
        {
            captureSeconds += Time.UnscaledDeltaTime;
            if (Input.FirstPadDown() is PadButton b) { bindingsNow.BindPad(action, b); EndCapture(); }
            else if (captureSeconds >= PadCaptureSeconds) EndCapture();
        }
        else
        {
            var k = Input.FirstKeyDown();
            if (k != Key.None && InputBindings.IsBindableKey(k)) { bindingsNow.BindKey(action, k); EndCapture(); }
        }
    }

    private void Refresh()
    {
        var st = Settings;
        shownFullscreen = st.Fullscreen;
        shownWindow = Engine.Backend.WindowSize;
        foreach (var r in rows)
        {
            if (r.Fill != null)
            {
                int v = r.Setting == Setting.MusicVolume ? st.MusicVolume : st.EffectsVolume;
                var f = r.Fill.GetComponent<UiElement>()!;
                f.AnchorMax = new System.Numerics.Vector2(v / 100f, 1);
                LabelText.Set(r.Value, v + "%");
                continue;
            }
            LabelText.Set(r.Button.FindChild("Caption"), Caption(r.Setting, st));
        }
        var b = Engine.Input.Bindings;
        foreach (var x in bindings)
        {
            bool waiting = capturing == x.Action;
            LabelText.Set(x.Key.FindChild("Caption"), waiting && !capturingPad ? "..." : InputBindings.KeyName(b.KeyFor(x.Action)));
            LabelText.Set(x.Pad.FindChild("Caption"), waiting && capturingPad ? "..." : InputBindings.PadName(b.PadFor(x.Action)));
        }
    }

    private string Caption(Setting s, GameSettings st) => s switch
    {
        Setting.Sound => st.SoundOff ? "Off" : "On",
        Setting.Fullscreen => OnOff(st.Fullscreen),
        Setting.WindowSize => WindowCaption(st.WindowSize),
        Setting.VSync => OnOff(st.VSync),
        Setting.Ghosts => OnOff(st.Ghosts),
        // What the window shows now: this run's command line may have chosen it over the stored one.
        Setting.Scaling => SentenceCase(Hopscape.Engine.Graphics.PictureScalingNames.Name(Engine.Backend.Scaling)),
        Setting.GameSpeed => st.GameSpeed + "%",
        Setting.InfiniteTime => OnOff(st.InfiniteTime),
        Setting.Invincible => OnOff(st.Invincible),
        Setting.SkipLevel => st.SkipLevelShown ? "Shown" : "Hidden",
        _ => "",
    };

    private string WindowCaption(int preset)
    {
        var (w, h) = SettingsRuntime.WindowSize(Engine, preset);
        // The window may not be the stored size (--window, a drag, full screen, a small monitor): say what it is.
        var real = Engine.Backend.WindowSize;
        if (real.X > 0 && real.Y > 0 && ((int)real.X, (int)real.Y) != (w, h)) return $"{(int)real.X}x{(int)real.Y}";
        return preset == GameSettings.DesktopPreset ? $"Desktop {w}x{h}" : $"{w}x{h}";
    }

    /// <summary>The next window size choice, passing over a fixed size the desktop choice already offers.</summary>
    private int NextWindowSize(int preset, int direction)
    {
        var desktop = SettingsRuntime.WindowSize(Engine, GameSettings.DesktopPreset);
        for (int i = 0; i <= GameSettings.DesktopPreset; i++)
        {
            preset = Cycle(preset, GameSettings.DesktopPreset + 1, direction);
            if (preset == GameSettings.DesktopPreset || GameSettings.WindowPresets[preset] != desktop) break;
        }
        return preset;
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static string SentenceCase(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>True while this screen is shown (the game scene's pause stays up underneath).</summary>
    public bool IsOpen => gui != null && gui.ActiveInHierarchy;

    /// <summary>The scene's settings screen, shown or not.</summary>
    public static SettingsGUIController? In(Hopscape.Engine.GameEngine engine)
    {
        foreach (var root in engine.Scenes.Active.Roots)
            if (root.GetComponentInChildren<SettingsGUIController>(includeInactive: true) is { } c) return c;
        return null;
    }
}
