/*
 * Builds the tree that scenes are made of. A live object sits either in its parent's child list
 * or, without a parent, in its scene's root list; the constructor, SetParent and DetachFromParent
 * change both ends of that link together. The active state is cached per object and pushed down
 * the tree on change, with the world told at each object whose state flips. Components are kept in
 * the order they were attached, and the lookups walk them up or down the tree.
 */
namespace Confetti.Platform.Core;

/// <summary>A node of a scene: name, active flag, layer, parent, ordered children and components.</summary>
public sealed class SceneObject
{
    readonly List<SceneObject> _children = new();
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    SceneObject? _parent;

    public SceneObject(string name, SceneObject? parent = null) : this(parent?.World ?? World.Current, name, parent) { }

    public SceneObject(World world, string name, SceneObject? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Scene = parent.Scene;
            _parent = parent;
            parent._children.Add(this);
            // Copied straight from the parent, so a child made under an inactive object starts
            // inactive without any change being reported.
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            // SceneManager sets ActiveScene before it runs a scene's build, so roots made during
            // the build land in the new scene.
            Scene = world.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    internal List<SceneObject> ChildList => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;

    /// <summary>The template this object was built from, so that cloning it can build it again.</summary>
    public Template? SourceTemplate { get; internal set; }

    public static bool Alive(SceneObject? o) => o != null && !o.IsDestroyed;

    /// <summary>
    /// The configure action runs before the component is attached, so reading SceneObject,
    /// Transform or World inside it throws.
    /// </summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        configure?.Invoke(c);
        return AddComponent(c);
    }

    /// <summary>Attaches an already configured component; its created callback runs now, or when the build finishes.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
        if (component is Behaviour b) World.BehaviourAdded(b);
        return component;
    }

    /// <summary>
    /// The first match in attach order wins; destroyed components still in the list are passed
    /// over. T may be an interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object or its nearest ancestor carrying a T.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            // Skips only this object and keeps climbing, since an inactive object can have active
            // ancestors.
            if (!includeInactive && !o._activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first T depth first from this object (active objects only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Cuts off the whole branch, because nothing below an inactive object is active in the
        // hierarchy.
        if (!includeInactive && !_activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets the recursion gather everything into one
    /// list; a caller reusing a list clears it first.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>A direct or deeper child by name, or by a slash path ("Panel/Button").</summary>
    public SceneObject? Find(string path)
    {
        // Each part is matched against direct children only: "Panel/Button" takes the first live
        // child named Panel, then its child Button. A lone name does not reach grandchildren;
        // FindDeep does.
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant (depth first) with this name.</summary>
    public SceneObject? FindDeep(string name, bool includeInactive = true)
    {
        foreach (var c in _children)
        {
            // A skipped child takes its whole subtree out of the search.
            if (c.IsDestroyed || (!includeInactive && !c._activeSelf)) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name, includeInactive);
            if (d != null) return d;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    void UpdateActiveInHierarchy()
    {
        bool now = _activeSelf && (_parent == null || _parent._activeInHierarchy);
        // Descendants depend only on this value, so the walk stops when it is unchanged.
        // Activating a child under an inactive parent changes only its own flag, which takes
        // effect once the parent becomes active.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        World.ActiveChanged(this, now);
        for (int i = 0; i < _children.Count; i++) _children[i].UpdateActiveInHierarchy();
    }

    /// <summary>Moves under another parent (or to the scene's roots), keeping world placement or local placement.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Starting at the new parent itself also rejects parenting an object to itself, before
        // anything has been changed.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an object cannot be parented under its own descendant");
        // World placement is read while the old parent is still linked, because it depends on the
        // parent chain.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;

        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            // With a null parent the object becomes a root of the scene it is already in, so a
            // persistent object stays persistent.
            if (parent.Scene != Scene) SetSceneRecursive(parent.Scene);
        }
        else Scene.AddRoot(this);

        if (worldPositionStays)
        {
            // Divides out the new parent's scale: world scale 2 under a parent of scale 4 gives
            // local 0.5. An axis where the parent is 0 gets 0 instead of a division by zero.
            var ps = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new System.Numerics.Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            Transform.Rotation = worldRot;
            Transform.Position = worldPos;
        }
        Transform.MarkDirty();
        // Runs last, so whatever reacts to the active change sees the new parent, scene and
        // placement.
        UpdateActiveInHierarchy();
    }

    /// <summary>
    /// Only the Scene references change here; the caller moves the top object between root lists.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? Scene.RootList;
        list.Remove(this);
        // The index counts positions after removal: moving A to 1 in A, B, C gives B, A, C.
        // Clamping to the shortened count makes int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void RemoveComponent(Component c) => _components.Remove(c);
    /// <summary>
    /// Cuts only the upward link: Scene, the active flags and the children stay as they were, and
    /// no active change is reported.
    /// </summary>
    internal void DetachFromParent()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        _parent = null;
    }

    public override string ToString() => Name;
}
