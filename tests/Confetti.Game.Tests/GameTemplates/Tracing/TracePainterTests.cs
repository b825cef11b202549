/*
 * Tests the reveal mask that TracePainter and its renderer stamp, and TraceFiller, which fills
 * that mask without a finger. Each test builds a TraceFixture, queues world positions or sets a
 * progress value, steps the host so the queue is drawn, and then reads the mask with MaskAt. A
 * mask value of 0 hides the picture and 255 shows it fully. The step between queueing and reading
 * is required, since stamps are made during a frame.
 */
using System.Numerics;
using Confetti.Game.GameTemplates.Tracing;

namespace Confetti.Game.Tests.GameTemplates.Tracing;

public class TracePainterTests
{
    static void Bar(GeometryContainer c) => TraceFixture.Line(c, -3, 0, 3, 0);

    [Theory]
    [InlineData(Quality.High, 1024)]
    [InlineData(Quality.Medium, 512)]
    [InlineData(Quality.Low, 256)]
    public void The_mask_is_the_picture_divided_by_the_quality_and_starts_hidden(Quality quality, int side)
    {
        var f = new TraceFixture(Bar, quality: quality, imagePixels: 1024);
        // For a 1024-pixel picture, High keeps 1024 mask pixels a side, Medium halves them and Low
        // quarters them.
        Assert.Equal(side, f.Painter.RenderTexture!.Width);
        Assert.Equal(side, f.Painter.RenderTexture.Height);
        Assert.Equal(side * side, f.Painter.Renderer.Mask.Length);
        Assert.DoesNotContain(f.Painter.Renderer.Mask.ToArray(), v => v != 0);
    }

    [Fact]
    public void A_lone_position_is_ignored_and_two_equal_ones_stamp_one_round_spot()
    {
        var f = new TraceFixture(Bar);
        // Positions are stamped as lines between neighbours, so a single one has nothing to join
        // and must not stay in the queue. The array and the list are both tried.
        f.Painter.AddToRenderQueue(new[] { new Vector2(1, 1) });
        f.Painter.AddToRenderQueue(new List<Vector2> { new(1, 1) });
        Assert.Equal(0, f.Painter.QueuedPoints);

        f.Painter.AddToRenderQueue(new[] { new Vector2(1, 1), new Vector2(1, 1) });
        f.Host.Step();
        Assert.Equal(1, f.Painter.Renderer.StampsThisDraw);
        Assert.True(f.MaskAt(new(1, 1)) == 255);
        // Round: as far right as up, nothing at the diagonal corner of its box.
        float r = f.Painter.Renderer.Radius * f.Painter.Renderer.Quality * TraceFixture.PictureSize / 512f;
        // The radius is in mask pixels: times Quality it is in picture pixels, and times 8 / 512
        // in world units. A point at 0.6 r lies inside the circle, while (0.9 r, 0.9 r) is about
        // 1.27 r from the centre, outside the circle but still within its box.
        Assert.True(f.MaskAt(new(1 + r * 0.6f, 1)) > 0 && f.MaskAt(new(1, 1 + r * 0.6f)) > 0);
        Assert.Equal(0, f.MaskAt(new(1 + r * 0.9f, 1 + r * 0.9f)));
    }

    [Fact]
    public void A_drag_longer_than_one_draw_allows_is_stamped_over_the_next_frames_without_gaps()
    {
        // A zigzag over a 2048-pixel mask: about 60000 stamps, far over one draw's 16384.
        var f = new TraceFixture(Bar, quality: Quality.High, imagePixels: 2048);
        var zigzag = Enumerable.Range(0, 16).Select(i => new Vector2(-3.8f + i * 0.5f, i % 2 == 0 ? -3.8f : 3.8f)).ToArray();
        // The painter gets a clone, so the points compared below stay as written whatever happens
        // to the queued array.
        f.Painter.AddToRenderQueue((Vector2[])zigzag.Clone());

        f.Host.Step();
        // The draw stops exactly at its limit and the rest must stay queued. About 60000 stamps
        // need four draws, so the ten frames allowed below leave room.
        Assert.Equal(TraceBrushRenderer.MaxStampsPerDraw, f.Painter.Renderer.StampsThisDraw);
        Assert.True(f.Painter.QueuedPoints > 0);
        Assert.True(f.Host.StepUntil(() => f.Painter.QueuedPoints == 0, 10));

        for (int k = 0; k + 1 < zigzag.Length; k++)
            for (int j = 0; j <= 40; j++)
            {
                // Each leg is sampled at 41 places about 0.19 units apart, both ends included, so
                // the spots where one frame's stamps stop and the next frame's begin fall within
                // the sampled legs.
                var p = Vector2.Lerp(zigzag[k], zigzag[k + 1], j / 40f);
                Assert.True(f.MaskAt(p) > 0, $"gap at {p}");
            }
    }

    [Fact]
    public void The_mask_texture_and_the_brush_it_made_go_with_the_painter()
    {
        var f = new TraceFixture(Bar);
        // Both textures are held from before the destroy, so their disposal can be checked on the
        // objects themselves.
        var mask = f.Painter.RenderTexture!;
        var brush = f.Painter.BrushTexture!;
        Assert.False(mask.IsDisposed);
        f.World.Destroy(f.Painter.SceneObject);
        f.Host.Step();
        Assert.True(mask.IsDisposed);
        Assert.True(brush.IsDisposed);
    }

    [Fact]
    public void The_mask_texture_carries_the_mask_in_its_alpha_and_the_sprite_mask_shows_it_over_the_picture()
    {
        var f = new TraceFixture(Bar);
        var tex = f.Painter.RenderTexture!;
        f.Painter.AddToRenderQueue(new[] { new Vector2(-1, 0), new Vector2(1, 0) });
        f.Host.Step();
        var shown = f.Painter.Brush.Mask!;
        Assert.Same(tex, shown.Sprite!.Texture);
        // At medium quality the mask is only 256 pixels wide, yet its sprite has to cover the same
        // 8 units as the 512-pixel picture, or the reveal would not line up with it.
        Assert.Equal(TraceFixture.PictureSize, shown.Sprite.WorldSize.X, 3);
        Assert.True(f.MaskAt(new(0, 0)) == 255);
        var mask = f.Painter.Renderer.Mask;
        // A step of 97 shares no factor with the mask's width, so the samples drift across the
        // columns instead of reading the same few.
        for (int i = 0; i < mask.Length; i += 97) Assert.Equal(mask[i], Confetti.Platform.Graphics.PackedColor.Alpha(tex.Packed[i]));
    }

    [Fact]
    public void The_filler_hides_all_at_0_reveals_all_at_1_and_leaves_the_gap_between_separate_strokes()
    {
        var f = new TraceFixture(c =>
        {
            TraceFixture.Line(c, -3, 2, 3, 2);
            TraceFixture.Line(c, -3, -2, 3, -2);
        });
        var filler = f.Painter.SceneObject.AddComponent<TraceFiller>(x => { x.TracePainter = f.Painter; x.GeometryContainer = f.Container; });

        filler.UpdateProgress(1);
        f.Host.Step();
        Assert.True(f.MaskAt(new(-2.9f, 2)) > 0 && f.MaskAt(new(2.9f, 2)) > 0 && f.MaskAt(new(0, -2)) > 0);
        // The end of the first stroke and the start of the second are not joined by a stamp line.
        Assert.Equal(0, f.MaskAt(new(0, 0)));

        // Going back to 0 has to wipe the stamps already made, not merely stop adding. The out
        // values give the stroke index and the point index reached.
        filler.UpdateProgress(0, out int g, out int p);
        f.Host.Step();
        Assert.Equal((0, 0), (g, p));
        Assert.Equal(new Vector2(-3, 2), f.BrushAt);
        Assert.True(f.MaskAt(new(0, 2)) == 0 && f.MaskAt(new(0, -2)) == 0);

        // This progress counts in strokes: 1 means the first is complete. The brush then stands at
        // the start of the second stroke, not at the end of the first.
        filler.UpdateGeometryProgress(1);
        f.Host.Step();
        Assert.True(f.MaskAt(new(0, 2)) > 0);
        Assert.Equal(0, f.MaskAt(new(0, -2)));
        Assert.Equal(new Vector2(-3, -2), f.BrushAt);
    }
}
