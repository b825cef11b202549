using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game;

/// <summary>Puts the game into a world: the scenes by build index and the templates built in code.</summary>
public static class GameBoot
{
    public static readonly IReadOnlyDictionary<string, int> SceneNames = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase)
    {
        ["splash"] = SceneIndex.Splash,
        ["home"] = (int)GameScenes.HomeScene,
        ["selection"] = (int)GameScenes.SelectionScene,
        ["subselection"] = (int)GameScenes.SubSelectionScene,
        ["game"] = (int)GameScenes.GameScene,
        ["moreapps"] = (int)GameScenes.MoreAppsScene,
    };

    public static void Install(World world)
    {
        world.Scenes.Register(SceneIndex.Splash, "Splash", BuildSplash);
        world.Scenes.Register((int)GameScenes.HomeScene, "Home", BuildHome);
        world.Scenes.Register((int)GameScenes.SelectionScene, "Selection", BuildSelection);
        world.Scenes.Register((int)GameScenes.SubSelectionScene, "SubSelection", BuildSubSelection);
        world.Scenes.Register((int)GameScenes.GameScene, "Game", BuildGame);
        world.Scenes.Register((int)GameScenes.MoreAppsScene, "MoreApps", BuildMoreApps);
        RegisterTemplates(AssetCatalogue.Of(world));
    }

    /// <summary>Every code-built template, filed in the asset catalogue under "GamePrefabs/...".</summary>
    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        _ = catalogue;
    }

    /// <summary>Starts a world the way the app starts: the first scene.</summary>
    public static void Start(World world, int sceneIndex = SceneIndex.Splash)
    {
        Install(world);
        // Whatever scene a developer starts in, the persistent services of the first scene come first.
        if (sceneIndex != SceneIndex.Splash) ShellBuilder.BuildPersistentServices(world);
        world.Scenes.LoadSceneNow(sceneIndex);
    }

    static void MainCamera(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
    }

    static void BuildSplash(Scene scene)
    {
        var world = World.Current;
        ShellBuilder.BuildPersistentServices(world);
        MainCamera(world);
        SplashPlaceholder.Build(world);
        _ = scene;
    }

    static void BuildHome(Scene scene) { MainCamera(World.Current); _ = scene; }
    static void BuildSelection(Scene scene) { MainCamera(World.Current); _ = scene; }
    static void BuildSubSelection(Scene scene) { MainCamera(World.Current); _ = scene; }
    static void BuildGame(Scene scene) { MainCamera(World.Current); _ = scene; }
    static void BuildMoreApps(Scene scene) { MainCamera(World.Current); _ = scene; }
}
