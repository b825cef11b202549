using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;

namespace Confetti.Platform.Tests.Graphics;

public class RasterSizesTests
{
    const float Own = 512;

    /// <summary>Pixel widths frame by frame: a tween from one width to another, then resting there.</summary>
    static IEnumerable<float> Tween(float from, float to, int frames, Ease ease, int rest = 30)
    {
        for (int i = 1; i <= frames; i++) yield return from + (to - from) * EaseFunctions.Evaluate(ease, i / (float)frames);
        for (int i = 0; i < rest; i++) yield return to;
    }

    static IEnumerable<float> Breathe(float rest, float amount, int frames) =>
        Enumerable.Range(0, frames).Select(i => rest * (1 + amount * (0.5f - 0.5f * MathF.Cos(i * 0.1f))));

    public static TheoryData<string, float[], int[]> Cases => new()
    {
        // Popping in from a speck: one raster, from its own width, at none of the sizes passed on the way.
        { "pop in", Tween(1, 260, 27, Ease.OutBack).ToArray(), [768] },
        // Breathing around its resting size never holds still above the first raster: scaled, not rasterised.
        { "breathing", Breathe(262, 0.025f, 300).ToArray(), [288] },
        // Growing to a bigger resting size: rasterised again once, where it rests.
        { "grow and rest", Tween(300, 700, 30, Ease.InOutSine).ToArray(), [320, 704] },
        // Shrinking keeps the larger raster.
        { "shrink", Tween(700, 300, 30, Ease.Linear).ToArray(), [704] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_picture_is_rasterised_at_rest_not_at_every_size_a_tween_passes(string name, float[] widths, int[] made)
    {
        var sizes = new RasterSizes();
        var art = new object();
        var seen = new List<int>();
        for (int frame = 0; frame < widths.Length; frame++)
        {
            sizes.Frame = frame;
            int w = sizes.WidthFor(art, Own, widths[frame], out _);
            if (seen.Count == 0 || seen[^1] != w) seen.Add(w);
        }
        Assert.True(made.SequenceEqual(seen), $"{name}: made {string.Join(", ", seen)}");
        Assert.Equal(made.Length, sizes.Made);
    }

    [Fact]
    public void Growth_names_the_width_it_replaces_and_a_forgotten_picture_starts_again()
    {
        var sizes = new RasterSizes();
        var art = new object();
        sizes.WidthFor(art, Own, 300, out var replaced);
        Assert.Equal(0, replaced);
        sizes.Frame = 1;
        sizes.WidthFor(art, Own, 600, out replaced);   // moved: not yet
        Assert.Equal(0, replaced);
        for (int f = 2; f < 1 + RasterSizes.StillFrames; f++)
        {
            sizes.Frame = f;
            Assert.Equal(320, sizes.WidthFor(art, Own, 600, out _));
        }
        sizes.Frame = 1 + RasterSizes.StillFrames;
        Assert.Equal(608, sizes.WidthFor(art, Own, 600, out replaced));
        Assert.Equal(320, replaced);

        sizes.Forget(art);
        Assert.Equal(0, sizes.Current(art));
        Assert.Equal(768, sizes.WidthFor(art, Own, 90, out _));   // first seen again, and under half its own width
    }
}
