/*
 * Plays the matching game with a simulated finger and checks its lines, animations, sounds and
 * events. Board builds a set of pictures into a headless world, subscribes to the events before
 * the game begins and, unless told otherwise, starts it and waits until the boxes have appeared.
 * Tests then drag between boxes named by column and row, and compare the ordered event list, the
 * count of line renderers and the clips played. The last tests cover sets whose pictures are
 * missing or too few, and the picture addresses of the shipped sets.
 */
using System.Numerics;
using Confetti.Game.Content;
using Confetti.Game.GameTemplates.Matching;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates.Matching;

/// <summary>A board of the shipped kind, in a headless world with the shell, played with a simulated finger.</summary>
sealed class Board
{
    /// <summary>
    /// Left and right pictures pair up by index: toy_car belongs with toybox_red, toy_ball with
    /// toybox_blue and toy_duck with toybox_yellow.
    /// </summary>
    public static readonly MatchingTemplates.Set ThreeToys = new("TestToys", 3,
        ["Props/toy_car", "Props/toy_ball", "Props/toy_duck"], ["Props/toybox_red", "Props/toybox_blue", "Props/toybox_yellow"]);

    public readonly HeadlessHost Host = new(seed: 3);
    public readonly List<string> Events = new();
    public MatchingMiniGame Game { get; }
    public MiniGame MiniGame { get; }

    /// <summary>
    /// With init false the board is built but not begun, for tests of what happens before InitGame;
    /// such a test must call InitGame itself.
    /// </summary>
    public Board(MatchingTemplates.Set? set = null, bool init = true)
    {
        var w = Host.World;
        // The shell and camera come before the board: the board's pictures are only asked for once
        // the assets are ready, and Screen needs a main camera.
        ShellBuilder.BuildPersistentServices(w);
        var cam = w.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        Assert.True(Host.StepUntil(() => Shell.AssetsReady));
        set ??= ThreeToys;
        var root = w.Instantiate(new Template(set.Name, r => MatchingTemplates.BuildBoard(r, set)));
        Game = root.GetComponent<MatchingMiniGame>()!;
        MiniGame = root.GetComponent<MiniGame>()!;
        // Subscribing before InitGame means that even an end raised at once is recorded.
        Game.correctPairMatchedEvent.AddListener(() => Events.Add("correct"));
        Game.wrongPairMatchedEvent.AddListener(() => Events.Add("wrong"));
        Game.allPairsMatchedEvent.AddListener(() => Events.Add("all"));
        MiniGame.onGameComplete.AddListener(() => Events.Add("end"));
        if (!init) return;
        MiniGame.InitGame();
        // A failed load also ends the wait, and the result is not asserted, because the tests of
        // broken sets use this same path.
        Host.StepUntil(() => Game.AllDataLoaded || Game.LoadFailed, 300);
        Host.StepSeconds(2.2f);
    }

    /// <summary>
    /// A row number serves as the pair number, as both boxes of a row carry the same id.
    /// </summary>
    public MatchingGameBox Left(int pair) => Game.LeftColumnBoxes[pair];
    public MatchingGameBox Right(int pair) => Game.RightColumnBoxes[pair];

    public static Vector2 Screen(Vector3 p) => Camera.Main!.WorldToScreen(new Vector2(p.X, p.Y));

    /// <summary>Press on a box, drag to a point, release there; returns right after the release frame.</summary>
    public void Drag(MatchingGameBox from, Vector2 toScreen)
    {
        var input = Host.Input;
        var a = Screen(from.Transform.Position);
        input.Down(a);
        Host.Step();
        // One step for each move, so a whole drag takes seven steps: one for the press, five for
        // the moves and one for the release.
        for (int i = 1; i <= 5; i++) { input.Move(Vector2.Lerp(a, toScreen, i / 5f)); Host.Step(); }
        input.Up(toScreen);
        Host.Step();
    }

    public void Drag(MatchingGameBox from, MatchingGameBox to) => Drag(from, Screen(to.Transform.Position));

    /// <summary>
    /// Counts the line renderers in the whole world, so a shrinking line counts until it is
    /// destroyed.
    /// </summary>
    public int Lines => Host.World.FindAll<LineRenderer>().Count;
    /// <summary>
    /// A running total since the host was made, not the plays since the last call.
    /// </summary>
    public int Played(string clip) => Host.Audio.Played.Count(p => p.Clip == clip);
}

public class MatchingTests
{
    [Fact]
    public void Each_board_shows_distinct_candidates_and_pairs_share_an_id_row_by_row()
    {
        var b = new Board();
        Assert.True(b.Game.AllDataLoaded);
        // Exactly as many candidates as rows: every one used once.
        Assert.Equal(["toy_ball", "toy_car", "toy_duck"], b.Game.LeftColumnBoxes.Select(x => x.spriteRenderer!.Sprite!.Name).Order());
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i.ToString(), b.Left(i).id);
            Assert.Equal(b.Left(i).id, b.Right(i).id);
            var toy = b.Left(i).spriteRenderer!.Sprite!.Name;
            var box = b.Right(i).spriteRenderer!.Sprite!.Name;
            // Finds the toy's index in the set by the end of its address and expects the box at
            // the same index: a row showing toy_duck, index 2, must show toybox_yellow.
            Assert.Equal(Board.ThreeToys.Right![Array.FindIndex(Board.ThreeToys.Left, l => l.EndsWith(toy))], "Props/" + box);
        }
    }

    [Fact]
    public void Boxes_draw_no_line_before_the_board_has_appeared()
    {
        var b = new Board(init: false);
        // Loading finishes without InitGame, so loaded pictures alone do not make the boxes
        // usable.
        Assert.True(b.Host.StepUntil(() => b.Game.AllDataLoaded, 300));
        b.Drag(b.Left(0), b.Right(0));
        Assert.Equal(0, b.Lines);
        Assert.Empty(b.Events);
        b.MiniGame.InitGame();
        // The same drag is now accepted, which shows that the earlier one failed only because the
        // board had not begun.
        b.Host.StepSeconds(1.1f);
        b.Drag(b.Left(0), b.Right(0));
        Assert.Equal(["correct"], b.Events);
    }

    [Fact]
    public void A_line_to_the_partner_stays_and_retires_both_boxes()
    {
        var b = new Board();
        b.Drag(b.Left(1), b.Right(1));
        Assert.Equal(["correct"], b.Events);
        Assert.False(b.Left(1).IsBoxEnabled);
        Assert.False(b.Right(1).IsBoxEnabled);
        Assert.Equal(MatchingGameBox.CorrectAnimationName, b.Left(1).LastAnimation);
        Assert.Equal(MatchingGameBox.CorrectAnimationName, b.Right(1).LastAnimation);
        Assert.Equal(1, b.Played("RightFeedback"));
        b.Host.StepSeconds(1);
        // The line ends on the partner's dot as it stands once the boxes have settled.
        var line = b.Left(1).Line!;
        var partner = b.Right(1).connectorTransform!.Position;
        Assert.Equal(partner.X, line.Points[1].X, 3);
        Assert.Equal(partner.Y, line.Points[1].Y, 3);
        Assert.Equal(1, b.Lines);
        // A matched box draws nothing more.
        b.Drag(b.Left(1), b.Right(0));
        b.Host.StepSeconds(0.5f);
        Assert.Equal(1, b.Lines);
        Assert.Equal(["correct"], b.Events);
    }

    /// <summary>
    /// The flag says whether the box under the release must show the wrong animation too; it has no
    /// effect in the two cases without a target box.
    /// </summary>
    [Theory]
    [InlineData("other column", true)]
    [InlineData("same column", true)]
    [InlineData("itself", false)]
    [InlineData("empty space", false)]
    public void Every_other_release_is_wrong_and_its_line_shrinks_away(string where, bool bothWrong)
    {
        var b = new Board();
        var from = b.Left(0);
        var target = where switch { "other column" => b.Right(2), "same column" => b.Left(2), _ => null };
        var at = where switch
        {
            "itself" => Board.Screen(from.Transform.Position) + new Vector2(20, 0),
            "empty space" => Board.Screen(Vector3.Zero),
            _ => Board.Screen(target!.Transform.Position),
        };
        b.Drag(from, at);
        Assert.Equal(["wrong"], b.Events);
        Assert.Equal(MatchingGameBox.WrongAnimationName, from.LastAnimation);
        if (target != null) Assert.Equal(bothWrong ? MatchingGameBox.WrongAnimationName : MatchingGameBox.HoverAnimationName, target.LastAnimation);
        // A wrong try does not retire the box, so the child can try again from it.
        Assert.True(from.IsBoxEnabled);
        Assert.Equal(1, b.Played("WrongFeedback"));
        // Twelve frames of shrinking and one for the removal, as the next test measures step by
        // step.
        b.Host.StepFrames(13);
        Assert.Equal(0, b.Lines);
        Assert.Null(b.Game.SelectedBox);
        Assert.Equal("", b.Game.SelectedConnectorId);
    }

    [Fact]
    public void A_wrong_line_shrinks_to_its_start_over_twelve_frames_and_goes_on_the_thirteenth()
    {
        var b = new Board();
        b.Drag(b.Left(0), Board.Screen(Vector3.Zero));
        var line = b.Host.World.FindFirst<LineRenderer>()!;
        var start = line.Points[0];
        // The drag has already stepped the release frame, so this is the first of twelve samples
        // and the loop adds the other eleven.
        var lengths = new List<float> { Vector2.Distance(line.Points[1], start) };
        for (int frame = 1; frame < 12; frame++)
        {
            b.Host.Step();
            lengths.Add(Vector2.Distance(line.Points[1], start));
        }
        // After the release frame and eleven more, the end sits on the start; the line is still there.
        Assert.Equal(0, lengths[^1], 4);
        // Each length is paired with the one after it, and the line must be strictly shorter every
        // time.
        Assert.True(lengths.Zip(lengths.Skip(1)).All(p => p.First > p.Second));
        Assert.False(line.IsDestroyed);
        b.Host.Step();
        Assert.True(line.IsDestroyed);
    }

    [Fact]
    public void On_the_last_pair_correct_comes_before_all_only_the_all_pairs_clip_plays_and_the_game_ends_a_second_later()
    {
        var b = new Board();
        b.Drag(b.Left(0), b.Right(0));
        b.Drag(b.Left(2), b.Right(2));
        Assert.Equal(2, b.Played("RightFeedback"));
        // The third pair completes the board: the count of RightFeedback stays at 2 and Sparkle
        // plays in its place.
        b.Drag(b.Left(1), b.Right(1));
        Assert.Equal(["correct", "correct", "correct", "all"], b.Events);
        Assert.Equal(2, b.Played("RightFeedback"));
        Assert.Equal(1, b.Played("Sparkle"));
        // The end is bracketed: not yet after 0.9 seconds, but there after 1.1.
        b.Host.StepSeconds(0.9f);
        Assert.DoesNotContain("end", b.Events);
        b.Host.StepSeconds(0.2f);
        Assert.Equal(["correct", "correct", "correct", "all", "end"], b.Events);
        // Waiting on shows that neither the all-pairs event nor the end is raised twice.
        b.Host.StepSeconds(2);
        Assert.Single(b.Events, "all");
        Assert.Single(b.Events, "end");
        Assert.True(b.MiniGame.playConfettiOnEnd);
    }

    [Fact]
    public void Boxes_other_than_the_dragged_one_lean_in_only_while_a_line_is_being_drawn()
    {
        var b = new Board();
        var input = b.Host.Input;
        var over = Board.Screen(b.Right(1).Transform.Position);
        // No button is down here, so passing over a box must leave it without any animation.
        input.Move(over);
        b.Host.StepFrames(2);
        Assert.Null(b.Right(1).LastAnimation);
        // Moves the finger off the box, so that coming back later is a fresh entry.
        input.Move(Vector2.Zero);
        b.Host.StepFrames(2);

        input.Down(Board.Screen(b.Left(0).Transform.Position));
        b.Host.StepFrames(2);
        // A small move of 30 pixels starts the drag before the finger travels to the other box.
        input.Move(Board.Screen(b.Left(0).Transform.Position) + new Vector2(30, 0));
        b.Host.StepFrames(2);
        input.Move(over);
        b.Host.StepFrames(2);
        Assert.Equal(MatchingGameBox.HoverAnimationName, b.Right(1).LastAnimation);
        input.Move(Board.Screen(Vector3.Zero));
        b.Host.StepFrames(2);
        Assert.Equal(MatchingGameBox.HoverExitAnimationName, b.Right(1).LastAnimation);
        // The box the line comes from never leans in to itself.
        input.Move(Board.Screen(b.Left(0).Transform.Position));
        b.Host.StepFrames(2);
        Assert.Equal(MatchingGameBox.DragAnimationName, b.Left(0).LastAnimation);
        input.Up();
        b.Host.StepFrames(2);
    }

    /// <summary>
    /// Each case is a copy of ThreeToys with one change and the log text it must cause. Right =
    /// null stands for a board with the same picture on both sides. The number in the sprite errors
    /// is the side, 1 for left and 2 for right, not the index: the missing picture is at index 1 in
    /// both cases.
    /// </summary>
    public static TheoryData<string, MatchingTemplates.Set, string> Broken => new()
    {
        { "too few pairs", Board.ThreeToys with { Left = ["Props/toy_car", "Props/toy_ball"] }, MatchingGameTypeLoader.TooFewMessage },
        { "too few pictures", Board.ThreeToys with { Left = ["Props/toy_car"], Right = null }, MatchingGameTypeLoader.TooFewMessage },
        { "a left picture missing", Board.ThreeToys with { Left = ["Props/toy_car", "Props/no_such_toy", "Props/toy_duck"] }, "Failed to load sprite 1" },
        { "a right picture missing", Board.ThreeToys with { Right = ["Props/toybox_red", "Props/no_such_box", "Props/toybox_yellow"] }, "Failed to load sprite 2" },
        { "a same picture missing", Board.ThreeToys with { Left = ["Props/toy_car", "Props/no_such_toy", "Props/toy_duck"], Right = null }, "Failed to load sprite" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_board_without_all_its_pictures_ends_quietly_instead_of_staying_blank(string what, MatchingTemplates.Set set, string error)
    {
        // The text only labels the case in the test results.
        _ = what;
        var b = new Board(set);
        Assert.True(b.Host.Log.Contains(error));
        Assert.False(b.Game.AllDataLoaded);
        Assert.Equal(["end"], b.Events);
        // An empty board was not won, so it must end without confetti.
        Assert.False(b.MiniGame.playConfettiOnEnd);
        // Before the game began, or after: it ends once, when it begins.
        var late = new Board(set, init: false);
        // The load has had time to fail here, but the end is held back until InitGame, so whoever
        // starts the game still hears it.
        late.Host.StepSeconds(1);
        Assert.Empty(late.Events);
        late.MiniGame.InitGame();
        late.Host.StepSeconds(1);
        Assert.Equal(["end"], late.Events);
    }

    [Fact]
    public void Every_shipped_picture_address_finds_exactly_one_sprite()
    {
        var host = new HeadlessHost();
        var sprites = AssetCatalogue.Of(host.World).Locate(AssetCatalogue.Sprites, typeof(Sprite))!;
        foreach (var set in MatchingTemplates.Sets)
        {
            // A set needs at least one left picture for each row, and a right list, when there is
            // one, must match the left in length because the two pair up by index.
            Assert.True(set.Left.Length >= set.Rows && (set.Right == null || set.Right.Length == set.Left.Length), set.Name);
            foreach (var address in set.Left.Concat(set.Right ?? []))
                Assert.True(AssetCatalogue.Matches(sprites, address).Count() == 1, $"{set.Name}: {address}");
        }
    }
}
