using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Routines;

namespace Confetti.Game.Modules;

/// <summary>
/// The per-world table behind every "static" Instance accessor of the game. Living on the world keeps two
/// headless worlds (parallel tests) from ever seeing each other's services.
/// </summary>
public sealed class SingletonRegistry
{
    // Live candidates per type, oldest first: the newest live one answers, and when it goes the one before it is back.
    readonly Dictionary<Type, List<object>> _instances = new();

    public static SingletonRegistry Of(World world)
    {
        var r = world.GetService<SingletonRegistry>();
        if (r == null) { r = new SingletonRegistry(); world.SetService(r); }
        return r;
    }

    /// <summary>The registry of the world running on this thread, or none when no world runs.</summary>
    public static SingletonRegistry? Current => World.CurrentOrNull is { } w ? Of(w) : null;

    public T? Get<T>() where T : class
    {
        if (!_instances.TryGetValue(typeof(T), out var list)) return null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is Component c && !Component.Alive(c)) { list.RemoveAt(i); continue; }
            return (T)list[i];
        }
        return null;
    }

    /// <summary>Makes <paramref name="value"/> the answer for T (the most recent registration wins).</summary>
    public void Set<T>(T value) where T : class
    {
        if (!_instances.TryGetValue(typeof(T), out var list)) _instances[typeof(T)] = list = new List<object>();
        list.Remove(value);
        list.Add(value);
    }

    /// <summary>Forgets <paramref name="value"/> only; another live registration of T stays.</summary>
    public void ClearIf<T>(T value) where T : class
    {
        if (_instances.TryGetValue(typeof(T), out var list)) list.Remove(value);
    }

    public void Clear<T>() where T : class => _instances.Remove(typeof(T));
}

/// <summary>
/// Base of scene behaviours with one accessor per type. The most recently created object wins. Destroying an object
/// that is no longer the registered one leaves the registered one in place.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    public static T? Instance => SingletonRegistry.Current?.Get<T>();

    /// <summary>This object's transform, kept from creation.</summary>
    public new Transform Transform { get; private set; } = null!;

    protected override void OnCreated()
    {
        SingletonRegistry.Of(World).Set((T)this);
        Transform = SceneObject.Transform;
    }

    protected override void OnDestroyed() => SingletonRegistry.Of(World).ClearIf((T)this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds; dies with this object.</summary>
    public Routine Invoke(Action action, float delay) => BehaviourExtensions.Invoke(this, action, delay);
}

/// <summary>A singleton made on demand that survives scene changes; a second copy removes its own object.</summary>
public abstract class PersistentSingletonBehaviour<T> : Behaviour where T : PersistentSingletonBehaviour<T>, new()
{
    public static T Instance
    {
        get
        {
            var world = World.Current;
            var reg = SingletonRegistry.Of(world);
            var existing = reg.Get<T>();
            if (existing != null) return existing;
            var name = typeof(T).FullName ?? typeof(T).Name;
            world.Log.Info($"Creating singleton instance of {name}");
            var obj = world.CreateObject(name);
            var t = obj.AddComponent<T>();
            // Its own creation step registers it; keep it even if the object was inactive.
            reg.Set(t);
            world.DontDestroyOnLoad(obj);
            return t;
        }
    }

    protected override void OnCreated()
    {
        var reg = SingletonRegistry.Of(World);
        var existing = reg.Get<T>();
        if (existing != null && !ReferenceEquals(existing, this))
        {
            World.Destroy(SceneObject);
            return;
        }
        reg.Set((T)this);
        World.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroyed() => SingletonRegistry.Of(World).ClearIf((T)this);
}
