using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Enemies;
using Hopscape.Game.Player;

namespace Hopscape.Game.Templates;

/// <summary>
/// Projectiles that shooters spawn and that move by themselves: the cannon ball and the falling stone. Each is
/// tagged "Enemy" with an <see cref="EnemyControllerBase"/> (the player looks one up to decide a touch) that has no
/// walk frames, so the base never takes over their motion. They fly on <see cref="ProjectileLayer"/>, whose solids
/// meet nothing: they pass through ground and are never shoved or shove the player, while trigger volumes (the
/// player's body, the relays) still see them.
/// </summary>
public static class HazardTemplates
{
    public const int ProjectileLayer = 13;
    public const float CannonBallFramesPerSecond = 8f;
    /// <summary>The ball drawn is 11 pixels across in its 16-pixel square; the box stays inside it.</summary>
    public static readonly Vector2 CannonBallBox = new(0.6f, 0.6f);
    public static readonly Vector2 StoneBox = new(0.65f, 0.6f);

    /// <summary>Flies left; a stomp drops it out of the level and a player's shot knocks it out.</summary>
    public static Template CannonBall() => new("cannonball", root =>
    {
        var enemy = Projectile(root, "cannonball", CannonBallBox);
        enemy.fallDownAfterDie = true;
        root.AddComponent<EnemyCannonBall>().audioClip = root.Engine.Audio.Clips.Get("cannonBallClip");
    });

    /// <summary>Falls straight down; nothing the player does stops it, and shots are used up on it.</summary>
    public static Template Stone() => new("stone", root =>
    {
        EnemyTemplates.Unharmable(Projectile(root, "stone", StoneBox));
        root.AddComponent<EnemyStone>();
    });

    private static EnemyControllerBase Projectile(GameObject root, string art, Vector2 box)
    {
        root.Tag = Tags.Enemy;
        root.Layer = ProjectileLayer;
        var physics = root.Engine.Physics;
        for (int layer = 0; layer < 32; layer++)
            if (physics.LayersCollide(ProjectileLayer, layer)) physics.SetLayersCollide(ProjectileLayer, layer, false);

        var enemy = root.AddComponent<EnemyControllerBase>();
        enemy.movementVelocity = 0f;
        enemy.isKinematic = true;
        // A shell runs through projectiles rather than dying on them or knocking them out.
        enemy.collidesWithOtherEnemies = false;
        TemplateArt.Animated(root, art, CannonBallFramesPerSecond, DrawOrder.Enemies);
        TemplateArt.Body(root, BodyKind.Kinematic, 0f);
        TemplateArt.Box(root, box);
        var relay = TemplateArt.TriggerChild(root, "EnemyTrigger", "Untagged", box);
        relay.AddComponent<EnemyTriggerController>().enemy = root;
        return enemy;
    }
}
