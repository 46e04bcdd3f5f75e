using System.IO.Compression;
using Hopscape.Engine.Graphics;

namespace Hopscape.Tools.Art;

/// <summary>
/// Minimal PNG writer: 8-bit RGBA, one IDAT, no ancillary chunks (so no timestamps), the same bytes
/// for the same pixels on every run.
/// </summary>
public static class Png
{
    static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Image img)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)img.W);
        WriteBE(ihdr, 4, (uint)img.H);
        ihdr[8] = 8; ihdr[9] = 6; // bit depth 8, colour type RGBA; compression, filter, interlace 0
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", Compress(Filtered(img)));
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static void Write(string path, Image img)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(img));
    }

    // The "Sub" filter on every row: flat pixel-art runs become zeros, which deflate squeezes well.
    static byte[] Filtered(Image img)
    {
        int stride = img.W * 4;
        var raw = new byte[(stride + 1) * img.H];
        for (int y = 0; y < img.H; y++)
        {
            int o = y * (stride + 1);
            raw[o] = 1;
            for (int x = 0; x < img.W; x++)
            {
                var c = img.Px[y * img.W + x];
                var l = x > 0 ? img.Px[y * img.W + x - 1] : default;
                raw[o + 1 + x * 4] = (byte)(c.R - l.R);
                raw[o + 2 + x * 4] = (byte)(c.G - l.G);
                raw[o + 3 + x * 4] = (byte)(c.B - l.B);
                raw[o + 4 + x * 4] = (byte)(c.A - l.A);
            }
        }
        return raw;
    }

    static byte[] Compress(byte[] data)
    {
        var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(0xFFFFFFFFu, head.AsSpan(4, 4));
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        WriteBE(tail, 0, crc);
        s.Write(tail);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>The standard CRC-32 of a byte span (exposed for checks).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => Crc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    /// <summary>Reads a PNG into an image (the engine's decoder does the work). Used by checks, the contact sheet and map pictures.</summary>
    public static Image Decode(byte[] png, string label = "the image")
    {
        var pixels = PngDecoder.Decode(png, label);
        var img = new Image(pixels.Width, pixels.Height);
        var b = pixels.Rgba;
        for (int i = 0; i < img.Px.Length; i++) img.Px[i] = new Rgba(b[i * 4], b[i * 4 + 1], b[i * 4 + 2], b[i * 4 + 3]);
        return img;
    }
}
