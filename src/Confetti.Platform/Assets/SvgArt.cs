using System.Runtime.CompilerServices;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.IO;
using Confetti.Platform.Media;
using SkiaSharp;
using Svg;
using Svg.Skia;

namespace Confetti.Platform.Assets;

/// <summary>
/// An SVG document, rasterised on demand at any pixel size. The SVG reader is only loaded when something has to be
/// drawn from the document itself: a warm start draws from <see cref="RasterCache"/> and never parses.
/// The reader only ever sees the copy <see cref="SvgGuard"/> made, and works on a thread of its own against a
/// deadline: a file it cannot finish in time counts as broken, so one bad file costs a log line, not the game.
/// </summary>
public sealed class SvgArt : IVectorArt, IDisposable
{
    readonly string _clean;
    readonly SvgLimits _limits;
    readonly float _width, _height;
    readonly object _gate = new();
    EngineLog? _log;
    Task<SkiaSvg?>? _parse;
    System.Diagnostics.Stopwatch? _parseClock;
    bool _broken, _abandoned;
    string? _why;

    SvgArt(string sourcePath, string key, string clean, SvgLimits limits, float width, float height)
    {
        SourcePath = sourcePath;
        CacheKey = key;
        _clean = clean;
        _limits = limits;
        _width = width;
        _height = height;
    }

    public string SourcePath { get; }
    /// <summary>A hash of the document's bytes: the name of its rasters in the cache.</summary>
    public string CacheKey { get; }
    public float Width => _width > 0 ? _width : Parsed()?.Bounds.Width ?? 0;
    public float Height => _height > 0 ? _height : Parsed()?.Bounds.Height ?? 0;
    /// <summary>False when the document parsed as XML but the SVG reader could not draw it.</summary>
    public bool IsValid => Parsed() != null;

    /// <summary>Reads a file; null and one log line naming it when missing or broken. The SVG parse waits for a draw.</summary>
    public static SvgArt? Load(string path, EngineLog? log) => Load(path, log, SvgLimits.Default);

    internal static SvgArt? Load(string path, EngineLog? log, SvgLimits limits)
    {
        var bytes = DocumentReader.ReadBytes(path, limits.MaxBytes, out var problem);
        if (bytes == null)
        {
            log?.Error($"SVG file could not be read: {path} ({problem})");
            return null;
        }
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var art = Create(reader.ReadToEnd(), RasterCache.KeyOf(bytes), path, limits, checkNow: false, out var why);
        if (art == null) log?.Error($"SVG file is broken or empty: {path}" + (why != null ? $" ({why})" : ""));
        else art._log = log;
        return art;
    }

    /// <summary>
    /// Checks the document now; null when the text is not a drawable SVG document. Text the host's cache has seen
    /// draw before is not parsed again until it must be.
    /// </summary>
    public static SvgArt? FromText(string svgText, string sourcePath = "") => FromText(svgText, sourcePath, SvgLimits.Default);

    internal static SvgArt? FromText(string svgText, string sourcePath, SvgLimits limits)
    {
        var key = RasterCache.KeyOf(System.Text.Encoding.UTF8.GetBytes(svgText));
        return Create(svgText, key, sourcePath, limits, checkNow: RasterCache.Shared?.IsKnownGood(key) != true, out _);
    }

    static SvgArt? Create(string svgText, string key, string sourcePath, SvgLimits limits, bool checkNow, out string? why)
    {
        why = null;
        if (string.IsNullOrWhiteSpace(svgText)) return null;
        var guarded = SvgGuard.Clean(svgText, limits);
        if (!guarded.Ok) { why = guarded.Refusal; return null; }
        var art = new SvgArt(sourcePath, key, guarded.Text!, limits, guarded.Width, guarded.Height);
        if ((checkNow || art._width <= 0 || art._height <= 0) && art.Parsed() == null) { why = art._why; return null; }
        return art;
    }

    /// <summary>The parsed document, waiting for it up to the deadline; null once the file has proved broken.</summary>
    SkiaSvg? Parsed()
    {
        Task<SkiaSvg?> task;
        TimeSpan left;
        lock (_gate)
        {
            if (_broken) return null;
            if (_parse == null)
            {
                var text = _clean;
                _parseClock = System.Diagnostics.Stopwatch.StartNew();
                _parse = Aside(() => Parse(text, CacheKey));
            }
            task = _parse;
            left = _limits.Deadline - _parseClock!.Elapsed;
        }
        if (!Finished(task, left))
        {
            // Never freed: another caller may still be handed what the reader makes after all.
            Broken($"took longer than {_limits.Deadline.TotalSeconds:0.#} s to read", abandoned: true);
            return null;
        }
        var parsed = task.IsCompletedSuccessfully ? task.Result : null;
        if (parsed == null) Broken("the SVG reader could not draw it", abandoned: false);
        return parsed;
    }

    void Broken(string why, bool abandoned)
    {
        EngineLog? log;
        lock (_gate)
        {
            _abandoned |= abandoned;
            if (_broken) return;
            _broken = true;
            _why = why;
            log = _log;
        }
        log?.Error($"SVG file could not be drawn: {SourcePath} ({why})");
    }

    /// <summary>
    /// Runs the SVG reader on a thread of its own with a roomy stack, so a wait can give up on it. A thread cannot be
    /// stopped, so the limits the guard enforces are what bound the work it goes on doing.
    /// </summary>
    static Task<T> Aside<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        }, maxStackSize: 16 << 20) { IsBackground = true, Name = "svg reader" }.Start();
        return done.Task;
    }

    static bool Finished(Task task, TimeSpan left)
    {
        try { return task.Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero); }
        catch (AggregateException) { return true; }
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

    public Texture2D? Rasterise(int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        var name = Path.GetFileNameWithoutExtension(SourcePath);
        Task<SkiaSvg?> parse;
        Task<Texture2D?>? raster = null;
        lock (_gate)
        {
            if (_broken) return null;
            if (_parse == null)
            {
                // The first draw reads and rasterises in one job: one hand-over to a reader thread instead of two.
                var read = new TaskCompletionSource<SkiaSvg?>(TaskCreationOptions.RunContinuationsAsynchronously);
                var (text, key) = (_clean, CacheKey);
                _parse = read.Task;
                _parseClock = System.Diagnostics.Stopwatch.StartNew();
                raster = Aside(() =>
                {
                    SkiaSvg? parsed = null;
                    try { parsed = Parse(text, key); }
                    finally { read.TrySetResult(parsed); }
                    return parsed?.Rasterise(width, height, name);
                });
            }
            parse = _parse;
        }
        if (raster == null)
        {
            if (Parsed() is not { } parsed) return null;
            raster = Aside(() => parsed.Rasterise(width, height, name));
        }
        else if (!Finished(raster, _limits.Deadline) && !parse.IsCompleted)
        {
            Broken($"took longer than {_limits.Deadline.TotalSeconds:0.#} s to read", abandoned: true);
            return null;
        }
        if (!Finished(raster, _limits.Deadline))
        {
            // The abandoned thread still draws from the picture, so it is never freed.
            Broken($"took longer than {_limits.Deadline.TotalSeconds:0.#} s to rasterise", abandoned: true);
            return null;
        }
        if (parse.Result == null) { Broken("the SVG reader could not draw it", abandoned: false); return null; }
        return raster.IsCompletedSuccessfully ? raster.Result : null;
    }

    public void Dispose()
    {
        Task<SkiaSvg?>? parse;
        lock (_gate)
        {
            if (_abandoned) return;
            parse = _parse;
            _parse = null;
            _broken = true;
        }
        if (parse is { IsCompletedSuccessfully: true, Result: { } parsed }) parsed.Dispose();
    }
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

    static SkiaSvg()
    {
        // The guard already strips every outside reference; this keeps the reader from following one it missed.
        SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
        SvgDocument.ResolveExternalElements = ExternalType.None;
        SvgDocument.ResolveExternalImages = ExternalType.None;
    }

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
