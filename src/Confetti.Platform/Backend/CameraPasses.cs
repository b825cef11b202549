/*
 * Renders a world's active cameras through raylib, in two calls per frame: DrawCameras, then
 * DrawOverlays once the UI is down. DrawCameras gathers and sorts the cameras, binds and clears
 * their targets, and leaves the contents to DrawCamera, which refills the one shared draw list for
 * its camera and walks it. Masked runs in that list go to the mask compositor, other renderers to
 * DrawRenderer, which picks a drawing method by type. The cameras left with an overlay part wait
 * in _overlayCameras between the two calls.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Raylib_cs;
using Color = Confetti.Platform.Graphics.Color;
using RlColor = Raylib_cs.Color;
using Transform = Confetti.Platform.Core.Transform;

namespace Confetti.Platform.Backend;

/// <summary>
/// Draws the world through its cameras: render-target cameras first, then screen cameras by depth. The screen keeps
/// each camera's "Overlay" layer back for after the UI.
/// </summary>
internal sealed class CameraPasses(RaylibRenderer owner, TextureCache textures, VectorRasters rasters)
{
    readonly DrawList _drawList = new();
    readonly List<Camera> _overlayCameras = new();
    readonly List<Camera> _cameras = new();
    /// <summary>
    /// Keyed by reference: the camera's target texture object, or this instance for the frame,
    /// which is a struct and has no identity of its own.
    /// </summary>
    readonly HashSet<object> _clearedTargets = new(ReferenceEqualityComparer.Instance);
    readonly CameraOrder _cameraOrder = new();
    readonly MaskCompositor _masks = new();
    int _drawEnd;

    internal DrawList DrawList => _drawList;
    /// <summary>Pixels the last frame's masked runs were composited over.</summary>
    internal long MaskPixels => _masks.PixelsComposited;

    /// <summary>Draws every camera; true when a screen camera cleared the frame.</summary>
    public bool DrawCameras(World world, RenderTexture2D frame)
    {
        // Forgetting last call's targets lets each be cleared again in this one.
        _clearedTargets.Clear();
        _cameras.Clear();
        foreach (var c in world.Registry<Camera>())
            if (!c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy) _cameras.Add(c);
        _cameras.Sort(_cameraOrder);
        // Collected once, before the first camera draws; DrawOverlays does not collect again and
        // relies on this call.
        _masks.Collect(world);

        bool frameCleared = false;
        foreach (var cam in _cameras)
        {
            RenderTexture2D target;
            bool toFrame = cam.TargetTexture == null, created = false;
            if (toFrame) target = frame;
            else if (!textures.TargetOf(cam.TargetTexture!, out target, out created)) continue;
            Raylib.BeginTextureMode(target);
            if (toFrame) owner.RestoreClip();
            // Screen cameras share one key, so the second draws over the first instead of wiping
            // it.
            object key = toFrame ? this : cam.TargetTexture!;
            // A camera that keeps its target's contents clears it once, when the target is new.
            bool keep = !toFrame && cam.KeepContents && !created;
            // Add runs first, so a target is recorded even when its contents are kept. If a
            // keeping camera comes first and a non-keeping one follows on the same target, neither
            // clears it.
            if (_clearedTargets.Add(key) && !keep)
            {
                Raylib.ClearBackground(RaylibGpu.Premultiplied(cam.BackgroundColor));
                if (toFrame) frameCleared = true;
            }
            // Matches the premultiplied colours used throughout; with plain alpha blending,
            // translucent edges would be darkened twice.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            // Off-screen targets take everything; the screen keeps its "Overlay" layer for after the UI.
            if (DrawCamera(world, cam, target, overlay: !toFrame) && toFrame) _overlayCameras.Add(cam);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            // Reading back waits for EndTextureMode, which flushes raylib's batched draws into the
            // target.
            if (!toFrame && cam.TargetTexture!.ReadBackRequested) textures.ReadBack(cam.TargetTexture!, target);
        }
        return frameCleared;
    }

    /// <summary>The "Overlay" layers held back from the screen cameras, drawn above the UI.</summary>
    public void DrawOverlays(World world, RenderTexture2D frame)
    {
        // DrawCamera neither binds a target nor sets a blend mode, so the caller must have the
        // frame bound with premultiplied blending on. Only this method empties the list, so it has
        // to follow each DrawCameras.
        foreach (var cam in _overlayCameras) DrawCamera(world, cam, frame, overlay: true, onlyOverlay: true);
        _overlayCameras.Clear();
    }

    /// <summary>
    /// The mask compositor is created here and so released here; textures and rasters are passed in
    /// and stay with their owner.
    /// </summary>
    public void Dispose() => _masks.Dispose();

    sealed class CameraOrder : IComparer<Camera>
    {
        public int Compare(Camera? a, Camera? b)
        {
            // Rank comes before depth: a texture camera at depth 5 still precedes a screen camera
            // at depth -1, so sprites showing that texture get this frame's picture.
            int ta = a!.TargetTexture != null ? 0 : 1, tb = b!.TargetTexture != null ? 0 : 1;
            return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
        }
    }

    /// <summary>
    /// Draws a camera's list: everything below the "Overlay" layer, plus that layer when <paramref name="overlay"/>;
    /// only that layer with <paramref name="onlyOverlay"/>. True when the list has an overlay part left to draw.
    /// </summary>
    bool DrawCamera(World world, Camera cam, RenderTexture2D target, bool overlay, bool onlyOverlay = false)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        var p = cam.Transform.Position;
        // Scale follows height alone: 1080 pixels with a half height of 5 give 108 pixels per
        // world unit, and a wider target just shows more at the sides.
        var view = new PixelView(h / (cam.ViewHalfHeight * 2f), w / 2f, h / 2f, p.X, p.Y);
        _drawList.Build(world, cam.CullingMask);
        rasters.RasteriseMissing(_drawList, view.Ppu);
        // With 10 entries and the overlay starting at 7, the first screen pass draws 0 to 6, the
        // overlay pass 7 to 9, and an off-screen camera 0 to 9.
        int split = _drawList.OverlayStart;
        int from = onlyOverlay ? split : 0;
        int n = overlay ? _drawList.Count : split;
        _drawEnd = n;
        for (int i = from; i < n; i++)
        {
            var r = _drawList[i];
            if (r.MaskInteraction != MaskInteraction.None)
            {
                // DrawRun returns the index after the run, and the loop's own increment makes up
                // for the -1: a run from 3 that returns 6 continues at 6. Passing the end keeps a
                // run from crossing into the held-back overlay part.
                i = _masks.DrawRun(this, _drawList, i, _drawEnd, view, target) - 1;
                continue;
            }
            DrawRenderer(r, view);
        }
        return !overlay && split < _drawList.Count;
    }

    internal void DrawRenderer(Renderer r, in PixelView view)
    {
        // Other renderer types draw nothing. ChangeRecorder.Record switches over the same types
        // and has the whole frame redrawn for one it lacks, so a type added here needs its bounds
        // there.
        switch (r)
        {
            case SpriteRenderer s: DrawSprite(s, view); break;
            case LineRenderer l: DrawLine(l, view); break;
            case TextLabel t: DrawLabel(t, view); break;
            case ParticleRenderer pr: DrawParticles(pr, view); break;
        }
    }

    void DrawSprite(SpriteRenderer s, in PixelView view)
    {
        var sprite = s.Sprite;
        if (sprite == null) return;
        var color = s.Color;
        if (color.A <= 0) return;
        var size = s.Size ?? sprite.WorldSize;
        var t = s.Transform;
        var scale = t.LossyScale;
        // The sign of the scale is dropped here and returns as a mirror in DrawAt. Anything
        // thinner than half a pixel is skipped.
        float pw = size.X * MathF.Abs(scale.X) * view.Ppu, ph = size.Y * MathF.Abs(scale.Y) * view.Ppu;
        if (pw < 0.5f || ph < 0.5f) return;
        GpuTexture? tex;
        if (sprite.Texture != null) tex = textures.Upload(sprite.Texture);
        else if (sprite.Target != null) tex = TextureCache.ViewOf(sprite.Target);
        else
        {
            // The resolved raster is remembered on the renderer: no dictionary lookup while sprite and size hold, and
            // the raster is at least as wide as drawn (else the size policy must hear of each size asked).
            int bucket = RasterSizes.Bucket(pw);
            if (ReferenceEquals(s.DrawCacheSprite, sprite) && s.DrawCacheBucket == bucket && s.DrawCacheOwner == owner &&
                s.DrawCacheTexture is GpuTexture { Alive: true } cached && cached.Width >= bucket)
            {
                // This path bypasses TextureFor, so the raster must be stamped as used here.
                tex = cached;
                tex.LastUsed = rasters.Frame;
            }
            else
            {
                // A null result is stored too, but fails the type test above, so the sprite is
                // asked for again next time.
                tex = owner.TextureFor(sprite, pw, ph);
                s.DrawCacheSprite = sprite;
                s.DrawCacheBucket = bucket;
                s.DrawCacheOwner = owner;
                s.DrawCacheTexture = tex;
            }
        }
        if (tex == null) return;
        DrawAt(tex, t, scale, s.FlipX, s.FlipY, pw, ph, sprite.Pivot, color, view);
    }

    /// <summary>A texture (bottom row first) at a transform, <paramref name="pw"/> × <paramref name="ph"/> pixels.</summary>
    static void DrawAt(GpuTexture tex, Transform t, Vector3 scale, bool flipX, bool flipY, float pw, float ph, Vector2 pivot, Color color, in PixelView view)
    {
        var pos = t.Position;
        var at = view.ToPixels(new Vector2(pos.X, pos.Y));
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        // A negative source size makes raylib mirror the image; a flip and a negative scale cancel
        // out.
        if (flipX ^ (scale.X < 0)) src.Width = -src.Width;
        // Rows are stored bottom first, so the upright case is the one that needs the negative
        // height.
        if (!(flipY ^ (scale.Y < 0))) src.Height = -src.Height;
        // Pivots count up from the bottom, pixels down from the top: pivot 0.25 on a 100 pixel
        // height puts the origin at 75. The rotation is negated below for the same reason.
        var origin = new Vector2(pivot.X * pw, (1f - pivot.Y) * ph);
        Raylib.DrawTexturePro(tex.Texture, src, new Rectangle(at.X, at.Y, pw, ph), origin, -t.Rotation, RaylibGpu.Premultiplied(color));
    }

    /// <summary>A sprite at a transform; <paramref name="size"/> zero means the sprite's own size.</summary>
    internal void DrawSpriteShape(Sprite sprite, Transform t, Vector2 size, bool flipX, bool flipY, Color color, in PixelView view)
    {
        if (color.A <= 0) return;
        if (size == Vector2.Zero) size = sprite.WorldSize;
        var scale = t.LossyScale;
        float pw = size.X * MathF.Abs(scale.X) * view.Ppu, ph = size.Y * MathF.Abs(scale.Y) * view.Ppu;
        if (pw < 0.5f || ph < 0.5f) return;
        // No renderer is at hand to remember the raster on, so each call goes through TextureFor,
        // unlike DrawSprite.
        var tex = owner.TextureFor(sprite, pw, ph);
        if (tex == null) return;
        DrawAt(tex, t, scale, flipX, flipY, pw, ph, sprite.Pivot, color, view);
    }

    static void DrawLine(LineRenderer l, in PixelView view)
    {
        int n = l.Points.Count;
        if (n == 0 || l.Color.A <= 0) return;
        var c = RaylibGpu.Premultiplied(l.Color);
        float width = l.Width * view.Ppu * (l.UseWorldSpace ? 1f : MathF.Abs(l.Transform.LossyScale.X));
        float radius = width / 2f;
        var prev = view.ToPixels(l.WorldPoint(0));
        var first = prev;
        // Circles at the points round the ends and fill the gaps at corners; a single point
        // becomes a dot.
        Raylib.DrawCircleV(prev, radius, c);
        for (int i = 1; i < n; i++)
        {
            var p = view.ToPixels(l.WorldPoint(i));
            Raylib.DrawLineEx(prev, p, width, c);
            Raylib.DrawCircleV(p, radius, c);
            prev = p;
        }
        // With two points the closing segment would only retrace the first.
        if (l.Loop && n > 2) Raylib.DrawLineEx(prev, first, width, c);
    }

    void DrawLabel(TextLabel t, in PixelView view)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Color.A <= 0) return;
        // Height scale alone sets the font size; text under one pixel is skipped.
        float px = t.Size * view.Ppu * MathF.Abs(t.Transform.LossyScale.Y);
        if (px < 1f) return;
        var font = owner.Fonts.Get(t.Font, px);
        var size = Raylib.MeasureTextEx(font, t.Text, px, RaylibFonts.Spacing);
        var pos = t.Transform.Position;
        var at = view.ToPixels(new Vector2(pos.X, pos.Y));
        var origin = UIDrawing.AlignOffset(t.Alignment, size);
        Raylib.DrawTextPro(font, t.Text, at, origin, -t.Transform.Rotation, px, RaylibFonts.Spacing, RaylibGpu.Premultiplied(t.Color));
    }

    void DrawParticles(ParticleRenderer r, in PixelView view)
    {
        var e = r.Emitter;
        if (e == null || e.Count == 0) return;
        var ps = e.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float size = e.SizeAt(p) * view.Ppu;
            if (size < 0.5f) continue;
            var c = RaylibGpu.Premultiplied(e.ColorAt(p));
            var at = view.ToPixels(p.Position);
            if (p.SpriteIndex >= 0 && p.SpriteIndex < e.Sprites.Count)
            {
                var sprite = e.Sprites[p.SpriteIndex];
                // Size is the drawn width: a 64 by 128 sprite at size 10 covers 10 by 20 pixels.
                // The floor of 1 avoids dividing by a zero width.
                float aspect = sprite.Height / MathF.Max(1f, sprite.Width);
                float w = size, h = size * aspect;
                var tex = owner.TextureFor(sprite, w, h);
                if (tex == null) continue;
                Raylib.DrawTexturePro(tex.Texture, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(at.X, at.Y, w, h),
                    new Vector2(w / 2f, h / 2f), -p.Rotation, c);
            }
            else
            {
                // An index outside the sprite list means a plain rectangle, 10 by 6 pixels at size
                // 10, turned about its centre.
                Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, size, size * 0.6f), new Vector2(size / 2f, size * 0.3f), -p.Rotation, c);
            }
        }
    }
}
