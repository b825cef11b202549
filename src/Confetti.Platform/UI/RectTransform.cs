using System.Drawing;
using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Platform.UI;

/// <summary>
/// Placement of a UI element inside its parent's rectangle. Canvas units (reference pixels), y up, origin at the
/// parent's pivot. Anchors are fractions of the parent rectangle; the pivot is a fraction of this one. The object's
/// <see cref="Transform"/> scale and rotation apply about the pivot, so transform tweens animate UI too.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchoredPosition, _sizeDelta = new(100, 100);

    // Components on the same object that the UI walks look at every frame: found once, not searched per frame.
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal RectMask? Mask;
    internal LayoutGroup? LayoutGroup;
    internal ContentSizeFitter? Fitter;
    internal LayoutElement? Element;
    internal Canvas? OwnCanvas;
    /// <summary>Press feedback from a button, multiplied with the transform's scale (kept apart so tweens do not fight it).</summary>
    internal float FeedbackScale = 1f;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    /// <summary>Pivot position relative to the anchor point (the point between the anchors, weighted by the pivot).</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    /// <summary>Size added to the anchors' span: the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Anchors stretched over the whole parent, no offsets.</summary>
    public RectTransform Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _anchoredPosition = Vector2.Zero; _sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1), with a size and a position from it.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor; _sizeDelta = size; _anchoredPosition = position;
        if (pivot != null) _pivot = pivot.Value;
        return this;
    }

    /// <summary>The nearest ancestor's rect transform, or null under the canvas root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            if (OwnCanvas != null && OwnCanvas.IsRoot) return null;
            for (var p = SceneObject.Parent; p != null; p = p.Parent)
            {
                var rt = p.GetComponent<RectTransform>();
                if (rt != null) return rt;
            }
            return null;
        }
    }

    /// <summary>The root canvas this element draws on.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>This rectangle in its own space: x, y of the bottom-left corner relative to the pivot, and size.</summary>
    public RectangleF Rect { get { Resolve(out _, out var r); return r; } }
    public Vector2 Size { get { var r = Rect; return new Vector2(r.Width, r.Height); } }

    /// <summary>From this element's space to canvas units (y up, origin bottom left of the canvas).</summary>
    public Matrix3x2 LocalToCanvas { get { Resolve(out var m, out _); return m; } }

    /// <summary>Corners in canvas units: bottom left, top left, top right, bottom right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        Resolve(out var m, out var r);
        Corners(m, r, corners);
    }

    /// <summary>Corners in screen pixels (origin top left): bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        GetCanvasCorners(corners);
        var canvas = Canvas;
        float scale = canvas?.ScaleFactor ?? 1f, h = World.Screen.Height;
        for (int i = 0; i < 4; i++) corners[i] = new Vector2(corners[i].X * scale, h - corners[i].Y * scale);
    }

    /// <summary>The screen-pixel box around this element (origin top left).</summary>
    public RectangleF ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>A screen point in this element's space; false when the canvas cannot be inverted (zero scale).</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var canvas = Canvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        var p = new Vector2(screen.X / scale, (World.Screen.Height - screen.Y) / scale);
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) { local = default; return false; }
        local = Vector2.Transform(p, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && Contains(Rect, l);

    /// <summary>Sets the size on one axis (0 = x, 1 = y) whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        if (axis == 0) _sizeDelta.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
    }

    Vector2 ParentSize()
    {
        var p = ParentRect;
        if (p != null) return p.Size;
        var c = OwnCanvas;
        return c != null && c.IsRoot ? c.Size : new Vector2(World.Screen.Width, World.Screen.Height);
    }

    internal void Resolve(out Matrix3x2 toCanvas, out RectangleF rect)
    {
        if (OwnCanvas != null && OwnCanvas.IsRoot)
        {
            toCanvas = Matrix3x2.Identity;
            var s = OwnCanvas.Size;
            rect = new RectangleF(0, 0, s.X, s.Y);
            return;
        }
        var parent = ParentRect;
        Matrix3x2 pm;
        RectangleF pr;
        if (parent != null) parent.Resolve(out pm, out pr);
        else { pm = Matrix3x2.Identity; pr = new RectangleF(0, 0, World.Screen.Width, World.Screen.Height); }
        Local(pr, out var local, out rect);
        toCanvas = local * pm;
    }

    /// <summary>This element's rect and its matrix to the parent's space, given the parent's rect.</summary>
    internal void Local(in RectangleF parentRect, out Matrix3x2 local, out RectangleF rect)
    {
        float ax0 = parentRect.X + _anchorMin.X * parentRect.Width, ay0 = parentRect.Y + _anchorMin.Y * parentRect.Height;
        float ax1 = parentRect.X + _anchorMax.X * parentRect.Width, ay1 = parentRect.Y + _anchorMax.Y * parentRect.Height;
        float w = ax1 - ax0 + _sizeDelta.X, h = ay1 - ay0 + _sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * _pivot.X + _anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * _pivot.Y + _anchoredPosition.Y;
        rect = new RectangleF(-_pivot.X * w, -_pivot.Y * h, w, h);
        var t = Transform;
        var ls = t.LocalScale;
        float rot = t.LocalRotation;
        float fs = FeedbackScale;
        if (ls.X == 1 && ls.Y == 1 && rot == 0 && fs == 1) local = Matrix3x2.CreateTranslation(px, py);
        else local = Matrix3x2.CreateScale(ls.X * fs, ls.Y * fs) * Matrix3x2.CreateRotation(rot * MathF.PI / 180f) * Matrix3x2.CreateTranslation(px, py);
    }

    internal static bool Contains(in RectangleF r, Vector2 p) =>
        p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    internal static void Corners(in Matrix3x2 m, in RectangleF r, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    internal static RectangleF Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = c[0].X, y0 = c[0].Y, x1 = x0, y1 = y0;
        for (int i = 1; i < c.Length; i++)
        {
            x0 = MathF.Min(x0, c[i].X); y0 = MathF.Min(y0, c[i].Y);
            x1 = MathF.Max(x1, c[i].X); y1 = MathF.Max(y1, c[i].Y);
        }
        return new RectangleF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The rect transform on an object, added when missing.</summary>
    internal static RectTransform Ensure(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
}
