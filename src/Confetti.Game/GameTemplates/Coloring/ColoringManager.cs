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
/// A coloring page on one working copy of the picture: the regions are found once (off the main thread) when the
/// page starts; a brush stroke paints on a board over the region where the touch began and is merged into the copy
/// when the finger lifts; a bucket tap grows a round stamp over the tapped region on a board of its own, several
/// regions at once up to <see cref="MaxConcurrentFillLimit"/>. The source picture is never changed.
/// </summary>
public sealed class ColoringManager : Behaviour, IPointerDownHandler, IPointerMoveHandler, IPointerUpHandler
{
    public Texture2D? PageTexture;
    public float PixelsPerUnit = 100f;
    public bool UseFixedPoints;
    public List<Vector2> Points = new();
    public bool UseSpeed;
    public float FillSpeed = 1f;
    /// <summary>Seconds in which the bucket stamp grows by its target size; 0 fills at once.</summary>
    public float FillDuration;
    public int MaxConcurrentFillLimit = 4;
    public BrushData CurrentBrushData = new();
    public string SortingLayer = "Midground";
    public int SortingOrder;

    public GameEvent OnPointerDownEvent { get; } = new();
    public GameEvent OnPointerUpEvent { get; } = new();
    public GameEvent OnBucketFillComplete { get; } = new();

    public bool IsBucketColoring { get; set; }
    public bool Loaded { get; private set; }
    public IReadOnlyList<MaskData> Masks => _maskDataList;
    public int ActiveFills => _activeBucketFillIndices.Count;
    /// <summary>The picture with all colouring so far.</summary>
    public Texture2D? CurrentTexture => _currentTexture;

    Texture2D? _currentTexture, _originalTexture;
    int _width, _height;
    MaskData _currentMaskData;
    readonly List<MaskData> _maskDataList = new();
    readonly List<int> _activeBucketFillIndices = new();
    readonly List<Board> _boards = new();
    Board? _brushBoard;
    CancellationTokenSource? _cancel;

    /// <summary>A region's box of paint over the working copy, with the region as its mask.</summary>
    sealed class Board(SceneObject obj, PaintSurface surface, MaskData mask)
    {
        public SceneObject Object = obj;
        public PaintSurface Surface = surface;
        public MaskData Mask = mask;
    }

    protected override void OnStart()
    {
        if (PageTexture == null) { World.Log.Error("Coloring page has no picture"); return; }
        _width = PageTexture.Width;
        _height = PageTexture.Height;
        _currentTexture = new Texture2D(_width, _height, PageTexture.Pixels.ToArray(), PageTexture.Name + " colored");
        _originalTexture = new Texture2D(_width, _height, PageTexture.Pixels.ToArray(), PageTexture.Name + " original") { Filter = FilterMode.Point };
        SceneObject.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.FromTexture(_currentTexture, _currentTexture.Name, PixelsPerUnit);
            r.SortingLayerName = SortingLayer;
            r.SortingOrder = SortingOrder;
        });
        SceneObject.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(_width, _height) / PixelsPerUnit);
        StartRoutine(FindRegions());
    }

    IEnumerator FindRegions()
    {
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        var original = _originalTexture!;
        var seeds = UseFixedPoints ? Points.Select(WorldPositionToTexturePosition).ToArray() : null;
        var task = Task.Run(() =>
        {
            var ip = new ImageProcessor(original);
            if (seeds == null) return ip.AutoFindAllPixel(token);
            foreach (var s in seeds) ip.FindContinuousPixels(s.X, s.Y);
            return ip.Map;
        }, token);
        while (!task.IsCompleted) yield return null;
        if (!task.IsCompletedSuccessfully) { World.Log.Error($"Coloring page regions could not be found: {task.Exception?.GetBaseException().Message}"); yield break; }
        _maskDataList.AddRange(task.Result.Regions);
        Loaded = true;
    }

    /// <summary>
    /// A world point as a texture pixel: scaled by the page's pixels per world unit, rounded to nearest with halves to
    /// even, from the centre. Not clamped.
    /// </summary>
    public PixelPoint WorldPositionToTexturePosition(Vector2 world)
    {
        var p = Transform.Position;
        float s = PixelsPerUnit;
        return new PixelPoint((int)MathF.Round(s * (world.X - p.X), MidpointRounding.ToEven) + _width / 2,
            (int)MathF.Round(s * (world.Y - p.Y), MidpointRounding.ToEven) + _height / 2);
    }

    /// <summary>-1 while no region is selected.</summary>
    public int GetMaskIndex() => _currentMaskData.IsNone ? -1 : _currentMaskData.MaskIndex;

    /// <summary>Selects the region at a pixel; answers whether the selection changed.</summary>
    public bool CreateNewMask(int x, int y, out bool outOfBounds)
    {
        outOfBounds = false;
        if (!_currentMaskData.IsNone && _currentMaskData.Contains(x + _width * y)) return false;
        MaskData found = default;
        int hits = 0;
        if ((uint)x < (uint)_width && (uint)y < (uint)_height)
            foreach (var m in _maskDataList)
                if (m.BoxContains(x, y) && m.Contains(x + y * _width)) { found = m; hits++; }
        if (hits != 1)
        {
            World.Log.Info("No white pixels found");
            outOfBounds = true;
            return false;
        }
        _currentMaskData = found;
        return true;
    }

    PixelPoint PointOf(PointerEventData e)
    {
        var cam = Camera.MainOf(World);
        return cam == null ? new PixelPoint(-1, -1) : WorldPositionToTexturePosition(cam.ScreenToWorld(e.ScreenPosition));
    }

    public void OnPointerDown(PointerEventData e) => PressAt(PointOf(e));
    public void OnPointerMove(PointerEventData e) => MoveTo(PointOf(e));
    public void OnPointerUp(PointerEventData e) => Release();

    public void PressAt(PixelPoint at)
    {
        if (!Loaded) return;
        if (IsBucketColoring) StartRoutine(BucketColor(at));
        else
        {
            CreateNewMask(at.X, at.Y, out _);
            // The board starts again from the picture as it is now, with the brush applied anew.
            DropBrushBoard();
            if (!_currentMaskData.IsNone)
            {
                _brushBoard = MakeBoard(_currentMaskData, "PaintBoard");
                CurrentBrushData.ApplyTo(_brushBoard.Surface.Brush, stroke: true);
                _brushBoard.Surface.StrokeBegin(Local(_brushBoard, at));
            }
        }
        OnPointerDownEvent.Invoke();
    }

    public void MoveTo(PixelPoint at)
    {
        if (_brushBoard != null) _brushBoard.Surface.StrokeTo(Local(_brushBoard, at));
    }

    public void Release()
    {
        OnPointerUpEvent.Invoke();
        if (_brushBoard == null) return;
        _brushBoard.Surface.StrokeEnd();
        SaveColorToTexture(_brushBoard);
        DropBrushBoard();
    }

    static Vector2 Local(Board b, PixelPoint at) => new(at.X - b.Mask.BottomLeft.X + 0.5f, at.Y - b.Mask.BottomLeft.Y + 0.5f);

    Board MakeBoard(MaskData m, string name)
    {
        int w = m.Width, h = m.Height;
        var px = new uint[w * h];
        var alpha = new byte[w * h];
        var cur = _currentTexture!.Packed;
        var labels = m.Map!.Labels;
        for (int y = 0; y < h; y++)
        {
            int prow = (m.BottomLeft.Y + y) * _width + m.BottomLeft.X;
            for (int x = 0; x < w; x++)
                if (labels[prow + x] == m.MaskIndex) { px[y * w + x] = cur[prow + x]; alpha[y * w + x] = 255; }
        }
        var tex = new Texture2D(w, h, System.Runtime.InteropServices.MemoryMarshal.AsBytes(px.AsSpan()).ToArray(), name);
        var o = new SceneObject(name, SceneObject);
        o.Transform.LocalPosition = new Vector3((m.BottomLeft.X + w * 0.5f - _width * 0.5f) / PixelsPerUnit, (m.BottomLeft.Y + h * 0.5f - _height * 0.5f) / PixelsPerUnit, 0);
        o.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.FromTexture(tex, name, PixelsPerUnit);
            r.SortingLayerName = SortingLayer;
            r.SortingOrder = SortingOrder + 1;
        });
        var board = new Board(o, new PaintSurface(tex, alpha, historyLimit: 0), m);
        _boards.Add(board);
        return board;
    }

    void DropBrushBoard()
    {
        if (_brushBoard == null) return;
        Release(_brushBoard);
        _brushBoard = null;
    }

    void Release(Board b)
    {
        b.Surface.Dispose();
        if (!b.Object.IsDestroyed) World.Destroy(b.Object);
        _boards.Remove(b);
    }

    /// <summary>Merges a board's paint into the working copy inside its region, over the region's box only.</summary>
    void SaveColorToTexture(Board b)
    {
        ColoringMultipleSprites.MergeRegion(_currentTexture!.Packed, _width, b.Mask, b.Surface.Mask, b.Surface.Result.Packed);
        _currentTexture.MarkDirty(new PixelRect(b.Mask.BottomLeft.X, b.Mask.BottomLeft.Y, b.Mask.Width, b.Mask.Height));
    }

    /// <summary>Fills the region at a pixel with a round stamp that grows from there until it covers the region.</summary>
    public IEnumerator BucketColor(PixelPoint position)
    {
        CreateNewMask(position.X, position.Y, out bool outOfBounds);
        if (outOfBounds) yield break;
        var m = _currentMaskData;
        if (_activeBucketFillIndices.Contains(m.MaskIndex) || _activeBucketFillIndices.Count >= MaxConcurrentFillLimit) yield break;
        _activeBucketFillIndices.Add(m.MaskIndex);
        var board = MakeBoard(m, "PaintBoard Copy");
        try
        {
            CurrentBrushData.ApplyTo(board.Surface.Brush, stroke: false);
            var c = Local(board, position);
            float dx = MathF.Max(c.X, m.Width - c.X), dy = MathF.Max(c.Y, m.Height - c.Y);
            float target = MathF.Sqrt(dx * dx + dy * dy) + 1;
            float duration = UseSpeed ? (FillSpeed > 0 ? target / PixelsPerUnit / FillSpeed : 0) : FillDuration;
            float r = 0;
            while (true)
            {
                float next = duration > 0 && float.IsFinite(duration) ? MathF.Min(target, r + target * World.Clock.DeltaTime / duration) : target;
                board.Surface.Ring(c, r, next);
                r = next;
                if (r >= target) break;
                yield return null;
            }
            SaveColorToTexture(board);
            OnBucketFillComplete.Invoke();
        }
        finally
        {
            Release(board);
            _activeBucketFillIndices.Remove(m.MaskIndex);
        }
    }

    protected override void OnDestroyed()
    {
        _cancel?.Cancel();
        foreach (var b in _boards.ToArray()) b.Surface.Dispose();
        _boards.Clear();
        _brushBoard = null;
        _currentTexture?.Dispose();
        _originalTexture?.Dispose();
    }
}
