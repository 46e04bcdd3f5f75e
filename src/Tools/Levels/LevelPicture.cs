/*
 * Paints a level into an image, back to front: sky, visible tile layers, object marks, then the
 * paths of the analysis if there is one. Render drives it all and leaves the pixel work to the
 * small drawing helpers, so the order of its steps decides what covers what. Two coordinate
 * systems meet here: map tiles with y down, which only need scaling, and world units with y up,
 * which must go through the local function P.
 */
using System.Numerics;
using Hopscape.Engine.Tmx;
using Hopscape.Tools.Art;

namespace Hopscape.Tools.Levels;

/// <summary>
/// A whole level in one picture, scaled down: the tiles as the game draws them, every object as a mark
/// in its layer's colour, and the path the checker found (the main course in white, the bonus room in cyan).
/// </summary>
public static class LevelPicture
{
    public const int DefaultTilePixels = 8;

    /// <summary>
    /// Also decides what is drawn: apart from physics and platforms, which Render handles earlier,
    /// an object whose layer has no entry here is skipped.
    /// </summary>
    private static readonly Dictionary<string, Rgba> LayerColours = new()
    {
        ["player"] = Rgba.Hex("2a6fff"),
        ["enemies"] = Rgba.Hex("e02828"),
        ["coins"] = Rgba.Hex("ffd23f"),
        ["bonus_blocks"] = Rgba.Hex("ff9a1f"),
        ["hidden_blocks"] = Rgba.Hex("ff9a1f80"),
        ["destroyable_blocks"] = Rgba.Hex("b8683a"),
        ["stand_destroy_blocks"] = Rgba.Hex("a0c8ff"),
        ["checkpoint"] = Rgba.Hex("30d050"),
        ["trampoline"] = Rgba.Hex("f27fb2"),
        ["trap"] = Rgba.Hex("ff303070"),
        ["hidden_bonus_level"] = Rgba.Hex("d040ff"),
        ["finish"] = Rgba.Hex("ffffff"),
        ["enemies_obstacles"] = Rgba.Hex("ff80ff60"),
    };

    private static readonly Rgba PlatformColour = Rgba.Hex("8a5a36");
    private static readonly Rgba PathColour = Rgba.Hex("ffffff");
    private static readonly Rgba RoomPathColour = Rgba.Hex("40e8ff");
    private static readonly Rgba PhysicsEdge = Rgba.Hex("00000060");

    public static Image Render(TmxMap map, LevelAnalysis? analysis, int tilePixels = DefaultTilePixels)
    {
        // Sizes outside 2 to 32 are pulled to the nearest limit, so a request for 1 draws at 2
        // pixels per tile.
        int s = Math.Clamp(tilePixels, 2, 32);
        var img = new Image(map.Width * s, map.Height * s);
        Sky(img, map, s);
        // Keeps each tile sheet by path, so it is decoded once per picture and not once per tile.
        var cache = new Dictionary<string, Image>();
        foreach (var layer in map.Layers.OfType<TileLayer>().Where(l => l.EffectiveVisible))
            for (int r = 0; r < layer.Height; r++)
                for (int c = 0; c < layer.Width; c++)
                {
                    uint gid = layer.GetGid(c, r);
                    // An id of 0 marks an empty cell.
                    if (TmxGid.Id(gid) == 0) continue;
                    var ts = map.FindTileset(TmxGid.Id(gid), out int local);
                    if (ts == null || !ts.TryGetSource(local, out var image, out int sx, out int sy, out int sw, out int sh)) continue;
                    if (!cache.TryGetValue(image.Path, out var sheet))
                    {
                        try { sheet = Png.Decode(File.ReadAllBytes(image.Path), image.Path); }
                        catch (Exception ex) when (ex is IOException or InvalidDataException) { sheet = new Image(1, 1); }
                        cache[image.Path] = sheet;
                    }
                    DrawTile(img, sheet, sx, sy, sw, sh, c * s, r * s, s);
                }

        var model = MapModel.FromTmx(map);
        // Flips the y axis: world y = TopY lands on pixel row 0, and lower heights land further
        // down.
        Vector2 P(Vector2 world) => new(world.X * s, (MapModel.TopY - world.Y) * s);
        foreach (var o in model.Objects)
        {
            var w = MapModel.World(o);
            if (o.Layer == "physics")
            {
                Outline(img, (int)(o.X * s), (int)(o.Y * s), (int)(o.W * s), (int)(o.H * s), PhysicsEdge);
                continue;
            }
            if (o.Layer.StartsWith("platform_", StringComparison.Ordinal))
            {
                // The drop of 3 matches where LevelGeometry puts this platform's solid. The mark
                // shows only this one position, not the route a platform travels.
                var at = o.Layer == "platform_motor" ? w - new Vector2(0, 3) : w;
                var q = P(at);
                // Three tiles wide and half a tile high about the centre: 24 by 4 pixels at 8 per
                // tile, and at least 2 pixels high at small scales.
                img.Fill((int)(q.X - 1.5f * s), (int)(q.Y - 0.25f * s), 3 * s, Math.Max(2, s / 2), PlatformColour);
                continue;
            }
            if (!LayerColours.TryGetValue(o.Layer, out var colour)) continue;
            if (!o.IsPoint)
            {
                // Capping the alpha at 110 keeps the tiles under an area visible, and the minimum
                // of 1 keeps a thin area from vanishing.
                img.Fill((int)(o.X * s), (int)(o.Y * s), Math.Max(1, (int)(o.W * s)), Math.Max(1, (int)(o.H * s)), colour.WithAlpha(Math.Min(colour.A, (byte)110)));
                continue;
            }
            var p = P(w);
            switch (o.Layer)
            {
                case "coins": Disc(img, p, s * 0.3f, colour); break;
                case "finish":
                    // The pole uses only the object's x: it hangs from world y 0.8 down over 8.5
                    // tiles. The castle's box is 4 wide, so its left edge at 12.6 puts its middle
                    // at 14.6.
                    img.Fill((int)p.X, (int)((MapModel.TopY - 0.8f) * s), Math.Max(1, s / 4), (int)(8.5f * s), colour);
                    // The castle stands where the finish walk ends, 14.6 to the right of the pole.
                    Outline(img, (int)(p.X + 12.6f * s), (int)((MapModel.TopY + 4.4f - 2f) * s), 4 * s, 4 * s, colour);
                    break;
                case "checkpoint": img.Fill((int)(p.X - s * 0.2f), (int)(p.Y - s), Math.Max(1, s / 3), 2 * s, colour); break;
                // The point is at the player's feet, so the mark rises 1.1 tiles from it.
                case "player": img.Fill((int)(p.X - 0.4f * s), (int)(p.Y - 1.1f * s), (int)(0.8f * s), (int)(1.1f * s), colour); break;
                case "enemies":
                    // Property "1" names the kind of enemy; a skeleton gets a disc of radius 1.25
                    // tiles instead of 0.45.
                    Disc(img, p, s * (o.Prop("1") == "skeleton" ? 1.25f : 0.45f), colour);
                    break;
                case "hidden_bonus_level": Disc(img, p, s * 0.4f, colour); break;
                default: img.Fill((int)(p.X - s / 2f), (int)(p.Y - s / 2f), s, s, colour); break;
            }
        }
        if (analysis != null)
        {
            // Drawn last so that no mark hides the path; its points are in world units and need P.
            Polyline(img, analysis.MainPath.Select(P).ToList(), PathColour);
            Polyline(img, analysis.RoomPath.Select(P).ToList(), RoomPathColour);
        }
        return img;
    }

    /// <summary>
    /// Fills the image with the gradient of the map's theme, or of the first theme if the name is
    /// unknown. Then it repaints everything from the bonus room's left edge to the right border
    /// with the room's gradient.
    /// </summary>
    private static void Sky(Image img, TmxMap map, int s)
    {
        string theme = map.GetProperty("theme");
        var t = Theme.All.FirstOrDefault(x => x.Name == theme) ?? Theme.All[0];
        for (int y = 0; y < img.H; y++)
        {
            var c = t.SkyTop.Mix(t.SkyBottom, y / (float)img.H);
            for (int x = 0; x < img.W; x++) img[x, y] = c;
        }
        // The layer may hold other objects, so the room is the one whose property "1" is
        // "isHiddenBonus". Without it the main sky stays everywhere.
        var room = map.GetObjectLayer("hidden_bonus_level")?.Objects.FirstOrDefault(o => o.GetProperty("1") == "isHiddenBonus");
        if (room == null) return;
        string kind = room.GetProperty("2");
        // Property "2" picks the sky; anything but "cloud" or "water" counts as underground.
        var rt = Theme.All.FirstOrDefault(x => x.Name == (kind == "cloud" ? "clouds" : kind == "water" ? "water" : "underground"));
        if (rt == null) return;
        for (int y = 0; y < img.H; y++)
        {
            var c = rt.SkyTop.Mix(rt.SkyBottom, y / (float)img.H);
            for (int x = (int)(room.X * s); x < img.W; x++) img[x, y] = c;
        }
    }

    private static void DrawTile(Image dst, Image sheet, int sx, int sy, int sw, int sh, int dx, int dy, int s)
    {
        // Box filter: each target pixel averages the source pixels it covers.
        for (int j = 0; j < s; j++)
            for (int i = 0; i < s; i++)
            {
                // The maximum guarantees at least one source pixel when the target is larger than
                // the tile. A 16-pixel tile drawn at 8 averages two pixels each way; drawn at 32,
                // it uses each source pixel twice each way.
                int x0 = sx + i * sw / s, x1 = Math.Max(x0 + 1, sx + (i + 1) * sw / s);
                int y0 = sy + j * sh / s, y1 = Math.Max(y0 + 1, sy + (j + 1) * sh / s);
                float r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        var p = sheet[x, y];
                        float pa = p.A / 255f;
                        // Colours are weighted by alpha so that clear pixels do not tint the
                        // edges. One opaque pixel among three clear ones keeps its full colour and
                        // gets alpha 64, a quarter of 255.
                        r += p.R * pa; g += p.G * pa; b += p.B * pa; a += pa;
                        n++;
                    }
                // Fully clear areas are skipped, which also avoids dividing by zero below.
                if (a <= 0) continue;
                dst.Blend(dx + i, dy + j, new Rgba((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)MathF.Round(a / n * 255)));
            }
    }

    private static void Outline(Image img, int x, int y, int w, int h, Rgba c)
    {
        for (int i = 0; i < w; i++) { img.Blend(x + i, y, c); img.Blend(x + i, y + h - 1, c); }
        // The sides leave out the first and last rows, already drawn above, because blending a
        // translucent colour twice would make the corners stronger.
        for (int j = 1; j < h - 1; j++) { img.Blend(x, y + j, c); img.Blend(x + w - 1, y + j, c); }
    }

    private static void Disc(Image img, Vector2 c, float r, Rgba colour)
    {
        // At least one pixel of radius, so coins stay visible at the smallest scales. The test
        // below measures from pixel centres, hence the added 0.5.
        r = MathF.Max(r, 1f);
        for (int y = (int)(c.Y - r); y <= (int)(c.Y + r); y++)
            for (int x = (int)(c.X - r); x <= (int)(c.X + r); x++)
                if ((x + 0.5f - c.X) * (x + 0.5f - c.X) + (y + 0.5f - c.Y) * (y + 0.5f - c.Y) <= r * r) img.Blend(x, y, colour);
    }

    private static void Polyline(Image img, List<Vector2> pts, Rgba c)
    {
        for (int i = 1; i < pts.Count; i++)
        {
            var a = pts[i - 1];
            var b = pts[i];
            // Steps are at most one pixel long, so the line has no gaps: a distance of 2.4 takes 3
            // steps. The minimum of 1 avoids a division by zero when two points coincide.
            int n = (int)MathF.Max(1, MathF.Ceiling(Vector2.Distance(a, b)));
            for (int k = 0; k <= n; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)n);
                img.Blend((int)p.X, (int)p.Y, c);
            }
        }
    }
}
