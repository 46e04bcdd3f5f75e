/*
 * Follows a hanging spider through its climbs with two lives and through its fall once one life is
 * left. The tests hold its kind, web and rigid body together, because the drop shows in all of
 * them: the life count falls to one, the web goes and the body turns Dynamic. Where it lands is
 * compared with EnemyWorld.StandY, give or take 0.1.
 */
using System.Numerics;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Enemies;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Enemies.UpDownMovers;

public class SpiderTests
{
    /// <summary>
    /// Spawn height of the spiders, two units above the ground, and also the low end of their
    /// climb.
    /// </summary>
    private const float HangY = PlayerWorld.GroundTop + 2f;

    /// <summary>
    /// Call this right after the spawn: the web reference is then still at hand for IsDestroyed
    /// once the web has gone.
    /// </summary>
    private static GameObjectParts Parts(EnemyControllerBase spider)
    {
        var kind = spider.GetComponent<EnemySpider>()!;
        return new GameObjectParts(kind, kind.spiderWeb!, spider.GetComponent<Rigidbody>()!);
    }

    private sealed record GameObjectParts(EnemySpider Kind, Hopscape.Engine.Objects.GameObject Web, Rigidbody Body);

    [Fact]
    public void A_one_life_spider_drops_on_its_first_frame_far_from_the_camera_and_its_removal_costs_nothing()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(90, playerX: 2));
        var spider = game.Spawn(game.Loader().spiderPrefab, 70, HangY, e => e.lifes = 1);
        var p = Parts(spider);
        // A single frame must be enough for the drop, although the base has not started this far
        // from the player.
        game.Step();
        Assert.False(spider.Started());
        Assert.False(p.Web.ActiveSelf);
        Assert.Equal(BodyKind.Dynamic, p.Body.Kind);
        game.Step(60);
        Assert.InRange(spider.Position.Y, EnemyWorld.StandY - 0.1f, EnemyWorld.StandY + 0.1f);

        // Read after the landing, so the comparison below covers the removal alone.
        int score = game.Game.score;
        spider.DisableEnemy();
        game.Step();
        Assert.Equal(score, game.Game.score);
        Assert.Empty(game.GameErrors());
    }

    [Fact]
    public void A_spider_climbs_to_three_quarters_of_the_half_height_comes_down_and_rests_three_seconds_between_climbs()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var spider = game.Spawn(game.Loader().spiderPrefab, 14, HangY);
        var p = Parts(spider);
        game.Until(() => spider.Started());
        // The climb time may lie anywhere from 2 to 3 s, so both legs are measured against this
        // spider's own value.
        float leg = p.Kind.time;
        Assert.InRange(leg, 2f, 3f);
        // The top of the climb is 0.75 * 7.5 = 5.625.
        Assert.InRange(game.Until(() => spider.Position.Y >= 0.75f * 7.5f), leg - 0.03, leg + 0.03);
        Assert.InRange(game.Until(() => spider.Position.Y <= HangY), leg - 0.05, leg + 0.03);
        Assert.InRange(game.Until(() => spider.Position.Y > HangY), 2.98, 3.04);
        Assert.True(p.Web.ActiveSelf);
        Assert.Equal(2, spider.lifes);
    }

    [Theory]
    [InlineData("bullet at the spider")]
    [InlineData("bullet at the thread")]
    [InlineData("web destroyed")]
    [InlineData("stomp")]
    public void Losing_its_second_life_drops_the_spider_to_the_ground(string how)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var spider = game.Spawn(game.Loader().spiderPrefab, 14, HangY);
        var p = Parts(spider);
        game.Until(() => spider.Started());
        game.Step(10);
        switch (how)
        {
            case "web destroyed":
                game.Engine.Destroy(p.Web);
                break;
            case "stomp":
                spider.DecreaseLife();
                break;
            default:
                // 1.5 units above the spider there is only the thread to hit.
                float y = how == "bullet at the spider" ? spider.Position.Y : spider.Position.Y + 1.5f;
                game.Engine.Instantiate(game.Player().BulletPrefab!, new Vector3(spider.Position.X - 1.5f, y, 0));
                break;
        }
        game.Until(() => p.Body.Kind == BodyKind.Dynamic, 30);
        Assert.Equal(1, spider.lifes);
        // A web may be hidden or destroyed; its active flag counts only while it still exists.
        Assert.False(p.Web.ActiveSelf && !p.Web.IsDestroyed);
        // Losing the thread itself destroys the web, while a hit on the spider only hides it.
        Assert.Equal(how is "bullet at the thread" or "web destroyed", p.Web.IsDestroyed);
        game.Until(() => MathF.Abs(spider.Position.Y - EnemyWorld.StandY) < 0.1f, 120);
        // Two more seconds show that the spider rests on the ground and does not sink through or
        // climb again.
        game.Step(120);
        Assert.InRange(spider.Position.Y, EnemyWorld.StandY - 0.1f, EnemyWorld.StandY + 0.1f);
    }
}
