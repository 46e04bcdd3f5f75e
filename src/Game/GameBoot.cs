using System.Text.Json;
using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>How the app hands the game its command-line choices.</summary>
public sealed class GameBootOptions
{
    /// <summary>Start straight in this level (1-based), or null for the start scene and menu.</summary>
    public int? Level { get; set; }
    /// <summary>Load the level documents from this folder instead of content/maps.</summary>
    public string? MapsDir { get; set; }
}

/// <summary>The game's entry points for the app: scene registration, the first scene and the report.</summary>
public static class GameBoot
{
    public const string StartSceneName = "Start";

    public static void Register(GameEngine engine, GameBootOptions options)
    {
        // Until the real scenes land, a start scene that proves the loop end to end.
        engine.Scenes.Register(StartSceneName, e => e.CreateObject("Placeholder"));
    }

    public static string FirstScene(GameBootOptions options) => StartSceneName;

    /// <summary>Writes the game's part of the report: "gameManager", "player" and "screens" properties.</summary>
    public static void WriteReport(GameEngine engine, Utf8JsonWriter json)
    {
        json.WriteStartObject("gameManager");
        json.WriteEndObject();
        json.WriteStartArray("screens");
        json.WriteEndArray();
    }
}
