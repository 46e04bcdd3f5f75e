using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Level;
using Hopscape.Game.Presentation;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Scenes;

/// <summary>
/// The layout of "GameScene": one method per part, called in the order the parts must start
/// (the scene's own components start before the loader spawns the level).
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";
    /// <summary>Maps are 15 tiles tall, so the camera shows 7.5 units above and below its centre.</summary>
    public const float CameraHalfHeight = 7.5f;
    /// <summary>Every window shows the same 25.9 x 15 units of the level, stretched to fit.</summary>
    public const float ViewAspect = 19f / 11f;
    /// <summary>
    /// Anything at or below this height has fallen out of the level: the player dies, enemies, items,
    /// falling platforms and block pieces are removed. Well under the map's bottom edge (-7.5) so a
    /// fall is seen to its end.
    /// </summary>
    public const float FallOutY = -14f;

    /// <summary>Half the height of the view the main camera shows, or the map's own half-height before there is one.</summary>
    public static float ViewHalfHeight(GameEngine engine) => engine.Graphics.MainCamera?.OrthographicSize ?? CameraHalfHeight;

    /// <summary>Lays out the scene; <paramref name="maps"/> are the level documents in level order.</summary>
    /// <param name="watch">Restart the level when its files are saved; a player's own level is watched anyway.</param>
    public static void Build(GameEngine engine, IReadOnlyList<MapDocument> maps, string mapsPath, bool watch = false)
    {
        var camera = CreateCamera(engine);
        PresentationLayout.AddToCamera(engine, camera);
        PresentationLayout.AddMusic(engine);
        var menus = GameScreensLayout.Build(engine);
        Settings.MenuNavigation.ForGame(engine, menus);
        ProblemPanel.Build(engine);
        CreateLevelLoader(engine, maps, mapsPath);
        CreateGhost(engine);
        if (watch || GameManager.Instance.customLevelPath != null)
            engine.CreateObject(MapWatcher.ObjectName).AddComponent<MapWatcher>();
    }

    /// <summary>The recorder of this run and the figure that replays the level's best one, just behind the player.</summary>
    public static void CreateGhost(GameEngine engine)
    {
        engine.CreateObject("GhostRecorder").AddComponent<Ghosts.GhostRecorder>();
        var go = engine.CreateObject(Ghosts.GhostRunner.ObjectName);
        var render = go.AddComponent<SpriteRenderer>();
        render.SortingLayer = "Default";
        render.SortingOrder = 0;
        render.FlipX = true;
        render.Color = Ghosts.GhostRunner.Tint;
        go.AddComponent<Ghosts.GhostRunner>().render = render;
    }

    public static GameObject CreateCamera(GameEngine engine)
    {
        var go = engine.CreateObject(MainCamera.ObjectName);
        go.Tag = MainCamera.Tag;
        go.Position = new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = CameraHalfHeight;
        camera.SetFixedAspect(ViewAspect);
        return go;
    }

    /// <summary>The loader sits at (0, half-height) so the drawn tiles and the spawned objects line up.</summary>
    public static MapLoader CreateLevelLoader(GameEngine engine, IReadOnlyList<MapDocument> maps, string mapsPath)
    {
        var go = engine.CreateObject("MapLoader");
        go.Position = new Vector3(0f, CameraHalfHeight, 0f);
        var loader = go.AddComponent<MapLoader>();
        loader.Maps = new List<MapDocument>(maps);
        loader.MapsPath = mapsPath;
        loader.sortingOrder = DrawOrder.Tiles;
        LevelTemplates.AssignAll(loader);
        return loader;
    }
}
