/*
 * Exercises Button, Toggle, ToggleGroup and Slider by calling their pointer handlers directly with
 * hand-built events, so no router picks the target or orders the calls. Each test builds its own
 * UIFixture, which supplies the world, canvas, frame stepping and draw list, then sends the
 * presses, drags, releases and clicks itself in the order under test. Event positions are screen
 * pixels with y down on a 1280×720 screen, while boxes are placed in canvas units with y up, so
 * canvas y 290 is screen y 430. ScrollWithButton is the scene shared by the tests that mix
 * clicking and scrolling.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Input;
using Confetti.Platform.UI;

namespace Confetti.Platform.Tests.UI;

public class ControlTests
{
    /// <summary>A vertical scroll view (200×200 at canvas 100,100) with a tall content holding one button at its top.</summary>
    sealed class ScrollWithButton
    {
        public readonly UIFixture F = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly Button Button;
        public int Clicks;

        public ScrollWithButton()
        {
            var view = UIFixture.Box(F.Canvas.SceneObject, "view", 100, 100, 200, 200);
            // Anchor and pivot both sit at the top left, so anchored position zero lines the
            // content's top up with the viewport's top, and scrolling down the list shows as a
            // positive Y.
            Content = UIFixture.Rect(view.SceneObject, "content", new(0, 1), new(200, 1000), Vector2.Zero, new(0, 1));
            Scroll = view.SceneObject.AddComponent<ScrollRect>(s => { s.Horizontal = false; s.Content = Content; });
            var b = UIFixture.Box(Content.SceneObject, "button", 0, 0, 200, 50);
            // Moving anchors and pivot to the top left, with the position still at zero, puts the
            // button on the content's top 50 units, screen y 420 to 470.
            b.RectTransform.AnchorMin = b.RectTransform.AnchorMax = new Vector2(0, 1);
            b.RectTransform.Pivot = new Vector2(0, 1);
            Button = b.SceneObject.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
        }

        public SceneObject Obj => Button.SceneObject;
    }

    [Fact]
    public void Button_clicks_only_after_its_own_press_and_a_release_over_it()
    {
        var s = new ScrollWithButton();
        var b = s.Button;
        Assert.Equal(s.Obj, s.F.Hit(150, 430));     // the top 50 of the viewport
        b.OnPointerDown(UIFixture.At(150, 430, s.Obj, s.Obj));
        b.OnPointerUp(UIFixture.At(150, 430, s.Obj, s.Obj));
        b.OnPointerClick(UIFixture.At(150, 430, s.Obj, s.Obj));
        b.OnPointerClick(UIFixture.At(150, 430, s.Obj, s.Obj));          // no second press, no second click
        Assert.Equal(1, s.Clicks);

        var elsewhere = s.Content.SceneObject;
        b.OnPointerDown(UIFixture.At(150, 430, s.Obj, s.Obj));
        b.OnPointerClick(UIFixture.At(150, 600, s.Obj, elsewhere));      // released away from it
        Assert.Equal(1, s.Clicks);

        // The button's own flag and a CanvasGroup on an ancestor are tested one at a time: the
        // flag goes back to true before the group is added, so the second refusal can only come
        // from the group.
        b.Interactable = false;
        b.OnPointerDown(UIFixture.At(150, 430, s.Obj, s.Obj));
        b.OnPointerClick(UIFixture.At(150, 430, s.Obj, s.Obj));
        b.Interactable = true;
        s.Scroll.SceneObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        b.OnPointerDown(UIFixture.At(150, 430, s.Obj, s.Obj));
        b.OnPointerClick(UIFixture.At(150, 430, s.Obj, s.Obj));
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void A_drag_starting_on_a_button_scrolls_the_view_and_cancels_the_click()
    {
        var s = new ScrollWithButton();
        s.F.Host.Step();
        var press = new Vector2(150, 430);
        s.Button.OnPointerDown(UIFixture.At(150, 430, s.Obj, s.Obj));
        // The event carries the press point separately: scrolling is measured from 430, not from
        // the 418 where the drag begins, so ending at 330 gives 430 - 330 = 100 rather than 88.
        s.Button.OnBeginDrag(UIFixture.At(150, 418, s.Obj, s.Obj, press));
        s.Button.OnDrag(UIFixture.At(150, 330, s.Obj, s.Obj, press));     // pulled up by 100 px
        Assert.False(s.Button.IsPressed);
        s.Button.OnPointerUp(UIFixture.At(150, 330, s.Obj, s.Obj));
        s.Button.OnPointerClick(UIFixture.At(150, 330, s.Obj, s.Obj));
        // The button passes the drag on to the scroll view, so the end must go through the button
        // too before IsDragging drops.
        s.Button.OnEndDrag(UIFixture.At(150, 330, s.Obj, s.Obj));
        Assert.Equal(0, s.Clicks);
        Assert.Equal(100, s.Content.AnchoredPosition.Y, 2);   // followed the pointer from the press
        Assert.False(s.Scroll.IsDragging);
    }

    [Fact]
    public void A_drag_on_a_button_outside_any_scroll_view_still_clicks()
    {
        var f = new UIFixture();
        var b = UIFixture.Box(f.Canvas.SceneObject, "b", 0, 0, 300, 300).SceneObject.AddComponent<Button>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        var o = b.SceneObject;
        b.OnPointerDown(UIFixture.At(10, 700, o, o));
        // With no scroll view among its parents to take the drag, the button keeps its press
        // through a 30 px move.
        b.OnBeginDrag(UIFixture.At(40, 700, o, o));
        b.OnPointerUp(UIFixture.At(40, 700, o, o));
        b.OnPointerClick(UIFixture.At(40, 700, o, o));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_feedback_scales_the_button_and_comes_back_without_touching_its_transform()
    {
        var f = new UIFixture();
        var img = UIFixture.Box(f.Canvas.SceneObject, "b", 0, 0, 100, 100);
        var b = img.SceneObject.AddComponent<Button>();
        f.Host.Step();
        b.OnPointerDown(UIFixture.At(50, 670, b.SceneObject, b.SceneObject));
        // Ten frames let the feedback settle at 0.9, so a width of 100 is drawn as 90 while
        // LocalScale stays at one.
        f.Host.StepFrames(10);
        Assert.Equal(90, f.Draw()[0].Size.X, 2);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        b.Transform.LocalScale = new Vector3(2, 2, 1);                  // a scale tween still shows through
        // The two scales multiply: 100 × 2 × 0.9 = 180 while pressed, and 100 × 2 = 200 once
        // released.
        Assert.Equal(180, f.Draw()[0].Size.X, 2);
        b.OnPointerUp(UIFixture.At(50, 670, b.SceneObject, b.SceneObject));
        f.Host.StepFrames(10);
        Assert.Equal(200, f.Draw()[0].Size.X, 2);

        b.Transition = Transition.ColorTint;
        b.OnPointerDown(UIFixture.At(50, 670, b.SceneObject, b.SceneObject));
        f.Host.Step();
        // Colour feedback lands in Tint and reaches the drawn colour from there, so the image's
        // own Color stays white.
        Assert.Equal(b.PressedColor, img.Tint);
        Assert.Equal(b.PressedColor.R, f.Draw()[0].Color.R, 4);
        Assert.Equal(Confetti.Platform.Graphics.Color.White, img.Color);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_unless_switching_off_is_allowed()
    {
        var f = new UIFixture();
        var group = f.Canvas.SceneObject.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var img = UIFixture.Box(f.Canvas.SceneObject, "t" + i, i * 100, 0, 90, 90);
            var check = UIFixture.Box(img.SceneObject, "check", 0, 0, 40, 40);
            // The listener runs long after the loop, and a captured i would read 3 by then; k
            // keeps each toggle's own index.
            int k = i;
            toggles[i] = img.SceneObject.AddComponent<Toggle>(t => { t.Graphic = check; t.Group = group; t.IsOn = k == 0; });
            // Added after the initial IsOn is set, so the log holds only changes made by the
            // clicks below.
            toggles[i].OnValueChanged.AddListener(v => log.Add($"{k}:{v}"));
        }
        void Click(Toggle t)
        {
            var o = t.SceneObject;
            t.OnPointerDown(UIFixture.At(0, 0, o, o));
            t.OnPointerClick(UIFixture.At(0, 0, o, o));
        }

        Click(toggles[1]);
        Assert.Equal(new[] { "0:False", "1:True" }, log);   // the old one is off by the time the new one reports
        Assert.Same(toggles[1], group.ActiveToggle);
        Assert.False(toggles[0].Graphic!.Enabled);
        Assert.True(toggles[1].Graphic!.Enabled);

        // Clicking the toggle that is already on would leave the group with none, so it is refused
        // until AllowSwitchOff is set.
        Click(toggles[1]);
        Assert.True(toggles[1].IsOn);
        group.AllowSwitchOff = true;
        Click(toggles[1]);
        Assert.Null(group.ActiveToggle);

        toggles[2].SetIsOnWithoutNotify(true);
        // Two entries came from the first switch and one from switching off, so neither the
        // refused click nor the silent set was reported.
        Assert.Equal(3, log.Count);
        Assert.True(toggles[2].IsOn);
    }

    [Fact]
    public void Slider_follows_press_and_drag_clamps_and_rounds()
    {
        var f = new UIFixture();
        var bar = UIFixture.Box(f.Canvas.SceneObject, "bar", 100, 100, 400, 40);
        var fill = UIFixture.Rect(bar.SceneObject, "fill", Vector2.Zero, Vector2.Zero);
        var slider = bar.SceneObject.AddComponent<Slider>(s => { s.MinValue = 0; s.MaxValue = 10; s.FillRect = fill; });
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        var o = slider.SceneObject;

        slider.OnPointerDown(UIFixture.At(200, 600, o, o));            // a quarter of the way along
        Assert.Equal(2.5f, slider.Value, 4);
        // The bar spans screen x 100 to 500, so 300 is halfway and beginning the drag already sets
        // 5, the second entry in values.
        slider.OnBeginDrag(UIFixture.At(300, 600, o, o));
        slider.OnDrag(UIFixture.At(900, 600, o, o));                    // far past the right end
        Assert.Equal(10, slider.Value);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        slider.OnDrag(UIFixture.At(-50, 600, o, o));
        Assert.Equal(0, slider.Value);
        Assert.Equal(new[] { 2.5f, 5f, 10f, 0f }, values);

        slider.WholeNumbers = true;
        // 37% of the range 0 to 10 is 3.7, which rounds to 4.
        slider.OnDrag(UIFixture.At(100 + 400 * 0.37f, 600, o, o));
        Assert.Equal(4, slider.Value);
        // NaN does not keep the previous 4 but gives 0, which is also the minimum here.
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);
    }
}
