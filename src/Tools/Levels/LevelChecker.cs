using System.Globalization;
using Hopscape.Engine;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Tmx;
using Hopscape.Game;
using Hopscape.Game.Core;
using Hopscape.Game.Enemies;
using Hopscape.Game.Level;
using Hopscape.Game.Objects;
using Hopscape.Game.Player;
using Hopscape.Game.Scenes;
using Hopscape.Game.Templates;

namespace Hopscape.Tools.Levels;

/// <summary>
/// Checks level maps the way the game meets them: each map is loaded through the game's own loader in a
/// headless game scene, every error line it logs is a fault, and the spawned objects are looked at where
/// they stand (walkers on ground, nothing stuck in solid ground). Then the path checks of
/// <see cref="LevelAnalysis"/> run on the map the loader read.
/// </summary>
public static class LevelChecker
{
    public sealed record Report(string File, int Width, List<string> Faults, LevelAnalysis? Analysis, TmxMap? Map)
    {
        public bool Ok => Faults.Count == 0;
    }

    /// <summary>Kinds that start inside solid ground on purpose: risers hidden under ground or in a pipe, chains turning round a block.</summary>
    private static readonly HashSet<string> MayStartInGround = ["cactus", "chain", "chain2"];

    /// <summary>Log lines about art the atlases do not have yet: the engine shows a placeholder, the map is not at fault.</summary>
    private static bool IsArtNotice(string line) =>
        line.Contains("in no atlas", StringComparison.Ordinal) || line.Contains("no frames", StringComparison.Ordinal);

    /// <summary>
    /// Checks many levels: the game's loader runs one level at a time (the game state is one object per
    /// process), the path analyses, which are most of the work and share nothing, run side by side.
    /// </summary>
    public static List<Report> CheckAll(IEnumerable<string> files, string contentRoot)
    {
        var loaded = files.Select(f => Load(f, contentRoot)).ToList();
        var reports = new Report[loaded.Count];
        Parallel.For(0, loaded.Count, i => reports[i] = loaded[i].Analyse());
        return reports.ToList();
    }

    public static Report Check(string path, string contentRoot) => Load(path, contentRoot).Analyse();

    /// <summary>A level the game's loader has built, waiting for its path analysis.</summary>
    private sealed record Loaded(Report? Refused, string File, List<string> Faults, TmxMap? Map, MapModel? Model = null)
    {
        public Report Analyse()
        {
            if (Refused != null) return Refused;
            var analysis = LevelAnalysis.Run(Model!);
            Faults.AddRange(analysis.Faults);
            return new Report(File, Map!.Width, Faults, analysis, Map);
        }
    }

    private static Loaded Load(string path, string contentRoot)
    {
        string file = Path.GetFileName(path);
        var faults = new List<string>();
        var errors = new List<string>();
        var gm = GameManager.Instance;
        using var engine = new GameEngine(new HeadlessBackend(), new EngineOptions { ContentRoot = contentRoot });
        engine.Log.LineWritten += (line, isError) =>
        {
            if (isError && !IsArtNotice(line)) errors.Add(line);
        };
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        GameBoot.Register(engine, new GameBootOptions { MapsDir = folder });
        gm.CurrentLevel = 1;
        gm.checkpointReached = false;
        gm.mapWidth = -1;
        errors.Clear();
        engine.Start(GameScene.Name);
        var loader = engine.FindComponent<MapLoader>();
        if (loader == null) return new Loaded(new Report(file, 0, ["the game scene has no map loader"], null, null), file, faults, null);
        loader.Maps = new List<MapDocument> { MapDocument.FromFile(Path.GetFullPath(path)) };
        loader.MapsPath = folder;
        engine.RunFrame();

        foreach (var e in errors) faults.Add("the game's loader: " + e);
        var map = loader.LoadedMap;
        if (map == null)
        {
            if (faults.Count == 0) faults.Add("the game's loader built no map");
            return new Loaded(new Report(file, 0, faults, null, null), file, faults, null);
        }
        if (gm.mapWidth != map.Width && errors.Count == 0) faults.Add("the game's loader stopped before the last layer");

        var model = MapModel.FromTmx(map);
        var geometry = LevelGeometry.From(model);
        CheckSpawned(engine, geometry, faults);
        return new Loaded(null, file, faults, map, model);
    }

    private static string At(float x, float y) =>
        string.Create(CultureInfo.InvariantCulture, $"at x={x:0.#}, y={y:0.#} (column {(int)MathF.Floor(x)}, row {(int)MathF.Floor(MapModel.TopY - y)})");

    private static void CheckSpawned(GameEngine engine, LevelGeometry g, List<string> faults)
    {
        foreach (var root in engine.Scenes.Active.Roots.ToList())
        {
            if (root.IsDestroyed || root.GetComponent<PhysicsColliderObject>() != null) continue;
            var enemy = root.GetComponent<EnemyControllerBase>();
            bool isPlayer = root.GetComponent<PlayerController>() != null;
            var box = root.GetComponent<BoxCollider>();
            if (box == null) continue;
            bool counts = enemy != null || isPlayer || !box.IsTrigger || root.Tag is "Coin" or "Checkpoint";
            if (!counts || root.Tag == "EnemyObstacle" || root.Tag == "Trap" || root.Tag == "BonusCloudsExit") continue;
            var b = box.Bounds;
            var me = new Box(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y);
            string what = enemy != null ? $"enemy \"{root.Name}\"" : isPlayer ? "the player" : $"\"{root.Name}\"";
            var c = b.Center;
            if (!MayStartInGround.Contains(root.Name) && StuckIn(me, g))
                faults.Add($"{what} {At(c.X, c.Y)} overlaps solid ground");
            var body = root.GetComponent<Rigidbody>();
            if (enemy != null && body != null && body.Kind == BodyKind.Dynamic && !StandsOnGround(me, g))
                faults.Add($"{what} {At(c.X, c.Y)} does not stand on ground (it is not a flyer or a hanger)");
        }
    }

    /// <summary>Overlap with ground pieces, blocks and the like, other than the object's own solid.</summary>
    private static bool StuckIn(in Box me, LevelGeometry g)
    {
        var shrunk = new Box(me.X0 + 0.05f, me.Y0 + 0.05f, me.X1 - 0.05f, me.Y1 - 0.05f);
        foreach (var s in g.Solids)
        {
            if (!s.Overlaps(shrunk)) continue;
            // A block or trampoline is in the geometry as itself; it does not overlap itself.
            if (MathF.Abs(s.Center.X - me.Center.X) < 0.01f && MathF.Abs(s.Center.Y - me.Center.Y) < 0.01f) continue;
            return true;
        }
        return false;
    }

    private static bool StandsOnGround(in Box me, LevelGeometry g)
    {
        float cx = me.Center.X;
        foreach (var s in g.Solids)
            if (s.X0 <= cx && s.X1 >= cx && s.Y1 <= me.Y0 + 0.05f && s.Y1 >= me.Y0 - 0.35f) return true;
        return false;
    }

    /// <summary>The level files of a folder in level order (level001.tmx ...).</summary>
    public static List<string> LevelFiles(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "level*.tmx").OrderBy(f => f, StringComparer.Ordinal).ToList()
            : new List<string>();
}
