/*
 * Decodes the contents of a layer's data element, written as tile elements, CSV or base64, into an
 * array of tile ids. The caller allocates the array, and its length is the exact number of tiles
 * required: one too many or too few ends the load. Values are stored as they stand, flag bits
 * included; whether an id belongs to a tileset is checked afterwards in ReadTileData, once for all
 * encodings.
 */
using System.IO.Compression;
using System.Xml.Linq;

namespace Hopscape.Engine.Tmx;

public static partial class TmxReader
{
    private sealed partial class Context
    {
        private void ReadXmlTiles(XElement data, uint[] gids, FileScope scope)
        {
            int n = 0;
            foreach (var t in data.Elements())
            {
                if (t.Name.LocalName != "tile") continue;
                // Checked before the write, so a surplus tile gives a message with its place and
                // not an index error. A tile without a gid reads as 0, an empty cell.
                if (n >= gids.Length) throw Fail(data, scope, $"the data holds more than the {gids.Length} tiles of the layer");
                gids[n++] = UInt(t, "gid", scope);
            }
            if (n != gids.Length) throw Fail(data, scope, $"the data holds {n} tiles, the layer needs {gids.Length}");
        }

        /// <summary>
        /// Scans the text by hand, without splitting it into a string per tile. A comma after the
        /// last value is accepted, since the loop simply ends there; an empty value, as in "1,,2",
        /// is refused.
        /// </summary>
        private void ReadCsv(XElement data, uint[] gids, FileScope scope)
        {
            string s = data.Value;
            int n = 0, i = 0;
            while (i < s.Length)
            {
                while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
                if (i >= s.Length) break;
                ulong v = 0;
                int start = i;
                while (i < s.Length && s[i] >= '0' && s[i] <= '9')
                {
                    v = v * 10 + (uint)(s[i] - '0');
                    // Tested after each digit, so v is at most uint.MaxValue before the next
                    // multiplication and the ulong cannot overflow. 4294967296 is refused at its
                    // last digit.
                    if (v > uint.MaxValue) throw Fail(data, scope, $"the value at position {n + 1} is larger than a tile id can be");
                    i++;
                }
                // No digit was consumed: the text has a sign, a letter or a second comma where a
                // value should begin.
                if (i == start) throw Fail(data, scope, $"\"{Excerpt(s, i)}\" at value {n + 1} is not a tile id");
                if (n >= gids.Length) throw Fail(data, scope, $"the data holds more than the {gids.Length} tiles of the layer");
                gids[n++] = (uint)v;
                while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
                if (i < s.Length)
                {
                    if (s[i] != ',') throw Fail(data, scope, $"\"{Excerpt(s, i)}\" at value {n + 1} is not a tile id");
                    i++;
                }
            }
            if (n != gids.Length) throw Fail(data, scope, $"the data holds {n} tiles, the layer needs {gids.Length}");
        }

        private static string Excerpt(string s, int at) => s.Substring(at, Math.Min(12, s.Length - at)).Trim();

        private void ReadBase64(XElement data, string compression, uint[] gids, FileScope scope)
        {
            byte[] raw;
            try { raw = Convert.FromBase64String(data.Value.Trim()); }
            catch (FormatException ex) { throw Fail(data, scope, "the base64 tile data is damaged", ex); }
            // Each tile takes four bytes, so a 10x10 layer needs exactly 400.
            int expected = gids.Length * 4;
            byte[] bytes;
            switch (compression)
            {
                case "": bytes = raw; break;
                case "zlib":
                case "gzip":
                {
                    // Like the editor, trust the stream's own header over the attribute.
                    bool isGzip = raw.Length >= 2 && raw[0] == 0x1F && raw[1] == 0x8B;
                    // Sized by the layer and not by the stream, so a small stream that expands
                    // enormously cannot use more memory than the grid calls for.
                    bytes = new byte[expected];
                    int got;
                    try
                    {
                        using var ms = new MemoryStream(raw);
                        using Stream z = isGzip ? new GZipStream(ms, CompressionMode.Decompress) : new ZLibStream(ms, CompressionMode.Decompress);
                        // A short stream returns its byte count instead of throwing, so the
                        // message below can say how much was there: 10 bytes are reported as 2.5
                        // tiles.
                        got = z.ReadAtLeast(bytes, expected, throwOnEndOfStream: false);
                        // One further byte is enough to prove a surplus; expected + 1 only marks
                        // it and is not the real length.
                        if (got == expected && z.ReadByte() >= 0) got = expected + 1;
                    }
                    catch (InvalidDataException ex) { throw Fail(data, scope, $"the {compression} tile data is damaged", ex); }
                    if (got != expected)
                        throw Fail(data, scope, got > expected ? $"the data holds more than the {gids.Length} tiles of the layer" : $"the data holds {got / 4.0:0.##} tiles, the layer needs {gids.Length}");
                    break;
                }
                case "zstd":
                    throw Fail(data, scope, "zstd-compressed tile data is not supported; save the layer with zlib, gzip or CSV");
                default:
                    throw Fail(data, scope, $"unknown compression \"{compression}\" (known: zlib, gzip)");
            }
            // Decides only for uncompressed data, as a decompressed buffer has the expected length
            // by now.
            if (bytes.Length != expected)
                throw Fail(data, scope, $"the data holds {bytes.Length / 4.0:0.##} tiles, the layer needs {gids.Length}");
            // The byte order is stated explicitly, so the result does not depend on the processor:
            // 05 00 00 80 becomes 0x80000005.
            for (int i = 0; i < gids.Length; i++)
                gids[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4));
        }
    }
}
