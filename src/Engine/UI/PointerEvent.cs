using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.UI;

/// <summary>A pointer (mouse or finger) event as a handler receives it.</summary>
public readonly struct PointerEvent
{
    /// <summary>0 for the mouse, 1 and up for touch points.</summary>
    public int PointerId { get; init; }
    /// <summary>Window pixels, top-left origin.</summary>
    public Vector2 ScreenPosition { get; init; }
    /// <summary>Canvas units from the canvas centre, y up.</summary>
    public Vector2 CanvasPosition { get; init; }
    /// <summary>The position in the receiving element's own rectangle (its pivot at 0, y up); (0, 0) when <see cref="HasLocal"/> is false.</summary>
    public Vector2 LocalPosition { get; init; }
    public bool HasLocal { get; init; }
    /// <summary>The element of the object receiving the event.</summary>
    public UiElement? Element { get; init; }
    /// <summary>The object that received the press this pointer is holding.</summary>
    public GameObject? PressTarget { get; init; }
    /// <summary>On release: the pointer is still over the object it pressed (a click).</summary>
    public bool OverPressTarget { get; init; }
}

/// <summary>
/// Pointer events for a component on an interface object. The topmost hit element's object receives them, or
/// the nearest parent object that has a handler (so a label on a button does not swallow its clicks).
/// Enter and exit follow a held pointer: enter on the press and when it slides onto an object, exit when it slides
/// off and on release. Drag and release go to the object that received the press. Events run whatever the time scale.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }
    void OnPointerEnter(PointerEvent e) { }
    void OnPointerExit(PointerEvent e) { }
    void OnDrag(PointerEvent e) { }
}
