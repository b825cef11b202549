using System.Numerics;
using Confetti.Platform.Graphics;
using Confetti.Platform.Packages.Paint;

namespace Confetti.Game.GameTemplates.Coloring;

/// <summary>The active brush settings of a page, copied by value; the screen's palette and size buttons set them.</summary>
public record struct BrushData
{
    public BrushData() { }

    public Color BrushColor = Color.FromHex("#FF5A8A");
    /// <summary>Diameter in page pixels.</summary>
    public float BrushSize = 48f;
    public bool UsePattern;
    public Texture2D? PatternTexture;
    public Vector2 PatternScale = Vector2.One;
    /// <summary>A bucket fill also draws an inner stamp with its own texture and colour.</summary>
    public bool UseGradient;
    public float GradientSize;
    public Color GradientColor = Color.White;
    public Texture2D? GradientBrushTexture;

    /// <summary>Puts these settings on a surface's brush (a pattern paints in its own colours, so the tint is white).</summary>
    public readonly void ApplyTo(Brush brush, bool stroke)
    {
        brush.UsePattern = UsePattern && PatternTexture != null;
        brush.Pattern = brush.UsePattern ? PatternTexture : null;
        brush.PatternScale = PatternScale;
        brush.Color = brush.UsePattern ? Color.White : BrushColor;
        brush.Texture = null;
        if (stroke) brush.Size = BrushSize;
    }
}

/// <summary>A pixel position on a page, bottom row first.</summary>
public readonly record struct PixelPoint(int X, int Y);

/// <summary>
/// One fillable region of a page: its place in the page's list, its box and, through the page's region map, its
/// pixels. The default value stands for no region.
/// </summary>
public readonly record struct MaskData(int MaskIndex, PixelPoint BottomLeft, PixelPoint TopRight, int PixelCount, RegionMap? Map)
{
    public bool IsNone => Map == null;
    public int Width => TopRight.X - BottomLeft.X + 1;
    public int Height => TopRight.Y - BottomLeft.Y + 1;
    public bool BoxContains(int x, int y) => x >= BottomLeft.X && x <= TopRight.X && y >= BottomLeft.Y && y <= TopRight.Y;
    /// <summary>Whether the page pixel index is one of the region's (one look-up in the map, no set per region).</summary>
    public bool Contains(int index) => Map != null && (uint)index < (uint)Map.Labels.Length && Map.Labels[index] == MaskIndex;

    /// <summary>The region's pixel indices, bottom row first, left to right.</summary>
    public List<int> WhitePixelsList()
    {
        var list = new List<int>(PixelCount);
        if (Map == null) return list;
        for (int y = BottomLeft.Y; y <= TopRight.Y; y++)
            for (int i = y * Map.Width + BottomLeft.X, end = y * Map.Width + TopRight.X; i <= end; i++)
                if (Map.Labels[i] == MaskIndex) list.Add(i);
        return list;
    }
}
