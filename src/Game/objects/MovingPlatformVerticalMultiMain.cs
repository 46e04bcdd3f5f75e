using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>The root of an endless column of platforms sinking at constant speed; starts them all when the camera comes near.</summary>
public class MovingPlatformVerticalMultiMain : Component
{
    public List<GameObject> smalls = new();
    private bool started;
    /// <summary>The topmost platform of the column; a platform that wraps goes one spacing above it.</summary>
    public GameObject? last;

    public bool IsStarted => started;

    public override void OnUpdate()
    {
        if (started || Time.TimeScale == 0f) return;
        var cam = Engine.Graphics.MainCamera;
        if (cam == null || MathF.Abs(Position.X - cam.GameObject.Position.X) >= GameManager.Instance.cameraWidth) return;
        started = true;
        foreach (var s in smalls) s.GetComponent<MovingPlatformVerticalMultiSub>()?.startGoDown();
    }
}
