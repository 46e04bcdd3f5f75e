using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Enemies;

/// <summary>Whether a projectile's launch is close enough to the camera to be heard.</summary>
internal static class HazardReach
{
    /// <summary>Strictly within <see cref="EnemyControllerBase.CameraReach"/> view widths of the main camera's x.</summary>
    public static bool Hears(Component c)
    {
        var cam = c.Engine.Graphics.MainCamera;
        if (cam == null) return false;
        return MathF.Abs(cam.GameObject.Position.X - c.Position.X) < EnemyControllerBase.CameraReach * GameManager.Instance.cameraWidth;
    }
}
