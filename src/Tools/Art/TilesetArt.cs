/*
 * Paints a theme's sheet of map tiles and writes the tileset XML that describes it, both driven by
 * the one Kinds array. Build walks that array, has Draw paint each kind at 16 x 16, doubles the
 * result and copies it into its cell, then lists the same indexes as tile ids. Draw handles simple
 * kinds itself and hands ground, pipe and plant tiles to helpers that paint into the image they
 * are given. Nothing is saved here: the caller receives picture and text, and the XML expects the
 * picture to be named after the theme.
 */
using System.Text;

namespace Hopscape.Tools.Art;

/// <summary>
/// One tileset per theme, 32 x 32 tiles in 8 columns. Each tile is extruded by one pixel (margin 1,
/// spacing 2) so scaled map drawing never shows a neighbour's edge. Every tile carries a "kind"
/// property; the level generator looks tiles up by kind, never by id.
/// </summary>
public static class TilesetArt
{
    /// <summary>
    /// Tile must stay 16 times Shapes.ArtScale, because Build reads a doubled 16-pixel drawing up
    /// to Tile - 1.
    /// </summary>
    public const int Tile = 32, Columns = 8, Margin = 1, Spacing = 2;

    /// <summary>
    /// The index of a kind is both its tile id and its place in the sheet, so inserting or
    /// reordering entries renumbers tiles. Each name also has to match a case in Draw, which has no
    /// default and would leave the tile unpainted.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "ground_top_left", "ground_top", "ground_top_right", "ground_left", "ground_inner", "ground_right", "ground_bottom_left", "ground_bottom",
        "ground_bottom_right", "ground_single", "brick", "block", "pipe_top_left", "pipe_top_right", "pipe_body_left", "pipe_body_right",
        "pipe_entry_left", "pipe_entry_right", "pipe_exit_left", "pipe_exit_right", "bush_left", "bush_middle", "bush_right", "flower",
        "fence", "cloud_left", "cloud_middle", "cloud_right", "sign", "plant", "liquid_top", "liquid",
    ];

    public static (Image Png, string Tsx) Build(Theme t)
    {
        // Rounds up so a partly filled last row still gets space: 32 kinds give 39 / 8 = 4 rows,
        // and 33 would give 5.
        int rows = (Kinds.Length + Columns - 1) / Columns;
        // Spacing lies only between tiles, hence one gap fewer than tiles: 2 + 256 + 14 = 272 wide
        // and 2 + 128 + 6 = 136 high.
        var img = new Image(Margin * 2 + Columns * Tile + (Columns - 1) * Spacing, Margin * 2 + rows * Tile + (rows - 1) * Spacing);
        for (int i = 0; i < Kinds.Length; i++)
        {
            var tile = Draw(t, Kinds[i]).Scale(Shapes.ArtScale);
            // Index 9 is column 1, row 1, so its tile starts at 1 + 34 = 35 both ways.
            int x0 = Margin + i % Columns * (Tile + Spacing), y0 = Margin + i / Columns * (Tile + Spacing);
            // Runs one pixel past the tile on each side, with the clamp repeating the nearest edge
            // pixel. Two neighbours fill the two-pixel gap between them exactly, one column each,
            // so Margin and Spacing cannot shrink without tiles overwriting each other.
            for (int y = -1; y <= Tile; y++)
                for (int x = -1; x <= Tile; x++)
                    img[x0 + x, y0 + y] = tile[Math.Clamp(x, 0, Tile - 1), Math.Clamp(y, 0, Tile - 1)];
        }
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append($"<tileset version=\"1.10\" tiledversion=\"1.10.2\" name=\"{t.Name}\" tilewidth=\"{Tile}\" tileheight=\"{Tile}\" spacing=\"{Spacing}\" margin=\"{Margin}\" tilecount=\"{Kinds.Length}\" columns=\"{Columns}\">\n");
        sb.Append($" <image source=\"{t.Name}.png\" width=\"{img.W}\" height=\"{img.H}\"/>\n");
        for (int i = 0; i < Kinds.Length; i++)
            sb.Append($" <tile id=\"{i}\">\n  <properties>\n   <property name=\"kind\" value=\"{Kinds[i]}\"/>\n  </properties>\n </tile>\n");
        sb.Append("</tileset>\n");
        return (img, sb.ToString());
    }

    /// <summary>One tile at art resolution (16 x 16).</summary>
    static Image Draw(Theme t, string kind)
    {
        var o = new Image(16, 16);
        var soil = t.Soil;
        switch (kind)
        {
            // Drops the seven characters of "ground_", so Ground sees "top_left" or "single".
            case var k when k.StartsWith("ground_"):
                Ground(o, t, k[7..]);
                break;
            case "brick":
                o.Draw(ObjectArt.BrickArt(t.Brick), 0, 0);
                break;
            case "block":
                o.Draw(ObjectArt.BlockArt(soil.Mix(Palette.C('a'), 0.4f)), 0, 0);
                break;
            case var k when k.StartsWith("pipe_"):
                Pipe(o, t, k);
                break;
            case "bush_left" or "bush_middle" or "bush_right":
            {
                var leaf = t.Name == "world3" ? Palette.C('w') : t.Near.Mix(Palette.C('l'), 0.25f);
                // The side pieces centre their disc on the edge shared with the middle piece, so
                // each shows half a disc and the bush continues across tiles.
                float cx = kind == "bush_left" ? 16 : kind == "bush_right" ? 0 : 8;
                o.Fill(kind == "bush_left" ? 8 : 0, 10, kind == "bush_middle" ? 16 : 8, 6, leaf);
                Shapes.Disc(o, cx, 12, kind == "bush_middle" ? 8 : 8, leaf);
                // Finish returns a new image, so the result has to be assigned back.
                o = Shapes.Finish(o);
                // Comes after Finish to replace any outline or shade it left in the bottom row
                // with plain leaf.
                for (int x = 0; x < 16; x++) o[x, 15] = leaf;
                break;
            }
            case "flower":
                o.Fill(7, 9, 2, 7, Palette.C('g'));
                Shapes.Disc(o, 8, 7, 3.2f, t.Accent);
                Shapes.Disc(o, 8, 7, 1.2f, Palette.C('y'));
                o = Shapes.Finish(o);
                break;
            case "fence":
                // Posts start at 1, 6 and 11, each three wide; the rails below span all 16 columns
                // so that fence tiles side by side join up.
                for (int x = 1; x < 16; x += 5) o.Fill(x, 4, 3, 12, Palette.C('M'));
                o.Fill(0, 7, 16, 2, Palette.C('M'));
                o.Fill(0, 12, 16, 2, Palette.C('M'));
                o = Shapes.Finish(o);
                break;
            case "cloud_left" or "cloud_middle" or "cloud_right":
            {
                var c = Palette.C('w');
                float cx = kind == "cloud_left" ? 14 : kind == "cloud_right" ? 2 : 8;
                Shapes.Disc(o, cx, 9, 6.5f, c);
                if (kind == "cloud_middle") Shapes.Disc(o, 8, 6, 6, c);
                o.Fill(kind == "cloud_left" ? 10 : 0, 9, kind == "cloud_middle" ? 16 : 6, 6, c);
                o = Shapes.Finish(o);
                // Only sides that meet another cloud piece are kept plain; the outer side of each
                // end piece is left as finished.
                for (int y = 9; y < 15; y++) { if (kind != "cloud_left") o[0, y] = c; if (kind != "cloud_right") o[15, y] = c; }
                break;
            }
            case "sign":
                o.Fill(7, 9, 2, 7, Palette.C('m'));
                o.Fill(2, 2, 12, 8, Palette.C('M'));
                // The shaft and two slanted strokes meet at (11, 6), making an arrow that points
                // right.
                Shapes.Line(o, 5, 6, 11, 6, 1, Palette.C('m'));
                Shapes.Line(o, 9, 4, 11, 6, 1, Palette.C('m'));
                Shapes.Line(o, 9, 8, 11, 6, 1, Palette.C('m'));
                o = Shapes.Finish(o);
                break;
            case "plant":
                Plant(o, t);
                o = Shapes.Finish(o);
                break;
            case "liquid_top" or "liquid":
            {
                var c = t.Name == "world7" || t.Name == "castle" ? Palette.C('o') : Palette.C('b').Mix(Palette.C('c'), 0.3f);
                // With LiquidShade at 0.33, Dither gets 1.32 steps: a base mix of 0.25 and a
                // remainder of 0.32. As 0.32 * 16 = 5.12 exceeds six of the sixteen thresholds,
                // six pixels in each 4 x 4 block take the 0.5 mix. The 4-pixel pattern divides 16,
                // so it runs on across tiles.
                for (int y = 0; y < 16; y++)
                    for (int x = 0; x < 16; x++)
                    {
                        bool surface = kind == "liquid_top";
                        // One full sine period spans the tile, so the surface meets itself at the
                        // next one: it starts at row 4, dips to row 6 at x = 4 and rises to row 2
                        // at x = 12.
                        int wave = (int)MathF.Round(MathF.Sin(x / 16f * MathF.PI * 2) * 1.5f) + 4;
                        if (surface && y < wave) continue;
                        // One even shade below the surface: a gradient inside the tile would start afresh in every
                        // row of tiles and draw a seam every tile down a deep pool.
                        o[x, y] = surface && y < wave + 2 ? c.Mix(Palette.Light, 0.5f) : Shapes.Dither(c, Palette.Dark(c), LiquidShade, x, y);
                    }
                break;
            }
        }
        return o;
    }

    /// <summary>How far a pool's water or lava is darkened, between a level of the dither and the next.</summary>
    const float LiquidShade = 0.33f;

    static void Ground(Image o, Theme t, string part)
    {
        // "single" counts as top, left and right but not bottom, while "inner" matches none and
        // stays bare soil.
        bool top = part.StartsWith("top") || part == "single";
        bool bottom = part.StartsWith("bottom");
        bool left = part.EndsWith("left") || part == "single" || part == "left";
        bool right = part.EndsWith("right") || part == "single" || part == "right";
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // The fixed seed puts the speckles in the same places on every ground tile. The
                // two tests below cannot both hold, since low bits of 1 rule out 0.
                uint h = Shapes.Hash(x, y, 3);
                var c = t.Soil;
                if ((h & 15) == 0) c = Palette.Shaded(c);
                else if ((h & 31) == 1) c = Palette.Lit(c);
                o[x, y] = c;
            }
        if (top)
            for (int x = 0; x < 16; x++)
            {
                // Columns 1, 6 and 11 hang one pixel lower, which makes the lower edge of the top
                // layer uneven.
                int depth = 4 + ((x * 7 + 3) % 5 == 0 ? 1 : 0);
                for (int y = 0; y < depth; y++) o[x, y] = y == 0 ? Palette.Lit(t.Top) : t.Top;
                o[x, depth] = Palette.Shaded(t.Top);
            }
        var edge = Palette.Dark(t.Soil);
        // Edges go on last, over soil and top layer. On top pieces the sides are outlined for rows
        // 0 to 4 and take the dark soil colour below.
        for (int i = 0; i < 16; i++)
        {
            if (top) o[i, 0] = Palette.Outline;
            if (bottom) o[i, 15] = edge;
            if (left) o[0, i] = top && i < 5 ? Palette.Outline : edge;
            if (right) o[15, i] = top && i < 5 ? Palette.Outline : edge;
        }
    }

    static void Pipe(Image o, Theme t, string kind)
    {
        var g = t.Name == "world7" ? Palette.C('a') : t.Name == "world2" ? Palette.C('b') : Palette.C('g');
        bool leftHalf = kind.EndsWith("left");
        bool head = !kind.Contains("body");
        // The body is one pixel narrower than the head on each side, so the head stands out as a
        // collar.
        int inset = head ? 0 : 1;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                int px = leftHalf ? x : x + 16; // position across the 32-pixel-wide pipe
                if (px < inset || px > 31 - inset) continue;
                // Bands run from light at the left to shade at the right; for a head, columns 26
                // to 31 are shaded. The next line then replaces the outermost column with outline.
                var c = px < inset + 3 ? Palette.Lit(g) : px < inset + 6 ? g.Mix(Palette.Light, 0.55f) : px > 31 - inset - 6 ? Palette.Shaded(g) : g;
                if (px == inset || px == 31 - inset) c = Palette.Outline;
                o[x, y] = c;
            }
        if (head)
        {
            for (int x = 0; x < 16; x++) { o[x, 0] = Palette.Outline; o[x, 11] = Palette.Outline; }
            // Entry pipes show a dark mouth; exit pipes a lit rim with an arrow.
            if (kind.StartsWith("pipe_entry")) o.Fill(leftHalf ? 3 : 0, 1, 13, 2, Palette.Outline.Mix(g, 0.2f));
            if (kind.StartsWith("pipe_exit")) o.Fill(0, 1, 16, 1, Palette.C('y'));
            // Below the collar, which ends at row 11, the outer column is cleared and the outline
            // moved one pixel in, lining up with the body tile underneath.
            for (int y = 12; y < 16; y++) o[leftHalf ? 0 : 15, y] = Rgba.Clear;
            for (int y = 12; y < 16; y++) o[leftHalf ? 1 : 14, y] = Palette.Outline;
        }
    }

    static void Plant(Image o, Theme t)
    {
        switch (t.Deco)
        {
            case "cactus": o.Fill(6, 3, 4, 13, Palette.C('g')); o.Fill(2, 7, 4, 3, Palette.C('g')); o.Fill(2, 4, 2, 4, Palette.C('g')); break;
            // Row j is j + 1 wide, growing from one pixel at row 2 to twelve at row 13, with the
            // trunk below.
            case "pine": for (int j = 0; j < 12; j++) o.Fill(8 - j / 2, 2 + j, j + 1, 1, Palette.C('G')); o.Fill(7, 14, 2, 2, Palette.C('d')); break;
            case "palm" or "weed": for (int j = 0; j < 3; j++) Shapes.Line(o, 5 + j * 3, 15, 4 + j * 4, 4 + j, 2, Palette.C('g')); break;
            case "lava" or "torch": o.Fill(7, 7, 2, 9, Palette.C('m')); Shapes.Disc(o, 8, 5, 3, Palette.C('o')); Shapes.Disc(o, 8, 6, 1.5f, Palette.C('y')); break;
            case "crystal": Shapes.Line(o, 6, 15, 8, 4, 4, Palette.C('c')); Shapes.Line(o, 11, 15, 12, 9, 3, Palette.C('u')); break;
            case "cloud": Shapes.Disc(o, 8, 10, 5, Palette.C('w')); break;
            // Any other Deco gets four blades, the odd ones leaning right and reaching three
            // pixels higher.
            default: for (int j = 0; j < 4; j++) Shapes.Line(o, 4 + j * 3, 15, 3 + j * 3 + (j % 2) * 2, 9 - (j % 2) * 3, 1.5f, t.Near.Mix(Palette.C('l'), 0.3f)); break;
        }
    }
}
