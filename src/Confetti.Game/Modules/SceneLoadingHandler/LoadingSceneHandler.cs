using System.Collections;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Routines;

namespace Confetti.Game.Modules;

/// <summary>
/// Owns the transition overlays and plays their closing and opening animations; touch is blocked while one is up.
/// A missing overlay, a closing animation that never ran or never reported its end, still reveals and unblocks.
/// </summary>
public sealed class LoadingSceneHandler : SingletonBehaviour<LoadingSceneHandler>
{
    /// <summary>Longest a reveal waits for a closing animation's end signal before opening anyway.</summary>
    public const float CloseSignalTimeout = 3f;

    public Dictionary<LoadingTransitionType, SceneObject> transitionDictionary = new();
    public string closeAnimLabel = TransitionAnimator.CloseState;
    public string revealAnimLabel = TransitionAnimator.RevealState;

    readonly WaitSeconds _halfSecondWait = new(0.5f);
    SceneObject? _transitionObj;
    TransitionAnimator? _transitionAnimator;
    int _generation;

    public SceneObject? CurrentOverlay => _transitionObj;

    public void StartLoading(LoadingTransitionType loadingTransitionType)
    {
        _generation++;
        TouchBlockHandler.Block(this, true);
        if (_transitionObj != null && SceneObject.Alive(_transitionObj) && transitionDictionary.GetValueOrDefault(loadingTransitionType) != _transitionObj)
            _transitionObj.SetActive(false);
        if (!transitionDictionary.TryGetValue(loadingTransitionType, out var overlay) || !SceneObject.Alive(overlay))
        {
            _transitionObj = null;
            _transitionAnimator = null;
            this.LogInEditor("Invalid Transition Type", LogLevel.Error);
            return;
        }
        _transitionObj = overlay;
        overlay.SetActive(true);
        _transitionAnimator = overlay.GetComponentInChildren<TransitionAnimator>();
        if (_transitionAnimator == null)
        {
            // Nothing will ever signal the end of a close: count the overlay as closed now.
            SceneTransitionEventHandler.SetComplete(World, true);
            return;
        }
        _transitionAnimator.Play(closeAnimLabel);
    }

    public Routine StopLoading(GameEvent? endCallback) => StartRoutine(Stop(endCallback));

    IEnumerator Stop(GameEvent? endCallback)
    {
        int generation = _generation;
        var overlay = _transitionObj;
        var animator = _transitionAnimator;
        double waitedSince = World.Clock.RealTime;
        while (!SceneTransitionEventHandler.IsLoadAnimationComplete
               && Component.Alive(animator) && animator!.IsActiveAndEnabled && animator.IsClosing
               && World.Clock.RealTime - waitedSince < CloseSignalTimeout)
            yield return null;
        bool hasOverlay = overlay != null && SceneObject.Alive(overlay);
        if (hasOverlay && Component.Alive(animator) && animator!.IsActiveAndEnabled) animator.Play(revealAnimLabel);
        yield return _halfSecondWait;
        // A new close that began meanwhile keeps its overlay and its block.
        bool superseded = generation != _generation;
        if (!superseded) TouchBlockHandler.Block(this, false);
        try { endCallback?.Invoke(); }
        catch (Exception e) { World.Log.Error($"Transition end event failed: {e}"); }
        if (!superseded && hasOverlay)
        {
            overlay!.SetActive(false);
            if (_transitionObj == overlay) { _transitionObj = null; _transitionAnimator = null; }
        }
    }
}
