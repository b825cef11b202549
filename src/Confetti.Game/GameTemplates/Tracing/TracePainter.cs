using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.GameTemplates.Tracing;

/// <summary>Mask resolution divisor; it also sets the stamp spacing (one stamp per mask pixel of path).</summary>
public enum Quality
{
    High = 1,
    Medium = 2,
    Low = 4,
}

/// <summary>
/// Wires a picture to show only through the mask: the picture's renderer draws inside a sprite mask that carries the
/// mask texture, both in one sorting group so the mask cuts nothing else.
/// </summary>
public sealed class TraceBrush
{
    public const string MaskTexProperty = "_MaskTex";

    public SpriteMask? Mask { get; private set; }
    SpriteRenderer? _picture;

    public bool Init(Transform traceObject)
    {
        var r = traceObject.SceneObject.GetComponent<SpriteRenderer>();
        if (r == null)
        {
            traceObject.SceneObject.World.Log.Error("Can't find Render or Image Component on TraceObject!");
            return false;
        }
        _picture = r;
        var group = traceObject.SceneObject.GetComponent<SortingGroup>() ?? traceObject.SceneObject.AddComponent<SortingGroup>();
        group.SortingLayerName = r.SortingLayerName;
        group.SortingOrder = r.SortingOrder;
        r.MaskInteraction = MaskInteraction.VisibleInsideMask;
        var maskObject = traceObject.SceneObject.World.CreateObject(MaskTexProperty, traceObject.SceneObject);
        Mask = maskObject.AddComponent<SpriteMask>(m => m.AlphaCutoff = 0.5f);
        return true;
    }

    /// <summary>Shows the picture where the mask texture's coverage is set, over the picture's drawn size.</summary>
    public void SetMaskTexture(Texture2D mask)
    {
        if (Mask == null || _picture == null) return;
        float width = _picture.DrawSize.X;
        Mask.Sprite = Sprite.FromTexture(mask, MaskTexProperty, width > 0 ? mask.Width / width : 100f);
    }
}

/// <summary>
/// Stamps the brush into a single-channel mask on the CPU and mirrors it into the mask texture (only the rectangle
/// touched is uploaded). The brush is taken as round, and as covering where its alpha reaches half: the sprite mask
/// shows the picture from a cut-off anyway, so the mask holds 0 or 255. A run of stamps one mask pixel apart is the
/// brush swept along the segment, so a segment is drawn as that sweep: row by row, each new pixel written once, what is
/// already shown skipped at vector speed.
/// </summary>
public sealed class TraceBrushRenderer
{
    /// <summary>Stamps one draw may make; what is left waits for the next frame, never dropped.</summary>
    public const int MaxStampsPerDraw = 16384;

    public Action? OnUpdate;
    Texture2D? _texture;
    byte[] _mask = [];
    int _w, _h;
    Vector2 brushScale = Vector2.One;
    Vector2 _brushPixels = new(64, 64);
    // The brush's covering radius as a share of half its width.
    float _cover = 1;
    Vector2 imageSize;
    bool isFirstFrame = true;
    long lastFrameId = -1;
    int renderTextureQuality = 1;
    PixelRect _touched;

    /// <summary>The mask, one byte a pixel, bottom row first.</summary>
    public ReadOnlySpan<byte> Mask => _mask;
    public int Width => _w;
    public int Height => _h;
    public int Quality => renderTextureQuality;
    /// <summary>Stamps made by the last draw, for tests and the bench.</summary>
    public int StampsThisDraw { get; private set; }
    public bool ClearPending => isFirstFrame;

    public void Init(Quality quality, Texture2D brush)
    {
        renderTextureQuality = (int)quality;
        SetBrush(brush);
    }

    /// <summary>Reads how far from its centre the brush's alpha stays at half or more, along its middle row.</summary>
    public void SetBrush(Texture2D brush)
    {
        _brushPixels = new Vector2(brush.Width, brush.Height);
        int cx = brush.Width / 2;
        var row = brush.Row(brush.Height / 2);
        int x = cx;
        while (x + 1 < brush.Width && PackedColor.Alpha(row[x + 1]) >= 128) x++;
        _cover = brush.Width > 1 ? Math.Clamp((x + 1 - cx) / (brush.Width / 2f), 0.05f, 1f) : 1f;
    }

    public void SetBrushScale(Vector2 scale) => brushScale = scale;
    public void SetImage(Vector2 image) => imageSize = image;

    public void SetTexture(Texture2D target)
    {
        _texture = target;
        _w = target.Width;
        _h = target.Height;
        _mask = new byte[_w * _h];
        isFirstFrame = true;
    }

    /// <summary>Brush radius in mask pixels.</summary>
    public float Radius => MathF.Max(0.5f, _cover * brushScale.X * _brushPixels.X / 2f / renderTextureQuality);

    /// <summary>At most once per engine frame: the pending clear, then the painter's position update.</summary>
    public void Update(long frame)
    {
        if (frame == lastFrameId) return;
        lastFrameId = frame;
        StampsThisDraw = 0;
        if (isFirstFrame)
        {
            isFirstFrame = false;
            SetAll(0);
        }
        OnUpdate?.Invoke();
        Flush();
    }

    public void Fill() => SetAll(255);
    public void Clear() => isFirstFrame = true;

    /// <summary>Stamps still allowed this draw.</summary>
    public int Budget => MaxStampsPerDraw - StampsThisDraw;

    public void DrawHole(Vector2 position)
    {
        if (Budget <= 0) return;
        StampsThisDraw++;
        var p = position / renderTextureQuality;
        Sweep(p, p);
        Flush();
    }

    /// <summary>One stamp per mask pixel of length (at least one), swept from start to end.</summary>
    public void DrawLine(Vector2 start, Vector2 end)
    {
        int c = Math.Clamp((int)(Vector2.Distance(start, end) / renderTextureQuality), 1, Math.Max(1, Budget));
        if (Budget <= 0) return;
        StampsThisDraw += c;
        Sweep(start / renderTextureQuality, end / renderTextureQuality);
        Flush();
    }

    /// <summary>
    /// Stamps the pairs of <paramref name="line"/> (image pixels) in order while the budget lasts. Returns how many
    /// points are done: all of them, or the index of the pair it stopped in, whose start it moved to
    /// <paramref name="resume"/> (the next draw goes on from there).
    /// </summary>
    public int DrawLines(Span<Vector2> line)
    {
        int k = 0;
        while (k + 1 < line.Length)
        {
            int budget = Budget;
            if (budget <= 0) return k;
            int count = StampCount(line[k], line[k + 1]);
            if (count > budget)
            {
                var split = Vector2.Lerp(line[k], line[k + 1], budget / (float)count);
                StampsThisDraw += budget;
                Sweep(line[k] / renderTextureQuality, split / renderTextureQuality);
                line[k] = split;
                return k;
            }
            // Points that lie within a quarter of a mask pixel of one chord are swept as that chord: the same pixels,
            // a fraction of the rows to visit (a fast drag hands over many short, nearly straight pairs).
            int m = k + 1;
            while (m + 1 < line.Length && m - k < MaxMerged)
            {
                int more = count + StampCount(line[m], line[m + 1]);
                if (more > budget || !NearChord(line, k, m + 1)) break;
                count = more;
                m++;
            }
            StampsThisDraw += count;
            Sweep(line[k] / renderTextureQuality, line[m] / renderTextureQuality);
            k = m;
        }
        return line.Length;
    }

    const int MaxMerged = 24;
    const float ChordTolerance = 0.25f;

    int StampCount(Vector2 a, Vector2 b) => Math.Max((int)(Vector2.Distance(a, b) / renderTextureQuality), 1);

    bool NearChord(Span<Vector2> line, int from, int to)
    {
        var a = line[from];
        var ab = line[to] - a;
        float len2 = ab.LengthSquared();
        float tol = ChordTolerance * renderTextureQuality;
        for (int j = from + 1; j < to; j++)
        {
            var ap = line[j] - a;
            float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0, 1) : 0;
            if (Vector2.DistanceSquared(ap, ab * t) > tol * tol) return false;
        }
        return true;
    }

    void SetAll(byte v)
    {
        if (_texture == null) return;
        Array.Fill(_mask, v);
        _texture.Packed.Fill(v * 0x01010101u);
        _texture.MarkDirty();
    }

    void Flush()
    {
        if (_texture == null || _touched.IsEmpty) return;
        _texture.MarkDirty(_touched);
        _touched = default;
    }

    /// <summary>The brush swept from a to b (mask pixels): every pixel within its radius of the segment.</summary>
    void Sweep(Vector2 a, Vector2 b)
    {
        if (_texture == null) return;
        float r = Radius;
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r));
        int y1 = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r));
        if (y0 > y1) return;
        var d = b - a;
        float len = d.Length();
        var u = len > 1e-6f ? d / len : Vector2.UnitX;
        var n = new Vector2(-u.Y, u.X);
        var packed = _texture.Packed;
        int minX = int.MaxValue, maxX = int.MinValue;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            float lo = float.MaxValue, hi = float.MinValue;
            Disc(a, r, py, ref lo, ref hi);
            Disc(b, r, py, ref lo, ref hi);
            if (len > 1e-6f) Band(a, u, n, len, r, py, ref lo, ref hi);
            if (lo > hi) continue;
            // Pixel centres x + 0.5 inside [lo, hi].
            int x0 = Math.Max(0, (int)MathF.Ceiling(lo - 0.5f));
            int x1 = Math.Min(_w - 1, (int)MathF.Floor(hi - 0.5f));
            if (x0 > x1) continue;
            minX = Math.Min(minX, x0);
            maxX = Math.Max(maxX, x1);
            int row = y * _w;
            var span = _mask.AsSpan(row + x0, x1 - x0 + 1);
            int at = 0;
            while (at < span.Length)
            {
                int i = span[at..].IndexOfAnyExcept((byte)255);
                if (i < 0) break;
                at += i;
                int run = span[at..].IndexOf((byte)255);
                if (run < 0) run = span.Length - at;
                span.Slice(at, run).Fill(255);
                packed.Slice(row + x0 + at, run).Fill(0xFFFFFFFFu);
                at += run;
            }
        }
        if (minX <= maxX) _touched = _touched.Union(new PixelRect(minX, y0, maxX - minX + 1, y1 - y0 + 1));
    }

    static void Disc(Vector2 c, float r, float y, ref float lo, ref float hi)
    {
        float dy = y - c.Y;
        float h = r * r - dy * dy;
        if (h < 0) return;
        float w = MathF.Sqrt(h);
        lo = MathF.Min(lo, c.X - w);
        hi = MathF.Max(hi, c.X + w);
    }

    /// <summary>The row's stretch of the rectangle of half-width r along the segment from a (direction u, normal n).</summary>
    static void Band(Vector2 a, Vector2 u, Vector2 n, float len, float r, float y, ref float lo, ref float hi)
    {
        float bl = float.MinValue, bh = float.MaxValue;
        // |n·(p − a)| ≤ r and 0 ≤ u·(p − a) ≤ len, each linear in x along the row.
        if (!Slab(n.X, n.Y * (y - a.Y) - n.X * a.X, -r, r, ref bl, ref bh)) return;
        if (!Slab(u.X, u.Y * (y - a.Y) - u.X * a.X, 0, len, ref bl, ref bh)) return;
        if (bl > bh) return;
        lo = MathF.Min(lo, bl);
        hi = MathF.Max(hi, bh);
    }

    /// <summary>Narrows [bl, bh] to the x with k·x + c in [min, max]; false when no x is.</summary>
    static bool Slab(float k, float c, float min, float max, ref float bl, ref float bh)
    {
        if (MathF.Abs(k) < 1e-6f) return c >= min && c <= max;
        float x0 = (min - c) / k, x1 = (max - c) / k;
        if (x0 > x1) (x0, x1) = (x1, x0);
        bl = MathF.Max(bl, x0);
        bh = MathF.Min(bh, x1);
        return bl <= bh;
    }

    /// <summary>A soft round brush: full inside, fading over its outer fifth.</summary>
    public static Texture2D RoundBrush(int size = 64)
    {
        var t = new Texture2D(size, size, name: "trace brush");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            var row = t.Row(y);
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float a = Math.Clamp((1f - d) / 0.2f, 0f, 1f);
                byte v = (byte)(a * 255);
                row[x] = v * 0x01010101u;
            }
        }
        return t;
    }
}

/// <summary>
/// Reveals the figure's picture where the brush has passed. The trace input queues positions during its frame step;
/// the painter stamps the whole frame's movement in its late step. Coordinates are image pixels of the picture, origin
/// at its bottom-left corner; the mask is the picture's size divided by the quality.
/// </summary>
public sealed class TracePainter : Behaviour
{
    const float Tiny = 9.9999994e-11f;

    public Quality RenderTextureQuality = Quality.High;
    /// <summary>The mask texture, made at start and owned by the painter.</summary>
    public Texture2D? RenderTexture;
    public Transform? TraceObject;
    public Transform? BrushObject;
    /// <summary>The stamp (its alpha is the coverage); a soft round brush when none is given.</summary>
    public Texture2D? BrushTexture;
    public Vector2 BrushScale = Vector2.One;
    public Vector2 BrushExtraBounds;
    public bool UpdateOnce;

    bool canDraw = true;
    bool canFillByPositions;
    public bool SetBrushAngleFollowPath { get; set; }
    public float BrushAngleOffset { get; set; }
    public Vector2 BrushBoundsSize { get; private set; }
    public bool IsCanvasOverlay { get; private set; }

    readonly TraceBrush traceBrush = new();
    readonly TraceBrushRenderer traceBrushRenderer = new();
    SpriteRenderer? traceRenderer;
    Texture2D? previousBrushTexture;
    Vector2 previousBrushScale = Vector2.One;
    // Batches waiting to be stamped, flat: the points, where each batch ends, and how far the stamping has got.
    readonly List<Vector2> _queue = new();
    readonly List<int> _batchEnds = new();
    int _head, _batch;
    Vector2 boundsSize, halfBoundsSize, imageSize;
    Vector3 prevBrushObjectPosition;
    Vector2 drawStartPosition;
    Vector2? drawEndPosition;
    Vector2 drawPosition;
    bool shouldUpdate;
    bool isStartPosition = true;

    public TraceBrushRenderer Renderer => traceBrushRenderer;
    public TraceBrush Brush => traceBrush;
    public Vector2 ImageSize => imageSize;
    /// <summary>Points still waiting to be stamped.</summary>
    public int QueuedPoints => _queue.Count - _head;

    public bool CanDraw
    {
        get => canDraw;
        set { canDraw = value; if (!value) ForgetSegment(); }
    }

    public bool CanFillByPositions
    {
        get => canFillByPositions;
        set { canFillByPositions = value; if (!value) ForgetSegment(); }
    }

    void ForgetSegment()
    {
        drawEndPosition = null;
        isStartPosition = true;
    }

    protected override void OnCreated()
    {
        if (BrushObject != null) prevBrushObjectPosition = BrushObject.Position;
        traceBrushRenderer.OnUpdate = UpdatePositions;
    }

    protected override void OnStart()
    {
        var brush = BrushTexture ??= Own(TraceBrushRenderer.RoundBrush());
        previousBrushTexture = brush;
        previousBrushScale = BrushScale;
        traceBrushRenderer.Init(RenderTextureQuality, brush);
        traceBrushRenderer.SetBrushScale(BrushScale);
        if (TraceObject != null) traceBrush.Init(TraceObject);

        traceRenderer = TraceObject?.SceneObject.GetComponent<SpriteRenderer>();
        if (traceRenderer?.Sprite == null)
        {
            World.Log.Error("Can't find Renderer or RectTransform Component!");
            return;
        }
        imageSize = new Vector2(traceRenderer.Sprite.Width, traceRenderer.Sprite.Height);
        var b = traceRenderer.Bounds;
        boundsSize = new Vector2(b.Width, b.Height);
        halfBoundsSize = boundsSize / 2;
        traceBrushRenderer.SetImage(imageSize);

        var brushRenderer = BrushObject?.SceneObject.GetComponent<SpriteRenderer>();
        if (brushRenderer != null) BrushBoundsSize = new Vector2(brushRenderer.Bounds.Width, brushRenderer.Bounds.Height);
        else
        {
            float sx = BrushObject?.LossyScale.X ?? 1, sy = BrushObject?.LossyScale.Y ?? 1;
            BrushBoundsSize = new Vector2(brush.Width / (imageSize.X / boundsSize.X / sx), brush.Height / (imageSize.Y / boundsSize.Y / sy));
            World.Log.Warn("Can't find Renderer or RectTransform Component!");
        }

        int q = (int)RenderTextureQuality;
        RenderTexture = Own(new Texture2D(Math.Max(1, (int)(imageSize.X / q)), Math.Max(1, (int)(imageSize.Y / q)), name: "trace mask"));
        traceBrush.SetMaskTexture(RenderTexture);
        traceBrushRenderer.SetTexture(RenderTexture);
    }

    protected override void OnLateFrame()
    {
        if (RenderTexture == null) return;
        if (Vector2.DistanceSquared(BrushScale, previousBrushScale) >= Tiny)
        {
            previousBrushScale = BrushScale;
            traceBrushRenderer.SetBrushScale(BrushScale);
        }
        if (BrushTexture != null && !ReferenceEquals(BrushTexture, previousBrushTexture))
        {
            previousBrushTexture = BrushTexture;
            traceBrushRenderer.SetBrush(BrushTexture);
        }
        traceBrushRenderer.Update(World.Clock.FrameCount);
    }

    /// <summary>Queues world positions to stamp as one polyline; fewer than two are ignored.</summary>
    public void AddToRenderQueue(List<Vector2>? positions)
    {
        if (positions == null || positions.Count < 2) return;
        foreach (var p in positions) _queue.Add(GetDrawPosition(p));
        _batchEnds.Add(_queue.Count);
    }

    public void AddToRenderQueue(Vector2[]? positions)
    {
        if (positions == null || positions.Length < 2) return;
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = GetDrawPosition(positions[i]);
            _queue.Add(positions[i]);
        }
        _batchEnds.Add(_queue.Count);
    }

    /// <summary>A world position as an image position of the picture.</summary>
    public Vector2 GetDrawPosition(Vector2 position)
    {
        if (TraceObject == null || boundsSize.X <= 0 || boundsSize.Y <= 0) return Vector2.Zero;
        var l = TraceObject.InverseTransformPoint(position);
        var s = TraceObject.LossyScale;
        return new Vector2(imageSize.X / boundsSize.X * (halfBoundsSize.X + l.X * s.X), imageSize.Y / boundsSize.Y * (halfBoundsSize.Y + l.Y * s.Y));
    }

    /// <summary>Reveals the whole figure now.</summary>
    public void Fill() => traceBrushRenderer.Fill();

    /// <summary>Hides the whole figure on the next frame.</summary>
    public void Clear() => traceBrushRenderer.Clear();

    void UpdatePositions()
    {
        if (!canDraw || BrushObject == null) return;
        var pos = BrushObject.Position;
        if (Vector3.DistanceSquared(pos, prevBrushObjectPosition) < Tiny)
        {
            shouldUpdate = UpdateOnce;
            if (UpdateOnce) OnDraw(pos);
        }
        else
        {
            shouldUpdate = true;
            OnDraw(pos);
        }
        prevBrushObjectPosition = pos;

        if (_batch < _batchEnds.Count)
        {
            DrawQueue();
            if (drawEndPosition is Vector2 end) drawStartPosition = end;
        }
        else if ((shouldUpdate && canFillByPositions) || UpdateOnce)
        {
            if (drawEndPosition is not Vector2 end || Vector2.DistanceSquared(drawStartPosition, end) < Tiny) traceBrushRenderer.DrawHole(drawPosition);
            else traceBrushRenderer.DrawLine(drawStartPosition, end);
            UpdateOnce = false;
        }
    }

    /// <summary>Stamps the queued batches in order while the draw's budget lasts; the rest waits for the next frame.</summary>
    void DrawQueue()
    {
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_queue);
        while (_batch < _batchEnds.Count)
        {
            int end = _batchEnds[_batch];
            var line = all[_head..end];
            int done = traceBrushRenderer.DrawLines(line);
            if (done < line.Length)
            {
                _head += done;
                return;
            }
            _head = end;
            _batch++;
        }
        _queue.Clear();
        _batchEnds.Clear();
        _head = _batch = 0;
    }

    void OnDraw(Vector3 position)
    {
        var d = GetDrawPosition(new Vector2(position.X, position.Y));
        drawPosition = d;
        if (isStartPosition)
        {
            drawEndPosition = drawEndPosition.HasValue ? drawStartPosition : d;
            drawStartPosition = d;
        }
        else drawEndPosition = d;
        isStartPosition = !isStartPosition;
    }
}
