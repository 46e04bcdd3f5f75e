using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Platform;
using Hopscape.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Hopscape.Engine.Graphics.Color;
using RColor = Raylib_cs.Color;

namespace Hopscape.Engine.RaylibBackend;

/// <summary>How the window opens.</summary>
public sealed class RaylibOptions
{
    public string Title { get; set; } = "Hopscape";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Frames per second to pace at: 0 paces at the monitor's refresh rate, a negative value not at all.</summary>
    public int TargetFps { get; set; }
}

/// <summary>There is no display to open a window on; the message says what to do instead.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}

/// <summary>
/// The desktop window through raylib: draws each frame's draw list (the world stretched from the camera's view
/// over the whole window, then the interface in window pixels), reads keyboard, mouse and the first gamepad,
/// reports focus changes, and toggles full screen on F11 or Alt+Enter.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private static readonly KeyboardKey[] keyMap = BuildKeyMap();

    private readonly Log log;
    private readonly RaylibAudio audio;
    private Texture2D?[] textures = new Texture2D?[64];
    private readonly HashSet<int> textureErrors = new();
    private Texture2D fontTexture;
    private Texture2D missingTexture;
    private DrawList? lastList;
    private bool focused = true;
    private bool closed;

    /// <exception cref="NoDisplayException">No X display is reachable: opening a window would crash the process.</exception>
    public RaylibBackend(RaylibOptions? options = null, Log? log = null)
    {
        options ??= new RaylibOptions();
        this.log = log ?? new Log();
        string? problem = DisplayProblem();
        if (problem != null) throw new NoDisplayException(problem);

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(160, options.Width), Math.Max(96, options.Height), options.Title);
        if (!IsWindowReady()) throw new NoDisplayException("the window could not be opened (no usable OpenGL display)");
        SetWindowMinSize(320, 192);
        // Escape is the game's back key, not a close request; F12 stays raylib's screenshot key.
        SetExitKey(KeyboardKey.Null);
        if (options.TargetFps < 0) SetTargetFPS(0);
        else SetTargetFrameRate(options.TargetFps);
        if (options.Fullscreen) ToggleBorderlessWindowed();

        fontTexture = BuildFontTexture();
        var img = GenImageColor(1, 1, new RColor(255, 0, 255, 255));
        missingTexture = LoadTextureFromImage(img);
        UnloadImage(img);

        audio = new RaylibAudio(this.log);
    }

    /// <summary>Why no window can open here, or null when a display looks reachable.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            string wayland = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "" :
                " (WAYLAND_DISPLAY is set, but the window needs X11: start XWayland)";
            return "no display: DISPLAY is not set" + wayland + ". Run with --headless, or under xvfb-run -a.";
        }
        // A local display ":N" has a socket file; a stale DISPLAY would otherwise crash inside the window library.
        if (display.StartsWith(':') && Directory.Exists("/tmp/.X11-unix"))
        {
            string num = display[1..].Split('.')[0];
            if (num.Length > 0 && num.All(char.IsAsciiDigit) && !File.Exists("/tmp/.X11-unix/X" + num))
                return $"no display: nothing listens on DISPLAY={display}. Run with --headless, or under xvfb-run -a.";
        }
        return null;
    }

    public static bool DisplayAvailable => DisplayProblem() == null;

    public bool IsHeadless => false;
    public Audio.IAudioOutput Audio => audio;
    public bool CloseRequested => !closed && WindowShouldClose();
    public Vector2 ScreenSize => new(GetScreenWidth(), GetScreenHeight());

    public float NextFrameTime() => GetFrameTime();

    public void SetTargetFrameRate(int framesPerSecond)
    {
        int fps = framesPerSecond;
        if (fps <= 0)
        {
            fps = GetMonitorRefreshRate(GetCurrentMonitor());
            if (fps <= 0) fps = 60;
        }
        SetTargetFPS(fps);
    }

    public bool Fullscreen
    {
        get => IsWindowState(ConfigFlags.BorderlessWindowMode);
        set { if (value != Fullscreen) ToggleBorderlessWindowed(); }
    }

    public void SetWindowSize(int width, int height)
    {
        if (Fullscreen) return;
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        // A preset bigger than the monitor would put the title bar out of reach.
        if (mw > 0 && mh > 0) { width = Math.Min(width, mw); height = Math.Min(height, mh); }
        Raylib.SetWindowSize(Math.Max(320, width), Math.Max(192, height));
        if (mw > 0 && mh > 0)
        {
            var origin = GetMonitorPosition(monitor);
            SetWindowPosition((int)origin.X + Math.Max(0, (mw - width) / 2), (int)origin.Y + Math.Max(0, (mh - height) / 2));
        }
    }

    public void SetVSync(bool on)
    {
        if (on) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    public Vector2 DesktopSize
    {
        get
        {
            int monitor = GetCurrentMonitor();
            return new Vector2(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        }
    }

    public void PollInput(RawInput raw)
    {
        for (int k = 1; k < keyMap.Length; k++)
            raw.KeysDown[k] = keyMap[k] != KeyboardKey.Null && IsKeyDown(keyMap[k]);
        if (IsKeyPressed(KeyboardKey.F11) || (IsKeyPressed(KeyboardKey.Enter) && (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt))))
            ToggleBorderlessWindowed();

        raw.PointerScreen = GetMousePosition();
        raw.PointerDown = IsMouseButtonDown(MouseButton.Left);
        // The desktop has no real multi-touch: touch point 0 only mirrors the mouse, so touches stay empty.
        raw.Touches.Clear();

        Array.Clear(raw.PadButtonsDown);
        raw.PadConnected = false;
        raw.PadLeftStick = Vector2.Zero;
        for (int pad = 0; pad < 4; pad++)
        {
            if (!IsGamepadAvailable(pad)) continue;
            raw.PadConnected = true;
            SetPad(raw, PadButton.A, pad, GamepadButton.RightFaceDown);
            SetPad(raw, PadButton.B, pad, GamepadButton.RightFaceRight);
            SetPad(raw, PadButton.X, pad, GamepadButton.RightFaceLeft);
            SetPad(raw, PadButton.Y, pad, GamepadButton.RightFaceUp);
            SetPad(raw, PadButton.DPadLeft, pad, GamepadButton.LeftFaceLeft);
            SetPad(raw, PadButton.DPadRight, pad, GamepadButton.LeftFaceRight);
            SetPad(raw, PadButton.DPadUp, pad, GamepadButton.LeftFaceUp);
            SetPad(raw, PadButton.DPadDown, pad, GamepadButton.LeftFaceDown);
            SetPad(raw, PadButton.Start, pad, GamepadButton.MiddleRight);
            SetPad(raw, PadButton.Back, pad, GamepadButton.MiddleLeft);
            SetPad(raw, PadButton.LeftShoulder, pad, GamepadButton.LeftTrigger1);
            SetPad(raw, PadButton.RightShoulder, pad, GamepadButton.RightTrigger1);
            // raylib reports the stick raw (y down, no dead zone); InputState applies the dead zone.
            raw.PadLeftStick = new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            break;
        }

        bool f = IsWindowFocused() && !IsWindowMinimized();
        if (f != focused)
        {
            focused = f;
            if (f) raw.FocusGained = true;
            else raw.FocusLost = true;
        }
    }

    private static void SetPad(RawInput raw, PadButton b, int pad, GamepadButton rb) =>
        raw.PadButtonsDown[(int)b] = IsGamepadButtonDown(pad, rb);

    public void Present(DrawList list)
    {
        lastList = list;
        BeginDrawing();
        Draw(list, GetScreenWidth(), GetScreenHeight());
        EndDrawing();
    }

    /// <summary>Draws the last frame again into an off-screen target of the window's size and writes it as PNG
    /// (to any path: raylib's own screenshot call would drop the folder).</summary>
    public bool SaveScreenshot(string path)
    {
        if (lastList == null) return false;
        int w = GetScreenWidth(), h = GetScreenHeight();
        var target = LoadRenderTexture(w, h);
        if (!IsRenderTextureValid(target)) return false;
        try
        {
            BeginTextureMode(target);
            Draw(lastList, w, h);
            EndTextureMode();
            var img = LoadImageFromTexture(target.Texture);
            // Render textures come back upside down.
            ImageFlipVertical(ref img);
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool ok = ExportImage(img, full);
            UnloadImage(img);
            if (!ok) log.Error($"could not write the screenshot {full}");
            return ok;
        }
        finally { UnloadRenderTexture(target); }
    }

    private void Draw(DrawList list, int width, int height)
    {
        ClearBackground(ToRaylib(list.ClearColor));
        Rlgl.DisableBackfaceCulling();
        if (list.HasCamera && list.WorldCount > 0)
        {
            var v = list.View;
            var size = v.Size;
            float kx = width / size.X, ky = height / size.Y;
            // world (y up) to window pixels (y down): x' = (x - minX) kx, y' = (maxY - y) ky
            DrawQuads(list.World, kx, -ky, -v.Min.X * kx, v.Max.Y * ky);
        }
        if (list.UiCount > 0) DrawQuads(list.Ui, 1, 1, 0, 0);
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawQuads(ReadOnlySpan<DrawQuad> quads, float sx, float sy, float ox, float oy)
    {
        int current = -1;
        float iw = 1, ih = 1;
        bool open = false;
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (q.Texture != current)
            {
                if (open) Rlgl.End();
                current = q.Texture;
                var tex = TextureFor(current);
                iw = 1f / Math.Max(1, tex.Width);
                ih = 1f / Math.Max(1, tex.Height);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
                open = true;
            }
            // rlgl starts a new batch by itself when a full one would split a quad.
            Rlgl.Color4ub(Color.ToByte(q.Color.R), Color.ToByte(q.Color.G), Color.ToByte(q.Color.B), Color.ToByte(q.Color.A));
            // raylib's own quad order: top-left, bottom-left, bottom-right, top-right.
            Rlgl.TexCoord2f(q.T0.X * iw, q.T0.Y * ih); Rlgl.Vertex2f(q.P0.X * sx + ox, q.P0.Y * sy + oy);
            Rlgl.TexCoord2f(q.T3.X * iw, q.T3.Y * ih); Rlgl.Vertex2f(q.P3.X * sx + ox, q.P3.Y * sy + oy);
            Rlgl.TexCoord2f(q.T2.X * iw, q.T2.Y * ih); Rlgl.Vertex2f(q.P2.X * sx + ox, q.P2.Y * sy + oy);
            Rlgl.TexCoord2f(q.T1.X * iw, q.T1.Y * ih); Rlgl.Vertex2f(q.P1.X * sx + ox, q.P1.Y * sy + oy);
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Texture2D TextureFor(int id)
    {
        if (id == TextureIds.Solid) return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 };
        if (id == TextureIds.Font) return fontTexture;
        if (id >= textures.Length) Array.Resize(ref textures, Math.Max(id + 1, textures.Length * 2));
        if (textures[id] is { } t) return t;
        string path = DrawList.TexturePath(id);
        Texture2D loaded = default;
        if (File.Exists(path)) loaded = LoadTexture(path);
        if (!IsTextureValid(loaded))
        {
            if (textureErrors.Add(id)) log.Error($"texture {path} is missing or unreadable; drawing it magenta");
            loaded = missingTexture;
        }
        else SetTextureFilter(loaded, TextureFilter.Point);
        textures[id] = loaded;
        return loaded;
    }

    private static Texture2D BuildFontTexture()
    {
        var sheet = PixelFont.BuildSheet();
        var img = GenImageColor(PixelFont.SheetWidth, PixelFont.SheetHeight, new RColor(0, 0, 0, 0));
        for (int y = 0; y < PixelFont.SheetHeight; y++)
            for (int x = 0; x < PixelFont.SheetWidth; x++)
                if (sheet[y * PixelFont.SheetWidth + x] != 0) ImageDrawPixel(ref img, x, y, new RColor(255, 255, 255, 255));
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Point);
        return tex;
    }

    private static RColor ToRaylib(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    private static KeyboardKey[] BuildKeyMap()
    {
        var m = new KeyboardKey[(int)Key.Count];
        void Set(Key k, KeyboardKey r) => m[(int)k] = r;
        Set(Key.Left, KeyboardKey.Left); Set(Key.Right, KeyboardKey.Right); Set(Key.Up, KeyboardKey.Up); Set(Key.Down, KeyboardKey.Down);
        Set(Key.Space, KeyboardKey.Space); Set(Key.Enter, KeyboardKey.Enter); Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Backspace, KeyboardKey.Backspace); Set(Key.Tab, KeyboardKey.Tab);
        Set(Key.LeftShift, KeyboardKey.LeftShift); Set(Key.RightShift, KeyboardKey.RightShift);
        Set(Key.LeftControl, KeyboardKey.LeftControl); Set(Key.RightControl, KeyboardKey.RightControl);
        Set(Key.LeftAlt, KeyboardKey.LeftAlt); Set(Key.RightAlt, KeyboardKey.RightAlt);
        for (int i = 0; i < 26; i++) m[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[(int)Key.D0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) m[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        return m;
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        audio.Dispose();
        foreach (var t in textures)
            if (t is { } tex && tex.Id != missingTexture.Id) UnloadTexture(tex);
        UnloadTexture(fontTexture);
        UnloadTexture(missingTexture);
        CloseWindow();
    }
}
