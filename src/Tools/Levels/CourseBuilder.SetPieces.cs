namespace Hopscape.Tools.Levels;

// Choosing hand-written set pieces for a level and laying their grids into it.
public sealed partial class CourseBuilder
{
    private readonly List<string> usedPieces = new();

    /// <summary>The difficulty a level asks of its pieces, 1 to 5.</summary>
    private float TargetDifficulty => 1f + 4f * D;

    private bool Allows(string kind) => (!spec.Introducing || kind != spec.Novelty || spec.Index > 0) && kind switch
    {
        "trampoline" => spec.Trampolines,
        "crumble" => spec.Crumbles,
        "flyer" => spec.Flyers.Length > 0,
        "cactus" or "fireball" or "saw" or "chain" or "chain2" or "spider" or "snowman" or "fblock" or "ffish" => spec.Hazards.Contains(kind),
        _ => spec.Platforms.Contains(kind),
    };

    /// <summary>Whether the piece's cells all land inside the map at the current ground height.</summary>
    private bool Fits(SetPiece p)
    {
        if (x + p.Width + RoomWidthMax + CastleRun + 60 >= MaxWidth) return false;
        int top = TopHere;
        for (int i = 0; i < p.Height; i++)
        {
            int row = top + i - p.Base;
            bool any = false;
            for (int j = 0; j < p.Width; j++) any |= p.At(j, i) != '.';
            if (any && (row < 1 || row > LevelMap.Height - 1)) return false;
        }
        for (int j = 0; j < p.Width; j++)
            if (p.Terrain(j) is int t && (h + t < 1 || h + t > 9)) return false;
        int exit = h + p.Exit;
        return exit is >= 2 and <= 7;
    }

    private IEnumerable<SetPiece> Eligible(IEnumerable<SetPiece> pieces)
    {
        int world = spec.Castle ? 0 : spec.World;
        return pieces.Where(p => p.Worlds.Contains(world) && p.Kinds().All(Allows) && Fits(p));
    }

    /// <summary>
    /// Lays a piece near the level's difficulty, favouring the pieces written for this world and ones the
    /// level has not used yet. Returns false when none fits here.
    /// </summary>
    private bool TryPiece() => TryPiece(SetPiece.Library);

    /// <summary>The world's new thing, shown by the piece that teaches it on low, quiet ground.</summary>
    private void IntroPiece()
    {
        var p = SetPiece.Library.FirstOrDefault(q => q.Teaches == spec.Novelty && q.Worlds.Contains(spec.World));
        if (p == null) return;
        Flat(2);
        h = 2;
        Flat(4);
        Stamp(p);
        m.Properties.Add(("teaches", spec.Novelty));
    }

    /// <summary>A piece with a secret in it, on low ground first when the course runs high (secrets reach up).</summary>
    private bool SecretSpot()
    {
        var secrets = SetPiece.Library.Where(p => p.HasSecret).ToList();
        if (!Eligible(secrets).Any())
        {
            Flat(2);
            h = 2;
            Flat(3);
        }
        return TryPiece(secrets, anyDifficulty: true);
    }

    private bool TryPiece(IEnumerable<SetPiece> from, bool anyDifficulty = false)
    {
        var options = Eligible(from)
            .Select(p =>
            {
                if (anyDifficulty) return (p, w: 1f / (1 + usedPieces.Count(u => u == p.Name)));
                float d = p.Difficulty - TargetDifficulty;
                float w = MathF.Exp(-d * d / 1.6f);
                if (p.Difficulty > TargetDifficulty + 1.5f) w = 0;
                if (p.Worlds.Count <= 3) w *= 2.5f;
                // Every level gets its secret on purpose; more of them in passing would make them commonplace.
                if (p.HasSecret) w *= 0.25f;
                int uses = usedPieces.Count(u => u == p.Name);
                w /= 1 + 4 * uses;
                // Steer the ground back towards the middle heights.
                if (h >= 6 && p.Exit > 0 || h <= 2 && p.Exit < 0) w *= 0.3f;
                return (p, w);
            })
            .Where(o => o.w > 0.001f)
            .ToList();
        if (options.Count == 0) return false;
        float total = options.Sum(o => o.w);
        float pick = rng.Value() * total;
        foreach (var (p, w) in options)
        {
            pick -= w;
            if (pick <= 0) { Stamp(p); return true; }
        }
        Stamp(options[^1].p);
        return true;
    }

    private void Stamp(SetPiece p)
    {
        usedPieces.Add(p.Name);
        int c0 = x, top = TopHere, h0 = h;
        int Row(int line) => top + line - p.Base;

        // The terrain first, column by column, then water or lava in its pits.
        for (int j = 0; j < p.Width; j++)
        {
            if (p.Terrain(j) is int t) { h = h0 + t; Flat(1); }
            else Gap(1);
        }
        for (int j = 0; j < p.Width; j++)
        {
            if (p.Terrain(j) != null) continue;
            int s = j;
            while (j < p.Width && p.Terrain(j) == null) j++;
            int edge = Math.Min(Top(c0 + s - 1), j < p.Width ? Top(c0 + j) : TopHere);
            Liquid(c0 + s, j - s, edge);
        }

        // Solid cells that are not terrain: floating ground, blocks and brick walls, one box per run in a row.
        var terrainTop = new int[p.Width];
        for (int j = 0; j < p.Width; j++) terrainTop[j] = p.Terrain(j) is int t ? p.Base - t : p.Height;
        for (int i = 0; i < p.Height; i++)
            for (int j = 0; j < p.Width; j++)
            {
                char ch = p.At(j, i);
                if (ch is not ('#' or 'X' or 'R' or 'C' or 'L') || (ch == '#' && i >= terrainTop[j])) continue;
                char run = ch is 'C' or 'L' ? 'X' : ch;
                int s = j;
                while (j + 1 < p.Width && (p.At(j + 1, i) == ch || run == 'X' && p.At(j + 1, i) is 'X' or 'C' or 'L') && !(ch == '#' && i >= terrainTop[j + 1])) j++;
                Ledge(c0 + s, Row(i), j - s + 1, 1, run == '#' ? Material.Ground : run == 'R' ? Material.Brick : Material.Block);
            }

        // Pipes: two columns of 'P' side by side.
        for (int j = 0; j + 1 < p.Width; j++)
            for (int i = 0; i < p.Height; i++)
            {
                if (p.At(j, i) != 'P' || p.At(j + 1, i) != 'P' || i > 0 && p.At(j, i - 1) == 'P') continue;
                int n = 0;
                while (i + n < p.Height && p.At(j, i + n) == 'P' && p.At(j + 1, i + n) == 'P') n++;
                int row = Row(i);
                m.AddSolid(c0 + j, row, 2, n);
                for (int cc = c0 + j; cc < c0 + j + 2; cc++)
                    for (int r = row; r < row + n; r++) mat[cc, r] = Material.Pipe;
                pipes.Add((c0 + j, row, n, "top"));
                if (i > 0 && p.At(j, i - 1) == 'k') Enemy("cactus", c0 + j + 1f, TemplateProbe.HiddenMapY("cactus", row));
            }

        for (int i = 0; i < p.Height; i++)
            for (int j = 0; j < p.Width; j++)
                PlaceCell(p, j, i, c0 + j, Row(i));
    }

    private void PlaceCell(SetPiece p, int j, int i, int c, int row)
    {
        char ch = p.At(j, i);
        switch (ch)
        {
            case 'F': Enemy("fireball", c + 0.5f, row + 0.5f); break;
            case 'S': Enemy("saw", c + 0.5f, LevelMap.Height - 0.3f); break;
            case 'C': Enemy("chain", c + 0.5f, row + 0.5f); break;
            case 'L': Enemy("chain2", c + 0.5f, row + 0.5f); break;
            case 'V': Enemy("spider", c + 0.5f, row + 0.4f); break;
            case 'W': WalkerAt(c, row, "snowman"); break;
            case 'O': Enemy("fblock", c + 1f, row + 0.5f); break;
            case 'Y': Enemy("ffish", c + 0.5f, LevelMap.Height + 0.5f); break;
            case '>':
            {
                int d = 0;
                while (p.At(j + 1 + d, i) == '-') d++;
                m.Point("platform_horizontal", "platform →" + d, c + 0.5f, row + 0.25f, ("1", S(d)));
                break;
            }
            case '^': m.Point("platform_vertical", "lift", c + 0.5f, row + 0.5f); break;
            case 'g': m.Point("platform_gravity", "falling platform", c + 0.5f, row + 0.25f); break;
            case 'z': m.Point("platform_zigzag", "zigzag", c + 0.5f, row + 0.75f); break;
            case 'u': m.Point("platform_vertical_multiple", "sinking column", c + 0.5f, 3f); break;
            case 'Q': m.Point("platform_motor_big", "wheel", c + 0.5f, row + 0.5f); break;
            case 'J': m.Point("platform_motor", "hanging platform", c + 0.5f, row + 0.25f - 3f); break;
            case 'T':
                Occupy(c, row);
                m.Point("trampoline", "trampoline", c + 0.5f, row + 0.6f);
                break;
            case '%': Crumble(c, row); break;
            case 'f':
                if (spec.Flyers.Length > 0) Enemy(Pick(spec.Flyers), c + 0.5f, row + 0.5f);
                break;
            case 'n': Enemy("sea_fish", c + 0.5f, row + 0.5f); break;
            case 'B': Enemy("sea_bomb", c + 0.5f, row + 0.5f); break;
            case 'q': Enemy("octopus", c + 0.5f, row + 0.5f); break;
            case '?': Bonus(c, row, "coin"); break;
            case 'M':
                Bonus(c, row, mushPlaced ? "coin" : "mush");
                mushPlaced = true;
                break;
            case '*': Bonus(c, row, "star"); break;
            case 'D': Bonus(c, row, "diamond"); break;
            case 'h': Hidden(c, row, "coin"); break;
            case 'j': Hidden(c, row, "diamond"); break;
            case 'b': Destroyable(c, row, ""); break;
            case 'c': Destroyable(c, row, "coin"); break;
            case 'd': Destroyable(c, row, "diamond"); break;
            case 's': Destroyable(c, row, "star"); break;
            case 'm': Destroyable(c, row, "mush"); break;
            case 'o': Coin(c, row); break;
            case 'e': WalkerAt(c, row, WalkerKind()); break;
            case 't': WalkerAt(c, row, ShellKind()); break;
            case '$': Hidden(c, row, "diamond", LevelAnalysis.SecretPrefix + " diamond"); break;
            case '&':
                if (Free(c, row)) { Occupy(c, row); m.Point("coins", LevelAnalysis.SecretPrefix + " coin", c + 0.5f, row + 0.5f); }
                break;
        }
    }

    /// <summary>A short course of flat ground, the piece, and the flag: the piece alone, for checking it can be crossed.</summary>
    public LevelMap BuildTrial(SetPiece p)
    {
        h = Math.Clamp(2 - Math.Min(0, p.Exit) + Math.Max(0, -LowestTerrain(p)), 2, 7);
        Start();
        Flat(6);
        Stamp(p);
        Flat(4);
        Finish();
        Materialise();
        return Crop();
    }

    private static int LowestTerrain(SetPiece p) => Enumerable.Range(0, p.Width).Select(j => p.Terrain(j) ?? 0).Min();

    private string ShellKind() => spec.Walkers.Contains("turtle") ? "turtle" : "snail";

    /// <summary>A walking enemy standing on whatever is solid under the cell (ground, a ledge, a block).</summary>
    private void WalkerAt(int c, int row, string kind)
    {
        if (!m.IsSolid(c, row + 1) || !Free(c, row)) return;
        Occupy(c, row);
        m.Point("enemies", kind, c + 0.5f, TemplateProbe.StandingMapY(kind, row + 1), ("1", kind));
        enemies++;
    }
}
