using System.Collections;
using System.Numerics;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Packages.Spline;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameTemplates.Fishing;

/// <summary>
/// A rod with a line and a hook over water. <see cref="CatchFish"/> swings the rod, casts the line out to the fish
/// (bulging to either side), lets the hook run down the line to it, straightens the line and reels the fish in,
/// slowly at first and faster and faster, until it is within <see cref="CatchDistance"/> of the rod tip.
/// One catch at a time: a fish chosen while another is on its way is ignored until <see cref="Reset"/>.
/// </summary>
public class FishingGameManager : Behaviour
{
    public const string ActiveState = "FishingRod_Active";
    public const string ReelOutState = "FishingRod_ReelOut";
    public const string ReelInState = "FishingRod_ReelIn";
    /// <summary>A fish this close to the rod tip is caught.</summary>
    public const float CatchDistance = 2f;
    const float PointSpeed = 15f;

    public Transform[] _splinePoints = [];
    public Transform? _firstPoint, _lastPoint;
    public float _sway;
    public SplineLine? _lineRenderer;
    public SplineController? _hookController;
    public Animator? _fishingRodAnimator;
    public Transform? _lineAndHook;
    public float _reelSpeed = 5f;
    public GameEvent<Transform> OnFishCatchSuccess = new();

    Vector3 _firstPointPosition;
    Transform? _fishTransform;
    float _timeElapsed;
    bool _reelIn;
    bool _busy;

    /// <summary>True from a cast until <see cref="Reset"/>.</summary>
    public bool IsCatching => _busy;
    public Transform? CurrentFish => _fishTransform;

    protected override void OnStart()
    {
        if (_firstPoint != null) _firstPointPosition = _firstPoint.Position;
        _lineRenderer?.Redraw();
    }

    public void CatchFish(Transform fishTransform)
    {
        if (_busy || fishTransform == null || fishTransform.SceneObject.IsDestroyed) return;
        _busy = true;
        _fishTransform = fishTransform;
        _timeElapsed = 0;
        StartRoutine(Catch(fishTransform));
    }

    IEnumerator Catch(Transform fish)
    {
        var rod = _fishingRodAnimator?.Transform;
        _fishingRodAnimator?.Play(ActiveState);
        if (_lineAndHook != null) _lineAndHook.LocalRotation = 0;
        if (rod != null) rod.DoLocalRotate(-30, 0.25f).SetEase(Ease.Linear);
        yield return new WaitSeconds(0.25f);
        rod?.DoLocalRotate(0, 0.125f).SetEase(Ease.OutBack);
        yield return new WaitSeconds(0.125f);

        _fishingRodAnimator?.Play(ReelOutState);
        // The rod has swung back: the tip stands where the reel-in aims.
        if (_firstPoint != null) _firstPointPosition = _firstPoint.Position;
        var p = fish.Position;
        if (_lastPoint != null) _lastPoint.Position = new Vector3(p.X, p.Y, _lastPoint.Position.Z);
        for (int i = 0; i < _splinePoints.Length; i++)
        {
            float f = MathF.Min(0.7f + 0.15f * i, 1f);
            float s = i % 2 == 0 ? -1 : 1;
            var at = Vector3.Lerp(_firstPointPosition, p, f);
            _splinePoints[i].DoMove(new Vector3(_sway * s + at.X, at.Y, 0), PointSpeed).SetSpeedBased().SetEase(Ease.Linear);
        }
        _hookController?.Play();
        while (_hookController != null && !fish.SceneObject.IsDestroyed && Vector2.Distance(Flat(_hookController.Transform.Position), Flat(fish.Position)) > 0.01f)
            yield return null;

        _fishingRodAnimator?.Play(ReelInState);
        if (_splinePoints.Length == 0) { _reelIn = true; yield break; }
        for (int i = 0; i < _splinePoints.Length; i++)
        {
            var at = Vector3.Lerp(_firstPointPosition, p, Math.Clamp(0.333f * i, 0, 1));
            var move = _splinePoints[i].DoMove(new Vector3(at.X, at.Y, 0), PointSpeed).SetSpeedBased().SetEase(Ease.Linear);
            if (i == 0) move.OnComplete(() => _reelIn = true);
        }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    protected override void OnLateFrame()
    {
        if (_reelIn && _fishTransform != null)
        {
            if (_fishTransform.SceneObject.IsDestroyed) { _reelIn = false; _fishTransform = null; }
            else Reel(_fishTransform);
        }
        if (_lineRenderer == null) return;
        _lineRenderer.Redraw();
        if (_hookController != null) _lineRenderer.TrimDrawnLine(_hookController.Position);
    }

    void Reel(Transform fish)
    {
        float dt = World.Clock.DeltaTime;
        _timeElapsed += _reelSpeed / 100f * dt;
        float e = Math.Clamp(_timeElapsed, 0, 1);
        fish.Position = Vector3.Lerp(fish.Position, _firstPointPosition, e);
        if (_lastPoint != null) _lastPoint.Position = new Vector3(fish.Position.X, fish.Position.Y, _lastPoint.Position.Z);
        for (int i = 0; i < _splinePoints.Length; i++)
        {
            var at = Vector3.Lerp(_firstPointPosition, fish.Position, 0.333f * i);
            var pt = _splinePoints[i];
            World.Tweens.Kill(pt);
            pt.Position = MoveTowards(pt.Position, new Vector3(at.X, at.Y, 0), PointSpeed * dt);
        }
        if (Vector2.Distance(Flat(fish.Position), Flat(_firstPointPosition)) < CatchDistance)
        {
            _fishingRodAnimator?.Play(ActiveState);
            _reelIn = false;
            OnFishCatchSuccess.Invoke(fish);
            fish.SceneObject.GetComponent<EventSequence>()?.InvokeEventSequence();
        }
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len == 0 ? to : from + d / len * step;
    }

    /// <summary>The line hangs straight down from the tip again, hook at its end; a new catch may begin.</summary>
    public void Reset()
    {
        StopAllRoutines();
        _reelIn = false;
        _busy = false;
        _fishTransform = null;
        foreach (var pt in _splinePoints) World.Tweens.Kill(pt);
        if (_firstPoint != null) _firstPoint.LocalPosition = Vector3.Zero;
        if (_splinePoints.Length > 0) _splinePoints[0].LocalPosition = new Vector3(0, -0.667f, 0);
        if (_splinePoints.Length > 1) _splinePoints[1].LocalPosition = new Vector3(0, -1.333f, 0);
        if (_lastPoint != null) _lastPoint.LocalPosition = new Vector3(0, -2, 0);
        _lineRenderer?.Redraw();
        if (_hookController != null)
        {
            _hookController.Position = 2;
            _hookController.Stop();
        }
    }
}
