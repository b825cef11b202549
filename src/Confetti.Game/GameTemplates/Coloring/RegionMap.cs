using Confetti.Platform.Graphics;

namespace Confetti.Game.GameTemplates.Coloring;

/// <summary>Which pixels may join a region.</summary>
public enum PixelTest
{
    /// <summary>Red byte above 50 (green, blue and alpha not looked at).</summary>
    RedAbove50,
    /// <summary>Red, green and blue above 55 and fully opaque: light paper, not outline or anti-aliased edge.</summary>
    LightOpaque,
}

/// <summary>
/// The fillable regions of a picture as one label per pixel: 4-connected light pixels, found by scanning indices
/// upwards and filling each unlabelled light run line by line, so regions come in the order of their lowest index
/// (bottom row first, left to right) and each pixel is looked at a handful of times. A label is the region's index,
/// or below zero for a pixel in no region.
/// </summary>
public sealed class RegionMap
{
    public const int Dark = -1, Unvisited = -2, Dropped = -3;

    int[] _stack = new int[1024];
    int _top;

    public RegionMap(int width, int height, int[] labels)
    {
        Width = width;
        Height = height;
        Labels = labels;
    }

    public int Width { get; }
    public int Height { get; }
    public int[] Labels { get; }
    public List<MaskData> Regions { get; } = new();

    /// <summary>Classifies every pixel of a premultiplied page; nothing is labelled yet.</summary>
    public static RegionMap Classify(ReadOnlySpan<uint> pixels, int width, int height, PixelTest test)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixels do not match the size");
        var labels = new int[pixels.Length];
        if (test == PixelTest.RedAbove50)
            for (int i = 0; i < labels.Length; i++) labels[i] = (pixels[i] & 0xFF) > 50 ? Unvisited : Dark;
        else
            for (int i = 0; i < labels.Length; i++)
            {
                uint p = pixels[i];
                labels[i] = p >> 24 == 255 && (p & 0xFF) > 55 && (p >> 8 & 0xFF) > 55 && (p >> 16 & 0xFF) > 55 ? Unvisited : Dark;
            }
        return new RegionMap(width, height, labels);
    }

    public static RegionMap Classify(Texture2D texture, PixelTest test) => Classify(texture.Packed, texture.Width, texture.Height, test);

    /// <summary>Every region of more than one pixel; a lone light pixel joins none.</summary>
    public RegionMap FindAll(CancellationToken cancel = default)
    {
        var labels = Labels;
        for (int i = 0; i < labels.Length; i++)
        {
            if (labels[i] != Unvisited) continue;
            if ((i & 0xFFFF) == 0) cancel.ThrowIfCancellationRequested();
            var r = Fill(i, Regions.Count);
            if (r.PixelCount > 1) Regions.Add(r);
            else labels[i] = Dropped;
        }
        return this;
    }

    /// <summary>
    /// The region grown from (x, y), kept whatever its size: the start pixel joins whatever its class, then every
    /// light pixel 4-connected to it that no earlier region took. A start outside the picture yields no region.
    /// </summary>
    public MaskData FillFrom(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return default;
        int k = Regions.Count, s = x + y * Width;
        MaskData r;
        if (Labels[s] == Unvisited) r = Fill(s, k);
        // A pixel belongs to one region: a seed in an area an earlier seed took gets an empty region.
        else if (Labels[s] >= 0) r = new MaskData(k, new PixelPoint(x, y), new PixelPoint(x, y), 0, this);
        else
        {
            // Taken whatever it is (an outline pixel, or one an earlier seed took): only its unvisited light
            // neighbours join it.
            Labels[s] = k;
            _top = 0;
            if (x > 0 && Labels[s - 1] == Unvisited) Push(s - 1);
            if (x < Width - 1 && Labels[s + 1] == Unvisited) Push(s + 1);
            if (y > 0 && Labels[s - Width] == Unvisited) Push(s - Width);
            if (y < Height - 1 && Labels[s + Width] == Unvisited) Push(s + Width);
            var box = new Box(x, y);
            box.Count = 1;
            Spread(k, ref box);
            r = box.ToMask(k, this);
        }
        Regions.Add(r);
        return r;
    }

    /// <summary>The region under a pixel, or -1.</summary>
    public int RegionAt(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Math.Max(-1, Labels[x + y * Width]) : -1;

    /// <summary>
    /// The region under a pixel or, on an outline, the nearest within <paramref name="reach"/> pixels along the eight
    /// directions (a child's finger is wider than a line); -1 when none is that close.
    /// </summary>
    public int RegionNear(int x, int y, int reach)
    {
        int k = RegionAt(x, y);
        for (int d = 1; k < 0 && d <= reach; d++)
            for (int dir = 0; dir < 8 && k < 0; dir++)
                k = RegionAt(x + DirX[dir] * d, y + DirY[dir] * d);
        return k;
    }

    static readonly int[] DirX = [1, -1, 0, 0, 1, 1, -1, -1], DirY = [0, 0, 1, -1, 1, -1, 1, -1];

    MaskData Fill(int seed, int k)
    {
        _top = 0;
        Push(seed);
        var box = new Box(seed % Width, seed / Width);
        Spread(k, ref box);
        return box.ToMask(k, this);
    }

    void Spread(int k, ref Box box)
    {
        var labels = Labels;
        int w = Width;
        while (_top > 0)
        {
            int i = _stack[--_top];
            if (labels[i] != Unvisited) continue;
            int y = i / w, row = y * w, x = i - row;
            int l = x, r = x;
            while (l > 0 && labels[row + l - 1] == Unvisited) l--;
            while (r < w - 1 && labels[row + r + 1] == Unvisited) r++;
            labels.AsSpan(row + l, r - l + 1).Fill(k);
            box.Add(l, r, y);
            if (y > 0) Seeds(row - w, l, r);
            if (y < Height - 1) Seeds(row + w, l, r);
        }
    }

    void Seeds(int row, int l, int r)
    {
        var labels = Labels;
        bool inRun = false;
        for (int x = l; x <= r; x++)
        {
            if (labels[row + x] == Unvisited)
            {
                if (!inRun) { Push(row + x); inRun = true; }
            }
            else inRun = false;
        }
    }

    void Push(int i)
    {
        if (_top == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[_top++] = i;
    }

    struct Box(int x, int y)
    {
        public int MinX = x, MinY = y, MaxX = x, MaxY = y, Count;

        public void Add(int l, int r, int y)
        {
            if (l < MinX) MinX = l;
            if (r > MaxX) MaxX = r;
            if (y < MinY) MinY = y;
            if (y > MaxY) MaxY = y;
            Count += r - l + 1;
        }

        public readonly MaskData ToMask(int k, RegionMap map) => new(k, new PixelPoint(MinX, MinY), new PixelPoint(MaxX, MaxY), Count, map);
    }
}
