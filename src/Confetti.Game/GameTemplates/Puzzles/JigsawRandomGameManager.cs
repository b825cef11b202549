using System.Collections;
using Confetti.Game.GameUtils;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameTemplates.Puzzles;

/// <summary>
/// A simple jigsaw: the pieces slide in from the side, and while a piece is held its slot's outline shows. Container
/// i among the descendants is the slot of draggable i. Its own sprite is the whole picture, shown fully at the end.
/// </summary>
public sealed class JigsawRandomGameManager : Behaviour
{
    /// <summary>How far to the side a piece waits before it slides in.</summary>
    public const float OffsideX = 2.25f;

    readonly List<Container> _containers = new();
    readonly List<Draggable> _pieces = new();
    Counter? _counter;

    public IReadOnlyList<Draggable> Pieces => _pieces;
    public IReadOnlyList<Container> Containers => _containers;

    protected override void OnStart()
    {
        _counter = GetComponent<Counter>();
        SceneObject.GetComponentsInChildren(_containers);
        SceneObject.GetComponentsInChildren(_pieces);
        if (_counter == null || _containers.Count != _pieces.Count)
        {
            World.Log.Error($"Jigsaw \"{Name}\" cannot be played: {_pieces.Count} pieces, {_containers.Count} slots, {(_counter == null ? "no" : "a")} counter");
            _counter = null;
            return;
        }
        _counter.targetValue = _containers.Count;
        _counter.onTargetReached.AddListener(_ => Finish());
        foreach (var c in _containers)
            c.onHandleInteraction.AddListener(t =>
            {
                var d = t.SceneObject.GetComponent<Draggable>();
                if (d != null) d.isDraggable = false;
                _counter.IncreaseValueBy(1);
            });
        for (int i = 0; i < _pieces.Count; i++)
        {
            var outline = _containers[i].SceneObject.GetComponent<SpriteRenderer>();
            if (outline != null)
            {
                outline.Enabled = false;
                _pieces[i].onPointerDownEvent.AddListener(() => outline.Enabled = true);
                _pieces[i].onPointerUpEvent.AddListener(() => outline.Enabled = false);
            }
        }
        StartRoutine(MoveAside());
    }

    IEnumerator MoveAside()
    {
        yield return new WaitSeconds(0.1f);
        foreach (var p in _pieces)
        {
            var at = p.Transform.LocalPosition;
            p.Transform.LocalPosition = at with { X = OffsideX };
        }
    }

    public void OnGameInit()
    {
        if (_counter == null) return;
        for (int i = 0; i < _pieces.Count; i++)
            _pieces[i].Transform.DoLocalMoveX(0, 0.66f).SetEase(Ease.OutBack).SetDelay(1 + 0.2f * i);
    }

    void Finish()
    {
        var picture = SceneObject.GetComponent<SpriteRenderer>();
        if (picture != null) picture.Color = Color.White;
        foreach (var p in _pieces) p.SceneObject.SetActive(false);
        SceneObject.GetComponentInParent<MiniGame>()?.EndGame(2f);
    }
}
