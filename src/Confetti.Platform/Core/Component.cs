namespace Confetti.Platform.Core;

/// <summary>Data attached to a scene object. Behaviours add a lifecycle; plain components only live and die with it.</summary>
public abstract class Component
{
    SceneObject? _sceneObject;
    List<IDisposable>? _owned;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while attached and not destroyed: the test callers use before touching a service.</summary>
    public static bool Alive(Component? c) => c != null && !c.IsDestroyed && c._sceneObject != null && !c._sceneObject.IsDestroyed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;
    internal bool IsAttached => _sceneObject != null;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Makes a resource made at run time (a texture, a render target) this component's: it is disposed when the
    /// component is destroyed, so its GPU side goes with it.
    /// </summary>
    public T Own<T>(T resource) where T : IDisposable
    {
        (_owned ??= new()).Add(resource);
        return resource;
    }

    internal void DisposeOwned(EngineLog log)
    {
        if (_owned == null) return;
        foreach (var r in _owned)
        {
            try { r.Dispose(); }
            catch (Exception e) { log.Error(e.ToString()); }
        }
        _owned = null;
    }

    /// <summary>Called once when the component is attached and its object is built (before any behaviour callbacks).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the component is removed for good.</summary>
    protected internal virtual void OnDetached() { }
}
