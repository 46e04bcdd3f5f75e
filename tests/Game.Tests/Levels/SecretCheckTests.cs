/*
 * Feeds LevelAnalysis a map model built in memory, so no file or loader takes part. Level builds a
 * flat level with a high ledge, and its switches leave out the hidden blocks or the coins or
 * change the level number. Faults runs the analysis and keeps the fault texts the tests compare.
 */
using Hopscape.Tools.Levels;

namespace Hopscape.Game.Tests.Levels;

/// <summary>
/// The checker's proof of a secret: coins on a high ledge that only two hidden blocks, hit from below one
/// after the other, lead up to. Without the blocks the same coins are out of reach.
/// </summary>
public class SecretCheckTests
{
    /// <summary>
    /// The ledge top is at row 4, nine tiles above the ground at 13. The blocks at rows 9 and 6
    /// break that climb into steps, and the five coins, x 17.5 to 21.5, lie just above the ledge.
    /// </summary>
    private static MapModel Level(bool stairs, bool secret = true, int level = 5)
    {
        var objects = new List<MapObject>
        {
            new("physics", "", 0, 13, 60, 2, false, []),
            new("player", "", 3, 13, 0, 0, true, []),
            new("finish", "", 50.5f, 6.7f, 0, 0, true, []),
            new("physics", "", 15, 4, 9, 1, false, []),
            new("physics", "", 44, 9, 2, 4, false, []),
        };
        if (stairs)
        {
            objects.Add(new("hidden_blocks", "hidden coin", 10.5f, 9.5f, 0, 0, true, [("1", "coin")]));
            objects.Add(new("hidden_blocks", "hidden coin", 13.5f, 6.5f, 0, 0, true, [("1", "coin")]));
        }
        if (secret)
            for (int c = 17; c < 22; c++) objects.Add(new("coins", LevelAnalysis.SecretPrefix + " coin", c + 0.5f, 3.5f, 0, 0, true, []));
        return new MapModel("level", 60, 15, objects, new Dictionary<string, string> { ["level"] = level.ToString() });
    }

    /// <summary>
    /// The model has no bonus room, so the fault about that is dropped to let a sound level give an
    /// empty list.
    /// </summary>
    private static List<string> Faults(MapModel map) =>
        LevelAnalysis.Run(map).Faults.Where(f => !f.Contains("no bonus room", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Coins_up_a_hidden_staircase_are_proven_reachable_and_left()
    {
        var faults = Faults(Level(stairs: true));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Coins_with_no_way_up_are_reported_where_they_are()
    {
        var faults = Faults(Level(stairs: false));
        Assert.Contains(faults, f => f.Contains("secret coin at x=17.5", StringComparison.Ordinal) && f.Contains("cannot be reached", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void From_level_three_on_a_level_without_a_secret_is_a_fault(int level, bool fault)
    {
        // The hidden blocks stay in, which shows that they alone do not count as a secret.
        var faults = Faults(Level(stairs: true, secret: false, level: level));
        Assert.Equal(fault, faults.Any(f => f.Contains("has no secret", StringComparison.Ordinal)));
    }
}
