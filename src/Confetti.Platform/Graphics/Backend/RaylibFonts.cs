/*
 * Turns a font name and pixel size into a raylib font and measures text with it. Get maps the name
 * to one of four face files and the size to one of three atlas sizes, then serves that pair from
 * _loaded or calls Load on first use. Load swaps the atlas for a premultiplied copy and notes its
 * texture id in _ownedTextures, or returns the shared Fallback font when the file can't be used.
 * Dispose relies on those ids to tell loaded fonts from the fallback.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.UI;
using Raylib_cs;


namespace Confetti.Platform.Graphics.Backend;

/// <summary>
/// The game's fonts from content/fonts, loaded lazily at a few pixel sizes with bilinear filtering and premultiplied
/// atlases (the renderer blends premultiplied). Falls back to raylib's built-in font, with one log line, when a file is missing.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    static readonly int[] Sizes = [24, 48, 96];
    static readonly int[] Codepoints = BuildCodepoints();

    readonly string _folder;
    readonly EngineLog _log;
    readonly Dictionary<(string Face, int Size), Font> _loaded = new();
    readonly HashSet<string> _missing = new();

    public RaylibFonts(string contentRoot, EngineLog log)
    {
        _folder = Path.Combine(contentRoot, "fonts");
        _log = log;
    }

    public const float Spacing = 0f;

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c < 0x180; c++) list.Add(c);  // Latin-1 and Latin Extended-A: the game's languages
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2013, 0x2014, 0x20AC]);
        return list.ToArray();
    }

    /// <summary>"Andika", "Andika-Bold", "Comfortaa", "Comfortaa-Bold"; anything else is Andika.</summary>
    static string FaceFile(string? font) => font switch
    {
        null or "" => "Andika-Regular",
        _ when font.StartsWith("Comfortaa", StringComparison.OrdinalIgnoreCase) => font.EndsWith("Bold", StringComparison.OrdinalIgnoreCase) ? "Comfortaa-Bold" : "Comfortaa-Regular",
        _ => font.EndsWith("Bold", StringComparison.OrdinalIgnoreCase) ? "Andika-Bold" : "Andika-Regular",
    };

    static int SizeFor(float px)
    {
        // Accepts an atlas up to a tenth smaller than asked before moving up: 26 px needs 23.4 and
        // takes 24, 27 px needs 24.3 and takes 48. Larger requests than the list covers stretch
        // the 96 atlas.
        foreach (var s in Sizes) if (s >= px * 0.9f) return s;
        return Sizes[^1];
    }

    public Font Get(string? font, float pixelSize)
    {
        var face = FaceFile(font);
        int size = SizeFor(pixelSize);
        if (_loaded.TryGetValue((face, size), out var f)) return f;
        f = Load(face, size);
        // The fallback is stored under the requested pair too, so a missing file is looked for
        // once per face and size.
        _loaded[(face, size)] = f;
        return f;
    }

    Font? _fallback;
    readonly HashSet<uint> _ownedTextures = new();

    Font Fallback()
    {
        if (_fallback is { } f) return f;
        var font = Raylib.GetFontDefault();
        // The copy replaces the texture in this struct alone; raylib's default font keeps its own
        // atlas, and the glyph data stays shared with it.
        font.Texture = PremultipliedCopy(font.Texture);
        _fallback = font;
        return font;
    }

    Font Load(string face, int size)
    {
        var path = Path.Combine(_folder, face + ".ttf");
        if (!File.Exists(path))
        {
            // Add returns true the first time, so a face asked for at three sizes logs one line.
            if (_missing.Add(face)) _log.Warn($"Font file not found: {path}; using the built-in font");
            return Fallback();
        }
        var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            if (_missing.Add(face)) _log.Warn($"Font file is broken: {path}; using the built-in font");
            return Fallback();
        }
        var old = font.Texture;
        font.Texture = PremultipliedCopy(old);
        Raylib.UnloadTexture(old);
        _ownedTextures.Add(font.Texture.Id);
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
        // Empty text still reports a full line height, so its box doesn't collapse.
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        var f = Get(font, fontSize);
        return Raylib.MeasureTextEx(f, text, fontSize, Spacing);
    }

    public void Dispose()
    {
        // UnloadFont frees glyph data as well as the atlas. Entries that hold the fallback fail
        // the id test, because their glyphs belong to raylib; its copied texture is released
        // separately below.
        foreach (var f in _loaded.Values)
            if (_ownedTextures.Remove(f.Texture.Id)) Raylib.UnloadFont(f);
        if (_fallback is { } fb) Raylib.UnloadTexture(fb.Texture);
        _fallback = null;
        _loaded.Clear();
    }
}
