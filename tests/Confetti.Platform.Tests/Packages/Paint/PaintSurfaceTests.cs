/*
 * Drives PaintSurface through strokes, points and growing rings, then reads the packed pixels of
 * its Result texture. Surface builds the common start, a white texture with a red brush of size 6,
 * so a pixel is judged by comparing it with White or Red. Strokes run StrokeBegin, StrokeTo,
 * StrokeEnd, while ring fills are bracketed by BeginStep and EndStep; either way the closing call
 * makes one undo step. The tests also hold the surface to its mask, its dirty rectangle and its
 * history limits.
 */
using System.Numerics;
using Confetti.Platform.Graphics;
using Confetti.Platform.Packages.Paint;

namespace Confetti.Platform.Tests.Packages.Paint;

public class PaintSurfaceTests
{
    static readonly uint White = PackedColor.From(Color.White), Red = PackedColor.From(Color.Red);

    /// <summary>
    /// A null mask leaves the whole surface paintable; history is the number of steps kept for
    /// undo.
    /// </summary>
    static PaintSurface Surface(int w, int h, byte[]? mask = null, int history = 20)
    {
        var t = new Texture2D(w, h);
        t.Packed.Fill(White);
        var s = new PaintSurface(t, mask, history);
        s.Brush.Color = Color.Red;
        s.Brush.Size = 6;
        return s;
    }

    [Fact]
    public void A_fast_stroke_covers_the_whole_way_between_its_points()
    {
        var s = Surface(200, 100);
        s.StrokeBegin(new Vector2(10, 50));
        s.StrokeTo(new Vector2(190, 52));   // one move across almost the whole surface
        s.StrokeTo(new Vector2(20, 90));    // and a fast diagonal back
        s.StrokeEnd();
        // The line climbs 2 rows over 180 columns, and integer division picks the row: x = 99
        // gives 50, x = 100 gives 51, x = 190 gives 52.
        for (int x = 10; x <= 190; x++) Assert.Equal(Red, s.Result.Row(50 + (x - 10) * 2 / 180)[x]);
        for (int i = 0; i <= 100; i++)
        {
            var p = Vector2.Lerp(new Vector2(190, 52), new Vector2(20, 90), i / 100f);
            Assert.Equal(Red, s.Result.Row((int)p.Y)[(int)p.X]);
        }
        Assert.Equal(White, s.Result.Row(10)[100]);
    }

    [Fact]
    public void Paint_lands_only_inside_the_mask_and_only_the_painted_rectangle_goes_up()
    {
        var mask = new byte[64 * 64];
        // Only columns 0 to 31 are open to paint.
        for (int y = 0; y < 64; y++) for (int x = 0; x < 32; x++) mask[y * 64 + x] = 255;
        var s = Surface(64, 64, mask);
        // Takes what is already marked dirty, so DirtyRect below covers the stroke alone.
        s.Result.TakeDirty();
        s.Brush.Size = 20;
        s.StrokeBegin(new Vector2(5, 30));
        s.StrokeTo(new Vector2(60, 30));
        s.StrokeEnd();
        for (int y = 0; y < 64; y++) for (int x = 32; x < 64; x++) Assert.Equal(White, s.Result.Row(y)[x]);
        Assert.Equal(Red, s.Result.Row(30)[31]);
        var dirty = s.Result.DirtyRect;
        // A stroke 20 wide centred on row 30 fits these bounds with a few rows to spare; uploading
        // all 64 rows would not.
        Assert.True(dirty.Y >= 18 && dirty.Y + dirty.Height <= 43, $"dirty {dirty}");
    }

    [Fact]
    public void Undo_and_redo_give_back_the_exact_pixels_and_keep_a_bounded_history()
    {
        var s = Surface(100, 100, history: 3);
        var before = s.Result.Packed.ToArray();
        // Strokes stand at x = 10, 25, 40, 55 and 70, alternating red and blue. With room for
        // three steps, only the last three can be undone.
        for (int i = 0; i < 5; i++)
        {
            s.Brush.Color = i % 2 == 0 ? Color.Red : Color.Blue;
            s.StrokeBegin(new Vector2(10 + i * 15, 10));
            s.StrokeTo(new Vector2(10 + i * 15, 90));
            Assert.True(s.StrokeEnd());
        }
        Assert.Equal(3, s.UndoCount);
        var after = s.Result.Packed.ToArray();
        while (s.CanUndo) s.Undo();
        Assert.Equal(3, s.RedoCount);
        // The two oldest strokes are past the history and stay.
        Assert.Equal(Red, s.Result.Row(50)[10]);
        // The stroke at x = 40 is the oldest one still in the history, so it is gone after the
        // undos.
        Assert.Equal(White, s.Result.Row(50)[40]);
        while (s.CanRedo) s.Redo();
        Assert.Equal(after, s.Result.Packed.ToArray());
        s.Undo();
        // A new stroke after an undo drops the steps waiting for redo.
        s.StrokeBegin(new Vector2(95, 95));
        s.StrokeEnd();
        Assert.False(s.CanRedo);
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void A_ring_grown_fill_matches_one_stamp_and_a_flat_fill_costs_little_history()
    {
        var grown = Surface(256, 256);
        grown.BeginStep();
        float r = 0;
        // Each ring starts where the last one ended. The step from 10 to 10.2 is thinner than a
        // pixel, and 400 reaches past the farthest corner, about 234 away.
        foreach (var next in new[] { 3f, 10f, 10.2f, 55f, 120f, 400f }) { grown.Ring(new Vector2(100, 80), r, next); r = next; }
        Assert.True(grown.EndStep());
        Assert.All(grown.Result.Packed.ToArray(), p => Assert.Equal(Red, p));
        // The raw pixels take 256 × 256 × 4 bytes, or 256 KiB, so a plain copy of the surface
        // would break this limit.
        Assert.True(grown.HistoryBytes < 16 * 1024, $"history {grown.HistoryBytes} bytes");
        grown.Undo();
        Assert.All(grown.Result.Packed.ToArray(), p => Assert.Equal(White, p));

        var once = Surface(256, 256);
        var twice = Surface(256, 256);
        once.Ring(new Vector2(128, 128), 0, 60);
        twice.Ring(new Vector2(128, 128), 0, 30);
        // The shared edge at 30 must leave no seam: not one pixel may differ from the single
        // stamp.
        twice.Ring(new Vector2(128, 128), 30, 60);
        int differ = 0;
        for (int i = 0; i < 256 * 256; i++) if (once.Result.Packed[i] != twice.Result.Packed[i]) differ++;
        Assert.Equal(0, differ);
    }

    [Fact]
    public void Painting_with_recording_off_makes_no_step()
    {
        var s = Surface(64, 64);
        s.RecordUndo = false;
        s.DrawPoint(new Vector2(32, 32), 20);
        Assert.False(s.EndStep());
        Assert.False(s.CanUndo);
        Assert.Equal(Red, s.Result.Row(32)[32]);
    }
}
