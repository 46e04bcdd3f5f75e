using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Objects;

/// <summary>A platform that drops shortly after the player steps on it, and is gone once below the level.</summary>
public class Platform_Gravity : Component, IPlatformFeet
{
    /// <summary>The short grace between the feet landing and the drop.</summary>
    public const float DropDelay = 0.05f;

    public void FeetEnter(Collider feet)
    {
        if (feet.Tag == Tags.PlayerFeet) Invoke(nameof(setDynamicBody), DropDelay);
    }

    public void FeetStay(Collider feet) { }
    public void FeetExit(Collider feet) { }

    public void setDynamicBody()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.Kind = BodyKind.Dynamic;
    }

    public override void OnUpdate()
    {
        if (Position.Y <= GameScene.FallOutY && !GameObject.IsDestroyed) Destroy(GameObject);
    }
}
