using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.UI;

namespace Confetti.Game;

/// <summary>How the host was started; the game reads these once at boot.</summary>
public sealed record BootOptions(string? StartScene = null, int Seed = 1, bool Mute = false, string? DataDir = null, bool WindowModeGiven = false);

/// <summary>Puts the game into a world: the scenes by build index and the templates built in code.</summary>
public static class GameBoot
{
    /// <summary>Build index of the demo scene (kept out of the way of the game's own scenes).</summary>
    public const int DemoSceneIndex = 900;
    public const int SequenceDemoSceneIndex = 901;

    /// <summary>The host's entry: the game's scenes and templates, plus the engine demo scene.</summary>
    public static void Configure(World world, BootOptions options)
    {
        HostSettings.Of(world).WindowModeGiven = options.WindowModeGiven;
        Install(world);
        DemoScene.Register(world.Scenes, DemoSceneIndex);
        Content.SequenceDemo.Register(world.Scenes, SequenceDemoSceneIndex, world);
        Content.GalleryScene.Register(world.Scenes);
        Content.TraceDemoScene.Register(world.Scenes, world);
    }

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
        Menus.MenuRoutes.Install(world);
        RegisterTemplates(AssetCatalogue.Of(world));
        RegisterFonts(FontFaces.Of(world));
    }

    /// <summary>The game's faces (the first is the default): Andika for text, Comfortaa for titles.</summary>
    public static void RegisterFonts(FontFaces faces) => faces
        .Add("Andika", "fonts/Andika-Regular.ttf")
        .Add("Andika-Bold", "fonts/Andika-Bold.ttf")
        .Add("Comfortaa", "fonts/Comfortaa-Regular.ttf")
        .Add("Comfortaa-Bold", "fonts/Comfortaa-Bold.ttf");

    /// <summary>Every code-built template, filed in the asset catalogue under "GamePrefabs/...".</summary>
    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        Menus.MenuScenes.RegisterTemplates(catalogue);
        Content.SequenceDemo.RegisterTemplates(catalogue);
        Content.ColoringTemplates.RegisterTemplates(catalogue);
        Content.MazeTemplates.RegisterTemplates(catalogue);
        Content.MatchingTemplates.RegisterTemplates(catalogue);
        Content.FishingTemplates.RegisterTemplates(catalogue);
        Content.DrivingTemplates.RegisterTemplates(catalogue);
        Content.GiftTemplates.RegisterTemplates(catalogue);
        Content.CakeTemplates.RegisterTemplates(catalogue);
        Content.CardTemplates.RegisterTemplates(catalogue);
        Content.CupcakeTemplates.RegisterTemplates(catalogue);
        Content.TracingTemplates.RegisterTemplates(catalogue);
        Content.TidyUpTemplates.RegisterTemplates(catalogue);
        Content.PuzzleTemplates.RegisterTemplates(catalogue);
        Content.WhackAMoleTemplates.RegisterTemplates(catalogue);
        Content.ConnectDotsTemplates.RegisterTemplates(catalogue);
        Content.ColorByNumberTemplates.RegisterTemplates(catalogue);
        Content.DressUpTemplates.RegisterTemplates(catalogue);
        Content.PartyTemplates.RegisterTemplates(catalogue);
    }

    /// <summary>Starts a world the way the app starts (tests and tools): the first scene, or another one.</summary>
    public static void Start(World world, int sceneIndex = SceneIndex.Splash)
    {
        Install(world);
        world.Scenes.LoadSceneNow(sceneIndex);
    }

    /// <summary>
    /// Starts in the game scene with the sequence of that short name, as if a child had chosen it in the menus: the
    /// choice is recorded as the menus record it (so the back button leads to its page of games, or to the
    /// categories for a sequence no page lists), and the game scene loads behind the closed curtain. An unknown
    /// name ends on the game scene's error pop-up with the back button.
    /// </summary>
    public static void StartSequence(World world, string sequenceName)
    {
        Menus.MenuRoutes.ChooseSequence(world, sequenceName);
        EnsureShell(world);
        PluginManager.Instance!.SwitchSceneAndWait(GameScenes.GameScene, true);
    }

    /// <summary>
    /// Every scene builder calls this first: a developer who starts straight in a later scene still gets the
    /// persistent services the first scene would have made.
    /// </summary>
    public static void EnsureShell(World world)
    {
        if (!ShellBuilder.HubExists(world)) ShellBuilder.BuildPersistentServices(world);
    }

    /// <summary>The scene's camera, at the design resolution; a squarer window shows more height, never less width.</summary>
    public static Camera MainCamera(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        return cam.AddComponent<Camera>(c => c.MinAspect = DesignAspect);
    }

    /// <summary>The shape the screens are drawn for (1280×720).</summary>
    public const float DesignAspect = 16f / 9f;

    static void BuildSplash(Scene scene)
    {
        var world = World.Current;
        ShellBuilder.BuildPersistentServices(world);
        MainCamera(world);
        Menus.MenuScenes.BuildSplash(scene);
    }

    // Filled by the menus and sequence code; each starts with the shell and a camera.
    static void BuildHome(Scene scene) { Empty(scene); Menus.MenuScenes.BuildHome(scene); }
    static void BuildSelection(Scene scene) { Empty(scene); Menus.MenuScenes.BuildSelection(scene); }
    static void BuildSubSelection(Scene scene) { Empty(scene); Menus.MenuScenes.BuildSubSelection(scene); }
    static void BuildGame(Scene scene) { Empty(scene); Menus.MenuScenes.BuildGame(scene); }
    static void BuildMoreApps(Scene scene) { Empty(scene); MoreAppsArt.BuildScreen(World.Current); }

    static void Empty(Scene scene)
    {
        _ = scene;
        EnsureShell(World.Current);
        MainCamera(World.Current);
    }
}
