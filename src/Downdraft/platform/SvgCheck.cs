using System.Globalization;
using System.Xml;

namespace Downdraft.Platform;

/// <summary>
/// Reads an SVG file through to its end before the vector renderer sees it: well-formed XML, an
/// &lt;svg&gt; root with a size, elements nested at most <see cref="MAX_DEPTH"/> deep (the renderer
/// walks the tree by recursion, so deep nesting would overflow the stack), a bounded number of
/// elements, and no reference to another file (an image or a style elsewhere on the disk).
/// References inside the picture (&lt;use&gt;, url(#id)) count as the tree they draw again: a
/// reference to itself, a chain of them deeper than the nesting limit, or copies of copies
/// past the element limit are refused, since the renderer would recurse or multiply without end.
/// </summary>
public static class SvgCheck
{
    public const int MAX_BYTES = 8 * 1024 * 1024;

    public const int MAX_DEPTH = 64;

    public const int MAX_ELEMENTS = 100_000;

    /// <summary>Reads and checks the file; returns the picture's size from its viewBox, else its width and height.</summary>
    public static (float Width, float Height) CheckFile(string file) => Check(file, AssetFileBytes.Read(file, MAX_BYTES, "SVG"));

    public static (float Width, float Height) Check(string file, byte[] data)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MAX_BYTES,
            IgnoreComments = true,
        };
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(data, writable: false), settings);
            reader.MoveToContent();
            if (reader.LocalName != "svg")
            {
                throw new AssetDataException(file, $"the root element is <{reader.LocalName}>, not <svg>");
            }

            var size = Size(file, reader);
            var elements = 0;
            var styleDepth = -1;
            var tree = new List<Node>();
            var ids = new Dictionary<string, int>(StringComparer.Ordinal);
            var open = new int[MAX_DEPTH];
            do
            {
                if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA && styleDepth >= 0)
                {
                    CheckStyle(file, reader.Value, LineOf(reader));
                }
                else if (reader.NodeType == XmlNodeType.EndElement && reader.Depth == styleDepth)
                {
                    styleDepth = -1;
                }

                if (reader.NodeType != XmlNodeType.Element)
                {
                    continue;
                }

                if (reader.LocalName == "style" && !reader.IsEmptyElement)
                {
                    styleDepth = reader.Depth;
                }

                if (reader.Depth >= MAX_DEPTH)
                {
                    throw new AssetDataException(file, $"SVG elements are nested more than {MAX_DEPTH} deep (line {LineOf(reader)})");
                }

                if (++elements > MAX_ELEMENTS)
                {
                    throw new AssetDataException(file, $"SVG has more than {MAX_ELEMENTS} elements");
                }

                var node = new Node(reader.Depth == 0 ? -1 : open[reader.Depth - 1], LineOf(reader));
                open[reader.Depth] = tree.Count;
                if (reader.GetAttribute("id") is { } id)
                {
                    ids.TryAdd(id, tree.Count);
                }

                tree.Add(node);
                CheckReferences(file, reader, node.References);
            }
            while (reader.Read());

            CheckExpansion(file, tree, ids);
            return size;
        }
        catch (XmlException e)
        {
            throw new AssetDataException(file, $"not well-formed SVG: {e.Message}");
        }
    }

    private static (float, float) Size(string file, XmlReader reader)
    {
        var viewBox = reader.GetAttribute("viewBox");
        if (viewBox is not null)
        {
            var parts = viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4 && Positive(parts[2], out var vw) && Positive(parts[3], out var vh))
            {
                return (vw, vh);
            }

            throw new AssetDataException(file, $"viewBox \"{viewBox}\" is not four numbers with a positive size");
        }

        if (Positive(reader.GetAttribute("width")?.TrimEnd('p', 'x'), out var w) && Positive(reader.GetAttribute("height")?.TrimEnd('p', 'x'), out var h))
        {
            return (w, h);
        }

        throw new AssetDataException(file, "the <svg> element has neither a viewBox nor a width and height");
    }

    // A picture is drawn at most a few screens across; a larger size is a slip of the pen.
    private static bool Positive(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0f && value <= 1_000_000f;

    // Links inside the picture (#id) and embedded data are fine; anything else would make the
    // renderer open another file: an href, a url(...) in an attribute or a style, an @import.
    private static void CheckReferences(string file, XmlReader reader, List<string> inside)
    {
        if (!reader.HasAttributes)
        {
            return;
        }

        for (var i = 0; i < reader.AttributeCount; i++)
        {
            reader.MoveToAttribute(i);
            if (reader.LocalName == "href")
            {
                CheckTarget(file, reader.Value, LineOf(reader), inside);
            }
            else
            {
                CheckStyle(file, reader.Value, LineOf(reader), inside);
            }
        }

        reader.MoveToElement();
    }

    private static void CheckStyle(string file, string text, int line, List<string>? inside = null)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase))
        {
            throw new AssetDataException(file, $"SVG imports a style sheet (line {line}); a picture holds everything it draws");
        }

        for (var at = text.IndexOf("url(", StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase))
        {
            var end = text.IndexOf(')', at);
            CheckTarget(file, text[(at + 4)..(end < 0 ? text.Length : end)].Trim().Trim('"', '\''), line, inside);
        }
    }

    private static void CheckTarget(string file, string target, int line, List<string>? inside)
    {
        target = target.Trim();
        if (target.StartsWith('#'))
        {
            inside?.Add(target[1..]);
            return;
        }

        if (target.Length > 0 && !target.StartsWith('#') && !target.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
        {
            throw new AssetDataException(file, $"SVG refers to another file (\"{Shorten(target)}\", line {line}); a picture holds everything it draws");
        }
    }

    /// <summary>
    /// Walks the picture as the renderer draws it, each reference standing for the tree it
    /// names, and refuses what would recurse or multiply past the limits. The walk is memoised
    /// and never deeper than <see cref="MAX_DEPTH"/>, so it is bounded itself.
    /// </summary>
    private static void CheckExpansion(string file, List<Node> tree, Dictionary<string, int> ids)
    {
        var children = new List<int>[tree.Count];
        for (var i = 0; i < tree.Count; i++)
        {
            children[i] = [];
            if (tree[i].Parent >= 0)
            {
                children[tree[i].Parent].Add(i);
            }
        }

        // Per element: 0 not walked, -1 being walked, else its drawn size; and its drawn depth.
        var sizes = new long[tree.Count];
        var depths = new int[tree.Count];

        (long Size, int Depth) Walk(int e, int level)
        {
            if (level >= MAX_DEPTH)
            {
                throw new AssetDataException(file, $"SVG element on line {tree[e].Line} is drawn nested more than {MAX_DEPTH} deep, counting what references draw");
            }

            if (sizes[e] < 0)
            {
                throw new AssetDataException(file, $"SVG element on line {tree[e].Line} refers to itself, or to an element that contains it");
            }

            if (sizes[e] == 0)
            {
                sizes[e] = -1;
                long size = 1;
                var depth = 1;
                foreach (var next in children[e].Concat(tree[e].References.Select(r => ids.GetValueOrDefault(r, -1)).Where(r => r >= 0)))
                {
                    var (s, d) = Walk(next, level + 1);
                    size = Math.Min(size + s, MAX_ELEMENTS + 1L);
                    depth = Math.Max(depth, d + 1);
                }

                (sizes[e], depths[e]) = (size, depth);
            }

            if (level + depths[e] > MAX_DEPTH + 1)
            {
                throw new AssetDataException(file, $"SVG element on line {tree[e].Line} is drawn nested more than {MAX_DEPTH} deep, counting what references draw");
            }

            return (sizes[e], depths[e]);
        }

        if (tree.Count > 0 && Walk(0, 0).Size > MAX_ELEMENTS)
        {
            throw new AssetDataException(file, $"SVG draws more than {MAX_ELEMENTS} elements, counting what its references draw again");
        }
    }

    private sealed record Node(int Parent, int Line)
    {
        public List<string> References { get; } = [];
    }

    private static int LineOf(XmlReader reader) => reader is IXmlLineInfo info ? info.LineNumber : 0;

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
