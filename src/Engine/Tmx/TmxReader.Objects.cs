/*
 * Reads the objects of map layers and of tileset tiles, including those based on a template.
 * ReadObject takes each value from the instance first and from the template second, settles the
 * tile id before the shape, and only then looks up the tile and converts pixels to tiles. Every
 * value is parsed with the scope of the file it was written in, so an error points at the right
 * file. Template ids arrive from LoadTemplate already in the map's numbering.
 */
using System.Globalization;
using System.Numerics;
using System.Xml.Linq;

namespace Hopscape.Engine.Tmx;

public static partial class TmxReader
{
    private sealed partial class Context
    {
        /// <summary>
        /// resolveTiles is false for objects inside a tileset, which are read while that tileset is
        /// still being built and has no first gid yet.
        /// </summary>
        private void ReadObjects(ObjectGroup og, XElement el, FileScope scope, bool resolveTiles)
        {
            foreach (var c in el.Elements())
            {
                if (c.Name.LocalName != "object") continue;
                // The counter belongs to the Context, so the limit covers all groups together, and
                // it is tested before the object is read.
                if (++objectsRead > MaxObjects) throw Fail(c, scope, $"the map holds more than {MaxObjects} objects");
                var o = ReadObject(c, scope, resolveTiles);
                o.Layer = og;
                og.objects.Add(o);
            }
        }

        private TmxObject ReadObject(XElement el, FileScope scope, bool resolveTiles)
        {
            // A template supplies every attribute, shape and property the instance leaves out.
            XElement? tpl = null;
            FileScope tplScope = scope;
            uint tplGid = 0;
            string template = Str(el, "template");
            if (template.Length > 0) (tpl, tplScope, tplGid) = LoadTemplate(template, el, scope);

            // Presence decides, not content: an instance with name="" clears the template's name.
            string? Attr(string name) => el.Attribute(name)?.Value ?? tpl?.Attribute(name)?.Value;
            double Num(string name, double fallback)
            {
                // An attribute that is present but empty gives the fallback here, not the
                // template's value.
                if (el.Attribute(name) != null) return Double(el, name, fallback, scope);
                return tpl != null ? Double(tpl, name, fallback, tplScope) : fallback;
            }

            var o = new TmxObject
            {
                Id = Int(el, "id", 0, scope),
                Name = Attr("name") ?? "",
                Type = Attr("type") ?? Attr("class") ?? "",
                PixelX = Num("x", 0),
                PixelY = Num("y", 0),
                PixelWidth = Num("width", 0),
                PixelHeight = Num("height", 0),
                Rotation = Num("rotation", 0),
                Template = template,
                Line = LineOf(el),
            };
            // One element supplies the flag, chosen by whether the instance states it, and its
            // scope must be chosen to match.
            var vis = el.Attribute("visible") != null ? el : tpl;
            o.Visible = vis == null || Bool(vis, "visible", true, vis == el ? scope : tplScope);
            // The template's gid is taken from tplGid and never from its element, where it still
            // counts from the template's own first gid.
            o.Gid = el.Attribute("gid") != null ? UInt(el, "gid", scope) : tplGid;

            // The conditional covers the whole "or": the instance is used if it has a shape or
            // there is no template. Shapes are not mixed, so an instance's ellipse fully replaces
            // a template's polygon.
            var shapeSource = HasShape(el) || tpl == null ? el : tpl;
            var shapeScope = shapeSource == el ? scope : tplScope;
            // The shape when no shape element follows; one that does overrides it, even with a
            // tile id set.
            o.Shape = o.Gid != 0 ? TmxShape.Tile : TmxShape.Rectangle;
            foreach (var c in shapeSource.Elements())
            {
                switch (c.Name.LocalName)
                {
                    case "ellipse": o.Shape = TmxShape.Ellipse; break;
                    case "point": o.Shape = TmxShape.Point; break;
                    case "capsule": o.Shape = TmxShape.Capsule; break;
                    case "text": o.Shape = TmxShape.Text; o.Text = c.Value; break;
                    case "polygon": o.Shape = TmxShape.Polygon; o.Points = ReadPoints(c, shapeScope); break;
                    case "polyline": o.Shape = TmxShape.Polyline; o.Points = ReadPoints(c, shapeScope); break;
                }
            }

            var own = el.Element("properties");
            var inherited = tpl?.Element("properties");
            o.Properties = inherited == null ? (own == null ? TmxProperties.Empty : ReadProperties(own, scope))
                : Merge(ReadProperties(inherited, tplScope), own == null ? TmxProperties.Empty : ReadProperties(own, scope));

            if (o.Gid != 0 && resolveTiles)
            {
                var ts = Map.FindTileset(o.Gid, out int local);
                if (ts == null) throw Fail(el, scope, $"the tile id {o.Gid & TmxGid.IdMask} of the object belongs to no tileset");
                var tile = ts.GetTile(local);
                // Kept apart from the object's own properties, so a reader can tell which were set
                // on the tile.
                if (tile != null) o.TileProperties = tile.Properties;
                // The tile's size is used only when both sides are zero; an object 32 wide and 0
                // high stays as written.
                if (o.PixelWidth == 0 && o.PixelHeight == 0 && ts.TryGetSource(local, out _, out _, out _, out int w, out int h))
                {
                    o.PixelWidth = w;
                    o.PixelHeight = h;
                }
            }
            // From here on the object has both units: 40 pixels on a 16-pixel tile become 2.5.
            // Points are not converted and stay in pixels.
            o.X = (float)(o.PixelX / Map.TileWidth);
            o.Y = (float)(o.PixelY / Map.TileHeight);
            o.Width = (float)(o.PixelWidth / Map.TileWidth);
            o.Height = (float)(o.PixelHeight / Map.TileHeight);
            // Num only enforced the general pixel limit, which with 16-pixel tiles is 64 times
            // wider than this one. Testing here also covers a size taken from the tile.
            if (Math.Abs(o.X) > MaxCoordinate || Math.Abs(o.Y) > MaxCoordinate || Math.Abs(o.Width) > MaxCoordinate || Math.Abs(o.Height) > MaxCoordinate)
                throw Fail(el, scope, $"the object at ({o.PixelX:0.##}, {o.PixelY:0.##}) sized {o.PixelWidth:0.##}x{o.PixelHeight:0.##} px lies beyond the world (at most {MaxCoordinate:0} tiles either way)");
            return o;
        }

        /// <summary>
        /// These names must match the shape cases in ReadObject; one missing here would let a
        /// template's shape replace the instance's.
        /// </summary>
        private static bool HasShape(XElement el)
        {
            foreach (var c in el.Elements())
                if (c.Name.LocalName is "ellipse" or "point" or "capsule" or "text" or "polygon" or "polyline") return true;
            return false;
        }

        /// <summary>
        /// Overrides take the place of the property they replace, and new ones follow at the end:
        /// hp=1, speed=2 merged with speed=5, key=a gives hp=1, speed=5, key=a. A property is
        /// replaced whole, nested members included.
        /// </summary>
        private static TmxProperties Merge(TmxProperties baseProps, TmxProperties overrides)
        {
            var list = new List<TmxProperty>();
            foreach (var p in baseProps.Items)
                list.Add(overrides.Find(p.Name) ?? p);
            foreach (var p in overrides.Items)
                if (!baseProps.Contains(p.Name)) list.Add(p);
            return new TmxProperties(list);
        }

        private Vector2[] ReadPoints(XElement el, FileScope scope)
        {
            var text = Str(el, "points");
            // A null separator splits at any white space, so "0,0 16,8" gives two points and an
            // empty attribute gives an empty array.
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var pts = new Vector2[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                // Only the first comma separates; in "1,2,3" the rest, "2,3", does not parse as a
                // number and the point is refused.
                int comma = parts[i].IndexOf(',');
                if (comma < 0
                    || !double.TryParse(parts[i].AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out double x)
                    || !double.TryParse(parts[i].AsSpan(comma + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double y)
                    || !double.IsFinite(x) || !double.IsFinite(y))
                    throw Fail(el, scope, $"the point \"{Quote(parts[i])}\" is not \"x,y\"");
                if (Math.Abs(x / Map.TileWidth) > MaxCoordinate || Math.Abs(y / Map.TileHeight) > MaxCoordinate)
                    throw Fail(el, scope, $"the point \"{Quote(parts[i])}\" lies beyond the world (at most {MaxCoordinate:0} tiles either way)");
                pts[i] = new Vector2((float)x, (float)y);
            }
            return pts;
        }
    }
}
