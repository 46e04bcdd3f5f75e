using System.Numerics;
using System.Xml.Linq;
using Hopscape.Engine.Input;
using Hopscape.Game.Objects;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;

namespace Hopscape.Game.Tests.Platforms;

/// <summary>Every hanging platform of the shipped levels carries a small player across its gap: hop on, hop off.</summary>
public class HangingPlatformLevelTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var file in Directory.GetFiles(PlayerWorld.ShippedMaps, "level*.tmx").Order(StringComparer.Ordinal))
            if (XDocument.Load(file).Descendants("objectgroup").Any(g => (string?)g.Attribute("name") == "platform_motor" && g.Elements("object").Any()))
                data.Add(int.Parse(Path.GetFileNameWithoutExtension(file)["level".Length..], System.Globalization.CultureInfo.InvariantCulture));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_player_crosses_each_hanging_platform(int level)
    {
        using var game = PlayerWorld.PlayShipped(level);
        var p = game.Player();
        foreach (var joint in game.Components<JointPlatform>())
        {
            var plank = joint.GameObject;
            float top = plank.Position.Y + 0.25f;
            // On the ground just before the gap: the plank's top is a tile over the ground on either side.
            p.Position = new Vector3(plank.Position.X - 4.2f, top + 0.5f, 0);
            p.rigid!.Velocity = Vector2.Zero;
            game.Step(40);
            Assert.True(p.feetContact >= 1, $"no ground before the plank at {plank.Position.X}");
            game.Press(Key.Right);
            bool onPlank = false;
            for (int i = 0; i < 300 && p.Position.X < plank.Position.X + 4.5f && !p.GetDead(); i++)
            {
                float x = p.Position.X - plank.Position.X;
                bool grounded = p.feetContact >= 1 && MathF.Abs(p.rigid.Velocity.Y) < 0.1f;
                onPlank |= joint.CarriesPlayer;
                // Jump from the ground's edge onto the plank, and from the plank's far end onto the ground beyond.
                if (grounded && (x > -3.4f && x < -2f || joint.CarriesPlayer && x > 0.8f)) game.Press(Key.Space);
                else if (!grounded) game.Release(Key.Space);
                game.Step();
            }
            game.Release(Key.Right);
            game.Release(Key.Space);
            game.Step(30);
            Assert.True(onPlank, $"level {level}: never stood on the plank at {plank.Position.X}");
            Assert.False(p.GetDead(), $"level {level}: died crossing the plank at {plank.Position.X}");
            Assert.True(p.Position.X > plank.Position.X + 3f, $"level {level}: stuck at {p.Position} crossing the plank at {plank.Position.X}");
        }
    }
}
