using Confetti.Platform.Graphics;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Confetti.Platform.Graphics.Texture2D;

namespace Confetti.Platform.Backend;

/// <summary>A texture on the GPU: premultiplied alpha, top row first.</summary>
internal sealed class GpuTexture
{
    public RlTexture Texture;
    public int Width, Height;
}

/// <summary>
/// The GPU copies of textures and render targets: uploads CPU pixels when they change, makes targets on first use and
/// reads them back on request.
/// </summary>
internal sealed class TextureCache
{
    sealed class GpuTarget
    {
        public RenderTexture2D Target;
    }

    readonly List<GpuTexture> _allTextures = new();
    byte[] _upload = [];

    /// <summary>Takes a texture made elsewhere (decoded rasters) so it is freed with the rest.</summary>
    public void Adopt(GpuTexture gpu) => _allTextures.Add(gpu);

    public GpuTexture Upload(Texture2D t)
    {
        var gpu = t.Native as GpuTexture;
        if (gpu != null && !t.Dirty) return gpu;
        PrepareUpload(t);
        unsafe
        {
            fixed (byte* p = _upload)
            {
                if (gpu == null || gpu.Width != t.Width || gpu.Height != t.Height)
                {
                    if (gpu != null) Raylib.UnloadTexture(gpu.Texture);
                    var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    gpu ??= new GpuTexture();
                    gpu.Texture = Raylib.LoadTextureFromImage(image);
                    gpu.Width = t.Width;
                    gpu.Height = t.Height;
                    if (!_allTextures.Contains(gpu)) _allTextures.Add(gpu);
                }
                else Raylib.UpdateTexture(gpu.Texture, p);
            }
        }
        Raylib.SetTextureFilter(gpu.Texture, t.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);   // repeat bleeds one edge of the art onto the other
        t.Native = gpu;
        t.Dirty = false;
        return gpu;
    }

    /// <summary>Top row first and premultiplied, as the GPU side wants it.</summary>
    void PrepareUpload(Texture2D t)
    {
        int stride = t.Width * 4, n = stride * t.Height;
        if (_upload.Length < n) _upload = new byte[n];
        var src = t.Pixels;
        for (int y = 0; y < t.Height; y++)
        {
            int si = y * stride, di = (t.Height - 1 - y) * stride;
            for (int x = 0; x < stride; x += 4)
            {
                int a = src[si + x + 3];
                _upload[di + x] = (byte)((src[si + x] * a + 127) / 255);
                _upload[di + x + 1] = (byte)((src[si + x + 1] * a + 127) / 255);
                _upload[di + x + 2] = (byte)((src[si + x + 2] * a + 127) / 255);
                _upload[di + x + 3] = (byte)a;
            }
        }
    }

    public RenderTexture2D TargetOf(RenderTarget rt)
    {
        if (rt.Native is GpuTarget g) return g.Target;
        g = new GpuTarget { Target = RaylibGpu.ColorTarget(rt.Width, rt.Height) };
        Raylib.SetTextureFilter(g.Target.Texture, TextureFilter.Bilinear);
        rt.Native = g;
        return g.Target;
    }

    public void ReadBack(RenderTarget rt, RenderTexture2D target)
    {
        rt.ReadBack = ReadPixels(target.Texture, rt.ReadBack);
        rt.ReadBack.Dirty = true;
        rt.ReadBackRequested = false;
    }

    /// <summary>Reads a render texture into straight-alpha RGBA, bottom row first (GL's own row order).</summary>
    public static unsafe Texture2D ReadPixels(RlTexture texture, Texture2D? reuse)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            int w = image.Width, h = image.Height;
            var result = reuse != null && reuse.Width == w && reuse.Height == h ? reuse : new Texture2D(w, h);
            var dst = result.Pixels;
            var src = (byte*)image.Data;
            for (int i = 0; i < w * h * 4; i += 4)
            {
                int a = src[i + 3];
                if (a == 0) { dst[i] = dst[i + 1] = dst[i + 2] = dst[i + 3] = 0; continue; }
                dst[i] = (byte)Math.Min(255, (src[i] * 255 + a / 2) / a);
                dst[i + 1] = (byte)Math.Min(255, (src[i + 1] * 255 + a / 2) / a);
                dst[i + 2] = (byte)Math.Min(255, (src[i + 2] * 255 + a / 2) / a);
                dst[i + 3] = (byte)a;
            }
            return result;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        foreach (var g in _allTextures) Raylib.UnloadTexture(g.Texture);
        _allTextures.Clear();
    }
}
