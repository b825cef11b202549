/*
 * Creates the bare objects of the menu screens, each a new named SceneObject under the root or row
 * passed in, and hands them back to the caller. The splash builder adds nothing, and count, title,
 * thumbnail, index and locked have no effect on what is built.
 */
using Confetti.Platform.Core;

namespace Confetti.Game.Menus;

/// <summary>The look of the menu screens: backgrounds, tiles, buttons and the intro's cast.</summary>
internal static class MenuArt
{
    public static void BuildSplash(SceneObject root, SplashIntro intro) { _ = root; _ = intro; }

    public static (SceneObject Play, SceneObject Settings) BuildHome(SceneObject root) =>
        (new SceneObject(MenuScenes.PlayButton, root), new SceneObject(MenuScenes.SettingsButton, root));

    public static (SceneObject Row, IMenuScroll? Scroll, SceneObject Back) BuildSelection(SceneObject root, int count)
    {
        _ = count;
        // Scroll is null here, so a caller has to check it before use.
        return (new SceneObject("Row", root), null, new SceneObject(MenuScenes.BackButton, root));
    }

    public static SceneObject BuildCategoryTile(SceneObject row, string objectName, string title, string thumbnail, int index, bool locked)
    {
        _ = title; _ = thumbnail; _ = index; _ = locked;
        return new SceneObject(objectName, row);
    }

    public static SceneObject BuildSubSelection(SceneObject root) => new(MenuScenes.BackButton, root);
    public static SceneObject BuildGame(SceneObject root) => new(MenuScenes.BackButton, root);
}
