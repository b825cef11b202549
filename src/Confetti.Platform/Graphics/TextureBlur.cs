namespace Confetti.Platform.Graphics;

/// <summary>
/// Soft copies of pictures, made once on the CPU: a blurred copy (a frosted look) or a blurred silhouette in one colour
/// (a drop shadow). Three box passes each way come close to a Gaussian. Premultiplied pixels blur without dark fringes.
/// </summary>
public static class TextureBlur
{
    /// <summary>
    /// A new texture <paramref name="pad"/> pixels larger on every side than <paramref name="source"/>, blurred by
    /// <paramref name="radius"/> pixels; with <paramref name="silhouette"/> every pixel takes that colour, keeping
    /// its coverage. The caller owns (and disposes) it.
    /// </summary>
    public static Texture2D Blurred(Texture2D source, int radius, int pad, Color? silhouette = null, string name = "")
    {
        radius = Math.Max(0, radius);
        pad = Math.Max(0, pad);
        int w = source.Width + 2 * pad, h = source.Height + 2 * pad;
        var a = new float[w * h * 4];
        uint tint = silhouette is { } s ? PackedColor.From(s) : 0;
        for (int y = 0; y < source.Height; y++)
        {
            var row = source.Row(y);
            int o = ((y + pad) * w + pad) * 4;
            for (int x = 0; x < source.Width; x++, o += 4)
            {
                uint p = row[x];
                if (silhouette != null)
                {
                    float cover = (p >> 24) / 255f;
                    p = tint;
                    a[o] = (byte)p * cover; a[o + 1] = (byte)(p >> 8) * cover; a[o + 2] = (byte)(p >> 16) * cover; a[o + 3] = (p >> 24) * cover;
                }
                else
                {
                    a[o] = (byte)p; a[o + 1] = (byte)(p >> 8); a[o + 2] = (byte)(p >> 16); a[o + 3] = p >> 24;
                }
            }
        }
        if (radius > 0)
        {
            var b = new float[a.Length];
            for (int pass = 0; pass < 3; pass++)
            {
                BoxPass(a, b, w, h, radius, horizontal: true);
                BoxPass(b, a, w, h, radius, horizontal: false);
            }
        }
        var t = new Texture2D(w, h, name: name.Length > 0 ? name : source.Name + " (soft)");
        var px = t.Pixels;
        for (int i = 0; i < a.Length; i++) px[i] = (byte)Math.Clamp((int)(a[i] + 0.5f), 0, 255);
        return t;
    }

    /// <summary>One running-sum box blur along rows or columns, edges treated as transparent.</summary>
    static void BoxPass(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        int lines = horizontal ? h : w, len = horizontal ? w : h;
        int step = horizontal ? 4 : w * 4;
        float inv = 1f / (2 * r + 1);
        for (int line = 0; line < lines; line++)
        {
            int start = horizontal ? line * w * 4 : line * 4;
            for (int c = 0; c < 4; c++)
            {
                float sum = 0;
                for (int i = 0; i <= r && i < len; i++) sum += src[start + i * step + c];
                for (int i = 0; i < len; i++)
                {
                    dst[start + i * step + c] = sum * inv;
                    int add = i + r + 1, sub = i - r;
                    if (add < len) sum += src[start + add * step + c];
                    if (sub >= 0) sum -= src[start + sub * step + c];
                }
            }
        }
    }

    /// <summary>
    /// The CPU pixels of a sprite at a size: its texture as it is, or its vector art rasterised (a new texture the
    /// caller disposes; <paramref name="made"/> says which). Null when it has neither.
    /// </summary>
    public static Texture2D? PixelsOf(Sprite sprite, int width, int height, out bool made)
    {
        made = false;
        if (sprite.Texture is { } t) return t;
        if (sprite.Vector is not { } art) return null;
        var r = art.Rasterise(Math.Max(1, width), Math.Max(1, height));
        made = r != null;
        return r;
    }
}
