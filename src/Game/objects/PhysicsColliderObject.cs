using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Objects;

/// <summary>A solid ground piece from the map's "physics" layer, with a turn marker at each top corner.</summary>
public class PhysicsColliderObject : Component
{
    public GameObject? leftEnemyObstacle;
    public GameObject? rightEnemyObstacle;
    private BoxCollider? coll;

    /// <summary>
    /// Puts the two markers half a unit outside and above the top corners, where an enemy walking on
    /// the piece reaches its edge. The loader calls this right after sizing the box.
    /// </summary>
    public void setEnemyObstaclesPositions()
    {
        coll = GetComponent<BoxCollider>();
        if (coll == null) return;
        var p = GameObject.Position;
        float cx = p.X + coll.Offset.X, cy = p.Y + coll.Offset.Y;
        float w = coll.Size.X, h = coll.Size.Y;
        if (leftEnemyObstacle != null) leftEnemyObstacle.Position = new Vector3(cx - w * 0.5f - 0.5f, cy + h * 0.5f + 0.5f, 0);
        if (rightEnemyObstacle != null) rightEnemyObstacle.Position = new Vector3(cx + w * 0.5f + 0.5f, cy + h * 0.5f + 0.5f, 0);
    }
}
