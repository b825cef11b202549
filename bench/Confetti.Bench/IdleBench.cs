using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Confetti.Platform.Host;
using Raylib_cs;

namespace Confetti.Bench;

/// <summary>
/// What a menu at rest costs: CPU seconds of the game on its home screen over 10 s, against a bare raylib window
/// drawing a same-size render target and copying it to the screen at the same frame rate, both in this run.
/// idle_cpu_ratio = game / bare; fps is the game's.
/// </summary>
public static class IdleBench
{
    const double WarmSeconds = 4, MeasureSeconds = 10;

    public static int Run(string[] args)
    {
        _ = args;
        if (!EngineLoop.HasDisplay())
        {
            Console.Error.WriteLine("idle bench: no display found (set DISPLAY or run under Xvfb)");
            return 2;
        }
        var app = RenderBench.AppCommand();
        var self = RenderBench.SelfCommand();
        var scratch = Directory.CreateTempSubdirectory("confetti-bench-idle").FullName;
        try
        {
            var cache = Path.Combine(scratch, "cache");
            var flags = $" --scene home --mute --report-fps --data-dir {Quote(Path.Combine(scratch, "data"))} --cache-dir {Quote(cache)}";
            // One start fills the art cache, so the measured one idles as a player's usual start does.
            Measure(app.File, app.Args + flags, warm: 1, seconds: 1);
            var (gameCpu, gameFps, _) = Measure(app.File, app.Args + flags, WarmSeconds, MeasureSeconds);
            int rate = (int)Math.Round(gameFps);
            var (bareCpu, bareFps, _) = Measure(self.File, self.Args + " bare-target " + rate.ToString(CultureInfo.InvariantCulture), WarmSeconds, MeasureSeconds);
            Console.WriteLine($"game_cpu_s={gameCpu:F2} bare_cpu_s={bareCpu:F2} bare_fps={bareFps:F1} seconds={MeasureSeconds:F0}");
            Console.WriteLine($"idle_cpu_ratio={gameCpu / bareCpu:F2} fps={gameFps:F1}");
            return 0;
        }
        finally { Directory.Delete(scratch, recursive: true); }
    }

    static string Quote(string path) => "\"" + path + "\"";

    /// <summary>
    /// Starts a program that prints "fps=N" once a second, lets it settle, then takes its CPU seconds and mean frame
    /// rate over the measured span, and stops it.
    /// </summary>
    static (double CpuSeconds, double Fps, int Samples) Measure(string file, string args, double warm, double seconds)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var rates = new List<double>();
        bool measuring = false;
        TimeSpan cpu0 = default;
        var clock = Stopwatch.StartNew();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line || !line.StartsWith("fps=", StringComparison.Ordinal)) return;
            if (Volatile.Read(ref measuring) && double.TryParse(line.AsSpan(4), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                lock (rates) rates.Add(f);
        };
        p.BeginOutputReadLine();
        Thread.Sleep(TimeSpan.FromSeconds(warm));
        if (p.HasExited) throw new InvalidOperationException($"{file} {args} stopped early (exit {p.ExitCode})");
        p.Refresh();
        cpu0 = p.TotalProcessorTime;
        Volatile.Write(ref measuring, true);
        clock.Restart();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        p.Refresh();
        var cpu = (p.TotalProcessorTime - cpu0).TotalSeconds * seconds / clock.Elapsed.TotalSeconds;
        Volatile.Write(ref measuring, false);
        p.Kill();
        p.WaitForExit();
        double fps;
        lock (rates) fps = rates.Count > 0 ? rates.Average() : double.NaN;
        return (cpu, fps, rates.Count);
    }

    /// <summary>
    /// The floor: a window the game's size that clears a same-size render target and copies it to the screen every
    /// frame, paced by raylib at <paramref name="args"/>[0] frames a second.
    /// </summary>
    public static int BareTarget(string[] args)
    {
        int fps = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 60;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Confetti bare target");
        Raylib.SetTargetFPS(fps);
        var target = Raylib.LoadRenderTexture(1280, 720);
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(255, 246, 229, 255));
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 1280, -720), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Color.White);
            Raylib.EndDrawing();
            frames++;
            if (clock.Elapsed.TotalSeconds >= 1)
            {
                Console.Out.WriteLine(FormattableString.Invariant($"fps={frames / clock.Elapsed.TotalSeconds:F1}"));
                Console.Out.Flush();
                frames = 0;
                clock.Restart();
            }
        }
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return 0;
    }
}
