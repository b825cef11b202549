using Confetti.Game.Modules;
using Confetti.Platform.Core;

namespace Confetti.Game.Menus;

/// <summary>On the root of a sub-category page: what its document gave.</summary>
public sealed class SubSelectionPage : Behaviour
{
    public string DocumentPath = "";
    /// <summary>The document could not be read at all: the page is empty.</summary>
    public bool DocumentFailed;
    public SubSelectionSceneData Data = new();
}

/// <summary>A game that does not exist yet: it answers a tap with the gentle wrong sound instead of doing nothing.</summary>
public sealed class LockedTile : Behaviour
{
    public string GamePrefabName = "";
    public int Taps { get; private set; }

    public void OnTapped()
    {
        Taps++;
        Shell.PlaySound(CommonSound.WrongFeedback);
        MenuUI.Wiggle(SceneObject);
    }
}

/// <summary>
/// Sub-category pages built from the category documents. Each page is a template registered under
/// "SubSelection/&lt;document name&gt;"; its game buttons are named "&lt;sequence address&gt; ~ &lt;index&gt;", and games
/// whose sequence template is not in the catalogue become locked tiles.
/// </summary>
public static class SubSelectionPages
{
    public const string Prefix = "SubSelection/";
    public const string CategoriesDocument = "Json/Categories.json";

    /// <summary>"PartyStory", "PartyStory.json" or "/PartyStory.json" → "Json/PartyStory.json".</summary>
    public static string DocumentPath(string jsonName)
    {
        var n = jsonName.Trim().TrimStart('/');
        if (n.StartsWith("Json/", StringComparison.Ordinal)) n = n[5..];
        if (!n.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) n += ".json";
        return "Json/" + n;
    }

    public static string TemplateName(string jsonName) =>
        Prefix + Path.GetFileNameWithoutExtension(DocumentPath(jsonName));

    public static Template FromDocument(string jsonName) => new(TemplateName(jsonName), root => Build(root, DocumentPath(jsonName)));

    static void Build(SceneObject root, string path)
    {
        var world = root.World;
        var data = MenuDocuments.LoadGames(world, path, out var report, MenuUI.SpriteExists);
        var page = root.AddComponent<SubSelectionPage>();
        page.DocumentPath = path;
        page.DocumentFailed = report.Unreadable;
        page.Data = data;
        var tiles = MenuUI.BuildPage(root, data.gameDataArray.Length);
        for (int i = 0; i < data.gameDataArray.Length; i++)
        {
            var g = data.gameDataArray[i];
            var address = g.gamePrefabName.Trim();
            bool playable = address.Length > 0 && Shell.TemplateExists(address);
            var title = g.gameName.Length > 0 ? g.gameName : address;
            var tile = MenuUI.BuildTile(tiles, playable ? $"{address} ~ {i}" : $"Locked {MenuDocuments.Title(title)}", title, g.gameThumbnailName, locked: !playable, i);
            if (playable) tile.AddComponent<SubSelectionButton>();
            else
            {
                var locked = tile.AddComponent<LockedTile>(l => l.GamePrefabName = address);
                MenuUI.SetAction(tile, locked.OnTapped);
            }
        }
    }
}
