using System.Diagnostics;
using System.Numerics;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Backend;
using Confetti.Platform.Input;
using Confetti.Platform.IO;
using Confetti.Platform.Media;
using Confetti.Platform.UI;
using Raylib_cs;

namespace Confetti.Platform.Host;

public sealed class EngineLoopOptions
{
    public int DesignWidth { get; init; } = 1280;
    public int DesignHeight { get; init; } = 720;
    /// <summary>The window's first inner size; the frame keeps the design height and takes the window's shape.</summary>
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    /// <summary>Pretend insets (left, top, right, bottom, window pixels), as a notch would cut off a phone's edges.</summary>
    public (int Left, int Top, int Right, int Bottom) SafeAreaInsets { get; init; }
    public string Title { get; init; } = "Confetti";
    public bool FullScreen { get; init; }
    public bool Mute { get; init; }
    public bool VSync { get; init; } = true;
    public string? ScreenshotPath { get; init; }
    public double? ScreenshotAfterSeconds { get; init; }
    public long? ScreenshotAfterFrames { get; init; }
    public long? QuitAfterFrames { get; init; }
    public List<ScriptEvent>? Script { get; init; }
    /// <summary>Print "first_frame_ms=N" (since process start) once the first frame is on screen.</summary>
    public bool ReportStartup { get; init; }
    /// <summary>Print "fps=N" once a second: frames shown over the second just gone.</summary>
    public bool ReportFps { get; init; }
    /// <summary>Print "textures_alive=N rasters=M scene=NAME" a second after each scene load (the bench's leak check).</summary>
    public bool ReportTextures { get; init; }
    public string ContentRoot { get; init; } = "content";
    /// <summary>Rasterised art kept between runs; null draws without a disk cache.</summary>
    public Assets.RasterCache? RasterCache { get; init; }
    /// <summary>Names this kind of start (the scene asked for), so the next one can prefetch its first frame.</summary>
    public string BootName { get; init; } = "default";
    /// <summary>
    /// Work run on a worker thread while the window opens (which takes a while), finished before the constructor
    /// goes on; its exception is thrown there. It must not touch the window, raylib or the loop's log.
    /// </summary>
    public Action? WhileWindowOpens { get; init; }
}

/// <summary>
/// The desktop host: a resizable raylib window showing a frame of the design height in the window's shape, the real clock,
/// real input and audio. Pauses the game while minimised (and tells it so on focus loss too); on close runs the game's quit callbacks.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    readonly EngineLoopOptions _options;
    readonly RaylibInput _input = new();
    readonly RaylibFonts _fonts;
    readonly RaylibRenderer _renderer;
    readonly IAudioBackend _audio;
    readonly StartupPrefetch? _prefetch;
    World? _world;
    int _scriptIndex;
    bool _paused;
    bool _away;
    bool _everFocused;
    bool _quit;
    bool _screenshotTaken;
    int _exitCode;

    /// <summary>raylib crashes in InitWindow without a display; hosts check this first.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public EngineLoop(EngineLoopOptions options, EngineLog log)
    {
        _options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Decode what the last start's first frame drew while the window opens, which takes a while.
        if (options.RasterCache != null) _prefetch = StartupPrefetch.Start(options.RasterCache, options.BootName);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var aside = options.WhileWindowOpens is { } work ? Aside.Start(work) : null;
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        aside?.Finish();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (options.VSync)
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(hz > 0 ? hz : 60);
        }
        if (options.FullScreen) Raylib.ToggleBorderlessWindowed();
        _fonts = new RaylibFonts(options.ContentRoot, log) { Prefetch = _prefetch };
        _renderer = new RaylibRenderer(_fonts, options.DesignWidth, options.DesignHeight) { DiskCache = options.RasterCache, Prefetch = _prefetch };
        _audio = options.Mute ? new NullAudio() : OpenAudio(log);
    }

    /// <summary>A dedicated thread (not the pool's, which the prefetch keeps busy) whose failure is rethrown on join.</summary>
    sealed class Aside
    {
        readonly Thread _thread;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? _error;

        Aside(Action work) => _thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { _error = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = "while the window opens" };

        public static Aside Start(Action work)
        {
            var a = new Aside(work);
            a._thread.Start();
            return a;
        }

        public void Finish()
        {
            _thread.Join();
            _error?.Throw();
        }
    }

    static IAudioBackend OpenAudio(EngineLog log)
    {
        var audio = new RaylibAudio();
        if (audio.IsReady) return audio;
        audio.Dispose();
        log.Warn("No audio device: sound is off");
        return new NullAudio();
    }

    public RaylibRenderer Renderer => _renderer;
    public RaylibInput Input => _input;
    public IAudioBackend Audio => _audio;

    /// <summary>Gives the world this window's backends and text measurer.</summary>
    public void Attach(World world)
    {
        _world = world;
        world.Input = _input;
        world.Renderer = _renderer;
        world.Audio = _audio;
        world.SetService<ITextMeasurer>(_fonts);
        _fonts.Faces = FontFaces.Of(world);
        UpdateLetterbox();
        world.Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        _input.AfterPoll = s => HandleWindowKeys(world, s);
    }

    /// <summary>Runs until the window closes or the game asks to quit; returns the process exit code.</summary>
    public int Run()
    {
        var world = _world ?? throw new InvalidOperationException("attach a world first");
        var clock = Stopwatch.StartNew();
        double last = 0, fpsSince = 0;
        long fpsFrames = 0;
        bool reported = false;
        string? loadedScene = null;
        long reportFrame = 0;
        if (_options.ReportTextures) world.Scenes.SceneLoaded += s => { loadedScene = s.Name; reportFrame = world.Clock.FrameCount + 60; };
        while (!_quit)
        {
            if (Raylib.WindowShouldClose()) world.QuitRequested = true;
            if (world.QuitRequested) break;

            bool minimised = Raylib.IsWindowMinimized();
            _paused = minimised;
            // Losing focus tells the game it is paused (time only stops while minimised). Without a window manager
            // a window may never get focus: only a focus that was there and went counts.
            bool focused = Raylib.IsWindowFocused();
            _everFocused |= focused;
            bool away = minimised || (_everFocused && !focused);
            if (away != _away)
            {
                _away = away;
                world.AppPause(away);
            }
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            if (_paused)
            {
                // Keep the window responsive but let no game time pass.
                Raylib.PollInputEvents();
                Thread.Sleep(50);
                continue;
            }

            UpdateLetterbox();
            RunScript(world.Clock.RealTime + dt);
            ScheduleScreenshot(world);
            world.Step(dt);
            Present();

            if (_options.ReportStartup && !reported)
            {
                reported = true;
                var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.Out.WriteLine($"first_frame_ms={ms:F0}");
                Console.Out.Flush();
            }
            if (_options.ReportFps) ReportFps(now, ref fpsSince, ref fpsFrames);
            if (loadedScene != null && world.Clock.FrameCount >= reportFrame)
            {
                Console.Out.WriteLine($"textures_alive={_renderer.TexturesAlive} rasters={_renderer.CachedVectorTextures} scene={loadedScene}");
                Console.Out.Flush();
                loadedScene = null;
            }
            if (_options.QuitAfterFrames is { } n && world.Clock.FrameCount >= n) _quit = true;
        }
        world.AppQuit();
        return _exitCode;
    }

    static void ReportFps(double now, ref double since, ref long frames)
    {
        frames++;
        if (now - since < 1) return;
        Console.Out.WriteLine(FormattableString.Invariant($"fps={frames / (now - since):F1}"));
        Console.Out.Flush();
        since = now;
        frames = 0;
    }

    /// <summary>Squarer than 5:4 or wider than 12:5 the frame stops following and bars fill the rest.</summary>
    public const float MinAspect = 1.25f, MaxAspect = 2.4f;

    /// <summary>
    /// The frame keeps the design height and takes the window's shape (within <see cref="MinAspect"/> and
    /// <see cref="MaxAspect"/>): the world shows more or less width and canvases anchor to the real edges.
    /// </summary>
    public static (int W, int H) FrameSizeFor(int designWidth, int designHeight, float windowW, float windowH)
    {
        if (windowW <= 0 || windowH <= 0) return (designWidth, designHeight);
        float aspect = Math.Clamp(windowW / windowH, MinAspect, MaxAspect);
        int w = (int)MathF.Round(designHeight * aspect);
        // the design shape itself gives the design frame exactly, so 16:9 pixels stay where they always were
        if (Math.Abs(w - designWidth) <= 1) w = designWidth;
        return (w, designHeight);
    }

    void UpdateLetterbox()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        var (fw, fh) = FrameSizeFor(_options.DesignWidth, _options.DesignHeight, w, h);
        _renderer.Resize(fw, fh);
        float scale = MathF.Min(w / fw, h / fh);
        if (scale <= 0) scale = 1;
        _input.Scale = scale;
        _input.Offset = new Vector2((w - fw * scale) / 2f, (h - fh * scale) / 2f);
        if (_world is not { } world) return;
        var screen = world.Screen;
        screen.Width = fw;
        screen.Height = fh;
        // insets are window pixels; the safe area is frame pixels, origin bottom left
        var (l, t, r, b) = _options.SafeAreaInsets;
        float x0 = Math.Clamp(l / scale, 0, fw), x1 = Math.Clamp(fw - r / scale, x0, fw);
        float y0 = Math.Clamp(b / scale, 0, fh), y1 = Math.Clamp(fh - t / scale, y0, fh);
        var safe = new System.Drawing.RectangleF(x0, y0, x1 - x0, y1 - y0);
        if (screen.SafeArea != safe) screen.SafeArea = safe;
    }

    void Present()
    {
        Raylib.BeginDrawing();
        // The bars exist only when the window's shape differs from the frame's; clearing under a frame that covers
        // the window is a whole screen of wasted fill each frame.
        if (_input.Offset.X >= 0.5f || _input.Offset.Y >= 0.5f) Raylib.ClearBackground(Raylib_cs.Color.Black);
        var frame = _renderer.Frame.Texture;
        var dest = new Rectangle(_input.Offset.X, _input.Offset.Y, _renderer.DesignWidth * _input.Scale, _renderer.DesignHeight * _input.Scale);
        // Premultiplied over black is the frame's own colour: copy it without blending, which on a software GL saves
        // reading the whole screen back every frame.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(frame, new Rectangle(0, 0, frame.Width, -frame.Height), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The window's keys, taken before the game sees them: F11 or Alt+Enter toggles full screen, and Esc in full
    /// screen only leaves it (the next Esc is the game's "back").
    /// </summary>
    static void HandleWindowKeys(World world, InputState s)
    {
        bool alt = s.KeyHeld(Key.LeftAlt) || s.KeyHeld(Key.RightAlt);
        bool toggle = s.ConsumeKey(Key.F11) | (alt && s.ConsumeKey(Key.Enter));
        if (!toggle && world.Screen.FullScreen && s.ConsumeKey(Key.Escape)) toggle = true;
        // The settings panel asks for a state, not a flip.
        if (world.Screen.FullScreenRequest is bool wanted)
        {
            world.Screen.FullScreenRequest = null;
            toggle = wanted != world.Screen.FullScreen;
        }
        if (!toggle) return;
        Raylib.ToggleBorderlessWindowed();
        world.Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    void RunScript(double time)
    {
        var script = _options.Script;
        if (script == null) return;
        while (_scriptIndex < script.Count && script[_scriptIndex].Time <= time)
        {
            var e = script[_scriptIndex++];
            switch (e.Action)
            {
                case ScriptAction.Down: _input.InjectDown(e.Position); break;
                case ScriptAction.Up: _input.InjectUp(e.Position); break;
                case ScriptAction.Move: _input.InjectMove(e.Position); break;
                case ScriptAction.Key: _input.InjectKey(e.Key); break;
                case ScriptAction.Screenshot: Capture(e.Path!, quitAfter: false); break;
                case ScriptAction.Quit: _world!.QuitRequested = true; break;
            }
        }
    }

    void ScheduleScreenshot(World world)
    {
        if (_screenshotTaken || _options.ScreenshotPath == null) return;
        bool due = _options.ScreenshotAfterFrames is { } f
            ? world.Clock.FrameCount + 1 >= f
            : world.Clock.RealTime >= (_options.ScreenshotAfterSeconds ?? 0.5);
        if (!due) return;
        _screenshotTaken = true;
        Capture(_options.ScreenshotPath, quitAfter: true);
    }

    void Capture(string path, bool quitAfter)
    {
        var log = _world!.Log;
        _renderer.CaptureNextFrame(tex =>
        {
            try
            {
                PngCodec.Save(tex, path);
                log.Info($"screenshot: {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Screenshot could not be written: {path} ({e.Message})");
                _exitCode = 1;
            }
            if (quitAfter) _quit = true;
        });
    }

    public void Dispose()
    {
        (_audio as IDisposable)?.Dispose();
        _renderer.Dispose();
        _prefetch?.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}
