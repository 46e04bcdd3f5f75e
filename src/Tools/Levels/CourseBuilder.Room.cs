namespace Hopscape.Tools.Levels;

// The bonus room right of the main course, and turning the layout into tiles and ground pieces.
public sealed partial class CourseBuilder
{
    private void BonusRoom()
    {
        int b = x;
        m.RoomStart = b;
        string two = spec.Room switch { RoomKind.Water => "water", RoomKind.Clouds => "cloud", _ => "under" };
        m.Point("hidden_bonus_level", "isHiddenBonus", b, 1f, ("1", "isHiddenBonus"), ("2", two));
        h = 2;
        if (spec.Room == RoomKind.Clouds) CloudsRoom(b);
        else CaveRoom(b, spec.Room == RoomKind.Water);
    }

    /// <summary>An underground or flooded room: walls, a ceiling, coins, and an exit pipe at the far end.</summary>
    private void CaveRoom(int b, bool water)
    {
        Flat(RoomWidth);
        int top = TopHere;
        Ledge(b, 0, 3, top, Material.Brick);
        Ledge(b + RoomWidth - 2, 0, 2, top, Material.Brick);
        Ledge(b + 3, 0, RoomWidth - 5, 2, Material.Brick);
        m.Point("hidden_bonus_level", "fall", b + 5.5f, 4.5f, ("1", "fall"));

        Ledge(b + 8, top - 4, 6, 1, Material.Brick);
        CoinRow(b + 8, top - 5, 6);
        CoinRow(b + 9, top - 6, 4);
        for (int r = top - 3; r < top; r++) CoinRow(b + 16, r, 5);
        for (int i = 0; i < 3; i++) Destroyable(b + 22 + i, top - 4, i == 1 ? "coin" : "");
        CoinRow(b + 22, top - 5, 3);

        int pipeCol = b + RoomWidth - 6;
        Pipe(pipeCol, 2, "exit");
        m.Point("hidden_bonus_level", "exit", pipeCol + 1f, top - 2, ("1", "exit"));

        if (!water) return;
        for (int c = b + 3; c < b + RoomWidth - 2; c++)
            for (int r = 2; r < top; r++)
                if (!m.SolidCells[c, r]) m.Back[c, r] = r == 2 ? "liquid_top" : "liquid";
        CoinRow(b + 5, top - 8, 8);
        Enemy("sea_fish", b + 21.5f, top - 7.5f);
        Enemy("sea_fish", b + 27.5f, top - 5.5f);
        if (spec.World >= 5) Enemy("sea_bomb", b + 15.5f, top - 8.5f);
        if (spec.World >= 6 || (spec.World == 5 && spec.Index >= 6)) Enemy("octopus", b + 19.5f, top - 1.5f);
    }

    /// <summary>Cloud platforms over the void, reached by the balloon; the exit area at the far end sends the player back.</summary>
    private void CloudsRoom(int b)
    {
        Gap(RoomWidth);
        Ledge(b, 0, 3, LevelMap.Height, Material.Cloud);
        m.Point("hidden_bonus_level", "clouds_enter", b + 5.5f, 4f, ("1", "clouds_enter"));
        int c = b + 3, row = 9;
        int w = 8;
        while (true)
        {
            Ledge(c, row, w, 1, Material.Cloud);
            CoinRow(c + 1, row - 2, w - 2);
            c += w;
            int remaining = b + RoomWidth - c;
            if (remaining < 10) break;
            c += R(2, 3);
            row = Math.Clamp(row + R(-1, 1), 8, 10);
            w = R(3, 5);
        }
        int last = b + RoomWidth - c;
        if (last > 0)
        {
            Ledge(c, row, last, 1, Material.Cloud);
            c += last;
        }
        m.Box("hidden_bonus_level", "clouds_exit", b + RoomWidth - 3, row - 4, 3, 4, ("1", "clouds_exit"));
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
