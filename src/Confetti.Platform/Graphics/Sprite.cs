using System.Numerics;

namespace Confetti.Platform.Graphics;

/// <summary>
/// A picture to draw: a texture (or part of it) or a vector source rasterised at the size drawn. Sizes in pixels;
/// 100 pixels make one world unit unless told otherwise; the pivot is normalised (0.5, 0.5 = centre).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, float width, float height, float pixelsPerUnit = 100f)
    {
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite FromTexture(Texture2D texture, string? name = null, float pixelsPerUnit = 100f) =>
        new(name ?? texture.Name, texture.Width, texture.Height, pixelsPerUnit) { Texture = texture };

    /// <summary>
    /// A render target drawn as a picture (a photo, strokes to reveal through as a mask) with no read-back. It shows
    /// what the target's camera drew this frame; nothing before that camera first draws.
    /// </summary>
    public static Sprite FromTarget(RenderTarget target, string name = "target", float pixelsPerUnit = 100f) =>
        new(name, target.Width, target.Height, pixelsPerUnit) { Target = target };

    public string Name { get; set; }
    public float Width { get; }
    public float Height { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Pixel data to draw, when the sprite comes from pixels.</summary>
    public Texture2D? Texture { get; set; }
    /// <summary>A render target to draw, when the sprite shows one.</summary>
    public RenderTarget? Target { get; set; }
    /// <summary>Vector art to rasterise at the drawn size, when the sprite comes from an SVG file.</summary>
    public IVectorArt? Vector { get; set; }
    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
    public override string ToString() => Name;
}

/// <summary>Vector art that can paint itself into a pixel buffer of any size (SVG documents).</summary>
public interface IVectorArt
{
    string SourcePath { get; }
    float Width { get; }
    float Height { get; }
    /// <summary>Rasterises into RGBA8 pixels, bottom row first; null when the art is broken.</summary>
    Texture2D? Rasterise(int width, int height);
    /// <summary>Names the art's content for the on-disk raster cache; null keeps it out of the cache.</summary>
    string? CacheKey => null;
}
