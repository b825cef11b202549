using System.Collections;
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Gift;

/// <summary>
/// The hand-over: the friend from the first screen gives the wrapped present to the other. The present comes from
/// the wrapping screen; when nothing was handed over, a plain present is given instead of an empty pair of hands.
/// </summary>
public class GiftGivingHandler : Behaviour
{
    public const float EndDelay = 4f;
    public List<Template> GivingCharPrefabsList = new();
    public List<Template> RecievingCharPrefabsList = new();
    public SceneObject? GivingLocationObject, RecievingLocationObject, InitialGiftLocation;
    public CardLocationInCharacter? GivingObject, RecievingObject;
    public AudioClip? ReceivingAudioClip, YayAudioClip;
    public SceneObject? SavedGift;
    /// <summary>What is given when no wrapped present was handed over.</summary>
    public Template? plainGiftPrefab;
    /// <summary>The receiver's copy of the present, once shown.</summary>
    public SceneObject? GiftCopy { get; private set; }

    protected override void OnStart()
    {
        SavedGift = HandOver.Take(this, PoolKeys.DecoratedGift);
        if (SavedGift == null && plainGiftPrefab != null)
        {
            SavedGift = World.Instantiate(plainGiftPrefab);
            SavedGift.SetActive(false);
        }
        var holder = GiftLoading.Holder(this);
        if (holder == null) { World.Log.Error("Selection Handler not found"); return; }
        GivingObject = Make(GivingCharPrefabsList, holder.GivingCharId, GivingLocationObject);
        RecievingObject = Make(RecievingCharPrefabsList, holder.ReciveingCharId, RecievingLocationObject);
    }

    CardLocationInCharacter? Make(List<Template> list, int index, SceneObject? at)
    {
        if (index < 0 || index >= list.Count) { World.Log.Warn($"{Name}: no character {index} to show"); return null; }
        var o = World.Instantiate(list[index], at ?? SceneObject);
        o.Transform.LocalPosition = Vector3.Zero;
        return o.GetComponent<CardLocationInCharacter>();
    }

    public void OnReceivingMiniGameStart()
    {
        if (SavedGift != null && InitialGiftLocation != null)
        {
            HandOver.Place(SavedGift, InitialGiftLocation.Transform, Vector3.Zero);
            GiftCopy = HandOver.CopyLook(SavedGift, InitialGiftLocation);
            GiftCopy.Transform.LocalPosition = Vector3.One;
        }
        GivingObject?.PlayState(CardLocationInCharacter.CardGiving);
        RecievingObject?.PlayState(CardLocationInCharacter.CardReceiving);
        Hand(SavedGift, GivingObject, 0f);
        Hand(GiftCopy, RecievingObject, 0.25f);
        StartRoutine(Finish());
        Shell.PlaySound(ReceivingAudioClip);
    }

    /// <summary>The present hops into the character's hands, where it rests at the spot's origin.</summary>
    static void Hand(SceneObject? gift, CardLocationInCharacter? character, float delay)
    {
        if (gift == null || character?.GiftSpot == null) return;
        gift.SetActive(true);
        gift.Transform.SetParent(character.GiftSpot.Transform, worldPositionStays: true);
        gift.Transform.LocalScale = Vector3.One;
        var t = gift.Transform;
        t.DoJump(character.GiftSpot.Transform.Position, 1.2f, 1, 0.7f).SetEase(Ease.OutQuad).SetDelay(delay).OnComplete(() => t.LocalPosition = Vector3.Zero);
    }

    IEnumerator Finish()
    {
        Shell.PlaySound(YayAudioClip);
        yield return new WaitSeconds(EndDelay);
        GetComponentInParent<MiniGame>()?.EndGame();
    }
}
