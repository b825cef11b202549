namespace Confetti.Platform.Events;

/// <summary>
/// What every arity of <see cref="GameEvent"/> shares: the listeners that content binds in the code that builds
/// objects. A raise calls the listeners bound when it began, each once, in order: one that removes itself or another
/// does not make a later one miss the call, and one added during the raise is first called by the next raise.
/// </summary>
public abstract class GameEventBase<TListener> where TListener : Delegate
{
    private protected readonly ListenerList<TListener> Listeners = new();

    public int ListenerCount => Listeners.Count;
    public void AddListener(TListener listener) => Listeners.Add(listener);
    public void RemoveListener(TListener listener) => Listeners.Remove(listener);
    public void RemoveAllListeners() => Listeners.Clear();
}

public class GameEvent : GameEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Listeners) listener();
    }
}

public class GameEvent<T> : GameEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Listeners) listener(value);
    }
}

public class GameEvent<T1, T2> : GameEventBase<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b)
    {
        foreach (var listener in Listeners) listener(a, b);
    }
}
