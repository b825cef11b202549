/*
 * Lays out, draws and hit-tests the canvases of one world. Drawing and raycasting both start with
 * UpdateLayout, which rebuilds the shared _sorted list; drawing then walks that list bottom up and
 * raycasting top down. DrawNode and HitNode recurse through the scene tree with the same matrix
 * and rectangle steps, so a change to one must be made in the other or clicks will miss what is
 * seen. Both work in canvas units with y upwards, and drawing turns these into top-left screen
 * pixels when it emits an item. UIPointerProvider hands the raycast to the pointer router.
 */
using System.Drawing;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Input;

namespace Confetti.Platform.UI;

/// <summary>
/// The canvases of one world: lays them out, builds the draw list the renderer draws after the world cameras, and
/// answers the pointer before world colliders do. Made when the first canvas is attached.
/// </summary>
public sealed class UISystem : IUIDrawSource
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    long _serial;

    UISystem(World world)
    {
        _world = world;
        Pointer = new UIPointerProvider(this);
    }

    /// <summary>The world's UI system, made and registered (draw source, hit provider) on first use.</summary>
    public static UISystem For(World world)
    {
        // Looking the service up first makes repeat calls harmless: they return here, so the hit
        // provider is not added to the registry a second time.
        var s = world.GetService<UISystem>();
        if (s != null) return s;
        s = new UISystem(world);
        world.SetService(s);
        world.SetService<IUIDrawSource>(s);
        world.Registry<IPointerHitProvider>().Add(s.Pointer);
        return s;
    }

    public UIPointerProvider Pointer { get; }
    /// <summary>Every canvas attached, in attach order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas c)
    {
        c.Serial = ++_serial;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Active root canvases, bottom first: by sorting order, ties by attach order.</summary>
    void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // Nested canvases are left out because the tree walk reaches them through their root;
            // listing them here too would draw them twice.
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            // Insertion sort that steps back past strictly greater orders, which keeps ties in
            // attach order. Canvases A, B, C with orders 0, 5, 0 come out as A, C, B.
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortingOrder > c.SortingOrder) at--;
            _sorted.Insert(at, c);
        }
    }

    /// <summary>Runs size fitters and layout groups on every active canvas (the draw list and hit tests do it first).</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++) LayoutPass.Run(_sorted[i].SceneObject);
    }

    // ---- drawing ----
    public void BuildDrawList(World world, List<UIDrawItem> into)
    {
        UpdateLayout();
        float screenH = world.Screen.Height;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var s = c.Size;
            DrawNode(c.SceneObject, Matrix3x2.Identity, new RectangleF(0, 0, s.X, s.Y), 1f, c.ScaleFactor, screenH, into);
        }
    }

    /// <summary>
    /// Emits the object's own graphic before its children, so children cover parents and later
    /// siblings cover earlier ones. The early returns come before the PushClip, so each push is
    /// matched by the pop after the last child.
    /// </summary>
    void DrawNode(SceneObject o, in Matrix3x2 parentM, in RectangleF parentRect, float alpha, float scale, float screenH, List<UIDrawItem> into)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var rt = o.GetComponent<RectTransform>();
        Matrix3x2 m = parentM;
        RectangleF r = parentRect;
        bool clip = false;
        if (rt != null)
        {
            // A root canvas keeps the rectangle passed in, which is already its full size. Other
            // elements, nested canvases included, are placed inside their parent's rectangle.
            if (rt.OwnCanvas == null || !rt.OwnCanvas.IsRoot)
            {
                rt.Local(parentRect, out var local, out r);
                m = local * parentM;
            }
            if (rt.Group != null)
            {
                // Group alpha multiplies down the tree: 0.5 inside 0.5 gives 0.25. At zero the
                // whole subtree is skipped.
                alpha *= rt.Group.Alpha;
                if (alpha <= 0) return;
            }
            var g = rt.Graphic;
            if (g != null && g.IsActiveAndEnabled)
            {
                var item = Place(m, r, rt.Pivot, scale, screenH, out float vScale);
                var c = g.Color * g.Tint;
                // Inherited alpha scales A and leaves the other channels alone. A fully
                // transparent graphic adds no item, but its children are still visited.
                item.Color = c with { A = c.A * alpha };
                if (item.Color.A > 0 && g.Fill(ref item, vScale)) into.Add(item);
            }
            if (rt.Mask != null)
            {
                clip = true;
                Span<Vector2> corners = stackalloc Vector2[4];
                RectTransform.Corners(m, r, corners);
                // Corners are flipped to y-down before the bounds are taken, so b.Y is the top
                // edge. The clip item carries no rotation, so a rotated mask clips to its upright
                // bounding box.
                for (int i = 0; i < 4; i++) corners[i] = new Vector2(corners[i].X * scale, screenH - corners[i].Y * scale);
                var b = RectTransform.Bounds(corners);
                into.Add(new UIDrawItem { Kind = UIDrawKind.PushClip, Position = new Vector2(b.X, b.Y), Size = new Vector2(b.Width, b.Height), Color = Graphics.Color.White });
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], m, r, alpha, scale, screenH, into);
        if (clip) into.Add(new UIDrawItem { Kind = UIDrawKind.PopClip });
    }

    /// <summary>A rectangle in canvas space as a screen item: unrotated top-left, size, clockwise rotation about the pivot.</summary>
    static UIDrawItem Place(in Matrix3x2 m, in RectangleF r, Vector2 pivot, float scale, float screenH, out float vScale)
    {
        // The row lengths of the matrix give its scale whatever the rotation. With screenH 1080,
        // scale 2, origin (100, 50), a 200 by 40 rectangle and pivot (0, 0), the size is (400,
        // 80), the pivot point lands at (200, 980) and Position becomes (200, 900).
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        // Counter-clockwise with y upwards, hence the minus sign below: a quarter turn gives
        // Rotation -90, as items count clockwise.
        float angle = MathF.Atan2(m.M12, m.M11);
        var size = new Vector2(r.Width * sx * scale, r.Height * sy * scale);
        var p = new Vector2(m.M31 * scale, screenH - m.M32 * scale);
        var screenPivot = new Vector2(pivot.X, 1f - pivot.Y);
        vScale = sy * scale;
        return new UIDrawItem
        {
            Position = p - screenPivot * size,
            Size = size,
            Pivot = screenPivot,
            Rotation = angle == 0 ? 0 : -angle * 180f / MathF.PI,
            Fill = 1f,
        };
    }

    // ---- hits ----
    /// <summary>The topmost raycast-target graphic under a screen point, across all canvases.</summary>
    public Graphic? RaycastGraphic(Vector2 screen)
    {
        UpdateLayout();
        // Goes from the top canvas down and stops at the first one with a hit, so lower canvases
        // are covered.
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var c = _sorted[i];
            var pc = c.ScreenToCanvas(screen);
            var s = c.Size;
            Graphic? hit = null;
            HitNode(c.SceneObject, Matrix3x2.Identity, new RectangleF(0, 0, s.X, s.Y), pc, ref hit);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Visits nodes in drawing order and overwrites hit as it goes, so what remains at the end is
    /// the graphic drawn last under the point. Group alpha plays no part here; BlocksRaycasts
    /// decides.
    /// </summary>
    static void HitNode(SceneObject o, in Matrix3x2 parentM, in RectangleF parentRect, Vector2 point, ref Graphic? hit)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var rt = o.GetComponent<RectTransform>();
        Matrix3x2 m = parentM;
        RectangleF r = parentRect;
        if (rt != null)
        {
            if (rt.OwnCanvas == null || !rt.OwnCanvas.IsRoot)
            {
                rt.Local(parentRect, out var local, out r);
                m = local * parentM;
            }
            if (rt.Group != null && !rt.Group.BlocksRaycasts) return;
            var g = rt.Graphic;
            bool target = g != null && g.RaycastTarget && g.IsActiveAndEnabled;
            if (target || rt.Mask != null)
            {
                bool inside = Inside(m, r, point);
                if (inside && target) hit = g; // later siblings and children win
                // Outside a mask the children are clipped away, so they cannot be hit; a hit found
                // earlier in the walk stays.
                if (rt.Mask != null && !inside) return;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) HitNode(children[i], m, r, point, ref hit);
    }

    /// <summary>
    /// Takes the point back into the element's own space, which handles rotation and scale. A
    /// matrix that cannot be inverted, such as one with zero scale, counts as a miss.
    /// </summary>
    static bool Inside(in Matrix3x2 m, in RectangleF r, Vector2 point) =>
        Matrix3x2.Invert(m, out var inv) && RectTransform.Contains(r, Vector2.Transform(point, inv));
}

/// <summary>Puts the UI in front of world colliders for the pointer router.</summary>
public sealed class UIPointerProvider : IPointerHitProvider
{
    readonly UISystem _system;
    internal UIPointerProvider(UISystem system) => _system = system;

    public int Priority => 100;

    public SceneObject? HitTest(Vector2 screenPosition) => _system.RaycastGraphic(screenPosition)?.SceneObject;
}
