using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Platform.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Overrides the size a layout group gives this element, or leaves it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Negative means "not set": the element's own size (or content) is used.</summary>
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public bool IgnoreLayout { get; set; }

    protected internal override void OnAttached() => RectTransform.Ensure(SceneObject).Element = this;
    protected internal override void OnDetached()
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt != null && rt.Element == this) rt.Element = null;
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rect to its content's preferred size (scroll content that grows with its items).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    protected internal override void OnAttached() => RectTransform.Ensure(SceneObject).Fitter = this;
    protected internal override void OnDetached()
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt != null && rt.Fitter == this) rt.Fitter = null;
    }

    internal void Apply(RectTransform rt)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var pref = LayoutUtility.ContentSize(rt);
        if (HorizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(0, pref.X);
        if (VerticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(1, pref.Y);
    }
}

public static class LayoutUtility
{
    /// <summary>The size a layout gives an element: its layout element's values, else its content's, else its own.</summary>
    public static Vector2 PreferredSize(RectTransform rt)
    {
        var e = rt.Element;
        float w = e?.PreferredWidth ?? -1, h = e?.PreferredHeight ?? -1;
        if (w >= 0 && h >= 0) return new Vector2(w, h);
        var auto = ContentSize(rt);
        return new Vector2(w >= 0 ? w : auto.X, h >= 0 ? h : auto.Y);
    }

    /// <summary>What the element's content asks for: a layout group's children, a text's measure, or the current size.</summary>
    public static Vector2 ContentSize(RectTransform rt)
    {
        var g = rt.LayoutGroup;
        if (g != null && g.Enabled) return g.PreferredSize(rt);
        if (rt.Graphic is UIText t) return t.PreferredSize;
        return rt.Size;
    }
}

/// <summary>Places its active children; they keep their pivots, their anchors move to the top-left corner.</summary>
public abstract class LayoutGroup : Component
{
    public bool Enabled { get; set; } = true;
    public Padding Padding { get; set; }
    /// <summary>Where the children sit when they do not fill the rectangle.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.TopLeft;

    protected internal override void OnAttached() => RectTransform.Ensure(SceneObject).LayoutGroup = this;
    protected internal override void OnDetached()
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt != null && rt.LayoutGroup == this) rt.LayoutGroup = null;
    }

    public abstract Vector2 PreferredSize(RectTransform self);
    internal abstract void Arrange(RectTransform self);

    protected static bool Takes(SceneObject child, out RectTransform rt)
    {
        rt = null!;
        if (!child.ActiveSelf || child.IsDestroyed) return false;
        var r = child.GetComponent<RectTransform>();
        if (r == null || (r.Element?.IgnoreLayout ?? false)) return false;
        rt = r;
        return true;
    }

    /// <summary>Puts a child at x from the left edge and y down from the top edge, with a size.</summary>
    protected static void Put(RectTransform child, float x, float yDown, float w, float h)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(w, h);
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * w, -(yDown + (1 - child.Pivot.Y) * h));
    }

    protected float AlignX => ChildAlignment switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
        TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 0.5f,
        _ => 1f,
    };

    /// <summary>0 at the top, 1 at the bottom.</summary>
    protected float AlignY => ChildAlignment switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
        TextAlign.Left or TextAlign.Center or TextAlign.Right => 0.5f,
        _ => 1f,
    };
}

/// <summary>A row or a column of children at their preferred sizes.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    readonly List<Vector2> _sizes = new();
    readonly bool _vertical;

    protected LinearLayoutGroup(bool vertical) => _vertical = vertical;

    public float Spacing { get; set; }
    /// <summary>Children take the full width (in a column) or share out the spare width (in a row).</summary>
    public bool ExpandChildWidth { get; set; }
    /// <summary>Children take the full height (in a row) or share out the spare height (in a column).</summary>
    public bool ExpandChildHeight { get; set; }

    void Measure(RectTransform self, out float main, out float cross)
    {
        _sizes.Clear();
        main = 0; cross = 0;
        var children = self.SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var c)) continue;
            var s = LayoutUtility.PreferredSize(c);
            _sizes.Add(s);
            main += _vertical ? s.Y : s.X;
            cross = MathF.Max(cross, _vertical ? s.X : s.Y);
        }
        if (_sizes.Count > 1) main += Spacing * (_sizes.Count - 1);
    }

    public override Vector2 PreferredSize(RectTransform self)
    {
        Measure(self, out float main, out float cross);
        return _vertical ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
                         : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }

    internal override void Arrange(RectTransform self)
    {
        Measure(self, out float main, out _);
        if (_sizes.Count == 0) return;
        var size = self.Size;
        float innerW = size.X - Padding.Horizontal, innerH = size.Y - Padding.Vertical;
        float innerMain = _vertical ? innerH : innerW;
        bool expandMain = _vertical ? ExpandChildHeight : ExpandChildWidth;
        bool expandCross = _vertical ? ExpandChildWidth : ExpandChildHeight;
        float extra = innerMain - main, share = 0;
        if (expandMain && extra > 0) { share = extra / _sizes.Count; extra = 0; }
        float at = MathF.Max(0, extra) * (_vertical ? AlignY : AlignX);
        var children = self.SceneObject.Children;
        int k = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var c)) continue;
            var s = _sizes[k++];
            if (_vertical)
            {
                float w = expandCross ? innerW : s.X, h = s.Y + share;
                Put(c, Padding.Left + (innerW - w) * AlignX, Padding.Top + at, w, h);
                at += h + Spacing;
            }
            else
            {
                float w = s.X + share, h = expandCross ? innerH : s.Y;
                Put(c, Padding.Left + at, Padding.Top + (innerH - h) * AlignY, w, h);
                at += w + Spacing;
            }
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    public HorizontalLayoutGroup() : base(false) { }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    public VerticalLayoutGroup() : base(true) { }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Equal cells filled row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    int _count = 2;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get => _count; set => _count = Math.Max(1, value); }

    int CountChildren(RectTransform self)
    {
        int n = 0;
        var children = self.SceneObject.Children;
        for (int i = 0; i < children.Count; i++) if (Takes(children[i], out _)) n++;
        return n;
    }

    void Shape(int n, float innerW, out int cols, out int rows)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = _count; break;
            case GridConstraint.FixedRowCount: cols = Math.Max(1, (n + _count - 1) / _count); break;
            default:
                float step = CellSize.X + Spacing.X;
                cols = step <= 0 ? Math.Max(1, n) : Math.Max(1, (int)MathF.Floor((innerW + Spacing.X + 0.001f) / step));
                break;
        }
        rows = n == 0 ? 0 : (n + cols - 1) / cols;
    }

    Vector2 Block(int n, int cols, int rows)
    {
        int usedCols = Math.Min(cols, n);
        return new Vector2(usedCols == 0 ? 0 : usedCols * CellSize.X + (usedCols - 1) * Spacing.X,
                           rows == 0 ? 0 : rows * CellSize.Y + (rows - 1) * Spacing.Y);
    }

    public override Vector2 PreferredSize(RectTransform self)
    {
        int n = CountChildren(self);
        float currentW = self.Size.X;
        Shape(n, currentW - Padding.Horizontal, out int cols, out int rows);
        var b = Block(n, cols, rows);
        // a flexible grid wraps to the width it has, so it asks for that width
        float w = Constraint == GridConstraint.Flexible ? currentW : b.X + Padding.Horizontal;
        return new Vector2(w, b.Y + Padding.Vertical);
    }

    internal override void Arrange(RectTransform self)
    {
        int n = CountChildren(self);
        if (n == 0) return;
        var size = self.Size;
        float innerW = size.X - Padding.Horizontal, innerH = size.Y - Padding.Vertical;
        Shape(n, innerW, out int cols, out int rows);
        var b = Block(n, cols, rows);
        float x0 = Padding.Left + (innerW - b.X) * AlignX, y0 = Padding.Top + (innerH - b.Y) * AlignY;
        var children = self.SceneObject.Children;
        int k = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var c)) continue;
            int col = k % cols, row = k / cols;
            Put(c, x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
            k++;
        }
    }
}

/// <summary>Runs fitters then groups, parents before children, so nested groups see their final sizes.</summary>
internal static class LayoutPass
{
    public static void Run(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.Fitter?.Apply(rt);
            var g = rt.LayoutGroup;
            if (g != null && g.Enabled) g.Arrange(rt);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Run(children[i]);
    }
}
