using System.Numerics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using Hopscape.Engine;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Level;
using Hopscape.Game.Menus;
using Hopscape.Game.Player;
using Hopscape.Game.Scenes;
using Hopscape.Game.Settings;

namespace Hopscape.Game;

/// <summary>How the app hands the game its command-line choices.</summary>
public sealed class GameBootOptions
{
    /// <summary>Start straight in this level (1-based), or null for the start scene and menu.</summary>
    public int? Level { get; set; }
    /// <summary>Load the level documents from this folder instead of content/maps.</summary>
    public string? MapsDir { get; set; }
    /// <summary>The command line chose full screen or a window size, which wins over the stored display settings.</summary>
    public bool DisplayFromCommandLine { get; set; }
    /// <summary>The picture's scaling for this run, or null for the stored display setting.</summary>
    public Engine.Graphics.PictureScaling? Scaling { get; set; }
    /// <summary>Restart the level whenever its map or a tileset of it is saved (custom levels always are).</summary>
    public bool Watch { get; set; }
    /// <summary>Fetch the update notice from this address instead of the publisher's.</summary>
    public string? UpdateUrl { get; set; }
}

/// <summary>The game's entry points for the app: scene registration, the first scene and the report.</summary>
public static class GameBoot
{
    public const string StartSceneName = StartScene.Name;

    public static void Register(GameEngine engine, GameBootOptions options)
    {
        engine.Graphics.DefaultBarColor = Presentation.PresentationLayout.BarColor(null);
        Presentation.DisplayScaling.Apply(engine, options.Scaling);
        // The interface atlas holds one texel an art pixel.
        engine.UI.TexelSize = Engine.UI.UiSystem.ReferenceHeight / Presentation.DisplayScaling.ArtHeight;
        engine.Scenes.Register(StartSceneName, e => StartScene.Build(e, options));

        string mapsDir = options.MapsDir ?? Path.Combine(engine.Options.ContentRoot, "maps");
        // Listed once; each document reads its text only when its level is played.
        var maps = MapDocument.ListLevels(mapsDir);
        if (maps.Count == 0) engine.Log.Error($"no level maps (level001.tmx ...) in \"{Path.GetFullPath(mapsDir)}\"");
        engine.Scenes.Register(GameScene.Name, e => GameScene.Build(e, maps, mapsDir, options.Watch));
        engine.Scenes.Register(MenuScene.Name, e => MenuScene.Build(e));
        // A run that starts straight in a level never passes the menu, which is what asks for the frame rate.
        engine.Platform.TargetFrameRate = StaticStrings.TargetFrameRate;
        SettingsRuntime.Boot(engine, options.DisplayFromCommandLine);
        CustomLevels.ExtraFolder = options.MapsDir;
        CustomLevels.EnsureFolder(engine);
    }

    /// <summary>The scene a run starts in: the chosen level, or the start scene (then the menu) when none was chosen.</summary>
    public static string FirstScene(GameBootOptions options)
    {
        if (options.Level is not int level) return StartSceneName;
        GameManager.Instance.CurrentLevel = level;
        return GameScene.Name;
    }

    /// <summary>Why the running level could not be loaded, or null when it was or no level runs.</summary>
    public static string? LevelLoadError(GameEngine engine) => engine.Find("MapLoader")?.GetComponent<MapLoader>()?.LoadError;

    /// <summary>Loads the first scene; a run straight into a level gets the two long-lived services beside it.</summary>
    public static void Start(GameEngine engine, GameBootOptions options)
    {
        engine.Start(FirstScene(options));
        if (options.Level != null) StartScene.AddServices(engine, options, startsMenu: false);
    }

    /// <summary>Writes the game's part of the report: "gameManager", "player" and "screens" properties.</summary>
    public static void WriteReport(GameEngine engine, Utf8JsonWriter json)
    {
        json.WriteStartObject("gameManager");
        WritePlainFields(json, GameManager.Instance);
        json.WriteEndObject();

        var player = FindPlayer(engine);
        if (player != null)
        {
            json.WriteStartObject("player");
            WriteVector(json, "position", player.Position);
            var body = player.GetComponent<Rigidbody>();
            WriteVector(json, "velocity", body?.Velocity ?? Vector2.Zero);
            var controller = player.GetComponent<PlayerController>();
            if (controller != null) WritePlainFields(json, controller, numbersAndFlagsOnly: true);
            json.WriteEndObject();
        }

        json.WriteStartArray("screens");
        var menus = (Component?)engine.FindComponent<GameMenusController>(includeInactive: true) ?? engine.FindComponent<StartGame>(includeInactive: true);
        if (menus != null)
            foreach (var f in menus.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                // Screens are the controller's "...GUI" objects; its labels and buttons are not screens, nor is
                // the menu's strip of world pages.
                if (f.FieldType == typeof(GameObject) && f.Name.EndsWith("GUI", StringComparison.Ordinal)
                    && f.Name != nameof(StartGame.ButtonsGUI)
                    && f.GetValue(menus) is GameObject screen && !screen.IsDestroyed && screen.ActiveInHierarchy)
                    json.WriteStringValue(f.Name);
        // Screens of their own, over whichever controller's: the settings, the ads consent form and a full-screen house ad.
        if (SettingsGUIController.In(engine) is { IsOpen: true }) json.WriteStringValue(SettingsLayout.ScreenName);
        if (engine.FindComponent<Services.ConsentForm>() is { IsDestroyed: false }) json.WriteStringValue(Services.ConsentForm.ScreenName);
        foreach (var root in engine.Scenes.Active.Roots)
            if (!root.IsDestroyed && root.ActiveInHierarchy && root.GetComponent<Services.HouseAdView>() is { IsFullScreen: true, IsClosed: false } ad)
                json.WriteStringValue(HouseAdScreenName(ad.kind));
        if (Interface.ProblemPanel.Find(engine) is { ErrorGUI: { IsDestroyed: false, ActiveInHierarchy: true } })
            json.WriteStringValue("ErrorGUI");
        json.WriteEndArray();
    }

    /// <summary>The report's name for a full-screen house ad: "HouseAdInterstitialGUI" or "HouseAdRewardedGUI".</summary>
    public static string HouseAdScreenName(Services.AdKind kind) => "HouseAd" + kind + "GUI";

    private static GameObject? FindPlayer(GameEngine engine)
    {
        var p = GameManager.Instance.player;
        if (p != null && !p.IsDestroyed) return p;
        return engine.FindWithTag("Player");
    }

    // Typed by the static class (both are sealed) so that a trimmed build keeps the fields it lists.
    private static void WritePlainFields<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(Utf8JsonWriter json, T target, bool numbersAndFlagsOnly = false)
        where T : class
    {
        foreach (var f in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? v = f.GetValue(target);
            switch (v)
            {
                case bool b: json.WriteBoolean(f.Name, b); break;
                case int i: json.WriteNumber(f.Name, i); break;
                case long l: json.WriteNumber(f.Name, l); break;
                case float x: WriteFloat(json, f.Name, x); break;
                case double d: WriteFloat(json, f.Name, d); break;
                case string s when !numbersAndFlagsOnly: json.WriteString(f.Name, s); break;
                case Enum e when !numbersAndFlagsOnly: json.WriteString(f.Name, e.ToString()); break;
                case Vector2 v2 when !numbersAndFlagsOnly: WriteVector(json, f.Name, v2); break;
                case Vector3 v3 when !numbersAndFlagsOnly: WriteVector(json, f.Name, new Vector2(v3.X, v3.Y)); break;
            }
        }
    }

    // JSON has no NaN or infinity; a broken number is still worth seeing in the report.
    private static void WriteFloat(Utf8JsonWriter json, string name, double x)
    {
        if (double.IsFinite(x)) json.WriteNumber(name, Math.Round(x, 5));
        else json.WriteString(name, x.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteVector(Utf8JsonWriter json, string name, Vector3 v) => WriteVector(json, name, new Vector2(v.X, v.Y));

    private static void WriteVector(Utf8JsonWriter json, string name, Vector2 v)
    {
        json.WriteStartObject(name);
        WriteFloat(json, "x", v.X);
        WriteFloat(json, "y", v.Y);
        json.WriteEndObject();
    }
}
