using Confetti.Game.GameTemplates.Maze;

namespace Confetti.Tools.MazeTool;

/// <summary>
/// Checks maze documents the way the game reads them and prints each as text, so a maze can be authored and tried
/// without starting the game. Exit code 0 when every file is playable, 1 when one is refused, 2 on bad usage.
/// </summary>
public static class Program
{
    public const string Usage =
        "usage: maze-tool FILE.json...\n" +
        "  Checks each maze (side-by-side steps, one way to the end, the end reached) and prints it:\n" +
        "  S start, E end, * the way to the end, o a dead end, . unused; a gap in a wall is a connection.\n" +
        "  Tiles are written [column, row], row 0 at the bottom.";

    public static int Main(string[] args) => Run(args, Console.Out);

    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length == 0 || args.Any(a => a is "-h" or "--help"))
        {
            output.WriteLine(Usage);
            return 2;
        }
        int status = 0;
        foreach (var path in args)
        {
            var maze = MazeDocument.Read(path, out var problem);
            if (maze == null)
            {
                output.WriteLine($"{path}: refused: {problem}");
                status = 1;
                continue;
            }
            output.Write(maze.ToText());
            output.WriteLine($"{path}: ok ({maze.Width}×{maze.Height}, the way to the end is {maze.Solution().Count} tiles)");
        }
        return status;
    }
}
