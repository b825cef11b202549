/*
 * Prepares the list in SetUp and plays its entrance in Init, which waits for _ready since loading
 * takes time. Toy i and silhouette i get the same number as key, and that pairing decides which
 * drop is correct. Each match settles the toy and raises the counter on this object, whose target
 * SetUp works out. The toy order fixed here also matters later: ShoppingListWritten tells
 * GiftSelectionHandler to keep it for the shop.
 */
using System.Collections;
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Gift;

/// <summary>
/// The shopping list: the toys the friend thinks of float in a bubble, and the child drags each onto its silhouette
/// on the pad. Every match raises the counter; at its target the list is done.
/// </summary>
public class GiftShoppingListHandler : Behaviour
{
    public SceneObject? ThinkingCloudObject;
    public SceneObject? NotepadGameObject;
    public List<Transform> DraggableSpawnList = new();
    public List<SceneObject> ShadowSpawnList = new();
    public BirthdayHandTutorial? HandTutorial;
    /// <summary>
    /// Holds only toys that loaded and can be dragged; the index here is the toy's key and its
    /// silhouette's.
    /// </summary>
    public List<GiftToys> draggableList = new();
    bool _ready;

    /// <summary>Set-up has finished: every toy that could be loaded is in place.</summary>
    public bool IsReady => _ready;

    protected override void OnCreated() => StartRoutine(SetUp());

    IEnumerator SetUp()
    {
        var holder = GiftLoading.Holder(this);
        var toys = holder?.ToysMasterList ?? new List<string>();
        // Shuffled before the flag is set, because GiftSelectionHandler leaves the order alone
        // once it sees ShoppingListWritten.
        World.Random.Shuffle(toys);
        if (holder != null) holder.ShoppingListWritten = true;
        if (NotepadGameObject != null) { NotepadGameObject.SetActive(false); NotepadGameObject.Transform.LocalScale = Vector3.Zero; }
        // The two lists are shuffled separately, so a toy's spot in the bubble gives no hint of
        // where its silhouette lies on the pad.
        World.Random.Shuffle(DraggableSpawnList);
        World.Random.Shuffle(ShadowSpawnList);
        var counter = GetComponent<Counter>();

        // Toys that fail to load are skipped: keys follow the toys that are really there.
        int next = 0;
        for (int i = 0; i < DraggableSpawnList.Count && next < toys.Count; i++)
        {
            var spawn = DraggableSpawnList[i];
            // next advances with each attempt, so a failed address is skipped for good. If the
            // second of three fails, the first and third become the toys with keys "0" and "1".
            Template? template = null;
            while (template == null && next < toys.Count) yield return GiftLoading.Toy(this, toys[next++], t => template = t);
            if (template == null) break;
            var o = World.Instantiate(template, spawn.SceneObject);
            o.Transform.LocalPosition = Vector3.Zero;
            o.Transform.LocalScale = Vector3.Zero;
            var toy = o.GetComponent<GiftToys>() ?? o.GetComponentInChildren<GiftToys>(true);
            var d = toy?.Draggable;
            if (toy == null || d == null) { World.Log.Warn($"{Name}: \"{o.Name}\" is no toy; skipped"); World.Destroy(o); continue; }
            // The count before adding is the index the toy is about to get, so keys run 0, 1, 2
            // without gaps even when a template was rejected.
            d.tagToCompare = draggableList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            d.onCorrectHandledEvent.AddListener(toy.Settle);
            d.onCorrectHandledEvent.AddListener(() => counter?.IncreaseValueBy(1));
            // The root stays at zero scale for ShowToys to grow; with the first child at full
            // size, the root's scale alone decides how large that child appears.
            if (o.Children.Count > 0) o.Children[0].Transform.LocalScale = Vector3.One;
            o.SetActive(false);
            draggableList.Add(toy);
        }
        for (int i = 0; i < ShadowSpawnList.Count; i++)
        {
            var shadow = ShadowSpawnList[i];
            // Surplus silhouettes are switched off, and Init later leaves out the inactive ones
            // when it scales them up.
            if (i >= draggableList.Count) { shadow.SetActive(false); continue; }
            var r = shadow.GetComponent<SpriteRenderer>();
            if (r != null) r.Sprite = draggableList[i].ShadowSprite;
            var c = shadow.GetComponent<Container>();
            if (c != null)
            {
                c.tagToCompare = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // One toy per silhouette.
                c.onHandleInteraction.AddListener(_ => c.acceptObjects = false);
            }
            shadow.Transform.LocalScale = Vector3.Zero;
        }
        // The smaller number is the most matches possible: 5 toys and 4 silhouettes give 4, as the
        // toy with key "4" has no partner.
        if (counter != null) counter.targetValue = Math.Min(draggableList.Count, ShadowSpawnList.Count);
        if (ThinkingCloudObject != null) ThinkingCloudObject.Transform.LocalScale = Vector3.Zero;
        _ready = true;
    }

    /// <summary>
    /// Can be called before set-up has finished, but should be called once: each call starts its
    /// own Init, which adds the hint and the listeners again.
    /// </summary>
    public void miniGameInit() => StartRoutine(Init());

    IEnumerator Init()
    {
        while (!_ready) yield return null;
        var random = World.Random;
        if (NotepadGameObject != null)
        {
            NotepadGameObject.SetActive(true);
            NotepadGameObject.Transform.DoScale(0.8f, 1f).SetEase(Ease.Linear).OnComplete(() =>
            {
                // Waits for the pad to finish growing, so the silhouettes appear on a pad that is
                // already in place.
                foreach (var s in ShadowSpawnList)
                    if (s.ActiveSelf) s.Transform.DoScale(0.48f, 0.5f).SetEase(Ease.Linear).SetDelay(random.Range(0f, 0.2f));
            });
        }
        if (ThinkingCloudObject != null)
            ThinkingCloudObject.Transform.DoScale(1f, 1f).SetEase(Ease.OutQuint).OnComplete(ShowToys);
        else ShowToys();
        if (draggableList.Count == 0)
        {
            // Nothing to drag: the list is as done as it can be.
            World.Log.Warn($"{Name}: no toys to put on the list");
            // Without toys no match can raise the counter, so the activity closes itself.
            EndGame();
            yield break;
        }
        // The bubble grows for 1 second, then the toys need up to 0.2 of delay and 0.5 of growth:
        // 1.7 seconds in all, so the hand starts on full-size toys.
        yield return new WaitSeconds(2f);
        if (HandTutorial == null || draggableList.Count == 0 || ShadowSpawnList.Count == 0) yield break;
        HandTutorial.handAnimations.Add(new HandAnimation
        {
            handTutorialType = HandTutorialType.Drag,
            fromPositionTransform = draggableList[0].Transform,
            toPositionTransform = ShadowSpawnList[0].Transform,
        });
        // Joined only now, so a match made during the wait raises the counter without moving the
        // tutorial.
        foreach (var toy in draggableList) toy.Draggable?.onCorrectHandledEvent.AddListener(HandTutorial.PlayNextTutorial);
        HandTutorial.PlayNextTutorial();
    }

    /// <summary>
    /// Runs when the bubble is full size, or at once without a bubble; the toys were inactive until
    /// now.
    /// </summary>
    void ShowToys()
    {
        var random = World.Random;
        foreach (var toy in draggableList)
        {
            toy.SceneObject.SetActive(true);
            toy.Transform.DoScale(1f, 0.5f).SetEase(Ease.Linear).SetDelay(random.Range(0f, 0.2f));
        }
    }

    /// <summary>
    /// Lets Init and outside callers both use EndGame while the mini-game is ended from here only
    /// once.
    /// </summary>
    bool _ended;

    /// <summary>Closes the activity: the bubble goes, the pad moves to the middle.</summary>
    public void EndGame()
    {
        if (_ended) return;
        _ended = true;
        ThinkingCloudObject?.SetActive(false);
        NotepadGameObject?.Transform.DoMove(Vector3.Zero, 1f);
        GetComponent<MiniGame>()?.EndGame();
    }
}
