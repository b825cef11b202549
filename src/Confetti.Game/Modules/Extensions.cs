using System.Collections;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Routines;

namespace Confetti.Game.Modules;

/// <summary>Delayed and conditional calls, run as routines of the behaviour they are started on.</summary>
public static class BehaviourExtensions
{
    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds; a delay of 0 runs next frame.</summary>
    public static Routine Invoke(this Behaviour mb, Action? action, float delay) => mb.StartRoutine(InvokeAfter(action, delay));

    static IEnumerator InvokeAfter(Action? action, float delay)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        else yield return null;
        action?.Invoke();
    }

    /// <summary>Evaluates <paramref name="func"/> once per frame until it holds, then calls <paramref name="action"/>.</summary>
    public static Routine WaitUntilAndInvoke(this Behaviour behaviour, Func<bool> func, Action? action) =>
        behaviour.StartRoutine(WaitThen(func, action));

    static IEnumerator WaitThen(Func<bool> func, Action? action)
    {
        while (!func()) yield return null;
        action?.Invoke();
    }
}

public static class CollectionsExtension
{
    /// <summary>A uniformly drawn element, from the running world's random source.</summary>
    public static T GetRandomElement<T>(this IEnumerable<T> iEnumerable)
    {
        var list = iEnumerable as IReadOnlyList<T> ?? iEnumerable.ToList();
        if (list.Count == 0) throw new InvalidOperationException("cannot pick from an empty sequence");
        return list[World.Current.Random.Range(0, list.Count)];
    }
}

public static class CustomExtensions
{
    /// <summary>In-place shuffle on the running world's random source (<see cref="GameRandom.Shuffle{T}"/>).</summary>
    public static void Shuffle<T>(this IList<T> list) => World.Current.Random.Shuffle(list);

    /// <summary>The object's T, or a new one (the initializer runs only for a new one).</summary>
    public static T GetOrAddComponent<T>(this SceneObject gameObject, Action<T>? initializer = null) where T : Component, new()
    {
        var existing = gameObject.GetComponent<T>();
        if (existing != null) return existing;
        var c = new T();
        initializer?.Invoke(c);
        return gameObject.AddComponent(c);
    }
}

public static class TransformExtension
{
    public static Transform[] GetChildren(this Transform transform) =>
        transform.SceneObject.Children.Where(c => !c.IsDestroyed).Select(c => c.Transform).ToArray();

    /// <summary>Depth first: the parent's T (when asked), then each child's followed by its descendants'.</summary>
    public static bool GetAllComponentsInDeepChildren<T>(this Transform parent, out T[] returnComponents, bool checkParent) where T : class
    {
        var list = new List<T>();
        if (checkParent) { var c = parent.SceneObject.GetComponent<T>(); if (c != null) list.Add(c); }
        Collect(parent.SceneObject, list);
        returnComponents = list.Distinct().ToArray();
        return returnComponents.Length > 0;

        static void Collect(SceneObject o, List<T> into)
        {
            foreach (var child in o.Children)
            {
                if (child.IsDestroyed) continue;
                var c = child.GetComponent<T>();
                if (c != null) into.Add(c);
                Collect(child, into);
            }
        }
    }
}

public static class Vector3Extension
{
    public static Vector3 SetY(this Vector3 v, float newY) => v with { Y = newY };
    public static Vector3 SetZ(this Vector3 v, float newZ) => v with { Z = newZ };

    /// <summary>Each component drawn from [min, max] of that component; the receiver's value is not used.</summary>
    public static Vector3 Random(this Vector3 _, Vector3 min, Vector3 max)
    {
        var r = World.Current.Random;
        return new Vector3(r.Range(min.X, max.X), r.Range(min.Y, max.Y), r.Range(min.Z, max.Z));
    }

    public static void MultiplyMagnitude(ref this Vector3 a, Vector3 b) => a *= b;
}
