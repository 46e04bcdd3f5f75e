using System.Numerics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Physics;
using Hopscape.Engine.UI;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Bonus;

public class FinishTests
{
    /// <summary>Flat ground with the finish at x 30 (its object at height 0.8).</summary>
    private static FixtureMap FinishMap(float playerX = 24) =>
        PlayerWorld.Flat(60, playerX).Objects("finish", o => o.At(30, 0));

    private static string ScoreLabel(GameHarness game) => LabelText.Of(game.Game.gameMenusController!.ScoreLevelFinishText)!.Text;

    private static string HighscoreLabel(GameHarness game) => LabelText.Of(game.Game.gameMenusController!.HighscoreText)!.Text;

    private static int StarsLit(GameHarness game)
    {
        var menus = game.Game.gameMenusController!;
        return menus.LevelFinishStars.Skip(1).Count(s => s!.GetComponent<Image>()!.Sprite == menus.StarEnabledSprite);
    }

    private static void UntilButtonsEnabled(GameHarness game, int maxFrames = 600)
    {
        var button = game.Game.gameMenusController!.levelCompleteMenuButton!.GetComponent<Button>()!;
        for (int i = 0; i < maxFrames && !button.Interactable; i++) game.Step();
        Assert.True(button.Interactable, "the count-up never ended");
    }

    [Theory]
    [InlineData(8.6f, 2500)]
    [InlineData(8.5f, 2000)]
    [InlineData(7.01f, 2000)]
    [InlineData(4f, 500)]
    public void The_flag_bonus_follows_the_height_at_which_the_pole_is_touched(float h, int bonus)
    {
        using var game = PlayerWorld.Play(FinishMap());
        var p = game.Player();
        p.rigid!.Kind = BodyKind.Kinematic;
        p.rigid.Velocity = Vector2.Zero;
        // h = player y - flag y + 7, with the flag's object at 0.8.
        p.Position = new Vector3(29.5f, h - 6.2f, 0);
        game.Step();
        Assert.True(p.levelFinished);
        Assert.Equal(bonus, game.Game.score);
        Assert.Equal(bonus.ToString(System.Globalization.CultureInfo.InvariantCulture), LabelText.Of(p.ScoreText)!.Text);
    }

    [Fact]
    public void Reaching_the_flag_slides_walks_into_the_castle_and_counts_up_the_score()
    {
        using var game = PlayerWorld.Play(FinishMap());
        var p = game.Player();
        var gm = game.Game;
        var menus = gm.gameMenusController!;
        game.Prefs.Coins = 3;
        gm.coins = 37;
        game.Press(Key.Right);
        for (int i = 0; i < 120 && !p.levelFinished; i++) game.Step();
        game.Release(Key.Right);
        Assert.True(p.levelFinished);
        Assert.False(p.IsInvoking("CountDown"));
        Assert.False(menus.MainGUI!.ActiveSelf);
        Assert.Equal(1, game.Audio().PlayCount("flagDownClip"));
        int time = p.time;
        var flag = game.Named("WavingFlag").Single();
        float flagTop = flag.Position.Y;

        game.Step(62);
        // Feet on the two-row ground under the pole, for the whole walk to the castle door.
        Assert.Equal(-5.5f, p.Position.Y, 2);
        game.Step(60);
        Assert.Equal(-5.5f, p.Position.Y, 2);
        game.Step(60);
        Assert.Equal(30f + 14.6f, p.Position.X, 1);
        Assert.Equal(-5.5f, p.Position.Y, 2);
        // The flag comes down the pole and rests on the ground rather than sinking into it.
        var flagLook = flag.GetComponent<Hopscape.Engine.Graphics.SpriteRenderer>()!;
        Assert.True(flag.Position.Y < flagTop - 7f);
        Assert.Equal(-5.5f, flagLook.Bounds.Min.Y, 2);
        Assert.False(menus.LevelFinishGUI!.ActiveSelf);
        game.Step(61);
        Assert.True(menus.LevelFinishGUI.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(time, p.time);

        // The score counts up on real time, 40 steps of 0.05 s, with the game frozen.
        int s = gm.score;
        Assert.True(s >= 500);
        game.Step(60);
        Assert.Equal(StaticStrings.scoreLevelCompleteText + "\n" + (s / 40 * 20), ScoreLabel(game));
        Assert.False(menus.HighscoreText!.ActiveSelf);
        UntilButtonsEnabled(game);
        Assert.Equal(StaticStrings.scoreLevelCompleteText + "\n" + s, ScoreLabel(game));
        Assert.Equal(StaticStrings.newHighscoreText, HighscoreLabel(game));
        Assert.Equal(1, game.Audio().PlayCount("highscoreClip"));

        var prefs = game.Prefs;
        Assert.Equal(s, prefs.GetPoints(1));
        Assert.Equal(37, prefs.Coins);
        Assert.Equal("1;1", prefs.PlayerState);
        Assert.Equal(2, prefs.MaxUnlockedLevel);
        Assert.True(prefs.IsLevelUnlocked(2));
        Assert.False(gm.checkpointReached);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("2;1")]
    public void The_player_slides_down_against_the_pole_and_walks_in_through_the_castle_door(string? power)
    {
        using var game = PlayerWorld.Play(FinishMap(), g => { if (power != null) g.Prefs.PlayerState = power; });
        var p = game.Player();
        game.Press(Key.Right);
        for (int i = 0; i < 120 && !p.levelFinished; i++) game.Step();
        game.Release(Key.Right);
        Assert.True(p.levelFinished);
        // Small or big, the drawn body ends where the drawn pole begins (to a tenth of an art pixel).
        var body = p.render!.Bounds;
        var pole = game.Named("Pole").Single().GetComponent<Hopscape.Engine.Graphics.SpriteRenderer>()!.Bounds;
        float poleLeft = (pole.Min.X + pole.Max.X) / 2 - LevelPieceTemplates.PoleHalfWidth;
        Assert.Equal(poleLeft, body.Max.X, 2);

        // At the walk's end the whole body is behind the castle's front wall, which is drawn over the player.
        game.Step(200);
        var front = game.Named("CastleFront").Single().GetComponent<Hopscape.Engine.Graphics.SpriteRenderer>()!;
        body = p.render.Bounds;
        Assert.True(front.SortingOrder > p.render.SortingOrder);
        Assert.InRange(body.Min.X, front.Bounds.Min.X + (front.Bounds.Size.X / 2) + 0.5f, front.Bounds.Max.X);
        Assert.InRange(body.Max.Y, front.Bounds.Min.Y, front.Bounds.Max.Y);
    }

    [Theory]
    // Far over the top of the map, as a jump off a tall staircase or a trampoline goes: the pole still catches it.
    [InlineData(20f, 2500)]
    // Past the pole on the ground (as a bonus room's way out may put the player): the castle door finishes the level.
    [InlineData(-5.5f, 500)]
    public void Nobody_gets_past_the_finish_without_finishing(float y, int bonus)
    {
        using var game = PlayerWorld.Play(FinishMap());
        var p = game.Player();
        p.Position = new Vector3(y > 0 ? 29f : 33f, y, 0);
        p.rigid!.Velocity = Vector2.Zero;
        game.Press(Key.Right);
        for (int i = 0; i < 240 && !p.levelFinished; i++) game.Step();
        Assert.True(p.levelFinished, $"passed the finish at x {p.Position.X}");
        Assert.Equal(bonus, game.Game.score);
        Assert.False(p.IsInvoking("CountDown"));
        game.Step(300);
        game.Release(Key.Right);
        Assert.True(game.Game.gameMenusController!.LevelFinishGUI!.ActiveSelf);
        Assert.Equal(30f + 14.6f, p.Position.X, 1);
        Assert.Equal(-5.5f, p.Position.Y, 2);
        Assert.True(game.Prefs.IsLevelUnlocked(2));
    }

    [Theory]
    [InlineData(550, 1)]
    [InlineData(590, 1)]
    [InlineData(600, 2)]
    [InlineData(749, 2)]
    [InlineData(750, 3)]
    public void Stars_are_judged_against_six_and_seven_and_a_half_tenths_of_the_best_possible(int score, int stars)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var gm = game.Game;
        gm.maxScore = 1000;
        gm.score = score;
        game.Player().LevelFinished(false);
        UntilButtonsEnabled(game);
        Assert.Equal(stars, game.Prefs.GetStars(1));
        // The count-up lights the same stars; overshooting the score by a step must not light one more.
        Assert.Equal(stars - 1, StarsLit(game));
    }

    [Theory]
    // level, stored best, score, new best, max unlocked before, max unlocked after
    [InlineData(12, 0, 3000, true, 5, 13)]
    [InlineData(12, 4200, 4200, false, 20, 20)]
    [InlineData(12, 4200, 3000, false, 12, 13)]
    [InlineData(130, 0, 3000, true, 130, 130)]
    public void The_finish_writes_the_best_score_stars_unlocks_coins_and_power(int level, int best, int score, bool newBest, int maxBefore, int maxAfter)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var gm = game.Game;
        var prefs = game.Prefs;
        var p = game.Player();
        gm.CurrentLevel = level;
        prefs.SetPoints(level, best);
        if (best > 0) prefs.SetStars(level, 1);
        prefs.MaxUnlockedLevel = maxBefore;
        gm.maxScore = 3000;
        gm.score = score;
        gm.coins = 55;
        p.lifes = 2;
        p.LevelFinished(false);

        Assert.Equal(newBest ? score : best, prefs.GetPoints(level));
        Assert.Equal(newBest ? 3 : (best > 0 ? 1 : 0), prefs.GetStars(level));
        Assert.Equal(maxAfter, prefs.MaxUnlockedLevel);
        Assert.True(prefs.IsLevelUnlocked(level + 1));
        Assert.True(prefs.Store.HasKey("UNLOCKED_LEVELS" + (level + 1)));
        Assert.Equal(55, prefs.Coins);
        Assert.Equal("2;" + level, prefs.PlayerState);

        UntilButtonsEnabled(game);
        Assert.Equal(newBest ? StaticStrings.newHighscoreText : "HIGHSCORE: " + best, HighscoreLabel(game));
        Assert.Equal(newBest ? 1 : 0, game.Audio().PlayCount("highscoreClip"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void A_score_too_small_for_a_step_still_ends_the_count_up(int score)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        game.Game.score = score;
        game.Player().LevelFinished(false);
        UntilButtonsEnabled(game, 200);
        Assert.Equal(StaticStrings.scoreLevelCompleteText + "\n" + score, ScoreLabel(game));
    }
}
