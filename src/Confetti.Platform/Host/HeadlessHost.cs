using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Packages.Ads;
using Confetti.Platform.Packages.Analytics;

namespace Confetti.Platform.Host;

/// <summary>A world with headless twins of every backend and a manual clock: tests drive it frame by frame.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 1, string? contentRoot = null, string? dataRoot = null)
    {
        World = new World(seed)
        {
            Input = Input,
            Renderer = Renderer,
            Audio = Audio,
            ContentRoot = contentRoot ?? ContentLocator.Find(),
            DataRoot = dataRoot ?? ScratchFolder(),
        };
        World.Log.Sink = null;
        // A test never opens a browser or a mail program.
        World.SetService<ILinkLauncher>(Links);
        // Nor does it write play records or show suggestions of its own.
        World.SetService<IAnalyticsSdk>(Analytics);
        World.SetService<IAdsSdk>(Ads);
    }

    public RecordingAnalyticsSdk Analytics { get; } = new();
    public ScriptedAdsSdk Ads { get; } = new();

    public RecordingLinkLauncher Links { get; } = new();

    /// <summary>
    /// Scratch data folders live under one folder per process, removed when the process ends; folders left by
    /// processes that died are swept the next time.
    /// </summary>
    static readonly Lazy<string> ScratchRoot = new(() =>
    {
        var parent = Path.Combine(Path.GetTempPath(), "confetti-tests");
        try
        {
            if (Directory.Exists(parent))
            {
                foreach (var dir in Directory.GetDirectories(parent))
                    if (!int.TryParse(Path.GetFileName(dir), out int pid) || !ProcessAlive(pid)) TryDelete(dir);
                foreach (var file in Directory.GetFiles(parent)) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var mine = Path.Combine(parent, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(mine);
        return mine;
    });

    /// <summary>A fresh scratch folder path (not created) that goes away with this process.</summary>
    public static string ScratchFolder() => Path.Combine(ScratchRoot.Value, Guid.NewGuid().ToString("N"));

    static bool ProcessAlive(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public World World { get; }
    public SimulatedInput Input { get; } = new();
    public NullRenderer Renderer { get; } = new();
    public NullAudio Audio { get; } = new();
    public EngineLog Log => World.Log;

    /// <summary>One frame of dt seconds (60 fps by default).</summary>
    public void Step(float dt = 1f / 60f) => World.Step(dt);

    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Bytes this thread allocates over <paramref name="frames"/> steady frames (see <see cref="LeastAllocated"/>).</summary>
    public long SteadyAllocation(int frames) => LeastAllocated(() => StepFrames(Math.Max(1, frames / 3)));

    /// <summary>
    /// Bytes this thread allocates running <paramref name="body"/>: the least of three runs. Code that allocates does
    /// so in every run; a collection started by another thread can make one run report its unused allocation buffer.
    /// </summary>
    public static long LeastAllocated(Action body)
    {
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>Runs frames of dt until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        double end = World.Clock.Time + seconds - 1e-6;
        while (World.Clock.Time < end) World.Step(dt);
    }

    /// <summary>Runs until the condition holds or the frame budget runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(dt);
        }
        return condition();
    }
}

/// <summary>Finds the content folder: beside the program, or up the folder tree from it (when run from a build).</summary>
public static class ContentLocator
{
    public static string Find(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Sprites")) || File.Exists(Path.Combine(candidate, "catalogue.json")) || Directory.Exists(Path.Combine(candidate, "Audios")))
                return candidate;
        }
        return Path.Combine(dir.FullName, "content");
    }
}
