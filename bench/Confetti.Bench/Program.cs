namespace Confetti.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        var rest = args.Length > 0 ? args[1..] : [];
        switch (mode)
        {
            case "render": return RenderBench.Run(rest);
            case "bare-window": return RenderBench.BareWindow();
            default:
                Console.Error.WriteLine("usage: Confetti.Bench render");
                return 64;
        }
    }
}
