using System.Diagnostics;
using System.Numerics;
using Confetti.Game.GameTemplates.Coloring;
using Confetti.Platform.Assets;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Media;
using Confetti.Platform.Packages.Paint;

namespace Confetti.Bench;

/// <summary>
/// Coloring pages, headless, every ratio from one run:
/// literal_ratio = the plain queue-and-hash-set region finder / ours, on the same 2048² page (same regions, checked);
/// classify_ratio = ours / one pass that only classifies every pixel;
/// merge_ratio = merging the largest region's part into a 2048² working copy / copying the page once;
/// bucket_frame_ms / brush_frame_ms = the slowest frame of a bucket fill of the largest region and of a fast brush
/// stroke on it (median over three after warm-up); rss_mb = resident memory with a 2048² page of 40 regions and 20 undo steps on each.
/// `--page PNG` analyses any line-art page instead of the party room, and prints its region count.
/// </summary>
public static class ColoringBench
{
    const int Size = 2048;

    public static int Run(string[] args)
    {
        uint[] page;
        int w = Size, h = Size;
        int at = Array.IndexOf(args, "--page");
        if (at >= 0)
        {
            if (at + 1 >= args.Length) { Console.Error.WriteLine("coloring bench: --page needs a PNG file"); return 2; }
            var t = PngCodec.Load(args[at + 1], null);
            if (t == null) { Console.Error.WriteLine($"coloring bench: {args[at + 1]} is not a readable PNG"); return 2; }
            page = t.Packed.ToArray();
            w = t.Width;
            h = t.Height;
        }
        else
        {
            using var art = SvgArt.Load(Path.Combine(ContentLocator.Find(), "Sprites", "Coloring", "page_party_room.svg"), null)!;
            page = art.Rasterise(Size, Size)!.Packed.ToArray();
        }

        // Same page, same regions.
        var map = RegionMap.Classify(page, w, h, PixelTest.RedAbove50).FindAll();
        if (!SameAsLiteral(page, w, h, map)) return 1;

        // Each side classifies into a label array it already has, so the first touch of fresh memory (the same
        // for all three) is left out of the comparison; the fresh-memory figures are printed beside.
        var buffer = new int[w * h];
        double literalMs = Median(3, () => LiteralRegions.FindAll(LiteralRegions.Classify(page, buffer), w, h));
        double oursMs = Median(9, () => RegionMap.Classify(page, w, h, PixelTest.RedAbove50, buffer).FindAll());
        double classifyMs = Median(9, () => LiteralRegions.Classify(page, buffer));
        double oursFreshMs = Median(5, () => RegionMap.Classify(page, w, h, PixelTest.RedAbove50).FindAll());
        double classifyFreshMs = Median(5, () => LiteralRegions.Classify(page));

        var largest = map.Regions.MaxBy(r => r.PixelCount);
        var working = new uint[w * h];
        var largestSurface = Surface(map, largest);
        largestSurface.Result.Packed.Fill(0xFF3366FF);
        var part = largestSurface.Result.Packed.ToArray();
        var mask = largestSurface.Mask.ToArray();
        double mergeMs = Median(15, () => ColoringMultipleSprites.MergeRegion(working, w, largest, mask, part));
        var copy = new uint[w * h];
        double copyMs = Median(15, () => page.AsSpan().CopyTo(copy));

        // The reference's sets are garbage by now: collect them so their heap does not pause the frames measured.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var (bucketMs, brushMs) = Frames(map, largest);
        double rss = MemoryInOwnProcess();

        Console.WriteLine($"page={w}x{h} regions={map.Regions.Count} largest_region_px={largest.PixelCount}");
        Console.WriteLine($"literal_ms={literalMs:F1} ours_ms={oursMs:F1} classify_ms={classifyMs:F1} ours_fresh_memory_ms={oursFreshMs:F1} classify_fresh_memory_ms={classifyFreshMs:F1} merge_ms={mergeMs:F2} copy_ms={copyMs:F2}");
        Console.WriteLine($"literal_ratio={literalMs / oursMs:F1} classify_ratio={oursMs / classifyMs:F2} merge_ratio={Math.Max(0, mergeMs) / copyMs:F2} bucket_frame_ms={bucketMs:F3} brush_frame_ms={brushMs:F3} rss_mb={rss:F0}");
        Console.WriteLine($"bucket_frame_ms and brush_frame_ms: the slowest frame of a fill and of a stroke, median of 3 after warm-up; slowest of the 3: {WorstOfAll.Bucket:F3} and {WorstOfAll.Brush:F3}");
        Console.WriteLine($"first_fill_worst_frame_ms={FirstFill:F1} (the JIT compiling the paint code, once a run)");
        return 0;
    }

    static bool SameAsLiteral(uint[] page, int w, int h, RegionMap map)
    {
        var literal = LiteralRegions.FindAll(page, w, h);
        if (literal.Count != map.Regions.Count) { Console.Error.WriteLine($"region counts differ: {literal.Count} and {map.Regions.Count}"); return false; }
        for (int k = 0; k < literal.Count; k++)
            if (!literal[k].Set.SetEquals(map.Regions[k].WhitePixelsList())) { Console.Error.WriteLine($"region {k} differs"); return false; }
        return true;
    }

    static double Median(int runs, Action a)
    {
        a();
        var ms = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            a();
            ms.Add(sw.Elapsed.TotalMilliseconds);
        }
        ms.Sort();
        return ms[ms.Count / 2];
    }

    static PaintSurface Surface(RegionMap map, MaskData m)
    {
        var t = new Texture2D(m.Width, m.Height);
        var alpha = new byte[m.Width * m.Height];
        for (int y = 0; y < m.Height; y++)
            for (int x = 0; x < m.Width; x++)
                if (map.Labels[(m.BottomLeft.Y + y) * map.Width + m.BottomLeft.X + x] == m.MaskIndex) { alpha[y * m.Width + x] = 255; t.Packed[y * m.Width + x] = 0xFFFFFFFF; }
        return new PaintSurface(t, alpha);
    }

    /// <summary>
    /// The slowest frame of a bucket fill (the page's own growth, 60 frames a second) and of a fast stroke, once the
    /// paint code runs compiled in full (the first fills of a run go through the JIT's quicker tiers).
    /// </summary>
    /// <summary>The slowest frame of the very first fill, while the JIT still compiles the paint code.</summary>
    static double FirstFill;
    static (double Bucket, double Brush) WorstOfAll;

    static (double Bucket, double Brush) Frames(RegionMap map, MaskData m)
    {
        var worstBuckets = new List<double>();
        var worstBrushes = new List<double>();
        for (int run = 0; run < 8; run++)
        {
            var s = Surface(map, m);
            var c = new Vector2(m.Width * 0.3f, m.Height * 0.6f);
            float dx = MathF.Max(c.X, m.Width - c.X), dy = MathF.Max(c.Y, m.Height - c.Y), target = MathF.Sqrt(dx * dx + dy * dy) + 1;
            const float duration = 0.9f, dt = 1 / 60f;
            s.Brush.Color = Color.FromHex("#3DDC97");
            s.RecordUndo = Environment.GetEnvironmentVariable("COLORING_BENCH_NOUNDO") != "1";
            GC.Collect();
            s.BeginStep();
            var frames = new List<double>();
            for (float r = 0; r < target;)
            {
                float next = MathF.Min(target, r + target * dt / duration);
                var sw = Stopwatch.StartNew();
                s.Ring(c, r, next);
                frames.Add(sw.Elapsed.TotalMilliseconds);
                r = next;
            }
            s.EndStep();
            if (run == 0) FirstFill = frames.Max();
            if (run > 4) worstBuckets.Add(frames.Max());
            if (Environment.GetEnvironmentVariable("COLORING_BENCH_DEBUG") == "1") Console.WriteLine($"bucket frames ({frames.Count}, box {m.Width}x{m.Height}): " + string.Join(",", frames.OrderDescending().Take(6).Select(f => f.ToString("F2"))) + $" mean {frames.Average():F2}");

            GC.Collect();
            // A fast stroke with the biggest brush: 150 page pixels a frame (about 50 screen pixels).
            s.Brush.Size = 110;
            s.Brush.Color = Color.FromHex("#4895EF");
            frames.Clear();
            var p = new Vector2(60, 60);
            s.StrokeBegin(p);
            for (int i = 0; i < 120; i++)
            {
                var q = new Vector2(m.Width * 0.5f + MathF.Cos(i * 0.21f) * m.Width * 0.4f, m.Height * 0.5f + MathF.Sin(i * 0.17f) * m.Height * 0.4f);
                var step = Vector2.Normalize(q - p) * 150;
                p = Vector2.Clamp(p + step, Vector2.Zero, new Vector2(m.Width - 1, m.Height - 1));
                var sw = Stopwatch.StartNew();
                s.StrokeTo(p);
                frames.Add(sw.Elapsed.TotalMilliseconds);
            }
            s.StrokeEnd();
            if (run > 4) worstBrushes.Add(frames.Max());
            if (Environment.GetEnvironmentVariable("COLORING_BENCH_DEBUG") == "1") Console.WriteLine("brush frames: " + string.Join(",", frames.OrderDescending().Take(6).Select(f => f.ToString("F2"))));
            s.Dispose();
        }
        worstBuckets.Sort();
        worstBrushes.Sort();
        WorstOfAll = (worstBuckets[^1], worstBrushes[^1]);
        return (worstBuckets[worstBuckets.Count / 2], worstBrushes[worstBrushes.Count / 2]);
    }

    /// <summary>The memory figure from a process of its own, so this run's page analysis does not count.</summary>
    static double MemoryInOwnProcess()
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(ColoringBench).Assembly.Location);
        psi.ArgumentList.Add("coloring-memory");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Console.Write(output);
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("rss_mb=", StringComparison.Ordinal));
        return line == null ? double.NaN : double.Parse(line[7..], System.Globalization.CultureInfo.InvariantCulture);
    }

    public static int MemoryRun()
    {
        Console.WriteLine(FormattableString.Invariant($"rss_mb={Memory():F1}"));
        return 0;
    }

    /// <summary>Resident MB holding a 2048² page of 40 regions (8 × 5 boxes), each with 20 undo steps of fills and strokes.</summary>
    static double Memory()
    {
        var page = new uint[Size * Size];
        const int cols = 8, rows = 5, line = 12;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                bool dark = x % (Size / cols) < line || y % (Size / rows + 1) < line || x >= Size - line || y >= Size - line;
                page[y * Size + x] = dark ? 0xFF000000 : 0xFFFFFFFF;
            }
        var built = PageBuilder.Build(null, page, Size, Size, null, 6.4f, null, null, null, _ => { }, default)!;
        var surfaces = new List<PaintSurface>();
        foreach (var (m, px, alpha) in built.Parts)
        {
            var s = new PaintSurface(new Texture2D(m.Width, m.Height, px), alpha);
            for (int i = 0; i < 20; i++)
            {
                s.Brush.Color = i % 2 == 0 ? Color.FromHex("#FF5A8A") : Color.FromHex("#FFC93C");
                if (i % 3 == 0)
                {
                    s.BeginStep();
                    s.Ring(new Vector2(m.Width / 2f, m.Height / 2f), 0, m.Width + m.Height);
                    s.EndStep();
                }
                else
                {
                    s.Brush.Size = 60;
                    s.StrokeBegin(new Vector2(10, i * 9 % m.Height));
                    s.StrokeTo(new Vector2(m.Width - 10, (i * 37) % m.Height));
                    s.StrokeEnd();
                }
            }
            surfaces.Add(s);
        }
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double mb = Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);
        Console.WriteLine($"memory_page: regions={built.Parts.Count} undo_steps={surfaces.Sum(s => s.UndoCount)} history_mb={surfaces.Sum(s => s.HistoryBytes) / 1048576.0:F1}");
        GC.KeepAlive(built);
        GC.KeepAlive(surfaces);
        return mb;
    }
}
