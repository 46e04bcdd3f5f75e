/*
 * Relays pointer events on one button to the shared controller, which is looked up on
 * AB_ButtonMain at start; without a controller each handler returns and the event has no effect.
 */
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Interface;

/// <summary>One action button: hands its pointer events to the holder, which knows both buttons.</summary>
public sealed class AB_ButtonClick : Component, IPointerHandler
{
    /// <summary>True for the A button, false for B.</summary>
    public bool AButton = true;
    public GameObject? AB_ButtonMain;
    public ABButtonsController? ABController;

    public override void OnStart() => ABController = AB_ButtonMain?.GetComponent<ABButtonsController>();

    public void OnPointerDown(PointerEvent e)
    {
        if (ABController == null) return;
        ABController.setClicked();
        if (AButton) ABController.setAClicked();
        else ABController.setBClicked();
    }

    public void OnPointerEnter(PointerEvent e)
    {
        if (ABController == null) return;
        if (AButton) ABController.setAClicked();
        else
        {
            // Sliding onto B cancels A before B is set, while sliding onto A makes no matching
            // cancel call for B.
            ABController.A_ButtonCancel();
            ABController.setBClicked();
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (ABController == null) return;
        ABController.cancelClicked();
        // B's release ends with cancelClicked alone.
        if (AButton) ABController.A_ButtonCancel();
    }
}
