using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Confetti.Platform.Host;
using Raylib_cs;

namespace Confetti.Bench;

/// <summary>
/// What a menu at rest costs: CPU seconds of the game on its home screen over 10 s, against a bare raylib window
/// drawing a same-size render target and copying it to the screen at the same frame rate, both over the same seconds.
/// idle_cpu_ratio = game / bare (the bare window's CPU scaled to the game's frame rate, should it fall behind);
/// fps is the game's.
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
            var flags = $" --scene home --mute --report-fps --data-dir {Quote(Path.Combine(scratch, "data"))} --cache-dir {Quote(Path.Combine(scratch, "cache"))}";
            // One short start fills the art cache, so the measured one idles as a player's usual start does.
            using (var first = new Probe(app.File, app.Args + flags)) Thread.Sleep(TimeSpan.FromSeconds(3));
            using var game = new Probe(app.File, app.Args + flags);
            Thread.Sleep(TimeSpan.FromSeconds(WarmSeconds));
            int rate = (int)Math.Round(game.TakeFps());
            using var bare = new Probe(self.File, self.Args + " bare-target " + rate.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(TimeSpan.FromSeconds(2));
            // Both over the same seconds, so a busy machine weighs on both alike.
            game.Start();
            bare.Start();
            Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
            var (gameCpu, gameFps) = game.Stop();
            var (bareCpu, bareFps) = bare.Stop();
            // A loaded machine can hold the bare window under the game's rate: compare at the game's rate.
            double bareAtRate = bareCpu * gameFps / bareFps;
            Console.WriteLine($"game_cpu_s={gameCpu:F2} bare_cpu_s={bareCpu:F2} bare_fps={bareFps:F1} bare_cpu_s_at_game_fps={bareAtRate:F2} seconds={MeasureSeconds:F0}");
            Console.WriteLine($"idle_cpu_ratio={gameCpu / bareAtRate:F2} fps={gameFps:F1}");
            return 0;
        }
        finally { Directory.Delete(scratch, recursive: true); }
    }

    static string Quote(string path) => "\"" + path + "\"";

    /// <summary>A program that prints "fps=N" once a second: its CPU seconds and mean frame rate between two calls.</summary>
    sealed class Probe : IDisposable
    {
        readonly Process _p;
        readonly List<double> _rates = new();
        TimeSpan _cpu0;
        readonly Stopwatch _clock = new();

        public Probe(string file, string args)
        {
            _p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
            _p.ErrorDataReceived += (_, _) => { };
            _p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.StartsWith("fps=", StringComparison.Ordinal)
                    && double.TryParse(line.AsSpan(4), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                    lock (_rates) _rates.Add(f);
            };
            _p.BeginErrorReadLine();
            _p.BeginOutputReadLine();
        }

        /// <summary>The mean of the rates reported so far, which are then forgotten.</summary>
        public double TakeFps()
        {
            lock (_rates)
            {
                double fps = _rates.Count > 0 ? _rates.Average() : double.NaN;
                _rates.Clear();
                return fps;
            }
        }

        public void Start()
        {
            if (_p.HasExited) throw new InvalidOperationException($"{_p.StartInfo.FileName} {_p.StartInfo.Arguments} stopped early (exit {_p.ExitCode})");
            _p.Refresh();
            _cpu0 = _p.TotalProcessorTime;
            TakeFps();
            _clock.Restart();
        }

        /// <summary>CPU seconds since <see cref="Start"/>, scaled to exactly the measured span, and the mean fps.</summary>
        public (double CpuSeconds, double Fps) Stop()
        {
            _p.Refresh();
            double cpu = (_p.TotalProcessorTime - _cpu0).TotalSeconds * MeasureSeconds / _clock.Elapsed.TotalSeconds;
            return (cpu, TakeFps());
        }

        public void Dispose()
        {
            if (!_p.HasExited) _p.Kill();
            _p.WaitForExit();
            _p.Dispose();
        }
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
