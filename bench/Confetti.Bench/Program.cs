namespace Confetti.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var rest = args.Length > 0 ? args[1..] : [];
        switch (args.FirstOrDefault())
        {
            case "frame": return FrameBench.Run();
            case "render": return RenderBench.Run(rest);
            case "bare-window": return RenderBench.BareWindow();
            case "upload": return UploadBench.Run(rest);
            case "draw-checks": return DrawChecksBench.Run();
            case "car": return CarBench.Run();
            default:
                Console.Error.WriteLine("usage: Confetti.Bench frame|render|upload|draw-checks|car");
                return 2;
        }
    }
}
