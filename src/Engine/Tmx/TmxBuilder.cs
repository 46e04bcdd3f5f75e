using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Tmx;

public enum TmxOffsetJoinType { Square = 0, Round = 1, Miter = 2 }
public enum TmxOffsetEndType { ClosedPolygon = 0, ClosedLine = 1, OpenButt = 2, OpenSquare = 3, OpenRound = 4 }

/// <summary>
/// Reader options the map loader hands on. Drawing uses none of the geometry options, since the map makes
/// no colliders; they travel with the built map (<see cref="TmxBuilder.SettingsOf"/>) for code that wants outlines.
/// </summary>
public sealed class TmxBuildSettings
{
    public bool UniqueTilesPerLayer;
    /// <summary>Segments used to approximate ellipse objects as outlines.</summary>
    public int EllipsePrecision = 16;
    public bool SimpleTileObjectCalculation;
    public double OffsetArcTolerance = 0.25;
    public double OffsetMiterLimit = 2.0;
    public TmxOffsetJoinType OffsetJoinType = TmxOffsetJoinType.Round;
    public TmxOffsetEndType OffsetEndType = TmxOffsetEndType.ClosedPolygon;
    public float OffsetDelta;
    /// <summary>Makes the mesh components (tools and tests pass a recording subclass); null makes plain ones.</summary>
    public Func<TileMeshRenderer>? CreateRenderer;
}

/// <summary>A map document: the TMX text of a level and the name the built map object gets.</summary>
public sealed record TmxDocument(string Name, string Text, string? Path = null);

/// <summary>
/// Builds a read map under a parent object: one child named after the map at local (0, 0, 0), holding one
/// batched tile mesh per drawn layer and texture. One tile is one world unit; the tile in column c and row r
/// covers x from c to c + 1 and y from -r - 1 to -r.
/// </summary>
public static class TmxBuilder
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TmxMap, TmxBuildSettings> settingsOfMap = new();

    /// <summary>The settings a map was built with, or null when it was not built.</summary>
    public static TmxBuildSettings? SettingsOf(TmxMap map) => settingsOfMap.TryGetValue(map, out var s) ? s : null;

    /// <summary>
    /// Reads and builds a map document. On a bad map the error is logged, nothing is left under
    /// <paramref name="parent"/>, the callback is not called and the result is null.
    /// </summary>
    public static GameObject? Load(TmxDocument document, string mapsPath, GameObject parent, int sortingOrder,
        Action<TmxMap>? onLoaded, TmxBuildSettings? settings = null)
    {
        string folder = Path.IsPathRooted(mapsPath) ? mapsPath : Path.Combine(parent.Engine.Options.ContentRoot, mapsPath);
        TmxMap map;
        try { map = TmxReader.Parse(document.Text, document.Name, folder, document.Path); }
        catch (TmxException ex)
        {
            parent.Engine.Log.Error(ex.Message);
            return null;
        }
        try { return Build(map, parent, sortingOrder, onLoaded, settings); }
        catch (TmxException) { return null; }
    }

    /// <summary>
    /// Builds <paramref name="map"/> under <paramref name="parent"/> and then calls <paramref name="onLoaded"/> once,
    /// before returning. On failure the error is logged, nothing is left under the parent and a
    /// <see cref="TmxException"/> is thrown.
    /// </summary>
    public static GameObject Build(TmxMap map, GameObject parent, int sortingOrder, Action<TmxMap>? onLoaded, TmxBuildSettings? settings = null)
    {
        settings ??= new TmxBuildSettings();
        var engine = parent.Engine;
        GameObject? root = null;
        Exception? failure = null;
        engine.BuildAsUnit(() =>
        {
            try
            {
                root = engine.CreateObject(map.Name, parent);
                root.Layer = parent.Layer;
                new MeshBuilder(map, root, sortingOrder, settings).Run();
            }
            catch (Exception ex)
            {
                failure = ex;
                if (root != null) engine.DestroyImmediate(root);
                root = null;
            }
        });
        if (failure != null || root == null)
        {
            var err = failure as TmxException ?? new TmxException(map.Name, null, 0, "the map could not be built: " + failure?.Message, failure);
            engine.Log.Error(err.Message);
            throw err;
        }
        settingsOfMap.AddOrUpdate(map, settings);
        if (onLoaded != null)
        {
            // The map stands built whatever the callback does; its failure is the caller's to report.
            try { onLoaded(map); }
            catch (Exception ex) { engine.Log.Error($"the map-loaded call for \"{map.Name}\" failed: {ex}"); }
        }
        return root;
    }

    private sealed class MeshBuilder
    {
        private readonly TmxMap map;
        private readonly GameObject root;
        private readonly int sortingOrder;
        private readonly TmxBuildSettings settings;
        private readonly float invTw, invTh;
        private readonly List<(string texture, TileMeshRenderer renderer)> current = new();
        private TmxLayer? currentLayer;
        private int unrotatedCount;

        public MeshBuilder(TmxMap map, GameObject root, int sortingOrder, TmxBuildSettings settings)
        {
            this.map = map;
            this.root = root;
            this.sortingOrder = sortingOrder;
            this.settings = settings;
            invTw = 1f / map.TileWidth;
            invTh = 1f / map.TileHeight;
        }

        public void Run()
        {
            foreach (var layer in map.Layers)
            {
                current.Clear();
                currentLayer = layer;
                switch (layer)
                {
                    case TileLayer tl: BuildTiles(tl); break;
                    case ObjectGroup og: BuildTileObjects(og); break;
                    case ImageLayer il: BuildImage(il); break;
                }
            }
            if (unrotatedCount > 0)
                root.Engine.Log.Info($"map \"{map.Name}\": {unrotatedCount} tile object(s) turned by other than a quarter turn are drawn unturned");
        }

        private TileMeshRenderer RendererFor(string texture)
        {
            foreach (var (t, r) in current)
                if (t == texture) return r;
            var layer = currentLayer!;
            var renderer = settings.CreateRenderer?.Invoke() ?? new TileMeshRenderer();
            var tint = layer.EffectiveTint;
            renderer.Texture = texture;
            renderer.SortingOrder = sortingOrder + layer.DrawIndex;
            renderer.Color = tint.WithAlpha(tint.A * layer.EffectiveOpacity);
            // A hidden layer keeps its mesh, switched off, so it can be shown later.
            renderer.Enabled = layer.EffectiveVisible;
            root.AddComponent(renderer);
            current.Add((texture, renderer));
            return renderer;
        }

        private void BuildTiles(TileLayer layer)
        {
            float offX = (float)layer.EffectiveOffsetX * invTw, offY = (float)layer.EffectiveOffsetY * invTh;
            bool up = map.RenderOrder is "right-up" or "left-up", left = map.RenderOrder is "left-down" or "left-up";
            TmxTileset? ts = null;
            for (int ri = 0; ri < layer.Height; ri++)
            {
                int r = up ? layer.Height - 1 - ri : ri;
                for (int ci = 0; ci < layer.Width; ci++)
                {
                    int c = left ? layer.Width - 1 - ci : ci;
                    uint gid = layer.Data[r * layer.Width + c];
                    if (gid == 0) continue;
                    uint id = gid & TmxGid.IdMask;
                    int local;
                    if (ts != null && id >= (uint)ts.FirstGid && id < ts.EndGid) local = (int)(id - (uint)ts.FirstGid);
                    else ts = map.FindTileset(gid, out local);
                    if (ts == null || !ts.TryGetSource(local, out var image, out int sx, out int sy, out int sw, out int sh))
                        throw new TmxException(map.Name, $"<layer name=\"{layer.OriginalName}\">", layer.Line, $"the tile id {id} belongs to no tileset");
                    bool d = (gid & TmxGid.FlipDiagonal) != 0;
                    // Tiles larger than the grid grow up and to the right from the cell's bottom-left corner.
                    float w = (d ? sh : sw) * invTw, h = (d ? sw : sh) * invTh;
                    float x0 = c + offX + ts.TileOffsetX * invTw;
                    float y0 = -r - 1 - offY - ts.TileOffsetY * invTh;
                    RendererFor(image.Path).AddTile(sx, sy, sw, sh, new Vector2(x0, y0), new Vector2(x0 + w, y0 + h),
                        (gid & TmxGid.FlipHorizontal) != 0, (gid & TmxGid.FlipVertical) != 0, d);
                }
            }
        }

        private void BuildTileObjects(ObjectGroup og)
        {
            double offX = og.EffectiveOffsetX, offY = og.EffectiveOffsetY;
            foreach (var o in og.Objects)
            {
                if (o.Shape != TmxShape.Tile || !o.Visible) continue;
                var ts = map.FindTileset(o.Gid, out int local);
                if (ts == null || !ts.TryGetSource(local, out var image, out int sx, out int sy, out int sw, out int sh))
                    throw new TmxException(map.Name, $"<object id=\"{o.Id}\">", o.Line, $"the tile id {o.Gid & TmxGid.IdMask} belongs to no tileset");
                var (ax, ay) = Anchor(ts.ObjectAlignment);
                double w = o.PixelWidth, h = o.PixelHeight;
                // Corners relative to the object's origin (its pivot), y downwards as in the file.
                double left = -ax * w + ts.TileOffsetX, top = -ay * h + ts.TileOffsetY;
                double right = left + w, bottom = top + h;
                bool fh = (o.Gid & TmxGid.FlipHorizontal) != 0, fv = (o.Gid & TmxGid.FlipVertical) != 0, fd = (o.Gid & TmxGid.FlipDiagonal) != 0;
                double rot = ((o.Rotation % 360) + 360) % 360;
                int quarter = (int)Math.Round(rot / 90);
                if (Math.Abs(rot - quarter * 90) > 0.01) { unrotatedCount++; quarter = 0; }
                quarter &= 3;
                if (quarter != 0)
                {
                    for (int q = 0; q < quarter; q++)
                    {
                        // A quarter turn clockwise with y downwards maps (x, y) to (-y, x).
                        (left, top, right, bottom) = (-bottom, left, -top, right);
                    }
                    (fh, fv, fd) = Turn(fh, fv, fd, quarter);
                }
                double px = o.PixelX + offX, py = o.PixelY + offY;
                var min = new Vector2((float)((px + left) / map.TileWidth), (float)(-(py + bottom) / map.TileHeight));
                var max = new Vector2((float)((px + right) / map.TileWidth), (float)(-(py + top) / map.TileHeight));
                RendererFor(image.Path).AddTile(sx, sy, sw, sh, min, max, fh, fv, fd);
            }
        }

        private void BuildImage(ImageLayer il)
        {
            if (il.Image == null) return;
            float x0 = (float)il.EffectiveOffsetX * invTw, yTop = -(float)il.EffectiveOffsetY * invTh;
            var min = new Vector2(x0, yTop - il.Image.Height * invTh);
            var max = new Vector2(x0 + il.Image.Width * invTw, yTop);
            RendererFor(il.Image.Path).AddTile(0, 0, il.Image.Width, il.Image.Height, min, max, false, false, false);
        }

        private static (double, double) Anchor(string alignment) => alignment switch
        {
            "topleft" => (0, 0),
            "top" => (0.5, 0),
            "topright" => (1, 0),
            "left" => (0, 0.5),
            "center" => (0.5, 0.5),
            "right" => (1, 0.5),
            "bottom" => (0.5, 1),
            "bottomright" => (1, 1),
            _ => (0, 1),
        };
    }

    /// <summary>
    /// The flip flags that draw a tile flipped by (h, v, d) and then turned <paramref name="quarters"/> quarter
    /// turns clockwise. Flags act on tile coordinates (y downwards) diagonal first, then horizontal, then vertical.
    /// </summary>
    internal static (bool h, bool v, bool d) Turn(bool h, bool v, bool d, int quarters)
    {
        var target = Mul(Rotation(quarters), FlagMatrix(h, v, d));
        for (int i = 0; i < 8; i++)
        {
            bool hh = (i & 1) != 0, vv = (i & 2) != 0, dd = (i & 4) != 0;
            if (FlagMatrix(hh, vv, dd) == target) return (hh, vv, dd);
        }
        return (h, v, d);
    }

    private static (int a, int b, int c, int d) FlagMatrix(bool h, bool v, bool d)
    {
        var m = d ? (0, 1, 1, 0) : (1, 0, 0, 1);
        if (h) m = Mul((-1, 0, 0, 1), m);
        if (v) m = Mul((1, 0, 0, -1), m);
        return m;
    }

    private static (int, int, int, int) Rotation(int quarters)
    {
        var m = (1, 0, 0, 1);
        for (int i = 0; i < (quarters & 3); i++) m = Mul((0, -1, 1, 0), m);
        return m;
    }

    private static (int, int, int, int) Mul((int a, int b, int c, int d) x, (int a, int b, int c, int d) y) =>
        (x.a * y.a + x.b * y.c, x.a * y.b + x.b * y.d, x.c * y.a + x.d * y.c, x.c * y.b + x.d * y.d);
}
