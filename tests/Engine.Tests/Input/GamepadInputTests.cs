using System.Numerics;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Input;

namespace Hopscape.Engine.Tests.Input;

public class GamepadInputTests
{
    [Theory]
    [InlineData(PadButton.DPadLeft, Key.Left)]
    [InlineData(PadButton.DPadRight, Key.Right)]
    [InlineData(PadButton.DPadDown, Key.Down)]
    [InlineData(PadButton.A, Key.Space)]
    [InlineData(PadButton.X, Key.Z)]
    [InlineData(PadButton.B, Key.Z)]
    public void Pad_buttons_press_the_games_keys_with_edges(PadButton button, Key key)
    {
        var backend = new HeadlessBackend();
        using var engine = new GameEngine(backend);
        backend.Script.PadDown[(int)button] = true;
        engine.RunFrame();
        Assert.True(engine.Input.GetKeyDown(key));
        engine.RunFrame();
        Assert.True(engine.Input.GetKey(key));
        Assert.False(engine.Input.GetKeyDown(key));
        backend.Script.PadDown[(int)button] = false;
        engine.RunFrame();
        Assert.True(engine.Input.GetKeyUp(key));
    }

    [Theory]
    [InlineData(0.2f, 0f, null)]        // inside the dead zone
    [InlineData(0.45f, 0f, null)]       // deflected, but not enough to be an arrow
    [InlineData(0.8f, 0.1f, Key.Right)]
    [InlineData(-0.7f, 0f, Key.Left)]
    [InlineData(0f, -0.9f, Key.Down)]
    [InlineData(0f, 0.9f, Key.Up)]
    public void Left_stick_is_the_arrow_keys_past_a_threshold(float x, float y, Key? expected)
    {
        var backend = new HeadlessBackend();
        using var engine = new GameEngine(backend);
        engine.Input.Filter = (raw, _) => raw.PadLeftStick = new Vector2(x, y);
        engine.RunFrame();
        foreach (var k in new[] { Key.Left, Key.Right, Key.Up, Key.Down })
            Assert.Equal(k == expected, engine.Input.GetKey(k));
        Assert.Equal(MathF.Sqrt(x * x + y * y) < InputState.StickDeadZone ? 0f : x, engine.Input.Horizontal);
    }

    [Fact]
    public void Start_pauses_and_is_not_the_back_key()
    {
        var backend = new HeadlessBackend();
        using var engine = new GameEngine(backend);
        backend.Script.PadDown[(int)PadButton.Start] = true;
        engine.RunFrame();
        Assert.True(engine.Input.PausePressed);
        Assert.False(engine.Input.BackPressed);
        Assert.False(engine.Input.GetKey(Key.Escape));
    }
}
