using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.IO;
using Confetti.Platform.Media;

namespace Confetti.Game.GameTemplates.Coloring;

/// <summary>
/// The child's saved drawings: "SaveFiles/&lt;page sprite name&gt;/&lt;id&gt;.png" under the per-user data folder. Saves
/// are encoded and written off the main thread, atomically, so a quit or a kill mid-save keeps the previous drawing;
/// a load waits for a save of the same file still on its way. One per world.
/// </summary>
public sealed class DrawingStore
{
    public const string FolderName = "SaveFiles";
    /// <summary>A 2048² PNG is a few MB; anything far bigger is not one of ours.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    readonly World _world;
    readonly object _gate = new();
    readonly Dictionary<string, Task> _pending = new();

    DrawingStore(World world) => _world = world;

    public static DrawingStore Of(World world)
    {
        var s = world.GetService<DrawingStore>();
        if (s == null) { s = new DrawingStore(world); world.SetService(s); }
        return s;
    }

    public string Root => Path.Combine(_world.DataRoot, FolderName);

    /// <summary>
    /// The file of a drawing, or null (and why) when the page name or the id would not stay one plain name inside
    /// "SaveFiles".
    /// </summary>
    public string? PathFor(string? pageName, string? uniqueId, out string? problem)
    {
        problem = NameProblem(pageName) is { } p ? $"page name {p}" : NameProblem(uniqueId) is { } q ? $"unique id {q}" : null;
        if (problem != null) return null;
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, pageName!, uniqueId + ".png"));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) { problem = "leaves the save folder"; return null; }
        return full;
    }

    /// <summary>One plain file or folder name: the shared relative-name rule, and no separator or dot name.</summary>
    static string? NameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "is empty";
        if (RelativeName.Problem(name) is { } p) return p;
        if (name.IndexOfAny(['/', '\\']) >= 0) return "has a folder in it";
        if (name is "." or "..") return "is not a name";
        foreach (var c in name) if (char.IsControl(c)) return "has a control character";
        return null;
    }

    public bool IsSaving { get { lock (_gate) return _pending.Count > 0; } }

    /// <summary>Encodes and writes <paramref name="image"/> (which the store now owns) off this thread, after any save of the same file.</summary>
    public Task Save(string path, Texture2D image)
    {
        lock (_gate)
        {
            var previous = _pending.TryGetValue(path, out var p) ? p : Task.CompletedTask;
            var task = previous.ContinueWith(_ => Write(path, image), TaskScheduler.Default);
            _pending[path] = task;
            task.ContinueWith(t =>
            {
                lock (_gate) if (_pending.TryGetValue(path, out var current) && current == t) _pending.Remove(path);
            }, TaskScheduler.Default);
            return task;
        }
    }

    void Write(string path, Texture2D image)
    {
        try
        {
            PngCodec.Save(image, path);
            _world.Post(() => _world.Log.Info("File saved at: " + path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Post(() => _world.Log.Error($"Drawing could not be saved: {path} ({e.GetType().Name})"));
        }
        finally { image.Dispose(); }
    }

    Task? Pending(string path)
    {
        lock (_gate) return _pending.TryGetValue(path, out var t) ? t : null;
    }

    /// <summary>Waits for every save on its way (at quit).</summary>
    public void Flush(TimeSpan most)
    {
        Task[] all;
        lock (_gate) all = _pending.Values.ToArray();
        try { Task.WaitAll(all, most); }
        catch (AggregateException) { }
    }

    /// <summary>
    /// The saved drawing of the page, or null. A missing file, or one that is unreadable, not a PNG or not the page's
    /// size, gives a fresh page; all but the missing one cost one log line naming the file. Safe off the main thread:
    /// <paramref name="log"/> receives the lines.
    /// </summary>
    public Texture2D? Load(string path, int width, int height, Action<string> log)
    {
        Pending(path)?.Wait();
        // A save killed mid-write leaves its temporary beside the drawing, which it never replaced.
        AtomicFile.SweepStale(path, TimeSpan.FromMinutes(1));
        if (!File.Exists(path) && !Directory.Exists(path)) { log("Save file not found"); return null; }
        var bytes = DocumentReader.ReadBytes(path, MaxFileBytes, out var problem);
        if (bytes == null) { log($"Save file ignored: {path} {problem}"); return null; }
        var t = PngCodec.Decode(bytes, Path.GetFileNameWithoutExtension(path));
        if (t == null) { log($"Save file ignored: {path} is not a readable PNG"); return null; }
        if (t.Width != width || t.Height != height)
        {
            log($"Save file ignored: {path} is {t.Width}x{t.Height}, the page is {width}x{height}");
            t.Dispose();
            return null;
        }
        log("Save file found at " + path);
        return t;
    }

    /// <summary>Every saved drawing: (page name, unique id, path), newest first.</summary>
    public List<(string Page, string Id, string Path)> List()
    {
        var result = new List<(string, string, string, DateTime)>();
        try
        {
            if (!Directory.Exists(Root)) return [];
            foreach (var dir in Directory.EnumerateDirectories(Root))
                foreach (var file in Directory.EnumerateFiles(dir, "*.png"))
                    result.Add((Path.GetFileName(dir), Path.GetFileNameWithoutExtension(file), file, File.GetLastWriteTimeUtc(file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _world.Log.Warn($"Saved drawings could not be listed ({e.GetType().Name})"); }
        return result.OrderByDescending(r => r.Item4).Select(r => (r.Item1, r.Item2, r.Item3)).ToList();
    }

    /// <summary>The pictures folder: XDG_PICTURES_DIR, else ~/Pictures.</summary>
    public static string PicturesFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
    }

    /// <summary>
    /// Copies a saved drawing into <paramref name="folder"/> as "Confetti &lt;page&gt;.png", numbered when that name is
    /// taken: an existing file is never overwritten. Answers the new file, or null when it could not be written.
    /// </summary>
    public static string? Export(string source, string folder, string page, Action<string> log)
    {
        try
        {
            var bytes = DocumentReader.ReadBytes(source, MaxFileBytes, out var problem);
            if (bytes == null) { log($"Drawing could not be exported: {source} {problem}"); return null; }
            Directory.CreateDirectory(folder);
            for (int n = 1; n < 10000; n++)
            {
                var name = n == 1 ? $"Confetti {page}.png" : $"Confetti {page} ({n}).png";
                var path = Path.Combine(folder, name);
                try
                {
                    // CreateNew: a file that appears between the look and the write is still not overwritten.
                    using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    fs.Write(bytes);
                    fs.Flush(true);
                    log("Drawing exported to: " + path);
                    return path;
                }
                catch (IOException) when (File.Exists(path)) { }
            }
            log($"Drawing could not be exported: no free name in {folder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Drawing could not be exported: {folder} ({e.GetType().Name})");
        }
        return null;
    }
}
