/*
 * Checks the pixel font and the labels drawn with it, from glyph shapes through measuring and
 * wrapping to the quads of a frame. The font tests call PixelFont directly, while the label tests
 * go through a UiFixture and compare against PixelFont's own cells and sizes. Three units are in
 * play: font pixels, canvas units (one font pixel at size 10) and screen pixels, which also depend
 * on the canvas scale.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.UI;

namespace Hopscape.Engine.Tests.UI;

public class LabelTests
{
    [Fact]
    public void Every_printable_character_has_its_own_glyph()
    {
        // Each glyph is written out row by row as '#' and '.', so two characters with the same
        // picture collide as keys. The range starts after the space, which has no ink to find.
        var seen = new Dictionary<string, char>();
        for (char c = '!'; c <= '~'; c++)
        {
            var key = string.Concat(Enumerable.Range(0, PixelFont.GlyphWidth * PixelFont.GlyphHeight)
                .Select(i => PixelFont.Pixel(c, i % PixelFont.GlyphWidth, i / PixelFont.GlyphWidth) ? '#' : '.'));
            Assert.Contains('#', key);
            Assert.False(seen.TryGetValue(key, out var twin), $"'{c}' looks exactly like '{twin}'");
            seen[key] = c;
        }
        Assert.Equal(PixelFont.Pixel('?', 1, 0), PixelFont.Pixel('\u00e9', 1, 0));
    }

    /// <summary>
    /// A character advances 6 font pixels and the last one drops its gap of 1; one line is 8 high
    /// and each further line adds 10. "Coins:" is the longer line, so 35 x 18, doubled to 70 x 36
    /// at size 20.
    /// </summary>
    [Theory]
    [InlineData("Coins:\n15", 20f, 6 * 6 - 1, 18)]
    [InlineData("Get Ready!\nLevel 12", 10f, 10 * 6 - 1, 18)]
    [InlineData("A", 30f, 5, 8)]
    public void Text_measures_with_line_breaks(string text, float size, int widthPx, int heightPx)
    {
        var m = PixelFont.Measure(text, size);
        Assert.Equal(widthPx * size / 10f, m.X, 3);
        Assert.Equal(heightPx * size / 10f, m.Y, 3);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_inside_the_rectangle()
    {
        using var f = new UiFixture();
        var label = f.Add<Label>("msg", Vector2.Zero, new Vector2(120, 100));
        label.FontSize = 10;
        label.Text = "Do you like this game?\nPlease rate it";
        // 20 characters fit in 120 units at 6 units each: "Do you like this" / "game?" / "Please rate it".
        Assert.Equal(3, label.LineCount);
        // The longest line has 16 characters, so 95 wide, and three lines are 8 + 10 + 10 = 28
        // high.
        Assert.Equal(new Vector2(16 * 6 - 1, 28), label.PreferredSize);
        // Without wrapping only the line break in the text itself still splits it.
        label.Wrap = false;
        Assert.Equal(2, label.LineCount);
    }

    /// <summary>
    /// Size 20 makes a font pixel 2 canvas units, times the canvas scale: 1, 1.5 and 1.25 give 2, 3
    /// and 2.5.
    /// </summary>
    [Theory]
    [InlineData(800, 480, 2)]
    [InlineData(1280, 720, 3)]
    [InlineData(1000, 600, 3)]   // 2.5 screen pixels per font pixel rounds to a whole 3
    public void Glyphs_are_drawn_at_whole_screen_pixels(int w, int h, int pixel)
    {
        using var f = new UiFixture(w, h);
        var label = f.Add<Label>("score", Vector2.Zero, new Vector2(300, 60));
        label.FontSize = 20;
        label.Text = "Score:\n1 2";
        label.Color = new Color(1, 1, 0);
        var quads = f.Frame().Ui;
        Assert.Equal(8, quads.Length); // spaces draw nothing
        foreach (var q in quads)
        {
            Assert.Equal(TextureIds.Font, q.Texture);
            Assert.Equal(PixelFont.GlyphWidth * pixel, q.P1.X - q.P0.X, 3);
            Assert.Equal(MathF.Round(q.P0.X), q.P0.X);
            Assert.Equal(MathF.Round(q.P0.Y), q.P0.Y);
        }
        // Centred: the first line's middle is on the rectangle's middle.
        float lineW = PixelFont.LineWidth(6) * pixel;
        // Snapping to whole pixels can push the line half a pixel off centre, as when it is 35 x 3
        // = 105 wide, so this compares to zero decimals.
        Assert.Equal(w / 2f, quads[0].P0.X + lineW / 2, 0);
        Assert.Equal(PixelFont.Cell('S'), quads[0].T0);
        // Quad 6 is the '1', the first glyph of the second line, after the six of "Score:".
        Assert.Equal(quads[0].P0.Y + PixelFont.LineHeight * pixel, quads[6].P0.Y, 3);
    }

    [Fact]
    public void A_baked_shadow_cell_equals_the_five_copies_it_replaces_laid_over_one_another()
    {
        // The canvas blends alpha as 1 - (1 - a)(1 - dst): compose the five copies one by one in a cell and compare.
        var sheet = PixelFont.BuildSheet();
        for (char c = '!'; c <= '~'; c++)
        {
            var cell = PixelFont.ShadowCell(c);
            for (int y = 0; y < PixelFont.ShadowCellHeight; y++)
                for (int x = 0; x < PixelFont.ShadowCellWidth; x++)
                {
                    float alpha = 0;
                    // A shadow cell starts one font pixel outside the glyph, hence the - 1. The
                    // coordinates can fall outside the glyph, where Pixel has to answer false.
                    foreach (var (dx, dy) in PixelFont.ShadowCopies)
                        if (PixelFont.Pixel(c, x - 1 - dx, y - 1 - dy)) alpha = 1 - (1 - PixelFont.ShadowAlpha) * (1 - alpha);
                    // The sheet is stored row by row in steps of 0 to 255, so half a step is
                    // allowed for rounding.
                    Assert.Equal(alpha * 255, sheet[((int)cell.Y + y) * PixelFont.SheetWidth + (int)cell.X + x], 0.5);
                }
        }
    }

    /// <summary>
    /// Fading a baked cell is not the same as fading its copies: two copies at 0.5 build up to
    /// 0.75, and half of that is 0.375, but two copies at 0.25 build up to 0.4375.
    /// </summary>
    [Theory]
    [InlineData(1f, 2)]      // one quad for the shadow, one for the glyph
    [InlineData(0.5f, 6)]    // fading: the shadow's copies one by one
    public void A_shadowed_character_draws_its_shadow_in_one_quad_unless_it_fades(float alpha, int quadsPerCharacter)
    {
        using var f = new UiFixture(1280, 720);
        var label = f.Add<Label>("caption", Vector2.Zero, new Vector2(300, 60));
        label.Text = "OK";
        label.Shadow = true;
        label.Color = new Color(1, 1, 1, alpha);
        var quads = f.Frame().Ui;
        Assert.Equal(2 * quadsPerCharacter, quads.Length);
        // The glyph comes last of its character's quads, so it lies over the shadow.
        var glyph = quads[quadsPerCharacter - 1];
        Assert.Equal(PixelFont.Cell('O'), glyph.T0);
        if (quadsPerCharacter == 2)
        {
            // The shadow cell reaches one font pixel beyond the glyph on every side.
            int px = (int)((glyph.P1.X - glyph.P0.X) / PixelFont.GlyphWidth);
            Assert.Equal(PixelFont.ShadowCell('O'), quads[0].T0);
            Assert.Equal(glyph.P0 - new Vector2(px, px), quads[0].P0);
            Assert.Equal(glyph.P2 + new Vector2(px, px), quads[0].P2);
            // The shadow's strength is already in the sheet, so the quad itself is drawn at full
            // alpha.
            Assert.Equal(1f, quads[0].Color.A);
        }
    }
}
