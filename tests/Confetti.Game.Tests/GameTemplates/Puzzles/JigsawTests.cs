/*
 * Plays the two jigsaw games from start to finish with a simulated finger, and checks the cutter
 * that makes the pieces by itself. Start instantiates a template built by PuzzleTemplates,
 * initialises its MiniGame and waits for the opening motion, after which a test finds the manager
 * under the returned root and drags pieces by world position. Waits after each drag matter,
 * because placing, returning and finishing take game time. Another test feeds a picture with a
 * missing layer to three puzzle builders and expects each game to end without any touch.
 */
using System.Numerics;
using Confetti.Game.Content;
using Confetti.Game.GameTemplates.Puzzles;
using Confetti.Game.GameUtils;
using Confetti.Game.Sequencing;
using Confetti.Game.Tests.GameUtils;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Tests.GameTemplates.Puzzles;

public class JigsawTests
{
    /// <summary>
    /// One frame runs before InitGame and three seconds after it, so that opening movements, such
    /// as the sliding pieces travelling to their docks, are over before a test reads positions.
    /// </summary>
    static (DragFixture F, SceneObject Root, MiniGame Game) Start(Action<SceneObject> build)
    {
        var f = new DragFixture();
        var root = f.World.Instantiate(new Template("Puzzle", build));
        var game = root.GetComponent<MiniGame>()!;
        f.Host.Step();
        game.InitGame();
        f.Host.StepSeconds(3);
        return (f, root, game);
    }

    static Vector2 At(Transform t) => new(t.Position.X, t.Position.Y);

    [Fact]
    public void A_wrong_slot_is_refused_and_every_piece_in_its_own_slot_finishes_the_picture()
    {
        var (f, root, game) = Start(r => PuzzleTemplates.BuildJigsaw(r, PuzzleTemplates.CakeJigsaw));
        var m = root.GetComponent<JigsawPuzzlePartsManager>()!;
        var events = new List<string>();
        m.OnIncorrectPlacement.AddListener(() => events.Add("wrong"));
        m.OnCorrectPlacement.AddListener(() => events.Add("right"));
        m.OnGameOver.AddListener(() => events.Add("over"));
        // Only the children of splitArea at odd positions (1, 3, 5 and so on) are slots. After
        // this filter slots[k] is the slot that belongs to parts[k], which the loop below depends
        // on.
        var slots = m.splitArea!.Children.Where((_, i) => i % 2 == 1).Select(s => s.Transform).ToList();
        Assert.Equal(6, m.parts.Count);

        var first = m.parts[0];
        // Taken before the drag, as the refused piece is expected to return to this position.
        var home = first.Position;
        f.Drag(At(first), At(slots[1]));
        f.Host.StepSeconds(1.5f);
        Assert.Equal(["wrong"], events);
        Assert.Equal(home.X, first.Position.X, 2);
        Assert.Equal(0, m.counter);

        for (int k = 0; k < m.parts.Count; k++)
        {
            f.Drag(At(m.parts[k]), At(slots[k]));
            f.Host.StepSeconds(0.8f);
            // A placed piece becomes a child of its slot and can no longer be dragged, so a later
            // drag cannot pull it out again.
            Assert.Same(slots[k], m.parts[k].Parent);
            Assert.Equal(At(slots[k]).X, m.parts[k].Position.X, 3);
            Assert.False(m.parts[k].SceneObject.GetComponent<Draggable>()!.isDraggable);
        }
        // The finish gets extra time after the last piece; only then are the final image and the
        // game's completion checked.
        f.Host.StepSeconds(2.5f);
        Assert.Equal(m.parts.Count, m.counter);
        Assert.Equal(6, events.Count(e => e == "right"));
        Assert.Equal(1, events.Count(e => e == "over"));
        Assert.True(m.finalImage!.SceneObject.ActiveInHierarchy);
        Assert.True(game.IsCompleted);
    }

    [Fact]
    public void Sliding_pieces_show_their_outline_while_held_and_the_count_of_placings_equals_the_pieces()
    {
        var (f, root, game) = Start(r => PuzzleTemplates.BuildSlidingJigsaw(r, PuzzleTemplates.FriendsJigsaw));
        var m = root.GetComponentInChildren<JigsawRandomGameManager>()!;
        var counter = m.SceneObject.GetComponent<Counter>()!;
        Assert.Equal(4, counter.targetValue);
        // Slid in from the side to their docks.
        Assert.All(m.Pieces, p => Assert.Equal(0, p.Transform.LocalPosition.X, 3));

        for (int i = 0; i < m.Pieces.Count; i++)
        {
            var piece = m.Pieces[i].Transform;
            var outline = m.Containers[i].SceneObject.GetComponent<SpriteRenderer>()!;
            Assert.False(outline.Enabled);
            f.Host.Input.Down(DragFixture.Screen(piece.Position.X, piece.Position.Y));
            f.Host.Step();
            Assert.True(outline.Enabled);
            // Released where it was picked up, so nothing is placed: the outline must vanish, and
            // the piece must still be free for the real drag that follows.
            f.Host.Input.Up(DragFixture.Screen(piece.Position.X, piece.Position.Y));
            f.Host.StepSeconds(1.2f);
            Assert.False(outline.Enabled);
            f.Drag(At(piece), At(m.Containers[i].Transform));
            f.Host.StepSeconds(0.6f);
        }
        // Each piece was pressed twice but placed once, so equality here also shows that the press
        // without a move was not counted.
        Assert.Equal(m.Pieces.Count, counter.currValue);
        Assert.Equal(1f, m.SceneObject.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.All(m.Pieces, p => Assert.False(p.SceneObject.ActiveSelf));
        f.Host.StepSeconds(2.2f);
        Assert.True(game.IsCompleted);
    }

    /// <summary>
    /// These names select an arm of the switch in the test below. Its default arm builds the slide
    /// puzzle, so a new kind needs an arm of its own.
    /// </summary>
    public static TheoryData<string> Builders => new() { "jigsaw", "sliding", "slide" };

    [Theory]
    [MemberData(nameof(Builders))]
    public void A_puzzle_whose_picture_has_a_missing_part_ends_with_a_log_line(string kind)
    {
        // The with expression makes a changed copy, so the shared CakePicture stays intact for
        // other tests. The extra layer names a picture file that the log is later expected to
        // report.
        var broken = PuzzleTemplates.CakePicture with { Layers = [.. PuzzleTemplates.CakePicture.Layers, new PictureLayer("Sprites/Props/no_such_cake.svg", 0, 0, 50, 50)] };
        Action<SceneObject> build = kind switch
        {
            "jigsaw" => r => PuzzleTemplates.BuildJigsaw(r, PuzzleTemplates.CakeJigsaw with { Picture = broken }),
            "sliding" => r => PuzzleTemplates.BuildSlidingJigsaw(r, PuzzleTemplates.FriendsJigsaw with { Picture = broken }),
            _ => r => PuzzleTemplates.BuildSlidePuzzle(r, PuzzleTemplates.PartySlide with { Picture = broken }),
        };
        var (f, _, game) = Start(build);
        Assert.True(game.IsCompleted);
        Assert.True(f.Host.Log.Contains("no_such_cake.svg"));
        Assert.True(f.Host.Log.Contains("ends at once"));
    }

    [Fact]
    public void The_cut_pieces_fit_together_without_gaps_or_overlaps()
    {
        var f = new DragFixture();
        var owner = f.World.CreateObject("Owner").AddComponent<Counter>();
        var w = 240;
        var h = 180;
        var picture = new Texture2D(w, h);
        // The whole picture is opaque, so any transparency found in a piece comes from the cut.
        picture.Packed.Fill(0xFF00FF00);
        // A fixed seed repeats the same knob directions on each run, which keeps a failure
        // reproducible.
        var random = new Random(3);
        var pieces = PuzzleCutter.Cut(owner, picture, 3, 2, 100, knobs: true, () => random.Next(2) == 0);
        Assert.Equal(6, pieces.Count);
        int bad = 0;
        // Samples every third pixel and leaves out a 20-pixel border, so only the inner area,
        // where pieces meet, is judged.
        for (int y = 20; y < h - 20; y += 3)
        for (int x = 20; x < w - 20; x += 3)
        {
            int sum = 0;
            foreach (var p in pieces)
            {
                var tex = p.Piece.Texture!;
                // The texture's centre is the cell's centre.
                int tx = x - (int)MathF.Round(p.Centre.X * 100 + w / 2f - tex.Width / 2f);
                // Centres are in world units from the picture's middle, at 100 pixels per unit. On
                // the x axis a centre of -0.8 becomes -80 + 120 = 40, and half the texture's width
                // is taken off to reach its edge.
                int ty = y - (int)MathF.Round(p.Centre.Y * 100 + h / 2f - tex.Height / 2f);
                if (tx < 0 || ty < 0 || tx >= tex.Width || ty >= tex.Height) continue;
                sum += PackedColor.Alpha(tex.Row(ty)[tx]);
            }
            // One opaque piece gives 255. A gap gives 0 and a full overlap 510, both 255 away and
            // counted as bad, while soft edges along a seam may sum to anything from 125 to 385.
            if (Math.Abs(sum - 255) > 130) bad++;
        }
        Assert.Equal(0, bad);
    }
}
