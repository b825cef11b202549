/*
 * Measures drawing speed inside this process and start-up time by launching child processes. Run
 * first calls DrawBoth, which opens a window, times the renderer and plain raylib in alternating
 * rounds, prints allocation figures and closes the window. It then gets the command lines for the
 * game and for this bench's bare window, and TimeToFirstFrame starts them in turn, with the clock
 * stopping at the first output line that begins with "first_frame". The medians of those times
 * become the start-up ratios. The marker text is therefore a contract between the children and the
 * timing loop.
 */
using System.Diagnostics;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Backend;
using Confetti.Platform.Host;
using Raylib_cs;
using Color = Confetti.Platform.Graphics.Color;
using Texture2D = Confetti.Platform.Graphics.Texture2D;

namespace Confetti.Bench;

/// <summary>
/// Whole-app drawing measurements, both sides in one run:
/// draw_ratio = fps of 2,000 sprites through our renderer / fps of the same 2,000 as plain raylib calls;
/// startup_ratio = time to the first frame of the demo scene / time to the first frame of a bare raylib window.
/// </summary>
public static class RenderBench
{
    const int Sprites = 2000;
    // Seconds of drawing for each side, split into alternating rounds.
    const double Seconds = 6;
    const int Rounds = 12;

    public static int Run(string[] args)
    {
        _ = args;
        if (!EngineLoop.HasDisplay())
        {
            Console.Error.WriteLine("render bench: no display found (set DISPLAY or run under Xvfb)");
            return 2;
        }
        // DrawBoth closes its window before it returns, so the bench's own window is gone when the
        // children start.
        var (ours, plain) = DrawBoth();
        double drawRatio = ours / plain;
        Console.WriteLine($"ours_fps={ours:F1} plain_fps={plain:F1}");

        // The build happens here, before the first child is timed, so it adds nothing to the
        // start-up figures.
        var app = AppCommand();
        var self = SelfCommand();
        // Cold: every start gets an empty art cache and rasterises. Warm: one start fills a cache, then the timed
        // starts reuse it, as a player's second and later starts do.
        var coldMs = new List<double>();
        var warmMs = new List<double>();
        var bareMs = new List<double>();
        var scratch = Directory.CreateTempSubdirectory("confetti-bench-cache").FullName;
        var warmCache = Path.Combine(scratch, "warm");
        try
        {
            string demo = " --scene demo --frames 1 --report-startup --mute --cache-dir ";
            // The result is dropped: this start only fills the warm cache.
            TimeToFirstFrame(app.File, app.Args + demo + Quote(warmCache));
            for (int i = 0; i < 7; i++)
            {
                // Bare, cold and warm starts take turns within a pass, so a slow spell on the
                // machine touches all three lists. The number in "cold0" to "cold6" gives each
                // cold start a folder no earlier start has written to.
                bareMs.Add(TimeToFirstFrame(self.File, self.Args + " bare-window"));
                coldMs.Add(TimeToFirstFrame(app.File, app.Args + demo + Quote(Path.Combine(scratch, "cold" + i))));
                warmMs.Add(TimeToFirstFrame(app.File, app.Args + demo + Quote(warmCache)));
            }
        }
        finally { Directory.Delete(scratch, recursive: true); }
        double cold = Median(coldMs), warm = Median(warmMs), b = Median(bareMs);
        Console.WriteLine($"startup_cold_ms={cold:F0} startup_warm_ms={warm:F0} startup_bare_ms={b:F0}");
        Console.WriteLine($"draw_ratio={drawRatio:F2} startup_ratio_cold={cold / b:F2}");
        Console.WriteLine($"draw_ratio={drawRatio:F2} startup_ratio={warm / b:F2}");
        return 0;
    }

    static string Quote(string path) => "\"" + path + "\"";

    /// <summary>
    /// Sorts the caller's list in place and takes the element at Count / 2: index 3 of seven values
    /// is the true median, while four values give index 2, the upper of the middle pair. An empty
    /// list throws.
    /// </summary>
    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }

    static (double Ours, double Plain) DrawBoth()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "Confetti bench");
        // Zero means no frame-rate cap; with one, both sides could hit the limit and the ratio
        // would say nothing.
        Raylib.SetTargetFPS(0);
        var fonts = new RaylibFonts(ContentLocator.Find(), new EngineLog { Sink = null });
        // The sprites hold still, so only the whole-frame path measures what drawing them costs.
        var renderer = new RaylibRenderer(fonts) { RedrawWhole = true };
        var world = new World(3) { Renderer = renderer };
        world.Log.Sink = null;

        var tex = MakeTexture();
        var sprite = Sprite.FromTexture(tex, "dot");
        world.CreateObject("Main Camera").AddComponent<Camera>();
        var rnd = new Random(5);
        // Kept outside the world so that both sides draw the same layout. Positions stay within ±6
        // by ±3.3 units, which at 100 pixels a unit is at most 600 by 330 pixels from the centre,
        // so sprite centres land inside 1280×720.
        var placements = new (Vector2 Pos, float Rot, float Size)[Sprites];
        for (int i = 0; i < Sprites; i++)
        {
            placements[i] = (new Vector2(rnd.NextSingle() * 12f - 6f, rnd.NextSingle() * 6.6f - 3.3f), rnd.NextSingle() * 360f, 0.3f + rnd.NextSingle() * 0.3f);
            var o = world.CreateObject("sprite " + i);
            o.Transform.LocalPosition = new Vector3(placements[i].Pos, 0);
            o.Transform.LocalRotation = placements[i].Rot;
            // A for loop has a single shared i, so the callback captures a copy of its own and
            // reads the right placement whenever it runs.
            int k = i;
            o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.Size = new Vector2(placements[k].Size); r.SortingOrder = k % 7; r.Color = new Color(1, 1, 1, 0.9f); });
        }

        void Ours() { world.Step(1 / 60f); Present(renderer.Frame); }
        // One frame has to go through the renderer before tex.Native is read on the next line; the
        // plain side then draws that same GPU texture.
        Ours();
        var gpu = (GpuTexture)tex.Native!;

        var target = Raylib.LoadRenderTexture(1280, 720);
        // Matches the sprites' SortingOrder of k % 7. OrderBy is stable, so the sequence is 0, 7,
        // 14, … and then 1, 8, 15, …
        var order = Enumerable.Range(0, Sprites).OrderBy(i => i % 7).ToArray();
        var source = new Rectangle(0, 0, gpu.Width, gpu.Height);
        // The sprites' colour is white at alpha 0.9. Under premultiplied blending the alpha scales
        // the colour channels too, and 0.9 × 255 = 229.5 rounds to 230 in all four.
        var tint = new Raylib_cs.Color(230, 230, 230, 230);
        void Plain()
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(255, 246, 229, 255));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            foreach (var i in order)
            {
                var (p, rot, size) = placements[i];
                // 100 pixels make one world unit. World y points up and screen y down, so y is
                // subtracted and the rotation negated: position (2, 1) lands at (840, 260). The
                // origin of half a side turns the sprite about its centre.
                float px = size * 100f;
                Raylib.DrawTexturePro(gpu.Texture, source, new Rectangle(640 + p.X * 100f, 360 - p.Y * 100f, px, px), new Vector2(px / 2, px / 2), -rot, tint);
            }
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Present(target);
        }

        // Warm both paths, then alternate short runs of each so a busy machine slows both sides alike.
        for (int i = 0; i < 60; i++) { Ours(); Plain(); }
        double oursFrames = 0, oursTime = 0, plainFrames = 0, plainTime = 0;
        // Twelve rounds of 6 / 12 = 0.5 seconds per side. Frames and times are summed before
        // dividing, so a round weighs in by its real length.
        for (int round = 0; round < Rounds; round++)
        {
            var (f, t) = Measure(Ours);
            oursFrames += f; oursTime += t;
            (f, t) = Measure(Plain);
            plainFrames += f; plainTime += t;
        }
        double ours = oursFrames / oursTime, plain = plainFrames / plainTime;

        // A steady frame of ours should allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Ours();
        // The counter covers this thread only, and the division is between whole numbers: 99 bytes
        // over 100 frames prints as 0.
        Console.WriteLine($"steady_frame_alloc_bytes={(GC.GetAllocatedBytesForCurrentThread() - before) / 100}");

        // And so should the demo scene (text, lines, a mask, particles, vector art), following its changes as the game does.
        renderer.RedrawWhole = false;
        var demo = new World(4) { Renderer = renderer, ContentRoot = ContentLocator.Find() };
        demo.Log.Sink = null;
        demo.SetService<Confetti.Platform.UI.ITextMeasurer>(fonts);
        Confetti.Game.GameBoot.RegisterFonts(Confetti.Platform.UI.FontFaces.Of(demo));
        // The renderer draws text through this fonts object, so it must be given the demo world's
        // faces before the scene loads and its first frame is drawn.
        fonts.Faces = Confetti.Platform.UI.FontFaces.Of(demo);
        DemoScene.Register(demo.Scenes, 0);
        demo.Scenes.LoadSceneNow(0);
        // These 30 frames go uncounted, to keep first-use allocations out of the steady figure.
        for (int i = 0; i < 30; i++) { demo.Step(1 / 60f); Present(renderer.Frame); }
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { demo.Step(1 / 60f); Present(renderer.Frame); }
        Console.WriteLine($"demo_steady_frame_alloc_bytes={(GC.GetAllocatedBytesForCurrentThread() - before) / 100}");
        world.MakeCurrent();

        // GPU resources are released while the window, and with it the graphics context, still
        // exists.
        Raylib.UnloadRenderTexture(target);
        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return (ours, plain);
    }

    /// <summary>
    /// The time is checked before a frame, never during one, so the last frame can overrun and the
    /// returned time includes it. Frames of 0.2 s start at 0, 0.2 and 0.4, giving 3 frames in 0.6
    /// s.
    /// </summary>
    static (int Frames, double Seconds) Measure(Action frame)
    {
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < Seconds / Rounds) { frame(); frames++; }
        return (frames, sw.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Shared by both sides, so its cost is the same in each. The negative source height flips the
    /// picture, because render textures are stored bottom row first.
    /// </summary>
    static void Present(RenderTexture2D frame)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, 1280, -720), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    static Texture2D MakeTexture()
    {
        var t = new Texture2D(64, 64, name: "dot");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Measured from pixel centres. Pixel (32, 2) is about 29.5 from the middle and
                // gets coloured; (32, 1) is about 30.5 away and stays clear, which leaves a
                // transparent rim round the disc.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32));
                t.SetPixel(x, y, d < 30 ? new Color(x / 64f, y / 64f, 0.8f) : Color.Clear);
            }
        return t;
    }

    /// <summary>A window and one frame, nothing else: the floor for start-up time.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Confetti bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
        Raylib.EndDrawing();
        // Printed after EndDrawing, so the frame has been handed over before the parent's clock
        // stops, and flushed so that closing the window is not part of the time.
        Console.Out.WriteLine("first_frame");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    static double TimeToFirstFrame(string file, string args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started before the process is, so loading the runtime counts towards the result.
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        double ms = double.NaN;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("first_frame", StringComparison.Ordinal)) { ms = sw.Elapsed.TotalMilliseconds; break; }
        }
        // Draining the rest keeps the child from blocking on a full pipe, and waiting for its exit
        // keeps it from overlapping the next timed start.
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (double.IsNaN(ms)) throw new InvalidOperationException($"{file} {args} never showed a frame: {p.StandardError.ReadToEnd()}");
        return ms;
    }

    internal static (string File, string Args) SelfCommand()
    {
        var dll = typeof(RenderBench).Assembly.Location;
        return ("dotnet", $"\"{dll}\"");
    }

    /// <summary>The built game beside this repository's bench, built in Release when missing.</summary>
    internal static (string File, string Args) AppCommand()
    {
        // Climbs from the bench's output folder to the first parent that holds Confetti.slnx; dir
        // ends up null when the drive's root is passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Confetti.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("cannot find the repository root");
        var project = Path.Combine(dir.FullName, "src", "Confetti.Desktop");
        var dll = Path.Combine(project, "bin", "Release", "net10.0", "confetti.dll");
        // Always build (quick when up to date) so a stale game is never the one measured.
        using var build = Process.Start(new ProcessStartInfo("dotnet", $"build \"{project}\" -c Release -v q -nologo") { RedirectStandardOutput = true })!;
        // Read to the end before waiting: a build with much to say would otherwise fill the
        // redirected pipe and never exit.
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0 || !File.Exists(dll)) throw new InvalidOperationException("the game did not build");
        return ("dotnet", $"\"{dll}\"");
    }
}
