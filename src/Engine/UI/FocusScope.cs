using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.UI;

/// <summary>
/// Makes a screen usable without a mouse: while it is the topmost shown screen, the arrows, d-pad or stick
/// move a visible focus between its buttons, Enter or A presses the focused one, and Escape or B calls
/// <see cref="OnCancel"/> (or clicks <see cref="CancelButton"/>). Buttons of a screen inside it that has
/// its own scope belong to that one. Put it on the screen's object, the one that is shown and hidden.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Focused first each time the screen is shown (the first button in reading order when null).</summary>
    public Button? DefaultButton;
    /// <summary>Asked for the first focus when <see cref="DefaultButton"/> is not set or cannot be focused now.</summary>
    public Func<Button?>? ChooseDefault;
    /// <summary>Called before a move leaves the focused button; true when the button took the move itself (a slider
    /// stepping, a choice turning), and the focus stays.</summary>
    public Func<Button, NavDirection, bool>? OnMove;
    /// <summary>Clicked by Escape or B, when <see cref="OnCancel"/> is not set.</summary>
    public Button? CancelButton;
    public Action? OnCancel;
    /// <summary>Called when a move finds no button that way; true when it did something (a page slid).</summary>
    public Func<NavDirection, bool>? OnEdge;
    /// <summary>While set, the navigator leaves the input alone (a key is being captured for a binding).</summary>
    public bool Suspended;

    internal Button? focused;

    /// <summary>The button the focus is on, or null before the screen has been navigated.</summary>
    public Button? Focused => focused;

    /// <summary>Moves the focus to <paramref name="button"/> (it must belong to this screen to be shown).</summary>
    public void Focus(Button? button) => focused = button;

    // A screen shown again starts from its default, not from where it was left.
    public override void OnDisable() => focused = null;
}
