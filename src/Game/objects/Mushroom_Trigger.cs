using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Objects;

/// <summary>
/// The mushroom's side feeler and the part the player collects: as wide as the body and a little shorter,
/// so the walls beside it reach it and the ground under it does not.
/// </summary>
public class Mushroom_Trigger : Component
{
    public const float HeightShare = 0.8f;
    public GameObject? parent;
    private BoxCollider? coll;
    private MushroomBonus? mushroom;

    public override void OnStart()
    {
        coll = GetComponent<BoxCollider>();
        mushroom = parent?.GetComponent<MushroomBonus>();
        var body = parent?.GetComponent<BoxCollider>();
        if (coll == null || body == null) return;
        coll.Size = new Vector2(body.Size.X, body.Size.Y * HeightShare);
        coll.Offset = body.Offset;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (mushroom != null && !mushroom.IsDestroyed) mushroom.TriggerEnter2D(other);
    }

    public override void OnDestroyed()
    {
        if (parent != null && !parent.IsDestroyed) Destroy(parent);
    }
}
