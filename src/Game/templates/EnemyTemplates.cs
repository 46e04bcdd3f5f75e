using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>
/// The enemy templates. Each is one object tagged "Enemy" with a body, a solid box, a picture and an
/// <see cref="EnemyControllerBase"/>, plus a child trigger relay a little larger than the body. The object's
/// origin is the centre of its box, which is where the map object puts it.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>How one kind differs from the plain walker.</summary>
    private sealed record Kind(string Name, float Width = 1f, float Height = 1f, bool Flies = false)
    {
        public Action<EnemyControllerBase>? Tune { get; init; }
    }

    public static Template Worm() => Build(new Kind("worm"));

    public static Template Snail() => Build(new Kind("snail") { Tune = Shell });

    public static Template Turtle() => Build(new Kind("turtle", 1f, 1.4f) { Tune = Shell });

    public static Template Frog() => Build(new Kind("frog"));

    public static Template Hedgehog() => Build(new Kind("hedgehog") { Tune = e => e.isKillableByStomp = false });

    public static Template Spider() => Build(new Kind("spider", Flies: true));

    public static Template Bird() => Build(new Kind("bird", Flies: true));

    public static Template VerticalBird() => Build(new Kind("vbird", Flies: true));

    public static Template Bee() => Build(new Kind("bee", 0.9f, 0.9f, Flies: true));

    public static Template Chain() => Build(new Kind("chain", 0.8f, 0.8f, Flies: true) { Tune = Unharmable });

    public static Template ChainLong() => Build(new Kind("chain2", 0.8f, 0.8f, Flies: true) { Tune = Unharmable });

    public static Template Fireball() => Build(new Kind("fireball", 0.8f, 0.8f, Flies: true) { Tune = Unharmable });

    public static Template Saw() => Build(new Kind("saw", 2f, 2f, Flies: true) { Tune = Unharmable });

    public static Template FlyingFish() => Build(new Kind("ffish", Flies: true));

    public static Template FallingBlock() => Build(new Kind("fblock", 2f, 1f, Flies: true) { Tune = Unharmable });

    public static Template SeaBomb() => Build(new Kind("sea_bomb", Flies: true) { Tune = e => e.isKillableByStomp = false });

    public static Template SeaFish() => Build(new Kind("sea_fish", Flies: true));

    public static Template Octopus() => Build(new Kind("octopus", 1f, 1.2f, Flies: true));

    public static Template Crab() => Build(new Kind("crab"));

    public static Template Cactus() => Build(new Kind("cactus", 1f, 1.5f, Flies: true) { Tune = e => e.isKillableByStomp = false });

    public static Template Cannon() => Build(new Kind("snowman", 1f, 1.5f) { Tune = e => { e.canShot = true; e.isKillableByStomp = false; } });

    /// <summary>Boss <paramref name="number"/> (1 to 8): bigger, and it takes several hits.</summary>
    public static Template Boss(int number) => Build(new Kind("boss" + number, 2.5f, 2.5f)
    {
        Tune = e =>
        {
            e.isBoss = true;
            e.lifes = 3 + number / 2;
            e.firstBulletKill = false;
            e.animateWhenDecreaseLife = true;
        },
    });

    // Shell enemies go into their shell on the first stomp and can then be kicked.
    private static void Shell(EnemyControllerBase e)
    {
        e.lifes = 2;
        e.pauseEnemyWhenLifesCount = 1;
        e.canSlide = true;
    }

    private static void Unharmable(EnemyControllerBase e)
    {
        e.isKillable = false;
        e.isKillableByStomp = false;
        e.isKillableByBullet = false;
    }

    private static Template Build(Kind kind) => new(kind.Name, root =>
    {
        root.Tag = "Enemy";
        var size = new Vector2(kind.Width, kind.Height);
        TemplateArt.Picture(root, kind.Name + "_walk_0", order: 5);
        TemplateArt.Body(root, kind.Flies ? BodyKind.Kinematic : BodyKind.Dynamic, kind.Flies ? 0f : 1f);
        TemplateArt.Box(root, size * 0.9f);
        var enemy = root.AddComponent<EnemyControllerBase>();
        enemy.isKinematic = kind.Flies;
        enemy.walkSprites = TemplateArt.Frames(root, kind.Name + "_walk");
        enemy.dieSprites = TemplateArt.Frames(root, kind.Name + "_die");
        kind.Tune?.Invoke(enemy);
        var trigger = TemplateArt.TriggerChild(root, "EnemyTrigger", "Untagged", size);
        trigger.AddComponent<EnemyTriggerController>().enemy = root;
    });
}
