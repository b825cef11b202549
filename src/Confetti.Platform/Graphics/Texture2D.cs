namespace Confetti.Platform.Graphics;

/// <summary>
/// A texture with an optional CPU copy (RGBA8, bottom row first, like world y). Edit the pixels, then mark it dirty so
/// the backend uploads them before the next draw.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Name = name;
        Dirty = true;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA8, row 0 is the bottom row.</summary>
    public byte[] Pixels { get; }
    public bool Dirty { get; set; }
    /// <summary>Set when the GPU copy is the newer one (render targets); the backend reads back on request.</summary>
    public bool GpuNewer { get; set; }
    /// <summary>The backend's handle for the uploaded copy.</summary>
    public object? Native { get; set; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public void Apply() => Dirty = true;
}

public enum FilterMode { Point, Bilinear }
