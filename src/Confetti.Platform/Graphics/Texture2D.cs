using System.Runtime.InteropServices;

namespace Confetti.Platform.Graphics;

/// <summary>
/// A texture with a CPU copy in the layout the GPU takes as it is: premultiplied RGBA8, row 0 the bottom row (like
/// world y), so an upload never flips or converts. Edit pixels through <see cref="Row"/> or <see cref="SetPixel"/>,
/// then mark the changed rectangle dirty: only that rectangle is sent before the next draw.
/// A texture made at run time belongs to whoever made it: dispose it with its owner and the renderer frees the GPU
/// copy at once.
/// </summary>
public sealed class Texture2D : IDisposable
{
    PixelRect _dirty;

    /// <param name="pixels">Premultiplied RGBA8, bottom row first; null starts fully transparent.</param>
    public Texture2D(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Name = name;
        _dirty = new PixelRect(0, 0, width, height);
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Premultiplied RGBA8, row 0 is the bottom row.</summary>
    public byte[] Pixels { get; }
    /// <summary>Every pixel packed as <see cref="PackedColor"/>, bottom row first.</summary>
    public Span<uint> Packed => MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public bool IsDisposed { get; private set; }

    /// <summary>The pixels changed since the last upload; empty when none did.</summary>
    public PixelRect DirtyRect => _dirty;
    public bool Dirty => !_dirty.IsEmpty;

    /// <summary>The backend's handle for the uploaded copy.</summary>
    internal IGpuHandle? Native { get; set; }

    /// <summary>One row as packed pixels (row 0 is the bottom row).</summary>
    public Span<uint> Row(int y)
    {
        if ((uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(y));
        return MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan(y * Width * 4, Width * 4));
    }

    public Color GetPixel(int x, int y) => PackedColor.ToColor(Row(y)[x]);

    /// <summary>Sets one pixel and marks it dirty.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        Row(y)[x] = PackedColor.From(c);
        MarkDirty(new PixelRect(x, y, 1, 1));
    }

    /// <summary>Adds a rectangle (clipped to the texture) to what the next upload sends.</summary>
    public void MarkDirty(PixelRect rect) => _dirty = _dirty.Union(rect.Intersect(new PixelRect(0, 0, Width, Height)));

    /// <summary>Marks every pixel dirty.</summary>
    public void MarkDirty() => _dirty = new PixelRect(0, 0, Width, Height);

    public void Apply() => MarkDirty();

    /// <summary>Hands the dirty rectangle to the uploader and forgets it.</summary>
    internal PixelRect TakeDirty()
    {
        var d = _dirty;
        _dirty = default;
        return d;
    }

    /// <summary>Frees the GPU copy now; the texture is not drawn again. The CPU pixels stay readable.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        var native = Native;
        Native = null;
        native?.Release();
    }
}

public enum FilterMode { Point, Bilinear }

/// <summary>A rectangle of pixels; y counts up from the bottom row.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o.IsEmpty ? default : o;
        if (o.IsEmpty) return this;
        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
        return new PixelRect(x0, y0, Math.Max(X + Width, o.X + o.Width) - x0, Math.Max(Y + Height, o.Y + o.Height) - y0);
    }

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }
}

/// <summary>
/// Pixels packed in 32 bits as the texture stores them: premultiplied, red in the low byte (bytes R, G, B, A in
/// memory on the little-endian machines we run on).
/// </summary>
public static class PackedColor
{
    public static uint FromBytes(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    /// <summary>Packs a straight-alpha colour, premultiplying it.</summary>
    public static uint From(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return FromBytes(Mul(r, a), Mul(g, a), Mul(b, a), a);
    }

    /// <summary>Unpacks to a straight-alpha colour.</summary>
    public static Color ToColor(uint p)
    {
        byte a = (byte)(p >> 24);
        if (a == 0) return Color.Clear;
        return Color.FromBytes(Div((byte)p, a), Div((byte)(p >> 8), a), Div((byte)(p >> 16), a), a);
    }

    public static byte Alpha(uint p) => (byte)(p >> 24);

    static byte Mul(byte c, byte a) => (byte)((c * a + 127) / 255);
    static byte Div(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
}

/// <summary>A backend's GPU copy of a texture or render target, freed when its owner is disposed.</summary>
internal interface IGpuHandle
{
    void Release();
}
