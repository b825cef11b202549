using System.Collections;
using System.Numerics;
using Confetti.Game.Activities.Decoration;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;

namespace Confetti.Game.Activities.Card;

/// <summary>
/// Putting the card into an envelope, in steps: choose an envelope, slide the card in, add a sticker. Each step comes
/// in with "Entry" and goes with "Exit"; the envelope moves from step to step. The mini-game ends when the last
/// step is left, and the closed envelope is kept for the hand-over.
/// </summary>
public class CardEnvelopeSequenceHandler : Behaviour
{
    public const string Entry = "Entry", Exit = "Exit";
    public SceneObject? Envelope;
    public SceneObject? Card;
    public List<CardEnvelopeSequence> SequenceList = new();
    public int _sequenceIndex;
    public int _envelopeID;
    /// <summary>The card shown when no decorated card was handed over.</summary>
    public Template? plainCardPrefab;
    public float cardScale = 1f;
    bool _ended;

    public CardEnvelopeSequence? Current => _sequenceIndex >= 0 && _sequenceIndex < SequenceList.Count ? SequenceList[_sequenceIndex] : null;

    protected override void OnStart()
    {
        var card = HandOver.Take(this, PoolKeys.DecorationCompleted);
        if (card == null && plainCardPrefab != null) card = World.Instantiate(plainCardPrefab);
        if (card != null && Card != null)
        {
            HandOver.Place(card, Card.Transform, Vector3.Zero, cardScale);
            // What was a sticker to move about is now part of the card.
            foreach (var c in card.GetComponentsInChildren<Collider2D>(true)) c.Enabled = false;
        }
    }

    public void EnvelopeStart()
    {
        var decorated = Card?.GetComponentInChildren<DecorationObjectHandler>(true);
        if (decorated != null)
        {
            decorated.Transform.LocalRotation = 0;
            decorated.Transform.LocalScale = new Vector3(cardScale, cardScale, 1);
        }
        Current?.OnSequenceStart.Invoke();
    }

    public void GoToNextStep()
    {
        if (_ended) return;
        Current?.Play(Exit);
        _sequenceIndex += 1;
        if (_sequenceIndex >= SequenceList.Count)
        {
            _ended = true;
            GetComponentInParent<MiniGame>()?.EndGame();
            return;
        }
        var step = SequenceList[_sequenceIndex];
        if (Envelope != null && step.EnvelopeSlot != null) HandOver.Place(Envelope, step.EnvelopeSlot.Transform, Vector3.Zero);
        step.Play(Entry);
        step.OnSequenceStart.Invoke();
    }

    /// <summary>Keeps the closed envelope for the hand-over (bound to the mini-game's unload).</summary>
    public void SaveCard()
    {
        if (Envelope == null) return;
        foreach (var box in Envelope.GetComponentsInChildren<BoxCollider2D>(true)) box.Enabled = false;
        HandOver.Save(this, PoolKeys.CardEnvelope, Envelope);
    }
}

/// <summary>One step of the envelope screen, with its "Entry" and "Exit" animation.</summary>
public class CardEnvelopeSequence : Behaviour
{
    public SceneObject? EnvelopeSlot;
    public GameEvent OnSequenceStart = new();

    public void Play(string state)
    {
        var a = GetComponent<Animator>();
        if (a == null) return;
        a.Enabled = true;
        a.Play(state);
    }
}

/// <summary>An envelope to choose: its back and front pictures and its number.</summary>
public class CardEnvelopeButtonObject : Behaviour
{
    public Image? BackImage, FrontImage;
    public int Id;
}

/// <summary>The choosing step: a tapped envelope's pictures go onto the envelope, and its number is remembered.</summary>
public class CardEnvelopeSelector : Behaviour
{
    public SpriteRenderer? EnvelopeBack, EnvelopeFront;
    public ParticleEmitter? envelopeParticleSystem;
    public GameEvent onChanged = new();

    public void CardChange(CardEnvelopeButtonObject button)
    {
        if (EnvelopeBack != null) EnvelopeBack.Sprite = button.BackImage?.Sprite;
        if (EnvelopeFront != null) EnvelopeFront.Sprite = button.FrontImage?.Sprite;
        var handler = GetComponentInParent<CardEnvelopeSequenceHandler>(true);
        if (handler != null) handler._envelopeID = button.Id;
        EnvelopeBack?.Transform.Parent?.DoPunchScale(new Vector3(0.1f, 0.1f, 0), 0.3f, 1, 0);
        if (envelopeParticleSystem != null) envelopeParticleSystem.Burst(envelopeParticleSystem.BurstCount);
        onChanged.Invoke();
    }
}

/// <summary>
/// The sliding step: once the card is dropped on the envelope it slides down inside, and the envelope closes over it
/// (the folded look of the chosen envelope).
/// </summary>
public class CardEnvelopePlacement : Behaviour, IAnimationEventReceiver
{
    public const float SlideSeconds = 0.5f, ClosedWait = 0.7f;
    public List<string> FoldedEnvelopePath = new();
    public SpriteRenderer? EnvelopeFolded;
    public SceneObject? EnvelopeFront, EnvelopeBack, EnvelopeCard, Envelope, CardObject;
    public HandTutorialHandler? handTutorial;
    public AudioClip? PaperSlideAuioClip, CardReady;
    bool _placed;

    public void PlacementComplete()
    {
        if (_placed) return;
        _placed = true;
        var a = GetComponent<Animator>();
        if (a != null) a.Enabled = true;
        var handler = GetComponentInParent<CardEnvelopeSequenceHandler>(true);
        StartRoutine(Close(handler, handler?._envelopeID ?? 0));
    }

    IEnumerator Close(CardEnvelopeSequenceHandler? handler, int id)
    {
        if (id < 0 || id >= FoldedEnvelopePath.Count)
        {
            World.Log.Warn($"{Name}: no folded look for envelope {id}; the first is used");
            id = 0;
        }
        Sprite? folded = null;
        var address = id < FoldedEnvelopePath.Count ? FoldedEnvelopePath[id] : "";
        var wait = AssetAddressHelper.IsReady && address.Length > 0 ? AssetAddressHelper.Instance.LoadAsset<Sprite>(address, s => folded = s) : null;
        if (wait != null) yield return wait;
        if (EnvelopeFolded != null) EnvelopeFolded.Sprite = folded;
        if (CardObject != null)
            CardObject.Transform.DoMoveY(0, SlideSeconds).OnComplete(() =>
            {
                EnvelopeFront?.SetActive(false);
                EnvelopeBack?.SetActive(false);
                EnvelopeCard?.SetActive(false);
                EnvelopeFolded?.SceneObject.SetActive(true);
                EnvelopeFolded?.Transform.DoPunchScale(new Vector3(0.12f, 0.12f, 0), 0.35f, 1, 0);
            });
        Shell.PlaySound(PaperSlideAuioClip);
        yield return new WaitSeconds(ClosedWait);
        if (CardObject != null) World.Tweens.Kill(CardObject.Transform, complete: true);
        handTutorial?.PlayNextTutorial();
        handler?.GoToNextStep();
    }

    public void EntryComplete()
    {
        var a = GetComponent<Animator>();
        if (a != null) a.Enabled = false;
        handTutorial?.PlayNextTutorial();
        Shell.PlaySound(CardReady);
    }

    public void OnAnimationEvent(string name, string? param)
    {
        if (name == nameof(EntryComplete)) EntryComplete();
    }
}

/// <summary>The sticker step: a tapped sticker seals the envelope.</summary>
public class CardEnvelopeStickerPlacement : Behaviour, IAnimationEventReceiver
{
    public SpriteRenderer? stickerGameObject;
    public GameEvent HandtutorialEvent = new();
    public ParticleEmitter? DoneParticle;
    public GameEvent onSticker = new();

    public void ChangeImage(Image image)
    {
        if (stickerGameObject != null)
        {
            stickerGameObject.Sprite = image.Sprite;
            stickerGameObject.SceneObject.SetActive(true);
            stickerGameObject.Transform.DoPunchScale(new Vector3(0.3f, 0.3f, 0), 0.35f, 1, 0);
        }
        if (DoneParticle != null)
        {
            if (stickerGameObject != null) DoneParticle.Transform.Position = stickerGameObject.Transform.Position;
            DoneParticle.Burst(DoneParticle.BurstCount);
        }
        onSticker.Invoke();
    }

    public void entryComplete() => HandtutorialEvent.Invoke();

    public void OnAnimationEvent(string name, string? param)
    {
        if (name == nameof(entryComplete)) entryComplete();
    }
}
