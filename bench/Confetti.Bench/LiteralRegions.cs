namespace Confetti.Bench;

/// <summary>
/// The region finder written the plain way, as the reference the page analysis is measured and checked against:
/// an int per pixel for its class, a visited bit per pixel (most significant bit first), and per region a
/// first-in first-out fill over the four neighbours (left, right, below, above) into a list and a hash set.
/// </summary>
public static class LiteralRegions
{
    public static int[] Classify(ReadOnlySpan<uint> pixels, int[]? into = null)
    {
        var classes = into ?? new int[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) classes[i] = (pixels[i] & 0xFF) > 50 ? 1 : 0;
        return classes;
    }

    public static List<(List<int> List, HashSet<int> Set)> FindAll(ReadOnlySpan<uint> pixels, int w, int h) => FindAll(Classify(pixels), w, h);

    public static List<(List<int> List, HashSet<int> Set)> FindAll(int[] classes, int w, int h)
    {
        var visited = new uint[(w * h + 31) / 32];
        var result = new List<(List<int>, HashSet<int>)>();
        for (int i = 0; i < classes.Length; i++)
        {
            if (IsVisited(visited, i) || classes[i] != 1) continue;
            var region = Fill(classes, visited, w, h, i % w, i / w);
            if (region.Count > 1) result.Add((region, new HashSet<int>(region)));
        }
        return result;
    }

    static bool IsVisited(uint[] v, int i) => (v[i / 32] & (1u << (31 - i % 32))) != 0;
    static void SetVisited(uint[] v, int i) => v[i / 32] |= 1u << (31 - i % 32);

    static List<int> Fill(int[] classes, uint[] visited, int w, int h, int sx, int sy)
    {
        var result = new List<int>();
        var queue = new Queue<int>();
        int s = sx + sy * w;
        SetVisited(visited, s);
        queue.Enqueue(s);
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            result.Add(i);
            int x = i % w, y = i / w;
            if (x > 0) Visit(i - 1);
            if (x < w - 1) Visit(i + 1);
            if (y > 0) Visit(i - w);
            if (y < h - 1) Visit(i + w);
        }
        return result;

        void Visit(int n)
        {
            if (classes[n] != 1 || IsVisited(visited, n)) return;
            SetVisited(visited, n);
            queue.Enqueue(n);
        }
    }
}
