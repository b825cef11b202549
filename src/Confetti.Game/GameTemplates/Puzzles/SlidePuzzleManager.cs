using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameTemplates.Puzzles;

/// <summary>
/// Three strips of one picture in three slots. A strip dragged to another slot takes its place and the strips in
/// between shift over by one towards where it came from. Solved when strip 0 is on the left and strip 2 on the right.
/// </summary>
public sealed class SlidePuzzleManager : Behaviour
{
    public const float MoveDuration = 0.3333f;

    public Sprite? sprite;
    /// <summary>The strips, left to right in solved order; each one's first child shows its part of the picture.</summary>
    public Transform[] draggables = [];
    public Transform[] containers = [];
    public SpriteRenderer? shadow;
    public SceneObject? finalImage;
    public SceneObject? sparkleEffect;
    public Vector3[] positions = [new(-3.39f, 0, 0), new(0, 0, 0), new(3.39f, 0, 0)];
    /// <summary>The layer a strip goes back to once it has settled.</summary>
    public string settledSortingLayer = SortingLayers.Midground;
    public int draggableIndex;
    public int startContainerIndex;
    public int endContainerIndex;

    /// <summary>The strips' parts of <see cref="sprite"/>, cut when the sprites are set up (or given by content).</summary>
    public Sprite[] stripSprites = [];

    public bool IsSolved { get; private set; }

    /// <summary>Puts each strip's part on its first child, and the whole picture behind and on the finished image.</summary>
    public void SetupSprites()
    {
        for (int i = 0; i < draggables.Length; i++)
        {
            var art = draggables[i].SceneObject.Children.FirstOrDefault()?.GetComponent<SpriteRenderer>();
            if (art != null) art.Sprite = i < stripSprites.Length ? stripSprites[i] : sprite;
        }
        if (shadow != null) shadow.Sprite = sprite;
        var final = finalImage?.GetComponent<SpriteRenderer>();
        if (final != null) final.Sprite = sprite;
    }

    public void Draggable_OnPointerDown(int index)
    {
        draggableIndex = index;
        startContainerIndex = NearestPosition(draggables[index].Position);
        for (int i = 0; i < containers.Length; i++) containers[i].SceneObject.SetActive(i != startContainerIndex);
    }

    public void Container_OnHandle(int containerIndex)
    {
        foreach (var d in draggables) SetDraggable(d, false);
        endContainerIndex = containerIndex;
        World.Log.Info($"Slide puzzle: end {endContainerIndex}, start {startContainerIndex}");
        var dragged = draggables[draggableIndex];
        int step = Math.Sign(endContainerIndex - startContainerIndex);
        for (int left = startContainerIndex; left != endContainerIndex; left += step)
        {
            // The strip in the next slot, never the one the child is holding over it.
            var next = GetNearestDraggable(left + step, except: draggableIndex);
            World.Tweens.Kill(next);
            next.DoMove(positions[left], MoveDuration).SetEase(Ease.Linear);
        }
        World.Tweens.Kill(dragged);
        dragged.DoMove(positions[containerIndex], MoveDuration).SetEase(Ease.Linear).OnComplete(() => Settled(dragged));
    }

    void Settled(Transform dragged)
    {
        dragged.SceneObject.GetComponent<Draggable>()?.SpriteRendererGroup?.SetSortingLayer(settledSortingLayer);
        if (!IsGameOver())
        {
            foreach (var d in draggables) SetDraggable(d, true);
            return;
        }
        IsSolved = true;
        sparkleEffect?.SetActive(true);
        Shell.PlayClip("Sparkle");
        var strips = draggables[0].Parent;
        strips?.DoPunchScale(new Vector3(0.1f), 0.6666f, 1, 0);
        var s = Sequence.Create(World).SetTarget(Transform);
        s.AppendInterval(MoveDuration);
        s.AppendCallback(() => finalImage?.SetActive(true));
        GetComponentInParent<MiniGame>()?.EndGame(1f);
    }

    static void SetDraggable(Transform strip, bool on)
    {
        var d = strip.SceneObject.GetComponent<Draggable>();
        if (d != null) d.isDraggable = on;
    }

    public bool IsGameOver() => draggables[0].Position.X < 0 && draggables[^1].Position.X > 0;

    public Transform GetNearestDraggable(int containerIndex) => GetNearestDraggable(containerIndex, except: -1);

    Transform GetNearestDraggable(int containerIndex, int except)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < positions.Length && i < draggables.Length; i++)
        {
            if (i == except) continue;
            float d = Vector3.Distance(draggables[i].Position, positions[containerIndex]);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return draggables[best];
    }

    int NearestPosition(Vector3 at)
    {
        int best = 0;
        for (int i = 1; i < positions.Length; i++)
            if (Vector3.Distance(at, positions[i]) < Vector3.Distance(at, positions[best])) best = i;
        return best;
    }
}
