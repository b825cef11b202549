/*
 * Checks that clicks sent through the input queue reach a button only when nothing blocks touch.
 * One test holds a scene transition closed over a button, clicks before and after the reveal and
 * counts what arrives; the other clicks a dialog's button at its place on screen.
 */
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Modules;

public class TouchThroughTransitionTests
{
    [Fact]
    public void A_button_under_a_closed_transition_gets_no_click_until_the_reveal_ends()
    {
        var s = new Shell();
        var canvas = s.World.CreateObject("SceneCanvas");
        canvas.AddComponent<Canvas>();
        var go = s.World.CreateObject("Play", canvas);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        go.AddComponent<Image>();
        int clicks = 0;
        go.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // Keeps the canvas alive through the scene switch, so a missing click means a blocked one,
        // not a destroyed button.
        s.World.DontDestroyOnLoad(canvas);
        var centre = new Vector2(640, 360);

        s.Hub.SwitchSceneAndWait(GameScenes.HomeScene, true);
        s.Host.Input.Click(centre);
        s.Step(4);
        Assert.Equal(0, clicks);
        Assert.True(s.Blocker.touchBlockPanel!.ActiveInHierarchy);

        // Waiting alone must not lift the block; only the reveal does.
        s.Seconds(1.5f);
        s.Host.Input.Click(centre);
        s.Step(4);
        Assert.Equal(0, clicks);

        s.Hub.RevealScene();
        s.Seconds(0.6f);
        s.Host.Input.Click(centre);
        s.Step(4);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_dialogs_button_answers_a_real_click()
    {
        var s = new Shell();
        bool yes = false;
        s.Hub.ShowPopUpWithDoubleButton("Party?", "Go now?", "Yes", () => yes = true, "No", null);
        s.Seconds(0.6f);
        var btn = s.Hub.PopUps!.positiveBtn!.GetComponent<RectTransform>()!;
        // The click goes to the middle of the button's screen rectangle, so hit testing is covered
        // too.
        var r = btn.ScreenRect;
        s.Host.Input.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        s.Step(4);
        Assert.True(yes);
    }
}
