using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hopscape.Engine.RaylibBackend;

/// <summary>
/// The few GL calls raylib does not offer, bound from the system's GL library: canvases stored blue-green-red-alpha
/// without a depth buffer, and framebuffer copies. A software renderer has fast paths for exactly that storage
/// (nearest-texel enlargement, premultiplied blending, row copies) and falls back to its general, several times
/// slower, per-pixel code otherwise. Where the library or a call is missing, <see cref="Available"/> is false and
/// the window draws as before.
/// </summary>
internal static unsafe class GlDirect
{
    private const int Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000, Nearest = 0x2600;

    private static readonly delegate* unmanaged<int, uint*, void> genTextures;
    private static readonly delegate* unmanaged<int, uint, void> bindTexture;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;
    private static readonly delegate* unmanaged<int, uint, void> bindFramebuffer;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;

    public static bool Available { get; }

    static GlDirect()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var lib)) return;
        nint Get(string name) => NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;
        nint gen = Get("glGenTextures"), bind = Get("glBindTexture"), image = Get("glTexImage2D");
        nint fb = Get("glBindFramebuffer"), blit = Get("glBlitFramebuffer");
        if (gen == 0 || bind == 0 || image == 0 || fb == 0 || blit == 0) return;
        genTextures = (delegate* unmanaged<int, uint*, void>)gen;
        bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)fb;
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blit;
        Available = true;
    }

    /// <summary>A render target of blue-green-red-alpha texels and no depth buffer, or false where GL refuses it.
    /// An unsized internal format lets the driver keep the texels in the order they are given in.</summary>
    public static bool TryLoadCanvas(int width, int height, out RenderTexture2D target)
    {
        target = default;
        if (!Available) return false;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        uint tex;
        genTextures(1, &tex);
        bindTexture(Texture2D, tex);
        texImage2D(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
        bindTexture(Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (tex == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (tex != 0) Rlgl.UnloadTexture(tex);
            Rlgl.UnloadFramebuffer(fbo);
            return false;
        }
        target = new RenderTexture2D
        {
            Id = fbo,
            // Read back as RGBA: GL converts from the stored order.
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        return true;
    }

    /// <summary>Copies a window-sized canvas onto the window, turning it upside down: the canvas was drawn upside down,
    /// and a software renderer stores the window's rows the other way round from a texture's, so this is a plain copy
    /// of rows there.</summary>
    public static void CopyToWindowFlipped(uint canvasFramebuffer, int width, int height)
    {
        bindFramebuffer(ReadFramebuffer, canvasFramebuffer);
        bindFramebuffer(DrawFramebuffer, 0);
        blitFramebuffer(0, height, width, 0, 0, 0, width, height, ColorBufferBit, Nearest);
        bindFramebuffer(Framebuffer, 0);
    }
}
