using System.Numerics;
using Confetti.Game.Menus;
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using Confetti.Platform.Packages.Ads;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Robustness;

/// <summary>
/// A child taps and drags anywhere, fast: the game must never throw, and must never stay stuck. From the splash
/// through the menus, and inside every game the menus offer, started the way a chosen tile starts it and left by
/// the back button, a few times over: no error, no touch blocked for long, no textures piling up.
/// </summary>
public class RandomTappingTests
{
    public static TheoryData<int> SplashSeeds() => new(Seeds(1, 2, 3));

    [Theory]
    [MemberData(nameof(SplashSeeds))]
    public void Random_taps_and_drags_from_the_splash_never_throw_or_leave_touch_blocked(int seed)
    {
        var host = new HeadlessHost(seed);
        GameBoot.Start(host.World);
        var rng = new Random(seed);
        var scenesSeen = new HashSet<int>();

        for (int step = 0; step < 900; step++)
        {
            var p = new Vector2(rng.Next(0, 1280), rng.Next(0, 720));
            switch (rng.Next(0, 4))
            {
                case 0: host.Input.Click(p); break;
                case 1: host.Input.Drag(p, new Vector2(rng.Next(0, 1280), rng.Next(0, 720)), rng.Next(1, 6)); break;
                case 2: host.Input.Down(p).Up(p); host.Input.Click(p); break;   // a double tap
                default: host.Input.Idle(); break;
            }
            host.StepFrames(rng.Next(1, 20));
            scenesSeen.Add(host.World.Scenes.ActiveScene.BuildIndex);
        }

        // Left alone, whatever screen it is on settles: revealed, touch free.
        host.StepSeconds(12f);
        var failures = host.Log.Lines.Where(l => l.Level == LogLevel.Error)
            .Select(l => l.Text).ToList();
        Assert.True(failures.Count == 0, string.Join("\n---\n", failures.Take(3)));
        Assert.False(TouchBlockHandler.Instance!.IsBlocked);
        Assert.True(scenesSeen.Count >= 2, "the taps should have moved through at least two screens");
    }

    const int Visits = 3, EventsPerVisit = 200;
    const float LongestBlock = 10f;

    /// <summary>Every tile the category pages list that has a game behind it (locked tiles have nothing to play).</summary>
    public static TheoryData<string, int> PlayableSequences()
    {
        var host = new HeadlessHost();
        GameBoot.Install(host.World);
        var catalogue = AssetCatalogue.Of(host.World);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var category in MenuScenes.Categories(host.World).categoryDataArray)
        {
            var json = category.categoryJsonName.Trim();
            if (json.Length == 0) continue;
            foreach (var game in MenuDocuments.LoadGames(host.World, SubSelectionPages.DocumentPath(json)).gameDataArray)
            {
                var address = game.gamePrefabName.Trim();
                if (address.Length > 0 && catalogue.Find(AssetCatalogue.GamePrefabs, address) != null) names.Add(address);
            }
        }
        var data = new TheoryData<string, int>();
        foreach (var seed in Seeds(1, 2))
            foreach (var name in names) data.Add(name, seed);
        return data;
    }

    /// <summary>CI runs the given seeds; CONFETTI_SOAK_SEEDS="1-20" or "4,9" runs others locally.</summary>
    static IEnumerable<int> Seeds(params int[] ci)
    {
        var text = Environment.GetEnvironmentVariable("CONFETTI_SOAK_SEEDS");
        if (string.IsNullOrWhiteSpace(text)) return ci;
        var seeds = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var range = part.Split('-');
            int from = int.Parse(range[0], System.Globalization.CultureInfo.InvariantCulture);
            int to = range.Length > 1 ? int.Parse(range[1], System.Globalization.CultureInfo.InvariantCulture) : from;
            for (int s = from; s <= to; s++) seeds.Add(s);
        }
        return seeds;
    }

    [Theory]
    [MemberData(nameof(PlayableSequences))]
    public void A_game_tapped_at_random_and_left_by_back_stays_sound_and_frees_its_textures(string sequence, int seed)
    {
        var soak = new Soak(seed, seed * 7919 + sequence.Length * 31 + sequence[0]);
        var texturesAfterVisit = new List<int>();
        for (int visit = 0; visit < Visits; visit++) texturesAfterVisit.Add(soak.Visit(sequence, $"{sequence} visit {visit}"));

        // The first visit may warm caches; after that, each visit must give back what it made.
        Assert.True(texturesAfterVisit[^1] <= texturesAfterVisit[1],
            $"{sequence}: textures alive after each visit {string.Join(", ", texturesAfterVisit)}");
    }

    public static TheoryData<int> TourSeeds() => new(Seeds(1));

    /// <summary>One world through every game in turn, twice: what one game leaves (a saved drawing, a held sound) meets the next.</summary>
    [Theory]
    [MemberData(nameof(TourSeeds))]
    public void Every_game_in_one_sitting_twice_over_stays_sound_and_frees_its_textures(int seed)
    {
        var sequences = PlayableSequences().Select(row => (string)row[0]).Distinct().ToList();
        var soak = new Soak(seed, seed);
        var rounds = new int[2];
        for (int round = 0; round < rounds.Length; round++)
            foreach (var sequence in sequences) rounds[round] = soak.Visit(sequence, $"round {round} {sequence}");
        Assert.True(rounds[1] <= rounds[0], $"textures alive after each round {string.Join(", ", rounds)}");
    }

    /// <summary>The app started the way the command line starts a game, and a child at its touch screen.</summary>
    sealed class Soak
    {
        readonly HeadlessHost _host;
        readonly Random _rng;
        readonly Dictionary<ScriptedAdsSdk.Ad, int> _adsClosed = new();

        public Soak(int seed, int inputSeed)
        {
            _host = new HeadlessHost(seed);
            GameBoot.Configure(_host.World, new BootOptions(Seed: seed));
            _rng = new Random(inputSeed);
        }

        // A full-screen ad closes itself in the real app; here nobody would, and the game waits on it.
        void Step()
        {
            _host.Step();
            foreach (var ad in _host.Ads.Ads)
                if (ad.Shows > _adsClosed.GetValueOrDefault(ad)) { _adsClosed[ad] = ad.Shows; ad.Close(); }
        }

        bool StepUntil(Func<bool> done, int frames)
        {
            for (int i = 0; i < frames && !done(); i++) Step();
            return done();
        }

        /// <summary>Starts the game, plays at random, goes back; the textures alive once the menu has settled.</summary>
        public int Visit(string sequence, string label)
        {
            var host = _host;
            GameBoot.StartSequence(host.World, sequence);
            Assert.True(StepUntil(() => Scene(host) == MenuSceneIndex.Game && !Blocked(), 900),
                $"{label}: the game scene never opened to touch");
            float blockedFor = 0f;
            for (int e = 0; e < EventsPerVisit && Scene(host) == MenuSceneIndex.Game; e++)
            {
                Feed(host, _rng);
                // The next touch comes once this one is done: none is left queued for whatever screen follows.
                int frames = _rng.Next(1, 20);
                for (int f = 0; f < frames || host.Input.Pending > 0; f++)
                {
                    Step();
                    blockedFor = Blocked() ? blockedFor + 1f / 60f : 0f;
                    Assert.True(blockedFor <= LongestBlock, $"{label} event {e}: touch blocked for over {LongestBlock} s\n" + Tail(host));
                }
                AssertNoErrors(host, label);
            }

            // The game may have ended by itself and gone back to its page already.
            StepUntil(() => !Blocked(), 900);
            if (Scene(host) == MenuSceneIndex.Game) Back(host);
            Assert.True(StepUntil(() => Scene(host) != MenuSceneIndex.Game && !Blocked(), 900),
                $"{label}: back did not leave the game (blocked {Blocked()}, pending {host.Input.Pending})\n" + Tail(host));
            StepUntil(() => false, 60);
            AssertNoErrors(host, label);
            return host.Renderer.TexturesAlive;
        }
    }

    static int Scene(HeadlessHost host) => host.World.Scenes.ActiveScene.BuildIndex;
    static bool Blocked() => TouchBlockHandler.Instance?.IsBlocked ?? false;

    /// <summary>A tap, a drag, a double tap or a long press anywhere but on the back button (that ends the visit).</summary>
    static void Feed(HeadlessHost host, Random rng)
    {
        var back = host.World.FindObject(MenuScenes.BackButton)?.GetComponent<RectTransform>()?.ScreenRect;
        Vector2 Point()
        {
            while (true)
            {
                var p = new Vector2(rng.Next(0, 1280), rng.Next(0, 720));
                if (back is not { } r || !r.Contains(p.X, p.Y)) return p;
            }
        }
        var p = Point();
        switch (rng.Next(0, 5))
        {
            case 0: host.Input.Click(p); break;
            case 1: host.Input.Drag(p, Point(), rng.Next(1, 12)); break;
            case 2: host.Input.Click(p).Click(p); break;
            case 3:
                host.Input.Down(p);
                for (int i = rng.Next(20, 90); i > 0; i--) host.Input.Idle();
                host.Input.Up(p);
                break;
            default: host.Input.Idle(); break;
        }
    }

    static void Back(HeadlessHost host)
    {
        var back = host.World.FindObject(MenuScenes.BackButton)?.GetComponent<RectTransform>()?.ScreenRect;
        if (back is { } r) host.Input.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        else host.Input.Key(Confetti.Platform.Input.Key.Escape);
    }

    static string Tail(HeadlessHost host) => string.Join("\n", host.Log.Lines.TakeLast(12).Select(l => l.Text));

    static void AssertNoErrors(HeadlessHost host, string label)
    {
        var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.True(errors.Count == 0, $"{label}:\n" + string.Join("\n---\n", errors.Take(3)));
    }
}
