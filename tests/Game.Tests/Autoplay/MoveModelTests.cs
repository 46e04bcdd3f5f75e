using System.Numerics;
using Hopscape.Game.Autoplay;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Autoplay;

public class MoveModelTests
{
    private const float Top = -2.5f;

    /// <summary>
    /// A player falling to the right onto a block (x 20 to 23, as tall as the ground): <paramref name="onto"/>
    /// its left end with the right edge of the box <paramref name="reach"/> past the block's edge after the
    /// next step, else its right end with as much of the box still over it.
    /// </summary>
    private static MoveModel.State FallOnto(MoveModel model, bool onto, float reach, float fallSpeed, params Box[] more)
    {
        var solids = new List<Solid> { new(new Box(20, -7.5f, 23, Top), Vector2.Zero) };
        solids.AddRange(more.Select(b => new Solid(b, Vector2.Zero)));
        model.SetSolids(solids);
        float step = MoveModel.WalkSpeed * MoveModel.Step;
        float x = onto ? 20 + reach - step - 0.4f : 23 - reach - step + 0.4f;
        return new MoveModel.State
        {
            P = new Vector2(x, Top + 0.08f),
            V = new Vector2(MoveModel.WalkSpeed, -fallSpeed),
            W = 0.8f,
            H = 1.07f,
            Dir = 1,
            // One physics step in the first frame.
            Acc = MoveModel.Step - MoveModel.Frame,
        };
    }

    public static TheoryData<string, bool, float, float, bool> Edges => new()
    {
        // A corner clipped by less than the step sank into it sends the body down the side, as the solver does.
        { "near corner clipped, fast fall", true, 0.07f, 34f, false },
        { "near end well under the feet, fast fall", true, 0.9f, 34f, true },
        // Slow, the clip is the shallower way out: the solver lifts the body onto the top.
        { "near corner clipped, slow fall", true, 0.08f, 3f, true },
        // Going away from the top, a hair of the feet on it is not counted on.
        { "far end under a hair of the feet", false, 0.08f, 3f, false },
        { "far end under some of the feet", false, 0.3f, 3f, true },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_fall_onto_the_end_of_a_top_lands_only_with_the_feet_on_it(string why, bool onto, float reach, float fallSpeed, bool lands)
    {
        var model = new MoveModel();
        var s = FallOnto(model, onto, reach, fallSpeed);
        for (int f = 0; f < 3; f++) model.Frame1(ref s, 1, false);
        Assert.True(lands == (s.P.Y > Top - 0.05f), $"{why}: feet at {s.P.Y:0.00}, x {s.P.X:0.00}");
        if (!lands && onto) Assert.True(s.P.X + s.W / 2 <= 20.01f, $"{why}: the body goes down the block's side, x {s.P.X:0.00}");
    }

    [Fact]
    public void Feet_clipping_one_block_but_standing_on_its_neighbour_at_the_same_height_land()
    {
        var model = new MoveModel();
        var s = FallOnto(model, true, 0.07f, 34f, new Box(17, -7.5f, 20, Top));
        for (int f = 0; f < 3; f++) model.Frame1(ref s, 1, false);
        Assert.Equal(Top, s.P.Y, 2);
    }

    /// <summary>
    /// Level 1 played by the autoplayer for twenty seconds: over the frames each decision's keys are held for
    /// sure, where the model put the player is where the game put it. A model a frame out of step with the
    /// game's fixed steps, or with other figures than the player's, is off by tenths on most frames.
    /// </summary>
    [Fact]
    public void The_foreseen_path_is_the_path_the_game_takes()
    {
        using var game = new GameHarness(Path.Combine(Paths.Content, "maps")).Start(1);
        var driver = new AutoplayDriver();
        driver.Bot.Foreseen = new List<Vector2>();
        var foreseen = new List<(long Frame, Vector2[] Path)>();
        var seen = new Dictionary<long, Vector2>();
        long decisions = 0;
        game.Engine.Input.Filter = (raw, frame) =>
        {
            driver.Decide(game.Engine, frame);
            foreach (var k in AutoplayDriver.Played) raw.KeysDown[(int)k] |= driver.Held[(int)k];
            if (!driver.Playing) return;
            seen[frame] = driver.View.Player;
            if (driver.Bot.Decisions == decisions) return;
            decisions = driver.Bot.Decisions;
            foreseen.Add((frame, driver.Bot.Foreseen.Take(3).ToArray()));
        };
        game.Step(1200);

        int compared = 0, off = 0;
        foreach (var (frame, path) in foreseen)
            for (int k = 0; k < path.Length; k++)
            {
                if (!seen.TryGetValue(frame + 1 + k, out var real)) continue;
                compared++;
                if (Vector2.Distance(real, path[k]) > 0.02f) off++;
            }
        Assert.True(compared > 1000, $"only {compared} frames compared");
        Assert.True(off * 50 < compared, $"{off} of {compared} foreseen positions are off by more than 0.02");
    }
}
