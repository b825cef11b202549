namespace Confetti.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        Console.WriteLine("Confetti");
        return 0;
    }
}
