using System.Text;
using System.Text.Json;
using Confetti.Platform.Core;
using Confetti.Platform.IO;

namespace Confetti.Game.GameTemplates.Maze;

/// <summary>A tile's place in the grid: column from the left, row from the bottom.</summary>
public readonly record struct Cell(int Column, int Row)
{
    public override string ToString() => $"({Column},{Row})";
    /// <summary>Side by side: one step up, down, left or right. A corner touch is not a step.</summary>
    public bool IsBeside(Cell other) => Math.Abs(Column - other.Column) + Math.Abs(Row - other.Row) == 1;
}

/// <summary>
/// A hand-designed maze as stored under content/Json/Mazes: the grid size, start and end, and the paths drawn from
/// the start, each a run of side-by-side tiles (the first leads somewhere, later ones may branch off as dead ends).
/// Everything not drawn is wall. One reader and one set of rules, used by the game and by the maze tool alike.
/// </summary>
public sealed class MazeDocument
{
    public const int MinSide = 2, MaxSide = 7;

    public string Title { get; init; } = "";
    /// <summary>The character who walks the maze (a folder under Sprites/Characters).</summary>
    public string Walker { get; init; } = "puppy";
    /// <summary>What waits at the end (a sprite short name, e.g. "Props/cake_strawberry").</summary>
    public string Goal { get; init; } = "Props/cake_strawberry";
    public int Width { get; init; }
    public int Height { get; init; }
    public Cell Start { get; init; }
    public Cell End { get; init; }
    public IReadOnlyList<IReadOnlyList<Cell>> Paths { get; init; } = [];

    /// <summary>Every drawn connection, from the tile left to the tile entered, in drawing order.</summary>
    public IEnumerable<(Cell From, Cell To)> Connections()
    {
        foreach (var path in Paths)
            for (int i = 1; i < path.Count; i++) yield return (path[i - 1], path[i]);
    }

    public bool Contains(Cell c) => c.Column >= 0 && c.Row >= 0 && c.Column < Width && c.Row < Height;

    // ---- reading ----

    /// <summary>Reads and checks a maze file; null and one warning naming the file when it cannot be played.</summary>
    public static MazeDocument? Load(EngineLog log, string path)
    {
        var maze = Read(path, out var problem);
        if (maze == null) log.Warn($"Maze \"{LogText.Clip(Path.GetFileName(path))}\" refused: {problem}");
        return maze;
    }

    /// <summary>Reads and checks a maze file; null and why when it cannot be played.</summary>
    public static MazeDocument? Read(string path, out string? problem)
    {
        using var doc = DocumentReader.ReadJson(path, out problem);
        if (doc == null) return null;
        MazeDocument maze;
        try { maze = FromJson(doc.RootElement); }
        catch (Exception e) when (DocumentReader.IsJsonFailure(e) || e is MazeFormatException)
        {
            problem = e is MazeFormatException ? e.Message : "cannot be read (" + e.Message.TrimEnd('.') + ")";
            return null;
        }
        problem = maze.Problem();
        return problem == null ? maze : null;
    }

    sealed class MazeFormatException(string message) : Exception(message);

    static MazeDocument FromJson(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new MazeFormatException("is not an object");
        var paths = new List<IReadOnlyList<Cell>>();
        if (DocumentReader.TryGetField(root, "paths", out var ps) && ps.ValueKind == JsonValueKind.Array)
            foreach (var p in ps.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Array) throw new MazeFormatException("a path is not a list of tiles");
                paths.Add(p.EnumerateArray().Select(c => ReadCell(c, "a path")).ToList());
            }
        else throw new MazeFormatException("has no \"paths\"");
        return new MazeDocument
        {
            Title = Text(root, "title", ""),
            Walker = Text(root, "walker", "puppy"),
            Goal = Text(root, "goal", "Props/cake_strawberry"),
            Width = Int(root, "width"),
            Height = Int(root, "height"),
            Start = DocumentReader.TryGetField(root, "start", out var s) ? ReadCell(s, "\"start\"") : throw new MazeFormatException("has no \"start\""),
            End = DocumentReader.TryGetField(root, "end", out var e) ? ReadCell(e, "\"end\"") : throw new MazeFormatException("has no \"end\""),
            Paths = paths,
        };
    }

    static string Text(JsonElement root, string name, string fallback) =>
        DocumentReader.TryGetField(root, name, out var v) && DocumentReader.TryGetText(v, out var t) && t.Trim().Length > 0 ? t.Trim() : fallback;

    static int Int(JsonElement root, string name) =>
        DocumentReader.TryGetField(root, name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)
            ? n : throw new MazeFormatException($"has no whole number \"{name}\"");

    static Cell ReadCell(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2 && e[0].TryGetInt32(out var c) && e[1].TryGetInt32(out var r))
            return new Cell(c, r);
        throw new MazeFormatException($"{what}: a tile is written [column, row]");
    }

    // ---- the rules ----

    /// <summary>
    /// Why this maze cannot be played, or null: the grid fits the screen; start and end lie in it; every step joins
    /// side-by-side tiles; no connection runs both ways and nothing enters the start; every drawn tile is reached
    /// from the start; the end is reached; every tile on the way to the end has exactly one outlet that also leads
    /// there (so the solution is one path); no tile is entered from two tiles; nothing leads on past the end.
    /// </summary>
    public string? Problem()
    {
        if (Width < MinSide || Height < MinSide || Width > MaxSide || Height > MaxSide)
            return $"the grid is {Width}×{Height}; each side must be {MinSide} to {MaxSide} tiles";
        if (!Contains(Start)) return $"the start {Start} is outside the grid";
        if (!Contains(End)) return $"the end {End} is outside the grid";
        if (Start == End) return "the start and the end are the same tile";
        if (!IsArtName(Walker, allowFolder: false)) return $"the walker \"{LogText.Clip(Walker)}\" is not a character's name";
        if (!IsArtName(Goal, allowFolder: true)) return $"the goal \"{LogText.Clip(Goal)}\" is not a picture's name (like \"Props/cake_strawberry\")";
        if (Paths.Count == 0) return "nothing is drawn";
        foreach (var path in Paths)
        {
            if (path.Count < 2) return "a path needs at least two tiles";
            foreach (var c in path) if (!Contains(c)) return $"the tile {c} is outside the grid";
        }
        var graph = new MazeGraph(this);
        foreach (var (from, to) in Connections())
        {
            if (!from.IsBeside(to)) return $"the step from {from} to {to} is not to a tile beside it";
            if (to == Start) return $"the path enters the start from {from}";
        }
        foreach (var (from, to) in Connections())
            if (graph.Outlets(to).Contains(from)) return $"{from} and {to} are joined both ways";
        var reached = graph.ReachedFromStart();
        foreach (var (from, to) in Connections())
            foreach (var c in new[] { from, to })
                if (!reached.Contains(c)) return $"the tile {c} cannot be reached from the start";
        if (!reached.Contains(End)) return "the end cannot be reached from the start";
        var correct = graph.CorrectTiles();
        foreach (var c in correct)
        {
            if (c == End) continue;
            int n = graph.Outlets(c).Count(correct.Contains);
            if (n != 1) return $"the tile {c} has {n} correct outlets (exactly one way must lead to the end)";
        }
        foreach (var c in reached)
            if (graph.Inlets(c).Count > 1) return $"the tile {c} is entered from {graph.Inlets(c).Count} tiles";
        if (graph.Outlets(End).Count > 0) return "the path goes on past the end";
        return null;
    }

    /// <summary>
    /// Picture names become paths under Sprites/: letters, digits and '_' only, with single '/' between folder
    /// names, so a document can never point the game at a file outside the art.
    /// </summary>
    static bool IsArtName(string name, bool allowFolder)
    {
        if (name.Length == 0 || name.Length > 80 || name[0] == '/' || name[^1] == '/' || name.Contains("//", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || (allowFolder && c == '/'))) return false;
        return true;
    }

    /// <summary>The solution from the start to the end, tile by tile (for a maze without a problem).</summary>
    public List<Cell> Solution()
    {
        var graph = new MazeGraph(this);
        var correct = graph.CorrectTiles();
        var path = new List<Cell> { Start };
        var at = Start;
        while (at != End && path.Count <= Width * Height)
        {
            at = graph.Outlets(at).First(correct.Contains);
            path.Add(at);
        }
        return path;
    }

    /// <summary>
    /// The maze as text, top row first: S start, E end, * the way to the end, o a dead end, . an unused tile;
    /// a gap in a wall is a drawn connection.
    /// </summary>
    public string ToText()
    {
        var graph = new MazeGraph(this);
        var correct = graph.CorrectTiles();
        bool Joined(Cell a, Cell b) => graph.Outlets(a).Contains(b) || graph.Outlets(b).Contains(a);
        var sb = new StringBuilder();
        if (Title.Length > 0) sb.Append(Title).Append('\n');
        for (int r = Height - 1; r >= 0; r--)
        {
            sb.Append('+');
            for (int c = 0; c < Width; c++)
                sb.Append(r < Height - 1 && Joined(new Cell(c, r), new Cell(c, r + 1)) ? "   +" : "---+");
            sb.Append("\n|");
            for (int c = 0; c < Width; c++)
            {
                var cell = new Cell(c, r);
                char mark = cell == Start ? 'S' : cell == End ? 'E' : correct.Contains(cell) ? '*'
                    : graph.IsDrawn(cell) ? 'o' : '.';
                sb.Append(' ').Append(mark).Append(' ');
                sb.Append(c < Width - 1 && Joined(cell, new Cell(c + 1, r)) ? ' ' : '|');
            }
            sb.Append('\n');
        }
        sb.Append('+');
        for (int c = 0; c < Width; c++) sb.Append("---+");
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// A maze drawn in the design modes, as a document: every drawn connection becomes a two-tile path, the start
    /// and end come from the tiles' flags. Check it with <see cref="Problem"/> before storing it.
    /// </summary>
    public static MazeDocument FromDesign(MazeGenerator design, string title = "", string walker = "puppy", string goal = "Props/cake_strawberry")
    {
        var paths = new List<IReadOnlyList<Cell>>();
        Cell start = default, end = default;
        foreach (var t in design._mazeTiles)
        {
            if (t.IsStartTile) start = t.Cell;
            if (t.IsEndTile) end = t.Cell;
            foreach (var o in t.GetOutlets()) paths.Add([t.Cell, o.Cell]);
        }
        return new MazeDocument { Title = title, Walker = walker, Goal = goal, Width = design._width, Height = design._height, Start = start, End = end, Paths = paths };
    }

    /// <summary>The document as the game reads it.</summary>
    public string ToJson()
    {
        static string C(Cell c) => $"[{c.Column},{c.Row}]";
        var sb = new StringBuilder("{\n");
        sb.Append("  \"title\": ").Append(JsonSerializer.Serialize(Title)).Append(",\n");
        sb.Append("  \"walker\": ").Append(JsonSerializer.Serialize(Walker)).Append(",\n");
        sb.Append("  \"goal\": ").Append(JsonSerializer.Serialize(Goal)).Append(",\n");
        sb.Append($"  \"width\": {Width}, \"height\": {Height},\n");
        sb.Append($"  \"start\": {C(Start)}, \"end\": {C(End)},\n");
        sb.Append("  \"paths\": [\n");
        sb.Append(string.Join(",\n", Paths.Select(p => "    [" + string.Join(", ", p.Select(C)) + "]")));
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>Inlets and outlets of every tile, from the drawn connections.</summary>
    sealed class MazeGraph
    {
        readonly MazeDocument _maze;
        readonly Dictionary<Cell, List<Cell>> _out = new(), _in = new();

        public MazeGraph(MazeDocument maze)
        {
            _maze = maze;
            foreach (var (from, to) in maze.Connections())
            {
                if (!Outlets(from).Contains(to)) List(_out, from).Add(to);
                if (!Inlets(to).Contains(from)) List(_in, to).Add(from);
            }
        }

        static List<Cell> List(Dictionary<Cell, List<Cell>> d, Cell c) => d.TryGetValue(c, out var l) ? l : d[c] = new List<Cell>();
        public IReadOnlyList<Cell> Outlets(Cell c) => _out.TryGetValue(c, out var l) ? l : [];
        public IReadOnlyList<Cell> Inlets(Cell c) => _in.TryGetValue(c, out var l) ? l : [];
        public bool IsDrawn(Cell c) => _out.ContainsKey(c) || _in.ContainsKey(c);

        public HashSet<Cell> ReachedFromStart()
        {
            var seen = new HashSet<Cell> { _maze.Start };
            var todo = new Stack<Cell>();
            todo.Push(_maze.Start);
            while (todo.Count > 0)
                foreach (var n in Outlets(todo.Pop()))
                    if (seen.Add(n)) todo.Push(n);
            return seen;
        }

        /// <summary>Tiles reached from the start from which the end can be reached.</summary>
        public HashSet<Cell> CorrectTiles()
        {
            var reached = ReachedFromStart();
            var leads = new HashSet<Cell>();
            if (!reached.Contains(_maze.End)) return leads;
            leads.Add(_maze.End);
            var todo = new Stack<Cell>();
            todo.Push(_maze.End);
            while (todo.Count > 0)
                foreach (var n in Inlets(todo.Pop()))
                    if (reached.Contains(n) && leads.Add(n)) todo.Push(n);
            return leads;
        }
    }
}
