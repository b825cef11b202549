/*
 * Stages an imagined hand-over: one character thinks, a cloud grows, and a giver and a receiver
 * appear holding the same present. OnCreated makes the random draws, stores the chosen indices on
 * the shared holder and creates the characters, with the pair and the cloud at zero scale.
 * miniGameInit needs those objects: it starts the thinking pose, grows the cloud and lets ShowPair
 * follow when the cloud is done. EndLater runs beside this chain on its own clock, so the
 * activity's length doesn't depend on the animations.
 */
using System.Collections;
using System.Numerics;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Gift;

/// <summary>
/// The story's opening: a friend thinks, and the thought bubble shows them handing a present to another friend.
/// The pair is drawn here and kept on the sequence for the hand-over at the end.
/// </summary>
public class GiftThinkingHandler : Behaviour
{
    public List<Template> GivingCharList = new();
    public List<Template> ReceivingCharList = new();
    public List<Template> ThinkingCharList = new();
    public List<Sprite?> GiftSpritesList = new();
    public List<Sprite?> RibbonSpritesList = new();
    public List<Sprite?> BowSpritesList = new();
    public Transform? GivingCharParentTransform, ReceivingCharParentTransform, ThinkingCharParentTransform;
    public SceneObject? ThinkingCloudObject;
    public float WaitTimeFloat = 6f;

    public CardLocationInCharacter? GivingCharObject, ReceivingCharObject;
    public SceneObject? ThinkingCharObject;
    public SceneObject? GivingGiftObject;
    public SpriteRenderer? GvingRibbonSprite, GvingBowSprite;
    public SceneObject? ReceivingGiftObject;
    public SpriteRenderer? ReceivingRibbonSprite, ReceivingBowSprite;

    /// <summary>
    /// Index into GivingCharList; -1 until OnCreated has drawn, and still -1 if that list is empty.
    /// </summary>
    public int GivingIndex { get; private set; } = -1;
    public int ReceivingIndex { get; private set; } = -1;

    protected override void OnCreated()
    {
        var random = World.Random;
        if (GivingCharList.Count == 0) { World.Log.Error($"{Name}: no giving characters"); return; }
        int g = random.Range(0, GivingCharList.Count);
        // Drawn once among the others, so a list with a single receiver cannot spin for ever.
        int r = ShuffleHandler.DrawIndexOtherThan(ReceivingCharList.Count, g);
        // A negative draw with a non-empty list means the giver's index was the only choice: with
        // one receiver and g = 0, r falls back to 0. With an empty list r stays -1 and no receiver
        // is created.
        if (r < 0 && ReceivingCharList.Count > 0)
        {
            World.Log.Warn($"{Name}: no receiver other than the giver to choose from");
            r = 0;
        }
        GivingIndex = g;
        ReceivingIndex = r;

        // Each look is picked once and given to both presents, so the giver's and the receiver's
        // box, ribbon and bow match.
        var box = Pick(GiftSpritesList);
        var ribbon = Pick(RibbonSpritesList);
        var bow = Pick(BowSpritesList);
        Dress(GivingGiftObject, GvingRibbonSprite, GvingBowSprite, box, ribbon, bow);
        Dress(ReceivingGiftObject, ReceivingRibbonSprite, ReceivingBowSprite, box, ribbon, bow);

        var holder = GiftLoading.Holder(this);
        if (holder != null) { holder.GivingCharId = g; holder.ReciveingCharId = r; }

        GivingCharObject = Hidden(GivingCharList[g], GivingCharParentTransform, GivingGiftObject);
        if (r >= 0) ReceivingCharObject = Hidden(ReceivingCharList[r], ReceivingCharParentTransform, ReceivingGiftObject);

        // The thinking list may be shorter than the giving list: with three entries and g = 3, the
        // giver's ordinary template does the thinking.
        var thinking = g < ThinkingCharList.Count ? ThinkingCharList[g] : GivingCharList[g];
        ThinkingCharObject = World.Instantiate(thinking, ThinkingCharParentTransform?.SceneObject ?? SceneObject);
        ThinkingCharObject.Transform.LocalPosition = Vector3.Zero;
        ThinkingCharObject.Transform.LocalScale = Vector3.One;

        if (ThinkingCloudObject != null) ThinkingCloudObject.Transform.LocalScale = Vector3.Zero;
    }

    Sprite? Pick(List<Sprite?> list) => list.Count == 0 ? null : list[World.Random.Range(0, list.Count)];

    static void Dress(SceneObject? present, SpriteRenderer? ribbon, SpriteRenderer? bow, Sprite? boxSprite, Sprite? ribbonSprite, Sprite? bowSprite)
    {
        var r = present?.GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = boxSprite;
        if (ribbon != null) ribbon.Sprite = ribbonSprite;
        if (bow != null) bow.Sprite = bowSprite;
    }

    /// <summary>
    /// Creates a character at zero scale and hangs its present on the gift spot, so the present is
    /// hidden and grows together with its owner. The result is null when the template's root has no
    /// CardLocationInCharacter, and ShowPair then has nothing to scale.
    /// </summary>
    CardLocationInCharacter? Hidden(Template template, Transform? parent, SceneObject? present)
    {
        var o = World.Instantiate(template, parent?.SceneObject ?? SceneObject);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalScale = Vector3.Zero;
        var c = o.GetComponent<CardLocationInCharacter>();
        if (present != null && c?.GiftSpot != null)
        {
            present.Transform.SetParent(c.GiftSpot.Transform, worldPositionStays: false);
            present.Transform.LocalPosition = Vector3.Zero;
            present.Transform.LocalScale = Vector3.One;
        }
        return c;
    }

    /// <summary>Plays the thought, then the imagined hand-over, and ends the activity after its time.</summary>
    public void miniGameInit()
    {
        var thinker = ThinkingCharObject?.GetComponentInChildren<CardLocationInCharacter>(true);
        if (thinker != null) thinker.PlayState(CardLocationInCharacter.Thinking);
        else ThinkingCharObject?.GetComponentInChildren<Confetti.Platform.Animation.Animator>(true)?.Play(CardLocationInCharacter.Thinking);
        if (ThinkingCloudObject != null)
            ThinkingCloudObject.Transform.DoScale(1f, 1f).SetEase(Ease.OutQuint).OnComplete(ShowPair);
        else ShowPair();
        // The wait starts together with the cloud: with the default 6 seconds, the cloud takes 1
        // and the pair 0.6, which leaves about 4.4 for the poses.
        StartRoutine(EndLater());
    }

    void ShowPair()
    {
        var giver = GivingCharObject;
        var receiver = ReceivingCharObject;
        giver?.Transform.DoScale(1f, 0.5f).SetEase(Ease.Linear);
        // The receiver finishes at 0.1 + 0.5 = 0.6 seconds, after the giver's 0.5, so its
        // completion starts both poses at the same moment. Either character may have been
        // destroyed by then, hence the checks.
        receiver?.Transform.DoScale(1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.1f).OnComplete(() =>
        {
            if (giver != null && !giver.IsDestroyed) giver.PlayState(CardLocationInCharacter.CardGiving);
            if (!receiver.IsDestroyed) receiver.PlayState(CardLocationInCharacter.CardReceiving);
        });
    }

    IEnumerator EndLater()
    {
        yield return new WaitSeconds(WaitTimeFloat);
        GetComponent<MiniGame>()?.EndGame();
    }
}
