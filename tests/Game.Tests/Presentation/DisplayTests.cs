/*
 * Checks the colour of the bars around the picture and the choice between pixel-perfect and filled
 * scaling. Bar colours are compared with the art tools' palette, so a change there that
 * PresentationLayout does not follow fails here. The scaling lives in two places, the backend's
 * current mode and a stored number (0 for pixel perfect, 1 for fill), and the tests read both to
 * catch one changing without the other.
 */
using Hopscape.Engine.Graphics;
using Hopscape.Game.Interface;
using Hopscape.Game.Core;
using Hopscape.Game.Menus;
using Hopscape.Game.Settings;
using Hopscape.Game.Presentation;
using Hopscape.Game.Tests.Harness;
using Hopscape.Tools.Art;

namespace Hopscape.Game.Tests.Presentation;

public class DisplayTests
{
    [Fact]
    public void Each_background_sets_bars_are_its_sky_darkened_as_the_palette_darkens()
    {
        foreach (var set in PresentationLayout.Sets)
        {
            var dark = Palette.Dark(Theme.Get(set).SkyTop);
            var bars = PresentationLayout.BarColor(set);
            // Compared as bytes, because the palette holds whole byte values. The set's name is
            // the message, so a failure tells which set is off.
            Assert.True((Color.ToByte(bars.R), Color.ToByte(bars.G), Color.ToByte(bars.B)) == (dark.R, dark.G, dark.B), set);
        }
        var outline = Palette.Outline;
        // A null set stands for having no background set, as in the menus, and gives the outline
        // colour.
        var menu = PresentationLayout.BarColor(null);
        Assert.Equal((outline.R, outline.G, outline.B), (Color.ToByte(menu.R), Color.ToByte(menu.G), Color.ToByte(menu.B)));
    }

    [Fact]
    public void The_bars_follow_the_level_and_its_bonus_room()
    {
        using var game = new GameHarness(Path.Combine(Paths.Content, "maps")).Start(1);
        game.Step(2);
        Assert.Equal(PresentationLayout.BarColor("world1"), game.Backend.LastFrame!.BarColor);
        var back = game.Components<GameBackground>().Single();
        back.setBonusBackground(Enums.BonusLevelType.Water);
        // BarColor is read from the last drawn frame, so a change of background shows only after a
        // step.
        game.Step();
        Assert.Equal(PresentationLayout.BarColor("water"), game.Backend.LastFrame!.BarColor);
        back.resetBackground();
        game.Step();
        Assert.Equal(PresentationLayout.BarColor("world1"), game.Backend.LastFrame!.BarColor);
    }

    [Theory]
    [InlineData(null, null, PictureScaling.PixelPerfect, false)]
    [InlineData(1, null, PictureScaling.Fill, false)]
    [InlineData(0, PictureScaling.Fill, PictureScaling.Fill, false)]        // the command line wins for the run
    [InlineData(1, PictureScaling.PixelPerfect, PictureScaling.PixelPerfect, false)]
    [InlineData(7, null, PictureScaling.PixelPerfect, true)]                // damaged: the default, reported, kept
    public void The_display_choice_is_stored_and_the_command_line_overrides_it(int? stored, PictureScaling? commandLine, PictureScaling shown, bool reported)
    {
        using var game = new GameHarness();
        // A null row writes nothing, so it covers a preference that was never stored.
        if (stored is { } v) game.Engine.Prefs.SetInt(DisplayScaling.Key, v);
        DisplayScaling.Apply(game.Engine, commandLine);
        Assert.Equal(shown, game.Backend.Scaling);
        Assert.Equal(reported, game.Errors.Any(e => e.Contains(DisplayScaling.Key)));
        // Apply must not write: the row with 0 stored and Fill on the command line shows Fill yet
        // keeps 0, and the damaged 7 stays 7.
        Assert.Equal(stored ?? 0, game.Engine.Prefs.GetInt(DisplayScaling.Key));

        // Set, unlike Apply, changes the mode and the stored number together, and it also replaces
        // a damaged value.
        DisplayScaling.Set(game.Engine, PictureScaling.Fill);
        Assert.Equal((PictureScaling.Fill, 1), (game.Backend.Scaling, game.Engine.Prefs.GetInt(DisplayScaling.Key)));
    }

    [Fact]
    public void The_settings_screen_switches_the_picture_at_once_and_keeps_the_choice()
    {
        using var game = new GameHarness();
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        var settings = SettingsGUIController.In(game.Engine)!;
        settings.Open();
        settings.ShowTab(1);
        game.Step();
        var caption = settings.pages[1].FindChild("ScalingButton")!.FindChild("Caption");
        Assert.Equal("Pixel perfect", LabelText.Of(caption)!.Text);
        settings.Change(SettingsGUIController.Setting.Scaling, 1);
        // The caption is read after a step, whereas the second change below is checked without
        // one, so mode and preference must switch inside Change itself.
        game.Step();
        Assert.Equal((PictureScaling.Fill, 1), (game.Backend.Scaling, game.Engine.Prefs.GetInt(DisplayScaling.Key)));
        Assert.Equal("Fill", LabelText.Of(caption)!.Text);
        // There are two choices, so another step of 1 wraps from Fill round to pixel perfect.
        settings.Change(SettingsGUIController.Setting.Scaling, 1);
        Assert.Equal((PictureScaling.PixelPerfect, 0), (game.Backend.Scaling, game.Engine.Prefs.GetInt(DisplayScaling.Key)));
    }
}
