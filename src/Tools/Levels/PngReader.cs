/*
 * Decodes a PNG file into an Image of Rgba pixels. Read walks the file's chunks, taking size and
 * colour type from the header and gathering the compressed data, then inflates it and undoes each
 * row's filter with help from Paeth. Rows must be decoded from the top down, because a filter may
 * refer to the finished row above. Forms it does not handle raise InvalidDataException.
 */
using System.IO.Compression;
using Hopscape.Tools.Art;

namespace Hopscape.Tools.Levels;

/// <summary>Reads the 8-bit RGB and RGBA, non-interlaced PNGs our art baker writes (the tileset pictures).</summary>
public static class PngReader
{
    public static Image Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G')
            throw new InvalidDataException($"{path} is not a PNG");
        int pos = 8, w = 0, h = 0, channels = 4;
        // The image data is one zlib stream that may be split over several IDAT chunks, so they
        // are joined before inflating.
        var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int len = (bytes[pos] << 24) | (bytes[pos + 1] << 16) | (bytes[pos + 2] << 8) | bytes[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            int data = pos + 8;
            if (type == "IHDR")
            {
                w = (bytes[data] << 24) | (bytes[data + 1] << 16) | (bytes[data + 2] << 8) | bytes[data + 3];
                h = (bytes[data + 4] << 24) | (bytes[data + 5] << 16) | (bytes[data + 6] << 8) | bytes[data + 7];
                byte depth = bytes[data + 8], color = bytes[data + 9], interlace = bytes[data + 12];
                if (depth != 8 || (color != 6 && color != 2) || interlace != 0)
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA without interlacing is read (depth {depth}, colour type {color})");
                channels = color == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(bytes, data, len);
            else if (type == "IEND") break;
            // Steps over the chunk's data and the four checksum bytes that follow it.
            pos = data + len + 4;
        }
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{path} has no image header");
        idat.Position = 0;
        int stride = w * channels;
        // Each row is preceded by one filter byte: an RGBA picture 2 pixels wide has a stride of 8
        // and takes 9 bytes a row.
        var raw = new byte[(stride + 1) * h];
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var img = new Image(w, h);
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int o = y * (stride + 1);
            byte filter = raw[o];
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel's byte to the left, above, and above left;
                // outside the picture they count as 0.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int x = raw[o + 1 + i];
                // Sums wrap at 256, as the filters require: 200 + 100 is stored as 44.
                cur[i] = (byte)(filter switch
                {
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => x,
                });
            }
            for (int px = 0; px < w; px++)
                img[px, y] = new Rgba(cur[px * channels], cur[px * channels + 1], cur[px * channels + 2], channels == 4 ? cur[px * channels + 3] : (byte)255);
            (prev, cur) = (cur, prev);
        }
        return img;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
