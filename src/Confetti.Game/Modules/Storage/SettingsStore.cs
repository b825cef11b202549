using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Confetti.Platform.Core;
using Confetti.Platform.IO;

namespace Confetti.Game.Modules;

/// <summary>
/// The stored key-value settings of one player: one JSON file in the world's data folder. Read once on first use; every
/// change is written at once, through a temporary file and a rename, so a crash never leaves half a file. A file that
/// cannot be read (too big, not a regular file, not JSON) means defaults (one log line) and is replaced by the next
/// write; single values that cannot be read are dropped with the rest kept; a failed write is logged and play goes on.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>Far above any real settings file; anything bigger is not ours.</summary>
    public const long MaxFileBytes = 256 * 1024;
    /// <summary>Temporaries older than this are a killed save's leftovers.</summary>
    static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(1);

    readonly World _world;
    readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    bool _loaded;

    SettingsStore(World world) => _world = world;

    public static SettingsStore Of(World world)
    {
        var s = world.GetService<SettingsStore>();
        if (s == null) { s = new SettingsStore(world); world.SetService(s); }
        return s;
    }

    public static SettingsStore Current => Of(World.Current);

    public string FilePath => Path.Combine(_world.DataRoot, FileName);

    public bool HasKey(string key) { EnsureLoaded(); return _values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var n) && n is JsonValue v)
        {
            if (v.TryGetValue(out int i)) return i;
            if (v.TryGetValue(out double d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var n) && n is JsonValue v && TryNumber(v, out double d)) return (float)d;
        return defaultValue;
    }

    public string? GetString(string key, string? defaultValue = null)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s)) return s;
        return defaultValue;
    }

    /// <summary>
    /// A switch as stored: 1, true, "1", "on", "true" read as on; 0, false, "0", "off", "false" as off. Null when the
    /// key is missing or holds anything else.
    /// </summary>
    public bool? GetSwitch(string key)
    {
        EnsureLoaded();
        if (!_values.TryGetValue(key, out var n) || n is not JsonValue v) return null;
        switch (v.GetValueKind())
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number:
                if (TryNumber(v, out double d)) return d == 1 ? true : d == 0 ? false : null;
                return null;
            case JsonValueKind.String:
                var t = v.GetValue<string>().Trim().ToLowerInvariant();
                return t is "1" or "on" or "true" ? true : t is "0" or "off" or "false" ? false : null;
            default: return null;
        }
    }

    /// <summary>Any number as a double: a whole number is held as an integer, which does not read as a double.</summary>
    static bool TryNumber(JsonValue v, out double d)
    {
        if (v.TryGetValue(out d)) return true;
        if (v.TryGetValue(out int i)) { d = i; return true; }
        if (v.TryGetValue(out long l)) { d = l; return true; }
        return false;
    }

    /// <summary>True when the key holds exactly the integer <paramref name="value"/> (not a look-alike of another kind).</summary>
    public bool IsInt(string key, int value)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var n) && n is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            && v.TryGetValue(out int i) && i == value;
    }

    public void SetInt(string key, int value) => Put(key, JsonValue.Create(value));

    /// <summary>Stores a float; NaN and infinities cannot be written as JSON and are refused with a log line.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _world.Log.Error($"Setting \"{LogText.Clip(key)}\" refused: {value.ToString(CultureInfo.InvariantCulture)} is not a number that can be stored");
            return;
        }
        Put(key, JsonValue.Create((double)value));
    }

    public void SetString(string key, string value) => Put(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_values.Remove(key)) Save();
    }

    void Put(string key, JsonNode node)
    {
        EnsureLoaded();
        _values[key] = node;
        Save();
    }

    /// <summary>Writes the whole table now. False (and one log line) when the folder or disk refuses.</summary>
    public bool Save()
    {
        EnsureLoaded();
        try
        {
            var obj = new JsonObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v?.DeepClone();
            var text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.WriteAllText(FilePath, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
                                   or InvalidOperationException or ArgumentException)
        {
            _world.Log.Error($"Settings could not be saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (AtomicFile.SweepStale(FilePath, StaleTemporary) is var swept and > 0)
            _world.Log.Info($"Settings: removed {swept} temporary file(s) left by an interrupted save");
        try { if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        var bytes = DocumentReader.ReadBytes(FilePath, MaxFileBytes, out var problem);
        using var doc = bytes == null ? null : DocumentReader.ParseJson(bytes, out problem);
        if (doc == null) { Damaged(problem ?? "cannot be read"); return; }
        if (doc.RootElement.ValueKind != JsonValueKind.Object) { Damaged("not an object"); return; }

        var dropped = new List<string>();
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            // A later duplicate wins, as it would for any reader that keeps going.
            string key;
            try { key = property.Name; }
            catch (InvalidOperationException) { dropped.Add("a key that is not valid text"); continue; }
            if (TryCopy(property.Value, out var node)) _values[key] = node;
            else { _values.Remove(key); dropped.Add($"\"{LogText.Clip(key, 40)}\""); }
        }
        if (dropped.Count > 0)
            _world.Log.Error($"Settings file {FilePath} is damaged, keeping the values that could be read; dropped {string.Join(", ", dropped.Take(8))}{(dropped.Count > 8 ? $" and {dropped.Count - 8} more" : "")}");
    }

    void Damaged(string why)
    {
        _values.Clear();
        _world.Log.Error($"Settings file {FilePath} is damaged, using defaults: {why}");
    }

    /// <summary>
    /// A value re-made from plain parts, so nothing that cannot be written again (a lone surrogate, a number too big
    /// for a double) stays in the table to make every later save fail. False when any part cannot be read.
    /// </summary>
    static bool TryCopy(JsonElement e, out JsonNode? node)
    {
        node = null;
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return true;
            case JsonValueKind.True: node = JsonValue.Create(true); return true;
            case JsonValueKind.False: node = JsonValue.Create(false); return true;
            case JsonValueKind.String:
                if (!DocumentReader.TryGetText(e, out var s)) return false;
                node = JsonValue.Create(s);
                return true;
            case JsonValueKind.Number:
                if (e.TryGetInt32(out int i)) { node = JsonValue.Create(i); return true; }
                if (e.TryGetInt64(out long l)) { node = JsonValue.Create(l); return true; }
                if (e.TryGetDouble(out double d) && double.IsFinite(d)) { node = JsonValue.Create(d); return true; }
                return false;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (var item in e.EnumerateArray())
                {
                    if (!TryCopy(item, out var child)) return false;
                    array.Add(child);
                }
                node = array;
                return true;
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return false; }
                    if (!TryCopy(p.Value, out var child)) return false;
                    obj[name] = child;
                }
                node = obj;
                return true;
            default: return false;
        }
    }
}

/// <summary>Every stored setting of the app: key, kind and default.</summary>
public static class StoredSettings
{
    public const string Music = "music";
    public const string Sounds = "sounds";
    public const string RateUsCount = "RateUsCount";
    public const string Rated = "Rated";
    public const string SnowEnabled = "SnowEnabled";
    public const string MoreAppsVersion = "MoreAppsVersion";
    public const string AppOpenCounter = "AppOpenCounter";
    public const string AveragePlayTimeInSeconds = "AveragePlayTimeInSeconds";
    public const string HighestPlayTimeInSeconds = "HighestPlayTimeInSeconds";
    public const string UserType = "UserType";
    public const string RunningCount = "RunningCount";
    /// <summary>The language chosen in the settings panel (a code such as "fr"); absent means the desktop's.</summary>
    public const string Language = "Language";
    /// <summary>1 when the player last chose full screen in the settings panel, 0 for a window; absent means a window.</summary>
    public const string FullScreen = "FullScreen";
    /// <summary>1 shows our own suggestion card between activities; absent or 0 shows nothing.</summary>
    public const string HouseSuggestions = "HouseSuggestions";

    public const int MusicDefault = 1, SoundsDefault = 1, RateUsCountDefault = 0, RatedDefault = 0, SnowEnabledDefault = 1;
    public const int AppOpenCounterDefault = 0, RunningCountDefault = 0;
    public const float PlayTimeDefault = 0f;
    public const string UserTypeDefault = "Free User";
}
