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
    /// <summary>Height of the piece's top surface.</summary>
    public float Top => Box is { } b ? GameObject.Position.Y + b.Offset.Y + b.Size.Y * 0.5f : GameObject.Position.Y;

    private BoxCollider? Box => coll ??= GetComponent<BoxCollider>();

    /// <summary>
    /// Whether a turn marker at <paramref name="marker"/>, belonging to a piece whose top is at <paramref name="top"/>,
    /// stands on this piece: its x over this piece's top and both tops level, so a walker goes on from one to the other.
    /// </summary>
    public bool Carries(Vector3 marker, float top)
    {
        if (Box is not { } b) return false;
        float left = GameObject.Position.X + b.Offset.X - b.Size.X * 0.5f;
        return MathF.Abs(Top - top) < LevelEpsilon && marker.X > left && marker.X < left + b.Size.X;
    }

    /// <summary>Map rectangles are whole or half tiles; anything closer than this is the same height.</summary>
    private const float LevelEpsilon = 0.01f;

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
