using System.Numerics;
using Confetti.Game.GameTemplates.Maze;

namespace Confetti.Game.Tests.GameTemplates.Maze;

public class MazePlayTests
{
    [Fact]
    public void The_finger_moves_the_path_only_into_a_connected_tile_beside_the_head()
    {
        var f = new MazeFixture();
        f.Down(0, 2);
        // Across the corner to (1,1): not beside the start, nothing happens.
        f.Move(1, 1);
        Assert.Equal("(0,2)=Start", f.Lit());
        // Back to a connected tile, the path goes on from the head it had.
        f.Move(0, 1);
        f.Move(1, 1);
        Assert.Equal("(0,2)=Start (0,1)=BottomLeft (1,1)=Horizontal", f.Lit());
        // (1,2) lies beside (1,1), but behind a wall; (2,1) too.
        f.Move(1, 2);
        f.Move(2, 1);
        Assert.Equal(new Cell(1, 1), f.Maze.Head!.Cell);
        Assert.Equal("(0,2)=Start (0,1)=BottomLeft (1,1)=Horizontal", f.Lit());
    }

    [Fact]
    public void A_connection_that_joins_tiles_corner_to_corner_is_never_walked()
    {
        var f = new MazeFixture();
        // A design slip: (1,1) listed as reached from the start across the corner.
        f.Tile(1, 1).AddInlets(f.Tile(0, 2));
        f.Tile(0, 2).AddOutlets(f.Tile(1, 1));
        f.Trace((0, 2), (1, 1));
        Assert.Equal("(0,2)=Start", f.Lit());
    }

    [Fact]
    public void A_drag_starts_only_on_the_start_tile_or_the_head_of_the_path()
    {
        var f = new MazeFixture();
        // An unlit tile that is not the start.
        f.Trace((0, 1), (1, 1));
        Assert.Equal("", f.Lit());
        f.Up();

        f.Trace((0, 2), (0, 1), (1, 1));
        f.Up();
        // A lit tile behind the head does nothing, and neither does the start once the path has left it.
        f.Trace((0, 1), (0, 0));
        f.Up();
        f.Trace((0, 2), (1, 2));
        f.Up();
        Assert.Equal("(0,2)=Start (0,1)=BottomLeft (1,1)=Horizontal", f.Lit());
        // The head carries on, keeping its piece until the path turns out of it.
        f.Down(1, 1);
        Assert.Equal("(0,2)=Start (0,1)=BottomLeft (1,1)=Horizontal", f.Lit());
        f.Move(1, 0);
        Assert.Equal("(0,2)=Start (0,1)=BottomLeft (1,1)=TopRight (1,0)=Vertical", f.Lit());
        Assert.Single(f.Events, e => e.StartsWith("start"));
    }

    [Fact]
    public void Stepping_back_unlights_tile_by_tile_and_going_on_again_lights_pieces_for_the_new_turns()
    {
        var f = new MazeFixture();
        f.Trace((0, 2), (0, 1), (1, 1), (1, 0));
        f.Move(1, 1);
        Assert.Equal("(0,2)=Start (0,1)=BottomLeft (1,1)=Horizontal", f.Lit());
        f.Move(0, 1);
        Assert.Equal("(0,2)=Start (0,1)=Vertical", f.Lit());
        // Down the dead end instead: (0,1) now turns neither way, it runs straight on.
        f.Move(0, 0);
        Assert.Equal("(0,2)=Start (0,1)=Vertical (0,0)=Vertical", f.Lit());
        f.Move(0, 1);
        f.Move(0, 2);
        Assert.Equal("(0,2)=Start", f.Lit());
        f.Move(1, 2);
        Assert.Equal("(0,2)=Start (1,2)=Horizontal", f.Lit());
        Assert.Equal(["start (0,2)", "correct (0,1)", "correct (1,1)", "correct (1,0)", "correct (1,1)", "correct (0,1)",
            "incorrect (0,0)", "correct (0,1)", "correct (0,2)", "incorrect (1,2)"], f.Events);
        // The walker stands on the head.
        f.Host.StepSeconds(0.3f);
        Assert.Equal(f.Tile(1, 2).Transform.Position.X, f.Walker.Transform.Position.X, 3);
    }

    [Fact]
    public void Reaching_the_end_completes_the_maze_once_and_later_touches_are_ignored()
    {
        var f = new MazeFixture();
        f.Trace((0, 2), (0, 1), (1, 1), (1, 0), (2, 0));
        Assert.True(f.Maze.IsComplete);
        Assert.EndsWith("(1,0)=BottomLeft (2,0)=End", f.Lit());
        // Lifting on the end tile, pressing it again, dragging on: nothing more.
        f.Up();
        f.Trace((2, 0), (1, 0), (1, 1));
        f.Up();
        f.Trace((0, 2), (1, 2));
        f.Up();
        f.Host.StepSeconds(2);
        Assert.Single(f.Events, e => e.StartsWith("complete"));
        Assert.Equal(1, f.Host.Log.Count("Game Ended: MazeGame(Clone)"));
        Assert.Equal(0, f.Host.Log.Count("Game already ended"));
    }

    [Fact]
    public void After_the_maze_a_walker_walks_the_solution_tile_by_tile_at_one_speed()
    {
        var f = new MazeFixture(configure: m => { m._moveObjectOnMaze = true; m._moveSpeed = 4; m._indicator = null; });
        var ended = 0;
        f.Manager._onMovementEnd.AddListener(() => ended++);
        f.Walker.Transform.Position = new Vector3(-5, 0, 0);
        f.Trace((0, 2), (0, 1), (1, 1), (1, 0), (2, 0));
        var visited = new List<Cell>();
        for (int i = 0; i < 300 && ended == 0; i++)
        {
            f.Host.Step();
            var p = f.Walker.Transform.Position;
            var at = f.Maze._mazeTiles.FirstOrDefault(t => Vector2.Distance(new(p.X, p.Y), new(t.Transform.Position.X, t.Transform.Position.Y)) < 0.05f);
            if (at != null && (visited.Count == 0 || visited[^1] != at.Cell)) visited.Add(at.Cell);
        }
        Assert.Equal(1, ended);
        Assert.Equal([new(0, 2), new(0, 1), new(1, 1), new(1, 0), new(2, 0)], visited);
        // With a walker, completing does not end the game by itself.
        Assert.False(f.Game.IsCompleted);
    }

    [Fact]
    public void In_the_design_modes_a_drag_draws_one_way_connections_and_erasing_clears_both_ends()
    {
        var f = new MazeFixture();
        foreach (var t in f.Maze._mazeTiles) { t._inlets.Clear(); t._outlets.Clear(); }
        f.Maze.ChangeTool((int)Mode.Draw);
        f.Trace((0, 0), (1, 0), (2, 1), (1, 1), (1, 0));
        f.Up();
        // (1,0) to (2,1) is a corner touch and (1,1) back to (1,0) would run both ways: neither is drawn.
        Assert.Equal([f.Tile(1, 0)], f.Tile(0, 0).GetOutlets());
        Assert.Empty(f.Tile(2, 1).GetInlets());
        Assert.Equal([f.Tile(1, 1)], f.Tile(1, 0).GetOutlets());
        Assert.Empty(f.Tile(1, 1).GetOutlets());

        f.Maze.ChangeTool((int)Mode.Erase);
        f.Trace((1, 0));
        f.Up();
        Assert.Empty(f.Tile(0, 0).GetOutlets());
        Assert.Empty(f.Tile(1, 1).GetInlets());
    }

    [Fact]
    public void A_maze_drawn_in_the_design_mode_becomes_a_document_the_game_plays()
    {
        var f = new MazeFixture();
        foreach (var t in f.Maze._mazeTiles) { t._inlets.Clear(); t._outlets.Clear(); }
        f.Maze.ChangeTool((int)Mode.Draw);
        f.Trace((0, 2), (1, 2), (1, 1), (1, 0), (2, 0));
        f.Up();
        f.Trace((1, 1), (0, 1));
        f.Up();
        var path = Path.Combine(Confetti.Platform.Host.HeadlessHost.ScratchFolder(), "drawn.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, MazeDocument.FromDesign(f.Maze, "drawn").ToJson());
        var maze = MazeDocument.Read(path, out var problem);
        Assert.True(maze != null, problem);
        Assert.Equal([new(0, 2), new(1, 2), new(1, 1), new(1, 0), new(2, 0)], maze.Solution());
        Assert.Equal("drawn", maze.Title);
    }

    [Fact]
    public void A_grid_with_no_width_or_too_small_tiles_is_not_built()
    {
        var f = new MazeFixture();
        f.Maze._width = 0;
        f.Maze.GenerateMaze();
        f.Maze._width = 3;
        f.Maze._size = 0.4f;
        f.Maze.GenerateMaze();
        Assert.Equal(2, f.Host.Log.Count(MazeGenerator.GridError));
        Assert.Equal(9, f.Maze._mazeTiles.Count);
    }
}
