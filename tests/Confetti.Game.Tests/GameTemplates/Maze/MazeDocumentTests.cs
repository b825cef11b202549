/*
 * Checks how maze documents are read, refused, turned into games and printed. Read hands back a
 * maze or a problem text, while Load writes the problem to the log as one line and returns null.
 * The tests go through the shipped documents first, then through small written ones that each
 * break one rule. The last two follow a refused maze into its mini game and run the command-line
 * tool on good and bad documents.
 */
using Confetti.Game.Content;
using Confetti.Game.GameTemplates.Maze;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates.Maze;

public class MazeDocumentTests
{
    static readonly string Mazes = Path.Combine(ContentLocator.Find(), MazeTemplates.DocumentFolder);

    /// <summary>
    /// Tiles are [column, row], with row 2 at the top of the printed grid. The first path is the
    /// way from start to end, five tiles long; the second is a dead end that branches off at (0,1).
    /// </summary>
    const string Good = """
        { "width": 3, "height": 3, "start": [0, 2], "end": [2, 0],
          "paths": [ [[0,2],[0,1],[1,1],[1,0],[2,0]], [[0,1],[0,0]] ] }
        """;

    /// <summary>
    /// The file name is the same each time, so a test holding two documents relies on ScratchFolder
    /// giving each its own folder.
    /// </summary>
    static string Write(string text)
    {
        var dir = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "maze.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Every_shipped_maze_is_playable_and_they_go_from_three_to_seven_tiles_a_side()
    {
        var files = Directory.GetFiles(Mazes, "*.json");
        Assert.True(files.Length >= 8);
        var sides = new List<int>();
        foreach (var file in files)
        {
            var maze = MazeDocument.Read(file, out var problem);
            Assert.True(maze != null, $"{file}: {problem}");
            // The solution must finish on the end tile, not merely exist.
            Assert.Equal(maze.End, maze.Solution()[^1]);
            // Goal and walker are names that become parts of picture paths, so a misspelt one
            // would only show up here as a missing file.
            Assert.True(File.Exists(Path.Combine(ContentLocator.Find(), "Sprites", maze.Goal + ".svg")), maze.Goal);
            Assert.True(File.Exists(Path.Combine(ContentLocator.Find(), "Sprites/Characters", maze.Walker, "idle.svg")), maze.Walker);
            sides.Add(maze.Width);
        }
        Assert.Equal(3, sides.Min());
        Assert.Equal(7, sides.Max());
        // Every maze the sequence names is shipped.
        foreach (var doc in MazeTemplates.Steps.SelectMany(s => s)) Assert.True(File.Exists(Path.Combine(Mazes, doc + ".json")), doc);
    }

    /// <summary>
    /// Each text is the content of "paths" for a 3×3 grid from (0,2) to (2,0). In the third case
    /// (0,1) leads to (0,0) and to (1,1), and both go on to (1,0) and the end, so two ways out of
    /// one tile are correct and the maze is refused.
    /// </summary>
    [Theory]
    [InlineData("[[0,2],[1,1],[1,0],[2,0]]", "from (0,2) to (1,1) is not to a tile beside it")]
    [InlineData("[[0,2],[0,1],[1,1]]", "the end cannot be reached")]
    [InlineData("[[0,2],[0,1],[0,0],[1,0],[2,0]], [[0,1],[1,1],[1,0]]", "the tile (0,1) has 2 correct outlets")]
    [InlineData("[[0,2],[0,1],[0,0],[1,0],[2,0]], [[0,1],[1,1]], [[2,2],[2,1],[1,1]]", "the tile (2,2) cannot be reached")]
    [InlineData("[[0,2],[0,1],[1,1],[1,0],[2,0]], [[0,1],[0,2]]", "enters the start")]
    [InlineData("[[0,2],[0,1],[1,1],[1,0],[2,0]], [[1,1],[0,1]]", "(0,1) and (1,1) are joined both ways")]
    [InlineData("[[0,2],[0,1],[1,1],[1,0],[2,0],[2,1]]", "goes on past the end")]
    [InlineData("[[0,2],[0,1],[0,0],[1,0],[2,0]], [[0,1],[1,1]], [[1,0],[1,1]]", "(1,1) is entered from 2 tiles")]
    [InlineData("[[0,2],[0,3]]", "(0,3) is outside the grid")]
    public void A_maze_that_cannot_be_played_is_refused_with_one_line_naming_the_file(string paths, string why)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // paths.
        var path = Write($$"""{ "width": 3, "height": 3, "start": [0, 2], "end": [2, 0], "paths": [ {{paths}} ] }""");
        var log = new EngineLog { Sink = null };
        Assert.Null(MazeDocument.Load(log, path));
        // Exactly one line: a document with several faults must still give a single message, with
        // the file's name in it.
        var line = Assert.Single(log.Lines);
        Assert.Contains("\"maze.json\"", line.Text);
        Assert.Contains(why, line.Text);
    }

    /// <summary>
    /// These fail before any path is followed: broken JSON, a missing or mistyped field, a grid too
    /// wide, a tile without a row, or a goal or walker that is a path instead of a plain name.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("""{ "width": 3, "height": 3, "start": [0, 2], "end": [2, 0] }""", "has no \"paths\"")]
    [InlineData("""{ "width": "3", "height": 3, "start": [0, 2], "end": [2, 0], "paths": [] }""", "\"width\"")]
    [InlineData("""{ "width": 9, "height": 3, "start": [0, 2], "end": [2, 0], "paths": [] }""", "the grid is 9×3")]
    [InlineData("""{ "width": 3, "height": 3, "start": [0], "end": [2, 0], "paths": [] }""", "[column, row]")]
    [InlineData("""{ "goal": "../../../etc/passwd", "width": 3, "height": 3, "start": [0, 2], "end": [2, 0], "paths": [] }""", "the goal")]
    [InlineData("""{ "walker": "puppy/../..", "width": 3, "height": 3, "start": [0, 2], "end": [2, 0], "paths": [] }""", "the walker")]
    public void A_document_that_is_not_a_maze_is_refused_the_same_way(string text, string why)
    {
        var log = new EngineLog { Sink = null };
        Assert.Null(MazeDocument.Load(log, Write(text)));
        Assert.Contains(why, Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void A_refused_maze_ends_its_game_at_once_without_a_celebration_so_the_sequence_goes_on()
    {
        var root = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(Path.Combine(root, MazeTemplates.DocumentFolder));
        // Moves the end to (2,2), a tile that no path touches, so the document is valid JSON but
        // the maze cannot be finished.
        File.WriteAllText(Path.Combine(root, MazeTemplates.DocumentFolder, "01_puppy_cake.json"), Good.Replace("\"end\": [2, 0]", "\"end\": [2, 2]"));
        var host = new HeadlessHost(contentRoot: root);
        MazeTemplates.RegisterTemplates(AssetCatalogue.Of(host.World));
        var template = AssetCatalogue.Of(host.World).Find(AssetCatalogue.GamePrefabs, MazeTemplates.Address("01_puppy_cake"))!.Template!;
        var game = host.World.Instantiate(template).GetComponent<MiniGame>()!;
        // By the time the game object exists the refusal has been logged, and only once.
        Assert.Equal(1, host.Log.Count("Maze \"01_puppy_cake.json\" refused"));
        Assert.False(game.playConfettiOnEnd);
        // No step is run between this call and the check, so the game must complete within
        // InitGame itself.
        game.InitGame();
        Assert.True(game.IsCompleted);
    }

    [Fact]
    public void The_maze_tool_prints_a_good_maze_and_refuses_a_bad_one()
    {
        var good = Write(Good);
        var output = new StringWriter();
        // The tool returns 0 when the documents are good, 1 when one is refused and 2 when it is
        // given none.
        Assert.Equal(0, Confetti.Tools.MazeTool.Program.Run([good], output));
        // S and E are the start and end, * the tiles on the way between them, o a dead end and . a
        // tile no path uses; a gap in a wall is a passage. Line endings are made equal on both
        // sides, so the platform does not matter.
        Assert.Equal("""
            +---+---+---+
            | S | . | . |
            +   +---+---+
            | *   * | . |
            +   +   +---+
            | o | *   E |
            +---+---+---+
            """.ReplaceLineEndings("\n") + $"\n{good}: ok (3×3, the way to the end is 5 tiles)\n", output.ToString().ReplaceLineEndings("\n"));

        // Turns the second step into one from column 0 to column 2, which skips a tile.
        var bad = Write(Good.Replace("[0,1],[1,1]", "[0,1],[2,1]"));
        output = new StringWriter();
        // One bad document is enough for 1, even though the good one comes first.
        Assert.Equal(1, Confetti.Tools.MazeTool.Program.Run([good, bad], output));
        Assert.Contains($"{bad}: refused: the step from (0,1) to (2,1) is not to a tile beside it", output.ToString());
        Assert.Equal(2, Confetti.Tools.MazeTool.Program.Run([], new StringWriter()));
    }
}
