using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;
using Box = Confetti.Platform.Graphics.FrameChanges.Box;
using Digest = Confetti.Platform.Graphics.FrameChanges.Digest;
using Item = Confetti.Platform.Graphics.FrameChanges.Item;

namespace Confetti.Platform.Backend;

/// <summary>
/// Writes what the frame is about to draw into <see cref="FrameChanges"/>: each screen camera and its renderers in
/// drawing order, then the UI's items, with conservative pixel bounds. What it cannot follow item by item (a camera
/// drawing into a texture, a sprite mask, a renderer of a kind it does not know) has the whole frame drawn.
/// </summary>
internal sealed class ChangeRecorder(RaylibRenderer owner, VectorRasters rasters)
{
    // Bilinear edges and rounding stay inside this.
    const float Margin = 2f;
    readonly DrawList _drawList = new();
    readonly List<Camera> _cameras = new();

    public void RecordWorld(World world, FrameChanges changes, long frame)
    {
        _cameras.Clear();
        foreach (var c in world.Registry<Camera>())
        {
            if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            if (c.TargetTexture != null) { changes.Invalidate(); return; }
            _cameras.Add(c);
        }
        foreach (var m in world.Registry<SpriteMask>())
            if (!m.IsDestroyed && m.Enabled && m.SceneObject.ActiveInHierarchy) { changes.Invalidate(); return; }
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        float w = owner.DesignWidth, h = owner.DesignHeight;
        var whole = new Box(0, 0, owner.DesignWidth, owner.DesignHeight);
        foreach (var cam in _cameras)
        {
            var p = cam.Transform.Position;
            var view = new PixelView(h / (cam.ViewHalfHeight * 2f), w / 2f, h / 2f, p.X, p.Y);
            var how = new Digest().Add(p).Add(cam.ViewHalfHeight).Add(cam.BackgroundColor).Add(cam.CullingMask).Add(cam.Depth);
            changes.Add(new Item(cam, null, how.Value, whole));
            _drawList.Build(world, cam.CullingMask);
            for (int i = 0; i < _drawList.Count; i++)
                if (!Record(_drawList[i], view, changes, frame)) { changes.Invalidate(); return; }
        }
    }

    bool Record(Renderer r, in PixelView view, FrameChanges changes, long frame)
    {
        var t = r.Transform;
        var how = new Digest().Add(t.Position).Add(t.Rotation).Add(t.LossyScale).Add((int)r.MaskInteraction);
        switch (r)
        {
            case SpriteRenderer s:
            {
                var sprite = s.Sprite;
                var size = s.DrawSize;
                float pw = size.X * MathF.Abs(t.LossyScale.X) * view.Ppu;
                how = how.Add(s.Color).Add(s.FlipX).Add(s.FlipY).Add(size).Add((ulong)Changing(sprite, pw, frame));
                changes.Add(new Item(sprite, null, how.Value, Pixels(s.Bounds, view)));
                return true;
            }
            case TextLabel l:
            {
                float px = l.Size * view.Ppu * MathF.Abs(t.LossyScale.Y);
                var at = view.ToPixels(new Vector2(t.Position.X, t.Position.Y));
                // Any alignment and rotation of the text stays within its diagonal of the anchor.
                float reach = string.IsNullOrEmpty(l.Text) || px < 1f ? 0f : owner.Fonts.Measure(l.Text, l.Font, px).Length() + px * 0.25f;
                how = how.Add(l.Size).Add(l.Color).Add((int)l.Alignment).Add(l.Font?.GetHashCode() ?? 0);
                changes.Add(new Item(l.Font, l.Text, how.Value, Box.Around(at.X - reach, at.Y - reach, at.X + reach, at.Y + reach, Margin)));
                return true;
            }
            case LineRenderer line:
            {
                how = how.Add(line.Width).Add(line.Color).Add(line.Loop).Add(line.UseWorldSpace).Add(line.Points.Count);
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                for (int i = 0; i < line.Points.Count; i++)
                {
                    how = how.Add(line.Points[i]);
                    var q = view.ToPixels(line.WorldPoint(i));
                    x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
                }
                float half = line.Width * view.Ppu * (line.UseWorldSpace ? 1f : MathF.Abs(t.LossyScale.X)) / 2f;
                changes.Add(new Item(line, null, how.Value, line.Points.Count == 0 ? Box.Empty : Box.Around(x0, y0, x1, y1, half + Margin)));
                return true;
            }
            case ParticleRenderer pr:
            {
                var e = pr.Emitter;
                if (e == null || e.Count == 0) { changes.Add(new Item(pr, null, 0, Box.Empty)); return true; }
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, reach = 0;
                foreach (ref readonly var p in e.Particles)
                {
                    var q = view.ToPixels(p.Position);
                    x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
                    float aspect = p.SpriteIndex >= 0 && p.SpriteIndex < e.Sprites.Count ? e.Sprites[p.SpriteIndex].Height / MathF.Max(1f, e.Sprites[p.SpriteIndex].Width) : 1f;
                    reach = MathF.Max(reach, e.SizeAt(p) * view.Ppu * MathF.Max(1f, aspect));
                }
                // Live particles move every frame; a particle turned any way stays within its longer side of its centre.
                changes.Add(new Item(pr, null, (ulong)frame, Box.Around(x0, y0, x1, y1, reach + Margin)));
                return true;
            }
            default: return false;
        }
    }

    public void RecordUI(List<UIDrawItem> items, FrameChanges changes, long frame)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var how = new Digest().Add((int)it.Kind).Add(it.Position).Add(it.Size).Add(it.Rotation).Add(it.Pivot).Add(it.Color)
                .Add(it.SliceBorder).Add(it.Fill).Add(it.FontSize).Add((int)it.Align).Add(it.PreserveAspect).Add(it.Font?.GetHashCode() ?? 0);
            Box bounds;
            switch (it.Kind)
            {
                case UIDrawKind.PopClip: bounds = Box.Empty; break;
                case UIDrawKind.PushClip: bounds = Box.Around(it.Position.X, it.Position.Y, it.Position.X + it.Size.X, it.Position.Y + it.Size.Y, Margin); break;
                case UIDrawKind.Text:
                {
                    if (string.IsNullOrEmpty(it.Text) || it.FontSize < 1) { bounds = Box.Empty; break; }
                    // Text may run past its box: take the measured line where the alignment puts it, as the draw does.
                    var measured = owner.Fonts.Measure(it.Text, it.Font, it.FontSize);
                    var inBox = UIDrawing.AlignOffset(it.Align, it.Size) - UIDrawing.AlignOffset(it.Align, measured);
                    var lo = Vector2.Min(Vector2.Zero, inBox);
                    var hi = Vector2.Max(it.Size, inBox + measured);
                    bounds = Rotated(it, lo, hi, it.FontSize * 0.25f + Margin);
                    break;
                }
                default:
                    how = how.Add((ulong)Changing(it.Sprite, DrawnWidth(it), frame));
                    bounds = Rotated(it, Vector2.Zero, it.Size, Margin);
                    break;
            }
            changes.Add(new Item(it.Sprite, it.Text, how.Value, bounds));
        }
    }

    /// <summary>
    /// Non-zero when a sprite's pixels may change with nothing else about it: a texture with unsent pixels (or gone),
    /// a render target, or vector art drawn wider than its raster (which grows once the size holds still, so it must keep
    /// being asked).
    /// </summary>
    long Changing(Sprite? sprite, float pixelWidth, long frame)
    {
        if (sprite?.Texture is { } tex) return tex.IsDisposed ? -1 : tex.Dirty ? frame + 1 : 0;
        if (sprite?.Target != null) return frame + 1;   // a render target: drawn into by whoever holds it
        if (sprite?.Vector is { } art && rasters.Outgrown(art, pixelWidth)) return frame + 1;
        return 0;
    }

    /// <summary>The width a UI sprite is drawn from, as the UI drawing asks for it.</summary>
    static float DrawnWidth(in UIDrawItem it)
    {
        if (it.Sprite is not { } s) return it.Size.X;
        if (it.SliceBorder != Vector4.Zero) return s.Width;
        if (it.PreserveAspect && s.Width > 0 && s.Height > 0) return s.Width * MathF.Min(it.Size.X / s.Width, it.Size.Y / s.Height);
        return it.Size.X;
    }

    /// <summary>A UI rectangle (offsets from its top left) turned about its pivot, as pixel bounds.</summary>
    static Box Rotated(in UIDrawItem it, Vector2 lo, Vector2 hi, float margin)
    {
        var pivot = it.Position + it.Pivot * it.Size;
        if (it.Rotation == 0)
            return Box.Around(it.Position.X + lo.X, it.Position.Y + lo.Y, it.Position.X + hi.X, it.Position.Y + hi.Y, margin);
        float rad = it.Rotation * MathF.PI / 180f, c = MathF.Cos(rad), s = MathF.Sin(rad);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var corner = it.Position + new Vector2((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y) - pivot;
            var q = pivot + new Vector2(corner.X * c - corner.Y * s, corner.X * s + corner.Y * c);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        return Box.Around(x0, y0, x1, y1, margin);
    }

    static Box Pixels(System.Drawing.RectangleF world, in PixelView view)
    {
        var a = view.ToPixels(new Vector2(world.Left, world.Bottom));
        var b = view.ToPixels(new Vector2(world.Right, world.Top));
        return Box.Around(a.X, a.Y, b.X, b.Y, Margin);
    }
}
