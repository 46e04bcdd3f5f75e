namespace Hopscape.Tools.Art;

/// <summary>A straight (not premultiplied) RGBA colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba Hex(string hex)
    {
        var h = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return new Rgba(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
    }

    /// <summary>Linear mix towards <paramref name="o"/> by t (0..1); alpha is kept.</summary>
    public Rgba Mix(Rgba o, float t) => new(
        (byte)MathF.Round(R + (o.R - R) * t), (byte)MathF.Round(G + (o.G - G) * t), (byte)MathF.Round(B + (o.B - B) * t), A);

    public Rgba WithAlpha(byte a) => this with { A = a };
}

/// <summary>A small RGBA raster, top-left origin, y down. Everything the baker draws ends in one of these.</summary>
public sealed class Image
{
    public readonly int W, H;
    public readonly Rgba[] Px;

    public Image(int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentException($"image size {w}x{h} must be positive");
        W = w; H = h; Px = new Rgba[w * h];
    }

    public bool Inside(int x, int y) => (uint)x < (uint)W && (uint)y < (uint)H;
    public Rgba this[int x, int y]
    {
        get => Inside(x, y) ? Px[y * W + x] : Rgba.Clear;
        set { if (Inside(x, y)) Px[y * W + x] = value; }
    }

    /// <summary>Source-over blend of one pixel.</summary>
    public void Blend(int x, int y, Rgba c)
    {
        if (!Inside(x, y) || c.A == 0) return;
        if (c.A == 255) { Px[y * W + x] = c; return; }
        var d = Px[y * W + x];
        float a = c.A / 255f, da = d.A / 255f * (1 - a), oa = a + da;
        if (oa <= 0) return;
        byte Ch(byte s, byte t) => (byte)MathF.Round((s * a + t * da) / oa);
        Px[y * W + x] = new Rgba(Ch(c.R, d.R), Ch(c.G, d.G), Ch(c.B, d.B), (byte)MathF.Round(oa * 255));
    }

    public void Fill(int x, int y, int w, int h, Rgba c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) Blend(i, j, c);
    }

    public void Fill(Rgba c) => Array.Fill(Px, c);

    /// <summary>Draws <paramref name="src"/> with its top-left at (x, y), blending.</summary>
    public void Draw(Image src, int x, int y)
    {
        for (int j = 0; j < src.H; j++)
            for (int i = 0; i < src.W; i++) Blend(x + i, y + j, src.Px[j * src.W + i]);
    }

    public Image Crop(int x, int y, int w, int h)
    {
        var o = new Image(w, h);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++) o.Px[j * w + i] = this[x + i, y + j];
        return o;
    }

    /// <summary>Nearest-neighbour enlargement: the art is drawn at half resolution and doubled, so every art pixel is 2x2.</summary>
    public Image Scale(int k)
    {
        var o = new Image(W * k, H * k);
        for (int j = 0; j < o.H; j++)
            for (int i = 0; i < o.W; i++) o.Px[j * o.W + i] = Px[j / k * W + i / k];
        return o;
    }

    /// <summary>Undoes <see cref="Scale"/>: one pixel of every k x k block, which must be one colour (finer detail would be lost).</summary>
    public Image Shrink(int k)
    {
        if (W % k != 0 || H % k != 0) throw new InvalidOperationException($"a {W}x{H} picture does not divide into {k}x{k} blocks");
        var o = new Image(W / k, H / k);
        for (int j = 0; j < H; j++)
            for (int i = 0; i < W; i++)
                if (Px[j * W + i] != Px[j / k * k * W + i / k * k])
                    throw new InvalidOperationException($"the picture has detail finer than {k}x{k} texels at ({i}, {j})");
        for (int j = 0; j < o.H; j++)
            for (int i = 0; i < o.W; i++) o.Px[j * o.W + i] = Px[j * k * W + i * k];
        return o;
    }

    public Image FlipX()
    {
        var o = new Image(W, H);
        for (int j = 0; j < H; j++)
            for (int i = 0; i < W; i++) o.Px[j * W + i] = Px[j * W + (W - 1 - i)];
        return o;
    }

    public Image FlipY()
    {
        var o = new Image(W, H);
        for (int j = 0; j < H; j++)
            for (int i = 0; i < W; i++) o.Px[j * W + i] = Px[(H - 1 - j) * W + i];
        return o;
    }

    /// <summary>Quarter turns clockwise (n = 0..3).</summary>
    public Image Rotate90(int n)
    {
        var o = this;
        for (int k = 0; k < (n & 3); k++)
        {
            var r = new Image(o.H, o.W);
            for (int j = 0; j < o.H; j++)
                for (int i = 0; i < o.W; i++) r[o.H - 1 - j, i] = o[i, j];
            o = r;
        }
        return o;
    }

    public Image Clone()
    {
        var o = new Image(W, H);
        Array.Copy(Px, o.Px, Px.Length);
        return o;
    }

    /// <summary>Recolours every pixel (alpha kept) through <paramref name="f"/>.</summary>
    public Image Map(Func<Rgba, Rgba> f)
    {
        var o = new Image(W, H);
        for (int i = 0; i < Px.Length; i++) o.Px[i] = Px[i].A == 0 ? Px[i] : f(Px[i]);
        return o;
    }
}
