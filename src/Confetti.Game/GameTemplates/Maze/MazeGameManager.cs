using System.Collections;
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameTemplates.Maze;

/// <summary>
/// Plays one maze as a mini-game: the maze scales in once the game begins, an optional indicator (the walker) follows
/// the head of the path, and completing the maze either ends the mini-game (sparkles, a sound) or first walks a
/// character along the solution, leaving the ending to content listening to <see cref="_onMovementEnd"/>.
/// </summary>
public sealed class MazeGameManager : Behaviour
{
    public int _mazeIndex;
    /// <summary>The mazes this manager can show, already built as its children.</summary>
    public SceneObject?[] _mazeObjects = [];
    public SceneObject? _startObject, _endObject;
    public ParticleEmitter? _sparkleParticle;
    public AudioClip? _gameOverSound;
    public Transform? _indicator;
    /// <summary>Seconds the indicator takes to reach a tile the path moved to.</summary>
    public float _indicatorMoveTime = 0.12f;
    public bool _moveObjectOnMaze;
    /// <summary>The walker: made from the template, else the scene object given.</summary>
    public Template? _objectToMovePrefab;
    public SceneObject? _objectToMove;
    public float _moveStartDelay;
    public float _moveSpeed = 1;
    public bool _rotateObject;
    /// <summary>Seconds between completing the maze and the mini-game's end, so the child sees the goal reached.</summary>
    public float _endDelay = 1;
    public readonly GameEvent _onMovementStart = new(), _onMovementEnd = new();

    public readonly GameEvent<MazeTile> OnPointerDown = new(), OnPointerUp = new(), OnMazeStart = new(), OnMazeComplete = new(),
        OnCorrectTileEnter = new(), OnIncorrectTileEnter = new();
    public readonly GameEvent<MazeTile, MazeTile> OnTileChanged = new();

    Transform? _mazeTransform;
    Vector3 _initialScale = Vector3.One;
    MazeGenerator? _mazeGenerator;
    Vector3 _endObjectPosition;
    MiniGame? _miniGame;
    bool _initialised;
    Vector3 _indicatorTarget;

    public MazeGenerator? Generator => _mazeGenerator;
    /// <summary>The walker that walked (or walks) the solution, once made.</summary>
    public SceneObject? Walker { get; private set; }

    protected override void OnCreated()
    {
        if (_mazeIndex < 0 || _mazeIndex >= _mazeObjects.Length || _mazeObjects[_mazeIndex] == null)
        {
            World.Log.Error($"Maze game \"{Name}\" has no maze {_mazeIndex}");
            return;
        }
        var maze = _mazeObjects[_mazeIndex]!;
        _mazeTransform = maze.Transform;
        _initialScale = maze.Transform.LocalScale;
        if (_endObject != null) _endObjectPosition = _endObject.Transform.Position;
        _mazeGenerator = maze.GetComponentInChildren<MazeGenerator>(true);
        _miniGame = GetComponent<MiniGame>();
        if (_mazeGenerator == null) return;
        var g = _mazeGenerator;
        g.OnMazeComplete.AddListener(OnGameComplete);
        g.OnPointerDown.AddListener(OnPointerDown.Invoke);
        g.OnPointerUp.AddListener(OnPointerUp.Invoke);
        g.OnMazeStart.AddListener(OnMazeStart.Invoke);
        g.OnMazeComplete.AddListener(OnMazeComplete.Invoke);
        g.OnCorrectTileEnter.AddListener(OnCorrectTileEnter.Invoke);
        g.OnIncorrectTileEnter.AddListener(OnIncorrectTileEnter.Invoke);
        g.OnTileChanged.AddListener(OnTileChanged.Invoke);
        // Inside a sequence the maze appears when the game begins, not behind the closed curtain.
        if (_miniGame != null) _miniGame.onGameInit.AddListener(() => _initialised = true);
        else _initialised = true;
    }

    protected override void OnStart()
    {
        if (_mazeTransform == null) return;
        StartRoutine(Begin());
    }

    IEnumerator Begin()
    {
        _mazeTransform!.LocalScale = Vector3.Zero;
        while (!_initialised) yield return null;
        yield return new WaitSeconds(0.33f);
        OnGameInit();
        if (_indicator == null) yield break;
        yield return new WaitSeconds(0.5f);
        OnTileChanged.AddListener(MoveIndicator);
    }

    public void OnGameInit()
    {
        if (_mazeTransform == null) return;
        _mazeTransform.DoScale(_initialScale, 0.5f).SetEase(Ease.OutBack);
    }

    void MoveIndicator(MazeTile previous, MazeTile current)
    {
        if (_indicator == null || _indicator.SceneObject.IsDestroyed) return;
        var to = current.Transform.Position;
        _indicatorTarget = new Vector3(to.X, to.Y, _indicator.Position.Z);
        var r = _indicator.SceneObject.GetComponentInChildren<SpriteRenderer>();
        if (r != null && MathF.Abs(to.X - previous.Transform.Position.X) > 0.01f) r.FlipX = to.X < previous.Transform.Position.X;
        _indicator.DoMove(_indicatorTarget, _indicatorMoveTime).SetEase(Ease.OutQuad);
    }

    public void OnGameComplete(MazeTile tile)
    {
        if (_moveObjectOnMaze)
        {
            StartRoutine(MoveObjectOnMaze());
            return;
        }
        if (_sparkleParticle != null)
        {
            _sparkleParticle.Transform.Position = tile.Transform.Position;
            _sparkleParticle.Burst(_sparkleParticle.BurstCount);
        }
        if (_gameOverSound != null) Shell.PlaySound(_gameOverSound);
        if (_miniGame != null) _miniGame.EndGame(_endDelay);
    }

    /// <summary>Walks a character from the start along the solution path, tile by tile, at one speed.</summary>
    public IEnumerator MoveObjectOnMaze()
    {
        _onMovementStart.Invoke();
        var walker = _objectToMovePrefab != null ? World.Instantiate(_objectToMovePrefab, SceneObject) : _objectToMove;
        var path = _mazeGenerator?.GetCorrectTiles();
        if (walker == null || path == null || path.Count == 0 || _moveSpeed <= 0)
        {
            if (walker == null) World.Log.Error($"Maze game \"{Name}\" has nothing to walk the maze");
            _onMovementEnd.Invoke();
            yield break;
        }
        Walker = walker;
        var t = walker.Transform;
        var first = path[0].Transform.Position;
        float d0 = Distance2D(t.Position, first);
        var move = t.DoMove(Flat(first, t.Position.Z), d0 / _moveSpeed).SetEase(Ease.Linear).SetDelay(_moveStartDelay);
        yield return new WaitSeconds(_moveStartDelay + d0 / _moveSpeed);
        if (move.IsActive && !move.IsComplete) yield return move;
        float step = path.Count > 1 ? Distance2D(path[0].Transform.Position, path[1].Transform.Position) / _moveSpeed : 0;
        for (int i = 1; i < path.Count; i++)
        {
            var to = path[i].Transform.Position;
            if (_rotateObject) Turn(t, to);
            t.DoMove(Flat(to, t.Position.Z), step).SetEase(Ease.Linear);
            yield return new WaitSeconds(step);
        }
        if (_rotateObject) Turn(t, _endObjectPosition);
        _onMovementEnd.Invoke();
    }

    static Vector3 Flat(Vector3 p, float z) => new(p.X, p.Y, z);
    static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    static void Turn(Transform t, Vector3 towards)
    {
        var v = new Vector2(towards.X - t.Position.X, towards.Y - t.Position.Y);
        if (v.LengthSquared() < 1e-10f) return;
        var d = Vector2.Normalize(v);
        t.Rotation = d.X > 0.5f ? 0 : d.X < -0.5f ? 180 : d.Y > 0.5f ? 90 : -90;
    }
}
