using Confetti.Platform.Core;

namespace Confetti.Platform.Graphics;

/// <summary>Anything drawn in the world: sorted by layer, then order, then z (farther first).</summary>
public abstract class Renderer : Component
{
    static long _nextSerial;
    string _sortingLayerName = "Default";

    public bool Enabled { get; set; } = true;
    public int SortingOrder { get; set; }
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value; SortingLayerIndex = SortingLayer.Resolve(value, this); }
    }
    public int SortingLayerIndex { get; private set; }
    /// <summary>Creation order, the last tie-breaker, so equal keys draw in a stable order.</summary>
    public long Serial { get; } = Interlocked.Increment(ref _nextSerial);
    /// <summary>Drawn only through a mask's inside or outside, when set.</summary>
    public MaskInteraction MaskInteraction { get; set; }

    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal override void OnAttached()
    {
        World.Registry<Renderer>().Add(this);
        SortingLayer.Resolve(_sortingLayerName, this);
    }

    protected internal override void OnDetached() => World.Registry<Renderer>().Remove(this);
}

public enum MaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>Draws a sprite at its object's transform.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Drawn size in world units; when null the sprite's own size.</summary>
    public System.Numerics.Vector2? Size { get; set; }

    public System.Numerics.Vector2 DrawSize => Size ?? Sprite?.WorldSize ?? System.Numerics.Vector2.Zero;

    // The backend's last resolved texture for this sprite at this size bucket, so a steady frame skips the lookup.
    internal Sprite? DrawCacheSprite;
    internal int DrawCacheBucket;
    internal object? DrawCacheOwner;
    internal object? DrawCacheTexture;

    /// <summary>World-space axis-aligned bounds (x, y, width, height) of the drawn sprite.</summary>
    public System.Drawing.RectangleF Bounds => BoundsOf(Transform, DrawSize, Sprite?.Pivot ?? new System.Numerics.Vector2(0.5f, 0.5f));

    /// <summary>World-space axis-aligned bounds of a rectangle of <paramref name="size"/> at a transform.</summary>
    public static System.Drawing.RectangleF BoundsOf(Core.Transform t, System.Numerics.Vector2 size, System.Numerics.Vector2 pivot)
    {
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        corners[0] = t.TransformPoint(new(x0, y0));
        corners[1] = t.TransformPoint(new(x1, y0));
        corners[2] = t.TransformPoint(new(x0, y1));
        corners[3] = t.TransformPoint(new(x1, y1));
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X); minY = MathF.Min(minY, c.Y);
            maxX = MathF.Max(maxX, c.X); maxY = MathF.Max(maxY, c.Y);
        }
        return new System.Drawing.RectangleF(minX, minY, maxX - minX, maxY - minY);
    }
}

/// <summary>Makes everything below it sort as one unit at its own layer and order.</summary>
public sealed class SortingGroup : Component
{
    static long _nextSerial;
    public long Serial { get; } = Interlocked.Increment(ref _nextSerial);
    string _layer = "Default";
    public string SortingLayerName { get => _layer; set { _layer = value; SortingLayerIndex = SortingLayer.Resolve(value, this); } }
    public int SortingLayerIndex { get; private set; }
    public int SortingOrder { get; set; }
    public bool Enabled { get; set; } = true;

    protected internal override void OnAttached() => SortingLayer.Resolve(_layer, this);
}

/// <summary>
/// A sprite whose opaque pixels define where masked renderers show. Inside a <see cref="SortingGroup"/> it cuts only
/// the renderers of that group; outside any group, only the renderers outside groups. With
/// <see cref="CustomRange"/> it cuts only renderers whose own layer and order lie from the back bound to the front
/// bound, both included.
/// </summary>
public sealed class SpriteMask : Component
{
    string _front = "Default", _back = "Default";

    public Sprite? Sprite { get; set; }
    public bool Enabled { get; set; } = true;
    /// <summary>Alpha at or above which a mask pixel counts as inside.</summary>
    public float AlphaCutoff { get; set; } = 0.2f;
    public bool CustomRange { get; set; }
    public string FrontSortingLayerName { get => _front; set { _front = value; FrontSortingLayerIndex = SortingLayer.IndexOf(value); } }
    public int FrontSortingLayerIndex { get; private set; }
    public int FrontSortingOrder { get; set; }
    public string BackSortingLayerName { get => _back; set { _back = value; BackSortingLayerIndex = SortingLayer.IndexOf(value); } }
    public int BackSortingLayerIndex { get; private set; }
    public int BackSortingOrder { get; set; }

    /// <summary>World-space bounds of the mask's sprite.</summary>
    public System.Drawing.RectangleF Bounds => SpriteRenderer.BoundsOf(Transform, Sprite?.WorldSize ?? default, Sprite?.Pivot ?? new System.Numerics.Vector2(0.5f, 0.5f));

    /// <summary>Whether a renderer's own layer and order fall in the range (always, without a custom range).</summary>
    public bool InRange(Renderer r)
    {
        if (!CustomRange) return true;
        int layer = r.SortingLayerIndex, order = r.SortingOrder;
        bool afterBack = layer > BackSortingLayerIndex || (layer == BackSortingLayerIndex && order >= BackSortingOrder);
        bool beforeFront = layer < FrontSortingLayerIndex || (layer == FrontSortingLayerIndex && order <= FrontSortingOrder);
        return afterBack && beforeFront;
    }

    protected internal override void OnAttached() => World.Registry<SpriteMask>().Add(this);
    protected internal override void OnDetached() => World.Registry<SpriteMask>().Remove(this);
}
