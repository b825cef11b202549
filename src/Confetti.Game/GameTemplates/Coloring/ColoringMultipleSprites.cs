using System.Collections;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Packages.Paint;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.GameTemplates.Coloring;

/// <summary>
/// A coloring page cut into one part per fillable region, each with its own paint surface and undo history, under
/// the outlines. A brush stroke paints only the part it began on; a bucket tap grows a round stamp from the tap until
/// it covers the tapped part. The regions are found off the main thread when the page starts, and the page comes
/// back as it was saved ("SaveFiles/&lt;page sprite name&gt;/&lt;UniqueId&gt;.png"). Painting is saved a moment after it
/// stops and when the page goes.
/// </summary>
public sealed class ColoringMultipleSprites : Behaviour, IPointerDownHandler, IPointerMoveHandler, IPointerUpHandler
{
    public string UniqueId = "drawing";
    /// <summary>The page sprite's name: the save folder's name.</summary>
    public string PageName = "";
    /// <summary>The line art: vector art rasterised at <see cref="PageSize"/>, or a texture taken as it is.</summary>
    public Sprite? PageSprite;
    public int PageSize = 2048;
    /// <summary>Height of the page on screen in world units.</summary>
    public float PageWorldHeight = 6.4f;
    public bool InitializeOnStart = true;
    public bool UseFixedPoints;
    public List<Vector2> Points = new();
    public Texture2D? BorderTexture;
    public bool UseSpeed;
    public float FillSpeed = 1f;
    /// <summary>Seconds in which the bucket stamp grows over its whole part; 0 fills at once.</summary>
    public float FillDuration = 0.9f;
    /// <summary>Page pixels around a tap searched for a region when the tap lands on an outline.</summary>
    public int TapReach = 24;
    /// <summary>Most bucket fills in progress at once; a tap beyond it is ignored.</summary>
    public int MaxConcurrentFillLimit = 4;
    /// <summary>Seconds after the last change before the page saves itself.</summary>
    public float SaveDelay = 1.5f;
    public string SortingLayer = "Midground";
    /// <summary>Off for a page that is a game of its own (color by number): it opens white and is never saved.</summary>
    public bool KeepDrawing = true;
    public BrushData CurrentBrushData = new();

    public GameEvent<PaintSurface> OnPointerDownEvent { get; } = new();
    public GameEvent<PaintSurface> OnPointerUpEvent { get; } = new();
    /// <summary>A stroke or a fill made an undo step on this surface.</summary>
    public GameEvent<PaintSurface> OnStepDone { get; } = new();
    public GameEvent OnBucketFillComplete { get; } = new();
    public GameEvent OnLoadingComplete { get; } = new();

    public bool Loading { get; private set; }
    public bool Loaded { get; private set; }
    public bool IsBucketColoring { get; set; }
    public IReadOnlyList<Part> Parts => _parts;
    public RegionMap? Map { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool SaveDue => _saveAt >= 0;
    public int FillsRunning { get; private set; }

    /// <summary>One region's sprite object, its texture and its paint surface.</summary>
    public sealed class Part
    {
        public required SceneObject Object { get; init; }
        public required MaskData Mask { get; init; }
        public required PaintSurface Surface { get; init; }
        public bool Filling { get; internal set; }
    }

    readonly List<Part> _parts = new();
    readonly CancellationTokenSource _cancel = new();
    Texture2D? _borderTexture;
    bool _ownsBorder;
    Part? _stroking;
    double _saveAt = -1;
    float _ppu = 100;

    protected override void OnStart()
    {
        if (InitializeOnStart) Initialize();
    }

    public void Initialize() => StartRoutine(InitializeCoroutine());

    IEnumerator InitializeCoroutine()
    {
        if (Loading || Loaded) yield break;
        Loading = true;
        var store = DrawingStore.Of(World);
        string? path = null, problem = null;
        if (KeepDrawing) path = store.PathFor(PageName, UniqueId, out problem);
        if (path == null && KeepDrawing) World.Log.Error($"Drawing of \"{PageName}\" will not be saved: {problem}");
        var art = PageSprite?.Vector;
        var given = PageSprite?.Texture;
        var givenPixels = given?.Packed.ToArray();
        int gw = given?.Width ?? PageSize, gh = given?.Height ?? PageSize;
        var seeds = UseFixedPoints ? Points.ToArray() : null;
        var border = BorderTexture?.Packed.ToArray();
        var token = _cancel.Token;
        var logs = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var task = Task.Run(() => PageBuilder.Build(art, givenPixels, gw, gh, seeds, PageWorldHeight, border, path, store, logs.Enqueue, token), token);
        while (!task.IsCompleted) yield return null;
        while (logs.TryDequeue(out var line)) World.Log.Info(line);
        if (!task.IsCompletedSuccessfully || task.Result == null)
        {
            if (task.IsFaulted) World.Log.Error($"Coloring page \"{PageName}\" could not be built: {task.Exception?.GetBaseException().Message}");
            Loading = false;
            yield break;
        }
        var page = task.Result;
        Width = page.Width;
        Height = page.Height;
        Map = page.Map;
        _ppu = Height / PageWorldHeight;

        // The line art itself lies under the parts, drawn at the size it is shown: the pixels between regions and
        // outlines (their soft edges) keep its look.
        SceneObject.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = PageSprite;
            r.Size = new Vector2(Width, Height) / _ppu;
            r.SortingLayerName = SortingLayer;
            r.SortingOrder = 0;
        });
        SceneObject.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(Width, Height) / _ppu);

        for (int k = 0; k < page.Parts.Count; k++)
        {
            var (mask, pixels, alpha) = page.Parts[k];
            var o = new SceneObject("Part_" + k, SceneObject);
            var tex = new Texture2D(mask.Width, mask.Height, pixels, $"{PageName} part {k}");
            Show(o, tex, k + 1, new Vector2(mask.BottomLeft.X + mask.Width * 0.5f, mask.BottomLeft.Y + mask.Height * 0.5f));
            _parts.Add(new Part { Object = o, Mask = mask, Surface = new PaintSurface(tex, alpha) });
            // A few parts a frame, so a page of many regions appears without a long frame.
            if (k % 8 == 7) yield return null;
        }

        if (BorderTexture != null) _borderTexture = BorderTexture;
        else { _borderTexture = new Texture2D(Width, Height, page.Border, PageName + " border"); _ownsBorder = true; }
        Show(new SceneObject("Border", SceneObject), _borderTexture, _parts.Count + 1, new Vector2(Width, Height) * 0.5f);
        Loading = false;
        Loaded = true;
        OnLoadingComplete.Invoke();
    }

    void Show(SceneObject o, Texture2D tex, int order, Vector2 centre)
    {
        o.Transform.LocalPosition = new Vector3((centre.X - Width * 0.5f) / _ppu, (centre.Y - Height * 0.5f) / _ppu, 0);
        o.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.FromTexture(tex, tex.Name, _ppu);
            r.SortingLayerName = SortingLayer;
            r.SortingOrder = order;
        });
    }

    // ---- touches ----
    /// <summary>A world point as page pixels (fractional, bottom row first).</summary>
    public Vector2 WorldToTexture(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return new Vector2(local.X * _ppu + Width * 0.5f, local.Y * _ppu + Height * 0.5f);
    }

    /// <summary>Page pixels as a world point.</summary>
    public Vector2 TextureToWorld(Vector2 texture) =>
        Transform.TransformPoint(new Vector2((texture.X - Width * 0.5f) / _ppu, (texture.Y - Height * 0.5f) / _ppu));

    Vector2 PagePoint(PointerEventData e)
    {
        var cam = Camera.MainOf(World);
        return cam == null ? new Vector2(-1) : WorldToTexture(cam.ScreenToWorld(e.ScreenPosition));
    }

    static Vector2 Local(Part p, Vector2 page) => page - new Vector2(p.Mask.BottomLeft.X, p.Mask.BottomLeft.Y);

    /// <summary>The part under a page point (or the nearest within reach of an outline), or null.</summary>
    public Part? PartAt(Vector2 page)
    {
        if (Map == null) return null;
        int k = Map.RegionNear((int)MathF.Floor(page.X), (int)MathF.Floor(page.Y), TapReach);
        return k >= 0 && k < _parts.Count ? _parts[k] : null;
    }

    public void OnPointerDown(PointerEventData e) => PressAt(PagePoint(e));
    public void OnPointerMove(PointerEventData e) => MoveTo(PagePoint(e));
    public void OnPointerUp(PointerEventData e) => Release();

    /// <summary>A touch at page pixels: starts a stroke on the part there, or its bucket fill.</summary>
    public void PressAt(Vector2 page)
    {
        if (!Loaded) return;
        var part = PartAt(page);
        if (part == null) { World.Log.Info("No white pixels found"); return; }
        OnPointerDownEvent.Invoke(part.Surface);
        if (IsBucketColoring)
        {
            if (!part.Filling && FillsRunning < MaxConcurrentFillLimit) StartRoutine(BucketFill(part, Local(part, page)));
            return;
        }
        if (part.Filling) return;
        _stroking = part;
        CurrentBrushData.ApplyTo(part.Surface.Brush, stroke: true);
        part.Surface.StrokeBegin(Local(part, page));
    }

    public void MoveTo(Vector2 page)
    {
        if (_stroking is { } p && !p.Surface.IsDisposed) p.Surface.StrokeTo(Local(p, page));
    }

    public void Release()
    {
        var p = _stroking;
        _stroking = null;
        if (p == null || p.Surface.IsDisposed) return;
        if (p.Surface.StrokeEnd()) StepDone(p.Surface);
        OnPointerUpEvent.Invoke(p.Surface);
    }

    void StepDone(PaintSurface s)
    {
        OnStepDone.Invoke(s);
        ScheduleSave();
    }

    /// <summary>
    /// Grows a round stamp from <paramref name="centre"/> (part pixels) ring by ring until it covers the part's whole
    /// box; the fill is one undo step.
    /// </summary>
    IEnumerator BucketFill(Part part, Vector2 centre)
    {
        part.Filling = true;
        FillsRunning++;
        try
        {
            var s = part.Surface;
            var brush = CurrentBrushData;
            brush.ApplyTo(s.Brush, stroke: false);
            float w = part.Mask.Width, h = part.Mask.Height;
            float dx = MathF.Max(centre.X, w - centre.X), dy = MathF.Max(centre.Y, h - centre.Y);
            // Reaches the farthest corner of the part's box, so the whole region is covered.
            float target = MathF.Sqrt(dx * dx + dy * dy) + 1;
            float duration = UseSpeed ? (FillSpeed > 0 ? target / _ppu / FillSpeed : 0) : FillDuration;
            s.BeginStep();
            float r = 0;
            while (true)
            {
                float next = duration > 0 && float.IsFinite(duration) ? MathF.Min(target, r + target * World.Clock.DeltaTime / duration) : target;
                s.Ring(centre, r, next);
                r = next;
                if (brush.UseGradient && !brush.UsePattern && brush.GradientBrushTexture != null && brush.GradientSize > 0)
                {
                    var keep = s.Brush.Color;
                    s.Brush.Texture = brush.GradientBrushTexture;
                    s.Brush.Color = brush.GradientColor;
                    s.DrawPoint(centre, MathF.Min(2 * r, brush.GradientSize));
                    s.Brush.Texture = null;
                    s.Brush.Color = keep;
                }
                if (r >= target) break;
                yield return null;
                if (s.IsDisposed) yield break;
            }
            if (s.EndStep()) StepDone(s);
            OnBucketFillComplete.Invoke();
        }
        finally
        {
            part.Filling = false;
            FillsRunning--;
        }
    }

    // ---- saving ----
    public void ScheduleSave()
    {
        if (KeepDrawing) _saveAt = World.Clock.RealTime + SaveDelay;
    }

    protected override void OnFrame()
    {
        if (_saveAt >= 0 && World.Clock.RealTime >= _saveAt && FillsRunning == 0 && _stroking == null) SaveTexture();
    }

    /// <summary>Saves the drawing now (written off the main thread); answers the save, or null when nothing was saved.</summary>
    public Task? SaveTexture()
    {
        _saveAt = -1;
        if (!Loaded || !KeepDrawing) return null;
        if (string.IsNullOrEmpty(UniqueId)) { World.Log.Warn("Unique id cannot be null"); return null; }
        var store = DrawingStore.Of(World);
        var path = store.PathFor(PageName, UniqueId, out _);
        if (path == null) return null;
        return store.Save(path, Compose());
    }

    /// <summary>The drawing as saved: each part's colours on its region (earlier parts win), the outlines on top.</summary>
    public Texture2D Compose()
    {
        var image = new Texture2D(Width, Height, null, PageName);
        var dst = image.Packed;
        foreach (var part in _parts) MergeRegion(dst, Width, part.Mask, part.Surface.Mask, part.Surface.Result.Packed);
        if (_borderTexture != null && _borderTexture.Width == Width && _borderTexture.Height == Height)
        {
            var b = _borderTexture.Packed;
            for (int i = 0; i < dst.Length; i++) if (b[i] != 0) dst[i] = b[i];
        }
        return image;
    }

    /// <summary>
    /// Copies a part's pixels onto the page image where its mask is set. A pixel belongs to one region only, so parts
    /// never compete for it; the walk covers the region's box, row by row, a vector at a time.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void MergeRegion(Span<uint> page, int width, MaskData m, ReadOnlySpan<byte> mask, ReadOnlySpan<uint> part)
    {
        for (int y = 0; y < m.Height; y++)
        {
            int prow = (m.BottomLeft.Y + y) * width + m.BottomLeft.X, srow = y * m.Width;
            var d = page.Slice(prow, m.Width);
            var s = part.Slice(srow, m.Width);
            var k = mask.Slice(srow, m.Width);
            // Masks are long runs in and out: copy the runs in whole.
            int x = 0;
            while (x < k.Length)
            {
                int start = k[x..].IndexOfAnyExcept((byte)0);
                if (start < 0) break;
                x += start;
                int run = k[x..].IndexOf((byte)0);
                if (run < 0) run = k.Length - x;
                s.Slice(x, run).CopyTo(d.Slice(x, run));
                x += run;
            }
        }
    }

    protected override void OnAppQuit()
    {
        if (_saveAt >= 0) SaveTexture();
        DrawingStore.Of(World).Flush(TimeSpan.FromSeconds(10));
    }

    protected override void OnDestroyed()
    {
        _cancel.Cancel();
        if (_saveAt >= 0 || _stroking != null)
        {
            _stroking?.Surface.StrokeEnd();
            _stroking = null;
            SaveTexture();
        }
        foreach (var p in _parts) p.Surface.Dispose();
        _parts.Clear();
        if (_ownsBorder) _borderTexture?.Dispose();
        _borderTexture = null;
        Map = null;
        _cancel.Dispose();
    }
}
