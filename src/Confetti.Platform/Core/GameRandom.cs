namespace Confetti.Platform.Core;

/// <summary>The world's one seedable random source. Integer ranges exclude the upper end; float ranges include both.</summary>
public sealed class GameRandom
{
    Random _random;

    public GameRandom(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // Draw on [0, 1] inclusive so both ends can come up.
        double u = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(minInclusive + Math.Min(1.0, u) * (maxInclusive - minInclusive));
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public bool Chance(float p) => _random.NextDouble() < p;

    /// <summary>The one in-place shuffle: for n from the count down to 2, swap n − 1 with a uniform pick in [0, n − 1].</summary>
    public void Shuffle<T>(IList<T> list)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = Range(0, n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
    }
}
