/*
 * Runs a GameSequenceHandler on its own, without loading the game scene, and checks how it steps
 * through mini-games. Run registers templates in the TemplateDirectory, creates the handler from a
 * template, and writes game and sequence events to a text log with the time in front. The tests
 * end games by hand, step the host and read that log. The time labels, a delayed end and the
 * object pool are tested directly.
 */
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.sequence;

public class GameSequenceTests
{
    sealed class Run
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Log = new();
        public GameSequenceHandler Handler = null!;
        public double T => Host.World.Clock.Time;

        public Run(string[] steps, bool confetti = true)
        {
            // Templates are registered under "GamePrefabs/", while the steps passed to Run name
            // just the part after it, such as "Test/A".
            var dir = TemplateDirectory.Of(Host.World);
            foreach (var name in new[] { "A", "B" })
                dir.Register("GamePrefabs/Test/" + name, new Template(name, r =>
                {
                    var g = r.AddComponent<MiniGame>(m => m.playConfettiOnEnd = confetti);
                    g.onGameInit.AddListener(() => Log.Add($"{T:F2} init {name}"));
                    g.onGameUnload.AddListener(() => Log.Add($"{T:F2} unload {name}"));
                }));
            dir.Register("GamePrefabs/Test/NoGame", new Template("NoGame", _ => { }));
            // The addresses are set in the configuring callback, so the handler has them from its
            // creation; the completion listener can be added only once the object exists.
            var o = Host.World.Instantiate(new Template("Seq", r => r.AddComponent<GameSequenceHandler>(h => h.miniGamePrefabAddresses = steps)));
            Handler = o.GetComponent<GameSequenceHandler>()!;
            Handler.onSequenceComplete.AddListener(() => Log.Add($"{T:F2} complete"));
        }

        public MiniGame Game => Handler.CurrentGame!;
    }

    [Fact]
    public void Steps_are_revealed_then_initialised_and_advance_after_the_five_second_celebration()
    {
        var run = new Run(["Test/A", "Test/B"]);
        Assert.True(run.Host.StepUntil(() => run.Log.Count > 0, 10));
        // Cuts off a time such as "0.52" and the space after it. This works while the time is
        // below 10 s, where two decimals give four characters; the limit also applies to the
        // parsing of B's time below.
        Assert.Equal("init A", run.Log[0][5..]);
        Assert.Equal(1, run.Handler.CurrentPrefabIndex);
        var first = run.Game;
        double end = run.T;
        first.EndGame();
        first.EndGame();   // a second end of the same game is ignored
        run.Host.StepSeconds(4.9f);
        // At 4.9 s the celebration of 5 s is still going on, so the handler must not have moved to
        // the next game yet.
        Assert.Same(first, run.Game);
        Assert.True(run.Host.StepUntil(() => run.Log.Any(l => l.EndsWith("init B")), 60));
        double initB = double.Parse(run.Log.Last()[..4]);
        Assert.InRange(initB - end, 5.5, 5.6);   // 5 s celebration, 0.5 s closed transition, one frame of loading
        Assert.Contains(run.Log, l => l.EndsWith("unload A"));
        // The old game's unload event is not enough; its object must be gone from the world as
        // well.
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Equal(1, run.Host.Log.Count("Game Ended: A(Clone)"));
    }

    [Fact]
    public void A_one_step_sequence_ends_at_once_without_confetti_and_keeps_the_game()
    {
        var run = new Run(["Test/A"], confetti: false);
        run.Host.StepUntil(() => run.Log.Count > 0, 10);
        var game = run.Game;
        game.EndGame();
        // No frame is stepped between the end and this check, so without confetti the sequence
        // must complete inside the EndGame call itself.
        Assert.EndsWith("complete", run.Log.Last());
        Assert.True(run.Host.Log.Contains("Sequence Over"));
        // One more second shows that nothing scheduled later unloads the last game.
        run.Host.StepSeconds(1);
        Assert.False(game.SceneObject.IsDestroyed);
        Assert.DoesNotContain(run.Log, l => l.Contains("unload"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Test/Missing")]
    public void A_sequence_that_cannot_start_goes_back_instead_of_hanging(string step)
    {
        var run = new Run(step.Length == 0 ? [] : [step]);
        run.Host.StepFrames(5);
        Assert.Null(run.Handler.CurrentGame);
        // Either sign is accepted: a logged back_button event or a line at error level. Together
        // with the null game it shows that the handler gave up within five frames.
        Assert.Contains(run.Host.Log.Lines, l => l.Text.Contains("back_button") || l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(4.99f, "0-5 seconds", "0-60 seconds")]
    [InlineData(5f, "6-10 seconds", "0-60 seconds")]
    [InlineData(59.9f, "46-60 seconds", "0-60 seconds")]
    [InlineData(60f, "1+ minute", "1-5 minutes")]
    [InlineData(1200f, "1+ minute", "20+ minutes")]
    public void Time_groups(float seconds, string miniGame, string sequence)
    {
        Assert.Equal(miniGame, MiniGame.TimeGroup(seconds));
        Assert.Equal(sequence, GameSequenceHandler.TimeGroup(seconds));
    }

    [Fact]
    public void EndGame_with_a_delay_is_lost_when_the_game_is_destroyed_first()
    {
        var host = new HeadlessHost();
        var game = host.World.CreateObject("g").AddComponent<MiniGame>();
        int completed = 0;
        game.onGameComplete.AddListener(() => completed++);
        game.EndGame(2);
        // Stops halfway through the 2 s delay; the later step reaches 3 s in total, past the time
        // at which the completion would have come.
        host.StepSeconds(1);
        host.World.Destroy(game.SceneObject);
        host.StepSeconds(2);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void The_pool_keeps_the_first_object_under_a_name()
    {
        var host = new HeadlessHost();
        var seq = host.World.CreateObject("seq").AddComponent<GameSequenceHandler>();
        var pool = seq.gameObjectPool!;
        var gift = host.World.CreateObject("gift");
        Assert.True(pool.PutObject("GiftBox", gift));
        // The refused object does not replace the gift, as the later request under the same name
        // proves.
        Assert.False(pool.PutObject("GiftBox", host.World.CreateObject("other")));
        Assert.False(gift.ActiveSelf);
        Assert.Same(pool.SceneObject, gift.Parent);
        Assert.Null(pool.GetObject("Card"));
        Assert.Same(gift, pool.GetObject("GiftBox"));
        Assert.Null(gift.Parent);
        // The entry was removed when the gift was taken out, so the name is free again and gives
        // null.
        Assert.Null(pool.GetObject("GiftBox"));
    }
}
