namespace Confetti.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "frame": return FrameBench.Run();
            default:
                Console.Error.WriteLine("usage: Confetti.Bench frame|render");
                return 2;
        }
    }
}
