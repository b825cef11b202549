using Confetti.Platform.Assets;
using Confetti.Platform.Graphics;
using Confetti.Platform.Media;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = Confetti.Platform.Graphics.Texture2D;

namespace Confetti.Platform.Backend;

/// <summary>
/// Vector art rasterised and kept on the GPU, one raster per picture at the width <see cref="RasterSizes"/> decides
/// (no mipmaps: making them cost a software GL's first frame a third of a second, and a raster is at most a little
/// wider than drawn). Rasters come from the on-disk <see cref="RasterCache"/>
/// when it has the size, and new ones are written there in the background. The cache is bounded: past
/// <see cref="MaxBytes"/> or <see cref="MaxCount"/> the rasters unused for longest are freed at the end of a frame
/// (from disk they come back in a few milliseconds).
/// </summary>
internal sealed class VectorRasters(TextureCache textures)
{
    readonly Dictionary<(IVectorArt Art, int Width), GpuTexture?> _cache = new();
    readonly List<Task> _cacheWrites = new();
    readonly List<(IVectorArt Art, int Width)> _missing = new();
    readonly List<int> _toMake = new();
    Prepared[] _prepared = [];

    readonly RasterSizes _sizes = new();
    long _bytes;

    public RasterCache? DiskCache { get; set; }
    public StartupPrefetch? Prefetch { get; set; }
    public int Count => _cache.Count;
    /// <summary>GPU bytes the kept rasters may hold before the longest unused go.</summary>
    public long MaxBytes { get; set; } = 192L << 20;
    public int MaxCount { get; set; } = 384;
    public long Bytes => _bytes;
    /// <summary>The renderer's frame number, stamped on every raster drawn.</summary>
    public long Frame { get => _sizes.Frame; set => _sizes.Frame = value; }
    /// <summary>Rasters made (or decoded) since the start.</summary>
    public long Made { get; private set; }
    /// <summary>Set when a raster was replaced or freed, so pixels kept from an earlier frame may differ; cleared by reading.</summary>
    public bool TakeReplaced()
    {
        bool r = _replaced;
        _replaced = false;
        return r;
    }
    bool _replaced;

    /// <summary>True when the picture has a raster narrower than <paramref name="pixelWidth"/> asks for.</summary>
    public bool Outgrown(IVectorArt art, float pixelWidth) => _sizes.Current(art) is var w && w != 0 && w < RasterSizes.Bucket(pixelWidth);

    public GpuTexture? Get(IVectorArt art, float pixelWidth)
    {
        int bucket = WidthFor(art, pixelWidth);
        if (!_cache.TryGetValue((art, bucket), out var tex) || tex is { Alive: false })
        {
            tex = Finish(Prepare(art, bucket, DiskCache, Prefetch));
            _cache[(art, bucket)] = tex;
        }
        if (tex != null) tex.LastUsed = Frame;
        return tex;
    }

    /// <summary>The width to draw <paramref name="art"/> from; a raster it outgrew is freed.</summary>
    int WidthFor(IVectorArt art, float pixelWidth)
    {
        int width = _sizes.WidthFor(art, art.Width, pixelWidth, out int replaced);
        if (replaced != 0 && _cache.Remove((art, replaced), out var old) && old != null) { Free(old); _replaced = true; }
        return width;
    }

    void Free(GpuTexture gpu)
    {
        _bytes -= (long)gpu.Width * gpu.Height * 4;
        gpu.Release();
    }

    GpuTexture Track(GpuTexture gpu)
    {
        Made++;
        _bytes += (long)gpu.Width * gpu.Height * 4;
        gpu.LastUsed = Frame;
        return gpu;
    }

    /// <summary>Frees the longest unused rasters while the cache is over its bounds; what this frame drew stays.</summary>
    public void Trim()
    {
        while (_bytes > MaxBytes || _cache.Count > MaxCount)
        {
            (IVectorArt, int) oldest = default;
            long oldestUse = long.MaxValue;
            bool found = false;
            foreach (var (key, tex) in _cache)
            {
                long used = tex?.LastUsed ?? -1;
                if (used < Frame && used < oldestUse) { oldest = key; oldestUse = used; found = true; }
            }
            if (!found) return;
            var victim = _cache[oldest];
            _cache.Remove(oldest);
            _sizes.Forget(oldest.Item1!);
            _replaced = true;
            if (victim != null) Free(victim);
        }
    }

    /// <summary>Prepares every vector sprite this list needs and lacks in parallel (a new scene's first frame).</summary>
    public void RasteriseMissing(DrawList drawList, float ppu)
    {
        if (drawList.VectorCount == 0) return;
        _missing.Clear();
        for (int i = 0; i < drawList.Count; i++)
        {
            if (drawList[i] is not SpriteRenderer { Sprite: { Vector: { } art } sprite } s) continue;
            var size = s.Size ?? sprite.WorldSize;
            float pw = size.X * MathF.Abs(s.Transform.LossyScale.X) * ppu;
            var key = (art, WidthFor(art, pw));
            if (!_cache.ContainsKey(key) && !_missing.Contains(key)) _missing.Add(key);
        }
        if (_missing.Count >= 2) PrepareMissing();
    }

    // Apart from the caller: a lambda's captured locals would cost an allocation on every call, even with nothing to do.
    void PrepareMissing()
    {
        if (_prepared.Length < _missing.Count) _prepared = new Prepared[_missing.Count];
        var cache = DiskCache;
        var prefetch = Prefetch;
        // What the start-up prefetch decoded is only handed over: on a first frame that beats starting a parallel loop.
        _toMake.Clear();
        for (int i = 0; i < _missing.Count; i++)
            if (!TakeAhead(_missing[i].Art, _missing[i].Width, cache, prefetch, out _prepared[i])) _toMake.Add(i);
        if (_toMake.Count == 1) _prepared[_toMake[0]] = Make(_missing[_toMake[0]].Art, _missing[_toMake[0]].Width, cache);
        else if (_toMake.Count > 1)
            Parallel.For(0, _toMake.Count, j => { int i = _toMake[j]; _prepared[i] = Make(_missing[i].Art, _missing[i].Width, cache); });
        for (int i = 0; i < _missing.Count; i++) { _cache[_missing[i]] = Finish(_prepared[i]); _prepared[i] = default; }
    }


    /// <summary>A vector raster made off the render thread: decoded from the disk cache, or freshly rasterised.</summary>
    struct Prepared
    {
        public Image Decoded;
        public Texture2D? Rasterised;
        public string? WriteKey;
    }

    /// <summary>Thread-safe: touches no GPU state.</summary>
    static Prepared Prepare(IVectorArt art, int bucket, RasterCache? cache, StartupPrefetch? prefetch) =>
        TakeAhead(art, bucket, cache, prefetch, out var ahead) ? ahead : Make(art, bucket, cache);

    static int HeightFor(IVectorArt art, int bucket) => Math.Min(Math.Max(1, (int)MathF.Round(bucket * art.Height / MathF.Max(1f, art.Width))), 4096);

    /// <summary>Tells the prefetch this first frame uses the raster, and takes it when it was decoded ahead.</summary>
    static bool TakeAhead(IVectorArt art, int bucket, RasterCache? cache, StartupPrefetch? prefetch, out Prepared p)
    {
        p = default;
        if (prefetch == null || cache == null || art.CacheKey is not { } key) return false;
        int h = HeightFor(art, bucket);
        prefetch.RecordRaster(key, bucket, h);
        if (prefetch.TakeRaster(key, bucket, h) is not { } ahead) return false;
        p = new Prepared { Decoded = ahead };
        return true;
    }

    /// <summary>Decodes the raster from the disk cache, or rasterises it afresh.</summary>
    static Prepared Make(IVectorArt art, int bucket, RasterCache? cache)
    {
        int h = HeightFor(art, bucket);
        var key = cache != null ? art.CacheKey : null;
        if (key == null) return new Prepared { Rasterised = art.Rasterise(bucket, h) };
        if (TryDecode(cache!, key, bucket, h, out var image)) return new Prepared { Decoded = image };
        return new Prepared { Rasterised = art.Rasterise(bucket, h), WriteKey = key };
    }

    internal static unsafe bool TryDecode(RasterCache cache, string key, int w, int h, out Image image)
    {
        image = default;
        var png = cache.Read(key, w, h);
        if (png == null) return false;
        fixed (byte* p = png)
        {
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            image = Raylib.LoadImageFromMemory(type, p, png.Length);
        }
        if (image.Data == null || image.Width != w || image.Height != h)
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            cache.Reject(key, w, h);
            image = default;
            return false;
        }
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // Premultiplied and turned bottom row first in one pass, the layout every GPU texture of ours has.
        var px = (byte*)image.Data;
        int stride = w * 4;
        for (int y = 0; y < (h + 1) / 2; y++)
        {
            byte* a = px + y * stride, b = px + (h - 1 - y) * stride;
            for (int x = 0; x < stride; x += 4)
            {
                uint top = Premultiply(a + x), bottom = a == b ? top : Premultiply(b + x);
                *(uint*)(a + x) = bottom;
                *(uint*)(b + x) = top;
            }
        }
        return true;
    }

    static unsafe uint Premultiply(byte* p)
    {
        int a = p[3];
        return PackedColor.FromBytes((byte)((p[0] * a + 127) / 255), (byte)((p[1] * a + 127) / 255), (byte)((p[2] * a + 127) / 255), (byte)a);
    }

    /// <summary>On the render thread: uploads, and queues the disk write of a fresh raster.</summary>
    unsafe GpuTexture? Finish(in Prepared p)
    {
        if (p.Decoded.Data != null)
        {
            var gpu = textures.Load(p.Decoded);
            Raylib.UnloadImage(p.Decoded);
            return Track(gpu);
        }
        if (p.Rasterised is not { } tex) return null;
        var uploaded = textures.Upload(tex);
        tex.Native = null; // the CPU copy goes to the writer only; the GPU copy is ours
        if (p.WriteKey is { } key && DiskCache is { } cache)
        {
            lock (_cacheWrites) _cacheWrites.RemoveAll(static t => t.IsCompleted);
            var write = Task.Run(() => cache.Write(key, tex.Width, tex.Height, PngCodec.Encode(tex)));
            lock (_cacheWrites) _cacheWrites.Add(write);
        }
        return uploaded == null ? null : Track(uploaded);
    }

    /// <summary>Waits for background cache writes (a short run must still leave its rasters behind).</summary>
    public void FlushDiskCache(TimeSpan timeout)
    {
        Task[] pending;
        lock (_cacheWrites) { pending = _cacheWrites.ToArray(); _cacheWrites.Clear(); }
        try { Task.WaitAll(pending, timeout); }
        catch (AggregateException) { }
    }
}
