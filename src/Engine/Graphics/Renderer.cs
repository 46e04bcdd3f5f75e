using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Graphics;

/// <summary>
/// Keeps every active drawable and camera of an engine and builds the frame's <see cref="DrawList"/>:
/// world drawables seen by the main camera in sorting order, then the interface.
/// </summary>
public sealed class Renderer
{
    private readonly GameEngine engine;
    private readonly TextureTable textures = new();
    private readonly DrawList list;
    private readonly List<Drawable> drawables = new();
    private readonly List<Camera> cameras = new();
    private readonly Dictionary<string, int> layerIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownLayersLogged = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> textureIds = new(StringComparer.Ordinal);
    private string[] layers = Array.Empty<string>();
    private ulong[] keys = new ulong[256];
    private Drawable[] sorted = new Drawable[256];

    internal Renderer(GameEngine engine)
    {
        this.engine = engine;
        list = new DrawList(textures);
        Sprites = new SpriteLibrary(engine);
        SetSortingLayers("Background", "Default", "Foreground", "UI");
    }

    /// <summary>Sprites of the content's atlases by name.</summary>
    public SpriteLibrary Sprites { get; }

    /// <summary>Sorting layers, back to front.</summary>
    public IReadOnlyList<string> SortingLayers => layers;

    /// <summary>Replaces the ordered list of sorting layers (back to front). Unknown names draw with "Default"
    /// (or the first layer when there is no "Default").</summary>
    public void SetSortingLayers(params string[] names)
    {
        if (names.Length == 0 || names.Length > 255) throw new ArgumentException("between 1 and 255 sorting layers");
        layers = (string[])names.Clone();
        layerIndex.Clear();
        for (int i = 0; i < layers.Length; i++) layerIndex[layers[i]] = i;
        foreach (var d in drawables) d.CachedLayerName = null;
    }

    public int SortingLayerIndex(string name)
    {
        if (layerIndex.TryGetValue(name, out int i)) return i;
        if (unknownLayersLogged.Add(name)) engine.Log.Error($"unknown sorting layer \"{name}\"; drawing it with \"Default\"");
        return layerIndex.TryGetValue("Default", out i) ? i : 0;
    }

    private Camera? mainCameraOverride;

    /// <summary>World units drawn beyond each edge of the view: one art pixel (2 texels at 32 a unit), as a window
    /// backend's canvas reaches a fraction of a pixel past the view and every corner snaps to a whole pixel.</summary>
    public const float CullMargin = 1f / 16f;

    /// <summary>The bars' colour while no camera draws the world (menus).</summary>
    public Color DefaultBarColor = Color.Black;

    /// <summary>The camera the world is drawn through: the one set here, else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (mainCameraOverride != null && mainCameraOverride.IsActiveAndEnabled) return mainCameraOverride;
            return cameras.Count > 0 ? cameras[0] : null;
        }
        set => mainCameraOverride = value;
    }

    public int DrawableCount => drawables.Count;

    /// <summary>The path a backend loads for a texture name: absolute names stay, others are under the content folder.</summary>
    public string ResolveTexturePath(string texture) =>
        Path.IsPathRooted(texture) ? texture : Path.GetFullPath(Path.Combine(engine.Options.ContentRoot, texture));

    internal int TextureIdOf(string texture)
    {
        if (string.IsNullOrEmpty(texture)) return TextureIds.Solid;
        if (!textureIds.TryGetValue(texture, out int id))
        {
            id = textures.Get(ResolveTexturePath(texture));
            textureIds[texture] = id;
        }
        return id;
    }

    internal int TextureIdOf(Sprite s)
    {
        if (!ReferenceEquals(s.TextureOwner, this))
        {
            s.TextureId = TextureIdOf(s.Texture);
            s.TextureOwner = this;
        }
        return s.TextureId;
    }

    internal void Add(Drawable d)
    {
        if (d.RegistryIndex >= 0) return;
        d.RegistryIndex = drawables.Count;
        drawables.Add(d);
    }

    internal void Remove(Drawable d)
    {
        int i = d.RegistryIndex;
        if (i < 0) return;
        int last = drawables.Count - 1;
        drawables[i] = drawables[last];
        drawables[i].RegistryIndex = i;
        drawables.RemoveAt(last);
        d.RegistryIndex = -1;
    }

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    internal DrawList BuildDrawList()
    {
        list.Clear();
        list.ScreenSize = engine.Backend.ScreenSize;
        var cam = MainCamera;
        if (cam != null)
        {
            var view = cam.DrawnView;
            list.HasCamera = true;
            list.View = view;
            list.ClearColor = cam.BackgroundColor;
            list.BarColor = cam.BarColor;
            var cull = new Bounds2D(view.Min - new Vector2(CullMargin), view.Max + new Vector2(CullMargin));
            int n = engine.Backend.WantsWorldPictures ? CollectSorted() : 0;
            for (int i = 0; i < n; i++)
            {
                var d = sorted[i];
                try { d.Emit(this, list, cull); }
                catch (Exception ex) { engine.Log.Error($"drawing {d} failed: {ex.Message}"); }
            }
            Array.Clear(sorted, 0, n);
        }
        else
        {
            list.ClearColor = Color.Black;
            list.BarColor = DefaultBarColor;
        }
        engine.UI.Emit(list);
        return list;
    }

    /// <summary>
    /// How far the drawing shifts <paramref name="go"/> from where the simulation has it: the offset of the nearest
    /// object up its tree that is drawn shifted, a moving physics body (interpolated between its last two
    /// steps) or an object with a <see cref="GameObject.DrawOffset"/> (the smoothed camera and what it carries).
    /// </summary>
    public Vector2 DrawOffsetOf(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var rb = o.Body;
            if (rb != null && rb.Kind != Physics.BodyKind.Static) return rb.DrawOffset(engine.Time.StepFraction);
            if (o.DrawOffset != Vector2.Zero) return o.DrawOffset;
        }
        return Vector2.Zero;
    }

    /// <summary>Where <paramref name="go"/> is drawn this frame (its world position plus <see cref="DrawOffsetOf"/>).</summary>
    public Vector2 DrawnPosition(GameObject go) => go.WorldMatrix.Translation + DrawOffsetOf(go);

    /// <summary>The world transform a drawable of <paramref name="go"/> is drawn with.</summary>
    internal Affine2 DrawMatrix(GameObject go)
    {
        var m = go.WorldMatrix;
        var d = DrawOffsetOf(go);
        return d == Vector2.Zero ? m : new Affine2(m.A, m.B, m.C, m.D, m.Tx + d.X, m.Ty + d.Y);
    }

    /// <summary>Sort key: layer, then order, then creation sequence, packed so one array sort orders them all.</summary>
    private int CollectSorted()
    {
        int n = 0;
        if (keys.Length < drawables.Count)
        {
            keys = new ulong[drawables.Count * 2];
            sorted = new Drawable[drawables.Count * 2];
        }
        for (int i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (d.IsDestroyed || !d.Enabled || !d.GameObject.ActiveInHierarchy) continue;
            if (!ReferenceEquals(d.CachedLayerName, d.SortingLayer))
            {
                d.CachedLayer = SortingLayerIndex(d.SortingLayer ?? "Default");
                d.CachedLayerName = d.SortingLayer;
            }
            long order = Math.Clamp((long)d.SortingOrder, -(1L << 23), (1L << 23) - 1) + (1L << 23);
            keys[n] = ((ulong)d.CachedLayer << 56) | ((ulong)order << 32) | (uint)d.Sequence;
            sorted[n] = d;
            n++;
        }
        Array.Sort(keys, sorted, 0, n);
        return n;
    }
}
