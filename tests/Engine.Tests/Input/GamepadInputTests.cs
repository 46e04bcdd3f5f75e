/*
 * Drives a GameEngine on a headless backend and checks how pad buttons and the left stick become
 * actions, menu navigation and horizontal movement. A test changes the scripted state, or the raw
 * input through a filter, then calls RunFrame, and only then asks engine.Input. Press and release
 * edges last one frame, so the number of RunFrame calls between a change and its assertion
 * matters.
 */
using System.Numerics;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Input;

namespace Hopscape.Engine.Tests.Input;

public class GamepadInputTests
{
    [Theory]
    [InlineData(PadButton.DPadLeft, InputAction.Left)]
    [InlineData(PadButton.DPadRight, InputAction.Right)]
    [InlineData(PadButton.DPadDown, InputAction.Squat)]
    [InlineData(PadButton.A, InputAction.Jump)]
    [InlineData(PadButton.X, InputAction.RunShoot)]
    [InlineData(PadButton.Start, InputAction.Pause)]
    [InlineData(PadButton.Back, InputAction.Back)]
    public void Default_pad_buttons_perform_the_actions_with_edges_and_press_no_key(PadButton button, InputAction action)
    {
        var backend = new HeadlessBackend();
        using var engine = new GameEngine(backend);
        backend.Script.PadDown[(int)button] = true;
        engine.RunFrame();
        Assert.True(engine.Input.GetActionDown(action));
        Assert.Equal(Key.None, engine.Input.FirstKeyDown());
        // The button is still down, so the action stays held while its press edge must be gone.
        engine.RunFrame();
        Assert.True(engine.Input.GetAction(action));
        Assert.False(engine.Input.GetActionDown(action));
        backend.Script.PadDown[(int)button] = false;
        engine.RunFrame();
        Assert.True(engine.Input.GetActionUp(action));
    }

    [Theory]
    [InlineData(0.2f, 0f, null)]        // inside the dead zone
    [InlineData(0.45f, 0f, null)]       // deflected, but not enough to be a direction
    [InlineData(0.8f, 0.1f, InputAction.Right)]
    [InlineData(-0.7f, 0f, InputAction.Left)]
    [InlineData(0f, -0.9f, InputAction.Squat)]
    [InlineData(0f, 0.9f, null)]        // up does nothing in play, but moves a menu's focus
    public void Left_stick_holds_the_directions_past_a_threshold(float x, float y, InputAction? expected)
    {
        var backend = new HeadlessBackend();
        using var engine = new GameEngine(backend);
        engine.Input.Filter = (raw, _) => raw.PadLeftStick = new Vector2(x, y);
        engine.RunFrame();
        // In the rows with a null expectation the comparison is false for each direction, so they
        // check that none is held.
        foreach (var a in new[] { InputAction.Left, InputAction.Right, InputAction.Squat })
            Assert.Equal(a == expected, engine.Input.GetAction(a));
        Assert.Equal(y > InputState.StickArrowThreshold, engine.Input.Nav(NavDirection.Up));
        // The dead zone is judged by the stick's length, not by x alone, and past it x comes
        // through unscaled: (0.45, 0) gives 0.45 although no direction is held yet.
        Assert.Equal(MathF.Sqrt(x * x + y * y) < InputState.StickDeadZone ? 0f : x, engine.Input.Horizontal);
    }

    [Fact]
    public void Rebinding_moves_an_action_to_the_new_key_and_button_and_away_from_the_old()
    {
        var backend = new HeadlessBackend();
        using var engine = new GameEngine(backend);
        engine.Input.Bindings.BindKey(InputAction.Jump, Key.W);
        engine.Input.Bindings.BindPad(InputAction.Jump, PadButton.Y);
        // Space and A stay down to the end of the test. If either still drove Jump, the press edge
        // expected from W below could not appear, since the action would already be held.
        backend.Script.Press(Key.Space);
        backend.Script.PadDown[(int)PadButton.A] = true;
        engine.RunFrame();
        Assert.False(engine.Input.GetAction(InputAction.Jump));
        backend.Script.Press(Key.W);
        engine.RunFrame();
        Assert.True(engine.Input.GetActionDown(InputAction.Jump));
        // W goes up in the same frame as Y goes down, so Y alone can be what holds Jump.
        backend.Script.Release(Key.W);
        backend.Script.PadDown[(int)PadButton.Y] = true;
        engine.RunFrame();
        Assert.True(engine.Input.GetAction(InputAction.Jump));
    }

    [Fact]
    public void A_held_menu_direction_fires_once_then_repeats_after_the_delay()
    {
        var backend = new HeadlessBackend();
        using var engine = new GameEngine(backend);
        backend.Script.PadDown[(int)PadButton.DPadDown] = true;
        int fired = 0;
        // One second at 60 frames: the first press, then repeats from 0.4 s every 0.12 s (0.4, 0.52, ... 0.88).
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame();
            // Nav is true just in the frames where a move fires, so it has to be asked after each
            // frame to count them all.
            if (engine.Input.Nav(NavDirection.Down)) fired++;
        }
        // The next repeat would come 1.00 s after the press, while the sixtieth frame is 59/60 s
        // after it, so five repeats fit.
        Assert.Equal(1 + 5, fired);
    }
}
