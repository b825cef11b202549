/*
 * Checks the decorative effects and the two pointer handlers by stepping a headless host and
 * reading the values they leave on images, sprites and transforms. Timed effects are read at
 * chosen moments of their cycle, and those that make materials, textures or shadow objects are
 * also checked for giving them up again. Button supplies a canvas with one image for the UI
 * effects; tests on world objects build their own scene, with a tagged camera where the pointer
 * has to hit a collider.
 */
using System.Numerics;
using Confetti.Game.Layout;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Physics2D;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Layout;

public class DecorativeEffectTests
{
    /// <summary>A square of opaque white, 40 px.</summary>
    static Sprite Square(string name = "square")
    {
        // Opaque right up to its border, so the blur test can read a lower alpha at the edge as
        // softening.
        var t = new Texture2D(40, 40, name: name);
        t.Packed.Fill(PackedColor.FromBytes(255, 255, 255, 255));
        return Sprite.FromTexture(t);
    }

    static (HeadlessHost Host, Image Button) Button()
    {
        var host = new HeadlessHost();
        var canvas = host.World.CreateObject("Canvas").AddComponent<Canvas>();
        // Anchored to the middle of the canvas, so that a press at (640, 360) lands on it.
        var rt = host.World.CreateObject("Button", canvas.SceneObject).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var image = rt.SceneObject.AddComponent<Image>(i => i.Sprite = Square());
        return (host, image);
    }

    [Fact]
    public void A_shine_cycle_sweeps_in_one_second_pulses_back_to_size_and_starts_again_after_three()
    {
        var (host, button) = Button();
        var shine = button.SceneObject.AddComponent<UIButtonShineEffect>();
        // The material is there as soon as the component is added, before the first step.
        Assert.NotNull(button.Material);
        host.Step();
        // A local function reads the property afresh at each call, because the value changes from
        // frame to frame.
        float At() => shine.Material!.GetFloat(UIButtonShineEffect.SHINE_PROPERTY);
        Assert.InRange(At(), 0f, 0.05f);                              // one frame in
        host.StepSeconds(0.5f);
        Assert.InRange(At(), 0.3f, 0.9f);
        Assert.NotEqual(Vector3.One, button.Transform.LocalScale);   // the pulse
        // This brings the cycle to about 1.05 s, just past the one-second sweep, so the shine
        // rests at exactly 1 and the scale is back.
        host.StepSeconds(0.55f);
        Assert.Equal(1f, At());
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        host.StepSeconds(1.9f);                                       // resting at 2.95 s
        Assert.Equal(1f, At());
        host.StepSeconds(0.1f);                                       // the next cycle began at 3 s
        Assert.InRange(At(), 0f, 0.2f);

        // Kept in a local so that its disposal can still be checked once the effect is destroyed.
        var material = shine.Material!;
        host.World.Destroy(shine);
        host.Step();
        Assert.True(material.IsDisposed);
        Assert.Null(button.Material);
    }

    [Fact]
    public void Two_buttons_shine_on_their_own_copies()
    {
        var (host, a) = Button();
        var shared = new Material(Material.ShineShader);
        a.Material = shared;
        var b = host.World.CreateObject("B", a.SceneObject.Parent).AddComponent<Image>(i => i.Material = shared);
        a.SceneObject.AddComponent<UIButtonShineEffect>();
        b.SceneObject.AddComponent<UIButtonShineEffect>();
        // Both images began with the same material. Had the effects written to it directly, each
        // sweep would overwrite the other's shine value.
        Assert.NotSame(a.Material, b.Material);
        Assert.NotSame(shared, a.Material);
    }

    [Fact]
    public void Two_balloons_with_the_same_settings_bob_out_of_step_around_their_start()
    {
        var host = new HeadlessHost();
        var balloons = Enumerable.Range(0, 2).Select(i =>
        {
            var o = host.World.CreateObject($"Balloon {i}");
            o.Transform.Position = new Vector3(1, 2, 3);
            return o.AddComponent<BalloonEffect>(b => { b._amplitude = 0.5f; b._speed = 2; });
        }).ToArray();
        host.Step();
        // Amplitude, speed and start are equal, so the time offset is what sets the two apart.
        Assert.NotEqual(balloons[0].TimeOffset, balloons[1].TimeOffset);
        var gaps = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            var p = balloons.Select(b => b.Transform.Position).ToArray();
            gaps.Add(MathF.Abs(p[0].Y - p[1].Y));
            foreach (var q in p)
            {
                // The start height of 2 plus or minus the amplitude of 0.5 gives 1.5 to 2.5; X and
                // Z must not move at all.
                Assert.InRange(q.Y, 1.5f, 2.5f);
                Assert.Equal(new Vector2(1, 3), new Vector2(q.X, q.Z));
            }
        }
        // The largest gap counts and not the gap in every frame, since two waves out of step still
        // cross now and then.
        Assert.True(gaps.Max() > 0.05f);
    }

    [Fact]
    public void A_floating_element_anchored_off_centre_keeps_its_horizontal_place()
    {
        var (host, button) = Button();
        button.RectTransform.AnchoredPosition = new Vector2(300, 50);
        button.SceneObject.AddComponent<UIFloatingEffect>(f => f._amplitude = 10);
        var ys = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            // The horizontal place is compared exactly in all 90 frames, so an effect that wrote X
            // as 0 would fail on the first.
            Assert.Equal(300, button.RectTransform.AnchoredPosition.X);
            ys.Add(button.RectTransform.AnchoredPosition.Y);
        }
        // The lowest point may be 50 - 10 = 40, with 0.1 to spare for rounding; the next line
        // makes sure that the element moves at all.
        Assert.InRange(ys.Min(), 39.9f, 50f);
        Assert.True(ys.Max() - ys.Min() > 2);
    }

    [Fact]
    public void A_soft_shadow_sits_behind_the_element_vanishes_while_pressed_and_goes_with_the_effect()
    {
        var (host, button) = Button();
        var shadow = button.SceneObject.AddComponent<UISoftShadowEffect>();
        // Counted before the first step, so the two textures that the next frames bring are both
        // in the difference.
        int before = host.Renderer.TexturesAlive;
        host.StepFrames(2);
        var s = shadow.Shadow!;
        // Siblings are drawn in order, so one index lower puts the shadow directly behind the
        // button.
        Assert.Equal(button.Transform.SiblingIndex - 1, s.Transform.SiblingIndex);
        Assert.Equal(button.RectTransform.AnchoredPosition + new Vector2(5, -5), s.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(before + 2, host.Renderer.TexturesAlive);        // the picture and its shadow
        host.Input.Down(new Vector2(640, 360));
        host.StepFrames(2);
        Assert.Equal(0, shadow.Size);
        // The shadow is switched off while pressed, not destroyed: the same object must be active
        // again after the release.
        Assert.False(s.ActiveSelf);
        host.Input.Up(new Vector2(640, 360));
        host.StepFrames(2);
        Assert.True(s.ActiveSelf);
        Assert.Equal(UISoftShadowEffect.SHADOW_DISTANCE, shadow.Distance);

        host.World.Destroy(shadow);
        host.StepFrames(2);
        Assert.True(s.IsDestroyed);
        // One texture fewer than before: the shadow's is freed and the picture's stays.
        Assert.Equal(before + 1, host.Renderer.TexturesAlive);
    }

    [Fact]
    public void A_blur_value_shows_a_soft_copy_once_and_zero_shows_the_picture_again()
    {
        var host = new HeadlessHost();
        var sprite = Square();
        var sr = host.World.CreateObject("Cloud").AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
        var blur = sr.SceneObject.AddComponent<AIOBlurEffect>();
        // The value goes in through the material and not the component, so the effect has to
        // notice the change on its next frame.
        AIOBlurEffect.SetBlurValue(blur.material, 4);
        host.Step();
        var soft = blur.Blurred!;
        Assert.NotSame(sprite, sr.Sprite);
        // The blurred sprite must keep the world size, or the cloud would visibly jump when the
        // blur sets in.
        Assert.Equal(sprite.WorldSize, sr.Sprite!.WorldSize);
        // Pixel (0, 20) is halfway up the left border, where the blur mixes in the empty
        // surroundings. Pixel (20, 20) is the middle, too far from a border to lose alpha.
        var edge = soft.GetPixel(0, 20).A;
        Assert.InRange(edge, 0.05f, 0.9f);                            // the hard edge went soft
        Assert.Equal(1f, soft.GetPixel(20, 20).A, 2);
        host.Step();
        Assert.Same(soft, blur.Blurred);                               // made once, not per frame

        AIOBlurEffect.SetBlurValue(blur.material, 0);
        host.Step();
        Assert.Same(sprite, sr.Sprite);
        // Going back to zero also frees the soft copy, so it must not be used after this step.
        Assert.True(soft.IsDisposed);
    }

    [Fact]
    public void The_drag_handler_names_the_dragged_object_even_over_another()
    {
        var host = new HeadlessHost();
        var cam = host.World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var card = host.World.CreateObject("Card");
        card.AddComponent<BoxCollider2D>(b => b.Size = Vector2.One);
        var handler = card.AddComponent<DragDropHandler>();
        var other = host.World.CreateObject("Envelope");
        // At 100 pixels to a unit, x = 2 lies 200 pixels right of the centre, so the pointer's
        // last place, 840, is over the middle of the envelope.
        other.Transform.Position = new Vector3(2, 0, 0);
        other.AddComponent<BoxCollider2D>(b => b.Size = Vector2.One);
        var heard = new List<string>();
        handler.OnDragStart = (o, _) => heard.Add("start " + o.Name);
        handler.OnDragUpdate = (o, p) => heard.Add($"drag {o.Name} {p.X}");
        handler.OnComplete = (o, _) => heard.Add("end " + o.Name);
        host.Step();
        // The whole gesture is queued before a frame runs; the five frames must still deliver both
        // moves separately and in order.
        host.Input.Down(new Vector2(640, 360)).Move(new Vector2(700, 360)).Move(new Vector2(840, 360)).Up(new Vector2(840, 360));
        host.StepFrames(5);
        Assert.Equal(["start Card", "drag Card 700", "drag Card 840", "end Card"], heard);
    }

    [Fact]
    public void A_click_handler_hears_clicks_only_while_enabled()
    {
        var host = new HeadlessHost();
        var cam = host.World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var balloon = host.World.CreateObject("Balloon");
        balloon.AddComponent<BoxCollider2D>(b => b.Size = Vector2.One);
        var click = balloon.AddComponent<ClickHandler>();
        var heard = new List<string>();
        click.OnClick = o => heard.Add(o.Name);
        host.Step();
        host.Input.Click(new Vector2(640, 360));
        host.StepFrames(3);
        click.DisableClick();
        // The same click on the same spot as before, so only DisableClick can account for its not
        // being heard.
        host.Input.Click(new Vector2(640, 360));
        host.StepFrames(3);
        Assert.Equal(["Balloon"], heard);
    }
}
