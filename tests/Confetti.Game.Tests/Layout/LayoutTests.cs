/*
 * Checks the layout components against screens of chosen size, shape and safe area. Screen sets
 * these before any component exists; MainCamera and Panel then add a camera for world objects or a
 * stretched panel for UI. Most tests step the host, read the result, change the screen or the
 * objects and step again, since the components have to follow changes while running. With the
 * default camera a view is 7.2 units high, so 1280 x 720 shows 12.8 x 7.2, and the expected
 * numbers follow from that.
 */
using System.Drawing;
using System.Numerics;
using Confetti.Game.Layout;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Physics2D;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Layout;

public class LayoutTests
{
    /// <summary>
    /// Without a safe area the whole screen counts as safe. Its rectangle is measured from the
    /// bottom left, so a height smaller than the screen's cuts off the top.
    /// </summary>
    static HeadlessHost Screen(int w, int h, RectangleF? safe = null)
    {
        var host = new HeadlessHost();
        host.World.Screen.Width = w;
        host.World.Screen.Height = h;
        host.World.Screen.SafeArea = safe ?? new RectangleF(0, 0, w, h);
        return host;
    }

    static Camera MainCamera(HeadlessHost host, Vector2 at = default)
    {
        // The parameter moves the camera sideways and up only; Z stays at -10, in front of the
        // objects at Z 0 and above.
        var o = host.World.CreateObject("Main Camera");
        o.Tag = "MainCamera";
        o.Transform.Position = new Vector3(at, -10);
        return o.AddComponent<Camera>();
    }

    static RectTransform Panel(HeadlessHost host)
    {
        var canvas = host.World.CreateObject("Canvas").AddComponent<Canvas>();
        return host.World.CreateObject("Panel", canvas.SceneObject).AddComponent<RectTransform>().Stretch();
    }

    /// <summary>
    /// The prefix contains the object name that Panel gives, so renaming the panel there would make
    /// this count 0.
    /// </summary>
    static int SafeAreaLines(HeadlessHost host) => host.Log.Lines.Count(l => l.Text.StartsWith("New safe area applied to Panel"));

    [Fact]
    public void A_full_screen_safe_area_anchors_the_panel_to_the_corners_and_logs_once()
    {
        var host = Screen(1280, 720);
        var panel = Panel(host);
        panel.SceneObject.AddComponent<ExtendedSafeArea>();
        host.StepFrames(3);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
        Assert.Equal(1, SafeAreaLines(host));
        Assert.Contains(host.Log.Lines, l => l.Text == "New safe area applied to Panel: x=0, y=0, w=1280, h=720 on full extents w=1280, h=720");
    }

    /// <summary>
    /// The area (100, 50, 800, 850) on 1000 x 1000 gives anchors 0.1 to 0.9 across and 0.05 to 0.9
    /// up. Width takes the first pair and leaves the panel's own 0.2 and 0.7; Height takes the
    /// second and leaves 0.3 and 0.6.
    /// </summary>
    [Theory]
    [InlineData(SafeAreaType.FullScreen, 0.1f, 0.05f, 0.9f, 0.9f)]
    [InlineData(SafeAreaType.Width, 0.1f, 0.2f, 0.9f, 0.7f)]
    [InlineData(SafeAreaType.Height, 0.3f, 0.05f, 0.6f, 0.9f)]
    public void A_new_safe_area_is_applied_on_the_next_frame_along_the_chosen_axes(SafeAreaType type, float x0, float y0, float x1, float y1)
    {
        var host = Screen(1000, 1000);
        var panel = Panel(host);
        panel.AnchorMin = new Vector2(0.3f, 0.2f);
        panel.AnchorMax = new Vector2(0.6f, 0.7f);
        panel.SceneObject.AddComponent<ExtendedSafeArea>(s => s.safeAreaType = type);
        host.Step();
        host.World.Screen.SafeArea = new RectangleF(100, 50, 800, 850);   // a notch on the left, top and right
        host.Step();
        var min = panel.AnchorMin; var max = panel.AnchorMax;
        Assert.Equal(new[] { x0, y0, x1, y1 }, new[] { min.X, min.Y, max.X, max.Y }.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_drag_re_applies_every_frame_and_logs_once_when_it_stops()
    {
        var host = Screen(1280, 720);
        var panel = Panel(host);
        panel.SceneObject.AddComponent<SafeWidthArea>();
        host.Step();
        for (int i = 1; i <= 10; i++)
        {
            // The area shrinks by 4 pixels from both sides in each frame, so no two frames see the
            // same one and the drag does not settle before the loop ends.
            host.World.Screen.SafeArea = new RectangleF(i * 4, 0, 1280 - i * 8, 720);
            host.Step();
            Assert.Equal(i * 4 / 1280f, panel.AnchorMin.X, 4);
        }
        // Frames without a change let the area settle, which brings the second line; it holds the
        // last values, x = 10 * 4 = 40.
        host.StepFrames(5);
        Assert.Equal(2, SafeAreaLines(host));   // once at the start, once when the drag settled
        Assert.Contains("x=40,", host.Log.Lines.Last(l => l.Text.StartsWith("New safe area")).Text);
    }

    [Fact]
    public void Without_a_rect_the_safe_area_writes_one_error_and_does_nothing()
    {
        var host = Screen(1280, 720);
        host.World.CreateObject("Bare").AddComponent<ExtendedSafeArea>();
        host.StepFrames(3);
        // Three frames have run, so a single line also proves that the error is not repeated per
        // frame.
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("RectTransform"));
    }

    [Fact]
    public void A_top_bar_grows_by_the_top_inset_in_canvas_units_taken_again_after_a_resize()
    {
        var host = Screen(1280, 720, new RectangleF(0, 0, 1280, 680));   // 40 px cut off at the top
        var bar = Panel(host);
        // Replaces the stretch that Panel set with a fixed size at the top edge, so that SizeDelta
        // is the bar's real height of 100.
        bar.Place(new Vector2(0.5f, 1), new Vector2(1280, 100));
        var d = bar.SceneObject.AddComponent<DirectionalSafeArea>(s => s.type = DirectionalSafeArea.Type.Top);
        host.Step();
        Assert.Equal(140f, bar.SizeDelta.Y, 3);
        Assert.Equal(1280f, bar.SizeDelta.X);   // the width is untouched

        // twice the pixels, the same 40 px notch: half the canvas units
        host.World.Screen.Width = 2560;
        host.World.Screen.Height = 1440;
        host.World.Screen.SafeArea = new RectangleF(0, 0, 2560, 1400);
        host.Step();
        // The ratio is 2560 / 1280 = 2 pixels to a canvas unit, so 40 pixels make 20 units. The
        // bar becomes 100 + 20 = 120: the inset is added to the first height, not to the 140 of
        // before.
        Assert.Equal(2f, d._offset, 3);
        Assert.Equal(120f, bar.SizeDelta.Y, 3);
    }

    [Theory]
    [InlineData(1024, 768, false)]   // 1.33
    [InlineData(1080, 720, false)]   // exactly 1.5
    [InlineData(1280, 720, true)]    // 1.78
    public void Squarish_screens_hide_the_object(int w, int h, bool shown)
    {
        var host = Screen(w, h);
        MainCamera(host);
        var o = host.World.CreateObject("Wide only");
        o.AddComponent<DisableByScreenAspectRatio>();
        // Read without a step, so the object is hidden or kept as the component is added. A ratio
        // of exactly 1.5 still counts as squarish.
        Assert.Equal(shown, o.ActiveSelf);
    }

    [Fact]
    public void A_layout_group_centres_its_row_and_lays_out_again_when_a_child_is_swapped()
    {
        var host = Screen(1280, 720);
        var row = host.World.CreateObject("Row");
        row.AddComponent<WorldSpaceHorizontalLayoutGroup>(g => g._itemSize = 2);
        var kids = Enumerable.Range(0, 3).Select(i => host.World.CreateObject("Item " + i, row)).ToList();
        host.Step();
        // Places are (i - 1) * 2 for three items of size 2, so the middle one sits on the row's
        // origin.
        Assert.Equal(new[] { -2f, 0f, 2f }, kids.Select(k => k.Transform.LocalPosition.X));

        kids[1].Transform.SetParent(null);   // out and in within one frame: the count never changes
        var swapped = host.World.CreateObject("New item", row);
        swapped.Transform.LocalPosition = new Vector3(9, 9, 9);
        // A new child comes last; moved to index 1, it has to take the middle place, x = 0. The
        // swap leaves the count at 3, so a group that compared counts alone would not lay out
        // again.
        swapped.SetSiblingIndex(1);
        host.Step();
        Assert.Equal(new Vector3(0, 0, 0), swapped.Transform.LocalPosition);
        Assert.Equal(3, row.GetComponent<WorldSpaceHorizontalLayoutGroup>()!._childCount);

        var column = host.World.CreateObject("Column");
        column.AddComponent<WorldSpaceVerticalLayoutGroup>(g => g._itemSize = 1);
        var a = host.World.CreateObject("A", column); var b = host.World.CreateObject("B", column);
        host.Step();
        Assert.Equal(new[] { -0.5f, 0.5f }, new[] { a.Transform.LocalPosition.Y, b.Transform.LocalPosition.Y });   // upwards
    }

    /// <summary>
    /// The scale is the view's side times percent, divided by the object's side; match 0 takes the
    /// width and 1 the height. Third row: 7.2 * 2 / 28.8 = 0.5. Fourth: 7.2 * 0.5 / 3.6 = 1. In the
    /// last row 0.5 fits the maximum but is then raised to the minimum, 0.8.
    /// </summary>
    [Theory]
    [InlineData(7.2f, 1.78f, 1f, 1f, 0f, 1f, 0.25f, 1f, 1f)]          // a huge view: held at the maximum
    [InlineData(7.2f, 1.78f, 100f, 100f, 0f, 1f, 0.25f, 1f, 0.25f)]   // a tiny one: held at the minimum
    [InlineData(7.2f, 2f, 28.8f, 7.2f, 0f, 1f, 0.1f, 1f, 0.5f)]       // fits the width
    [InlineData(7.2f, 2f, 28.8f, 3.6f, 1f, 0.5f, 0.1f, 1f, 1f)]       // fits the height, at half
    [InlineData(7.2f, 2f, 28.8f, 7.2f, 0f, 1f, 0.8f, 0.5f, 0.8f)]     // bounds the wrong way round: the minimum wins
    public void Auto_scale_fits_the_view_within_its_bounds(float viewH, float aspect, float w, float h, float match, float percent, float min, float max, float expected) =>
        Assert.Equal(expected, AutoScale.ScaleFor(viewH, aspect, new Vector2(w, h), match, percent, min, max), 3);

    [Fact]
    public void Auto_scale_scales_then_anchors_and_again_after_the_window_changes_shape()
    {
        var host = Screen(1280, 720);
        var cam = MainCamera(host);
        var o = host.World.CreateObject("Logo");
        o.AddComponent<AutoScale>(a => { a._size = new Vector2(12.8f, 1); a._matchWidthOrHeight = 0; a._minScale = 0.1f; });
        o.AddComponent<AnchorToSide>(a => { a._anchorX = AnchorX.Left; a._anchorY = AnchorY.Top; });
        host.StepSeconds(0.2f);
        Assert.Equal(1f, o.GetComponent<AutoScale>()!.GetScaleValue(), 3);   // 12.8 wide view, 12.8 wide logo
        Assert.Equal(new Vector2(-6.4f, 3.6f), new Vector2(o.Transform.Position.X, o.Transform.Position.Y));

        // The view is now 9.6 wide: 9.6 / 12.8 = 0.75, and the left edge moves to -4.8. One step
        // must be enough for both components.
        host.World.Screen.Width = 960;   // 4:3
        host.Step();
        Assert.Equal(0.75f, o.GetComponent<AutoScale>()!.GetScaleValue(), 3);
        Assert.Equal(-4.8f, o.Transform.Position.X, 3);
        _ = cam;
    }

    [Fact]
    public void Anchoring_follows_the_camera_and_insets_by_half_the_collider()
    {
        var host = Screen(1280, 720);
        MainCamera(host, new Vector2(5, 1));
        var o = host.World.CreateObject("Button");
        o.Transform.Position = new Vector3(0, 0, 3);
        var box = o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2, 1));
        var a = o.AddComponent<AnchorToSide>();
        a.Anchor(AnchorX.Right, AnchorY.Bottom, new Vector2(-0.5f, 0.25f), box);
        host.Step();
        // The right edge is 5 + 6.4 = 11.4; the offset takes 0.5 and half the box's width 1, which
        // leaves 9.9. Z is not touched.
        Assert.Equal(5 + 6.4f - 0.5f - 1f, o.Transform.Position.X, 3);
        Assert.Equal(1 - 3.6f + 0.25f + 0.5f, o.Transform.Position.Y, 3);
        Assert.Equal(3f, o.Transform.Position.Z);

        a.Anchor(AnchorX.Center, AnchorY.Middle, Vector2.Zero);
        // No step in between: Anchor moves the object within the call, and without a collider
        // there is no inset.
        Assert.Equal(new Vector2(5, 1), new Vector2(o.Transform.Position.X, o.Transform.Position.Y));
    }

    [Fact]
    public void Movement_is_clamped_after_the_frame_and_locked_camera_axes_hold()
    {
        var host = Screen(1280, 720);
        var o = host.World.CreateObject("Piece");
        o.AddComponent<RestrictMovement>(r => { r.MinimumX = -1; r.MaximumX = 1; r.MinimumY = 0; r.MaximumY = 2; });
        host.Step();
        // X lies above its maximum and Y below its minimum, so both ends are tried at once; Z has
        // no bounds and keeps 7.
        o.Transform.Position = new Vector3(5, -3, 7);
        host.Step();
        Assert.Equal(new Vector3(1, 0, 7), o.Transform.Position);

        var cam = MainCamera(host);
        cam.SceneObject.AddComponent<VirtualCameraPositionLock>(l => { l.LockY = true; l.CameraPosition = new Vector3(0, 2, 0); });
        cam.Transform.Position = new Vector3(4, -1, -10);
        host.Step();
        // Only LockY is set, so 2 is taken from CameraPosition while its zeros for X and Z are
        // ignored.
        Assert.Equal(new Vector3(4, 2, -10), cam.Transform.Position);
    }

    /// <summary>
    /// At 4:3 the minimum aspect keeps 12.8 units of width, so the height grows to 9.6 and 9.6 /
    /// 7.2 = 4/3. At 1707 pixels the height stays 7.2 and the width grows to 17.07, which is 1707 /
    /// 1280 of 12.8. The larger ratio is used on both axes, so the curtain keeps its shape.
    /// </summary>
    [Theory]
    [InlineData(1280, 1f)]
    [InlineData(960, 4f / 3f)]      // 4:3 shows 12.8 x 9.6: taller
    [InlineData(1707, 1707f / 1280f)] // 21:9: wider
    public void A_screen_change_overlay_grows_to_cover_the_whole_view(int frameWidth, float scale)
    {
        var host = Screen(frameWidth, 720);
        MainCamera(host).MinAspect = 16f / 9f;
        var curtain = host.World.CreateObject("Curtain");
        curtain.AddComponent<Confetti.Game.Modules.FollowMainCamera>();
        host.Step();
        Assert.Equal(scale, curtain.Transform.LocalScale.X, 3);
        Assert.Equal(scale, curtain.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void A_short_row_is_as_wide_as_its_view_and_a_long_one_keeps_its_width()
    {
        var host = Screen(960, 720);
        var view = Panel(host);
        var shortRow = host.World.CreateObject("Short", view.SceneObject).AddComponent<RectTransform>();
        shortRow.SceneObject.AddComponent<AtLeastParentWidth>(a => a.ContentWidth = 500);
        var longRow = host.World.CreateObject("Long", view.SceneObject).AddComponent<RectTransform>();
        longRow.SceneObject.AddComponent<AtLeastParentWidth>(a => a.ContentWidth = 3000);
        host.Step();
        // The row takes the larger of its content width and its parent's: 500 gives way to the
        // view, 3000 does not. The expected width is read from the view, as it is in canvas units
        // and not pixels.
        Assert.Equal(view.Rect.Width, shortRow.SizeDelta.X, 3);
        Assert.Equal(3000f, longRow.SizeDelta.X);
        host.World.Screen.Width = 1707;   // wider after a resize
        host.Step();
        Assert.Equal(view.Rect.Width, shortRow.SizeDelta.X, 3);
    }
}
