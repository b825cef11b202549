/*
 * Shows a figure's progress without a finger, keeps its polylines matched to a scaled canvas, and
 * turns trace input into game events. TraceFiller converts a share of the path length into a
 * stroke and point, then repaints everything up to there through TracePainter. TraceCanvasScaler
 * rebuilds the container's polylines on a change and then refreshes the filler and the TraceInput
 * brush, which both read that list. TracingGameManager listens to TraceInput only while enabled
 * and passes its events on.
 */
using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Game.GameTemplates.Tracing;

/// <summary>
/// Reveals the figure up to a given share of its path without a finger: hides everything, then redraws the strokes up
/// to that point, each stroke that does not join its predecessor as a polyline of its own (no stamps across gaps).
/// </summary>
public sealed class TraceFiller : Behaviour
{
    /// <summary>
    /// Slack in path length, so rounding in the summed lengths cannot leave the end of a stroke
    /// unmatched.
    /// </summary>
    public const float Eps = 0.005f;

    public TracePainter? TracePainter;
    public GeometryContainer? GeometryContainer;
    /// <summary>
    /// Runs parallel to Segments: the same index means the same stroke.
    /// </summary>
    GeometryRange[] geometryRanges = [];
    bool inited;
    int geometryIndex;
    int pointIndex;
    readonly List<Vector2> _positions = new();

    List<GeometryData> Segments => GeometryContainer?.SegmentsData ?? [];
    public int LastGeometryIndex => Segments.Count - 1;
    public int GeometryIndex => geometryIndex;
    public int PointIndex => pointIndex;
    /// <summary>
    /// Needs at least one converted stroke and indices that fit the current polylines.
    /// </summary>
    public Vector3 CurrentPoint => Segments[geometryIndex].Points[pointIndex];
    public Vector3 NextPoint
    {
        get
        {
            var points = Segments[geometryIndex].Points;
            // At the end of a stroke the next point is the start of the following one; at the end
            // of the figure it is the current point itself.
            if (pointIndex < points.Length - 1) return points[pointIndex + 1];
            return geometryIndex < LastGeometryIndex ? Segments[geometryIndex + 1].Points[0] : points[pointIndex];
        }
    }

    /// <summary>
    /// Call again after the polylines are rebuilt. The automatic refresh compares only the number
    /// of strokes, so moved or rescaled points would keep their old lengths.
    /// </summary>
    public void Init()
    {
        geometryRanges = GeometryRange.Build(Segments);
        inited = true;
    }

    public void UpdateProgress(float progress) => UpdateProgress(progress, out _, out _);

    public void UpdateProgress(float progress, out int geometry, out int point)
    {
        geometry = point = 0;
        if (!inited || geometryRanges.Length != Segments.Count) Init();
        var segments = Segments;
        if (segments.Count == 0) return;
        float target = Math.Clamp(progress, 0, 1) * geometryRanges[^1].End;
        // Ranges include their start but not their end, so full progress matches none and falls
        // back to the last stroke. Strokes of no length never match: with ranges 0–3, 3–3 and 3–5,
        // a target of 3 picks the third, and the dot between is still drawn in full below.
        int g = segments.Count - 1;
        for (int k = 0; k < geometryRanges.Length; k++)
            if (geometryRanges[k].Start <= target && target < geometryRanges[k].End) { g = k; break; }

        var pts = segments[g].Points;
        float h = geometryRanges[g].Start;
        int seg = 0;
        Vector3 at = pts[0];
        // Runs on without a break so that the last matching piece wins. For a stroke starting at 3
        // with two pieces of length 1, a target of 4.5 fails the first (4.495 > 4) and lands
        // halfway along the second. A target equal to the stroke's start matches nothing and stays
        // on its first point.
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            float len = MathHelper.Distance2D(pts[i], pts[i + 1]);
            if (target > h && target - Eps <= h + len)
            {
                seg = i;
                at = Vector3.Lerp(pts[i], pts[i + 1], len > 0 ? Math.Clamp((target - h) / len, 0, 1) : 0);
            }
            h += len;
        }
        // Must be set before drawing, because PlaceBrush takes its angle from CurrentPoint and
        // NextPoint.
        geometryIndex = geometry = g;
        pointIndex = point = seg;

        // Starting from an empty picture lets progress go down as well as up.
        TracePainter?.Clear();
        _positions.Clear();
        for (int k = 0; k <= g; k++)
        {
            // A gap closes the polyline collected so far; a joined stroke keeps adding to it.
            if (!segments[k].Object.ShouldContinue && _positions.Count > 0)
            {
                Draw(_positions, null);
                _positions.Clear();
            }
            var p = segments[k].Points;
            // Earlier strokes give all their points, the current one only those up to the piece
            // reached; Draw then adds the exact spot.
            int last = k < g ? p.Length - 1 : seg;
            for (int i = 0; i <= last; i++) _positions.Add(new Vector2(p[i].X, p[i].Y));
        }
        Draw(_positions, new Vector2(at.X, at.Y));
    }

    /// <summary>Reveals every stroke before <paramref name="geometry"/> and puts the brush on its first point.</summary>
    public void UpdateGeometryProgress(int geometry)
    {
        if (!inited || geometryRanges.Length != Segments.Count) Init();
        if (Segments.Count == 0) return;
        geometry = Math.Clamp(geometry, 0, Segments.Count - 1);
        var total = geometryRanges[^1].End;
        UpdateProgress(total > 0 ? geometryRanges[geometry].Start / total : 0);
        // Set again because UpdateProgress may settle on another stroke: asked for a dot of no
        // length, it picks the stroke after it.
        geometryIndex = geometry;
        pointIndex = 0;
        var first = Segments[geometry].Points[0];
        PlaceBrush(new Vector2(first.X, first.Y));
    }

    /// <summary>
    /// Appends the position, if given, to the caller's own list, and does nothing when the list is
    /// still empty.
    /// </summary>
    public void Draw(List<Vector2> positions, Vector2? position)
    {
        if (position is Vector2 p) positions.Add(p);
        if (positions.Count == 0) return;
        PlaceBrush(positions[^1]);
        TracePainter?.AddToRenderQueue(positions);
    }

    void PlaceBrush(Vector2 p)
    {
        var brush = TracePainter?.BrushObject;
        if (brush == null) return;
        brush.Position = new Vector3(p, brush.Position.Z);
        if (TracePainter!.SetBrushAngleFollowPath && Segments.Count > 0)
        {
            // Points from the next point back to the current one: a path running right gives 180
            // degrees before the offset. Without a usable length the brush keeps its angle.
            var d = CurrentPoint - NextPoint;
            if (d.X * d.X + d.Y * d.Y > 1e-10f) brush.LocalRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI + TracePainter.BrushAngleOffset;
        }
    }
}

/// <summary>
/// Keeps a figure that sits on a scaled parent (a canvas) in step with its polylines: when the canvas's scale or the
/// figure's position changes, it rescales, rebuilds the polylines at once and puts filler and brush back on them.
/// </summary>
public sealed class TraceCanvasScaler : Behaviour
{
    /// <summary>
    /// Compared with squared distances, so it stands for a change of about 0.00001.
    /// </summary>
    const float Tiny = 9.9999994e-11f;

    public Transform? Canvas;
    public GeometryContainer? Container;
    public TraceInput? Input;
    public TraceFiller? Filler;
    public float PixelsPerUnit = 100;
    Vector3 previousCanvasScale, previousGeometryPosition;

    protected override void OnEnabled() => Forget();
    protected override void OnDisabled() => Forget();

    /// <summary>
    /// Zeroed values differ from any ordinary canvas scale, so the next frame after enabling
    /// rebuilds.
    /// </summary>
    void Forget()
    {
        previousCanvasScale = Vector3.Zero;
        previousGeometryPosition = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (Canvas == null || Container == null) return;
        var scale = Canvas.LocalScale;
        var position = Container.Transform.Position;
        if (Vector3.DistanceSquared(scale, previousCanvasScale) < Tiny && Vector3.DistanceSquared(position, previousGeometryPosition) < Tiny) return;
        previousCanvasScale = scale;
        previousGeometryPosition = position;
        Transform.LocalScale = scale * PixelsPerUnit;
        // Rebuilds now instead of setting the flag, since the filler and the input below read the
        // new points in this same frame.
        Container.UpdateSegments();
        // Only measures the ranges again; nothing is repainted.
        if (Filler != null) Filler.Init();
        else World.Log.Warn("Can't find TraceFiller Component!");
        if (Input != null) Input.SetBrushPosition();
        else World.Log.Warn("Can't find TraceInput Component!");
    }
}

/// <summary>
/// The mini-game's glue: the first touch on the brush starts the trace, later touches and lifts are pointer events,
/// and the last point completes it. Content listens to the four events.
/// </summary>
public sealed class TracingGameManager : Behaviour
{
    public bool _showLogs;
    public readonly Confetti.Platform.Events.GameEvent OnTraceStart = new();
    public readonly Confetti.Platform.Events.GameEvent OnTraceComplete = new();
    public readonly Confetti.Platform.Events.GameEvent OnPointerDown = new();
    public readonly Confetti.Platform.Events.GameEvent OnPointerUp = new();
    public TraceInput? _traceInput;
    /// <summary>
    /// Cleared by the first start and not set again, even by disabling, so OnTraceStart is raised
    /// once per manager.
    /// </summary>
    bool _isFirstClick = true;

    /// <summary>
    /// Kept in fields so that RemoveListener gets the same delegates that AddListener was given.
    /// </summary>
    readonly Action<Geometry> _onStart, _onCancel, _onAll;

    public TracingGameManager()
    {
        _onStart = _ =>
        {
            if (_isFirstClick)
            {
                _isFirstClick = false;
                LogEvent("Trace started");
                OnTraceStart.Invoke();
            }
            else OnPointerDown.Invoke();
        };
        // TraceInput raises no cancel once the figure is finished, so the lift after completion
        // gives no OnPointerUp.
        _onCancel = _ => OnPointerUp.Invoke();
        _onAll = _ =>
        {
            LogEvent("Trace complete");
            OnTraceComplete.Invoke();
        };
    }

    /// <summary>
    /// The input must be assigned before enabling and stay the same until disabling, as listeners
    /// are removed from whatever it is then.
    /// </summary>
    protected override void OnEnabled()
    {
        if (_traceInput == null) return;
        _traceInput.OnGeometryStart.AddListener(_onStart);
        _traceInput.OnGeometryCancel.AddListener(_onCancel);
        _traceInput.OnAllGeometryFinish.AddListener(_onAll);
    }

    protected override void OnDisabled()
    {
        if (_traceInput == null) return;
        _traceInput.OnGeometryStart.RemoveListener(_onStart);
        _traceInput.OnGeometryCancel.RemoveListener(_onCancel);
        _traceInput.OnAllGeometryFinish.RemoveListener(_onAll);
    }

    public void LogEvent(string message)
    {
        if (_showLogs) World.Log.Info(message);
    }

    public void BrushObject_OnPointerDown()
    {
        // -1 turns off the distance check in TraceInput.Press, so the finger may stray any
        // distance from the brush.
        if (_traceInput != null) _traceInput.BreakRange = -1;
    }

    public void BrushObject_OnPointerUp()
    {
        // With 0, any distance between touch and brush makes a following Press raise OnBrake and
        // end the drag.
        if (_traceInput != null) _traceInput.BreakRange = 0;
    }
}
