using Hopscape.Engine;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Game.Core;
using Hopscape.Game.Level;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Tests.Harness;

/// <summary>
/// A headless game for one test: a fresh engine on the repository's content, the game state put back to
/// its creation values, and the game's scenes registered with the level maps taken from a fixture folder
/// (or from in-memory documents). Frames run exactly 1/60 s; keys are pressed through the scripted input.
/// <code>
/// using var game = GameHarness.StartMap(new FixtureMap(40).Objects("coins", o => o.At(3, 10)).ToTmx());
/// game.Step(30);
/// Assert.Single(game.WithTag("Coin"));
/// </code>
/// The game state is one per process, so this assembly runs its tests one at a time (see AssemblyInfo.cs).
/// </summary>
public sealed class GameHarness : IDisposable
{
    private readonly List<string> lines = new();
    private readonly List<string> errors = new();

    /// <summary>Builds the engine and registers the scenes; nothing is loaded yet (see <see cref="Start"/>).</summary>
    /// <param name="mapsDir">Folder of level001.tmx ... ; the fixture maps folder when null.</param>
    /// <param name="version">The running application's version, as the app takes it from its assembly.</param>
    /// <param name="dataDir">The data folder (progress, custom levels, ghosts); none, and nothing kept on disk, when null.</param>
    public GameHarness(string? mapsDir = null, string version = "1.0.0", string? dataDir = null)
    {
        GameManager.Instance.RestoreCreationValues();
        ResetServices();
        Backend = new HeadlessBackend();
        Engine = new GameEngine(Backend, new EngineOptions { ContentRoot = Paths.Content, Version = version, DataDir = dataDir });
        Engine.Log.LineWritten += (line, isError) =>
        {
            lines.Add(line);
            if (isError) errors.Add(line);
        };
        GameBoot.Register(Engine, new GameBootOptions { MapsDir = mapsDir ?? Paths.FixtureMaps });
    }

    public GameEngine Engine { get; }
    public HeadlessBackend Backend { get; }
    public GameManager Game => GameManager.Instance;
    public Prefs Prefs => new(Engine.Prefs);
    /// <summary>Every line logged since the engine was made, and the error lines among them.</summary>
    public IReadOnlyList<string> Log => lines;
    public IReadOnlyList<string> Errors => errors;
    /// <summary>The scene's map loader, once a scene with one is loaded.</summary>
    public MapLoader? Loader => Engine.FindComponent<MapLoader>();

    /// <summary>Starts "GameScene" at <paramref name="level"/>; <paramref name="beforeFirstFrame"/> may change the
    /// loader (its maps or templates) before it runs; then one frame runs, which loads and spawns the level.</summary>
    public GameHarness Start(int level = 1, Action<MapLoader>? beforeFirstFrame = null)
    {
        Game.CurrentLevel = level;
        Engine.Start(GameScene.Name);
        if (beforeFirstFrame != null && Loader is { } loader) beforeFirstFrame(loader);
        Step();
        return this;
    }

    /// <summary>A game whose only level is the given TMX text (named <paramref name="name"/>), already started.</summary>
    public static GameHarness StartMap(string tmx, string name = "fixture", Action<MapLoader>? beforeFirstFrame = null)
    {
        var game = new GameHarness();
        return game.Start(1, loader =>
        {
            loader.Maps = new List<MapDocument> { new(name, tmx) };
            loader.MapsPath = Paths.FixtureMaps;
            beforeFirstFrame?.Invoke(loader);
        });
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame();
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, failing the test instead of hanging when it never
    /// does within <paramref name="maxFrames"/> frames (a minute of game time by default).
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 3600,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string what = "")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Engine.RunFrame();
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"still not true after {maxFrames} frames: {what}");
    }

    /// <summary>Boots through the start scene with the ads consent already answered, so the house ads run, and
    /// returns the main menu with its cookies notice put away.</summary>
    public Hopscape.Game.Menus.StartGame BootToMenuWithAds()
    {
        Engine.Prefs.SetString(Hopscape.Game.Services.ConsentInfo.Key, Hopscape.Game.Services.ConsentInfo.NonPersonalised);
        Engine.Start(StartScene.Name);
        StepUntil(() => Engine.Scenes.Active.Name == Hopscape.Game.Menus.StartGame.SceneName, 600);
        Step(30);
        var menu = Engine.FindComponent<Hopscape.Game.Menus.StartGame>()!;
        menu.CookiesGUI!.SetActive(false);
        return menu;
    }

    /// <summary>The game's part of the run report ("gameManager", "player", "screens") as the app writes it.</summary>
    public System.Text.Json.JsonDocument Report()
    {
        var buffer = new MemoryStream();
        using (var json = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            GameBoot.WriteReport(Engine, json);
            json.WriteEndObject();
        }
        return System.Text.Json.JsonDocument.Parse(buffer.ToArray());
    }

    public void Press(Key key) => Backend.Script.Press(key);
    public void Release(Key key) => Backend.Script.Release(key);

    /// <summary>Live objects of the active scene, roots and their descendants.</summary>
    public IEnumerable<GameObject> Objects()
    {
        foreach (var root in Engine.Scenes.Active.Roots.ToList())
            foreach (var o in root.SelfAndDescendants())
                if (!o.IsDestroyed) yield return o;
    }

    public List<GameObject> WithTag(string tag) => Objects().Where(o => o.Tag == tag).ToList();
    public List<GameObject> Named(string name) => Objects().Where(o => o.Name == name).ToList();
    public List<T> Components<T>() where T : class =>
        Objects().SelectMany(o => o.Components).OfType<T>().ToList();

    public void Dispose()
    {
        Engine.Dispose();
        GameManager.Instance.RestoreCreationValues();
        ResetServices();
    }

    /// <summary>The two services are one per process, like the game state: each test starts without them.</summary>
    public static void ResetServices()
    {
        Hopscape.Game.Services.AdsManager.ResetStatics();
        Hopscape.Game.Services.AppManager.instance = null;
        Hopscape.Game.Menus.UpdatePopup.instance = null;
    }
}
