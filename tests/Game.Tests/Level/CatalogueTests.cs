/*
 * Checks how the map loader turns a level's object layers into game objects, a highest possible
 * score and level values such as bounds and spawn points. A test either describes a small map with
 * FixtureMap and passes it through Load, or starts a numbered fixture level; it then reads the
 * spawned objects by template name, tag or component, and the values left on the game manager.
 * Templates are swapped on the loader before construction begins, and a passive player stands in
 * for the real one because enemies take their depth from the player. The later tests give the
 * loader faulty maps or templates and check where construction stopped and what it had built by
 * then.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using static Hopscape.Game.Core.Enums;
using Hopscape.Game.Core;
using Hopscape.Game.Enemies;
using Hopscape.Game.Level;
using Hopscape.Game.Objects;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Tests.Level;

public class CatalogueTests
{
    /// <summary>
    /// Map rows count downwards from the top edge while world Y grows upwards, so an object at map
    /// row 11 stands at world Y of Top - 11. The expected heights below are written in that form.
    /// </summary>
    private const float Top = GameScene.CameraHalfHeight;
    /// <summary>
    /// A marker put on block templates before loading. If a block still has it afterwards, the
    /// loader left the template's type alone; if not, the loader set a type from the map.
    /// </summary>
    private const BonusType TemplateBonus = (BonusType)99;

    /// <summary>A player that does nothing, at a depth of its own, so enemy placement can be checked without the player's code.</summary>
    private static Template StandInPlayer(float z = -0.5f) => new("StandInPlayer", root =>
    {
        root.Tag = "Player";
        // Only Z is replaced, so X and Y stay free for the loader, which moves the player to its
        // map point and keeps this depth. That is why the catalogue level expects the player at
        // (2, Top - 11, -0.5).
        root.LocalPosition = root.LocalPosition with { Z = z };
    });

    private static void UseStandInPlayer(MapLoader loader) => loader.playerPrefab = StandInPlayer();

    private static GameHarness Load(FixtureMap map, Action<MapLoader>? setUp = null) =>
        GameHarness.StartMap(map.ToTmx(), "fixture", loader =>
        {
            UseStandInPlayer(loader);
            setUp?.Invoke(loader);
        });

    /// <summary>
    /// Finding objects this way relies on a spawned object carrying the name of its template, so a
    /// renamed template makes the counts below drop to zero.
    /// </summary>
    private static List<GameObject> Spawned(GameHarness game, string templateName) => game.Named(templateName);

    [Fact]
    public void Catalogue_level_spawns_every_layer_and_sets_the_level_values()
    {
        // The setup is handed to Start rather than applied afterwards, because by the time Start
        // returns the level has been built with whatever prefabs the loader held.
        using var game = new GameHarness().Start(1, UseStandInPlayer);
        var gm = game.Game;

        Assert.DoesNotContain(game.Errors, e => e.Contains("level construction stopped"));
        // This total and the width below belong to fixture level 1, and MapLoaderTests expects the
        // same two numbers. A change to that map must be carried over to both places.
        Assert.Equal(17500, gm.maxScore);
        Assert.Equal(60f, gm.mapWidth);

        // Only the first player object counts.
        var player = Assert.Single(Spawned(game, "StandInPlayer"));
        Assert.Same(player, gm.player);
        Assert.Equal(new Vector3(2, Top - 11, -0.5f), player.Position);

        // Near misses ("Snail", boss "9") spawn nothing.
        Assert.Single(Spawned(game, "snail"));
        Assert.Single(Spawned(game, "boss3"));
        // The snail and boss3 make up the whole count of two, so a near miss that spawned under
        // some other name would be caught here.
        Assert.Equal(2, game.WithTag("Enemy").Count);

        foreach (var (name, count) in new[]
                 {
                     ("Physics", 1), ("EnemyObstacle", 1), ("BonusBlock", 2), ("HiddenBlock", 1), ("DestroyBlock", 3),
                     ("StandBlock", 1), ("Coin", 2), ("Trampoline", 1), ("Trap", 1), ("Checkpoint", 1),
                     ("BonusEnter", 1), ("BonusExit", 1), ("BonusCloudsExit", 1), ("LevelFinish", 1),
                     ("QuadPlatform", 1), ("JointPlatform", 1), ("ZigZagPlatform", 1), ("GravityPlatform", 1),
                     ("VerticalPlatform", 1), ("VerticalMultiplePlatform", 1), ("HorizontalPlatform", 1),
                 })
            Assert.True(Spawned(game, name).Count == count, $"{name}: expected {count}, got {Spawned(game, name).Count}");

        // The tags the player's contacts look for.
        foreach (var tag in new[] { "Trap", "Checkpoint", "BonusEnter", "BonusExit", "BonusCloudsExit", "FinishFlag", "Coin" })
            Assert.NotEmpty(game.WithTag(tag));

        // X comes from the map, but the height is the fixed 0.8 that a finish gets wherever it is
        // drawn.
        Assert.Equal(new Vector3(35, 0.8f, 0), Assert.Single(Spawned(game, "LevelFinish")).Position);
        Assert.Equal(6, Assert.Single(game.Components<MovingPlatformHorizontal>()).distance);

        // Sorting by X makes index 0 the leftmost block, so the check does not depend on the order
        // in which the harness returns components. The bricks below are sorted for the same
        // reason.
        var blocks = game.Components<Block_Bonus>().OrderBy(b => b.GameObject.Position.X).ToList();
        Assert.Equal(BonusType.Coin, blocks[0].type);
        Assert.Equal(BonusType.Star, Assert.Single(game.Components<Block_Bonus_Hidden>()).type);
        var bricks = game.Components<DestroyBlock>().OrderBy(b => b.GameObject.Position.X).ToList();
        Assert.Equal(new[] { 2, 0, 1 }, bricks.Select(b => b.spriteType));
        // Read together with the line above by position: the bricks from left to right have sprite
        // sets 2, 0 and 1, and only the middle one holds no bonus.
        Assert.Equal(new[] { true, false, true }, bricks.Select(b => b.hasBonus));

        // Bonus room: the room begins at x 40, and "clouds_enter" after "fall" wins.
        Assert.Equal(40f, gm.bonusMapPosition);
        // The map is 60 wide but the room starts at 40, so the right bound of the main level ends
        // at the room and not at the map's edge.
        Assert.Equal(40f, gm.mapBoundsMax);
        Assert.Equal(BonusLevelType.Water, gm.BonusLevelType);
        Assert.Equal(new Vector2(42, Top - 3), gm.bonusFallPosition);
        Assert.Equal(new Vector2(19, Top - 10), gm.bonusSpawnPosition);
        Assert.Equal(new Vector2(22, Top - 3), gm.bonusCloudsSpawn);
        var cloudsExit = Assert.Single(Spawned(game, "BonusCloudsExit")).GetComponent<BoxCollider>()!;
        // A rectangle of 2 by 3 gives the offset (1, -1.5): half the width to the right and half
        // the height down, since the object itself sits at the rectangle's top left corner.
        Assert.Equal(new Vector2(2, 3), cloudsExit.Size);
        Assert.Equal(new Vector2(1, -1.5f), cloudsExit.Offset);
    }

    /// <summary>
    /// The piece is drawn at row Top - 4, which lands at world Y 4. The object is the rectangle's
    /// top left corner, so the box centre lies at (1.5, -0.5) from it. Each marker stands half a
    /// unit outside the box and half a unit above its top: left at 10 - 0.5 = 9.5, right at 10 + 3
    /// + 0.5 = 13.5, both at 4 + 0.5 = 4.5.
    /// </summary>
    [Fact]
    public void Ground_piece_box_covers_the_rectangle_and_its_markers_sit_at_the_top_corners()
    {
        using var game = Load(new FixtureMap().Objects("physics", o => o.At(10, Top - 4).Size(3, 1)));
        var ground = Assert.Single(Spawned(game, "Physics"));
        var box = ground.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(10, 4, 0), ground.Position);
        Assert.Equal(new Vector2(3, 1), box.Size);
        Assert.Equal(new Vector2(1.5f, -0.5f), box.Offset);
        var pieces = ground.GetComponent<PhysicsColliderObject>()!;
        Assert.Equal(new Vector3(9.5f, 4.5f, 0), pieces.leftEnemyObstacle!.Position);
        Assert.Equal(new Vector3(13.5f, 4.5f, 0), pieces.rightEnemyObstacle!.Position);
    }

    /// <summary>
    /// Both layers follow the same rule as ground pieces: position at the top left corner, size
    /// straight from the rectangle, and an offset of half the size with Y negative, so 5 by 2 gives
    /// (2.5, -1).
    /// </summary>
    [Theory]
    [InlineData("enemies_obstacles", "EnemyObstacle")]
    [InlineData("trap", "Trap")]
    public void Box_layers_size_the_box_from_the_rectangle(string layer, string templateName)
    {
        using var game = Load(new FixtureMap().Objects(layer, o => o.At(4, 6).Size(5, 2)));
        var o = Assert.Single(Spawned(game, templateName));
        Assert.Equal(new Vector3(4, Top - 6, 0), o.Position);
        var box = o.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector2(5, 2), box.Size);
        Assert.Equal(new Vector2(2.5f, -1f), box.Offset);
    }

    /// <summary>
    /// Property "1" names the kind and, for a skeleton, property "2" picks the boss. Kinds are
    /// matched with their case, so "Cactus" spawns nothing and adds nothing. Points and spawning
    /// are separate: a saw spawns but is worth 0, while a skeleton adds 7000 even when its number,
    /// such as 9 or an empty one, matches no boss.
    /// </summary>
    [Theory]
    [InlineData("cactus", "", "cactus", 100)]
    [InlineData("snowman", "", "snowman", 0)]
    [InlineData("worm", "", "worm", 100)]
    [InlineData("snail", "", "snail", 100)]
    [InlineData("turtle", "", "turtle", 100)]
    [InlineData("frog", "", "frog", 100)]
    [InlineData("hedgehog", "", "hedgehog", 100)]
    [InlineData("spider", "", "spider", 100)]
    [InlineData("bird", "", "bird", 100)]
    [InlineData("bee", "", "bee", 100)]
    [InlineData("chain", "", "chain", 0)]
    [InlineData("fireball", "", "fireball", 0)]
    [InlineData("saw", "", "saw", 0)]
    [InlineData("ffish", "", "ffish", 100)]
    [InlineData("sea_fish", "", "sea_fish", 100)]
    [InlineData("octopus", "", "octopus", 100)]
    [InlineData("crab", "", "crab", 100)]
    [InlineData("vbird", "", "vbird", 100)]
    [InlineData("chain2", "", "chain2", 0)]
    [InlineData("fblock", "", "fblock", 0)]
    [InlineData("sea_bomb", "", "sea_bomb", 100)]
    [InlineData("skeleton", "1", "boss1", 7000)]
    [InlineData("skeleton", "2", "boss2", 7000)]
    [InlineData("skeleton", "3", "boss3", 7000)]
    [InlineData("skeleton", "4", "boss4", 7000)]
    [InlineData("skeleton", "5", "boss5", 7000)]
    [InlineData("skeleton", "6", "boss6", 7000)]
    [InlineData("skeleton", "7", "boss7", 7000)]
    [InlineData("skeleton", "8", "boss8", 7000)]
    [InlineData("skeleton", "9", null, 7000)]
    [InlineData("skeleton", "", null, 7000)]
    [InlineData("Cactus", "", null, 0)]
    [InlineData("ghost", "", null, 0)]
    [InlineData("", "", null, 0)]
    public void Enemy_kinds(string kind, string second, string? templateName, int points)
    {
        // The player layer is needed even though the player is not checked: a known enemy kind on
        // a map without a player is a construction fault.
        using var game = Load(new FixtureMap().WithPlayer()
            .Objects("enemies", o => o.At(12, 9).Prop("1", kind).Prop("2", second)));
        Assert.Equal(points, game.Game.maxScore);
        var enemies = game.WithTag("Enemy");
        // A null template name means that no enemy may appear. The points were checked before this
        // return, so the skeleton rows without a boss still prove their 7000.
        if (templateName == null) { Assert.Empty(enemies); return; }
        Assert.Equal(templateName, Assert.Single(enemies).Name);
        Assert.NotNull(enemies[0].GetComponent<EnemyControllerBase>());
    }

    [Fact]
    public void Enemy_is_placed_at_its_map_point_raised_by_adjustYPos_at_the_players_depth()
    {
        using var game = Load(new FixtureMap().WithPlayer().Objects("enemies", o => o.At(12, 9).Prop("1", "frog")),
            loader => loader.frogPrefab = new Template("frog", r =>
            {
                r.Tag = "Enemy";
                r.AddComponent<EnemyControllerBase>().adjustYPos = 0.25f;
            }));
        Assert.Equal(new Vector3(12, Top - 9 + 0.25f, -0.5f), Assert.Single(game.WithTag("Enemy")).Position);
    }

    /// <summary>
    /// A kind that matches no known word, by case or spelling, leaves the template's type in place
    /// and adds no points. "baloon" is the spelling that is matched, so "balloon" falls among the
    /// unknown ones. A balloon is recognised but worth 0, so its type shows the match where its
    /// points cannot.
    /// </summary>
    [Theory]
    [InlineData("bonus_blocks", "coin", BonusType.Coin, 50)]
    [InlineData("bonus_blocks", "star", BonusType.Star, 250)]
    [InlineData("bonus_blocks", "diamond", BonusType.Diamond, 350)]
    [InlineData("bonus_blocks", "mush", BonusType.Mushroom, 100)]
    [InlineData("bonus_blocks", "baloon", BonusType.Baloon, 0)]
    [InlineData("bonus_blocks", "Coin", TemplateBonus, 0)]
    [InlineData("bonus_blocks", "balloon", TemplateBonus, 0)]
    [InlineData("bonus_blocks", "", TemplateBonus, 0)]
    [InlineData("hidden_blocks", "diamond", BonusType.Diamond, 350)]
    [InlineData("hidden_blocks", "mush", BonusType.Mushroom, 100)]
    [InlineData("hidden_blocks", "STAR", TemplateBonus, 0)]
    public void Bonus_block_kinds(string layer, string kind, BonusType expected, int points)
    {
        using var game = Load(new FixtureMap().Objects(layer, o => o.At(6, 8).Prop("1", kind)), loader =>
        {
            // Both templates start with the marker type, and the layer under test decides which of
            // the two components is read below.
            loader.bonusBlockPrefab = new Template("b", r => r.AddComponent<Block_Bonus>().type = TemplateBonus);
            loader.hiddenBlockPrefab = new Template("h", r => r.AddComponent<Block_Bonus_Hidden>().type = TemplateBonus);
        });
        var type = layer == "bonus_blocks"
            ? Assert.Single(game.Components<Block_Bonus>()).type
            : Assert.Single(game.Components<Block_Bonus_Hidden>()).type;
        Assert.Equal(expected, type);
        Assert.Equal(points, game.Game.maxScore);
    }

    /// <summary>
    /// Property "1" is the sprite set and is taken as any whole number, with -1 and 12 kept as they
    /// are. A bonus counts as present when property "2" is not empty, even if its word is unknown:
    /// "Coin" gives hasBonus true, an unchanged type and 0 points. A coin here is worth 500,
    /// against 50 in a bonus block, while the other bonuses have the same worth in both.
    /// </summary>
    [Theory]
    [InlineData("3", "coin", 3, true, BonusType.Coin, 500)]
    [InlineData("0", "star", 0, true, BonusType.Star, 250)]
    [InlineData("1", "diamond", 1, true, BonusType.Diamond, 350)]
    [InlineData("1", "mush", 1, true, BonusType.Mushroom, 100)]
    [InlineData("1", "baloon", 1, true, BonusType.Baloon, 0)]
    [InlineData("2", "Coin", 2, true, TemplateBonus, 0)]
    [InlineData("-1", "", -1, false, TemplateBonus, 0)]
    [InlineData("12", null, 12, false, TemplateBonus, 0)]
    public void Destroyable_block_settings(string spriteType, string? bonus, int expectedSprite, bool hasBonus, BonusType type, int points)
    {
        using var game = Load(new FixtureMap().Objects("destroyable_blocks", o =>
            {
                o.At(6, 8).Prop("1", spriteType);
                // A null bonus leaves property "2" off the object altogether, while an empty
                // string writes it with no value. Both must end with hasBonus false.
                return bonus == null ? o : o.Prop("2", bonus);
            }),
            loader => loader.destroyBlockPrefab = new Template("d", r => r.AddComponent<DestroyBlock>().type = TemplateBonus));
        var block = Assert.Single(game.Components<DestroyBlock>());
        Assert.Equal((expectedSprite, hasBonus, type), (block.spriteType, block.hasBonus, block.type));
        Assert.Equal(points, game.Game.maxScore);
    }

    [Fact]
    public void Highest_score_sums_coins_finishes_and_blocks()
    {
        var map = new FixtureMap(200);
        // Fifty coins at the even columns 0 to 98, so no two share a place. The cast gives the
        // inner lambda a type, which the compiler cannot infer inside Select.
        var coins = Enumerable.Range(0, 50).Select(i => (Func<FixtureObject, FixtureObject>)(o => o.At(i * 2 % 200, 9))).ToArray();
        map.Objects("coins", coins)
            .Objects("bonus_blocks", o => o.At(3, 8).Prop("1", "coin"))
            .Objects("destroyable_blocks", o => o.At(4, 8).Prop("1", "0").Prop("2", "coin"))
            .Objects("finish", o => o.At(150, 3), o => o.At(190, 13));
        using var game = Load(map);
        // Coins 50 * 50 = 2500, the bonus block 50, the brick's coin 500 and two finishes at 2500
        // each make 8050. Both finishes count, although a player needs to reach only one.
        Assert.Equal(50 * 50 + 50 + 500 + 2 * 2500, game.Game.maxScore);
        Assert.Equal(50, game.WithTag("Coin").Count);
        // Wherever the finish is drawn, it stands at height 0.8.
        Assert.All(Spawned(game, "LevelFinish"), f => Assert.Equal(0.8f, f.Position.Y));
    }

    [Fact]
    public void Map_without_object_layers_spawns_nothing_and_bounds_are_the_map_width()
    {
        // Fixture level 2 is 30 wide and has no object layers. Without a bonus room the right
        // bound is the map width, and with no player layer the manager's player stays null.
        using var game = new GameHarness().Start(2);
        Assert.Equal(0, game.Game.maxScore);
        Assert.Equal(30f, game.Game.mapBoundsMax);
        Assert.Equal(30f, game.Game.mapWidth);
        Assert.Null(game.Game.player);
        Assert.Empty(game.WithTag("Enemy"));
    }

    /// <summary>
    /// The bound is set to 123 before construction. With a bonus room layer present, only a room
    /// start may set it, so the 123 survives and the map width of 50 is not used in its place,
    /// unlike on a map that has no such layer. The other objects of the layer still take effect, as
    /// the spawn point shows.
    /// </summary>
    [Fact]
    public void Bonus_room_layer_without_a_room_start_leaves_the_right_bound_alone()
    {
        using var game = Load(new FixtureMap(50).Objects("hidden_bonus_level",
            o => o.At(5, 11).Prop("1", "enter"), o => o.At(8, 11).Prop("1", "exit"), o => o.At(9, 10).Prop("1", "spawn")),
            loader => GameManager.Instance.mapBoundsMax = 123f);
        Assert.Equal(123f, game.Game.mapBoundsMax);
        Assert.Equal(50f, game.Game.mapWidth);
        Assert.Equal(new Vector2(9, Top - 10), game.Game.bonusSpawnPosition);
    }

    /// <summary>
    /// The type is preset to Water, so a word that is not matched shows up as Water left unchanged:
    /// "clouds" and the empty string do not count as "cloud". The row for "water" cannot tell a
    /// match from no match. In each case the room's X, 60, becomes the right bound.
    /// </summary>
    [Theory]
    [InlineData("under", BonusLevelType.Underground)]
    [InlineData("cloud", BonusLevelType.Clouds)]
    [InlineData("water", BonusLevelType.Water)]
    [InlineData("clouds", BonusLevelType.Water)]
    [InlineData("", BonusLevelType.Water)]
    public void Room_type_from_the_room_start(string type, BonusLevelType expected)
    {
        using var game = Load(new FixtureMap(80).Objects("hidden_bonus_level", o => o.At(60, 0).Prop("1", "isHiddenBonus").Prop("2", type)),
            loader => GameManager.Instance.BonusLevelType = BonusLevelType.Water);
        Assert.Equal(expected, game.Game.BonusLevelType);
        Assert.Equal(60f, game.Game.mapBoundsMax);
    }

    /// <summary>
    /// Each object overwrites what an earlier one of its kind had set. The second room start
    /// replaces position, bound and type together, giving 70, 70 and Underground, and the later
    /// spawn and clouds_finish points win in the same way.
    /// </summary>
    [Fact]
    public void Last_setting_object_of_a_kind_wins()
    {
        using var game = Load(new FixtureMap(90).Objects("hidden_bonus_level",
            o => o.At(60, 0).Prop("1", "isHiddenBonus").Prop("2", "cloud"),
            o => o.At(10, 4).Prop("1", "spawn"),
            o => o.At(70, 0).Prop("1", "isHiddenBonus").Prop("2", "under"),
            o => o.At(12, 5).Prop("1", "spawn"),
            o => o.At(61, 2).Prop("1", "clouds_finish"),
            o => o.At(62, 3).Prop("1", "clouds_finish")));
        var gm = game.Game;
        Assert.Equal((70f, 70f, BonusLevelType.Underground), (gm.bonusMapPosition, gm.mapBoundsMax, gm.BonusLevelType));
        Assert.Equal(new Vector2(12, Top - 5), gm.bonusSpawnPosition);
        Assert.Equal(new Vector2(62, Top - 3), gm.bonusCloudsSpawn);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the map, the place the error must name, and
    /// how many bricks, horizontal platforms and enemies stand before the fault. Objects are
    /// numbered from 1 within their layer. In the last row "ghost" passes as object 1 because an
    /// unknown kind is skipped before a player is needed; the snail, object 2, is the first to need
    /// one.
    /// </summary>
    public static TheoryData<string, FixtureMap, string, int> Faults() => new()
    {
        { "empty player layer", new FixtureMap().Objects("player").Objects("coins", o => o.At(3, 9)), "layer \"player\":", 0 },
        { "brick without sprite set", new FixtureMap().Objects("destroyable_blocks",
            o => o.At(3, 8).Prop("1", "0"), o => o.At(4, 8).Prop("2", "coin"), o => o.At(5, 8).Prop("1", "1"))
            .Objects("coins", o => o.At(3, 9)), "layer \"destroyable_blocks\", object 2:", 1 },
        { "brick with a word for its sprite set", new FixtureMap().Objects("destroyable_blocks",
            o => o.At(3, 8).Prop("1", "two")).Objects("coins", o => o.At(3, 9)), "layer \"destroyable_blocks\", object 1:", 0 },
        { "platform with a fraction for its distance", new FixtureMap().Objects("platform_horizontal",
            o => o.At(3, 8).Prop("1", "6"), o => o.At(9, 8).Prop("1", "2.5")), "layer \"platform_horizontal\", object 2:", 1 },
        { "enemy without a player layer", new FixtureMap().Objects("enemies",
            o => o.At(3, 8).Prop("1", "ghost"), o => o.At(4, 8).Prop("1", "snail")).Objects("coins", o => o.At(3, 9)),
            "layer \"enemies\", object 2:", 0 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Map_fault_stops_the_construction_at_the_faulty_object(string because, FixtureMap map, string where, int spawnedBefore)
    {
        using var game = Load(map);
        var error = Assert.Single(game.Errors, e => e.Contains("level construction stopped"));
        // A plain condition with its own message is used so that a failure shows both the case
        // label and the whole logged error.
        Assert.True(error.Contains($"map \"fixture\", {where}"), $"{because}: {error}");
        // Only the objects before the faulty one: no later coin, no map width, nothing after it in its layer.
        Assert.Empty(game.WithTag("Coin"));
        // A width of 0 shows that construction ended before the step that stores the map width, so
        // code that reads the width after a fault must expect 0.
        Assert.Equal(0f, game.Game.mapWidth);
        // No row builds more than one of these three kinds, so one sum serves them all. The faulty
        // object must not be counted: with the second brick at fault the sum is 1, so no
        // half-built brick may remain.
        Assert.Equal(spawnedBefore, game.Components<DestroyBlock>().Count + game.Components<MovingPlatformHorizontal>().Count + game.WithTag("Enemy").Count);
    }

    [Theory]
    [InlineData("bonus_blocks", "Block_Bonus")]
    [InlineData("physics", "BoxCollider")]
    [InlineData("enemies", "EnemyControllerBase")]
    public void Template_without_the_component_the_loader_sets_is_a_fault(string layer, string component)
    {
        // A template that adds no components, used for all three prefabs so that one setup serves
        // each layer. The loader has to notice the missing component itself and name it in the
        // error.
        var bare = new Template("bare", r => { });
        using var game = Load(new FixtureMap().WithPlayer()
            .Objects(layer, o => o.At(3, 8).Prop("1", layer == "enemies" ? "snail" : "coin"), o => o.At(4, 8).Prop("1", "coin")),
            loader => { loader.bonusBlockPrefab = bare; loader.physicsPrefab = bare; loader.snailPrefab = bare; });
        var error = Assert.Single(game.Errors, e => e.Contains("level construction stopped"));
        Assert.Contains($"layer \"{layer}\", object 2:", error);
        Assert.Contains(component, error);
        // The instance made from the bare template must not stay in the scene once its missing
        // component has been found.
        Assert.Empty(game.Named("bare"));
    }
}
