using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.RaylibBackend;

/// <summary>
/// Where anything was drawn on the interface canvas this frame, as a few rectangles of whole cells. The canvas is
/// cleared to transparent, so only these parts need laying over the world: in a level that is the HUD, a small part
/// of the window, instead of every pixel of it.
/// </summary>
public sealed class InkCover
{
    public const int Cell = 8;

    private readonly int width, height, columns, rows;
    private readonly bool[] inked;
    private readonly List<(int X, int Y, int W, int H)> rectangles = new();

    public InkCover(int width, int height)
    {
        this.width = width;
        this.height = height;
        columns = (width + Cell - 1) / Cell;
        rows = (height + Cell - 1) / Cell;
        inked = new bool[columns * rows];
    }

    public void Clear()
    {
        Array.Clear(inked);
        rectangles.Clear();
    }

    /// <summary>Marks every cell a quad's corners reach into, with a pixel to spare for the snap of its corners.</summary>
    public void Add(ReadOnlySpan<DrawQuad> quads)
    {
        foreach (ref readonly var q in quads)
        {
            float x0 = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X));
            float x1 = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
            float y0 = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
            float y1 = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
            Add(x0 - 1, y0 - 1, x1 + 1, y1 + 1);
        }
    }

    public void Add(float left, float top, float right, float bottom)
    {
        if (!(right > 0 && bottom > 0 && left < width && top < height)) return; // off the canvas, or NaN
        int c0 = Math.Max(0, (int)(left / Cell)), c1 = Math.Min(columns - 1, (int)(right / Cell));
        int r0 = Math.Max(0, (int)(top / Cell)), r1 = Math.Min(rows - 1, (int)(bottom / Cell));
        for (int r = r0; r <= r1; r++)
            Array.Fill(inked, true, r * columns + c0, c1 - c0 + 1);
        rectangles.Clear();
    }

    /// <summary>The inked cells as rectangles in canvas pixels (clipped to the canvas): each row's runs of cells, a run
    /// carried on down while the rows below have the same run.</summary>
    public IReadOnlyList<(int X, int Y, int W, int H)> Rectangles()
    {
        if (rectangles.Count > 0) return rectangles;
        int open = 0; // rectangles[open..] end at the row above
        for (int r = 0; r < rows; r++)
        {
            int rowStart = rectangles.Count;
            int y = r * Cell, h = Math.Min(Cell, height - y);
            for (int c = 0; c < columns;)
            {
                if (!inked[r * columns + c]) { c++; continue; }
                int end = c;
                while (end < columns && inked[r * columns + end]) end++;
                int x = c * Cell, w = Math.Min(end * Cell, width) - x;
                int same = -1;
                for (int i = open; i < rowStart; i++)
                    if (rectangles[i].X == x && rectangles[i].W == w && rectangles[i].Y + rectangles[i].H == y) { same = i; break; }
                if (same >= 0)
                {
                    // Carried down: moved to this row's part of the list so the next row finds it.
                    var grown = rectangles[same] with { H = rectangles[same].H + h };
                    rectangles.RemoveAt(same);
                    rowStart--;
                    rectangles.Add(grown);
                }
                else rectangles.Add((x, y, w, h));
                c = end;
            }
            open = rowStart;
        }
        return rectangles;
    }
}
