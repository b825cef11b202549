/*
 * Follows the promoted games from the downloaded catalogue to the home strip, the floating panel
 * and the more games screen. A local server publishes one or two games, a PromoRun starts the game
 * on them, and frames are stepped by hand so that the views can build and animate. Buttons are
 * looked up under a named parent and clicked, then the gate is passed before the launched links
 * are read. Two tests use the configure hook to build a view before the catalogue is ready,
 * because the views differ in how they take a late catalogue.
 */
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Modules.MoreApps;

/// <summary>The three views of the catalogue: what a child sees, and that every way to a store passes the gate.</summary>
public class CatalogueViewTests
{
    const string IconA = "https://promo.test/icons/cake.png", IconB = "https://promo.test/icons/maze.png";
    const string StoreA = "https://store.example.org/cake", StoreB = "https://store.example.org/maze";

    static PromoRun HomeWithTwoGames(PromoServer server)
    {
        server.Publish("v1", (IconA, StoreA, Color.FromHex("#E8364F")), (IconB, StoreB, Color.FromHex("#4895EF")));
        var run = new PromoRun(server);
        // Gives the strip a few frames to build before a test looks at it.
        run.Host.StepFrames(3);
        return run;
    }

    /// <summary>
    /// The name prefix finds the buttons and the ancestor tells the views apart, since several can
    /// be in one world at once.
    /// </summary>
    static List<Button> Buttons(World world, string under) =>
        world.FindAll<Button>().Where(b => b.SceneObject.Name.StartsWith("MoreAppButton", StringComparison.Ordinal) && Within(b.SceneObject, under)).ToList();

    static bool Within(SceneObject o, string name)
    {
        // Starts at the object itself and climbs to the root, so an object that bears the name
        // counts as within it.
        for (var p = o; p != null; p = p.Parent) if (p.Name == name) return true;
        return false;
    }

    /// <summary>
    /// Answers a gate that is already open, so a store button has to be clicked first.
    /// </summary>
    static void PassGate(PromoRun run)
    {
        var gate = PluginManager.Instance!.GetComponent<ParentalGateHandler>()!;
        // Fixes the date, so that 1980 gives an age of 46 whenever the tests run.
        gate.today = () => new DateTime(2026, 12, 24);
        run.Host.StepSeconds(0.6f);
        foreach (var c in "1980")
        {
            int n = c - '0';
            // Nought sits last on the pad: 1980 presses the indexes 0, 8, 7 and 9.
            PanelView.Click(gate.inputButtons[n == 0 ? 9 : n - 1]);
            run.Host.Step();
        }
        // Outlasts the pause between the last digit and the verdict; the action has run once this
        // returns.
        run.Host.StepSeconds(0.7f);
    }

    [Fact]
    public void The_home_strip_shows_one_icon_a_game_and_opens_its_store_only_behind_the_gate()
    {
        using var server = new PromoServer();
        var run = HomeWithTwoGames(server);
        var world = run.Host.World;
        Assert.True(world.FindObject("MoreAppsStrip")!.ActiveInHierarchy);
        var buttons = Buttons(world, "MoreAppsStrip");
        Assert.Equal(2, buttons.Count);
        var icon = buttons[0].SceneObject.Find("Icon")!.GetComponent<Image>()!.Sprite!;
        Assert.Equal((256, 256), (icon.Texture!.Width, icon.Texture.Height));
        Assert.InRange(buttons[0].GetComponent<RectTransform>()!.ScreenRect.Width, 96, 200);

        buttons[0].Click();
        run.Host.Step();
        Assert.Empty(run.Host.Links.Launched);
        // The tap is reported before the gate is answered, so a visit given up at the gate is
        // logged too.
        Assert.Equal(1, run.Logged($"Analytics: more_apps store_link={StoreA}, location=home_screen_scroll"));
        PassGate(run);
        Assert.Equal([StoreA], run.Host.Links.Launched);

        // The icons' textures belong to the strip and go with the home screen.
        world.Scenes.LoadSceneNow((int)GameScenes.SelectionScene);
        run.Host.StepFrames(2);
        // The sprite was fetched while the strip was alive, and this reference is kept to see its
        // texture released after the scene change.
        Assert.True(icon.Texture.IsDisposed);
    }

    [Fact]
    public void A_floating_panel_made_before_the_catalogue_is_ready_stays_hidden_one_made_after_shows_it()
    {
        using var server = new PromoServer();
        server.Publish("v1", (IconA, StoreA, Color.FromHex("#E8364F")));
        var data = HeadlessFolder();
        var run = new PromoRun(server, data, configure: h =>
        {
            // Runs inside the hook, before the catalogue is ready, so this panel asks too early.
            var canvas = new SceneObject("EarlyCanvas");
            canvas.AddComponent<Canvas>();
            MoreAppsArt.BuildFloatingPanel(canvas, new Vector2(0.5f), Vector2.Zero);
        });
        var world = run.Host.World;
        Assert.True(run.Handler.CanShowMoreApps);
        // The catalogue is ready by now, and the early panel is still hidden: it decides when it
        // is built and does not look again.
        Assert.False(world.FindObject("EarlyCanvas")!.Find("FloatingMoreApps")!.ActiveSelf);
        Assert.Equal(1, run.Logged("More apps not ready!"));

        var late = new SceneObject("LateCanvas");
        late.AddComponent<Canvas>();
        MoreAppsArt.BuildFloatingPanel(late, new Vector2(0.5f), Vector2.Zero);
        run.Host.StepSeconds(1);
        Assert.True(late.Find("FloatingMoreApps")!.ActiveSelf);
        var button = Assert.Single(Buttons(world, "LateCanvas"));
        button.Click();
        PassGate(run);
        Assert.Equal([StoreA], run.Host.Links.Launched);
        // Only the home strip reports where a game was chosen.
        Assert.Equal(0, run.Logged("Analytics: more_apps"));
    }

    [Fact]
    public void The_more_games_screen_lays_out_its_play_button_beside_the_panel_and_pulses_it()
    {
        using var server = new PromoServer();
        var run = HomeWithTwoGames(server);
        var world = run.Host.World;
        world.Scenes.LoadSceneNow((int)GameScenes.MoreAppsScene);
        run.Host.StepFrames(2);
        // The panel spans 60 to 780 on a screen 1280 wide, which leaves 1280 - 60 - 720 = 500 to
        // its right.
        Assert.Equal(1, run.Logged("screen width: 1280, position: 60, width: 720"));
        var scene = world.FindFirst<MoreAppSceneHandler>()!;
        var play = scene.playButton!.GetComponent<RectTransform>()!;
        // The free space beside the panel is 500 wide: the button is two thirds of it, centred in it.
        Assert.Equal(new Vector2(1000 / 3f), play.SizeDelta);
        // The free space runs from 780 to 1280 and has its middle at 1030; measured from the
        // screen centre at 640 that is 390.
        Assert.Equal(new Vector2(390, 0), play.AnchoredPosition);
        var games = Buttons(world, "Games");
        Assert.Equal(2, games.Count);
        Assert.InRange(games[0].GetComponent<RectTransform>()!.ScreenRect.Width, 96, 300);

        var scales = new List<float>();
        // Samples 1.5 s of the pulse in steps of 0.05 s.
        for (int i = 0; i < 30; i++) { run.Host.StepSeconds(0.05f); scales.Add(play.Transform.LocalScale.X); }
        Assert.InRange(scales.Min(), 1f - 1e-5f, 1.005f);   // a yoyo back to 1 may land a rounding step below it
        // A sample can fall just beside the peak, so a small range is accepted below 1.04 but
        // nothing above it.
        Assert.InRange(scales.Max(), 1.035f, 1.04f);

        games[0].Click();
        PassGate(run);
        Assert.Single(run.Host.Links.Launched);
        // Either store will do: this test does not fix the order of the games on this screen.
        Assert.Contains(run.Host.Links.Launched[0], new[] { StoreA, StoreB });

        scene.playButton.Click();
        // The way home is not immediate, so the test waits for the scene to become active, with a
        // limit, instead of stepping a fixed time.
        Assert.True(run.Until(() => world.Scenes.ActiveScene.BuildIndex == (int)GameScenes.HomeScene, 10));
    }

    [Fact]
    public void A_more_games_screen_opened_before_the_catalogue_is_ready_fills_in_once_it_is()
    {
        using var server = new PromoServer();
        server.Publish("v1", (IconA, StoreA, Color.FromHex("#E8364F")), (IconB, StoreB, Color.FromHex("#4895EF")));
        var run = new PromoRun(server, configure: h =>
        {
            h.World.Scenes.LoadSceneNow((int)GameScenes.MoreAppsScene);
            // The screen is open and empty at this point, which makes the two buttons found later
            // proof of a late fill.
            Assert.Empty(Buttons(h.World, "Games"));
        });
        run.Host.StepFrames(2);
        // Unlike the floating panel, this screen has to take in a catalogue that arrives after it
        // was opened.
        Assert.Equal(2, Buttons(run.Host.World, "Games").Count);
    }

    [Fact]
    public void The_home_screen_with_its_strip_shown_allocates_nothing_per_frame()
    {
        using var server = new PromoServer();
        var run = HomeWithTwoGames(server);
        // Lets start-up work and its one-time allocations pass, so that the 60 frames measured
        // next show the steady state.
        run.Host.StepSeconds(3);
        Assert.Equal(0, run.Host.SteadyAllocation(60));
    }

    static string HeadlessFolder() => Confetti.Platform.Host.HeadlessHost.ScratchFolder();
}
