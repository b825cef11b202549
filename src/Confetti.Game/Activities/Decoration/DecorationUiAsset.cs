using System.Text.Json;

namespace Confetti.Game.Activities.Decoration;

/// <summary>Which parts of the decorated object a menu group updates. The names appear in diagnostic lines.</summary>
public enum CategoryList
{
    None = -1,
    CategoryOne = 0,
    CategoryTwo = 1,
    CategoryThree = 2,
    CategoryFour = 3,
    CategoryFive = 4,
    CategorySix = 5,
    CategorySeven = 6,
    CategoryEight = 7,
}

/// <summary>One item button: its picture, and the picture put on the object (the button's own when empty).</summary>
public sealed class SubUiContainer
{
    public string UISpritePath = "";
    public string ObjectSpritePath = "";

    /// <summary>The address of the picture the object shows for this item.</summary>
    public string ObjectAddress => string.IsNullOrWhiteSpace(ObjectSpritePath) ? UISpritePath : ObjectSpritePath;
}

/// <summary>One category button with the items it opens.</summary>
public sealed class MainUiContainer
{
    public string ThumbnailImagePath = "";
    public CategoryList ObjectsCategory = CategoryList.None;
    public List<SubUiContainer> SubUIContainerList = new();
}

/// <summary>
/// The menu of one workshop, read from a document under content/Json/Decoration. Field names are exact; a broken
/// document gives what could be read plus one line listing the problems, never an exception.
/// </summary>
public sealed class DecorationUiAsset
{
    public string Name = "";
    public List<MainUiContainer> MainUIContainerList = new();

    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads a workshop document; <paramref name="problems"/> collects what was wrong, for one log line.</summary>
    public static DecorationUiAsset Parse(string name, string? json, List<string> problems)
    {
        var asset = new DecorationUiAsset { Name = name };
        if (string.IsNullOrWhiteSpace(json)) { problems.Add("empty document"); return asset; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e) { problems.Add("not JSON: " + e.Message); return asset; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("MainUIContainerList", out var groups) || groups.ValueKind != JsonValueKind.Array)
            {
                problems.Add("no \"MainUIContainerList\" array");
                return asset;
            }
            int gi = 0;
            foreach (var g in groups.EnumerateArray())
            {
                var group = new MainUiContainer { ThumbnailImagePath = Text(g, "ThumbnailImagePath") };
                var category = Text(g, "ObjectsCategory");
                if (!Enum.TryParse(category, out group.ObjectsCategory) || !Enum.IsDefined(group.ObjectsCategory))
                {
                    problems.Add($"group {gi}: unknown category \"{category}\"");
                    group.ObjectsCategory = CategoryList.None;
                }
                if (g.ValueKind == JsonValueKind.Object && g.TryGetProperty("SubUIContainerList", out var items) && items.ValueKind == JsonValueKind.Array)
                {
                    int ii = 0;
                    foreach (var item in items.EnumerateArray())
                    {
                        var sub = new SubUiContainer { UISpritePath = Text(item, "UISpritePath"), ObjectSpritePath = Text(item, "ObjectSpritePath") };
                        if (sub.UISpritePath.Length == 0) problems.Add($"group {gi} item {ii}: no \"UISpritePath\"");
                        else group.SubUIContainerList.Add(sub);
                        ii++;
                    }
                }
                else problems.Add($"group {gi}: no \"SubUIContainerList\" array");
                asset.MainUIContainerList.Add(group);
                gi++;
            }
        }
        return asset;
    }

    static string Text(JsonElement o, string field) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : "";
}
