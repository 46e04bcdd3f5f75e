using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Player;

/// <summary>The body trigger: takes the player's box shape and hands every touch to the player's contact handlers.</summary>
public sealed class PlayerTriggerController : Component
{
    public GameObject? player;
    public PlayerController? playerController;
    public BoxCollider? coll;

    public override void OnStart()
    {
        playerController = player?.GetComponent<PlayerController>();
        coll = GetComponent<BoxCollider>();
        var body = player?.GetComponent<BoxCollider>();
        if (coll != null && body != null)
        {
            coll.Size = body.Size;
            coll.Offset = body.Offset;
        }
    }

    public override void OnTriggerEnter(Collider other) => playerController?.TriggerEnter2D(other);

    public override void OnTriggerExit(Collider other) => playerController?.TriggerExit2D(other);
}
