/*
 * Plays the tidy-up activity with simulated pointer strokes: tongs carry cupcakes to plates, a
 * sponge wipes stains, and swipes pop balloons. One test runs the whole sequence, waiting for each
 * of its three games by name. The other runs the table game alone, to see it end after the sponge
 * has been let go. Stroke turns world points into pointer input on the shared host and steps it,
 * and results are read from the scene, the star panel, the sounds and the log.
 */
using System.Numerics;
using Confetti.Game.Content;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Content;

public class TidyUpTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share a host. The
    /// fixed seed keeps runs repeatable.
    /// </summary>
    readonly HeadlessHost _host = new(seed: 5);

    /// <summary>
    /// Needs a main camera in the world, so strokes can be made only after the sequence or the test
    /// itself has provided one.
    /// </summary>
    static Vector2 Screen(Vector3 world) => Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>
    /// Single throws when the name is missing or repeated, so a test cannot go on with the wrong
    /// object.
    /// </summary>
    T Named<T>(string name) where T : Component => _host.World.FindAll<T>().Single(c => c.Name == name);

    /// <summary>Press, then pass through each point (holding a moment at each, with one small move on arrival).</summary>
    void Stroke(Vector3 from, float hold, params Vector3[] through)
    {
        var input = _host.Input;
        input.Down(Screen(from));
        var last = from;
        foreach (var p in through)
        {
            // Six moves per leg, at 1/6, 2/6 and so on up to the point itself, drag the tool along
            // the path instead of making it jump.
            for (int i = 1; i <= 6; i++) input.Move(Vector2.Lerp(Screen(last), Screen(p), i / 6f));
            // The queued moves must be used up before the clock for the hold starts, or part of
            // the hold would pass while the pointer is still travelling.
            _host.StepUntil(() => input.Pending == 0);
            _host.StepSeconds(0.4f);
            input.Move(Screen(p) + new Vector2(1, 0));
            _host.StepSeconds(hold);
            last = p;
        }
        input.Up(Screen(last));
        _host.StepFrames(2);
    }

    /// <summary>
    /// The count is taken before an action, so skipping that many leaves just the sounds that
    /// followed it, in playing order.
    /// </summary>
    List<string> SoundsSince(int count) => _host.Audio.Played.Skip(count).Select(p => p.Clip).ToList();

    void WaitFor(string game)
    {
        // With no handler or no current game yet, the null-conditional chain gives null and the
        // wait goes on. The limit makes a stalled sequence fail with the name of the game that
        // never came.
        Assert.True(_host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == game, 1500), $"{game} never began");
        _host.StepSeconds(0.5f);
    }

    /// <summary>A screen at rest (stars shining, balloons bobbing, shadows following) allocates nothing.</summary>
    void AssertSteadyFramesAllocateNothing()
    {
        // The pause lets the effects of the last action die down, so that only a resting screen is
        // measured.
        _host.StepSeconds(1.5f);
        Assert.Equal(0, _host.SteadyAllocation(180));
    }

    [Fact]
    public void Tidy_up_plays_its_three_games_with_the_tools_and_the_stars_count_each()
    {
        GameBoot.Install(_host.World);
        GameBoot.StartSequence(_host.World, TidyUpTemplates.SequenceName);

        // Tongs: each cupcake gripped on the way down, dropped on its plate.
        WaitFor("TidyUpCupcakes(Clone)");
        var tongs = Named<Draggable>("Tongs");
        var stars = _host.World.FindFirst<StarProgressPanel>()!;
        for (int i = 0; i < 3; i++)
        {
            var cupcake = Named<Container>($"Cupcake {i + 1}");
            var plate = Named<Container>($"Plate {i + 1}");
            int sounds = _host.Audio.Played.Count;
            // The stroke picks the tongs up at their own position, so the raised targets, 1.35
            // over the cupcake and 1.4 over the plate, keep the tongs above what they grip.
            Stroke(tongs.Transform.Position, 0.2f, cupcake.Transform.Position + new Vector3(0, 1.35f, 0), plate.Transform.Position + new Vector3(0, 1.4f, 0));
            _host.StepSeconds(0.8f);
            Assert.Same(plate.SceneObject, cupcake.SceneObject.Parent);
            Assert.Equal(TidyUpTemplates.OnPlate, cupcake.Transform.LocalPosition);
            // A filled plate stops accepting, so a later cupcake cannot land on it.
            Assert.False(plate.acceptObjects);
            Assert.Equal(i + 1, stars.CurrentProgress);
            // The background music is left out because it may start inside this window; the other
            // sounds must match in number and order.
            Assert.Equal(["ItemPick", "Pop", "Sparkle", "RightFeedback"], SoundsSince(sounds).Where(s => s != "InGameBGMusic"));
            if (i == 0) AssertSteadyFramesAllocateNothing();
        }

        // Sponge: resting on each stain wipes it away.
        WaitFor("TidyUpTable(Clone)");
        var sponge = Named<Draggable>("Sponge");
        var stains = Enumerable.Range(1, 3).Select(i => Named<Container>($"Stain {i}")).ToArray();
        Stroke(sponge.Transform.Position, 1.5f, stains[0].Transform.Position);
        Assert.Equal(1, _host.World.FindFirst<StarProgressPanel>()!.CurrentProgress);
        AssertSteadyFramesAllocateNothing();
        // One stroke rests on two stains in turn, so the sponge must wipe the second without being
        // picked up again.
        Stroke(sponge.Transform.Position, 1.5f, stains[1].Transform.Position, stains[2].Transform.Position);
        Assert.All(stains, s => Assert.Equal(0, s.GetComponentInChildren<SpriteRenderer>()!.Color.A));
        Assert.Equal(3, _host.World.FindFirst<StarProgressPanel>()!.CurrentProgress);

        // Swipes: a stroke through a balloon pops it; a tap only wobbles it.
        WaitFor("TidyUpBalloons(Clone)");
        var balloons = Enumerable.Range(1, 3).Select(i => Named<Tappable>($"Balloon {i}")).ToArray();
        int before = _host.Audio.Played.Count;
        _host.Input.Click(Screen(balloons[0].Transform.Position));
        _host.StepFrames(3);
        // An enabled collider means the balloon is still in play; the swipes below expect it to be
        // disabled by the pop.
        Assert.True(balloons[0].GetTouchCollider()!.Enabled);
        Assert.Equal(["BalloonPump"], SoundsSince(before));
        foreach (var b in balloons)
        {
            var at = b.Transform.Position;
            int sounds = _host.Audio.Played.Count;
            // Press and release lie on opposite sides of the balloon with its centre midway, and
            // no move is sent in between. The pop must therefore come from the line joining the
            // two points, not from a point on the balloon.
            _host.Input.Down(Screen(at + new Vector3(-1.5f, -0.5f, 0)));
            _host.StepSeconds(0.2f);
            _host.Input.Up(Screen(at + new Vector3(1.5f, 0.5f, 0)));
            _host.StepFrames(2);
            Assert.False(b.GetTouchCollider()!.Enabled);
            Assert.Contains("BalloonPop", SoundsSince(sounds));
            if (b == balloons[0]) AssertSteadyFramesAllocateNothing();
        }
        Assert.True(_host.StepUntil(() => _host.Log.Contains("Sequence Over"), 900));
        // Counted after the sequence is over, so a game that ended twice would show up here.
        foreach (var game in new[] { "TidyUpCupcakes", "TidyUpTable", "TidyUpBalloons" })
            Assert.Equal(1, _host.Log.Count($"Game Ended: {game}(Clone)"));
    }

    [Fact]
    public void A_sponge_left_lying_on_the_last_stain_wipes_it_alone_and_the_table_game_still_ends()
    {
        GameBoot.Install(_host.World);
        var template = AssetCatalogue.Of(_host.World).Find(AssetCatalogue.GamePrefabs, TidyUpTemplates.TableAddress)!.Template!;
        // No sequence is started here, so the test makes the main camera that Screen relies on.
        var cam = _host.World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var game = _host.World.Instantiate(template).GetComponent<MiniGame>()!;
        _host.StepSeconds(0.5f);
        var sponge = Named<Draggable>("Sponge");
        var stains = Enumerable.Range(1, 3).Select(i => Named<Container>($"Stain {i}")).ToArray();
        Stroke(sponge.Transform.Position, 1.5f, stains[0].Transform.Position, stains[1].Transform.Position);
        _host.StepSeconds(0.6f);                                                  // the sponge settles first
        // Even with no hold, Stroke rests 0.4 seconds on arrival. That is too short to finish the
        // stain, so the game is still open right after the release, and the sponge lying there has
        // to do the rest.
        Stroke(sponge.Transform.Position, 0f, stains[2].Transform.Position);   // let go at once
        Assert.False(game.IsCompleted);
        _host.StepSeconds(3f);
        Assert.True(game.IsCompleted);
        Assert.Equal(1, _host.Log.Count("Game Ended: TidyUpTable(Clone)"));
        Assert.Equal(0, _host.Log.Count("Game already ended: TidyUpTable(Clone)"));
    }
}
