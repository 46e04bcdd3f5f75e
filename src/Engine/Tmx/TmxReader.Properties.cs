/*
 * Reads a properties block into a list in document order, calling itself for properties that hold
 * members of their own.
 */
using System.Xml.Linq;

namespace Hopscape.Engine.Tmx;

public static partial class TmxReader
{
    private sealed partial class Context
    {
        private TmxProperties ReadProperties(XElement el, FileScope scope)
        {
            var list = new List<TmxProperty>();
            foreach (var p in el.Elements())
            {
                if (p.Name.LocalName != "property") continue;
                string name = Str(p, "name");
                string type = p.Attribute("type")?.Value ?? "string";
                var nested = p.Element("properties");
                // Members also decide how the value is read: the text of an element with nested
                // properties is the joined text of its members, so without a value attribute it
                // counts as empty.
                var members = nested != null ? ReadProperties(nested, scope) : TmxProperties.Empty;
                // Multi-line strings are written as the element's text instead of a value attribute.
                string value = p.Attribute("value")?.Value ?? (nested != null || type == "class" ? "" : p.Value);
                list.Add(new TmxProperty(name, type, value, Str(p, "propertytype"), members));
            }
            return new TmxProperties(list);
        }
    }
}
