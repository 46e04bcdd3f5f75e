using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Interface;
using Hopscape.Game.Player;

namespace Hopscape.Game.Templates;

/// <summary>
/// The player's projectile: a small spinning ball on a dynamic body with a solid box, tagged "Bullet", and
/// a burst of sparks for its explosion. It lives on its own physics layer, which meets neither the player
/// nor other projectiles: a shot thrown to the left starts on the player's right and has to pass through.
/// </summary>
public static class BulletTemplate
{
    public const int BulletLayer = 8;
    public const int PlayerLayer = 9;
    /// <summary>Enough that the hops come down quickly; the extra fall per step does the rest.</summary>
    public const float GravityScale = 3f;
    public static readonly Vector2 BoxSize = new(0.4f, 0.4f);

    public static Template Create() => new("Bullet", root =>
    {
        root.Tag = Tags.Bullet;
        root.Layer = BulletLayer;
        var physics = root.Engine.Physics;
        if (physics.LayersCollide(BulletLayer, PlayerLayer)) physics.SetLayersCollide(BulletLayer, PlayerLayer, false);
        if (physics.LayersCollide(BulletLayer, BulletLayer)) physics.SetLayersCollide(BulletLayer, BulletLayer, false);

        var body = TemplateArt.Body(root, BodyKind.Dynamic, GravityScale);
        body.Drag = 0;
        TemplateArt.Box(root, BoxSize);

        var picture = root.CreateChild("Sprite");
        TemplateArt.Picture(picture, "bullet_0", order: 3);
        var frames = TemplateArt.Frames(picture, "bullet");
        if (frames.Count > 1)
        {
            var spin = picture.AddComponent<SpriteAnimator>();
            spin.AddState("spin", new AnimationClip("spin").AddFrames(frames, 16f));
        }

        var sparks = root.CreateChild("Explosion");
        var burst = sparks.AddComponent<ParticleBurst>();
        burst.PlayOnStart = false;
        burst.Count = 10;
        burst.Duration = 0.35f;
        burst.LifetimeMin = 0.2f;
        burst.LifetimeMax = 0.35f;
        burst.SpeedMin = 2f;
        burst.SpeedMax = 5f;
        burst.Gravity = -6f;
        burst.Size = 0.15f;
        burst.Color = new Color(1f, 0.85f, 0.3f, 1f);
        burst.EndColor = new Color(0.9f, 0.25f, 0.05f, 0f);
        burst.SortingOrder = 4;

        root.AddComponent<BulletController>();
    });
}
