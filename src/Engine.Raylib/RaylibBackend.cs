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
    /// <summary>The art's resolution: the canvas is this many pixels high (16 art pixels a world unit over the
    /// 15-unit view) and as wide as <see cref="ViewAspect"/> makes it.</summary>
    public int ArtHeight { get; set; } = 240;
    /// <summary>Width over height of the fixed view, which the canvas and its place in the window keep.</summary>
    public float ViewAspect { get; set; } = 19f / 11f;
    public PictureScaling Scaling { get; set; } = PictureScaling.PixelPerfect;
}

/// <summary>There is no display to open a window on; the message says what to do instead.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}

/// <summary>
/// The desktop window through raylib. Each frame's draw list goes into two canvases at the art's resolution,
/// the world (one pixel larger each way, so the camera can scroll by less than an art pixel) and the interface;
/// then each canvas goes on the window in one draw, placed by <see cref="CanvasLayout"/>, with bars in the
/// frame's bar colour around it. To the engine the screen is the canvas: <see cref="ScreenSize"/> and the pointer
/// are in canvas pixels. Also reads keyboard, mouse and the first gamepad, reports focus changes, and toggles
/// full screen on F11 or Alt+Enter.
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
    private readonly int canvasWidth, canvasHeight;
    private RenderTexture2D worldCanvas, uiCanvas;
    private Shader composite, wholeComposite;
    // The window's picture at a whole-number scale: put together on a canvas of the window's size, then copied.
    private RenderTexture2D presentCanvas, enlarged;
    private Shader copyShader;
    private bool presentFailed;
    // The bars are drawn only when their colour or the canvas changes: nothing else ever covers them.
    private Color? presentBars;
    private readonly InkCover uiInk;
    private int locWorld, locWorldOffset, locPrescale, locWholeWorld, locWholeOffset, locWholeSize;
    private bool smoothCanvases;
    // Where the world canvas is read from: the camera's position below a whole art pixel.
    private float subX, subY;
    private bool focused = true;
    private bool closed;

    /// <exception cref="NoDisplayException">No X display is reachable: opening a window would crash the process.</exception>
    public RaylibBackend(RaylibOptions? options = null, Log? log = null)
    {
        options ??= new RaylibOptions();
        this.log = log ?? new Log();
        string? problem = DisplayProblem(out long? screenPixels);
        if (problem != null) throw new NoDisplayException(problem);
        SoftwareRenderer.ChooseThreads(screenPixels);
        X11Probe.SkipComposeTable();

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

        Scaling = options.Scaling;
        (canvasWidth, canvasHeight) = ArtCanvas.For(options.ViewAspect, Math.Max(16, options.ArtHeight));
        worldCanvas = LoadCanvas(canvasWidth + 1, canvasHeight + 1);
        uiCanvas = LoadCanvas(canvasWidth, canvasHeight);
        uiInk = new InkCover(canvasWidth, canvasHeight);
        LoadComposite();

        fontTexture = BuildFontTexture();
        var img = GenImageColor(1, 1, new RColor(255, 0, 255, 255));
        missingTexture = LoadTextureFromImage(img);
        UnloadImage(img);

        audio = new RaylibAudio(this.log);
    }

    /// <summary>Why no window can open here, or null when a display looks reachable.</summary>
    public static string? DisplayProblem() => DisplayProblem(Environment.GetEnvironmentVariable("DISPLAY"), out _);

    private static string? DisplayProblem(out long? screenPixels) => DisplayProblem(Environment.GetEnvironmentVariable("DISPLAY"), out screenPixels);

    /// <summary>Why no window can open on this display (the value DISPLAY would have), or null; and the pixels of
    /// its largest screen when it can.</summary>
    public static string? DisplayProblem(string? display, out long? screenPixels)
    {
        screenPixels = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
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
        if (!X11Probe.Available) return "no display: the X11 library (libX11.so.6) could not be loaded";
        screenPixels = X11Probe.Connect(display);
        if (screenPixels == null)
            return $"no display: the X server at DISPLAY={display} refused the connection. Run with --headless, or under xvfb-run -a.";
        return null;
    }

    public static bool DisplayAvailable => DisplayProblem() == null;

    public bool IsHeadless => false;
    public Audio.IAudioOutput Audio => audio;
    public bool CloseRequested => !closed && WindowShouldClose();
    public Vector2 ScreenSize => new(canvasWidth, canvasHeight);
    public PictureScaling Scaling { get; set; }

    /// <summary>Where the canvas sits in the window now.</summary>
    public CanvasLayout Layout => CanvasLayout.For(GetScreenWidth(), GetScreenHeight(), canvasWidth, canvasHeight, Scaling);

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

    public Vector2 WindowSize => new(GetScreenWidth(), GetScreenHeight());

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

        raw.PointerScreen = Layout.WindowToCanvas(GetMousePosition());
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
        DrawCanvases(list);
        int w = GetScreenWidth(), h = GetScreenHeight();
        var layout = CanvasLayout.For(w, h, canvasWidth, canvasHeight, Scaling);
        if (PresentCanvasFor(layout, w, h))
        {
            PutOnPresentCanvas(layout, list.BarColor, w, h);
            BeginDrawing();
            GlDirect.CopyToWindowFlipped(presentCanvas.Id, w, h);
            EndDrawing();
            return;
        }
        BeginDrawing();
        Compose(layout, list.BarColor, w, h);
        EndDrawing();
    }

    /// <summary>Whether this frame goes through the window-sized canvas, which is made (or remade after a resize)
    /// here, with the enlarged canvas that filling the window passes through. Each step needs nothing but nearest or
    /// bilinear texels and premultiplied blending, which a software renderer does on its fast paths when the target
    /// has no depth buffer, as the window has.</summary>
    private bool PresentCanvasFor(CanvasLayout layout, int w, int h)
    {
        if (presentFailed || layout.Scale < 1 || w <= 0 || h <= 0) return false;
        if (!Fits(presentCanvas, w, h))
        {
            presentBars = null;
            if (!Remake(ref presentCanvas, w, h, TextureFilter.Point)) return false;
        }
        return !layout.Sharp || Fits(enlarged, canvasWidth * layout.Prescale, canvasHeight * layout.Prescale)
            || Remake(ref enlarged, canvasWidth * layout.Prescale, canvasHeight * layout.Prescale, TextureFilter.Bilinear);
    }

    private static bool Fits(RenderTexture2D t, int w, int h) => t.Id != 0 && t.Texture.Width == w && t.Texture.Height == h;

    private bool Remake(ref RenderTexture2D target, int w, int h, TextureFilter filter)
    {
        if (target.Id != 0) UnloadRenderTexture(target);
        target = default;
        if (!IsShaderValid(copyShader) || !GlDirect.TryLoadCanvas(w, h, out target))
        {
            presentFailed = true;
            log.Info("the window's picture is put together on the window itself (no depth-free canvas here)");
            return false;
        }
        SetTextureFilter(target.Texture, filter);
        return true;
    }

    /// <summary>The frame on the window-sized canvas, upside down for the copy (<see cref="GlDirect.CopyToWindowFlipped"/>),
    /// bars only when they change: nothing else covers them. At a whole-number scale the canvases go straight on it;
    /// filling the window, they go on the enlarged canvas at the whole number below the scale, which is then drawn
    /// smoothly to the window's size ("sharp" filling: solid art pixels, a window pixel of blend between them).</summary>
    private void PutOnPresentCanvas(CanvasLayout layout, Color bars, int w, int h)
    {
        SmoothCanvases(false);
        if (layout.Sharp)
        {
            BeginTextureMode(enlarged);
            DrawPicture(0, 0, layout.Prescale);
            EndTextureMode();
        }
        BeginTextureMode(presentCanvas);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, 0, h, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();
        if (presentBars != bars)
        {
            ClearBackground(ToRaylib(bars));
            presentBars = bars;
        }
        if (layout.Sharp)
        {
            BeginShaderMode(copyShader);
            CopyOpaque(enlarged.Texture, new Rectangle(0, 0, enlarged.Texture.Width, -enlarged.Texture.Height),
                new Rectangle(layout.X, layout.Y, layout.Width, layout.Height));
            EndShaderMode();
        }
        else DrawPicture(layout.X, layout.Y, layout.Scale);
        EndTextureMode();
    }

    /// <summary>The world copied without blending, from the camera's part pixel, then the interface's inked parts laid
    /// over it premultiplied, both enlarged by a whole number from their nearest texels.</summary>
    private void DrawPicture(float x, float y, float scale)
    {
        BeginShaderMode(copyShader);
        int wh = worldCanvas.Texture.Height;
        CopyOpaque(worldCanvas.Texture, new Rectangle(subX, wh - subY - canvasHeight, canvasWidth, -canvasHeight),
            new Rectangle(x, y, canvasWidth * scale, canvasHeight * scale));
        BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var (ix, iy, iw, ih) in uiInk.Rectangles())
            DrawTexturePro(uiCanvas.Texture, new Rectangle(ix, canvasHeight - iy - ih, iw, -ih),
                new Rectangle(x + ix * scale, y + iy * scale, iw * scale, ih * scale), Vector2.Zero, 0, RColor.White);
        EndBlendMode();
        EndShaderMode();
    }

    /// <summary>Draws a texture's part over whatever is there, without blending (the batch is sent before blending
    /// comes back on).</summary>
    private static void CopyOpaque(Texture2D texture, Rectangle source, Rectangle dest)
    {
        Rlgl.DisableColorBlend();
        DrawTexturePro(texture, source, dest, Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Writes the last frame as the window shows it (bars included) as PNG, to any path: raylib's own
    /// screenshot call would drop the folder, and the window's back buffer is not defined after a swap.</summary>
    public bool SaveScreenshot(string path)
    {
        if (lastList == null) return false;
        int w = GetScreenWidth(), h = GetScreenHeight();
        var shown = CanvasLayout.For(w, h, canvasWidth, canvasHeight, Scaling);
        if (PresentCanvasFor(shown, w, h))
        {
            DrawCanvases(lastList);
            PutOnPresentCanvas(shown, lastList.BarColor, w, h);
            // Drawn upside down, so it reads back the right way up.
            return Export(LoadImageFromTexture(presentCanvas.Texture), path, flip: false);
        }
        var target = LoadRenderTexture(w, h);
        if (!IsRenderTextureValid(target)) return false;
        try
        {
            DrawCanvases(lastList);
            var layout = CanvasLayout.For(w, h, canvasWidth, canvasHeight, Scaling);
            BeginTextureMode(target);
            Compose(layout, lastList.BarColor, w, h);
            EndTextureMode();
            // Render textures come back upside down.
            return Export(LoadImageFromTexture(target.Texture), path, flip: true);
        }
        finally { UnloadRenderTexture(target); }
    }

    private bool Export(Raylib_cs.Image img, string path, bool flip)
    {
        if (flip) ImageFlipVertical(ref img);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool ok = ExportImage(img, full);
        UnloadImage(img);
        if (!ok) log.Error($"could not write the screenshot {full}");
        return ok;
    }

    private static RenderTexture2D LoadCanvas(int w, int h)
    {
        if (!GlDirect.TryLoadCanvas(w, h, out var rt)) rt = LoadRenderTexture(w, h);
        SetTextureFilter(rt.Texture, TextureFilter.Point);
        SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    // GL blend factors: canvases keep a true alpha (so the interface's translucent pieces stay translucent),
    // and their colour is then premultiplied, which is how they are put on the window.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private static void BeginCanvasBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>The world at a whole number of art pixels a world unit, every corner on a whole art pixel; the
    /// interface over a clear canvas.</summary>
    private void DrawCanvases(DrawList list)
    {
        Rlgl.DisableBackfaceCulling();
        BeginTextureMode(worldCanvas);
        ClearBackground(ToRaylib(list.ClearColor));
        subX = subY = 0;
        if (list.HasCamera && list.WorldCount > 0)
        {
            var v = list.View;
            float ppu = canvasHeight / v.Size.Y;
            var c = v.Center;
            // The canvas's top-left corner in art pixels of the world (y down), split at the whole pixel.
            float left = c.X * ppu - canvasWidth * 0.5f, top = c.Y * ppu + canvasHeight * 0.5f;
            float ix = MathF.Floor(left), iy = MathF.Ceiling(top);
            subX = left - ix;
            subY = iy - top;
            BeginCanvasBlend();
            DrawQuads(list.World, ppu, -ppu, -ix, iy);
            EndBlendMode();
        }
        EndTextureMode();

        BeginTextureMode(uiCanvas);
        ClearBackground(new RColor(0, 0, 0, 0));
        uiInk.Clear();
        if (list.UiCount > 0)
        {
            uiInk.Add(list.Ui);
            BeginCanvasBlend();
            DrawQuads(list.Ui, 1, 1, 0, 0);
            EndBlendMode();
        }
        EndTextureMode();
    }

    /// <summary>Both canvases go on the window in one draw: a shader reads the world (scrolled by the part pixel) and
    /// lays the interface over it. At a whole-number scale it reads the nearest art pixel; otherwise each art pixel is
    /// a solid square of the whole-number enlargement below the scale, with one window pixel of smooth edge between
    /// squares ("sharp" filling).</summary>
    private void Compose(CanvasLayout layout, Color bars, int width, int height)
    {
        DrawBars(layout, ToRaylib(bars), width, height);
        var dest = new Rectangle(layout.X, layout.Y, layout.Width, layout.Height);
        SmoothCanvases(layout.Sharp || layout.Scale < 1);
        if (!IsShaderValid(composite))
        {
            PutCanvases(dest);
            return;
        }
        // In stored (bottom-up) texels: the world canvas is one row taller and is read from the part pixel down.
        var offset = new Vector2(subX, 1 - subY);
        if (!layout.Sharp && layout.Scale >= 1 && IsShaderValid(wholeComposite))
        {
            BeginShaderMode(wholeComposite);
            SetShaderValueTexture(wholeComposite, locWholeWorld, worldCanvas.Texture);
            SetShaderValue(wholeComposite, locWholeOffset, offset, ShaderUniformDataType.Vec2);
            SetShaderValue(wholeComposite, locWholeSize, new Vector2(canvasWidth, canvasHeight), ShaderUniformDataType.Vec2);
        }
        else
        {
            BeginShaderMode(composite);
            SetShaderValueTexture(composite, locWorld, worldCanvas.Texture);
            SetShaderValue(composite, locWorldOffset, offset, ShaderUniformDataType.Vec2);
            SetShaderValue(composite, locPrescale, MathF.Max(1, MathF.Floor(layout.Scale)), ShaderUniformDataType.Float);
        }
        // The shader writes every pixel of the picture whole: blending would only cost time.
        Rlgl.DisableColorBlend();
        DrawTexturePro(uiCanvas.Texture, new Rectangle(0, 0, canvasWidth, -canvasHeight), dest, Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        EndShaderMode();
    }

    /// <summary>Only the bars are filled: the picture covers the rest of the window, and clearing under it would cost
    /// as much again as drawing it.</summary>
    private static void DrawBars(CanvasLayout l, RColor c, int w, int h)
    {
        if (l.Y > 0) DrawRectangle(0, 0, w, l.Y, c);
        if (l.Y + l.Height < h) DrawRectangle(0, l.Y + l.Height, w, h - l.Y - l.Height, c);
        if (l.X > 0) DrawRectangle(0, l.Y, l.X, l.Height, c);
        if (l.X + l.Width < w) DrawRectangle(l.X + l.Width, l.Y, w - l.X - l.Width, l.Height, c);
    }

    private void SmoothCanvases(bool smooth)
    {
        if (smooth == smoothCanvases) return;
        smoothCanvases = smooth;
        var filter = smooth ? TextureFilter.Bilinear : TextureFilter.Point;
        SetTextureFilter(worldCanvas.Texture, filter);
        SetTextureFilter(uiCanvas.Texture, filter);
    }

    private const string CompositeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;     // the interface canvas, premultiplied
        uniform sampler2D worldCanvas;  // the world canvas, opaque, one texel larger each way
        uniform vec2 worldOffset;
        uniform float prescale;

        // Moves a texel position to its texel's centre except within half a window pixel of an edge, so smooth
        // sampling gives solid squares with a one-pixel blend between them.
        vec2 sharp(vec2 t)
        {
            vec2 base = floor(t);
            vec2 d = t - base - 0.5;
            float keep = 0.5 - 0.5 / prescale;
            return base + (d - clamp(d, -keep, keep)) * prescale + 0.5;
        }

        void main()
        {
            vec2 uiSize = vec2(textureSize(texture0, 0));
            vec2 worldSize = vec2(textureSize(worldCanvas, 0));
            vec2 p = fragTexCoord * uiSize;
            vec4 ui = texture(texture0, sharp(p) / uiSize);
            vec4 world = texture(worldCanvas, sharp(p + worldOffset) / worldSize);
            finalColor = vec4(world.rgb * (1.0 - ui.a) + ui.rgb, 1.0);
        }
        """;

    /// <summary>At a whole number of window pixels an art pixel each window pixel takes its canvases' texels as they
    /// are: fetched without filtering, which a software renderer does in a fraction of the time.</summary>
    private const string WholeCompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;     // the interface canvas, premultiplied
        uniform sampler2D worldCanvas;  // the world canvas, opaque, one texel larger each way
        uniform vec2 worldOffset;
        uniform vec2 canvasSize;

        void main()
        {
            vec2 p = fragTexCoord * canvasSize;
            vec4 ui = texelFetch(texture0, ivec2(p), 0);
            vec4 world = texelFetch(worldCanvas, ivec2(p + worldOffset), 0);
            finalColor = vec4(world.rgb * (1.0 - ui.a) + ui.rgb, 1.0);
        }
        """;

    /// <summary>Texels as they are: the form a software renderer recognises as a plain copy.</summary>
    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private void LoadComposite()
    {
        copyShader = LoadShaderFromMemory(CompositeVertex, CopyFragment);
        wholeComposite = LoadShaderFromMemory(CompositeVertex, WholeCompositeFragment);
        if (IsShaderValid(wholeComposite))
        {
            locWholeWorld = GetShaderLocation(wholeComposite, "worldCanvas");
            locWholeOffset = GetShaderLocation(wholeComposite, "worldOffset");
            locWholeSize = GetShaderLocation(wholeComposite, "canvasSize");
        }
        composite = LoadShaderFromMemory(CompositeVertex, CompositeFragment);
        if (!IsShaderValid(composite))
        {
            log.Error("the window's compositing shader did not compile; the picture is put together in two draws");
            return;
        }
        locWorld = GetShaderLocation(composite, "worldCanvas");
        locWorldOffset = GetShaderLocation(composite, "worldOffset");
        locPrescale = GetShaderLocation(composite, "prescale");
    }

    /// <summary>One draw for each canvas. Render textures are stored bottom row first, hence the flipped sources;
    /// the world's source starts below the whole pixel, so the camera scrolls smoothly at the window's resolution.</summary>
    private void PutCanvases(Rectangle dest)
    {
        BeginBlendMode(BlendMode.AlphaPremultiply);
        int wh = worldCanvas.Texture.Height;
        DrawTexturePro(worldCanvas.Texture, new Rectangle(subX, wh - subY - canvasHeight, canvasWidth, -canvasHeight), dest, Vector2.Zero, 0, RColor.White);
        DrawTexturePro(uiCanvas.Texture, new Rectangle(0, 0, canvasWidth, -canvasHeight), dest, Vector2.Zero, 0, RColor.White);
        EndBlendMode();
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
            // Every corner lands on a whole art pixel: the final snap, after interpolation and the camera.
            Rlgl.TexCoord2f(q.T0.X * iw, q.T0.Y * ih); Rlgl.Vertex2f(Snap(q.P0.X * sx + ox), Snap(q.P0.Y * sy + oy));
            Rlgl.TexCoord2f(q.T3.X * iw, q.T3.Y * ih); Rlgl.Vertex2f(Snap(q.P3.X * sx + ox), Snap(q.P3.Y * sy + oy));
            Rlgl.TexCoord2f(q.T2.X * iw, q.T2.Y * ih); Rlgl.Vertex2f(Snap(q.P2.X * sx + ox), Snap(q.P2.Y * sy + oy));
            Rlgl.TexCoord2f(q.T1.X * iw, q.T1.Y * ih); Rlgl.Vertex2f(Snap(q.P1.X * sx + ox), Snap(q.P1.Y * sy + oy));
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Snap(float v) => MathF.Floor(v + 0.5f);

    private Texture2D TextureFor(int id)
    {
        if (id == TextureIds.Solid) return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 };
        if (id == TextureIds.Font) return fontTexture;
        if (id >= textures.Length) Array.Resize(ref textures, Math.Max(id + 1, textures.Length * 2));
        if (textures[id] is { } t) return t;
        string path = lastList?.TexturePath(id) ?? "";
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
                if (sheet[y * PixelFont.SheetWidth + x] is var a and not 0) ImageDrawPixel(ref img, x, y, new RColor((byte)255, (byte)255, (byte)255, a));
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
        UnloadRenderTexture(worldCanvas);
        UnloadRenderTexture(uiCanvas);
        if (IsShaderValid(composite)) UnloadShader(composite);
        if (IsShaderValid(wholeComposite)) UnloadShader(wholeComposite);
        if (IsShaderValid(copyShader)) UnloadShader(copyShader);
        if (presentCanvas.Id != 0) UnloadRenderTexture(presentCanvas);
        if (enlarged.Id != 0) UnloadRenderTexture(enlarged);
        CloseWindow();
    }
}
