/*
 * Draws levels and their figures into in-memory images and a markdown string; saving the results
 * is left to the caller. The three public methods stand alone and share little beyond the colours.
 * Curve and Table treat bot runs as all or nothing: one level without a run drops the bot part of
 * the output. Lists must hold at least one level, because maxima or the first element are read
 * from them.
 */
using System.Globalization;
using System.Text;
using Hopscape.Engine.Tmx;
using Hopscape.Tools.Art;

namespace Hopscape.Tools.Levels;

/// <summary>
/// The whole game at a glance: one contact sheet per world with every level's picture, small, under its
/// number; and the difficulty curve as a plot and a table for content/README.md.
/// </summary>
public static class LevelSheets
{
    private static readonly Rgba Paper = Rgba.Hex("1d2330");
    private static readonly Rgba Ink = Rgba.Hex("e8ecf4");
    private static readonly Rgba Faint = Rgba.Hex("3a4458");
    /// <summary>
    /// Indexed by world minus one, wrapping round if there are more worlds than colours.
    /// </summary>
    private static readonly Rgba[] WorldColours =
        [Rgba.Hex("6cc04a"), Rgba.Hex("e8b04a"), Rgba.Hex("9fd0ff"), Rgba.Hex("8a6cff"), Rgba.Hex("40c8c8"), Rgba.Hex("c08a5a"), Rgba.Hex("ff5a3a")];

    /// <summary>All levels of one world, one picture under another, each labelled with its number.</summary>
    public static Image Sheet(IReadOnlyList<(int Level, TmxMap Map, LevelAnalysis Analysis)> levels, int tilePixels)
    {
        const int label = 22, gap = 6, margin = 4;
        var pictures = levels.Select(l => (l.Level, Picture: LevelPicture.Render(l.Map, l.Analysis, tilePixels))).ToList();
        int w = label + pictures.Max(p => p.Picture.W) + margin * 2;
        // Each picture brings a gap below it, the last one too: two pictures 50 high give 2 * 56 +
        // 8 = 120.
        int h = pictures.Sum(p => p.Picture.H + gap) + margin * 2;
        var img = new Image(w, h);
        img.Fill(Paper);
        int y = margin;
        foreach (var (level, picture) in pictures)
        {
            Glyphs.Draw(img, level.ToString("000", CultureInfo.InvariantCulture), margin, y + picture.H / 2 - 2, Ink);
            img.Draw(picture, margin + label, y);
            y += picture.H + gap;
        }
        return img;
    }

    /// <summary>The difficulty score of every level over the level number, a line per world, castles marked.</summary>
    public static Image Curve(IReadOnlyList<LevelStats> stats)
    {
        const int left = 30, bottom = 20, top = 10, right = 10, step = 6, height = 200, botHeight = 40;
        bool bot = stats.All(s => s.Bot != null);
        // Each level takes a 6 pixel column, so 130 levels give 30 + 780 + 10 = 820; the bot strip
        // adds 50 to the height.
        int w = left + stats.Count * step + right, h = top + height + bottom + (bot ? botHeight + 10 : 0);
        var img = new Image(w, h);
        img.Fill(Paper);
        // The axis ends on a multiple of 5, so the top grid line bounds the highest score: 23.1
        // gives 25.
        float max = MathF.Ceiling(stats.Max(s => s.Score) / 5f) * 5f;
        // Image y grows downwards, so scores are flipped: with max 25, score 0 lands on 210, 10 on
        // 130 and 25 on 10.
        int Y(float v) => top + height - (int)MathF.Round(v / max * height);
        for (float v = 0; v <= max + 0.01f; v += 5)
        {
            img.Fill(left, Y(v), stats.Count * step, 1, Faint);
            Glyphs.Draw(img, ((int)v).ToString(CultureInfo.InvariantCulture), 4, Y(v) - 2, Ink);
        }
        for (int i = 0; i < stats.Count; i++)
        {
            var s = stats[i];
            // Zero-based: level 20 gives 0 and level 21 gives 1.
            int world = (s.Level - 1) / LevelSpec.LevelsPerWorld;
            var colour = WorldColours[world % WorldColours.Length];
            int x = left + i * step;
            if ((s.Level - 1) % LevelSpec.LevelsPerWorld == 0)
            {
                img.Fill(x, top, 1, height, Faint);
                Glyphs.Draw(img, "W" + (world + 1).ToString(CultureInfo.InvariantCulture), x + 2, top + height + 4, colour);
            }
            int y = Y(s.Score);
            // The line breaks at each world's first level. The neighbour in the list is taken as
            // the previous level, so stats must come in level order. The offset of 2 hits the
            // middle of the 3 pixel marker.
            if (i > 0 && (s.Level - 1) % LevelSpec.LevelsPerWorld != 0) Line(img, x - step + 2, Y(stats[i - 1].Score), x + 2, y, colour);
            bool castle = s.Level % 10 == 0;
            img.Fill(x + 1, y - 1, castle ? 4 : 3, castle ? 4 : 3, castle ? Ink : colour);
            if (!bot) continue;
            // Below: the simple bot's deaths in the level, a bar each; a hollow top where it gave up.
            int floor = top + height + bottom + botHeight;
            // Deaths are capped so a bar stays within its 40 pixels; multiplying before the
            // integer division keeps short bars from rounding to nothing too early.
            int bar = Math.Min(s.Bot!.Deaths, LevelBot.MaxDeaths) * botHeight / LevelBot.MaxDeaths;
            // An unfinished run paints its whole bar in the grid colour.
            img.Fill(x + 1, floor - bar, 4, bar, s.Bot.Finished ? colour : Faint);
        }
        if (bot) Glyphs.Draw(img, stats[0].Bot!.By == "autoplayer" ? "AUTO" : "BOT", 2, top + height + bottom + 4, Ink);
        return img;
    }

    private static void Line(Image img, int x0, int y0, int x1, int y1, Rgba c)
    {
        // Steps along the longer axis so the line has no holes. For equal end points n is 0, and
        // Max(1, n) avoids dividing by zero while one pixel is still drawn.
        int n = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int k = 0; k <= n; k++)
            img.Blend(x0 + (x1 - x0) * k / Math.Max(1, n), y0 + (y1 - y0) * k / Math.Max(1, n), c);
    }

    /// <summary>The difficulty table in markdown: a row per level.</summary>
    public static string Table(IReadOnlyList<LevelStats> stats)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        bool bot = stats.All(s => s.Bot != null);
        sb.Append("| level | world | course tiles | pits | enemies | traps | height changes | route jumps | route s | secrets | score |");
        sb.Append(bot ? $" {stats[0].Bot!.By} deaths | {stats[0].Bot!.By} s |\n" : "\n");
        // Header, separator and rows must keep the same column count: 11, or 13 with the bot.
        sb.Append("|---|---|---|---|---|---|---|---|---|---|---|" + (bot ? "---|---|\n" : "\n"));
        foreach (var s in stats)
        {
            string name = s.Level % 10 == 0 ? $"{s.Level} (castle)" : s.Level.ToString(inv);
            // Pits to jumps are rates, so long and short levels compare: 3 pits in 150 tiles print
            // as 2.0.
            sb.Append(inv, $"| {name} | {(s.Level - 1) / LevelSpec.LevelsPerWorld + 1} | {s.CourseWidth} | {s.Per100(s.Pits):0.0} | {s.Per100(s.Enemies):0.0} | {s.Per100(s.Traps):0.0} | {s.Per100(s.HeightChanges):0.0} | {s.Per100(s.Jumps):0.0} | {s.WalkSeconds:0} | {s.Secrets} | {s.Score:0.0} |");
            if (bot) sb.Append(inv, $" {s.Bot!.Deaths}{(s.Bot.Finished ? "" : " (not finished)")} | {s.Bot.Seconds:0} |");
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
