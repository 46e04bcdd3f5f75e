using System.Numerics;
using Hopscape.Game;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;

namespace Hopscape.Tools.Levels;

/// <summary>
/// The player's movement as the checker replays it: the same per-step rules as the player component
/// (take-off speed held while the jump key is down up to the boost height, the rising drag, the extra
/// pull when falling) on the same fixed step. The margin shrinks the walking speed and the boost height,
/// so a path the checker accepts is easier than the best a player can do.
/// </summary>
public sealed class JumpModel
{
    public const float Step = 0.02f;

    public float WalkSpeed = 11f;
    public float JumpSpeed = 20f;
    public float BoostHeight = PlayerController.MaxBoostHeight;
    public float Gravity = 9.81f * PlayerTemplate.GravityScale;
    public float RiseDrag = 3f;
    public float ExtraFallPerStep = PlayerController.ExtraFallPerStep;
    /// <summary>The big player's box: the tallest the player gets, so ceilings are judged for the worst case.</summary>
    public float Width = 0.8f;
    public float Height = 1.75f;
    /// <summary>The small player's height, the lowest a head gets (reaching a balloon).</summary>
    public float SmallHeight = 1.07f;
    public float SpeedMargin = 0.85f;
    public float BoostMargin = 0.9f;

    public static JumpModel Default => new();

    /// <summary>Per step: one sample of a flight, feet centre and vertical speed.</summary>
    public readonly record struct Sample(Vector2 Feet, float Vy);

    /// <summary>
    /// One step of a flight: the player's step code, then the physics step (gravity, drag, move). The
    /// boost is applied after the move while <paramref name="holding"/>, as the scheduled boost call does.
    /// </summary>
    public void Advance(ref Vector2 feet, ref Vector2 v, float dir, float speed, bool holding, float jumpStartY)
    {
        float drag;
        if (v.Y < 0) { drag = 0; v.Y -= ExtraFallPerStep; }
        else drag = RiseDrag;
        v.X = dir * speed;
        v.Y -= Gravity * Step;
        float k = 1f / (1f + drag * Step);
        v *= k;
        feet += v * Step;
        if (holding && feet.Y - jumpStartY < BoostHeight * BoostMargin && v.Y > 3f) v.Y = JumpSpeed;
    }

    /// <summary>Height of a full jump straight up, with the margin, from take-off to the feet's highest point.</summary>
    public float FullJumpApex()
    {
        var feet = Vector2.Zero;
        var v = new Vector2(0, JumpSpeed);
        float best = 0;
        for (int i = 0; i < 200 && (v.Y > 0 || i == 0); i++)
        {
            Advance(ref feet, ref v, 0, 0, true, 0);
            best = MathF.Max(best, feet.Y);
        }
        return best;
    }

    /// <summary>Height of a jump whose key is let go at once.</summary>
    public float TapJumpApex()
    {
        var feet = Vector2.Zero;
        var v = new Vector2(0, JumpSpeed);
        float best = 0;
        for (int i = 0; i < 200 && (v.Y > 0 || i == 0); i++)
        {
            Advance(ref feet, ref v, 0, 0, false, 0);
            best = MathF.Max(best, feet.Y);
        }
        return best;
    }

    /// <summary>How far a full jump at walking speed carries the player before the feet are back at take-off height.</summary>
    public float FullJumpDistance(float speedScale = 1f)
    {
        var feet = Vector2.Zero;
        var v = new Vector2(0, JumpSpeed);
        for (int i = 0; i < 400; i++)
        {
            Advance(ref feet, ref v, 1, WalkSpeed * speedScale, true, 0);
            if (v.Y < 0 && feet.Y <= 0) return feet.X;
        }
        return feet.X;
    }
}
