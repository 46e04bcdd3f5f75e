/*
 * Relays the feet trigger's enter, stay and exit events to the PlayerController, which is looked
 * up once at start; without one, contacts are dropped.
 */
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Player;

/// <summary>The feet trigger: hands ground contacts to the player's feet handlers.</summary>
public sealed class PlayerFeetController : Component
{
    public GameObject? player;
    public PlayerController? playerController;

    /// <summary>
    /// Overwrites any controller assigned earlier, with null if player is unset.
    /// </summary>
    public override void OnStart() => playerController = player?.GetComponent<PlayerController>();

    public override void OnTriggerEnter(Collider other) => playerController?.TriggerEnter2DPlayerFeet(other);

    public override void OnTriggerStay(Collider other) => playerController?.TriggerStay2DPlayerFeet(other);

    public override void OnTriggerExit(Collider other) => playerController?.TriggerExit2DPlayerFeet(other);
}
