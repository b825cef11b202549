using System.Runtime.CompilerServices;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Media;
using SkiaSharp;
using Svg.Skia;

namespace Confetti.Platform.Assets;

/// <summary>
/// An SVG document, rasterised on demand at any pixel size. The SVG reader is only loaded when something has to be
/// drawn from the document itself: a warm start draws from <see cref="RasterCache"/> and never parses.
/// </summary>
public sealed class SvgArt : IVectorArt, IDisposable
{
    readonly Lazy<SkiaSvg?> _parsed;
    readonly float _width, _height;

    SvgArt(string sourcePath, string key, Lazy<SkiaSvg?> parsed, float width, float height)
    {
        SourcePath = sourcePath;
        CacheKey = key;
        _parsed = parsed;
        _width = width;
        _height = height;
    }

    public string SourcePath { get; }
    /// <summary>A hash of the document's bytes: the name of its rasters in the cache.</summary>
    public string CacheKey { get; }
    public float Width => _width > 0 ? _width : _parsed.Value?.Bounds.Width ?? 0;
    public float Height => _height > 0 ? _height : _parsed.Value?.Bounds.Height ?? 0;
    /// <summary>False when the document parsed as XML but the SVG reader could not draw it.</summary>
    public bool IsValid => _parsed.Value != null;

    /// <summary>Reads a file; null and one log line naming it when missing or broken. The SVG parse waits for a draw.</summary>
    public static SvgArt? Load(string path, EngineLog? log)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"SVG file could not be read: {path} ({e.GetType().Name})");
            return null;
        }
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var art = Create(reader.ReadToEnd(), RasterCache.KeyOf(bytes), path, checkNow: false);
        if (art == null) log?.Error($"SVG file is broken or empty: {path}");
        return art;
    }

    /// <summary>
    /// Checks the document now; null when the text is not a drawable SVG document. Text the host's cache has seen
    /// draw before is not parsed again until it must be.
    /// </summary>
    public static SvgArt? FromText(string svgText, string sourcePath = "")
    {
        var key = RasterCache.KeyOf(System.Text.Encoding.UTF8.GetBytes(svgText));
        return Create(svgText, key, sourcePath, checkNow: RasterCache.Shared?.IsKnownGood(key) != true);
    }

    static SvgArt? Create(string svgText, string key, string sourcePath, bool checkNow)
    {
        if (string.IsNullOrWhiteSpace(svgText) || !ReadHeader(svgText, out var w, out var h)) return null;
        var parsed = new Lazy<SkiaSvg?>(() => Parse(svgText, key), LazyThreadSafetyMode.ExecutionAndPublication);
        if ((checkNow || w <= 0 || h <= 0) && parsed.Value == null) return null;
        return new SvgArt(sourcePath, key, parsed, w, h);
    }

    // Kept out of line so the SVG reader's assemblies load only when a document is really parsed.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static SkiaSvg? Parse(string svgText, string key)
    {
        var parsed = SkiaSvg.Parse(svgText);
        if (parsed != null) RasterCache.Shared?.MarkGood(key);
        return parsed;
    }

    /// <summary>Warms the SVG reader and rasteriser (their first use is slow) on the thread pool.</summary>
    public static Task WarmUp() => Task.Run(() => SkiaSvg.Parse("""<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><circle cx="4" cy="4" r="3" fill="#FF0000"/></svg>""")?.Rasterise(8, 8, ""));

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
        if (width <= 0 || height <= 0) return null;
        return _parsed.Value?.Rasterise(width, height, Path.GetFileNameWithoutExtension(SourcePath));
    }

    public void Dispose() { if (_parsed.IsValueCreated) _parsed.Value?.Dispose(); }
}

/// <summary>A parsed document as a Skia picture; the only place the SVG reader is touched.</summary>
sealed class SkiaSvg : IDisposable
{
    readonly SKSvg _svg;
    readonly SKPicture _picture;

    SkiaSvg(SKSvg svg, SKPicture picture, SKRect bounds)
    {
        _svg = svg;
        _picture = picture;
        Bounds = new System.Drawing.RectangleF(bounds.Left, bounds.Top, bounds.Width, bounds.Height);
    }

    // Our own type, not Skia's, so reading a size never loads the Skia assemblies.
    public System.Drawing.RectangleF Bounds { get; }

    public static SkiaSvg? Parse(string svgText)
    {
        var svg = new SKSvg();
        try
        {
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText));
            var picture = svg.Load(stream);
            if (picture == null) { svg.Dispose(); return null; }
            var bounds = picture.CullRect;
            if (bounds.Width <= 0 || bounds.Height <= 0 || float.IsNaN(bounds.Width)) { svg.Dispose(); return null; }
            return new SkiaSvg(svg, picture, bounds);
        }
        catch (Exception)
        {
            svg.Dispose();
            return null;
        }
    }

    public Texture2D? Rasterise(int width, int height, string name)
    {
        try
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / Bounds.Width, height / Bounds.Height);
                canvas.Translate(-Bounds.X, -Bounds.Y);
                canvas.DrawPicture(_picture);
                canvas.Flush();
            }
            return SkiaPixels.ToTexture(bitmap, name);
        }
        catch (Exception) { return null; }
    }

    public void Dispose() => _svg.Dispose();
}
