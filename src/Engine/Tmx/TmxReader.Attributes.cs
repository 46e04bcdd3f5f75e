/*
 * Turns the text of XML attributes into numbers, flags and colours for the rest of the reader, and
 * builds the exception for text that will not do. Numbers and flags share one rule: a missing or
 * empty attribute gives a fallback, while malformed text ends the load through Fail. Numbers are
 * parsed in the invariant culture, so a map reads the same on a machine that writes decimals with
 * a comma. The FileScope passed along tells which file an element came from, which may be a
 * tileset or template instead of the map.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.Tmx;

public static partial class TmxReader
{
    private sealed partial class Context
    {
        /// <summary>
        /// Returns the exception and leaves the throw to the caller, so it fits in throw
        /// expressions and the compiler sees that the path ends there.
        /// </summary>
        public TmxException Fail(XElement? el, FileScope scope, string problem, Exception? inner = null)
        {
            // The quotes are unbalanced on purpose of the text around it: a label such as
            // tiles.tsx" (used by map "level.tmx reads correctly only inside a message that puts
            // quotes around it.
            string label = scope.Label == documentName ? scope.Label : $"{scope.Label}\" (used by map \"{documentName}";
            return new TmxException(label, el == null ? null : Describe(el), el is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0, problem, inner);
        }

        private static string Describe(XElement el)
        {
            string s = "<" + el.Name.LocalName;
            // The first attribute present wins, so an object with both a name and an id is shown
            // by its name alone.
            foreach (var key in new[] { "name", "id", "firstgid", "source" })
            {
                var a = el.Attribute(key);
                if (a != null) return s + $" {key}=\"{a.Value}\">";
            }
            return s + ">";
        }

        private static int LineOf(XElement el) => el is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

        private int Int(XElement el, string name, int fallback, FileScope scope)
        {
            var a = el.Attribute(name);
            if (a == null || a.Value.Length == 0) return fallback;
            if (int.TryParse(a.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
            // Some writers print whole numbers as "16.0"; accept those, refuse everything else.
            if (double.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d == Math.Floor(d) && Math.Abs(d) <= int.MaxValue)
                return (int)d;
            throw Fail(el, scope, $"attribute {name}=\"{a.Value}\" is not a whole number");
        }

        private double Double(XElement el, string name, double fallback, FileScope scope)
        {
            var a = el.Attribute(name);
            if (a == null || a.Value.Length == 0) return fallback;
            // "1e999" parses to infinity and "NaN" parses as well, so a successful parse alone
            // does not prove a usable number.
            if (double.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v))
            {
                // Finite as a double can still be infinite as a float, and far too large for the world anyway.
                if (Math.Abs(v) > MaxNumber) throw Fail(el, scope, $"attribute {name}=\"{Quote(a.Value)}\" is out of range (at most {MaxNumber:0.#e0} either way, in pixels)");
                return v;
            }
            throw Fail(el, scope, $"attribute {name}=\"{Quote(a.Value)}\" is not a number");
        }

        // Pixels: the world range in tiles times a generous tile size.
        private const double MaxNumber = MaxCoordinate * 1024;

        /// <summary>A position, size or offset in pixels, refused beyond the world range in tiles.</summary>
        private double Coordinate(XElement el, string name, double fallback, FileScope scope, double pixelsPerTile)
        {
            // Double has already applied the fixed pixel limit; dividing by the tile size gives
            // the stricter one. With 16-pixel tiles, 160 pixels count as 10 tiles. The map's tile
            // size must be known before this is called.
            double v = Double(el, name, fallback, scope);
            if (Math.Abs(v / pixelsPerTile) > MaxCoordinate)
                throw Fail(el, scope, $"attribute {name}=\"{el.Attribute(name)?.Value}\" lies beyond the world (at most {MaxCoordinate:0} tiles either way)");
            return v;
        }

        /// <summary>Attribute text for a message: long values are cut, so a hostile file cannot flood the log.</summary>
        private static string Quote(string value) => value.Length <= 40 ? value : value[..40] + "...";

        private uint UInt(XElement el, string name, FileScope scope)
        {
            var a = el.Attribute(name);
            if (a == null || a.Value.Length == 0) return 0;
            // Digits only, without sign or spaces, over the full 32 bits, because the high bits of
            // a tile id carry flags.
            if (uint.TryParse(a.Value, NumberStyles.None, CultureInfo.InvariantCulture, out uint v)) return v;
            throw Fail(el, scope, $"attribute {name}=\"{a.Value}\" is not a tile id");
        }

        private bool Bool(XElement el, string name, bool fallback, FileScope scope)
        {
            var a = el.Attribute(name);
            if (a == null || a.Value.Length == 0) return fallback;
            return a.Value switch
            {
                "1" or "true" => true,
                "0" or "false" => false,
                _ => throw Fail(el, scope, $"attribute {name}=\"{a.Value}\" is not 0 or 1"),
            };
        }

        private static string Str(XElement el, string name) => el.Attribute(name)?.Value ?? "";

        private Color ParseColor(string text, XElement el, FileScope scope, string what)
        {
            var s = text.StartsWith('#') ? text.AsSpan(1) : text.AsSpan();
            // The # is optional. "#80FF0000" gives alpha 0x80, red 0xFF, green 0 and blue 0; six
            // digits leave no alpha, so it becomes 255.
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            {
                // Tiled puts alpha first: #AARRGGBB.
                byte a = s.Length == 8 ? (byte)(v >> 24) : (byte)255;
                return Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v, a);
            }
            throw Fail(el, scope, $"{what} \"{text}\" is not a colour (#RRGGBB or #AARRGGBB)");
        }

        private Color? OptColor(XElement el, string name, FileScope scope)
        {
            var v = el.Attribute(name)?.Value;
            // Null keeps "no colour given" apart from any real colour, black included.
            return string.IsNullOrEmpty(v) ? null : ParseColor(v, el, scope, name);
        }
    }
}
