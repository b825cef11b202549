/*
 * Plays the party decoration activity headless, as a whole story and as a pump screen on its own.
 * The story test records the room shown at the start, works through balloons, flags and cake with
 * pointer input, and compares the final room with the record. Fixture boots the real sequence and
 * supplies the waiting, dragging and tapping. PumpScreen builds a small world instead, where tests
 * call InitGame first and then drive the handler directly through BlowUp and its events.
 */
using System.Numerics;
using Confetti.Game.Activities;
using Confetti.Game.Activities.Party;
using Confetti.Game.Content;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.Tests.Activities.Party;

public class PartyDecorationTests
{
    /// <summary>
    /// Holds one booted game per test; the sequence starts in the constructor, so a test only has
    /// to wait for the screen it wants. Screens must be reached in story order.
    /// </summary>
    sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public Fixture(int seed = 7)
        {
            Host = new HeadlessHost(seed);
            GameBoot.Install(Host.World);
            GameBoot.StartSequence(Host.World, PartyTemplates.SequenceName);
        }

        /// <summary>
        /// Waits in three stages: the clone with this name becomes the current game, touches are no
        /// longer blocked, then the settle time passes. A missing TouchBlockHandler counts as
        /// unblocked. Input sent before the second stage could be swallowed. The component is
        /// looked up on the screen's root only.
        /// </summary>
        public T Reach<T>(string name, float settle = 2.5f) where T : class
        {
            Assert.True(Host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == name + "(Clone)", 4000), $"{name} never came");
            Assert.True(Host.StepUntil(() => !(TouchBlockHandler.Instance?.IsBlocked ?? false), 600));
            Host.StepSeconds(settle);
            return GameSequenceHandler.Instance!.CurrentGame!.GetComponent<T>()!;
        }

        static Vector2 Screen(Vector3 w) => Camera.Main!.WorldToScreen(new Vector2(w.X, w.Y));

        /// <summary>
        /// Six moves bring the pointer to the target, the sixth landing exactly on it (6/6 = 1).
        /// The queue is then drained and 0.4 seconds pass so a piece trailing the pointer can
        /// arrive before the release. Releasing at once could drop it short of the outline.
        /// </summary>
        public void Drag(Vector3 from, Vector3 to)
        {
            var input = Host.Input;
            input.Down(Screen(from));
            for (int i = 1; i <= 6; i++) input.Move(Vector2.Lerp(Screen(from), Screen(to), i / 6f));
            Host.StepUntil(() => input.Pending == 0);
            Host.StepSeconds(0.4f);
            input.Move(Screen(to) + new Vector2(1, 0)).Up(Screen(to));
            Host.StepFrames(3);
            Host.StepSeconds(0.8f);
        }

        /// <summary>
        /// Steps only two frames, so that a second tap can land while the pump is still moving.
        /// </summary>
        public void Tap(Vector3 at) { Host.Input.Click(Screen(at)); Host.StepFrames(2); }
    }

    /// <summary>
    /// Reduces a room to what both screens must agree on. Guests are compared by object name, the
    /// rest by sprite. The start and final screens both fit because they share PartyRoomHandler.
    /// </summary>
    static (Sprite?[] Balloons, Sprite?[] Flags, Sprite? Cake, string[] Guests) Room(PartyRoomHandler h) =>
        (h.BalloonRenderers.Select(r => r.Sprite).ToArray(), h.FlagRenderers.Select(r => r.Sprite).ToArray(), h.CakeRenderer?.Sprite,
         [h.Char1!.Name, h.Char2!.Name]);

    [Fact]
    public void The_whole_room_played_by_a_child_ends_in_the_room_its_outlines_promised()
    {
        var f = new Fixture();
        var start = f.Reach<StartSceneHandler>("PartyStart", 0.5f);
        var promised = Room(start);
        Assert.NotEqual(promised.Guests[0], promised.Guests[1]);
        Assert.All(promised.Balloons, Assert.NotNull);

        var balloons = f.Reach<BalloonDecorationHandler>("PartyBalloons");
        var pump = balloons.pumpTappable!.Transform.Position;
        for (int n = 0; n < balloons.BalloonCount; n++)
        {
            // Two taps in quick succession must count as one. After 0.6 seconds the pump is at
            // rest, and the third tap is the second to count, which fills the balloon.
            f.Tap(pump);
            // A tap while the pump still moves is lost.
            f.Tap(pump);
            Assert.Equal(1, balloons.CurrentBalloonTap);
            f.Host.StepSeconds(0.6f);
            f.Tap(pump);
            f.Host.StepSeconds(1f);
            var b = balloons.BalloonDraggable[n];
            Assert.True(b.isDraggable, $"balloon {n} never became draggable");
            var outline = balloons.BalloonShadows.Single(c => c.tagToCompare == b.tagToCompare);
            // The outline must carry a different tag, or the drop would be accepted and the placed
            // count would move past n.
            var wrong = balloons.BalloonShadows.First(c => c != outline && c.tagToCompare != b.tagToCompare);
            f.Drag(b.Transform.Position, wrong.Transform.Position);
            Assert.Equal(n, balloons.PlacedCount);
            // Gives the refused balloon time to travel back and become draggable again before its
            // position is read for the second drag.
            f.Host.StepSeconds(1f);
            Assert.True(b.isDraggable, $"{b.Transform.Position} {b.Transform.LocalScale} {b.Transform.Parent?.SceneObject.Name}");
            f.Drag(b.Transform.Position, outline.Transform.Position);
            Assert.Equal(n + 1, balloons.PlacedCount);
            // Dropping it again counts nothing.
            f.Drag(outline.Transform.Position, outline.Transform.Position);
            Assert.Equal(n + 1, balloons.PlacedCount);
        }
        Assert.False(balloons.pumpTappable.SceneObject.ActiveSelf);
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Game Ended: PartyBalloons(Clone)"), 600));

        foreach (var name in new[] { "PartyFlags", "PartyCake" })
        {
            var puzzle = f.Reach<OutlinePuzzleHandler>(name);
            // Piece i belongs to outline i, whatever place the shuffle gave it. Its position is
            // read just before each drag, so the shuffled layout doesn't matter.
            var pieces = puzzle.PositionShuffler!.transforms;
            for (int i = 0; i < puzzle.ShadowSprites.Count; i++)
                f.Drag(pieces[i]!.Position, puzzle.ShadowSprites[i].Transform.Position);
            Assert.Equal(puzzle.ShadowSprites.Count, puzzle.PlacedCount);
            Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains($"Game Ended: {name}(Clone)"), 900));
        }

        var final = f.Reach<FinalSceneHandler>("PartyFinal", 0.5f);
        var shown = Room(final);
        Assert.Equal(promised.Balloons, shown.Balloons);
        Assert.Equal(promised.Flags, shown.Flags);
        Assert.Same(promised.Cake, shown.Cake);
        Assert.Equal(promised.Guests, shown.Guests);
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Sequence Over"), 1200));
    }

    [Fact]
    public void A_floating_balloon_waiting_to_be_dragged_allocates_nothing()
    {
        var f = new Fixture();
        var balloons = f.Reach<BalloonDecorationHandler>("PartyBalloons");
        var pump = balloons.pumpTappable!.Transform.Position;
        // The 0.6 second gap keeps the second tap from being lost. Three more seconds let the
        // inflation finish, so the 120 measured frames hold only the idle floating.
        f.Tap(pump); f.Host.StepSeconds(0.6f); f.Tap(pump);
        f.Host.StepSeconds(3f);
        Assert.True(balloons.BalloonDraggable[0].isDraggable);
        Assert.Equal(0, f.Host.SteadyAllocation(120));
    }

    /// <summary>
    /// The expected scales fit 0.1 + 0.625 * tap / taps until the last tap, which gives exactly
    /// 0.625. For three taps: 0.1 + 0.2083 = 0.3083, then 0.1 + 0.4167 = 0.5167, then 0.625 rather
    /// than 0.725.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0.4125f, 0.625f })]
    [InlineData(1, new[] { 0.625f })]
    [InlineData(3, new[] { 0.30833f, 0.51667f, 0.625f })]
    public void The_pump_grows_the_balloon_tap_by_tap_and_the_last_tap_fills_it(int taps, float[] scales)
    {
        for (int i = 0; i < taps; i++) Assert.Equal(scales[i], BalloonDecorationHandler.ScaleAfter(i + 1, taps), 4);
    }

    /// <summary>A pump screen of its own: <paramref name="balloons"/> balloons, outlines with the given tags, no art.</summary>
    static (BalloonDecorationHandler Pump, HeadlessHost Host) PumpScreen(int balloons, string[] outlineTags, string[] balloonTags)
    {
        var host = new HeadlessHost(3);
        var w = host.World;
        var sequence = w.CreateObject("Sequence");
        // The tags come from this list, so it must be filled before the screen is instantiated
        // under the sequence object.
        sequence.AddComponent<PartyDecorationValuesHandler>(h =>
            h.BalloonSpritesList = balloonTags.Select(t => new BalloonDecorationSprite { Tag = t }).ToList());
        BalloonDecorationHandler? made = null;
        w.Instantiate(new Template("Pump Screen", root =>
        {
            root.AddComponent<MiniGame>();
            // Outlines, balloons, nozzle and hand are made before the handler, whose setup
            // callback needs them all.
            var outlines = outlineTags.Select(t => w.CreateObject("Outline " + t, root).AddComponent<Container>()).ToList();
            var list = Enumerable.Range(0, balloons).Select(i =>
            {
                var b = w.CreateObject("Balloon " + i, root);
                b.AddComponent<BoxCollider2D>();
                return b.AddComponent<Draggable>();
            }).ToList();
            var nozzle = w.CreateObject("Nozzle", root);
            var hand = w.CreateObject("Hand", root).AddComponent<BirthdayHandTutorial>(t => t.handTransform = root.Transform);
            made = root.AddComponent<BalloonDecorationHandler>(h =>
            {
                h.BalloonShadows = outlines; h.BalloonDraggable = list; h.BalloonStartTransform = nozzle.Transform; h.TutorialHandler = hand;
            });
        }), sequence);
        return (made!, host);
    }

    /// <summary>
    /// Calls the tap handler directly, without pointer or pump art, as often as the handler's own
    /// maximum asks. The pause after each tap lets it register, and the last second lets the
    /// balloon become draggable. InitGame must have run before.
    /// </summary>
    static void BlowUp(BalloonDecorationHandler pump, HeadlessHost host)
    {
        for (int i = 0; i < pump.MaxNumberOfPumpTaps; i++) { pump.OnPumpTap(); host.StepSeconds(0.2f); }
        host.StepSeconds(1f);
    }

    [Fact]
    public void The_first_balloons_hint_points_at_its_outline_and_is_skipped_when_there_is_none()
    {
        // Outline tags are set from the same list as the balloons', so a missing match needs an emptied outline.
        var (pump, host) = PumpScreen(2, ["a", "b"], ["a", "b"]);
        pump.InitGame();
        BlowUp(pump, host);
        // Single also proves that exactly one hint was queued, not one per tap.
        var hint = Assert.Single(pump.TutorialHandler!.handAnimations);
        Assert.Equal(HandTutorialType.Drag, hint.handTutorialType);
        Assert.Equal(pump.BalloonDraggable[0].tagToCompare, hint.toPositionTransform!.SceneObject.GetComponent<Container>()!.tagToCompare);

        (pump, host) = PumpScreen(2, ["a", "b"], ["a", "b"]);
        // Retagging after the build but before InitGame leaves the balloons with "a" and "b" and
        // no outline to match. The hint is then skipped, yet the balloon must still become
        // draggable, or the child would be stuck.
        foreach (var c in pump.BalloonShadows) c.tagToCompare = "other";
        pump.InitGame();
        BlowUp(pump, host);
        Assert.Empty(pump.TutorialHandler!.handAnimations);
        Assert.True(pump.BalloonDraggable[0].isDraggable);
    }

    [Fact]
    public void More_balloons_than_outlines_play_only_the_pairs_and_the_pump_goes_after_the_last()
    {
        // Three balloons against two outlines give a count of 2: the third has nowhere to go and
        // must neither come to the pump nor hold up the ending.
        var (pump, host) = PumpScreen(3, ["a", "b"], ["a", "b"]);
        Assert.Equal(2, pump.BalloonCount);
        pump.InitGame();
        for (int n = 0; n < 2; n++)
        {
            BlowUp(pump, host);
            var b = pump.BalloonDraggable[n];
            // Raises the placed event by hand, standing in for a correct drop, which makes it easy
            // to report the same balloon twice.
            b.onCorrectHandledEvent.Invoke();
            // The same balloon reported twice still counts once.
            b.onCorrectHandledEvent.Invoke();
            Assert.Equal(n + 1, pump.PlacedCount);
            // Only one next balloon came to the pump.
            if (n == 0) Assert.Equal(1, pump.balloonIndex);
        }
        Assert.True(host.StepUntil(() => host.Log.Contains("Game Ended: Pump Screen(Clone)"), 300));
    }
}
