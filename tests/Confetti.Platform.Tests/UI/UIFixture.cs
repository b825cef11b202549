/*
 * Gives UI tests a headless host whose world holds one canvas, and short ways to build, draw and
 * probe UI in it. Rect is the base for placing objects and Box adds an image on top of it; tests
 * hang both below the canvas object. Nothing here steps the host or updates the layout, so a test
 * does that itself before reading results that depend on it.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Input;
using Confetti.Platform.UI;

namespace Confetti.Platform.Tests.UI;

/// <summary>A headless world with one canvas and helpers to hang UI on it.</summary>
sealed class UIFixture
{
    /// <summary>
    /// Field initializers run before the constructor body, so World is ready when the canvas is
    /// created in it.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public World World => Host.World;
    public readonly Canvas Canvas;

    public UIFixture(int sortingOrder = 0)
    {
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
    }

    public UISystem UI => UISystem.For(World);

    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var o = new SceneObject(parent.World, name, parent);
        return o.AddComponent<RectTransform>().Place(anchor, size, position, pivot);
    }

    /// <summary>A coloured image placed by its bottom-left corner, in canvas units from the parent's bottom left.</summary>
    public static Image Box(SceneObject parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        // Zero anchor and zero pivot make the position the distance between the two bottom-left
        // corners.
        var rt = Rect(parent, name, Vector2.Zero, new Vector2(w, h), new Vector2(x, y), Vector2.Zero);
        return rt.SceneObject.AddComponent<Image>(i => i.Color = color ?? Color.White);
    }

    public List<UIDrawItem> Draw()
    {
        var list = new List<UIDrawItem>();
        UI.BuildDrawList(World, list);
        return list;
    }

    public SceneObject? Hit(float x, float y) => UI.Pointer.HitTest(new Vector2(x, y));

    /// <summary>
    /// Without pressAt the press position equals the current one, so the event shows no movement
    /// since the press; a test that needs that distance has to pass it.
    /// </summary>
    public static PointerEventData At(float x, float y, SceneObject? pressed = null, SceneObject? hovered = null, Vector2? pressAt = null) => new()
    {
        ScreenPosition = new Vector2(x, y),
        PressPosition = pressAt ?? new Vector2(x, y),
        PressTarget = pressed,
        Hovered = hovered,
    };
}
