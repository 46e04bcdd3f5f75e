/*
 * Builds a level from a parsed TMX map: objects in known layers become instances of prefab
 * templates or settings on the GameManager, and their points add up to the level's best possible
 * score. OnMapLoaded drives it, walking LayerOrder and passing objects to SpawnPlayer or
 * SpawnObject, which branches to the enemy, block and bonus room helpers. These lean on Spawn,
 * Require, SetBox and ReadDecimal, which throw a MapFault when a template or property is unusable.
 * The fault unwinds to OnMapLoaded, which logs it with the layer and object held in currentLayer
 * and currentObject. The player layer must come before the enemies layer, because enemies take
 * their depth from spawnedPlayer.
 */
using System.Globalization;
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Tmx;
using Hopscape.Game.Core;
using Hopscape.Game.Enemies;
using Hopscape.Game.Interface;
using Hopscape.Game.Objects;

namespace Hopscape.Game.Level;

// The level-file convention: which object layers a map holds and what each object becomes.
public sealed partial class MapLoader
{
    /// <summary>The object layers in the order they are processed.</summary>
    public static readonly string[] LayerOrder =
    {
        "physics", "enemies_obstacles", "player", "enemies", "bonus_blocks", "hidden_blocks",
        "destroyable_blocks", "stand_destroy_blocks", "coins", "trampoline", "trap", "checkpoint",
        "hidden_bonus_level", "finish", "platform_motor_big", "platform_motor", "platform_zigzag",
        "platform_gravity", "platform_vertical", "platform_vertical_multiple", "platform_horizontal",
    };

    /// <summary>
    /// World height of the finish. It replaces the height drawn in the map, so moving the finish
    /// object up or down in the editor changes nothing.
    /// </summary>
    public const float FinishHeight = 0.8f;

    /// <summary>A map that breaks the convention at one object; construction stops there.</summary>
    private sealed class MapFault : Exception
    {
        public MapFault(string message) : base(message) { }
    }

    /// <summary>Adds an object's worth to the level's best possible score; like every score sum it stops at the
    /// largest number instead of wrapping to a negative.</summary>
    internal static void AddToMaxScore(GameManager gm, int points) => gm.maxScore = GameManager.AddSaturating(gm.maxScore, points);

    /// <summary>
    /// These two are updated before the work they describe, so that a fault thrown deep in a helper
    /// can be traced to its place without passing the layer and object along.
    /// </summary>
    private string currentLayer = "";
    private TmxObject? currentObject;
    /// <summary>
    /// Set by SpawnPlayer and read by SpawnEnemy for its depth. It is valid during one OnMapLoaded
    /// run and null outside it.
    /// </summary>
    private GameObject? spawnedPlayer;

    /// <summary>The reader's completion call: spawns every object of the map's object layers.</summary>
    public void OnMapLoaded(TmxMap map)
    {
        var gm = GameManager.Instance;
        // The spawn steps below only add to this total, so it has to start from zero or the
        // previous level's points would count again.
        gm.maxScore = 0;
        TiledMap = map;
        Engine.Log.Info(map.Summary);
        spawnedPlayer = null;
        try
        {
            foreach (var layerName in LayerOrder)
            {
                currentLayer = layerName;
                // Cleared for each layer, so a fault raised before the layer's first object does
                // not blame the last object of the layer before.
                currentObject = null;
                var layer = map.GetObjectLayer(layerName);
                // This test comes before the general null check because a missing bonus room still
                // has an effect: the playable area then reaches the map's full width. With a room,
                // BonusRoomObject sets the bound instead, so a 200-wide map whose isHiddenBonus
                // object is at x 160 gets a bound of 160.
                if (layerName == "hidden_bonus_level" && (layer == null || layer.Objects.Count == 0))
                {
                    gm.mapBoundsMax = map.Width;
                    continue;
                }
                if (layer == null) continue;
                if (layerName == "player")
                {
                    // One player is spawned, from the layer's first object; further objects there
                    // are ignored. An empty layer is a fault, while an absent one is passed over
                    // above and fails later only if an enemy needs the player.
                    if (layer.Objects.Count == 0) throw new MapFault("the player layer has no objects");
                    currentObject = layer.Objects[0];
                    SpawnPlayer(currentObject);
                    continue;
                }
                foreach (var o in layer.Objects)
                {
                    currentObject = o;
                    SpawnObject(layerName, o, gm);
                }
            }
        }
        catch (MapFault fault)
        {
            // Gives, for example, layer "coins", object 12, or the layer alone when the fault came
            // before any object was taken up.
            string where = currentObject == null
                ? $"layer \"{currentLayer}\""
                : $"layer \"{currentLayer}\", object {currentObject.Id}";
            Engine.Log.Error($"level construction stopped: map \"{map.Name}\", {where}: {fault.Message}");
            // A player's own map is theirs to mend: they are shown where it went wrong, not a level cut short.
            if (gm.customLevelPath != null)
            {
                // The exception is built for its formatted message and not thrown. The line number
                // comes from the object, else from the layer, else it is 0.
                LoadError = new TmxException(Path.GetFileName(gm.customLevelPath),
                    currentObject == null ? $"<objectgroup name=\"{currentLayer}\">" : $"<object id=\"{currentObject.Id}\">",
                    currentObject?.Line ?? map.GetObjectLayer(currentLayer)?.Line ?? 0, fault.Message).Message;
                // LoadError is kept even when no ProblemPanel is found to show it.
                ProblemPanel.Find(Engine)?.ShowError(LoadError);
            }
            // Objects spawned before the fault stay in the scene, and mapWidth is not updated. The
            // finally block still runs, as it does for exceptions other than MapFault, which pass
            // on to the caller.
            return;
        }
        finally
        {
            currentObject = null;
            spawnedPlayer = null;
        }
        gm.mapWidth = map.Width;
    }

    /// <summary>
    /// TMX y grows downwards and world y upwards, so the height is flipped around cameraSize. With
    /// a cameraSize of 5, an object at y 3 lands at 2 and one at y 7 lands at -2.
    /// </summary>
    private Vector3 WorldPosition(TmxObject o) => new(o.X, cameraSize - o.Y, 0);
    /// <summary>
    /// The same flip without depth, for positions that are stored on the GameManager rather than
    /// spawned at.
    /// </summary>
    private Vector2 WorldPoint(TmxObject o) => new(o.X, cameraSize - o.Y);

    private void SpawnPlayer(TmxObject o)
    {
        var player = Spawn(playerPrefab, nameof(playerPrefab), WorldPosition(o));
        spawnedPlayer = player;
        GameManager.Instance.player = player;
    }

    private void SpawnObject(string layer, TmxObject o, GameManager gm)
    {
        // There is no default case, so a new layer needs both an entry in LayerOrder and a case
        // here; with the entry alone its objects are skipped without a message.
        switch (layer)
        {
            case "physics":
            {
                var ground = Spawn(physicsPrefab, nameof(physicsPrefab), WorldPosition(o));
                SetBox(ground, o, nameof(physicsPrefab));
                // Runs after SetBox, so the collider object already has its final size and offset.
                Require<PhysicsColliderObject>(ground, nameof(physicsPrefab)).setEnemyObstaclesPositions();
                break;
            }
            case "enemies_obstacles":
                SetBox(Spawn(enemyObstaclePrefab, nameof(enemyObstaclePrefab), WorldPosition(o)), o, nameof(enemyObstaclePrefab));
                break;
            case "enemies":
                SpawnEnemy(o, gm);
                break;
            case "bonus_blocks":
            {
                var block = Require<Block_Bonus>(Spawn(bonusBlockPrefab, nameof(bonusBlockPrefab), WorldPosition(o)), nameof(bonusBlockPrefab));
                // For an unknown kind the block keeps its template's bonus and points is 0, so the
                // sum below does not change.
                if (TryBonusKind(o.GetProperty("1"), out var kind, out int points)) block.type = kind;
                AddToMaxScore(gm, points);
                break;
            }
            case "hidden_blocks":
            {
                var block = Require<Block_Bonus_Hidden>(Spawn(hiddenBlockPrefab, nameof(hiddenBlockPrefab), WorldPosition(o)), nameof(hiddenBlockPrefab));
                if (TryBonusKind(o.GetProperty("1"), out var kind, out int points)) block.type = kind;
                AddToMaxScore(gm, points);
                break;
            }
            case "destroyable_blocks":
                SpawnDestroyBlock(o, gm);
                break;
            case "stand_destroy_blocks":
                Spawn(standBlockPrefab, nameof(standBlockPrefab), WorldPosition(o));
                break;
            case "coins":
                AddToMaxScore(gm, 50);
                Spawn(coinPrefab, nameof(coinPrefab), WorldPosition(o));
                break;
            case "trampoline":
                Spawn(trampolinePrefab, nameof(trampolinePrefab), WorldPosition(o));
                break;
            case "trap":
                SetBox(Spawn(trapPrefab, nameof(trapPrefab), WorldPosition(o)), o, nameof(trapPrefab));
                break;
            case "checkpoint":
                Spawn(checkpointPrefab, nameof(checkpointPrefab), WorldPosition(o));
                break;
            case "hidden_bonus_level":
                BonusRoomObject(o, gm);
                break;
            case "finish":
                AddToMaxScore(gm, 2500);
                Spawn(levelFinishPrefab, nameof(levelFinishPrefab), new Vector3(o.X, FinishHeight, 0));
                break;
            case "platform_motor_big":
                Spawn(quadPlatofrmPrefab, nameof(quadPlatofrmPrefab), WorldPosition(o));
                break;
            case "platform_motor":
                Spawn(jointPlatofrmPrefab, nameof(jointPlatofrmPrefab), WorldPosition(o));
                break;
            case "platform_zigzag":
                Spawn(zigZagPlatofrmPrefab, nameof(zigZagPlatofrmPrefab), WorldPosition(o));
                break;
            case "platform_gravity":
                Spawn(gravityPlatofrmPrefab, nameof(gravityPlatofrmPrefab), WorldPosition(o));
                break;
            case "platform_vertical":
                Spawn(verticalPlatofrmPrefab, nameof(verticalPlatofrmPrefab), WorldPosition(o));
                break;
            case "platform_vertical_multiple":
                Spawn(verticalMultiplePlatofrmPrefab, nameof(verticalMultiplePlatofrmPrefab), WorldPosition(o));
                break;
            case "platform_horizontal":
            {
                // Read and checked before the spawn, so a bad value leaves no platform behind. A
                // negative distance within the limit is accepted and passed on with its sign.
                int distance = ReadDecimal(o, "1");
                // Widened to double first because Math.Abs on the int -2147483648 throws an
                // OverflowException instead of returning a number.
                if (Math.Abs((double)distance) > TmxReader.MaxCoordinate)
                    throw new MapFault($"property \"1\" is {distance}, a distance beyond the world (at most {TmxReader.MaxCoordinate:0} tiles)");
                var platform = Require<MovingPlatformHorizontal>(
                    Spawn(horizontalPlatofrmPrefab, nameof(horizontalPlatofrmPrefab), WorldPosition(o)), nameof(horizontalPlatofrmPrefab));
                platform.distance = distance;
                break;
            }
        }
    }

    private void SpawnEnemy(TmxObject o, GameManager gm)
    {
        var (template, field, points) = EnemyKind(o.GetProperty("1"), o);
        AddToMaxScore(gm, points);
        // An unknown kind ends here with 0 points and no fault.
        if (field == null) return;
        if (spawnedPlayer == null) throw new MapFault("an enemy needs the player's depth, but the map has no player layer");
        // Spawned at the origin first, because the height correction adjustYPos can be read only
        // from the instance's controller. With a cameraSize of 5, a map y of 3 and an adjustYPos
        // of 0.5, the enemy ends at height 2.5.
        var enemy = Spawn(template, field, Vector3.Zero);
        var controller = Require<EnemyControllerBase>(enemy, field);
        enemy.Position = new Vector3(o.X, cameraSize - o.Y + controller.adjustYPos, spawnedPlayer.Position.Z);
    }

    /// <summary>The enemy kinds: template, the template's field name (null: nothing is spawned) and points.</summary>
    private (Template? template, string? field, int points) EnemyKind(string kind, TmxObject o) => kind switch
    {
        "cactus" => (cactusPrefab, nameof(cactusPrefab), 100),
        "snowman" => (cannonPrefab, nameof(cannonPrefab), 0),
        "worm" => (mushroomPrefab, nameof(mushroomPrefab), 100),
        "snail" => (snailPrefab, nameof(snailPrefab), 100),
        "turtle" => (turtlePrefab, nameof(turtlePrefab), 100),
        "frog" => (frogPrefab, nameof(frogPrefab), 100),
        "hedgehog" => (hedgehogPrefab, nameof(hedgehogPrefab), 100),
        "spider" => (spiderPrefab, nameof(spiderPrefab), 100),
        "bird" => (birdPrefab, nameof(birdPrefab), 100),
        "vbird" => (verticalBirdPrefab, nameof(verticalBirdPrefab), 100),
        "bee" => (beePrefab, nameof(beePrefab), 100),
        "chain" => (chainPrefab, nameof(chainPrefab), 0),
        "chain2" => (chainLongPrefab, nameof(chainLongPrefab), 0),
        "fireball" => (fireballPrefab, nameof(fireballPrefab), 0),
        "saw" => (sawPrefab, nameof(sawPrefab), 0),
        "ffish" => (flyingFishPrefab, nameof(flyingFishPrefab), 100),
        "fblock" => (fallingBlockPrefab, nameof(fallingBlockPrefab), 0),
        "sea_bomb" => (seaBombPrefab, nameof(seaBombPrefab), 100),
        "sea_fish" => (seaFishPrefab, nameof(seaFishPrefab), 100),
        "octopus" => (octopusPrefab, nameof(octopusPrefab), 100),
        "crab" => (crabPrefab, nameof(crabPrefab), 100),
        // A skeleton is worth its points even when the boss number names no boss.
        "skeleton" => o.GetProperty("2") switch
        {
            "1" => (boss1Prefab, nameof(boss1Prefab), 7000),
            "2" => (boss2Prefab, nameof(boss2Prefab), 7000),
            "3" => (boss3Prefab, nameof(boss3Prefab), 7000),
            "4" => (boss4Prefab, nameof(boss4Prefab), 7000),
            "5" => (boss5Prefab, nameof(boss5Prefab), 7000),
            "6" => (boss6Prefab, nameof(boss6Prefab), 7000),
            "7" => (boss7Prefab, nameof(boss7Prefab), 7000),
            "8" => (boss8Prefab, nameof(boss8Prefab), 7000),
            _ => (null, null, 7000),
        },
        _ => (null, null, 0),
    };

    /// <summary>The bonus kinds of bonus and hidden blocks; false leaves the template's bonus.</summary>
    private static bool TryBonusKind(string text, out Enums.BonusType kind, out int points)
    {
        (bool found, kind, points) = text switch
        {
            "coin" => (true, Enums.BonusType.Coin, 50),
            "star" => (true, Enums.BonusType.Star, 250),
            "diamond" => (true, Enums.BonusType.Diamond, 350),
            "mush" => (true, Enums.BonusType.Mushroom, 100),
            "baloon" => (true, Enums.BonusType.Baloon, 0),
            _ => (false, default(Enums.BonusType), 0),
        };
        return found;
    }

    private void SpawnDestroyBlock(TmxObject o, GameManager gm)
    {
        // Parsed before the spawn, so a missing or malformed sprite number stops construction
        // without leaving an unfinished block.
        int spriteType = ReadDecimal(o, "1");
        var block = Require<DestroyBlock>(Spawn(destroyBlockPrefab, nameof(destroyBlockPrefab), WorldPosition(o)), nameof(destroyBlockPrefab));
        block.spriteType = spriteType;
        string bonus = o.GetProperty("2");
        // An empty property "2" means a plain block: hasBonus and the type stay as the template
        // has them, and no points are added.
        if (bonus.Length == 0) return;
        block.hasBonus = true;
        // A coin block pays out many coins, so it is worth far more than a single coin.
        switch (bonus)
        {
            case "coin": block.type = Enums.BonusType.Coin; AddToMaxScore(gm, 500); break;
            case "star": block.type = Enums.BonusType.Star; AddToMaxScore(gm, 250); break;
            case "diamond": block.type = Enums.BonusType.Diamond; AddToMaxScore(gm, 350); break;
            case "mush": block.type = Enums.BonusType.Mushroom; AddToMaxScore(gm, 100); break;
            case "baloon": block.type = Enums.BonusType.Baloon; break;
        }
    }

    private void BonusRoomObject(TmxObject o, GameManager gm)
    {
        // Some of these objects only record positions on the GameManager, others spawn a prefab.
        // An unrecognised role does nothing.
        switch (o.GetProperty("1"))
        {
            case "isHiddenBonus":
                // The same x serves twice: it marks where the bonus room begins and closes the
                // main level's bounds there.
                gm.bonusMapPosition = o.X;
                gm.mapBoundsMax = o.X;
                switch (o.GetProperty("2"))
                {
                    case "under": gm.BonusLevelType = Enums.BonusLevelType.Underground; break;
                    case "cloud": gm.BonusLevelType = Enums.BonusLevelType.Clouds; break;
                    case "water": gm.BonusLevelType = Enums.BonusLevelType.Water; break;
                }
                break;
            case "enter":
                Spawn(bonusEnterPrefab, nameof(bonusEnterPrefab), WorldPosition(o));
                break;
            // Both names write the same field, so if a map holds several of them the last one in
            // the layer wins.
            case "fall":
            case "clouds_enter":
                gm.bonusFallPosition = WorldPoint(o);
                break;
            case "exit":
                Spawn(bonusExitPrefab, nameof(bonusExitPrefab), WorldPosition(o));
                break;
            case "spawn":
                gm.bonusSpawnPosition = WorldPoint(o);
                break;
            case "clouds_exit":
                SetBox(Spawn(bonusCloudsExitPrefab, nameof(bonusCloudsExitPrefab), WorldPosition(o)), o, nameof(bonusCloudsExitPrefab));
                break;
            case "clouds_finish":
                gm.bonusCloudsSpawn = WorldPoint(o);
                break;
        }
    }

    /// <summary>
    /// The field name serves the fault message alone; callers pass it with nameof so that it
    /// follows a rename.
    /// </summary>
    private GameObject Spawn(Template? template, string field, Vector3 position)
    {
        if (template == null) throw new MapFault($"the loader has no template in {field}");
        return Engine.Instantiate(template, position);
    }

    /// <summary>The component the loader must set; a template without it is a fault, and the half-made instance goes.</summary>
    private T Require<T>(GameObject instance, string field) where T : Component
    {
        var c = instance.GetComponent<T>();
        if (c != null) return c;
        Engine.Destroy(instance);
        throw new MapFault($"template {field} has no {typeof(T).Name}");
    }

    /// <summary>Sizes the box so that it covers the map rectangle, extending right and down from the top-left corner.</summary>
    private void SetBox(GameObject instance, TmxObject o, string field)
    {
        var box = Require<BoxCollider>(instance, field);
        box.Size = new Vector2(o.Width, o.Height);
        // The instance sits on the rectangle's top-left corner, so the box centre moves half the
        // width right and half the height down. A 4 x 2 rectangle gets the offset (2, -1).
        box.Offset = new Vector2(o.Width * 0.5f, o.Height * -0.5f);
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, such as "12" or "-3". Spaces, "1.5", "1,000"
    /// and numbers too large for an int are all faults, and empty text is reported as a missing
    /// property.
    /// </summary>
    private static int ReadDecimal(TmxObject o, string property)
    {
        string text = o.GetProperty(property);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        throw new MapFault(text.Length == 0
            ? $"property \"{property}\" is missing; it must be a decimal integer"
            : $"property \"{property}\" is \"{text}\", not a decimal integer");
    }
}
