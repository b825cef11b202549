using System.Text.Json;
using Confetti.Platform.Core;
using Confetti.Platform.IO;

namespace Confetti.Game.Menus;

/// <summary>
/// Reads the category and game documents. Field names are exact; unknown fields are ignored. A broken document
/// never stops a screen: what can be read is kept, and every problem of one file goes into one log line naming it.
/// Documents live under the content folder's "Json/"; a name that would leave it is refused.
/// </summary>
public static class MenuDocuments
{
    public const string Folder = "Json/";
    /// <summary>Longest title a tile draws; a longer one is cut with an ellipsis.</summary>
    public const int MaxTitleLength = 24;
    /// <summary>Problems listed in the one line; the rest are counted.</summary>
    const int MaxProblems = 12;

    /// <summary>The problems found in the last read, for the caller's one log line.</summary>
    public sealed class Report
    {
        public readonly List<string> Problems = new();
        public int Dropped { get; private set; }
        public bool Unreadable;
        public bool IsClean => Problems.Count == 0;

        public void Add(string problem)
        {
            if (Problems.Count < MaxProblems) Problems.Add(problem);
            else Dropped++;
        }
    }

    /// <summary>
    /// A title from a document as a tile draws it: one line (control characters become spaces) of at most
    /// <see cref="MaxTitleLength"/> characters.
    /// </summary>
    public static string Title(string text)
    {
        if (text.AsSpan().IndexOfAnyInRange('\0', '\u001f') >= 0 || text.AsSpan().IndexOfAnyInRange('\u007f', '\u009f') >= 0)
            text = string.Create(text.Length, text, (span, t) => { for (int i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) ? ' ' : t[i]; });
        return LogText.Clip(text, MaxTitleLength);
    }

    /// <summary>Why a category's document name is refused ("PartyStory", "PartyStory.json", "sub/Page"), or null.</summary>
    public static string? DocumentNameProblem(string jsonName) => RelativeName.Problem(jsonName.Trim().TrimStart('/'));

    public static SelectionSceneData ParseCategories(string? json, Report report)
    {
        using var doc = Parse(json, report);
        return ParseCategories(doc, report);
    }

    static SelectionSceneData ParseCategories(JsonDocument? doc, Report report)
    {
        var data = new SelectionSceneData();
        if (!TryRoot(doc, report, out var root)) return data;
        var list = new List<SelectionSceneData.CategoryData>();
        foreach (var (entry, i) in Array(root, "categoryDataArray", report))
        {
            var c = new SelectionSceneData.CategoryData
            {
                categoryName = Text(entry, "categoryName", i, report, required: true),
                categoryThumbnailName = Text(entry, "categoryThumbnailName", i, report, required: false),
                categoryJsonName = Text(entry, "categoryJsonName", i, report, required: true),
            };
            if (c.categoryJsonName.Trim().Length > 0 && DocumentNameProblem(c.categoryJsonName) is { } why)
            {
                report.Add($"entry {i}: \"categoryJsonName\" \"{LogText.Clip(c.categoryJsonName)}\" refused: {why}");
                c.categoryJsonName = "";
            }
            list.Add(c);
        }
        data.categoryDataArray = list.ToArray();
        return data;
    }

    public static SubSelectionSceneData ParseGames(string? json, Report report)
    {
        using var doc = Parse(json, report);
        return ParseGames(doc, report);
    }

    static SubSelectionSceneData ParseGames(JsonDocument? doc, Report report)
    {
        var data = new SubSelectionSceneData();
        if (!TryRoot(doc, report, out var root)) return data;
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
        if (report.IsClean) return;
        var more = report.Dropped > 0 ? $"; and {report.Dropped} more" : "";
        log.Warn($"Menu document \"{LogText.Clip(file)}\": {string.Join("; ", report.Problems)}{more}");
    }

    /// <summary>Reads a document from the content folder and parses it; a missing file is reported like a broken one.</summary>
    public static SubSelectionSceneData LoadGames(World world, string relativePath, Func<string, bool>? thumbnailExists = null) =>
        LoadGames(world, relativePath, out _, thumbnailExists);

    public static SubSelectionSceneData LoadGames(World world, string relativePath, out Report report, Func<string, bool>? thumbnailExists = null)
    {
        report = new Report();
        using var doc = Read(world, relativePath, report);
        var data = ParseGames(doc, report);
        if (thumbnailExists != null)
            for (int i = 0; i < data.gameDataArray.Length; i++)
            {
                var t = data.gameDataArray[i].gameThumbnailName;
                if (t.Length > 0 && !thumbnailExists(t)) report.Add($"entry {i}: unknown thumbnail \"{LogText.Clip(t)}\"");
            }
        LogReport(world.Log, relativePath, report);
        return data;
    }

    public static SelectionSceneData LoadCategories(World world, string relativePath, Func<string, bool>? thumbnailExists = null) =>
        LoadCategories(world, relativePath, out _, thumbnailExists);

    public static SelectionSceneData LoadCategories(World world, string relativePath, out Report report, Func<string, bool>? thumbnailExists = null)
    {
        report = new Report();
        using var doc = Read(world, relativePath, report);
        var data = ParseCategories(doc, report);
        if (thumbnailExists != null)
            for (int i = 0; i < data.categoryDataArray.Length; i++)
            {
                var t = data.categoryDataArray[i].categoryThumbnailName;
                if (t.Length > 0 && !thumbnailExists(t)) report.Add($"entry {i}: unknown thumbnail \"{LogText.Clip(t)}\"");
            }
        LogReport(world.Log, relativePath, report);
        return data;
    }

    /// <summary>Reads a document under <see cref="Folder"/>; a refused name, a missing or broken file is a report.</summary>
    static JsonDocument? Read(World world, string relativePath, Report report)
    {
        var why = relativePath.Replace('\\', '/').StartsWith(Folder, StringComparison.Ordinal)
            ? RelativeName.Problem(relativePath[Folder.Length..])
            : "not under " + Folder;
        if (why != null) { Fail(report, "refused: " + why); return null; }
        var doc = DocumentReader.ReadJson(Path.Combine(world.ContentRoot, relativePath), out var problem);
        if (doc == null) Fail(report, problem ?? "cannot be read");
        return doc;
    }

    static JsonDocument? Parse(string? json, Report report)
    {
        if (string.IsNullOrEmpty(json)) { Fail(report, "no text"); return null; }
        var doc = DocumentReader.ParseJson(System.Text.Encoding.UTF8.GetBytes(json), out var problem);
        if (doc == null) Fail(report, problem ?? "not valid JSON");
        return doc;
    }

    static void Fail(Report report, string problem)
    {
        report.Unreadable = true;
        report.Add(problem);
    }

    /// <summary>The root object; false (reported) when there is no document or its root is not an object.</summary>
    static bool TryRoot(JsonDocument? doc, Report report, out JsonElement root)
    {
        root = default;
        if (doc == null) return false;
        root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Fail(report, $"the document is {Kind(root)}, not an object");
            return false;
        }
        return true;
    }

    static IEnumerable<(JsonElement Entry, int Index)> Array(JsonElement root, string field, Report report)
    {
        if (!DocumentReader.TryGetField(root, field, out var array)) { report.Add($"\"{field}\" is missing"); yield break; }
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
        if (!DocumentReader.TryGetField(obj, field, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required) report.Add($"{where}\"{field}\" is missing");
            return "";
        }
        if (v.ValueKind != JsonValueKind.String) { report.Add($"{where}\"{field}\" is {Kind(v)}, not text"); return ""; }
        if (!DocumentReader.TryGetText(v, out var text)) { report.Add($"{where}\"{field}\" is not valid text"); return ""; }
        return text;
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
}
