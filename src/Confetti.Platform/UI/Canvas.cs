using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Platform.UI;

/// <summary>
/// A screen-space surface drawn over the world. Its children lay out in canvas units: the reference resolution
/// stretched to the screen by the <see cref="CanvasScaler"/> (or, without one, scaled with the screen, halfway
/// between matching width and height). Higher <see cref="SortingOrder"/> draws and hits on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal long Serial;

    public int SortingOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>The camera a canvas laid out against the world follows; screen canvases draw without one.</summary>
    public Graphics.Camera? WorldCamera { get; set; }

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>Only a canvas with no canvas above it draws by itself; a nested one is an ordinary rect.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = SceneObject.Parent; p != null; p = p.Parent)
                if (p.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = new Vector2(World.Screen.Width, World.Screen.Height);
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null ? scaler.ScaleFactorFor(screen, ReferenceResolution) : CanvasScaler.ScaleWithScreen(screen, ReferenceResolution, 0.5f);
        }
    }

    /// <summary>The canvas size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return s <= 0 ? Vector2.Zero : new Vector2(World.Screen.Width / s, World.Screen.Height / s);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor;
        return s <= 0 ? Vector2.Zero : new Vector2(screen.X / s, (World.Screen.Height - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = ScaleFactor;
        return new Vector2(canvas.X * s, World.Screen.Height - canvas.Y * s);
    }

    protected internal override void OnAttached()
    {
        RectTransform = RectTransform.Ensure(SceneObject);
        RectTransform.OwnCanvas = this;
        UISystem.For(World).AddCanvas(this);
    }

    protected internal override void OnDetached()
    {
        if (RectTransform.OwnCanvas == this) RectTransform.OwnCanvas = null;
        World.GetService<UISystem>()?.RemoveCanvas(this);
    }
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// How a screen-size scale is picked: a blend of the width and height ratios, or the smaller of the two, so the whole
/// reference frame stays on screen at any window shape (what a board laid out for the reference frame needs).
/// </summary>
public enum ScreenMatchMode { MatchWidthOrHeight, Expand }

/// <summary>How a canvas's reference resolution maps onto the real screen.</summary>
public sealed class CanvasScaler : Component
{
    float _match = 0.5f;

    public CanvasScaleMode Mode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public ScreenMatchMode ScreenMatch { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the width, 1 the height, between them a blend (in log space, so 2× and ½× balance).</summary>
    public float MatchWidthOrHeight { get => _match; set => _match = Math.Clamp(value, 0f, 1f); }
    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    public float ScaleFactorFor(Vector2 screen, Vector2 reference) =>
        Mode == CanvasScaleMode.ConstantPixelSize ? ConstantScaleFactor
        : ScreenMatch == ScreenMatchMode.Expand ? Expand(screen, reference)
        : ScaleWithScreen(screen, reference, _match);

    public static float Expand(Vector2 screen, Vector2 reference)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    public static float ScaleWithScreen(Vector2 screen, Vector2 reference, float match)
    {
        // a zero-sized window (minimised) or a broken reference must not turn into NaN layout
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * match);
    }
}

/// <summary>Fades, disables and hides from the pointer a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>When false, no control below reacts.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, nothing below is hit by the pointer (what is behind it is).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    protected internal override void OnAttached() => RectTransform.Ensure(SceneObject).Group = this;
    protected internal override void OnDetached()
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt != null && rt.Group == this) rt.Group = null;
    }

    /// <summary>False when any group from this object up disables interaction.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable) return false;
        }
        return true;
    }
}

/// <summary>Clips its children to its rectangle (drawing and hits); scroll views put one on their viewport.</summary>
public sealed class RectMask : Component
{
    protected internal override void OnAttached() => RectTransform.Ensure(SceneObject).Mask = this;
    protected internal override void OnDetached()
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt != null && rt.Mask == this) rt.Mask = null;
    }
}
