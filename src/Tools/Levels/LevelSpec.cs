namespace Hopscape.Tools.Levels;

public enum RoomKind { None, Underground, Water, Clouds }

/// <summary>
/// What one level is made of: its world, theme, difficulty and the mix of enemies and pieces its world
/// brings. Worlds are twenty levels; every tenth level is a castle with a boss.
/// </summary>
public sealed record LevelSpec(
    int Level, int World, int Index, bool Castle, int Boss, float Difficulty, string Theme, RoomKind Room,
    string[] Walkers, string[] Flyers, string[] Hazards, string[] Platforms, bool Trampolines, bool Crumbles,
    string Liquid)
{
    /// <summary>
    /// What a world brings that the worlds before it did not: its first two levels show it in a safe place
    /// (the set piece that teaches it) before any other stretch asks for it under pressure. Empty in the
    /// first world, whose first three levels teach everything.
    /// </summary>
    public string Novelty => Castle ? "" : World switch
    {
        2 => "cactus", 3 => "snowman", 4 => "spider", 5 => "ffish", 6 => "quad", 7 => "fireball", _ => "",
    };

    /// <summary>The novelty may only appear in its teaching piece in the world's first level.</summary>
    public bool Introducing => Novelty.Length > 0 && Index < 2;

    public const int LevelCount = 130;
    public const int LevelsPerWorld = 20;

    public static LevelSpec For(int level)
    {
        if (level < 1 || level > LevelCount) throw new ArgumentOutOfRangeException(nameof(level), level, "levels run from 1 to 130");
        int world = (level - 1) / LevelsPerWorld + 1;
        int index = (level - 1) % LevelsPerWorld;
        bool castle = level % 10 == 0;
        // Difficulty climbs over the whole game, and within a world twice: up to its first castle, then from a
        // breather after it up to the second.
        float local = index < 10 ? index / 9f : 0.25f + 0.75f * (index - 10) / 9f;
        float d = Math.Clamp((world - 1) / 6f * 0.6f + 0.4f * local, 0f, 1f);
        int boss = 0;
        if (castle)
        {
            int k = level / 10;
            boss = k == 13 ? 8 : k <= 7 ? k : (k - 8) % 7 + 1;
        }
        string theme = castle ? "castle" : "world" + world;
        var (walkers, flyers, hazards, platforms) = Mix(world, index, castle);
        return new LevelSpec(level, world, index, castle, boss, d, theme, castle ? RoomKind.None : RoomFor(world, index),
            walkers, flyers, hazards, platforms,
            Trampolines: !castle && (world >= 2 || index >= 12),
            Crumbles: world >= 3 || (world == 2 && index >= 10),
            Liquid: castle || world == 7 ? "lava" : world == 5 ? "water" : "none");
    }

    /// <summary>The bonus room of a world's level: the sea world swims, the sky world flies.</summary>
    private static RoomKind RoomFor(int world, int index) => world switch
    {
        5 => index % 4 == 3 ? RoomKind.Underground : RoomKind.Water,
        6 => index % 3 == 1 ? RoomKind.Underground : RoomKind.Clouds,
        7 => index % 3 == 2 ? RoomKind.Water : RoomKind.Underground,
        _ => index % 5 == 3 ? RoomKind.Clouds : world == 4 && index % 5 == 1 ? RoomKind.Water : RoomKind.Underground,
    };

    private static (string[] walkers, string[] flyers, string[] hazards, string[] platforms) Mix(int world, int index, bool castle)
    {
        bool late = index >= 10;
        // A world's two castles differ: the first burns (fire and falling blocks over lava), the second swings
        // (chains and saws, crossed on moving platforms).
        if (castle && index < 10)
            return (["turtle", "hedgehog"], world >= 4 ? ["bee"] : [], ["fireball", "fblock"],
                world >= 4 ? ["horizontal", "gravity"] : ["horizontal"]);
        if (castle)
            return (["hedgehog", "turtle", "snail"], world >= 3 ? ["bee"] : [],
                world >= 3 ? ["chain", "chain2", "saw"] : ["chain", "saw"],
                world >= 4 ? ["horizontal", "vertical", "zigzag"] : ["horizontal", "vertical"]);
        return world switch
        {
            1 => (index < 8 ? ["worm", "snail"] : ["worm", "snail", "frog"], index >= 12 ? ["bird"] : [], [],
                index >= 14 ? ["horizontal", "gravity"] : index >= 6 ? ["horizontal"] : []),
            2 => (late ? ["worm", "hedgehog", "turtle", "snail"] : ["worm", "snail", "hedgehog"], late ? ["bee"] : [], ["cactus"],
                ["horizontal", "vertical"]),
            3 => (["turtle", "hedgehog", "frog"], ["bird"], late ? ["snowman", "fblock"] : ["snowman"], ["gravity", "motor", "horizontal"]),
            4 => (["snail", "frog", "hedgehog"], late ? ["bee", "vbird"] : ["bee"], ["spider"], ["vertical", "zigzag", "horizontal"]),
            5 => (["crab", "turtle", "frog"], ["bird"], ["ffish"], ["horizontal", "multiple"]),
            6 => (["hedgehog", "turtle"], ["vbird", "bird", "bee"], ["snowman"],
                ["quad", "zigzag", "vertical", "horizontal", "gravity", "multiple", "motor"]),
            _ => (["crab", "hedgehog", "turtle"], ["bee"], late ? ["fireball", "saw", "chain", "spider"] : ["fireball", "saw"],
                ["horizontal", "vertical", "gravity", "zigzag", "quad", "multiple", "motor"]),
        };
    }

    /// <summary>The index of a theme in the art's theme list, which destroyable blocks use as their picture set.</summary>
    public static int ThemeIndex(string theme) => theme switch
    {
        "world1" => 0, "world2" => 1, "world3" => 2, "world4" => 3, "world5" => 4, "world6" => 5, "world7" => 6,
        "castle" => 7, "underground" => 8, "water" => 9, "clouds" => 10, _ => 0,
    };
}
