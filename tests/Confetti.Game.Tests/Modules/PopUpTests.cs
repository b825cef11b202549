/*
 * Drives the shared pop-up dialog and the touch block through the Shell's hub, stepping the clock
 * and reading positions, colours and active flags from the scene objects. A dialog starts at (0,
 * 1500), slides to zero in half a second and leaves towards (0, -1500), where it rests inactive.
 * Touch is blocked during a slide and free again once it has ended. Blocks are kept per requester,
 * so one holder's release leaves another's block standing.
 */
using System.Numerics;
using Confetti.Game.Modules;

namespace Confetti.Game.Tests.Modules;

public class PopUpTests
{
    static Vector2 At(Confetti.Platform.Core.SceneObject o) => PanelView.GetAnchored(o);

    [Fact]
    public void Single_button_dialog_slides_in_blocks_touch_and_its_button_runs_then_slides_out()
    {
        var s = new Shell();
        var popUp = s.Hub.PopUps!;
        var canvas = CommonCanvasHandler.Instance!;
        var dialog = popUp.popUpDailog!;
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(new Vector2(0, -1500), At(dialog));
        int clicked = 0;

        s.Hub.ShowPopUpWithSingleButton("Error", "No internet connection. Please try again.", "OK", () => clicked++);
        // No frame has been stepped yet: the jump to the start position, the touch block and the
        // background panel all take effect inside the call.
        Assert.Equal(new Vector2(0, 1500), At(dialog));
        Assert.True(s.Blocker.IsBlocked);
        Assert.True(canvas.backgroundPanel!.ActiveSelf);
        s.Seconds(0.25f);
        Assert.InRange(At(dialog).Y, -200f, 400f);                       // out-back: close to the centre by half time
        Assert.InRange(PanelView.GetColor(canvas.backgroundPanel).A, 0.2f, 0.7f);  // darkening, not there yet
        s.Seconds(0.25f);
        Assert.Equal(Vector2.Zero, At(dialog));
        Assert.Equal(0.75f, PanelView.GetColor(canvas.backgroundPanel).A, 3);
        // The block is checked one frame after the dialog has landed, not in the landing frame
        // itself.
        s.Step();
        Assert.False(s.Blocker.IsBlocked);
        Assert.Equal(("Error", "OK"), (popUp.Title, popUp.PositiveLabel));
        Assert.False(popUp.negativeBtn!.ActiveSelf);

        PanelView.Click(popUp.positiveBtn);
        // The handler runs within the click, before the closing slide has moved at all.
        Assert.Equal(1, clicked);
        Assert.True(s.Blocker.IsBlocked);
        s.Seconds(0.1f);
        Assert.True(At(dialog).Y > 0);                                    // in-back: pulls up first
        // Together 0.55 s since the click, just past the half-second slide.
        s.Seconds(0.45f);
        Assert.Equal(new Vector2(0, -1500), At(dialog));
        Assert.False(dialog.ActiveSelf);
        Assert.False(canvas.backgroundPanel.ActiveSelf);
        Assert.False(s.Blocker.IsBlocked);
    }

    [Fact]
    public void A_no_button_dialog_after_a_two_button_one_shows_no_buttons_and_no_old_labels()
    {
        var s = new Shell();
        var popUp = s.Hub.PopUps!;
        int yes = 0, no = 0;
        s.Hub.ShowPopUpWithDoubleButton("Party?", "Go now?", "Yes", () => yes++, "No", () => no++);
        s.Seconds(0.6f);
        Assert.True(popUp.positiveBtn!.ActiveSelf && popUp.negativeBtn!.ActiveSelf);
        Assert.Equal("No", popUp.NegativeLabel);

        // Shown over a dialog that was never hidden, so the old buttons and labels must be cleared
        // by this call itself, without a frame in between.
        s.Hub.ShowPopUpWithNoButton("Wait", "Loading");
        Assert.False(popUp.positiveBtn.ActiveSelf);
        Assert.False(popUp.negativeBtn!.ActiveSelf);
        Assert.Equal(("", ""), (popUp.PositiveLabel, popUp.NegativeLabel));
        // Clicks the hidden button directly: the previous dialog's "Yes" handler must not run.
        PanelView.Click(popUp.positiveBtn);
        Assert.Equal((0, 0), (yes, no));
    }

    [Fact]
    public void Hiding_a_hidden_panel_and_showing_a_shown_one_do_nothing()
    {
        var s = new Shell();
        var dialog = s.Hub.PopUps!.popUpDailog!;
        // A hide that started a slide here would take the touch block, and the checks follow at
        // once, with no frame to release it.
        s.Hub.HidePopUpDialog();
        Assert.False(dialog.ActiveSelf);
        Assert.False(s.Blocker.IsBlocked);

        s.Hub.ShowPopUpWithNoButton("a", "b");
        s.Seconds(0.6f);
        // A restarted slide would put the dialog back at (0, 1500) immediately; it has to stay at
        // zero.
        s.Hub.ShowPopUpWithNoButton("a", "b");
        Assert.Equal(Vector2.Zero, At(dialog));
        Assert.False(s.Blocker.IsBlocked);
    }

    [Fact]
    public void Touch_blocks_are_held_per_requester()
    {
        var s = new Shell();
        var a = new object();
        s.Hub.BlockTouch(true);
        // The hub asks twice but releases once below, and that is enough: repeated requests by one
        // holder do not add up. Only the block held by a then remains.
        s.Hub.BlockTouch(true);
        TouchBlockHandler.Block(a, true);
        s.Hub.BlockTouch(false);
        Assert.True(s.Blocker.IsBlocked);
        Assert.True(s.Blocker.touchBlockPanel!.ActiveSelf);
        TouchBlockHandler.Block(a, false);
        Assert.False(s.Blocker.IsBlocked);
        Assert.False(s.Blocker.touchBlockPanel.ActiveSelf);
    }
}
