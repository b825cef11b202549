using System.Drawing;
using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Platform.Graphics;

/// <summary>World units to pixels for one camera on one target (pixel y grows downwards).</summary>
public readonly record struct PixelView(float Ppu, float HalfW, float HalfH, float CamX, float CamY)
{
    public Vector2 ToPixels(Vector2 w) => new(HalfW + (w.X - CamX) * Ppu, HalfH - (w.Y - CamY) * Ppu);

    /// <summary>A world rectangle as a pixel rectangle (top left origin).</summary>
    public RectangleF ToPixels(RectangleF world)
    {
        var a = ToPixels(new Vector2(world.Left, world.Bottom));
        return new RectangleF(a.X, a.Y, world.Width * Ppu, world.Height * Ppu);
    }
}

/// <summary>
/// Which masks cut which renderers of a draw list. A masked run is a stretch of renderers drawn through the same masks
/// the same way; the backend draws each run once, inside the run's pixel region only.
/// </summary>
public sealed class MaskPlan
{
    readonly List<SpriteMask> _masks = new();
    readonly List<long> _maskGroups = new();

    public int MaskCount => _masks.Count;

    /// <summary>The world's drawable masks, read once a frame.</summary>
    public void Collect(World world)
    {
        _masks.Clear();
        _maskGroups.Clear();
        foreach (var m in world.Registry<SpriteMask>())
        {
            if (!m.Enabled || m.IsDestroyed || !m.SceneObject.ActiveInHierarchy || m.Sprite == null) continue;
            _masks.Add(m);
            _maskGroups.Add(DrawList.FindGroup(m.SceneObject)?.Serial ?? 0);
        }
    }

    /// <summary>Whether mask <paramref name="i"/> cuts the listed renderer.</summary>
    bool Cuts(int i, in DrawList.Entry e) => _maskGroups[i] == e.GroupSerial && _masks[i].InRange(e.Renderer);

    /// <summary>
    /// The masked run that starts at <paramref name="start"/> (a masked renderer): its end (exclusive, at most
    /// <paramref name="end"/>), with the masks that cut it in <paramref name="masks"/> (empty when none do).
    /// </summary>
    public int RunAt(DrawList list, int start, int end, List<SpriteMask> masks)
    {
        masks.Clear();
        var first = list.EntryAt(start);
        for (int m = 0; m < _masks.Count; m++)
            if (Cuts(m, first)) masks.Add(_masks[m]);
        int i = start + 1;
        for (; i < end; i++)
        {
            var e = list.EntryAt(i);
            if (e.Renderer.MaskInteraction != first.Renderer.MaskInteraction || e.GroupSerial != first.GroupSerial) break;
            if (!SameMasks(first, e)) break;
        }
        return i;
    }

    bool SameMasks(in DrawList.Entry a, in DrawList.Entry b)
    {
        for (int m = 0; m < _masks.Count; m++)
            if (_maskGroups[m] == a.GroupSerial && _masks[m].InRange(a.Renderer) != _masks[m].InRange(b.Renderer)) return false;
        return true;
    }

    /// <summary>
    /// The pixels a run can change, within a <paramref name="width"/> × <paramref name="height"/> target: where the
    /// masks are (inside) or where the run draws (outside), as far as the run's bounds are known. Empty when nothing
    /// can show.
    /// </summary>
    public static Rectangle Region(DrawList list, int start, int end, List<SpriteMask> masks, in PixelView view, int width, int height)
    {
        var target = new RectangleF(0, 0, width, height);
        var drawn = RunBounds(list, start, end, view, target);
        if (list[start].MaskInteraction == MaskInteraction.VisibleInsideMask)
        {
            var cut = RectangleF.Empty;
            foreach (var m in masks) cut = Union(cut, view.ToPixels(m.Bounds));
            drawn = RectangleF.Intersect(drawn, cut);
        }
        drawn = RectangleF.Intersect(drawn, target);
        if (drawn.Width <= 0 || drawn.Height <= 0) return Rectangle.Empty;
        // Whole pixels, one more each side for filtering and anti-aliased edges.
        int x0 = Math.Max(0, (int)MathF.Floor(drawn.Left) - 1), y0 = Math.Max(0, (int)MathF.Floor(drawn.Top) - 1);
        int x1 = Math.Min(width, (int)MathF.Ceiling(drawn.Right) + 1), y1 = Math.Min(height, (int)MathF.Ceiling(drawn.Bottom) + 1);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Pixel bounds of what the run draws; the whole target for renderers whose extent is not known here.</summary>
    static RectangleF RunBounds(DrawList list, int start, int end, in PixelView view, RectangleF target)
    {
        var all = RectangleF.Empty;
        for (int i = start; i < end; i++)
        {
            RectangleF b;
            switch (list[i])
            {
                case SpriteRenderer s: b = view.ToPixels(s.Bounds); break;
                case LineRenderer l when l.Points.Count > 0:
                {
                    float half = l.Width * (l.UseWorldSpace ? 1f : MathF.Abs(l.Transform.LossyScale.X)) / 2f;
                    var p0 = l.WorldPoint(0);
                    float minX = p0.X, maxX = p0.X, minY = p0.Y, maxY = p0.Y;
                    for (int k = 1; k < l.Points.Count; k++)
                    {
                        var p = l.WorldPoint(k);
                        minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                    }
                    b = view.ToPixels(RectangleF.FromLTRB(minX - half, minY - half, maxX + half, maxY + half));
                    break;
                }
                case LineRenderer: continue;
                default: return target;
            }
            all = Union(all, b);
        }
        return all;
    }

    static RectangleF Union(RectangleF a, RectangleF b) => a.IsEmpty ? b : b.IsEmpty ? a : RectangleF.Union(a, b);
}
