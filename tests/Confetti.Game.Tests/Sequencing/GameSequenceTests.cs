/*
 * Plays mini-game sequences through the loaded game scene and checks their order and timing. Run
 * registers test templates, loads the scene, and collects events from game listeners and from log
 * lines into one list stamped with the world clock. The tests then step frames until an event
 * appears and compare the recorded times. Further tests cover steps that cannot be played, the
 * time labels used in analytics, a delayed end, and the object pool. The menu preferences and
 * handler instances are static, so a Run sets the preferences before it loads the scene.
 */
using Confetti.Game.Menus;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Sequencing;

public class GameSequenceTests
{
    /// <summary>
    /// A sequence chosen in the menus and made by the game scene's loader, behind the curtain a scene change would
    /// have left closed. Records what happens, with the game time, frame by frame.
    /// </summary>
    sealed class Run
    {
        public const string Interstitial = "Interstitial ad requested";
        public readonly HeadlessHost Host;
        public readonly List<(double T, string What)> Events = new();
        public World World => Host.World;
        public double T => World.Clock.Time;
        public GameSequenceHandler Handler => GameSequenceHandler.Instance!;
        public CurtainTransition Curtain => World.FindFirst<CurtainTransition>(true)!;
        /// <summary>
        /// An active curtain counts as out of the way from Progress 2 onwards; below 1 the Frame
        /// method treats it as closing.
        /// </summary>
        public bool Revealed => !Curtain.SceneObject.ActiveSelf || Curtain.Progress >= 2;
        public bool Blocked => TouchBlockHandler.Instance!.IsBlocked;
        /// <summary>
        /// Holds the curtain's state from the previous frame, so that Frame can report the moment
        /// of closing once and not in each frame that follows.
        /// </summary>
        bool _curtainWasUp;

        /// <summary>
        /// The order matters: templates and the log hook must be in place before the scene loads,
        /// because the loader looks up the sequence by the name in CategoryData. The curtain is
        /// raised after loading, so the first game begins behind it.
        /// </summary>
        public Run(string[] steps, bool confetti = true, string[][]? groups = null, int seed = 1)
        {
            Host = new HeadlessHost(seed);
            GameBoot.Install(World);
            var catalogue = AssetCatalogue.Of(World);
            foreach (var name in new[] { "A", "B" })
                catalogue.RegisterTemplate("Test/" + name, new Template(name, r =>
                {
                    var g = r.AddComponent<MiniGame>(m => m.playConfettiOnEnd = confetti);
                    // The state is read at the moment of the event, so "revealed" means that the
                    // curtain was open and touch was free when the game was initialised, not
                    // merely some time later.
                    g.onGameInit.AddListener(() => Add($"init {name} {(Revealed && !Blocked ? "revealed" : "covered")}"));
                    g.onGameUnload.AddListener(() => Add($"unload {name}"));
                }));
            catalogue.RegisterTemplate("Test/NoGame", new Template("NoGame", _ => { }));
            catalogue.RegisterTemplate("Test/Seq", new Template("Seq", r =>
            {
                var h = r.AddComponent<GameSequenceHandler>(h =>
                {
                    h.miniGamePrefabAddresses = steps;
                    if (groups != null)
                    {
                        h.haveRandomGame = true;
                        h._miniGameGroupPrefabAddresses = groups.Select(g => new MiniGameGroupAddress { miniGamesGroup = g }).ToArray();
                    }
                    h.victorySoundClip = World.Audio.Load(Path.Combine(World.ContentRoot, "Audios/Cheer.ogg"), World.Log);
                });
                // The listener is attached while the template is built, since the scene's loader
                // and not the test creates the handler.
                h.onSequenceComplete.AddListener(() => Add("complete"));
            }));
            // The earlier sink is kept and called first, so it still receives each line. The hook
            // then stores the matching key instead of the whole text, which lets the tests compare
            // events by equality even when the line goes on after the key.
            var sink = World.Log.Sink;
            World.Log.Sink = (level, text) =>
            {
                sink?.Invoke(level, text);
                foreach (var key in new[] { Interstitial, "Sequence Over", "In-app review flow requested", "back_button from_screen=game_screen, game_name=" })
                    if (text.Contains(key, StringComparison.Ordinal)) Add(key);
            };
            SubSelectionScenePreference.GameIndex = -1;
            SelectionScenePreference.CategoryData = new() { categoryName = "Test/Seq" };
            World.Scenes.LoadSceneNow((int)GameScenes.GameScene);
            PluginManager.Instance!.ShowLoadingTransition(LoadingTransitionType.DefaultTransition);
            // Starting with true keeps the curtain raised here from being recorded as "curtain
            // closes"; that event is meant for a later change of games.
            _curtainWasUp = true;
        }

        void Add(string what) => Events.Add((T, what));

        public MiniGame Game => Handler.CurrentGame!;

        /// <summary>
        /// Time is turned into frames at 60 per second and stepped through Frame, so curtain
        /// changes are still recorded while waiting: 0.1 s becomes 6 frames.
        /// </summary>
        public void Seconds(float s)
        {
            for (int i = 0; i < (int)MathF.Round(s * 60); i++) Frame();
        }

        /// <summary>
        /// The condition is tested before each frame and once more after the last, so one that
        /// already holds costs no time. The default of 20 s allows 1200 frames.
        /// </summary>
        public bool Until(Func<bool> condition, float maxSeconds = 20)
        {
            for (int i = 0; i < maxSeconds * 60; i++) { if (condition()) return true; Frame(); }
            return condition();
        }

        public bool UntilEvent(string what, float maxSeconds = 20) => Until(() => Has(what), maxSeconds);

        void Frame()
        {
            Host.Step();
            // Closing is seen below Progress 1, but the remembered state stays true until 2. An
            // opening curtain, between 1 and 2, therefore still counts as up, and a new closing is
            // reported only after it was gone or fully open.
            bool up = Curtain.SceneObject.ActiveSelf && Curtain.Progress < 1;
            if (up && !_curtainWasUp) Add("curtain closes");
            _curtainWasUp = Curtain.SceneObject.ActiveSelf && Curtain.Progress < 2;
        }

        public bool Has(string what) => Events.Any(e => e.What == what);
        /// <summary>
        /// Gives the time of the first match and throws if there is none, so tests wait for the
        /// event before they ask for its time.
        /// </summary>
        public double At(string what) => Events.First(e => e.What == what).T;
    }

    /// <summary>
    /// Must equal the key that Run's log hook stores, because UntilEvent compares whole strings.
    /// </summary>
    const string GoneBack = "back_button from_screen=game_screen, game_name=";

    [Fact]
    public void Two_steps_through_the_real_transition_celebration_and_interstitial()
    {
        var run = new Run(["Test/A", "Test/B"]);
        Assert.True(run.Until(() => run.Events.Any(e => e.What.StartsWith("init A"))));
        // The first game starts only once the curtain has opened and touch is free again.
        Assert.Contains(run.Events, e => e.What == "init A revealed");
        // The index already points at the next step while the first game is being played.
        Assert.Equal(1, run.Handler.CurrentPrefabIndex);
        // The first game is kept in a variable because Handler.CurrentGame changes to B later, and
        // the checks on its destruction need the old one.
        var first = run.Game;
        double end = run.T;
        first.EndGame();
        first.EndGame();   // a mini-game completes once: the second call must not skip B
        run.Seconds(0.1f);
        Assert.Equal("Victory", run.Handler.victoryAnimator!.CurrentStateName);
        Assert.Contains(run.Host.Audio.Played, p => p.Clip == "Cheer");

        Assert.True(run.UntilEvent("init B revealed"));
        Assert.InRange(run.At("curtain closes") - end, 5 - 0.02, 5 + 0.02);   // the celebration lasts 5 s
        // The tolerance of 0.02 s is slightly more than one frame of 1/60 s, so an event may land
        // one frame early or late but not two.
        Assert.InRange(run.At(Run.Interstitial) - run.At("curtain closes"), 0.5 - 0.02, 0.5 + 0.02);
        var order = run.Events.Select(e => e.What).Where(w => w is Run.Interstitial or "unload A" or "init B revealed").ToList();
        // The interstitial must be requested before A is unloaded, and B may start only after
        // that; a change in this order fails here even when the times still fit.
        Assert.Equal([Run.Interstitial, "unload A", "init B revealed"], order);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Equal(1, run.Host.Log.Count("Game Ended: A(Clone)"));
        Assert.Equal(1, run.Host.Log.Count("Analytics: mini_game_completed"));
        Assert.Equal(2, run.Events.Count(e => e.What.StartsWith("init")));
    }

    [Fact]
    public void Random_steps_draw_each_game_from_its_own_group()
    {
        var seen = new HashSet<string>();
        // Six seeds give the first group's two games a chance to be drawn, and the final check
        // needs both to have been seen. The second group holds B alone, so the second step must be
        // B whatever the seed.
        for (int seed = 1; seed <= 6; seed++)
        {
            // The fixed list is ignored when the steps are groups.
            var run = new Run(["Test/NoGame"], confetti: false, groups: [["Test/A", "Test/B"], ["Test/B"]], seed: seed);
            Assert.True(run.Until(() => run.Events.Any(e => e.What.StartsWith("init"))));
            seen.Add(run.Events.First(e => e.What.StartsWith("init")).What.Split(' ')[1]);
            run.Game.EndGame();
            Assert.True(run.Until(() => run.Events.Count(e => e.What.StartsWith("init")) == 2, 12));
            Assert.Equal("init B revealed", run.Events.Where(e => e.What.StartsWith("init")).Last().What);
        }
        Assert.Equal(new[] { "A", "B" }, seen.Order());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 5)]
    public void A_one_step_sequence_reports_and_asks_for_a_rating_without_an_interstitial(bool confetti, float celebration)
    {
        var run = new Run(["Test/A"], confetti);
        Assert.True(run.Until(() => run.Has("init A revealed")));
        var game = run.Game;
        double end = run.T;
        game.EndGame();
        Assert.True(run.UntilEvent("In-app review flow requested"));
        // Completion follows the celebration: 5 s after the end with confetti, and within 0.02 s
        // of it without. The rating request comes half a second after completion in both cases.
        Assert.InRange(run.At("complete") - end, celebration - 0.02, celebration + 0.02);
        Assert.InRange(run.At("In-app review flow requested") - run.At("complete"), 0.5 - 0.02, 0.5 + 0.02);
        Assert.True(run.Host.Log.Contains("Analytics: game_sequence_completed time_taken=0-60 seconds, sequence_name=Seq"));
        run.Seconds(1);
        // After the last step there is no next game to make room for, so the finished one stays
        // alive and the curtain is not closed.
        Assert.False(game.SceneObject.IsDestroyed);
        Assert.False(run.Has(Run.Interstitial));
        Assert.False(run.Has("curtain closes"));
        Assert.DoesNotContain(run.Events, e => e.What.Contains("unload"));
    }

    /// <summary>
    /// The cases cover a list without steps, an unknown address, a template without a MiniGame, and
    /// two sequences whose first game plays while the second step cannot be loaded.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Test/Missing")]
    [InlineData("Test/NoGame")]
    [InlineData("Test/A|Test/Missing")]
    [InlineData("Test/A| ")]
    public void A_step_that_cannot_play_takes_the_child_home_with_the_error_pop_up(string stepList)
    {
        var steps = stepList.Length == 0 ? [] : stepList.Split('|');
        var run = new Run(steps, confetti: false);
        // With two steps the failure must come from the second, so the first is played to its end;
        // without confetti no celebration delays it.
        if (steps.Length > 1)
        {
            Assert.True(run.Until(() => run.Has("init A revealed")));
            run.Game.EndGame();
        }
        Assert.True(run.UntilEvent(GoneBack));
        var popUps = PluginManager.Instance!.PopUps!;
        Assert.Equal("Error", popUps.Title);
        Assert.Equal("Oops! An internal error has occurred. Please try again.", popUps.Message);
        Assert.True(popUps.popUpDailog!.ActiveInHierarchy);
        // The game scene's loader takes the child back to the category screen, which opens the curtain.
        Assert.True(run.Until(() => run.World.Scenes.ActiveScene.BuildIndex == (int)GameScenes.SelectionScene));
        // Gives the curtain time to open after the scene change before its object and the touch
        // block are checked.
        run.Seconds(2);
        // Nothing is left behind a closed curtain, and the pop-up's OK button can be pressed.
        Assert.False(run.Curtain.SceneObject.ActiveSelf);
        Assert.False(run.Blocked);
        Assert.Equal(1, run.Events.Count(e => e.What == GoneBack));
    }

    /// <summary>
    /// The values sit on and just below the limits. A limit belongs to the group above it: 4.99 s
    /// is still "0-5 seconds", 5 s is "5-10 seconds", and 1200 s, exactly 20 minutes, is "20+
    /// minutes".
    /// </summary>
    [Theory]
    [InlineData(4.99f, "0-5 seconds", "0-60 seconds")]
    [InlineData(5f, "5-10 seconds", "0-60 seconds")]
    [InlineData(59.9f, "45-60 seconds", "0-60 seconds")]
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
        // The end is due at 2 s and the object is destroyed at 1 s. Stepping on to 3 s passes the
        // due time, so a completion that outlived the object would be counted.
        game.EndGame(2);
        host.StepSeconds(1);
        host.World.Destroy(game.SceneObject);
        host.StepSeconds(2);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void The_pool_keeps_the_first_object_under_a_name()
    {
        var host = new HeadlessHost();
        // Adding the handler is enough to create the pool and set both static instances; no frame
        // is stepped before they are read.
        var seq = host.World.CreateObject("seq").AddComponent<GameSequenceHandler>();
        var pool = seq.gameObjectPool!;
        Assert.Same(pool, GameObjectPool.Instance);
        Assert.Same(seq, GameSequenceHandler.Instance);
        var gift = host.World.CreateObject("gift");
        Assert.True(pool.PutObject("GiftBox", gift));
        // A name that is taken refuses the newcomer and keeps the first object. Putting an object
        // in also deactivates it and makes it a child of the pool.
        Assert.False(pool.PutObject("GiftBox", host.World.CreateObject("other")));
        Assert.False(gift.ActiveSelf);
        Assert.Same(pool.SceneObject, gift.Parent);
        Assert.Null(pool.GetObject("Card"));
        // Taking an object out removes its entry and its parent, which is why a second request for
        // the same name gives null.
        Assert.Same(gift, pool.GetObject("GiftBox"));
        Assert.Null(gift.Parent);
        Assert.Null(pool.GetObject("GiftBox"));
    }
}
