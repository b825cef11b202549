using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>
/// Sits on a transition overlay and receives its closing animation's start and end signals. The flag is per world:
/// false at start, false while a closing animation runs, true once one has finished.
/// </summary>
public sealed class SceneTransitionEventHandler : Behaviour
{
    sealed class Flag { public bool Complete; }

    static Flag FlagOf(World w)
    {
        var f = w.GetService<Flag>();
        if (f == null) { f = new Flag(); w.SetService(f); }
        return f;
    }

    public static bool IsLoadAnimationComplete => World.CurrentOrNull is { } w && FlagOf(w).Complete;

    internal static void SetComplete(World w, bool value) => FlagOf(w).Complete = value;

    public void OnLoadingAnimationStart() => SetComplete(World, false);
    public void OnLoadingAnimationComplete() => SetComplete(World, true);
}

/// <summary>
/// What plays an overlay's two animations by state name. Closing raises the overlay's start signal at once and its
/// complete signal when the screen is covered.
/// </summary>
public abstract class TransitionAnimator : Behaviour
{
    public const string CloseState = "Close";
    public const string RevealState = "Reveal";

    /// <summary>A closing animation has started and not yet reported its end.</summary>
    public bool IsClosing { get; private set; }
    public string? CurrentState { get; private set; }

    public void Play(string stateName)
    {
        StopAllRoutines();
        CurrentState = stateName;
        var events = GetComponentInParent<SceneTransitionEventHandler>(true) ?? GetComponentInChildren<SceneTransitionEventHandler>(true);
        if (stateName == CloseState)
        {
            IsClosing = true;
            events?.OnLoadingAnimationStart();
            PlayClose(() =>
            {
                IsClosing = false;
                if (events != null) events.OnLoadingAnimationComplete();
                else SceneTransitionEventHandler.SetComplete(World, true);
            });
        }
        else
        {
            IsClosing = false;
            if (stateName == RevealState) PlayReveal();
            else World.Log.Warn($"Transition \"{Name}\" has no state \"{stateName}\"");
        }
    }

    protected override void OnDisabled() => IsClosing = false;

    /// <summary>Covers the screen, then calls <paramref name="covered"/>.</summary>
    protected abstract void PlayClose(Action covered);
    /// <summary>Uncovers the screen (in well under half a second: the overlay is switched off 0.5 s later).</summary>
    protected abstract void PlayReveal();
}
