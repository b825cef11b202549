/*
 * Runs the one benchmark named by the first argument and returns its result as the process exit
 * code; a missing or unknown name prints the usage to standard error and returns 2.
 */
namespace Confetti.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Guarded because slicing an empty array from index 1 would throw.
        var rest = args.Length > 0 ? args[1..] : [];
        switch (args.FirstOrDefault())
        {
            case "frame": return FrameBench.Run();
            case "render": return RenderBench.Run(rest);
            // RenderBench.Run starts this assembly again with this word, to time a window in a
            // fresh process.
            case "bare-window": return RenderBench.BareWindow();
            case "idle": return IdleBench.Run(rest);
            case "bare-target": return IdleBench.BareTarget(rest);
            case "upload": return UploadBench.Run(rest);
            case "coloring": return ColoringBench.Run(rest);
            case "coloring-memory": return ColoringBench.MemoryRun();
            case "draw-checks": return DrawChecksBench.Run();
            case "car": return CarBench.Run();
            case "tracing": return TracingBench.Run();
            default:
                Console.Error.WriteLine("usage: Confetti.Bench frame|render|idle|upload|draw-checks|coloring [--page PNG]|tracing|car");
                return 2;
        }
    }
}
