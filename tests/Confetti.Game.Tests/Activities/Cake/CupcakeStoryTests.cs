/*
 * Plays the cupcake story headlessly from kitchen to feeding, using drags and taps as a player
 * would. The choices tapped on the making screen are kept in CupcakeValuesHandler, and the feeding
 * screen is checked against them, so the three parts must run in this order. Idle allocations are
 * gathered on each screen and checked last.
 */
using Confetti.Game.Activities.Cake;
using Confetti.Game.Content;
using Confetti.Game.GameUtils;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Tests.Activities.Cake;

public class CupcakeStoryTests
{
    [Fact]
    public void Cupcakes_play_from_the_kitchen_to_the_last_friend_fed()
    {
        var f = new StoryFixture(CupcakeTemplates.SequenceName);
        var allocations = new Dictionary<string, long>();

        // The kitchen: a wrong place first, then flour, milk and whisk into the bowl, and the tray into the oven.
        var kitchen = f.Reach<Counter>("CupcakeKitchen", settle: 1f);
        var root = kitchen.SceneObject;
        // ToDictionary throws on a repeated key, so the test also relies on each drag step having
        // its own tag.
        var steps = root.GetComponentsInChildren<CookingDragSetup>(true).ToDictionary(s => s.Tag);
        var bowl = root.Children.Single(c => c.Name == "Bowl");
        var oven = root.Children.Single(c => c.Name == "Oven");
        var flour = steps["Flour"].DraggableTransform!;
        var home = flour.Position;
        // Flour does not belong in the oven. The drop must sound WrongFeedback and bring the flour
        // back to its starting X, compared to two decimals.
        f.Drag(home, oven.Transform.Position, after: 1.5f);
        Assert.Equal(home.X, flour.Position.X, 2);
        Assert.Contains(f.Host.Audio.Played, p => p.Clip == "WrongFeedback");
        allocations["kitchen"] = f.AllocatedOver(60);
        var batter = bowl.Children.Single(c => c.Name == "Batter").Transform;
        // The ingredients go in by this order. Each has to make the batter wider than it was just
        // before and then disappear, which shows that the drop was accepted.
        foreach (var tag in new[] { "Flour", "Milk", "Whisk" })
        {
            float before = batter.LocalScale.X;
            f.Drag(steps[tag].DraggableTransform!.Position, bowl.Transform.Position, after: 2.5f);
            Assert.True(batter.LocalScale.X > before, $"{tag} did not go in");
            Assert.False(steps[tag].DraggableTransform!.SceneObject.ActiveSelf);
        }
        // The tray is looked at after the whisk has gone in, when it must be there to drag.
        var tray = steps["Tray"].DraggableTransform!;
        Assert.True(tray.SceneObject.ActiveSelf);
        f.Host.StepSeconds(0.5f);
        f.Drag(tray.Position, oven.Transform.Position, after: 0.5f);
        Assert.Equal(CupcakeTemplates.Bake, oven.GetComponent<Animator>()!.CurrentStateName);
        f.WaitEnded("CupcakeKitchen", 600);

        // Toppings: the third cream, the second colour, the first gems, then the finishing touch.
        var making = f.Reach<CupCake3_DecorationHandler>("CupcakeMaking");
        var canvas = making.SceneObject.Children.Single(c => c.Name == "Toppings");
        // Panel names count from 0 while state names count from 1, so Panel("Creams", 2) leads to
        // "Cream_3_Formation".
        SceneObject Panel(string row, int i) => canvas.Children.Single(c => c.Name == row).Children.Single(c => c.Name == $"Panel {i}");
        allocations["making"] = f.AllocatedOver(60);
        f.Tap(Panel("Creams", 2), after: 1.6f);
        Assert.Equal("Cream_3_Formation", making._cupCakeAnimator!.CurrentStateName);
        f.Tap(Panel("Colours", 1), after: 1.6f);
        f.Tap(Panel("Gems", 0), after: 1.6f);
        f.Tap(canvas.Children.Single(c => c.Name == "Next"), after: 0.2f);
        Assert.Equal("Cupcake_3_Done", making._cupCakeAnimator.CurrentStateName);
        var values = f.World.FindFirst<CupcakeValuesHandler>(true)!;
        // Panels 2, 1 and 0 were tapped. Cream and gems are kept as index plus one, giving 3 and
        // 1, and the colour is kept as its string.
        Assert.Equal((3, CupcakeTemplates.Colours[1], 1), (values.selectedTopping1, values.selectedTopping2Color, values.selectedTopping3));
        f.WaitEnded("CupcakeMaking", 600);

        // Feeding: the cupcake comes back as it was made; each one dragged to a friend is eaten.
        var feeding = f.Reach<CupCakeFeedingGameHandler>("CupcakeFeeding", settle: 1f);
        var first = feeding.SceneObject.Children.Single(c => c.Name == "Cupcake 0");
        // This name is built from the stored cream number 3, so it shows that the choice survived
        // the change of screen.
        Assert.Equal("Complete Cream 3", first.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(Color.FromHex(CupcakeTemplates.Colours[1]), first.GetComponent<SetSpriteColor>()!.spriteRenderers[0].Color);
        Assert.All(feeding._cupCakeGemsAnimator, g => Assert.True(g!.SceneObject.ActiveSelf));
        allocations["feeding"] = f.AllocatedOver(60);
        var friends = feeding.SceneObject.Children.Where(c => c.Name.StartsWith("Friend ")).ToList();
        for (int i = 0; i < 3; i++)
        {
            // The friends take turns: cupcakes 0, 1 and 2 go to friends 0, 1 and 0, so one friend
            // is fed twice.
            var cupcake = feeding.SceneObject.Children.Single(c => c.Name == $"Cupcake {i}");
            f.Drag(cupcake.Transform.Position, friends[i % 2].Transform.Position, after: 1f);
            Assert.False(cupcake.ActiveSelf);
        }
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Sequence Over"), 1200));
        // Each step must have ended exactly once; the log names it by the last part of its path.
        foreach (var step in CupcakeTemplates.Steps) Assert.Equal(1, f.Host.Log.Count($"Game Ended: {step.Split('/')[^1]}(Clone)"));
        Assert.All(allocations, a => Assert.True(a.Value == 0, $"{a.Key}: {a.Value} bytes in steady frames"));
    }
}
