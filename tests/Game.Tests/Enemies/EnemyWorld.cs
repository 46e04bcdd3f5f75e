using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Enemies;
using Hopscape.Game.Level;

namespace Hopscape.Game.Tests.Enemies;

/// <summary>Enemies from the game's own templates, put on the flat ground of <see cref="PlayerWorld"/>.</summary>
internal static class EnemyWorld
{
    /// <summary>Height of a one-tile walker's centre standing on the ground (its box is 0.9 tall).</summary>
    public const float StandY = PlayerWorld.GroundTop + 0.47f;

    public static MapLoader Loader(this GameHarness game) => game.Loader ?? throw new InvalidOperationException("no map loader");

    /// <summary>Places an instance of <paramref name="template"/>; <paramref name="tune"/> runs before its first frame.</summary>
    public static EnemyControllerBase Spawn(this GameHarness game, Template? template, float x, float y = StandY, Action<EnemyControllerBase>? tune = null)
    {
        var o = game.Engine.Instantiate(template ?? throw new ArgumentNullException(nameof(template)), new Vector3(x, y, 0));
        var e = o.GetComponent<EnemyControllerBase>()!;
        tune?.Invoke(e);
        return e;
    }

    public static float Vx(this EnemyControllerBase e) => e.GetComponent<Rigidbody>()!.Velocity.X;

    public static SpriteRenderer Render(this EnemyControllerBase e) => e.GetComponent<SpriteRenderer>()!;

    /// <summary>Steps until the condition holds; returns the game seconds it took, or fails after the limit.</summary>
    public static double Until(this GameHarness game, Func<bool> condition, int maxFrames = 900)
    {
        double start = game.Engine.Time.GameTime;
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return game.Engine.Time.GameTime - start;
            game.Step();
        }
        throw new Xunit.Sdk.XunitException($"not reached within {maxFrames} frames");
    }

    public static float CameraX(this GameHarness game) => game.Engine.Graphics.MainCamera!.GameObject.Position.X;

    public static float Reach(this GameHarness game) => EnemyControllerBase.CameraReach * game.Game.cameraWidth;
}
