using Confetti.Platform.Core;

namespace Confetti.Game.Menus;

/// <summary>The category document: one entry per category button, in screen order.</summary>
public sealed class SelectionSceneData
{
    public sealed class CategoryData
    {
        /// <summary>Address of the template the category opens (or, in the document, the button title).</summary>
        public string categoryName = "";
        public string categoryThumbnailName = "";
        public string categoryJsonName = "";
    }

    public CategoryData[] categoryDataArray = [];
}

/// <summary>A category's document: the games it lists, in button order.</summary>
public sealed class SubSelectionSceneData
{
    public sealed class GameData
    {
        public string gameName = "";
        public string gameThumbnailName = "";
        /// <summary>Address of the sequence template the game scene loads.</summary>
        public string gamePrefabName = "";
        public string bgMusicName = "";
    }

    public GameData[] gameDataArray = [];
    public string thumbnailsSpriteAtlasName = "";
}

/// <summary>
/// What the menus chose, read by the next screens. Lives as long as the running world (one per process in the app,
/// one per test in the suite).
/// </summary>
public static class SelectionScenePreference
{
    /// <summary>None until the category screen first starts.</summary>
    public static SelectionSceneData.CategoryData? CategoryData
    {
        get => MenuState.Current.CategoryData;
        set => MenuState.Current.CategoryData = value;
    }
}

public static class SubSelectionScenePreference
{
    /// <summary>None until a game is first chosen.</summary>
    public static SubSelectionSceneData.GameData? GameData
    {
        get => MenuState.Current.GameData;
        set => MenuState.Current.GameData = value;
    }

    /// <summary>−1 when the game was chosen on the category screen; otherwise the chosen button's index.</summary>
    public static int GameIndex
    {
        get => MenuState.Current.GameIndex;
        set => MenuState.Current.GameIndex = value;
    }
}

/// <summary>The menus' process-wide values, kept on the world so parallel tests never share them.</summary>
public sealed class MenuState
{
    public SelectionSceneData.CategoryData? CategoryData;
    public SubSelectionSceneData.GameData? GameData;
    public int GameIndex;
    /// <summary>Horizontal normalised scroll of the category row, saved when a category is chosen.</summary>
    public float SelectionScrollPosition;
    /// <summary>The sub-category screen's scroll hint plays once per run.</summary>
    public bool HasSelectionScreenScrolled;

    public static MenuState Of(World world)
    {
        var s = world.GetService<MenuState>();
        if (s == null) { s = new MenuState(); world.SetService(s); }
        return s;
    }

    public static MenuState Current => Of(World.Current);
}
