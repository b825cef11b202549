using System.Collections.Concurrent;
using System.Globalization;
using Confetti.Platform.Assets;
using Confetti.Platform.IO;
using Raylib_cs;

namespace Confetti.Platform.Backend;

/// <summary>
/// Remembers what the first frame of a start drew (cached rasters, font atlases) and, on the next start, decodes
/// them on worker threads while the window is still opening. Only a hint: whatever it lacks is made as usual, and
/// whatever it made that nobody asks for is freed.
/// </summary>
public sealed class StartupPrefetch : IDisposable
{
    readonly string _manifest;
    readonly ConcurrentDictionary<(string Key, int W, int H), Task<Image?>> _rasters = new();
    readonly ConcurrentDictionary<(string Path, int Size), Task<RaylibFonts.Atlas?>> _fonts = new();
    readonly List<string> _used = new();
    // Set once every entry of the manifest is queued; the takers wait for it so nothing is decoded twice.
    readonly ManualResetEventSlim _queued = new();
    bool _saved, _disposed;

    StartupPrefetch(RasterCache cache, string bootName)
    {
        var safe = string.Concat(bootName.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_'));
        _manifest = Path.Combine(cache.Directory, "first-frame-" + safe + ".txt");
    }

    /// <summary>
    /// Starts decoding what the last start's first frame used; returns at once. Even reading the list and queueing
    /// the work (the thread pool's first use) happens on a thread of its own, beside the caller opening the window.
    /// </summary>
    public static StartupPrefetch Start(RasterCache cache, string bootName)
    {
        var p = new StartupPrefetch(cache, bootName);
        new Thread(() =>
        {
            try { p.Queue(cache); }
            catch (Exception) { } // only a hint: the first frame makes whatever is missing
            finally { p._queued.Set(); }
        }) { IsBackground = true, Name = "startup prefetch" }.Start();
        return p;
    }

    void Queue(RasterCache cache)
    {
        string[] lines;
        try { lines = File.Exists(_manifest) ? File.ReadAllLines(_manifest) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { lines = []; }
        foreach (var line in lines)
        {
            var f = line.Split('\t');
            if (f.Length == 4 && f[0] == "raster" && Int(f[2]) is { } w && Int(f[3]) is { } h)
            {
                var key = f[1];
                _rasters.TryAdd((key, w, h), Task.Run(() => VectorRasters.TryDecode(cache, key, w, h, out var image) ? image : (Image?)null));
            }
            else if (f.Length == 3 && f[0] == "font" && Int(f[2]) is { } size)
            {
                var path = f[1];
                _fonts.TryAdd((path, size), Task.Run(() => File.Exists(path) ? RaylibFonts.BuildAtlas(path, size) : null));
            }
        }
    }

    static int? Int(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 && v <= 4096 ? v : null;

    /// <summary>A raster decoded ahead (premultiplied, top row first), or null; waits if it is still decoding.</summary>
    public Image? TakeRaster(string key, int w, int h)
    {
        _queued.Wait();
        return _rasters.TryRemove((key, w, h), out var t) ? t.Result : null;
    }

    public RaylibFonts.Atlas? TakeFont(string path, int size)
    {
        _queued.Wait();
        return _fonts.TryRemove((path, size), out var t) ? t.Result : null;
    }

    public void RecordRaster(string key, int w, int h)
    {
        if (!_saved) lock (_used) _used.Add(FormattableString.Invariant($"raster\t{key}\t{w}\t{h}"));
    }

    public void RecordFont(string path, int size)
    {
        if (!_saved) lock (_used) _used.Add(FormattableString.Invariant($"font\t{path}\t{size}"));
    }

    /// <summary>Called once the first frame is drawn: writes what it used for the next start.</summary>
    public void SaveFirstFrame()
    {
        if (_saved) return;
        _saved = true;
        string text;
        lock (_used) text = string.Join('\n', _used.Distinct()) + "\n";
        try
        {
            if (File.Exists(_manifest) && File.ReadAllText(_manifest) == text) return;
            AtomicFile.WriteAllText(_manifest, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Frees whatever was decoded and never taken.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _queued.Wait();
        foreach (var t in _rasters.Values)
            if (t.Wait(TimeSpan.FromSeconds(10)) && t.Result is { } image) Raylib.UnloadImage(image);
        _rasters.Clear();
        foreach (var t in _fonts.Values)
            if (t.Wait(TimeSpan.FromSeconds(10)) && t.Result is { } atlas) atlas.Free();
        _fonts.Clear();
        _queued.Dispose();
    }
}
