using System.Numerics;
using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.UI;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Text in the pixel font inside its rectangle: "\n" breaks lines, long lines wrap at spaces when
/// <see cref="Wrap"/> is on, and the block is placed by <see cref="Alignment"/>. Glyphs are drawn at a whole number
/// of screen pixels per font pixel so they stay crisp at any window size.
/// </summary>
public class Label : UiGraphic
{
    private string text = "";
    private string? laidText;
    private float laidWidth = -1, laidSize = -1;
    private bool laidWrap;
    private readonly List<(int Start, int Length)> lines = new();

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Height of a line in canvas units (the font's 10-pixel line, scaled).</summary>
    public float FontSize = 20f;
    public TextAlign Alignment = TextAlign.Center;
    public bool Wrap = true;
    public float LineSpacing = 1f;
    /// <summary>Draws a dark outline and a drop shadow under the glyphs, so light text stays readable over light scenery.</summary>
    public bool Shadow;
    public Color ShadowColor = new(0.08f, 0.07f, 0.16f, 0.75f);

    /// <summary>Lines after breaking and wrapping at the current rectangle width.</summary>
    public int LineCount
    {
        get { Relayout(RectSize.X); return lines.Count; }
    }

    /// <summary>Size of the laid-out text in canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Relayout(RectSize.X);
            float k = FontSize / PixelFont.LineHeight;
            int widest = 0;
            foreach (var (s, l) in lines) widest = Math.Max(widest, PixelFont.LineWidth(l));
            return new Vector2(widest * k, BlockHeight(lines.Count) * k);
        }
    }

    private float BlockHeight(int n) => n == 0 ? 0 : (n - 1) * PixelFont.LineHeight * LineSpacing + PixelFont.GlyphHeight;

    private void Relayout(float width)
    {
        if (ReferenceEquals(laidText, text) && laidWidth == width && laidSize == FontSize && laidWrap == Wrap) return;
        laidText = text; laidWidth = width; laidSize = FontSize; laidWrap = Wrap;
        lines.Clear();
        float k = FontSize / PixelFont.LineHeight;
        int maxChars = Wrap && k > 0 ? Math.Max(1, (int)((width / k + 1) / PixelFont.Advance)) : int.MaxValue;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            WrapInto(start, i - start, maxChars);
            start = i + 1;
        }
    }

    private void WrapInto(int start, int length, int maxChars)
    {
        if (text.Length > 0 && length > 0 && text[start + length - 1] == '\r') length--;
        while (length > maxChars)
        {
            int cut = -1;
            for (int i = start + maxChars; i > start; i--)
                if (text[i] == ' ') { cut = i; break; }
            if (cut < 0) { lines.Add((start, maxChars)); start += maxChars; length -= maxChars; continue; }
            lines.Add((start, cut - start));
            length -= cut + 1 - start;
            start = cut + 1;
        }
        lines.Add((start, length));
    }

    internal override void EmitUi(UiSystem ui, DrawList list)
    {
        var color = FinalColor;
        if (color.A <= 0 || text.Length == 0 || FontSize <= 0) return;
        Relayout(LaidOutSize.X);
        // Screen pixels per font pixel, rounded to a whole number for crisp glyphs.
        float exact = FontSize / PixelFont.LineHeight * ui.Scale * MathF.Abs(CanvasScale.Y);
        int px = Math.Max(1, (int)MathF.Round(exact, MidpointRounding.AwayFromZero));
        var r = new Bounds2D(-Pivot * LaidOutSize, (Vector2.One - Pivot) * LaidOutSize);
        var topLeft = ScreenPoint(ui, new Vector2(r.Min.X, r.Max.Y));
        var bottomRight = ScreenPoint(ui, new Vector2(r.Max.X, r.Min.Y));
        // The rectangle's edges rounded as the backend rounds a picture's corners, and the text placed a whole
        // number of pixels inside them: the text keeps its place on the picture under it wherever the two stand.
        float left = Snap(MathF.Min(topLeft.X, bottomRight.X)), right = Snap(MathF.Max(topLeft.X, bottomRight.X));
        float top = Snap(MathF.Min(topLeft.Y, bottomRight.Y)), bottom = Snap(MathF.Max(topLeft.Y, bottomRight.Y));
        float blockH = BlockHeight(lines.Count) * px;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float y = row == 0 ? top : row == 1 ? top + MathF.Floor((bottom - top - blockH) * 0.5f) : bottom - blockH;
        float lineStep = PixelFont.LineHeight * LineSpacing * px;
        foreach (var (start, length) in lines)
        {
            float w = PixelFont.LineWidth(length) * px;
            float x = col == 0 ? left : col == 1 ? left + MathF.Floor((right - left - w) * 0.5f) : right - w;
            float gx = x, gy = Snap(y);
            for (int i = 0; i < length; i++)
            {
                char ch = text[start + i];
                if (ch != ' ')
                {
                    var cell = PixelFont.Cell(ch);
                    if (Shadow)
                    {
                        float alpha = ShadowColor.A * color.A;
                        // At the opacity the font sheet is baked for, one quad lays the five copies at once (and
                        // exactly as they would blend); a fading or re-coloured shadow draws the copies one by one.
                        if (MathF.Abs(alpha - PixelFont.ShadowAlpha) < 0.5f / 255)
                            EmitQuad(list, PixelFont.ShadowCell(ch), gx - px, gy - px, PixelFont.ShadowCellWidth, PixelFont.ShadowCellHeight, px, ShadowColor.WithAlpha(1f));
                        else
                        {
                            var dark = ShadowColor.WithAlpha(alpha);
                            foreach (var (dx, dy) in PixelFont.ShadowCopies) EmitGlyph(list, cell, gx + dx * px, gy + dy * px, px, dark);
                        }
                    }
                    EmitGlyph(list, cell, gx, gy, px, color);
                }
                gx += PixelFont.Advance * px;
            }
            y += lineStep;
        }
    }

    private static float Snap(float v) => MathF.Floor(v + 0.5f);

    private void EmitGlyph(DrawList list, Vector2 cell, float gx, float gy, int px, Color color) =>
        EmitQuad(list, cell, gx, gy, PixelFont.GlyphWidth, PixelFont.GlyphHeight, px, color);

    private void EmitQuad(DrawList list, Vector2 cell, float gx, float gy, int w, int h, int px, Color color)
    {
        ref var q = ref list.NextUi();
        q.Texture = TextureIds.Font;
        float x0 = gx, x1 = gx + w * px, y0 = gy, y1 = gy + h * px;
        q.P0 = new Vector2(x0, y0); q.P1 = new Vector2(x1, y0); q.P2 = new Vector2(x1, y1); q.P3 = new Vector2(x0, y1);
        q.T0 = cell; q.T1 = cell + new Vector2(w, 0);
        q.T2 = cell + new Vector2(w, h); q.T3 = cell + new Vector2(0, h);
        q.Color = color;
        q.Source = this;
    }
}
