using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Interface;

/// <summary>
/// The pads are for touch screens. On the desktop the keyboard or a gamepad steers, and the pads would only
/// cover the level's bottom corners: they stay unseen until a finger really touches the screen (they answer fingers
/// only, see <see cref="TouchControlsLayout"/>), and fade from view again as soon as the player goes back to the keys.
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    private static readonly InputAction[] PlayActions = { InputAction.Left, InputAction.Right, InputAction.Squat, InputAction.Jump, InputAction.RunShoot };

    private readonly List<Image> images = new();
    private readonly List<float> alphas = new();
    private bool shown = true;

    public bool Shown => shown;

    private bool Touched => Input.Raw.Touches.Count > 0;

    public override void OnUpdate()
    {
        if (images.Count == 0)
        {
            // Taken on the first update, after the pads' own first-frame calls have set their tint.
            GameObject.GetComponentsInChildren(includeInactive: true, images);
            foreach (var img in images) alphas.Add(img.Color.A);
            Show(Touched);
        }
        if (Touched) Show(true);
        else if (shown)
            foreach (var a in PlayActions)
                if (Input.GetActionDown(a)) { Show(false); break; }
    }

    private void Show(bool value)
    {
        if (shown == value) return;
        shown = value;
        for (int i = 0; i < images.Count; i++)
            images[i].Color = images[i].Color.WithAlpha(value ? alphas[i] : 0f);
    }
}
