using Confetti.Platform.Graphics;

namespace Confetti.Game.GameTemplates.Coloring;

/// <summary>The region finder of a single-board page: a pixel is light when its red byte is above 50.</summary>
public sealed class ImageProcessor
{
    readonly RegionMap _map;

    public ImageProcessor(Texture2D texture2D) => _map = RegionMap.Classify(texture2D, PixelTest.RedAbove50);

    public ImageProcessor(Texture2D texture2D, out RegionMap result) : this(texture2D) => result = AutoFindAllPixel();

    public RegionMap Map => _map;

    /// <summary>Every region of more than one light pixel, in the order of its lowest pixel index.</summary>
    public RegionMap AutoFindAllPixel(CancellationToken cancel = default) => _map.FindAll(cancel);

    /// <summary>The region grown from one pixel; seeds share the visited pixels.</summary>
    public MaskData FindContinuousPixels(int startX, int startY) => _map.FillFrom(startX, startY);

    public int GetIndex(int x, int y) => x + y * _map.Width;
    public bool IsWhitePixel(int index) => _map.Labels[index] != RegionMap.Dark;
}

/// <summary>The region finder of a multi-part page: light, fully opaque pixels (anti-aliased edges join no region).</summary>
public sealed class SplitTexture
{
    readonly RegionMap _map;

    public SplitTexture(Texture2D texture2D) => _map = RegionMap.Classify(texture2D, PixelTest.LightOpaque);
    public SplitTexture(ReadOnlySpan<uint> pixels, int width, int height) => _map = RegionMap.Classify(pixels, width, height, PixelTest.LightOpaque);

    public RegionMap Map => _map;
    public MaskData Split(int startX, int startY) => _map.FillFrom(startX, startY);

    /// <summary>All regions, found off the calling thread so a page opens without freezing the screen.</summary>
    public Task<RegionMap> AutoSplitAsync(CancellationToken cancel = default) => Task.Run(() => _map.FindAll(cancel), cancel);
}

/// <summary>
/// Keeps the pixels whose red, green, blue and alpha all lie strictly within <c>tolerance</c> of a colour and clears
/// the rest. The result belongs to this filter until <see cref="Dispose"/>.
/// </summary>
public sealed class FilterTexture : IDisposable
{
    readonly Texture2D _textureCopy;

    public FilterTexture(Texture2D texture2D, Color color, int tolerance)
    {
        var (cr, cg, cb, ca) = color.ToBytes();
        _textureCopy = new Texture2D(texture2D.Width, texture2D.Height, null, texture2D.Name + " filtered");
        Filter(texture2D.Packed, _textureCopy.Packed, cr, cg, cb, ca, tolerance);
    }

    /// <summary>The same filter on raw pixels (the page builder's, off the main thread).</summary>
    public static void Filter(ReadOnlySpan<uint> src, Span<uint> dst, int r, int g, int b, int a, int tolerance)
    {
        for (int i = 0; i < src.Length; i++)
        {
            uint p = src[i];
            bool keep = Within((int)(p & 0xFF), r, tolerance) && Within((int)(p >> 8 & 0xFF), g, tolerance)
                && Within((int)(p >> 16 & 0xFF), b, tolerance) && Within((int)(p >> 24), a, tolerance);
            dst[i] = keep ? p : 0;
        }
    }

    static bool Within(int v, int c, int t) => c - t < v && v < c + t;

    public Texture2D GetTexture() => _textureCopy;

    public void Dispose() => _textureCopy.Dispose();
}
