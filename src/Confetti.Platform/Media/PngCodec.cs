using Confetti.Platform.Graphics;
using SkiaSharp;

namespace Confetti.Platform.Media;

/// <summary>PNG files (straight alpha, top row first) to and from <see cref="Texture2D"/> (premultiplied, bottom row first).</summary>
public static class PngCodec
{
    public static byte[] Encode(Texture2D texture)
    {
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        var top = PixelRows.Flip(texture.Pixels, texture.Width, texture.Height);
        System.Runtime.InteropServices.Marshal.Copy(top, 0, bitmap.GetPixels(), top.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Pixels a picture may have once decoded: a small file can claim a gigabyte of them.</summary>
    public const long MaxPixels = 4096L * 4096;

    /// <summary>Width and height from a picture's header, without decoding it; null when Skia cannot read it.</summary>
    public static (int Width, int Height)? SizeOf(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        return codec == null ? null : (codec.Info.Width, codec.Info.Height);
    }

    /// <summary>Null when the bytes are not a picture Skia can read, or claim more than <see cref="MaxPixels"/>.</summary>
    public static Texture2D? Decode(byte[] bytes, string name = "")
    {
        if (bytes.Length == 0) return null;
        try
        {
            if (SizeOf(bytes) is not { } size || (long)size.Width * size.Height > MaxPixels) return null;
            using var decoded = SKBitmap.Decode(bytes);
            if (decoded == null || decoded.Width <= 0 || decoded.Height <= 0) return null;
            return SkiaPixels.ToTexture(decoded, name);
        }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Decodes any picture Skia reads (PNG, JPEG), resamples it to <paramref name="edge"/> × <paramref name="edge"/>
    /// with linear filtering between mip levels, and encodes the result as PNG. Null when the bytes are no picture or
    /// their header claims more than <see cref="MaxPixels"/>: the size is checked before a pixel is decoded. Touches no
    /// engine state, so a download thread may call it.
    /// </summary>
    public static byte[]? ResampleToPng(byte[] bytes, int edge)
    {
        if (bytes.Length == 0 || edge <= 0) return null;
        try
        {
            if (SizeOf(bytes) is not { } size || size.Width <= 0 || size.Height <= 0 || (long)size.Width * size.Height > MaxPixels) return null;
            using var decoded = SKBitmap.Decode(bytes);
            if (decoded == null || decoded.Width <= 0 || decoded.Height <= 0) return null;
            var info = new SKImageInfo(edge, edge, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var resized = decoded.Resize(info, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            if (resized == null) return null;
            using var data = resized.Encode(SKEncodedImageFormat.Png, 100);
            return data?.ToArray();
        }
        catch (Exception) { return null; }
    }

    const long MaxFileBytes = 64L << 20;

    /// <summary>Reads a PNG file; one log line naming the file when it is missing or broken.</summary>
    public static Texture2D? Load(string path, Core.EngineLog? log)
    {
        var bytes = IO.DocumentReader.ReadBytes(path, MaxFileBytes, out var problem);
        if (bytes == null)
        {
            log?.Error($"Image file could not be read: {path} ({problem})");
            return null;
        }
        var t = Decode(bytes, Path.GetFileNameWithoutExtension(path));
        if (t == null) log?.Error($"Image file is not a readable PNG: {path}");
        return t;
    }

    public static void Save(Texture2D texture, string path) => IO.AtomicFile.WriteAllBytes(path, Encode(texture));
}

/// <summary>Row order and alpha conversions between Skia bitmaps and our textures.</summary>
public static class SkiaPixels
{
    /// <summary>Copies any bitmap into a premultiplied RGBA8 texture, bottom row first.</summary>
    public static Texture2D ToTexture(SKBitmap source, string name = "")
    {
        int w = source.Width, h = source.Height;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var top = new byte[w * h * 4];
        unsafe
        {
            fixed (byte* p = top)
            {
                using var pixmap = source.PeekPixels();
                if (pixmap == null || !pixmap.ReadPixels(info, (IntPtr)p, w * 4, 0, 0))
                    throw new InvalidOperationException("pixel conversion failed");
            }
        }
        return new Texture2D(w, h, PixelRows.Flip(top, w, h), name);
    }
}

public static class PixelRows
{
    /// <summary>A copy with the rows in the other order (top-first ⇄ bottom-first), 4 bytes a pixel.</summary>
    public static byte[] Flip(byte[] pixels, int width, int height)
    {
        var result = new byte[pixels.Length];
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            Buffer.BlockCopy(pixels, y * stride, result, (height - 1 - y) * stride, stride);
        return result;
    }
}
