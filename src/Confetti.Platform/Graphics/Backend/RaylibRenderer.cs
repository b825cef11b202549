/*
 * Renders a world into one design-size frame and moves textures and rasters between CPU and GPU.
 * Render gathers enabled cameras and masks, has DrawCamera build and draw a list for each camera,
 * then draws the UI and last the overlay parts of the screen cameras. Drawing methods ask
 * TextureFor or Upload for a GPU texture; vector art passes through Prepared, made by TakeAhead or
 * Make and turned into a texture by Finish. GPU calls belong on the render thread: just Make's
 * decoding or rasterising and the disk writes run elsewhere. The draw list, scratch targets and
 * upload buffer are shared by the cameras, so drawing is strictly one camera at a time.
 */
using System.Numerics;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Media;
using Confetti.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Transform = Confetti.Platform.Core.Transform;
using Image = Raylib_cs.Image;

namespace Confetti.Platform.Graphics.Backend;

/// <summary>
/// Draws the world with raylib: render-target cameras first, then screen cameras by depth, then the UI, all into a
/// design-size frame that the host scales into the window with letterboxing. Every texture on the GPU holds
/// premultiplied alpha, so sprites, text, render targets and masks all blend the same way.
/// A steady frame allocates nothing: lists are reused and textures cached. Vector art comes from the on-disk
/// <see cref="RasterCache"/> when it has the size, and new rasters are written there in the background.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// A class rather than a struct so that Upload can replace the handle in place: the CPU
    /// texture's Native and the _allTextures entry both see the new one.
    /// </summary>
    internal sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Width, Height;
    }

    sealed class GpuTarget
    {
        public RenderTexture2D Target;
    }

    readonly DrawList _drawList = new();
    /// <summary>
    /// Screen cameras whose list still has an overlay part; filled during the camera loop and
    /// emptied after the UI within the same Render.
    /// </summary>
    readonly List<Camera> _overlayCameras = new();
    /// <summary>
    /// End index of the part DrawCamera is drawing. DrawMaskedRun stops there, so a masked run
    /// can't spill from the normal layers into the overlay part.
    /// </summary>
    int _drawEnd;
    readonly List<Camera> _cameras = new();
    readonly List<UIDrawItem> _ui = new();
    readonly List<SpriteMask> _masks = new();
    readonly Stack<Rectangle> _clips = new();
    /// <summary>
    /// Holds the RenderTarget objects cleared this frame, with the renderer itself standing for the
    /// screen frame. Comparison is by reference, so two equal-looking targets are still cleared
    /// separately.
    /// </summary>
    readonly HashSet<object> _clearedTargets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A null value records art that gave no raster, so it isn't tried again at that width. Entries
    /// are not removed while the renderer lives, which lets sprite renderers hold on to the
    /// textures they got.
    /// </summary>
    readonly Dictionary<(IVectorArt Art, int Width), GpuTexture?> _vectorCache = new();
    readonly List<Task> _cacheWrites = new();
    readonly List<GpuTexture> _allTextures = new();
    readonly CameraOrder _cameraOrder = new();
    /// <summary>
    /// Staging buffer for PrepareUpload; it grows to the largest texture seen, and bytes past the
    /// current texture's size are leftovers.
    /// </summary>
    byte[] _upload = [];
    RenderTexture2D _frame;
    RenderTexture2D _scratch, _maskTarget;
    Action<Texture2D>? _capture;

    public RaylibRenderer(RaylibFonts fonts, int designWidth = 1280, int designHeight = 720)
    {
        Fonts = fonts;
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        _frame = ColorTarget(designWidth, designHeight);
        Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
    }

    public RaylibFonts Fonts { get; }
    /// <summary>Where rasterised vector art is kept between runs; null rasterises every run.</summary>
    public RasterCache? DiskCache { get; set; }
    /// <summary>Rasters decoded ahead for the first frame; told what that frame used once it is drawn.</summary>
    public StartupPrefetch? Prefetch { get; set; }
    public int DesignWidth { get; }
    public int DesignHeight { get; }
    /// <summary>The drawn frame (design size); the host scales it into the window.</summary>
    public RenderTexture2D Frame => _frame;
    /// <summary>Rasterised vector textures kept, for diagnostics.</summary>
    public int CachedVectorTextures => _vectorCache.Count;
    public long FramesRendered { get; private set; }

    /// <summary>Hands the next drawn frame to <paramref name="onFrame"/> as a CPU texture (bottom row first).</summary>
    public void CaptureNextFrame(Action<Texture2D> onFrame) => _capture = onFrame;

    public void Render(World world)
    {
        // Targets count as uncleared again from here, so the first camera on each one wipes last
        // frame's picture.
        _clearedTargets.Clear();
        _cameras.Clear();
        foreach (var c in world.Registry<Camera>())
            if (!c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy) _cameras.Add(c);
        _cameras.Sort(_cameraOrder);

        _masks.Clear();
        // The null test on Sprite here is what allows DrawMaskedRun to use m.Sprite without
        // checking it.
        foreach (var m in world.Registry<SpriteMask>())
            if (m.Enabled && !m.IsDestroyed && m.SceneObject.ActiveInHierarchy && m.Sprite != null) _masks.Add(m);

        bool frameCleared = false;
        foreach (var cam in _cameras)
        {
            RenderTexture2D target;
            bool toFrame = cam.TargetTexture == null;
            if (toFrame) { target = _frame; }
            else target = TargetOf(cam.TargetTexture!);
            Raylib.BeginTextureMode(target);
            object key = toFrame ? this : cam.TargetTexture!;
            // Add succeeds for the first camera on a target, which clears it with its own
            // background; later cameras on the same target draw over that result and their
            // background colour is unused.
            if (_clearedTargets.Add(key))
            {
                Raylib.ClearBackground(Premultiplied(cam.BackgroundColor));
                if (toFrame) frameCleared = true;
            }
            // In the condition below, DrawCamera must stay the left operand: it does the drawing,
            // and with toFrame tested first the off-screen cameras would be skipped altogether.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            // Off-screen targets take everything; the screen keeps its "Overlay" layer for after the UI.
            if (DrawCamera(world, cam, target, overlay: !toFrame) && toFrame) _overlayCameras.Add(cam);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            // Reading back waits for EndTextureMode, which flushes raylib's batched draws into the
            // target; earlier, the last sprites could be absent from the pixels.
            if (!toFrame && cam.TargetTexture!.ReadBackRequested) ReadBack(cam.TargetTexture!, target);
        }

        Raylib.BeginTextureMode(_frame);
        // With no screen camera nothing has wiped the frame, and the previous picture would show
        // behind the UI.
        if (!frameCleared) Raylib.ClearBackground(RlColor.Black);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawUI(world);
        // DrawCamera builds the list again here, since _drawList has been reused by later cameras
        // in the meantime.
        foreach (var cam in _overlayCameras) DrawCamera(world, cam, _frame, overlay: true, onlyOverlay: true);
        _overlayCameras.Clear();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        if (FramesRendered == 0) Prefetch?.SaveFirstFrame();
        if (_capture != null)
        {
            var cb = _capture;
            // Cleared before the call so that a callback may request another capture; clearing it
            // afterwards would throw that request away.
            _capture = null;
            cb(ReadPixels(_frame.Texture, null));
        }
        FramesRendered++;
    }

    sealed class CameraOrder : IComparer<Camera>
    {
        /// <summary>
        /// Cameras with a target texture sort first (0 before 1) whatever their depth, so their
        /// pictures are finished before a screen camera shows them. Depth decides inside each
        /// group.
        /// </summary>
        public int Compare(Camera? a, Camera? b)
        {
            int ta = a!.TargetTexture != null ? 0 : 1, tb = b!.TargetTexture != null ? 0 : 1;
            return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
        }
    }

    // ---- world ----
    struct View
    {
        /// <summary>
        /// Ppu is target pixels per world unit. The y axis flips because world y grows upward and
        /// pixel y downward. With a 1280x720 target, orthographic size 5 and the camera at the
        /// origin, Ppu is 720 / 10 = 72 and world (1, 2) lands at (640 + 72, 360 - 144) = (712,
        /// 216).
        /// </summary>
        public float Ppu, HalfW, HalfH, CamX, CamY;
        public readonly Vector2 ToPixels(Vector2 w) => new(HalfW + (w.X - CamX) * Ppu, HalfH - (w.Y - CamY) * Ppu);
    }

    /// <summary>
    /// Draws a camera's list: everything below the "Overlay" layer, plus that layer when <paramref name="overlay"/>;
    /// only that layer with <paramref name="onlyOverlay"/>. True when the list has an overlay part left to draw.
    /// </summary>
    bool DrawCamera(World world, Camera cam, RenderTexture2D target, bool overlay, bool onlyOverlay = false)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        var p = cam.Transform.Position;
        var view = new View { Ppu = h / (cam.OrthographicSize * 2f), HalfW = w / 2f, HalfH = h / 2f, CamX = p.X, CamY = p.Y };
        _drawList.Build(world, cam.CullingMask);
        // Must sit between Build, whose list it scans, and the drawing loop, which then finds the
        // rasters already in the cache.
        RasteriseMissing(view);
        int split = _drawList.OverlayStart;
        int from = onlyOverlay ? split : 0;
        // The part before split holds the normal layers, the part from split on the overlay. With
        // overlay false the loop ends at split, and the return value tells the caller whether
        // anything was left behind.
        int n = overlay ? _drawList.Count : split;
        _drawEnd = n;
        for (int i = from; i < n; i++)
        {
            var r = _drawList[i];
            if (r.MaskInteraction != MaskInteraction.None && _masks.Count > 0)
            {
                // The run returns the index after its last renderer; one is taken off because the
                // loop adds it back.
                i = DrawMaskedRun(i, view, target) - 1;
                continue;
            }
            DrawRenderer(r, view);
        }
        return !overlay && split < _drawList.Count;
    }

    void DrawRenderer(Renderer r, in View view)
    {
        // Renderer types without a case here draw nothing, so a new type needs a line in this
        // switch.
        switch (r)
        {
            case SpriteRenderer s: DrawSprite(s, view); break;
            case LineRenderer l: DrawLine(l, view); break;
            case TextLabel t: DrawLabel(t, view); break;
            case ParticleRenderer pr: DrawParticles(pr, view); break;
        }
    }

    /// <summary>
    /// Draws the run of masked renderers starting at <paramref name="start"/> into a scratch target, multiplies it by
    /// the masks' alpha (or its inverse), then lays it over the target. Returns the index after the run.
    /// </summary>
    int DrawMaskedRun(int start, in View view, RenderTexture2D target)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        EnsureScratch(w, h);
        var interaction = _drawList[start].MaskInteraction;
        // raylib doesn't nest texture or blend modes, so the caller's pair is closed here and
        // opened again at the end. The method must return with the target and premultiplied
        // blending active, as DrawCamera goes on drawing.
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(_scratch);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        int i = start;
        // Neighbours with the same interaction share one pass through the scratch target, which
        // keeps their order among themselves. A renderer with another interaction ends the run.
        for (; i < _drawEnd && _drawList[i].MaskInteraction == interaction; i++) DrawRenderer(_drawList[i], view);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(_maskTarget);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Masks are drawn in white, so the alpha left in the target is their combined coverage;
        // the multiply step below uses nothing but that alpha.
        foreach (var m in _masks) DrawSpriteShape(m.Sprite!, m.Transform, Vector2.Zero, false, false, Color.White, view);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // scratch *= mask alpha (inside) or (1 - mask alpha) (outside)
        Raylib.BeginTextureMode(_scratch);
        const int Zero = 0, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;
        int factor = interaction == MaskInteraction.VisibleInsideMask ? SrcAlpha : OneMinusSrcAlpha;
        // Source times zero plus destination times factor leaves the scratch picture scaled by
        // mask alpha. Where the mask covers a quarter, a scratch value of 200 becomes 50 inside
        // the mask or 150 outside it. Colour and alpha get the same factor, which keeps the result
        // premultiplied. The factors are set first because BeginBlendMode applies them.
        Rlgl.SetBlendFactorsSeparate(Zero, factor, Zero, factor, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Render textures are stored bottom row first, so the negative source height turns the
        // picture upright; the same goes for the scratch draw below.
        Raylib.DrawTextureRec(_maskTarget.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RlColor.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(target);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTextureRec(_scratch.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RlColor.White);
        return i;
    }

    void EnsureScratch(int w, int h)
    {
        // One pair of targets serves one size at a time. Both are replaced together when a target
        // of another size needs masking, so testing the scratch target's size covers the mask
        // target too.
        if (_scratch.Id != 0 && _scratch.Texture.Width == w && _scratch.Texture.Height == h) return;
        if (_scratch.Id != 0) { Raylib.UnloadRenderTexture(_scratch); Raylib.UnloadRenderTexture(_maskTarget); }
        _scratch = ColorTarget(w, h);
        _maskTarget = ColorTarget(w, h);
    }

    /// <summary>
    /// A render target with a colour texture only: 2D drawing never tests depth, and on a software GL every depth
    /// buffer costs milliseconds to make (a demo's first frame made three). Falls back to raylib's own on failure.
    /// </summary>
    static unsafe RenderTexture2D ColorTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(w, h);
        const PixelFormat Format = PixelFormat.UncompressedR8G8B8A8;
        // Null data reserves storage with undefined pixels, so a target has to be cleared before
        // the first draw; Render and DrawMaskedRun both do so.
        target.Texture = new RlTexture { Id = Rlgl.LoadTexture(null, w, h, Format, 1), Width = w, Height = h, Mipmaps = 1, Format = Format };
        if (target.Texture.Id != 0)
        {
            Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(target.Id)) return target;
        }
        // Frees the half-built framebuffer, and its texture if there is one, before raylib makes
        // its own target.
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(w, h);
    }

    readonly List<(IVectorArt Art, int Width)> _missing = new();
    readonly List<int> _toMake = new();
    /// <summary>
    /// Runs parallel to _missing by index. Slots are reset after use so that finished rasters
    /// aren't kept alive by the array.
    /// </summary>
    Prepared[] _prepared = [];

    /// <summary>Prepares every vector sprite this view needs and lacks in parallel (a new scene's first frame).</summary>
    void RasteriseMissing(in View view)
    {
        if (_drawList.VectorCount == 0) return;
        _missing.Clear();
        for (int i = 0; i < _drawList.Count; i++)
        {
            if (_drawList[i] is not SpriteRenderer { Sprite: { Vector: { } art } sprite } s) continue;
            var size = s.Size ?? sprite.WorldSize;
            // Must match the width computed in DrawSprite; otherwise the key differs from the one
            // looked up while drawing, and the raster is made twice.
            float pw = size.X * MathF.Abs(s.Transform.LossyScale.X) * view.Ppu;
            var key = (art, Bucket(pw));
            if (!_vectorCache.ContainsKey(key) && !_missing.Contains(key)) _missing.Add(key);
        }
        // A lone missing raster gains nothing from a parallel loop and is left to TextureFor,
        // which makes it when the sprite is drawn.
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
        // Runs on the calling thread and fills the slots the prefetch can serve; the indices of
        // the rest go to _toMake. Afterwards each worker writes just its own slot, so the array
        // needs no lock.
        for (int i = 0; i < _missing.Count; i++)
            if (!TakeAhead(_missing[i].Art, _missing[i].Width, cache, prefetch, out _prepared[i])) _toMake.Add(i);
        if (_toMake.Count == 1) _prepared[_toMake[0]] = Make(_missing[_toMake[0]].Art, _missing[_toMake[0]].Width, cache);
        else if (_toMake.Count > 1)
            Parallel.For(0, _toMake.Count, j => { int i = _toMake[j]; _prepared[i] = Make(_missing[i].Art, _missing[i].Width, cache); });
        // Parallel.For has returned by now, so the slots are filled. Finish stays in this plain
        // loop because it uploads to the GPU. A null result is stored as well.
        for (int i = 0; i < _missing.Count; i++) { _vectorCache[_missing[i]] = Finish(_prepared[i]); _prepared[i] = default; }
    }

    /// <summary>
    /// Rounds the width up to a multiple of 32, from 32 to 4096: 100.2 becomes (101 + 31) / 32 * 32
    /// = 128. A sprite that changes size slowly thus gets a new raster once per step and not once
    /// per frame.
    /// </summary>
    static int Bucket(float pixelWidth) => Math.Clamp(((int)MathF.Ceiling(pixelWidth) + 31) / 32 * 32, 32, 4096);

    /// <summary>A vector raster made off the render thread: decoded from the disk cache, or freshly rasterised.</summary>
    struct Prepared
    {
        /// <summary>
        /// At most one of Decoded and Rasterised is filled. Decoded is native memory holding
        /// premultiplied RGBA, which Finish frees after the upload.
        /// </summary>
        public Image Decoded;
        public Texture2D? Rasterised;
        /// <summary>
        /// Set for a fresh raster that has a key and a cache; it tells Finish to write the raster
        /// to disk.
        /// </summary>
        public string? WriteKey;
    }

    /// <summary>Thread-safe: touches no GPU state.</summary>
    static Prepared Prepare(IVectorArt art, int bucket, RasterCache? cache, StartupPrefetch? prefetch) =>
        TakeAhead(art, bucket, cache, prefetch, out var ahead) ? ahead : Make(art, bucket, cache);

    /// <summary>
    /// Keeps the art's proportions: 200x100 art at bucket 128 gives height 64. The limits avoid a
    /// zero height for very flat art and a division by zero. The height is part of the disk and
    /// prefetch lookup, so TakeAhead and Make both have to get it from here.
    /// </summary>
    static int HeightFor(IVectorArt art, int bucket) => Math.Min(Math.Max(1, (int)MathF.Round(bucket * art.Height / MathF.Max(1f, art.Width))), 4096);

    /// <summary>Tells the prefetch this first frame uses the raster, and takes it when it was decoded ahead.</summary>
    static bool TakeAhead(IVectorArt art, int bucket, RasterCache? cache, StartupPrefetch? prefetch, out Prepared p)
    {
        p = default;
        if (prefetch == null || cache == null || art.CacheKey is not { } key) return false;
        int h = HeightFor(art, bucket);
        // Recorded before the attempt to take it, so rasters the prefetch didn't have are reported
        // too.
        prefetch.RecordRaster(key, bucket, h);
        if (prefetch.TakeRaster(key, bucket, h) is not { } ahead) return false;
        p = new Prepared { Decoded = ahead };
        return true;
    }

    /// <summary>Decodes the raster from the disk cache, or rasterises it afresh.</summary>
    static Prepared Make(IVectorArt art, int bucket, RasterCache? cache)
    {
        int h = HeightFor(art, bucket);
        // Without a cache, or for art with no cache key, the raster is made afresh and not written
        // back.
        var key = cache != null ? art.CacheKey : null;
        if (key == null) return new Prepared { Rasterised = art.Rasterise(bucket, h) };
        if (TryDecode(cache!, key, bucket, h, out var image)) return new Prepared { Decoded = image };
        return new Prepared { Rasterised = art.Rasterise(bucket, h), WriteKey = key };
    }

    /// <summary>
    /// On success the image is premultiplied RGBA of exactly the requested size, and the caller
    /// must unload it. On failure nothing is left to free.
    /// </summary>
    internal static unsafe bool TryDecode(RasterCache cache, string key, int w, int h, out Image image)
    {
        image = default;
        var png = cache.Read(key, w, h);
        if (png == null) return false;
        fixed (byte* p = png)
        {
            // raylib picks the decoder by file extension, passed as a zero-terminated C string;
            // building it on the stack avoids a heap allocation.
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            image = Raylib.LoadImageFromMemory(type, p, png.Length);
        }
        // An entry that doesn't decode, or has another size than its key says, is rejected, and
        // the caller then rasterises the art instead.
        if (image.Data == null || image.Width != w || image.Height != h)
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            cache.Reject(key, w, h);
            image = default;
            return false;
        }
        // The loop below steps four bytes per pixel, so any other layout has to be converted
        // first.
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // Rounded exactly as a fresh raster's upload is, so warm and cold starts draw the same pixels.
        var px = (byte*)image.Data;
        for (int i = 0, n = w * h * 4; i < n; i += 4)
        {
            int a = px[i + 3];
            px[i] = (byte)((px[i] * a + 127) / 255);
            px[i + 1] = (byte)((px[i + 1] * a + 127) / 255);
            px[i + 2] = (byte)((px[i + 2] * a + 127) / 255);
        }
        return true;
    }

    /// <summary>On the render thread: uploads, and queues the disk write of a fresh raster.</summary>
    unsafe GpuTexture? Finish(in Prepared p)
    {
        if (p.Decoded.Data != null)
        {
            // A decoded image is uploaded as it stands, with its colours already multiplied by
            // alpha and its rows in order; the other path goes through Upload, which does both
            // steps itself.
            var gpu = new GpuTexture { Texture = Raylib.LoadTextureFromImage(p.Decoded), Width = p.Decoded.Width, Height = p.Decoded.Height };
            Raylib.UnloadImage(p.Decoded);
            Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
            _allTextures.Add(gpu);
            return gpu;
        }
        if (p.Rasterised is not { } tex) return null;
        var uploaded = Upload(tex);
        tex.Native = null; // the CPU copy goes to the writer only; the GPU copy is ours
        if (p.WriteKey is { } key && DiskCache is { } cache)
        {
            // Drops finished writes so the list doesn't grow for the whole run.
            lock (_cacheWrites) _cacheWrites.RemoveAll(static t => t.IsCompleted);
            // Encoding and writing happen on a pool thread that reads tex, so its pixels must not
            // change after this point. An exception stays inside the task, where FlushDiskCache
            // may meet it.
            var write = Task.Run(() => cache.Write(key, tex.Width, tex.Height, PngCodec.Encode(tex)));
            lock (_cacheWrites) _cacheWrites.Add(write);
        }
        return uploaded;
    }

    /// <summary>Waits for background cache writes (a short run must still leave its rasters behind).</summary>
    public void FlushDiskCache(TimeSpan timeout)
    {
        Task[] pending;
        // The list is copied and emptied under the lock, and the wait happens outside it. Writes
        // still running at the timeout carry on but are no longer tracked.
        lock (_cacheWrites) { pending = _cacheWrites.ToArray(); _cacheWrites.Clear(); }
        // A failed write is ignored, since the cost is rasterising that art again next time.
        try { Task.WaitAll(pending, timeout); }
        catch (AggregateException) { }
    }

    void DrawSprite(SpriteRenderer s, in View view)
    {
        var sprite = s.Sprite;
        if (sprite == null) return;
        var color = s.Color;
        if (color.A <= 0) return;
        var size = s.Size ?? sprite.WorldSize;
        var t = s.Transform;
        var scale = t.LossyScale;
        // Size uses the absolute scale; a negative scale is turned into mirroring further down.
        float pw = size.X * MathF.Abs(scale.X) * view.Ppu, ph = size.Y * MathF.Abs(scale.Y) * view.Ppu;
        if (pw < 0.5f || ph < 0.5f) return;
        GpuTexture? tex;
        if (sprite.Texture != null) tex = Upload(sprite.Texture);
        else
        {
            // The resolved raster is remembered on the renderer: no dictionary lookup while sprite and size hold.
            int bucket = Bucket(pw);
            // All three must match: the sprite, the size bucket, and this renderer as owner,
            // because another renderer's texture object means nothing here. A null texture is
            // remembered as well, so art without a raster costs no lookup either.
            if (ReferenceEquals(s.DrawCacheSprite, sprite) && s.DrawCacheBucket == bucket && s.DrawCacheOwner == this) tex = (GpuTexture?)s.DrawCacheTexture;
            else
            {
                tex = TextureFor(sprite, pw, ph);
                s.DrawCacheSprite = sprite;
                s.DrawCacheBucket = bucket;
                s.DrawCacheOwner = this;
                s.DrawCacheTexture = tex;
            }
        }
        if (tex == null) return;
        var pos = t.Position;
        var at = view.ToPixels(new Vector2(pos.X, pos.Y));
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        // A negative source width makes raylib mirror the picture. With exclusive or, FlipX on a
        // sprite with negative x scale cancels out and draws unmirrored.
        if (s.FlipX ^ (scale.X < 0)) src.Width = -src.Width;
        if (s.FlipY ^ (scale.Y < 0)) src.Height = -src.Height;
        // The sprite's pivot counts from the bottom and raylib's origin from the top: pivot y 0 on
        // a sprite 100 pixels high gives origin y 100, its bottom edge.
        var origin = new Vector2(sprite.Pivot.X * pw, (1f - sprite.Pivot.Y) * ph);
        // The rotation is negated because flipping y reverses the direction in which angles turn.
        Raylib.DrawTexturePro(tex.Texture, src, new Rectangle(at.X, at.Y, pw, ph), origin, -t.Rotation, Premultiplied(color));
    }

    /// <summary>A sprite at a transform; <paramref name="size"/> zero means the sprite's own size.</summary>
    void DrawSpriteShape(Sprite sprite, Transform t, Vector2 size, bool flipX, bool flipY, Color color, in View view)
    {
        if (color.A <= 0) return;
        if (size == Vector2.Zero) size = sprite.WorldSize;
        var scale = t.LossyScale;
        float pw = size.X * MathF.Abs(scale.X) * view.Ppu, ph = size.Y * MathF.Abs(scale.Y) * view.Ppu;
        if (pw < 0.5f || ph < 0.5f) return;
        // Masks have no remembered texture as sprite renderers do, so this goes through the cache
        // lookup on each draw.
        var tex = TextureFor(sprite, pw, ph);
        if (tex == null) return;
        var pos = t.Position;
        var at = view.ToPixels(new Vector2(pos.X, pos.Y));
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (flipX ^ (scale.X < 0)) src.Width = -src.Width;
        if (flipY ^ (scale.Y < 0)) src.Height = -src.Height;
        var origin = new Vector2(sprite.Pivot.X * pw, (1f - sprite.Pivot.Y) * ph);
        Raylib.DrawTexturePro(tex.Texture, src, new Rectangle(at.X, at.Y, pw, ph), origin, -t.Rotation, Premultiplied(color));
    }

    void DrawLine(LineRenderer l, in View view)
    {
        int n = l.Points.Count;
        if (n == 0 || l.Color.A <= 0) return;
        var c = Premultiplied(l.Color);
        // A line in world space keeps its width whatever the transform's scale; a local one scales
        // with x.
        float width = l.Width * view.Ppu * (l.UseWorldSpace ? 1f : MathF.Abs(l.Transform.LossyScale.X));
        float radius = width / 2f;
        var prev = view.ToPixels(l.WorldPoint(0));
        var first = prev;
        // Discs at the points round off the ends and fill the notches between segments that meet
        // at an angle. A single point draws as one dot.
        Raylib.DrawCircleV(prev, radius, c);
        for (int i = 1; i < n; i++)
        {
            var p = view.ToPixels(l.WorldPoint(i));
            Raylib.DrawLineEx(prev, p, width, c);
            Raylib.DrawCircleV(p, radius, c);
            prev = p;
        }
        // With two points the closing segment would just repeat the one already drawn.
        if (l.Loop && n > 2) Raylib.DrawLineEx(prev, first, width, c);
    }

    void DrawLabel(TextLabel t, in View view)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Color.A <= 0) return;
        // Text size is a world height, so it follows the y scale, while sprites pick their raster
        // by width.
        float px = t.Size * view.Ppu * MathF.Abs(t.Transform.LossyScale.Y);
        if (px < 1f) return;
        var font = Fonts.Get(t.Font, px);
        // The atlas may have another size than px; measuring and drawing with the same px and
        // spacing keeps the alignment exact.
        var size = Raylib.MeasureTextEx(font, t.Text, px, RaylibFonts.Spacing);
        var pos = t.Transform.Position;
        var at = view.ToPixels(new Vector2(pos.X, pos.Y));
        var origin = AlignOffset(t.Alignment, size);
        Raylib.DrawTextPro(font, t.Text, at, origin, -t.Transform.Rotation, px, RaylibFonts.Spacing, Premultiplied(t.Color));
    }

    static Vector2 AlignOffset(TextAlign a, Vector2 size)
    {
        // Turns an alignment into the fraction of a box lying left of and above the anchor; values
        // not named are centred. Right alignment on 200x40 gives (200, 20).
        float fx = a switch { TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f, TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f, _ => 0.5f };
        float fy = a switch { TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f, TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => 1f, _ => 0.5f };
        return new Vector2(size.X * fx, size.Y * fy);
    }

    void DrawParticles(ParticleRenderer r, in View view)
    {
        var e = r.Emitter;
        if (e == null || e.Count == 0) return;
        var ps = e.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float size = e.SizeAt(p) * view.Ppu;
            if (size < 0.5f) continue;
            var c = Premultiplied(e.ColorAt(p));
            var at = view.ToPixels(p.Position);
            // An index outside the emitter's sprite list draws a plain coloured strip instead, 0.6
            // as high as it is wide: 40 pixels gives 40x24.
            if (p.SpriteIndex >= 0 && p.SpriteIndex < e.Sprites.Count)
            {
                var sprite = e.Sprites[p.SpriteIndex];
                // The particle's size is its width, and the height follows the sprite's
                // proportions.
                float aspect = sprite.Height / MathF.Max(1f, sprite.Width);
                float w = size, h = size * aspect;
                var tex = TextureFor(sprite, w, h);
                if (tex == null) continue;
                Raylib.DrawTexturePro(tex.Texture, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(at.X, at.Y, w, h),
                    new Vector2(w / 2f, h / 2f), -p.Rotation, c);
            }
            else
            {
                Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, size, size * 0.6f), new Vector2(size / 2f, size * 0.3f), -p.Rotation, c);
            }
        }
    }

    // ---- UI ----
    void DrawUI(World world)
    {
        var source = world.GetService<IUIDrawSource>();
        if (source == null) return;
        _ui.Clear();
        // A failing UI is logged and left out for this frame, while the world already drawn stays
        // visible. Whatever was added to _ui before the failure is cleared on the next call.
        try { source.BuildDrawList(world, _ui); }
        catch (Exception e) { world.Log.Error($"UI draw list failed: {e.Message}"); return; }
        _clips.Clear();
        for (int i = 0; i < _ui.Count; i++) DrawUIItem(_ui[i]);
        // Closes clips the list pushed but didn't pop; otherwise the scissor would also cut the
        // overlay cameras drawn next.
        if (_clips.Count > 0) Raylib.EndScissorMode();
    }

    void DrawUIItem(in UIDrawItem item)
    {
        switch (item.Kind)
        {
            case UIDrawKind.Rect:
                // Placing the rectangle at its pivot point with the same offset as origin cancels
                // out when unrotated, and makes rotation turn about the pivot. Position (100, 50),
                // size 200x40 and a centre pivot give point (200, 70) less origin (100, 20), which
                // is (100, 50) again. Sprites and text use the same scheme.
                if (item.Color.A > 0)
                    Raylib.DrawRectanglePro(new Rectangle(item.Position.X + item.Pivot.X * item.Size.X, item.Position.Y + item.Pivot.Y * item.Size.Y, item.Size.X, item.Size.Y),
                        item.Pivot * item.Size, item.Rotation, Premultiplied(item.Color));
                break;
            case UIDrawKind.Sprite: DrawUISprite(item); break;
            case UIDrawKind.Text: DrawUIText(item); break;
            case UIDrawKind.PushClip:
            {
                var r = new Rectangle(item.Position.X, item.Position.Y, item.Size.X, item.Size.Y);
                // A nested clip can narrow its parent but not reach beyond it. The stack keeps the
                // narrowed rectangle, so a pop restores it without recalculating.
                if (_clips.Count > 0) r = Intersect(r, _clips.Peek());
                _clips.Push(r);
                // raylib holds a single scissor rectangle, so the outer one is ended before the
                // inner one starts.
                Raylib.EndScissorMode();
                Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                break;
            }
            case UIDrawKind.PopClip:
                // A pop without a matching push is ignored.
                if (_clips.Count == 0) break;
                _clips.Pop();
                Raylib.EndScissorMode();
                if (_clips.Count > 0)
                {
                    var r = _clips.Peek();
                    Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                }
                break;
        }
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that don't overlap give a size of zero instead of a negative one: spans 0 to
        // 100 and 150 to 200 yield 100 - 150, raised to 0.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    void DrawUISprite(in UIDrawItem item)
    {
        var sprite = item.Sprite;
        if (sprite == null || item.Color.A <= 0) return;
        var pos = item.Position;
        var size = item.Size;
        if (item.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            // Fits the sprite inside the box and shares out the slack by pivot: a 100x50 sprite in
            // a 200x200 box gets s = 2 and size 200x100, and a centre pivot moves it down by 50.
            float s = MathF.Min(size.X / sprite.Width, size.Y / sprite.Height);
            var fitted = new Vector2(sprite.Width * s, sprite.Height * s);
            pos += (size - fitted) * item.Pivot;
            size = fitted;
        }
        if (size.X < 0.5f || size.Y < 0.5f) return;
        var c = Premultiplied(item.Color);
        var origin = item.Pivot * size;
        var b = item.SliceBorder;
        if (b != Vector4.Zero)
        {
            // Asks for the sprite's own width rather than the drawn one, so the raster and its
            // borders stay the same however far the panel is stretched.
            var tex = TextureFor(sprite, sprite.Width, sprite.Height);
            if (tex == null) return;
            // Borders are given in sprite units but cut in texture pixels. Vector art 100 wide
            // comes back 128 wide, so k is 1.28 and a border of 10 becomes 12 after truncation.
            float k = tex.Width / MathF.Max(1f, sprite.Width);
            var info = new NPatchInfo
            {
                Source = new Rectangle(0, 0, tex.Width, tex.Height),
                Left = (int)(b.X * k), Bottom = (int)(b.Y * k), Right = (int)(b.Z * k), Top = (int)(b.W * k),
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex.Texture, info, new Rectangle(pos.X + origin.X, pos.Y + origin.Y, size.X, size.Y), origin, item.Rotation, c);
            return;
        }
        var t = TextureFor(sprite, size.X, size.Y);
        if (t == null) return;
        // A fill strictly between 0 and 1 crops source and destination alike, so 0.25 shows the
        // left quarter unsqueezed. Other values, zero included, draw the whole sprite; the sliced
        // path above doesn't use fill.
        float fill = item.Fill <= 0 || item.Fill >= 1 ? 1f : item.Fill;
        var src = new Rectangle(0, 0, t.Width * fill, t.Height);
        var dst = new Rectangle(pos.X + origin.X, pos.Y + origin.Y, size.X * fill, size.Y);
        Raylib.DrawTexturePro(t.Texture, src, dst, origin, item.Rotation, c);
    }

    void DrawUIText(in UIDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.Color.A <= 0 || item.FontSize < 1) return;
        var font = Fonts.Get(item.Font, item.FontSize);
        var measured = Raylib.MeasureTextEx(font, item.Text, item.FontSize, RaylibFonts.Spacing);
        // Where the text's top-left corner goes inside the box: centred 80x20 text in a 200x40 box
        // gives (100, 20) - (40, 10) = (60, 10).
        var inBox = AlignOffset(item.Align, item.Size) - AlignOffset(item.Align, measured);
        var pivot = item.Position + item.Pivot * item.Size;
        // Subtracting the offset puts the text at Position plus inBox when unrotated, while
        // rotation still turns about the box's pivot.
        var origin = item.Pivot * item.Size - inBox;
        Raylib.DrawTextPro(font, item.Text, pivot, origin, item.Rotation, item.FontSize, RaylibFonts.Spacing, Premultiplied(item.Color));
    }

    // ---- textures ----
    /// <summary>The GPU texture for a sprite drawn at a pixel size: vector art rasterised at a size bucket.</summary>
    GpuTexture? TextureFor(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        if (sprite.Texture != null) return Upload(sprite.Texture);
        var art = sprite.Vector;
        if (art == null) return null;
        // Width alone picks the raster; its height comes from the art's own proportions in
        // HeightFor.
        _ = pixelHeight;
        int bucket = Bucket(pixelWidth);
        if (!_vectorCache.TryGetValue((art, bucket), out var tex))
        {
            // Reached for UI, particle and mask art, and for sprites RasteriseMissing left out.
            // The raster is made right here, so the frame waits for it.
            tex = Finish(Prepare(art, bucket, DiskCache, Prefetch));
            _vectorCache[(art, bucket)] = tex;
        }
        return tex;
    }

    GpuTexture Upload(Texture2D t)
    {
        var gpu = t.Native as GpuTexture;
        // The usual path: an unchanged texture costs one type check and one flag test.
        if (gpu != null && !t.Dirty) return gpu;
        PrepareUpload(t);
        unsafe
        {
            fixed (byte* p = _upload)
            {
                // GPU storage has a fixed size, so a first upload or a changed size makes a new
                // texture; otherwise the pixels are replaced in place.
                if (gpu == null || gpu.Width != t.Width || gpu.Height != t.Height)
                {
                    if (gpu != null) Raylib.UnloadTexture(gpu.Texture);
                    // The image merely points at the pinned staging buffer, which raylib reads
                    // during the call. It must not be passed to UnloadImage, because the memory is
                    // managed.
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
        // Stored on the CPU texture so the next Upload finds it. Code that changes the pixels has
        // to set Dirty again, or the old picture stays on screen.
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
            // Source rows run bottom to top, so row 0 goes to the last row of the buffer.
            int si = y * stride, di = (t.Height - 1 - y) * stride;
            for (int x = 0; x < stride; x += 4)
            {
                int a = src[si + x + 3];
                // Integer multiply by alpha / 255 with rounding: 200 at alpha 128 gives (25600 +
                // 127) / 255 = 100. TryDecode repeats this formula, so change both together.
                _upload[di + x] = (byte)((src[si + x] * a + 127) / 255);
                _upload[di + x + 1] = (byte)((src[si + x + 1] * a + 127) / 255);
                _upload[di + x + 2] = (byte)((src[si + x + 2] * a + 127) / 255);
                _upload[di + x + 3] = (byte)a;
            }
        }
    }

    RenderTexture2D TargetOf(RenderTarget rt)
    {
        // The GPU target is made on first use at the size rt has then, and kept in rt.Native for
        // later frames.
        if (rt.Native is GpuTarget g) return g.Target;
        g = new GpuTarget { Target = ColorTarget(rt.Width, rt.Height) };
        Raylib.SetTextureFilter(g.Target.Texture, TextureFilter.Bilinear);
        rt.Native = g;
        return g.Target;
    }

    void ReadBack(RenderTarget rt, RenderTexture2D target)
    {
        rt.ReadBack = ReadPixels(target.Texture, rt.ReadBack);
        // Marks the texture so that Upload sends the new pixels if it is also drawn; the request
        // is cleared next, so each one is answered once.
        rt.ReadBack.Dirty = true;
        rt.ReadBackRequested = false;
    }

    /// <summary>Reads a render texture into straight-alpha RGBA, bottom row first (GL's own row order).</summary>
    static unsafe Texture2D ReadPixels(RlTexture texture, Texture2D? reuse)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            int w = image.Width, h = image.Height;
            // A texture of the right size is overwritten and returned again, so its holder sees
            // the new pixels; otherwise a new one is made.
            var result = reuse != null && reuse.Width == w && reuse.Height == h ? reuse : new Texture2D(w, h);
            var dst = result.Pixels;
            var src = (byte*)image.Data;
            for (int i = 0; i < w * h * 4; i += 4)
            {
                int a = src[i + 3];
                // At zero alpha the colour can't be recovered and the division below would fail,
                // so the pixel becomes fully clear.
                if (a == 0) { dst[i] = dst[i + 1] = dst[i + 2] = dst[i + 3] = 0; continue; }
                // Undoes the premultiplying with rounding: 100 at alpha 128 gives (25500 + 64) /
                // 128 = 199. A colour above its alpha would exceed a byte, as 130 at 128 gives
                // 259, hence the cap at 255.
                dst[i] = (byte)Math.Min(255, (src[i] * 255 + a / 2) / a);
                dst[i + 1] = (byte)Math.Min(255, (src[i + 1] * 255 + a / 2) / a);
                dst[i + 2] = (byte)Math.Min(255, (src[i + 2] * 255 + a / 2) / a);
                dst[i + 3] = (byte)a;
            }
            return result;
        }
        finally { Raylib.UnloadImage(image); }
    }

    static RlColor Premultiplied(Color c)
    {
        // Channels are clamped first, since a value above 1 would overflow the byte. Adding 0.5
        // rounds to nearest: red 1 at alpha 0.5 gives 128 for both.
        float a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor((byte)(Math.Clamp(c.R, 0f, 1f) * a * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * a * 255f + 0.5f), (byte)(a * 255f + 0.5f));
    }

    public void Dispose()
    {
        // Gives pending raster writes up to ten seconds before the textures go. The unload calls
        // need raylib's window still open. Fonts was passed in and is left for its owner to
        // dispose.
        FlushDiskCache(TimeSpan.FromSeconds(10));
        foreach (var g in _allTextures) Raylib.UnloadTexture(g.Texture);
        _allTextures.Clear();
        Raylib.UnloadRenderTexture(_frame);
        if (_scratch.Id != 0) { Raylib.UnloadRenderTexture(_scratch); Raylib.UnloadRenderTexture(_maskTarget); }
    }
}
