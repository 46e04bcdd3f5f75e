using System.Numerics;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Enemies;
using Hopscape.Game.Player;

namespace Hopscape.Game.Templates;

/// <summary>
/// What makes the eight boss templates bosses: the fight-and-finish component, their pace and shooting, the
/// jumper's feet and the swooper's path-driven body, and the fireball the walkers throw. Boss 8 guards the last
/// level, so its death finishes the game.
/// </summary>
public static class BossTemplates
{
    public const int FinalBoss = 8;
    public const int JumpingBoss = 2;
    public const int SwoopingBoss = 6;

    /// <summary>Dresses the base of boss <paramref name="number"/>; runs inside its template's build.</summary>
    public static void Tune(EnemyControllerBase e, int number)
    {
        var root = e.GameObject;
        // A dead boss stays until its level finish has run: no knock-out toss off the screen, no removal after
        // the death frames; and it meets no other enemy, so a kicked shell cannot end the fight at a stroke.
        e.dontDestroyWhenDie = true;
        e.flipAfterDieByBullet = false;
        e.collidesWithOtherEnemies = false;

        var roar = root.AddComponent<AudioSource>();
        roar.Clip = root.Engine.Audio.Clips.Get("bossRoarClip");
        roar.SpatialBlend = 0f;
        var boss = root.AddComponent<EnemyBossBase>();
        boss.isFinalBoss = number == FinalBoss;

        if (number == JumpingBoss) Jumper(e);
        else if (number == SwoopingBoss) Swooper(e);
        else Walker(e, number);
    }

    /// <summary>The walking bosses pace their arena and throw fireballs, later ones faster and in pairs.</summary>
    private static void Walker(EnemyControllerBase e, int number)
    {
        e.movementVelocity = 1.8f + 0.2f * number;
        e.canShot = true;
        e.shotEveryLoopCount = number >= 5 ? 3 : 4;
        e.shotCount = number >= 5 ? 2 : 1;
        // Low enough to hit a player standing, high enough that a jump clears it.
        e.spawnBulletAtPosition = new Vector2(0f, -0.6f);
        e.BulletPrefab = Shot();
    }

    private static void Jumper(EnemyControllerBase e)
    {
        var root = e.GameObject;
        var jumper = root.AddComponent<EnemyBoss2>();
        jumper.jumpSprites = TemplateArt.Frames(root, "boss2_jump");
        var clips = root.Engine.Audio.Clips;
        jumper.jumpClip = clips.Get("bossJumpClip");
        jumper.fightClip = clips.Get("bossFightClip");
        jumper.groundClip = clips.Get("bossGroundClip");
        // The feet: a strip along the bottom of the body, reaching a little into what it stands on.
        var body = root.GetComponent<BoxCollider>()!;
        float bottom = body.Offset.Y - body.Size.Y / 2f;
        var feet = TemplateArt.TriggerChild(root, "BossFeet", "Untagged", new Vector2(body.Size.X * 0.8f, 0.2f), new Vector2(body.Offset.X, bottom));
        feet.AddComponent<EnemyBossTrigger>().mainEnemy = root;
    }

    /// <summary>Walk cycles of the swooper between two dropped stones: one about every three seconds.</summary>
    public const int SwooperCyclesPerStone = 5;

    /// <summary>
    /// The path moves the swooper: no gravity, and no speed of its own for the base to push it with. It drops stones
    /// as it goes, so the floor under its resting places is no place to wait for it.
    /// </summary>
    private static void Swooper(EnemyControllerBase e)
    {
        var root = e.GameObject;
        e.movementVelocity = 0f;
        e.isKinematic = true;
        e.canShot = true;
        e.shotEveryLoopCount = SwooperCyclesPerStone;
        e.spawnBulletAtPosition = new Vector2(0f, -1.2f);
        e.BulletPrefab = HazardTemplates.Stone();
        var body = root.GetComponent<Rigidbody>()!;
        body.Kind = BodyKind.Kinematic;
        body.GravityScale = 0f;
        root.AddComponent<EnemyBoss6>().clip = root.Engine.Audio.Clips.Get("bossPassClip");
    }

    /// <summary>The bosses' fireball: harmful to touch, unharmed by anything, gone once out of reach.</summary>
    public static Template Shot() => new Template("boss_shot", root =>
    {
        root.Tag = Tags.Enemy;
        EnemyTemplates.UseEnemyLayer(root);
        var e = root.AddComponent<EnemyControllerBase>();
        e.movementVelocity = 0f;
        e.isKillable = false;
        e.isKillableByStomp = false;
        e.isKillableByBullet = false;
        e.isKillableWhenPlayerProtectedByStar = false;
        e.collidesWithOtherEnemies = false;
        e.isKinematic = true;
        TemplateArt.Animated(root, "boss_shot", 10f, DrawOrder.Enemies);
        TemplateArt.Body(root, BodyKind.Kinematic, 0f);
        TemplateArt.Box(root, new Vector2(0.6f, 0.6f), trigger: true);
        root.AddComponent<EnemyBossShot>();
    });
}
