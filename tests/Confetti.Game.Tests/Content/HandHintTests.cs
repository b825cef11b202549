/*
 * Puts single activity boards into a headless world and checks the hand that shows a child what to
 * do: which gesture it makes, between which objects, when it leaves and when it returns.
 * StartBoard does the shared setup and lets the board settle. Each test then compares
 * hint.Current, the gesture being shown, with the objects of that board. Most go on to tap or drag
 * as a child would and check how the hand responds.
 */
using Confetti.Game.Activities.Card;
using Confetti.Game.Content;
using System.Numerics;
using Confetti.Game.GameTemplates.ColorByNumber;
using Confetti.Game.GameTemplates.ConnectDots;
using Confetti.Game.GameTemplates.Fishing;
using Confetti.Game.Tests.Activities;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Content;

/// <summary>Each activity's hand shows at the start, points at what the child should do first, and costs nothing per frame.</summary>
public class HandHintTests
{
    /// <summary>The game booted headless, one board instantiated on its own, and the story driver's drags and taps.</summary>
    sealed class Board : StoryDriver
    {
        public Board() : base(3) { }
    }

    /// <summary>
    /// Drops the driver for tests that click through host.Input themselves; those that need its
    /// Drag and Tap call StartBoard.
    /// </summary>
    static (HeadlessHost host, SceneObject game) Start(string address) { var (b, g) = StartBoard(address); return (b.Host, g); }

    /// <summary>
    /// The order matters: services and camera come first, and the template is looked up only once
    /// Shell.AssetsReady holds. InitGame is called directly because the board stands alone, outside
    /// a sequence. The four seconds let the board settle so that the hand is already showing when
    /// the test begins.
    /// </summary>
    static (Board board, SceneObject game) StartBoard(string address)
    {
        var board = new Board();
        var host = board.Host;
        ShellBuilder.BuildPersistentServices(host.World);
        GameBoot.MainCamera(host.World);
        Assert.True(host.StepUntil(() => Shell.AssetsReady));
        var template = AssetCatalogue.Of(host.World).Find(AssetCatalogue.GamePrefabs, address)!.Template!;
        var game = host.World.Instantiate(template);
        game.GetComponent<MiniGame>()!.InitGame();
        host.StepSeconds(4);
        return (board, game);
    }

    [Fact]
    public void Connect_the_dots_drags_the_pen_to_the_next_dot_and_hides_at_the_first_touch()
    {
        var (host, game) = Start(ConnectDotsTemplates.Address("balloon"));
        var hint = game.GetComponentInChildren<HandHint>()!;
        var handler = game.GetComponent<CTDHandler>()!;
        Assert.True(hint.IsVisible);
        Assert.Equal(HandTutorialType.Drag, hint.Current!.handTutorialType);
        Assert.Same(handler.Pen!.Transform, hint.Current.fromPositionTransform);
        // The first target is Dots[1], the second entry; after that dot is tapped the hand aims at
        // Dots[2], so the goal follows the child's progress.
        Assert.Same(handler.Dots[1], hint.Current.toPositionTransform);
        Assert.Equal(0, host.SteadyAllocation(120));

        // The child taps the next dot: the hand goes, and comes back for the dot after it when left alone.
        host.Input.Click(StoryPoint(handler.Dots[1]));
        host.StepSeconds(1);
        Assert.False(hint.IsVisible);
        // The second already stepped since the tap comes on top of HintIdle, which leaves slack
        // for the hand to be back.
        host.StepSeconds(ConnectDotsTemplates.HintIdle);
        Assert.True(hint.IsVisible);
        Assert.Same(handler.Dots[2], hint.Current!.toPositionTransform);
    }

    [Fact]
    public void Color_by_number_taps_the_selected_button_then_a_part_of_its_number()
    {
        var (host, game) = Start(ColorByNumberTemplates.Address(ColorByNumberTemplates.Steps[0][0]));
        var hint = game.GetComponentInChildren<HandHint>()!;
        var manager = game.GetComponent<ColorByNumberManager>()!;
        Assert.True(hint.IsVisible);
        var button = manager.Buttons[manager.Selected!.Index].GetComponent<RectTransform>()!.ScreenRect;
        var first = hint.tutorial.handAnimations[0].fromPositionTransform!;
        // The button is measured in screen pixels while the hand's target is a world position, so
        // the target goes through the camera before the two are compared.
        var onScreen = Camera.Main!.WorldToScreen(new Vector2(first.Position.X, first.Position.Y));
        Assert.True(button.Contains(onScreen.X, onScreen.Y), $"the hand taps {onScreen}, not the button at {button}");
        // The second gesture may start at whichever marker of the selected colour the board chose;
        // the test does not fix which one.
        Assert.Contains(hint.tutorial.handAnimations[1].fromPositionTransform!, manager.Selected.ColorAreas);
        Assert.Equal(0, host.SteadyAllocation(120));
    }

    [Fact]
    public void Fishing_taps_a_free_fish_where_it_swims_and_hides_once_one_is_tapped()
    {
        var (host, game) = Start(FishingTemplates.Address(FishingTemplates.Fishers[0]));
        var hint = game.GetComponentInChildren<HandHint>()!;
        Assert.True(hint.IsVisible);
        var fish = hint.Current!.fromPositionTransform!;
        Assert.NotNull(fish.SceneObject.GetComponent<Fish>());
        // Each tap comes round to where the fish is then.
        float was = hint.Transform.Position.X;
        Assert.True(host.StepUntil(() => hint.Transform.Position.X != was, 200));
        // The fish swims on while the hand taps, so the two agree only when a tap is placed.
        // Waiting for the hand's X to change finds that moment, and the 0.1 units either way allow
        // for a little swimming since.
        Assert.InRange(hint.Transform.Position.X - hint.Current!.fromPositionTransform!.Position.X, -0.1f, 0.1f);
        Assert.Equal(0, host.SteadyAllocation(120));

        // StoryPoint reads the position now, at the click, so the tap lands on the fish although
        // it has moved since it was looked up.
        host.Input.Click(StoryPoint(fish));
        host.StepFrames(3);
        Assert.False(hint.IsVisible);
    }

    [Fact]
    public void The_kitchen_drags_each_ingredient_to_the_bowl_then_the_tray_to_the_oven()
    {
        var (board, game) = StartBoard(CupcakeTemplates.Steps[0]);
        var hint = game.GetComponentInChildren<HandHint>()!;
        var bowl = game.FindDeep("Bowl")!.Transform;
        Assert.True(hint.IsVisible);
        // Comparing tuples checks both ends of the gesture at once: the start by object name, the
        // end against the bowl's own transform.
        Assert.Equal(("Flour", bowl), (hint.Current!.fromPositionTransform!.SceneObject.Name, hint.Current.toPositionTransform));
        Assert.Equal(0, board.Host.SteadyAllocation(120));

        foreach (var name in new[] { "Flour", "Milk", "Whisk" })
        {
            board.Drag(game.FindDeep(name)!.Transform.Position, bowl.Position, after: 3f);
            // Touched, the hand stays away until the child is idle again, or until the tray comes in.
            if (name != "Whisk") Assert.False(hint.IsVisible);
        }
        // Waits out the idle delay, so the check below holds whether or not the tray has already
        // brought the hand back.
        board.Host.StepSeconds(CupcakeTemplates.HintDelay);
        Assert.True(hint.IsVisible);
        Assert.Equal(("Tray", "Oven"), (hint.Current!.fromPositionTransform!.SceneObject.Name, hint.Current.toPositionTransform!.SceneObject.Name));
    }

    [Fact]
    public void The_envelope_steps_tap_an_envelope_then_slide_the_card_in_then_tap_a_sticker()
    {
        var (board, game) = StartBoard(CardTemplates.Steps[2]);
        var hint = game.GetComponentInChildren<HandHint>()!;
        var env = game.GetComponent<CardEnvelopeSequenceHandler>()!;
        // Searches inside the named canvas, so a name such as "Next" needs to be unique only
        // there.
        SceneObject Ui(string canvas, string name) => game.FindDeep(canvas)!.FindDeep(name)!;
        // Passes when the hand's target, projected by the main camera, falls anywhere inside the
        // element's screen rectangle; it need not be the centre.
        void AssertTapsOver(SceneObject ui)
        {
            Assert.True(hint.IsVisible);
            var at = hint.Current!.fromPositionTransform!.Position;
            var r = ui.GetComponent<RectTransform>()!.ScreenRect;
            var p = Camera.Main!.WorldToScreen(new Vector2(at.X, at.Y));
            Assert.True(r.Contains(p.X, p.Y), $"the hand taps {p}, not {ui.Name} at {r}");
        }

        AssertTapsOver(Ui("Envelope Choices", "Envelope 0"));
        Assert.Equal(0, board.Host.SteadyAllocation(120));
        // The hand points at Envelope 0 but the child takes Envelope 1, so a choice other than the
        // suggested one must dismiss it too.
        board.Tap(Ui("Envelope Choices", "Envelope 1"));
        Assert.False(hint.IsVisible);
        board.Tap(Ui("Envelope Choices", "Next"), after: 2f);
        Assert.True(hint.IsVisible);
        Assert.Equal(HandTutorialType.Drag, hint.Current!.handTutorialType);
        Assert.Same(env.Card!.Transform, hint.Current.fromPositionTransform);
        Assert.Equal("Mouth", hint.Current.toPositionTransform!.SceneObject.Name);
        // Dropping the card here completes the sliding step; three seconds later the hand has
        // moved on to the first seal.
        board.Drag(env.Card.Transform.Position, env.Envelope!.Transform.Position + new Vector3(0, 0.6f, 0), after: 3f);
        AssertTapsOver(Ui("Seal Choices", "Seal 0"));
    }

    /// <summary>
    /// Input takes screen points, so the world position goes through the main camera that
    /// StartBoard set up. Its Z is dropped.
    /// </summary>
    static System.Numerics.Vector2 StoryPoint(Transform t) => Confetti.Platform.Graphics.Camera.Main!.WorldToScreen(new System.Numerics.Vector2(t.Position.X, t.Position.Y));
}
