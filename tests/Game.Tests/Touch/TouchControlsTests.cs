/*
 * Drives the on-screen pad and the A and B buttons of a headless game through scripted input and
 * checks what the player, the sprites and the sounds do in answer. A test builds a flat world,
 * writes a finger position into the backend's script, and then steps the game; nothing written
 * there has an effect until the next step. The first class checks how presses, drags and releases
 * are read, and the second checks when the pads are visible at all. The second borrows the first
 * one's pointer helper, so both place fingers in an element's own coordinates.
 */
using Hopscape.Engine.Input;
using System.Numerics;
using Hopscape.Engine.UI;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Player;

namespace Hopscape.Game.Tests.Touch;

public class TouchControlsTests
{
    /// <summary>A finger on the touch screen at <paramref name="local"/> of the element, or lifted.</summary>
    internal static void PointerAt(GameHarness game, UiElement element, Vector2 local, bool down) =>
        TouchAt(game, element.LocalToScreen(local), down);

    /// <summary>
    /// Replaces the whole touch list, so at most one finger is down. The Id stays 0: two calls with
    /// down set and no lift between them read as one finger being dragged, not as a new press.
    /// </summary>
    internal static void TouchAt(GameHarness game, Vector2 screen, bool down)
    {
        var touches = game.Backend.Script.Touches;
        touches.Clear();
        if (down) touches.Add(new TouchPoint { Id = 0, Position = screen });
    }

    /// <summary>
    /// Single throws when the scene holds no such component or two of them, so a duplicated pad
    /// fails the test here.
    /// </summary>
    private static DPadTouchController Pad(GameHarness game) => game.Components<DPadTouchController>().Single();
    private static ABButtonsController Buttons(GameHarness game) => game.Components<ABButtonsController>().Single();

    [Fact]
    public void Both_pads_sit_in_the_controls_screen_half_transparent()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        // The pads show once the touch screen is used (see the visibility tests below).
        TouchAt(game, new Vector2(640, 100), true);
        // One step with the finger down and one with it lifted, so the alphas below are those left
        // after a touch has ended.
        game.Step();
        TouchAt(game, new Vector2(640, 100), false);
        game.Step();
        var controls = game.Game.gameMenusController!.ControlsGUI!;
        var pad = Pad(game);
        var ab = Buttons(game);
        Assert.Same(controls, pad.GameObject.Parent);
        Assert.Same(controls, ab.GameObject.Parent);
        Assert.Equal(StaticStrings.UI_Alpha, pad.image!.Color.A);
        Assert.Equal(StaticStrings.UI_Alpha, ab.A_Image!.Color.A);
        Assert.Equal(StaticStrings.UI_Alpha, ab.B_Image!.Color.A);
        // The image has to reach down to the squat threshold, or no press on it could land in the
        // squat part.
        Assert.True(pad.image.LocalRect.Min.Y <= DPadTouchController.SquatBelow);
    }

    /// <summary>
    /// The rows sit on the borders: y = -80 still squats while -79.9 walks, and x = 0 counts as
    /// right while -0.5 is already left.
    /// </summary>
    [Theory]
    [InlineData(20f, -80f, "squat")]
    [InlineData(20f, -79.9f, "right")]
    [InlineData(0f, 10f, "right")]
    [InlineData(-0.5f, 10f, "left")]
    public void A_press_on_the_pad_squats_in_its_lower_part_and_walks_elsewhere(float x, float y, string expected)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 40));
        var p = game.Player();
        var pad = Pad(game);
        game.Step(10);
        var image = pad.image!;
        PointerAt(game, image, new Vector2(x, y), true);
        game.Step();
        // Squat and walk exclude each other, so both flags are checked against the one expected
        // word.
        Assert.Equal(expected == "squat", pad.playerSquat);
        Assert.Equal(expected != "squat", p.walkActivated);
        if (expected == "squat")
        {
            Assert.Same(pad.downArrow, image.Sprite);
            Assert.Same(p.squatFrames, p.currentFrameArray);
        }
        else
        {
            Assert.Equal(expected == "left", p.isFlipped());
            Assert.Same(expected == "left" ? pad.leftArrow : pad.rightArrow, image.Sprite);
        }

        // Lifting at the same spot must undo either outcome: no walk, no squat, and the neutral
        // sprite back.
        PointerAt(game, image, new Vector2(x, y), false);
        game.Step();
        Assert.False(p.walkActivated);
        Assert.False(pad.playerSquat);
        Assert.Same(pad.normalSprite, image.Sprite);
    }

    [Fact]
    public void Dragging_across_the_pads_centre_turns_round_and_a_squat_press_ignores_drags()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 40));
        var p = game.Player();
        var pad = Pad(game);
        game.Step(10);
        PointerAt(game, pad.image!, new Vector2(40, 0), true);
        game.Step(5);
        Assert.False(p.isFlipped());
        // No lift comes between this position and the last, so the finger drags from x = 40 to x =
        // -40 and the walk must turn without stopping.
        PointerAt(game, pad.image!, new Vector2(-40, 0), true);
        game.Step(2);
        Assert.True(p.isFlipped());
        Assert.True(p.walkActivated);
        // The finger has to leave here, or the squat position below would be one more drag of the
        // walking press.
        PointerAt(game, pad.image!, new Vector2(-40, 0), false);
        game.Step(20);

        PointerAt(game, pad.image!, new Vector2(0, -90), true);
        game.Step();
        // As a fresh press, (50, -10) would walk right. Reached by dragging from a press at y =
        // -90, it must leave the squat as it is.
        PointerAt(game, pad.image!, new Vector2(50, -10), true);
        game.Step(3);
        Assert.True(pad.playerSquat);
        Assert.False(p.walkActivated);
    }

    [Fact]
    public void A_shoots_and_runs_and_the_run_ends_four_tenths_of_a_second_after_the_finger_leaves()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(200, playerX: 10));
        var p = game.Player();
        var ab = Buttons(game);
        var a = ab.A_Button!.GetComponent<UiElement>()!;
        game.Step(10);
        // Gives the player coins to shoot with: the single shot below takes the count from 20 to
        // 15.
        game.Game.gameMenusController!.UpdateCoinsText(20, true);
        p.StartWalk(false);

        PointerAt(game, a, Vector2.Zero, true);
        game.Step();
        Assert.Equal(p.moveVelocityFast, p.moveVelocity);
        Assert.Single(game.Components<BulletController>());
        Assert.Equal(15, game.Game.coins);
        Assert.Same(ab.A_Sprites[1], ab.A_Image!.Sprite);

        PointerAt(game, a, Vector2.Zero, false);
        game.Step();
        Assert.True(p.canShotNow);
        // With the release step this makes 23 steps, just short of 0.4 s at 60 steps a second (24
        // steps). The two steps after it make 25, so the run has to end between the two checks.
        game.Step(22);
        Assert.Equal(p.moveVelocityFast, p.moveVelocity);
        game.Step(2);
        Assert.Equal(p.moveVelocitySlow, p.moveVelocity);

        // Touched again within the 0.4 s, the first release's cancel finds A held and leaves the run alone.
        PointerAt(game, a, Vector2.Zero, true);
        game.Step();
        PointerAt(game, a, Vector2.Zero, false);
        game.Step(6);
        PointerAt(game, a, Vector2.Zero, true);
        // Forty steps go well past the moment when the first release would have ended the run, so
        // a cancel that ignored the held button would show up as the slow speed.
        game.Step(40);
        Assert.Equal(p.moveVelocityFast, p.moveVelocity);
    }

    [Fact]
    public void B_jumps_once_a_touch_and_sliding_onto_it_from_A_jumps_too()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(200, playerX: 10));
        var p = game.Player();
        var ab = Buttons(game);
        var a = ab.A_Button!.GetComponent<UiElement>()!;
        var b = ab.B_Button!.GetComponent<UiElement>()!;
        game.Step(10);
        // Counts jumps by their sound. The count runs from the start of the game, so later checks
        // expect the total and not the newest jump alone.
        int Jumps() => game.Backend.HeadlessAudio.PlayCount("jumpNormalClip");

        PointerAt(game, b, Vector2.Zero, true);
        game.Step();
        Assert.Equal(1, Jumps());
        Assert.Same(ab.B_Sprites[1], ab.B_Image!.Sprite);
        // A finger resting on B for 120 steps must not jump again, however often the player has
        // landed meanwhile.
        game.Step(120);
        Assert.Equal(1, Jumps());
        PointerAt(game, b, Vector2.Zero, false);
        game.Step();
        Assert.Same(ab.B_Sprites[0], ab.B_Image.Sprite);

        PointerAt(game, a, Vector2.Zero, true);
        game.Step(3);
        // The finger moves from A to B without a lift. The total goes from 1 to 2, so sliding on
        // counts as one press of B.
        PointerAt(game, b, Vector2.Zero, true);
        game.Step(2);
        Assert.Equal(2, Jumps());
        Assert.True(ab.B_Clicked);
        PointerAt(game, b, Vector2.Zero, false);
        game.Step();
    }
}

/// <summary>
/// Covers the switch between input devices: touch brings the pads up, while the mouse and the keys
/// leave them hidden or hide them.
/// </summary>
public class TouchControlsVisibilityTests
{
    /// <summary>
    /// Hands the running game to the caller, who must dispose it; the tests do so with a using on
    /// the tuple's first item.
    /// </summary>
    private static (GameHarness game, DPadTouchController pad, ABButtonsController ab) Playing()
    {
        var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 40));
        game.Step(10);
        return (game, game.Components<DPadTouchController>().Single(), game.Components<ABButtonsController>().Single());
    }

    [Fact]
    public void On_the_desktop_the_pads_stay_unseen_and_a_mouse_click_on_them_does_nothing()
    {
        var (game, pad, ab) = Playing();
        using var _ = game;
        var p = game.Player();
        // A local function and not a stored array, so each call reads the alphas as they are at
        // that moment.
        float[] Alphas() => new[] { pad.image!.Color.A, ab.A_Image!.Color.A, ab.B_Image!.Color.A };
        Assert.All(Alphas(), a => Assert.Equal(0f, a));

        // Clicks with the mouse, on the open view and right on the pad and on B.
        var b = ab.B_Button!.GetComponent<UiElement>()!;
        // The second point lies in the pad's right half and the third at B's centre, where a
        // finger would walk and jump. The checks after the loop look for just those two effects.
        foreach (var at in new[] { new Vector2(640, 100), pad.image!.LocalToScreen(new Vector2(40, 0)), b.LocalToScreen(Vector2.Zero) })
        {
            // The mouse has its own script fields, apart from the touch list, so the game sees a
            // click and no finger.
            game.Backend.Script.Pointer = at;
            game.Backend.Script.PointerDown = true;
            game.Step(3);
            game.Backend.Script.PointerDown = false;
            game.Step();
        }
        Assert.All(Alphas(), a => Assert.Equal(0f, a));
        Assert.False(p.walkActivated);
        Assert.Equal(0, game.Backend.HeadlessAudio.PlayCount("jumpNormalClip"));
    }

    [Fact]
    public void A_touch_shows_the_pads_and_works_at_once_and_the_keys_hide_them_again()
    {
        var (game, pad, ab) = Playing();
        using var _ = game;
        var p = game.Player();
        float[] Alphas() => new[] { pad.image!.Color.A, ab.A_Image!.Color.A, ab.B_Image!.Color.A };

        // The very touch that brings them up already walks.
        TouchControlsTests.PointerAt(game, pad.image!, new Vector2(40, 0), true);
        // A single step must both show the pads and start the walk; a first touch spent on showing
        // them would fail the next check.
        game.Step();
        Assert.True(p.walkActivated);
        Assert.All(Alphas(), a => Assert.Equal(StaticStrings.UI_Alpha, a));
        TouchControlsTests.PointerAt(game, pad.image!, new Vector2(40, 0), false);
        game.Step();
        Assert.False(p.walkActivated);

        // The pads are still showing from the touch before, so the zero alphas below can come only
        // from the switch to the keyboard.
        game.Press(Engine.Input.Key.Right);
        game.Step();
        Assert.All(Alphas(), a => Assert.Equal(0f, a));
    }
}
