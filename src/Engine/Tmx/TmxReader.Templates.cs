/*
 * Loads an object template and returns its object element, the scope to parse it with and its tile
 * id translated into the map's numbering. The map's tilesets must already be read, because the
 * translation looks for the template's tileset among them.
 */
using System.Xml.Linq;

namespace Hopscape.Engine.Tmx;

public static partial class TmxReader
{
    private sealed partial class Context
    {
        private (XElement obj, FileScope scope, uint gid) LoadTemplate(string reference, XElement at, FileScope scope)
        {
            var (root, tplScope) = LoadReferenced(reference, at, scope, "object template");
            if (root.Name.LocalName != "template") throw Fail(root, tplScope, "the file is not an object template (its root element is not <template>)");
            var obj = root.Element("object") ?? throw Fail(root, tplScope, "the template holds no <object>");
            // ReadObject falls back through one template only, so a chain would lose the values of
            // the second.
            if (obj.Attribute("template") != null) throw Fail(obj, tplScope, "a template cannot itself use a template");
            uint gid = 0;
            if (obj.Attribute("gid") != null)
            {
                // The template's gid counts from its own tileset's first gid; find that tileset in the map.
                gid = UInt(obj, "gid", tplScope);
                var tsEl = root.Element("tileset");
                if (tsEl == null) throw Fail(obj, tplScope, "the template shows a tile but names no tileset");
                int tplFirst = Int(tsEl, "firstgid", 1, tplScope);
                var src = tsEl.Attribute("source")?.Value;
                if (src == null) throw Fail(tsEl, tplScope, "the template's tileset must be an external .tsx file");
                // Built by the same steps as SourcePath in ReadMapTileset; the plain string
                // comparison below depends on that.
                string full = Path.GetFullPath(Path.Combine(tplScope.Folder, src.Replace('\\', '/')));
                var ts = Map.tilesets.FirstOrDefault(t => t.SourcePath == full)
                    ?? throw Fail(at, scope, $"the template \"{reference}\" uses the tileset \"{src}\", which the map does not include");
                // With a template first gid of 1, gid 5 is local tile 4; if the map's first gid is
                // 101, the result is 105, with the flag bits put back.
                long local = (gid & TmxGid.IdMask) - tplFirst;
                if (local < 0) throw Fail(obj, tplScope, $"the tile id {gid & TmxGid.IdMask} is below its tileset's first gid");
                gid = (gid & TmxGid.FlagMask) | (uint)(ts.FirstGid + local);
            }
            return (obj, tplScope, gid);
        }
    }
}
