using Confetti.Platform.Core;

namespace Confetti.Game.Menus;

/// <summary>A click action on a menu object (until the UI button is wired).</summary>
public sealed class MenuClick : Component
{
    public Action? Action;
    public void Click() => Action?.Invoke();
}

/// <summary>How the menus build and wire their widgets.</summary>
internal static class MenuUI
{
    /// <summary>Gives a button exactly one click action.</summary>
    public static void SetAction(SceneObject button, Action action)
    {
        var c = button.GetComponent<MenuClick>() ?? button.AddComponent<MenuClick>();
        c.Action = action;
    }

    public static void Click(SceneObject button) => button.GetComponent<MenuClick>()?.Click();

    public static bool SpriteExists(string name) { _ = name; return true; }
    public static void AttachCanvasToMainCamera(SceneObject root) { _ = root; }
    public static void Wiggle(SceneObject o) { _ = o; }

    /// <summary>The scrolling row that holds a page's tiles; returns the parent of the tiles.</summary>
    public static SceneObject BuildPage(SceneObject root, int count) { _ = count; return new SceneObject("Tiles", root); }

    public static SceneObject BuildTile(SceneObject parent, string objectName, string title, string thumbnail, bool locked, int index)
    {
        _ = title; _ = thumbnail; _ = locked; _ = index;
        return new SceneObject(objectName, parent);
    }
}
