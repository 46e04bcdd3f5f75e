namespace Hopscape.Tools.Art;

/// <summary>
/// The shape language: sprites are text grids in the shared palette, finished with the same outline
/// and light, plus a few primitives (thick lines, discs, rounded boxes, dithered gradients) for the
/// parts that are easier drawn than typed. Art is drawn at 16 px a unit and doubled on output.
/// </summary>
public static class Shapes
{
    public const int ArtScale = 2;

    /// <summary>Parses a grid: one text row per line, '.' or ' ' clear, other characters from the palette (or <paramref name="legend"/>).</summary>
    public static Image Grid(string text, IReadOnlyDictionary<char, Rgba>? legend = null)
    {
        var rows = text.Split('\n').Select(r => r.Trim()).Where(r => r.Length > 0).ToArray();
        if (rows.Length == 0) throw new ArgumentException("empty sprite grid");
        int w = rows.Max(r => r.Length);
        var img = new Image(w, rows.Length);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                char ch = rows[y][x];
                if (ch == '.' || ch == ' ') continue;
                if (legend != null && legend.TryGetValue(ch, out var c)) img[x, y] = c;
                else if (Palette.Base.TryGetValue(ch, out c)) img[x, y] = c;
                else throw new ArgumentException($"sprite grid row {y + 1}: character '{ch}' is in no palette");
            }
        return img;
    }

    /// <summary>
    /// Another frame of an animation: the grid <paramref name="frame"/> with the given rows (counted from 0
    /// at the top) swapped for new ones, so a frame shows only what moves.
    /// </summary>
    public static string Vary(string frame, params (int Row, string Text)[] rows)
    {
        var lines = frame.Split('\n').Select(r => r.Trim()).Where(r => r.Length > 0).ToArray();
        foreach (var (row, text) in rows)
        {
            if (row < 0 || row >= lines.Length) throw new ArgumentException($"frame has no row {row}");
            lines[row] = text;
        }
        return string.Join('\n', lines);
    }

    /// <summary>
    /// The common finish: a top-left light rim and bottom-right shade inside the silhouette (unless
    /// <paramref name="shade"/> is off), then a one-pixel outline outside it. Pixels in the outline or eye colour stay flat.
    /// </summary>
    public static Image Finish(Image src, bool outline = true, bool shade = true)
    {
        var o = src.Clone();
        // Drawn outline counts as outside, so limbs outlined by hand do not get a second ring.
        bool Solid(int x, int y) { var c = src[x, y]; return c.A > 0 && c != Palette.Outline; }
        bool IsFlat(Rgba c) => c == Palette.Outline || c == Palette.Base['w'];
        for (int y = 0; shade && y < src.H; y++)
            for (int x = 0; x < src.W; x++)
            {
                var c = src[x, y];
                if (c.A == 0 || IsFlat(c)) continue;
                bool top = !Solid(x, y - 1), left = !Solid(x - 1, y);
                bool bottom = !Solid(x, y + 1), right = !Solid(x + 1, y);
                if (bottom || right) o[x, y] = Palette.Shaded(c);
                else if (top || left) o[x, y] = Palette.Lit(c);
            }
        if (!outline) return o;
        var r = o.Clone();
        for (int y = 0; y < src.H; y++)
            for (int x = 0; x < src.W; x++)
                if (src[x, y].A == 0 && (Solid(x - 1, y) || Solid(x + 1, y) || Solid(x, y - 1) || Solid(x, y + 1)))
                    r[x, y] = Palette.Outline;
        return r;
    }

    /// <summary>Grid, finish and doubling in one step: the usual path of a character or item sprite.</summary>
    public static Image Sprite(string grid, IReadOnlyDictionary<char, Rgba>? legend = null) =>
        Finish(Grid(grid, legend)).Scale(ArtScale);

    /// <summary>Places a grid at (x, y) on a bigger canvas, so frames can be assembled from parts.</summary>
    public static void Stamp(Image dst, string grid, int x, int y, IReadOnlyDictionary<char, Rgba>? legend = null) =>
        dst.Draw(Grid(grid, legend), x, y);

    public static void Disc(Image img, float cx, float cy, float r, Rgba c)
    {
        for (int y = (int)MathF.Floor(cy - r); y <= (int)MathF.Ceiling(cy + r); y++)
            for (int x = (int)MathF.Floor(cx - r); x <= (int)MathF.Ceiling(cx + r); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) img[x, y] = c;
            }
    }

    public static void Ellipse(Image img, float cx, float cy, float rx, float ry, Rgba c)
    {
        for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
            for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1) img[x, y] = c;
            }
    }

    /// <summary>A thick line as a run of discs; limbs, ropes, chains and poles are drawn with it.</summary>
    public static void Line(Image img, float x0, float y0, float x1, float y1, float width, Rgba c)
    {
        int n = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)) * 2) + 1;
        for (int i = 0; i <= n; i++)
        {
            float t = (float)i / n;
            Disc(img, x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, width / 2, c);
        }
    }

    /// <summary>Fills a polygon (even-odd rule, sampled at pixel centres): wings, capes, spikes.</summary>
    public static void Polygon(Image img, Rgba c, params (float X, float Y)[] pts)
    {
        float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
            for (int x = (int)MathF.Floor(minX); x <= (int)MathF.Ceiling(maxX); x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                bool inside = false;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    var (xi, yi) = pts[i];
                    var (xj, yj) = pts[j];
                    if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
                }
                if (inside) img[x, y] = c;
            }
    }

    public static void RoundRect(Image img, int x, int y, int w, int h, int r, Rgba c)
    {
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                int dx = i < r ? r - i : i >= w - r ? i - (w - r - 1) : 0;
                int dy = j < r ? r - j : j >= h - r ? j - (h - r - 1) : 0;
                if (dx * dx + dy * dy <= r * r + r / 2) img[x + i, y + j] = c;
            }
    }

    static readonly int[] Bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    /// <summary>Ordered dithering between two colours: the pixel-art way of a soft gradient.</summary>
    public static Rgba Dither(Rgba a, Rgba b, float t, int x, int y)
    {
        float steps = 4;
        float q = MathF.Floor(t * steps) / steps, frac = (t * steps) - MathF.Floor(t * steps);
        var lo = a.Mix(b, q);
        var hi = a.Mix(b, MathF.Min(1, q + 1 / steps));
        return frac * 16 > Bayer[(y & 3) * 4 + (x & 3)] ? hi : lo;
    }

    /// <summary>A cheap deterministic hash for scattering details (stars, grass tufts, speckles).</summary>
    public static uint Hash(int x, int y, int seed = 0)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }
}
