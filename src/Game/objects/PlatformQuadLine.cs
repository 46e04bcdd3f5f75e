/*
 * Redraws a line between platform and parent on each unpaused update, first converting both ends
 * to the space the renderer works in.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Objects;

/// <summary>The rope from one turning platform to its centre, following the platform every frame.</summary>
public class PlatformQuadLine : Component
{
    public GameObject? platform;
    public GameObject? parent;
    private LineRenderer? line;

    public override void OnStart()
    {
        line = GetComponent<LineRenderer>();
        if (line != null) line.SortingOrder = DrawOrder.Ropes;
    }

    public override void OnUpdate()
    {
        if (line == null || platform == null || parent == null || Time.TimeScale == 0f) return;
        line.SetPositions(ToLine(platform.Position), ToLine(parent.Position));
    }

    private Vector2 ToLine(Vector3 world)
    {
        if (line!.UseWorldSpace) return new Vector2(world.X, world.Y);
        // Only this object's position is subtracted; a rotation or scale on it would not be
        // undone, and the ends would miss their targets.
        var p = world - Position;
        return new Vector2(p.X, p.Y);
    }
}
