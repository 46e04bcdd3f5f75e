using System.Globalization;
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Tmx;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;

namespace Hopscape.Game.Level;

/// <summary>
/// Builds the current level: on the game scene's first frame it has the map reader draw the level's
/// tile layers under this object, then spawns everything of the map's object layers.
/// The object must sit at (0, camera half-height) so the tiles and the spawned objects line up.
/// </summary>
public sealed partial class MapLoader : Component
{
    public Template? mushroomPrefab;
    public Template? snailPrefab;
    public Template? turtlePrefab;
    public Template? frogPrefab;
    public Template? hedgehogPrefab;
    public Template? spiderPrefab;
    public Template? birdPrefab;
    public Template? verticalBirdPrefab;
    public Template? beePrefab;
    public Template? chainPrefab;
    public Template? chainLongPrefab;
    public Template? fireballPrefab;
    public Template? sawPrefab;
    public Template? flyingFishPrefab;
    public Template? fallingBlockPrefab;
    public Template? seaBombPrefab;
    public Template? seaFishPrefab;
    public Template? octopusPrefab;
    public Template? crabPrefab;
    public Template? cactusPrefab;
    public Template? cannonPrefab;
    public Template? boss1Prefab;
    public Template? boss2Prefab;
    public Template? boss3Prefab;
    public Template? boss4Prefab;
    public Template? boss5Prefab;
    public Template? boss6Prefab;
    public Template? boss7Prefab;
    public Template? boss8Prefab;
    public Template? verticalPlatofrmPrefab;
    public Template? horizontalPlatofrmPrefab;
    public Template? gravityPlatofrmPrefab;
    public Template? jointPlatofrmPrefab;
    public Template? zigZagPlatofrmPrefab;
    public Template? quadPlatofrmPrefab;
    public Template? verticalMultiplePlatofrmPrefab;
    public Template? physicsPrefab;
    public Template? coinPrefab;
    public Template? enemyObstaclePrefab;
    public Template? bonusBlockPrefab;
    public Template? destroyBlockPrefab;
    public Template? standBlockPrefab;
    public Template? hiddenBlockPrefab;
    public Template? trampolinePrefab;
    public Template? trapPrefab;
    public Template? checkpointPrefab;
    public Template? bonusEnterPrefab;
    public Template? bonusExitPrefab;
    public Template? bonusCloudsExitPrefab;
    public Template? levelFinishPrefab;
    public Template? playerPrefab;

    /// <summary>Base material of the drawn tile layers; our renderer has a single one, so this stays empty.</summary>
    public string? defaultMaterial;
    public int sortingOrder;
    /// <summary>The TMX document of every level, in level order.</summary>
    public List<MapDocument> Maps = new();
    public int CurrentMap;
    private TmxMap? TiledMap;
    /// <summary>Folder the reader resolves tilesets against when a document has no folder of its own.</summary>
    public string MapsPath = "Maps";
    public int tileObjectEllipsePrecision = 16;
    public bool simpleTileObjectCalculation;
    public double offsetArcTolerance = 0.25;
    public double offsetMiterLimit = 2.0;
    public TmxOffsetJoinType offsetJoinType = TmxOffsetJoinType.Round;
    public TmxOffsetEndType offsetEndType = TmxOffsetEndType.ClosedPolygon;
    public float offsetDelta;
    private float cameraSize;

    /// <summary>SHA-256 of the map text the level was built from: a ghost recorded on another map is not played.</summary>
    public byte[]? MapChecksum { get; private set; }

    /// <summary>Why the current level could not be built, or null when it was (or is not yet tried).</summary>
    public string? LoadError { get; private set; }

    /// <summary>The map the reader delivered last, or null before the first load.</summary>
    public TmxMap? LoadedMap => TiledMap;
    /// <summary>The camera half-height read at scene start: the top of the level in world units.</summary>
    public float CameraSize => cameraSize;

    public override void OnStart()
    {
        CurrentMap = GameManager.Instance.CurrentLevel - 1;
        var camera = MainCamera.Find(Engine);
        if (camera == null)
        {
            Refuse("the scene has no main camera");
            return;
        }
        cameraSize = camera.OrthographicSize;
        LoadMap();
    }

    /// <summary>Clears the previous map and has the reader build the document at <see cref="CurrentMap"/>.</summary>
    public void LoadMap()
    {
        UnloadCurrentMap();
        LoadError = null;
        MapChecksum = null;
        if (GameManager.Instance.customLevelPath is { } custom)
        {
            LoadDocument(MapDocument.FromFile(custom), checkConvention: true);
            return;
        }
        if (CurrentMap < 0 || CurrentMap >= Maps.Count)
        {
            string mapsFolder = Path.IsPathRooted(MapsPath) ? MapsPath : Path.Combine(Engine.Options.ContentRoot, MapsPath);
            Refuse(Maps.Count == 0 && !Directory.Exists(mapsFolder)
                ? $"level {CurrentMap + 1} has no map: the maps folder \"{mapsFolder}\" does not exist or is not a folder"
                : $"level {CurrentMap + 1} has no map (index {CurrentMap} is out of range of {Maps.Count} map documents)");
            return;
        }
        LoadDocument(Maps[CurrentMap], checkConvention: false);
    }

    private void LoadDocument(MapDocument doc, bool checkConvention)
    {
        string folder = doc.BaseDirectory
            ?? (Path.IsPathRooted(MapsPath) ? MapsPath : Path.Combine(Engine.Options.ContentRoot, MapsPath));
        var settings = new TmxBuildSettings
        {
            UniqueTilesPerLayer = false,
            EllipsePrecision = tileObjectEllipsePrecision,
            SimpleTileObjectCalculation = simpleTileObjectCalculation,
            OffsetArcTolerance = offsetArcTolerance,
            OffsetMiterLimit = offsetMiterLimit,
            OffsetJoinType = offsetJoinType,
            OffsetEndType = offsetEndType,
            OffsetDelta = offsetDelta,
        };
        TmxMap map;
        try
        {
            map = TmxReader.Parse(doc.Text, doc.Name, folder, doc.Path);
        }
        catch (Exception ex) when (ex is TmxException or IOException or UnauthorizedAccessException)
        {
            Refuse($"map \"{doc.Name}\" cannot be read: {ex.Message}");
            return;
        }
        if (checkConvention && CustomLevels.Problem(map) is { } problem)
        {
            Refuse(problem);
            return;
        }
        MapChecksum = Ghosts.GhostRun.ChecksumOf(doc.Text);
        try
        {
            TmxBuilder.Build(map, GameObject, sortingOrder, OnMapLoaded, settings);
        }
        catch (TmxException ex)
        {
            // The builder has logged the fault and left nothing behind; the scene goes on without a level.
            LoadError = ex.Message;
            ProblemPanel.Find(Engine)?.ShowError(ex.Message);
        }
    }

    // The log keeps the details; the player is shown the reason and a way back to the menu.
    private void Refuse(string reason)
    {
        LoadError = reason;
        Engine.Log.Error("level load stopped: " + reason);
        ProblemPanel.Find(Engine)?.ShowError(reason);
    }

    /// <summary>Removes what an earlier map left under this object: its drawn layers and any mesh on the object itself.</summary>
    public void UnloadCurrentMap()
    {
        // Collected first: destroying while walking the live child list would skip entries.
        var children = new List<GameObject>(GameObject.Children);
        foreach (var child in children) Destroy(child);
        var mesh = GetComponent<TileMeshRenderer>();
        if (mesh != null) Destroy(mesh);
    }
}
