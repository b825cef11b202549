using System.Globalization;
using System.Text;

namespace Confetti.Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The world's log: lines go to the sink (console by default) and are kept for tests to read. Every line passes
/// <see cref="LogText.Safe"/> first, so text taken from a file can neither forge a second line nor drive the terminal.
/// </summary>
public sealed class EngineLog
{
    readonly List<(LogLevel Level, string Text)> _lines = new();
    public Action<LogLevel, string>? Sink { get; set; } = (level, text) =>
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(text); else Console.Error.WriteLine(text);
    };

    /// <summary>How many lines are kept; older ones are dropped.</summary>
    public int Capacity { get; set; } = 2000;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warn(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Safe from any thread: art that fails on a worker logs from there.</summary>
    public void Write(LogLevel level, string text)
    {
        text = LogText.Safe(text);
        lock (_lines)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, Capacity / 4);
            _lines.Add((level, text));
            Sink?.Invoke(level, text);
        }
    }

    public bool Contains(string fragment) => _lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    public int Count(string fragment) => _lines.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    public void Clear() => _lines.Clear();
}

/// <summary>Making text from files fit for a log line.</summary>
public static class LogText
{
    /// <summary>Longest line written; the rest is counted, not shown.</summary>
    public const int MaxLine = 2000;
    /// <summary>Longest single name quoted inside a line (<see cref="Clip"/>).</summary>
    public const int MaxName = 160;

    /// <summary>
    /// One printable line: control characters (line breaks, escape sequences, C1 codes), direction overrides and
    /// broken surrogate halves become \uXXXX (\n, \r, \t by name), and the line is cut at <see cref="MaxLine"/>.
    /// A clean short line comes back as the same string.
    /// </summary>
    public static string Safe(string? text)
    {
        if (text == null) return "";
        int first = -1;
        for (int i = 0; i < text.Length; i++)
            if (NeedsEscape(text, i)) { first = i; break; }
        if (first < 0 && text.Length <= MaxLine) return text;

        var sb = new StringBuilder(Math.Min(text.Length, MaxLine) + 16);
        int end = Math.Min(text.Length, MaxLine);
        sb.Append(text, 0, first < 0 ? end : Math.Min(first, end));
        int i2 = first < 0 ? end : Math.Min(first, end);
        for (; i2 < text.Length && sb.Length < MaxLine; i2++)
        {
            char c = text[i2];
            if (!NeedsEscape(text, i2)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
            }
        }
        // Never end on half a pair.
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) { sb.Length--; i2--; }
        if (i2 < text.Length) sb.Append("… (").Append((text.Length - i2).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        return sb.ToString();
    }

    /// <summary>A name to quote inside a line, cut at <paramref name="max"/> characters with a trailing ellipsis.</summary>
    public static string Clip(string? name, int max = MaxName)
    {
        if (name == null) return "";
        if (name.Length <= max) return name;
        int cut = char.IsHighSurrogate(name[max - 1]) ? max - 1 : max;
        return name[..cut] + "…";
    }

    static bool NeedsEscape(string s, int i)
    {
        char c = s[i];
        if (c < 0x20 || (c >= 0x7F && c <= 0x9F)) return true;
        if (c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069')) return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(s[i - 1]);
        return false;
    }
}
