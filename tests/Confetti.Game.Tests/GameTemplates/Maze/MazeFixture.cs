/*
 * Builds a playable maze game on a headless host, so that tests can drive it by touch and read
 * back what happened. The constructor creates a camera, instantiates the game tree with its board,
 * walker and manager, subscribes to the manager's events, starts the game and lets it settle.
 * Down, Move, Up and Trace then turn cells into screen points, feed them to the host's input and
 * step frames. Results are read from Events, which keeps the order in which the manager raised
 * them, and from Lit, which prints the lit tiles as text.
 */
using System.Numerics;
using Confetti.Game.GameTemplates.Maze;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.Tests.GameTemplates.Maze;

/// <summary>
/// A 3×3 maze in a headless world, played with a simulated finger. The way to the end runs
/// (0,2) (0,1) (1,1) (1,0) (2,0); dead ends branch to (1,2) (2,2) (2,1) and to (0,0).
/// </summary>
sealed class MazeFixture
{
    /// <summary>
    /// A later path branches off at its own first cell: the second leaves the start (0,2), the
    /// third leaves (0,1). Rows count upwards, so (0,2) to (0,1) is a step down. Fixtures built
    /// without a maze share this one instance.
    /// </summary>
    public static readonly MazeDocument Small = new()
    {
        Title = "small",
        Width = 3,
        Height = 3,
        Start = new Cell(0, 2),
        End = new Cell(2, 0),
        Paths =
        [
            [new(0, 2), new(0, 1), new(1, 1), new(1, 0), new(2, 0)],
            [new(0, 2), new(1, 2), new(2, 2), new(2, 1)],
            [new(0, 1), new(0, 0)],
        ],
    };

    public readonly HeadlessHost Host = new();
    public readonly List<string> Events = new();
    public World World => Host.World;
    public MazeGenerator Maze { get; }
    public MiniGame Game { get; }
    public MazeGameManager Manager { get; }
    public SceneObject Walker { get; }

    public MazeFixture(MazeDocument? maze = null, Action<MazeGameManager>? configure = null)
    {
        maze ??= Small;
        var cam = World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var root = World.Instantiate(new Template("MazeGame", r =>
        {
            r.AddComponent<MiniGame>();
            var board = World.CreateObject("Maze", r);
            var tiles = World.CreateObject("Tiles", board);
            var g = board.AddComponent<MazeGenerator>(g =>
            {
                g._mazeParent = tiles.Transform;
                g._size = 1.2f;
                g._mazeTilePrefab = new Template("Tile", o =>
                {
                    o.AddComponent<BoxCollider2D>(b => b.Size = Vector2.One);
                    var piece = World.CreateObject("Piece", o).AddComponent<SpriteRenderer>(p => p.Enabled = false);
                    o.AddComponent<MazeTile>(t => t._spriteRenderer = piece);
                });
                // Each sprite is named after its slot because Lit prints that name, which lets a
                // test see which piece a tile chose.
                g._mazeTileTextures = new MazeSprites
                {
                    TopLeft = S("TopLeft"), TopRight = S("TopRight"), BottomLeft = S("BottomLeft"), BottomRight = S("BottomRight"),
                    Horizontal = S("Horizontal"), Vertical = S("Vertical"),
                };
                g._startTileTexture = S("Start");
                g._endTileTexture = S("End");
            });
            // Tiles have to be loaded before the walker is placed, as its position is read from
            // the start tile. A start cell without a tile would throw there.
            g.LoadMaze(maze);
            var walker = World.CreateObject("Walker", r);
            walker.Transform.Position = g.TileAt(maze.Start)!.Transform.Position;
            r.AddComponent<MazeGameManager>(m =>
            {
                m._mazeObjects = [board];
                m._indicator = walker.Transform;
                m._objectToMove = walker;
                // Runs after the defaults are set, so a test can override them, for example by
                // setting _indicator to null.
                configure?.Invoke(m);
            });
        }));
        Game = root.GetComponent<MiniGame>()!;
        Manager = root.GetComponent<MazeGameManager>()!;
        Maze = Manager.Generator!;
        // Index 1 relies on creation order in the template: the board is the root's first child,
        // the walker its second.
        Walker = root.Transform.GetChild(1).SceneObject;
        // Listening begins before InitGame, so events raised during start-up would be recorded
        // too.
        Manager.OnMazeStart.AddListener(t => Events.Add($"start {t.Cell}"));
        Manager.OnMazeComplete.AddListener(t => Events.Add($"complete {t.Cell}"));
        Manager.OnCorrectTileEnter.AddListener(t => Events.Add($"correct {t.Cell}"));
        Manager.OnIncorrectTileEnter.AddListener(t => Events.Add($"incorrect {t.Cell}"));
        Game.InitGame();
        // The maze scales in; the finger goes on it once it stands at full size.
        Host.StepSeconds(1.5f);
    }

    static Sprite S(string name) => new(name, 100, 100);

    public MazeTile Tile(int c, int r) => Maze.TileAt(new Cell(c, r))!;

    public Vector2 Screen(int c, int r)
    {
        var p = Tile(c, r).Transform.Position;
        return Camera.MainOf(World)!.WorldToScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// The two frames let the world run with this touch before the test sends the next one.
    /// </summary>
    public void Down(int c, int r) { Host.Input.Down(Screen(c, r)); Host.StepFrames(2); }
    /// <summary>
    /// The finger jumps to the tile's centre with no points between: from (0,2) to (1,1) it touches
    /// neither (0,1) nor (1,2).
    /// </summary>
    public void Move(int c, int r) { Host.Input.Move(Screen(c, r)); Host.StepFrames(2); }
    public void Up() { Host.Input.Up(); Host.StepFrames(2); }

    /// <summary>Presses on the first tile, moves through the rest, and keeps the finger down.</summary>
    public void Trace(params (int C, int R)[] cells)
    {
        // Needs at least one cell; an empty list throws here.
        Down(cells[0].C, cells[0].R);
        foreach (var (c, r) in cells.Skip(1)) Move(c, r);
    }

    /// <summary>The lit tiles as "(c,r)=piece", top row first.</summary>
    public string Lit() => string.Join(" ", Maze._mazeTiles.Where(t => t.IsTileEnabled)
        .OrderByDescending(t => t.Cell.Row).ThenBy(t => t.Cell.Column)
        .Select(t => $"{t.Cell}={t._spriteRenderer!.Sprite?.Name}"));
}
