using System.Drawing;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.UI;

namespace Confetti.Game.Layout;

public enum SafeAreaType { FullScreen = 0, Width = 1, Height = 2 }

/// <summary>
/// Fits a panel into the screen's safe area (pixels, origin bottom left) whenever that area changes: a resize, a
/// toggle to full screen, a notch. The panel follows every frame of a drag; the log line waits for the size to settle.
/// </summary>
public abstract class SafeAreaBehaviour : Behaviour
{
    public RectTransform? _panel;
    public RectangleF _lastSafeArea;
    bool _logPending;

    protected override void OnCreated()
    {
        _panel = GetComponent<RectTransform>();
        if (_panel == null) { MissingPanel(); return; }
        Prepare();
        if (Refresh()) WriteLog();
    }

    protected override void OnFrame()
    {
        if (_panel == null) return;
        if (Refresh()) { _logPending = true; return; }
        if (_logPending) { _logPending = false; WriteLog(); }
    }

    /// <summary>Applies the safe area when it differs from the one last applied; true when it did.</summary>
    protected bool Refresh()
    {
        var r = World.Screen.SafeArea;
        if (r == _lastSafeArea && !ScreenChanged()) return false;
        _lastSafeArea = r;
        Apply(r, World.Screen.Width, World.Screen.Height);
        return true;
    }

    protected virtual void Prepare() { }
    /// <summary>True when something besides the safe area asks for a new layout (the screen's scale).</summary>
    protected virtual bool ScreenChanged() => false;
    protected abstract void Apply(RectangleF r, float w, float h);
    protected virtual void MissingPanel() { }
    protected virtual bool Logs => true;

    void WriteLog()
    {
        if (!Logs) return;
        var r = _lastSafeArea;
        World.Log.Info(FormattableString.Invariant(
            $"New safe area applied to {SceneObject.Name}: x={r.X}, y={r.Y}, w={r.Width}, h={r.Height} on full extents w={World.Screen.Width}, h={World.Screen.Height}"));
    }

    /// <summary>The anchors of a safe area, along x, y or both.</summary>
    protected static void Anchor(RectTransform panel, RectangleF r, float w, float h, bool x, bool y)
    {
        if (w <= 0 || h <= 0) return;
        Vector2 min = panel.AnchorMin, max = panel.AnchorMax;
        if (x) { min.X = r.Left / w; max.X = r.Right / w; }
        if (y) { min.Y = r.Top / h; max.Y = r.Bottom / h; }   // RectangleF's Top is the smaller y: here the bottom edge
        panel.AnchorMin = min;
        panel.AnchorMax = max;
    }
}

/// <summary>Fits the panel into the safe area: whole, or along its width or its height only.</summary>
public sealed class ExtendedSafeArea : SafeAreaBehaviour
{
    public SafeAreaType safeAreaType = SafeAreaType.FullScreen;

    protected override void MissingPanel() =>
        World.Log.Error($"ExtendedSafeArea on {SceneObject.Name} needs a RectTransform on the same object");

    protected override void Apply(RectangleF r, float w, float h) =>
        Anchor(_panel!, r, w, h, safeAreaType != SafeAreaType.Height, safeAreaType != SafeAreaType.Width);
}

/// <summary>Fits the panel into the safe area's height; its width is left alone.</summary>
public sealed class SafeHeightArea : SafeAreaBehaviour
{
    protected override void Apply(RectangleF r, float w, float h) => Anchor(_panel!, r, w, h, x: false, y: true);
}

/// <summary>Fits the panel into the safe area's width; its height is left alone.</summary>
public sealed class SafeWidthArea : SafeAreaBehaviour
{
    protected override void Apply(RectangleF r, float w, float h) => Anchor(_panel!, r, w, h, x: true, y: false);
}

/// <summary>
/// Grows a bar on one edge (a top strip, a side rail) by the part of the screen the safe area leaves out on that edge,
/// so its background reaches under the notch while its content stays clear of it.
/// </summary>
public sealed class DirectionalSafeArea : SafeAreaBehaviour
{
    public enum Type { Top = 0, Bottom = 1, Left = 2, Right = 3 }

    public Type type;
    /// <summary>Screen pixels per canvas unit: the canvas's own scale, taken again when the screen changes size.</summary>
    public float _offset = 1f;
    public Vector2 _orginalPanelSize;
    int _screenW, _screenH;

    protected override bool Logs => false;

    protected override void Prepare()
    {
        _orginalPanelSize = _panel!.SizeDelta;
        MeasureOffset();
    }

    // The scale changes with the window, and a size added in canvas units would be wrong after a resize.
    protected override bool ScreenChanged() => _screenW != World.Screen.Width || _screenH != World.Screen.Height;

    void MeasureOffset()
    {
        _screenW = World.Screen.Width;
        _screenH = World.Screen.Height;
        var canvas = SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        float s = canvas?.ScaleFactor ?? 1f;
        _offset = s > 0 ? s : 1f;
    }

    protected override void Apply(RectangleF r, float w, float h)
    {
        if (ScreenChanged()) MeasureOffset();
        var size = _orginalPanelSize;
        switch (type)
        {
            case Type.Top: size.Y += (h - r.Bottom) / _offset; break;      // the strip above the safe area
            case Type.Bottom: size.Y += r.Top / _offset; break;            // the strip below it
            case Type.Left: size.X += r.Left / _offset; break;
            case Type.Right: size.X += (w - r.Right) / _offset; break;
        }
        _panel!.SizeDelta = size;
    }
}

/// <summary>Puts a screen's edge controls into a panel that keeps to the safe area, their places unchanged on a plain screen.</summary>
public static class SafeAreaPanel
{
    public const string Name = "Safe Area";

    public static SceneObject Around(SceneObject canvas, params SceneObject[] items)
    {
        var panel = new SceneObject(Name, canvas);
        panel.AddComponent<RectTransform>().Stretch();
        foreach (var item in items) item.Transform.SetParent(panel.Transform, worldPositionStays: false);
        panel.AddComponent<ExtendedSafeArea>();
        return panel;
    }
}

/// <summary>Keeps a scrolling row at least as wide as its view, so a short row sits in the middle of any screen shape.</summary>
public sealed class AtLeastParentWidth : Behaviour
{
    /// <summary>The width the row's own contents need.</summary>
    public float ContentWidth;

    protected override void OnLateFrame()
    {
        var rt = GetComponent<RectTransform>();
        var parent = rt?.ParentRect;
        if (rt == null || parent == null) return;
        float w = MathF.Max(ContentWidth, parent.Rect.Width);
        if (rt.SizeDelta.X != w) rt.SizeDelta = new Vector2(w, rt.SizeDelta.Y);
    }
}
