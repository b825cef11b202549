using Confetti.Platform.Core;
using Confetti.Platform.Routines;

namespace Confetti.Game.Modules;

/// <summary>A wait that keeps routines waiting while its load (or the helper's start) is in progress.</summary>
public sealed class WaitForAssetAddressHelper : IWait
{
    bool _isLoading = true;
    public AssetLoadHandle? OperationHandle { internal get; set; }
    public bool keepWaiting => _isLoading;
    public bool KeepWaiting => _isLoading;
    public void StopWaiting() => _isLoading = false;
}

/// <summary>
/// The app's loader by short name: at start it resolves the locations of the five labels (one label per frame),
/// then loads the first location whose identifier contains the name. Loads of a screen are released when the
/// screen's scene unloads. One per world ("process-wide" for the game).
/// </summary>
public sealed class AssetAddressHelper
{
    public static readonly IReadOnlyList<KeyValuePair<string, Type>> DefaultLabels =
    [
        new(AssetCatalogue.GamePrefabs, typeof(Confetti.Platform.Core.Template)),
        new(AssetCatalogue.Sprites, typeof(Confetti.Platform.Graphics.Sprite)),
        new(AssetCatalogue.SpriteAtlasLabel, typeof(SpriteAtlas)),
        new(AssetCatalogue.Json, typeof(TextAsset)),
        new(AssetCatalogue.Audios, typeof(Confetti.Platform.Audio.AudioClip)),
    ];

    public const string NotInitializedMessage =
        "AssetAddressHelper is not yet initialized. Wait for AssetAddressHelper.WaitForInit before loading assets.";

    readonly World _world;
    readonly Dictionary<Type, List<AssetLocation>> _iResourcesLocations = new();
    readonly List<AssetLoadHandle> _asyncOperationHandlesList = new();
    readonly WaitForAssetAddressHelper _waitForInit = new();
    readonly Action<Scene> _onSceneUnloaded;

    sealed class Slot { public AssetAddressHelper? Helper; }

    AssetAddressHelper(World world, IReadOnlyList<KeyValuePair<string, Type>> labelAndTypes)
    {
        _world = world;
        _onSceneUnloaded = OnSceneUnloaded;
        world.Scenes.SceneUnloaded += _onSceneUnloaded;
        Resolve(labelAndTypes, 0);
    }

    static Slot SlotOf(World w)
    {
        var s = w.GetService<Slot>();
        if (s == null) { s = new Slot(); w.SetService(s); }
        return s;
    }

    /// <summary>(Re)creates the loader and starts resolving the labels in order.</summary>
    public static void Init(IReadOnlyList<KeyValuePair<string, Type>> labelAndTypes)
    {
        var world = World.Current;
        var slot = SlotOf(world);
        // The previous loader stops listening, so a handle is never released twice; its screen's loads carry over.
        var old = slot.Helper;
        if (old != null) world.Scenes.SceneUnloaded -= old._onSceneUnloaded;
        slot.Helper = new AssetAddressHelper(world, labelAndTypes);
        if (old != null) slot.Helper._asyncOperationHandlesList.AddRange(old._asyncOperationHandlesList);
    }

    public static AssetAddressHelper Instance
    {
        get
        {
            var slot = SlotOf(World.Current);
            if (slot.Helper == null) Init(DefaultLabels);
            return slot.Helper!;
        }
    }

    public static WaitForAssetAddressHelper WaitForInit => Instance._waitForInit;

    public static bool IsReady => !Instance._waitForInit.keepWaiting;

    /// <summary>Handles that go at the next scene unload.</summary>
    public IReadOnlyList<AssetLoadHandle> PendingReleases => _asyncOperationHandlesList;

    void Resolve(IReadOnlyList<KeyValuePair<string, Type>> labels, int index)
    {
        if (index >= labels.Count) { _waitForInit.StopWaiting(); return; }
        var (label, kind) = (labels[index].Key, labels[index].Value);
        AssetStore.Of(_world).LocateAsync(label, kind, found =>
        {
            // The game ships no atlases: that label finding nothing is how it should be, not a fault.
            if (found == null)
                _world.Log.Write(label == AssetCatalogue.SpriteAtlasLabel ? LogLevel.Info : LogLevel.Error, "No resource locations found for " + label);
            else
            {
                if (!_iResourcesLocations.TryGetValue(kind, out var list)) _iResourcesLocations[kind] = list = new List<AssetLocation>();
                list.AddRange(found);
            }
            Resolve(labels, index + 1);
        });
    }

    /// <summary>Starts loading the first asset of kind T whose identifier contains <paramref name="assetName"/>.</summary>
    public WaitForAssetAddressHelper? LoadAsset<T>(string assetName, Action<T?>? onComplete, bool doNotDestroyOnLoad = false) where T : class
    {
        if (_waitForInit.keepWaiting)
        {
            _world.Log.Error(NotInitializedMessage);
            return null;
        }
        if (!_iResourcesLocations.TryGetValue(typeof(T), out var list))
        {
            _world.Log.Error($"No asset found of type: {typeof(T).Name}");
            return null;
        }
        var location = AssetCatalogue.FirstMatch(list, assetName);
        if (location == null)
        {
            _world.Log.Error("No asset found matching: " + assetName);
            return null;
        }
        var wait = new WaitForAssetAddressHelper();
        var handle = AssetStore.Of(_world).Load(location);
        wait.OperationHandle = handle;
        handle.Completed += h =>
        {
            try { onComplete?.Invoke(h.Result as T); }
            catch (Exception e) { _world.Log.Error($"Asset callback for \"{assetName}\" failed: {e}"); }
            wait.StopWaiting();
            if (!doNotDestroyOnLoad) _asyncOperationHandlesList.Add(h);
        };
        return wait;
    }

    /// <summary>The identifier a short name would load, or none.</summary>
    public string? Match<T>(string assetName) =>
        _iResourcesLocations.TryGetValue(typeof(T), out var list) ? AssetCatalogue.FirstMatch(list, assetName)?.InternalId : null;

    void OnSceneUnloaded(Scene scene)
    {
        _ = scene;
        foreach (var h in _asyncOperationHandlesList) if (h.IsValid) h.Release();
        _asyncOperationHandlesList.Clear();
    }
}

/// <summary>Starts the app's loader when the first scene starts.</summary>
public sealed class AssetAddressInitHandler : Behaviour
{
    protected override void OnStart() => AssetAddressHelper.Init(AssetAddressHelper.DefaultLabels);
}

/// <summary>The hub's own loader: raw handles, refused as "No label found" until its labels are resolved.</summary>
public sealed class AddressableAssetHandler
{
    readonly World _world;
    readonly Dictionary<Type, List<AssetLocation>?> _iResorucesLocations = new();

    public AddressableAssetHandler(IReadOnlyList<KeyValuePair<string, Type>> labelAndTypes, World? world = null)
    {
        _world = world ?? World.Current;
        var store = AssetStore.Of(_world);
        foreach (var (label, kind) in labelAndTypes)
            store.LocateAsync(label, kind, found => _iResorucesLocations[kind] = found);
    }

    public AssetLoadHandle Load<T>(string assetName)
    {
        if (!_iResorucesLocations.TryGetValue(typeof(T), out var list) || list == null)
        {
            Log.PrintError($"No label found: {typeof(T).Name}");
            return AssetLoadHandle.Empty();
        }
        var location = AssetCatalogue.FirstMatch(list, assetName);
        if (location == null)
        {
            Log.PrintError("No asset found: " + assetName);
            return AssetLoadHandle.Empty();
        }
        Log.Print($"Loading asset: {location.InternalId}");
        return AssetStore.Of(_world).Load(location);
    }

    public AssetLoadHandle Load<T>(IEnumerable<string> assetNames)
    {
        if (!_iResorucesLocations.TryGetValue(typeof(T), out var list) || list == null)
        {
            Log.PrintError($"No label found: {typeof(T).Name}");
            return AssetLoadHandle.Empty();
        }
        var picked = new List<AssetLocation>();
        foreach (var name in assetNames) picked.AddRange(AssetCatalogue.Matches(list, name));
        return AssetStore.Of(_world).Load(picked);
    }
}
