using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Enemies;
using Hopscape.Game.Interface;
using Hopscape.Game.Player;

namespace Hopscape.Game.Templates;

/// <summary>
/// The enemy templates. Each is one object tagged "Enemy" with a body, a solid box, a picture and an
/// <see cref="EnemyControllerBase"/> holding its walk, die and shot frames, plus a child trigger relay (which
/// takes the solid box's size on its first frame). The object's origin is the centre of its picture, which is
/// where the map point puts it. Boxes follow the art: a picture of w x h pixels is w/32 x h/32 units, the solid
/// box nine tenths of that. Enemies live on <see cref="EnemyLayer"/>, whose solids meet neither each other, nor
/// the player, nor the player's bullets: enemies meet those through triggers, overlapping rather than pushing.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>Seconds per walk frame of the two-frame walkers and flyers: a calm waddle, not a flicker.</summary>
    public const float WalkFrameSeconds = 0.15f;
    public const float BossFrameSeconds = 0.12f;
    /// <summary>The saw's two pictures alternate fast, so its teeth seem to run round.</summary>
    public const float SawFrameSeconds = 0.05f;
    public const int EnemyLayer = 11;

    /// <summary>How one kind differs from the plain walker. <paramref name="Art"/> is the atlas name of the kind.</summary>
    private sealed record Kind(string Name, string Art, bool Flies = false)
    {
        /// <summary>
        /// Walks under the base's own rules. The other kinds have a movement of their own (or none): the base does
        /// not walk them, it only animates them where they stand.
        /// </summary>
        public bool Walks { get; init; }
        public Action<EnemyControllerBase>? Tune { get; init; }
        /// <summary>Runs last, once the trigger relay child exists.</summary>
        public Action<GameObject>? Finish { get; init; }
        /// <summary>Frame set of the moving cycle; "<c>Art</c>_walk" unless the art names it otherwise.</summary>
        public string? Walk { get; init; }
        /// <summary>Frame set of the stomped and dying pictures, or null for a kind that never dies.</summary>
        public string? Die { get; init; } = "";
        /// <summary>Keep only the first die frame.</summary>
        public bool OneDieFrame { get; init; }
        public string? Shot { get; init; }
        /// <summary>The solid box, when it is not nine tenths of the picture.</summary>
        public Vector2? BoxSize { get; init; }
        public Vector2 BoxOffset { get; init; }
        public float FrameSeconds { get; init; } = WalkFrameSeconds;
    }

    public static Template Worm() => Build(new Kind("worm", "worm") { Walks = true });

    /// <summary>Only the first shell picture: a shell shows its picture when it has exactly one.</summary>
    public static Template Snail() => Build(new Kind("snail", "snail") { Walks = true, OneDieFrame = true, Tune = Shell });

    public static Template Turtle() => Build(new Kind("turtle", "turtle") { Walks = true, OneDieFrame = true, Tune = Shell });

    public static Template Frog() => Build(new Kind("frog", "frog") { Tune = JumpingFrog });

    public static Template Hedgehog() => Build(new Kind("hedgehog", "hedgehog") { Walks = true, Tune = e => e.isKillableByStomp = false });

    public static Template Spider() => Build(new Kind("spider", "spider", Flies: true) { Tune = HangingSpider });

    public static Template Bird() => Build(new Kind("bird", "bird", Flies: true) { Tune = PatrollingBird });

    /// <summary>The blue bird flies up and down on the spot, with the bee's up-and-down movement.</summary>
    public static Template VerticalBird() => Build(new Kind("vbird", "vbird", Flies: true) { Tune = DivingBird });

    public static Template Bee() => Build(new Kind("bee", "bee", Flies: true)
    {
        BoxSize = new Vector2(0.8f, 0.7f), Tune = e => e.GameObject.AddComponent<EnemyBee>(),
    });

    /// <summary>The chain turns about its anchor (the origin); only the spiked ball at its far end, 2 units out, hurts.</summary>
    public static Template Chain() => Build(new Kind("chain", "chain", Flies: true)
    {
        Walk = "chain", Die = null, Tune = Chained, BoxSize = new Vector2(0.7f, 0.7f), BoxOffset = new Vector2(2f, 0f),
    });

    /// <summary>The long chain: its ball is 4 units from the anchor.</summary>
    public static Template ChainLong() => Build(new Kind("chain2", "chain_long", Flies: true)
    {
        Walk = "chain_long", Die = null, Tune = Chained, BoxSize = new Vector2(0.7f, 0.7f), BoxOffset = new Vector2(4f, 0f),
    });

    public static Template Fireball() => Build(new Kind("fireball", "fireball", Flies: true)
    {
        Die = null, BoxSize = new Vector2(0.7f, 0.7f), FrameSeconds = 0.1f,
        Tune = e =>
        {
            Unharmable(e);
            e.GameObject.AddComponent<EnemyFireball>();
        },
    });

    /// <summary>A round blade two units across; the box stays inside the teeth.</summary>
    public static Template Saw() => Build(new Kind("saw", "saw", Flies: true)
    {
        Walk = "saw", Die = null, Tune = e => { Unharmable(e); e.GameObject.AddComponent<EnemySaw>(); }, BoxSize = new Vector2(1.6f, 1.6f), FrameSeconds = SawFrameSeconds,
    });

    public static Template FlyingFish() => Build(new Kind("ffish", "ffish", Flies: true) { Tune = LeapingFish });

    /// <summary>The template shows the landed face, which the block keeps for after landing; it hangs with its angry face.</summary>
    public static Template FallingBlock() => Build(new Kind("fblock", "fblock", Flies: true)
    {
        Walk = "fblock_hang", Die = null,
        Tune = e =>
        {
            Unharmable(e);
            // Hanging it is kinematic, so gravity only counts once it has let go.
            e.GetComponent<Rigidbody>()!.GravityScale = 1f;
            e.GameObject.AddComponent<EnemyFallingBlock>().fallDownSprite = TemplateArt.Sprite(e.GameObject, "fblock_hang_0");
        },
        Finish = root => root.GetComponent<EnemyFallingBlock>()!.trigger = root.FindChild("EnemyTrigger"),
    });

    public static Template SeaBomb() => Build(new Kind("sea_bomb", "sea_bomb", Flies: true)
    {
        Die = null,
        Tune = e =>
        {
            e.isKillableByStomp = false;
            e.GameObject.AddComponent<EnemySeaBomb>();
        },
    });

    public static Template SeaFish() => Build(new Kind("sea_fish", "sea_fish", Flies: true)
    {
        BoxSize = new Vector2(0.9f, 0.6f),
        Tune = e =>
        {
            e.movementVelocity = SeaFishSpeed;
            e.GameObject.AddComponent<EnemyFish>();
        },
    });

    public static Template Octopus() => Build(new Kind("octopus", "octopus", Flies: true) { Tune = LeapingOctopus });

    public static Template Crab() => Build(new Kind("crab", "crab") { Walks = true, BoxSize = new Vector2(0.9f, 0.7f), BoxOffset = new Vector2(0f, -0.15f) });

    public static Template Cactus() => Build(new Kind("cactus", "cactus", Flies: true)
    {
        Tune = e =>
        {
            e.isKillableByStomp = false;
            // Out of its pipe by its own height and a hair, so it stands on the rim rather than hovering above it.
            e.GameObject.AddComponent<EnemyCactus>().moveYDistance = CactusRise;
        },
    });

    /// <summary>Walk cycles between a cannon's shots: with its two 0.15 s frames, a shot about every three seconds.</summary>
    public const int CannonCyclesPerShot = 10;
    /// <summary>Where the ball leaves the barrel, from the cannon's centre: the muzzle at the left edge.</summary>
    public static readonly Vector2 CannonMuzzle = new(-0.5f, 0.03f);

    /// <summary>The map calls the cannon "snowman".</summary>
    public static Template Cannon()
    {
        var ball = HazardTemplates.CannonBall();
        return Build(new Kind("snowman", "cannon")
        {
            Die = null, Shot = "cannon_shot",
            Tune = e =>
            {
                e.canShot = true;
                e.isKillableByStomp = false;
                // The picture shown twice makes a two-frame cycle, so a shooting turn begins on the recoil frame
                // and the ball leaves with the flash, instead of the shared frame counter skipping to the flash.
                if (e.walkSprites.Count == 1) e.walkSprites.Add(e.walkSprites[0]);
                e.shotEveryLoopCount = CannonCyclesPerShot;
                e.shotOnFrame = 0;
                e.spawnBulletAtPosition = CannonMuzzle;
                e.BulletPrefab = ball;
            },
        });
    }

    /// <summary>
    /// Solid boxes of the bosses whose body is lower than their 2.5-unit picture: the flat toad (2), the boar (4)
    /// and the crab (5). The bottom stays where the full box's was, on the feet, so they stand where they did.
    /// The others fill their picture; the bat (6) keeps the full box while it walks like the rest.
    /// </summary>
    private static (Vector2 Size, Vector2 Offset)? BossBox(int number) => number switch
    {
        2 => (new Vector2(1.8f, 1.5f), new Vector2(0f, -0.375f)),
        4 => (new Vector2(2.1f, 1.5f), new Vector2(0f, -0.375f)),
        5 => (new Vector2(1.9f, 1.5f), new Vector2(0f, -0.375f)),
        _ => null,
    };

    /// <summary>Boss <paramref name="number"/> (1 to 8): bigger, and it takes several hits.</summary>
    public static Template Boss(int number) => Build(new Kind("boss" + number, "boss" + number)
    {
        Shot = "boss" + number + "_shot",
        FrameSeconds = BossFrameSeconds,
        BoxSize = BossBox(number)?.Size,
        BoxOffset = BossBox(number)?.Offset ?? Vector2.Zero,
        Tune = e =>
        {
            e.isBoss = true;
            e.lifes = 3 + number / 2;
            e.firstBulletKill = false;
            e.animateWhenDecreaseLife = true;
            BossTemplates.Tune(e, number);
        },
    });

    // Shell enemies go into their shell on the first stomp and can then be kicked.
    private static void Shell(EnemyControllerBase e)
    {
        e.lifes = 2;
        e.pauseEnemyWhenLifesCount = 1;
        e.canSlide = true;
    }

    /// <summary>A frog weighs what the player weighs, so its hop reads like the player's own, only smaller.</summary>
    public const float FrogGravityScale = 4f;
    public const float FrogJumpX = 5f;
    public const float FrogJumpY = 10f;
    public const float BirdSpeed = 2.5f;
    public const float SeaFishSpeed = 2f;
    /// <summary>Heavy enough that a leap out of the deep stays inside the room's 15 tiles.</summary>
    public const float OctopusGravityScale = 4f;

    private static void JumpingFrog(EnemyControllerBase e)
    {
        var root = e.GameObject;
        root.GetComponent<Rigidbody>()!.GravityScale = FrogGravityScale;
        var frog = root.AddComponent<EnemyFrog>();
        frog.xVel = FrogJumpX;
        frog.yVel = FrogJumpY;
        frog.jumpSprites = TemplateArt.Frames(root, "frog_jump");
        // Narrower than the body, so only a floor under its feet counts as a landing, never a wall beside it.
        var feet = TemplateArt.TriggerChild(root, "FrogFeet", "Untagged", new Vector2(0.5f, 0.1f), new Vector2(0f, -0.45f));
        feet.AddComponent<EnemyFrogTrigger>().mainEnemy = root;
    }

    /// <summary>
    /// The blue bird comes down this far below where the map puts it (three tiles over the ground, where the plain
    /// bird flies), low enough to meet a walking player, and climbs <see cref="VerticalBirdRise"/> from there, high
    /// enough for a big player to walk under it: a gap to time rather than a bird to duck.
    /// </summary>
    public const float VerticalBirdDip = -2f;
    public const float VerticalBirdRise = 4.5f;
    public const float VerticalBirdLegSeconds = 1.5f;

    private static void DivingBird(EnemyControllerBase e)
    {
        e.adjustYPos = VerticalBirdDip;
        var flight = e.GameObject.AddComponent<EnemyBee>();
        flight.moveDistance = VerticalBirdRise;
        flight.delay = VerticalBirdLegSeconds;
    }

    private static void PatrollingBird(EnemyControllerBase e)
    {
        e.movementVelocity = BirdSpeed;
        e.GameObject.AddComponent<EnemyBird>();
    }

    /// <summary>The octopus's two pictures mean leaping (arms together) and sinking (arms spread), so no walk cycle runs over them.</summary>
    private static void LeapingOctopus(EnemyControllerBase e)
    {
        var root = e.GameObject;
        e.animationSpeed = 0f;
        root.GetComponent<Rigidbody>()!.GravityScale = OctopusGravityScale;
        var octopus = root.AddComponent<EnemyOctopus>();
        octopus.spr1 = TemplateArt.Sprite(root, "octopus_walk_1");
        octopus.spr2 = TemplateArt.Sprite(root, "octopus_walk_0");
        root.GetComponent<Hopscape.Engine.Graphics.SpriteRenderer>()!.Sprite = octopus.spr1;
    }

    private static void Chained(EnemyControllerBase e)
    {
        Unharmable(e);
        e.GameObject.AddComponent<EnemyChain>();
    }

    /// <summary>The cactus picture is 1.5 units tall and waits 0.1 below the surface.</summary>
    public const float CactusRise = 1.6f;
    /// <summary>
    /// A flying fish waits about 13.6 units down a pit: a leap of a good second, a short hang at the top and a
    /// slightly quicker fall.
    /// </summary>
    public const float FlyingFishSecondsPerUnitUp = 0.09f;
    public const float FlyingFishSecondsPerUnitDown = 0.075f;
    public const float FlyingFishHangSeconds = 0.5f;

    private static void LeapingFish(EnemyControllerBase e)
    {
        var fish = e.GameObject.AddComponent<EnemyFlyingFish>();
        fish.moveSpeedUp = FlyingFishSecondsPerUnitUp;
        fish.moveSpeedDown = FlyingFishSecondsPerUnitDown;
        fish.delayGoDown = FlyingFishHangSeconds;
    }

    /// <summary>
    /// A spider hangs with two lives, so a stomp or a bullet only breaks its hold; its thread runs up to a web in
    /// the top row and a bullet can tear it.
    /// </summary>
    private static void HangingSpider(EnemyControllerBase e)
    {
        var root = e.GameObject;
        e.lifes = 2;
        e.firstBulletKill = false;
        var spider = root.AddComponent<EnemySpider>();
        var web = root.CreateChild("SpiderWeb");
        TemplateArt.Box(web, new Vector2(EnemySpiderWeb.ThreadWidth, 1f), new Vector2(0f, EnemySpiderWeb.ThreadStart + 0.5f), trigger: true);
        web.AddComponent<EnemySpiderWeb>().mainSpider = root;
        TemplateArt.Picture(web.CreateChild("Thread"), "spider_thread_0", DrawOrder.Ropes);
        TemplateArt.Picture(web.CreateChild("Web"), "spider_web_0", DrawOrder.Ropes);
        spider.spiderWeb = web;
    }

    /// <summary>
    /// Blades, fire, chains and hanging blocks cannot die: nothing the player does harms them, and a star player
    /// runs through them unhurt instead of knocking them out for points.
    /// </summary>
    public static void Unharmable(EnemyControllerBase e)
    {
        e.isKillable = false;
        e.isKillableByStomp = false;
        e.isKillableByBullet = false;
        e.isKillableWhenPlayerProtectedByStar = false;
    }

    /// <summary>
    /// Puts <paramref name="root"/> on <see cref="EnemyLayer"/>, whose solids meet the level's solids but not each other,
    /// the player's bullets or the player. A player that met an enemy as a solid would shove it, stand on it
    /// or be held off by a hair, and the two trigger volumes would only touch; passing through, the touch always
    /// overlaps and the player's contact rules decide it.
    /// </summary>
    public static void UseEnemyLayer(GameObject root)
    {
        root.Layer = EnemyLayer;
        var physics = root.Engine.Physics;
        foreach (int other in new[] { EnemyLayer, BulletTemplate.BulletLayer, BulletTemplate.PlayerLayer })
            if (physics.LayersCollide(EnemyLayer, other)) physics.SetLayersCollide(EnemyLayer, other, false);
    }

    private static Template Build(Kind kind) => new(kind.Name, root =>
    {
        root.Tag = Tags.Enemy;
        UseEnemyLayer(root);
        var enemy = root.AddComponent<EnemyControllerBase>();
        enemy.animationSpeed = kind.FrameSeconds;
        if (!kind.Walks) enemy.movementVelocity = 0f;
        enemy.walkSprites = TemplateArt.Frames(root, kind.Walk ?? kind.Art + "_walk");
        if (kind.Die != null) enemy.dieSprites = TemplateArt.Frames(root, kind.Die.Length > 0 ? kind.Die : kind.Art + "_die");
        if (kind.OneDieFrame && enemy.dieSprites.Count > 1) enemy.dieSprites.RemoveRange(1, enemy.dieSprites.Count - 1);
        if (kind.Shot != null) enemy.ShotSprites = TemplateArt.Frames(root, kind.Shot);
        // The falling block's picture is the one it keeps after landing; every other kind starts on its first walk frame.
        string first = kind.Name == "fblock" ? "fblock_landed_0" : (kind.Walk ?? kind.Art + "_walk") + "_0";
        var render = TemplateArt.Picture(root, first, DrawOrder.Enemies);

        var picture = render.Sprite!.Size;
        TemplateArt.Body(root, kind.Flies ? BodyKind.Kinematic : BodyKind.Dynamic, kind.Flies ? 0f : 1f);
        TemplateArt.Box(root, kind.BoxSize ?? picture * 0.9f, kind.BoxOffset);
        enemy.isKinematic = kind.Flies;
        kind.Tune?.Invoke(enemy);
        var trigger = TemplateArt.TriggerChild(root, "EnemyTrigger", "Untagged", kind.BoxSize.HasValue ? kind.BoxSize.Value / 0.9f : picture, kind.BoxOffset);
        trigger.AddComponent<EnemyTriggerController>().enemy = root;
        kind.Finish?.Invoke(root);
    });
}
