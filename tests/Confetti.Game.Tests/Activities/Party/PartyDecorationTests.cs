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

namespace Confetti.Game.Tests.Activities.Party;

public class PartyDecorationTests
{
    sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public Fixture(int seed = 7)
        {
            Host = new HeadlessHost(seed);
            GameBoot.Install(Host.World);
            GameBoot.StartSequence(Host.World, PartyTemplates.SequenceName);
        }

        public T Reach<T>(string name, float settle = 2.5f) where T : class
        {
            Assert.True(Host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == name + "(Clone)", 4000), $"{name} never came");
            Assert.True(Host.StepUntil(() => !(TouchBlockHandler.Instance?.IsBlocked ?? false), 600));
            Host.StepSeconds(settle);
            return GameSequenceHandler.Instance!.CurrentGame!.GetComponent<T>()!;
        }

        static Vector2 Screen(Vector3 w) => Camera.Main!.WorldToScreen(new Vector2(w.X, w.Y));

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

        public void Tap(Vector3 at) { Host.Input.Click(Screen(at)); Host.StepFrames(2); }
    }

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
            var wrong = balloons.BalloonShadows.First(c => c != outline && c.tagToCompare != b.tagToCompare);
            f.Drag(b.Transform.Position, wrong.Transform.Position);
            Assert.Equal(n, balloons.PlacedCount);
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

    [Theory]
    [InlineData(2, new[] { 0.4125f, 0.625f })]
    [InlineData(1, new[] { 0.625f })]
    [InlineData(3, new[] { 0.30833f, 0.51667f, 0.625f })]
    public void The_pump_grows_the_balloon_tap_by_tap_and_the_last_tap_fills_it(int taps, float[] scales)
    {
        for (int i = 0; i < taps; i++) Assert.Equal(scales[i], BalloonDecorationHandler.ScaleAfter(i + 1, taps), 4);
    }
}
