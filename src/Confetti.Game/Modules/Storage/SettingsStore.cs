using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Confetti.Platform.Core;
using Confetti.Platform.IO;

namespace Confetti.Game.Modules;

/// <summary>
/// The stored key-value settings of one player: one JSON file in the world's data folder. Read once on first use; every
/// change is written at once, through a temporary file and a rename, so a crash never leaves half a file. A corrupt
/// file means defaults (one log line) and is replaced by the next write; a failed write is logged and play goes on.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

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
        if (_values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out double d)) return (float)d;
        return defaultValue;
    }

    public string? GetString(string key, string? defaultValue = null)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s)) return s;
        return defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Put(key, JsonValue.Create((double)value));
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
        var obj = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v?.DeepClone();
        var text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            AtomicFile.WriteAllText(FilePath, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _world.Log.Error($"Settings could not be saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        string text;
        try
        {
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Error($"Settings could not be read from {FilePath}, using defaults: {e.Message}");
            return;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not an object");
            foreach (var (k, v) in obj) _values[k] = v?.DeepClone();
        }
        catch (JsonException e)
        {
            _values.Clear();
            _world.Log.Error($"Settings file {FilePath} is damaged, using defaults: {e.Message}");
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

    public const int MusicDefault = 1, SoundsDefault = 1, RateUsCountDefault = 0, RatedDefault = 0, SnowEnabledDefault = 1;
    public const int AppOpenCounterDefault = 0, RunningCountDefault = 0;
    public const float PlayTimeDefault = 0f;
    public const string UserTypeDefault = "Free User";
}
