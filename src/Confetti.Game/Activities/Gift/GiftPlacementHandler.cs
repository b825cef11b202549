/*
 * Runs packing as a chain of stages. OnCreated picks the box and lid pictures and starts SetUp,
 * which loads the toys one after another and gives each a silhouette with the same key; _ready
 * marks its end, and the hint waits for that flag. Matches raise the counter, EnableLidDrag opens
 * the box for the lid, and GameEnd centres the box before Celebrate ends the mini-game.
 * SaveGameObject stores the box under PoolKeys.GiftBox, the key from which GiftDecorationHandler
 * takes it.
 */
using System.Collections;
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Gift;

/// <summary>
/// Packing: the bought toys go into the box onto their silhouettes, then the lid comes in and goes on. The closed box
/// is kept for the wrapping screen.
/// </summary>
public class GiftPlacementHandler : Behaviour
{
    public PositionShuffler? ShadowPositionShuffler, ObjectPositionShuffler;
    public Counter? counter;
    public List<Sprite?> BoxSprites = new(), LidSprites = new();
    public Container? BoxContainer;
    public Draggable? LidDraggable;
    public SceneObject? WholeObject;
    public Transform? LidStartTransform, LidEndTransform;
    public SceneObject? FinialEffect;
    public AudioClip? victorySoundClip;
    public SpriteRenderer? bgObject;
    public BirthdayHandTutorial? HandTutorial;
    /// <summary>
    /// Accepted toys in slot order: the toy at index 2 belongs to silhouette 2, and both carry the
    /// key "2".
    /// </summary>
    public List<GiftToys> draggables = new();
    public float endDelay = 5f;
    /// <summary>
    /// Each flag goes from false to true once: _ready ends set-up, _lidStep and _ended make
    /// repeated calls of EnableLidDrag and GameEnd do nothing.
    /// </summary>
    bool _ready, _lidStep, _ended;

    public bool IsReady => _ready;

    protected override void OnCreated()
    {
        // -1 stands for an empty sprite list and leaves the pictures as they are. One index serves
        // both lists so that box and lid match; with 4 boxes and 3 lids, index 3 changes the box
        // alone.
        int b = BoxSprites.Count == 0 ? -1 : World.Random.Range(0, BoxSprites.Count);
        if (b >= 0)
        {
            var box = BoxContainer?.GetComponent<SpriteRenderer>();
            if (box != null) box.Sprite = BoxSprites[b];
            var lid = LidDraggable?.GetComponent<SpriteRenderer>();
            if (lid != null && b < LidSprites.Count) lid.Sprite = LidSprites[b];
        }
        // During packing the box itself takes no drops and leaves them to the silhouettes;
        // EnableLidDrag switches it on for the lid.
        if (BoxContainer != null) { BoxContainer.acceptObjects = false; BoxContainer.Enabled = false; }
        if (LidDraggable != null)
        {
            LidDraggable.onCorrectHandledEvent.AddListener(() =>
            {
                LidDraggable.isDraggable = false;
                LidDraggable.SetColliderActive(false);
                HandTutorial?.PlayNextTutorial();
            });
        }
        StartRoutine(SetUp());
    }

    IEnumerator SetUp()
    {
        var toys = GiftLoading.Holder(this)?.ToysMasterList ?? new List<string>();
        var shadows = ShadowPositionShuffler?.transforms ?? [];
        var places = ObjectPositionShuffler?.transforms ?? [];
        int next = 0;
        int count = Math.Min(shadows.Length, places.Length);
        for (int i = 0; i < count && next < toys.Count; i++)
        {
            // The callback fills template while the routine waits, and next moves on with each
            // try, so a failed address is passed over and not retried. With A, B and C listed and
            // B failing, slot 0 gets A and slot 1 gets C.
            Template? template = null;
            while (template == null && next < toys.Count) yield return GiftLoading.Toy(this, toys[next++], t => template = t);
            if (template == null) break;
            var o = World.Instantiate(template, places[i]!.SceneObject);
            o.Transform.LocalPosition = Vector3.Zero;
            var toy = o.GetComponent<GiftToys>() ?? o.GetComponentInChildren<GiftToys>(true);
            var d = toy?.Draggable;
            // Stepping i back cancels the loop's i++, so the next toy gets the same place and i
            // stays equal to draggables.Count. That keeps slot inside both arrays.
            if (toy == null || d == null) { World.Log.Warn($"{Name}: \"{o.Name}\" is no toy; skipped"); World.Destroy(o); i--; continue; }
            int slot = draggables.Count;
            var shadow = shadows[slot]!;
            var r = shadow.SceneObject.GetComponent<SpriteRenderer>();
            if (r != null) r.Sprite = toy.ShadowSprite;
            var key = slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
            d.tagToCompare = key;
            var c = shadow.SceneObject.GetComponent<Container>();
            // The first handled toy closes its silhouette, so a second one cannot be dropped
            // there.
            if (c != null) { c.tagToCompare = key; c.onHandleInteraction.AddListener(_ => c.acceptObjects = false); }
            d.onCorrectHandledEvent.AddListener(toy.Settle);
            d.onCorrectHandledEvent.AddListener(() => HandTutorial?.PlayNextTutorial());
            d.onCorrectHandledEvent.AddListener(() => counter?.IncreaseValueBy(1));
            draggables.Add(toy);
        }
        // Silhouettes without a toy would wait for ever: hide them and count only what is there.
        for (int i = draggables.Count; i < shadows.Length; i++) shadows[i]?.SceneObject.SetActive(false);
        // Three toys for five silhouettes give a target of 3; counting the silhouettes would leave
        // the target out of reach.
        if (counter != null) counter.targetValue = draggables.Count;
        _ready = true;
    }

    public void StartHandTutorial() => StartRoutine(Hint());

    IEnumerator Hint()
    {
        while (!_ready) yield return null;
        // Without toys no drop can raise the counter, so the lid step is started from here.
        if (draggables.Count == 0) { EnableLidDrag(); yield break; }
        var shadows = ShadowPositionShuffler?.transforms ?? [];
        if (HandTutorial == null || shadows.Length == 0) yield break;
        // Toy 0 and silhouette 0 share the key "0", so the hand shows a matching pair.
        HandTutorial.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Drag, fromPositionTransform = draggables[0].Transform, toPositionTransform = shadows[0] });
        HandTutorial.PlayNextTutorial();
    }

    /// <summary>Every toy is packed: the lid flies in and the box takes it.</summary>
    public void EnableLidDrag()
    {
        if (_lidStep) return;
        _lidStep = true;
        if (BoxContainer != null) { BoxContainer.Enabled = true; BoxContainer.acceptObjects = true; }
        if (LidDraggable == null) { GameEnd(); return; }
        var lid = LidDraggable.Transform;
        if (LidStartTransform != null) lid.LocalPosition = LidStartTransform.LocalPosition;
        LidDraggable.SceneObject.SetActive(true);
        // Read after the lid was put at its start: without LidEndTransform the tween goes nowhere,
        // but its completion still unlocks the lid.
        var end = LidEndTransform?.LocalPosition ?? lid.LocalPosition;
        // Caught in flight it would fly back to a spot in mid-air: it can be lifted once it has landed.
        LidDraggable.isDraggable = false;
        lid.DoLocalMove(end, 1f).SetEase(Ease.OutQuart).OnComplete(() =>
        {
            LidDraggable.isDraggable = true;
            if (HandTutorial == null || BoxContainer == null) return;
            HandTutorial.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Drag, fromPositionTransform = lid, toPositionTransform = BoxContainer.Transform });
            HandTutorial.PlayNextTutorial();
        });
    }

    /// <summary>Keeps the closed box for the wrapping screen (bound to the mini-game's unload).</summary>
    public void SaveGameObject()
    {
        if (WholeObject == null) return;
        if (WholeObject.Children.Count > 0)
        {
            var group = WholeObject.Children[0].Transform;
            // The slide begun in GameEnd may still be running and would go on writing over the
            // position set below.
            World.Tweens.Kill(group);
            group.LocalPosition = Vector3.Zero;
            group.LocalScale = Vector3.One;
        }
        if (LidDraggable != null) LidDraggable.Transform.LocalScale = Vector3.One;
        HandOver.Save(this, PoolKeys.GiftBox, WholeObject);
    }

    /// <summary>The lid is on: the box moves to the middle and the screen celebrates.</summary>
    public void GameEnd()
    {
        if (_ended) return;
        _ended = true;
        HandTutorial?.HideTutorial();
        // The first child is moved, not WholeObject, and SaveGameObject resets that same child.
        // Without it there is nothing to slide and the celebration starts at once.
        var group = WholeObject != null && WholeObject.Children.Count > 0 ? WholeObject.Children[0].Transform : null;
        if (group == null) { Celebrate(); return; }
        group.DoLocalMoveX(0, 0.5f).OnComplete(Celebrate);
    }

    void Celebrate()
    {
        FinialEffect?.SetActive(true);
        bgObject?.DoFade(0.7f, 1.5f);
        Shell.PlaySound(victorySoundClip);
        GetComponent<MiniGame>()?.EndGame(endDelay);
    }
}
