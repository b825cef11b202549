/*
 * Checks how anchors, pivot, position and size become a screen rectangle, and how the canvas scale
 * factor is chosen. Each test sets up a UIFixture canvas, changes a RectTransform, the
 * CanvasScaler or the screen size, and reads the result back straight away without stepping a
 * frame. Layout values are canvas units with the origin at the bottom left; ScreenRect is in
 * pixels with the origin at the top left, so y is flipped after scaling. AssertRect compares the
 * rectangles with a small tolerance.
 */
using System.Drawing;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.UI;

namespace Confetti.Platform.Tests.UI;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen rect (origin top left)
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectangleF> Placements => new()
    {
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new(10, 650, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), new(1170, 10, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new(540, 310, 200, 100) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(0, 0), new(200, 100), new(640, 360, 200, 100) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -40), new(10, 20, 1260, 680) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -5), new(0, 80), new(0, 5, 1280, 80) },
        { new(0.25f, 0), new(0.75f, 0.5f), new(0.5f, 0.5f), new(0, 10), new(0, 0), new(320, 350, 640, 360) },
    };

    /// <summary>
    /// SizeDelta is added to the span between the anchors. In the last row the anchors span 0.25 to
    /// 0.75 of 1280 and 0 to 0.5 of 720, giving 640 × 360; the offset of 10 lifts the top to canvas
    /// y 370, so screen y is 720 - 370 = 350.
    /// </summary>
    [Theory, MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_give_the_screen_rect(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, RectangleF expected)
    {
        var f = new UIFixture();
        var rt = new SceneObject(f.World, "r", f.Canvas.SceneObject).AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = min; r.AnchorMax = max; r.Pivot = pivot; r.AnchoredPosition = pos; r.SizeDelta = size;
        });
        AssertRect(expected, rt.ScreenRect);
    }

    [Fact]
    public void Nested_rects_follow_the_parent_chain_and_the_canvas_scale()
    {
        var f = new UIFixture();
        f.World.Screen.Width = 2560; f.World.Screen.Height = 1440;   // scale factor 2
        var panel = UIFixture.Rect(f.Canvas.SceneObject, "panel", new(0, 0), new(400, 300), new(100, 100), Vector2.Zero);
        var child = UIFixture.Rect(panel.SceneObject, "child", new(1, 1), new(50, 50), new(-10, -10), new(1, 1));
        // panel spans canvas x 100..500, y 100..400; child's top right at (490, 390) → screen (980, 1440 - 780)
        AssertRect(new RectangleF(880, 660, 100, 100), child.ScreenRect);
        // Size stays in canvas units; the factor of 2 shows only in ScreenRect.
        Assert.Equal(new Vector2(50, 50), child.Size);
    }

    [Fact]
    public void Transform_scale_and_rotation_act_about_the_pivot()
    {
        var f = new UIFixture();
        var rt = UIFixture.Rect(f.Canvas.SceneObject, "r", new(0.5f, 0.5f), new(100, 40));
        rt.SceneObject.AddComponent<Image>();
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaling about the centre (640, 360) doubles 100 × 40 to 200 × 80 and leaves the centre
        // in place.
        AssertRect(new RectangleF(540, 320, 200, 80), rt.ScreenRect);

        rt.Transform.LocalScale = Vector3.One;
        rt.Transform.LocalRotation = 90;   // counter-clockwise in canvas space (y up)
        // ScreenRect is the upright box around the turned shape, so a quarter turn swaps width and
        // height to 40 × 100.
        AssertRect(new RectangleF(620, 310, 40, 100), rt.ScreenRect);
        var item = Assert.Single(f.Draw());
        Assert.Equal(-90, item.Rotation, 3);     // clockwise on screen is positive
        Assert.Equal(new Vector2(0.5f, 0.5f), item.Pivot);
        // The draw item keeps the box unturned and carries the angle separately: its corner is 640
        // - 50 and 360 - 20.
        Assert.Equal(new Vector2(590, 340), item.Position);   // the unrotated box, turned about its centre
        Assert.Equal(new Vector2(100, 40), item.Size);
    }

    /// <summary>
    /// The blend is geometric. A 2560×720 screen has ratios 2 for width and 1 for height, so a
    /// match of 0.5 gives the square root of 2, about 1.414, where a plain average would give 1.5.
    /// Match 0 takes the width's ratio and 1 the height's.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    [InlineData(640, 360, 0.3f, 0.5f)]
    [InlineData(0, 0, 0.5f, 1f)]            // minimised window: no NaN layout
    public void Scale_with_screen_size_blends_width_and_height(int w, int h, float match, float expected)
    {
        var f = new UIFixture();
        f.Canvas.SceneObject.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = match);
        f.World.Screen.Width = w; f.World.Screen.Height = h;
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_screen_and_match_is_clamped()
    {
        var f = new UIFixture();
        var s = f.Canvas.SceneObject.AddComponent<CanvasScaler>(s => { s.Mode = CanvasScaleMode.ConstantPixelSize; s.ConstantScaleFactor = 1.5f; });
        f.World.Screen.Width = 4000;
        Assert.Equal(1.5f, f.Canvas.ScaleFactor);
        // Canvas size is the screen divided by the factor, so the untouched height of 720 becomes
        // 720 / 1.5 = 480.
        Assert.Equal(new Vector2(4000 / 1.5f, 480), f.Canvas.Size);
        s.MatchWidthOrHeight = 7;
        Assert.Equal(1f, s.MatchWidthOrHeight);
    }

    static void AssertRect(RectangleF expected, RectangleF actual)
    {
        // Comparing each side to two decimals absorbs the float error that rotation and scaling
        // leave, which exact RectangleF equality would reject.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
