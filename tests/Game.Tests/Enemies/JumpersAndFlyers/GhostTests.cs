/*
 * Takes a ghost through its stages: sinking beside the player, a pause of half a second, a fast
 * swoop to the left and removal. The tests build their own template and read the ghost's started
 * and startedAttack flags to tell the stages apart. The attack must wait until the player has
 * stopped falling, and a ghost killed during the pause must neither move nor sound.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Enemies;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Enemies.JumpersAndFlyers;

public class GhostTests
{
    /// <summary>No map kind places a ghost, so the test builds one the way the enemy templates build a flyer.</summary>
    private static readonly Template Ghost = new("ghost", root =>
    {
        root.Tag = Tags.Enemy;
        root.Layer = EnemyTemplates.EnemyLayer;
        // With no walking speed and a kinematic body, neither the controller's walk nor gravity
        // moves the ghost, so the motion measured below is EnemyGhost's own.
        var e = root.AddComponent<EnemyControllerBase>();
        e.movementVelocity = 0f;
        e.isKinematic = true;
        e.walkSprites = TemplateArt.Frames(root, "ghost_walk");
        e.dieSprites = TemplateArt.Frames(root, "ghost_die");
        TemplateArt.Picture(root, "ghost_walk_0", DrawOrder.Enemies);
        TemplateArt.Body(root, BodyKind.Kinematic, 0f);
        TemplateArt.Box(root, new Vector2(0.9f, 0.9f));
        root.AddComponent<EnemyGhost>();
    });

    private static int GhostSounds(GameHarness game) => game.Backend.HeadlessAudio.PlayCount("ghostClip");

    [Fact]
    public void A_ghost_sinks_past_a_falling_player_until_they_land_then_swoops_62_units_left_and_is_gone_after_4_s()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 10));
        var player = game.Player();
        // The player is lifted to y 5 so that they are falling while the ghost sinks from y 6.
        player.GameObject.Position = new Vector3(player.Position.X, 5f, 0f);
        var ghost = game.Spawn(Ghost, player.Position.X + 4f, 6f).GetComponent<EnemyGhost>()!;
        game.Step();
        Assert.True(ghost.started);

        bool passedWhileFalling = false;
        // The loop has no frame limit in its header; the first assertion inside it ends a run in
        // which the ghost never attacks.
        for (int frame = 0; !ghost.startedAttack; frame++)
        {
            Assert.True(frame < 1200, "the ghost never attacked");
            float y = ghost.Position.Y;
            bool falling = player.GetYVelocity() < 0f;
            game.Step();
            // The frame that starts the attack is left out, since the ghost need not sink in it.
            if (ghost.startedAttack) break;
            Assert.Equal(y - EnemyGhost.SinkPerFrame, ghost.Position.Y, 3);
            // Here the ghost is already low enough to attack but the player was still falling, so
            // it must go on sinking.
            if (falling && ghost.Position.Y < player.Position.Y + EnemyGhost.AboveThePlayer) passedWhileFalling = true;
        }
        Assert.True(passedWhileFalling);
        Assert.True(player.GetYVelocity() >= 0f);

        float x = ghost.Position.X, y0 = ghost.Position.Y;
        // The ghost hangs still for 29 frames, then has to move left within the next five.
        game.Step(29);
        Assert.Equal(x, ghost.Position.X, 3);
        Assert.Equal(y0, ghost.Position.Y, 3);
        game.Until(() => ghost.Position.X < x, 5);
        Assert.Equal(1, GhostSounds(game));
        float lastX = x;
        double gone = game.Until(() =>
        {
            if (ghost.GameObject.IsDestroyed) return true;
            lastX = ghost.Position.X;
            return false;
        }, 300);
        Assert.InRange(gone, 3.95, 4.05);
        // At 62 units in 4 seconds a frame covers about 0.26, so the last position seen may fall
        // short of the full distance by up to half a unit.
        Assert.InRange(lastX, x - EnemyGhost.SwoopDistance, x - EnemyGhost.SwoopDistance + 0.5f);
    }

    [Fact]
    public void A_ghost_killed_before_its_swoop_does_not_swoop()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 10));
        var ghost = game.Spawn(Ghost, game.Player().Position.X + 4f, 3f).GetComponent<EnemyGhost>()!;
        game.Until(() => ghost.startedAttack, 60);
        // startedAttack is set before the pause, so the ghost is killed after deciding to attack
        // but before it moves.
        ghost.GetComponent<EnemyControllerBase>()!.DecreaseLife();
        float x = ghost.Position.X;
        game.Step(60);
        Assert.Equal(x, ghost.Position.X, 3);
        Assert.Equal(0, GhostSounds(game));
    }
}
