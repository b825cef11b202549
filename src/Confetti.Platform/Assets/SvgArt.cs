using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Media;
using SkiaSharp;
using Svg.Skia;

namespace Confetti.Platform.Assets;

/// <summary>An SVG document kept as a Skia picture, rasterised on demand at any pixel size.</summary>
public sealed class SvgArt : IVectorArt, IDisposable
{
    readonly SKSvg _svg;
    readonly SKPicture _picture;
    readonly SKRect _bounds;

    SvgArt(string sourcePath, SKSvg svg, SKPicture picture, SKRect bounds)
    {
        SourcePath = sourcePath;
        _svg = svg;
        _picture = picture;
        _bounds = bounds;
    }

    public string SourcePath { get; }
    public float Width => _bounds.Width;
    public float Height => _bounds.Height;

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
        var art = FromText(text, path);
        if (art == null) log?.Error($"SVG file is broken or empty: {path}");
        return art;
    }

    public static SvgArt? FromText(string svgText, string sourcePath = "")
    {
        if (string.IsNullOrWhiteSpace(svgText) || !IsWellFormed(svgText)) return null;
        var svg = new SKSvg();
        try
        {
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText));
            var picture = svg.Load(stream);
            if (picture == null) { svg.Dispose(); return null; }
            var bounds = picture.CullRect;
            if (bounds.Width <= 0 || bounds.Height <= 0 || float.IsNaN(bounds.Width)) { svg.Dispose(); return null; }
            return new SvgArt(sourcePath, svg, picture, bounds);
        }
        catch (Exception)
        {
            svg.Dispose();
            return null;
        }
    }

    /// <summary>
    /// The SVG reader forgives truncated files and draws half of them, and gives zero-size documents a default size;
    /// both are broken files here.
    /// </summary>
    static bool IsWellFormed(string text)
    {
        try
        {
            using var reader = System.Xml.XmlReader.Create(new StringReader(text), new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore, XmlResolver = null });
            bool root = true;
            while (reader.Read())
            {
                if (!root || reader.NodeType != System.Xml.XmlNodeType.Element) continue;
                root = false;
                if (reader.LocalName != "svg" || IsZero(reader.GetAttribute("width")) || IsZero(reader.GetAttribute("height"))) return false;
            }
            return !root;
        }
        catch (System.Xml.XmlException) { return false; }
    }

    static bool IsZero(string? length) =>
        length != null && float.TryParse(length.TrimEnd('p', 'x', ' '), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v <= 0;

    public Texture2D? Rasterise(int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        try
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / _bounds.Width, height / _bounds.Height);
                canvas.Translate(-_bounds.Left, -_bounds.Top);
                canvas.DrawPicture(_picture);
                canvas.Flush();
            }
            return SkiaPixels.ToTexture(bitmap, Path.GetFileNameWithoutExtension(SourcePath));
        }
        catch (Exception) { return null; }
    }

    public void Dispose() => _svg.Dispose();
}
