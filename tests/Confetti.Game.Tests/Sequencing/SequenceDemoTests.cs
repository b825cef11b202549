/*
 * Plays the sequence demo with simulated touch input, from the first drag to the return to the
 * home scene, and checks layout, drawing order, logs and sounds on the way. The tests find pieces
 * and containers in the world, pair them by tagToCompare, and drag through screen positions taken
 * from the main camera. After each drag the host is stepped long enough for the piece to settle. A
 * second class listens to the sounds of single drags.
 */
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
    /// <summary>
    /// Needs a loaded scene with a main camera; the Z coordinate is dropped.
    /// </summary>
    static Vector2 Screen(Vector3 world) => Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>Where the room's wall meets its floor (the skirting board), in world units.</summary>
    const float FloorLine = (360 - 524) / 100f;

    static SpriteRenderer Art(Draggable piece) => piece.SceneObject.GetComponentInChildren<SpriteRenderer>()!;

    /// <summary>
    /// Six moves lead in equal parts to the target, since i / 6 reaches 1 at the last. The piece is
    /// then held there for 0.4 s before the release, which gives it time to catch up with the
    /// finger. The input is queued, so the host must step until nothing is pending.
    /// </summary>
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
        // Both the handler and its current game can still be null while the scene loads, hence the
        // null-conditional chain.
        Assert.True(host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == "ToySort(Clone)"));
        host.StepSeconds(0.5f);

        // Everything stands on the floor: no toy on the wall or in the window.
        var toys = host.World.FindAll<Draggable>();
        // FloorLine comes to -1.64, and Bounds.Y is the lower edge of the art, so each piece and
        // container must have its foot below the line where the wall ends.
        foreach (var r in toys.Select(Art).Concat(host.World.FindAll<Container>().Select(c => c.SceneObject.GetComponent<SpriteRenderer>()!)))
            Assert.True(r.Bounds.Y < FloorLine, $"{r.SceneObject.Parent?.Name}/{r.SceneObject.Name} stands at {r.Bounds.Y}");

        // A wrong box first: the car flies home and the counter does not move.
        var car = toys.Single(t => t.tagToCompare == "red");
        var blueBox = host.World.FindAll<Container>().Single(c => c.tagToCompare == "blue");
        var home = car.Transform.Position;
        Drag(host, home, blueBox.Transform.Position);
        // Waits for the flight back before comparing; the same car is dragged again in the loop
        // below, starting from its home.
        host.StepSeconds(1.2f);
        Assert.Equal(home.X, car.Transform.Position.X, 2);

        foreach (var toy in toys)
        {
            var box = host.World.FindAll<Container>().Single(c => c.tagToCompare == toy.tagToCompare);
            Drag(host, toy.Transform.Position, box.Transform.Position);
            host.StepSeconds(0.7f);
            // A right drop makes the toy a child of the box's storage parent, which tells a stored
            // toy from one that merely lies over the box.
            Assert.Same(box.storageParent, toy.Transform.Parent);
            // In the box, not in front of it: the box's front covers the toy's lower part, its top shows above the rim.
            var front = box.SceneObject.FindDeep("Front")!.GetComponent<SpriteRenderer>()!;
            var art = Art(toy);
            Assert.Equal(front.SortingLayerName, art.SortingLayerName);
            Assert.True(art.SortingOrder < front.SortingOrder);
            // The rim lies 200 of 512 parts below the top of the front sprite, or about 0.61 of
            // its height above the lower edge. The toy's art must reach from below that height to
            // above it.
            float rim = front.Bounds.Y + front.Bounds.Height * (1 - 200f / 512);
            Assert.InRange(rim, art.Bounds.Y, art.Bounds.Y + art.Bounds.Height);
        }
        Assert.True(host.StepUntil(() => host.Log.Contains("Game Ended: ToySort(Clone)"), 200));
        Assert.True(host.StepUntil(() => GameSequenceHandler.Instance!.CurrentGame?.Name == "CandleCake(Clone)", 600));
        host.StepSeconds(0.5f);

        // Single also asserts that the toy boxes are gone: the cake must be the one container in
        // the world.
        var cake = host.World.FindAll<Container>().Single();
        Assert.All(host.World.FindAll<Draggable>(), c => Assert.True(Art(c).Bounds.Y < FloorLine, "a candle hangs in the air"));
        foreach (var candle in host.World.FindAll<Draggable>())
        {
            Drag(host, candle.Transform.Position, cake.Transform.Position + new Vector3(0, 0.6f, 0));
            host.StepSeconds(0.5f);
            var flame = candle.SceneObject.FindDeep("Flame")!;
            Assert.Equal("flame", flame.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            // Scale and rotation are compared as a pair, so a change in either within two frames
            // shows that the flame is moving.
            var shape = (flame.Transform.LocalScale, flame.Transform.LocalRotation);
            host.StepFrames(2);
            Assert.NotEqual(shape, (flame.Transform.LocalScale, flame.Transform.LocalRotation));
        }
        Assert.True(host.StepUntil(() => host.Log.Contains("Sequence Over"), 600));
        Assert.Equal(1, host.Log.Count("Game Ended: CandleCake(Clone)"));
        // Two games have one change between them and so one interstitial, while the cheer is
        // played once for each game.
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
        // The static instance must be cleared on leaving the scene, or later code would find a
        // handler whose sequence is over.
        Assert.Null(GameSequenceHandler.Instance);
    }
}

public class SequenceDemoSoundTests
{
    static Vector2 Screen(Vector3 world) => Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>Drags a piece and lets it go; returns the sounds that the pick-up and the drop played.</summary>
    static List<string> DragAndListen(HeadlessHost host, Draggable piece, Vector3 to)
    {
        // The list of played sounds keeps growing, so its length is noted first and only the
        // entries added after it are returned. Any other sound started during the drag would also
        // appear and fail the exact comparison.
        int before = host.Audio.Played.Count;
        var from = piece.Transform.Position;
        host.Input.Down(Screen(from));
        for (int i = 1; i <= 6; i++) host.Input.Move(Vector2.Lerp(Screen(from), Screen(to), i / 6f));
        host.StepUntil(() => host.Input.Pending == 0);
        host.StepSeconds(0.4f);
        host.Input.Up(Screen(to));
        host.StepSeconds(1.5f);
        return host.Audio.Played.Skip(before).Select(p => p.Clip).ToList();
    }

    [Theory]
    [InlineData("ToySort(Clone)")]
    [InlineData("CandleCake(Clone)")]
    public void Every_pick_up_and_every_right_and_wrong_drop_has_its_sound(string gameName)
    {
        var host = new HeadlessHost(seed: 3);
        GameBoot.Configure(host.World, new BootOptions(SequenceDemo.SceneName));
        host.World.Scenes.LoadSceneNow(GameBoot.SequenceDemoSceneIndex);
        Assert.True(host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == "ToySort(Clone)", 600));
        host.StepSeconds(0.5f);
        // The cake comes second in the sequence, so its case first sorts all the toys to finish
        // the game before it.
        if (gameName != "ToySort(Clone)")
            foreach (var toy in host.World.FindAll<Draggable>())
                DragAndListen(host, toy, host.World.FindAll<Container>().Single(c => c.tagToCompare == toy.tagToCompare).Transform.Position);
        Assert.True(host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == gameName, 600));
        host.StepSeconds(0.5f);

        var piece = host.World.FindAll<Draggable>()[0];
        var right = host.World.FindAll<Container>().First(c => c.tagToCompare == piece.tagToCompare);
        // An empty stretch of floor, far from every box and from the cake.
        var nowhere = new Vector3(-5.4f, 3.0f, 0);

        // The wrong drop comes first because a right one stores the piece. DragAndListen reads the
        // piece's position anew, so the second drag starts wherever the wrong drop left it.
        Assert.Equal(["ItemPick", "WrongFeedback"], DragAndListen(host, piece, nowhere));
        Assert.Equal(["ItemPick", "RightFeedback"], DragAndListen(host, piece, right.Transform.Position + new Vector3(0, 0.6f, 0)));
    }
}
