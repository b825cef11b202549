using Confetti.Game.Menus;
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Menus;

/// <summary>The headless app: the shell's services, the menu screens, and a stand-in for the demo sequence.</summary>
sealed class MenuApp
{
    /// <summary>
    /// Owned by this instance, so each MenuApp starts with its own world, clock, input and log.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public World World => Host.World;
    /// <summary>
    /// Names of the sequences built, in order. They are recorded as the template is instantiated,
    /// hence the "(Clone)" ending in what tests expect.
    /// </summary>
    public readonly List<string> SequencesMade = new();

    /// <summary>
    /// The shell must exist before a scene is loaded, as the screens rely on its services. Pass
    /// false for withDemo to leave the demo out of the catalogue, for tests in which loading has to
    /// fail or another sequence is used.
    /// </summary>
    public MenuApp(bool withDemo = true)
    {
        GameBoot.Install(World);
        GameBoot.EnsureShell(World);
        if (withDemo)
            AssetCatalogue.Of(World).RegisterTemplate("GamePrefabs/Demo/SequenceDemo", new Template("SequenceDemo", root =>
            {
                // Added while the template is being built, so a second entry means the sequence
                // was really made twice.
                SequencesMade.Add(root.Name);
                // A sequence that stays put: it opens the transition the way a real one does when its first game is ready.
                root.AddComponent<GameSequenceHandler>().Enabled = false;
                PluginManager.Instance?.RevealScene();
            }));
    }

    public int Scene => World.Scenes.ActiveScene.BuildIndex;
    /// <summary>
    /// Counts as free when there is no handler yet, so waiting does not depend on the shell being
    /// complete.
    /// </summary>
    bool Blocked => TouchBlockHandler.Instance?.IsBlocked ?? false;

    /// <summary>
    /// Jumps straight to the scene without the curtain, then settles. Tests that look at the first
    /// frames of a screen call LoadSceneNow themselves.
    /// </summary>
    public void Load(int index)
    {
        World.Scenes.LoadSceneNow(index);
        Settle();
    }

    /// <summary>Runs until the transitions are done, the catalogue is ready and touch is free again.</summary>
    public void Settle()
    {
        // The first frames let a new scene start and take its touch block; polled at once, the
        // condition could already be true before the change began. StepUntil's result is ignored,
        // so running out of its 600 limit does not fail here: the caller's assertions have to
        // notice.
        Host.StepFrames(3);
        Host.StepUntil(() => !Blocked && AssetAddressHelper.IsReady, 600);
        Host.StepFrames(10);
    }

    /// <summary>Taps the middle of the named object on screen, as a child would, and lets the screen settle.</summary>
    public void Tap(string objectName, bool expectChange = true) => Tap(World.FindObject(objectName)
        ?? throw new Xunit.Sdk.XunitException($"no \"{objectName}\" on {World.Scenes.ActiveScene}"), expectChange);

    /// <summary>
    /// Sends a real click at a screen position, so anything lying over the object gets in the way
    /// as it would for a child. With expectChange the scene must change within the limit; pass
    /// false for taps that should stay put.
    /// </summary>
    public void Tap(SceneObject o, bool expectChange = true)
    {
        // A tile still out of view: wait, as a child would, for the row's glide to bring it in.
        if (!InView(o)) Host.StepUntil(() => World.FindFirst<SelectionSceneHandler>() is not { IsGliding: true }, 600);
        // Read after the wait above, because the glide moves the tile and an earlier rectangle
        // would send the click to the wrong place.
        var r = o.GetComponent<RectTransform>()!.ScreenRect;
        int before = Scene;
        Host.Input.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Host.StepFrames(3);
        if (expectChange) Assert.True(Host.StepUntil(() => Scene != before, 600), $"tap on {o.Name} did not leave scene {before}");
        Settle();
    }

    /// <summary>
    /// Looks only at the horizontal centre, on a screen 1280 wide. A tile at X 1200 with width 200
    /// has its centre at 1300 and is out of view although part of it shows.
    /// </summary>
    public static bool InView(SceneObject o)
    {
        var r = o.GetComponent<RectTransform>()!.ScreenRect;
        float x = r.X + r.Width / 2;
        return x > 0 && x < 1280;
    }

    /// <summary>Closes the pop-up with its OK button, as a grown-up would.</summary>
    public void DismissPopUp()
    {
        // The OK button leaves the scene as it is, so no change is expected; the extra second
        // gives the pop-up time to close before the next tap.
        Tap(PluginManager.Instance!.PopUps!.positiveBtn!, expectChange: false);
        Host.StepSeconds(1f);
    }

    /// <summary>
    /// Needs both the log line and the message text. The log is tested first, so the pop-up is not
    /// touched in runs where none was shown.
    /// </summary>
    public bool ErrorShown => Host.Log.Contains("Shell: internal error pop-up shown")
        && PluginManager.Instance!.PopUps!.Message.Contains("internal error");
}

/// <summary>
/// The normal ways through the menus: forward, back, direct starts, and the state the category row
/// keeps between visits.
/// </summary>
public class NavigationTests
{
    [Fact]
    public void Splash_plays_its_intro_then_goes_home()
    {
        var app = new MenuApp();
        app.Load(MenuSceneIndex.Splash);
        var intro = app.World.FindFirst<SplashIntro>()!;
        Assert.True(intro.IsPlaying);
        // Load has already used up some frames of the intro, so the half second of slack keeps
        // this check ahead of the end.
        app.Host.StepSeconds(intro.Length - 0.5f);
        Assert.Equal(MenuSceneIndex.Splash, app.Scene);
        Assert.True(app.Host.StepUntil(() => app.Scene == MenuSceneIndex.Home, 300));
        Assert.Contains(app.Host.Audio.Played, p => p.Clip == "SplashJingle");
        // Exactly once: an intro that ended twice would ask for the change to Home twice.
        Assert.Equal(1, app.Host.Log.Count("Splash intro ended"));
    }

    [Fact]
    public void Home_to_category_to_game_and_back_returns_to_the_same_page()
    {
        var app = new MenuApp();
        app.Load(MenuSceneIndex.Home);
        app.Tap(MenuScenes.PlayButton);
        Assert.Equal(MenuSceneIndex.Selection, app.Scene);

        // The row is still gliding at this moment, so Tap may first wait for the tile to come into
        // view.
        app.Tap("Category Party Story");
        Assert.Equal(MenuSceneIndex.SubSelection, app.Scene);
        // For a category with a page, categoryName carries the page's address and not the title
        // seen on the tile.
        Assert.Equal("SubSelection/PartyStory", SelectionScenePreference.CategoryData!.categoryName);
        var handler = app.World.FindFirst<SubSelectionSceneHandler>()!;
        Assert.False(handler.Failed);
        // The stories that exist are the live buttons, the rest of the party story is locked.
        Assert.Equal(["Demo/SequenceDemo ~ 0", "GiftSequence ~ 1", "CakeSequence ~ 2", "CardSequence ~ 3", "DressUpSequence ~ 4", "PartyDecorationSequence ~ 5"], handler.buttonDataList.Select(b => b.SceneObject.Name));
        // Six live buttons and two locked tiles; adding a chapter to the shipped story changes one
        // or both of these checks.
        Assert.Equal(2, app.World.FindAll<LockedTile>().Count);

        app.Tap("Demo/SequenceDemo ~ 0");
        Assert.Equal(MenuSceneIndex.Game, app.Scene);
        // The 0 comes from the button's name, "Demo/SequenceDemo ~ 0". Being non-negative, it also
        // makes Back return to this page instead of the categories.
        Assert.Equal(0, SubSelectionScenePreference.GameIndex);
        Assert.Equal("Demo/SequenceDemo", SubSelectionScenePreference.GameData!.gamePrefabName);
        Assert.Equal(["SequenceDemo(Clone)"], app.SequencesMade);
        Assert.True(app.Host.Log.Contains("Loading Prefab: Demo/SequenceDemo"));
        var seq = app.World.FindObject("SequenceDemo(Clone)")!;
        Assert.Equal("GameScene", seq.Parent!.Name);

        // Each Back goes up one level: game, page, categories, home.
        app.Tap(MenuScenes.BackButton);
        Assert.Equal(MenuSceneIndex.SubSelection, app.Scene);
        app.Tap(MenuScenes.BackButton);
        Assert.Equal(MenuSceneIndex.Selection, app.Scene);
        app.Tap(MenuScenes.BackButton);
        Assert.Equal(MenuSceneIndex.Home, app.Scene);
        Assert.False(app.ErrorShown);
    }

    [Fact]
    public void A_direct_game_button_loads_the_category_address_and_back_goes_to_the_categories()
    {
        var app = new MenuApp();
        app.Load(MenuSceneIndex.Selection);
        var handler = app.World.FindFirst<SelectionSceneHandler>()!;
        var first = handler.buttonDataList[0];
        // Turns the first category into a direct game by changing its button data in place. The
        // stale GameIndex of 5 must be overwritten with -1 by the tap, or the loader would take
        // the game for one chosen on a page.
        first.IsSubSelection = false;
        first.PrefabName = "SequenceDemo";
        SubSelectionScenePreference.GameIndex = 5;

        app.Tap(first.ButtonReference!);
        Assert.Equal(MenuSceneIndex.Game, app.Scene);
        Assert.Equal(-1, SubSelectionScenePreference.GameIndex);
        Assert.Equal(["SequenceDemo(Clone)"], app.SequencesMade);

        app.Tap(MenuScenes.BackButton);
        Assert.Equal(MenuSceneIndex.Selection, app.Scene);
    }

    [Fact]
    public void Locked_tiles_answer_with_the_wrong_sound_and_stay()
    {
        var app = new MenuApp();
        // Every puzzle is playable now: the party story's page still has chapters to come.
        SelectionScenePreference.CategoryData = new() { categoryName = "SubSelection/PartyStory" };
        app.Load(MenuSceneIndex.SubSelection);
        // Gathered before scrolling; the same objects are then filtered by where they stand on
        // screen.
        var all = app.World.FindAll<LockedTile>();
        Assert.DoesNotContain(all, t => t.GamePrefabName == "GiftSequence");
        // The first chapters play: the child scrolls along to the locked ones.
        if (app.World.FindFirst<ScrollRect>() is { } row) row.HorizontalNormalizedPosition = 1;
        // The new scroll position needs a few frames to reach the tiles before InView reads their
        // rectangles.
        app.Host.StepFrames(3);
        var tiles = all.Where(t => MenuApp.InView(t.SceneObject)).ToList();
        Assert.NotEmpty(tiles);
        // The last one in view is whole on screen at the row's end.
        var tile = tiles[^1];
        app.Tap(tile.SceneObject, expectChange: false);
        Assert.Contains(app.Host.Audio.Played, p => p.Clip == "WrongFeedback");
        Assert.Equal(MenuSceneIndex.SubSelection, app.Scene);
        // One tap must count once, so a click that was handled twice would show here.
        Assert.Equal(1, tile.Taps);
    }

    [Fact]
    public void Buttons_without_an_index_are_counted_in_order_and_named_indices_win()
    {
        var app = new MenuApp();
        var page = new Template("SubSelection/Hand", root =>
        {
            foreach (var n in new[] { "SequenceDemo", "SequenceDemo ~ 3", "SequenceDemo", "SequenceDemo ~ x" })
            {
                var b = new SceneObject(n, root);
                b.AddComponent<SubSelectionButton>();
                b.AddComponent<Button>();
            }
        });
        AssetCatalogue.Of(app.World).RegisterTemplate("GamePrefabs/SubSelection/Hand", page);
        // Buttons without a usable index take 0, 1, 2 in turn, and the one named "~ 3" keeps 3
        // without using up a number. The "~ x" button counts as unnumbered, so it is third in that
        // count and gets 2.
        var expected = new[] { 0, 3, 1, 2 };
        for (int i = 0; i < expected.Length; i++)
        {
            // Every click leaves the page, so the page is opened afresh for each button.
            SelectionScenePreference.CategoryData = new() { categoryName = "SubSelection/Hand" };
            app.Load(MenuSceneIndex.SubSelection);
            app.World.FindFirst<SubSelectionSceneHandler>()!.buttonDataList[i].SceneObject.GetComponent<Button>()!.Click();
            Assert.True(app.Host.StepUntil(() => app.Scene == MenuSceneIndex.Game, 600));
            Assert.Equal(expected[i], SubSelectionScenePreference.GameIndex);
        }
    }

    /// <summary>
    /// Looks the row up anew on each call, because every load of the category screen builds another
    /// one.
    /// </summary>
    static ScrollRect Row(MenuApp app) => app.World.FindFirst<SelectionSceneHandler>()!._scrollRect!;

    [Fact]
    public void The_row_opens_at_its_far_end_and_glides_home_after_the_delay()
    {
        var app = new MenuApp();
        app.Load(MenuSceneIndex.Home);
        // Not app.Load, whose settling would use up part of the delay that is about to be
        // measured.
        app.World.Scenes.LoadSceneNow(MenuSceneIndex.Selection);
        app.Host.StepFrames(1);
        var handler = app.World.FindFirst<SelectionSceneHandler>()!;
        var row = Row(app);
        // The row waits at its far end through the delay, not pulled back by its spring.
        Assert.Equal(1f, row.HorizontalNormalizedPosition, 3);
        app.Host.StepSeconds(SelectionSceneHandler.GlideDelay - 0.1f);
        Assert.Equal(1f, row.HorizontalNormalizedPosition, 3);
        // Crosses the end of the delay and half the glide. The wide range allows for easing and
        // for the frames already run.
        app.Host.StepSeconds(0.1f + SelectionSceneHandler.GlideDuration / 2);
        Assert.InRange(row.HorizontalNormalizedPosition, 0.3f, 0.7f);
        // The other half plus 0.2 s of slack, after which the row must rest at 0, its home
        // position.
        app.Host.StepSeconds(SelectionSceneHandler.GlideDuration / 2 + 0.2f);
        Assert.Equal(0f, row.HorizontalNormalizedPosition, 3);
        Assert.False(handler.IsGliding);
    }

    [Fact]
    public void A_swipe_during_the_glide_takes_the_row_at_once()
    {
        var app = new MenuApp();
        app.Load(MenuSceneIndex.Selection);
        var row = Row(app);
        // About a second into the glide, when the row is on its way from 1 to 0 and has not
        // arrived; the range below confirms it.
        app.Host.StepSeconds(SelectionSceneHandler.GlideDelay + 1f);
        float before = row.HorizontalNormalizedPosition;
        Assert.InRange(before, 0.3f, 0.99f);
        // Finger from right to left: the row moves on, against the glide.
        app.Host.Input.Drag(new Vector2(1000, 600), new Vector2(700, 600), steps: 8);
        app.Host.StepFrames(12);
        Assert.False(app.World.FindFirst<SelectionSceneHandler>()!.IsGliding);
        // The swipe raises the position while the glide lowers it, so a higher value can only come
        // from the finger.
        Assert.True(row.HorizontalNormalizedPosition > before, $"{row.HorizontalNormalizedPosition} <= {before}");
        // A whole glide's time later the row must still be further on: the swipe ends the glide
        // and does not merely pause it.
        app.Host.StepSeconds(SelectionSceneHandler.GlideDuration);
        Assert.True(row.HorizontalNormalizedPosition > before);
    }

    [Fact]
    public void Scroll_position_is_kept_when_a_category_is_chosen_and_reset_by_back()
    {
        var app = new MenuApp();
        app.Load(MenuSceneIndex.Selection);
        // The glide has to be over first, or it would overwrite the 0.5 set on the next line.
        app.Host.StepSeconds(SelectionSceneHandler.GlideDelay + SelectionSceneHandler.GlideDuration + 0.5f);
        Row(app).HorizontalNormalizedPosition = 0.5f;
        // At 0.5 the first categories may have scrolled off the left edge, so the first tile whose
        // centre is on screen is tapped.
        app.Tap(app.World.FindFirst<SelectionSceneHandler>()!.buttonDataList.Select(b => b.ButtonReference!).First(MenuApp.InView));
        Assert.Equal(0.5f, SelectionSceneHandler.ScrollPosition, 3);

        // Coming back shows the same place, and no glide moves it.
        app.Tap(MenuScenes.BackButton);
        Assert.Equal(MenuSceneIndex.Selection, app.Scene);
        Assert.False(app.World.FindFirst<SelectionSceneHandler>()!.IsGliding);
        app.Host.StepSeconds(SelectionSceneHandler.GlideDelay + SelectionSceneHandler.GlideDuration);
        Assert.Equal(0.5f, Row(app).HorizontalNormalizedPosition, 3);

        // Back home resets it: the next visit plays the hint again.
        app.Tap(MenuScenes.BackButton);
        // Zero is also what makes the next visit play the hint, as the last two checks show.
        Assert.Equal(0f, SelectionSceneHandler.ScrollPosition);
        app.Tap(MenuScenes.PlayButton);
        // The row counts as gliding already while it waits out the delay, which is why it can be
        // gliding and still stand at 1.
        Assert.True(app.World.FindFirst<SelectionSceneHandler>()!.IsGliding);
        Assert.Equal(1f, Row(app).HorizontalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData("SequenceDemo", MenuSceneIndex.SubSelection)]   // the party page lists it as "Demo/SequenceDemo"
    [InlineData("NoSuchGame", MenuSceneIndex.Selection)]
    public void A_sequence_started_by_name_plays_as_if_chosen_and_the_way_back_is_the_menus_own(string name, int backTo)
    {
        var app = new MenuApp();
        GameBoot.StartSequence(app.World, name);
        Assert.True(app.Host.StepUntil(() => app.Scene == MenuSceneIndex.Game, 300));
        app.Settle();
        // Derived from the expected way back: a sequence listed on a page returns to that page,
        // and an unknown one to the categories.
        bool known = backTo == MenuSceneIndex.SubSelection;
        Assert.Equal(known ? ["SequenceDemo(Clone)"] : [], app.SequencesMade);
        Assert.Equal(!known, app.ErrorShown);
        // An unknown name leaves the pop-up over the screen, and it must be closed before the back
        // button is tapped.
        if (!known) app.DismissPopUp();

        app.Tap(MenuScenes.BackButton);
        Assert.Equal(backTo, app.Scene);
        if (known)
        {
            Assert.False(app.World.FindFirst<SubSelectionSceneHandler>()!.Failed);
            // Finding this button proves that Back opened the page that lists the demo, even
            // though it was started by its short name.
            Assert.NotNull(app.World.FindObject("Demo/SequenceDemo ~ 0"));
        }
    }

    [Fact]
    public void A_sequence_that_hands_over_to_another_reloads_the_game_scene_with_it_and_keeps_the_way_back()
    {
        var app = new MenuApp();
        AssetCatalogue.Of(app.World).RegisterTemplate("GamePrefabs/Demo/Encore", new Template("Encore", root =>
        {
            app.SequencesMade.Add(root.Name);
            root.AddComponent<GameSequenceHandler>().Enabled = false;
            PluginManager.Instance?.RevealScene();
        }));
        GameBoot.StartSequence(app.World, "SequenceDemo");
        // Waits for the first sequence to exist, then settles, since the hand-over is called on
        // the current GameSequenceHandler instance.
        Assert.True(app.Host.StepUntil(() => app.SequencesMade.Count == 1, 300));
        app.Settle();

        GameSequenceHandler.Instance!.LoadNextSequence("Demo/Encore");
        Assert.True(app.Host.StepUntil(() => app.SequencesMade.Count == 2, 300));
        app.Settle();
        Assert.Equal(["SequenceDemo(Clone)", "Encore(Clone)"], app.SequencesMade);
        // The hand-over replaces the chosen game but not the category, so Back still finds the
        // page the player came from.
        Assert.Equal("Demo/Encore", SubSelectionScenePreference.GameData!.gamePrefabName);
        app.Tap(MenuScenes.BackButton);
        Assert.Equal(MenuSceneIndex.SubSelection, app.Scene);
        Assert.False(app.ErrorShown);
    }
}

/// <summary>
/// Each failure must end on a visible screen that can be left, with the error shown where something
/// was asked for and could not be loaded.
/// </summary>
public class MenuFailureTests
{
    [Theory]
    [InlineData("SubSelection/NoSuchPage")]
    [InlineData("")]
    [InlineData("   ")]
    public void Sub_category_screen_that_cannot_load_its_page_is_revealed_with_the_error_and_a_way_back(string category)
    {
        var app = new MenuApp();
        SelectionScenePreference.CategoryData = new() { categoryName = category };
        app.Load(MenuSceneIndex.SubSelection);
        // Steps past the longest time the handler waits for the catalogue, so that the failure is
        // final when it is checked.
        app.Host.StepSeconds(SubSelectionSceneHandler.CatalogueWait + 0.5f);
        var handler = app.World.FindFirst<SubSelectionSceneHandler>()!;
        Assert.True(handler.Failed);
        // No page object exists here, unlike the case of an unreadable document, where an empty
        // page is shown.
        Assert.Null(handler.Page);
        Assert.True(app.ErrorShown);
        app.DismissPopUp();
        app.Tap(MenuScenes.BackButton);
        Assert.Equal(MenuSceneIndex.Selection, app.Scene);
    }

    [Theory]
    [InlineData("NoSuchSequence", true)]
    [InlineData("", true)]
    [InlineData("SubSelection/PartyStory", true)]   // a template that is no sequence
    [InlineData("NoSuchGame", false)]
    public void Game_scene_that_cannot_load_its_sequence_shows_the_error_and_keeps_the_back_button(string address, bool withDemo)
    {
        var app = new MenuApp(withDemo);
        // Any non-negative index makes the loader use GameData's address, and makes Back lead to
        // the page instead of the categories.
        SubSelectionScenePreference.GameIndex = 2;
        SubSelectionScenePreference.GameData = new() { gamePrefabName = address };
        app.Load(MenuSceneIndex.Game);
        app.Host.StepSeconds(SubSelectionSceneHandler.CatalogueWait + 0.5f);
        Assert.True(GameLoader.Instance!.Failed);
        Assert.Empty(app.SequencesMade);
        Assert.True(app.ErrorShown);
        app.DismissPopUp();
        app.Tap(MenuScenes.BackButton);
        Assert.Equal(MenuSceneIndex.SubSelection, app.Scene);
    }

    [Fact]
    public void A_game_asked_for_before_the_catalogue_is_ready_waits_for_it_and_loads()
    {
        var app = new MenuApp();
        // States the starting condition: setting up the shell alone does not make the catalogue
        // ready, so the load below really has to wait for it.
        Assert.False(AssetAddressHelper.IsReady);
        SubSelectionScenePreference.GameIndex = -1;
        SelectionScenePreference.CategoryData = new() { categoryName = "SequenceDemo" };
        app.Load(MenuSceneIndex.Game);
        Assert.Equal(["SequenceDemo(Clone)"], app.SequencesMade);
        Assert.False(app.ErrorShown);
    }

    [Fact]
    public void A_sequence_that_never_opens_the_screen_is_opened_by_the_loader()
    {
        // The Silent sequence below never calls RevealScene, so only the loader's own timeout can
        // open the screen.
        var app = new MenuApp(withDemo: false);
        AssetCatalogue.Of(app.World).RegisterTemplate("GamePrefabs/Demo/Silent",
            new Template("Silent", root => root.AddComponent<GameSequenceHandler>().Enabled = false));
        app.Load(MenuSceneIndex.Home);
        SubSelectionScenePreference.GameIndex = -1;
        SelectionScenePreference.CategoryData = new() { categoryName = "Demo/Silent" };
        // A real switch is needed, since it is what closes the curtain and blocks touch. The
        // frames are stepped by hand because Settle would itself wait for the block to end.
        PluginManager.Instance!.SwitchSceneAndWait(GameScenes.GameScene, true);
        Assert.True(app.Host.StepUntil(() => app.Scene == MenuSceneIndex.Game, 300));
        app.Host.StepSeconds(2f);
        // Still blocked after two seconds, so the release seen below belongs to the timeout and
        // not to the ordinary transition.
        Assert.True(TouchBlockHandler.Instance!.IsBlocked);
        app.Host.StepSeconds(GameLoader.RevealTimeout + 1.5f);
        Assert.False(TouchBlockHandler.Instance!.IsBlocked);
        Assert.True(app.Host.Log.Contains("did not open the screen"));
    }

    [Fact]
    public void A_category_with_an_empty_name_opens_nothing()
    {
        var app = new MenuApp();
        app.Load(MenuSceneIndex.Selection);
        var handler = app.World.FindFirst<SelectionSceneHandler>()!;
        // Spaces count as empty, so the tap must do nothing at all.
        handler.buttonDataList[0].PrefabName = "  ";
        app.Tap(handler.buttonDataList[0].ButtonReference!, expectChange: false);
        // Time for a delayed scene switch to show itself before the scene is checked.
        app.Host.StepSeconds(1.5f);
        Assert.Equal(MenuSceneIndex.Selection, app.Scene);
    }

    [Fact]
    public void A_category_document_that_cannot_be_read_shows_an_empty_page_the_error_and_a_way_back()
    {
        var app = new MenuApp();
        var dir = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(Path.Combine(dir, "Json"));
        File.WriteAllText(Path.Combine(dir, "Json", "Broken.json"), "{ \"gameDataArray\": [ ");
        app.World.ContentRoot = dir;
        // Given with its extension, this name still leads to Json/Broken.json; the extension is
        // not added twice.
        SelectionScenePreference.CategoryData = new() { categoryJsonName = "Broken.json" };  // chosen by document name
        app.Load(MenuSceneIndex.SubSelection);
        var handler = app.World.FindFirst<SubSelectionSceneHandler>()!;
        Assert.NotNull(handler.Page);
        Assert.True(handler.Failed);
        Assert.True(app.ErrorShown);
        Assert.Single(app.Host.Log.Lines, l => l.Text.Contains("Json/Broken.json"));
    }
}

/// <summary>
/// Compares the length of the shipped jingle with the intro, then checks that skipping silences it.
/// </summary>
public class SplashSoundTests
{
    /// <summary>Seconds of an Ogg Vorbis file, from its sample rate and its last page's sample count.</summary>
    static double OggSeconds(string path)
    {
        var b = File.ReadAllBytes(path);
        // Finds the identification header by its type byte and name. Those take 7 bytes, the
        // version 4 and the channel count 1, which puts the sample rate at offset 12.
        int id = b.AsSpan().IndexOf("\u0001vorbis"u8);
        int rate = BitConverter.ToInt32(b, id + 12);
        // The last page's sample position is the total count. It follows the 4-byte mark and two
        // single bytes, hence offset 6; 132300 samples at 44100 per second make 3.0 seconds.
        int last = b.AsSpan().LastIndexOf("OggS"u8);
        return BitConverter.ToInt64(b, last + 6) / (double)rate;
    }

    [Fact]
    public void The_jingle_is_over_before_the_menu_music_starts()
    {
        var app = new MenuApp();
        app.Load(MenuSceneIndex.Splash);
        var intro = app.World.FindFirst<SplashIntro>()!;
        // It ends with the intro (its last chord may ring a moment into the curtain)...
        Assert.InRange(OggSeconds(Path.Combine(app.World.ContentRoot, "Audios", "SplashJingle.ogg")), 2.5, intro.Length + 0.2);

        // ...and a skipped intro fades it out.
        app.Host.StepSeconds(intro.SkipAfter + 0.05f);
        // Comes just after SkipAfter has passed, so the click counts as a skip.
        app.Host.Input.Click(new Vector2(640, 360));
        app.Host.StepSeconds(SplashSceneHandler.JingleFade + 0.1f);
        var audio = AudioHandler.Instance!;
        // Both channels are checked together: the jingle must be silent while the menu music is
        // already playing.
        Assert.False(audio.EffectChannel!.IsPlaying);
        Assert.True(audio.MusicChannel!.IsPlaying);
        Assert.Equal("MainAppBgMusic", audio.MusicChannel.Clip!.Name);
    }
}

/// <summary>
/// Esc should act like the back button, and be ignored wherever that button could not be used.
/// </summary>
public class BackKeyTests
{
    /// <summary>Presses Esc and lets the screen settle.</summary>
    static void Escape(MenuApp app)
    {
        app.Host.Input.Key(Confetti.Platform.Input.Key.Escape);
        app.Host.StepFrames(3);
        app.Settle();
    }

    [Fact]
    public void Esc_goes_back_one_screen_at_a_time_and_not_from_home_behind_the_curtain_or_a_pop_up()
    {
        // All three preferences are filled as if the demo had been chosen on the party page, so
        // each Esc has a screen to return to.
        var app = new MenuApp();
        SubSelectionScenePreference.GameIndex = 0;
        SubSelectionScenePreference.GameData = new() { gamePrefabName = "Demo/SequenceDemo" };
        SelectionScenePreference.CategoryData = new() { categoryName = "SubSelection/PartyStory" };
        app.Load(MenuSceneIndex.Game);
        Assert.Equal(["SequenceDemo(Clone)"], app.SequencesMade);

        // Home is listed twice because the fourth Esc must leave it where it is. The count of
        // three analytics lines shows that this press was not even recorded as a back action.
        foreach (var expected in new[] { MenuSceneIndex.SubSelection, MenuSceneIndex.Selection, MenuSceneIndex.Home, MenuSceneIndex.Home })
        {
            Escape(app);
            Assert.Equal(expected, app.Scene);
        }
        Assert.Equal(3, app.Host.Log.Lines.Count(l => l.Text.StartsWith("Analytics: back_button")));

        // While a screen change holds the screen, Esc waits its turn rather than starting a second one.
        app.Tap(MenuScenes.PlayButton);
        app.Tap("Category Party Story");
        Assert.Equal(MenuSceneIndex.SubSelection, app.Scene);
        // The test itself holds the block, so it must release it under the same owner below.
        // Meanwhile Settle inside Escape runs to its limit without failing, which gives the key
        // plenty of time to misfire.
        TouchBlockHandler.Block(this, true);
        Escape(app);
        Assert.Equal(MenuSceneIndex.SubSelection, app.Scene);
        TouchBlockHandler.Block(this, false);

        // Nor behind a pop-up: the child answers it first.
        PluginManager.Instance!.ShowInternalIssuePopUp();
        // Lets the pop-up finish opening, so that Esc meets it fully shown.
        app.Host.StepSeconds(1f);
        Escape(app);
        Assert.Equal(MenuSceneIndex.SubSelection, app.Scene);
        app.DismissPopUp();
        // With the pop-up gone the same key works again, so the earlier presses were ignored
        // because of what was in the way.
        Escape(app);
        Assert.Equal(MenuSceneIndex.Selection, app.Scene);
    }
}
