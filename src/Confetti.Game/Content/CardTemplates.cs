/*
 * Builds the four mini-games of the card story and the sequence that lists them, as scene objects
 * joined by events. RegisterTemplates ties each address to a builder; a builder creates objects
 * and hooks listeners, and play then runs from onGameInit, onGameUnload, clicks and step events.
 * In the envelope mini-game three steps share one envelope, one card, one pocket and one sequence
 * handler, which Next and Done ask to move on. The hand hint listens to the same events but keeps
 * its own step number and idle counter.
 */
using System.Numerics;
using Confetti.Game.Activities;
using Confetti.Game.Activities.Card;
using Confetti.Game.Activities.Decoration;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.UI;
using static Confetti.Game.Content.StoryKit;

namespace Confetti.Game.Content;

/// <summary>
/// The card story, built in code: a friend thinks of another, the child decorates a card in the decoration workshop,
/// puts it into an envelope (choose one, slide the card in, seal it with a sticker) and the card is handed over.
/// Filed under "GamePrefabs/Card/..."; the menus reach the sequence by its short name "CardSequence".
/// </summary>
public static class CardTemplates
{
    // ---- tunables ----
    public const string SequenceName = "CardSequence";
    public const string Folder = "Card";
    /// <summary>
    /// RegisterTemplates pairs these with builders by position and BuildSequence passes the array
    /// on as it is, so inserting or moving an entry means changing the indexes there too. "Card/"
    /// is written out, so a new Folder value moves only the sequence's own address.
    /// </summary>
    public static readonly string[] Steps = ["Card/CardThinking", "Card/CardDecoration", "Card/CardEnvelope", "Card/CardReceiving"];
    public const string WorkshopDocument = "Decoration/Card";
    /// <summary>Envelopes in the order of their ids; each has a back, a front and a folded look.</summary>
    public static readonly string[] Envelopes = ["pink", "blue", "green"];
    /// <summary>
    /// The seal tiles add "Sprites/" and ".svg", so the first entry becomes
    /// "Sprites/Gift/sticker_heart.svg". They are laid out in two columns, so a fifth entry would
    /// open a third row at y -270.
    /// </summary>
    public static readonly string[] Seals = ["Gift/sticker_heart", "Gift/sticker_star", "Gift/sticker_flower", "Gift/sticker_smile"];
    /// <summary>
    /// CardInEnvelope is both the handler's cardScale and a factor in the card's collider, so the
    /// touch area shrinks together with the card.
    /// </summary>
    public const float CardSize = 4.8f, CardInEnvelope = 0.7f, EnvelopeSize = 5f, HomeDelay = 2f;
    public const int StickerLimit = 6;
    /// <summary>Seconds after a step opens before the hand shows it, and without a touch before it shows again.</summary>
    public const float HintDelay = 1.2f, HintIdle = 6f;
    /// <summary>
    /// Shared by the card's Draggable and the envelope's Container as the tag they compare; both
    /// have to be given the same value.
    /// </summary>
    public const string CardKey = "Card";

    /// <summary>
    /// The id is an index into Envelopes, so only 0 to 2 are valid and others throw.
    /// EnvelopeLook(1, "back") gives "Sprites/Card/envelope_blue_back.svg".
    /// </summary>
    public static string EnvelopeLook(int id, string look) => $"Sprites/Card/envelope_{Envelopes[id]}_{look}.svg";

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        catalogue.RegisterTemplate(Steps[0], new Template("CardThinking", BuildThinking));
        catalogue.RegisterTemplate(Steps[1], new Template("CardDecoration", BuildDecoration));
        catalogue.RegisterTemplate(Steps[2], new Template("CardEnvelope", BuildEnvelope));
        catalogue.RegisterTemplate(Steps[3], new Template("CardReceiving", BuildReceiving));
        catalogue.RegisterTemplate($"{Folder}/{SequenceName}", new Template(SequenceName, BuildSequence));
    }

    static void BuildSequence(SceneObject root)
    {
        root.AddComponent<CardCharacterSelectionHandler>();
        ContentKit.GameSequence(root, HomeDelay, h =>
        {
            h.miniGamePrefabAddresses = Steps;
        });
    }

    // ---- 1: thinking of a friend ----

    static void BuildThinking(SceneObject root)
    {
        var game = Mini(root, confetti: false);
        Backdrop(root, "game_room");
        var thinker = Obj("Thinker", root, -4.1f, -1.1f, 1.1f);
        var cloud = Obj("Thought Bubble", root, -0.13f, 1.3f);
        Picture(cloud, Art("Sprites/Gift/thought_cloud.svg"), SortingLayers.Background, 10, new Vector2(7.7f, 4.62f));
        var friend = Obj("Friend", cloud, 1.0f, -0.25f);
        // Has no sprite of its own; the handler gets this renderer along with the happy pictures
        // to choose from.
        var friendPicture = Picture(friend, null, SortingLayers.Background, 11, new Vector2(2.2f, 2.75f));
        var card = Obj("Card", cloud, 2.4f, -0.6f);
        Picture(card, Art("Sprites/Card/envelope_pink_folded.svg"), SortingLayers.Background, 12, new Vector2(1.5f, 1.5f));
        card.AddComponent<Breathing>();
        // The bubble grows as a whole; its friend is the piece the handler dresses.
        var handler = root.AddComponent<CardThinkingMiniGameHandler>(h =>
        {
            h.CharacterList = CastTemplates();
            // One happy picture per entry of Cast, in the same order as Cast.
            h.ThoughtBubbleCharList = Cast.Select(c => Art($"Sprites/Characters/{c}/happy.svg")).ToList();
            h.CharObject = thinker;
            h.ThinkingCloudChar = friendPicture;
        });
        // Zero scale hides the cloud together with the friend and the card beneath it. The tween
        // hooked to onGameInit brings all three to full size in 0.6 seconds; without this line
        // they would already stand there before it starts.
        cloud.Transform.LocalScale = Vector3.Zero;
        // Hooked ahead of the tween, so the handler does its set-up before the bubble starts to
        // grow.
        game.onGameInit.AddListener(handler.GameInit);
        game.onGameInit.AddListener(() => Confetti.Platform.Tweening.TweenExtensions.DoScale(cloud.Transform, 1f, 0.6f));
        game.onGameInit.AddListener(() => Shell.PlaySound(Sound("Sparkle")));
    }

    // ---- 2: decorating, in the workshop ----

    static void BuildDecoration(SceneObject root)
    {
        var game = Mini(root);
        var dim = Backdrop(root, "game_room");
        // One star effect serves both the paper and the stickers.
        var stars = Stars(root);
        var card = Obj("Card", root, -1.9f, 0.05f);
        var size = new Vector2(CardSize, CardSize);
        var paper = Obj("Paper", card);
        Picture(paper, Art("Sprites/Card/card_pink.svg"), SortingLayers.Foreground, 10, size);
        var paperPart = paper.AddComponent<DecorationPart>(p => { p.PartCategory = CategoryList.CategoryOne; p.SpawnStars = stars; });
        var stickers = Obj("Stickers", card);
        // Sized like a single sticker and switched off from the start, so it takes no touches in
        // the middle of the card.
        stickers.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.2f, 1.2f); b.Enabled = false; });
        var stickerPart = stickers.AddComponent<CardDecorationPart>(p =>
        {
            p.PartCategory = CategoryList.CategoryTwo;
            p.maxSpawnCount = StickerLimit;
            p.CardDecorationPartPrefab = WorkshopTemplates.Sticker(new Vector2(1.2f, 1.2f), 40);
            // The spawn area lies inside the object bounds set below, by 0.6 across and 0.5 up and
            // down. A sticker 1.2 wide that spawns at x 1.5 thus reaches exactly 2.1, the right
            // bound.
            p.MinSpawnPosition = new Vector2(-1.5f, -1.1f); p.MaxSpawnPosition = new Vector2(1.5f, 1.1f);
            p.SpawnScale = Vector3.One;
            p.stickerOrder = 40;
            p.SpawnStars = stars; p.StarEffect = stars;
        });
        var target = card.AddComponent<DecorationObjectHandler>(d =>
        {
            // Paper is CategoryOne and stickers are CategoryTwo; a new kind of decoration needs
            // its own part in this list as well as its own category.
            d.m_PartsList = [paperPart, stickerPart];
            d.minObjectBounds = new Vector2(-2.1f, -1.6f); d.maxObjectBounds = new Vector2(2.1f, 1.6f);
        });
        WorkshopTemplates.TrashCan(root, new Vector2(-5.5f, -2.45f));
        var finale = Finale(root, 0, 0.05f, CardSize);
        var ui = WorkshopTemplates.Menu(root, WorkshopDocument, target, finale, dim);
        ui.onItemTapped.AddListener(_ => Shell.PlaySound(Sound("Sparkle")));
        // Saving hangs on unload rather than on a button, so it takes the card as it is when the
        // mini-game goes away.
        game.onGameUnload.AddListener(ui.SaveObject);
    }

    /// <summary>The card put in the envelope when no decorated card was handed over.</summary>
    static void BuildPlainCard(SceneObject root)
    {
        Picture(Obj("Paper", root), Art("Sprites/Card/card_pink.svg"), SortingLayers.Foreground, 10, new Vector2(CardSize, CardSize));
        // Gives the plain card the same root component as the workshop's card, but with no parts
        // list set here.
        root.AddComponent<DecorationObjectHandler>();
    }

    // ---- 3: the envelope ----

    static AnimatorController StepMotion(string name, string? entryEvent)
    {
        // The clip moves a child by name, so it depends on Step calling that child "Slot". The
        // slot swells from 0.8 past full size to 1.06 at 0.3 seconds, then settles at 1.
        var entry = new AnimationClip(CardEnvelopeSequenceHandler.Entry, 0.5f)
            .Scale("Slot", (0, new Vector2(0.8f, 0.8f)), (0.3f, new Vector2(1.06f, 1.06f)), (0.5f, Vector2.One));
        // The event sits at the very end of the clip, so its receiver runs once the slot has
        // settled. The choosing step passes null and gets no event.
        if (entryEvent != null) entry.Event(0.5f, entryEvent);
        var c = new AnimatorController(name)
            .State(CardEnvelopeSequenceHandler.Entry, entry)
            .State(CardEnvelopeSequenceHandler.Exit, new AnimationClip(CardEnvelopeSequenceHandler.Exit, 0.25f)
                .Scale("Slot", (0, Vector2.One), (0.25f, new Vector2(0.94f, 0.94f)), (0.26f, Vector2.One)));
        // Makes the entry motion the one the animator begins with.
        c.DefaultState = CardEnvelopeSequenceHandler.Entry;
        return c;
    }

    /// <summary>
    /// The animator sits on the step and the motion acts on the slot below it, so whatever is put
    /// in the slot moves along. A component that receives the entry event is added to the step
    /// itself, beside the animator.
    /// </summary>
    static SceneObject Step(SceneObject root, string name, float x, float y, string? entryEvent, out SceneObject slot)
    {
        var step = Obj(name, root);
        slot = Obj("Slot", step, x, y);
        step.AddComponent<Animator>(a => a.Controller = StepMotion(name, entryEvent));
        return step;
    }

    static void BuildEnvelope(SceneObject root)
    {
        var game = Mini(root);
        Backdrop(root, "game_room");
        var size = new Vector2(EnvelopeSize, EnvelopeSize);
        var chooseStep = Step(root, "Choose", -1.9f, -0.6f, null, out var chooseSlot);
        // nameof ties the event text to the method, so renaming EntryComplete in code cannot leave
        // a dead string behind.
        var slideStep = Step(root, "Slide In", -1.9f, -1.5f, nameof(CardEnvelopePlacement.EntryComplete), out var slideSlot);
        var sealStep = Step(root, "Seal", -1.9f, -0.6f, nameof(CardEnvelopeStickerPlacement.entryComplete), out _);
        // Relies on Step making the slot as the step's first child; anything created under the
        // step before it would be picked up here instead.
        var sealSlot = sealStep.Children[0];

        // The envelope: its back behind the card, its pocket in front, and the closed look with its seal.
        var envelope = Obj("Envelope", chooseSlot);
        var back = Picture(Obj("Back", envelope), Art(EnvelopeLook(0, "back")), SortingLayers.Midground, 5, size);
        // Drawn on the UI layer at order 0, above the Foreground layer the pocket gives the card,
        // so a card that has gone in shows behind the front.
        var front = Picture(Obj("Front", envelope), Art(EnvelopeLook(0, "front")), SortingLayers.UI, 0, size);
        // Order 1 puts the closed look over the front, and the seal at 2 lies over both. The
        // sprite stays empty here because it depends on which envelope is chosen.
        var folded = Picture(Obj("Folded", envelope), null, SortingLayers.UI, 1, size);
        folded.SceneObject.SetActive(false);
        // The seal is a child of the folded look, so it can be seen only when both objects are
        // active.
        var seal = Picture(Obj("Seal", folded.SceneObject, 0, 0.05f), null, SortingLayers.UI, 2, new Vector2(1.3f, 1.3f));
        seal.SceneObject.SetActive(false);
        var mouth = Obj("Mouth", envelope, 0, 1.2f);
        mouth.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(4.6f, 3.6f));
        // This height replaces the 1.2 given when the object was made: the drop area is centred
        // 0.4 above the envelope's middle.
        mouth.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var cardSlot = Obj("Card Slot", envelope, 0, 1.5f);
        var pocket = mouth.AddComponent<Container>(c =>
        {
            c.tagToCompare = CardKey;
            // A card that is taken goes under Card Slot, a child of the envelope, and so travels
            // with the envelope afterwards.
            c.storageParent = cardSlot.Transform;
            c.animate = true; c.animDuration = 0.3f;
            c.setSortingLayer = true; c.sortingLayer = SortingLayers.Foreground;
            c.setRotationOnHandle = true;
        });
        // Closed until the sliding step starts, and closed again as soon as a card has been taken.
        pocket.acceptObjects = false;

        // The card waits above the envelope until its step.
        var card = Obj("Card", root, -1.9f, 2.2f);
        // Comes to about 2.89 by 2.35 units: 4.8 * 0.86 * 0.7 across and 4.8 * 0.7 * 0.7 in
        // height.
        card.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(CardSize * 0.86f * CardInEnvelope, CardSize * 0.7f * CardInEnvelope));
        var drag = card.AddComponent<Draggable>(d =>
        {
            d.tagToCompare = CardKey;
            d.shouldScale = true; d.draggingScale = 1.06f;
            d.playCorrectFeedbackSound = true; d.playIncorrectFeedbackSound = true; d.playPickUpSound = true;
            // Dragging is allowed only during the sliding step, whose start listener turns it on.
            d.isDraggable = false;
        });
        card.SetActive(false);

        var sparkles = Stars(root, "Envelope Stars");
        var handler = root.AddComponent<CardEnvelopeSequenceHandler>(h =>
        {
            h.Envelope = envelope;
            h.Card = card;
            h.cardScale = CardInEnvelope;
            h.plainCardPrefab = new Template("Plain Card", BuildPlainCard);
        });

        // Step 1: choose an envelope on the right; Next appears after the first choice.
        var chooseUi = Canvas(root, "Envelope Choices");
        var selector = chooseStep.AddComponent<CardEnvelopeSelector>(s => { s.EnvelopeBack = back; s.EnvelopeFront = front; s.envelopeParticleSystem = sparkles; });
        sparkles.Transform.Position = new Vector3(-1.9f, -0.6f, 0);
        var next = NextButton(chooseUi);
        for (int i = 0; i < Envelopes.Length; i++)
        {
            // Tiles hang from the right edge at heights 190, 0 and -190, one for each envelope.
            var (button, picture) = TileButton(chooseUi, $"Envelope {i}", new Vector2(1, 0.5f), new Vector2(-150, 190 - i * 190), 170, Art(EnvelopeLook(i, "folded")));
            var choice = button.SceneObject.AddComponent<CardEnvelopeButtonObject>();
            choice.Id = i;
            // The tile itself shows the folded look. The back and front pictures are stretched
            // over it but switched off, and are there for the choice object to refer to.
            var backImage = Rect(button.SceneObject, "Back", new Vector2(0.5f, 0.5f), Vector2.One, Vector2.Zero).SceneObject.AddComponent<Image>(im => im.Sprite = Art(EnvelopeLook(i, "back")));
            backImage.Enabled = false;
            var frontImage = Rect(button.SceneObject, "Front", new Vector2(0.5f, 0.5f), Vector2.One, Vector2.Zero).SceneObject.AddComponent<Image>(im => im.Sprite = Art(EnvelopeLook(i, "front")));
            frontImage.Enabled = false;
            choice.BackImage = backImage; choice.FrontImage = frontImage;
            // The handler captures choice, which is declared inside the loop and so is separate
            // for each tile. Capturing i instead would give every handler the final value, 3.
            button.OnClick.AddListener(() =>
            {
                Shell.PlaySound(Sound("Pop"));
                selector.CardChange(choice);
                // The check lets the reveal and its sparkle happen once; later changes of mind
                // only swap the envelope.
                if (!next.SceneObject.ActiveSelf) { next.SceneObject.SetActive(true); Shell.PlaySound(Sound("Sparkle")); }
            });
        }
        // The choices are hidden before the handler moves on, which also keeps a late hint timer
        // from pointing at them.
        next.OnClick.AddListener(() => { Shell.PlaySound(Sound("ButtonClick")); chooseUi.SetActive(false); handler.GoToNextStep(); });
        var choose = chooseStep.AddComponent<CardEnvelopeSequence>(s => s.EnvelopeSlot = chooseSlot);
        choose.OnSequenceStart.AddListener(() => chooseUi.SetActive(true));
        chooseUi.SetActive(false);

        // Step 2: the card drops into the open envelope and it closes.
        var placement = slideStep.AddComponent<CardEnvelopePlacement>(p =>
        {
            // List positions equal envelope ids. These paths leave out the "Sprites/" prefix and
            // the ".svg" ending that EnvelopeLook writes.
            p.FoldedEnvelopePath = Envelopes.Select((_, i) => $"Card/envelope_{Envelopes[i]}_folded").ToList();
            p.EnvelopeFolded = folded;
            p.EnvelopeFront = front.SceneObject; p.EnvelopeBack = back.SceneObject; p.EnvelopeCard = card;
            p.Envelope = envelope; p.CardObject = card;
            p.PaperSlideAuioClip = Sound("Whoosh"); p.CardReady = Sound("Pop");
        });
        var slide = slideStep.AddComponent<CardEnvelopeSequence>(s => s.EnvelopeSlot = slideSlot);
        slide.OnSequenceStart.AddListener(() =>
        {
            card.SetActive(true);
            // The group is refreshed at this point so that it covers the renderers now under the
            // card; the null check allows for a card without a group.
            card.GetComponent<SpriteRendererGroup>()?.PopulateSpriteRenderersWithChildren();
            // Starts small so that the tween can pop the card up to full size in 0.4 seconds.
            card.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
            Confetti.Platform.Tweening.TweenExtensions.DoScale(card.Transform, 1f, 0.4f);
            drag.isDraggable = true;
            // Records where the card waits, before the child can have moved it.
            drag.InitialPos = card.Transform.Position;
            pocket.acceptObjects = true;
        });
        // Runs when the pocket takes the card. Shutting off the drag, the collider and the pocket
        // together keeps the card from being grabbed again or dropped twice during its 0.3 second
        // glide.
        pocket.onHandleInteraction.AddListener(_ => { drag.isDraggable = false; drag.SetColliderActive(false); pocket.acceptObjects = false; });
        // Closing the envelope waits until the glide is over. This step has no button: the
        // listeners set up here end with PlacementComplete.
        pocket.onHandleTweenCompletion.AddListener(placement.PlacementComplete);

        // Step 3: a sticker seals it; Done appears once it is on.
        var sealUi = Canvas(root, "Seal Choices");
        var done = NextButton(sealUi, "Sprites/UI/button_done.svg");
        var sticker = sealStep.AddComponent<CardEnvelopeStickerPlacement>(s => { s.stickerGameObject = seal; s.DoneParticle = sparkles; });
        for (int i = 0; i < Seals.Length; i++)
        {
            // Two columns at x -330 and -140, rows at 110 and -80. For i = 3 the column is 1 and
            // the row is 1, which gives (-140, -80).
            var (button, picture) = TileButton(sealUi, $"Seal {i}", new Vector2(1, 0.5f), new Vector2(-330 + (i % 2) * 190, 110 - (i / 2) * 190), 170, Art($"Sprites/{Seals[i]}.svg"));
            button.OnClick.AddListener(() =>
            {
                Shell.PlaySound(Sound("Pop"));
                // Hands over the tile's own picture, so the seal matches what was tapped; another
                // tap swaps it.
                sticker.ChangeImage(picture);
                if (!done.SceneObject.ActiveSelf) { done.SceneObject.SetActive(true); Shell.PlaySound(Sound("Sparkle")); }
            });
        }
        done.OnClick.AddListener(() => { Shell.PlaySound(Sound("ButtonClick")); sealUi.SetActive(false); handler.GoToNextStep(); });
        var sealing = sealStep.AddComponent<CardEnvelopeSequence>(s => s.EnvelopeSlot = sealSlot);
        sealing.OnSequenceStart.AddListener(() => sealUi.SetActive(true));
        sealUi.SetActive(false);

        // The order here is the order of play, and the hint's step numbers 0, 1 and 2 follow it.
        handler.SequenceList = [choose, slide, sealing];
        game.onGameInit.AddListener(handler.EnvelopeStart);
        game.onGameUnload.AddListener(handler.SaveCard);
        // Comes last because it searches the two canvases for their buttons; a tile added
        // afterwards would not count as a touch.
        AddEnvelopeHint(root, choose, slide, sealing, chooseUi, sealUi, next, done, card, mouth.Transform);
    }

    /// <summary>
    /// At each step a hand shows what to do: tap an envelope, slide the card in, tap a sticker; once a choice is
    /// made and the child waits, it taps Next or Done. A touch sends it away until the child is idle again.
    /// </summary>
    static void AddEnvelopeHint(SceneObject root, CardEnvelopeSequence choose, CardEnvelopeSequence slide, CardEnvelopeSequence sealing,
        SceneObject chooseUi, SceneObject sealUi, Button next, Button done, SceneObject card, Transform mouth)
    {
        var hint = HandHint.Build(root);
        // A step of -1 means that no step wants a hint. idleAt numbers the timers, so that only
        // the newest may act.
        int step = -1, idleAt = 0;
        void TapFirstOr(SceneObject ui, string first, Button then)
        {
            // Once Next or Done is visible the hand points there, otherwise at the first tile. If
            // no target or no spot over it is found, no hand is shown.
            var target = then.SceneObject.ActiveSelf ? then.SceneObject : ui.FindDeep(first);
            if (target != null && hint.Over(target) is { } spot) hint.Show(HandHint.Tap(spot));
        }
        void Show()
        {
            // Each case also checks that its step is still open, because a timer can fire after
            // the choices are hidden or the card has been dropped.
            if (step == 0 && chooseUi.ActiveSelf) TapFirstOr(chooseUi, "Envelope 0", next);
            else if (step == 1 && card.GetComponent<Draggable>() is { isDraggable: true }) hint.Show(HandHint.Drag(card.Transform, mouth));
            else if (step == 2 && sealUi.ActiveSelf) TapFirstOr(sealUi, "Seal 0", done);
        }
        void Wait(float delay)
        {
            // Every wait takes a new number and a timer acts only if its number is still the
            // latest. If a step opens at 0 s and is touched at 1 s, the timer due at 1.2 s does
            // nothing and the hand comes at 7 s.
            int at = ++idleAt;
            hint.Invoke(() => { if (at == idleAt) Show(); }, delay);
        }
        void Touched() { hint.Hide(); Wait(HintIdle); }
        void Begin(int s) { step = s; hint.Hide(); Wait(HintDelay); }
        choose.OnSequenceStart.AddListener(() => Begin(0));
        slide.OnSequenceStart.AddListener(() => Begin(1));
        sealing.OnSequenceStart.AddListener(() => Begin(2));
        // Next and Done move the steps on, and the step that opens brings its own hand.
        foreach (var ui in new[] { chooseUi, sealUi })
            foreach (var b in ui.GetComponentsInChildren<Button>(true))
                if (b != next && b != done) b.OnClick.AddListener(Touched);
        // Picking up the card counts as a touch, like tapping a tile.
        card.GetComponent<Draggable>()!.onPointerDownEvent.AddListener(Touched);
        // No step follows to call Begin, so the hand is put away here; with step at -1 a timer
        // still running shows nothing.
        done.OnClick.AddListener(() => { step = -1; hint.Hide(); });
    }

    /// <summary>The envelope handed over when none was made.</summary>
    static void BuildPlainEnvelope(SceneObject root)
    {
        Picture(Obj("Folded", root), Art(EnvelopeLook(0, "folded")), SortingLayers.UI, 1, new Vector2(EnvelopeSize, EnvelopeSize));
    }

    // ---- 4: handing the card over ----

    static void BuildReceiving(SceneObject root)
    {
        var game = Mini(root);
        Backdrop(root, "garden");
        var giverAt = Obj("Giver", root, -3.3f, -1.1f, 1.15f);
        var receiverAt = Obj("Receiver", root, 3.3f, -1.1f, 1.15f);
        var handler = root.AddComponent<CardReceivingMiniGameHandler>(h =>
        {
            h.CardGivingPrefabsList = CastTemplates();
            h.CardRecievingPrefabsList = CastTemplates();
            h.CardGivingLocationObject = giverAt;
            h.CardRecievingLocationObject = receiverAt;
            h.ReceivingAudioClip = Sound("Sparkle");
            h.YayAudioClip = Sound("Cheer");
            // The field is named for a card but gets an envelope here, as that is what is handed
            // over in this mini-game.
            h.plainCardPrefab = new Template("Plain Envelope", BuildPlainEnvelope);
        });
        // The handler is fully set up by now, but its scene begins only when the mini-game is
        // initialised.
        game.onGameInit.AddListener(handler.OnReceivingMiniGameStart);
    }
}
