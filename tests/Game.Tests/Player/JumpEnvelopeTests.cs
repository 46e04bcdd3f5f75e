using System.Globalization;
using System.Text.RegularExpressions;
using Hopscape.Engine.Input;
using Hopscape.Game.Tests.Harness;
using Xunit.Abstractions;

namespace Hopscape.Game.Tests.Player;

/// <summary>
/// The level generator builds with the jump figures in content/README.md; these tests simulate the
/// jump again and fail when the player's template or movement drifts away from what the file says.
/// </summary>
public class JumpEnvelopeTests(ITestOutputHelper output)
{
    private static float Documented(string text, string name)
    {
        var m = Regex.Match(text, @"\|\s*" + Regex.Escape(name) + @"\s*\|\s*([0-9.]+)");
        Assert.True(m.Success, "content/README.md has no row for " + name);
        return float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Simulated_envelope_matches_the_content_readme()
    {
        var f = JumpEnvelope.Measure();
        output.WriteLine(f.ToString());
        var text = File.ReadAllText(Path.Combine(Paths.Content, "README.md"));
        Assert.Equal(Documented(text, "highest tap jump"), f.TapHeight, 1);
        Assert.Equal(Documented(text, "highest held jump"), f.HeldHeight, 1);
        Assert.Equal(Documented(text, "farthest gap walking"), f.WalkFlight, 1);
        Assert.Equal(Documented(text, "farthest gap running"), f.RunFlight, 1);
        // The hold boost is the jump's point: held must clear what a tap cannot.
        Assert.True(f.HeldHeight > f.TapHeight + 4);
    }

    /// <summary>A real gap of the documented width, rounded down to whole tiles, is crossed by a player who jumps at the edge.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Documented_gap_is_cleared_in_a_level(bool run)
    {
        var text = File.ReadAllText(Path.Combine(Paths.Content, "README.md"));
        int gap = (int)MathF.Floor(Documented(text, run ? "farthest gap running" : "farthest gap walking"));
        const int edge = 30;
        var map = new FixtureMap(120)
            .Objects("physics", o => o.At(0, 13).Size(edge, 2), o => o.At(edge + gap, 13).Size(120 - edge - gap, 2))
            .WithPlayer(4, 13);
        using var game = PlayerWorld.Play(map);
        var p = game.Player();
        game.Press(Key.Right);
        if (run) game.Press(Key.Z);
        for (int i = 0; i < 300 && p.Position.X < edge - 0.3f; i++) game.Step();
        game.Press(Key.Space);
        game.Step(150);
        Assert.True(p.Position.X > edge + gap, $"stopped at x = {p.Position.X}");
        Assert.InRange(p.Position.Y, PlayerWorld.GroundTop - 0.1f, PlayerWorld.GroundTop + 0.1f);
    }
}
