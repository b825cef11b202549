using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Media;
using SkiaSharp;
using Svg.Skia;

namespace Confetti.Platform.Assets;

/// <summary>An SVG document kept as a Skia picture, rasterised on demand at any pixel size.</summary>
public sealed class SvgArt : IVectorArt, IDisposable
{
    sealed record Parsed(SKSvg Svg, SKPicture Picture, SKRect Bounds);

    readonly Task<Parsed?> _parse;
    readonly float _width, _height;

    SvgArt(string sourcePath, Task<Parsed?> parse, float width, float height)
    {
        SourcePath = sourcePath;
        _parse = parse;
        _width = width;
        _height = height;
    }

    public string SourcePath { get; }
    public float Width => _width > 0 ? _width : Result?.Bounds.Width ?? 0;
    public float Height => _height > 0 ? _height : Result?.Bounds.Height ?? 0;
    /// <summary>False when the document parsed as XML but the SVG reader could not draw it.</summary>
    public bool IsValid => Result != null;
    Parsed? Result => _parse.Result;

    /// <summary>Parses a file; null and one log line naming it when missing or broken.</summary>
    public static SvgArt? Load(string path, EngineLog? log)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"SVG file could not be read: {path} ({e.GetType().Name})");
            return null;
        }
        var art = Create(text, path, background: true);
        if (art == null) log?.Error($"SVG file is broken or empty: {path}");
        return art;
    }

    /// <summary>Parses now; null when the text is not a drawable SVG document.</summary>
    public static SvgArt? FromText(string svgText, string sourcePath = "") => Create(svgText, sourcePath, background: false);

    /// <summary>
    /// Checks the document and reads its size at once; with <paramref name="background"/> the slow SVG parse runs on
    /// the thread pool so a scene's files parse in parallel, and the first rasterise waits for it.
    /// </summary>
    static SvgArt? Create(string svgText, string sourcePath, bool background)
    {
        if (string.IsNullOrWhiteSpace(svgText) || !ReadHeader(svgText, out var w, out var h)) return null;
        if (!background || w <= 0 || h <= 0)
        {
            var parsed = Parse(svgText);
            return parsed == null ? null : new SvgArt(sourcePath, Task.FromResult<Parsed?>(parsed), w, h);
        }
        return new SvgArt(sourcePath, Task.Run(() => Parse(svgText)), w, h);
    }

    static Parsed? Parse(string svgText)
    {
        var svg = new SKSvg();
        try
        {
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText));
            var picture = svg.Load(stream);
            if (picture == null) { svg.Dispose(); return null; }
            var bounds = picture.CullRect;
            if (bounds.Width <= 0 || bounds.Height <= 0 || float.IsNaN(bounds.Width)) { svg.Dispose(); return null; }
            return new Parsed(svg, picture, bounds);
        }
        catch (Exception)
        {
            svg.Dispose();
            return null;
        }
    }

    /// <summary>Warms the SVG reader and rasteriser (their first use is slow) on the thread pool.</summary>
    public static Task WarmUp() => Task.Run(() => FromText("""<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><circle cx="4" cy="4" r="3" fill="#FF0000"/></svg>""")?.Rasterise(8, 8));

    /// <summary>
    /// The SVG reader forgives truncated files and draws half of them, and gives zero-size documents a default size;
    /// both are broken files here.
    /// </summary>
    static bool ReadHeader(string text, out float width, out float height)
    {
        width = height = 0;
        try
        {
            using var reader = System.Xml.XmlReader.Create(new StringReader(text), new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore, XmlResolver = null });
            bool root = true;
            while (reader.Read())
            {
                if (!root || reader.NodeType != System.Xml.XmlNodeType.Element) continue;
                root = false;
                if (reader.LocalName != "svg" || IsZero(reader.GetAttribute("width")) || IsZero(reader.GetAttribute("height"))) return false;
                width = Length(reader.GetAttribute("width"));
                height = Length(reader.GetAttribute("height"));
                var box = reader.GetAttribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                if ((width <= 0 || height <= 0) && box is { Length: 4 }) { width = Length(box[2]); height = Length(box[3]); }
            }
            return !root;
        }
        catch (System.Xml.XmlException) { return false; }
    }

    static float Length(string? s) =>
        s != null && !s.Contains('%') && float.TryParse(s.TrimEnd('p', 'x', ' '), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 ? v : 0;

    static bool IsZero(string? length) =>
        length != null && float.TryParse(length.TrimEnd('p', 'x', ' '), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v <= 0;

    public Texture2D? Rasterise(int width, int height)
    {
        var parsed = Result;
        if (width <= 0 || height <= 0 || parsed == null) return null;
        var bounds = parsed.Bounds;
        try
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(parsed.Picture);
                canvas.Flush();
            }
            return SkiaPixels.ToTexture(bitmap, Path.GetFileNameWithoutExtension(SourcePath));
        }
        catch (Exception) { return null; }
    }

    public void Dispose() { if (_parse.IsCompleted) _parse.Result?.Svg.Dispose(); }
}
