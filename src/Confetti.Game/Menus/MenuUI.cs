using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.UI;

namespace Confetti.Game.Menus;

/// <summary>How the menus wire their widgets and find their pictures.</summary>
internal static class MenuUI
{
    /// <summary>Gives a button exactly one click action (any earlier one is removed).</summary>
    public static void SetAction(SceneObject button, Action action)
    {
        var b = button.GetComponent<Button>() ?? button.AddComponent<Button>();
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(action);
    }

    public static void Click(SceneObject button) => button.GetComponent<Button>()?.Click();

    /// <summary>
    /// The content path of a picture named by a short name ("giftbox_red", "bunny/happy"), found as every short name
    /// is; none for an empty or unknown name.
    /// </summary>
    public static string? SpritePath(string shortName) =>
        AssetCatalogue.Of(World.Current).Find(AssetCatalogue.Sprites, shortName.Trim())?.InternalId;

    public static bool SpriteExists(string name) => SpritePath(name) != null;

    /// <summary>Screen-space canvases need no camera; a page's canvas just has to be on.</summary>
    public static void AttachCanvasToMainCamera(SceneObject root)
    {
        var canvas = root.GetComponentInChildren<Canvas>(includeInactive: true);
        if (canvas != null) canvas.Enabled = true;
    }

    public static void Wiggle(SceneObject o) => MenuArt.Wiggle(o);

    public static SceneObject BuildPage(SceneObject root, int count) => MenuArt.BuildPage(root, count);

    public static SceneObject BuildTile(SceneObject parent, string objectName, string title, string thumbnail, bool locked, int index) =>
        MenuArt.BuildGameTile(parent, objectName, title, thumbnail, locked, index);
}
