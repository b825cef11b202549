using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    /// <param name="into">A label array of the page's size to reuse; a new one when null.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static RegionMap Classify(ReadOnlySpan<uint> pixels, int width, int height, PixelTest test, int[]? into = null)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixels do not match the size");
        if (into != null && into.Length != pixels.Length) throw new ArgumentException("label array does not match the size");
        // Every entry is written below, so the array need not be cleared first.
        var labels = into ?? GC.AllocateUninitializedArray<int>(pixels.Length);
        var px = MemoryMarshal.Cast<uint, int>(pixels);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var light = new Vector<int>(Unvisited);
            var dark = new Vector<int>(Dark);
            var low = new Vector<int>(0xFF);
            var n = Vector<int>.Count;
            if (test == PixelTest.RedAbove50)
            {
                var t = new Vector<int>(50);
                for (; i <= px.Length - n; i += n)
                {
                    var v = new Vector<int>(px.Slice(i, n));
                    Vector.ConditionalSelect(Vector.GreaterThan(v & low, t), light, dark).CopyTo(labels, i);
                }
            }
            else
            {
                var t = new Vector<int>(55);
                var opaque = new Vector<int>(255);
                for (; i <= px.Length - n; i += n)
                {
                    var v = new Vector<int>(px.Slice(i, n));
                    var ok = Vector.GreaterThan(v & low, t) & Vector.GreaterThan(Vector.ShiftRightLogical(v, 8) & low, t)
                        & Vector.GreaterThan(Vector.ShiftRightLogical(v, 16) & low, t) & Vector.Equals(Vector.ShiftRightLogical(v, 24), opaque);
                    Vector.ConditionalSelect(ok, light, dark).CopyTo(labels, i);
                }
            }
        }
        for (; i < pixels.Length; i++) labels[i] = Light(pixels[i], test) ? Unvisited : Dark;
        return new RegionMap(width, height, labels);
    }

    static bool Light(uint p, PixelTest test) => test == PixelTest.RedAbove50
        ? (p & 0xFF) > 50
        : p >> 24 == 255 && (p & 0xFF) > 55 && (p >> 8 & 0xFF) > 55 && (p >> 16 & 0xFF) > 55;

    public static RegionMap Classify(Texture2D texture, PixelTest test) => Classify(texture.Packed, texture.Width, texture.Height, test);

    /// <summary>Every region of more than one pixel; a lone light pixel joins none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RegionMap FindAll(CancellationToken cancel = default)
    {
        var labels = Labels;
        for (int i = 0; i < labels.Length; i++)
        {
            int next = labels.AsSpan(i).IndexOf(Unvisited);
            if (next < 0) break;
            i += next;
            cancel.ThrowIfCancellationRequested();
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

    // Runs are found with the vectorised span searches: a page is mostly long light runs. A seed remembers the run it
    // came from, so the row of that run is scanned again only beyond the run's ends.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Spread(int k, ref Box box)
    {
        var labels = Labels;
        int w = Width;
        while (_top > 0)
        {
            _top--;
            int i = _stack[_top], fromRow = _from[_top], pl = _fromL[_top], pr = _fromR[_top];
            if (labels[i] != Unvisited) continue;
            int y = i / w, row = y * w, x = i - row;
            var line = labels.AsSpan(row, w);
            int l = line[..x].LastIndexOfAnyExcept(Unvisited) + 1;
            int right = line[(x + 1)..].IndexOfAnyExcept(Unvisited);
            int r = right < 0 ? w - 1 : x + right;
            line[l..(r + 1)].Fill(k);
            box.Add(l, r, y);
            if (y > 0) Around(row - w, row, l, r, fromRow == row - w, pl, pr);
            if (y < Height - 1) Around(row + w, row, l, r, fromRow == row + w, pl, pr);
        }
    }

    void Around(int row, int self, int l, int r, bool isParent, int pl, int pr)
    {
        if (!isParent) { Seeds(row, self, l, r); return; }
        if (l < pl) Seeds(row, self, l, Math.Min(r, pl - 1));
        if (r > pr) Seeds(row, self, Math.Max(l, pr + 1), r);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Seeds(int row, int self, int l, int r)
    {
        var span = Labels.AsSpan(row + l, r - l + 1);
        int x = 0;
        while (x < span.Length)
        {
            int start = span[x..].IndexOf(Unvisited);
            if (start < 0) return;
            x += start;
            Push(row + l + x, self, l, r);
            int end = span[x..].IndexOfAnyExcept(Unvisited);
            if (end < 0) return;
            x += end;
        }
    }

    int[] _from = new int[1024], _fromL = new int[1024], _fromR = new int[1024];

    void Push(int i, int fromRow = -1, int l = 0, int r = -1)
    {
        if (_top == _stack.Length)
        {
            int n = _stack.Length * 2;
            Array.Resize(ref _stack, n);
            Array.Resize(ref _from, n);
            Array.Resize(ref _fromL, n);
            Array.Resize(ref _fromR, n);
        }
        _stack[_top] = i;
        _from[_top] = fromRow;
        _fromL[_top] = l;
        _fromR[_top] = r;
        _top++;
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
