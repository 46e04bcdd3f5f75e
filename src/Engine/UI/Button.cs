using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.UI;

/// <summary>
/// A clickable element: a press and a release over the same object click it. The click calls
/// <see cref="OnClick"/> and every bound operation (by name, on its target object). While not
/// <see cref="Interactable"/> it ignores the pointer and its graphic shows the disabled look.
/// </summary>
public sealed class Button : Component, IPointerHandler
{
    private readonly List<(GameObject Target, string Operation, object? Argument)> bindings = new();
    private UiGraphic? target;
    private bool pressed;

    public bool Interactable = true;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public Action? OnClick;

    /// <summary>The graphic that shows the button's state: the image or label on its own object unless set.</summary>
    public UiGraphic? TargetGraphic
    {
        get => target;
        set
        {
            if (target != null && target.StateOwner == this) target.StateOwner = null;
            target = value;
            if (target != null) target.StateOwner = this;
        }
    }

    public bool IsPressed => pressed;

    internal Color CurrentTint => !Interactable ? DisabledColor : pressed ? PressedColor : NormalColor;

    public override void OnCreate()
    {
        if (target == null) TargetGraphic = GetComponent<UiGraphic>();
    }

    // The picture may be added after the button while a template builds.
    public override void OnStart()
    {
        if (target == null) TargetGraphic = GetComponent<UiGraphic>();
    }

    /// <summary>Calls <paramref name="operation"/> on <paramref name="targetObject"/> on every click.</summary>
    public void Bind(GameObject targetObject, string operation, object? argument = null) => bindings.Add((targetObject, operation, argument));

    public void ClearBindings() => bindings.Clear();

    /// <summary>Clicks the button as a pointer would (nothing happens while it is not interactable).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        try { OnClick?.Invoke(); }
        catch (Exception ex) { Engine.Log.Error($"click of \"{GameObject.Name}\" failed: {ex}"); }
        for (int i = 0; i < bindings.Count; i++)
        {
            var (t, op, arg) = bindings[i];
            if (t.IsDestroyed) continue;
            if (Engine.SendMessage(t, op, arg) == 0)
                Engine.Log.Error($"button \"{GameObject.Name}\": no component of \"{t.Name}\" has the operation {op}");
        }
    }

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (Interactable) pressed = true;
    }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        bool wasPressed = pressed;
        pressed = false;
        if (wasPressed && e.OverPressTarget) Click();
    }

    public override void OnDisable() => pressed = false;
}
