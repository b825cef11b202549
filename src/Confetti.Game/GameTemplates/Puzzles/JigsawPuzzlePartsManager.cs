using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameTemplates.Puzzles;

/// <summary>Where a jigsaw piece waits before it is placed: local position, rotation (degrees) and scale.</summary>
public struct LocalPositionRotationAndScale
{
    public Vector3 LocalPosition;
    public Vector3 LocalRotation;
    public Vector3 LocalScale;

    public LocalPositionRotationAndScale(Vector3 position, Vector3 rotation, Vector3 scale)
    {
        LocalPosition = position;
        LocalRotation = rotation;
        LocalScale = scale;
    }
}

/// <summary>
/// A jigsaw whose pieces pop up around the board and each fit one outline slot. The children of
/// <see cref="splitArea"/> alternate piece, slot, piece, slot: slot 2k+1 takes exactly piece 2k. When every piece
/// is placed the finished picture shows and <see cref="OnGameOver"/> is raised.
/// </summary>
public sealed class JigsawPuzzlePartsManager : Behaviour
{
    public const string PartTagPrefix = "Part_";
    /// <summary>The layer a placed piece settles on, under the pieces still waiting.</summary>
    public string placedSortingLayer = SortingLayers.Midground;

    public SceneObject? splitArea;
    public LocalPositionRotationAndScale[] partsData = [];
    public Transform? dottedLine;
    public Transform? finalImage;
    public AudioClip? partsEnterClip;
    public GameEvent OnPointerDown = new();
    public GameEvent OnPointerUp = new();
    public GameEvent OnCorrectPlacement = new();
    public GameEvent OnIncorrectPlacement = new();
    public GameEvent OnGameOver = new();
    public int counter;
    public readonly List<Transform> parts = new();

    /// <summary>False when a piece has no picture: the puzzle cannot be played and ends at once.</summary>
    public bool IsPlayable { get; private set; } = true;

    protected override void OnStart()
    {
        if (splitArea == null) { Broken("it has no pieces"); return; }
        var children = splitArea.Children;
        for (int i = 0; i + 1 < children.Count; i += 2)
        {
            var piece = children[i].GetComponent<Draggable>();
            var slot = children[i + 1].GetComponent<Container>();
            if (piece == null || slot == null) { Broken($"child {i} or {i + 1} is no piece and slot"); return; }
            if (children[i].GetComponentInChildren<SpriteRenderer>()?.Sprite == null) { Broken($"piece {i / 2} has no picture"); return; }
            piece.tagToCompare = PartTagPrefix + i;
            piece.isDraggable = true;
            piece.onPointerDownEvent.AddListener(OnPointerDown.Invoke);
            piece.onPointerUpEvent.AddListener(OnPointerUp.Invoke);
            piece.onIncorrectHandledEvent.AddListener(OnIncorrectPlacement.Invoke);
            parts.Add(piece.Transform);

            slot.tagToCompare = PartTagPrefix + i;
            slot.acceptObjects = true;
            slot.storageParent = slot.Transform;
            slot.setPositionOnHandle = true;
            slot.useFixedPositions = true;
            slot.fixedPositions = [Vector3.Zero];
            slot.animate = true;
            slot.animationType = Container.AnimationType.Linear;
            slot.setSortingLayer = true;
            slot.sortingLayer = placedSortingLayer;
            slot.setRotationOnHandle = true;
            slot.childLocalRotation = Vector3.Zero;
            slot.setScaleOnHandle = true;
            slot.childLocalScale = 1;
            slot.onHandleInteraction.AddListener(_ =>
            {
                piece.isDraggable = false;
                piece.SetColliderActive(false);
            });
            slot.onHandleTweenCompletion.AddListener(() =>
            {
                OnCorrectPlacement.Invoke();
                slot.acceptObjects = false;
                slot.SetColliderActive(false);
                counter++;
                if (counter == partsData.Length) OnGameComplete();
            });
        }
        if (parts.Count != partsData.Length) Broken($"{parts.Count} pieces but {partsData.Length} waiting places");
    }

    void Broken(string why)
    {
        IsPlayable = false;
        World.Log.Error($"Jigsaw \"{Name}\" cannot be played: {why}");
    }

    /// <summary>The pieces pop up in their waiting places one after another.</summary>
    public void OnGameInit()
    {
        if (!IsPlayable) return;
        for (int k = 0; k < parts.Count; k++)
        {
            var t = parts[k];
            var data = partsData[k];
            t.LocalPosition = data.LocalPosition;
            t.LocalRotation = data.LocalRotation.Z;
            t.LocalScale = Vector3.Zero;
            t.DoScale(data.LocalScale, 0.5f).SetEase(Ease.OutBack).SetDelay(0.25f * (k + 1))
                .OnStart(() => { if (partsEnterClip != null) Shell.PlaySound(partsEnterClip); });
        }
    }

    public void OnGameComplete()
    {
        // Stops with the puzzle if the mini-game goes first.
        var s = Sequence.Create(World).SetTarget(Transform);
        s.AppendInterval(0.25f);
        s.AppendCallback(ShowFinalImage);
        if (dottedLine != null) s.Append(dottedLine.DoPunchScale(new Vector3(0.1f), 0.5f, 1, 0));
        s.AppendCallback(OnGameOver.Invoke);
    }

    public void ShowFinalImage()
    {
        finalImage?.SceneObject.SetActive(true);
        if (dottedLine == null) return;
        var frame = dottedLine.SceneObject.GetComponent<SpriteRenderer>();
        if (frame != null) frame.Enabled = false;
        foreach (var child in dottedLine.SceneObject.Children)
            if (child.Transform != finalImage) child.SetActive(false);
    }
}
