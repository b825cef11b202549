using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Modules;

/// <summary>The shared overlay canvas: dimming background, the pop-up dialog, and the touch blocker on top.</summary>
public static class OverlayCanvasBuilder
{
    public static SceneObject Build(World world, SceneObject hub)
    {
        var canvas = world.CreateObject("CommonCanvas");
        var background = world.CreateObject("BackgroundPanel", canvas);
        PanelView.SetColor(background, Color.Clear);

        var dialog = world.CreateObject("PopUpDialog", canvas);
        var title = world.CreateObject("Title", dialog);
        title.AddComponent<TextSlot>();
        var message = world.CreateObject("Message", dialog);
        message.AddComponent<TextSlot>();
        var positive = world.CreateObject("PositiveButton", dialog);
        positive.AddComponent<ClickSlot>();
        world.CreateObject("Label", positive).AddComponent<TextSlot>();
        var negative = world.CreateObject("NegativeButton", dialog);
        negative.AddComponent<ClickSlot>();
        world.CreateObject("Label", negative).AddComponent<TextSlot>();

        var blocker = world.CreateObject("TouchBlockPanel", canvas);
        PanelView.SetColor(blocker, Color.Clear);

        canvas.AddComponent<CommonCanvasHandler>(c =>
        {
            c.commonCanvas = canvas;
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
        return canvas;
    }
}
