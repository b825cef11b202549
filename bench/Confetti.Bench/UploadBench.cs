using System.Diagnostics;
using System.Text.RegularExpressions;
using Confetti.Platform.Backend;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Raylib_cs;
using Texture2D = Confetti.Platform.Graphics.Texture2D;

namespace Confetti.Bench;

/// <summary>
/// Texture uploads and lifetimes, under a display:
/// upload_ratio = CPU time of a 64×64 dirty upload on a 2048² texture / CPU time of a full upload of it;
/// textures_alive_first / textures_alive_after = textures on the GPU after the first loop through the menus and after
/// 20 scene changes, standing on the same screen each time (the real game, driven by taps).
/// </summary>
public static class UploadBench
{
    const int Size = 2048, Patch = 64;

    public static int Run(string[] args)
    {
        _ = args;
        if (!EngineLoop.HasDisplay())
        {
            Console.Error.WriteLine("upload bench: no display found (set DISPLAY or run under Xvfb)");
            return 2;
        }
        var (full, dirty, old) = Uploads();
        Console.WriteLine($"full_upload_ms={full:F3} dirty_upload_ms={dirty:F4} whole_page_flip_premultiply_ms={old:F3}");
        Console.WriteLine($"upload_ratio={dirty / full:F4}");

        var alive = MenuWalk();
        Console.WriteLine("textures_alive_by_change=" + string.Join(",", alive));
        Console.WriteLine($"textures_alive_first={alive[3]} textures_alive_after={alive[^1]}");
        return 0;
    }

    /// <summary>Median milliseconds of a full upload, a dirty-patch upload, and the old per-upload page conversion.</summary>
    static unsafe (double Full, double Dirty, double Old) Uploads()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(320, 180, "Confetti upload bench");
        var cache = new TextureCache();
        var page = new Texture2D(Size, Size, name: "page");
        var rows = page.Packed;
        for (int i = 0; i < rows.Length; i++) rows[i] = PackedColor.FromBytes((byte)i, (byte)(i >> 8), 200, (byte)(i % 7 == 0 ? 128 : 255));
        cache.Upload(page);
        var rnd = new Random(11);

        var fullMs = new List<double>();
        for (int i = 0; i < 40; i++)
        {
            page.Row(rnd.Next(Size))[rnd.Next(Size)] ^= 0x00FFFFFF;
            page.MarkDirty();
            fullMs.Add(Time(() => cache.Upload(page)));
        }
        var dirtyMs = new List<double>();
        for (int i = 0; i < 400; i++)
        {
            int x = rnd.Next(Size - Patch), y = rnd.Next(Size - Patch);
            for (int r = 0; r < Patch; r++) page.Row(y + r).Slice(x, Patch).Fill(0xFF3050E0);
            page.MarkDirty(new PixelRect(x, y, Patch, Patch));
            dirtyMs.Add(Time(() => cache.Upload(page)));
        }
        // What every upload used to cost before sending: turning the page top row first and premultiplying it.
        var staging = new byte[Size * Size * 4];
        var oldMs = new List<double>();
        for (int i = 0; i < 20; i++) oldMs.Add(Time(() => FlipPremultiply(page.Pixels, staging)));

        page.Dispose();
        cache.Dispose();
        Raylib.CloseWindow();
        return (Median(fullMs), Median(dirtyMs), Median(oldMs));
    }

    static void FlipPremultiply(byte[] src, byte[] dst)
    {
        int stride = Size * 4;
        for (int y = 0; y < Size; y++)
        {
            int si = y * stride, di = (Size - 1 - y) * stride;
            for (int x = 0; x < stride; x += 4)
            {
                int a = src[si + x + 3];
                dst[di + x] = (byte)((src[si + x] * a + 127) / 255);
                dst[di + x + 1] = (byte)((src[si + x + 1] * a + 127) / 255);
                dst[di + x + 2] = (byte)((src[si + x + 2] * a + 127) / 255);
                dst[di + x + 3] = (byte)a;
            }
        }
    }

    static double Time(Action a)
    {
        long t0 = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }

    /// <summary>
    /// The game under the same display, tapped round Home → Selection → SubSelection → Selection → Home five times;
    /// the textures alive a second after each of the 20 scene changes.
    /// </summary>
    static List<int> MenuWalk()
    {
        var app = RenderBench.AppCommand();
        var scratch = Directory.CreateTempSubdirectory("confetti-bench-walk").FullName;
        try
        {
            var script = new List<string>();
            // Each screen gets long enough for its transition and entry on a busy machine: a tap lost mid-transition
            // would put the rest of the walk out of step.
            double t = 6.0;
            (int X, int Y)[] loop = [(640, 400), (270, 380), (85, 85), (85, 85)];
            for (int round = 0; round < 5; round++)
                foreach (var (x, y) in loop)
                {
                    script.Add(FormattableString.Invariant($"{t:F1} down {x} {y}"));
                    script.Add(FormattableString.Invariant($"{t + 0.1:F1} up {x} {y}"));
                    t += 5.5;
                }
            script.Add(FormattableString.Invariant($"{t + 1.5:F1} quit"));
            var walk = Path.Combine(scratch, "walk.txt");
            File.WriteAllLines(walk, script);
            string args = $"{app.Args} --input \"{walk}\" --data-dir \"{Path.Combine(scratch, "data")}\" --cache-dir \"{Path.Combine(scratch, "cache")}\" --seed 7 --mute --report-textures";
            var psi = new ProcessStartInfo(app.File, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var alive = new List<int>();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
                if (Regex.Match(line, @"^textures_alive=(\d+)") is { Success: true } m) alive.Add(int.Parse(m.Groups[1].Value));
            p.WaitForExit();
            // The first report is the start-up scene itself; the rest follow the 20 changes.
            if (p.ExitCode != 0 || alive.Count < 21) throw new InvalidOperationException($"the menu walk stopped early ({alive.Count - 1} changes): {err.Result}");
            return alive.GetRange(1, 20);
        }
        finally { Directory.Delete(scratch, recursive: true); }
    }
}
