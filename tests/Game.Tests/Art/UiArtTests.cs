using Hopscape.Engine.Graphics;
using Hopscape.Game.Interface;
using Hopscape.Tools.Art;

namespace Hopscape.Game.Tests.Art;

public class UiArtTests
{
    /// <summary>The small picture drawn in nine pieces over a larger rectangle: corners as they are, the rest stretched.</summary>
    static Image Sliced(Image small, SliceBorder f, int w, int h)
    {
        static int Source(int i, int size, int first, int last, int small) =>
            i < first ? i : i >= size - last ? small - (size - i) : first + (i - first) * (small - first - last) / (size - first - last);
        var o = new Image(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                o[x, y] = small[Source(x, w, f.Left, f.Right, small.W), Source(y, h, f.Top, f.Bottom, small.H)];
        return o;
    }

    public static TheoryData<string, int, int> Sizes => new() { { "button", 80, 24 }, { "button", 56, 20 }, { "button", 130, 19 }, { "panel", 200, 140 }, { "panel", 150, 28 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Panels_and_buttons_in_nine_pieces_look_as_if_drawn_at_their_size(string kind, int w, int h)
    {
        // The frame must hold every detail of the art: what lies between the corners is one colour along the stretch.
        var f = kind == "button" ? UiKit.ButtonFrame : UiKit.PanelFrame;
        Image Draw(int dw, int dh) => kind == "button" ? UiArt.Wide(UiArt.ButtonFace, dw, dh) : UiArt.Panel(dw, dh);
        var small = Draw(f.Left + f.Right + 1, f.Top + f.Bottom + 1);
        var big = Draw(w, h);
        var shown = Sliced(small, f, w, h);
        var wrong = new List<string>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (shown[x, y] != big[x, y]) wrong.Add($"({x}, {y})");
        Assert.True(wrong.Count == 0, $"{kind} at {w}x{h} differs at " + string.Join(" ", wrong.Take(20)));
    }
}
