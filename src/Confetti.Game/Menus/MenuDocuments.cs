using System.Text.Json;
using Confetti.Platform.Core;

namespace Confetti.Game.Menus;

/// <summary>
/// Reads the category and game documents. Field names are exact; unknown fields are ignored. A broken document
/// never stops a screen: what can be read is kept, and every problem of one file goes into one log line naming it.
/// </summary>
public static class MenuDocuments
{
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The problems found in the last read, for the caller's one log line.</summary>
    public sealed class Report
    {
        public readonly List<string> Problems = new();
        public bool Unreadable;
        public void Add(string problem) => Problems.Add(problem);
    }

    public static SelectionSceneData ParseCategories(string? json, Report report)
    {
        var data = new SelectionSceneData();
        if (!TryRoot(json, report, out var root)) return data;
        var list = new List<SelectionSceneData.CategoryData>();
        foreach (var (entry, i) in Array(root, "categoryDataArray", report))
        {
            var c = new SelectionSceneData.CategoryData
            {
                categoryName = Text(entry, "categoryName", i, report, required: true),
                categoryThumbnailName = Text(entry, "categoryThumbnailName", i, report, required: false),
                categoryJsonName = Text(entry, "categoryJsonName", i, report, required: true),
            };
            list.Add(c);
        }
        data.categoryDataArray = list.ToArray();
        return data;
    }

    public static SubSelectionSceneData ParseGames(string? json, Report report)
    {
        var data = new SubSelectionSceneData();
        if (!TryRoot(json, report, out var root)) return data;
        data.thumbnailsSpriteAtlasName = Text(root, "thumbnailsSpriteAtlasName", -1, report, required: false);
        var list = new List<SubSelectionSceneData.GameData>();
        foreach (var (entry, i) in Array(root, "gameDataArray", report))
        {
            list.Add(new SubSelectionSceneData.GameData
            {
                gameName = Text(entry, "gameName", i, report, required: true),
                gameThumbnailName = Text(entry, "gameThumbnailName", i, report, required: false),
                gamePrefabName = Text(entry, "gamePrefabName", i, report, required: true),
                bgMusicName = Text(entry, "bgMusicName", i, report, required: false),
            });
        }
        data.gameDataArray = list.ToArray();
        return data;
    }

    /// <summary>Writes the report as one warning naming the file; nothing when the document was clean.</summary>
    public static void LogReport(EngineLog log, string file, Report report)
    {
        if (report.Problems.Count == 0) return;
        log.Warn($"Menu document \"{file}\": {string.Join("; ", report.Problems)}");
    }

    /// <summary>Reads a document from the content folder and parses it; a missing file is reported like a broken one.</summary>
    public static SubSelectionSceneData LoadGames(World world, string relativePath, Func<string, bool>? thumbnailExists = null) =>
        LoadGames(world, relativePath, out _, thumbnailExists);

    public static SubSelectionSceneData LoadGames(World world, string relativePath, out Report report, Func<string, bool>? thumbnailExists = null)
    {
        report = new Report();
        var data = ParseGames(ReadText(world, relativePath, report), report);
        if (thumbnailExists != null)
            for (int i = 0; i < data.gameDataArray.Length; i++)
            {
                var t = data.gameDataArray[i].gameThumbnailName;
                if (t.Length > 0 && !thumbnailExists(t)) report.Add($"entry {i}: unknown thumbnail \"{t}\"");
            }
        LogReport(world.Log, relativePath, report);
        return data;
    }

    public static SelectionSceneData LoadCategories(World world, string relativePath, Func<string, bool>? thumbnailExists = null) =>
        LoadCategories(world, relativePath, out _, thumbnailExists);

    public static SelectionSceneData LoadCategories(World world, string relativePath, out Report report, Func<string, bool>? thumbnailExists = null)
    {
        report = new Report();
        var data = ParseCategories(ReadText(world, relativePath, report), report);
        if (thumbnailExists != null)
            for (int i = 0; i < data.categoryDataArray.Length; i++)
            {
                var t = data.categoryDataArray[i].categoryThumbnailName;
                if (t.Length > 0 && !thumbnailExists(t)) report.Add($"entry {i}: unknown thumbnail \"{t}\"");
            }
        LogReport(world.Log, relativePath, report);
        return data;
    }

    static string? ReadText(World world, string relativePath, Report report)
    {
        var path = Path.Combine(world.ContentRoot, relativePath);
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Unreadable = true;
            report.Add($"cannot be read ({e.GetType().Name})");
            return null;
        }
    }

    static bool TryRoot(string? json, Report report, out JsonElement root)
    {
        root = default;
        if (json == null) { if (!report.Unreadable) { report.Unreadable = true; report.Add("no text"); } return false; }
        try
        {
            using var doc = JsonDocument.Parse(json, Options);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            report.Unreadable = true;
            report.Add($"not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})");
            return false;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            report.Unreadable = true;
            report.Add($"the document is {Kind(root)}, not an object");
            return false;
        }
        return true;
    }

    static IEnumerable<(JsonElement Entry, int Index)> Array(JsonElement root, string field, Report report)
    {
        if (!root.TryGetProperty(field, out var array)) { report.Add($"\"{field}\" is missing"); yield break; }
        if (array.ValueKind != JsonValueKind.Array) { report.Add($"\"{field}\" is {Kind(array)}, not an array"); yield break; }
        int i = 0;
        foreach (var entry in array.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object) yield return (entry, i);
            else report.Add($"entry {i} is {Kind(entry)}, not an object");
            i++;
        }
    }

    static string Text(JsonElement obj, string field, int index, Report report, bool required)
    {
        string where = index >= 0 ? $"entry {index}: " : "";
        if (!obj.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required) report.Add($"{where}\"{field}\" is missing");
            return "";
        }
        if (v.ValueKind != JsonValueKind.String) { report.Add($"{where}\"{field}\" is {Kind(v)}, not text"); return ""; }
        return v.GetString() ?? "";
    }

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "text",
    };

    static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message.TrimEnd('.');
    }
}
