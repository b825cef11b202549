/*
 * Turns catalogue locations into loaded assets, shared through one cache per world that counts its
 * holders. Load returns a handle at once and queues Complete on the AssetRunner; when that runs,
 * it takes one hold per location, loads what is not cached yet and calls Finish, which fills
 * Results and raises Completed. Releasing a finished handle gives the holds back through Released,
 * and an entry leaves the cache with its last holder. A handle released before completion takes no
 * holds, so IsDone decides whether there is anything to return.
 */
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Routines;

namespace Confetti.Game.Modules;

/// <summary>
/// A load in flight or done. It finishes on a later frame (never inside the call that started it); releasing it lets
/// its assets go once no other handle holds them. An empty handle stands for a refused request.
/// </summary>
public sealed class AssetLoadHandle : IWait
{
    readonly AssetStore? _store;
    internal AssetLoadHandle(AssetStore? store, IReadOnlyList<AssetLocation> locations)
    {
        _store = store;
        // The list is kept by reference and walked again on release, so the caller must leave it
        // unchanged meanwhile, or holds taken and holds returned would differ.
        Locations = locations;
        IsValid = store != null;
    }

    public static AssetLoadHandle Empty() => new(null, Array.Empty<AssetLocation>());

    public IReadOnlyList<AssetLocation> Locations { get; }
    public bool IsValid { get; private set; }
    public bool IsDone { get; private set; }
    /// <summary>
    /// Also false for an empty or released handle, so nothing waits forever on a load that will not
    /// finish; check IsDone before using Results.
    /// </summary>
    public bool KeepWaiting => IsValid && !IsDone;
    /// <summary>The first asset (none when it failed to load).</summary>
    public object? Result => Results.Count > 0 ? Results[0] : null;
    public List<object?> Results { get; } = new();
    public int ReleaseCount { get; private set; }
    public event Action<AssetLoadHandle>? Completed;

    internal void Finish(IEnumerable<object?> results)
    {
        if (!IsValid || IsDone) return;
        Results.AddRange(results);
        IsDone = true;
        // The event is emptied before it is invoked, so a handler added once the load is done is
        // not called. A handler may release the handle, because IsDone is already set and the
        // holds are returned.
        var c = Completed;
        Completed = null;
        c?.Invoke(this);
    }

    public void Release()
    {
        if (!IsValid) return;
        IsValid = false;
        ReleaseCount++;
        _store?.Released(this);
    }
}

/// <summary>The world's asset system: resolves locations by label, loads them on the next frame, counts holders.</summary>
public sealed class AssetStore
{
    readonly World _world;
    readonly Dictionary<string, (object? Asset, int Holders)> _cache = new(StringComparer.Ordinal);
    readonly List<AssetLoadHandle> _pending = new();
    AssetRunner? _runner;

    AssetStore(World world) => _world = world;

    public static AssetStore Of(World world)
    {
        var s = world.GetService<AssetStore>();
        if (s == null) { s = new AssetStore(world); world.SetService(s); }
        return s;
    }

    public AssetCatalogue Catalogue => AssetCatalogue.Of(_world);

    /// <summary>Loads held right now, by identifier (tests and diagnostics).</summary>
    public int HeldCount => _cache.Count;

    /// <summary>Answers the label's locations of the given kind on a later frame (none when there are none).</summary>
    public void LocateAsync(string label, Type kind, Action<List<AssetLocation>?> answer)
    {
        var runner = Runner();
        runner.Later(() => answer(Catalogue.Locate(label, kind)));
    }

    public AssetLoadHandle Load(AssetLocation location) => Load(new[] { location });

    public AssetLoadHandle Load(IReadOnlyList<AssetLocation> locations)
    {
        var h = new AssetLoadHandle(this, locations);
        _pending.Add(h);
        Runner().Later(() => Complete(h));
        return h;
    }

    void Complete(AssetLoadHandle h)
    {
        _pending.Remove(h);
        if (!h.IsValid) return;
        var results = new List<object?>();
        foreach (var loc in h.Locations)
        {
            // Two handles on one location bring Holders to 2; the first release makes it 1 and the
            // second removes the entry. A null from a failed load is cached the same way, so it is
            // not tried again until its holders let go.
            if (_cache.TryGetValue(loc.InternalId, out var entry)) _cache[loc.InternalId] = (entry.Asset, entry.Holders + 1);
            else _cache[loc.InternalId] = (LoadNow(loc), 1);
            results.Add(_cache[loc.InternalId].Asset);
        }
        h.Finish(results);
    }

    internal void Released(AssetLoadHandle h)
    {
        if (!h.IsDone) return;
        foreach (var loc in h.Locations)
        {
            if (!_cache.TryGetValue(loc.InternalId, out var entry)) continue;
            if (entry.Holders <= 1) _cache.Remove(loc.InternalId);
            else _cache[loc.InternalId] = (entry.Asset, entry.Holders - 1);
        }
    }

    object? LoadNow(AssetLocation loc)
    {
        // Templates are filed without a path, so they have to be answered before the null check
        // below.
        if (loc.Template != null) return loc.Template;
        if (loc.FilePath == null) return null;
        var rel = loc.InternalId;
        if (loc.Kind == typeof(Sprite)) return SpriteLibrary.Of(_world).LoadSprite(rel);
        if (loc.Kind == typeof(AudioClip)) return _world.Audio.Load(loc.FilePath, _world.Log);
        if (loc.Kind == typeof(TextAsset))
        {
            try { return new TextAsset(Path.GetFileNameWithoutExtension(loc.FilePath), File.ReadAllText(loc.FilePath)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _world.Log.Error($"Document could not be read: {rel} ({e.Message})");
                return null;
            }
        }
        if (loc.Kind == typeof(SpriteAtlas))
        {
            // The atlas's own files, as the catalogue listed them (in its order).
            var folder = loc.InternalId + "/";
            // The trailing slash keeps "SpriteAtlas/GiftBox/a.png" out of the atlas
            // "SpriteAtlas/Gift", and the IndexOf test drops files in subfolders, such as
            // "SpriteAtlas/Gift/old/b.png". Sprites that fail to load are left out, so the atlas
            // may be empty.
            var sprites = Catalogue.All
                .Where(l => l.FilePath != null && l.InternalId.StartsWith(folder, StringComparison.Ordinal)
                    && l.InternalId.IndexOf('/', folder.Length) < 0
                    && Path.GetExtension(l.InternalId).ToLowerInvariant() is ".svg" or ".png")
                .Select(l => SpriteLibrary.Of(_world).LoadSprite(l.InternalId))
                .Where(s => s != null).Cast<Sprite>().ToList();
            return new SpriteAtlas(Path.GetFileName(loc.FilePath), sprites);
        }
        return null;
    }

    AssetRunner Runner()
    {
        if (Component.Alive(_runner)) return _runner!;
        var o = _world.CreateObject("AssetSystem");
        _world.DontDestroyOnLoad(o);
        _runner = o.AddComponent<AssetRunner>();
        return _runner;
    }
}

/// <summary>Delivers the asset system's answers on the frame after they were asked for.</summary>
internal sealed class AssetRunner : Behaviour
{
    readonly List<(long Frame, Action Work)> _work = new();
    readonly List<Action> _now = new();

    public void Later(Action work) => _work.Add((World.Clock.FrameCount, work));

    protected override void OnFrame() => Drain();

    void Drain()
    {
        long frame = World.Clock.FrameCount;
        // Work queued in frame 10 is passed over while FrameCount is still 10 and taken once it
        // reads 11, in the order queued. The i-- makes the loop look again at the slot RemoveAt
        // has just filled.
        for (int i = 0; i < _work.Count; i++)
            if (_work[i].Frame < frame) { _now.Add(_work[i].Work); _work.RemoveAt(i--); }
        // Work runs from a second list because it may call Later, which adds to _work. The catch
        // lets the remaining entries and the final Clear go ahead when one throws.
        foreach (var w in _now)
        {
            try { w(); }
            catch (Exception e) { World.Log.Error($"Asset load failed: {e}"); }
        }
        _now.Clear();
    }
}
