using System.Numerics;

namespace Hopscape.Engine.UI;

/// <summary>
/// The root of an interface tree. It covers the whole window: the window shows at least the
/// 800 x 480 reference area at a uniform scale, and whatever the window has beyond that shape widens or heightens
/// the canvas (so anchored edges follow the window's edges). Canvases draw over the world, in
/// <see cref="SortingOrder"/>, then creation order.
/// </summary>
public sealed class Canvas : UiElement
{
    public int SortingOrder;

    public override void OnEnable() => Engine.UI.AddCanvas(this);
    public override void OnDisable() => Engine.UI.RemoveCanvas(this);

    /// <summary>A canvas inside another element lays out like any element; only a top canvas fills the window.</summary>
    public bool IsRoot => ParentElement == null;

    internal override Vector2 ComputeSize() => IsRoot ? Engine.UI.CanvasSize : base.ComputeSize();
}
