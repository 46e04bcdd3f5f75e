namespace Hopscape.Tools.Art;

/// <summary>
/// The eight bosses, 40 x 40 art pixels (2.5 units), facing left, the walkers' feet on one ground row.
/// Each has a body plan of its own (ogre, toad, yeti, boar, crab, bat, golem, skeleton king), so they are
/// told apart by silhouette alone; eyes, mouths and the finishing pass are shared by all of them.
/// </summary>
public static class BossArt
{
    const int S = 40;
    /// <summary>The last solid row; every walking boss stands on it.</summary>
    const int Ground = 37;

    enum Mood { Calm, Charge, Roar, Dead }

    /// <summary>Walk step 0..2 (the cycle plays 0, 1, 2, 1) and the face to wear.</summary>
    readonly record struct Pose(int Step, Mood Mood)
    {
        public int Bob => Step == 1 ? 1 : 0;
        /// <summary>Lift of the first pair of feet (step 0) and of the second (step 2).</summary>
        public int LiftA => Step == 0 ? 2 : 0;
        public int LiftB => Step == 2 ? 2 : 0;
        /// <summary>-1, 0, 1 across the cycle: arms and claws swing with it.</summary>
        public int Swing => Step - 1;
    }

    static readonly Action<Image, Pose>[] Bosses = [Ogre, Toad, Yeti, Boar, Crab, Bat, Golem, BoneKing];

    public static void AddTo(ArtBook b)
    {
        for (int i = 0; i < Bosses.Length; i++)
        {
            var draw = Bosses[i];
            Image F(int step, Mood mood, bool squash = false)
            {
                var o = new Image(S, S);
                draw(o, new Pose(step, mood));
                return Shapes.Finish(squash ? Squash(o, 0.6f) : o).Scale(Shapes.ArtScale);
            }
            string n = $"boss{i + 1}";
            b.AddSet("bosses", $"{n}_walk", [F(0, Mood.Calm), F(1, Mood.Calm), F(2, Mood.Calm), F(1, Mood.Calm)]);
            b.AddSet("bosses", $"{n}_shot", [F(0, Mood.Charge), F(0, Mood.Roar)]);
            // The first die picture is the flattened body, which is also what a stomped boss shows.
            b.AddSet("bosses", $"{n}_die", [F(0, Mood.Dead, squash: true), F(0, Mood.Dead)]);
        }
        // The jumping boss shows its crouch before a leap, then flies with its legs stretched out.
        b.AddSet("bosses", "boss2_jump",
            [Shapes.Finish(ToadPose(ToadStance.Crouch, Mood.Charge)).Scale(Shapes.ArtScale),
             Shapes.Finish(ToadPose(ToadStance.Leap, Mood.Roar)).Scale(Shapes.ArtScale)]);
        b.AddSet("bosses", "boss_shot", [BossShot(0), BossShot(1)]);
    }

    static readonly Rgba White = Palette.C('w');
    static readonly Rgba Bone = Palette.C('W');

    /// <summary>Flattens a picture towards the ground row, keeping its width.</summary>
    static Image Squash(Image src, float k)
    {
        var o = new Image(src.W, src.H);
        for (int y = 0; y <= Ground; y++)
        {
            int sy = (int)MathF.Round(Ground - (Ground - y) / k);
            if (sy < 0) continue;
            for (int x = 0; x < src.W; x++) o[x, y] = src[x, sy];
        }
        return o;
    }

    /// <summary>
    /// One eye: a white ball with a pupil looking left, and an angry brow sloping down towards the face's
    /// middle (<paramref name="side"/> -1 for the front eye, 1 for the back one). Dead eyes are crosses.
    /// </summary>
    static void Eye(Image o, float x, float y, float r, Mood mood, int side, Rgba? ball = null, Rgba? pupil = null)
    {
        if (mood == Mood.Dead)
        {
            float d = MathF.Max(1.5f, r * 0.7f);
            Shapes.Line(o, x - d, y - d, x + d, y + d, 1, Palette.Outline);
            Shapes.Line(o, x - d, y + d, x + d, y - d, 1, Palette.Outline);
            return;
        }
        Shapes.Disc(o, x, y, r, ball ?? White);
        Shapes.Disc(o, x - r * 0.4f, y + (mood == Mood.Calm ? 0 : 0.5f), MathF.Max(1, r * 0.5f), pupil ?? Palette.Outline);
        float low = mood == Mood.Calm ? 0 : 1;
        float inner = side < 0 ? x + r : x - r, outer = side < 0 ? x - r - 0.5f : x + r + 0.5f;
        Shapes.Line(o, outer, y - r - 2 + low, inner, y - r + low, 1.2f, Palette.Outline);
    }

    /// <summary>A mouth whose height follows the mood, with optional fangs and, when roaring, a flash in front of it.</summary>
    static void Mouth(Image o, float x, float y, int w, Mood mood, bool fangs = false)
    {
        int h = mood switch { Mood.Roar => 5, Mood.Charge => 3, _ => 1 };
        o.Fill((int)x, (int)y, w, h, Palette.Outline);
        if (h > 2) o.Fill((int)x + 1, (int)y + h - 2, w - 2, 1, Palette.C('r'));
        if (fangs)
        {
            o[(int)x + 1, (int)y] = White; o[(int)x + 1, (int)y + 1] = White;
            o[(int)x + w - 2, (int)y] = White; o[(int)x + w - 2, (int)y + 1] = White;
        }
        if (mood == Mood.Roar) Shapes.Disc(o, x - 3, y + 2.5f, 2.5f, Palette.C('y'));
    }

    // Green ogre: a round brute with horns, hanging fists and stubby legs.
    static void Ogre(Image o, Pose p)
    {
        var body = Rgba.Hex("5cc043");
        var dark = Palette.Shaded(body);
        Shapes.RoundRect(o, 12, Ground - 6 + 0 - p.LiftA, 7, 7, 2, dark);
        Shapes.RoundRect(o, 23, Ground - 6 - p.LiftB, 7, 7, 2, dark);
        float cx = 21, cy = Ground - 15 + p.Bob;
        for (int side = -1; side <= 1; side += 2)
        {
            float fx = cx + side * 15, fy = cy + 8 + side * p.Swing;
            Shapes.Line(o, cx + side * 10, cy - 3, fx, fy, 5, body);
            Shapes.Disc(o, fx, fy + 1, 4, body);
        }
        Shapes.Ellipse(o, cx, cy, 13, 12, body);
        Shapes.Ellipse(o, cx - 2, cy + 5, 8, 5.5f, Rgba.Hex("f4f0a0"));
        float top = cy - 12;
        Shapes.Line(o, cx - 6, top + 3, cx - 11, top - 5, 3, Bone);
        Shapes.Line(o, cx + 6, top + 3, cx + 10, top - 5, 3, Bone);
        Eye(o, cx - 7, cy - 4, 2.6f, p.Mood, -1);
        Eye(o, cx - 1, cy - 4, 2.6f, p.Mood, 1);
        Mouth(o, cx - 9, cy + 2, 11, p.Mood);
        // Tusks of an underbite, pointing up out of the mouth.
        Shapes.Line(o, cx - 8, cy + 3, cx - 8, cy, 1.6f, Bone);
        Shapes.Line(o, cx, cy + 3, cx, cy, 1.6f, Bone);
    }

    enum ToadStance { Walk, Crouch, Leap }

    static void Toad(Image o, Pose p) => o.Draw(ToadPose(ToadStance.Walk, p.Mood, p), 0, 0);

    // Horned desert toad: wide and flat, eyes on bumps, spiny back and a strong hind leg for its leaps.
    static Image ToadPose(ToadStance stance, Mood mood, Pose p = default)
    {
        var o = new Image(S, S);
        var body = Rgba.Hex("d8a66a");
        var dark = Palette.Shaded(body);
        float cx = 19;
        float rx = stance == ToadStance.Crouch ? 18 : 16, ry = stance == ToadStance.Crouch ? 7 : 9;
        float cy = stance switch { ToadStance.Crouch => Ground - 7, ToadStance.Leap => Ground - 15, _ => Ground - 9 + p.Bob };
        if (stance == ToadStance.Leap)
        {
            // Legs trail behind and below, toes spread.
            Shapes.Line(o, cx + 10, cy + 3, cx + 18, Ground - 2, 4, dark);
            Shapes.Line(o, cx + 18, Ground - 2, cx + 14, Ground, 2, dark);
            Shapes.Line(o, cx - 10, cy + 5, cx - 15, cy + 12, 3, dark);
        }
        else
        {
            Shapes.Ellipse(o, cx + 11, Ground - 5 - p.LiftB, 7, 5, dark);
            o.Fill((int)cx + 7, Ground - 2, 11, 3, dark);
            Shapes.Line(o, cx - 10, cy + 4, cx - 12, Ground - p.LiftA, 3, dark);
            o.Fill((int)cx - 15, Ground - 1 - p.LiftA, 5, 2, dark);
        }
        for (int k = 0; k < 4; k++)
        {
            float sx = cx + 1 + k * 4, sy = cy - ry * 0.85f + k * 1.2f;
            Shapes.Polygon(o, Bone, (sx - 2, sy + 2), (sx + 2, sy + 2), (sx + 1, sy - 3));
        }
        Shapes.Ellipse(o, cx, cy, rx, ry, body);
        Shapes.Ellipse(o, cx - 4, cy + ry * 0.45f, rx * 0.6f, ry * 0.45f, Rgba.Hex("fff1c1"));
        Shapes.Disc(o, cx + 8, cy - 3, 1.5f, dark);
        Shapes.Disc(o, cx + 12, cy + 1, 1.2f, dark);
        float ey = cy - ry + 1;
        Shapes.Disc(o, cx - 10, ey, 4.5f, body);
        Shapes.Disc(o, cx - 2, ey - 1, 4.5f, body);
        Eye(o, cx - 10, ey, 2.8f, mood, -1);
        Eye(o, cx - 2, ey - 1, 2.8f, mood, 1);
        Mouth(o, cx - 16, cy + 1, 13, mood);
        return o;
    }

    // Snow yeti: tall and shaggy, long arms hanging to the knees, a blue face high up.
    static void Yeti(Image o, Pose p)
    {
        var fur = Rgba.Hex("e8f0ff");
        var dark = Palette.Shaded(fur);
        Shapes.RoundRect(o, 13, Ground - 5 - p.LiftA, 7, 6, 2, dark);
        Shapes.RoundRect(o, 23, Ground - 5 - p.LiftB, 7, 6, 2, dark);
        int top = 6 + p.Bob;
        Shapes.RoundRect(o, 10, top, 22, Ground - 3 - top, 8, fur);
        // Shaggy tufts break up the outline of the head and shoulders.
        for (int k = 0; k < 6; k++) Shapes.Disc(o, 12 + k * 3.6f, top + 1 + (k % 2), 2.2f, fur);
        // The arms hang in front of the body, a shade greyer so they read against it.
        var arm = fur.Mix(Rgba.Hex("9ab8e8"), 0.35f);
        Shapes.Line(o, 10, top + 9, 6, Ground - 8 + p.Swing, 6, arm);
        Shapes.Line(o, 32, top + 9, 34, Ground - 8 - p.Swing, 6, arm);
        Shapes.Disc(o, 6, Ground - 7 + p.Swing, 3.5f, dark);
        Shapes.Disc(o, 34, Ground - 7 - p.Swing, 3.5f, dark);
        Shapes.Ellipse(o, 18, top + 9, 7, 5.5f, Rgba.Hex("9ab8e8"));
        Eye(o, 15, top + 8, 2.2f, p.Mood, -1);
        Eye(o, 21, top + 8, 2.2f, p.Mood, 1);
        Mouth(o, 14, top + 12, 8, p.Mood, fangs: true);
    }

    // Forest boar: on four legs, head low, bristling back, tusks curling up from the snout.
    static void Boar(Image o, Pose p)
    {
        var body = Rgba.Hex("6a4a30");
        var dark = Palette.Shaded(body);
        float cy = Ground - 13 + p.Bob;
        int[] legs = [10, 16, 27, 33];
        for (int k = 0; k < legs.Length; k++)
        {
            int lift = k % 2 == 0 ? p.LiftA : p.LiftB;
            o.Fill(legs[k], (int)cy + 4, 4, Ground - 1 - (int)cy - 4 - lift, dark);
            o.Fill(legs[k], Ground - 1 - lift, 4, 2, Palette.C('d'));
        }
        Shapes.Line(o, 37, cy - 3, 39, cy - 6, 1.5f, dark);
        for (int k = 0; k < 7; k++)
            Shapes.Line(o, 16 + k * 3, cy - 7 + MathF.Abs(k - 3) * 0.5f, 17 + k * 3, cy - 12 + MathF.Abs(k - 3) * 0.7f, 1.6f, Palette.C('d'));
        Shapes.Ellipse(o, 24, cy, 14, 9, body);
        Shapes.Ellipse(o, 26, cy + 4, 8, 3.5f, Rgba.Hex("8a6a48"));
        Shapes.Polygon(o, dark, (8, cy - 6), (14, cy - 6), (12, cy - 13));
        Shapes.Ellipse(o, 11, cy - 0.5f, 8, 7.5f, body);
        Shapes.Ellipse(o, 4, cy + 2, 3.5f, 3.2f, Rgba.Hex("d8a66a"));
        o[3, (int)cy + 1] = Palette.Outline; o[5, (int)cy + 1] = Palette.Outline;
        Shapes.Line(o, 6, cy + 5, 3, cy - 1, 1.8f, Bone);
        Eye(o, 10, cy - 3, 2.3f, p.Mood, -1);
        Mouth(o, 5, cy + 5, 7, p.Mood);
    }

    // Giant crab: low and wide on six thin legs, eyes on stalks, two big claws raised.
    static void Crab(Image o, Pose p)
    {
        var shell = Rgba.Hex("d83a3a");
        var dark = Palette.Shaded(shell);
        float cx = 20, cy = Ground - 9 + p.Bob;
        for (int k = 0; k < 3; k++)
        {
            int lift = k % 2 == 0 ? p.LiftA : p.LiftB;
            Shapes.Line(o, cx - 6 - k * 3, cy + 3, cx - 10 - k * 4, Ground - lift, 2, dark);
            Shapes.Line(o, cx + 6 + k * 3, cy + 3, cx + 10 + k * 4, Ground - lift, 2, dark);
        }
        int open = p.Mood == Mood.Roar ? 3 : p.Step == 1 ? 2 : 0;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = cx + side * 12, y = cy - 17 + (side < 0 ? p.Swing : -p.Swing) * 0.5f;
            Shapes.Line(o, cx + side * 9, cy - 2, x, y + 3, 3, shell);
            Shapes.Disc(o, x, y, 4, shell);
            Shapes.Line(o, x + side * 1, y - 2, x + side * 4, y - 8, 3.5f, shell);
            Shapes.Line(o, x + side * 1, y + 1, x + side * 6, y - 3 + open, 2.5f, shell);
        }
        Shapes.Line(o, cx - 5, cy - 5, cx - 6, cy - 11, 1.5f, dark);
        Shapes.Line(o, cx + 1, cy - 5, cx + 1, cy - 11, 1.5f, dark);
        Shapes.Ellipse(o, cx, cy, 14, 7, shell);
        Shapes.Ellipse(o, cx, cy + 3, 9, 3, Rgba.Hex("ffb8c8"));
        Eye(o, cx - 6, cy - 12, 2.3f, p.Mood, -1);
        Eye(o, cx + 1, cy - 12, 2.3f, p.Mood, 1);
        Mouth(o, cx - 7, cy - 1, 7, p.Mood);
    }

    // Storm bat: a small body under huge scalloped wings, big ears, a lightning mark; it never touches the ground.
    static void Bat(Image o, Pose p)
    {
        var body = Rgba.Hex("8a88c8");
        var wing = Palette.Shaded(body);
        float f = p.Step switch { 0 => 0, 1 => -5, _ => 4 };
        float cx = 20, cy = 17 + (p.Step == 1 ? 1 : 0);
        for (int side = -1; side <= 1; side += 2)
        {
            float X(float dx) => cx + side * dx;
            Shapes.Polygon(o, wing,
                (X(4), cy - 6), (X(18), cy - 13 + f), (X(18), cy + 1 + f), (X(15), cy - 2 + f * 0.8f),
                (X(13), cy + 3 + f * 0.6f), (X(10), cy + f * 0.4f), (X(8), cy + 5), (X(5), cy + 4));
            Shapes.Line(o, X(5), cy - 5, X(17), cy - 12 + f, 1.2f, Palette.Dark(body));
            Shapes.Line(o, X(6), cy - 4, X(13), cy + 2 + f * 0.6f, 1, Palette.Dark(body));
        }
        Shapes.Polygon(o, body, (cx - 7, cy - 6), (cx - 2, cy - 8), (cx - 6, cy - 15));
        Shapes.Polygon(o, body, (cx + 2, cy - 8), (cx + 7, cy - 6), (cx + 5, cy - 15));
        Shapes.Line(o, cx - 3, cy + 8, cx - 4, cy + 12, 1.5f, wing);
        Shapes.Line(o, cx + 3, cy + 8, cx + 4, cy + 12, 1.5f, wing);
        Shapes.Ellipse(o, cx, cy, 7, 9, body);
        Shapes.Ellipse(o, cx - 1, cy + 3, 4.5f, 5, Rgba.Hex("e8e0ff"));
        Shapes.Line(o, cx, cy + 1, cx - 2, cy + 4, 1, Palette.C('y'));
        Shapes.Line(o, cx - 2, cy + 4, cx + 1, cy + 5, 1, Palette.C('y'));
        Shapes.Line(o, cx + 1, cy + 5, cx - 1, cy + 8, 1, Palette.C('y'));
        Eye(o, cx - 4, cy - 3, 2, p.Mood, -1, pupil: Palette.C('r'));
        Eye(o, cx + 1, cy - 3, 2, p.Mood, 1, pupil: Palette.C('r'));
        Mouth(o, cx - 5, cy + 1, 6, p.Mood, fangs: true);
    }

    // Magma golem: stacked boulders, a square head, fists like anvils and lava in the cracks.
    static void Golem(Image o, Pose p)
    {
        var rock = Rgba.Hex("4a3038");
        var dark = Palette.Shaded(rock);
        var lava = Palette.C('o');
        Shapes.RoundRect(o, 12, Ground - 6 - p.LiftA, 7, 7, 1, dark);
        Shapes.RoundRect(o, 22, Ground - 6 - p.LiftB, 7, 7, 1, dark);
        int b = p.Bob;
        Shapes.RoundRect(o, 3, 14 + b + p.Swing, 8, 11, 2, rock);
        Shapes.RoundRect(o, 2, 23 + b + p.Swing, 10, 8, 2, dark);
        Shapes.RoundRect(o, 30, 14 + b - p.Swing, 8, 11, 2, rock);
        Shapes.RoundRect(o, 29, 23 + b - p.Swing, 10, 8, 2, dark);
        Shapes.RoundRect(o, 9, 13 + b, 22, 19, 3, rock);
        Shapes.RoundRect(o, 11, 4 + b, 14, 11, 2, rock);
        for (int k = 0; k < 4; k++)
        {
            float fx = 13 + k * 3.3f;
            Shapes.Line(o, fx, 4 + b, fx + (k % 2), 1 + b - (k % 2), 2.2f, lava);
        }
        Shapes.Line(o, 15, 17 + b, 19, 22 + b, 1, lava);
        Shapes.Line(o, 19, 22 + b, 16, 28 + b, 1, lava);
        Shapes.Line(o, 26, 16 + b, 24, 21 + b, 1, lava);
        Shapes.Line(o, 24, 21 + b, 27, 26 + b, 1, lava);
        Eye(o, 14, 8 + b, 2, p.Mood, -1, ball: Palette.C('y'), pupil: lava);
        Eye(o, 20, 8 + b, 2, p.Mood, 1, ball: Palette.C('y'), pupil: lava);
        Mouth(o, 13, 11 + b, 9, p.Mood);
    }

    // Bone king, the last boss: a crowned skull over a ribcage, a cape to the ground and a staff with an orb.
    static void BoneKing(Image o, Pose p)
    {
        var bone = Palette.C('L');
        var cape = Palette.C('U');
        int b = p.Bob;
        Shapes.Polygon(o, cape, (14, 17 + b), (27, 17 + b), (36, Ground + 1), (32, Ground - 2), (28, Ground + 1),
            (24, Ground - 2), (20, Ground + 1), (11, Ground + 1));
        Shapes.Line(o, 18, 30, 17 - p.LiftA * 0.5f, Ground - p.LiftA, 2, bone);
        Shapes.Line(o, 23, 30, 24, Ground - p.LiftB, 2, bone);
        Shapes.RoundRect(o, 15, 18 + b, 11, 11, 3, Palette.C('A'));
        for (int k = 0; k < 3; k++) o.Fill(16, 20 + b + k * 3, 9, 1, bone);
        o.Fill(20, 18 + b, 1, 12, bone);
        Shapes.RoundRect(o, 16, 28 + b, 9, 3, 1, bone);
        float staffTop = 5 + b + p.Swing * 0.5f;
        Shapes.Line(o, 5, Ground, 6, staffTop, 2, Palette.C('m'));
        Shapes.Disc(o, 6, staffTop - 1, 3, Palette.C('c'));
        Shapes.Line(o, 16, 19 + b, 7, 22 + b, 2, bone);
        Shapes.Disc(o, 7, 22 + b, 1.8f, bone);
        Shapes.Disc(o, 20, 11 + b, 6.5f, bone);
        Shapes.RoundRect(o, 15, 14 + b, 10, 4, 1, bone);
        var gold = Palette.C('y');
        o.Fill(14, 4 + b, 13, 2, gold);
        for (int k = 0; k < 4; k++) Shapes.Line(o, 14.5f + k * 4, 4 + b, 14.5f + k * 4, 1 + b, 1.6f, gold);
        o[18, 4 + b] = Palette.C('r'); o[22, 4 + b] = Palette.C('b');
        Eye(o, 17, 10 + b, 2.2f, p.Mood, -1, ball: Palette.Outline, pupil: Palette.C('r'));
        Eye(o, 22, 10 + b, 2.2f, p.Mood, 1, ball: Palette.Outline, pupil: Palette.C('r'));
        int h = p.Mood switch { Mood.Roar => 3, Mood.Charge => 2, _ => 1 };
        o.Fill(16, 15 + b, 8, h, Palette.Outline);
        for (int x = 17; x < 24; x += 2) o[x, 15 + b] = White;
        if (p.Mood == Mood.Roar) Shapes.Disc(o, 6, staffTop - 1, 4.5f, Palette.C('y'));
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
