/*
 * Pins down EaseFunctions.Evaluate in two ways: by rules that hold for whole families of eases,
 * and by a table of known values. The rules are fixed ends with clamping, point symmetry for the
 * InOut eases, and mirroring between each In and Out pair. The value table is still needed, since
 * a wrong curve could keep all those rules.
 */
using Confetti.Platform.Tweening;

namespace Confetti.Platform.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the enum itself, so a new ease gets the end checks without an edit. The lists for
    /// values, symmetry and mirroring are written by hand and need a new entry.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
        // Out of range progress is clamped, never extrapolated.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f), 5);
        // Just inside the ends the curve is continuous with them (circ is steepest there).
        Assert.InRange(EaseFunctions.Evaluate(ease, 0.0001f), -0.02f, 0.02f);
        // InCirc sets the width of this range: at 0.9999 it gives 1 - √(1 - 0.9998), about 0.986.
        // The room above 1 is for curves that come in from beyond the end.
        Assert.InRange(EaseFunctions.Evaluate(ease, 0.9999f), 0.98f, 1.02f);
    }

    /// <summary>
    /// The numbers follow from the usual formulas. InCirc at 0.6 is 1 - √(1 - 0.36) = 0.2, InExpo
    /// at 0.5 is 2 to the power -5 = 0.03125, and InOutQuad at 0.25 is 2 × 0.0625 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.InOutCirc, 0.3f, 0.1f)]
    // Back dips below 0 going in and overshoots past 1 going out.
    [InlineData(Ease.InBack, 0.4f, -0.09935f)]
    [InlineData(Ease.OutBack, 0.6f, 1.09935f)]
    [InlineData(Ease.InOutBack, 0.1f, -0.03753f)]
    [InlineData(Ease.InOutBack, 0.9f, 1.03753f)]
    // Elastic rings around the ends.
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InElastic, 0.9f, -0.25f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    // Bounce touches 1 (out) or 0 (in) at each bounce.
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.OutBounce, 2f / 2.75f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 1f - 2f / 2.75f, 0f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Ease_values(Ease ease, float t, float expected)
    {
        // Compared to three decimals, so the fifth digit in the table does not decide a case.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 3);
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void InOut_eases_are_point_symmetric_about_the_middle(Ease ease)
    {
        // Each t is paired with its mirror 1 - t, so the lower half is enough. For InOutQuad, 0.25
        // gives 0.125 and 0.75 gives 0.875, which add up to 1.
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, t) + EaseFunctions.Evaluate(ease, 1f - t), 4);
    }

    /// <summary>
    /// Keeps each pair in step: changing the shape of one ease means changing its partner too.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_is_in_mirrored(Ease inEase, Ease outEase)
    {
        // Out at t equals 1 minus In at 1 - t. For the quad pair at t = 0.4, In at 0.6 is 0.36, so
        // Out must be 0.64.
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(1f - EaseFunctions.Evaluate(inEase, 1f - t), EaseFunctions.Evaluate(outEase, t), 4);
    }
}
