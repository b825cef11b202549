using Confetti.Platform.Routines;

namespace Confetti.Platform.Core;

/// <summary>An operation that finishes on a later frame; routines can yield it. A failed one finishes too, with
/// <see cref="Error"/> set, so nobody waits for it forever.</summary>
public class AsyncOperation : IWait
{
    public bool IsDone { get; private set; }
    public float Progress { get; protected set; }
    /// <summary>Why the operation failed; null when it succeeded or is still running.</summary>
    public string? Error { get; private set; }
    public event Action<AsyncOperation>? Completed;
    public bool KeepWaiting => !IsDone;

    public void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        Complete();
    }

    public void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var c = Completed;
        Completed = null;
        c?.Invoke(this);
    }
}

/// <summary>Scenes by build index. Loading replaces every loaded scene; objects marked to survive stay.</summary>
public sealed class SceneManager
{
    readonly World _world;
    readonly Dictionary<int, (string Name, Action<Scene> Build)> _registry = new();
    readonly List<Scene> _loaded = new();
    readonly List<(int Index, AsyncOperation Op)> _pending = new();
    bool _processing;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene(-1, "DontDestroyOnLoad") { IsLoaded = true };
        ActiveScene = new Scene(-2, "Untitled") { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }
    /// <summary>Holds the objects that survive scene changes.</summary>
    public Scene Persistent { get; }
    public IReadOnlyList<Scene> Loaded => _loaded;

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public void Register(int buildIndex, string name, Action<Scene> build) => _registry[buildIndex] = (name, build);
    public bool IsRegistered(int buildIndex) => _registry.ContainsKey(buildIndex);
    public int SceneCount => _registry.Count;
    public string? NameOf(int buildIndex) => _registry.TryGetValue(buildIndex, out var e) ? e.Name : null;

    /// <summary>The build index of a scene by name (case-insensitive), or of a number given as text; null when unknown.</summary>
    public int? FindByName(string nameOrIndex)
    {
        foreach (var (index, entry) in _registry)
            if (string.Equals(entry.Name, nameOrIndex, StringComparison.OrdinalIgnoreCase)) return index;
        if (int.TryParse(nameOrIndex, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) && _registry.ContainsKey(i)) return i;
        return null;
    }

    /// <summary>Starts loading; the scene is swapped in at the scene-load step at the end of a frame. A scene that is
    /// not in the build logs at once and completes with an error at that step, like a load would.</summary>
    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation();
        if (!_registry.ContainsKey(buildIndex)) _world.Log.Error(NotRegistered(buildIndex));
        _pending.Add((buildIndex, op));
        return op;
    }

    static string NotRegistered(int buildIndex) => $"Scene with build index {buildIndex} is not registered";

    /// <summary>Loads at once (used by hosts at start-up and by tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!_registry.ContainsKey(buildIndex)) { _world.Log.Error(NotRegistered(buildIndex)); return; }
        Swap(buildIndex);
    }

    public void MarkPersistent(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        if (root.Scene == Persistent) return;
        root.Scene.RemoveRoot(root);
        Persistent.AddRoot(root);
        root.SetSceneRecursive(Persistent);
    }

    internal void ProcessPending()
    {
        if (_processing || _pending.Count == 0) return;
        _processing = true;
        try
        {
            // Loads requested while one is swapping in wait for the next frame.
            var batch = _pending.ToArray();
            _pending.Clear();
            foreach (var (index, op) in batch)
            {
                if (!_registry.ContainsKey(index)) { op.Fail(NotRegistered(index)); continue; }
                Swap(index);
                op.Complete();
            }
        }
        finally { _processing = false; }
    }

    void Swap(int buildIndex)
    {
        var (name, build) = _registry[buildIndex];
        var old = _loaded.ToArray();
        _loaded.Clear();
        var scene = new Scene(buildIndex, name);
        ActiveScene = scene;
        _loaded.Add(scene);
        foreach (var s in old)
        {
            foreach (var root in s.Roots.ToArray()) _world.DestroyImmediate(root);
            s.IsLoaded = false;
            SceneUnloaded?.Invoke(s);
        }
        _world.BeginBuild();
        try { build(scene); }
        catch (Exception e) { _world.Log.Error($"Scene \"{name}\" failed to build: {e}"); }
        finally { _world.EndBuild(); }
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
    }
}
