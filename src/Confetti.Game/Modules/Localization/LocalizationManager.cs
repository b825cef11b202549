using System.Text;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.IO;

namespace Confetti.Game.Modules;

/// <summary>
/// Texts by key in the player's language, English per key where a language lacks one, else the caller's default.
/// One table per language, content "Localization/&lt;code&gt;.txt" (format in <see cref="LocalizationData"/>). The
/// language is the one chosen in the settings panel (stored), else the desktop's; one per world.
/// </summary>
public sealed class LocalizationManager
{
    public const string Folder = "Localization";
    const long MaxTableBytes = 1 << 20;
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    readonly World _world;
    LocalizationData? _localizationData;
    LocalizationData? _defLocalizationData;
    bool _isReady;

    /// <summary>Raised after the language changed; every visible text listens and reads itself again.</summary>
    public readonly GameEvent onLanguageChanged = new();

    public Language Language { get; private set; } = Languages.Fallback;
    public bool IsReady => _isReady;

    LocalizationManager(World world)
    {
        _world = world;
        var stored = SettingsStore.Of(world).GetString(StoredSettings.Language);
        var chosen = Languages.Find(stored);
        if (stored != null && chosen == null) world.Log.Warn($"Stored language \"{LogText.Clip(stored, 20)}\" is not one we ship");
        var system = world.GetService<SystemLocale>() ?? new SystemLocale();
        Load(chosen ?? Languages.Find(system.LanguageCode()) ?? Languages.Fallback);
    }

    public static LocalizationManager Of(World world)
    {
        var m = world.GetService<LocalizationManager>();
        if (m == null) { m = new LocalizationManager(world); world.SetService(m); }
        return m;
    }

    public static string TablePath(World world, Language language) => Path.Combine(world.ContentRoot, Folder, language.Code + ".txt");

    void Load(Language language)
    {
        Language = language;
        _defLocalizationData = Read(Languages.Fallback);
        _world.Log.Info("Is Localization CSV null? " + (_defLocalizationData == null ? "True" : "False"));
        _localizationData = language == Languages.Fallback ? _defLocalizationData : Read(language);
        _isReady = _localizationData != null || _defLocalizationData != null;
    }

    LocalizationData? Read(Language language)
    {
        var path = TablePath(_world, language);
        var name = Folder + "/" + language.Code + ".txt";
        var bytes = DocumentReader.ReadBytes(path, MaxTableBytes, out var problem);
        if (bytes == null)
        {
            _world.Log.Error($"Localization table {name} {problem}; its texts fall back to English");
            return null;
        }
        string text;
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException)
        {
            _world.Log.Error($"Localization table {name} is not UTF-8 text; its texts fall back to English");
            return null;
        }
        return LocalizationData.Parse(text, language.Name, name, _world.Log);
    }

    /// <summary>Switches to a shipped language at once and stores the choice; false for a code we do not ship.</summary>
    public bool SetLanguage(string code)
    {
        var language = Languages.Find(code);
        if (language == null) { _world.Log.Warn($"No language \"{LogText.Clip(code, 20)}\" to switch to"); return false; }
        SettingsStore.Of(_world).SetString(StoredSettings.Language, language.Code);
        if (language == Language) return true;
        Load(language);
        onLanguageChanged.Invoke();
        return true;
    }

    /// <summary>The value under (column, id) in the player's language, else in English, else <paramref name="defValue"/>.</summary>
    public TE Get<TE>(string id, TE defValue, string column)
    {
        if (!_isReady) return defValue;
        if (_localizationData != null && _localizationData.TryGet(column, id, out var v) && (object)v is TE mine) return mine;
        if (_defLocalizationData != null && _defLocalizationData.TryGet(column, id, out var e) && (object)e is TE english) return english;
        return defValue;
    }

    public string GetText(string id, string defValue) => Get(id, defValue, "Text");

    /// <summary>A text with "{0}" replaced by <paramref name="argument"/> (a table's stray braces do no harm).</summary>
    public string GetText(string id, string defValue, string argument) => GetText(id, defValue).Replace("{0}", argument, StringComparison.Ordinal);
}
