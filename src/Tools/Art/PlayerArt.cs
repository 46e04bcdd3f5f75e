namespace Hopscape.Tools.Art;

/// <summary>
/// The hero: a hooded kid, 16 x 32 art pixels (1 x 2 units), assembled from a head and torso grid
/// with limbs drawn as outlined strokes so every pose reuses the same parts. The shooting-power
/// look is the same drawing in another legend, so both variants always have the same frames. The game shows
/// the big look a little smaller and the small look squat; both are drawn here at the size they are shown
/// (<see cref="BigSize"/>, <see cref="SmallSize"/>), so their art pixels land whole on the screen.
/// </summary>
public static class PlayerArt
{
    const string Head = @"
        .....hhhhhh.....
        ...hhhhhhhhhh...
        ..hhhhhhhhhhhhh.
        .hhhhhhhhhhhhhhh
        .hhsssssshhhhhhh
        hhsssssssshhhh..
        hseswessssshhh..
        hseswessssshhh..
        hsssssssssshhh..
        hsisssssissshh..
        .hsssdddsssshh..
        ..hhssssshhhh...
        ....hhhhhh......";

    // The same head with a dazed face for the death frames.
    static readonly string HeadDazed = Shapes.Vary(Head,
        (6, "hsesseessssshh.."),
        (7, "hssessesssshhh.."),
        (8, "hsesseessssshh.."),
        (9, "hsssssssssshhh.."),
        (11, "..hhssdssshhh..."));

    const string Torso = @"
        ....rrrrrrrr....
        ...rrrrrrrrrr...
        ...bbbrrbbbbb...
        ...bbbrrbbbbb...
        ...bbbbbbbbbb...
        ...bbbbbbbbbb...
        ...yyyyyyyyyy...
        ...bbbbbbbbbb...
        ....pppppppp....";

    static readonly Dictionary<char, Rgba> Normal = new()
    {
        ['h'] = Rgba.Hex("e4572e"), ['r'] = Rgba.Hex("ffd23f"), ['b'] = Rgba.Hex("3a6fd8"), ['p'] = Rgba.Hex("2a3470"),
        ['f'] = Rgba.Hex("8a5a36"), ['y'] = Rgba.Hex("f08a24"), ['d'] = Rgba.Hex("8e2437"),
    };

    static readonly Dictionary<char, Rgba> Fire = new()
    {
        ['h'] = Rgba.Hex("fff1c1"), ['r'] = Rgba.Hex("f08a24"), ['b'] = Rgba.Hex("d83a3a"), ['p'] = Rgba.Hex("8e2437"),
        ['f'] = Rgba.Hex("5a3a28"), ['y'] = Rgba.Hex("ffd23f"), ['d'] = Rgba.Hex("8e2437"),
    };

    /// <summary>One pose: where the feet and hands are, how far the body is lowered, which face.</summary>
    record Pose(float FrontFootX, float FrontFootY, float BackFootX, float BackFootY,
        float FrontHandX, float FrontHandY, float BackHandX, float BackHandY, int Drop = 0, bool Dazed = false);

    /// <summary>Art pixels of the big and the small look as shown: the game's 0.9 x 0.9 and 0.72 x 0.55 of the drawing.</summary>
    public static readonly (int W, int H) BigSize = (14, 29), SmallSize = (12, 18);

    static Image Shown(Image drawing, (int W, int H) size)
    {
        // Each art pixel of the smaller picture takes the drawing's pixel under its middle.
        var o = new Image(size.W, size.H);
        for (int y = 0; y < size.H; y++)
            for (int x = 0; x < size.W; x++)
                o[x, y] = drawing[(int)((x + 0.5f) * drawing.W / size.W), (int)((y + 0.5f) * drawing.H / size.H)];
        return o.Scale(Shapes.ArtScale);
    }

    static Image Draw(Pose p, Dictionary<char, Rgba> legend)
    {
        var img = new Image(16, 32);
        var skin = Palette.C('s');
        int d = p.Drop;
        int hipY = 23 + d;
        Limb(img, 9, 16 + d, p.BackHandX, p.BackHandY, legend['b'].Mix(Palette.Shadow, 0.3f), skin);
        Leg(img, 9, hipY, p.BackFootX, p.BackFootY, legend, 0.3f);
        Leg(img, 6, hipY, p.FrontFootX, p.FrontFootY, legend, 0f);
        Shapes.Stamp(img, Torso, 0, 14 + d, legend);
        Shapes.Stamp(img, p.Dazed ? HeadDazed : Head, 0, 1 + d, legend);
        Limb(img, 6, 16 + d, p.FrontHandX, p.FrontHandY, legend['b'], skin);
        return Shapes.Finish(img);
    }

    // A sleeve stroke with an outline of its own, so an arm over the body still reads.
    static void Limb(Image img, float x0, float y0, float x1, float y1, Rgba sleeve, Rgba hand)
    {
        Shapes.Line(img, x0, y0, x1, y1, 4f, Palette.Outline);
        Shapes.Line(img, x0, y0, x1, y1, 2f, sleeve);
        Shapes.Disc(img, x1, y1, 1.6f, Palette.Outline);
        Shapes.Disc(img, x1, y1, 1.1f, hand);
    }

    static void Leg(Image img, float hx, float hy, float fx, float fy, Dictionary<char, Rgba> legend, float shade)
    {
        var pants = legend['p'].Mix(Palette.Shadow, shade);
        var boot = legend['f'].Mix(Palette.Shadow, shade);
        Shapes.Line(img, hx, hy, fx, fy - 1, 4f, Palette.Outline);
        Shapes.Line(img, hx, hy, fx, fy - 1, 2.4f, pants);
        // Boots point the way the hero faces (left).
        img.Fill((int)MathF.Round(fx) - 3, (int)MathF.Round(fy) - 2, 5, 3, boot);
    }

    static readonly Pose Idle = new(6, 30, 10, 30, 5.5f, 22, 10, 22);

    static IEnumerable<Pose> Walk()
    {
        // Four cycle frames and a closing stand frame (the cycle never shows the last sprite).
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2, s = MathF.Sin(a), c = MathF.Cos(a);
            yield return new Pose(7.5f - 3.5f * c, 30 - MathF.Max(0, s) * 2, 8.5f + 3.5f * c, 30 - MathF.Max(0, -s) * 2,
                7.5f + 3.5f * c, 21.5f, 8.5f - 3f * c, 21.5f, Drop: k % 2 == 1 ? 1 : 0);
        }
        yield return Idle;
    }

    static readonly Pose Jump = new(3, 27, 12, 30, 1, 14, 12, 19);
    static readonly Pose Squat = new(4, 30, 11, 30, 4, 26, 11, 26, Drop: 6);
    static readonly Pose Shot = new(5, 30, 11, 30, 0.5f, 17, 11, 22);

    static IEnumerable<Pose> Die()
    {
        yield return new Pose(6, 30, 10, 30, 0.5f, 14, 15, 13, Dazed: true);
        yield return new Pose(5, 29, 11, 30, 1, 17, 14.5f, 16, Dazed: true);
    }

    static IEnumerable<Pose> Swim()
    {
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2;
            yield return new Pose(6 + 2 * MathF.Sin(a), 29, 11 - 2 * MathF.Sin(a), 28 + MathF.Cos(a),
                7.5f - 5 * MathF.Cos(a), 18 - 5 * MathF.Sin(a), 10 + 2 * MathF.Cos(a), 20, Drop: k == 2 ? 1 : 0);
        }
    }

    static readonly (string Set, Func<IEnumerable<Pose>> Poses)[] Sets =
    [
        ("idle", () => [Idle]), ("jump", () => [Jump]), ("squat", () => [Squat]), ("shot", () => [Shot]),
        ("die", Die), ("walk", Walk), ("swim", Swim),
    ];

    public static void AddTo(ArtBook book)
    {
        foreach (var (set, poses) in Sets)
        {
            book.AddSet("player", $"player_{set}", poses().Select(p => Shown(Draw(p, Normal), BigSize)));
            book.AddSet("player", $"player_fire_{set}", poses().Select(p => Shown(Draw(p, Fire), BigSize)));
            book.AddSet("player", $"player_small_{set}", poses().Select(p => Shown(Draw(p, Normal), SmallSize)));
            book.AddSet("player", $"player_fire_small_{set}", poses().Select(p => Shown(Draw(p, Fire), SmallSize)));
        }
        // The swim stroke's bubble, three sizes for its rise.
        book.AddSet("player", "bubble", new[] { 4f, 5.5f, 7f }.Select(Bubble));
    }

    static Image Bubble(float r)
    {
        var img = new Image(16, 16);
        Shapes.Disc(img, 8, 8, r + 1, Palette.Base['c'].Mix(Palette.Shadow, 0.4f));
        Shapes.Disc(img, 8, 8, r, Palette.Base['c'].WithAlpha(110));
        Shapes.Disc(img, 8 - r * 0.4f, 8 - r * 0.4f, MathF.Max(1, r * 0.3f), Palette.Base['w']);
        return img.Scale(Shapes.ArtScale);
    }
}
