using System.Numerics;
using Confetti.Game.Content;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Sequencing;

public class SequenceDemoTests
{
    static Vector2 Screen(Vector3 world) => Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y));

    static void Drag(HeadlessHost host, Vector3 from, Vector3 to)
    {
        var input = host.Input;
        input.Down(Screen(from));
        for (int i = 1; i <= 6; i++) input.Move(Vector2.Lerp(Screen(from), Screen(to), i / 6f));
        host.StepUntil(() => input.Pending == 0);
        host.StepSeconds(0.4f);
        input.Move(Screen(to) + new Vector2(1, 0)).Up(Screen(to));
        host.StepFrames(3);
    }

    [Fact]
    public void The_demo_plays_from_the_first_drag_to_the_end_of_the_sequence()
    {
        var host = new HeadlessHost(seed: 5);
        GameBoot.Configure(host.World, new BootOptions(SequenceDemo.SceneName));
        host.World.Scenes.LoadSceneNow(GameBoot.SequenceDemoSceneIndex);
        Assert.True(host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == "ToySort(Clone)"));
        host.StepSeconds(0.5f);

        // A wrong box first: the car flies home and the counter does not move.
        var toys = host.World.FindAll<Draggable>();
        var car = toys.Single(t => t.tagToCompare == "red");
        var blueBox = host.World.FindAll<Container>().Single(c => c.tagToCompare == "blue");
        var home = car.Transform.Position;
        Drag(host, home, blueBox.Transform.Position);
        host.StepSeconds(1.2f);
        Assert.Equal(home.X, car.Transform.Position.X, 2);

        foreach (var toy in toys)
        {
            var box = host.World.FindAll<Container>().Single(c => c.tagToCompare == toy.tagToCompare);
            Drag(host, toy.Transform.Position, box.Transform.Position);
            host.StepSeconds(0.7f);
            Assert.Same(box.storageParent, toy.Transform.Parent);
        }
        Assert.True(host.StepUntil(() => host.Log.Contains("Game Ended: ToySort(Clone)"), 200));
        Assert.True(host.StepUntil(() => GameSequenceHandler.Instance!.CurrentGame?.Name == "CandleCake(Clone)", 600));
        host.StepSeconds(0.5f);

        var cake = host.World.FindAll<Container>().Single();
        foreach (var candle in host.World.FindAll<Draggable>())
        {
            Drag(host, candle.Transform.Position, cake.Transform.Position + new Vector3(0, 0.6f, 0));
            host.StepSeconds(0.5f);
            Assert.Equal("candle_lit", candle.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        }
        Assert.True(host.StepUntil(() => host.Log.Contains("Sequence Over"), 600));
        Assert.Equal(1, host.Log.Count("Game Ended: CandleCake(Clone)"));
        Assert.Equal(1, host.Log.Count("Interstitial ad requested"));
        Assert.Equal(2, host.Audio.Played.Count(p => p.Clip == "Cheer"));
        Assert.Contains(host.Audio.Played, p => p.Clip == "InGameBGMusic" && p.Loop);
        Assert.True(host.Log.Contains("Analytics: game_sequence_completed time_taken=0-60 seconds, sequence_name=SequenceDemo"));

        // The rating prompt, then home through the hub, with the curtain open again.
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene.BuildIndex == (int)GameScenes.HomeScene, 600));
        Assert.True(host.Log.Contains("In-app review flow requested"));
        host.StepSeconds(1.5f);
        Assert.False(host.World.FindFirst<CurtainTransition>(true)!.SceneObject.ActiveSelf);
        Assert.False(TouchBlockHandler.Instance!.IsBlocked);
        Assert.Null(GameSequenceHandler.Instance);
    }
}
