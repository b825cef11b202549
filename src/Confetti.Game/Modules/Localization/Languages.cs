using System.Globalization;

namespace Confetti.Game.Modules;

/// <summary>A language the game ships a table for: its code, its name in the tables' header line, and its own name.</summary>
public sealed record Language(string Code, string Name, string NativeName);

public static class Languages
{
    public const string FallbackCode = "en";

    /// <summary>The shipped languages, in the order the settings panel shows them.</summary>
    public static readonly IReadOnlyList<Language> Supported =
    [
        new("en", "English", "English"),
        new("de", "German", "Deutsch"),
        new("fr", "French", "Français"),
        new("es", "Spanish", "Español"),
        new("pt", "Portuguese", "Português"),
    ];

    public static Language Fallback => Supported[0];

    public static Language? Find(string? code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        foreach (var l in Supported)
            if (string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }
}

/// <summary>
/// The desktop's language: on Windows the user interface language; elsewhere the POSIX locale variables, where the
/// first one set of LC_ALL, LC_MESSAGES and LANG decides ("fr_CA.UTF-8" is French, "C" and "POSIX" are English).
/// Tests give their own variables.
/// </summary>
public sealed class SystemLocale
{
    public static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public Func<string, string?> GetVariable { get; init; } = Environment.GetEnvironmentVariable;
    public bool IsWindows { get; init; } = OperatingSystem.IsWindows();
    public Func<string> WindowsLanguage { get; init; } = () => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>A lower-case language code ("fr"), or null when the desktop names none.</summary>
    public string? LanguageCode()
    {
        if (IsWindows) return Code(WindowsLanguage());
        foreach (var name in Variables)
        {
            var value = GetVariable(name);
            if (!string.IsNullOrEmpty(value)) return Code(value);
        }
        return null;
    }

    /// <summary>The language part of a locale name: "pt_BR.UTF-8@x" is "pt"; "C" and "POSIX" are "en".</summary>
    public static string? Code(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Trim();
        if (s is "C" or "POSIX" || s.StartsWith("C.", StringComparison.Ordinal)) return Languages.FallbackCode;
        int end = s.IndexOfAny(['_', '-', '.', '@']);
        if (end >= 0) s = s[..end];
        if (s.Length is < 2 or > 3) return null;
        foreach (var c in s) if (!char.IsAsciiLetter(c)) return null;
        return s.ToLowerInvariant();
    }
}
