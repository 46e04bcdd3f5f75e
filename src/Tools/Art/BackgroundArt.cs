using Hopscape.Game.Interface;
namespace Hopscape.Tools.Art;

/// <summary>
/// Two parallax layers per theme, 1024 x 480 (32 x 15 units): a far layer (sky, sun, clouds, distant
/// hills) and a near layer (outlined hills and the theme's plants, clear above). Every shape is a
/// whole number of periods across the width, or drawn wrapped, so the layers tile with no seam.
/// </summary>
public static class BackgroundArt
{
    public const int W = 512, H = 240; // art pixels; doubled on output

    public static void AddTo(ArtBook b)
    {
        foreach (var t in Theme.All)
        {
            var atlas = $"bg_{t.Name}";
            b.Add(atlas, $"{atlas}_far", Far(t).Scale(Shapes.ArtScale));
            b.Add(atlas, $"{atlas}_near", Near(t).Scale(Shapes.ArtScale));
        }
    }

    static float Wave(float x, int seed, params (int Periods, float Amp)[] parts)
    {
        float v = 0;
        foreach (var (p, a) in parts) v += MathF.Sin((x / W * p + seed * 0.137f * p) * MathF.PI * 2) * a;
        return v;
    }

    /// <summary>The far layer's bare sky, before anything is drawn on it.</summary>
    public static Image Sky(Theme t)
    {
        var o = new Image(W, H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++) o[x, y] = Shapes.Dither(t.SkyTop, t.SkyBottom, (float)y / H, x, y);
        return o;
    }

    /// <summary>Where the near layer's plants stand along its ridge (their centres, in art pixels from the left).</summary>
    public static IEnumerable<int> PlantColumns(Theme t)
    {
        int seed = NameSeed(t.Name) * 3 + 1;
        for (int k = 0; k < 10; k++) yield return k * W / 10 + (int)(Shapes.Hash(k, 5, seed) % 30);
    }

    public static Image Far(Theme t)
    {
        var o = Sky(t);
        // Seeded by the whole name, so two themes never share a sky layout.
        int seed = NameSeed(t.Name);
        if (t.Name is "world1" or "world2" or "world5" or "world6")
        {
            Shapes.Disc(o, 400, 52, 20, t.SkyBottom.Mix(Palette.C('y'), 0.8f));
            Shapes.Disc(o, 400, 52, 16, Palette.C('W'));
        }
        if (t.Name is "world4" or "world7" or "castle" or "world3")
            for (int k = 0; k < 40; k++)
            {
                uint h = Shapes.Hash(k, 7, seed);
                o[(int)(h % W), (int)((h >> 10) % (H / 2))] = Palette.C('W').WithAlpha(t.Name == "world3" ? (byte)120 : (byte)220);
            }
        if (t.Outdoor || t.Name == "clouds")
            for (int k = 0; k < 6; k++) Cloud(o, k * W / 6 + (int)(Shapes.Hash(k, 1, seed) % 40), 30 + (int)(Shapes.Hash(k, 2, seed) % 60), 10 + k % 3 * 4, Palette.C('w').WithAlpha(t.Name == "world7" ? (byte)60 : (byte)230));
        if (!t.Outdoor && t.Name != "clouds") IndoorFar(o, t);
        // Distant hills: pale, no outline, two bands.
        var far2 = t.Far.Mix(t.SkyBottom, 0.45f);
        Band(o, x => 150 + Wave(x, seed, (3, 18), (7, 6)), far2, null);
        Band(o, x => 175 + Wave(x, seed + 3, (4, 14), (9, 5)), t.Far, null);
        return o;
    }

    static int NameSeed(string name)
    {
        int h = 17;
        foreach (char c in name) h = h * 31 + c;
        return (h & 0x7fff) % 97;
    }

    static void IndoorFar(Image o, Theme t)
    {
        var c = t.Far;
        if (t.Name == "castle")
            for (int x = 0; x < W; x += 64) { o.Fill(x + 20, 40, 24, H, c); o.Fill(x + 18, 40, 28, 6, c.Mix(Palette.Light, 0.1f)); }
        else if (t.Name == "underground")
            for (int x = 0; x < W; x += 32)
            {
                int len = 20 + (int)(Shapes.Hash(x, 3) % 40);
                for (int y = 0; y < len; y++) o.Fill(x + y / 3, y, Math.Max(1, 12 - y * 12 / len) , 1, c);
            }
        else
            for (int k = 0; k < 30; k++)
            {
                uint h = Shapes.Hash(k, 9);
                Shapes.Disc(o, h % W, (h >> 9) % H, 1 + (h >> 20) % 3, Palette.C('c').WithAlpha(90));
            }
    }

    public static Image Near(Theme t)
    {
        var o = new Image(W, H);
        int seed = NameSeed(t.Name) * 3 + 1;
        Func<float, float> ridge = t.Name switch
        {
            "world6" => x => 150 + Wave(x, seed, (2, 22), (5, 10), (11, 4)),
            "world3" => x => 165 + Wave(x, seed, (3, 14), (8, 5)),
            "clouds" => x => 190 + Wave(x, seed, (6, 6), (13, 3)),
            "castle" or "underground" => x => 200 + Wave(x, seed, (8, 4)),
            _ => x => 175 + Wave(x, seed, (3, 16), (7, 6)),
        };
        Band(o, ridge, t.Near, Palette.Dark(t.Near));
        // Plants along the ridge, drawn three times so the ones near the edges wrap round.
        int k = 0;
        foreach (int x in PlantColumns(t))
        {
            int y = (int)ridge(x) + 3;
            foreach (int dx in new[] { -W, 0, W }) Deco(o, t, x + dx, y, k);
            k++;
        }
        return o;
    }

    /// <summary>Fills below a ridge line, with an optional outline along its top.</summary>
    static void Band(Image o, Func<float, float> top, Rgba fill, Rgba? edge)
    {
        for (int x = 0; x < W; x++)
        {
            int y0 = (int)MathF.Round(top(x));
            for (int y = Math.Max(0, y0); y < H; y++) o[x, y] = fill;
            if (edge is Rgba e) { o[x, y0] = e; o[x, y0 + 1] = Palette.Lit(fill); }
        }
    }

    static void Cloud(Image o, int x, int y, int r, Rgba c)
    {
        foreach (int dx in new[] { -W, 0, W })
        {
            Shapes.Disc(o, x + dx, y, r, c);
            Shapes.Disc(o, x + dx + r, y + 3, r * 0.8f, c);
            Shapes.Disc(o, x + dx - r, y + 4, r * 0.7f, c);
            o.Fill(x + dx - r - 4, y + 4, r * 3, (int)(r * 0.6f), c);
        }
    }

    static void Deco(Image o, Theme t, int x, int y, int k)
    {
        var ink = Palette.Dark(t.Near);
        var leaf = t.Near.Mix(Palette.C('G'), 0.35f);
        switch (t.Deco)
        {
            case "bush":
                if (k % 2 == 0) Tree(o, x, y, 9 + k % 3 * 2, Palette.C('m'), t.Near.Mix(Palette.C('l'), 0.3f));
                else { Shapes.Disc(o, x, y - 4, 7, ink); Shapes.Disc(o, x, y - 4, 6, leaf); }
                break;
            case "tree": Tree(o, x, y, 12 + k % 3 * 3, Palette.C('d'), leaf); break;
            case "pine": Pine(o, x, y, 18 + k % 3 * 6, Palette.C('G').Mix(Palette.C('w'), 0.15f)); break;
            case "cactus":
                if (k % 2 == 0) { o.Fill(x - 3, y - 24, 7, 24, ink); o.Fill(x - 2, y - 23, 5, 23, Palette.C('g')); o.Fill(x - 9, y - 14, 7, 3, Palette.C('g')); o.Fill(x - 9, y - 20, 3, 7, Palette.C('g')); }
                break;
            case "palm":
                o.Fill(x, y - 30, 3, 30, Palette.C('m'));
                for (int a = 0; a < 5; a++) Shapes.Line(o, x + 1, y - 30, x + 1 + MathF.Cos(a * 0.8f + 3.6f) * 14, y - 30 + MathF.Sin(a * 0.8f + 3.6f) * 8 + 6, 3, Palette.C('g'));
                break;
            // The castle's torches stand on its floor, in the tiles; drawn on the wall too, they would double up
            // each time the scrolling wall brings one behind a floor torch.
            case "torch": break;
            case "rock": Shapes.Ellipse(o, x, y - 3, 8, 6, t.Near.Mix(Palette.C('L'), 0.3f)); break;
            case "lava": if (k % 3 == 0) { Shapes.Disc(o, x, y - 2, 4, Palette.C('o')); Shapes.Disc(o, x, y - 2, 2, Palette.C('y')); } break;
            case "crystal":
                Shapes.Line(o, x, y, x + 3, y - 12, 4, Palette.C('c')); Shapes.Line(o, x + 5, y, x + 5, y - 8, 3, Palette.C('u'));
                break;
            case "weed":
                for (int j = 0; j < 3; j++) Shapes.Line(o, x + j * 3, y, x + j * 3 + MathF.Sin(k + j) * 4, y - 14 - j * 4, 2, Palette.C('g'));
                break;
            case "cloud": Cloud(o, x, y - 4, 6, Palette.C('w')); break;
        }
    }

    static void Tree(Image o, int x, int y, int r, Rgba trunk, Rgba leaf)
    {
        o.Fill(x - 1, y - r - 6, 4, r + 6, trunk);
        Shapes.Disc(o, x + 1, y - r - 8, r + 1, Palette.Dark(leaf));
        Shapes.Disc(o, x + 1, y - r - 8, r, leaf);
        Shapes.Disc(o, x - r / 3, y - r - 10 - r / 4, r / 3f, Palette.Lit(leaf));
    }

    static void Pine(Image o, int x, int y, int h, Rgba c)
    {
        o.Fill(x - 1, y - 5, 3, 5, Palette.C('d'));
        for (int j = 0; j < h; j++)
        {
            int w = (j % 6) + j / 3;
            o.Fill(x - w / 2, y - 5 - h + j, w + 1, 1, j % 6 == 0 ? Palette.C('w') : c);
        }
    }
}
