using System.IO.Compression;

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

    /// <summary>Reads back a PNG written by <see cref="Encode"/> (RGBA, 8 bit, any filter). Used by checks and the contact sheet.</summary>
    public static Image Decode(byte[] png)
    {
        int p = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        while (p < png.Length)
        {
            int len = (png[p] << 24) | (png[p + 1] << 16) | (png[p + 2] << 8) | png[p + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, p + 4, 4);
            if (type == "IHDR")
            {
                w = (png[p + 8] << 24) | (png[p + 9] << 16) | (png[p + 10] << 8) | png[p + 11];
                h = (png[p + 12] << 24) | (png[p + 13] << 16) | (png[p + 14] << 8) | png[p + 15];
                if (png[p + 16] != 8 || png[p + 17] != 6) throw new InvalidDataException("only 8-bit RGBA PNG is read");
            }
            else if (type == "IDAT") idat.Write(png, p + 8, len);
            p += 12 + len;
        }
        var raw = new MemoryStream();
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var d = raw.ToArray();
        int stride = w * 4;
        var cur = new byte[stride];
        var prev = new byte[stride];
        var img = new Image(w, h);
        for (int y = 0; y < h; y++)
        {
            int f = d[y * (stride + 1)];
            Array.Copy(d, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                int pr = f switch
                {
                    1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                cur[i] = (byte)(cur[i] + pr);
            }
            for (int x = 0; x < w; x++) img.Px[y * w + x] = new Rgba(cur[x * 4], cur[x * 4 + 1], cur[x * 4 + 2], cur[x * 4 + 3]);
            (cur, prev) = (prev, cur);
        }
        return img;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
