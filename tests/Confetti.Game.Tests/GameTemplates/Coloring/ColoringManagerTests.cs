/*
 * Runs a colouring page of six white boxes inside a headless host and reads pixels back to check
 * bucket fills, strokes, line taps and coordinate rounding. Open builds the page and steps the
 * host until loading ends; the tests then press, move and release in page pixels, and step the
 * host when a fill needs time. At reads a result from the current texture.
 */
using System.Numerics;
using Confetti.Game.GameTemplates.Coloring;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates.Coloring;

public class ColoringManagerTests
{
    const int W = 96, H = 64;

    /// <summary>Six boxes (3 across, 2 up) in a black frame, 4-pixel lines between them.</summary>
    static Texture2D Boxes()
    {
        var t = new Texture2D(W, H, null, "boxes");
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // The inner lines cover columns 31 to 33 and 63 to 65 and rows 31 to 33, so column
                // 28 is still inside the first box and (32, 16) is on a line.
                bool line = x < 2 || x >= W - 2 || y < 2 || y >= H - 2 || Math.Abs(x - 32) < 2 || Math.Abs(x - 64) < 2 || Math.Abs(y - 32) < 2;
                t.Packed[y * W + x] = line ? 0xFF000000 : 0xFFFFFFFF;
            }
        return t;
    }

    static PixelPoint Box(int col, int row) => new(16 + col * 32, 16 + row * 32);

    static (HeadlessHost, ColoringManager) Open(float fillDuration = 0.5f)
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Page");
        var page = o.AddComponent<ColoringManager>(p => { p.PageTexture = Boxes(); p.FillDuration = fillDuration; });
        var until = DateTime.UtcNow.AddSeconds(20);
        // Loading needs both steps and real time, so the loop sleeps between steps and gives up
        // after 20 seconds.
        while (!page.Loaded && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(1); }
        Assert.True(page.Loaded);
        return (host, page);
    }

    static uint At(ColoringManager page, PixelPoint p) => page.CurrentTexture!.Row(p.Y)[p.X];

    [Fact]
    public void Five_quick_bucket_taps_fill_four_regions_and_ignore_the_fifth()
    {
        var (host, page) = Open();
        page.IsBucketColoring = true;
        page.CurrentBrushData = page.CurrentBrushData with { BrushColor = Color.Red };
        // Taps go to (0,0), (1,0), (2,0), (0,1) and (1,1) with no step between, so the first four
        // fills are still running when the fifth arrives.
        for (int i = 0; i < 5; i++) page.PressAt(Box(i % 3, i / 3));
        Assert.Equal(4, page.ActiveFills);
        host.StepSeconds(1);
        Assert.Equal(0, page.ActiveFills);
        var red = PackedColor.From(Color.Red);
        for (int i = 0; i < 4; i++) Assert.Equal(red, At(page, Box(i % 3, i / 3)));
        Assert.Equal(0xFFFFFFFFu, At(page, Box(1, 1)));
        Assert.Equal(0xFF000000u, At(page, new PixelPoint(32, 16)));
    }

    [Fact]
    public void A_stroke_is_merged_into_its_region_only_and_a_touch_on_a_line_keeps_the_selection()
    {
        var (host, page) = Open(fillDuration: 0);
        page.PressAt(Box(0, 0));
        int selected = page.GetMaskIndex();
        // The drag ends two boxes away and crosses box (1, 0), which must stay white.
        page.MoveTo(Box(2, 0));
        page.Release();
        Assert.NotEqual(0xFFFFFFFFu, At(page, new PixelPoint(28, 16)));
        Assert.Equal(0xFFFFFFFFu, At(page, Box(1, 0)));
        Assert.Equal(0xFF000000u, At(page, new PixelPoint(32, 16)));
        page.PressAt(new PixelPoint(32, 16));
        page.Release();
        Assert.Equal(selected, page.GetMaskIndex());
        Assert.True(host.Log.Contains("No white pixels found"));
        // A zero fill duration fills in the tap's own frame.
        page.IsBucketColoring = true;
        page.PressAt(Box(2, 1));
        Assert.Equal(0, page.ActiveFills);
        Assert.NotEqual(0xFFFFFFFFu, At(page, Box(2, 1)));
    }

    [Theory]
    [InlineData(0.025f, W / 2 + 2)]
    [InlineData(0.035f, W / 2 + 4)]
    public void World_points_round_halves_to_even(float worldX, int column)
    {
        var (_, page) = Open();
        // Both points lie halfway between columns: at 100 pixels per unit, 0.025 is 2.5 and goes
        // down to 2, while 0.035 is 3.5 and goes up to 4.
        Assert.Equal(column, page.WorldPositionToTexturePosition(new Vector2(worldX, 0)).X);
    }
}
