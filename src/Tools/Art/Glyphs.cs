namespace Hopscape.Tools.Art;

/// <summary>
/// A 3x5 glyph table for lettering inside pictures (logo, level numbers, price tags) and for the names
/// on the contact sheet. The game's labels use the engine's own font, not this.
/// </summary>
public static class Glyphs
{
    const string Chars = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_-.!?:/+";
    // Each glyph: five rows of three bits, written as 15 characters.
    static readonly string[] Bits =
    [
        "010101111101101", "110101110101110", "011100100100011", "110101101101110", "111100110100111", "111100110100100",
        "011100101101011", "101101111101101", "111010010010111", "001001001101010", "101101110101101", "100100100100111",
        "101111111101101", "110101101101101", "010101101101010", "110101110100100", "010101101110011", "110101110101101",
        "011100010001110", "111010010010010", "101101101101111", "101101101101010", "101101111111101", "101101010101101",
        "101101010010010", "111001010100111",
        "111101101101111", "010110010010111", "110001010100111", "110001010001110", "101101111001001", "111100110001110",
        "011100111101111", "111001010010010", "111101111101111", "111101111001110",
        "000000000000111", "000000111000000", "000000000000010", "010010010000010", "110001010000010", "000010000010000",
        "001001010100100", "000010111010000",
    ];

    public static int Width(string s, int scale = 1) => s.Length * 4 * scale - scale;

    /// <summary>Draws upper-case text with its top-left at (x, y); unknown characters leave a gap.</summary>
    public static void Draw(Image img, string text, int x, int y, Rgba c, int scale = 1)
    {
        foreach (var ch in text.ToUpperInvariant())
        {
            int g = Chars.IndexOf(ch);
            if (g >= 0)
                for (int r = 0; r < 5; r++)
                    for (int col = 0; col < 3; col++)
                        if (Bits[g][r * 3 + col] == '1') img.Fill(x + col * scale, y + r * scale, scale, scale, c);
            x += 4 * scale;
        }
    }
}
