using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Graphics;

/// <summary>
/// Anything drawn in the world. Drawn in order of sorting layer (the renderer's ordered list), then
/// <see cref="SortingOrder"/>, then creation order, so equal keys never flicker.
/// </summary>
public abstract class Drawable : Component
{
    public string SortingLayer = "Default";
    public int SortingOrder;

    internal int RegistryIndex = -1;
    internal string? CachedLayerName;
    internal int CachedLayer;

    public override void OnEnable() => Engine.Graphics.Add(this);
    public override void OnDisable() => Engine.Graphics.Remove(this);

    /// <summary>Adds this drawable's quads when any part of it lies in <paramref name="view"/>.</summary>
    internal abstract void Emit(Renderer renderer, DrawList list, in Bounds2D view);
}
