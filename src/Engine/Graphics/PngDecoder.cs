using System.Buffers.Binary;
using System.IO.Compression;

namespace Hopscape.Engine.Graphics;

/// <summary>Straight RGBA pixels, four bytes a pixel, rows top to bottom.</summary>
public sealed record PngPixels(int Width, int Height, byte[] Rgba);

/// <summary>
/// The one PNG reader of the game and its tools: 8-bit RGB or RGBA without interlacing, which is what our
/// baker writes and what the editor saves for tilesets. Maps can come from strangers, so every length is
/// checked and the pixel data is never inflated past the size the header promises.
/// </summary>
public static class PngDecoder
{
    // Far beyond any tileset picture; a header claiming more is refused before anything is allocated.
    public const int MaxSide = 16384;
    public const long MaxPixels = 64L * 1024 * 1024;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The size from the header of a PNG file, reading only its first bytes; false when it is not a PNG.</summary>
    public static bool TryReadSize(string path, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var fs = File.OpenRead(path);
            if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        return TryReadSize(head, out width, out height);
    }

    /// <summary>The size from the first 24 bytes of a PNG; false when they are not a PNG header.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> head, out int width, out int height)
    {
        width = height = 0;
        if (head.Length < 24 || !head[..8].SequenceEqual(Signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        return width > 0 && height > 0;
    }

    public static PngPixels Decode(string path) => Decode(File.ReadAllBytes(path), Path.GetFileName(path));

    /// <summary>Decodes a whole PNG; <see cref="InvalidDataException"/> names what is wrong.</summary>
    public static PngPixels Decode(byte[] png, string label = "the image")
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{label} is not a PNG");
        int pos = 8, w = 0, h = 0, channels = 0;
        var idat = new MemoryStream();
        while (pos + 12 <= png.Length)
        {
            uint len = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos, 4));
            if (len > png.Length - pos - 12) throw new InvalidDataException($"{label}: a chunk runs past the end of the file");
            var type = png.AsSpan(pos + 4, 4);
            int data = pos + 8;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13) throw new InvalidDataException($"{label}: the image header is cut short");
                w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(data, 4));
                h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(data + 4, 4));
                byte depth = png[data + 8], color = png[data + 9], interlace = png[data + 12];
                if (depth != 8 || (color != 6 && color != 2) || interlace != 0)
                    throw new InvalidDataException($"{label}: only 8-bit RGB or RGBA without interlacing is read (depth {depth}, colour type {color})");
                if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || (long)w * h > MaxPixels)
                    throw new InvalidDataException($"{label}: the image size {w}x{h} is too large");
                channels = color == 6 ? 4 : 3;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(png, data, (int)len);
            else if (type.SequenceEqual("IEND"u8)) break;
            pos = data + (int)len + 4;
        }
        if (channels == 0) throw new InvalidDataException($"{label} has no image header");
        int stride = w * channels;
        var raw = new byte[(long)(stride + 1) * h];
        idat.Position = 0;
        int got;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            got = z.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false);
        }
        catch (InvalidDataException ex) { throw new InvalidDataException($"{label}: the pixel data is damaged", ex); }
        if (got < raw.Length) throw new InvalidDataException($"{label}: the pixel data is cut short");
        return new PngPixels(w, h, Unfilter(raw, w, h, channels, label));
    }

    private static byte[] Unfilter(byte[] raw, int w, int h, int channels, string label)
    {
        int stride = w * channels;
        var rgba = new byte[(long)w * h * 4];
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int o = y * (stride + 1);
            byte filter = raw[o];
            if (filter > 4) throw new InvalidDataException($"{label}: row {y} has an unknown filter {filter}");
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int x = raw[o + 1 + i];
                cur[i] = (byte)(filter switch
                {
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => x,
                });
            }
            int d = y * w * 4;
            for (int px = 0; px < w; px++, d += 4)
            {
                int s = px * channels;
                rgba[d] = cur[s];
                rgba[d + 1] = cur[s + 1];
                rgba[d + 2] = cur[s + 2];
                rgba[d + 3] = channels == 4 ? cur[s + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
