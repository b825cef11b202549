using Confetti.Platform.Graphics;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Confetti.Platform.Graphics.Texture2D;

namespace Confetti.Platform.Backend;

/// <summary>
/// A texture on the GPU: premultiplied alpha, row 0 the bottom row (as our CPU copies and GL's render targets are),
/// so every draw flips its source rectangle.
/// </summary>
internal sealed class GpuTexture(TextureCache owner) : IGpuHandle
{
    public RlTexture Texture;
    public int Width, Height;
    public bool Alive = true;
    /// <summary>The renderer frame that last drew it (the raster cache evicts the longest unused).</summary>
    public long LastUsed;
    public TextureCache Owner => owner;

    public void Release() => owner.Release(this);
}

/// <summary>
/// The GPU copies of textures and render targets: uploads the rectangle of CPU pixels marked dirty, makes targets on
/// first use, reads them back on request, and frees either the moment its owner is disposed.
/// </summary>
internal sealed class TextureCache
{
    internal sealed class GpuTarget(TextureCache owner, RenderTarget source) : IGpuHandle
    {
        public RenderTexture2D Target;
        /// <summary>The target's colour texture, for sprites that show it (counted with the target).</summary>
        public GpuTexture View = null!;
        public RenderTarget Source => source;
        public void Release() => owner.Release(this);
    }

    readonly HashSet<GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<GpuTarget> _targets = new(ReferenceEqualityComparer.Instance);
    // GL may only be called on the thread that owns the window; a dispose from elsewhere waits for the next frame.
    readonly int _glThread = Environment.CurrentManagedThreadId;
    readonly List<IGpuHandle> _releaseLater = new();
    byte[] _rect = [];

    /// <summary>Textures and render targets on the GPU now.</summary>
    public int Alive => _textures.Count + _targets.Count;
    public int TexturesAlive => _textures.Count;
    public int TargetsAlive => _targets.Count;

    /// <summary>A texture made from raylib pixels (decoded rasters), freed with the rest.</summary>
    public unsafe GpuTexture Load(Image image)
    {
        var gpu = new GpuTexture(this) { Texture = Raylib.LoadTextureFromImage(image), Width = image.Width, Height = image.Height };
        Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
        _textures.Add(gpu);
        return gpu;
    }

    /// <summary>The GPU copy of a texture, sending what changed since the last call; null once it is disposed.</summary>
    public GpuTexture? Upload(Texture2D t)
    {
        if (t.IsDisposed) return null;
        var gpu = t.Native as GpuTexture;
        if (gpu != null && gpu.Owner == this && !t.Dirty) return gpu;
        if (gpu == null || gpu.Owner != this)
        {
            t.TakeDirty();
            gpu = Create(t);
        }
        else UploadRect(gpu, t, t.TakeDirty());
        t.Native = gpu;
        return gpu;
    }

    unsafe GpuTexture Create(Texture2D t)
    {
        var gpu = new GpuTexture(this) { Width = t.Width, Height = t.Height };
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu.Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu.Texture, t.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);   // repeat bleeds one edge of the art onto the other
        _textures.Add(gpu);
        return gpu;
    }

    /// <summary>Sends one rectangle: straight from the pixels when it spans whole rows, else through a packed copy.</summary>
    unsafe void UploadRect(GpuTexture gpu, Texture2D t, PixelRect r)
    {
        if (r.IsEmpty) return;
        int stride = t.Width * 4, rowBytes = r.Width * 4;
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (r.Width == t.Width)
        {
            fixed (byte* p = t.Pixels) Raylib.UpdateTextureRec(gpu.Texture, rec, p + r.Y * stride);
            return;
        }
        int n = rowBytes * r.Height;
        if (_rect.Length < n) _rect = new byte[n];
        for (int y = 0; y < r.Height; y++)
            Buffer.BlockCopy(t.Pixels, (r.Y + y) * stride + r.X * 4, _rect, y * rowBytes, rowBytes);
        fixed (byte* p = _rect) Raylib.UpdateTextureRec(gpu.Texture, rec, p);
    }

    /// <summary>The GPU target of a render target; false once it is disposed.</summary>
    public bool TargetOf(RenderTarget rt, out RenderTexture2D target, out bool created)
    {
        created = false;
        target = default;
        if (rt.IsDisposed) return false;
        if (rt.Native is GpuTarget g && g.Source == rt) { target = g.Target; return true; }
        g = new GpuTarget(this, rt) { Target = RaylibGpu.ColorTarget(rt.Width, rt.Height) };
        g.View = new GpuTexture(this) { Texture = g.Target.Texture, Width = rt.Width, Height = rt.Height };
        Raylib.SetTextureFilter(g.Target.Texture, TextureFilter.Bilinear);
        rt.Native = g;
        _targets.Add(g);
        target = g.Target;
        created = true;
        return true;
    }

    /// <summary>A render target's texture to draw; null until its camera has made it, or once it is disposed.</summary>
    public static GpuTexture? ViewOf(RenderTarget rt) => rt.Native is GpuTarget { View.Alive: true } g && g.Source == rt ? g.View : null;

    public void ReadBack(RenderTarget rt, RenderTexture2D target)
    {
        rt.ReadBack = ReadPixels(target.Texture, rt.ReadBack);
        rt.ReadBack.MarkDirty();
        rt.ReadBackRequested = false;
    }

    /// <summary>Reads a render texture as it is stored: premultiplied RGBA, bottom row first (GL's own row order).</summary>
    public static unsafe Texture2D ReadPixels(RlTexture texture, Texture2D? reuse)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            int w = image.Width, h = image.Height;
            var result = reuse != null && !reuse.IsDisposed && reuse.Width == w && reuse.Height == h ? reuse : new Texture2D(w, h);
            new ReadOnlySpan<byte>(image.Data, w * h * 4).CopyTo(result.Pixels);
            return result;
        }
        finally { Raylib.UnloadImage(image); }
    }

    bool Deferred(IGpuHandle handle)
    {
        if (Environment.CurrentManagedThreadId == _glThread) return false;
        lock (_releaseLater) _releaseLater.Add(handle);
        return true;
    }

    /// <summary>On the render thread: frees what was disposed elsewhere.</summary>
    public void ReleaseDeferred()
    {
        lock (_releaseLater)
        {
            if (_releaseLater.Count == 0) return;
            foreach (var h in _releaseLater) h.Release();
            _releaseLater.Clear();
        }
    }

    internal void Release(GpuTexture gpu)
    {
        if (!gpu.Alive || Deferred(gpu)) return;
        gpu.Alive = false;
        Raylib.UnloadTexture(gpu.Texture);
        _textures.Remove(gpu);
    }

    internal void Release(GpuTarget g)
    {
        if (Deferred(g) || !_targets.Remove(g)) return;
        g.View.Alive = false;
        Raylib.UnloadRenderTexture(g.Target);
    }

    public void Dispose()
    {
        foreach (var g in _textures) { g.Alive = false; Raylib.UnloadTexture(g.Texture); }
        _textures.Clear();
        foreach (var g in _targets) { g.View.Alive = false; Raylib.UnloadRenderTexture(g.Target); }
        _targets.Clear();
    }
}
