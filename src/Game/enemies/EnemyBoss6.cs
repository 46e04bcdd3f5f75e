using System.Numerics;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Enemies;

/// <summary>
/// The swooping boss: it rests, then dives through a valley to a spot far to its left, rests again and
/// swoops back, over and over, until it dies.
/// </summary>
public class EnemyBoss6 : Component
{
    public bool started;
    public EnemyControllerBase? baseScript;
    public List<Vector3> path1 = new();
    public List<Vector3> path2 = new();
    public AudioClip? clip;

    public const float SwoopSeconds = 2f;
    public const float RestSeconds = 4f;

    /// <summary>How far below its resting point the valley dips, in world units; its arena must leave room for it.</summary>
    public const float DiveDepth = 350f / 32f;

    /// <summary>How far the heads-up plates reach down from the top of the view, in world units (56 of the
    /// interface's 480 units, which span the view's 15), and the gap the resting boss keeps under them.</summary>
    public const float HudDepth = 56f / 32f, HudGap = 0.1f;

    /// <summary>The valley's points as offsets from the spawn point, in pixels (32 to the unit).</summary>
    private static readonly Vector2[] PathPixels =
    {
        new(0, 0), new(-50, -100), new(-100, -200), new(-200, -300), new(-350, -350),
        new(-500, -300), new(-600, -200), new(-650, -100), new(-700, 0),
    };

    public override void OnStart()
    {
        baseScript = GetComponent<EnemyControllerBase>();
        var p = Position;
        // Resting, its whole picture stays under the heads-up plates. Placed higher, it rests lower and the valley
        // is shallower, its bottom where it was, so every dive still passes over the same floor.
        float above = (GetComponent<SpriteRenderer>()?.Bounds.Max.Y ?? p.Y) - p.Y;
        float restY = MathF.Min(p.Y, GameScene.ViewHalfHeight(Engine) - HudDepth - HudGap - above);
        float depth = MathF.Max(0f, DiveDepth - (p.Y - restY)) / DiveDepth;
        Position = new Vector3(p.X, restY, p.Z);
        path1.Clear();
        path2.Clear();
        foreach (var d in PathPixels) path1.Add(new Vector3(p.X + d.X / 32f, restY + d.Y / 32f * depth, 0f));
        for (int i = path1.Count - 1; i >= 0; i--) path2.Add(path1[i]);
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || baseScript == null) return;
        if (baseScript.Started() && !started)
        {
            started = true;
            baseScript.Flip();
            moveLeft();
        }
        else if (baseScript.lifes <= 0) Engine.Tweens.Stop(GameObject);
    }

    public void moveLeft()
    {
        baseScript?.Flip();
        Swoop(path1, nameof(moveRight));
    }

    public void moveRight()
    {
        baseScript?.Flip();
        Swoop(path2, nameof(moveLeft));
    }

    private void Swoop(List<Vector3> path, string then) =>
        Engine.Tweens.MoveAlongPath(GameObject, path, new TweenArgs(SwoopSeconds)
        {
            Delay = RestSeconds,
            Ease = Ease.Linear,
            OnStart = nameof(PlaySound),
            OnComplete = then,
        });

    public void PlaySound() => GameManager.Instance.MusicManager?.PlayClip(clip);
}
