using System.Collections;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Routines;

namespace Confetti.Game.GameUtils;

/// <summary>An event raised when a <see cref="Counter"/> reaches one particular count.</summary>
public sealed class CounterValueEvent
{
    public int value;
    public GameEvent onValueReached = new();
}

/// <summary>
/// Counts successes. Every increase announces the new count; a count at or above the target announces the target
/// again each time (it is not latched), after <see cref="targetReachedDelay"/> when that is not 0.
/// </summary>
public sealed class Counter : Behaviour
{
    public int currValue;
    public int targetValue = 3;
    public float targetReachedDelay;
    public GameEvent<int> onValueIncreased = new();
    public GameEvent<int> onTargetReached = new();
    /// <summary>A value event's listener may add or remove entries: this increase still raises the ones it began with.</summary>
    public ListenerList<CounterValueEvent> onValueReachedEvents = new();

    public void IncreaseValueBy(int value)
    {
        currValue += value;
        onValueIncreased.Invoke(currValue);
        // A jump past a value does not raise that value's event: only exact counts do.
        foreach (var e in onValueReachedEvents)
            if (e.value == currValue) e.onValueReached.Invoke();
        if (currValue < targetValue) return;
        if (targetReachedDelay != 0 && IsActiveAndEnabled) StartRoutine(RaiseTargetLater(targetReachedDelay));
        else onTargetReached.Invoke(currValue);
    }

    IEnumerator RaiseTargetLater(float delay)
    {
        yield return new WaitSeconds(delay);
        // The count at the moment of raising, which later increases may have moved on.
        onTargetReached.Invoke(currValue);
    }
}
