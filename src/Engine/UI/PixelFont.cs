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
    /// <summary>Rows of glyph cells, then rows of shadow cells.</summary>
    public const int SheetHeight = GlyphRows * CellSize + GlyphRows * ShadowCellHeight;
    private const int GlyphRows = 6;
    /// <summary>A shadow cell holds a glyph's outline and drop shadow, one font pixel beyond the glyph each way.</summary>
    public const int ShadowCellWidth = GlyphWidth + 2, ShadowCellHeight = GlyphHeight + 2;
    /// <summary>The shadow's opacity that the sheet is baked for (a label's default).</summary>
    public const float ShadowAlpha = 0.75f;
    // Where the copies of a glyph that make its shadow go, in font pixels (y down): the drop, then the outline.
    private static readonly (int X, int Y)[] ShadowOffsets = [(1, 1), (-1, 0), (1, 0), (0, -1), (0, 1)];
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
        "#.... #.... #...# #..#. ###.. #..#. #...#",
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

    /// <summary>Top-left texel of a character's shadow cell; the cell starts one font pixel left of and above the glyph.</summary>
    public static Vector2 ShadowCell(char c)
    {
        int i = Index(c);
        return new Vector2(i % Columns * CellSize, GlyphRows * CellSize + i / Columns * ShadowCellHeight);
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

    /// <summary>
    /// The glyph sheet as alpha bytes, <see cref="SheetWidth"/> x <see cref="SheetHeight"/>, row by row: glyphs 255 on,
    /// 0 off; each shadow cell is what the glyph's five shadow copies at <see cref="ShadowAlpha"/> leave, laid over one
    /// another (a texel under n copies is 1 - (1 - a)^n), so one quad draws the whole shadow of a character.
    /// </summary>
    public static byte[] BuildSheet()
    {
        var sheet = new byte[SheetWidth * SheetHeight];
        for (char c = First; c <= Last; c++)
        {
            var cell = Cell(c);
            for (int y = 0; y < GlyphHeight; y++)
                for (int x = 0; x < GlyphWidth; x++)
                    if (Pixel(c, x, y)) sheet[((int)cell.Y + y) * SheetWidth + (int)cell.X + x] = 255;
            var shadow = ShadowCell(c);
            for (int y = 0; y < ShadowCellHeight; y++)
                for (int x = 0; x < ShadowCellWidth; x++)
                {
                    int n = 0;
                    foreach (var (dx, dy) in ShadowOffsets)
                        if (Pixel(c, x - 1 - dx, y - 1 - dy)) n++;
                    if (n > 0) sheet[((int)shadow.Y + y) * SheetWidth + (int)shadow.X + x] = (byte)MathF.Round((1 - MathF.Pow(1 - ShadowAlpha, n)) * 255);
                }
        }
        return sheet;
    }

    /// <summary>The offsets of a glyph's shadow copies, for the drawing that cannot use the baked cell.</summary>
    public static ReadOnlySpan<(int X, int Y)> ShadowCopies => ShadowOffsets;
}
