using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;


namespace Confetti.Platform.Backend;

/// <summary>
/// The faces the game registered in <see cref="FontFaces"/>, loaded lazily at a few pixel sizes with bilinear filtering
/// and premultiplied atlases (the renderer blends premultiplied). Falls back to raylib's built-in font, with one log
/// line, when a file is missing or broken, or when no face is registered.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    static readonly int[] Sizes = [24, 48, 96];
    static readonly int[] Codepoints = BuildCodepoints();

    readonly string _contentRoot;
    readonly EngineLog _log;
    readonly Dictionary<(string File, int Size), Font> _loaded = new();
    readonly HashSet<string> _missing = new();
    bool _noFacesReported;

    public RaylibFonts(string contentRoot, EngineLog log)
    {
        _contentRoot = contentRoot;
        _log = log;
    }

    /// <summary>The faces text may name; the host hands over its world's.</summary>
    public FontFaces? Faces { get; set; }

    public const float Spacing = 0f;
    /// <summary>Atlases built ahead on worker threads, when the host started a prefetch.</summary>
    public StartupPrefetch? Prefetch { get; set; }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c < 0x180; c++) list.Add(c);  // Latin-1 and Latin Extended-A: the game's languages
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2013, 0x2014, 0x20AC]);
        return list.ToArray();
    }

    static int SizeFor(float px)
    {
        foreach (var s in Sizes) if (s >= px * 0.9f) return s;
        return Sizes[^1];
    }

    public Font Get(string? font, float pixelSize)
    {
        if (Faces?.Resolve(font) is not { } face)
        {
            if (!_noFacesReported) { _noFacesReported = true; _log.Warn("No font faces registered; using the built-in font"); }
            return Fallback();
        }
        int size = SizeFor(pixelSize);
        if (_loaded.TryGetValue((face.RelativePath, size), out var f)) return f;
        f = Load(face.RelativePath, size);
        _loaded[(face.RelativePath, size)] = f;
        return f;
    }

    Font? _fallback;
    readonly HashSet<uint> _ownedTextures = new();

    Font Fallback()
    {
        if (_fallback is { } f) return f;
        var font = Raylib.GetFontDefault();
        font.Texture = PremultipliedCopy(font.Texture);
        _fallback = font;
        return font;
    }

    Font Load(string relativePath, int size)
    {
        var path = Path.Combine(_contentRoot, relativePath);
        if (!File.Exists(path))
        {
            if (_missing.Add(relativePath)) _log.Warn($"Font file not found: {path}; using the built-in font");
            return Fallback();
        }
        var font = LoadPremultiplied(path, size);
        if (font is not { } f)
        {
            if (_missing.Add(relativePath)) _log.Warn($"Font file is broken: {path}; using the built-in font");
            return Fallback();
        }
        _ownedTextures.Add(f.Texture.Id);
        return f;
    }

    /// <summary>
    /// What raylib's own loader does, but the atlas is premultiplied on the CPU before its one upload: reading a
    /// texture back from the GPU to premultiply it cost a first frame a hundred milliseconds.
    /// </summary>
    Font? LoadPremultiplied(string path, int size)
    {
        var atlas = Prefetch?.TakeFont(path, size) ?? BuildAtlas(path, size);
        Prefetch?.RecordFont(path, size);
        return atlas is { } a ? Upload(a, size) : null;
    }

    /// <summary>Glyphs and a premultiplied atlas image, made on the CPU only, so any thread may build one.</summary>
    public readonly unsafe struct Atlas(GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Image Image = image;
        public void Free()
        {
            Raylib.UnloadFontData(Glyphs, Codepoints.Length);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Image);
        }
    }

    const int Padding = 4;

    public static unsafe Atlas? BuildAtlas(string path, int size)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (data.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = Codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, Padding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            return null;
        }
        // The atlas is grey-alpha with white grey: premultiplied, grey equals alpha.
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var px = (byte*)atlas.Data;
            for (int i = 0, n = atlas.Width * atlas.Height * 2; i < n; i += 2) px[i] = px[i + 1];
        }
        else Raylib.ImageAlphaPremultiply(ref atlas);
        return new Atlas(glyphs, recs, atlas);
    }

    static unsafe Font? Upload(Atlas atlas, int size)
    {
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = Padding,
            Glyphs = atlas.Glyphs,
            Recs = atlas.Recs,
            Texture = Raylib.LoadTextureFromImage(atlas.Image),
        };
        Raylib.UnloadImage(atlas.Image);
        if (font.Texture.Id == 0) { Raylib.UnloadFont(font); return null; }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Atlases are premultiplied so text blends like every other texture.</summary>
    static Raylib_cs.Texture2D PremultipliedCopy(Raylib_cs.Texture2D source)
    {
        var image = Raylib.LoadImageFromTexture(source);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public Vector2 Measure(string text, string? font, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        var f = Get(font, fontSize);
        return Raylib.MeasureTextEx(f, text, fontSize, Spacing);
    }

    public void Dispose()
    {
        foreach (var f in _loaded.Values)
            if (_ownedTextures.Remove(f.Texture.Id)) Raylib.UnloadFont(f);
        if (_fallback is { } fb) Raylib.UnloadTexture(fb.Texture);
        _fallback = null;
        _loaded.Clear();
    }
}
