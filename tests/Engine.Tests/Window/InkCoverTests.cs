using Hopscape.Engine.RaylibBackend;

namespace Hopscape.Engine.Tests.Window;

public class InkCoverTests
{
    [Fact]
    public void Inked_cells_come_back_as_whole_cell_rectangles_merged_down_and_clipped_to_the_canvas()
    {
        var ink = new InkCover(415, 240);
        Assert.Empty(ink.Rectangles());
        ink.Add(3, 2, 20, 9);         // cells (0..2, 0..1)
        ink.Add(0, 12, 23.5f, 30);    // the same columns, rows 1..3: carried down into one rectangle
        ink.Add(100, 4, 101, 5);      // a lone cell in row 0
        ink.Add(410, 236, 900, 900);  // runs off the bottom-right corner
        ink.Add(-50, -50, -1, -1);    // off the canvas: nothing
        ink.Add(float.NaN, 0, 5, 5);  // nothing either
        Assert.Equal(new[] { (0, 0, 24, 32), (96, 0, 8, 8), (408, 232, 7, 8) }, ink.Rectangles().OrderBy(r => (r.X, r.Y)).ToArray());

        ink.Clear();
        Assert.Empty(ink.Rectangles());
    }

    [Fact]
    public void A_run_that_changes_width_starts_a_new_rectangle()
    {
        var ink = new InkCover(64, 64);
        ink.Add(0, 0, 15, 7);   // row 0: cells 0..1
        ink.Add(0, 8, 7, 15);   // row 1: cell 0 only
        ink.Add(0, 16, 7, 23);  // row 2: cell 0 only
        Assert.Equal(new[] { (0, 0, 16, 8), (0, 8, 8, 16) }, ink.Rectangles().OrderBy(r => r.Y).ToArray());
    }
}
