using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Tests.Enemies;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Scenes;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Core;

public class FallOutTests
{
    /// <summary>
    /// The player, a walker and a mushroom dropped into the same pit all leave the level at the one
    /// fall-out height: none is removed early, none keeps falling for ever.
    /// </summary>
    [Fact]
    public void Player_enemies_and_items_fall_out_of_the_level_at_the_same_height()
    {
        var map = new FixtureMap(80).Objects("physics", o => o.At(0, 13).Size(10, 2)).WithPlayer(4, 13);
        using var game = PlayerWorld.Play(map);
        var p = game.Player();
        // A mushroom rises out of its block for a second before it falls; the others start with its fall.
        var mushroom = game.Engine.Instantiate(ItemTemplates.Mushroom, new Vector3(36f, 2f, 0));
        game.Step(60);
        var worm = game.Spawn(EnemyTemplates.Worm(), 32f, 2f).GameObject;
        p.Position = new Vector3(28f, 2f, 0);

        float? playerGone = null, wormGone = null, mushroomGone = null;
        float wormY = 0, mushroomY = 0;
        for (int i = 0; i < 600 && (playerGone == null || wormGone == null || mushroomGone == null); i++)
        {
            if (!worm.IsDestroyed && worm.ActiveSelf) wormY = worm.Position.Y;
            if (!mushroom.IsDestroyed) mushroomY = mushroom.Position.Y;
            game.Step();
            if (playerGone == null && p.isDead) playerGone = p.Position.Y;
            if (wormGone == null && (worm.IsDestroyed || !worm.ActiveSelf)) wormGone = wormY;
            if (mushroomGone == null && mushroom.IsDestroyed) mushroomGone = mushroomY;
        }

        // Each is last seen within one frame's fall of the line (about 0.6 units at full fall speed).
        foreach (var (what, y) in new[] { ("player", playerGone), ("walker", wormGone), ("mushroom", mushroomGone) })
        {
            Assert.True(y.HasValue, $"the {what} never left the level");
            Assert.InRange(y!.Value, GameScene.FallOutY - 1f, GameScene.FallOutY + 1f);
        }
    }
}
