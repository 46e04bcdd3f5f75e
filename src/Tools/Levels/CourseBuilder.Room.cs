namespace Hopscape.Tools.Levels;

// The bonus room right of the main course, and turning the layout into tiles and ground pieces.
public sealed partial class CourseBuilder
{
    private void BonusRoom()
    {
        int b = x;
        m.RoomStart = b;
        string two = RoomCode(spec.Room);
        m.Point("hidden_bonus_level", "isHiddenBonus", b, 1f, ("1", "isHiddenBonus"), ("2", two));
        var pieces = RoomPieces(spec.Level);
        // The effort a room asks (its pieces, a balloon to catch, a later world) decides the prize by its exit.
        int effort = pieces.Sum(p => p.Difficulty) + (spec.Room == RoomKind.Clouds ? 2 : 0) + (spec.World - 1) / 2;
        m.Properties.Add(("bonusEffort", S(effort)));
        if (spec.Room == RoomKind.Clouds) CloudsRoom(b, pieces, effort);
        else CaveRoom(b, spec.Room == RoomKind.Water, pieces, effort);
    }

    private static string RoomCode(RoomKind k) => k switch { RoomKind.Water => "water", RoomKind.Clouds => "cloud", _ => "under" };

    /// <summary>
    /// The three pieces of a level's room. The rooms of one kind, in level order, take ever harder choices
    /// from the list of all ordered triples sorted by difficulty, and never the same one twice.
    /// </summary>
    public static List<SetPiece> RoomPieces(int level)
    {
        var kind = LevelSpec.For(level).Room;
        if (kind == RoomKind.None) return new List<SetPiece>();
        string code = RoomCode(kind);
        var pool = SetPiece.RoomLibrary.Where(p => p.Rooms.Contains(code)).ToList();
        var triples = new List<(int, int, int)>();
        for (int a = 0; a < pool.Count; a++)
            for (int b = 0; b < pool.Count; b++)
                for (int c = 0; c < pool.Count; c++)
                    if (a != b && b != c && a != c) triples.Add((a, b, c));
        // Within one difficulty the order is shuffled by a fixed rule, so neighbours differ in more than their last piece.
        triples = triples.OrderBy(t => pool[t.Item1].Difficulty + pool[t.Item2].Difficulty + pool[t.Item3].Difficulty)
            .ThenBy(t => (t.Item1 * 7919 + t.Item2 * 104729 + t.Item3 * 1299709) % 997).ToList();
        int ordinal = 0, count = 0;
        for (int l = 1; l <= LevelSpec.LevelCount; l++)
        {
            if (LevelSpec.For(l).Room != kind) continue;
            if (l < level) ordinal++;
            count++;
        }
        if (triples.Count < count) throw new InvalidOperationException($"{count} rooms of kind \"{code}\" need more room pieces than the {pool.Count} in content/levels/rooms.txt");
        var (i1, i2, i3) = triples[(int)((long)ordinal * triples.Count / count)];
        return [pool[i1], pool[i2], pool[i3]];
    }

    /// <summary>An underground or flooded room: walls, a ceiling, its three pieces, the prize, and an exit pipe at the far end.</summary>
    private void CaveRoom(int b, bool water, List<SetPiece> pieces, int effort)
    {
        h = 2;
        // Two columns of nothing first: the main course's view ends at the room's start and never shows its wall.
        Gap(2);
        Flat(8);
        m.Point("hidden_bonus_level", "fall", b + 7.5f, 4.5f, ("1", "fall"));
        foreach (var p in pieces)
        {
            Stamp(p);
            Flat(2);
        }
        h = Math.Min(h, 4);
        Flat(2);
        int prizeAt = x;
        Flat(6);
        Prize(prizeAt + 1, TopHere - 4, effort);
        int pipeCol = x;
        Flat(2);
        Pipe(pipeCol, 2, "exit");
        m.Point("hidden_bonus_level", "exit", pipeCol + 1f, TopHere - 2, ("1", "exit"));
        Flat(4);
        int end = x;
        Ledge(b + 2, 0, 3, Top(b + 2), Material.Brick);
        Ledge(end - 2, 0, 2, Top(end - 2), Material.Brick);
        Ledge(b + 5, 0, end - b - 7, 2, Material.Brick);

        if (!water) return;
        for (int c = b + 5; c < end - 2; c++)
            for (int r = 2; r < LevelMap.Height; r++)
                if (!m.SolidCells[c, r]) m.Back[c, r] = r == 2 ? "liquid_top" : "liquid";
    }

    /// <summary>Blocks and coins by the exit, more and richer the harder the way here was.</summary>
    private void Prize(int c, int row, int effort)
    {
        int blocks = Math.Clamp(1 + effort / 3, 1, 5);
        for (int i = 0; i < blocks; i++)
        {
            string kind = i == 0 && effort >= 5 ? "diamond" : i == 1 && effort >= 9 ? "star" : "coin";
            Bonus(c + i, row, kind);
        }
        CoinRow(c, row - 1, Math.Min(5, blocks + 1));
        CoinRow(c, TopHere - 1, Math.Min(5, effort / 2));
    }

    /// <summary>Cloud platforms over the void, reached by the balloon; the exit area at the far end sends the player back.</summary>
    private void CloudsRoom(int b, List<SetPiece> pieces, int effort)
    {
        Gap(2);
        Ledge(b + 2, 0, 3, LevelMap.Height, Material.Cloud);
        m.Point("hidden_bonus_level", "clouds_enter", b + 7.5f, 4f, ("1", "clouds_enter"));
        h = 6;
        int row = TopHere;
        Gap(3);
        Ledge(b + 5, row, 7, 1, Material.Cloud);
        Gap(7);
        foreach (var p in pieces)
        {
            Gap(2);
            StampClouds(p);
        }
        Gap(2);
        int prizeAt = x;
        Gap(9);
        Ledge(prizeAt, row, 9, 1, Material.Cloud);
        Prize(prizeAt + 1, row - 4, effort);
        m.Box("hidden_bonus_level", "clouds_exit", prizeAt + 6, row - 4, 3, 4, ("1", "clouds_exit"));
    }

    /// <summary>A clouds piece: every '#' is a cloud to stand on, over nothing.</summary>
    private void StampClouds(SetPiece p)
    {
        usedPieces.Add(p.Name);
        int c0 = x, top = TopHere;
        Gap(p.Width);
        for (int i = 0; i < p.Height; i++)
            for (int j = 0; j < p.Width; j++)
            {
                if (p.At(j, i) != '#') continue;
                int s = j;
                while (j + 1 < p.Width && p.At(j + 1, i) == '#') j++;
                Ledge(c0 + s, top + i - p.Base, j - s + 1, 1, Material.Cloud);
            }
        for (int i = 0; i < p.Height; i++)
            for (int j = 0; j < p.Width; j++)
                PlaceCell(p, j, i, c0 + j, top + i - p.Base);
    }

    /// <summary>Ground pieces from the columns (one per run of equal height, the room's floor its own), then every tile.</summary>
    private void Materialise()
    {
        int c = 0;
        while (c < x)
        {
            if (baseH[c] == 0) { c++; continue; }
            int c0 = c, hh = baseH[c];
            while (c < x && baseH[c] == hh && (c != m.RoomStart || c == c0)) c++;
            m.AddSolid(c0, LevelMap.Height - hh, c - c0, hh);
        }
        for (int cc = 0; cc < x; cc++)
            if (stack[cc] > 0) m.AddSolid(cc, Top(cc), 1, stack[cc]);

        for (int cc = 0; cc < x; cc++)
            for (int r = 0; r < LevelMap.Height; r++)
                m.Ground[cc, r] = mat[cc, r] switch
                {
                    Material.Ground => GroundKind(cc, r),
                    Material.Block => "block",
                    Material.Brick => "brick",
                    Material.Cloud => CloudKind(cc, r),
                    _ => null,
                };
        foreach (var (pc, row, height, rim) in pipes)
            for (int r = row; r < row + height; r++)
            {
                string part = r == row ? "pipe_" + rim : "pipe_body";
                m.Ground[pc, r] = part + "_left";
                m.Ground[pc + 1, r] = part + "_right";
            }
    }

    // Beyond the map's sides and bottom the ground goes on; above its top there is sky.
    private bool IsGround(int c, int r)
    {
        if (r < 0) return false;
        if (r >= LevelMap.Height || c < 0 || c >= x) return true;
        return mat[c, r] == Material.Ground;
    }

    private string GroundKind(int c, int r)
    {
        bool up = IsGround(c, r - 1), down = IsGround(c, r + 1), left = IsGround(c - 1, r), right = IsGround(c + 1, r);
        if (!up)
        {
            if (!left && !right) return "ground_single";
            return !left ? "ground_top_left" : !right ? "ground_top_right" : "ground_top";
        }
        if (!down) return !left ? "ground_bottom_left" : !right ? "ground_bottom_right" : "ground_bottom";
        return !left ? "ground_left" : !right ? "ground_right" : "ground_inner";
    }

    private string CloudKind(int c, int r)
    {
        bool left = c > 0 && mat[c - 1, r] == Material.Cloud, right = c + 1 < x && mat[c + 1, r] == Material.Cloud;
        return !left ? "cloud_left" : !right ? "cloud_right" : "cloud_middle";
    }

    /// <summary>Scenery behind the action: clouds in the sky, bushes, flowers and fences on the ground, torches in castles.</summary>
    private void Decorate()
    {
        int end = m.RoomStart >= 0 ? m.RoomStart : x;
        bool outdoor = !spec.Castle;
        if (outdoor)
            for (int c = R(2, 8); c < end - 4; c += R(9, 17))
            {
                int r = R(1, 3), w = R(1, 3);
                bool free = true;
                for (int i = 0; i < w + 2; i++) free &= BackFree(c + i, r);
                if (!free) continue;
                m.Back[c, r] = "cloud_left";
                for (int i = 1; i <= w; i++) m.Back[c + i, r] = "cloud_middle";
                m.Back[c + w + 1, r] = "cloud_right";
            }
        else
            for (int c = 0; c < end; c++)
                if (BackFree(c, 0)) m.Back[c, 0] = "brick";

        for (int c = 8; c < end - 4; c++)
        {
            int top = Top(c);
            if (top >= LevelMap.Height || baseH[c] == 0) continue;
            bool flat3 = Top(c + 1) == top && Top(c + 2) == top && baseH[c + 1] > 0 && baseH[c + 2] > 0;
            double roll = rng.Value();
            if (roll > 0.22) continue;
            if (spec.Castle)
            {
                if (roll < 0.1 && BackFree(c, top - 1)) m.Back[c, top - 1] = "plant";
                continue;
            }
            if (roll < 0.09 && flat3 && BackFree(c, top - 1) && BackFree(c + 1, top - 1) && BackFree(c + 2, top - 1))
            {
                m.Back[c, top - 1] = "bush_left";
                m.Back[c + 1, top - 1] = "bush_middle";
                m.Back[c + 2, top - 1] = "bush_right";
                c += 3;
            }
            else if (roll < 0.14 && BackFree(c, top - 1)) m.Back[c, top - 1] = "flower";
            else if (roll < 0.18 && flat3 && BackFree(c, top - 1) && BackFree(c + 1, top - 1))
            {
                m.Back[c, top - 1] = "fence";
                m.Back[c + 1, top - 1] = "fence";
                c += 2;
            }
            else if (BackFree(c, top - 1)) m.Back[c, top - 1] = "plant";
        }
    }

    private void Back(int c, int r, string kind)
    {
        if (BackFree(c, r)) m.Back[c, r] = kind;
    }

    private bool BackFree(int c, int r) => m.Inside(c, r) && c < x && !m.SolidCells[c, r] && m.Back[c, r] == null && !occupied[c, r];
}
