using Hopscape.Engine.Input;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Player;

/// <summary>
/// Measures the player's jump by simulating it headless: how high a tap and a held jump lift the feet,
/// and how far the player travels in the air walking and running with the jump held. These are the
/// figures the level generator builds with (content/README.md).
/// </summary>
public static class JumpEnvelope
{
    public sealed record Figures(float TapHeight, float HeldHeight, float WalkFlight, float RunFlight);

    public static Figures Measure(float? gravityScale = null) => new(
        Height(held: false, gravityScale),
        Height(held: true, gravityScale),
        Flight(run: false, gravityScale),
        Flight(run: true, gravityScale));

    private static GameHarness Ready(float? gravityScale, int width = 60)
    {
        var game = PlayerWorld.Play(PlayerWorld.Flat(width));
        if (gravityScale is { } g) game.Player().rigid!.GravityScale = g;
        game.Step(20);
        return game;
    }

    /// <summary>Highest rise of the feet above the ground: Space tapped for one frame, or held to the top.</summary>
    public static float Height(bool held, float? gravityScale = null)
    {
        using var game = Ready(gravityScale);
        var p = game.Player();
        float ground = p.Position.Y, top = ground;
        game.Press(Key.Space);
        for (int i = 0; i < 180; i++)
        {
            game.Step();
            if (!held && i == 0) game.Release(Key.Space);
            top = MathF.Max(top, p.Position.Y);
        }
        return top - ground;
    }

    /// <summary>Horizontal distance from take-off to touching the same ground again, at full walking or running speed, jump held.</summary>
    public static float Flight(bool run, float? gravityScale = null)
    {
        using var game = Ready(gravityScale, width: 200);
        var p = game.Player();
        game.Press(Key.Right);
        if (run) game.Press(Key.Z);
        game.Step(30);
        game.Press(Key.Space);
        game.Step();
        float takeOff = p.Position.X;
        bool airborne = false;
        for (int i = 0; i < 240; i++)
        {
            game.Step();
            if (p.feetContact == 0) airborne = true;
            else if (airborne) return p.Position.X - takeOff;
        }
        throw new InvalidOperationException("the player never landed");
    }
}
