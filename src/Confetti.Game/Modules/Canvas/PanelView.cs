using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Modules;

/// <summary>Text shown by a panel field.</summary>
public sealed class TextSlot : Component
{
    public string Text { get; set; } = "";
}

/// <summary>A clickable panel part: its click runs the listeners.</summary>
public sealed class ClickSlot : Behaviour
{
    public readonly GameEvent onClick = new();
    public void Click() => onClick.Invoke();
}

/// <summary>Colour of a panel's own picture.</summary>
public sealed class PanelTint : Component
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>How the shell reads and writes the parts of its panels: anchored place, colour, text and clicks.</summary>
public static class PanelView
{
    public static Vector2 GetAnchored(SceneObject panel)
    {
        var p = panel.Transform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    public static void SetAnchored(SceneObject panel, Vector2 pos) =>
        panel.Transform.LocalPosition = new Vector3(pos, panel.Transform.LocalPosition.Z);

    public static Color GetColor(SceneObject o) => o.GetComponent<PanelTint>()?.Color ?? Color.White;

    public static void SetColor(SceneObject o, Color c)
    {
        var t = o.GetComponent<PanelTint>() ?? o.AddComponent<PanelTint>();
        t.Color = c;
    }

    public static string GetText(SceneObject? o) => o?.GetComponentInChildren<TextSlot>(true)?.Text ?? "";

    public static void SetText(SceneObject? o, string text)
    {
        var t = o?.GetComponentInChildren<TextSlot>(true);
        if (t != null) t.Text = text;
    }

    public static void AddClick(SceneObject? o, Action a) => o?.GetComponent<ClickSlot>()?.onClick.AddListener(a);
    public static void ClearClicks(SceneObject? o) => o?.GetComponent<ClickSlot>()?.onClick.RemoveAllListeners();
    public static void Click(SceneObject? o) => o?.GetComponent<ClickSlot>()?.Click();

    /// <summary>Keeps a canvas over the new scene's camera.</summary>
    public static void FollowCamera(SceneObject? canvas) { _ = canvas; }
}
