using Hopscape.Game.Interface;
using Hopscape.Game.Menus;
namespace Hopscape.Tools.Art;

/// <summary>
/// Interface pictures at one texel an art pixel, the size they are shown at on the art-resolution screen (an art
/// pixel is 2 units of the 800 x 480 canvas). Panels and wide buttons are drawn at their smallest and shown in nine
/// pieces: whole corners, and edges and middle that are one flat colour along the way they stretch. Labels are left
/// to the engine's font.
/// </summary>
public static class UiArt
{
    const string A = "ui";

    public static readonly Rgba ButtonFace = Rgba.Hex("f08a24"), Disabled = Rgba.Hex("8a8fa0");

    // 11 x 11 icon grids, 'x' is ink.
    static readonly Dictionary<string, string> Icons = new()
    {
        ["play"] = "...x.......|...xx......|...xxx.....|...xxxx....|...xxxxx...|...xxxxxx..|...xxxxx...|...xxxx....|...xxx.....|...xx......|...x.......",
        ["pause"] = "...........|..xxx.xxx..|..xxx.xxx..|..xxx.xxx..|..xxx.xxx..|..xxx.xxx..|..xxx.xxx..|..xxx.xxx..|..xxx.xxx..|..xxx.xxx..|...........",
        ["restart"] = "....xxx....|..xx...xx..|.x.......x.|.x.........|x.........x|x.......xxx|x........xx|.x.......x.|.x.......x.|..xx...xx..|....xxx....",
        ["menu"] = "...........|.xxxxxxxxx.|.xxxxxxxxx.|...........|.xxxxxxxxx.|.xxxxxxxxx.|...........|.xxxxxxxxx.|.xxxxxxxxx.|...........|...........",
        ["next"] = "...........|.x....x....|.xx...xx...|.xxx..xxx..|.xxxx.xxxx.|.xxxxxxxxxx|.xxxx.xxxx.|.xxx..xxx..|.xx...xx...|.x....x....|...........",
        ["store"] = "...........|.xx........|..x........|..xxxxxxxxx|..x......x.|..x.....x..|..xxxxxxx..|..x........|..xxxxxxx..|...x....x..|...........",
        ["sound_on"] = ".....x.....|....xx..x..|...xxx...x.|xxxxxx.x..x|xxxxxx..x.x|xxxxxx..x.x|xxxxxx..x.x|xxxxxx.x..x|...xxx...x.|....xx..x..|.....x.....",
        ["sound_off"] = ".....x.....|....xx.....|...xxx.....|xxxxxx.x..x|xxxxxx..xx.|xxxxxx..xx.|xxxxxx.x..x|xxxxxx.....|...xxx.....|....xx.....|.....x.....",
        ["rate"] = ".....x.....|.....x.....|....xxx....|xxxxxxxxxxx|.xxxxxxxxx.|..xxxxxxx..|..xxxxxxx..|.xxxx.xxxx.|.xxx...xxx.|.x.......x.|...........",
        ["exit"] = "...........|.x.......x.|..x.....x..|...x...x...|....x.x....|.....x.....|....x.x....|...x...x...|..x.....x..|.x.......x.|...........",
        ["unlock"] = "...xxxxx...|..x.....x..|..x.......|..x........|.xxxxxxxxx.|.xxxxxxxxx.|.xxxx.xxxx.|.xxxx.xxxx.|.xxxxxxxxx.|.xxxxxxxxx.|...........",
        ["prev"] = "...........|......x....|.....xx....|....xxx....|...xxxx....|..xxxxx....|...xxxx....|....xxx....|.....xx....|......x....|...........",
        ["next_page"] = "...........|....x......|....xx.....|....xxx....|....xxxx...|....xxxxx..|....xxxx...|....xxx....|....xx.....|....x......|...........",
        ["close"] = "...........|.xx.....xx.|.xxx...xxx.|..xxx.xxx..|...xxxxx...|....xxx....|...xxxxx...|..xxx.xxx..|.xxx...xxx.|.xx.....xx.|...........",
        ["video"] = "...........|...........|xxxxxxx....|xxxxxxx..x.|xxxxxxx.xx.|xxxxxxxxxx.|xxxxxxx.xx.|xxxxxxx..x.|xxxxxxx....|...........|...........",
        ["back"] = "...........|....x......|...xx......|..xxxxxxx..|.xxxxxxxxx.|..xxxxxxxx.|...xx....x.|....x....x.|.........x.|...xxxxxxx.|...........",
        ["settings"] = "....xxx....|.x..xxx..x.|.xxxxxxxxx.|..xxx.xxx..|xxxx...xxxx|xxx.....xxx|xxxx...xxxx|..xxx.xxx..|.xxxxxxxxx.|.x..xxx..x.|....xxx....",
        ["update"] = ".....x.....|....xxx....|...xxxxx...|..xxxxxxx..|.....x.....|.....x.....|.....x.....|...........|.xxxxxxxxx.|.xxxxxxxxx.|...........",
    };

    public static void AddTo(ArtBook b)
    {
        // Shown in nine pieces: corners and one flat row and column between them.
        b.Add(A, "button_wide", Wide(ButtonFace));
        b.Add(A, "button_wide_disabled", Wide(Disabled));
        b.Add(A, "button_small", Wide(ButtonFace));
        b.Add(A, "button_small_disabled", Wide(Disabled));
        foreach (var (name, icon) in Icons)
        {
            b.Add(A, $"button_{name}", Round(ButtonFace, icon, RoundSize));
            b.Add(A, $"button_{name}_disabled", Round(Disabled, icon, RoundSize));
        }
        // The heads-up display's buttons and the panels' corner buttons, smaller.
        foreach (var name in SmallButtons) b.Add(A, $"button_{name}_small", Round(ButtonFace, Icons[name], SmallRoundSize));

        b.Add(A, "level_button", LevelButton(false));
        b.Add(A, "level_button_locked", LevelButton(true));
        b.Add(A, "lock", Icon(Icons["unlock"].Replace("..x.......|..x........", "..x.....x..|..x.....x.."), Palette.C('y'), 14));
        b.Add(A, "castle_icon", CastleIcon());
        for (int k = 1; k <= 3; k++) b.Add(A, $"stars_{k}", StarRow(k));
        b.Add(A, "star_earned", BigStar(true));
        b.Add(A, "star_empty", BigStar(false));

        b.Add(A, "heart", Heart(true));
        b.Add(A, "heart_empty", Heart(false));
        b.Add(A, "icon_coin", Shapes.Finish(CoinArt()));
        b.Add(A, "icon_clock", Clock());
        b.Add(A, "icon_score", Icon(Icons["rate"], Palette.C('y'), 12));

        b.Add(A, "dpad_rest", DPad(null));
        foreach (var d in new[] { "left", "right", "down" }) b.Add(A, $"dpad_{d}", DPad(d));
        b.Add(A, "button_a", Pad("A", false));
        b.Add(A, "button_a_pressed", Pad("A", true));
        b.Add(A, "button_b", Pad("B", false));
        b.Add(A, "button_b_pressed", Pad("B", true));

        b.Add(A, "logo", Logo(LogoScale));
        b.Add(A, "logo_small", Logo(2));
        b.Add(A, "panel", Panel());
        b.Add(A, "panel_dialog", Panel());
        b.Add(A, "panel_toast", Panel(Rgba.Hex("2a3470")));
        // The words go on top as a label in the game's font, in the text's own mixed case.
        b.Add(A, "hurry_up", Plate(129, 27, Palette.C('r')));
        b.Add(A, "get_ready_top", Curtain(true));
        b.Add(A, "get_ready_bottom", Curtain(false));

        b.Add(A, "store_power", StoreItem("power"));
        b.Add(A, "store_bomb", StoreItem("bomb"));
        b.Add(A, "store_shield", StoreItem("shield"));
        b.Add(A, "store_reveal", StoreItem("reveal"));
        b.Add(A, "store_video", StoreItem("video"));

        for (int w = 0; w < 7; w++)
        {
            var t = Theme.All[w];
            var scene = Scene(t);
            b.Add(A, $"loading_world{w + 1}", scene);
            // The level-select page shows its picture at 432 x 332 canvas units: a part of the landscape at one texel an art pixel.
            var page = PagePicture(t, 216, 166).Map(c => c.Mix(Rgba.Hex("1b1428"), 0.35f));
            b.Add(A, $"levelselect_world{w + 1}", page);
            // The house ads show the page small: drawn again at their sizes rather than shrunk on screen.
            b.Add(A, $"levelselect_world{w + 1}_card", Reduced(page, 100, 77));
            b.Add(A, $"levelselect_world{w + 1}_card_small", Reduced(page, 80, 54));
            b.Add(A, $"levelselect_world{w + 1}_thumb", Thumb(t));
        }
        b.AddSet(A, "menu_effect", Enumerable.Range(0, 4).Select(MenuEffect));
    }

    /// <summary>A wide button at its smallest: its frame and one flat row and column.</summary>
    static Image Wide(Rgba face) => Wide(face, UiKit.ButtonFrame.Left + UiKit.ButtonFrame.Right + 1, UiKit.ButtonFrame.Top + UiKit.ButtonFrame.Bottom + 1);

    public static Image Wide(Rgba face, int w, int h)
    {
        var o = new Image(w, h);
        Shapes.RoundRect(o, 0, 0, w, h, 4, Palette.Outline);
        Shapes.RoundRect(o, 1, 1, w - 2, h - 2, 3, Palette.Shaded(face));
        Shapes.RoundRect(o, 1, 1, w - 2, h - 4, 3, face);
        o.Fill(4, 2, w - 8, 1, Palette.Lit(face));
        return o;
    }

    static Image IconArt(string icon, Rgba ink)
    {
        var rows = icon.Split('|');
        var o = new Image(11, 11);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++) if (rows[y][x] == 'x') o[x, y] = ink;
        return o;
    }

    /// <summary>Art pixels across a round button, and across the small ones.</summary>
    public const int RoundSize = 28, SmallRoundSize = 24;
    public static readonly string[] SmallButtons = { "pause", "store", "close", "settings", "update" };

    static Image Round(Rgba face, string icon, int size)
    {
        var o = new Image(size, size);
        float c = size / 2f;
        Shapes.Disc(o, c, c, c, Palette.Outline);
        Shapes.Disc(o, c, c, c - 1, Palette.Shaded(face));
        Shapes.Disc(o, c, c - 1, c - 1.5f, face);
        Shapes.Disc(o, c - 4, c - 6, 3, Palette.Lit(face));
        var ink = IconArt(icon, Palette.C('w'));
        var shadow = IconArt(icon, Palette.Shaded(face).Mix(Palette.Shadow, 0.4f));
        int at = (size - 11) / 2;
        o.Draw(shadow, at + 1, at + 2);
        o.Draw(ink, at, at);
        return o;
    }

    static Image Icon(string icon, Rgba c, int size)
    {
        var o = new Image(size, size);
        o.Draw(IconArt(icon, c), (size - 11) / 2, (size - 11) / 2);
        return Shapes.Finish(o);
    }

    static Image LevelButton(bool locked)
    {
        var face = locked ? Disabled : Rgba.Hex("3a6fd8");
        var o = new Image(32, 32);
        Shapes.RoundRect(o, 0, 0, 32, 32, 5, Palette.Outline);
        Shapes.RoundRect(o, 1, 1, 30, 30, 4, Palette.Shaded(face));
        Shapes.RoundRect(o, 1, 1, 30, 27, 4, face);
        o.Fill(5, 2, 22, 1, Palette.Lit(face));
        if (locked) o.Draw(Shapes.Finish(PadIcon(Icons["unlock"].Replace("..x.......|..x........", "..x.....x..|..x.....x.."), Palette.C('y'))), 10, 9);
        return o;
    }

    static Image PadIcon(string icon, Rgba c)
    {
        var o = new Image(13, 13);
        o.Draw(IconArt(icon, c), 1, 1);
        return o;
    }

    static Image CastleIcon()
    {
        // Low enough that a castle button (32 art pixels) holds it and the level's number under it.
        var o = new Image(20, 13);
        var s = Rgba.Hex("b8a898");
        o.Fill(2, 5, 16, 8, s);
        for (int x = 2; x < 18; x += 4) o.Fill(x, 3, 2, 2, s);
        o.Fill(7, 2, 6, 3, s);
        o.Fill(8, 8, 4, 5, Palette.Outline);
        o.Fill(9, 0, 1, 2, Palette.C('r'));
        return Shapes.Finish(o);
    }

    static Image StarArt(Rgba c, int r)
    {
        var o = new Image(r * 2 + 2, r * 2 + 2);
        float cx = r + 1, cy = r + 1.3f;
        for (int y = 0; y < o.H; y++)
            for (int x = 0; x < o.W; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy, a = MathF.Atan2(dy, dx) + MathF.PI / 2;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float k = MathF.Cos(((a % (MathF.PI * 2 / 5)) + MathF.PI * 2 / 5) % (MathF.PI * 2 / 5) - MathF.PI / 5);
                float rr = r * (0.45f + 0.55f * MathF.Pow(MathF.Max(0, (k - 0.81f) / 0.19f), 2.5f));
                if (d <= rr) o[x, y] = c;
            }
        return o;
    }

    static Image StarRow(int k)
    {
        // Narrow enough to sit inside a level button (32 art pixels) under its number.
        var o = new Image(28, 10);
        for (int i = 0; i < 3; i++) o.Draw(StarArt(i < k ? Palette.C('y') : Palette.C('A'), 4), i * 9, 0);
        return Shapes.Finish(o);
    }

    static Image BigStar(bool earned)
    {
        var o = new Image(32, 32);
        o.Draw(StarArt(earned ? Palette.C('y') : Palette.C('A'), 15), 0, 0);
        return Shapes.Finish(o);
    }

    static Image Heart(bool full)
    {
        var g = Shapes.Grid(@"
            .xxxx.xxxx.
            xxxxxxxxxxx
            xxxxxxxxxxx
            xxxxxxxxxxx
            xxxxxxxxxxx
            .xxxxxxxxx.
            ..xxxxxxx..
            ...xxxxx...
            ....xxx....
            .....x.....", new Dictionary<char, Rgba> { ['x'] = full ? Palette.C('r') : Palette.C('A') });
        var o = new Image(13, 12);
        o.Draw(g, 1, 1);
        if (full) { o[3, 3] = o[3, 4] = o[4, 3] = o[3, 5] = o[5, 3] = Palette.C('w'); }
        return Shapes.Finish(o);
    }

    static Image CoinArt()
    {
        var o = new Image(12, 12);
        Shapes.Disc(o, 6, 6, 5, Palette.C('y'));
        Shapes.Disc(o, 6, 6, 3, Palette.C('Y'));
        o.Fill(5, 4, 1, 4, Palette.C('W'));
        return o;
    }

    static Image Clock()
    {
        var o = new Image(12, 12);
        Shapes.Disc(o, 6, 6, 5, Palette.C('w'));
        Shapes.Line(o, 6, 6, 6, 2.5f, 1, Palette.Outline);
        Shapes.Line(o, 6, 6, 8.5f, 6, 1, Palette.Outline);
        return Shapes.Finish(o);
    }

    /// <summary>Art pixels across the touch d-pad and the touch A and B buttons, the size they are shown at.</summary>
    public const int DPadSize = 100, PadSize = 50;

    static Image DPad(string? pressed)
    {
        const int S = DPadSize, C = S / 2, Arm = 15, Reach = 9;
        var o = new Image(S, S);
        var face = Palette.C('L');
        Shapes.Disc(o, C, C, C - 0.5f, Palette.Outline.WithAlpha(160));
        Shapes.Disc(o, C, C, C - 1.5f, Palette.C('A').WithAlpha(160));
        o.Fill(C - Arm - 1, Reach - 1, 2 * Arm + 2, S - 2 * Reach + 2, Palette.Outline);
        o.Fill(Reach - 1, C - Arm - 1, S - 2 * Reach + 2, 2 * Arm + 2, Palette.Outline);
        o.Fill(C - Arm, Reach, 2 * Arm, S - 2 * Reach, face);
        o.Fill(Reach, C - Arm, S - 2 * Reach, 2 * Arm, face);
        var hot = Palette.C('o');
        int arm = C - Arm - Reach;
        if (pressed == "left") o.Fill(Reach, C - Arm, arm, 2 * Arm, hot);
        if (pressed == "right") o.Fill(C + Arm, C - Arm, arm, 2 * Arm, hot);
        if (pressed == "down") o.Fill(C - Arm, C + Arm, 2 * Arm, arm, hot);
        var ink = Palette.C('A');
        for (int i = 0; i < 8; i++)
        {
            o.Fill(Reach + 5 + i, C - i, 1, i * 2 + 1, ink);
            o.Fill(S - Reach - 6 - i, C - i, 1, i * 2 + 1, ink);
            o.Fill(C - i, S - Reach - 6 - i, i * 2 + 1, 1, ink);
            o.Fill(C - i, Reach + 5 + i, i * 2 + 1, 1, ink);
        }
        return o;
    }

    static Image Pad(string letter, bool pressed)
    {
        const float C = PadSize / 2f;
        var o = new Image(PadSize, PadSize);
        var face = letter == "A" ? Palette.C('r') : Palette.C('b');
        Shapes.Disc(o, C, C, C, Palette.Outline);
        Shapes.Disc(o, C, C, C - 1, Palette.Shaded(face));
        Shapes.Disc(o, C, pressed ? C : C - 1.5f, C - 2.5f, pressed ? Palette.Shaded(face) : face);
        if (!pressed) Shapes.Disc(o, C - 7, C - 9, 5, Palette.Lit(face));
        Glyphs.Draw(o, letter, (PadSize - Glyphs.Width(letter, 4)) / 2, pressed ? 16 : 14, Palette.C('w'), 4);
        return o;
    }

    /// <summary>Art pixels a letter pixel of the menu's title.</summary>
    public const int LogoScale = 5;

    // The title's own letters, five by seven: round enough to read as O, P and S at any size, 'x' is ink.
    static readonly Dictionary<char, string> LogoLetters = new()
    {
        ['H'] = "x...x|x...x|x...x|xxxxx|x...x|x...x|x...x",
        ['O'] = ".xxx.|x...x|x...x|x...x|x...x|x...x|.xxx.",
        ['P'] = "xxxx.|x...x|x...x|xxxx.|x....|x....|x....",
        ['S'] = ".xxxx|x....|x....|.xxx.|....x|....x|xxxx.",
        ['C'] = ".xxxx|x....|x....|x....|x....|x....|.xxxx",
        ['A'] = ".xxx.|x...x|x...x|xxxxx|x...x|x...x|x...x",
        ['E'] = "xxxxx|x....|x....|xxxx.|x....|x....|xxxxx",
    };

    /// <summary>The title at <paramref name="scale"/> art pixels a letter pixel. Large, it is shaded with a drop shadow;
    /// small, its strokes are too thin for that and it is drawn flat in its outline. Widths come out odd and heights
    /// even, so it sits on whole art pixels centred on the canvas.</summary>
    static Image Logo(int scale)
    {
        const string word = "HOPSCAPE";
        bool large = scale >= 4;
        int gap = large ? scale : scale + 1, stride = 5 * scale + gap;
        // The margin holds the outline and the hop.
        int margin = Math.Min(6, scale + 1), hop = large ? 3 : 2;
        int w = word.Length * stride - gap + 2 * margin, h = 7 * scale + 2 * margin + hop;
        var o = new Image(w, h);
        // Each letter hops: a little up or down, for a bouncy word.
        for (int i = 0; i < word.Length; i++)
        {
            int x = margin + i * stride, y = margin + (i % 2 == 0 ? 0 : hop);
            var rows = LogoLetters[word[i]].Split('|');
            var c = Palette.C("roygbuit"[i]);
            bool Ink(int r, int k) => r >= 0 && r < rows.Length && k >= 0 && k < rows[r].Length && rows[r][k] == 'x';
            int half = (scale + 1) / 2;
            foreach (var (ink, dx) in large ? new[] { (Palette.Shadow, 1), (c, 0) } : new[] { (c, 0) })
                for (int r = 0; r < rows.Length; r++)
                    for (int k = 0; k < rows[r].Length; k++)
                    {
                        int px = x + k * scale + dx, py = y + r * scale + dx;
                        if (Ink(r, k)) { o.Fill(px, py, scale, scale, ink); continue; }
                        // Strokes that meet only at a corner get the inner half of the empty cell, so a bend reads as one line.
                        for (int sy = -1; sy <= 1; sy += 2)
                            for (int sx = -1; sx <= 1; sx += 2)
                                if (Ink(r + sy, k) && Ink(r, k + sx) && !Ink(r + sy, k + sx))
                                    o.Fill(sx < 0 ? px : px + scale - half, sy < 0 ? py : py + scale - half, half, half, ink);
                    }
        }
        return Shapes.Finish(o, shade: large);
    }

    static Image Panel(Rgba? fill = null) => Panel(UiKit.PanelFrame.Left + UiKit.PanelFrame.Right + 1, UiKit.PanelFrame.Top + UiKit.PanelFrame.Bottom + 1, fill);

    public static Image Panel(int w, int h, Rgba? fill = null)
    {
        var f = fill ?? Rgba.Hex("fff1c1");
        var o = new Image(w, h);
        Shapes.RoundRect(o, 0, 0, w, h, 6, Palette.Outline);
        Shapes.RoundRect(o, 1, 1, w - 2, h - 2, 5, Palette.C('m'));
        Shapes.RoundRect(o, 3, 3, w - 6, h - 6, 4, f);
        for (int x = 6; x < w - 6; x++) o[x, 4] = Palette.Lit(f);
        return o;
    }

    static Image Plate(int w, int h, Rgba c)
    {
        var o = new Image(w, h);
        Shapes.RoundRect(o, 0, 0, w, h, 4, Palette.Outline);
        Shapes.RoundRect(o, 1, 1, w - 2, h - 2, 3, c);
        return o;
    }

    // The get-ready curtains: two halves that close over the level and slide apart.
    static Image Curtain(bool top)
    {
        var o = new Image(ScreenW, 120);
        var c = Rgba.Hex("2a3470");
        for (int y = 0; y < 120; y++)
            for (int x = 0; x < ScreenW; x++) o[x, y] = Shapes.Dither(c, Palette.Dark(c), top ? 1 - y / 120f : y / 120f, x, y);
        int edge = top ? 119 : 0;
        for (int x = 0; x < ScreenW; x++)
        {
            o[x, edge] = Palette.C('y');
            o[x, top ? edge - 1 : edge + 1] = Palette.C('o');
            if ((x / 10) % 2 == 0) o[x, top ? edge - 3 : edge + 3] = Palette.C('y');
        }
        return o;
    }

    static Image StoreItem(string kind)
    {
        var o = new Image(32, 32);
        switch (kind)
        {
            case "power": // strawberry
                Shapes.Ellipse(o, 16, 18, 10, 11, Palette.C('r'));
                for (int k = 0; k < 10; k++) o[9 + (k * 5) % 14, 12 + (k * 7) % 14] = Palette.C('W');
                for (int k = 0; k < 4; k++) Shapes.Line(o, 16, 8, 10 + k * 4, 5 + (k % 2) * 3, 2.5f, Palette.C('g'));
                break;
            case "bomb": // lollipop
                Shapes.Line(o, 16, 18, 22, 30, 2.5f, Palette.C('w'));
                Shapes.Disc(o, 14, 13, 10, Palette.C('i'));
                for (float a = 0; a < 12; a += 0.3f) o[(int)(14 + MathF.Cos(a) * a * 0.75f), (int)(13 + MathF.Sin(a) * a * 0.75f)] = Palette.C('w');
                break;
            case "shield":
                Shapes.RoundRect(o, 6, 4, 20, 14, 3, Palette.C('b'));
                for (int y = 0; y < 12; y++) o.Fill(6 + y * 10 / 12, 16 + y, 20 - y * 20 / 12, 1, Palette.C('b'));
                o.Draw(StarArt(Palette.C('y'), 5), 10, 8);
                break;
            case "reveal":
                Shapes.Disc(o, 13, 13, 9, Palette.C('A'));
                Shapes.Disc(o, 13, 13, 7, Palette.C('c'));
                Shapes.Line(o, 20, 20, 28, 28, 4, Palette.C('m'));
                o.Fill(10, 10, 6, 6, Palette.C('y'));
                break;
            case "video":
                Shapes.RoundRect(o, 3, 7, 26, 18, 3, Palette.C('A'));
                for (int y = 0; y < 10; y++) o.Fill(13, 11 + y, 1 + (y < 5 ? y : 9 - y), 1, Palette.C('w'));
                Shapes.Disc(o, 25, 23, 5, Palette.C('y'));
                break;
        }
        return Shapes.Finish(o);
    }

    // A world's picture for its loading screen and level-select page: its far and near layers together.
    /// <summary>Pictures that cover the screen are as wide as the window's art-resolution picture, so they are drawn
    /// at one texel an art pixel with nothing stretched.</summary>
    static int ScreenW => Hopscape.Game.Presentation.DisplayScaling.ArtWidth;

    static Image Scene(Theme t)
    {
        var far = BackgroundArt.Far(t);
        var near = BackgroundArt.Near(t);
        var o = new Image(ScreenW, 240);
        o.Draw(far.Crop(0, 0, ScreenW, 240), 0, 0);
        o.Draw(near.Crop(NearShift, 0, ScreenW, 240), 0, 0);
        var ground = TilesetGround(t);
        for (int x = 0; x < ScreenW; x += 16) o.Draw(ground, x, 224);
        return o;
    }

    /// <summary>Where the near layer starts against the far one in the scenes drawn here.</summary>
    const int NearShift = 56;

    /// <summary>
    /// A window onto the world's landscape for a level-select page, which the page frame crops: slid along the
    /// landscape to where its sides cut no ridge plant and the fewest clouds, and with whatever floats in the sky
    /// and still touches an edge taken out, since half a cloud at the frame looks like a mistake.
    /// </summary>
    static Image PagePicture(Theme t, int w, int h)
    {
        const int W = BackgroundArt.W, H = BackgroundArt.H, PlantReach = 20;
        // Above this row the far layer is sky and what floats in it; below, its hills, which may run off the edge.
        const int SkyRows = 126;
        var far = BackgroundArt.Far(t);
        var sky = BackgroundArt.Sky(t);
        var plants = BackgroundArt.PlantColumns(t).Select(x => ((x - NearShift) % W + W) % W).ToList();
        int top = H - h, best = 0;
        long bestCost = long.MaxValue;
        for (int x0 = 0; x0 < W; x0++)
        {
            long cost = 0;
            foreach (int edge in new[] { x0, x0 + w - 1 })
            {
                for (int y = top; y < SkyRows; y++) if (far[edge % W, y] != sky[edge % W, y]) cost++;
                foreach (int p in plants)
                {
                    int d = Math.Abs(p - edge % W);
                    if (Math.Min(d, W - d) < PlantReach) cost += 1000;
                }
            }
            for (int x = x0; x < x0 + w; x++) if (far[x % W, top] != sky[x % W, top]) cost++;
            if (cost < bestCost) { bestCost = cost; best = x0; }
        }
        // Two lengths of the tiling layers side by side, so a window near the end wraps round.
        Image Window(Image layer, int shift)
        {
            var strip = new Image(2 * W, H);
            for (int i = -1; i <= 2; i++) strip.Draw(layer, i * W - shift, 0);
            return strip.Crop(best, top, w, h);
        }
        var o = Window(far, 0);
        ClearCut(o, Window(sky, 0), SkyRows - top);
        o.Draw(Window(BackgroundArt.Near(t), NearShift), 0, 0);
        var ground = TilesetGround(t);
        for (int x = -(best % 16); x < w; x += 16) o.Draw(ground, x, 224 - top);
        return o;
    }

    /// <summary>The picture at a smaller size, each art pixel taken from the middle of the part it stands for.</summary>
    /// <summary>The banner's thumbnail of a world, drawn at its 17 x 14 art pixels rather than shrunk from the page (which
    /// leaves a smear): the world's sky, a sun, two hills and its ground, inside a dark edge.</summary>
    static Image Thumb(Theme t)
    {
        const int w = 17, h = 14;
        var o = new Image(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) o[x, y] = Shapes.Dither(t.SkyTop, t.SkyBottom, y / 9f, x, y);
        Shapes.Disc(o, 13f, 4f, 2.2f, Palette.C('y'));
        // Each hill in a darker rim of its own colour, so the layers part even where the world's colours are close.
        Shapes.Ellipse(o, 5f, 11f, 7.5f, 5.5f, Palette.Dark(t.Far));
        Shapes.Ellipse(o, 5f, 11f, 6.5f, 4.5f, t.Far);
        Shapes.Ellipse(o, 13f, 11.5f, 5.5f, 3.5f, Palette.Dark(t.Near));
        Shapes.Ellipse(o, 13f, 11.5f, 4.5f, 2.5f, t.Near);
        // A plant standing on the far hill, a dark shape against the sky.
        Shapes.Stamp(o, ".x.|xxx|xxx|.x.|.x.".Replace('|', '\n'), 4, 2, new Dictionary<char, Rgba> { ['x'] = Palette.Dark(Palette.Dark(t.Near)) });
        o.Fill(0, 10, w, 1, t.Top);
        o.Fill(0, 11, w, h - 11, t.Soil);
        o.Fill(0, 0, w, 1, Palette.Outline);
        o.Fill(0, h - 1, w, 1, Palette.Outline);
        o.Fill(0, 0, 1, h, Palette.Outline);
        o.Fill(w - 1, 0, 1, h, Palette.Outline);
        return o;
    }

    static Image Reduced(Image src, int w, int h)
    {
        var o = new Image(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) o[x, y] = src[(int)((x + 0.5f) * src.W / w), (int)((y + 0.5f) * src.H / h)];
        return o;
    }

    /// <summary>Puts the bare sky back over every shape above <paramref name="rows"/> that touches the top or a side.</summary>
    static void ClearCut(Image o, Image bare, int rows)
    {
        var todo = new Stack<(int X, int Y)>();
        for (int x = 0; x < o.W; x++) todo.Push((x, 0));
        for (int y = 0; y < rows; y++) { todo.Push((0, y)); todo.Push((o.W - 1, y)); }
        while (todo.Count > 0)
        {
            var (x, y) = todo.Pop();
            if (x < 0 || y < 0 || x >= o.W || y >= rows || o[x, y] == bare[x, y]) continue;
            o[x, y] = bare[x, y];
            todo.Push((x + 1, y)); todo.Push((x - 1, y)); todo.Push((x, y + 1)); todo.Push((x, y - 1));
        }
    }

    static Image TilesetGround(Theme t)
    {
        var o = new Image(16, 16);
        o.Fill(t.Soil);
        o.Fill(0, 0, 16, 4, t.Top);
        o.Fill(0, 0, 16, 1, Palette.Outline);
        return o;
    }

    static Image MenuEffect(int f)
    {
        var o = new Image(16, 16);
        int r = new[] { 2, 5, 7, 4 }[f];
        var c = Palette.C('W').WithAlpha((byte)(255 - f * 40));
        o.Fill(8 - r, 7, r * 2, 2, c);
        o.Fill(7, 8 - r, 2, r * 2, c);
        o.Fill(7, 7, 2, 2, Palette.C('w'));
        return o;
    }
}
