/*
 * Lets callers treat a panel the same way whichever components it carries. Each call looks the
 * component up afresh and stores nothing of its own. Getter and setter try the places in the same
 * order, so a value written is read back from where it went. Text and click calls on a null
 * object, or on one without the widget, do nothing or give an empty string.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;

namespace Confetti.Game.Modules;

/// <summary>Colour of a panel that has no image.</summary>
public sealed class PanelTint : Component
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>
/// How the shell reads and writes its panels: the anchored place (rect transform, else local position), the colour
/// (image, else a tint), text (first text widget inside) and clicks (button).
/// </summary>
public static class PanelView
{
    public static Vector2 GetAnchored(SceneObject panel)
    {
        var rt = panel.GetComponent<RectTransform>();
        if (rt != null) return rt.AnchoredPosition;
        var p = panel.Transform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    public static void SetAnchored(SceneObject panel, Vector2 pos)
    {
        var rt = panel.GetComponent<RectTransform>();
        // Only X and Y change; the old Z is kept, so moving a panel does not alter its depth.
        if (rt != null) rt.AnchoredPosition = pos;
        else panel.Transform.LocalPosition = new Vector3(pos, panel.Transform.LocalPosition.Z);
    }

    public static Color GetColor(SceneObject o) =>
        o.GetComponent<Graphic>()?.Color ?? o.GetComponent<PanelTint>()?.Color ?? Color.White;

    public static void SetColor(SceneObject o, Color c)
    {
        var g = o.GetComponent<Graphic>();
        if (g != null) { g.Color = c; return; }
        // The tint is added on the first write only; from then on GetColor finds it instead of
        // falling back to white.
        var t = o.GetComponent<PanelTint>() ?? o.AddComponent<PanelTint>();
        t.Color = c;
    }

    public static string GetText(SceneObject? o)
    {
        if (o == null) return "";
        return o.GetComponentInChildren<UIText>(true)?.Text ?? "";
    }

    public static void SetText(SceneObject? o, string text)
    {
        if (o == null) return;
        var ui = o.GetComponentInChildren<UIText>(true);
        if (ui != null) ui.Text = text;
    }

    static GameEvent? ClickEvent(SceneObject? o) => o?.GetComponent<Button>()?.OnClick;

    /// <summary>
    /// Listeners add up, so a caller that reuses a button runs ClearClicks first, or one press
    /// would also run the earlier action.
    /// </summary>
    public static void AddClick(SceneObject? o, Action a) => ClickEvent(o)?.AddListener(a);
    public static void ClearClicks(SceneObject? o) => ClickEvent(o)?.RemoveAllListeners();
    public static void Click(SceneObject? o) => ClickEvent(o)?.Invoke();
}
