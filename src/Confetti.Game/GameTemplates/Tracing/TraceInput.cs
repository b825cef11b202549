using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;

namespace Confetti.Game.GameTemplates.Tracing;

public enum Move
{
    Forward = 0,
    Backward = 1,
}

/// <summary>One touch as a platform with touches reports it this frame (screen pixels, origin top left).</summary>
public readonly record struct TouchSample(int Id, Vector2 Position, TouchPhase Phase);

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// Turns the finger into progress along a figure. The brush never leaves the path: each frame the finger is projected
/// onto the current segment and the brush follows, stepping from point to point while the finger stays near the path
/// and ahead of the brush (up to <see cref="MaxIterationsCount"/> steps a frame, so a fast finger is caught up).
/// Everything the brush passes is handed to the painter. Runs backwards too, for erasing.
/// </summary>
public sealed class TraceInput : Behaviour
{
    public const float Eps = 0.00001f;
    public const int MaxIterationsCount = 256;
    const float Tiny = 9.9999994e-11f;

    public Camera? Camera;
    public TracePainter? TracePainter;
    public GeometryContainer? GeometryContainer;
    public TraceBrushMoverBase? BrushMover;
    public Move MoveDirection;
    public float ConnectRadius = 0.1f;
    public float BreakRange = -1;
    public bool UpdateOnDown;
    public bool rotateBrush = true;
    /// <summary>When set, touches are not read; only the primary pointer is.</summary>
    public bool isWebgl;
    /// <summary>Touches of this frame, filled by a platform that has them; the engine's pointer stands in for the first.</summary>
    public readonly List<TouchSample> Touches = new();

    public readonly GameEvent OnBrake = new();
    public readonly GameEvent<Geometry> OnGeometryStart = new();
    public readonly GameEvent<Geometry> OnGeometryFinish = new();
    public readonly GameEvent<Geometry> OnGeometryCancel = new();
    public readonly GameEvent<Geometry> OnAllGeometryFinish = new();
    public readonly GameEvent<float> OnProgress = new();

    readonly List<Vector2> drawPositions = new();
    Vector3 mousePosition;
    Vector2 clickPosition;
    Vector2 previousMousePosition = new(-1, -1);
    Vector2 dragOffset;
    Move previousMoveForward;
    GeometryRange[] geometryRanges = [];
    List<GeometryData>? _rangesFor;
    bool finished;
    bool dragStarted;
    // A release counts only after a touch-down on the brush: a tap elsewhere is not a lifted finger.
    bool _downOnBrush;
    bool _placed;
    int geometryIndex;
    int pointIndex;
    int fingerId = -1;

    List<GeometryData> Segments => GeometryContainer?.SegmentsData ?? _none;
    static readonly List<GeometryData> _none = new();

    public bool Finished => finished;
    public bool DragStarted => dragStarted;
    public int GeometryIndex => geometryIndex;
    public int PointIndex => pointIndex;

    public Geometry Geometry => Segments[geometryIndex].Object;
    public Vector3[] Points => Segments[geometryIndex].Points;
    public Vector3 CurrentPoint => Points[pointIndex];
    public Vector3 PreviousPoint
    {
        get
        {
            if (pointIndex > 0) return Points[pointIndex - 1];
            if (geometryIndex > 0) { var prev = Segments[geometryIndex - 1].Points; return prev[^2]; }
            return Points[0];
        }
    }
    public Vector3 NextPoint
    {
        get
        {
            if (pointIndex < LastPointIndex) return Points[pointIndex + 1];
            if (geometryIndex < LastGeometryIndex) return Segments[geometryIndex + 1].Points[0];
            return Points[pointIndex];
        }
    }
    public int LastGeometryIndex => Segments.Count - 1;
    public int LastPointIndex => Points.Length - 1;
    public bool IsFigureFinished => pointIndex >= LastPointIndex;
    public bool IsAllFiguresFinished => IsFigureFinished && geometryIndex + 1 >= Segments.Count;

    Transform? Brush => TracePainter?.BrushObject;

    protected override void OnStart()
    {
        Camera ??= Camera.MainOf(World);
        if (BrushMover != null && Brush != null)
        {
            BrushMover.Init(Brush);
            UpdateMoverAngle();
            BrushMover.OnMoveStarted = () =>
            {
                UpdateBrushAngle();
                UpdateMoverAngle();
                if (TracePainter != null) TracePainter.CanDraw = false;
            };
            BrushMover.OnMoveFinished = () =>
            {
                UpdateBrushAngle();
                if (TracePainter != null) TracePainter.CanDraw = true;
            };
        }
        SetBrushPosition();
    }

    protected override void OnFrame()
    {
        // The figure builds its polylines on its own first frame, after this started: the brush waits on the
        // first point from then on.
        if (!_placed && Segments.Count > 0) SetBrushPosition();
        if (BrushMover != null && BrushMover.IsBusy)
        {
            BrushMover.Move();
            // Nothing is traced in flight, but a finger lifted meanwhile has still lifted.
            if (World.Input.State.PointerReleased || Touches.Exists(static t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled)) Release();
            return;
        }
        if (MoveDirection != previousMoveForward)
        {
            finished = false;
            previousMoveForward = MoveDirection;
        }
        // A platform that reports a touch also reports it as the pointer: a frame whose touch was handled skips the
        // pointer, so one finger is never processed twice.
        if (!ReadTouches()) ReadPointer();
    }

    bool ReadTouches()
    {
        if (isWebgl || Touches.Count == 0) return false;
        bool handled = false;
        foreach (var t in Touches)
        {
            clickPosition = ToWorld(t.Position);
            mousePosition = new Vector3(t.Position, 0);
            if (t.Phase == TouchPhase.Began && fingerId == -1)
            {
                fingerId = t.Id;
                TouchDown(t.Position);
                handled = true;
            }
            if (t.Id != fingerId) continue;
            handled = true;
            if (dragStarted && t.Phase == TouchPhase.Moved) Press(t.Position);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                fingerId = -1;
                Release();
            }
        }
        return handled;
    }

    void ReadPointer()
    {
        var s = World.Input.State;
        mousePosition = new Vector3(s.PointerPosition, 0);
        clickPosition = ToWorld(s.PointerPosition);
        if (s.PointerPressed) TouchDown(s.PointerPosition);
        if (s.PointerHeld && dragStarted && Vector2.DistanceSquared(s.PointerPosition, previousMousePosition) >= Tiny) Press(s.PointerPosition);
        if (s.PointerReleased) Release();
    }

    Vector2 ToWorld(Vector2 screen)
    {
        if (TracePainter != null && TracePainter.IsCanvasOverlay) return screen;
        return Camera != null ? Camera.ScreenToWorld(screen) : screen;
    }

    void TouchDown(Vector2 screen)
    {
        if (Brush == null || TracePainter == null || Segments.Count == 0) return;
        var b = new Vector2(Brush.Position.X, Brush.Position.Y);
        var box = TracePainter.BrushBoundsSize + TracePainter.BrushExtraBounds;
        if (MathF.Abs(clickPosition.X - b.X) > box.X / 2 || MathF.Abs(clickPosition.Y - b.Y) > box.Y / 2) return;
        // A press on something drawn over the brush (a pop-up, a button, the panel that blocks touches during a
        // transition) belongs to that, not to the brush underneath.
        var hit = World.Pointer.HitTest(screen);
        if (hit != null && !IsBrush(hit)) return;

        _downOnBrush = true;
        if (!finished) HandleOnGeometryStart();
        dragStarted = true;
        dragOffset = clickPosition - b;
        if (UpdateOnDown)
        {
            previousMousePosition = screen;
            drawPositions.Add(clickPosition);
            drawPositions.Add(clickPosition);
            TracePainter.AddToRenderQueue(drawPositions);
            drawPositions.Clear();
            TracePainter.UpdateOnce = true;
        }
        if (Geometry.CurveType == Type.Dot)
        {
            var position = Brush.Position;
            if (!IsAllFiguresFinished && MoveDirection == Move.Forward)
            {
                TryMoveForward(mousePosition, ref position);
                UpdateOnce(position);
            }
            else if (MoveDirection == Move.Backward)
            {
                TryMoveBack(mousePosition, ref position);
                UpdateOnce(position);
            }
        }
    }

    bool IsBrush(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t == Brush) return true;
        return false;
    }

    void UpdateOnce(Vector3 newPosition)
    {
        if (BrushMover == null || !BrushMover.IsBusy) PlaceBrush(newPosition);
        HandleOnProgress();
        drawPositions.Add(new Vector2(newPosition.X, newPosition.Y));
        TracePainter!.AddToRenderQueue(drawPositions);
        drawPositions.Clear();
        Release();
        TracePainter.UpdateOnce = true;
    }

    void Press(Vector2 screen)
    {
        if (Segments.Count == 0)
        {
            World.Log.Warn("Can't find segments data!");
            return;
        }
        var brush = Brush!;
        var b = brush.Position;
        if (BreakRange != -1 && Vector2.Distance(clickPosition, new Vector2(b.X, b.Y)) > BreakRange)
        {
            HandleOnBreak();
            dragStarted = false;
            return;
        }
        drawPositions.Add(new Vector2(b.X, b.Y));
        var p = b;
        var target = clickPosition - dragOffset;
        for (int i = 0; i < MaxIterationsCount && CheckTracePath(target, ref p); i++) { }
        if (BrushMover == null || !BrushMover.IsBusy)
        {
            if (dragStarted && Vector3.DistanceSquared(p, b) >= Tiny) drawPositions.Add(new Vector2(p.X, p.Y));
            PlaceBrush(p);
            UpdateBrushAngle();
            HandleOnProgress();
        }
        TracePainter!.AddToRenderQueue(drawPositions);
        drawPositions.Clear();
        previousMousePosition = screen;
    }

    void Release()
    {
        if (!_downOnBrush) return;
        _downOnBrush = false;
        if (!finished) HandleOnGeometryCancel();
        previousMousePosition = new Vector2(-1, -1);
        dragStarted = false;
        dragOffset = Vector2.Zero;
    }

    bool CheckTracePath(Vector2 position, ref Vector3 newPosition)
    {
        var (a, b) = MoveDirection == Move.Forward
            ? MathHelper.GetPerpendiculars(CurrentPoint, NextPoint)
            : MathHelper.GetPerpendiculars(CurrentPoint, PreviousPoint);
        bool ahead = (position.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (position.Y - b.Y) > 0;
        if (!ahead) return false;
        var moving = new Vector3(position, 0);
        if (MoveDirection == Move.Forward) return !IsAllFiguresFinished && TryMoveForward(moving, ref newPosition);
        return TryMoveBack(moving, ref newPosition);
    }

    bool TryMoveForward(Vector3 moving, ref Vector3 position)
    {
        var cur = CurrentPoint;
        var next = NextPoint;
        float a = MathHelper.NearestPointOnLine(cur, cur - next, moving);
        Vector3 r;
        if (a < ConnectRadius)
        {
            r = MathHelper.NearestPointOnFiniteLine(cur, next, moving);
            if (Vector3.Distance(r, next) < Vector3.Distance(position, next)) position = r;
        }
        else r = PreviousPoint;
        if (MathHelper.Distance2D(r, next) >= ConnectRadius) return false;

        pointIndex++;
        if (pointIndex < LastPointIndex)
        {
            position = CurrentPoint;
            AddDraw(position);
            return true;
        }
        if (IsAllFiguresFinished)
        {
            position = NextPoint;
            AddDraw(position);
            finished = true;
            dragStarted = false;
            HandleOnGeometryFinish();
            HandleOnAllGeometryFinish();
            return false;
        }
        HandleOnGeometryFinish();
        var left = Points[^1];
        var leftGeometry = Geometry;
        geometryIndex++;
        pointIndex = 0;
        dragStarted = Geometry.ShouldContinue;
        if (dragStarted)
        {
            position = CurrentPoint;
            AddDraw(position);
            return true;
        }
        float z = Brush?.Position.Z ?? 0;
        if (BrushMover != null)
        {
            BrushMover.StartMove(leftGeometry, left with { Z = z }, Geometry, CurrentPoint with { Z = z });
            fingerId = -1;
        }
        else position = CurrentPoint;
        AddDraw(left);
        return false;
    }

    bool TryMoveBack(Vector3 moving, ref Vector3 position)
    {
        var cur = CurrentPoint;
        var prev = PreviousPoint;
        float a = MathHelper.NearestPointOnLine(cur, cur - prev, moving);
        Vector3 r;
        if (a < ConnectRadius)
        {
            r = MathHelper.NearestPointOnFiniteLine(cur, prev, moving);
            position = r;
        }
        else r = NextPoint;
        if (MathHelper.Distance2D(r, prev) >= ConnectRadius) return false;

        bool joined = Geometry.ShouldContinue;
        pointIndex--;
        if (pointIndex > 0)
        {
            // Every point passed is drawn, joined stroke or not, so a curve is erased along itself, not across it.
            position = CurrentPoint;
            AddDraw(position);
            return dragStarted;
        }
        var leftGeometry = Geometry;
        var left = Points[0];
        HandleOnGeometryFinish();
        geometryIndex--;
        if (geometryIndex < 0)
        {
            geometryIndex = 0;
            pointIndex = 0;
            finished = true;
            dragStarted = false;
            position = CurrentPoint;
            AddDraw(position);
            HandleOnAllGeometryFinish();
            return false;
        }
        pointIndex = LastPointIndex;
        if (joined)
        {
            position = CurrentPoint;
            return dragStarted;
        }
        float z = Brush?.Position.Z ?? 0;
        if (BrushMover != null)
        {
            BrushMover.StartMove(leftGeometry, left with { Z = z }, Geometry, CurrentPoint with { Z = z });
            fingerId = -1;
        }
        else position = CurrentPoint;
        AddDraw(left);
        // The stroke just left does not join this one: the finger must lift, and that is said once.
        HandleOnGeometryCancel();
        dragStarted = false;
        _downOnBrush = false;
        return false;
    }

    void AddDraw(Vector3 p) => drawPositions.Add(new Vector2(p.X, p.Y));

    void PlaceBrush(Vector3 p)
    {
        var brush = Brush;
        if (brush == null) return;
        brush.Position = new Vector3(p.X, p.Y, brush.Position.Z);
    }

    /// <summary>Puts the brush on the current point (after the figure was rebuilt).</summary>
    public void SetBrushPosition()
    {
        if (Segments.Count == 0 || Brush == null) return;
        geometryIndex = Math.Clamp(geometryIndex, 0, LastGeometryIndex);
        pointIndex = Math.Clamp(pointIndex, 0, LastPointIndex);
        PlaceBrush(CurrentPoint);
        UpdateBrushAngle();
        _placed = true;
    }

    /// <summary>
    /// Jumps to a point. Finished exactly at the end of the way being traced: the last point of the last stroke
    /// forwards, the first point of the first stroke backwards (so a backward trace can start from the end).
    /// </summary>
    public void SetProgress(int geometry, int point)
    {
        geometryIndex = geometry;
        pointIndex = point;
        previousMoveForward = MoveDirection;
        finished = Segments.Count > 0 && (MoveDirection == Move.Forward
            ? geometry == LastGeometryIndex && point == LastPointIndex
            : geometry == 0 && point == 0);
    }

    /// <summary>The path length traced so far over the whole length, 0..1.</summary>
    public float GetProgress()
    {
        var segments = Segments;
        if (segments.Count == 0) return 0;
        if (!ReferenceEquals(_rangesFor, segments))
        {
            geometryRanges = GeometryRange.Build(segments);
            _rangesFor = segments;
        }
        var points = Points;
        float along = geometryRanges[geometryIndex].Start;
        for (int i = 1; i <= pointIndex && i < points.Length; i++) along += MathHelper.Distance2D(points[i - 1], points[i]);
        // In flight the brush is off the path: it counts from the point it flies to.
        if (Brush != null && (BrushMover == null || !BrushMover.IsBusy))
        {
            float step = MathHelper.Distance2D(CurrentPoint, NextPoint);
            along += MathF.Min(MathHelper.Distance2D(CurrentPoint, Brush.Position), step);
        }
        float total = geometryRanges[^1].End - Eps;
        return total > 0 ? Math.Clamp(along / total, 0, 1) : 1;
    }

    /// <summary>The direction back from the next point, or null where the path has no length to give one.</summary>
    float? PathAngle()
    {
        if (Segments.Count == 0) return null;
        var d = CurrentPoint - NextPoint;
        if (d.X * d.X + d.Y * d.Y < Tiny) return null;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI + (TracePainter?.BrushAngleOffset ?? 0);
    }

    void UpdateBrushAngle()
    {
        if (TracePainter == null || !TracePainter.SetBrushAngleFollowPath || !rotateBrush || Brush == null) return;
        if (PathAngle() is float angle) Brush.LocalRotation = angle;
    }

    void UpdateMoverAngle()
    {
        if (BrushMover == null) return;
        if (TracePainter != null && TracePainter.SetBrushAngleFollowPath && PathAngle() is float angle) BrushMover.EnableFollowingPath(angle);
        else BrushMover.DisableFollowingPath();
    }

    public void HandleOnBreak() => OnBrake.Invoke();
    public void HandleOnGeometryStart() => OnGeometryStart.Invoke(Geometry);
    public void HandleOnGeometryFinish() => OnGeometryFinish.Invoke(Geometry);
    public void HandleOnGeometryCancel() => OnGeometryCancel.Invoke(Geometry);
    public void HandleOnAllGeometryFinish() => OnAllGeometryFinish.Invoke(Geometry);
    public void HandleOnProgress() => OnProgress.Invoke(GetProgress());
}

/// <summary>Flies the brush to the next stroke when a stroke does not continue into it.</summary>
public abstract class TraceBrushMoverBase : Behaviour
{
    public Action? OnMoveStarted;
    public Action? OnMoveFinished;
    protected bool isBusy;
    public Transform? BrushTransform;
    public Vector3 From, To;
    public bool MoveStarted;
    public bool FollowPath;
    public float Angle;

    public bool IsBusy { get => isBusy; set => isBusy = value; }

    public virtual void Init(Transform t) => BrushTransform = t;

    public virtual void EnableFollowingPath(float angle)
    {
        FollowPath = true;
        Angle = angle;
    }

    public virtual void DisableFollowingPath() => FollowPath = false;

    public virtual void StartMove(Geometry geometryFrom, Vector3 positionFrom, Geometry geometryTo, Vector3 positionTo)
    {
        From = positionFrom;
        To = positionTo;
        isBusy = true;
    }

    /// <summary>Advances the flight by one frame.</summary>
    public abstract void Move();
}

/// <summary>
/// A flight that takes 1 / <see cref="Speed"/> seconds whatever its length. Drawing is switched back on by whoever
/// listens to <see cref="TraceBrushMoverBase.OnMoveFinished"/> (the trace input), not by a search of the scene.
/// </summary>
public sealed class TraceBrushMover : TraceBrushMoverBase
{
    public float Speed = 1;
    Vector3 direction;
    float totalDistance;

    public override void StartMove(Geometry geometryFrom, Vector3 positionFrom, Geometry geometryTo, Vector3 positionTo)
    {
        base.StartMove(geometryFrom, positionFrom, geometryTo, positionTo);
        if (BrushTransform != null) BrushTransform.Position = From;
        direction = From - To;
        totalDistance = direction.Length();
    }

    public override void Move()
    {
        if (!isBusy || BrushTransform == null) return;
        if (!MoveStarted)
        {
            MoveStarted = true;
            OnMoveStarted?.Invoke();
        }
        var brush = BrushTransform;
        brush.Position -= direction * World.Clock.DeltaTime * Speed;
        float s = Vector3.Distance(From, brush.Position);
        // A flight of no length (strokes that meet) lands at once: no share of the turn to divide.
        bool arrived = totalDistance <= TraceInput.Eps || s >= totalDistance;
        if (FollowPath) brush.LocalRotation = arrived ? Angle : Angle * s / totalDistance;
        if (!arrived) return;
        brush.Position = To;
        MoveStarted = false;
        isBusy = false;
        OnMoveFinished?.Invoke();
    }
}
