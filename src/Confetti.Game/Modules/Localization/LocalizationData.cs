using System.Globalization;
using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>
/// One language of a text table, as read from a file. The format: cells separated by '~', lines by a line feed (a
/// carriage return before it is dropped, so tables saved on Windows read the same). Line 0 names the key column and
/// then one language per block of columns; line 1 holds the block's width n and the column names ("Text", "Font",
/// "Sprite"); every further line is a key and its cells. Value cells are trimmed of spaces and double quotes.
/// </summary>
public sealed class LocalizationData
{
    public const char separator = '~';
    public static readonly char[] trimChars = [' ', '"'];

    /// <summary>Column name → key → value.</summary>
    public readonly Dictionary<string, Dictionary<string, string>> data = new(StringComparer.Ordinal);

    public bool TryGet(string column, string key, out string value)
    {
        value = "";
        return data.TryGetValue(column, out var byKey) && byKey.TryGetValue(key, out value!);
    }

    /// <summary>
    /// Reads the block of <paramref name="languageName"/> (the first block when the header does not name it). A table
    /// that cannot be read costs one log line naming <paramref name="fileName"/> and gives null; a key repeated in a
    /// column keeps its first value and costs one log line for the whole file.
    /// </summary>
    public static LocalizationData? Parse(string text, string languageName, string fileName, EngineLog log)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];

        string Problem(string why) => $"Localization table {LogText.Clip(fileName)} {why}; its texts fall back to English";
        if (lines.Length < 2) { log.Error(Problem("has no column line")); return null; }

        int block = 1, seen = 0;
        foreach (var cell in lines[0].Split(separator))
        {
            var name = cell.Trim();
            if (name.Length == 0) continue;
            if (seen > 0 && string.Equals(name, languageName, StringComparison.OrdinalIgnoreCase)) { block = seen; break; }
            seen++;
        }

        var header = lines[1].Split(separator);
        if (!int.TryParse(header[0].Trim(trimChars), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 64)
        {
            log.Error(Problem($"line 2 does not start with a column count (\"{LogText.Clip(header[0], 20)}\")"));
            return null;
        }
        if (header.Length < n + 1) { log.Error(Problem($"line 2 names fewer than {n} columns")); return null; }

        var result = new LocalizationData();
        var columns = new string[n];
        for (int c = 0; c < n; c++)
        {
            columns[c] = header[c + 1].Trim(trimChars);
            result.data.TryAdd(columns[c], new Dictionary<string, string>(StringComparer.Ordinal));
        }

        int first = (block - 1) * n + 1, repeats = 0;
        string? firstRepeat = null;
        for (int l = 2; l < lines.Length; l++)
        {
            var cells = lines[l].Split(separator);
            var key = cells[0].Trim();
            if (key.Length == 0) continue;
            for (int c = 0; c < n; c++)
            {
                int at = first + c;
                if (at >= cells.Length) break;
                var value = cells[at].Trim(trimChars);
                if (value.Length == 0) continue;
                if (!result.data[columns[c]].TryAdd(key, value))
                {
                    repeats++;
                    firstRepeat ??= $"\"{LogText.Clip(key, 60)}\" on line {l + 1}";
                }
            }
        }
        if (repeats > 0)
            log.Error($"Localization table {LogText.Clip(fileName)} repeats key {firstRepeat}" +
                (repeats > 1 ? $" and {repeats - 1} more" : "") + "; the first value is kept");
        return result;
    }
}
