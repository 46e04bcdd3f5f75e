using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Menus;

/// <summary>A horizontal swipe over the level select slides to the next or previous world, as its slide buttons do.</summary>
public sealed class WorldSwipe : Component, IPointerHandler
{
    /// <summary>Canvas units a press must travel sideways to count as a swipe rather than a tap.</summary>
    public float minDistance = 60f;
    public StartGame? menu;

    private Vector2 pressedAt;
    private bool pressed;

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        pressed = true;
        pressedAt = e.CanvasPosition;
    }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        if (!pressed) return;
        pressed = false;
        var d = e.CanvasPosition - pressedAt;
        if (MathF.Abs(d.X) < minDistance || MathF.Abs(d.X) < MathF.Abs(d.Y)) return;
        menu?.SlidePages(d.X < 0 ? -1 : +1);
    }

    public override void OnDisable() => pressed = false;
}
