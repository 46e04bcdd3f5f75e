using System.Xml;
using System.Xml.Linq;

namespace Hopscape.Engine.Tmx;

public static partial class TmxReader
{
    private sealed partial class Context
    {
        public XDocument LoadXml(string text, string label)
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
            try
            {
                using var sr = new StringReader(text);
                using var xr = XmlReader.Create(sr, settings);
                var doc = XDocument.Load(xr, LoadOptions.SetLineInfo | LoadOptions.PreserveWhitespace);
                if (doc.Root == null) throw new TmxException(label, null, 0, "the document is empty");
                return doc;
            }
            catch (XmlException ex)
            {
                throw new TmxException(label, null, ex.LineNumber, "malformed XML: " + ex.Message, ex);
            }
        }

        /// <summary>The full path of a file the map refers to, refused with the reason when it leaves the maps folder or is missing.</summary>
        private string ResolveReference(string reference, XElement at, FileScope scope, string what)
        {
            string? full;
            string? refusal;
            try { full = TmxPaths.Resolve(reference, scope.Folder, mapsReal, out refusal); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                full = null;
                refusal = $"the path \"{reference}\" cannot be followed: {ex.Message}";
            }
            return full ?? throw Fail(at, scope, $"{what} refused: {refusal}");
        }

        private (XElement root, FileScope scope) LoadReferenced(string reference, XElement at, FileScope scope, string what)
        {
            string full = ResolveReference(reference, at, scope, what);
            if (xmlCache.TryGetValue(full, out var cached)) return cached;
            string label = TmxPaths.Display(full, mapsReal);
            string text;
            try { text = File.ReadAllText(full); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw Fail(at, scope, $"{what} \"{reference}\" cannot be read: {ex.Message}");
            }
            var entry = (LoadXml(text, label).Root!, new FileScope(label, Path.GetDirectoryName(full)!));
            xmlCache[full] = entry;
            return entry;
        }
    }
}
