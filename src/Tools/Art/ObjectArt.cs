/*
 * Draws the object sprites in code and files them in an ArtBook under the "objects" sheet. AddTo
 * is the entry point: it calls one drawing method per picture or animation frame, and those share
 * no mutable state, so their order matters only to the book. A picture starts either as a letter
 * grid passed to Shapes.Sprite or as an empty Image painted back to front at art-pixel size. Full
 * tiles then go through Done, which only scales, while most free-standing shapes go through
 * Shapes.Finish first and are scaled last.
 */
using Hopscape.Game.Objects;
namespace Hopscape.Tools.Art;

/// <summary>Blocks, coins, items, platforms, the checkpoint, the finish and the hero's projectile.</summary>
public static class ObjectArt
{
    const string A = "objects";

    /// <summary>
    /// Grids are 16 rows of 16 letters, each letter a key of Palette.Base; the dot is not a key and
    /// marks an empty pixel. A new letter needs an entry there first.
    /// </summary>
    const string Star = @"
        ................
        .......yy.......
        .......yy.......
        ......yyyy......
        ......yyyy......
        .yyyyyyyyyyyyyy.
        ..yyyyeyyeyyyy..
        ...yyyeyyeyyy...
        ....yyyyyyyy....
        ....yyyyyyyy....
        ...yyyyyyyyyy...
        ...yyyy..yyyy...
        ..yyy......yyy..
        ..yy........yy..
        ................
        ................";

    const string Mushroom = @"
        ................
        ................
        .....rrrrrr.....
        ...rrwwrrrrrr...
        ..rrwwwwrrwwrr..
        ..rrwwwwrrwwwr..
        .rrrrwwrrrrwwrr.
        .rrrrrrrrrrrrrr.
        .rwwrrrrrrrrwwr.
        ..rrrrrrrrrrrr..
        ....WWWWWWWW....
        ....WWeWWeWW....
        ....WWeWWeWW....
        ....WWWWWWWW....
        .....WWWWWW.....
        ................";

    const string Flower = @"
        ................
        ......oooo......
        ....oorrrroo....
        ...orryyyyrro...
        ...oryyeeyyro...
        ...oryyyyyyro...
        ....orryyrro....
        ......oooo......
        .......gg.......
        ..ggg..gg..ggg..
        ...gggggggggg...
        ....gggggggg....
        .......gg.......
        .......gg.......
        ................
        ................";

    const string Diamond = @"
        ................
        ................
        ....cccccccc....
        ...cwwcccwwcc...
        ..cwwcccccwccc..
        .cccccccccccccc.
        ..cbbbcccccbbc..
        ...cbbbcccbbc...
        ....cbbbcbbc....
        .....cbbbbc.....
        ......cbbc......
        .......cc.......
        ................
        ................
        ................
        ................";

    const string Balloon = @"
        .....iiiiii.....
        ...iiiiiiiiii...
        ..iiwwiiiiiiii..
        ..iwwiiiiiiiii..
        .iiwiiiiiiiiiii.
        .iiiiiiiiiiiiii.
        .iiiiiiiiiiiiii.
        ..iiiiiiiiiiii..
        ..iiiiiiiiiiii..
        ...iiiiiiiiii...
        .....iiiiii.....
        .......ii.......
        ........L.......
        .......L........
        ........L.......
        .......L........";

    /// <summary>
    /// The two trailing numbers on some calls are the anchor as fractions of the picture, measured
    /// from the left and up from the foot: 0.5, 0 is the middle of the foot, and 0, 1 is the top
    /// left corner. Names ending in _0 are single pictures that carry their frame number
    /// themselves.
    /// </summary>
    public static void AddTo(ArtBook b)
    {
        var gold = Palette.C('y');
        b.AddSet(A, "bonus_block", Enumerable.Range(0, 4).Select(f => BonusBlock(f)));
        b.Add(A, "bonus_block_used_0", Block(Palette.C('m'), rivets: true));
        b.Add(A, "hidden_block_edges_0", Edges());
        // The position in Theme.All becomes the suffix of the brick names, so reordering or
        // inserting themes changes which colours a given suffix shows.
        for (int i = 0; i < Theme.All.Length; i++)
        {
            var t = Theme.All[i];
            b.Add(A, $"brick_normal_{i}", Brick(t.Brick));
            b.Add(A, $"brick_used_{i}", Block(t.Brick.Mix(Palette.C('m'), 0.6f), rivets: true));
            b.Add(A, $"brick_piece_{i}", Piece(t.Brick));
        }
        b.AddSet(A, "crumble", Enumerable.Range(0, 4).Select(Crumble));
        // Its box is 0.8 high about the origin: the picture's foot goes to the box's, on the ground.
        b.AddSet(A, "trampoline", Enumerable.Range(0, 4).Select(Trampoline), 0.5f, 0.4f);
        // Coins lying in the level and coins leaving a block get identical frames under two names,
        // so either can be changed alone later.
        b.AddSet(A, "coin", Enumerable.Range(0, 4).Select(f => Coin(f, gold)));
        b.AddSet(A, "block_coin", Enumerable.Range(0, 4).Select(f => Coin(f, gold)));
        b.AddSet(A, "diamond", [Shapes.Sprite(Diamond), Sparkle(Shapes.Sprite(Diamond))]);
        b.AddSet(A, "star", [Shapes.Sprite(Star), Sparkle(Shapes.Sprite(Star))]);
        b.Add(A, "mushroom_0", Shapes.Sprite(Mushroom));
        // The second frame swaps only the 'o' ring of petals for 'i'; the 'r', 'y' and stem pixels
        // stay the same, so the flower blinks without moving.
        b.AddSet(A, "flower", [Shapes.Sprite(Flower), Shapes.Sprite(Flower.Replace('o', 'i'))]);
        b.Add(A, "balloon_0", Shapes.Sprite(Balloon));

        b.Add(A, "platform_2_0", Platform(2, Palette.C('m')));
        b.Add(A, "platform_3_0", Platform(3, Palette.C('m')));
        b.Add(A, "platform_fall_0", Platform(2, Palette.C('r')));
        b.Add(A, "platform_cloud_0", Platform(3, Palette.C('w')));
        b.Add(A, "rope_0", Rope());
        b.Add(A, "rope_anchor_0", Anchor());

        b.AddSet(A, "checkpoint", [Checkpoint(false), Checkpoint(true)], 0.5f, 0f);
        b.Add(A, "finish_pole_0", Pole(), 0.5f, 0f);
        // Anchored at its top left corner, the edge that the wave in Flag holds still, so the
        // cloth stays attached there while the rest moves.
        b.AddSet(A, "finish_flag", Enumerable.Range(0, 4).Select(Flag), 0f, 1f);
        b.Add(A, "castle_0", Castle(), 0.5f, 0f);
        b.Add(A, "castle_front_0", CastleFront(), 0.5f, 0f);
        b.Add(A, "pipe_top_0", PipeArt(true));
        b.Add(A, "pipe_body_0", PipeArt(false));

        b.AddSet(A, "bullet", Enumerable.Range(0, 4).Select(Bullet));
        b.AddSet(A, "explosion", Enumerable.Range(0, 4).Select(Explosion));
    }

    /// <summary>
    /// Scales without Shapes.Finish, for pictures that paint their own edges or must join a
    /// neighbour; a finishing outline would draw a seam there.
    /// </summary>
    static Image Done(Image art) => art.Scale(Shapes.ArtScale);

    /// <summary>A full 16 x 16 block: dark rim, lit top-left bevel, shaded bottom-right bevel.</summary>
    public static Image BlockArt(Rgba face)
    {
        // Returned at art-pixel size so that callers can still paint single pixels on it; they
        // must pass it through Done afterwards.
        var o = new Image(16, 16);
        o.Fill(face);
        for (int i = 0; i < 16; i++)
        {
            // Later passes overwrite earlier ones where the bevels cross: (14, 1) is shaded at i =
            // 1 and lit again at i = 14, so it ends lit, as does (1, 14).
            o[i, 1] = o[1, i] = Palette.Lit(face);
            o[i, 14] = o[14, i] = Palette.Shaded(face);
            o[i, 0] = o[0, i] = o[i, 15] = o[15, i] = Palette.Outline;
        }
        return o;
    }

    static Image Block(Rgba face, bool rivets)
    {
        var o = BlockArt(face);
        // Each rivet is a shaded pixel with a lit one up and to its left, (3, 3) with (2, 2),
        // matching the light direction of the bevel.
        if (rivets)
            foreach (var (x, y) in new[] { (3, 3), (12, 3), (3, 12), (12, 12) })
            {
                o[x, y] = Palette.Shaded(face);
                o[x - 1, y - 1] = Palette.Lit(face);
            }
        return Done(o);
    }

    static Image BonusBlock(int frame)
    {
        var face = Palette.C('y').Mix(Palette.C('o'), 0.25f);
        var o = BlockArt(face);
        // Frames 1 and 3 share a colour, so the mark goes white, cream, orange, cream and loops
        // without a jump.
        var mark = frame switch { 0 => Palette.C('w'), 1 => Palette.C('W'), 2 => Palette.C('o'), _ => Palette.C('W') };
        // A four-point sparkle as the "something inside" mark.
        Shapes.Line(o, 8, 4, 8, 11, 2, mark);
        Shapes.Line(o, 4.5f, 7.5f, 11.5f, 7.5f, 2, mark);
        o[7, 7] = o[8, 8] = Palette.C('w');
        foreach (var (x, y) in new[] { (3, 3), (12, 3), (3, 12), (12, 12) }) o[x, y] = Palette.Shaded(face);
        return Done(o);
    }

    static Image Edges()
    {
        var o = new Image(16, 16);
        // Two pixels on and two off: i = 0, 1, 4, 5 and so on are drawn on all four sides at once.
        // The inside is left unpainted, so only a dashed frame shows.
        for (int i = 0; i < 16; i++)
            if (i % 4 < 2) o[i, 0] = o[0, i] = o[i, 15] = o[15, i] = Palette.C('w').WithAlpha(200);
        return Done(o);
    }

    public static Image BrickArt(Rgba c)
    {
        var o = new Image(16, 16);
        o.Fill(c);
        for (int y = 0; y < 16; y++)
        {
            // Bricks are 8 x 4 including their joint, and odd rows shift by half a brick. At (3,
            // 4) the row is 1, so xx = (3 + 4) % 8 = 7, a joint; in row 0 the joints fall at x = 7
            // and 15. The pattern repeats every 16 pixels both ways, which CastleArt relies on
            // when it tiles it.
            int row = y / 4, yy = y % 4;
            for (int x = 0; x < 16; x++)
            {
                int off = row % 2 == 0 ? 0 : 4, xx = (x + off) % 8;
                // The joint is tested first, so it wins over the lit edge where both apply, as at
                // xx = 7 on a brick's top row.
                if (yy == 3 || xx == 7) o[x, y] = Palette.Dark(c);
                else if (yy == 0 || xx == 0) o[x, y] = Palette.Lit(c);
            }
        }
        return o;
    }

    static Image Brick(Rgba c)
    {
        var o = BrickArt(c);
        // Only the right and bottom edges are outlined, so bricks set side by side share one line
        // instead of showing a double one.
        for (int i = 0; i < 16; i++) o[i, 15] = o[15, i] = Palette.Outline;
        return Done(o);
    }

    static Image Piece(Rgba c)
    {
        var o = new Image(8, 8);
        var src = BrickArt(c);
        // Copies the 6 x 6 patch from (2, 2) to (7, 7) of the wall and leaves a one-pixel margin
        // free for the outline that Finish adds.
        for (int y = 1; y < 7; y++)
            for (int x = 1; x < 7; x++) o[x, y] = src[x + 1, y + 1];
        return Shapes.Finish(o).Scale(Shapes.ArtScale);
    }

    static Image Crumble(int stage)
    {
        var ice = Rgba.Hex("9ad8f0");
        var o = BlockArt(ice);
        o[4, 4] = o[5, 4] = o[4, 5] = Palette.C('w');
        // The cracks build up from stage to stage and all meet at (8, 9), so each stage keeps the
        // lines of the one before. Stage 0 is whole; stage 3 also loses its corners.
        var crack = Palette.Shaded(ice).Mix(Palette.Shadow, 0.3f);
        if (stage >= 1) Shapes.Line(o, 3, 2, 8, 9, 1, crack);
        if (stage >= 2) { Shapes.Line(o, 8, 9, 13, 6, 1, crack); Shapes.Line(o, 8, 9, 7, 14, 1, crack); }
        if (stage >= 3)
        {
            Shapes.Line(o, 2, 11, 8, 9, 1, crack);
            foreach (var (x, y) in new[] { (0, 0), (15, 0), (15, 15), (0, 15), (1, 0), (14, 15) }) o[x, y] = Rgba.Clear;
        }
        return Done(o);
    }

    static Image Trampoline(int f)
    {
        var o = new Image(16, 16);
        // The plate sinks two pixels a frame: top is 4, 6, 8, 10. At frame 3 it covers rows 10 to
        // 12 and rests on the base at row 13, so a fifth frame would cut into the base.
        int top = 4 + f * 2;
        int coils = 3;
        o.Fill(1, 13, 14, 2, Palette.C('A'));
        for (int k = 0; k < coils; k++)
        {
            // Spreads the coils evenly between plate and base: at frame 0 they lie near 7.2, 9.5
            // and 11.8, at frame 3 near 12.2, 12.5 and 12.8, so the spring visibly closes.
            float y = top + 2 + (13 - top - 2) * (k + 0.5f) / coils;
            Shapes.Line(o, 4, y, 12, y, 1.2f, Palette.C('L'));
        }
        Shapes.Line(o, 4, top + 2, 4, 13, 1, Palette.C('a'));
        Shapes.Line(o, 11, top + 2, 11, 13, 1, Palette.C('a'));
        Shapes.RoundRect(o, 1, top, 14, 3, 1, Palette.C('r'));
        o.Fill(2, top, 12, 1, Palette.Lit(Palette.C('r')));
        return Shapes.Finish(o).Scale(Shapes.ArtScale);
    }

    static Image Coin(int f, Rgba gold)
    {
        var o = new Image(16, 16);
        // The half width shrinks and grows again to suggest a turn. At 1.2 the coin is edge-on,
        // too thin for the inner face and the glint, hence the rx > 2 tests.
        float rx = f switch { 0 => 5.5f, 1 => 3.5f, 2 => 1.2f, _ => 3.5f };
        Shapes.Ellipse(o, 8, 8, rx, 6.5f, gold);
        if (rx > 2) Shapes.Ellipse(o, 8, 8, MathF.Max(1, rx - 2), 4.5f, Palette.C('Y'));
        if (rx > 2) o.Fill(8 - (int)(rx / 3), 5, 1, 6, Palette.C('W'));
        return Shapes.Finish(o).Scale(Shapes.ArtScale);
    }

    static Image Sparkle(Image src)
    {
        // Works on a copy of an already scaled sprite, so the coordinates below are final pixels,
        // not art pixels, and depend on the scale being two.
        var o = src.Clone();
        // Odd centres: each cross starts on a whole art pixel of the doubled sprite.
        foreach (var (x, y) in new[] { (5, 5), (23, 9), (9, 23) })
        {
            o.Fill(x - 1, y - 3, 2, 6, Palette.C('w'));
            o.Fill(x - 3, y - 1, 6, 2, Palette.C('w'));
        }
        return o;
    }

    static Image Platform(int units, Rgba c)
    {
        var o = new Image(units * 16, 8);
        Shapes.RoundRect(o, 0, 0, units * 16, 8, 2, c);
        for (int x = 2; x < units * 16 - 2; x++) { o[x, 1] = Palette.Lit(c); o[x, 6] = Palette.Shaded(c); }
        // Marks sit every 8 pixels from x = 6 and stop short of the rounded end: three on a 2-unit
        // platform, five on a 3-unit one.
        for (int x = 6; x < units * 16 - 4; x += 8) { o[x, 3] = o[x, 4] = Palette.Shaded(c); }
        return Shapes.Finish(o).Scale(Shapes.ArtScale);
    }

    static Image Rope()
    {
        var o = new Image(4, 16);
        // The twist repeats every four rows and the picture is 16 high, so stacked pieces continue
        // it without a break.
        for (int y = 0; y < 16; y++) { o[1, y] = Palette.C('M'); o[2, y] = (y / 2) % 2 == 0 ? Palette.C('m') : Palette.C('M'); }
        return Done(o);
    }

    static Image Anchor()
    {
        var o = new Image(16, 16);
        Shapes.Disc(o, 8, 8, 5, Palette.C('a'));
        Shapes.Disc(o, 8, 8, 2, Palette.C('A'));
        return Shapes.Finish(o).Scale(Shapes.ArtScale);
    }

    static Image Checkpoint(bool reached)
    {
        var o = new Image(16, 32);
        o.Fill(7, 3, 2, 27, Palette.C('L'));
        o.Fill(5, 29, 6, 2, Palette.C('A'));
        var c = reached ? Palette.C('g') : Palette.C('a');
        // The pennant widens from 2 to 6 pixels at y = 4 and narrows again, reaching column 14 at
        // most, which leaves column 15 for the outline.
        for (int y = 0; y < 8; y++) o.Fill(9, 4 + y, 6 - Math.Abs(y - 4), 1, c);
        Shapes.Disc(o, 8, 3, 1.6f, Palette.C('y'));
        return Shapes.Finish(o).Scale(Shapes.ArtScale);
    }

    const int PoleUnits = 9;

    static Image Pole()
    {
        var o = new Image(8, PoleUnits * 16);
        // Shaft and base run to the last row, since the picture is anchored by its foot and stands
        // directly on the ground.
        o.Fill(3, 6, 2, PoleUnits * 16 - 6, Palette.C('L'));
        o.Fill(3, 6, 1, PoleUnits * 16 - 6, Palette.C('w'));
        Shapes.Disc(o, 4, 4, 3, Palette.C('y'));
        o.Fill(1, PoleUnits * 16 - 5, 6, 5, Palette.C('g'));
        return Shapes.Finish(o).Scale(Shapes.ArtScale);
    }

    static Image Flag(int f)
    {
        var o = new Image(24, 16);
        var c = Palette.C('r');
        for (int x = 0; x < 22; x++)
        {
            // The sine spans one full wave along the cloth and moves a quarter turn per frame, so
            // four frames loop. The factor x / 22 keeps the hoist edge still and lets the swing
            // grow towards the tip.
            float wave = MathF.Sin((x / 22f * 2 + f / 2f) * MathF.PI) * 1.5f * x / 22f;
            // The sag of 0.12 per column outweighs the largest upward swing, about 0.07 per
            // column, so top never goes below 1 and row 0 stays free for the outline.
            int top = 1 + (int)MathF.Round(wave + x * 0.12f), h = 12 - (int)(x * 0.3f);
            for (int y = 0; y < h; y++) o[x, top + y] = (x + y) % 9 < 1 ? Palette.C('y') : c;
        }
        Shapes.Disc(o, 8, 7, 2.5f, Palette.C('W'));
        return Shapes.Finish(o).Scale(Shapes.ArtScale);
    }

    static Image Castle() => Shapes.Finish(CastleArt()).Scale(Shapes.ArtScale);

    /// <summary>The castle's wall from the doorway rightwards, with the doorway itself left open: drawn over the
    /// player, it takes him in through the door.</summary>
    static Image CastleFront()
    {
        var raw = CastleArt();
        var o = Shapes.Finish(raw);
        // Everything left of the door is cleared. Within the door's 16 columns only pixels that
        // CastleArt painted in the outline colour go, so the stone around the arch stays. The test
        // needs the raw picture, because finishing adds outline pixels of its own.
        for (int y = 0; y < o.H; y++)
            for (int x = 0; x < o.W; x++)
                if (x < CastleDoorLeft || (x < CastleDoorLeft + 16 && y >= CastleDoorTop && raw[x, y] == Palette.Outline))
                    o[x, y] = Rgba.Clear;
        return o.Scale(Shapes.ArtScale);
    }

    /// <summary>
    /// Shared by CastleArt, which paints the door, and CastleFront, which cuts it out. The top is
    /// the arch's centre row 56 less its radius 8; those numbers are literals in CastleArt, so
    /// moving the door means changing both places.
    /// </summary>
    const int CastleDoorLeft = 32, CastleDoorTop = 48;

    static Image CastleArt()
    {
        const int W = 80, H = 80;
        var o = new Image(W, H);
        var stone = Rgba.Hex("b8a898");
        void Wall(int x, int y, int w, int h)
        {
            // Brick positions come from picture coordinates, not from the wall's own corner, so
            // courses line up where walls meet. The battlements rise three rows above y, so y must
            // be at least 3.
            var bricks = BrickArt(stone);
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++) o[x + i, y + j] = bricks[(x + i) % 16, (y + j) % 16];
            for (int i = 0; i < w; i += 4) o.Fill(x + i, y - 3, 2, 3, stone);
        }
        // Order matters: the keep and the towers are painted over the main wall and hide its
        // battlements except in the gaps between them.
        Wall(4, 36, 72, 44);
        Wall(20, 16, 40, 20);
        Wall(0, 24, 14, 56);
        Wall(66, 24, 14, 56);
        o.Fill(CastleDoorLeft, 56, 16, 24, Palette.Outline);
        Shapes.Disc(o, CastleDoorLeft + 8, 56, 8, Palette.Outline);
        foreach (var x in new[] { 26, 50, 5 })
        {
            o.Fill(x, 24, 5, 7, Palette.Outline);
            o.Fill(x + 1, 25, 3, 5, Palette.C('y').Mix(Palette.C('o'), 0.4f));
        }
        o.Fill(39, 1, 1, 15, Palette.C('A'));
        for (int y = 0; y < 6; y++) o.Fill(40, 2 + y, 8 - y, 1, Palette.C('r'));
        return o;
    }

    static Image PipeArt(bool top)
    {
        var o = new Image(32, 16);
        var g = Palette.C('g');
        // The body is two pixels narrower on each side than the rim, but both pictures are 32
        // wide, so they line up when stacked.
        int x0 = top ? 0 : 2, w = top ? 32 : 28;
        for (int x = 0; x < w; x++)
        {
            var c = x < 3 ? Palette.Lit(g) : x < 6 ? g.Mix(Palette.Light, 0.55f) : x > w - 6 ? Palette.Shaded(g) : g;
            for (int y = 0; y < 16; y++) o[x0 + x, y] = c;
        }
        // Side lines go on after the shading and cover its outermost columns. Only the rim gets
        // lines above and below, so body pieces join without a seam.
        for (int y = 0; y < 16; y++) { o[x0, y] = o[x0 + w - 1, y] = Palette.Outline; }
        if (top) for (int x = 0; x < 32; x++) { o[x, 0] = o[x, 15] = Palette.Outline; }
        return Done(o);
    }

    static Image Bullet(int f)
    {
        var o = new Image(8, 8);
        Shapes.Disc(o, 4, 4, 3, Palette.C('o'));
        Shapes.Disc(o, 4, 4, 1.6f, Palette.C('y'));
        float a = f * MathF.PI / 2;
        // The white glint circles the centre by a quarter turn per frame, starting at (6, 4),
        // which makes the ball seem to spin.
        o[(int)(4 + MathF.Cos(a) * 2.5f), (int)(4 + MathF.Sin(a) * 2.5f)] = Palette.C('w');
        return Shapes.Finish(o).Scale(Shapes.ArtScale);
    }

    static Image Explosion(int f)
    {
        var o = new Image(16, 16);
        // The radius grows 3, 4.6, 6.2, 7.8 while the opacity falls 255, 215, 175, 135. The white
        // core fades faster and is gone in the last frame.
        float r = 3 + f * 1.6f;
        Shapes.Disc(o, 8, 8, r, Palette.C(f < 2 ? 'y' : 'o').WithAlpha((byte)(255 - f * 40)));
        if (f < 3) Shapes.Disc(o, 8, 8, r - 2, Palette.C('w').WithAlpha((byte)(255 - f * 60)));
        for (int k = 0; k < 6; k++)
        {
            // Six sparks stand 60 degrees apart just outside the disc, and the added 0.3 radians
            // per frame turns the ring as it spreads.
            float a = k * MathF.PI / 3 + f * 0.3f;
            Shapes.Disc(o, 8 + MathF.Cos(a) * (r + 1.5f), 8 + MathF.Sin(a) * (r + 1.5f), 1f, Palette.C('o'));
        }
        return o.Scale(Shapes.ArtScale);
    }
}
