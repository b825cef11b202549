using System.Collections;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Activities.Gift;

/// <summary>A toy of the gift story: its draggable, its picture for the checklist and its silhouette.</summary>
public class GiftToys : Behaviour
{
    public Draggable? draggable;
    public Sprite? draggableImage;
    public Sprite? ShadowSprite;

    /// <summary>The toy's draggable, found among its descendants when content left it unset.</summary>
    public Draggable? Draggable => draggable ??= GetComponentInChildren<Draggable>(true);

    protected override void OnStart() => draggable ??= GetComponentInChildren<Draggable>(true);

    /// <summary>
    /// Once taken, a toy stays put: it can no longer be lifted, so a second drop cannot count it twice.
    /// </summary>
    public void Settle()
    {
        var d = Draggable;
        if (d == null) return;
        d.isDraggable = false;
        d.SetColliderActive(false);
    }
}

/// <summary>Where a character of the gift and card stories holds a card or a present, and what plays its poses.</summary>
public class CardLocationInCharacter : Behaviour
{
    public const string Thinking = "Thinking", CardGiving = "Card Giving", CardReceiving = "Card Receiving";
    public SceneObject? CardSpot;
    public SceneObject? GiftSpot;
    public Animator? ObjectAnimator;

    public void PlayState(string state) => (ObjectAnimator ?? GetComponentInChildren<Animator>(true))?.Play(state);
}

/// <summary>One ribbon of the wrapping screen: where its bow sits.</summary>
public class RibbonHandler : Behaviour
{
    public Transform? BowLocationTransform;
}

internal static class GiftLoading
{
    /// <summary>
    /// Loads one toy template by address. One that cannot be had is skipped with a log line, so the activity sets
    /// up with the toys it has instead of stalling.
    /// </summary>
    public static IEnumerator Toy(Behaviour owner, string address, Action<Template> loaded)
    {
        Template? t = null;
        var wait = AssetAddressHelper.IsReady && !string.IsNullOrWhiteSpace(address)
            ? AssetAddressHelper.Instance.LoadAsset<Template>(address, x => t = x)
            : null;
        if (wait != null) yield return wait;
        if (t == null) owner.World.Log.Warn($"{owner.Name}: toy \"{address}\" could not be loaded; skipped");
        else loaded(t);
    }

    public static GiftDecorationValuesHandler? Holder(Component c) => c.GetComponentInParent<GiftDecorationValuesHandler>(true);
}
