using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;

namespace Confetti.Game.GameTemplates.Maze;

/// <summary>
/// A maze's grid and its finger rules. In the design modes a drag draws connections from tile to tile (or erases a
/// tile's connections) on a grid it builds itself; in play a drag from the start tile (or the path's head) lights the
/// tiles it enters along allowed connections, stepping back unlights the last one, and reaching the end tile
/// completes the maze, once. Moves only ever join tiles side by side: a finger crossing a corner is ignored until it
/// comes back to a connected tile.
/// </summary>
public sealed class MazeGenerator : Behaviour
{
    public readonly GameEvent<MazeTile> OnPointerDown = new(), OnPointerUp = new(), OnMazeStart = new(), OnMazeComplete = new(),
        OnCorrectTileEnter = new(), OnIncorrectTileEnter = new();
    /// <summary>The path moved from one tile (first) to another (second), forward or back.</summary>
    public readonly GameEvent<MazeTile, MazeTile> OnTileChanged = new();

    public MazeSprites _mazeTileTextures = new();
    public Sprite? _startTileTexture, _endTileTexture;
    public Color _mazeTileColor = Color.White;
    public string _uniqueName = "";
    public int _width, _height;
    public float _size = 1, _spacing;
    public Transform? _mazeParent;
    public Template? _mazeTilePrefab;
    public Mode _currentMode = Mode.Play;
    public List<MazeTile> _mazeTiles = new();
    public Color _defaultColor = Color.White;
    public Color[] _highlightColors = [];

    int _colorIndex;
    bool _startConnecting;
    MazeTile? _previousTile;
    Color _selectedColor;
    bool _mazeStartInvoked, _mazeCompleteInvoked;
    Orientation _previousOrientation;

    public const string GridError = "Width and Height cannot be zero. And Size cannot be less than 0.5";

    public bool IsComplete => _mazeCompleteInvoked;
    public bool IsDragging => _startConnecting;
    /// <summary>The tile where the drag is (or last was).</summary>
    public MazeTile? Head => _previousTile;

    protected override void OnStart()
    {
        if (_currentMode is Mode.Draw or Mode.Erase) GenerateMaze();
        else
        {
            OnTileChanged.RemoveListener(CorrectAndIncorrectHandle);
            OnTileChanged.AddListener(CorrectAndIncorrectHandle);
        }
    }

    public void ChangeTool(int tool)
    {
        if (tool is >= 0 and <= 2) _currentMode = (Mode)tool;
    }

    /// <summary>Builds an empty grid of tiles centred on the origin, row 0 at the bottom.</summary>
    public void GenerateMaze()
    {
        if (_width <= 0 || _height <= 0 || _size < 0.5f)
        {
            World.Log.Error(GridError);
            return;
        }
        var parent = _mazeParent ?? Transform;
        foreach (var child in parent.SceneObject.Children.ToList()) World.Destroy(child);
        _mazeTiles.Clear();
        float s = _size + _spacing;
        for (int r = 0; r < _height; r++)
            for (int c = 0; c < _width; c++)
            {
                var o = _mazeTilePrefab != null ? World.Instantiate(_mazeTilePrefab, parent.SceneObject) : World.CreateObject("Tile", parent.SceneObject);
                o.Name = $"Tile {c},{r}";
                o.Transform.Position = new Vector3(s * (1 - _width) / 2 + s * c, s * (1 - _height) / 2 + s * r, 0) + Transform.Position;
                o.Transform.LocalScale = new Vector3(_size, _size, 1);
                var tile = o.GetComponent<MazeTile>() ?? o.AddComponent<MazeTile>();
                tile._mazeGenerator = this;
                tile.Cell = new Cell(c, r);
                _mazeTiles.Add(tile);
            }
    }

    /// <summary>Builds the grid of a checked maze document and gives its tiles their connections and flags.</summary>
    public void LoadMaze(MazeDocument maze)
    {
        _width = maze.Width;
        _height = maze.Height;
        GenerateMaze();
        if (_mazeTiles.Count != _width * _height) return;
        MazeTile At(Cell c) => _mazeTiles[c.Row * _width + c.Column];
        foreach (var (from, to) in maze.Connections())
        {
            At(from).AddOutlets(At(to));
            At(to).AddInlets(At(from));
        }
        foreach (var c in maze.Solution()) At(c)._isCorrectTile = true;
        At(maze.Start)._isStartTile = true;
        At(maze.End)._isEndTile = true;
        foreach (var t in _mazeTiles) t.DisableTile();
    }

    public MazeTile? TileAt(Cell c) =>
        c.Column >= 0 && c.Row >= 0 && c.Column < _width && c.Row < _height && _mazeTiles.Count == _width * _height ? _mazeTiles[c.Row * _width + c.Column] : null;

    /// <summary>Unlights every tile. The start and complete flags stay as they are.</summary>
    public void ResetMaze()
    {
        foreach (var t in _mazeTiles) t.DisableTile();
    }

    /// <summary>
    /// The solution from the start to the end: each tile's one outlet that is a correct tile. Null (with a log line)
    /// when the maze has no single start or end, or a tile on the way has no correct outlet or more than one.
    /// </summary>
    public List<MazeTile>? GetCorrectTiles()
    {
        MazeTile? start = null, end = null;
        foreach (var t in _mazeTiles)
        {
            if (t.IsStartTile) { if (start != null) return Fail("two start tiles"); start = t; }
            if (t.IsEndTile) { if (end != null) return Fail("two end tiles"); end = t; }
        }
        if (start == null || end == null) return Fail("no start or no end tile");
        var path = new List<MazeTile>();
        var at = start;
        while (at != end)
        {
            path.Add(at);
            MazeTile? next = null;
            foreach (var o in at._outlets)
                if (o.IsCorrectTile) { if (next != null) return Fail($"{at.Name} has two correct outlets"); next = o; }
            if (next == null || path.Count > _mazeTiles.Count) return Fail($"{at.Name} has no correct outlet");
            at = next;
        }
        path.Add(end);
        return path;

        List<MazeTile>? Fail(string why)
        {
            World.Log.Error($"Maze \"{_uniqueName}\" has no solution path: {why}");
            return null;
        }
    }

    /// <summary>The direction of travel from one position to another (a vertical move wins a diagonal).</summary>
    public static Orientation GetOrientation(Vector3 posA, Vector3 posB)
    {
        var v = new Vector2(posB.X - posA.X, posB.Y - posA.Y);
        float len = v.Length();
        var d = len <= 0.00001f ? Vector2.Zero : v / len;
        float u = d.Y;
        if (u > -0.5f && u < 0.5f) return -d.X > 0.5f ? Orientation.Left : Orientation.Right;
        return u > 0.5f ? Orientation.Top : Orientation.Bottom;
    }

    public void CorrectAndIncorrectHandle(MazeTile previous, MazeTile current)
    {
        if (current.IsCorrectTile) OnCorrectTileEnter.Invoke(current);
        else OnIncorrectTileEnter.Invoke(current);
    }

    public void Tile_OnPointerDown(MazeTile tile)
    {
        if (_mazeCompleteInvoked) return;
        switch (_currentMode)
        {
            case Mode.Draw:
                _previousTile = tile;
                _startConnecting = true;
                if (SameColor(tile.CurrentColor, _defaultColor) && _highlightColors.Length > 0)
                    _selectedColor = _highlightColors[_colorIndex++ % _highlightColors.Length];
                else _selectedColor = tile.CurrentColor;
                tile.SetColor(_selectedColor);
                break;
            case Mode.Erase:
                _previousTile = tile;
                _startConnecting = true;
                tile.ClearInletsAndOutlets();
                break;
            default:
                OnPointerDown.Invoke(tile);
                // The start tile, or the head of the path: lit with no lit tile after it.
                bool head = tile.IsTileEnabled && !tile.HasLitOutlet();
                if (!(tile.IsStartTile && !tile.HasLitOutlet()) && !head) return;
                _previousTile = tile;
                _startConnecting = true;
                if (_highlightColors.Length > 0) _selectedColor = _highlightColors[World.Random.Range(0, _highlightColors.Length)];
                // The head keeps the piece it shows; only the start tile wears the start piece.
                if (tile.IsStartTile) tile.EnableTile(_startTileTexture, _mazeTileColor);
                if (!_mazeStartInvoked)
                {
                    _mazeStartInvoked = true;
                    OnMazeStart.Invoke(tile);
                }
                break;
        }
    }

    public void Tile_OnPointerEnter(MazeTile tile)
    {
        if (_mazeCompleteInvoked || !_startConnecting || _previousTile == null || tile == _previousTile) return;
        var previous = _previousTile;
        switch (_currentMode)
        {
            case Mode.Draw:
                if (!previous.Cell.IsBeside(tile.Cell)) return;
                if (!previous.GetInlets().Contains(tile)) previous.AddOutlets(tile);
                if (!tile.GetOutlets().Contains(previous)) tile.AddInlets(previous);
                tile.SetColor(_selectedColor);
                _previousTile = tile;
                break;
            case Mode.Erase:
                tile.ClearInletsAndOutlets();
                _previousTile = tile;
                break;
            default:
                if (!previous.Cell.IsBeside(tile.Cell)) return;
                if (!tile.IsTileEnabled) Extend(previous, tile);
                else StepBack(previous, tile);
                break;
        }
    }

    void Extend(MazeTile previous, MazeTile tile)
    {
        if (!tile.GetInlets().Contains(previous)) return;
        OnTileChanged.Invoke(previous, tile);
        var a = GetOrientation(previous.Transform.Position, tile.Transform.Position);
        // The tile being left turns into the piece that joins the way it was entered to the way out.
        if (!previous.IsStartTile) previous.EnableTile(Piece(a, _previousOrientation), _mazeTileColor);
        tile.EnableTile(Straight(a), _mazeTileColor);
        _previousOrientation = a;
        _previousTile = tile;
        if (tile.IsEndTile) Complete(tile);
    }

    void StepBack(MazeTile previous, MazeTile tile)
    {
        if (!tile.GetOutlets().Contains(previous)) return;
        OnTileChanged.Invoke(previous, tile);
        MazeTile? litInlet = null;
        foreach (var t in tile.GetInlets()) if (t.IsTileEnabled) { litInlet = t; break; }
        if (litInlet != null) _previousOrientation = GetOrientation(litInlet.Transform.Position, tile.Transform.Position);
        previous.DisableTile();
        // The new head shows the straight piece it was entered with, not a turn towards a tile no longer lit.
        if (!tile.IsStartTile && litInlet != null) tile.EnableTile(Straight(_previousOrientation), _mazeTileColor);
        _previousTile = tile;
    }

    void Complete(MazeTile tile)
    {
        if (_mazeCompleteInvoked) return;
        tile.EnableTile(_endTileTexture, _mazeTileColor);
        _mazeCompleteInvoked = true;
        _startConnecting = false;
        OnMazeComplete.Invoke(tile);
    }

    public void Tile_OnPointerUp(MazeTile tile)
    {
        if (!_startConnecting) return;
        _startConnecting = false;
        if (_currentMode != Mode.Play) return;
        if (_previousTile != null) OnPointerUp.Invoke(_previousTile);
        if (!_mazeCompleteInvoked && tile.IsEndTile && tile.HasLitInlet()) Complete(tile);
    }

    static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 9.9999994e-11f;
    }

    Sprite? Straight(Orientation a) => a is Orientation.Top or Orientation.Bottom ? _mazeTileTextures.Vertical : _mazeTileTextures.Horizontal;

    /// <summary>
    /// The piece for the tile being left, by the new direction and the direction it was entered in. A reversal
    /// cannot come from a checked maze; it shows the straight piece of the new direction.
    /// </summary>
    public Sprite? Piece(Orientation a, Orientation entered)
    {
        var p = _mazeTileTextures;
        return (a, entered) switch
        {
            (Orientation.Top, Orientation.Top) or (Orientation.Bottom, Orientation.Bottom) => p.Vertical,
            (Orientation.Left, Orientation.Left) or (Orientation.Right, Orientation.Right) => p.Horizontal,
            (Orientation.Top, Orientation.Left) => p.BottomLeft,
            (Orientation.Top, Orientation.Right) => p.BottomRight,
            (Orientation.Bottom, Orientation.Left) => p.TopLeft,
            (Orientation.Bottom, Orientation.Right) => p.TopRight,
            (Orientation.Left, Orientation.Top) => p.TopRight,
            (Orientation.Left, Orientation.Bottom) => p.BottomRight,
            (Orientation.Right, Orientation.Top) => p.TopLeft,
            (Orientation.Right, Orientation.Bottom) => p.BottomLeft,
            _ => Straight(a),
        };
    }
}
