using System.Numerics;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;

namespace Confetti.Game.Modules;

/// <summary>
/// The shared overlay canvas: the dimming background and the pop-up dialog; above it, on its own top canvas, the
/// touch blocker (a clear image that catches every press).
/// </summary>
public static class OverlayCanvasBuilder
{
    public const int CanvasOrder = 1000, BlockerOrder = 2000;
    public const float ButtonSpacing = 170f;
    static readonly Color Outline = Color.FromHex("#3B2348");

    public static SceneObject Build(World world, SceneObject hub)
    {
        var root = world.CreateObject("CommonCanvas");
        root.AddComponent<Canvas>(c => c.SortingOrder = CanvasOrder);
        var sprites = SpriteLibrary.Of(world);
        Sprite? Art(string name) => sprites.LoadSprite("Sprites/UI/" + name + ".svg");

        var background = Rect(root, "BackgroundPanel", Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        background.AddComponent<Image>(i => i.Color = Color.Clear);

        // The panel is a full-screen catcher that slides; the frame and its contents ride on it.
        var dialog = Rect(root, "PopUpDialog", Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        dialog.AddComponent<Image>(i => i.Color = Color.Clear);
        var frame = Rect(dialog, "Frame", new Vector2(0.5f, 0.5f), new Vector2(768, 512)).SceneObject;
        frame.AddComponent<Image>(i => i.Sprite = Art("dialog_frame"));
        var title = Rect(frame, "Title", new Vector2(0.5f, 1f), new Vector2(620, 80), new Vector2(0, -118)).SceneObject;
        title.AddComponent<UIText>(t => { t.Font = "Comfortaa-Bold"; t.FontSize = 52; t.Color = Outline; });
        var message = Rect(frame, "Message", new Vector2(0.5f, 0.5f), new Vector2(600, 140), new Vector2(0, 38)).SceneObject;
        message.AddComponent<UIText>(t => { t.FontSize = 36; t.Color = Outline; t.BestFit = true; t.MinFontSize = 32; t.MaxFontSize = 40; });
        var positive = DialogButton(frame, "PositiveButton", Art("button_ok"), -ButtonSpacing);
        var negative = DialogButton(frame, "NegativeButton", Art("button_close"), ButtonSpacing);

        // The grown-ups' panels lie above the dialog; the gate is the topmost of all.
        GrownUpsPanelBuilder.Build(world, root, hub);

        // Its own canvas above everything, so the router's topmost hit is always the blocker while it is up.
        var blockCanvas = world.CreateObject("TouchBlockCanvas", root);
        blockCanvas.AddComponent<Canvas>(c => c.SortingOrder = BlockerOrder);
        var blocker = Rect(blockCanvas, "TouchBlockPanel", Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        blocker.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = true; });
        blocker.SetActive(false);

        root.AddComponent<CommonCanvasHandler>(c =>
        {
            c.commonCanvas = root;
            c.backgroundPanel = background;
        });

        var touch = hub.GetComponent<TouchBlockHandler>();
        if (touch != null) touch.touchBlockPanel = blocker;
        var popUp = hub.GetComponent<PopUpDialogHandler>();
        if (popUp != null)
        {
            popUp.popUpDailog = dialog;
            popUp.titleField = title;
            popUp.messageField = message;
            popUp.positiveBtn = positive;
            popUp.negativeBtn = negative;
        }
        return root;
    }

    static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        parent.World.CreateObject(name, parent).AddComponent<RectTransform>().Place(anchor, size, position);

    /// <summary>A round icon button with its word under it: children who cannot read go by the icon.</summary>
    static SceneObject DialogButton(SceneObject dialog, string name, Sprite? icon, float x)
    {
        var button = Rect(dialog, name, new Vector2(0.5f, 0f), new Vector2(120, 120), new Vector2(x, 178)).SceneObject;
        var image = button.AddComponent<Image>(i => { i.Sprite = icon; i.PreserveAspect = true; });
        button.AddComponent<Button>(b => b.TargetGraphic = image);
        var label = Rect(button, "Label", new Vector2(0.5f, 0f), new Vector2(260, 48), new Vector2(0, -24)).SceneObject;
        label.AddComponent<UIText>(t => { t.FontSize = 36; t.Font = "Andika-Bold"; t.Color = Outline; });
        return button;
    }
}
