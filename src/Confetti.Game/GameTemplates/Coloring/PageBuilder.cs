using System.Numerics;
using System.Runtime.InteropServices;
using Confetti.Platform.Graphics;

namespace Confetti.Game.GameTemplates.Coloring;

/// <summary>A page ready to show: its pixels, outlines, regions and one part texture and mask per region.</summary>
public sealed record BuiltPage(int Width, int Height, byte[] Border, RegionMap Map, List<(MaskData Mask, byte[] Pixels, byte[] Alpha)> Parts);

/// <summary>
/// The work of opening a page, done off the main thread: rasterise the art, find its regions, read the saved drawing
/// and cut one part per region (its saved colours, else white). Touches no engine state.
/// </summary>
public static class PageBuilder
{
    public static BuiltPage? Build(IVectorArt? art, uint[]? pixels, int width, int height, Vector2[]? seeds, float worldHeight,
        uint[]? border, string? savePath, DrawingStore? store, Action<string> log, CancellationToken cancel)
    {
        Texture2D? raster = null;
        if (pixels == null)
        {
            raster = art?.Rasterise(width, height);
            if (raster == null) { log("Coloring page art could not be drawn"); return null; }
        }
        ReadOnlySpan<uint> page = pixels ?? MemoryMarshal.Cast<byte, uint>(raster!.Pixels.AsSpan());
        cancel.ThrowIfCancellationRequested();
        var split = new SplitTexture(page, width, height);
        if (seeds == null) split.Map.FindAll(cancel);
        else
        {
            float ppu = height / worldHeight;
            foreach (var s in seeds)
            {
                var (x, y) = SeedPixel(s, ppu, width, height);
                if ((uint)x >= (uint)width || (uint)y >= (uint)height) { log($"Seed point {s} lies outside the page"); continue; }
                split.Split(x, y);
            }
        }
        var map = split.Map;
        cancel.ThrowIfCancellationRequested();

        Texture2D? savedTexture = null;
        if (savePath != null && store != null) savedTexture = store.Load(savePath, width, height, log);
        ReadOnlySpan<uint> saved = savedTexture != null ? MemoryMarshal.Cast<byte, uint>(savedTexture.Pixels.AsSpan()) : default;
        bool hasSaved = savedTexture != null;

        // Textures take bytes: every buffer is made as bytes once and written through a packed view, so nothing is copied.
        var outline = new byte[width * height * 4];
        if (border != null) MemoryMarshal.AsBytes(border.AsSpan()).CopyTo(outline);
        else FilterTexture.Filter(page, MemoryMarshal.Cast<byte, uint>(outline.AsSpan()), 0, 0, 0, 255, 100);
        var parts = new List<(MaskData, byte[], byte[])>(map.Regions.Count);
        foreach (var m in map.Regions)
        {
            cancel.ThrowIfCancellationRequested();
            if (m.PixelCount == 0) { parts.Add((m, new byte[4], new byte[1])); continue; }
            int w = m.Width, h = m.Height;
            var bytes = new byte[w * h * 4];
            var px = MemoryMarshal.Cast<byte, uint>(bytes.AsSpan());
            var alpha = new byte[w * h];
            for (int y = 0; y < h; y++)
            {
                int prow = (m.BottomLeft.Y + y) * width + m.BottomLeft.X, row = y * w;
                for (int x = 0; x < w; x++)
                {
                    if (map.Labels[prow + x] != m.MaskIndex) continue;
                    uint s = hasSaved ? saved[prow + x] : 0;
                    // A region pixel is opaque: anything else in the file is not a colour of ours.
                    px[row + x] = s >> 24 == 255 ? s : 0xFFFFFFFF;
                    alpha[row + x] = 255;
                }
            }
            parts.Add((m, bytes, alpha));
        }
        raster?.Dispose();
        savedTexture?.Dispose();
        return new BuiltPage(width, height, outline, map, parts);
    }

    /// <summary>A page-local world offset as a pixel: scaled, rounded to nearest with halves to even, from the centre.</summary>
    public static (int X, int Y) SeedPixel(Vector2 offset, float ppu, int width, int height) =>
        ((int)MathF.Round(offset.X * ppu, MidpointRounding.ToEven) + width / 2, (int)MathF.Round(offset.Y * ppu, MidpointRounding.ToEven) + height / 2);

}
