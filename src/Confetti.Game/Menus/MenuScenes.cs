using Confetti.Game.Layout;
using Confetti.Game.Modules;
using Confetti.Platform.Core;

namespace Confetti.Game.Menus;

/// <summary>Builds the menu screens; the game boot calls these by build index (splash, home, categories, games, game scene).</summary>
public static class MenuScenes
{
    public const string PlayButton = "PlayButton", SettingsButton = "SettingsButton", BackButton = "BackButton";

    /// <summary>The categories as the category screen shows them: each opens its page of games.</summary>
    public static SelectionSceneData Categories(World world) =>
        MenuDocuments.LoadCategories(world, SubSelectionPages.CategoriesDocument, MenuUI.SpriteExists);

    public static void BuildSplash(Scene scene)
    {
        var root = new SceneObject("Splash");
        var intro = root.AddComponent<SplashIntro>();
        MenuArt.BuildSplash(root, intro);
        root.AddComponent<SplashSceneHandler>(h => h._videoPlayer = intro);
    }

    public static void BuildHome(Scene scene)
    {
        var root = new SceneObject("Home");
        var handler = root.AddComponent<HomeSceneHandler>();
        var (play, settings) = MenuArt.BuildHome(root);
        MenuUI.SetAction(play, handler.OnPlayButtonClick);
        MenuUI.SetAction(settings, handler.OnSettingsButtonClick);
        MoreAppsArt.BuildHomeStrip(play.Parent!);
        var snow = MenuSnow.Add(play.Parent!, new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(85, -85));
        SafeAreaPanel.Around(play.Parent!, settings, snow);
    }

    public static void BuildSelection(Scene scene)
    {
        var world = World.Current;
        var root = new SceneObject("Selection");
        var data = MenuDocuments.LoadCategories(world, SubSelectionPages.CategoriesDocument, out var report, MenuUI.SpriteExists);
        var (row, scroll, back) = MenuArt.BuildSelection(root, data.categoryDataArray.Length);
        var buttons = new List<SelectionSceneHandler.ButtonData>();
        for (int i = 0; i < data.categoryDataArray.Length; i++)
        {
            var c = data.categoryDataArray[i];
            var json = c.categoryJsonName.Trim();
            // No document name means nowhere to go; an empty target is refused rather than matched against everything.
            var target = json.Length > 0 ? SubSelectionPages.TemplateName(json) : "";
            var tile = MenuArt.BuildCategoryTile(row, "Category " + MenuDocuments.Title(c.categoryName.Length > 0 ? c.categoryName : json), c.categoryName, c.categoryThumbnailName, i, target.Length == 0);
            buttons.Add(new SelectionSceneHandler.ButtonData { ButtonReference = tile, PrefabName = target, IsSubSelection = true });
        }
        var handler = root.AddComponent<SelectionSceneHandler>(h =>
        {
            h.buttonDataList = buttons.ToArray();
            h._scrollRect = scroll;
            h.DocumentFailed = report.Unreadable;
        });
        MenuUI.SetBackAction(back, handler.OnBackButtonClicked);
        var snow = MenuSnow.Add(back.Parent!, new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(-85, -85));
        SafeAreaPanel.Around(back.Parent!, back, snow);
    }

    public static void BuildSubSelection(Scene scene)
    {
        var root = new SceneObject("SubSelection");
        var back = MenuArt.BuildSubSelection(root);
        var handler = root.AddComponent<SubSelectionSceneHandler>();
        MenuUI.SetBackAction(back, handler.OnBackButtonClicked);
        SafeAreaPanel.Around(back.Parent!, back);
    }

    public static void BuildGame(Scene scene)
    {
        // The sequence's mini-games are drawn in the world: the scene needs a camera when the boot gave it none.
        if (Confetti.Platform.Graphics.Camera.Main == null)
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Confetti.Platform.Graphics.Camera>(c => c.MinAspect = GameBoot.DesignAspect);
        }
        var root = new SceneObject("GameScene");
        var loader = root.AddComponent<GameLoader>();
        var back = MenuArt.BuildGame(root);
        MenuUI.SetBackAction(back, loader.OnBackButtonPressed);
        SafeAreaPanel.Around(back.Parent!, back);
    }

    /// <summary>Files the sub-category pages in the asset catalogue as "GamePrefabs/SubSelection/&lt;document&gt;".</summary>
    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        foreach (var t in PageTemplates(World.Current)) catalogue.RegisterTemplate(t.Name, t);
    }

    /// <summary>The sub-category page templates, one per category of the categories document.</summary>
    public static IEnumerable<Template> PageTemplates(World world) =>
        Categories(world).categoryDataArray
            .Where(c => c.categoryJsonName.Trim().Length > 0)
            .Select(c => SubSelectionPages.FromDocument(c.categoryJsonName));
}
