namespace Hopscape.Tools.Art;

/// <summary>
/// The eight bosses, 40 x 40 art pixels (2.5 units): one monster builder with a recipe per boss, so
/// they share the outline, light and proportions of the small enemies but differ in silhouette.
/// </summary>
public static class BossArt
{
    enum Crest { None, Horns, Crown, Spikes, Ears, Flame }

    sealed record Recipe(string Body, string Belly, Crest Crest, float Rx, float Ry, bool Wings = false, bool Tusks = false, bool Legs = true);

    static readonly Recipe[] Bosses =
    [
        new("5cc043", "f4f0a0", Crest.Horns, 15, 12),                  // meadow brute
        new("d8a66a", "fff1c1", Crest.Spikes, 16, 11, Tusks: true),    // dune digger
        new("e8f0ff", "9ab8e8", Crest.Ears, 14, 14),                   // snow yeti
        new("6a4a30", "d8a66a", Crest.Horns, 13, 14, Tusks: true),     // forest boar
        new("d83a3a", "ffb8c8", Crest.Spikes, 17, 10),                 // giant crab
        new("8a88c8", "e8e0ff", Crest.Crown, 13, 12, Wings: true, Legs: false), // storm bat
        new("3a2430", "f08a24", Crest.Flame, 15, 13),                  // magma golem
        new("c8ccd8", "4a2f7a", Crest.Crown, 14, 15, Wings: true, Tusks: true), // bone king
    ];

    public static void AddTo(ArtBook b)
    {
        for (int i = 0; i < Bosses.Length; i++)
        {
            var r = Bosses[i];
            string n = $"boss{i + 1}";
            b.AddSet("bosses", $"{n}_walk", [Draw(r, 0, Mood.Calm), Draw(r, 1, Mood.Calm), Draw(r, 2, Mood.Calm), Draw(r, 1, Mood.Calm)]);
            b.AddSet("bosses", $"{n}_shot", [Draw(r, 0, Mood.Charge), Draw(r, 0, Mood.Roar)]);
            b.AddSet("bosses", $"{n}_die", [Draw(r, 0, Mood.Dead, squash: true), Draw(r, 0, Mood.Dead)]);
        }
        b.AddSet("bosses", "boss_shot", [BossShot(0), BossShot(1)]);
    }

    enum Mood { Calm, Charge, Roar, Dead }

    static Image Draw(Recipe r, int step, Mood mood, bool squash = false)
    {
        const int S = 40;
        var o = new Image(S, S);
        var body = Rgba.Hex(r.Body);
        var belly = Rgba.Hex(r.Belly);
        var dark = Palette.Shaded(body);
        float cx = 21, ry = squash ? r.Ry * 0.6f : r.Ry;
        float cy = S - 6 - ry + (step == 1 ? 1 : 0);
        if (r.Legs)
        {
            float lift0 = step == 0 ? 2 : 0, lift1 = step == 2 ? 2 : 0;
            Shapes.RoundRect(o, (int)(cx - 10), (int)(S - 9 - lift0), 7, 7, 2, dark);
            Shapes.RoundRect(o, (int)(cx + 4), (int)(S - 9 - lift1), 7, 7, 2, dark);
        }
        if (r.Wings)
        {
            float flap = step == 1 ? 4 : step == 2 ? -3 : 0;
            for (int side = -1; side <= 1; side += 2)
            {
                float wx = cx + side * (r.Rx + 3);
                Shapes.Line(o, cx + side * r.Rx * 0.6f, cy - 3, wx, cy - 10 + flap, 4, dark);
                Shapes.Line(o, wx, cy - 10 + flap, wx + side * 2, cy + 4 + flap, 3, dark);
                Shapes.Line(o, cx + side * r.Rx * 0.6f, cy + 2, wx + side * 2, cy + 4 + flap, 2, dark);
            }
        }
        Shapes.Ellipse(o, cx, cy, r.Rx, ry, body);
        Shapes.Ellipse(o, cx - 3, cy + ry * 0.35f, r.Rx * 0.6f, ry * 0.5f, belly);
        float top = cy - ry;
        var crest = Palette.C('y');
        switch (r.Crest)
        {
            case Crest.Horns:
                Shapes.Line(o, cx - 7, top + 3, cx - 11, top - 5, 3, Palette.C('W'));
                Shapes.Line(o, cx + 7, top + 3, cx + 10, top - 5, 3, Palette.C('W'));
                break;
            case Crest.Crown:
                for (int k = 0; k < 4; k++) Shapes.Line(o, cx - 6 + k * 4, top + 2, cx - 6 + k * 4, top - 4, 2.5f, crest);
                o.Fill((int)cx - 7, (int)top - 1, 15, 3, crest);
                o[(int)cx - 2, (int)top] = Palette.C('r'); o[(int)cx + 2, (int)top] = Palette.C('b');
                break;
            case Crest.Spikes:
                for (int k = 0; k < 5; k++) Shapes.Line(o, cx - 6 + k * 4, top + 3, cx - 5 + k * 4, top - 3, 2.5f, Palette.C('W'));
                break;
            case Crest.Ears:
                Shapes.Disc(o, cx - 9, top + 2, 3.5f, body);
                Shapes.Disc(o, cx + 9, top + 2, 3.5f, body);
                break;
            case Crest.Flame:
                for (int k = 0; k < 5; k++)
                {
                    Shapes.Line(o, cx - 8 + k * 4, top + 3, cx - 8 + k * 4 + (k % 2), top - 4 - (k % 2) * 3, 3, Palette.C('o'));
                    Shapes.Line(o, cx - 8 + k * 4, top + 3, cx - 8 + k * 4, top - 1, 1.5f, Palette.C('y'));
                }
                break;
        }
        // Face on the left half: the bosses look where they walk.
        float ex = cx - r.Rx * 0.45f, ey = cy - ry * 0.35f;
        for (int e = 0; e < 2; e++)
        {
            float x = ex + e * 7;
            if (mood == Mood.Dead)
            {
                Shapes.Line(o, x - 1.5f, ey - 1.5f, x + 1.5f, ey + 1.5f, 1, Palette.Outline);
                Shapes.Line(o, x - 1.5f, ey + 1.5f, x + 1.5f, ey - 1.5f, 1, Palette.Outline);
                continue;
            }
            Shapes.Disc(o, x, ey, 2.6f, Palette.C('w'));
            Shapes.Disc(o, x - 1, ey + (mood == Mood.Calm ? 0 : 0.5f), 1.3f, Palette.Outline);
            // Angry brows.
            Shapes.Line(o, x - 3, ey - 4 + e, x + 2, ey - 3 - e * 0 + (e == 0 ? 1 : -1), 1.2f, Palette.Outline);
        }
        float my = cy + ry * 0.15f;
        int mouthH = mood switch { Mood.Roar => 6, Mood.Charge => 3, _ => 1 };
        o.Fill((int)(ex - 2), (int)my, 11, mouthH, Palette.Outline);
        if (mouthH > 2) o.Fill((int)(ex - 1), (int)my + mouthH - 2, 9, 1, Palette.C('r'));
        if (r.Tusks)
        {
            Shapes.Line(o, ex - 1, my, ex - 1, my + 3 + mouthH / 2, 1.6f, Palette.C('W'));
            Shapes.Line(o, ex + 7, my, ex + 7, my + 3 + mouthH / 2, 1.6f, Palette.C('W'));
        }
        if (mood == Mood.Roar) Shapes.Disc(o, ex - 5, my + 3, 2.5f, Palette.C('y'));
        return Shapes.Finish(o).Scale(Shapes.ArtScale);
    }

    static Image BossShot(int frame)
    {
        var o = new Image(16, 16);
        Shapes.Disc(o, 8, 8, 6 - frame, Palette.C('u'));
        Shapes.Disc(o, 8, 8, 4 - frame, Palette.C('i'));
        Shapes.Disc(o, 7, 7, 1.5f, Palette.C('w'));
        return Shapes.Finish(o).Scale(Shapes.ArtScale);
    }
}
