using System.Collections;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameTemplates.WhackAMole;

/// <summary>
/// Characters pop up from holes at random, stay a random while and go down again unless tapped first. Each
/// character runs its own show-and-hide cycle; a hole holds one character at a time. A character that finds every
/// hole taken waits and looks again, so more characters than holes never stalls the game.
/// </summary>
public sealed class WhackAMoleManager : Behaviour
{
    /// <summary>Where a character waits while it is in no hole.</summary>
    public static readonly Vector3 OutOfSight = new(0, -100, 0);

    public Vector3[] _positions = [];
    public int[] _sortingOrders = [];
    public Character[] _characters = [];
    public float _yChange = 1.5f;
    public float _minInterval = 1f;
    public float _maxInterval = 2.5f;
    public float _tweenDuration = 0.3f;
    public readonly List<int> _positionsOccupied = new();

    // Free holes of the current draw, kept to spare a list per draw.
    readonly List<int> _free = new();

    protected override void OnStart()
    {
        if (_characters.Length > _positions.Length)
            World.Log.Warn($"Whack-a-mole \"{Name}\": {_characters.Length} characters for {_positions.Length} holes; the others wait their turn");
        foreach (var c in _characters)
        {
            c.Transform.Position = OutOfSight;
            c.Manager = this;
            StartRoutine(ShowMoles(c));
        }
    }

    float Interval() => World.Random.Range(_minInterval, _maxInterval);

    public IEnumerator ShowMoles(Character character)
    {
        yield return new WaitSeconds(Interval());
        int index;
        while ((index = FreeHole()) < 0) yield return new WaitSeconds(Interval());
        _positionsOccupied.Add(index);
        character.PositionOccupied = index;
        if (character.SortingGroup != null && index < _sortingOrders.Length) character.SortingGroup.SortingOrder = _sortingOrders[index];
        character.OnShow.Invoke();
        character.Transform.Position = _positions[index];
        character.Transform.DoMoveY(_positions[index].Y + _yChange, _tweenDuration).SetEase(Ease.OutBack);
        yield return new WaitSeconds(_tweenDuration);
        character.AcceptInput = true;
        StartRoutine(HideMole(character, index));
    }

    /// <summary>A uniform pick among the holes no one is in; -1 when all are taken.</summary>
    int FreeHole()
    {
        _free.Clear();
        for (int i = 0; i < _positions.Length; i++)
            if (!_positionsOccupied.Contains(i)) _free.Add(i);
        return _free.Count == 0 ? -1 : _free[World.Random.Range(0, _free.Count)];
    }

    public IEnumerator HideMole(Character character, int positionIndex)
    {
        yield return new WaitSeconds(Interval());
        character.AcceptInput = false;
        // A tapped character leaves the cycle; content frees its hole when its reaction is over.
        if (character.IsClicked) yield break;
        character.OnHide.Invoke();
        character.Transform.DoMoveY(_positions[positionIndex].Y, _tweenDuration).SetEase(Ease.InBack);
        yield return new WaitSeconds(_tweenDuration);
        FreePosition(positionIndex);
        StartRoutine(ShowMoles(character));
    }

    public void FreePosition(int index) => _positionsOccupied.Remove(index);
}

/// <summary>The tappable figure of the game; taps count only while it is fully up, and once.</summary>
public sealed class Character : Behaviour, IPointerDownHandler
{
    public bool AcceptInput;
    public bool IsClicked;
    public int PositionOccupied = -1;
    public WhackAMoleManager? Manager;
    public GameEvent OnShow = new();
    public GameEvent OnHide = new();
    public GameEvent OnClick = new();

    public SortingGroup? SortingGroup { get; private set; }

    protected override void OnCreated() => SortingGroup = GetComponent<SortingGroup>();

    public void OnPointerDown(PointerEventData e) => OnTap();

    public void OnTap()
    {
        if (!AcceptInput || IsClicked) return;
        IsClicked = true;
        OnClick.Invoke();
    }

    public void FreePosition()
    {
        if (PositionOccupied >= 0) Manager?.FreePosition(PositionOccupied);
        PositionOccupied = -1;
    }
}
