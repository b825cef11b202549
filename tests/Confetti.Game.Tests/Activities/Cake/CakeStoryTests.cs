/*
 * Plays the cake story headlessly through StoryFixture and checks each screen by its scene
 * objects, sprites, sounds and log lines. The long test runs the whole sequence, and its steps
 * depend on each other: the pair drawn on the first screen and the cake decorated on the second
 * are looked for again on the last. The shorter tests run the last screen alone, with and without
 * the holder, and check the drawing of the pair over many seeds.
 */
using Confetti.Game.Activities.Cake;
using Confetti.Game.Activities.Decoration;
using Confetti.Game.Activities.Gift;
using Confetti.Game.Content;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Activities.Cake;

public class CakeStoryTests
{
    /// <summary>
    /// An empty behaviour, there because StoryPair.Draw needs a component that lives in a world.
    /// </summary>
    sealed class Probe : Behaviour { }

    /// <summary>
    /// Reduces an object name to the cast name, so "Friend bear(Clone)" becomes "bear" and can be
    /// compared with StoryKit.Cast.
    /// </summary>
    static string Cast(SceneObject? o) => o!.Name.Replace("Friend ", "").Replace("(Clone)", "");

    [Fact]
    public void The_story_plays_from_the_thought_to_the_cheering()
    {
        var f = new StoryFixture(CakeTemplates.SequenceName);
        // Bytes allocated while each screen idles, by screen name. They are checked at the very
        // end, so a stray allocation does not hide a failure in the story itself.
        var allocations = new Dictionary<string, long>();

        var thinking = f.Reach<CakeThinkingMiniGameHandler>("CakeThinking");
        Assert.NotEqual(f.Holder.GivingCharId, f.Holder.ReciveingCharId);
        Assert.Equal(StoryKit.Cast[f.Holder.GivingCharId], Cast(thinking.Thinker));
        Assert.Equal("Thinking", StoryPair.AnimatorOf(thinking.Thinker)!.CurrentStateName);
        allocations["thinking"] = f.AllocatedOver(60);

        // The workshop: a sponge, then a cream that falls and comes to rest, then toppings.
        var ui = f.Reach<DecorationUiHandler>("CakeDecoration");
        var cake = ui.TargetObject!;
        var sponge = cake.PartsList[0].GetComponent<SpriteRenderer>()!;
        // The parts follow the order of the main grid: 0 is the sponge, 1 the cream, 2 the
        // toppings. The cast also fails the test if the second part is of another type.
        var cream = (CakeDecorationPart)cake.PartsList[1];
        var items = ui.subGridLayOut!;
        var before = sponge.Sprite;
        f.Tap(items.Children[1]);
        Assert.NotEqual(before, sponge.Sprite);
        // Tapping the main grid changes what the item grid offers, so the same items.Children[1]
        // that picked a sponge now picks a cream.
        f.Tap(ui.mainGridLayOut!.Children[1], after: 0.5f);
        f.Tap(items.Children[1], after: 0.1f);
        // The falling and the resting cream are two renderers whose parents are switched on and
        // off, which is why the checks below read ActiveSelf on the parent. A tenth of a second
        // after the tap the cream is still in the air; a second later it has landed.
        var falling = cream.ToppingPart1!;
        var resting = cream.ToppingPart2!;
        Assert.True(falling.SceneObject.Parent!.ActiveSelf);
        Assert.False(resting.SceneObject.Parent!.ActiveSelf);
        var pink = falling.Sprite;
        f.Host.StepSeconds(1f);
        Assert.Same(pink, resting.Sprite);
        Assert.True(resting.SceneObject.Parent!.ActiveSelf);
        Assert.False(falling.SceneObject.Parent!.ActiveSelf);
        // A second cream falls over the first, which stays until the new one lands.
        f.Tap(items.Children[2], after: 0.1f);
        Assert.Same(pink, resting.Sprite);
        Assert.NotSame(pink, falling.Sprite);
        f.Host.StepSeconds(1f);
        // Once landed, the resting renderer has taken over the second cream's sprite.
        Assert.Same(falling.Sprite, resting.Sprite);
        allocations["workshop"] = f.AllocatedOver(60);

        f.Tap(ui.mainGridLayOut!.Children[2], after: 0.5f);
        f.Tap(items.Children[0]);
        f.Tap(items.Children[3]);
        var toppings = cake.PartsList[2].SceneObject.GetComponentsInChildren<SpawnedObject>(true);
        Assert.Equal(2, toppings.Count);
        // Each topping lies a little in front of the one before.
        Assert.True(toppings[1].Transform.LocalPosition.Z < toppings[0].Transform.LocalPosition.Z);
        Assert.True(ui.DoneButton!.ActiveSelf);
        f.Tap(ui.DoneButton!, after: 0.5f);
        f.WaitEnded("CakeDecoration", 120);

        // The decorated cake itself is shown, between the pair from the first screen, both cheering.
        var show = f.Reach<CakeShowingMiniGameHandler>("CakeShowing", settle: 0.5f);
        // Same rather than Equal: the very object decorated in the workshop must arrive here, so a
        // copy would fail.
        Assert.Same(cake.SceneObject, show.Cake);
        Assert.Same(show.CakeLocation, show.Cake!.Transform.Parent);
        Assert.Equal(StoryKit.Cast[f.Holder.GivingCharId], Cast(show.CakeShowingObject));
        Assert.Equal(StoryKit.Cast[f.Holder.ReciveingCharId], Cast(show.CakeSeeingObject));
        Assert.Equal("Happy", StoryPair.AnimatorOf(show.CakeSeeingObject)!.CurrentStateName);
        allocations["showing"] = f.AllocatedOver(60);
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Sequence Over"), 1200));
        Assert.Contains(f.Host.Audio.Played, p => p.Clip == "Cheer");
        // The log uses the last part of the step path, so "Cake/CakeShowing" is looked up as "Game
        // Ended: CakeShowing(Clone)". A count of exactly 1 also catches a screen that ends twice.
        foreach (var step in CakeTemplates.Steps) Assert.Equal(1, f.Host.Log.Count($"Game Ended: {step.Split('/')[^1]}(Clone)"));
        Assert.All(allocations, a => Assert.True(a.Value == 0, $"{a.Key}: {a.Value} bytes in steady frames"));
    }

    [Fact]
    public void Without_a_decorated_cake_a_plain_one_is_shown()
    {
        // With the workshop left out of the steps no decorated cake exists, so the screen has to
        // log that and bring its own.
        var f = new StoryFixture(CakeTemplates.SequenceName, steps: ["Cake/CakeShowing"]);
        var show = f.Reach<CakeShowingMiniGameHandler>("CakeShowing", settle: 0.5f);
        Assert.True(f.Host.Log.Contains("CakeShowing(Clone): nothing was left under \"DecorationCompleted\""));
        Assert.Equal("Plain Cake(Clone)", show.Cake!.Name);
        Assert.Same(show.CakeLocation, show.Cake.Transform.Parent);
        Assert.Equal("bear", Cast(show.CakeShowingObject));
        Assert.Equal("puppy", Cast(show.CakeSeeingObject));
        f.WaitEnded("CakeShowing", 600);
    }

    [Fact]
    public void Without_the_holder_the_cake_is_shown_alone_and_the_screen_still_ends()
    {
        // Without the holder there is no pair to show. The cake must still appear, and the wait at
        // the end proves that the screen does not hang.
        var f = new StoryFixture(CakeTemplates.SequenceName, steps: ["Cake/CakeShowing"], holder: false);
        var show = f.Reach<CakeShowingMiniGameHandler>("CakeShowing", settle: 0.5f);
        Assert.True(f.Host.Log.Contains("Selection Handler not found"));
        Assert.NotNull(show.Cake);
        Assert.Null(show.CakeShowingObject);
        f.WaitEnded("CakeShowing", 600);
    }

    [Fact]
    public void The_pair_is_two_friends_and_a_single_friend_ends_the_draw()
    {
        var seen = new HashSet<(int, int)>();
        for (int seed = 1; seed <= 200; seed++)
        {
            // A new host per seed makes each draw independent and repeatable.
            var host = new HeadlessHost(seed);
            var o = host.World.CreateObject("Screen");
            var (g, r) = StoryPair.Draw(o.AddComponent<Probe>(), 4, 4);
            Assert.NotEqual(g, r);
            seen.Add((g, r));
        }
        // Four givers with three possible receivers each make 12 ordered pairs, and the 200 seeds
        // must reach them all.
        Assert.Equal(12, seen.Count);
        var one = new HeadlessHost(3);
        var (giver, receiver) = StoryPair.Draw(one.World.CreateObject("Screen").AddComponent<Probe>(), 1, 1);
        // With one friend there is nobody else to pick, so the draw has to give up with a log line
        // and return 0 for both instead of searching on.
        Assert.Equal((0, 0), (giver, receiver));
        Assert.True(one.Log.Contains("Screen: no friend other than the giver to choose from"));
    }
}
