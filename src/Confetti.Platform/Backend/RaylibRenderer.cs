using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Texture2D = Confetti.Platform.Graphics.Texture2D;

namespace Confetti.Platform.Backend;

/// <summary>
/// Draws the world with raylib: render-target cameras first, then screen cameras by depth, then the UI, all into a
/// design-size frame that the host scales into the window with letterboxing. Every texture on the GPU holds
/// premultiplied alpha, so sprites, text, render targets and masks all blend the same way.
/// A steady frame allocates nothing: lists are reused and textures cached. The work is split by job: camera passes
/// (with the mask compositor), the texture cache, vector rasters and UI drawing.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    readonly TextureCache _textures = new();
    readonly VectorRasters _rasters;
    readonly CameraPasses _passes;
    readonly UIDrawing _ui;
    readonly FrameChanges _changes = new();
    readonly ChangeRecorder _recorder;
    readonly FrameChanges.Box[] _whole;
    RenderTexture2D _frame;
    Action<Texture2D>? _capture;

    public RaylibRenderer(RaylibFonts fonts, int designWidth = 1280, int designHeight = 720)
    {
        Fonts = fonts;
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        _rasters = new VectorRasters(_textures);
        _passes = new CameraPasses(this, _textures, _rasters);
        _ui = new UIDrawing(this);
        _recorder = new ChangeRecorder(this, _rasters);
        _whole = [new FrameChanges.Box(0, 0, designWidth, designHeight)];
        _frame = RaylibGpu.ColorTarget(designWidth, designHeight);
        Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
    }

    public RaylibFonts Fonts { get; }
    /// <summary>Where rasterised vector art is kept between runs; null rasterises every run.</summary>
    public RasterCache? DiskCache { get => _rasters.DiskCache; set => _rasters.DiskCache = value; }
    /// <summary>Rasters decoded ahead for the first frame; told what that frame used once it is drawn.</summary>
    public StartupPrefetch? Prefetch { get => _rasters.Prefetch; set => _rasters.Prefetch = value; }
    public int DesignWidth { get; private set; }
    public int DesignHeight { get; private set; }
    /// <summary>The drawn frame (its shape follows the window's); the host scales it into the window.</summary>
    public RenderTexture2D Frame => _frame;
    /// <summary>Rasterised vector textures kept, for diagnostics.</summary>
    public int CachedVectorTextures => _rasters.Count;
    /// <summary>Vector rasters made or decoded since the start, for diagnostics.</summary>
    public long RastersMade => _rasters.Made;
    public long FramesRendered { get; private set; }
    /// <summary>Pixels the last frame's masked runs were composited over (each run costs a few passes over its region).</summary>
    public long MaskPixelsComposited => _passes.MaskPixels;
    /// <summary>Textures (uploaded and rasterised) and render targets on the GPU, the frame and scratch aside.</summary>
    public int TexturesAlive => _textures.Alive;
    /// <summary>Bounds of the kept vector rasters; the longest unused go past either.</summary>
    public long RasterCacheMaxBytes { get => _rasters.MaxBytes; set => _rasters.MaxBytes = value; }
    public int RasterCacheMaxCount { get => _rasters.MaxCount; set => _rasters.MaxCount = value; }

    /// <summary>
    /// Draw every frame whole rather than only the part that changed since the last (the draw bench measures the
    /// cost of drawing, not of skipping it).
    /// </summary>
    public bool RedrawWhole { get; set; }
    /// <summary>Pixels drawn again in the last frame, for diagnostics: the whole frame, the part that changed, or 0.</summary>
    public long PixelsRedrawn { get; private set; }
    /// <summary>The part of the frame being redrawn; null while the whole frame is.</summary>
    internal FrameChanges.Box? Clip { get; private set; }

    /// <summary>Draws into a frame of a new size from the next frame on (the window changed shape); drawn whole.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == DesignWidth && height == DesignHeight)) return;
        Raylib.UnloadRenderTexture(_frame);
        _frame = RaylibGpu.ColorTarget(width, height);
        Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
        DesignWidth = width;
        DesignHeight = height;
        _whole[0] = new FrameChanges.Box(0, 0, width, height);
        _changes.Invalidate();
    }

    /// <summary>Hands the next drawn frame to <paramref name="onFrame"/> as a CPU texture (bottom row first).</summary>
    public void CaptureNextFrame(Action<Texture2D> onFrame) => _capture = onFrame;

    public void Render(World world)
    {
        _rasters.Frame = FramesRendered;
        _textures.ReleaseDeferred();
        _ui.Build(world);
        var whole = _whole[0];
        IReadOnlyList<FrameChanges.Box> redraw = _whole;
        if (!RedrawWhole)
        {
            _changes.Begin();
            _recorder.RecordWorld(world, _changes, FramesRendered);
            _recorder.RecordUI(_ui.Items, _changes, FramesRendered);
            redraw = _changes.End(whole);
        }
        PixelsRedrawn = 0;
        for (int i = 0; i < redraw.Count; i++)   // by index: an interface's enumerator would be allocated
        {
            var box = redraw[i];
            PixelsRedrawn += (long)box.Width * box.Height;
            Clip = box == whole ? null : box;
            bool frameCleared = _passes.DrawCameras(world, _frame);

            Raylib.BeginTextureMode(_frame);
            RestoreClip();
            if (!frameCleared) Raylib.ClearBackground(RlColor.Black);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _ui.Draw();
            _passes.DrawOverlays(world, _frame);
            Raylib.EndBlendMode();
            if (Clip != null) Raylib.EndScissorMode();
            Clip = null;
            Raylib.EndTextureMode();
        }

        if (FramesRendered == 0) Prefetch?.SaveFirstFrame();
        if (_capture != null)
        {
            var cb = _capture;
            _capture = null;
            cb(TextureCache.ReadPixels(_frame.Texture, null));
        }
        // Only after a whole frame: a partial one leaves rasters still on screen unused, and they must not go.
        if (PixelsRedrawn == (long)DesignWidth * DesignHeight) _rasters.Trim();
        // A raster replaced or freed may draw differently: the next frame is drawn whole.
        if (_rasters.TakeReplaced()) _changes.Invalidate();
        FramesRendered++;
    }

    /// <summary>Scissors drawing to the part of the frame being redrawn, or lifts the scissor when it is all.</summary>
    internal void RestoreClip()
    {
        if (Clip is { } c) Raylib.BeginScissorMode(c.X0, c.Y0, c.Width, c.Height);
        else Raylib.EndScissorMode();
    }

    /// <summary>The GPU texture for a sprite drawn at a pixel size: vector art rasterised at a size bucket.</summary>
    internal GpuTexture? TextureFor(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        if (sprite.Texture != null) return _textures.Upload(sprite.Texture);
        if (sprite.Target != null) return TextureCache.ViewOf(sprite.Target);
        _ = pixelHeight;
        return sprite.Vector is { } art ? _rasters.Get(art, pixelWidth) : null;
    }

    /// <summary>Waits for background cache writes (a short run must still leave its rasters behind).</summary>
    public void FlushDiskCache(TimeSpan timeout) => _rasters.FlushDiskCache(timeout);

    public void Dispose()
    {
        FlushDiskCache(TimeSpan.FromSeconds(10));
        _textures.Dispose();
        Raylib.UnloadRenderTexture(_frame);
        _passes.Dispose();
        _ui.Dispose();
    }
}
