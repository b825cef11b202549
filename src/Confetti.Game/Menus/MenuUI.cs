using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Input;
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

    /// <summary>A screen's back button, also pressed by Esc.</summary>
    public static void SetBackAction(SceneObject button, Action action)
    {
        SetAction(button, action);
        if (button.GetComponent<BackKey>() == null) button.AddComponent<BackKey>();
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

/// <summary>
/// Esc presses the back button it sits on, as a tap would, and only when a tap would reach it: not behind a pop-up,
/// a panel or the touch block of a screen change. One press, one back.
/// </summary>
public sealed class BackKey : Behaviour
{
    protected override void OnFrame()
    {
        var keys = World.Input.State;
        if (!keys.KeyPressed(Key.Escape) || Shell.TouchBlocked) return;
        var button = GetComponent<Button>();
        var rect = GetComponent<RectTransform>();
        if (button == null || rect == null || !button.IsInteractable) return;
        var r = rect.ScreenRect;
        var hit = World.GetService<UISystem>()?.RaycastGraphic(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        if (hit == null || !Within(hit.SceneObject)) return;
        keys.ConsumeKey(Key.Escape);
        button.Click();
    }

    bool Within(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) if (p == SceneObject) return true;
        return false;
    }
}
