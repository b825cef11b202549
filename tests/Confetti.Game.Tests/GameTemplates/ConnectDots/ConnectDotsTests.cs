/*
 * Plays connect-the-dots figures through simulated taps and pen drags, and checks the figure
 * documents they are built from. Figure writes a small document to a scratch content folder,
 * registers the templates, instantiates the game and waits until the pen is awake; Tap and PenTo
 * then drive it and leave time for it to react. The rest tests sparkle placement directly, the
 * refusal of bad documents, and the dot spacing of the shipped figures.
 */
using System.Numerics;
using Confetti.Game.Content;
using Confetti.Game.GameTemplates.ConnectDots;
using Confetti.Game.Sequencing;
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates.ConnectDots;

public class ConnectDotsTests
{
    /// <summary>A figure game built from a document written for the test (under the first step's name).</summary>
    sealed class Figure
    {
        public readonly HeadlessHost Host;
        public readonly MiniGame Game;
        public readonly CTDHandler Dots;
        public int Finished;

        public Figure(string dots)
        {
            var root = HeadlessHost.ScratchFolder();
            Directory.CreateDirectory(Path.Combine(root, ConnectDotsTemplates.DocumentFolder));
            File.WriteAllText(Path.Combine(root, ConnectDotsTemplates.DocumentFolder, "balloon.json"), $$"""{ "picture": "balloon", "dots": [ {{dots}} ] }""");
            Host = new HeadlessHost(contentRoot: root);
            var cam = Host.World.CreateObject("Main Camera");
            // Screen relies on Camera.Main, which looks for a camera with this tag.
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            ConnectDotsTemplates.RegisterTemplates(AssetCatalogue.Of(Host.World));
            var template = AssetCatalogue.Of(Host.World).Find(AssetCatalogue.GamePrefabs, ConnectDotsTemplates.Address("balloon"))!.Template!;
            Game = Host.World.Instantiate(template).GetComponent<MiniGame>()!;
            Dots = Host.World.FindFirst<CTDHandler>()!;
            Dots.onAllDotsConnected.AddListener(() => Finished++);
            Host.StepSeconds(2.5f); // the dots grow in, then the pen wakes
        }

        static Vector2 Screen(Vector3 w) => Camera.Main!.WorldToScreen(new Vector2(w.X, w.Y));
        public Vector3 At(int k) => Dots.Dots[k].Position;

        public void Tap(int k)
        {
            Host.Input.Down(Screen(At(k)));
            // The step between down and up lets the game see the press before the release.
            Host.Step();
            Host.Input.Up(Screen(At(k)));
            Host.StepSeconds(0.7f);
        }

        /// <summary>Drags the pen onto dot k and rests there, then lets go.</summary>
        public void PenTo(int k)
        {
            var input = Host.Input;
            var from = Dots.Pen!.Transform.Position;
            input.Down(Screen(from));
            Host.Step();
            // Six evenly spaced moves make the pen travel across the board instead of jumping, so
            // it can pass over things on the way.
            for (int i = 1; i <= 6; i++) input.Move(Vector2.Lerp(Screen(from), Screen(At(k)), i / 6f));
            // Moves are queued, so the host steps until the last one has been used before the pen
            // rests.
            Host.StepUntil(() => input.Pending == 0);
            Host.StepSeconds(0.4f);
            // A one-pixel nudge sends one more drag event while the pen is already on the dot.
            input.Move(Screen(At(k)) + new Vector2(1, 0));
            Host.StepSeconds(0.3f);
            input.Up(Screen(At(k)));
            Host.StepSeconds(0.7f);
        }
    }

    const string Three = "[100, 300], [256, 100], [412, 300]";
    const string Four = "[100, 100], [412, 100], [412, 412], [100, 412]";

    [Fact]
    public void Three_dots_complete_after_two_connections_and_the_closing_segment_is_drawn_from_the_start()
    {
        var f = new Figure(Three);
        var pen = f.Dots.Pen!;
        // The list opens with the last dot and then the first, so the closing segment exists from
        // the start. A figure of n dots therefore needs only n - 1 connections and ends with n + 1
        // positions: 4 for three dots, 5 for four.
        Assert.Equal([f.At(2), f.At(0)], pen.completedPositions.Take(2));
        Assert.Equal(2, pen.completedLineRenderer!.Points.Count);
        Assert.True(pen.isDraggable);

        // Waiting on the next dot (pulsing, pen live line following) allocates nothing.
        Assert.Equal(0, f.Host.SteadyAllocation(120));

        f.Tap(1);
        // CurrentDotIndex is the dot expected next. It starts at 1, since dot 0 is the starting
        // point.
        Assert.Equal(2, f.Dots.CurrentDotIndex);
        Assert.False(f.Dots.IsFinished);
        Assert.Equal(CTDHandler.DotName(2), pen.tagToCompare);

        f.PenTo(2);
        Assert.True(f.Dots.IsFinished);
        Assert.Equal(4, pen.completedPositions.Count);
        f.Host.StepSeconds(2.5f);
        Assert.Equal(1, f.Finished);
        Assert.Equal(1, f.Host.Log.Count("All Dots Connected"));
        Assert.False(pen.isDraggable);
        // The picture ends in full colour.
        Assert.Equal(Color.White, f.Dots._finalImage!.Color);
    }

    [Fact]
    public void A_wrong_dot_tapped_or_dragged_over_is_ignored_and_the_finish_happens_once()
    {
        var f = new Figure(Four);
        // Dot 1 is expected, so these taps on a later dot, another later dot and the start must
        // all leave the index alone.
        f.Tap(3);
        f.Tap(2);
        f.Tap(0);
        Assert.Equal(1, f.Dots.CurrentDotIndex);
        f.PenTo(2); // across the board onto dot 3 while dot 2 is expected
        Assert.Equal(1, f.Dots.CurrentDotIndex);
        // Two positions are just the closing segment, so the stray drag added nothing.
        Assert.Equal(2, f.Dots.Pen!.completedPositions.Count);

        // Taps and pen drags are mixed here, as either may connect the expected dot.
        f.Tap(1);
        f.PenTo(2);
        f.Tap(3);
        Assert.True(f.Dots.IsFinished);
        f.Host.StepSeconds(2);
        // Coming back to the last dot, by tap or by pen, finishes nothing again.
        f.Tap(3);
        // Calls the pen's hover handler directly, so the finished state is tested without relying
        // on a drag.
        f.Dots.OnPenHover();
        f.Host.StepSeconds(2);
        Assert.Equal(1, f.Finished);
        Assert.Equal(1, f.Host.Log.Count("All Dots Connected"));
        Assert.Equal(5, f.Dots.Pen!.completedPositions.Count);
    }

    [Theory]
    [InlineData(1.2f, new float[0])]
    [InlineData(1.25f, new[] { 0.5f })] // shrunk to exactly 0.5: the first length that shines
    [InlineData(12.5f, new[] { 8.75f, 6.25f })]
    public void Sparkles_sit_on_the_middle_of_a_segment(float length, float[] expected)
    {
        var at = new List<Vector3>();
        // Sparkles stay on the middle 40 percent of a segment: 1.2 shrinks to 0.48 and gets none,
        // while 1.25 shrinks to 0.5 and gets one. A length of 12.5 leaves 3.75 to 8.75, where
        // sparkles sit 2.5 apart from the end nearer the first point, at 8.75 and 6.25.
        CTDPen.ShinePositions(new Vector3(length, 0, 0), Vector3.Zero, new GameRandom(3), at);
        Assert.Equal(expected.Length, at.Count);
        // Only the longest case has fixed places. A short segment's sparkle is random, so it is
        // held to a range: for 1.25 the middle part runs from 0.375 to 0.875.
        if (length > 4) Assert.Equal(expected, at.Select(p => MathF.Round(p.X, 3)));
        else foreach (var p in at) Assert.InRange(p.X, 0.375f, 0.875f);
    }

    [Fact]
    public void A_ten_unit_segment_gets_one_sparkle_at_a_random_place_on_its_middle_part()
    {
        var places = new HashSet<float>();
        // The same list serves all twenty calls, so a single entry each time also shows that
        // ShinePositions clears it first.
        var at = new List<Vector3>();
        var random = new GameRandom(11);
        for (int i = 0; i < 20; i++)
        {
            CTDPen.ShinePositions(new Vector3(10, 0, 0), Vector3.Zero, random, at);
            var p = Assert.Single(at);
            // The middle 40 percent of ten units runs from 3 to 7.
            Assert.InRange(p.X, 3f, 7f);
            places.Add(p.X);
        }
        // More than ten different places in twenty tries rules out a fixed position.
        Assert.True(places.Count > 10);
    }

    static string Write(string text)
    {
        // A new folder for each call lets all cases use the same file name, which the log line has
        // to quote.
        var dir = Directory.CreateDirectory(HeadlessHost.ScratchFolder()).FullName;
        var path = Path.Combine(dir, "figure.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData("""{ "picture": "star", "dots": [[10, 10]] }""", "1 dot(s), a figure needs at least 2")]
    [InlineData("""{ "picture": "star", "dots": [] }""", "0 dot(s)")]
    [InlineData("""{ "picture": "star" }""", "no \"dots\"")]
    [InlineData("""{ "picture": "star", "dots": [[10, 10], [20]] }""", "dot 2 is not a pair")]
    [InlineData("""{ "picture": "star", "dots": [[10, 10], ["a", 3]] }""", "dot 2 is not a pair")]
    [InlineData("""{ "picture": "../../etc/passwd", "dots": [[10, 10], [20, 20]] }""", "\"picture\"")]
    [InlineData("""{ "picture": "star", "size": -5, "dots": [[10, 10], [20, 20]] }""", "\"size\"")]
    [InlineData("not json", "JSON")]
    public void A_figure_that_cannot_be_played_is_refused_with_one_line_naming_the_file(string text, string why)
    {
        // With no sink the lines are still collected in Lines, where the test reads them.
        var log = new EngineLog { Sink = null };
        Assert.Null(FigureDocument.Load(log, Write(text)));
        var line = Assert.Single(log.Lines);
        Assert.Contains("\"figure.json\"", line.Text);
        Assert.Contains(why, line.Text);
    }

    [Fact]
    public void A_refused_figure_ends_its_game_at_once_so_the_sequence_goes_on()
    {
        var f = new Func<MiniGame>(() =>
        {
            var root = HeadlessHost.ScratchFolder();
            Directory.CreateDirectory(Path.Combine(root, ConnectDotsTemplates.DocumentFolder));
            File.WriteAllText(Path.Combine(root, ConnectDotsTemplates.DocumentFolder, "star.json"), """{ "picture": "star", "dots": [[1, 1]] }""");
            var host = new HeadlessHost(contentRoot: root);
            ConnectDotsTemplates.RegisterTemplates(AssetCatalogue.Of(host.World));
            var template = AssetCatalogue.Of(host.World).Find(AssetCatalogue.GamePrefabs, ConnectDotsTemplates.Address("star"))!.Template!;
            var game = host.World.Instantiate(template).GetComponent<MiniGame>()!;
            // The refusal is logged while the game is being built, yet a MiniGame still comes out
            // of it.
            Assert.Equal(1, host.Log.Count("Figure \"star.json\" refused"));
            return game;
        })();
        f.InitGame();
        // No host step comes between, so InitGame itself must complete a game that has no figure.
        // A game left open here would hold up the sequence.
        Assert.True(f.IsCompleted);
    }

    [Fact]
    public void Every_shipped_figure_loads_with_its_dots_a_touch_apart_on_its_picture()
    {
        var host = new HeadlessHost();
        var names = ConnectDotsTemplates.Steps.SelectMany(s => s).ToList();
        Assert.True(names.Count >= 8);
        // Two dots just touch at twice the radius. The factor lets them overlap slightly, so
        // centres must be at least 1.7 radii apart.
        float touch = 2 * ConnectDotsTemplates.DotRadius * 0.85f;
        foreach (var name in names)
        {
            var figure = FigureDocument.Load(host.World.Log, Path.Combine(host.World.ContentRoot, ConnectDotsTemplates.DocumentFolder, name + ".json"));
            Assert.NotNull(figure);
            Assert.True(File.Exists(Path.Combine(host.World.ContentRoot, "Sprites", ConnectDotsTemplates.Folder, figure!.Picture + ".svg")), name);
            // Distances are measured after scaling to the picture height used in play, because the
            // radius is in those units and not in the document's.
            var at = Enumerable.Range(0, figure.Dots.Count).Select(k => figure.DotLocal(k, ConnectDotsTemplates.PictureHeight)).ToList();
            for (int i = 0; i < at.Count; i++)
                for (int j = i + 1; j < at.Count; j++)
                    Assert.True(Vector3.Distance(at[i], at[j]) >= touch, $"{name}: dots {i + 1} and {j + 1} overlap");
        }
    }
}
