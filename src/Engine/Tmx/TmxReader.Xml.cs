/*
 * Turns the text of a map or of a file it refers to into an XML tree, reporting malformed or
 * oversized input as a TmxException. LoadXml scans the text once with CheckShape and only then
 * parses it again into a tree. LoadReferenced resolves a reference through ResolveReference, reads
 * the file and passes its text to LoadXml, keeping the result in xmlCache for later references.
 */
using System.Xml;
using System.Xml.Linq;

namespace Hopscape.Engine.Tmx;

public static partial class TmxReader
{
    private sealed partial class Context
    {
        public XDocument LoadXml(string text, string label)
        {
            // Length counts UTF-16 characters, not bytes on disk; exactly 16,777,216 still passes.
            if (text.Length > MaxDocumentBytes)
                throw new TmxException(label, null, 0, $"the document is larger than {MaxDocumentBytes / (1024 * 1024)} MB");
            // Both passes share these settings, so they accept the same syntax; a DOCTYPE is
            // skipped and no external resource is fetched.
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true,
                MaxCharactersInDocument = MaxDocumentBytes, MaxCharactersFromEntities = 1024,
            };
            try
            {
                // Runs inside the try because this pass is the first to meet malformed XML.
                CheckShape(text, label, settings);
                using var sr = new StringReader(text);
                using var xr = XmlReader.Create(sr, settings);
                // SetLineInfo keeps line numbers on the elements after the reader is gone.
                var doc = XDocument.Load(xr, LoadOptions.SetLineInfo | LoadOptions.PreserveWhitespace);
                if (doc.Root == null) throw new TmxException(label, null, 0, "the document is empty");
                return doc;
            }
            catch (XmlException ex)
            {
                throw new TmxException(label, null, ex.LineNumber, "malformed XML: " + ex.Message, ex);
            }
        }

        // A streaming pass before the tree is built: a document nested or sprawling past the limits is refused
        // at once, before it can cost a deep recursion or a huge tree.
        private static void CheckShape(string text, string label, XmlReaderSettings settings)
        {
            using var sr = new StringReader(text);
            using var xr = XmlReader.Create(sr, settings);
            int elements = 0;
            while (xr.Read())
            {
                if (xr.NodeType != XmlNodeType.Element) continue;
                int line = xr is IXmlLineInfo li ? li.LineNumber : 0;
                // The root has depth 0, so 128 levels pass and an element at depth 128, the 129th
                // level, is refused.
                if (xr.Depth >= MaxDepth)
                    throw new TmxException(label, "<" + xr.LocalName + ">", line, $"elements are nested more than {MaxDepth} deep");
                if (++elements > MaxElements)
                    throw new TmxException(label, "<" + xr.LocalName + ">", line, $"the document holds more than {MaxElements} elements");
            }
        }

        /// <summary>The full path of a file the map refers to, refused with the reason when it leaves the maps folder or is missing.</summary>
        private string ResolveReference(string reference, XElement at, FileScope scope, string what)
        {
            string? full;
            string? refusal;
            // Resolve reports a refusal by returning null; exceptions are turned into that same
            // form, so both leave through the one Fail below.
            try { full = TmxPaths.Resolve(reference, scope.Folder, mapsReal, out refusal); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                full = null;
                refusal = $"the path \"{reference}\" cannot be followed: {ex.Message}";
            }
            return full ?? throw Fail(at, scope, $"{what} refused: {refusal}");
        }

        /// <summary>
        /// Callers share one cached tree per file, so changing a returned element changes it for
        /// later references too.
        /// </summary>
        private (XElement root, FileScope scope) LoadReferenced(string reference, XElement at, FileScope scope, string what)
        {
            // Resolving comes before the cache lookup because the key is the full path: different
            // relative spellings can meet in one entry.
            string full = ResolveReference(reference, at, scope, what);
            if (xmlCache.TryGetValue(full, out var cached)) return cached;
            string label = TmxPaths.Display(full, mapsReal);
            string text;
            try { text = ReadDocument(full); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw Fail(at, scope, $"{what} \"{reference}\" cannot be read: {ex.Message}");
            }
            // The new scope carries this file's own folder, so references inside it resolve from
            // there, not from the map.
            var entry = (LoadXml(text, label).Root!, new FileScope(label, Path.GetDirectoryName(full)!));
            xmlCache[full] = entry;
            return entry;
        }
    }
}
