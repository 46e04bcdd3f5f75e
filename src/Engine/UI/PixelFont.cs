using System.Numerics;

namespace Hopscape.Engine.UI;

/// <summary>
/// Our pixel font: a 5 x 8 bitmap for every printable ASCII character (capitals and digits 7 rows high,
/// row 8 for descenders), advancing 6 pixels a character and 10 a line. Backends build the glyph sheet
/// from <see cref="BuildSheet"/>; text measurement needs no backend at all.
/// </summary>
public static class PixelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 8;
    public const int Advance = 6;
    public const int LineHeight = 10;
    public const int CellSize = 8;
    public const int Columns = 16;
    public const int SheetWidth = Columns * CellSize;
    public const int SheetHeight = 6 * CellSize;
    public const char First = ' ';
    public const char Last = '~';

    // One string per glyph from ' ' to '~': rows top to bottom, '#' set, '.' clear, separated by blanks.
    private static readonly string[] Glyphs =
    {
        "",
        "..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#..",
        ".#.#. .#.#.",
        ".#.#. .#.#. ##### .#.#. ##### .#.#. .#.#.",
        "..#.. .#### #.#.. .###. ..#.# ####. ..#..",
        "##... ##..# ...#. ..#.. .#... #..## ...##",
        ".##.. #..#. #.#.. .#... #.#.# #..#. .##.#",
        "..#.. ..#..",
        "...#. ..#.. .#... .#... .#... ..#.. ...#.",
        ".#... ..#.. ...#. ...#. ...#. ..#.. .#...",
        "..... ..#.. #.#.# .###. #.#.# ..#.. .....",
        "..... ..#.. ..#.. ##### ..#.. ..#.. .....",
        "..... ..... ..... ..... ..... ..#.. ..#.. .#...",
        "..... ..... ..... ##### ..... ..... .....",
        "..... ..... ..... ..... ..... ..... ..#..",
        "..... ....# ...#. ..#.. .#... #.... .....",
        ".###. #...# #..## #.#.# ##..# #...# .###.",
        "..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.",
        ".###. #...# ....# ...#. ..#.. .#... #####",
        "##### ...#. ..#.. ...#. ....# #...# .###.",
        "...#. ..##. .#.#. #..#. ##### ...#. ...#.",
        "##### #.... ####. ....# ....# #...# .###.",
        "..##. .#... #.... ####. #...# #...# .###.",
        "##### ....# ...#. ..#.. .#... .#... .#...",
        ".###. #...# #...# .###. #...# #...# .###.",
        ".###. #...# #...# .#### ....# ...#. .##..",
        "..... ..... ..#.. ..... ..... ..#.. .....",
        "..... ..... ..#.. ..... ..... ..#.. ..#.. .#...",
        "...#. ..#.. .#... #.... .#... ..#.. ...#.",
        "..... ..... ##### ..... ##### ..... .....",
        ".#... ..#.. ...#. ....# ...#. ..#.. .#...",
        ".###. #...# ....# ...#. ..#.. ..... ..#..",
        ".###. #...# ....# .##.# #.#.# #.#.# .###.",
        ".###. #...# #...# ##### #...# #...# #...#",
        "####. #...# #...# ####. #...# #...# ####.",
        ".###. #...# #.... #.... #.... #...# .###.",
        "###.. #..#. #...# #...# #...# #..#. ###..",
        "##### #.... #.... ####. #.... #.... #####",
        "##### #.... #.... ####. #.... #.... #....",
        ".###. #...# #.... #.### #...# #...# .####",
        "#...# #...# #...# ##### #...# #...# #...#",
        ".###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.",
        "..### ...#. ...#. ...#. ...#. #..#. .##..",
        "#...# #..#. #.#.. ##... #.#.. #..#. #...#",
        "#.... #.... #.... #.... #.... #.... #####",
        "#...# ##.## #.#.# #.#.# #...# #...# #...#",
        "#...# #...# ##..# #.#.# #..## #...# #...#",
        ".###. #...# #...# #...# #...# #...# .###.",
        "####. #...# #...# ####. #.... #.... #....",
        ".###. #...# #...# #...# #.#.# #..#. .##.#",
        "####. #...# #...# ####. #.#.. #..#. #...#",
        ".#### #.... #.... .###. ....# ....# ####.",
        "##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        "#...# #...# #...# #...# #...# #...# .###.",
        "#...# #...# #...# #...# #...# .#.#. ..#..",
        "#...# #...# #...# #.#.# #.#.# #.#.# .#.#.",
        "#...# #...# .#.#. ..#.. .#.#. #...# #...#",
        "#...# #...# .#.#. ..#.. ..#.. ..#.. ..#..",
        "##### ....# ...#. ..#.. .#... #.... #####",
        ".###. .#... .#... .#... .#... .#... .###.",
        "..... #.... .#... ..#.. ...#. ....# .....",
        ".###. ...#. ...#. ...#. ...#. ...#. .###.",
        "..#.. .#.#. #...#",
        "..... ..... ..... ..... ..... ..... #####",
        ".#... ..#..",
        "..... ..... .###. ....# .#### #...# .####",
        "#.... #.... #.##. ##..# #...# #...# ####.",
        "..... ..... .###. #.... #.... #...# .###.",
        "....# ....# .##.# #..## #...# #...# .####",
        "..... ..... .###. #...# ##### #.... .###.",
        "..##. .#..# .#... ###.. .#... .#... .#...",
        "..... ..... .#### #...# #...# .#### ....# .###.",
        "#.... #.... #.##. ##..# #...# #...# #...#",
        "..#.. ..... .##.. ..#.. ..#.. ..#.. .###.",
        "...#. ..... ..##. ...#. ...#. ...#. #..#. .##..",
        "#.... #.... #..#. #.#.. ##... #.#.. #..#.",
        ".##.. ..#.. ..#.. ..#.. ..#.. ..#.. .###.",
        "..... ..... ##.#. #.#.# #.#.# #...# #...#",
        "..... ..... #.##. ##..# #...# #...# #...#",
        "..... ..... .###. #...# #...# #...# .###.",
        "..... ..... ####. #...# #...# ####. #.... #....",
        "..... ..... .##.# #..## #...# .#### ....# ....#",
        "..... ..... #.##. ##..# #.... #.... #....",
        "..... ..... .###. #.... .###. ....# ####.",
        ".#... .#... ###.. .#... .#... .#..# ..##.",
        "..... ..... #...# #...# #...# #..## .##.#",
        "..... ..... #...# #...# #...# .#.#. ..#..",
        "..... ..... #...# #...# #.#.# #.#.# .#.#.",
        "..... ..... #...# .#.#. ..#.. .#.#. #...#",
        "..... ..... #...# #...# #...# .#### ....# .###.",
        "..... ..... ##### ...#. ..#.. .#... #####",
        "...#. ..#.. ..#.. .#... ..#.. ..#.. ...#.",
        "..#.. ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        ".#... ..#.. ..#.. ...#. ..#.. ..#.. .#...",
        "..... ..... .#... #.#.# ...#. ..... .....",
    };

    // Bit x of row y is set when pixel (x, y) of the glyph is on.
    private static readonly byte[,] bits = Parse();

    private static byte[,] Parse()
    {
        if (Glyphs.Length != Last - First + 1) throw new InvalidOperationException("pixel font table has the wrong number of glyphs");
        var b = new byte[Glyphs.Length, GlyphHeight];
        for (int g = 0; g < Glyphs.Length; g++)
        {
            var rows = Glyphs[g].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (rows.Length > GlyphHeight) throw new InvalidOperationException($"glyph '{(char)(First + g)}' has too many rows");
            for (int y = 0; y < rows.Length; y++)
            {
                if (rows[y].Length != GlyphWidth) throw new InvalidOperationException($"glyph '{(char)(First + g)}' row {y} is not {GlyphWidth} wide");
                for (int x = 0; x < GlyphWidth; x++)
                    if (rows[y][x] == '#') b[g, y] |= (byte)(1 << x);
            }
        }
        return b;
    }

    /// <summary>Characters outside the font draw as '?'.</summary>
    public static bool HasGlyph(char c) => c >= First && c <= Last;

    private static int Index(char c) => HasGlyph(c) ? c - First : '?' - First;

    public static bool Pixel(char c, int x, int y) =>
        x >= 0 && x < GlyphWidth && y >= 0 && y < GlyphHeight && (bits[Index(c), y] & (1 << x)) != 0;

    /// <summary>Top-left texel of a character's cell in the glyph sheet.</summary>
    public static Vector2 Cell(char c)
    {
        int i = Index(c);
        return new Vector2(i % Columns * CellSize, i / Columns * CellSize);
    }

    /// <summary>Width in font pixels of a line of <paramref name="chars"/> characters.</summary>
    public static int LineWidth(int chars) => chars <= 0 ? 0 : chars * Advance - 1;

    /// <summary>Size in canvas units of <paramref name="text"/> (with "\n" breaks, no wrapping) at a line height of <paramref name="fontSize"/>.</summary>
    public static Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        int lines = 1, widest = 0, current = 0;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; widest = Math.Max(widest, current); current = 0; }
            else if (c != '\r') current++;
        }
        widest = Math.Max(widest, current);
        float k = fontSize / LineHeight;
        return new Vector2(LineWidth(widest) * k, ((lines - 1) * LineHeight + GlyphHeight) * k);
    }

    /// <summary>The glyph sheet as coverage bytes (255 on, 0 off), <see cref="SheetWidth"/> x <see cref="SheetHeight"/>, row by row.</summary>
    public static byte[] BuildSheet()
    {
        var sheet = new byte[SheetWidth * SheetHeight];
        for (char c = First; c <= Last; c++)
        {
            var cell = Cell(c);
            for (int y = 0; y < GlyphHeight; y++)
                for (int x = 0; x < GlyphWidth; x++)
                    if (Pixel(c, x, y)) sheet[((int)cell.Y + y) * SheetWidth + (int)cell.X + x] = 255;
        }
        return sheet;
    }
}
