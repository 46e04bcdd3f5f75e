using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>The centre of four platforms turning round it; sets them going when the camera comes near.</summary>
public class PlatformQuad : Component
{
    public List<GameObject> smalls = new();
    private bool started;

    public bool IsStarted => started;

    public override void OnUpdate()
    {
        if (started || Time.TimeScale == 0f) return;
        var cam = Engine.Graphics.MainCamera;
        if (cam == null || MathF.Abs(Position.X - cam.GameObject.Position.X) >= GameManager.Instance.cameraWidth) return;
        started = true;
        foreach (var s in smalls) s.GetComponent<Moving_Platform_Big>()?.StartRotation();
    }
}
