using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameTemplates.DressUp;

/// <summary>
/// Dressing one character in four steps: hat, top, bottom, shoes. Each step slides its furniture in with the
/// garment's icon on it; the icon dropped on the character puts the garment on, the furniture leaves and the next
/// step begins. The hanger serves the top (its first slot) and then the bottom (its second).
/// </summary>
public class DressUpGameManager : Behaviour
{
    public const string HatTag = "Hat", TopTag = "Top", BottomTag = "Bottom", ShoesTag = "Shoes";
    /// <summary>How far the furniture waits off screen, along its axis.</summary>
    public const float Offstage = 5f;
    public const float SlideSeconds = 0.5f;

    public Sprite? _hatIcon, _topIcon, _bottomIcon, _shoesIcon;
    public SceneObject[] _hatParts = [], _topParts = [], _bottomParts = [], _shoesParts = [];
    public Transform? _hatPosition, _topPosition, _bottomPosition, _shoesPosition;
    public float _hatDelay, _topDelay, _bottomDelay, _shoesDelay;
    public ParticleEmitter? _particleEffect;
    public GameEvent OnHatPlaced = new(), OnTopPlaced = new(), OnBottomPlaced = new(), OnShoesPlaced = new(), OnGameComplete = new();
    public Transform? _clothStand, _hanger, _shoeRack;

    /// <summary>Per step: where the icon's picture sits in its drag object, and the size of what the finger can hold.</summary>
    public Vector2[] iconOffsets = new Vector2[4];
    public Vector2[] iconSizes = [new(1.6f, 1.6f), new(1.6f, 1.6f), new(1.6f, 1.6f), new(1.6f, 1.6f)];
    /// <summary>How large the icon's picture is drawn (the garment art shares the character's canvas).</summary>
    public Vector2 iconPictureSize = new(3.2f, 4f);
    /// <summary>The drop place on the character for each step.</summary>
    public Vector2[] targetSizes = [new(2.6f, 1.6f), new(2.6f, 1.6f), new(2.6f, 1.4f), new(2.6f, 1.2f)];
    public AudioClip? placedClip, slideInClip;

    readonly Draggable?[] _draggables = new Draggable?[4];
    readonly Container?[] _containers = new Container?[4];
    readonly bool[] _placed = new bool[4];
    int _step = -1;
    bool _complete;

    /// <summary>The step under way (0 hat … 3 shoes), 4 once dressed, −1 before the start.</summary>
    public int Step => _step;
    public bool IsComplete => _complete;
    public Draggable? DraggableOf(int step) => _draggables[step];
    public Container? ContainerOf(int step) => _containers[step];

    readonly record struct StepInfo(string Tag, Transform? Furniture, int Slot, bool AlongY, Sprite? Icon, SceneObject[] Parts, Transform? Position, float Delay, GameEvent Placed);

    StepInfo Info(int step) => step switch
    {
        0 => new(HatTag, _clothStand, 0, false, _hatIcon, _hatParts, _hatPosition, _hatDelay, OnHatPlaced),
        1 => new(TopTag, _hanger, 0, true, _topIcon, _topParts, _topPosition, _topDelay, OnTopPlaced),
        2 => new(BottomTag, _hanger, 1, true, _bottomIcon, _bottomParts, _bottomPosition, _bottomDelay, OnBottomPlaced),
        _ => new(ShoesTag, _shoeRack, 0, false, _shoesIcon, _shoesParts, _shoesPosition, _shoesDelay, OnShoesPlaced),
    };

    protected override void OnStart()
    {
        // The furniture waits off screen with its slots empty.
        Offset(_clothStand, false, Offstage);
        Offset(_hanger, true, Offstage);
        Offset(_shoeRack, false, Offstage);
        foreach (var f in new[] { _clothStand, _hanger, _shoeRack })
            if (f != null) foreach (var c in f.SceneObject.Children) c.SetActive(false);
        for (int i = 0; i < 4; i++) foreach (var p in Info(i).Parts) p?.SetActive(false);
    }

    static void Offset(Transform? t, bool alongY, float by)
    {
        if (t == null) return;
        t.LocalPosition += alongY ? new Vector3(0, by, 0) : new Vector3(by, 0, 0);
    }

    /// <summary>Starts the hat step (bound to the mini-game's start).</summary>
    public void OnGameInit()
    {
        if (_step >= 0) return;
        Begin(0);
    }

    /// <summary>Starts the step, or passes over one whose furniture, slot or drop place is missing.</summary>
    void Begin(int step)
    {
        for (; step < 4; step++)
        {
            var s = Info(step);
            var slot = Slot(s);
            if (slot != null && s.Position != null) break;
            World.Log.Warn($"{Name}: the {s.Tag} step has no {(s.Furniture == null ? "furniture" : slot == null ? "slot " + s.Slot : "drop place")}; skipped");
        }
        _step = step;
        if (step >= 4) { Finish(); return; }
        var info = Info(step);
        int i = step;
        ShowPart(info.Tag, info.Parts, info.Position!, Slot(info)!.Transform, info.Icon, () => SlideIn(i), () => Placed(i));
    }

    static SceneObject? Slot(StepInfo s)
    {
        var children = s.Furniture?.SceneObject.Children;
        return children != null && s.Slot < children.Count ? children[s.Slot] : null;
    }

    /// <summary>Builds the step's drop place on the character and the icon to drag on its furniture.</summary>
    public void ShowPart(string tagToCompare, SceneObject[] parts, Transform containerParent, Transform draggableParent, Sprite? icon, Action onStart, Action onComplete)
    {
        int step = _step is >= 0 and < 4 ? _step : 0;
        var target = World.CreateObject(tagToCompare + " Container", containerParent.SceneObject);
        target.AddComponent<BoxCollider2D>(b => b.Size = targetSizes[step]);
        var container = target.AddComponent<Container>(c => c.tagToCompare = tagToCompare);
        _containers[step] = container;
        container.onHandleInteraction.AddListener(dropped =>
        {
            // Taken once: the icon is gone and the place closes, so nothing can be put on twice.
            if (_placed[step]) return;
            _placed[step] = true;
            container.acceptObjects = false;
            dropped.SceneObject.SetActive(false);
            foreach (var p in parts) p?.SetActive(true);
            if (_particleEffect != null)
            {
                _particleEffect.Transform.Position = target.Transform.Position;
                _particleEffect.Burst(_particleEffect.BurstCount);
            }
            Shell.PlaySound(placedClip);
            onComplete();
        });

        var drag = World.CreateObject(tagToCompare + " Draggable", draggableParent.SceneObject);
        var picture = World.CreateObject("Icon", drag);
        picture.Transform.LocalPosition = new Vector3(iconOffsets[step], 0);
        picture.AddComponent<SpriteRenderer>(r => { r.Sprite = icon; r.SortingLayerName = SortingLayers.Foreground; r.SortingOrder = 10; r.Size = iconPictureSize; });
        drag.AddComponent<BoxCollider2D>(b => b.Size = iconSizes[step]);
        _draggables[step] = drag.AddComponent<Draggable>(d =>
        {
            d.tagToCompare = tagToCompare;
            d.shouldScale = true; d.draggingScale = 1.1f;
            d.playPickUpSound = true; d.playIncorrectFeedbackSound = true;
        });
        onStart();
    }

    void SlideIn(int step)
    {
        var s = Info(step);
        var slot = Slot(s)!;
        slot.SetActive(true);
        var f = s.Furniture!;
        var to = f.LocalPosition - (s.AlongY ? new Vector3(0, Offstage, 0) : new Vector3(Offstage, 0, 0));
        f.DoLocalMove(to, SlideSeconds).SetEase(Ease.OutBack).SetDelay(s.Delay).OnStart(() => Shell.PlaySound(slideInClip));
    }

    void Placed(int step)
    {
        var s = Info(step);
        s.Placed.Invoke();
        var f = s.Furniture!;
        World.Tweens.Kill(f, complete: true);
        var to = f.LocalPosition + (s.AlongY ? new Vector3(0, Offstage, 0) : new Vector3(Offstage, 0, 0));
        f.DoLocalMove(to, SlideSeconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            Slot(s)?.SetActive(false);
            Begin(step + 1);
        });
    }

    void Finish()
    {
        if (_complete) return;
        _complete = true;
        OnGameComplete.Invoke();
    }
}
