/*
 * Holds the ordered parentless objects of one scene; SceneObject updates the list as objects are
 * created, moved or detached, and SceneManager destroys its content on a swap.
 */
namespace Confetti.Platform.Core;

/// <summary>A loaded scene: its build index, name and root objects in order.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    /// <summary>
    /// The same list as Roots, but writable, so SetSiblingIndex can reorder roots in place.
    /// </summary>
    internal List<SceneObject> RootList => _roots;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);
    public override string ToString() => $"{Name} ({BuildIndex})";
}
