using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;

namespace Confetti.Game.GameTemplates.Maze;

/// <summary>What the maze component is doing: designing connections, erasing them, or being played.</summary>
public enum Mode
{
    Draw = 0,
    Erase = 1,
    Play = 2,
}

/// <summary>Direction of travel from one tile to the next.</summary>
public enum Orientation
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
}

/// <summary>The path pieces: four corners, named after the corner of a box they look like, and two straights.</summary>
public sealed class MazeSprites
{
    /// <summary>┌ joins right and bottom.</summary>
    public Sprite? TopLeft;
    /// <summary>┐ joins left and bottom.</summary>
    public Sprite? TopRight;
    /// <summary>└ joins right and top.</summary>
    public Sprite? BottomLeft;
    /// <summary>┘ joins left and top.</summary>
    public Sprite? BottomRight;
    public Sprite? Horizontal;
    public Sprite? Vertical;
}

/// <summary>
/// One square of a maze. It knows which tiles the path may come from (inlets) and go to (outlets), its flags, and
/// whether it is lit as part of the drawn path; its touches go to the maze it belongs to (the nearest
/// <see cref="MazeGenerator"/> above it). Needs a collider so the pointer finds it.
/// </summary>
public sealed class MazeTile : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler
{
    public List<MazeTile> _inlets = new();
    public List<MazeTile> _outlets = new();
    public bool _isStartTile, _isEndTile;
    public bool _isCorrectTile;
    public MazeGenerator? _mazeGenerator;
    /// <summary>Shows the lit piece; hidden while the tile is not part of the path.</summary>
    public SpriteRenderer? _spriteRenderer;
    public Color _defaultColor = Color.White;
    /// <summary>The tile's place in the grid; the path moves only between tiles side by side.</summary>
    public Cell Cell;

    public bool IsTileEnabled { get; private set; }
    public bool IsStartTile => _isStartTile;
    public bool IsEndTile => _isEndTile;
    public bool IsCorrectTile => _isCorrectTile;

    public Color CurrentColor
    {
        get => _spriteRenderer?.Color ?? _defaultColor;
        set { if (_spriteRenderer != null) _spriteRenderer.Color = value; }
    }

    protected override void OnCreated()
    {
        _mazeGenerator ??= GetComponentInParent<MazeGenerator>();
        if (_spriteRenderer != null) _defaultColor = _spriteRenderer.Color;
    }

    public void OnPointerDown(PointerEventData e) => _mazeGenerator?.Tile_OnPointerDown(this);
    public void OnPointerUp(PointerEventData e) => _mazeGenerator?.Tile_OnPointerUp(this);
    public void OnPointerEnter(PointerEventData e) => _mazeGenerator?.Tile_OnPointerEnter(this);

    public void SetColor(Color color) => CurrentColor = color;

    public void AddInlets(MazeTile tile) { if (!_inlets.Contains(tile)) _inlets.Add(tile); }
    public void AddOutlets(MazeTile tile) { if (!_outlets.Contains(tile)) _outlets.Add(tile); }
    public List<MazeTile> GetInlets() => _inlets;
    public List<MazeTile> GetOutlets() => _outlets;

    /// <summary>Forgets every connection of this tile, on both ends, and shows its design colour again.</summary>
    public void ClearInletsAndOutlets()
    {
        // The far ends forget this tile too, or a later drag would still pass through a connection no one can see.
        foreach (var t in _inlets) t._outlets.Remove(this);
        foreach (var t in _outlets) t._inlets.Remove(this);
        _inlets.Clear();
        _outlets.Clear();
        CurrentColor = _defaultColor;
    }

    public void EnableTile(Sprite? sprite, Color color)
    {
        IsTileEnabled = true;
        if (_spriteRenderer == null) return;
        _spriteRenderer.Enabled = true;
        _spriteRenderer.Color = color;
        if (sprite != null) _spriteRenderer.Sprite = sprite;
    }

    public void DisableTile()
    {
        IsTileEnabled = false;
        if (_spriteRenderer != null) _spriteRenderer.Enabled = false;
    }

    /// <summary>True when one of this tile's inlets is lit.</summary>
    public bool HasLitInlet()
    {
        foreach (var t in _inlets) if (t.IsTileEnabled) return true;
        return false;
    }

    /// <summary>True when one of this tile's outlets is lit.</summary>
    public bool HasLitOutlet()
    {
        foreach (var t in _outlets) if (t.IsTileEnabled) return true;
        return false;
    }
}
