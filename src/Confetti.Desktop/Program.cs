/*
 * Starts the desktop game and turns its outcome into an exit code. CommandLine.Parse reads the
 * arguments into one object and throws FormatException on bad ones; Main then settles the cache,
 * content and data folders, reads the optional input script, and builds a World and an EngineLoop.
 * The game is configured in a callback given to the loop, the world is attached, and a sequence or
 * scene is chosen before the loop runs. Failures found on the way have their own codes: 64 for bad
 * options or an unknown scene, 65 for errors in the script, 66 for a script that can't be read, 2
 * for no display.
 */
using System.Globalization;
using Confetti.Game;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using Confetti.Platform.IO;

namespace Confetti.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"confetti: {e.Message} (try --help)");
            return 64;
        }
        // Answered before the display check, so the help text also works on a machine without a
        // screen.
        if (cl.Help) { Console.Out.Write(CommandLine.Usage); return 0; }

        // raylib crashes inside InitWindow without a display.
        if (!EngineLoop.HasDisplay())
        {
            Console.Error.WriteLine("confetti: no display found (set DISPLAY or run under Xvfb)");
            return 2;
        }

        // The three folders are made absolute here, so a relative argument is resolved once,
        // against the directory the game was started from.
        var cache = new RasterCache(Path.GetFullPath(cl.CacheDir ?? RasterCache.DefaultDirectory()));
        RasterCache.Shared = cache;
        // A first start rasterises everything: get the SVG reader going while the window opens. Later starts
        // draw from the cache and never load it.
        if (cache.IsEmpty) _ = SvgArt.WarmUp();
        var content = Path.GetFullPath(cl.ContentDir ?? ContentLocator.Find());
        var data = Path.GetFullPath(cl.DataDir ?? DefaultDataDir());
        List<ScriptEvent>? script = null;
        // The script is read and parsed before the window opens, so a mistake in it ends in a
        // message and not in a half-played run. Without --input, script stays null.
        if (cl.InputScript != null)
        {
            string text;
            try { text = File.ReadAllText(cl.InputScript); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"confetti: cannot read input script {cl.InputScript}: {e.Message}");
                return 66;
            }
            var errors = new List<string>();
            script = InputScript.Parse(text, errors);
            // All the parse errors are printed before giving up, so a script can be corrected in
            // one go.
            foreach (var err in errors) Console.Error.WriteLine($"confetti: {cl.InputScript} {err}");
            if (errors.Count > 0) return 65;
        }

        var world = new World(cl.Seed) { ContentRoot = content, DataRoot = data };
        // WindowModeGiven goes along because FullScreen alone can't tell "--windowed was asked
        // for" from "nothing was said".
        var boot = new BootOptions(cl.Scene, cl.Seed, cl.Mute, data, cl.WindowModeGiven);
        using var loop = new EngineLoop(new EngineLoopOptions
        {
            // Registering the game reads documents and compiles much code, and the window takes as long to open.
            WhileWindowOpens = () =>
            {
                // The rehearsal gets the folder, scene, sequence and seed but not the world. Join
                // comes after Configure, so the callback does not return until both calls have.
                var rehearsal = Rehearsal.Start(content, cl.Scene, cl.Sequence, cl.Seed);
                world.MakeCurrent();
                GameBoot.Configure(world, boot);
                rehearsal.Join();
            },
            FullScreen = cl.FullScreen,
            WindowWidth = cl.WindowWidth,
            WindowHeight = cl.WindowHeight,
            SafeAreaInsets = cl.SafeAreaInsets,
            Mute = cl.Mute,
            ScreenshotPath = cl.ScreenshotPath,
            ScreenshotAfterSeconds = cl.AfterSeconds,
            ScreenshotAfterFrames = cl.AfterFrames,
            QuitAfterFrames = cl.Frames,
            Script = script,
            ReportStartup = cl.ReportStartup,
            ReportFps = cl.ReportFps,
            ReportTextures = cl.ReportTextures,
            ContentRoot = content,
            RasterCache = cache,
            BootName = cl.Scene ?? (cl.Sequence != null ? "sequence " + cl.Sequence : "default"),
        }, world.Log);
        // The scene lookup further down depends on what GameBoot.Configure registers through the
        // callback above, so it has to stay below the loop's construction and this call.
        loop.Attach(world);

        // Pages and mails go to the desktop's own handlers (checked links only).
        world.SetService<ILinkLauncher>(new SystemLinkLauncher());
        // Parse refuses --scene together with --sequence, so this order hides no choice.
        // StartScene gives an index or null, and index 0 is a valid start. On an unknown name Main
        // returns 64, and the using declaration still disposes the loop.
        if (cl.Sequence != null) GameBoot.StartSequence(world, cl.Sequence);
        else if (StartScene(world, cl.Scene) is { } start) world.Scenes.LoadSceneNow(start);
        else
        {
            Console.Error.WriteLine($"confetti: no scene named \"{cl.Scene}\"");
            return 64;
        }

        return loop.Run();
    }

    /// <summary>The scene to start in: the one asked for, else the first scene, else the demo; null when no such scene.</summary>
    internal static int? StartScene(World world, string? scene) =>
        scene != null ? world.Scenes.FindByName(scene)
        : world.Scenes.IsRegistered(0) ? 0
        : GameBoot.DemoSceneIndex;

    /// <summary>
    /// On Windows this is the roaming application data folder. Elsewhere XDG_DATA_HOME counts only
    /// when it is an absolute path: "/srv/d" gives /srv/d/confetti, while "share" or an unset
    /// variable falls back to .local/share/confetti in the user's home.
    /// </summary>
    static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Confetti");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "confetti");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "confetti");
    }
}

/// <summary>The command line, parsed strictly: an unknown flag or a bad number is an error, not a guess.</summary>
public sealed class CommandLine
{
    public bool Help { get; private set; }
    /// <summary>
    /// Null here and in the other nullable options means the flag was not given; Main or the loop's
    /// options then decide what to use.
    /// </summary>
    public string? Scene { get; private set; }
    public string? Sequence { get; private set; }
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public string? CacheDir { get; private set; }
    /// <summary>
    /// TickCount turns negative after about 25 days of uptime. The mask clears the sign bit, so the
    /// default seed is zero or more; --seed itself may still set a negative one.
    /// </summary>
    public int Seed { get; private set; } = Environment.TickCount & 0x7fffffff;
    /// <summary>
    /// False both by default and after --windowed; WindowModeGiven tells the two apart.
    /// </summary>
    public bool FullScreen { get; private set; }
    /// <summary>--windowed or --fullscreen was given: it wins over the player's stored choice.</summary>
    public bool WindowModeGiven { get; private set; }
    public bool Mute { get; private set; }
    /// <summary>The window's inner size in pixels; the design size unless --window was given.</summary>
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    /// <summary>Pretend insets (left, top, right, bottom, in pixels) cut off the screen's edges, as a notch would.</summary>
    public (int Left, int Top, int Right, int Bottom) SafeAreaInsets { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public double? AfterSeconds { get; private set; }
    public long? AfterFrames { get; private set; }
    public string? InputScript { get; private set; }
    public long? Frames { get; private set; }
    public bool ReportStartup { get; private set; }
    public bool ReportFps { get; private set; }
    public bool ReportTextures { get; private set; }

    /// <summary>
    /// The closing quotes set the margin that is stripped from the lines. The blank line before
    /// them leaves a final line break in the text, which is why Main prints it with Write.
    /// </summary>
    public const string Usage = """
        usage: confetti [options]
          --scene NAME          start in a scene, by name or build index (e.g. demo)
          --sequence NAME       start in the game scene with a sequence, as if chosen in the menus (e.g. SequenceDemo)
          --data-dir DIR        where settings and saved drawings live
          --content DIR         the content folder (art, sounds, documents)
          --cache-dir DIR       where rasterised art is kept between runs (default: the user's cache folder)
          --seed N              seed for the random source
          --windowed            start in a window (default, unless full screen was chosen in the settings)
          --fullscreen          start full screen (F11 or Alt+Enter toggles)
          --window WxH          the window's size in pixels (e.g. 1024x768, 2560x1080; default 1280x720)
          --safe-area L,T,R,B   pretend the screen's edges are cut off by this many pixels (left, top, right, bottom)
          --mute                no sound
          --screenshot PATH     write a PNG of the drawn frame, then quit
          --after SECONDS       ... this long after start (default 0.5)
          --after-frames N      ... or on this frame
          --input SCRIPT        play timed events from a file: "0.5 down 640 400", "0.55 up 640 400",
                                "0.6 move 700 420", "1.0 key F11", "2.0 screenshot /tmp/a.png", "3.0 quit"
          --frames N            quit after N frames
          --report-startup      print first_frame_ms=N when the first frame is shown
          --report-fps          print fps=N once a second
          --report-textures     print textures_alive=N scene=NAME a second after each scene load
          --help                this text

        """;

    /// <summary>
    /// Goes through the arguments once, left to right, and a repeated option overwrites the earlier
    /// value: "--windowed --fullscreen" ends in full screen. Rules that concern two options wait
    /// until after the loop, so the order they were typed in does not matter.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own i forward, so the value is not read again as an option.
            // Whatever comes next is taken as the value, even if it starts with dashes. The flag
            // was copied into a beforehand, so the error names the flag.
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value");
            switch (a)
            {
                case "--help" or "-h": c.Help = true; break;
                case "--scene": c.Scene = Next(); break;
                case "--sequence":
                    // Trimmed first, so a name made of spaces is refused like an empty one.
                    c.Sequence = Next().Trim();
                    if (c.Sequence.Length == 0) throw new FormatException("--sequence needs a name");
                    break;
                case "--data-dir": c.DataDir = Next(); break;
                case "--content": c.ContentDir = Next(); break;
                case "--cache-dir": c.CacheDir = Next(); break;
                // The limits are those of int, so the cast from long can't lose digits.
                case "--seed": c.Seed = (int)Integer(Next(), a, int.MinValue, int.MaxValue); break;
                case "--windowed": c.FullScreen = false; c.WindowModeGiven = true; break;
                case "--fullscreen": c.FullScreen = true; c.WindowModeGiven = true; break;
                case "--mute": c.Mute = true; break;
                case "--window":
                    (c.WindowWidth, c.WindowHeight) = WindowSize(Next());
                    break;
                case "--safe-area":
                    c.SafeAreaInsets = Insets(Next());
                    break;
                case "--screenshot": c.ScreenshotPath = Next(); break;
                case "--after":
                    var s = Next();
                    // The parser accepts "NaN" and "Infinity". NaN is not below zero either, so
                    // only the IsFinite test stops it.
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || sec < 0 || !double.IsFinite(sec))
                        throw new FormatException($"--after needs seconds, not \"{s}\"");
                    c.AfterSeconds = sec;
                    break;
                // Starts at 1, so zero and negative frame numbers are refused.
                case "--after-frames": c.AfterFrames = Integer(Next(), a, 1, long.MaxValue); break;
                case "--input": c.InputScript = Next(); break;
                case "--frames": c.Frames = Integer(Next(), a, 1, long.MaxValue); break;
                case "--report-startup": c.ReportStartup = true; break;
                case "--report-fps": c.ReportFps = true; break;
                case "--report-textures": c.ReportTextures = true; break;
                default: throw new FormatException($"unknown option \"{a}\"");
            }
        }
        // Both name the place to start, and Main can follow just one of them.
        if (c.Scene != null && c.Sequence != null) throw new FormatException("--scene and --sequence do not go together");
        // A delay without a screenshot path would have nothing to act on, so it is reported
        // instead of ignored.
        if ((c.AfterSeconds != null || c.AfterFrames != null) && c.ScreenshotPath == null)
            throw new FormatException("--after and --after-frames go with --screenshot");
        return c;
    }

    /// <summary>"WxH" (or "W×H"), each side 320 to 16384 pixels.</summary>
    public static (int W, int H) WindowSize(string s)
    {
        // Lower-casing lets "1280X720" through as well. There must be exactly two parts, so
        // "1280x720x2" is refused, and NumberStyles.None allows digits alone, so "-640x480" and
        // "1280 x 720" are too. Width runs from 320 and height from 180, both up to 16384.
        var parts = s.Trim().ToLowerInvariant().Split('x', '×');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 320 and <= 16384 && h is >= 180 and <= 16384)
            return (w, h);
        throw new FormatException($"--window needs a size like 1280x720 (at least 320x180), not \"{s}\"");
    }

    /// <summary>
    /// The order is left, top, right, bottom: "0, 40, 0, 0" cuts 40 pixels off the top. Spaces
    /// round a number are trimmed, signs are refused, and a count may be 0 to 4096.
    /// </summary>
    static (int, int, int, int) Insets(string s)
    {
        var parts = s.Split(',');
        var v = new int[4];
        // Checked before the loop, which reads exactly four parts by index.
        if (parts.Length != 4) throw new FormatException($"--safe-area needs four pixel counts like 0,40,0,0, not \"{s}\"");
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out v[i]) || v[i] > 4096)
                throw new FormatException($"--safe-area needs four pixel counts like 0,40,0,0, not \"{s}\"");
        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Both limits are inclusive. Text that is no number, a number too big for long and one outside
    /// the limits end in the same message, which names the flag: "--frames 0" fails because its
    /// minimum is 1.
    /// </summary>
    static long Integer(string s, string flag, long min, long max)
    {
        // NumberStyles.Integer allows a leading sign, which negative seeds need, and the invariant
        // culture keeps the reading the same under any system language.
        if (!long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new FormatException($"{flag} needs a whole number, not \"{s}\"");
        return v;
    }
}
