/*
 * Plays the hand-over scene in two stages. OnStart takes the saved card from the pool, hides it
 * and creates both characters from the pair kept by StoryPair. OnReceivingMiniGameStart has to
 * come after that, because it animates those characters, gives each a card through Hold and starts
 * the Finish routine that ends the mini-game.
 */
using System.Collections;
using System.Numerics;
using Confetti.Game.Activities.Cake;
using Confetti.Game.Activities.Gift;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Card;

/// <summary>
/// The card story's end: the friend from the first screen hands the card in its envelope to the friend they thought
/// of. Without an envelope (its screen was skipped) a plain card is handed over instead of empty hands.
/// </summary>
public class CardReceivingMiniGameHandler : Behaviour
{
    public const float EndDelay = 4f;
    public List<Template> CardGivingPrefabsList = new();
    public List<Template> CardRecievingPrefabsList = new();
    public SceneObject? CardGivingLocationObject, CardRecievingLocationObject;
    public CardLocationInCharacter? CardGivingObject, CardRecievingObject;
    public AudioClip? ReceivingAudioClip, YayAudioClip;
    public SceneObject? SavedCard;
    public Template? plainCardPrefab;

    public SceneObject? CardCopy { get; private set; }

    protected override void OnStart()
    {
        SavedCard = HandOver.Take(this, PoolKeys.CardEnvelope);
        if (SavedCard == null && plainCardPrefab != null) SavedCard = World.Instantiate(plainCardPrefab, SceneObject);
        // Hidden until Hold has placed it at a character's spot and switches it on again.
        SavedCard?.SetActive(false);
        var holder = StoryPair.Holder(this);
        // Without the pair both characters stay null; the later calls skip them, and Finish still
        // ends the mini-game.
        if (holder == null) { World.Log.Error("Selection Handler not found"); return; }
        CardGivingObject = StoryPair.Make(this, CardGivingPrefabsList, holder.GivingCharId, CardGivingLocationObject)?.GetComponent<CardLocationInCharacter>();
        CardRecievingObject = StoryPair.Make(this, CardRecievingPrefabsList, holder.ReciveingCharId, CardRecievingLocationObject)?.GetComponent<CardLocationInCharacter>();
    }

    public void OnReceivingMiniGameStart()
    {
        World.Log.Info("MiniGameInit");
        // Both characters show a card at the same time, so a second object is needed; it is made
        // before Hold moves the first one.
        if (SavedCard != null) CardCopy = HandOver.CopyLook(SavedCard, SceneObject);
        CardGivingObject?.PlayState(CardLocationInCharacter.CardGiving);
        CardRecievingObject?.PlayState(CardLocationInCharacter.CardReceiving);
        Hold(SavedCard, CardGivingObject);
        Hold(CardCopy, CardRecievingObject);
        StartRoutine(Finish());
        Shell.PlaySound(ReceivingAudioClip);
    }

    /// <summary>
    /// Does nothing when the card, the character or its spot is missing, so a hidden card then
    /// stays hidden.
    /// </summary>
    static void Hold(SceneObject? card, CardLocationInCharacter? character)
    {
        if (card == null || character?.CardSpot == null) return;
        card.Transform.SetParent(character.CardSpot.Transform, worldPositionStays: true);
        card.Transform.LocalPosition = Vector3.Zero;
        // The scale is reset before the punch, so the punch plays around the full size of 1.
        card.Transform.LocalScale = Vector3.One;
        card.Transform.LocalRotation = 0;
        card.SetActive(true);
        card.Transform.DoPunchScale(new Vector3(0.15f, 0.15f, 0), 0.4f, 1, 0);
    }

    IEnumerator Finish()
    {
        Shell.PlaySound(YayAudioClip);
        yield return new WaitSeconds(EndDelay);
        GetComponentInParent<MiniGame>()?.EndGame();
    }
}
