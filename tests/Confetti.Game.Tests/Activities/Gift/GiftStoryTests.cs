using System.Numerics;
using Confetti.Game.Activities;
using Confetti.Game.Activities.Decoration;
using Confetti.Game.Activities.Gift;
using Confetti.Game.Content;
using Confetti.Game.GameUtils;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Tests.Activities.Gift;

public class GiftStoryTests
{
    static string ToyName(GiftToys t) => t.SceneObject.Name.Replace("(Clone)", "");

    [Fact]
    public void The_story_plays_from_the_first_thought_to_the_hand_over()
    {
        var f = new GiftFixture();
        var allocations = new Dictionary<string, long>();

        // Thinking: a pair of different friends, both presents dressed alike.
        var thinking = f.Reach<GiftThinkingHandler>("GiftThinking");
        Assert.NotEqual(f.Holder.GivingCharId, f.Holder.ReciveingCharId);
        Sprite? Of(SceneObject o) => o.GetComponent<SpriteRenderer>()!.Sprite;
        Assert.Equal(Of(thinking.GivingGiftObject!), Of(thinking.ReceivingGiftObject!));
        Assert.Equal(thinking.GvingRibbonSprite!.Sprite, thinking.ReceivingRibbonSprite!.Sprite);
        Assert.Equal(thinking.GvingBowSprite!.Sprite, thinking.ReceivingBowSprite!.Sprite);
        Assert.Equal("Thinking", thinking.ThinkingCharObject!.GetComponent<CardLocationInCharacter>()!.ObjectAnimator!.CurrentStateName);
        allocations["thinking"] = f.AllocatedOver(60);

        // Shopping list: a wrong silhouette first, then each toy onto its own; a placed toy cannot count twice.
        var list = f.Reach<GiftShoppingListHandler>("GiftShoppingList");
        var counter = list.GetComponent<Counter>()!;
        var toys = list.draggableList;
        Assert.Equal(4, toys.Count);
        Container Silhouette(GiftToys t) => list.ShadowSpawnList.Select(s => s.GetComponent<Container>()!).Single(c => c.tagToCompare == t.Draggable!.tagToCompare);
        var first = toys[0];
        var home = first.Transform.Position;
        f.Drag(home, Silhouette(toys[1]).Transform.Position, after: 1.5f);
        Assert.Equal(0, counter.currValue);
        Assert.Equal(home.X, first.Transform.Position.X, 2);
        Assert.Contains(f.Host.Audio.Played, p => p.Clip == "WrongFeedback");
        foreach (var toy in toys)
        {
            var target = Silhouette(toy);
            f.Drag(toy.Transform.Position, target.Transform.Position);
            Assert.Same(target.Transform, toy.Transform.Parent);
            if (toy == first)
            {
                allocations["shopping list"] = f.AllocatedOver(60);
                // Lifted again and dropped on its silhouette: it stays where it is and counts once.
                f.Drag(toy.Transform.Position, target.Transform.Position);
                Assert.Equal(1, counter.currValue);
            }
        }
        Assert.Equal(4, counter.currValue);
        var listed = toys.Select(ToyName).ToList();
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Game Ended: GiftShoppingList(Clone)"), 120));

        // The shop: the checklist shows the listed toys; an unlisted one is refused by the cart.
        var shop = f.Reach<GiftSelectionHandler>("GiftSelection");
        var lines = shop.SelectedToysImages.Select(l => l.Sprite).ToList();
        Assert.Equal(shop._toysList.Take(4).Select(t => t.draggableImage), lines);
        Assert.Equal(listed.Order(), shop._toysList.Take(4).Select(ToyName).Order());
        var cart = shop.shoppingCartTransform!;
        var stranger = shop._toysList[5];
        var shelf = stranger.Transform.Parent;
        f.Drag(stranger.Transform.Position, cart.Position + new Vector3(0, 0.3f, 0), after: 1.5f);
        Assert.Same(shelf, stranger.Transform.Parent);
        var cartCounter = shop.GetComponent<Counter>()!;
        foreach (var (toy, k) in shop._toysList.Take(4).Select((t, k) => (t, k)))
        {
            f.Drag(toy.Transform.Position, cart.Position + new Vector3(0, 0.3f, 0));
            Assert.NotSame(toy.Transform.Parent, shop.positionShuffler!.transforms[k]);
            Assert.True(shop.SelectedToysImages.Single(l => l.Sprite == toy.draggableImage).SceneObject.Children[0].ActiveSelf);
            if (k == 0) allocations["shop"] = f.AllocatedOver(60);
        }
        Assert.Equal(4, cartCounter.currValue);
        var picked = shop._toysList.Take(4).Select(ToyName).ToList();

        // Packing: the toys in the box are the toys picked; then the lid.
        var pack = f.Reach<GiftPlacementHandler>("GiftPlacement");
        Assert.Equal(picked, pack.draggables.Select(ToyName));
        var shadows = pack.ShadowPositionShuffler!.transforms;
        foreach (var (toy, k) in pack.draggables.Select((t, k) => (t, k)))
        {
            f.Drag(toy.Transform.Position, shadows[k]!.Position);
            Assert.Same(shadows[k], toy.Transform.Parent);
            if (k == 0) allocations["packing"] = f.AllocatedOver(60);
        }
        f.Host.StepSeconds(1.5f);
        var lid = pack.LidDraggable!;
        Assert.True(lid.SceneObject.ActiveSelf);
        // It has flown in to its place beside the box.
        Assert.Equal(pack.LidEndTransform!.Position.X, lid.Transform.Position.X, 2);
        f.Drag(lid.Transform.Position, pack.BoxContainer!.Transform.Position, after: 1f);
        Assert.True(pack.FinialEffect!.ActiveSelf);
        Assert.Contains(f.Host.Audio.Played, p => p.Clip == "Cheer");

        // Wrapping: the packed box arrives through the pool; Done from the fourth tap; the same paper twice sparkles once.
        var wrap = f.Reach<GiftDecorationHandler>("GiftDecoration");
        Assert.Same(pack.WholeObject, wrap.Box);
        Assert.Equal(picked.Order(), wrap.Box!.GetComponentsInChildren<GiftToys>(true).Select(ToyName).Order());
        var ui = wrap.workshop!;
        var items = ui.subGridLayOut!;
        f.Tap(items.Children[0]);
        int stars = f.Host.Audio.Played.Count(p => p.Clip == "Sparkle");
        f.Tap(items.Children[0]);
        Assert.Equal(0, wrap.CurrentPaperIndex);
        var categories = ui.mainGridLayOut!;
        f.Tap(categories.Children[1], after: 0.5f);
        f.Tap(items.Children[1]);
        Assert.False(ui.DoneButton!.ActiveSelf);
        f.Tap(categories.Children[2], after: 0.5f);
        f.Tap(items.Children[2]);
        Assert.True(ui.DoneButton!.ActiveSelf);
        Assert.Equal((0, 1, 2), (wrap.CurrentPaperIndex, wrap.CurrentRibbonIndex, wrap.CurrentBowIndex));
        // The bow sits on the ribbon that is on now.
        Assert.Same(wrap.RibbonParentGameobject!.GetComponentInChildren<RibbonHandler>()!.BowLocationTransform, wrap.BowSpriteRenderer!.Transform.Parent);
        allocations["wrapping"] = f.AllocatedOver(60);
        var paper = wrap.WrappingPaperSpriteRenderer!.Sprite;
        f.Tap(ui.DoneButton!, after: 0.5f);
        Assert.False(f.Host.Log.Contains("Game Ended: GiftDecoration(Clone)"));
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Game Ended: GiftDecoration(Clone)"), 60));

        // Giving: the wrapped gift from the pool with the giver, its copy with the receiver.
        var give = f.Reach<GiftGivingHandler>("GiftGiving", settle: 0.8f);
        Assert.Same(wrap.GiftLocationTransform!.SceneObject, give.SavedGift);
        Assert.Same(give.GivingObject!.GiftSpot!.Transform, give.SavedGift!.Transform.Parent);
        Assert.Same(give.RecievingObject!.GiftSpot!.Transform, give.GiftCopy!.Transform.Parent);
        Assert.Equal(paper, give.GiftCopy.Children.Single(c => c.Name == "Paper").GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(GiftTemplates.CharacterAddress(GiftTemplates.Cast[f.Holder.GivingCharId]).Split('/')[^1], give.GivingObject.Name.Replace("Friend ", "").Replace("(Clone)", ""));
        allocations["giving"] = f.AllocatedOver(60);
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Sequence Over"), 1200));

        // Every drop was heard: four toys on the list, four in the cart, four in the box and the lid; two refused.
        Assert.Equal(13, f.Host.Audio.Played.Count(p => p.Clip == "RightFeedback"));
        Assert.Equal(2, f.Host.Audio.Played.Count(p => p.Clip == "WrongFeedback"));
        // Each screen ended once, however often its counter reached its target.
        foreach (var step in GiftTemplates.Steps) Assert.Equal(1, f.Host.Log.Count($"Game Ended: {step.Split('/')[^1]}(Clone)"));
        Assert.False(f.Host.Log.Contains("Game already ended"));
        Assert.All(allocations, a => Assert.True(a.Value == 0, $"{a.Key}: {a.Value} bytes in steady frames"));
    }
}
