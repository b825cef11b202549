using System.Numerics;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Platform.Tests.Graphics;

public class AdaptiveViewTests
{
    [Theory]
    [InlineData(1280, 720, 1280)]    // the design shape is the design frame, to the pixel
    [InlineData(1920, 1080, 1280)]
    [InlineData(1024, 768, 960)]     // 4:3
    [InlineData(1280, 800, 1152)]    // 16:10
    [InlineData(2560, 1080, 1707)]   // 21:9
    [InlineData(1000, 1000, 900)]    // squarer than 5:4: held there, with bars
    [InlineData(4000, 1000, 1728)]   // wider than 12:5: held there
    [InlineData(0, 0, 1280)]         // minimised
    public void The_frame_keeps_the_design_height_and_takes_the_window_shape(int w, int h, int frameWidth) =>
        Assert.Equal((frameWidth, 720), EngineLoop.FrameSizeFor(1280, 720, w, h));

    [Theory]
    [InlineData(960, 3.6f * (16f / 9f) / (4f / 3f))]   // 4:3 shows the whole width, and more height
    [InlineData(1280, 3.6f)]
    [InlineData(1707, 3.6f)]                             // wider shows more width at the same height
    public void A_camera_never_loses_its_width_on_a_squarer_screen(int frameWidth, float halfHeight)
    {
        var host = new HeadlessHost();
        host.World.Screen.Width = frameWidth;
        host.World.Screen.Height = 720;
        var cam = host.World.CreateObject("Main Camera").AddComponent<Camera>(c => c.MinAspect = 16f / 9f);
        Assert.Equal(halfHeight, cam.ViewHalfHeight, 3);
        var corner = cam.ScreenToWorld(Vector2.Zero);
        Assert.Equal(-halfHeight * frameWidth / 720f, corner.X, 3);
        Assert.Equal(halfHeight, corner.Y, 3);
        Assert.Equal(Vector2.Zero, cam.ScreenToWorld(cam.WorldToScreen(Vector2.Zero)));
    }
}

public class CanvasExpandTests
{
    /// <summary>A board laid out for 1280×720 stays whole on a 4:3, 16:9 or 21:9 frame.</summary>
    [Theory]
    [InlineData(960, 720, 0.75f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1707, 720, 1f)]
    [InlineData(0, 720, 1f)]
    public void Expand_keeps_the_whole_reference_frame_on_screen(float w, float h, float scale)
    {
        var scaler = new Confetti.Platform.UI.CanvasScaler { ScreenMatch = Confetti.Platform.UI.ScreenMatchMode.Expand };
        Assert.Equal(scale, scaler.ScaleFactorFor(new System.Numerics.Vector2(w, h), new System.Numerics.Vector2(1280, 720)), 3);
    }
}
