/*
 * Fills the shop in SetUp and opens it in Begin, which waits for _ready because loading takes an
 * unknown time. Toys, shelf places and checklist lines are paired by index, and only toys that
 * have a line get the cart key and the listeners. A correct drop settles the toy and runs
 * ToyTaken, which ticks the line, raises the counter found on this object or a parent, and moves
 * the hand tutorial on.
 */
using System.Collections;
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Gift;

/// <summary>
/// The toy shop: toys stand on the shelves, the shopping list slides in, and the child puts the listed toys into the
/// cart. A listed toy is taken and ticked off; any other flies back to its shelf.
/// </summary>
public class GiftSelectionHandler : Behaviour
{
    public const string CartKey = "Selected";
    public PositionShuffler? positionShuffler;
    public List<SpriteRenderer> SelectedToysImages = new();
    public BirthdayHandTutorial? HandTutorial;
    public Transform? shoppingCartTransform;
    public Transform? checkListTransform;
    public Transform? checkListFinalPosition;
    /// <summary>
    /// Shelf order: toy k stands at place k and, while there are lines left, is pictured on
    /// checklist line k.
    /// </summary>
    public List<GiftToys> _toysList = new();
    bool _ready;

    public bool IsReady => _ready;

    /// <summary>
    /// Without a shuffler this is empty, so no toy is loaded and Begin ends the game.
    /// </summary>
    Transform?[] Places => positionShuffler?.transforms ?? [];

    protected override void OnCreated() => StartRoutine(SetUp());

    IEnumerator SetUp()
    {
        var holder = GiftLoading.Holder(this);
        // Without a holder the list is empty and the shop opens with bare shelves. The
        // ShoppingListWritten flag is set by GiftShoppingListHandler, after it has shuffled the
        // list.
        var toys = holder?.ToysMasterList ?? new List<string>();
        // The shop keeps the order the shopping list wrote, so the child buys the toys they listed.
        if (holder is not { ShoppingListWritten: true }) World.Random.Shuffle(toys);
        World.Log.Info("Spawning Toys");
        int next = 0;
        var places = Places;
        for (int i = 0; i < places.Length && next < toys.Count; i++)
        {
            Template? template = null;
            while (template == null && next < toys.Count) yield return GiftLoading.Toy(this, toys[next++], t => template = t);
            if (template == null) break;
            var o = World.Instantiate(template);
            var toy = o.GetComponent<GiftToys>() ?? o.GetComponentInChildren<GiftToys>(true);
            if (toy == null) { World.Log.Warn($"{Name}: \"{o.Name}\" is no toy; skipped"); World.Destroy(o); continue; }
            // Hidden until the whole set is loaded; the next loop shows the toys together, at zero
            // scale, and Begin makes them grow.
            o.SetActive(false);
            _toysList.Add(toy);
        }
        World.Log.Info("Setting Toys Position");
        for (int k = 0; k < _toysList.Count; k++)
        {
            var o = _toysList[k].SceneObject;
            o.SetActive(true);
            o.Transform.SetParent(places[k], worldPositionStays: false);
            o.Transform.LocalPosition = Vector3.Zero;
            o.Transform.LocalScale = Vector3.Zero;
        }
        World.Log.Info(" After Setting Toys Position");
        var counter = GetComponentInParent<Counter>();
        int listed = 0;
        for (int k = 0; k < SelectedToysImages.Count; k++)
        {
            var line = SelectedToysImages[k];
            // With 6 toys and 4 lines, toys 0 to 3 are listed and toys 4 and 5 get neither key nor
            // listeners. With 3 toys, the fourth line is hidden.
            if (k >= _toysList.Count) { line.SceneObject.SetActive(false); continue; }
            var toy = _toysList[k];
            line.Sprite = toy.draggableImage;
            var d = toy.Draggable;
            // A toy without a draggable cannot be bought, so it is left out of the target, which
            // would otherwise never be reached.
            if (d == null) continue;
            d.tagToCompare = CartKey;
            var picture = toy.draggableImage;
            d.onCorrectHandledEvent.AddListener(toy.Settle);
            d.onCorrectHandledEvent.AddListener(() => ToyTaken(picture));
            listed++;
        }
        if (counter != null) counter.targetValue = listed;
        _ready = true;
    }

    void ToyTaken(Sprite? picture)
    {
        foreach (var line in SelectedToysImages)
        {
            // The line is found by its picture, so lines showing the same sprite are ticked
            // together. The tick must be the line's first child.
            if (line.Sprite != picture || line.SceneObject.Children.Count == 0) continue;
            var tick = line.SceneObject.Children[0];
            tick.SetActive(true);
            tick.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
            tick.Transform.DoScale(1f, 0.4f).SetEase(Ease.OutBack);
        }
        GetComponentInParent<Counter>()?.IncreaseValueBy(1);
        HandTutorial?.PlayNextTutorial();
    }

    public void StartHandTutorial() => StartRoutine(Begin());

    IEnumerator Begin()
    {
        while (!_ready) yield return null;
        // Toy 0 is the first on the checklist, so the hand points at a toy the cart is meant to
        // take.
        if (HandTutorial != null && _toysList.Count > 0 && shoppingCartTransform != null)
            HandTutorial.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Drag, fromPositionTransform = _toysList[0].Transform, toPositionTransform = shoppingCartTransform });
        if (checkListTransform != null && checkListFinalPosition != null)
            checkListTransform.DoLocalMove(checkListFinalPosition.LocalPosition, 1.5f).SetEase(Ease.OutQuint).OnComplete(() => HandTutorial?.PlayNextTutorial());
        else HandTutorial?.PlayNextTutorial();
        var random = World.Random;
        // Growing takes 1 second after a delay of up to 0.5, so the toys are full size by 1.5
        // seconds, when the checklist arrives and the hand starts.
        foreach (var toy in _toysList) toy.Transform.DoScale(1f, 1f).SetEase(Ease.OutBack).SetDelay(random.Range(0f, 0.5f));
        // With nothing to buy no drop can finish the game, so it is ended here. Without a counter
        // the pattern is false, and only empty shelves lead here.
        if (_toysList.Count == 0 || GetComponentInParent<Counter>() is { targetValue: 0 })
        {
            World.Log.Warn($"{Name}: nothing to buy");
            GetComponent<MiniGame>()?.EndGame(1f);
        }
    }
}
