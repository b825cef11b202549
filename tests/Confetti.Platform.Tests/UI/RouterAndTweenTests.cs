/*
 * Runs buttons, scroll views and UI tweens as a whole: input is scripted on the host first, and
 * the frames stepped afterwards play it through the pointer router to the widgets. A test must
 * therefore step enough frames before it asserts. Tweens advance with the same stepping, so their
 * values are checked at chosen times. WheelInput wraps the simulated input where a test needs
 * wheel movement as well.
 */
using System.Numerics;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;

namespace Confetti.Platform.Tests.UI;

/// <summary>The widgets driven through the real pointer router and tween manager.</summary>
public class RouterAndTweenTests
{
    [Fact]
    public void A_tap_on_a_label_clicks_the_button_it_sits_on()
    {
        var f = new UIFixture();
        var button = UIFixture.Box(f.Canvas.SceneObject, "button", 100, 100, 200, 80).SceneObject.AddComponent<Button>();
        // The icon lies in front of the button's centre and is what the pointer hits, so the click
        // has to travel up to the parent.
        UIFixture.Rect(button.SceneObject, "icon", new(0.5f, 0.5f), new(40, 40)).SceneObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        f.Host.Input.Click(new Vector2(200, 580));       // on the icon, a child of the button
        f.Host.StepFrames(3);
        Assert.Equal(1, clicks);

        f.Host.Input.Down(new Vector2(200, 580)).Move(new Vector2(600, 100)).Up(new Vector2(600, 100));
        f.Host.StepFrames(4);
        Assert.Equal(1, clicks);                          // released elsewhere
    }

    [Fact]
    public void Dragging_a_list_by_one_of_its_buttons_scrolls_it_without_a_click()
    {
        var f = new UIFixture();
        var view = UIFixture.Box(f.Canvas.SceneObject, "view", 100, 100, 200, 200);
        var content = UIFixture.Rect(view.SceneObject, "content", new(0, 1), new(200, 1000), Vector2.Zero, new(0, 1));
        content.SceneObject.AddComponent<VerticalLayoutGroup>(g => g.ExpandChildWidth = true);
        // Inertia is off so that the content stops where the pointer leaves it; otherwise the
        // exact 200 below could drift in the frames after release.
        var scroll = view.SceneObject.AddComponent<ScrollRect>(s => { s.Horizontal = false; s.Content = content; s.Inertia = false; });
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            var b = UIFixture.Box(content.SceneObject, "item" + i, 0, 0, 200, 100).SceneObject.AddComponent<Button>();
            // All the buttons share one counter, so a stray click on any item during the drag
            // would show.
            b.OnClick.AddListener(() => clicks++);
        }

        // The drag ends at y 250, well above the viewport's top edge at 420, and must still move
        // the content by the full 450 - 250 = 200.
        f.Host.Input.Drag(new Vector2(200, 450), new Vector2(200, 250), steps: 4);
        f.Host.StepFrames(7);
        Assert.Equal(0, clicks);
        Assert.Equal(200, content.AnchoredPosition.Y, 2);
        Assert.False(scroll.IsDragging);

        f.Host.Input.Click(new Vector2(200, 450));       // item 3 is under the pointer now
        f.Host.StepFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_wheel_over_a_list_scrolls_it_up_to_its_end()
    {
        var f = new UIFixture();
        var view = UIFixture.Box(f.Canvas.SceneObject, "view", 100, 100, 200, 200);
        var content = UIFixture.Rect(view.SceneObject, "content", new(0, 1), new(200, 300), Vector2.Zero, new(0, 1));
        UIFixture.Box(content.SceneObject, "item", 0, 0, 200, 300);
        view.SceneObject.AddComponent<ScrollRect>(s => { s.Horizontal = false; s.Content = content; });
        var wheel = new WheelInput(f.Host.Input);
        // The wrapper replaces the world's input but still polls the host's, so pointer moves
        // scripted on f.Host.Input keep working.
        f.World.Input = wheel;
        // The pointer must already be over the list when the wheel turns, so the move gets a frame
        // of its own.
        f.Host.Input.Move(new Vector2(200, 500));
        f.Host.Step();
        wheel.Next = -1;                                 // one notch towards the user: further down the list
        f.Host.Step();
        Assert.Equal(40, content.AnchoredPosition.Y, 2);
        wheel.Next = -5;
        f.Host.Step();
        // One notch moves 40, so five more would reach 240, but 300 of content in a 200 high
        // viewport leaves only 100 to scroll.
        Assert.Equal(100, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Ui_tweens_fade_move_and_resize_and_die_with_their_element()
    {
        var f = new UIFixture();
        var img = UIFixture.Box(f.Canvas.SceneObject, "img", 0, 0, 100, 100);
        var group = img.SceneObject.AddComponent<CanvasGroup>();
        img.DoFade(0, 1).SetEase(Ease.Linear);
        // The delay of 2 seconds outlasts the 1.5 stepped before the last check, so this tween,
        // whose target has alpha 1, must not disturb the fade on the same colour.
        img.DoColor(new Color(1, 0, 0, 1), 1).SetEase(Ease.Linear).SetDelay(2);
        group.DoFade(0.5f, 1).SetEase(Ease.Linear);
        img.RectTransform.DoAnchorPos(new Vector2(100, 50), 1).SetEase(Ease.Linear);
        img.RectTransform.DoSizeDelta(new Vector2(300, 100), 1).SetEase(Ease.Linear);
        // Halfway through the linear one-second tweens, alpha 1 to 0 stands at 0.5 and the group's
        // 1 to 0.5 at 0.75.
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0.5f, img.Color.A, 2);
        Assert.Equal(0.75f, group.Alpha, 2);
        Assert.Equal(new Vector2(50, 25), Round(img.RectTransform.AnchoredPosition));
        Assert.Equal(new Vector2(200, 100), Round(img.RectTransform.SizeDelta));
        f.Host.StepSeconds(1);
        Assert.Equal(0f, img.Color.A);

        var label = UIFixture.Rect(f.Canvas.SceneObject, "label", Vector2.Zero, new(10, 10)).SceneObject.AddComponent<UIText>(t => t.Text = "x");
        label.DoFade(0, 1);
        // The label is destroyed while its one-second fade is still due to run, so the frames that
        // follow show whether the tween stops without logging an error.
        f.World.Destroy(label.SceneObject);
        f.Host.StepSeconds(0.5f);
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Level == Confetti.Platform.Core.LogLevel.Error);
    }

    /// <summary>Simulated input plus a wheel movement for the next frame.</summary>
    sealed class WheelInput(SimulatedInput inner) : IInputSource
    {
        /// <summary>
        /// Wheel movement for the next poll; Poll clears it, so one assignment scrolls for one
        /// frame.
        /// </summary>
        public float Next;
        public InputState State => inner.State;
        public void Poll(Confetti.Platform.Core.World world)
        {
            // The inner poll goes first because State is the inner object's own, and polling
            // afterwards could overwrite the Scroll set here.
            inner.Poll(world);
            State.Scroll = Next;
            Next = 0;
        }
    }

    /// <summary>
    /// Rounds off the error that frame steps add up, since Vector2 equality is exact.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
