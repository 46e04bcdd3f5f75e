/*
 * Gives the interface tests an engine without a window, plus components that record what reaches
 * them. A test adds elements, drives frames through Pointer or Frame, then reads the draw list or
 * the recorders. Nothing advances by itself: each of those two calls runs exactly one frame.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;

namespace Hopscape.Engine.Tests.UI;

/// <summary>A headless engine with one canvas; pointer positions are set in canvas units for readability.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessBackend Backend;
    public readonly GameEngine Engine;
    public readonly Canvas Canvas;

    /// <summary>
    /// The size is in screen pixels; the default matches the canvas reference area, so the scale is
    /// 1.
    /// </summary>
    public UiFixture(float width = 800, float height = 480)
    {
        Backend = new HeadlessBackend(new Vector2(width, height));
        Engine = new GameEngine(Backend);
        Canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// Without a parent the element goes directly under the canvas. Position counts from the
    /// anchors, so a test that moves them afterwards also moves the element.
    /// </summary>
    public T Add<T>(string name, Vector2 position, Vector2 size, GameObject? parent = null) where T : UiElement, new()
    {
        var el = Engine.CreateObject(name, parent ?? Canvas.GameObject).AddComponent<T>();
        el.AnchoredPosition = position;
        el.SizeDelta = size;
        return el;
    }

    /// <summary>
    /// The scripted state stays until changed, so a later Frame still sees the pointer held down.
    /// </summary>
    public void Pointer(Vector2 canvasPoint, bool down)
    {
        Backend.Script.Pointer = Engine.UI.CanvasToScreen(canvasPoint);
        Backend.Script.PointerDown = down;
        Engine.RunFrame();
    }

    /// <summary>
    /// The draw list is read only after a frame has run, which is why null is ruled out here.
    /// </summary>
    public DrawList Frame()
    {
        Engine.RunFrame();
        return Backend.LastFrame!;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes down every pointer event its object receives.</summary>
public sealed class PointerLog : Component, IPointerHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Filled by down, drag and up but not by enter and exit, so its indexes do not match those of
    /// Events.
    /// </summary>
    public readonly List<Vector2> Locals = new();

    public void OnPointerDown(PointerEvent e) { Events.Add("down"); Locals.Add(e.LocalPosition); }
    /// <summary>
    /// Tells a release over the pressed element, which a click needs, from one elsewhere.
    /// </summary>
    public void OnPointerUp(PointerEvent e) { Events.Add(e.OverPressTarget ? "up-over" : "up"); Locals.Add(e.LocalPosition); }
    public void OnPointerEnter(PointerEvent e) => Events.Add("enter");
    public void OnPointerExit(PointerEvent e) => Events.Add("exit");
    public void OnDrag(PointerEvent e) { Events.Add("drag"); Locals.Add(e.LocalPosition); }
}

/// <summary>Counts calls of an operation bound by name.</summary>
public sealed class ClickTarget : Component
{
    public int Clicks;
    public int LastLevel;
    public void Pressed() => Clicks++;
    /// <summary>
    /// Keeps the last argument only and leaves Clicks alone, so the two operations can be checked
    /// apart.
    /// </summary>
    public void LoadLevel(int level) => LastLevel = level;
}
