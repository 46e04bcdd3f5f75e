namespace Hopscape.Tools.Art;

/// <summary>
/// The one palette every sprite grid is written in. A grid character names a colour; the finishing
/// pass adds the outline and the top-left light, so grids only hold flat mid tones.
/// </summary>
public static class Palette
{
    public static readonly Rgba Outline = Rgba.Hex("1b1428");
    public static readonly Rgba Light = Rgba.Hex("fff6d8");
    public static readonly Rgba Shadow = Rgba.Hex("2a1e46");

    public static readonly Dictionary<char, Rgba> Base = new()
    {
        ['k'] = Outline, ['e'] = Rgba.Hex("1b1428"), ['w'] = Rgba.Hex("f6f4fa"), ['W'] = Rgba.Hex("fff1c1"),
        ['r'] = Rgba.Hex("d83a3a"), ['R'] = Rgba.Hex("8e2437"), ['o'] = Rgba.Hex("f08a24"), ['y'] = Rgba.Hex("ffd23f"),
        ['Y'] = Rgba.Hex("c98a1a"),
        ['g'] = Rgba.Hex("4caf50"), ['G'] = Rgba.Hex("2b7a3c"), ['l'] = Rgba.Hex("a4d63c"),
        ['t'] = Rgba.Hex("2a9d8f"), ['c'] = Rgba.Hex("6ad8ec"), ['b'] = Rgba.Hex("3a6fd8"), ['n'] = Rgba.Hex("2a3470"),
        ['u'] = Rgba.Hex("7b4bb5"), ['U'] = Rgba.Hex("4a2f7a"), ['i'] = Rgba.Hex("f27fb2"), ['I'] = Rgba.Hex("ffb8c8"),
        ['m'] = Rgba.Hex("8a5a36"), ['M'] = Rgba.Hex("d8a66a"), ['d'] = Rgba.Hex("5a3a28"), ['s'] = Rgba.Hex("f4c490"),
        ['a'] = Rgba.Hex("8a8fa0"), ['A'] = Rgba.Hex("4a4e66"), ['L'] = Rgba.Hex("c8ccd8"),
    };

    /// <summary>Characters drawn exactly as written: eyes, whites and explicit outline get no light or shade.</summary>
    public const string Flat = "kew";

    public static Rgba Lit(Rgba c) => c.Mix(Light, 0.35f);
    public static Rgba Shaded(Rgba c) => c.Mix(Shadow, 0.38f);
    public static Rgba Dark(Rgba c) => c.Mix(Shadow, 0.6f);

    public static Rgba C(char ch) => Base[ch];
}

/// <summary>The colours of one level theme: sky, hills, ground and bricks, shared by its tileset and backgrounds.</summary>
public sealed record Theme(
    string Name, Rgba SkyTop, Rgba SkyBottom, Rgba Far, Rgba Near, Rgba Top, Rgba Soil, Rgba Brick, Rgba Accent,
    string Deco, bool Outdoor = true)
{
    static Rgba H(string s) => Rgba.Hex(s);

    /// <summary>Worlds 1..7 of twenty levels each, then the castle and the three bonus rooms.</summary>
    public static readonly Theme[] All =
    [
        new("world1", H("5ab8f0"), H("c8ecff"), H("8cd0a0"), H("4caf50"), H("5cc043"), H("b0703a"), H("c85a32"), H("f27fb2"), "bush"),
        new("world2", H("f0a048"), H("ffe0a0"), H("e8b878"), H("c8904a"), H("e8c060"), H("c88a48"), H("b8683a"), H("4caf50"), "cactus"),
        new("world3", H("7aa0d8"), H("e0ecff"), H("b8cce8"), H("e8f0ff"), H("f4f8ff"), H("7a8ab8"), H("6a7ab8"), H("6ad8ec"), "pine"),
        new("world4", H("2e4a6a"), H("7aa088"), H("3a6a58"), H("2b5a3c"), H("3c8a3a"), H("6a4a30"), H("8a4a2a"), H("ffd23f"), "tree"),
        new("world5", H("40a8e0"), H("a8ecf0"), H("58c0d8"), H("e8d090"), H("f0d890"), H("d0a868"), H("c87a48"), H("f27fb2"), "palm"),
        new("world6", H("8a9ae8"), H("f0d8f0"), H("a8a0c8"), H("8a88a8"), H("9ac8a0"), H("7a7088"), H("8a7a9a"), H("ffd23f"), "rock"),
        new("world7", H("3a1428"), H("c84a28"), H("6a2a30"), H("3a2430"), H("6a4a4a"), H("4a3038"), H("6a3a3a"), H("f08a24"), "lava"),
        new("castle", H("1e1830"), H("3a3050"), H("2e2844"), H("4a4460"), H("8a8ca0"), H("5a5a72"), H("6a6a84"), H("f08a24"), "torch", false),
        new("underground", H("101828"), H("243048"), H("1c2a40"), H("2e3e58"), H("4a78b0"), H("3a4a68"), H("3a5a90"), H("6ad8ec"), "crystal", false),
        new("water", H("1a4a8a"), H("2a8ac0"), H("2a6aa0"), H("2a5a8a"), H("e0c890"), H("b08a58"), H("2a7a9a"), H("f27fb2"), "weed", false),
        new("clouds", H("88b8f8"), H("fce0f0"), H("ffffff"), H("f4f0ff"), H("ffffff"), H("d8d8f0"), H("e8c8e0"), H("ffd23f"), "cloud"),
    ];

    public static Theme Get(string name) => All.First(t => t.Name == name);
}
