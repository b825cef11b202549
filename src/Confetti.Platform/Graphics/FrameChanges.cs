using System.Numerics;
using System.Runtime.CompilerServices;

namespace Confetti.Platform.Graphics;

/// <summary>
/// What a frame draws, item by item in drawing order (what it shows, a digest of how, and the pixels it may touch),
/// compared with the frame before to find the few rectangles that need drawing again. A pixel outside them is
/// covered by the same items, drawn the same way, as last frame, so the drawn frame can keep it. A menu whose
/// characters breathe redraws two characters' worth of pixels, not the screen.
/// </summary>
public sealed class FrameChanges
{
    public readonly record struct Item(object? What, object? Also, ulong How, Box Bounds);

    /// <summary>A pixel rectangle, edges rounded outward; empty when it has no area.</summary>
    public readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public static readonly Box Empty = new(0, 0, 0, 0);
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
        public int Width => X1 - X0;
        public int Height => Y1 - Y0;

        public static Box Around(float x0, float y0, float x1, float y1, float margin) =>
            float.IsFinite(x0 + y0 + x1 + y1)
                ? new((int)MathF.Floor(MathF.Min(x0, x1) - margin), (int)MathF.Floor(MathF.Min(y0, y1) - margin),
                    (int)MathF.Ceiling(MathF.Max(x0, x1) + margin), (int)MathF.Ceiling(MathF.Max(y0, y1) + margin))
                : new(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);

        public Box Union(Box o) => IsEmpty ? o : o.IsEmpty ? this
            : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

        public Box Intersect(Box o)
        {
            var r = new Box(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
            return r.IsEmpty ? Empty : r;
        }
    }

    /// <summary>At most this many rectangles a frame: each is one more pass over the frame's items.</summary>
    public const int MaxBoxes = 4;

    List<Item> _now = new(), _before = new();
    readonly List<Box> _boxes = new();
    bool _invalid = true;

    public int Count => _now.Count;

    /// <summary>Starts recording a frame.</summary>
    public void Begin() => _now.Clear();

    public void Add(in Item item) => _now.Add(item);

    /// <summary>The next frame is drawn whole (something changed that no item shows, or nothing was drawn yet).</summary>
    public void Invalidate() => _invalid = true;

    /// <summary>
    /// Ends the frame: the rectangles of <paramref name="frame"/> to draw again (none when nothing changed), apart
    /// from each other. The recorded items become the ones the next frame is compared with.
    /// </summary>
    public IReadOnlyList<Box> End(Box frame)
    {
        _boxes.Clear();
        if (_invalid) { _boxes.Add(frame); _invalid = false; }
        else
        {
            int n = Math.Min(_now.Count, _before.Count);
            for (int i = 0; i < n; i++)
            {
                var a = _now[i];
                var b = _before[i];
                if (!Same(a, b)) { Damage(a.Bounds, frame); Damage(b.Bounds, frame); }
            }
            for (int i = n; i < _now.Count; i++) Damage(_now[i].Bounds, frame);
            for (int i = n; i < _before.Count; i++) Damage(_before[i].Bounds, frame);
            while (_boxes.Count > MaxBoxes) MergeCheapestPair();
            long area = 0;
            foreach (var b in _boxes) area += (long)b.Width * b.Height;
            // Mostly the whole frame anyway: one pass is cheaper than several.
            if (area * 3 > (long)frame.Width * frame.Height * 2) { _boxes.Clear(); _boxes.Add(frame); }
        }
        (_before, _now) = (_now, _before);
        return _boxes;
    }

    /// <summary>Adds a changed rectangle, merged with any it overlaps so the rectangles stay apart.</summary>
    void Damage(Box b, Box frame)
    {
        b = b.Intersect(frame);
        if (b.IsEmpty) return;
        for (int i = _boxes.Count - 1; i >= 0; i--)
        {
            if (_boxes[i].Intersect(b).IsEmpty) continue;
            b = b.Union(_boxes[i]);
            _boxes.RemoveAt(i);
            i = _boxes.Count;   // the grown rectangle may now meet one already passed
        }
        _boxes.Add(b);
    }

    void MergeCheapestPair()
    {
        int bi = 0, bj = 1;
        long best = long.MaxValue;
        for (int i = 0; i < _boxes.Count; i++)
            for (int j = i + 1; j < _boxes.Count; j++)
            {
                var u = _boxes[i].Union(_boxes[j]);
                long growth = (long)u.Width * u.Height - (long)_boxes[i].Width * _boxes[i].Height - (long)_boxes[j].Width * _boxes[j].Height;
                if (growth < best) { best = growth; bi = i; bj = j; }
            }
        var merged = _boxes[bi].Union(_boxes[bj]);
        _boxes.RemoveAt(bj);
        _boxes.RemoveAt(bi);
        var frame = new Box(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);
        Damage(merged, frame);
    }

    static bool Same(in Item a, in Item b) =>
        ReferenceEquals(a.What, b.What) && a.How == b.How && a.Bounds == b.Bounds &&
        (ReferenceEquals(a.Also, b.Also) || (a.Also is string s && b.Also is string t && s == t));

    /// <summary>A 64-bit digest of drawing values, built up one value at a time.</summary>
    public struct Digest
    {
        ulong _h;

        public Digest() => _h = 0xcbf29ce484222325;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Digest Add(ulong v)
        {
            _h = (_h ^ v) * 0x100000001b3;
            _h ^= _h >> 29;
            return this;
        }

        public Digest Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));
        public Digest Add(int v) => Add((ulong)(uint)v);
        public Digest Add(bool v) => Add(v ? 1UL : 0UL);
        public Digest Add(Vector2 v) => Add(v.X).Add(v.Y);
        public Digest Add(Vector3 v) => Add(v.X).Add(v.Y).Add(v.Z);
        public Digest Add(Vector4 v) => Add(v.X).Add(v.Y).Add(v.Z).Add(v.W);
        public Digest Add(Color c) => Add(c.R).Add(c.G).Add(c.B).Add(c.A);
        public readonly ulong Value => _h;
    }
}
