using Confetti.Game.Activities.Cake;
using Confetti.Game.Activities.Card;
using Confetti.Game.Activities.Decoration;
using Confetti.Game.Activities.Gift;
using Confetti.Game.Content;
using Confetti.Game.Tests.Activities.Cake;
using Confetti.Game.Modules;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Activities.Card;

public class CardStoryTests
{
    /// <summary>
    /// Turns an instance name back into its cast entry: the "Friend " prefix and the "(Clone)" that
    /// instantiating adds are both cut, so the rest can be compared with StoryKit.Cast.
    /// </summary>
    static string Cast(SceneObject? o) => o!.Name.Replace("Friend ", "").Replace("(Clone)", "");
    /// <summary>
    /// Reads the library of World.Current, so the fixture's world has to be the current one when
    /// this is called. The tests compare with Assert.Same, which needs the library to hand back the
    /// same sprite object for the same look.
    /// </summary>
    static Sprite? Look(int id, string look) => SpriteLibrary.Of(World.Current).LoadSprite(CardTemplates.EnvelopeLook(id, look));

    [Fact]
    public void The_story_plays_from_the_thought_to_the_hand_over()
    {
        var f = new StoryFixture(CardTemplates.SequenceName);
        // Bytes allocated on each screen while nothing is touched. They are gathered along the way
        // and judged in the last line, so one costly screen does not hide the others.
        var allocations = new Dictionary<string, long>();

        // The friend in the bubble is the one who will receive the card, never the thinker.
        var thinking = f.Reach<CardThinkingMiniGameHandler>("CardThinking");
        Assert.NotEqual(f.Holder.GivingCharId, f.Holder.ReciveingCharId);
        Assert.Equal(StoryKit.Cast[f.Holder.GivingCharId], Cast(thinking.Thinker));
        Assert.Same(thinking.ThoughtBubbleCharList[f.Holder.ReciveingCharId], thinking.ThinkingCloudChar!.Sprite);
        allocations["thinking"] = f.AllocatedOver(60);

        var ui = f.Reach<DecorationUiHandler>("CardDecoration");
        var card = ui.TargetObject!;
        var items = ui.subGridLayOut!;
        // This item belongs to the category that is open at the start. The next tap switches
        // category, and the half second after it lets the new items come in before they are
        // tapped.
        f.Tap(items.Children[2]);
        f.Tap(ui.mainGridLayOut!.Children[1], after: 0.5f);
        f.Tap(items.Children[0]); f.Tap(items.Children[1]); f.Tap(items.Children[4]);
        // Three taps in the second category leave three spawned objects; the item from the first
        // category is not among them.
        Assert.Equal(3, card.SceneObject.GetComponentsInChildren<SpawnedObject>(true).Count);
        allocations["workshop"] = f.AllocatedOver(60);
        f.Tap(ui.DoneButton!, after: 0.5f);
        f.WaitEnded("CardDecoration", 120);

        // The envelope: the decorated card arrives; a second choice replaces the first.
        var env = f.Reach<CardEnvelopeSequenceHandler>("CardEnvelope", settle: 1f);
        Assert.Same(env.Card!.Transform, card.Transform.Parent);
        var root = env.SceneObject;
        // Finds a button by canvas and child name. Single throws when a name is missing or
        // doubled, so a renamed canvas fails here rather than at a later check.
        SceneObject Ui(string canvas, string child) => root.Children.Single(c => c.Name == canvas).Children.Single(c => c.Name == child);
        f.Tap(Ui("Envelope Choices", "Envelope 1"));
        f.Tap(Ui("Envelope Choices", "Envelope 2"));
        var selector = env.SequenceList[0].GetComponent<CardEnvelopeSelector>()!;
        Assert.Equal(2, env._envelopeID);
        Assert.Same(Look(2, "back"), selector.EnvelopeBack!.Sprite);
        Assert.Same(Look(2, "front"), selector.EnvelopeFront!.Sprite);
        allocations["envelope"] = f.AllocatedOver(60);
        f.Tap(Ui("Envelope Choices", "Next"), after: 1f);
        Assert.Equal(1, env._sequenceIndex);
        // The envelope moves on with the step: once the index is 1 it hangs in the slot of the
        // second entry in SequenceList.
        Assert.Same(env.SequenceList[1].EnvelopeSlot!.Transform, env.Envelope!.Transform.Parent);

        // Dropped beside the envelope the card flies back; dropped on it, it slides in and the envelope closes.
        var placement = env.SequenceList[1].GetComponent<CardEnvelopePlacement>()!;
        // Taken before the drag, because the card must return to this very x after being let go 6
        // units to the right.
        var home = env.Card.Transform.Position;
        f.Drag(home, home + new System.Numerics.Vector3(6f, 0, 0), after: 1f);
        Assert.Equal(home.X, env.Card.Transform.Position.X, 2);
        Assert.Equal(1, env._sequenceIndex);
        // Starts from where the card is now and ends 0.6 above the envelope's origin. The 1.5 s
        // afterwards cover the slide, the closing and the move to step 2.
        f.Drag(env.Card.Transform.Position, env.Envelope.Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0), after: 1.5f);
        Assert.Same(Look(2, "folded"), placement.EnvelopeFolded!.Sprite);
        Assert.True(placement.EnvelopeFolded.SceneObject.ActiveInHierarchy);
        Assert.False(env.Card.ActiveSelf);
        Assert.Equal(2, env._sequenceIndex);

        var seal = env.SequenceList[2].GetComponent<CardEnvelopeStickerPlacement>()!;
        f.Tap(Ui("Seal Choices", "Seal 1"));
        Assert.NotNull(seal.stickerGameObject!.Sprite);
        // Choosing a seal only places it; the screen ends through Next.
        Assert.False(f.Ended("CardEnvelope"));
        // The short wait of 0.1 s is deliberate: the exit animation has to be caught while it is
        // still the current state.
        f.Tap(Ui("Seal Choices", "Next"), after: 0.1f);
        Assert.Equal("Exit", env.SequenceList[2].GetComponent<Confetti.Platform.Animation.Animator>()!.CurrentStateName);
        f.WaitEnded("CardEnvelope", 60);

        // The hand-over: the sealed envelope with the giver, a look-alike with the receiver.
        var give = f.Reach<CardReceivingMiniGameHandler>("CardReceiving", settle: 0.8f);
        // The very envelope that was sealed must arrive, not a rebuilt one. The receiver holds a
        // separate object, so its paper and seal are compared sprite by sprite below.
        Assert.Same(env.Envelope, give.SavedCard);
        Assert.Same(give.CardGivingObject!.CardSpot!.Transform, give.SavedCard!.Transform.Parent);
        Assert.Same(give.CardRecievingObject!.CardSpot!.Transform, give.CardCopy!.Transform.Parent);
        Assert.Equal(StoryKit.Cast[f.Holder.ReciveingCharId], Cast(give.CardRecievingObject.SceneObject));
        SpriteRenderer Folded(SceneObject o) => o.Children.Single(c => c.Name == "Folded").GetComponent<SpriteRenderer>()!;
        Assert.Same(Look(2, "folded"), Folded(give.CardCopy).Sprite);
        Assert.Same(seal.stickerGameObject.Sprite, Folded(give.CardCopy).SceneObject.Children.Single(c => c.Name == "Seal").GetComponent<SpriteRenderer>()!.Sprite);
        allocations["receiving"] = f.AllocatedOver(60);
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Sequence Over"), 1200));
        // A step address such as "Card/CardEnvelope" is cut to its last part, giving "Game Ended:
        // CardEnvelope(Clone)". A count of exactly one catches a screen that is skipped as well as
        // one that ends twice.
        foreach (var step in CardTemplates.Steps) Assert.Equal(1, f.Host.Log.Count($"Game Ended: {step.Split('/')[^1]}(Clone)"));
        // The two sounds are added together, so this fixes how many times feedback played in the
        // whole story, not which kind it was.
        Assert.Equal(2, f.Host.Audio.Played.Count(p => p.Clip == "RightFeedback") + f.Host.Audio.Played.Count(p => p.Clip == "WrongFeedback"));
        Assert.All(allocations, a => Assert.True(a.Value == 0, $"{a.Key}: {a.Value} bytes in steady frames"));
    }

    [Fact]
    public void The_steps_end_on_the_third_step_forward_with_a_plain_card_when_none_was_made()
    {
        // Started alone, the envelope screen has no workshop before it, so no decorated card is
        // waiting and a plain one is used.
        var f = new StoryFixture(CardTemplates.SequenceName, steps: ["Card/CardEnvelope"]);
        var env = f.Reach<CardEnvelopeSequenceHandler>("CardEnvelope", settle: 1f);
        Assert.True(f.Host.Log.Contains("CardEnvelope(Clone): nothing was left under \"DecorationCompleted\""));
        Assert.Equal("Plain Card(Clone)", env.Card!.Children.Single().Name);
        // Steps are advanced directly here, without choosing anything. The index goes 0, 1, 2 and
        // the screen is still running; the third call takes it to 3 and ends it.
        env.GoToNextStep();
        env.GoToNextStep();
        f.Host.StepFrames(2);
        Assert.False(f.Ended("CardEnvelope"));
        env.GoToNextStep();
        f.Host.StepFrames(2);
        Assert.True(f.Ended("CardEnvelope"));
        Assert.Equal("Exit", env.SequenceList[2].GetComponent<Confetti.Platform.Animation.Animator>()!.CurrentStateName);
        // A late tap on the last step's button changes nothing.
        env.GoToNextStep();
        // The index stays at 3 rather than running past the list, and the game is not ended a
        // second time, which would leave a log line.
        Assert.Equal(3, env._sequenceIndex);
        Assert.False(f.Host.Log.Contains("Game already ended"));
    }

    [Fact]
    public void The_hand_over_without_an_envelope_gives_a_plain_one()
    {
        // With no envelope screen before it, the hand-over makes its own plain envelope, and the
        // receiver's copy must still be set up from it.
        var f = new StoryFixture(CardTemplates.SequenceName, steps: ["Card/CardReceiving"]);
        var give = f.Reach<CardReceivingMiniGameHandler>("CardReceiving", settle: 0.8f);
        Assert.True(f.Host.Log.Contains("CardReceiving(Clone): nothing was left under \"CardEnvelope\""));
        Assert.Equal("Plain Envelope(Clone)", give.SavedCard!.Name);
        Assert.Same(give.CardGivingObject!.CardSpot!.Transform, give.SavedCard.Transform.Parent);
        Assert.Same(give.CardRecievingObject!.CardSpot!.Transform, give.CardCopy!.Transform.Parent);
        f.WaitEnded("CardReceiving", 600);
    }

    [Fact]
    public void Every_workshop_and_envelope_address_finds_exactly_one_asset()
    {
        var host = new HeadlessHost();
        GameBoot.Install(host.World);
        var catalogue = AssetCatalogue.Of(host.World);
        var problems = new List<string>();
        // Pairs of catalogue label and address. Everything is collected first, so the same lookup
        // can be run over documents, sprites and prefabs alike.
        var uses = new List<(string, string)>();
        foreach (var doc in new[] { CakeTemplates.WorkshopDocument, CardTemplates.WorkshopDocument })
        {
            // Parsing reports into the same list as the lookups, so a malformed document fails the
            // test along with any address that does not resolve.
            var menu = DecorationUiAsset.Parse(doc, File.ReadAllText(Path.Combine(host.World.ContentRoot, "Json", doc + ".json")), problems);
            uses.Add((AssetCatalogue.Json, doc));
            // Each item gives two addresses, its menu picture and the object it places, and each
            // group adds its thumbnail; all of them are looked up as sprites.
            uses.AddRange(menu.MainUIContainerList.SelectMany(g => g.SubUIContainerList.SelectMany(i => new[] { i.UISpritePath, i.ObjectAddress }).Append(g.ThumbnailImagePath))
                .Select(a => (AssetCatalogue.Sprites, a)));
        }
        uses.AddRange(CardTemplates.Envelopes.Select(e => (AssetCatalogue.Sprites, $"Card/envelope_{e}_folded")));
        uses.AddRange(CardTemplates.Seals.Select(s => (AssetCatalogue.Sprites, s)));
        uses.AddRange(new[] { CakeTemplates.SequenceName, CardTemplates.SequenceName }.Concat(CakeTemplates.Steps).Concat(CardTemplates.Steps).Select(s => (AssetCatalogue.GamePrefabs, s)));
        foreach (var (label, name) in uses)
        {
            var found = AssetCatalogue.Matches(catalogue.Locate(label, AssetCatalogue.KindOfLabel(label)!), name).Count();
            // Zero matches means a missing asset, and two or more an ambiguous address. Both are
            // noted and the loop goes on, so one run lists every bad address.
            if (found != 1) problems.Add($"{label} \"{name}\" finds {found}");
        }
        Assert.Empty(problems);
    }
}
