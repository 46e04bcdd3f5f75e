using System.Globalization;
using System.Text.RegularExpressions;
using Hopscape.Game.Tests.Harness;
using Hopscape.Tools.Levels;

namespace Hopscape.Game.Tests.Levels;

/// <summary>
/// The checker replays jumps with its own copy of the player's movement rules. These tests hold that copy
/// to the jump envelope measured on the real player (content/README.md), and make sure the margin keeps
/// every checked jump inside it.
/// </summary>
public class JumpModelTests
{
    private static Dictionary<string, float> Envelope()
    {
        string text = File.ReadAllText(Path.Combine(Paths.Content, "README.md"));
        var figures = new Dictionary<string, float>();
        foreach (Match m in Regex.Matches(text, @"^\|\s*(?<name>[a-z ]+?)\s*\|\s*(?<value>\d+(\.\d+)?)\s*\|", RegexOptions.Multiline))
            figures[m.Groups["name"].Value] = float.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture);
        return figures;
    }

    private static JumpModel Raw() => new() { SpeedMargin = 1f, BoostMargin = 1f };

    [Fact]
    public void Replayed_jumps_match_the_measured_envelope()
    {
        var measured = Envelope();
        var raw = Raw();
        Assert.InRange(raw.FullJumpApex(), measured["highest held jump"] - 0.25f, measured["highest held jump"] + 0.25f);
        Assert.InRange(raw.TapJumpApex(), measured["highest tap jump"] - 0.25f, measured["highest tap jump"] + 0.25f);
        Assert.InRange(raw.FullJumpDistance(), measured["farthest gap walking"] - 0.5f, measured["farthest gap walking"] + 0.5f);
        Assert.InRange(raw.FullJumpDistance(18f / 11f), measured["farthest gap running"] - 0.8f, measured["farthest gap running"] + 0.8f);
    }

    [Fact]
    public void The_checkers_margin_keeps_its_jumps_inside_the_envelope()
    {
        var measured = Envelope();
        var checker = JumpModel.Default;
        Assert.True(checker.FullJumpApex() <= measured["highest held jump"] * 0.95f);
        Assert.True(checker.FullJumpDistance(checker.SpeedMargin) <= measured["farthest gap walking"] * 0.9f);
    }
}
