/*
 * Pins down the rare paths of the gift activity: draws with too few receivers, a toy that won't
 * load, a missing wrapped gift, ambiguous asset names and double hand-overs. The draw tests build
 * a bare world through Draw and read the ids left in the shared GiftDecorationValuesHandler. The
 * tests that need a running screen start a GiftFixture with a single step, so nothing earlier in
 * the story has run. The catalogue test boots the game but starts no sequence.
 */
using Confetti.Game.Activities;
using Confetti.Game.Activities.Decoration;
using Confetti.Game.Modules;
using Confetti.Game.Activities.Gift;
using Confetti.Game.Content;
using Confetti.Game.GameUtils;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Activities.Gift;

public class GiftEdgeTests
{
    /// <summary>
    /// A friend here is a name and one component, enough to be listed and drawn without loading any
    /// art.
    /// </summary>
    static Template Friend(string name) => new(name, r => r.AddComponent<CardLocationInCharacter>());

    /// <summary>The thinking screen's draw alone, in a world of its own, with <paramref name="receivers"/> friends to receive.</summary>
    static (GiftDecorationValuesHandler Holder, HeadlessHost Host) Draw(int seed, int receivers)
    {
        // The seed is what makes a draw repeatable: the same seed and receiver count should give
        // the same pair, so a failing seed can be rerun alone.
        var host = new HeadlessHost(seed);
        var sequence = host.World.CreateObject("Sequence");
        // The holder has to be on the sequence object before the screen is instantiated beneath
        // it, because the draw leaves its result there. No frame is stepped before the ids are
        // read, so the draw must finish inside Instantiate.
        var holder = sequence.AddComponent<GiftDecorationValuesHandler>();
        host.World.Instantiate(new Template("Thinking", r => r.AddComponent<GiftThinkingHandler>(h =>
        {
            h.GivingCharList = Enumerable.Range(0, 4).Select(i => Friend("giver " + i)).ToList();
            h.ReceivingCharList = Enumerable.Range(0, receivers).Select(i => Friend("receiver " + i)).ToList();
        })), sequence);
        return (holder, host);
    }

    [Fact]
    public void The_giver_is_never_the_receiver_and_every_other_friend_can_receive()
    {
        // Pairs are ordered, so (0, 1) and (1, 0) count separately. With 300 seeds for 12 possible
        // pairs, each has about 25 chances on average, and a pair the draw could never produce
        // shows up as a count below 12.
        var seen = new HashSet<(int, int)>();
        for (int seed = 1; seed <= 300; seed++)
        {
            var (holder, _) = Draw(seed, 4);
            Assert.NotEqual(holder.GivingCharId, holder.ReciveingCharId);
            seen.Add((holder.GivingCharId, holder.ReciveingCharId));
        }
        // Four givers, each with three receivers.
        Assert.Equal(12, seen.Count);
    }

    [Fact]
    public void A_single_receiver_ends_the_draw_instead_of_drawing_for_ever()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            var (holder, host) = Draw(seed, 1);
            // With one receiver the only valid index is 0. Givers 1 to 3 pair with it normally;
            // giver 0 clashes, and only then is the log line required. A draw that kept retrying
            // would hang here.
            Assert.Equal(0, holder.ReciveingCharId);
            if (holder.GivingCharId == 0) Assert.True(host.Log.Contains("Thinking(Clone): no receiver other than the giver to choose from"));
        }
    }

    [Fact]
    public void A_toy_that_cannot_be_loaded_is_skipped_and_the_list_counts_the_toys_it_has()
    {
        // Three addresses go in and the first matches no asset, so two toys, two active
        // silhouettes and a counter target of 2 must come out. A target still at 3 could not be
        // reached and the screen would never end.
        var f = new GiftFixture(steps: ["Gift/GiftShoppingList"], holder: h =>
            h.ToysMasterList = ["Gift/Toys/NoSuchToy", GiftTemplates.ToyAddress("Ball"), GiftTemplates.ToyAddress("Drum")]);
        var list = f.Reach<GiftShoppingListHandler>("GiftShoppingList");
        Assert.True(list.IsReady);
        Assert.Equal(1, f.Host.Log.Lines.Count(l => l.Text.Contains("could not be loaded; skipped")));
        Assert.Equal(2, list.draggableList.Count);
        Assert.Equal(2, list.GetComponent<Counter>()!.targetValue);
        Assert.Equal(2, list.ShadowSpawnList.Count(s => s.ActiveSelf));
        // Loops over a copy, so the drops made inside the loop can't disturb the enumeration.
        foreach (var toy in list.draggableList.ToList())
        {
            var slot = list.ShadowSpawnList.Single(s => s.GetComponent<Container>()!.tagToCompare == toy.Draggable!.tagToCompare);
            f.Drag(toy.Transform.Position, slot.Transform.Position);
        }
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Game Ended: GiftShoppingList(Clone)"), 120));
    }

    [Fact]
    public void The_hand_over_without_a_wrapped_gift_gives_a_plain_one()
    {
        // Giving is the only step, so no earlier screen has saved a gift and the pool lookup comes
        // up empty.
        var f = new GiftFixture(steps: ["Gift/GiftGiving"]);
        var give = f.Reach<GiftGivingHandler>("GiftGiving", settle: 1.5f);
        Assert.True(f.Host.Log.Contains("GiftGiving(Clone): nothing was left under \"DecoratedGift\""));
        Assert.Equal("Plain Present(Clone)", give.SavedGift!.Name);
        Assert.Same(give.GivingObject!.GiftSpot!.Transform, give.SavedGift.Transform.Parent);
        Assert.Same(give.RecievingObject!.GiftSpot!.Transform, give.GiftCopy!.Transform.Parent);
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Game Ended: GiftGiving(Clone)"), 600));
    }

    [Fact]
    public void Every_toy_and_workshop_address_finds_exactly_one_asset()
    {
        var host = new HeadlessHost();
        GameBoot.Install(host.World);
        var catalogue = AssetCatalogue.Of(host.World);
        var problems = new List<string>();
        // Parse reports into the same list that is asserted empty at the end, so a fault in the
        // menu document fails the test too.
        var menu = DecorationUiAsset.Parse("GiftWrap", File.ReadAllText(Path.Combine(host.World.ContentRoot, "Json", GiftTemplates.WorkshopDocument + ".json")), problems);
        var uses = GiftTemplates.Toys.Select(t => (AssetCatalogue.GamePrefabs, GiftTemplates.ToyAddress(t.Name)))
            .Concat(GiftTemplates.Cast.Select(c => (AssetCatalogue.GamePrefabs, GiftTemplates.CharacterAddress(c))))
            .Append((AssetCatalogue.Json, GiftTemplates.WorkshopDocument))
            .Concat(menu.MainUIContainerList.SelectMany(g => g.SubUIContainerList.SelectMany(i => new[] { i.UISpritePath, i.ObjectAddress }).Append(g.ThumbnailImagePath))
                .Select(a => (AssetCatalogue.Sprites, a)));
        foreach (var (label, name) in uses)
        {
            // Zero matches means a missing asset and two or more an ambiguous name; both are
            // collected, so one run lists every bad address.
            var found = AssetCatalogue.Matches(catalogue.Locate(label, AssetCatalogue.KindOfLabel(label)!), name).Count();
            if (found != 1) problems.Add($"{label} \"{name}\" finds {found}");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Each_key_is_handed_over_once_and_a_second_save_is_refused()
    {
        // Save and Take work on the current game, so some screen has to be up first; the thinking
        // screen serves.
        var f = new GiftFixture(steps: ["Gift/GiftThinking"]);
        f.Reach<GiftThinkingHandler>("GiftThinking", settle: 0.5f);
        var game = f.Sequence.CurrentGame!;
        var a = f.World.CreateObject("first");
        var b = f.World.CreateObject("second");
        Assert.True(HandOver.Save(game, PoolKeys.GiftBox, a));
        // The refused save leaves the first object in place, which the first Take proves by
        // returning it. That Take also empties the key, so the next one gives null.
        Assert.False(HandOver.Save(game, PoolKeys.GiftBox, b));
        Assert.False(a.ActiveSelf);
        Assert.Same(a, HandOver.Take(game, PoolKeys.GiftBox));
        Assert.Null(HandOver.Take(game, PoolKeys.GiftBox));
    }
}
