using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.IO;
using Confetti.Platform.Media;
using Confetti.Platform.Routines;

namespace Confetti.Game.Modules;

/// <summary>One promoted game, ready to show: its cached icon's file name and its store page.</summary>
public sealed class MoreApp
{
    public string spriteName = "";
    public string storeLink = "";
}

/// <summary>The catalogue as read: only entries whose two links are clean absolute https: addresses.</summary>
public sealed class MoreAppData
{
    public sealed class Entry
    {
        public string imageLink = "";
        public string storeLink = "";
    }

    public List<Entry> moreApps = new();
}

/// <summary>
/// How the catalogue's requests leave the game, as a world service. Without one the system's own client is used;
/// tests set one that carries the https: requests to a server of their own on the loopback address.
/// </summary>
public sealed class MoreAppsTransport(HttpMessageHandler handler)
{
    public HttpMessageHandler Handler { get; } = handler;
}

/// <summary>Marks a world that must never go out to the network (the desktop's throw-away rehearsal).</summary>
public sealed class NoDownloads;

/// <summary>
/// The catalogue of our other games: at start-up it asks the configured host for the version, downloads the
/// catalogue and its icons when the version changed or the cache is incomplete, and publishes the ready list. With no
/// host configured nothing is fetched and nothing is shown.
/// <para>Everything from the network is treated as hostile: bodies are capped, pictures are checked for their pixel
/// count before they are decoded, only https: links are kept, and no file name is taken from the network (an icon is
/// stored under a hash of its address). A download is staged in a folder of its own and swapped in whole once every
/// file arrived, so a failed or partial one leaves the previous complete cache in place, and it is shown.</para>
/// <para>Requests, decoding and file writes run on the thread pool and touch nothing of the world; their results come
/// back through <see cref="World.Post"/> to the routine that waits for them.</para>
/// </summary>
public sealed class MoreAppsHandler : SingletonBehaviour<MoreAppsHandler>
{
    public const string LocalPath = "MoreApps/";
    public const string MoreAppVersionPref = StoredSettings.MoreAppsVersion;
    public const int Dimension = 256;
    public const string CataloguePath = "Json/Zorvel-Quendy_Android.json";
    public const string VersionPath = "versionInfo/Zorvel-Quendy_Android.txt";
    public const int MaxCatalogueBytes = 1 << 20, MaxIconBytes = 2 << 20, MaxVersionBytes = 1024;

    const string Folder = "MoreApps", StagingFolder = "MoreApps.download", PreviousFolder = "MoreApps.previous";

    /// <summary>Longest a request may take, headers and body together.</summary>
    public float requestTimeoutSeconds = 20;

    /// <summary>Writes one staged file (the atomic writer); a test makes it fail as a full disk would.</summary>
    internal Action<string, byte[]> writeFile = AtomicFile.WriteAllBytes;

    readonly List<MoreApp> _moreApps = new();
    string _latestVersion = "";
    string _jsonLocalPath = "";
    string _cacheFolder = "", _storage = "";
    HttpClient? _client;
    CancellationTokenSource? _cancel;

    public bool CanShowMoreApps { get; private set; }
    /// <summary>True once the start-up check has ended, with or without a list to show.</summary>
    public bool IsSettled { get; private set; }

    public List<MoreApp> GetMoreApps() => _moreApps;

    /// <summary>The part of <paramref name="link"/> after its last '/' (all of it when there is none).</summary>
    public static string GetFileName(string link)
    {
        int slash = link.LastIndexOf('/');
        return slash < 0 ? link : link[(slash + 1)..];
    }

    /// <summary>The cache file of an icon: a hash of its whole address, so the network never names a file.</summary>
    public static string IconFileName(string imageLink) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(imageLink)))[..32] + ".png";

    public static string GetCurrentVersion() =>
        SettingsStore.Of(World.Current).GetString(MoreAppVersionPref, "") ?? "";

    /// <summary>Why a catalogue link is not kept, or null: only clean absolute https: addresses are.</summary>
    public static string? LinkProblem(string link)
    {
        var problem = LinkOpener.Check(link, out var uri);
        if (problem != null) return problem;
        return uri!.Scheme == Uri.UriSchemeHttps ? null : "not an https: address";
    }

    /// <summary>The cached icon as a sprite over a texture that the caller now owns (and disposes); none when missing or unreadable.</summary>
    public static Sprite? LoadSprite(string spriteName)
    {
        var world = World.Current;
        var path = CachePath(Path.Combine(world.DataRoot, "Storage", Folder), spriteName);
        if (path == null || !File.Exists(path)) return null;
        var bytes = DocumentReader.ReadBytes(path, MaxIconBytes, out var problem);
        var texture = bytes == null ? null : PngCodec.Decode(bytes, spriteName);
        if (texture == null)
        {
            world.Log.Warn($"More apps: icon {LogText.Clip(spriteName)} cannot be read{(problem != null ? " (" + problem + ")" : "")}");
            return null;
        }
        return Sprite.FromTexture(texture, spriteName);
    }

    /// <summary>The full path of a plain file name inside <paramref name="folder"/>, or none when it would leave it.</summary>
    static string? CachePath(string folder, string name)
    {
        if (RelativeName.Problem(name) != null || name.IndexOfAny(['/', '\\', ':']) >= 0) return null;
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length ? full : null;
    }

    protected override void OnStart()
    {
        _storage = Path.Combine(World.DataRoot, "Storage");
        _cacheFolder = Path.Combine(_storage, Folder);
        var host = GameConfiguration.Of(World).MoreAppsHost;
        if (host == null || World.GetService<NoDownloads>() != null)
        {
            Log.Print("More apps: no catalogue host configured");
            IsSettled = true;
            return;
        }
        var baseUri = new Uri(host.EndsWith('/') ? host : host + "/");
        var catalogue = new Uri(baseUri, CataloguePath);
        var version = new Uri(baseUri, VersionPath);
        _jsonLocalPath = LocalPath + GetFileName(catalogue.AbsolutePath);
        RecoverInterruptedSwap();
        _cancel = new CancellationTokenSource();
        var transport = World.GetService<MoreAppsTransport>()?.Handler;
        _client = transport != null
            ? new HttpClient(transport, disposeHandler: false)
            : new HttpClient(new SocketsHttpHandler
            {
                AllowAutoRedirect = true,
                MaxAutomaticRedirections = 3,
                ConnectTimeout = TimeSpan.FromSeconds(10),
                AutomaticDecompression = System.Net.DecompressionMethods.None,
            });
        _client.Timeout = Timeout.InfiniteTimeSpan; // each request carries its own deadline, body included
        StartRoutine(CheckMoreAppsVersion(version, catalogue));
    }

    protected override void OnDestroyed()
    {
        _cancel?.Cancel();
        _client?.Dispose();
        _cancel?.Dispose();
        _client = null;
        base.OnDestroyed();
    }

    // ---- the start-up check ----
    public IEnumerator CheckMoreAppsVersion(Uri versionUrl, Uri catalogueUrl)
    {
        try
        {
            var version = Get(versionUrl, MaxVersionBytes);
            yield return new WaitUntil(() => version.Done);
            if (version.Bytes == null)
            {
                Log.Print("Version check failed");
                if (version.Problem != null) World.Log.Warn($"More apps: {version.Problem}");
                ShowCacheIfComplete();
                yield break;
            }
            _latestVersion = Encoding.UTF8.GetString(version.Bytes);
            Log.Print("Latest version: " + LogText.Clip(_latestVersion, 80));
            if (_latestVersion == GetCurrentVersion() && CheckLocalFiles())
            {
                GenerateMoreApps();
                yield break;
            }
            yield return StartRoutine(DownloadFiles(catalogueUrl));
        }
        finally { IsSettled = true; }
    }

    public IEnumerator DownloadFiles(Uri catalogueUrl)
    {
        Log.Print("Downloading more apps");
        var json = Get(catalogueUrl, MaxCatalogueBytes);
        yield return new WaitUntil(() => json.Done);
        if (json.Bytes == null)
        {
            Log.Print("Failed to get json");
            if (json.Problem != null) World.Log.Warn($"More apps: {json.Problem}");
            ShowCacheIfComplete();
            yield break;
        }
        if (!TryParseMoreAppsJson(json.Bytes, out var data))
        {
            ShowCacheIfComplete();
            yield break;
        }
        var staging = Path.Combine(_storage, StagingFolder);
        var begun = Run(() => { DeleteFolder(staging); Directory.CreateDirectory(staging); });
        yield return new WaitUntil(() => begun.Done);
        if (!Reported(begun, "Could not prepare the download folder")) { ShowCacheIfComplete(); yield break; }
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in data!.moreApps)
        {
            var name = IconFileName(entry.imageLink);
            if (!written.Add(name)) continue; // the same address twice is one icon
            var icon = Icon(new Uri(entry.imageLink), CachePath(staging, name)!);
            yield return new WaitUntil(() => icon.Done);
            if (icon.Problem != null)
            {
                Log.Print("Failed to download " + LogText.Clip(entry.imageLink, 120));
                World.Log.Warn($"More apps: {icon.Problem}");
                Discard(staging);
                ShowCacheIfComplete();
                yield break;
            }
        }
        var catalogueBytes = json.Bytes;
        var jsonName = GetFileName(_jsonLocalPath);
        var swapped = Run(() =>
        {
            writeFile(CachePath(staging, jsonName) ?? throw new IOException("bad catalogue name"), catalogueBytes);
            Swap(staging);
        });
        yield return new WaitUntil(() => swapped.Done);
        if (!Reported(swapped, "Could not store the catalogue"))
        {
            Discard(staging);
            ShowCacheIfComplete();
            yield break;
        }
        // The version is stored only after a complete download, so an interrupted one is repeated next time.
        if (CheckLocalFiles())
        {
            SettingsStore.Of(World).SetString(MoreAppVersionPref, _latestVersion);
            GenerateMoreApps();
        }
        else CanShowMoreApps = false;
    }

    bool Reported(Job job, string what)
    {
        if (job.Problem == null) return true;
        World.Log.Error($"More apps: {what}: {job.Problem}");
        return false;
    }

    void ShowCacheIfComplete()
    {
        if (CheckLocalFiles()) GenerateMoreApps();
        else CanShowMoreApps = false;
    }

    // ---- the cache ----
    /// <summary>True when the cached catalogue reads as valid and every one of its icons is in the cache.</summary>
    public bool CheckLocalFiles()
    {
        try
        {
            var data = ReadCache();
            if (data == null) return false;
            foreach (var e in data.moreApps)
                if (CachePath(_cacheFolder, IconFileName(e.imageLink)) is not { } p || !File.Exists(p)) return false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Print("Exception caught: " + e.Message);
            return false;
        }
    }

    MoreAppData? ReadCache()
    {
        if (_cacheFolder.Length == 0) return null;
        var path = CachePath(_cacheFolder, GetFileName(_jsonLocalPath));
        if (path == null || !File.Exists(path)) return null;
        var bytes = DocumentReader.ReadBytes(path, MaxCatalogueBytes, out var problem);
        if (bytes == null)
        {
            Log.Print("Exception caught: " + problem);
            return null;
        }
        // Checked and logged when it was downloaded: a re-read says nothing more.
        return TryParseMoreAppsJson(bytes, out var data, quiet: true) ? data : null;
    }

    public void GenerateMoreApps()
    {
        _moreApps.Clear();
        var data = ReadCache();
        if (data == null) { CanShowMoreApps = false; return; }
        foreach (var e in data.moreApps)
            _moreApps.Add(new MoreApp { spriteName = IconFileName(e.imageLink), storeLink = e.storeLink });
        CanShowMoreApps = _moreApps.Count > 0;
    }

    public static bool TryParseMoreAppsJson(string jsonData, out MoreAppData? moreAppData) =>
        TryParseMoreAppsJson(new UTF8Encoding(false).GetBytes(jsonData ?? ""), out moreAppData);

    /// <summary>
    /// Reads a catalogue; an entry with a link that is not a clean absolute https: address is dropped with a log line.
    /// True when at least one entry is left.
    /// </summary>
    public static bool TryParseMoreAppsJson(byte[] json, out MoreAppData? moreAppData, bool quiet = false)
    {
        moreAppData = null;
        using var doc = DocumentReader.ParseJson(json, out var problem);
        if (doc == null)
        {
            Log.Print("Exception caught: catalogue " + problem);
            return false;
        }
        var data = new MoreAppData();
        try
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && DocumentReader.TryGetField(root, "moreApps", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var item in list.EnumerateArray())
                {
                    string image = "", store = "";
                    bool ok = item.ValueKind == JsonValueKind.Object
                        && DocumentReader.TryGetField(item, "imageLink", out var im) && DocumentReader.TryGetText(im, out image)
                        && DocumentReader.TryGetField(item, "storeLink", out var st) && DocumentReader.TryGetText(st, out store);
                    var why = !ok ? "not an entry with an imageLink and a storeLink"
                        : LinkProblem(image) is { } a ? "imageLink: " + a
                        : LinkProblem(store) is { } b ? "storeLink: " + b : null;
                    if (why != null) { if (!quiet) Log.Print($"More app {i} dropped: {why}"); }
                    else data.moreApps.Add(new MoreAppData.Entry { imageLink = image, storeLink = store });
                    i++;
                }
            }
        }
        catch (Exception e) when (DocumentReader.IsJsonFailure(e))
        {
            Log.Print("Exception caught: " + e.Message);
            return false;
        }
        if (!quiet) Log.Print("More apps in catalogue: " + data.moreApps.Count);
        if (data.moreApps.Count == 0) return false;
        moreAppData = data;
        return true;
    }

    // ---- work off the main thread ----
    /// <summary>One piece of background work; <see cref="Done"/> turns true on the main thread, after the rest is set.</summary>
    sealed class Job
    {
        public bool Done;
        public byte[]? Bytes;
        public string? Problem;
    }

    Job Start(Func<Job, CancellationToken, Task> work)
    {
        var job = new Job();
        var world = World;
        var token = _cancel!.Token;
        Task.Run(async () =>
        {
            try { await work(job, token).ConfigureAwait(false); }
            catch (OperationCanceledException) { job.Problem ??= "stopped"; }
            // The edge of the background work: whatever it met is this download's failure, never the game's.
            catch (Exception e) { job.Problem ??= e.Message; }
            world.Post(() => job.Done = true);
        });
        return job;
    }

    Job Run(Action work) => Start((_, _) => { work(); return Task.CompletedTask; });

    Job Get(Uri url, int cap) => Start(async (job, token) =>
    {
        var (bytes, problem) = await Fetch(url, cap, token).ConfigureAwait(false);
        job.Bytes = bytes;
        job.Problem = problem;
    });

    Job Icon(Uri url, string stagedPath)
    {
        var write = writeFile;
        return Start(async (_, token) =>
        {
            var (bytes, problem) = await Fetch(url, MaxIconBytes, token).ConfigureAwait(false);
            if (bytes == null) throw new IOException(problem);
            var where = LogText.Clip(url.GetLeftPart(UriPartial.Path), 120);
            if (PngCodec.SizeOf(bytes) is { } size && (long)size.Width * size.Height > PngCodec.MaxPixels)
                throw new IOException($"{where} claims {size.Width} × {size.Height} pixels, more than {PngCodec.MaxPixels}");
            var png = PngCodec.ResampleToPng(bytes, Dimension) ?? throw new IOException($"{where} is no picture");
            write(stagedPath, png);
        });
    }

    async Task<(byte[]? Bytes, string? Problem)> Fetch(Uri url, int cap, CancellationToken stop)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop);
        deadline.CancelAfter(TimeSpan.FromSeconds(requestTimeoutSeconds));
        var token = deadline.Token;
        var where = LogText.Clip(url.GetLeftPart(UriPartial.Path), 120);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = await _client!.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"{where} answered {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength is long length && length > cap)
                return (null, $"{where} is too big ({length} bytes, at most {cap})");
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                int n = await body.ReadAsync(chunk, token).ConfigureAwait(false);
                if (n == 0) break;
                if (buffer.Length + n > cap) return (null, $"{where} is too big (more than {cap} bytes)");
                buffer.Write(chunk, 0, n);
            }
            return (buffer.ToArray(), null);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return (null, $"{where} took longer than {requestTimeoutSeconds} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or System.Security.Authentication.AuthenticationException or InvalidOperationException)
        {
            return (null, $"{where} failed: {e.Message}");
        }
    }

    // ---- the folders (worker thread, plain paths) ----
    void Swap(string staging)
    {
        var previous = Path.Combine(_storage, PreviousFolder);
        DeleteFolder(previous);
        if (Directory.Exists(_cacheFolder)) Directory.Move(_cacheFolder, previous);
        try { Directory.Move(staging, _cacheFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!Directory.Exists(_cacheFolder) && Directory.Exists(previous)) Directory.Move(previous, _cacheFolder);
            throw;
        }
        try { DeleteFolder(previous); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void Discard(string staging) => Run(() => DeleteFolder(staging));

    /// <summary>A run stopped between the two moves of a swap leaves the old cache aside: put it back.</summary>
    void RecoverInterruptedSwap()
    {
        var previous = Path.Combine(_storage, PreviousFolder);
        try
        {
            if (!Directory.Exists(_cacheFolder) && Directory.Exists(previous)) Directory.Move(previous, _cacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"More apps: could not restore the previous cache: {e.Message}");
        }
    }

    static void DeleteFolder(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}
