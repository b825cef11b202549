using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Confetti.Platform.Assets;

/// <summary>What one SVG document may cost before it reaches the SVG reader. Real art sits far below every figure.</summary>
internal sealed record SvgLimits
{
    public static readonly SvgLimits Default = new();

    /// <summary>Bytes of the file, and characters of its text (the art kit's largest file has under 20,000).</summary>
    public int MaxBytes { get; init; } = 1 << 20;
    /// <summary>Element nesting, counted again through references: the reader recurses and a deep file kills the process.</summary>
    public int MaxDepth { get; init; } = 64;
    public int MaxElements { get; init; } = 20_000;
    /// <summary>Elements drawn once every <c>&lt;use&gt;</c> and <c>url(#…)</c> is expanded: doubling references grow exponentially.</summary>
    public long MaxExpanded { get; init; } = 50_000;
    /// <summary>Numbers in all path data and point lists together.</summary>
    public int MaxPathNumbers { get; init; } = 100_000;
    /// <summary>Pixels of an embedded picture, checked from its header before anything decodes it.</summary>
    public long MaxImagePixels { get; init; } = Media.PngCodec.MaxPixels;
    /// <summary>How long the reader may take to parse or to rasterise the document before it counts as broken.</summary>
    public TimeSpan Deadline { get; init; } = TimeSpan.FromSeconds(3);
}

/// <summary>
/// One pass over an SVG document before the SVG reader sees it: reads the size from the root, refuses documents
/// that would exhaust the reader (nesting, size, reference expansion, path data), and writes a copy that refers to
/// nothing outside itself. The reader follows file and network references on its own, so the copy keeps only
/// local fragments (<c>#id</c>) and embedded raster pictures; the DTD, processing instructions (stylesheet links),
/// comments, scripts and <c>@import</c> are dropped.
/// </summary>
internal static partial class SvgGuard
{
    public readonly record struct Result(string? Text, float Width, float Height, string? Refusal)
    {
        public bool Ok => Text != null;
    }

    const string XmlNs = "http://www.w3.org/XML/1998/namespace";

    public static Result Clean(string text, SvgLimits limits)
    {
        if (text.Length > limits.MaxBytes) return Refuse($"larger than {limits.MaxBytes} bytes");
        var settings = new XmlReaderSettings
        {
            // The DOCTYPE is skipped, so its entities are never expanded and the copy carries none.
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreProcessingInstructions = true,
            IgnoreComments = true,
            MaxCharactersInDocument = limits.MaxBytes,
        };
        var output = new StringBuilder(text.Length);
        var nodes = new List<Node>();
        var ids = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        var open = new Stack<int>();
        float width = 0, height = 0;
        int pathNumbers = 0;
        bool sheetLayers = false; // a stylesheet gives some elements a filter or mask: which ones is its business
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            using var writer = XmlWriter.Create(output, new XmlWriterSettings { OmitXmlDeclaration = true, NewLineHandling = NewLineHandling.None });
            bool inStyle = false;
            int skipping = -1; // depth of a dropped element whose content is being passed over
            while (reader.Read())
            {
                if (skipping >= 0)
                {
                    if (reader.NodeType == XmlNodeType.EndElement && reader.Depth == skipping) skipping = -1;
                    continue;
                }
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        if (reader.Depth >= limits.MaxDepth) return Refuse($"nested deeper than {limits.MaxDepth}");
                        if (nodes.Count >= limits.MaxElements) return Refuse($"more than {limits.MaxElements} elements");
                        if (nodes.Count == 0)
                        {
                            if (reader.LocalName != "svg" || IsZero(reader.GetAttribute("width")) || IsZero(reader.GetAttribute("height")))
                                return Refuse(null);
                            width = Length(reader.GetAttribute("width"));
                            height = Length(reader.GetAttribute("height"));
                            var box = reader.GetAttribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                            if ((width <= 0 || height <= 0) && box is { Length: 4 }) { width = Length(box[2]); height = Length(box[3]); }
                        }
                        if (reader.LocalName is "script" or "foreignObject" || (reader.LocalName == "feMorphology" && !ModestRadius(reader.GetAttribute("radius"), width, height)))
                        {
                            if (!reader.IsEmptyElement) skipping = reader.Depth;
                            break;
                        }
                        int index = nodes.Count;
                        var node = new Node(open.Count > 0 ? open.Peek() : -1);
                        nodes.Add(node);
                        if (node.Parent >= 0) (nodes[node.Parent].Children ??= []).Add(index);
                        writer.WriteStartElement(reader.Prefix, reader.LocalName, reader.NamespaceURI);
                        bool empty = reader.IsEmptyElement;
                        for (bool more = reader.MoveToFirstAttribute(); more; more = reader.MoveToNextAttribute())
                        {
                            var value = reader.Value;
                            if (reader.LocalName == "id" && reader.NamespaceURI.Length == 0) AddId(ids, value.Trim(), index);
                            if (reader.LocalName == "base" && reader.NamespaceURI == XmlNs) continue;
                            if (reader.LocalName is "href" or "src")
                            {
                                value = value.Trim();
                                if (value.StartsWith('#')) (node.Refs ??= []).Add(value[1..]);
                                else if (!IsEmbeddedPicture(value, limits)) continue;
                            }
                            else if (reader.LocalName == "style" && reader.NamespaceURI.Length == 0)
                            {
                                value = CleanCss(value, node, limits);
                                if (IsLayered(value)) node.Weight = LayerWeight;
                            }
                            else if (value.Contains("url", StringComparison.OrdinalIgnoreCase))
                            {
                                value = CleanUrls(value, node, limits);
                                if (reader.LocalName is "filter" or "mask") node.Weight = LayerWeight;
                            }
                            if (reader.LocalName is "d" or "points" && reader.NamespaceURI.Length == 0)
                            {
                                pathNumbers += CountNumbers(value);
                                if (pathNumbers > limits.MaxPathNumbers) return Refuse($"more than {limits.MaxPathNumbers} numbers of path data");
                            }
                            writer.WriteStartAttribute(reader.Prefix, reader.LocalName, reader.NamespaceURI);
                            writer.WriteString(value);
                            writer.WriteEndAttribute();
                        }
                        reader.MoveToElement();
                        if (empty) writer.WriteEndElement();
                        else { open.Push(index); inStyle = reader.LocalName == "style"; }
                        break;
                    case XmlNodeType.EndElement:
                        writer.WriteFullEndElement();
                        open.Pop();
                        inStyle = false;
                        break;
                    case XmlNodeType.Text:
                    case XmlNodeType.CDATA:
                        var content = reader.Value;
                        if (inStyle)
                        {
                            content = CleanCss(content, nodes[open.Peek()], limits);
                            sheetLayers |= IsLayered(content);
                        }
                        if (reader.NodeType == XmlNodeType.CDATA) writer.WriteCData(content);
                        else writer.WriteString(content);
                        break;
                    case XmlNodeType.Whitespace:
                    case XmlNodeType.SignificantWhitespace:
                        if (open.Count > 0) writer.WriteWhitespace(reader.Value);
                        break;
                }
            }
        }
        catch (XmlException) { return Refuse(null); }
        catch (ArgumentException) { return Refuse(null); } // a name or namespace the writer will not write
        catch (InvalidOperationException) { return Refuse(null); }
        if (nodes.Count == 0) return Refuse(null);
        if (sheetLayers) foreach (var n in nodes) n.Weight = LayerWeight;
        if (Expansion(nodes, ids, limits) is { } refusal) return Refuse(refusal);
        return new Result(output.ToString(), width, height, null);
    }

    // Every element of a repeated id counts: which one the reader picks is its own business.
    static void AddId(Dictionary<string, List<int>> ids, string id, int index)
    {
        if (!ids.TryGetValue(id, out var list)) ids[id] = list = [];
        list.Add(index);
    }

    static Result Refuse(string? why) => new(null, 0, 0, why);

    sealed class Node(int parent)
    {
        public readonly int Parent = parent;
        public List<int>? Children;
        public List<string>? Refs;
        // A filter or mask draws the element into a layer of its own and works on every pixel of it.
        public int Weight = 1;
    }

    const int LayerWeight = 100;

    /// <summary>
    /// Counts what the document draws with every reference expanded, and how deep that goes, without expanding:
    /// each element is visited once. A reference cycle is refused too; the reader's own guards differ per element.
    /// </summary>
    static string? Expansion(List<Node> nodes, Dictionary<string, List<int>> ids, SvgLimits limits)
    {
        var cost = new long[nodes.Count];
        var depth = new int[nodes.Count];
        var state = new byte[nodes.Count]; // 0 new, 1 on the walk, 2 counted
        var walk = new Stack<(int Node, int Edge)>();
        IEnumerable<int> Edges(int n)
        {
            if (nodes[n].Children is { } c) foreach (var i in c) yield return i;
            if (nodes[n].Refs is { } r) foreach (var id in r) if (ids.TryGetValue(id, out var all)) foreach (var i in all) yield return i;
        }
        var edges = new List<int>[nodes.Count];
        for (int root = 0; root < nodes.Count; root++)
        {
            if (state[root] != 0) continue;
            walk.Push((root, 0));
            state[root] = 1;
            while (walk.Count > 0)
            {
                var (n, e) = walk.Pop();
                var list = edges[n] ??= Edges(n).ToList();
                if (e < list.Count)
                {
                    walk.Push((n, e + 1));
                    int next = list[e];
                    if (state[next] == 1) return "a reference that contains itself";
                    if (state[next] == 0) { state[next] = 1; walk.Push((next, 0)); }
                    continue;
                }
                long c = nodes[n].Weight;
                int d = 0;
                foreach (var m in list) { c = Math.Min(c + cost[m], limits.MaxExpanded + 1); d = Math.Max(d, depth[m]); }
                cost[n] = c;
                depth[n] = d + 1;
                state[n] = 2;
                if (c > limits.MaxExpanded) return $"more than {limits.MaxExpanded} elements once references are expanded";
                if (depth[n] > limits.MaxDepth) return $"nested deeper than {limits.MaxDepth} once references are expanded";
            }
        }
        return null;
    }

    [GeneratedRegex(@"url\(\s*(?:""([^""]*)""|'([^']*)'|([^)'""]*?))\s*\)", RegexOptions.IgnoreCase)]
    private static partial Regex UrlPattern();

    [GeneratedRegex(@"@import\b[^;]*;?", RegexOptions.IgnoreCase)]
    private static partial Regex ImportPattern();

    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex CssComment();

    static bool IsLayered(string css) =>
        css.Contains("filter", StringComparison.OrdinalIgnoreCase) || css.Contains("mask", StringComparison.OrdinalIgnoreCase);

    static string CleanCss(string css, Node node, SvgLimits limits)
    {
        // Escapes could spell a reference past these patterns; art has no use for them.
        if (css.Contains('\\')) return "";
        css = CssComment().Replace(css, " ");
        css = ImportPattern().Replace(css, "");
        return CleanUrls(css, node, limits);
    }

    static string CleanUrls(string value, Node node, SvgLimits limits) => UrlPattern().Replace(value, m =>
    {
        var target = (m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value).Trim();
        if (target.StartsWith('#')) { (node.Refs ??= []).Add(target[1..]); return m.Value; }
        return IsEmbeddedPicture(target, limits) ? m.Value : "none";
    });

    /// <summary>
    /// A base64 data URI of a PNG, JPEG, GIF or WebP picture of a sane size. Embedded SVG, stylesheets and fonts are
    /// refused: the reader would open them as documents of their own, past this pass.
    /// </summary>
    static bool IsEmbeddedPicture(string uri, SvgLimits limits)
    {
        if (!uri.StartsWith("data:image/", StringComparison.OrdinalIgnoreCase)) return false;
        int comma = uri.IndexOf(',');
        if (comma < 0) return false;
        var meta = uri[11..comma].ToLowerInvariant();
        if (!meta.EndsWith(";base64", StringComparison.Ordinal)) return false;
        var type = meta[..meta.IndexOf(';')];
        if (type is not ("png" or "jpeg" or "jpg" or "gif" or "webp")) return false;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(uri[(comma + 1)..]); }
        catch (FormatException) { return false; }
        return Media.PngCodec.SizeOf(bytes) is { } size && size.Width > 0 && size.Height > 0 && (long)size.Width * size.Height <= limits.MaxImagePixels;
    }

    /// <summary>
    /// Erosion and dilation cost every pixel times the radius: a radius wider than a sliver of the art takes minutes
    /// at a large size, so such a primitive is left out rather than drawn.
    /// </summary>
    static bool ModestRadius(string? radius, float width, float height)
    {
        float largest = 0;
        foreach (var part in (radius ?? "").Split([' ', ','], StringSplitOptions.RemoveEmptyEntries))
        {
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) || !float.IsFinite(r)) return false;
            largest = Math.Max(largest, r);
        }
        return largest <= Math.Max(width, height) / 256f;
    }

    static int CountNumbers(string data)
    {
        int count = 0;
        bool inNumber = false;
        foreach (var ch in data)
        {
            bool digit = char.IsAsciiDigit(ch);
            if (digit && !inNumber) count++;
            inNumber = digit || (inNumber && ch is '.' or 'e' or 'E');
        }
        return count;
    }

    static float Length(string? s) =>
        s != null && !s.Contains('%') && float.TryParse(s.TrimEnd('p', 'x', ' '), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && float.IsFinite(v) ? v : 0;

    static bool IsZero(string? length) =>
        length != null && float.TryParse(length.TrimEnd('p', 'x', ' '), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v <= 0;
}
