using System.Globalization;

namespace Hopscape.Tools.Levels;

// The building blocks every segment uses: ground columns, pits, stacks, pipes, ledges and the objects.
public sealed partial class CourseBuilder
{
    private void Flat(int n)
    {
        for (int i = 0; i < n; i++)
        {
            baseH[x] = h;
            stack[x] = 0;
            for (int r = LevelMap.Height - h; r < LevelMap.Height; r++)
            {
                m.SolidCells[x, r] = true;
                mat[x, r] = Material.Ground;
            }
            x++;
        }
    }

    private void Gap(int n)
    {
        for (int i = 0; i < n; i++) baseH[x++] = 0;
    }

    /// <summary>Blocks piled on the ground of one column (stairs, pedestals).</summary>
    private void Stack(int c, int k)
    {
        int top = LevelMap.Height - baseH[c];
        stack[c] = k;
        for (int r = top - k; r < top; r++)
        {
            m.SolidCells[c, r] = true;
            mat[c, r] = Material.Block;
        }
    }

    private void Pipe(int c, int height, string rim)
    {
        int top = Top(c) - height;
        m.AddSolid(c, top, 2, height);
        for (int cc = c; cc < c + 2; cc++)
            for (int r = top; r < top + height; r++) mat[cc, r] = Material.Pipe;
        pipes.Add((c, top, height, rim));
    }

    /// <summary>A floating slab of ground (or bricks, or clouds) the player can stand on.</summary>
    private void Ledge(int c, int row, int w, int thickness = 1, Material material = Material.Ground)
    {
        m.AddSolid(c, row, w, thickness);
        for (int cc = c; cc < c + w; cc++)
            for (int r = row; r < row + thickness; r++) mat[cc, r] = material;
    }

    private Material LedgeMaterial => spec.Castle ? Material.Brick : Material.Ground;

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    private bool Free(int c, int r) => m.Inside(c, r) && !m.SolidCells[c, r] && !occupied[c, r];

    private void Occupy(int c, int r)
    {
        if (m.Inside(c, r)) occupied[c, r] = true;
    }

    private void Coin(int c, int r)
    {
        if (!Free(c, r)) return;
        Occupy(c, r);
        m.Point("coins", "coin", c + 0.5f, r + 0.5f);
    }

    private void CoinRow(int c, int r, int n)
    {
        for (int i = 0; i < n; i++) Coin(c + i, r);
    }

    private void Bonus(int c, int r, string kind, string? name = null)
    {
        if (!Free(c, r)) return;
        Occupy(c, r);
        m.Point("bonus_blocks", name ?? "bonus " + kind, c + 0.5f, r + 0.5f, ("1", kind));
    }

    private void Hidden(int c, int r, string kind, string? name = null)
    {
        if (!Free(c, r)) return;
        Occupy(c, r);
        m.Point("hidden_blocks", name ?? "hidden " + kind, c + 0.5f, r + 0.5f, ("1", kind));
    }

    private void Destroyable(int c, int r, string bonus)
    {
        if (!Free(c, r)) return;
        Occupy(c, r);
        string sprite = S(LevelSpec.ThemeIndex(c >= m.RoomStart && m.RoomStart >= 0 ? m.RoomTheme ?? spec.Theme : spec.Theme));
        if (bonus.Length == 0) m.Point("destroyable_blocks", "brick", c + 0.5f, r + 0.5f, ("1", sprite));
        else m.Point("destroyable_blocks", "brick " + bonus, c + 0.5f, r + 0.5f, ("1", sprite), ("2", bonus));
    }

    private void Crumble(int c, int r)
    {
        Occupy(c, r);
        m.Point("stand_destroy_blocks", "crumbling block", c + 0.5f, r + 0.5f);
    }

    /// <summary>A walking enemy standing on the surface of column c.</summary>
    private void Walker(int c, string kind)
    {
        // A frog hops over the start's turn marker: near the start a walker of the world that turns there instead.
        if (kind == "frog" && c < FrogFreeStart) kind = spec.Walkers.FirstOrDefault(k => k != "frog") ?? kind;
        int top = Top(c);
        if (top >= LevelMap.Height || !Free(c, top - 1)) return;
        Occupy(c, top - 1);
        m.Point("enemies", kind, c + 0.5f, TemplateProbe.StandingMapY(kind, top), ("1", kind));
        enemies++;
    }

    /// <summary>An enemy or hazard whose template origin goes exactly here (flyers, hangers, hidden risers).</summary>
    private void Enemy(string kind, float mx, float my, string second = "")
    {
        if (second.Length > 0) m.Point("enemies", kind, mx, my, ("1", kind), ("2", second));
        else m.Point("enemies", kind, mx, my, ("1", kind));
        enemies++;
    }

    /// <summary>A pit of g columns with ground on both sides, coins in an arc over it and a liquid in it.</summary>
    private int PitOf(int g)
    {
        Flat(2);
        int start = x;
        int edgeTop = TopHere;
        Gap(g);
        Liquid(start, g, edgeTop);
        for (int i = 0; i < g; i++)
        {
            float t = (i + 0.5f) / g;
            int lift = (int)MathF.Round(MathF.Sin(t * MathF.PI) * 2f);
            Coin(start + i, edgeTop - 3 - lift);
        }
        Flat(3);
        return start;
    }

    /// <summary>Water or lava tiles fill the bottom of a pit; in castles the lava hurts.</summary>
    private void Liquid(int start, int g, int edgeTop)
    {
        if (spec.Liquid == "none") return;
        int surface = Math.Max(edgeTop + 1, LevelMap.Height - 2);
        for (int c = start; c < start + g; c++)
        {
            m.Back[c, surface] = "liquid_top";
            for (int r = surface + 1; r < LevelMap.Height; r++) m.Back[c, r] = "liquid";
        }
        if (spec.Liquid == "lava") m.Box("trap", "lava", start, surface + 0.4f, g, LevelMap.Height - surface - 0.4f);
    }

    private string WalkerKind() => Pick(spec.Walkers);

    /// <summary>No frog this near the player's start: about 12 seconds of its hops away.</summary>
    private const int FrogFreeStart = 40;

    private bool WantEnemy(float bias = 0f) => Chance(Math.Clamp(0.35f + 0.5f * D + bias, 0f, 0.95f));
}
