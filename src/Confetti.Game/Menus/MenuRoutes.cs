using Confetti.Game.Modules;
using Confetti.Platform.Core;

namespace Confetti.Game.Menus;

/// <summary>Build indices of the screens.</summary>
public static class MenuSceneIndex
{
    public const int Splash = SceneIndex.Splash;
    public const int Home = (int)GameScenes.HomeScene, Selection = (int)GameScenes.SelectionScene,
        SubSelection = (int)GameScenes.SubSelectionScene, Game = (int)GameScenes.GameScene, MoreApps = (int)GameScenes.MoreAppsScene;
}

/// <summary>
/// How the game scene is entered, left and replayed: through the menus' choice records, so the way back always
/// leads where the child came from.
/// </summary>
public sealed class MenuRoutes : IGameSceneRoutes
{
    /// <summary>Makes the menus the world's way in and out of the game scene.</summary>
    public static void Install(World world) => Shell.SetGameSceneRoutes(world, new MenuRoutes());

    public void LeaveGameScene()
    {
        var loader = GameLoader.Instance;
        if (loader != null) { loader.OnBackButtonPressed(false); return; }
        // Home does not ask for the reveal itself: waiting for one would leave the child behind the curtain.
        PluginManager.Instance?.SwitchScene(GameScenes.HomeScene, null);
    }

    public void ReloadGameScene(string sequenceName)
    {
        if (SubSelectionScenePreference.GameIndex == -1)
        {
            SelectionScenePreference.CategoryData ??= new();
            SelectionScenePreference.CategoryData.categoryName = sequenceName;
        }
        else
        {
            SubSelectionScenePreference.GameData ??= new();
            SubSelectionScenePreference.GameData.gamePrefabName = sequenceName;
        }
        PluginManager.Instance?.SwitchSceneAndWait(GameScenes.GameScene, true, null);
    }

    /// <summary>
    /// Records <paramref name="sequenceName"/> as the menus would have: the category page and button of the first
    /// game whose sequence is the same template, so the way back leads to that page; a sequence no page lists
    /// counts as chosen on the category screen. Returns the page's template name, or none.
    /// </summary>
    public static string? ChooseSequence(World world, string sequenceName)
    {
        var name = sequenceName.Trim();
        var catalogue = AssetCatalogue.Of(world);
        var state = MenuState.Of(world);
        var wanted = catalogue.Find(AssetCatalogue.GamePrefabs, name)?.InternalId;
        foreach (var category in MenuScenes.Categories(world).categoryDataArray)
        {
            var json = category.categoryJsonName.Trim();
            if (json.Length == 0 || wanted == null) continue;
            var games = MenuDocuments.LoadGames(world, SubSelectionPages.DocumentPath(json)).gameDataArray;
            for (int i = 0; i < games.Length; i++)
            {
                var address = games[i].gamePrefabName.Trim();
                if (catalogue.Find(AssetCatalogue.GamePrefabs, address)?.InternalId != wanted) continue;
                var page = SubSelectionPages.TemplateName(json);
                state.CategoryData = new SelectionSceneData.CategoryData { categoryName = page };
                state.GameData = new SubSelectionSceneData.GameData { gamePrefabName = address };
                state.GameIndex = i;
                return page;
            }
        }
        state.CategoryData = new SelectionSceneData.CategoryData { categoryName = name };
        state.GameData = null;
        state.GameIndex = -1;
        return null;
    }
}
