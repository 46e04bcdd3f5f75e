using System.Globalization;
using System.Text;

namespace Hopscape.Tools.Art;

/// <summary>One named picture with its pivot (normalised, (0, 0) the bottom-left).</summary>
public sealed record SpriteArt(string Name, Image Image, float PivotX = 0.5f, float PivotY = 0.5f);

/// <summary>A placed sprite in a packed atlas (pixel rect, top-left origin).</summary>
public sealed record AtlasEntry(string Name, int X, int Y, int W, int H, float PivotX, float PivotY);

/// <summary>
/// Shelf packer. Every sprite is surrounded by a one-pixel copy of its own edge, so filtering at
/// fractional positions never pulls in a neighbour. Order and placement depend only on the input.
/// </summary>
public static class Atlas
{
    public const int Extrude = 1;

    public static (Image Image, List<AtlasEntry> Entries) Pack(IReadOnlyList<SpriteArt> sprites)
    {
        if (sprites.Count == 0) throw new ArgumentException("an atlas needs at least one sprite");
        var order = sprites.Select((s, i) => (s, i))
            .OrderByDescending(p => p.s.Image.H).ThenByDescending(p => p.s.Image.W).ThenBy(p => p.i).ToList();
        int maxW = sprites.Max(s => s.Image.W) + 2 * Extrude;
        long area = sprites.Sum(s => (long)(s.Image.W + 2 * Extrude) * (s.Image.H + 2 * Extrude));
        int width = 64;
        while (width < maxW || (long)width * width < area * 1.15) width *= 2;

        var placed = new (int X, int Y)[sprites.Count];
        int x = 0, y = 0, shelf = 0, usedW = 0;
        foreach (var (s, i) in order)
        {
            int cw = s.Image.W + 2 * Extrude, ch = s.Image.H + 2 * Extrude;
            if (x + cw > width) { x = 0; y += shelf; shelf = 0; }
            placed[i] = (x + Extrude, y + Extrude);
            x += cw; shelf = Math.Max(shelf, ch); usedW = Math.Max(usedW, x);
        }
        width = (usedW + 3) / 4 * 4;
        int height = (y + shelf + 3) / 4 * 4;
        var img = new Image(width, height);
        var entries = new List<AtlasEntry>();
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var (px, py) = placed[i];
            for (int j = -Extrude; j < s.Image.H + Extrude; j++)
                for (int k = -Extrude; k < s.Image.W + Extrude; k++)
                    img[px + k, py + j] = s.Image[Math.Clamp(k, 0, s.Image.W - 1), Math.Clamp(j, 0, s.Image.H - 1)];
            entries.Add(new AtlasEntry(s.Name, px, py, s.Image.W, s.Image.H, s.PivotX, s.PivotY));
        }
        return (img, entries);
    }

    /// <summary>Texels a world unit when the manifest does not say.</summary>
    public const int DefaultTexelsPerUnit = 32;

    public static string Manifest(string atlasName, Image img, IEnumerable<AtlasEntry> entries, int texelsPerUnit = DefaultTexelsPerUnit)
    {
        var sb = new StringBuilder();
        sb.Append($"# {atlasName}: baked by `dotnet run --project src/Tools -- bake`; do not edit\n");
        sb.Append($"image {atlasName}.png {img.W} {img.H}");
        if (texelsPerUnit != DefaultTexelsPerUnit) sb.Append(CultureInfo.InvariantCulture, $" {texelsPerUnit}");
        sb.Append('\n');
        foreach (var e in entries)
            sb.Append(CultureInfo.InvariantCulture, $"sprite {e.Name} {e.X} {e.Y} {e.W} {e.H} {F(e.PivotX)} {F(e.PivotY)}\n");
        return sb.ToString();
    }

    static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>Reads a manifest back; a malformed line is an error naming the line.</summary>
    public static (string Image, int W, int H, List<AtlasEntry> Entries) Parse(string text) => ParseWithDensity(text) is var p ? (p.Image, p.W, p.H, p.Entries) : default;

    /// <summary>Reads a manifest back with its texels a world unit.</summary>
    public static (string Image, int W, int H, int TexelsPerUnit, List<AtlasEntry> Entries) ParseWithDensity(string text)
    {
        string? image = null; int w = 0, h = 0, perUnit = DefaultTexelsPerUnit;
        var list = new List<AtlasEntry>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int I(int k) => int.Parse(f[k], CultureInfo.InvariantCulture);
            float P(int k) => float.Parse(f[k], CultureInfo.InvariantCulture);
            try
            {
                if (f[0] == "image" && f.Length is 4 or 5 && image == null) { image = f[1]; w = I(2); h = I(3); perUnit = f.Length == 5 ? I(4) : DefaultTexelsPerUnit; }
                else if (f[0] == "sprite" && f.Length == 8 && image != null) list.Add(new AtlasEntry(f[1], I(2), I(3), I(4), I(5), P(6), P(7)));
                else throw new FormatException("unexpected line");
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
            {
                throw new FormatException($"atlas line {n + 1}: \"{line}\": {e.Message}");
            }
        }
        if (image == null) throw new FormatException("atlas has no image line");
        return (image, w, h, perUnit, list);
    }
}
