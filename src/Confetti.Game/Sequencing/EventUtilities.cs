using System.Collections;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Routines;

namespace Confetti.Game.Sequencing;

/// <summary>An event other events can raise, so content can chain reactions without code.</summary>
public class ImplicitEvent : Behaviour
{
    public GameEvent @event = new();

    public void Invoke() => @event.Invoke();
}

/// <summary>
/// Raises its event after a delay. A call made while an earlier one waits cancels itself: the earlier call fires at
/// its own time and stops the most recently started routine.
/// </summary>
public class DelayedEvent : ImplicitEvent
{
    public float delayInSeconds;
    public bool invokeAtStart;
    Routine? _coroutine;

    protected override void OnStart()
    {
        if (invokeAtStart) InvokeDelayedEvent();
    }

    public void InvokeDelayedEvent() => InvokeDelayedEvent(delayInSeconds);

    public void InvokeDelayedEvent(float delay)
    {
        if (!IsActiveAndEnabled) return;
        _coroutine = StartRoutine(Fire(delay));
    }

    IEnumerator Fire(float delay)
    {
        yield return new WaitSeconds(delay);
        StopRoutine(_coroutine);
        @event.Invoke();
    }
}

/// <summary>Raises a list of events together, in order, in one frame.</summary>
public class EventSequence : Behaviour
{
    public GameEvent[] sequenceEvents = [];

    public void InvokeEventSequence()
    {
        foreach (var e in sequenceEvents) e?.Invoke();
    }
}

/// <summary>Exchanges the world positions of the listed transforms at random (when created, by default).</summary>
public class PositionShuffler : Behaviour
{
    public Transform?[] transforms = [];
    public bool shuffleAtAwake = true;

    protected override void OnCreated()
    {
        if (shuffleAtAwake) Shuffle();
    }

    public void Shuffle()
    {
        if (transforms == null) return;
        ShuffleHandler.ShufflePositions(transforms.Where(t => t != null && !t.SceneObject.IsDestroyed).ToList()!);
    }
}

/// <summary>Exchanges the world positions of the object's direct children at random (when created, by default).</summary>
public class ChildrenPositionShuffler : Behaviour
{
    Transform[] _childrenTransforms = [];
    public bool shuffleAtAwake = true;

    protected override void OnCreated()
    {
        if (shuffleAtAwake) Shuffle();
    }

    public void Shuffle()
    {
        _childrenTransforms = SceneObject.Children.Select(c => c.Transform).ToArray();
        ShuffleHandler.ShufflePositions(_childrenTransforms);
    }
}

/// <summary>Shuffles and random draws on the running world's random source.</summary>
public static class ShuffleHandler
{
    /// <summary>A uniform in-place shuffle on the running world's random source.</summary>
    public static void ShuffleObjects<T>(IList<T> list) => World.Current.Random.Shuffle(list);

    internal static void ShufflePositions(IReadOnlyList<Transform> transforms)
    {
        if (transforms.Count == 0) return;
        var positions = new List<Vector3>(transforms.Count);
        foreach (var t in transforms) positions.Add(t.Position);
        transforms[0].SceneObject.World.Random.Shuffle(positions);
        for (int i = 0; i < transforms.Count; i++) transforms[i].Position = positions[i];
    }

    /// <summary>
    /// A uniform index of <paramref name="count"/> entries other than <paramref name="exclude"/> and usable by
    /// <paramref name="usable"/> (all are when it is null), or -1 when there is none to take. Draws the candidates
    /// once instead of drawing again until different, so a list with fewer than two usable entries cannot spin.
    /// </summary>
    public static int DrawIndexOtherThan(int count, int exclude, Func<int, bool>? usable = null)
    {
        var candidates = new List<int>(Math.Max(0, count));
        for (int i = 0; i < count; i++)
            if (i != exclude && (usable == null || usable(i))) candidates.Add(i);
        if (candidates.Count == 0) return -1;
        return candidates[World.Current.Random.Range(0, candidates.Count)];
    }

    /// <summary>A uniform element other than the one at <paramref name="exclude"/>, or default when there is none.</summary>
    public static T? DrawOtherThan<T>(IReadOnlyList<T> list, int exclude)
    {
        int i = DrawIndexOtherThan(list.Count, exclude, k => list[k] != null);
        return i < 0 ? default : list[i];
    }
}
