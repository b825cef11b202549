using System.Numerics;
using Confetti.Platform.Graphics;

namespace Confetti.Platform.Packages.Paint;

/// <summary>What a surface paints with. Size is the stamp's diameter in surface pixels.</summary>
public sealed class Brush
{
    public Color Color { get; set; } = Color.Black;
    public float Size { get; set; } = 16f;
    /// <summary>Alpha shape of a stamp (drawn across the stamp's square); none paints a round stamp.</summary>
    public Texture2D? Texture { get; set; }
    public bool UsePattern { get; set; }
    /// <summary>Tiled under the brush instead of the flat colour, tinted by <see cref="Color"/>.</summary>
    public Texture2D? Pattern { get; set; }
    public Vector2 PatternScale { get; set; } = Vector2.One;
}

/// <summary>
/// A CPU paint layer over a texture: round stamps and strokes in a colour or a tiled pattern, painted only where the
/// alpha mask is set, with an undo history of the 32×32 tiles each step changed (a tile of one colour is kept as that
/// colour, so a big flat fill costs a few bytes). Painting marks only the changed rectangle of <see cref="Result"/>
/// dirty, so only that goes up to the GPU.
/// Coordinates are surface pixels, bottom row first, pixel centres at +0.5.
/// </summary>
public sealed class PaintSurface : IDisposable
{
    const int TileShift = 5, TileSize = 1 << TileShift;

    readonly byte[]? _mask;
    readonly int _tilesX, _tilesY;
    readonly int[] _tileStep;
    int _stepSerial;
    Step? _open;
    readonly List<Step> _undo = new(), _redo = new();
    bool _strokeDown;
    Vector2 _last;

    /// <param name="target">The texture painted on; the surface owns it from now on.</param>
    /// <param name="mask">One byte a pixel: paint lands only where it is not 0 (its value scales the paint). Null paints everywhere.</param>
    public PaintSurface(Texture2D target, byte[]? mask = null, int historyLimit = 20)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (mask != null && mask.Length != target.Width * target.Height) throw new ArgumentException("mask does not match the texture");
        Result = target;
        _mask = mask;
        HistoryLimit = Math.Max(0, historyLimit);
        _tilesX = (target.Width + TileSize - 1) >> TileShift;
        _tilesY = (target.Height + TileSize - 1) >> TileShift;
        _tileStep = new int[_tilesX * _tilesY];
        // A chunk holds one whole-surface step at most, so a small part never reserves a big chunk.
        _store = new TileStore(Math.Clamp(_tilesX * _tilesY, 1, 128));
    }

    public Brush Brush { get; } = new();
    /// <summary>Where paint may land (one byte a pixel); empty when everywhere.</summary>
    public ReadOnlySpan<byte> Mask => _mask;
    public Texture2D Result { get; }
    public int Width => Result.Width;
    public int Height => Result.Height;
    /// <summary>Off: painting changes pixels without making an undo step (a fill's growing stamps).</summary>
    public bool RecordUndo { get; set; } = true;
    public int HistoryLimit { get; }
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    public int UndoCount => _undo.Count;
    public int RedoCount => _redo.Count;
    public bool IsDisposed { get; private set; }

    /// <summary>Bytes the undo history holds.</summary>
    public long HistoryBytes
    {
        get
        {
            long n = 0;
            foreach (var s in _undo) n += s.Bytes;
            foreach (var s in _redo) n += s.Bytes;
            return n;
        }
    }

    // ---- steps ----
    /// <summary>Starts gathering changes into one undo step (painting opens one by itself when none is open).</summary>
    public void BeginStep()
    {
        if (_open != null || !RecordUndo || HistoryLimit == 0) return;
        _open = new Step();
        _stepSerial++;
    }

    /// <summary>Closes the open step; one that changed nothing is dropped. Answers whether a step was added.</summary>
    public bool EndStep()
    {
        var s = _open;
        _open = null;
        if (s == null || s.Tiles.Count == 0) return false;
        _undo.Add(s);
        if (_undo.Count > HistoryLimit) { Free(_undo[0]); _undo.RemoveAt(0); }
        FreeAll(_redo);
        return true;
    }

    public bool Undo() => Swap(_undo, _redo);
    public bool Redo() => Swap(_redo, _undo);

    bool Swap(List<Step> from, List<Step> to)
    {
        EndStep();
        if (from.Count == 0) return false;
        var s = from[^1];
        from.RemoveAt(from.Count - 1);
        var px = Result.Packed;
        for (int k = 0; k < s.Tiles.Count; k++)
        {
            var snap = s.Tiles[k];
            var now = Capture(px, snap.Tile);
            Restore(px, snap);
            _store.Free(snap.Slot);
            s.Tiles[k] = now;
            MarkTile(snap.Tile);
        }
        s.Recount();
        to.Add(s);
        return true;
    }

    /// <summary>Forgets the history (the pixels stay).</summary>
    public void ClearHistory()
    {
        _open = null;
        _undo.Clear();
        _redo.Clear();
        _store.Reset();
    }

    void Free(Step s)
    {
        foreach (var t in s.Tiles) _store.Free(t.Slot);
    }

    void FreeAll(List<Step> steps)
    {
        foreach (var s in steps) Free(s);
        steps.Clear();
    }

    // ---- painting ----
    /// <summary>One stamp of the brush at <paramref name="p"/> with diameter <paramref name="size"/> (the brush's size when not given).</summary>
    public void DrawPoint(Vector2 p, float? size = null)
    {
        float r = (size ?? Brush.Size) * 0.5f;
        if (Brush.Texture != null && !Brush.UsePattern) StampTexture(p, r, Brush.Texture);
        else Capsule(p, p, r);
    }

    /// <summary>Presses the brush at <paramref name="p"/>: the start of a stroke, one undo step.</summary>
    public void StrokeBegin(Vector2 p)
    {
        BeginStep();
        _strokeDown = true;
        _last = p;
        Capsule(p, p, Brush.Size * 0.5f);
    }

    /// <summary>
    /// Moves the pressed brush to <paramref name="p"/>, covering the whole way from the last point as one round-ended
    /// segment, so a fast move leaves no gaps.
    /// </summary>
    public void StrokeTo(Vector2 p)
    {
        if (!_strokeDown) { StrokeBegin(p); return; }
        if (p == _last) return;
        Capsule(_last, p, Brush.Size * 0.5f);
        _last = p;
    }

    /// <summary>Lifts the brush; answers whether the stroke made an undo step.</summary>
    public bool StrokeEnd()
    {
        if (!_strokeDown) return false;
        _strokeDown = false;
        return EndStep();
    }

    public bool StrokeActive => _strokeDown;

    /// <summary>
    /// Paints the ring between radii <paramref name="from"/> and <paramref name="to"/> around <paramref name="c"/>:
    /// a stamp that grows by rings touches each pixel about once however long it grows.
    /// </summary>
    public void Ring(Vector2 c, float from, float to)
    {
        if (to <= 0) return;
        float outer = to + 0.5f, inner = MathF.Max(0, from - 0.5f);
        int y0 = Math.Max(0, (int)MathF.Floor(c.Y - outer)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(c.Y + outer));
        int minX = int.MaxValue, maxX = int.MinValue;
        for (int y = y0; y <= y1; y++)
        {
            float dy = y + 0.5f - c.Y;
            float ho2 = outer * outer - dy * dy;
            if (ho2 < 0) continue;
            float ho = MathF.Sqrt(ho2);
            int xa = Math.Max(0, (int)MathF.Floor(c.X - ho)), xb = Math.Min(Width - 1, (int)MathF.Ceiling(c.X + ho));
            float hi2 = inner * inner - dy * dy;
            if (hi2 > 0)
            {
                float hi = MathF.Sqrt(hi2);
                int ia = (int)MathF.Ceiling(c.X - hi - 0.5f), ib = (int)MathF.Floor(c.X + hi - 0.5f);
                // Pixels whose centre is inside the inner circle were painted by the earlier rings.
                PaintRowDisc(y, xa, Math.Min(xb, ia - 1), c, to);
                PaintRowDisc(y, Math.Max(xa, ib + 1), xb, c, to);
            }
            else PaintRowDisc(y, xa, xb, c, to);
            if (xa < minX) minX = xa;
            if (xb > maxX) maxX = xb;
        }
        if (maxX >= minX) Result.MarkDirty(new PixelRect(minX, y0, maxX - minX + 1, y1 - y0 + 1));
    }

    void PaintRowDisc(int y, int xa, int xb, Vector2 c, float r)
    {
        if (xb < xa) return;
        SaveTiles(y, xa, xb);
        var row = Result.Row(y);
        float dy = y + 0.5f - c.Y;
        int mrow = y * Width;
        // Pixels whose centre lies within r − 0.5 are fully covered: no distance to work out.
        int fa = int.MaxValue, fb = int.MinValue;
        float inner = r - 0.5f, hf2 = inner * inner - dy * dy;
        if (inner > 0 && hf2 > 0)
        {
            float hf = MathF.Sqrt(hf2);
            fa = Math.Max(xa, (int)MathF.Ceiling(c.X - hf - 0.5f));
            fb = Math.Min(xb, (int)MathF.Floor(c.X + hf - 0.5f));
        }
        for (int x = xa; x <= xb; x++)
        {
            if (x == fa && fb >= fa) { FullSpan(row, x, fb, y, mrow); x = fb; continue; }
            float dx = x + 0.5f - c.X;
            float cov = r + 0.5f - MathF.Sqrt(dx * dx + dy * dy);
            if (cov <= 0) continue;
            Blend(ref row[x], x, y, cov >= 1 ? 256 : (int)(cov * 256), mrow);
        }
    }

    /// <summary>Paints x0..x1 of a row at full coverage.</summary>
    void FullSpan(Span<uint> row, int x0, int x1, int y, int mrow)
    {
        if (Brush.UsePattern && Brush.Pattern != null)
        {
            for (int x = x0; x <= x1; x++) Blend(ref row[x], x, y, 256, mrow);
            return;
        }
        uint src = Flat(Brush.Color);
        if (PackedColor.Alpha(src) != 255)
        {
            for (int x = x0; x <= x1; x++) Blend(ref row[x], x, y, 256, mrow);
            return;
        }
        var span = row.Slice(x0, x1 - x0 + 1);
        if (_mask == null) { span.Fill(src); return; }
        var m = _mask.AsSpan(mrow + x0, span.Length);
        // Masks are runs of fully in and fully out with a few partial pixels: fill the runs whole.
        int i = 0;
        while (i < m.Length)
        {
            byte k = m[i];
            if (k == 255)
            {
                int run = m[i..].IndexOfAnyExcept((byte)255);
                if (run < 0) run = m.Length - i;
                span.Slice(i, run).Fill(src);
                i += run;
            }
            else if (k == 0)
            {
                int run = m[i..].IndexOfAnyExcept((byte)0);
                i += run < 0 ? m.Length - i : run;
            }
            else { span[i] = Lerp(span[i], src, k + (k >> 7)); i++; }
        }
    }

    /// <summary>All pixels within <paramref name="r"/> of the segment a–b, anti-aliased at the edge.</summary>
    void Capsule(Vector2 a, Vector2 b, float r)
    {
        if (r <= 0) return;
        float outer = r + 0.5f, inner = r - 0.5f;
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - outer));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + outer));
        int minX = int.MaxValue, maxX = int.MinValue;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            if (!Span(a, b, outer, py, out float lo, out float hi)) continue;
            int xa = Math.Max(0, (int)MathF.Floor(lo - 0.5f)), xb = Math.Min(Width - 1, (int)MathF.Ceiling(hi - 0.5f));
            if (xb < xa) continue;
            int ia = int.MaxValue, ib = int.MinValue;
            if (inner > 0 && Span(a, b, inner, py, out float ilo, out float ihi)) { ia = (int)MathF.Ceiling(ilo - 0.5f); ib = (int)MathF.Floor(ihi - 0.5f); }
            SaveTiles(y, xa, xb);
            var row = Result.Row(y);
            int mrow = y * Width;
            for (int x = xa; x <= xb; x++)
            {
                int cov;
                if (x == Math.Max(ia, xa) && ib >= x) { int end = Math.Min(ib, xb); FullSpan(row, x, end, y, mrow); x = end; continue; }
                if (x >= ia && x <= ib) cov = 256;
                else
                {
                    float c = r + 0.5f - MathF.Sqrt(SegmentDistance2(a, b, new Vector2(x + 0.5f, py)));
                    if (c <= 0) continue;
                    cov = c >= 1 ? 256 : (int)(c * 256);
                }
                Blend(ref row[x], x, y, cov, mrow);
            }
            if (xa < minX) minX = xa;
            if (xb > maxX) maxX = xb;
        }
        if (maxX >= minX) Result.MarkDirty(new PixelRect(minX, y0, maxX - minX + 1, y1 - y0 + 1));
    }

    void StampTexture(Vector2 c, float r, Texture2D shape)
    {
        if (r <= 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor(c.X - r)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(c.X + r));
        int y0 = Math.Max(0, (int)MathF.Floor(c.Y - r)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(c.Y + r));
        if (x1 < x0 || y1 < y0) return;
        var sp = shape.Packed;
        for (int y = y0; y <= y1; y++)
        {
            SaveTiles(y, x0, x1);
            var row = Result.Row(y);
            int sy = Math.Clamp((int)((y + 0.5f - (c.Y - r)) / (2 * r) * shape.Height), 0, shape.Height - 1);
            for (int x = x0; x <= x1; x++)
            {
                int sx = Math.Clamp((int)((x + 0.5f - (c.X - r)) / (2 * r) * shape.Width), 0, shape.Width - 1);
                int a = PackedColor.Alpha(sp[sy * shape.Width + sx]);
                if (a == 0) continue;
                Blend(ref row[x], x, y, a + (a >> 7), y * Width);
            }
        }
        Result.MarkDirty(new PixelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1));
    }

    /// <summary>The x range (pixel-centre coordinates) of row <paramref name="py"/> within <paramref name="r"/> of segment a–b.</summary>
    static bool Span(Vector2 a, Vector2 b, float r, float py, out float lo, out float hi)
    {
        lo = float.MaxValue;
        hi = float.MinValue;
        Disc(a, r, py, ref lo, ref hi);
        Disc(b, r, py, ref lo, ref hi);
        float dx = b.X - a.X, dy = b.Y - a.Y, l2 = dx * dx + dy * dy;
        if (l2 > 1e-6f)
        {
            float ry = py - a.Y, len = MathF.Sqrt(l2);
            // Along the segment: 0 <= (x - ax)·dx + ry·dy <= l2.
            float tlo, thi;
            if (MathF.Abs(dx) > 1e-6f)
            {
                float u = -ry * dy / dx, v = (l2 - ry * dy) / dx;
                tlo = MathF.Min(u, v); thi = MathF.Max(u, v);
            }
            else if (ry * dy >= 0 && ry * dy <= l2) { tlo = float.MinValue; thi = float.MaxValue; }
            else { tlo = 1; thi = 0; }
            // Across it: |(x - ax)·dy − ry·dx| <= r·len.
            float plo, phi;
            if (MathF.Abs(dy) > 1e-6f)
            {
                float u = (ry * dx - r * len) / dy, v = (ry * dx + r * len) / dy;
                plo = MathF.Min(u, v); phi = MathF.Max(u, v);
            }
            else if (MathF.Abs(ry * dx) <= r * len) { plo = float.MinValue; phi = float.MaxValue; }
            else { plo = 1; phi = 0; }
            float s0 = MathF.Max(tlo, plo), s1 = MathF.Min(thi, phi);
            if (s1 >= s0)
            {
                lo = MathF.Min(lo, a.X + s0);
                hi = MathF.Max(hi, a.X + s1);
            }
        }
        return hi >= lo;
    }

    static void Disc(Vector2 c, float r, float py, ref float lo, ref float hi)
    {
        float d = py - c.Y, h2 = r * r - d * d;
        if (h2 < 0) return;
        float h = MathF.Sqrt(h2);
        lo = MathF.Min(lo, c.X - h);
        hi = MathF.Max(hi, c.X + h);
    }

    static float SegmentDistance2(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0, 1) : 0;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    void Blend(ref uint dst, int x, int y, int cov, int maskRow)
    {
        if (_mask != null)
        {
            int m = _mask[maskRow + x];
            if (m == 0) return;
            if (m != 255) cov = cov * (m + (m >> 7)) >> 8;
            if (cov == 0) return;
        }
        uint src = Source(x, y);
        if (cov >= 256 && PackedColor.Alpha(src) == 255) { dst = src; return; }
        dst = Lerp(dst, src, cov);
    }

    /// <summary>The brush's colour at a pixel: flat, or the pattern there tinted by the colour (premultiplied).</summary>
    uint Source(int x, int y)
    {
        var b = Brush;
        if (b.UsePattern && b.Pattern is { } pat)
        {
            float sx = b.PatternScale.X <= 0 ? 1 : b.PatternScale.X, sy = b.PatternScale.Y <= 0 ? 1 : b.PatternScale.Y;
            int px = (int)(x / sx) % pat.Width, py = (int)(y / sy) % pat.Height;
            uint p = pat.Packed[py * pat.Width + px];
            return b.Color == Color.White ? p : Multiply(p, Flat(b.Color));
        }
        return Flat(b.Color);
    }

    Color _flatColor = new(-1, -1, -1, -1);
    uint _flat;

    uint Flat(Color c)
    {
        if (_flatColor != c) { _flatColor = c; _flat = PackedColor.From(c); }
        return _flat;
    }

    static uint Multiply(uint a, uint b)
    {
        uint r = ((a & 0xFF) * (b & 0xFF) + 127) / 255;
        uint g = ((a >> 8 & 0xFF) * (b >> 8 & 0xFF) + 127) / 255;
        uint bl = ((a >> 16 & 0xFF) * (b >> 16 & 0xFF) + 127) / 255;
        uint al = ((a >> 24) * (b >> 24) + 127) / 255;
        return r | g << 8 | bl << 16 | al << 24;
    }

    static uint Lerp(uint dst, uint src, int t)
    {
        uint drb = dst & 0x00FF00FF, dag = dst >> 8 & 0x00FF00FF;
        uint srb = src & 0x00FF00FF, sag = src >> 8 & 0x00FF00FF;
        uint rb = (drb * (uint)(256 - t) + srb * (uint)t) >> 8 & 0x00FF00FF;
        uint ag = (dag * (uint)(256 - t) + sag * (uint)t) & 0xFF00FF00;
        return rb | ag;
    }

    // ---- history tiles ----
    void SaveTiles(int y, int xa, int xb)
    {
        if (_open == null)
        {
            if (!RecordUndo || HistoryLimit == 0) return;
            BeginStep();
            if (_open == null) return;
        }
        int ty = y >> TileShift, baseTile = ty * _tilesX;
        var px = Result.Packed;
        for (int tx = xa >> TileShift, end = xb >> TileShift; tx <= end; tx++)
        {
            int tile = baseTile + tx;
            if (_tileStep[tile] == _stepSerial) continue;
            _tileStep[tile] = _stepSerial;
            _open.Add(Capture(px, tile));
        }
    }

    Snap Capture(Span<uint> px, int tile)
    {
        TileRect(tile, out int x0, out int y0, out int w, out int h);
        uint first = px[y0 * Width + x0];
        bool uniform = true;
        for (int y = 0; y < h && uniform; y++)
        {
            var row = px.Slice((y0 + y) * Width + x0, w);
            for (int i = 0; i < row.Length; i++) if (row[i] != first) { uniform = false; break; }
        }
        if (uniform) return new Snap(tile, first, -1);
        int slot = _store.Take();
        var copy = _store.Span(slot);
        for (int y = 0; y < h; y++) px.Slice((y0 + y) * Width + x0, w).CopyTo(copy.Slice(y * w, w));
        return new Snap(tile, 0, slot);
    }

    void Restore(Span<uint> px, Snap s)
    {
        TileRect(s.Tile, out int x0, out int y0, out int w, out int h);
        for (int y = 0; y < h; y++)
        {
            var row = px.Slice((y0 + y) * Width + x0, w);
            if (s.Slot < 0) row.Fill(s.Uniform);
            else _store.Span(s.Slot).Slice(y * w, w).CopyTo(row);
        }
    }

    void MarkTile(int tile)
    {
        TileRect(tile, out int x0, out int y0, out int w, out int h);
        Result.MarkDirty(new PixelRect(x0, y0, w, h));
    }

    void TileRect(int tile, out int x0, out int y0, out int w, out int h)
    {
        x0 = tile % _tilesX << TileShift;
        y0 = tile / _tilesX << TileShift;
        w = Math.Min(TileSize, Width - x0);
        h = Math.Min(TileSize, Height - y0);
    }

    /// <summary>A tile as it was: one colour, or its pixels in a slot of the store.</summary>
    readonly record struct Snap(int Tile, uint Uniform, int Slot);

    /// <summary>
    /// Tile pixels in large chunks with a free list: history grows without a small array per tile, so it never feeds
    /// the collector's young generation while a stroke or a fill runs.
    /// </summary>
    sealed class TileStore(int perChunk)
    {
        const int Tile = TileSize * TileSize;
        readonly int PerChunk = perChunk;
        readonly List<uint[]> _chunks = new();
        readonly Stack<int> _free = new();
        int _next;

        public int Used => _next - _free.Count;

        public int Take()
        {
            if (_free.Count > 0) return _free.Pop();
            if (_next == _chunks.Count * PerChunk) _chunks.Add(GC.AllocateUninitializedArray<uint>(PerChunk * Tile));
            return _next++;
        }

        public Span<uint> Span(int slot) => _chunks[slot / PerChunk].AsSpan(slot % PerChunk * Tile, Tile);

        public void Free(int slot)
        {
            if (slot >= 0) _free.Push(slot);
        }

        public void Reset()
        {
            _chunks.Clear();
            _free.Clear();
            _next = 0;
        }
    }

    readonly TileStore _store;

    sealed class Step
    {
        public readonly List<Snap> Tiles = new();
        public long Bytes;
        public void Add(Snap s)
        {
            Tiles.Add(s);
            Bytes += 16 + (s.Slot >= 0 ? TileSize * TileSize * 4L : 0);
        }
        public void Recount()
        {
            Bytes = 0;
            foreach (var t in Tiles) Bytes += 16 + (t.Slot >= 0 ? TileSize * TileSize * 4L : 0);
        }
    }

    /// <summary>Frees the history and the result texture's GPU copy.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        ClearHistory();
        Result.Dispose();
    }
}
