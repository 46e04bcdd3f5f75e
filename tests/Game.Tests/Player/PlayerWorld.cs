using Hopscape.Engine.Input;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Level;
using Hopscape.Game.Player;

namespace Hopscape.Game.Tests.Player;

/// <summary>
/// Small levels for the player's tests: flat ground two tiles thick along the bottom (its top at
/// world y = -5.5), the player standing on it, and whatever else a test adds.
/// </summary>
internal static class PlayerWorld
{
    /// <summary>World y of the ground's top: the map's top is 7.5 and the ground starts 13 tiles down.</summary>
    public const float GroundTop = -5.5f;

    public static FixtureMap Flat(int width = 60, float playerX = 4) =>
        new FixtureMap(width).Objects("physics", o => o.At(0, 13).Size(width, 2)).WithPlayer(playerX, 13);

    /// <summary>Starts the map and runs until the get-ready screen has let go of the game.</summary>
    public static GameHarness Play(FixtureMap map, Action<GameHarness>? before = null, int level = 1)
    {
        var game = new GameHarness();
        before?.Invoke(game);
        game.Start(level, loader =>
        {
            loader.Maps = new List<MapDocument>();
            for (int i = 1; i < level; i++) loader.Maps.Add(new MapDocument("unused" + i, new FixtureMap(30).ToTmx()));
            loader.Maps.Add(new MapDocument("fixture", map.ToTmx()));
            loader.MapsPath = Paths.FixtureMaps;
        });
        game.UntilPlaying();
        return game;
    }

    /// <summary>The shipped maps of content/maps.</summary>
    public static readonly string ShippedMaps = Path.Combine(Paths.Content, "maps");

    /// <summary>Starts shipped level <paramref name="level"/> and runs until play begins.</summary>
    public static GameHarness PlayShipped(int level)
    {
        var game = new GameHarness(ShippedMaps);
        game.Start(level);
        game.UntilPlaying();
        return game;
    }

    public static void UntilPlaying(this GameHarness game, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !game.Game.gameStarted; i++) game.Step();
        if (!game.Game.gameStarted) throw new InvalidOperationException("the get-ready screen never released the game");
    }

    /// <summary>Error lines other than art the atlases do not have (yet): those show a placeholder and are not the player's fault.</summary>
    public static List<string> GameErrors(this GameHarness game) =>
        game.Errors.Where(e => !e.Contains("in no atlas", StringComparison.Ordinal) && !e.Contains("no frames", StringComparison.Ordinal)).ToList();

    public static PlayerController Player(this GameHarness game) =>
        game.Game.playerController ?? throw new InvalidOperationException("no player in the scene");

    /// <summary>Holds a key for <paramref name="frames"/> frames, then releases it.</summary>
    public static void Hold(this GameHarness game, Key key, int frames)
    {
        game.Press(key);
        game.Step(frames);
        game.Release(key);
    }
}
