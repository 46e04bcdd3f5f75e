using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Player;

namespace Hopscape.Game.Enemies;

/// <summary>
/// A turn marker: walking enemies turn round when they meet one. Where two ground pieces meet flush, their facing
/// markers meet too and both step aside, so walkers cross the joint instead of turning on it.
/// </summary>
public class EnemyObstacle : Component
{
    /// <summary>
    /// How far a marker reaches past its box sideways. Our trigger volumes must overlap, not merely touch, and the
    /// markers of two flush ground pieces only touch; this hair makes them meet. The loader sizes markers drawn in
    /// the map after creation, so those keep exactly their rectangle.
    /// </summary>
    public const float JointReach = 0.02f;

    public override void OnCreate()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Size = new System.Numerics.Vector2(box.Size.X + JointReach, box.Size.Y);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (Joins(other)) GameObject.SetActive(false);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (Joins(other)) GameObject.SetActive(true);
    }

    /// <summary>
    /// Whether <paramref name="other"/> is the facing marker of a ground piece this marker's own piece really meets:
    /// this marker then stands on that piece's top, at the height of its own piece's top. The markers of pieces a
    /// tile or two apart also overlap, but there the marker stands over the pit and must stay.
    /// </summary>
    private bool Joins(Collider other)
    {
        if (other.Tag != Tags.EnemyObstacle || other.GetComponent<EnemyObstacle>() == null) return false;
        var theirs = other.GameObject.Parent?.GetComponent<Objects.PhysicsColliderObject>();
        var mine = GameObject.Parent?.GetComponent<Objects.PhysicsColliderObject>();
        return mine != null && theirs != null && theirs != mine && theirs.Carries(Position, mine.Top);
    }
}
