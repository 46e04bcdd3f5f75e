/*
 * Parses the arguments, builds the art book in memory and writes its sprites to one PNG as a
 * labelled grid. Run picks the sprites and the column count, Draw returns the sheet, and Run
 * enlarges it before saving. Draw first sizes every sprite in cells, then places them, and only
 * then allocates the picture, because its height depends on the placement.
 */
namespace Hopscape.Tools.Art;

/// <summary>Draws every sprite and frame with its name on one picture, so the whole look can be reviewed at once.</summary>
public sealed class ContactSheetCommand : IToolCommand
{
    public string Name => "contact-sheet";
    public string Usage => "OUT.png [--zoom N] [ATLAS...]  every sprite with its name (optionally only the named atlases)";

    const int Cell = 80, LabelH = 14;

    /// <summary>
    /// Returns 2 for bad arguments, 1 when no sprite matches and 0 once the sheet is written.
    /// </summary>
    public int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine($"usage: contact-sheet {Usage}"); return 2; }
        int zoom = 1;
        var rest = args.Skip(1).ToList();
        int zi = rest.IndexOf("--zoom");
        if (zi >= 0)
        {
            if (zi + 1 >= rest.Count || !int.TryParse(rest[zi + 1], out zoom) || zoom is < 1 or > 8)
            { Console.Error.WriteLine("--zoom needs a whole number from 1 to 8"); return 2; }
            // Whatever remains after this is read as atlas names, so the option and its value must
            // go.
            rest.RemoveRange(zi, 2);
        }
        var only = rest.ToHashSet();
        var book = ArtBook.Build();
        var sprites = book.Atlases.Where(a => only.Count == 0 || only.Contains(a.Atlas)).SelectMany(a => a.Sprites).ToList();
        if (sprites.Count == 0) { Console.Error.WriteLine("no sprites to show"); return 1; }
        // Fewer columns offset the zoom: 24 at zoom 1 and 3 at zoom 8 both end 1920 pixels wide.
        var sheet = Draw(sprites, 24 / zoom);
        if (zoom > 1) sheet = sheet.Scale(zoom);
        Png.Write(args[0], sheet);
        Console.WriteLine($"contact sheet: {sprites.Count} sprites -> {args[0]} ({sheet.W}x{sheet.H})");
        return 0;
    }

    public static Image Draw(IReadOnlyList<SpriteArt> sprites, int columns = 24)
    {
        // Large pictures (backgrounds, panels) take a wider cell, shrunk by a whole factor.
        var cells = sprites.Select(s =>
        {
            int k = 1;
            while (s.Image.W / k > Cell * Math.Min(4, columns) || s.Image.H / k > Cell * 2) k++;
            int span = Math.Max(1, (s.Image.W / k + Cell - 1) / Cell);
            int rows = Math.Max(1, (s.Image.H / k + LabelH + Cell - 1) / Cell);
            return (s, k, span, rows);
        }).ToList();
        var placed = new List<(SpriteArt S, int K, int X, int Y, int W, int H)>();
        int cx = 0, cy = 0, rowH = 1;
        foreach (var (s, k, span, rows) in cells)
        {
            if (cx + span > columns) { cx = 0; cy += rowH; rowH = 1; }
            placed.Add((s, k, cx * Cell, cy * Cell, span * Cell, rows * Cell));
            cx += span; rowH = Math.Max(rowH, rows);
        }
        // The last row's height is not yet in cy.
        var img = new Image(columns * Cell, (cy + rowH) * Cell);
        var a = Rgba.Hex("3a3a4a"); var b = Rgba.Hex("44445a");
        for (int y = 0; y < img.H; y++)
            for (int x = 0; x < img.W; x++) img[x, y] = ((x / 8 + y / 8) & 1) == 0 ? a : b;
        foreach (var (s, k, x, y, w, h) in placed)
        {
            var pic = k == 1 ? s.Image : Shrink(s.Image, k);
            img.Draw(pic, x + (w - pic.W) / 2, y + 2 + Math.Max(0, (h - LabelH - 2 - pic.H) / 2));
            img.Fill(x, y + h - LabelH, w, LabelH, Rgba.Hex("1b1428"));
            // A long name keeps its end: one cell fits 19 characters of 4 pixels.
            string label = s.Name.Length * 4 > w - 2 ? s.Name[^((w - 2) / 4)..] : s.Name;
            Glyphs.Draw(img, label, x + 2, y + h - LabelH + 2, Rgba.Hex("fff1c1"));
            if (k > 1) Glyphs.Draw(img, $"/{k}", x + w - 12, y + 2, Rgba.Hex("ffd23f"));
        }
        return img;
    }

    static Image Shrink(Image src, int k)
    {
        var o = new Image(src.W / k, src.H / k);
        for (int y = 0; y < o.H; y++)
            for (int x = 0; x < o.W; x++) o[x, y] = src[x * k, y * k];
        return o;
    }
}
