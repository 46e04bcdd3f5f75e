/*
 * Connects the map loader's template fields to the factories in the enemy, platform, block, level
 * piece and player template classes. Control makes a single pass through one method, which keeps
 * no state: what it makes lives on in the loader's fields. Items released by blocks and
 * projectiles fired by shooters are not assigned here, since they are spawned during play rather
 * than through a loader field.
 */
using Hopscape.Engine.Objects;
using Hopscape.Game.Enemies;
using Hopscape.Game.Level;
using Hopscape.Game.Objects;

namespace Hopscape.Game.Templates;

/// <summary>
/// Fills every template field of a <see cref="MapLoader"/>. Templates are recipes, cheap to make, so each
/// game scene gets fresh ones; the player's comes from <see cref="PlayerTemplate"/>.
/// </summary>
public static class LevelTemplates
{
    /// <summary>
    /// Overwrites the fields without reading them, so it has to run before the loader uses any of
    /// them. No assignment depends on another, so their order is free.
    /// </summary>
    public static void AssignAll(MapLoader loader)
    {
        // This field takes the worm enemy; the mushroom the player collects is
        // ItemTemplates.Mushroom.
        loader.mushroomPrefab = EnemyTemplates.Worm();
        loader.snailPrefab = EnemyTemplates.Snail();
        loader.turtlePrefab = EnemyTemplates.Turtle();
        loader.frogPrefab = EnemyTemplates.Frog();
        loader.hedgehogPrefab = EnemyTemplates.Hedgehog();
        loader.spiderPrefab = EnemyTemplates.Spider();
        loader.birdPrefab = EnemyTemplates.Bird();
        loader.verticalBirdPrefab = EnemyTemplates.VerticalBird();
        loader.beePrefab = EnemyTemplates.Bee();
        loader.chainPrefab = EnemyTemplates.Chain();
        loader.chainLongPrefab = EnemyTemplates.ChainLong();
        loader.fireballPrefab = EnemyTemplates.Fireball();
        loader.sawPrefab = EnemyTemplates.Saw();
        loader.flyingFishPrefab = EnemyTemplates.FlyingFish();
        loader.fallingBlockPrefab = EnemyTemplates.FallingBlock();
        loader.seaBombPrefab = EnemyTemplates.SeaBomb();
        loader.seaFishPrefab = EnemyTemplates.SeaFish();
        loader.octopusPrefab = EnemyTemplates.Octopus();
        loader.crabPrefab = EnemyTemplates.Crab();
        loader.cactusPrefab = EnemyTemplates.Cactus();
        loader.cannonPrefab = EnemyTemplates.Cannon();
        // The argument selects the boss and has to match the number in the field's name.
        loader.boss1Prefab = EnemyTemplates.Boss(1);
        loader.boss2Prefab = EnemyTemplates.Boss(2);
        loader.boss3Prefab = EnemyTemplates.Boss(3);
        loader.boss4Prefab = EnemyTemplates.Boss(4);
        loader.boss5Prefab = EnemyTemplates.Boss(5);
        loader.boss6Prefab = EnemyTemplates.Boss(6);
        loader.boss7Prefab = EnemyTemplates.Boss(7);
        loader.boss8Prefab = EnemyTemplates.Boss(8);
        loader.verticalPlatofrmPrefab = PlatformTemplates.Vertical();
        loader.horizontalPlatofrmPrefab = PlatformTemplates.Horizontal();
        loader.gravityPlatofrmPrefab = PlatformTemplates.Gravity();
        // Here, and for the quad and multiple platforms, the planks are children of the root; the
        // other kinds put the plank on the root itself.
        loader.jointPlatofrmPrefab = PlatformTemplates.Joint();
        loader.zigZagPlatofrmPrefab = PlatformTemplates.ZigZag();
        loader.quadPlatofrmPrefab = PlatformTemplates.Quad();
        loader.verticalMultiplePlatofrmPrefab = PlatformTemplates.VerticalMultiple();
        loader.physicsPrefab = LevelPieceTemplates.Physics();
        loader.coinPrefab = BlockTemplates.Coin();
        // Serves markers drawn in the map; a ground piece creates its own two inside Physics().
        loader.enemyObstaclePrefab = LevelPieceTemplates.EnemyObstacle();
        loader.bonusBlockPrefab = BlockTemplates.BonusBlock();
        loader.destroyBlockPrefab = BlockTemplates.DestroyBlock();
        loader.standBlockPrefab = BlockTemplates.StandBlock();
        loader.hiddenBlockPrefab = BlockTemplates.HiddenBlock();
        loader.trampolinePrefab = LevelPieceTemplates.Trampoline();
        loader.trapPrefab = LevelPieceTemplates.Trap();
        loader.checkpointPrefab = LevelPieceTemplates.Checkpoint();
        // Entrance and exit share one recipe and differ only in the name and tag passed to it.
        loader.bonusEnterPrefab = LevelPieceTemplates.BonusEnter();
        loader.bonusExitPrefab = LevelPieceTemplates.BonusExit();
        loader.bonusCloudsExitPrefab = LevelPieceTemplates.BonusCloudsExit();
        // The root belongs 6.3 above the ground: the pole's trigger is 200 tall and centred at
        // 93.7, so it spans -6.3 to 193.7.
        loader.levelFinishPrefab = LevelPieceTemplates.LevelFinish();
        loader.playerPrefab = PlayerTemplate.Create();
    }
}
