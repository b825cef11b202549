/*
 * Tests the colour-by-number page, where the picked colour fills only parts marked as its own, and
 * the JSON documents that describe such pages. Board builds a page of six boxes with two colours,
 * waits for it to load and records the manager's events; the play tests tap boxes and read back
 * pixels, markers, buttons and events. The document tests check that malformed files are refused
 * with a log line. They also check that shipped pages place each number in a separate region of
 * the rasterised picture.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Confetti.Game.Content;
using Confetti.Game.GameTemplates.ColorByNumber;
using Confetti.Game.GameTemplates.Coloring;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.GameTemplates.ColorByNumber;

public class ColorByNumberTests
{
    const int W = 96, H = 64;
    /// <summary>
    /// Over divides by this to turn page pixels into world units, so it must change together with H
    /// and PageWorldHeight.
    /// </summary>
    const float Ppu = 10; // 64 px on 6.4 units
    /// <summary>
    /// Being off the origin, the page makes a mix-up of page and world coordinates show as a wrong
    /// box.
    /// </summary>
    static readonly Vector3 PageAt = new(-2, 1, 0);
    static readonly Color Red = Color.FromHex("#E8364F"), Blue = Color.FromHex("#4CC9F0");

    /// <summary>Six boxes (3 across, 2 up) inside a black frame, with 4-pixel lines between them.</summary>
    static Sprite Boxes()
    {
        var t = new Texture2D(W, H, null, "boxes");
        uint black = PackedColor.FromBytes(0, 0, 0, 255);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // For whole pixels, Math.Abs(x - 32) < 2 holds at 31, 32 and 33, and the frame
                // takes the outer two pixels. The box at (0,0) therefore covers 2 to 30 both ways,
                // with its centre, 16, well clear of the lines.
                bool line = x < 2 || x >= W - 2 || y < 2 || y >= H - 2 || Math.Abs(x - 32) < 2 || Math.Abs(x - 64) < 2 || Math.Abs(y - 32) < 2;
                t.Packed[y * W + x] = line ? black : 0xFFFFFFFF;
            }
        return Sprite.FromTexture(t);
    }

    /// <summary>The centre of box (column, row) in page pixels, and the world point over it.</summary>
    static Vector2 Box(int col, int row) => new(16 + col * 32, 16 + row * 32);
    /// <summary>
    /// For box (2,0) the centre is (80,16). Less the page's middle (48,32) that is (32,-16), which
    /// is (3.2,-1.6) in units, and with PageAt added the point is (1.2,-0.6).
    /// </summary>
    static Vector3 Over(int col, int row) => PageAt + new Vector3((Box(col, row) - new Vector2(W, H) / 2) / Ppu, 0);

    /// <summary>
    /// One playable page with its own host. Events keeps the manager's calls in the order they
    /// fired, so tests can check both their sequence and their number.
    /// </summary>
    sealed class Board
    {
        public readonly HeadlessHost Host = new();
        public readonly ColorByNumberManager Manager;
        public readonly ColoringMultipleSprites Page;
        public readonly List<string> Events = new();

        /// <summary>Red: boxes (0,0) and (1,1); blue: box (2,0). Extra markers per colour may be given.</summary>
        public Board(params (int Color, int Col, int Row)[] extra)
        {
            var w = Host.World;
            var root = w.CreateObject("Numbers");
            var page = w.CreateObject("Page", root);
            page.Transform.Position = PageAt;
            // A child the page did not make: parts are no longer the first siblings.
            w.CreateObject("Shadow", page);
            page.AddComponent<ColoringMultipleSprites>(p =>
            {
                p.PageName = "boxes";
                p.KeepDrawing = false;
                p.PageSprite = Boxes();
                p.PageWorldHeight = 6.4f;
                p.FillDuration = 0.2f;
            });
            var marks = w.CreateObject("Marks", root);
            Transform Mark(int col, int row)
            {
                var m = w.CreateObject($"Mark {col},{row}", marks);
                m.Transform.Position = Over(col, row);
                return m.Transform;
            }
            var red = new List<Transform> { Mark(0, 0), Mark(1, 1) };
            var blue = new List<Transform> { Mark(2, 0) };
            // Colour 0 is red and any other value is blue. Markers are numbered through the
            // colours in turn, so red has 0 and 1, blue has 2, and an extra blue one becomes 3.
            foreach (var (c, col, row) in extra) (c == 0 ? red : blue).Add(Mark(col, row));
            var canvas = w.CreateObject("Canvas", root);
            canvas.AddComponent<Canvas>();
            var button = new Template("Button", o =>
            {
                o.AddComponent<RectTransform>();
                o.AddComponent<Image>();
                o.AddComponent<Button>();
                var h = new SceneObject("Highlight", o);
                h.AddComponent<RectTransform>();
                h.AddComponent<Image>();
                var t = new SceneObject("Number", o);
                t.AddComponent<RectTransform>();
                t.AddComponent<UIText>();
            });
            Manager = root.AddComponent<ColorByNumberManager>(m =>
            {
                m._colorData =
                [
                    new ColorByNumberManager.Data { Color = Red, Number = "1", ColorAreas = red.ToArray() },
                    new ColorByNumberManager.Data { Color = Blue, Number = "2", ColorAreas = blue.ToArray() },
                ];
                m._button = button;
                m._buttonParent = canvas.Transform;
            });
            // The listeners go on before the page is loaded and before any tap, so the list holds
            // every event that play causes.
            Manager.OnCorrectColor.AddListener(() => Events.Add("correct"));
            Manager.OnIncorrectColor.AddListener(() => Events.Add("incorrect"));
            Manager.OnGameComplete.AddListener(() => Events.Add("complete"));
            Page = page.GetComponent<ColoringMultipleSprites>()!;
            // The limit is 20 seconds of real time, not simulated time, and the short sleep leaves
            // room for work on other threads. A page that does not load fails the assertion below
            // instead of hanging the run.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!Page.Loaded && DateTime.UtcNow < until) { Host.Step(); Thread.Sleep(1); }
            Assert.True(Page.Loaded);
            Host.Step();
        }

        public void Tap(int col, int row)
        {
            // Presses the page directly in page pixels, without going through host input. The 0.4
            // seconds are twice the FillDuration of 0.2, so the fill is over before a test reads
            // the colour.
            Page.PressAt(Box(col, row));
            Host.StepSeconds(0.4f);
        }

        public Color ColourOf(int col, int row)
        {
            var part = Page.PartAt(Box(col, row))!;
            // A part's surface covers only that part, so the page point is shifted by the mask's
            // bottom-left corner before the pixel is read.
            var local = Box(col, row) - new Vector2(part.Mask.BottomLeft.X, part.Mask.BottomLeft.Y);
            uint p = part.Surface.Result.Row((int)local.Y)[(int)local.X];
            // The packed pixel holds red in its lowest byte, then green, blue and alpha.
            return Color.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
        }

        public void Pick(int color) => Manager.Buttons[color].OnClick.Invoke();
        public bool ButtonShown(int color) => Manager.Buttons[color].SceneObject.ActiveSelf;
        /// <summary>
        /// The slot counts within this colour's own areas, not through the markers of both colours.
        /// </summary>
        public bool MarkShown(ColorByNumberManager.Data d, int slot) => d.ColorAreas[slot].SceneObject.ActiveSelf;
    }

    /// <summary>
    /// Compares bytes because a colour read back from pixels has been rounded to eight bits per
    /// channel and may differ slightly from the original floats.
    /// </summary>
    static void Same(Color expected, Color actual) => Assert.Equal(expected.ToBytes(), actual.ToBytes());

    [Fact]
    public void A_wrong_colour_keeps_the_part_and_a_part_coloured_again_counts_once()
    {
        var b = new Board();
        var blue = b.Manager._colorData[1];
        // A page waiting for a tap allocates nothing.
        b.Host.StepFrames(10);
        Assert.Equal(0, b.Host.SteadyAllocation(120));

        b.Tap(2, 0); // red is picked; the box is blue's
        Same(Color.White, b.ColourOf(2, 0));
        Assert.True(b.MarkShown(blue, 0));
        Assert.Equal(["incorrect"], b.Events);

        b.Pick(1);
        Assert.Same(blue, b.Manager.Selected);
        b.Tap(2, 0);
        Same(Blue, b.ColourOf(2, 0));
        Assert.False(b.MarkShown(blue, 0));

        b.Pick(0);
        b.Tap(0, 0);
        b.Tap(0, 0);
        Same(Red, b.ColourOf(0, 0));
        Assert.Equal(1, b.Manager.AreasColored(0));
        // The second tap on the red box still raises "correct", so there are three in all with
        // blue's, although AreasColored counted that box once.
        Assert.Equal(["incorrect", "correct", "correct", "correct"], b.Events);
        // Red picked, blue's finished box tapped: it keeps its blue.
        b.Tap(2, 0);
        Same(Blue, b.ColourOf(2, 0));
    }

    [Fact]
    public void The_last_part_of_a_colour_hides_its_button_and_the_page_completes_once()
    {
        var b = new Board();
        b.Tap(0, 0);
        Assert.True(b.ButtonShown(0));
        b.Tap(1, 1);
        Assert.False(b.ButtonShown(0));
        Assert.True(b.ButtonShown(1));
        // The finished colour's button went: the one left is picked for the child.
        Assert.Same(b.Manager._colorData[1], b.Manager.Selected);
        Assert.DoesNotContain("complete", b.Events);

        b.Tap(2, 0);
        Assert.False(b.ButtonShown(1));
        // Tapping finished boxes and releasing after the end must not complete the page again; the
        // single "complete" below proves it.
        b.Tap(2, 0);
        b.Tap(0, 0);
        b.Page.Release();
        b.Host.StepSeconds(1);
        Assert.Single(b.Events, "complete");
    }

    [Fact]
    public void Markers_find_their_parts_by_place_and_one_that_shares_a_part_is_logged_and_counted_right()
    {
        // Blue gets a second marker in red's first box: that box can only be one colour.
        var b = new Board((1, 0, 0));
        // The message counts markers from 1 through both colours: red has 1 and 2, blue has 3, and
        // the extra one is 4.
        Assert.Equal(1, b.Host.Log.Count("Color by number: area 4 of \"boxes\" lies on no part of its own"));
        // The page's own children come after a foreign one, yet each marker points at the part under it.
        for (int m = 0; m < 3; m++)
        {
            // MarkerOfPart leads from part to marker, so the search runs it backwards; Single also
            // fails if two parts claim one marker. The fourth marker has no part and is left out
            // of the loop.
            int part = Enumerable.Range(0, b.Page.Parts.Count).Single(k => b.Manager.MarkerOfPart(k) == m);
            var pos = b.Manager._colorData.SelectMany(d => d.ColorAreas).ElementAt(m).Position;
            var at = b.Page.WorldToTexture(new Vector2(pos.X, pos.Y));
            Assert.Same(b.Page.Parts[part], b.Page.PartAt(at));
        }
        b.Tap(0, 0);
        b.Tap(1, 1);
        b.Tap(2, 0);
        Same(Red, b.ColourOf(0, 0));
        Same(Blue, b.ColourOf(2, 0));
        // Three taps are enough: the marker without a part is not waited for, otherwise the page
        // could not be finished.
        Assert.Single(b.Events, "complete");
    }

    /// <summary>
    /// The file name is fixed because the test looks for "page.json" in the log line.
    /// </summary>
    static string Write(string text)
    {
        var path = Path.Combine(Directory.CreateDirectory(HeadlessHost.ScratchFolder()).FullName, "page.json");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Each row spoils one thing in the document, and the second argument is a fragment of the
    /// expected message. Colours and areas are counted from 1 there. The row with "../page_gift"
    /// shows that a page name may not step out of its folder.
    /// </summary>
    [Theory]
    [InlineData("""{ "page": "page_gift", "colors": [] }""", "no \"colors\"")]
    [InlineData("""{ "page": "page_gift", "colors": [{ "color": "pink", "areas": [[1, 1]] }] }""", "colour 1 has no \"color\"")]
    [InlineData("""{ "page": "page_gift", "colors": [{ "color": "#FF5A8A", "areas": [] }] }""", "colour 1 has no \"areas\"")]
    [InlineData("""{ "page": "page_gift", "colors": [{ "color": "#FF5A8A", "areas": [[1, 5000]] }] }""", "area 1 is not a point")]
    [InlineData("""{ "page": "../page_gift", "colors": [{ "color": "#FF5A8A", "areas": [[1, 1]] }] }""", "\"page\"")]
    [InlineData("[1, 2]", "not an object")]
    public void A_page_that_cannot_be_played_is_refused_with_one_line_naming_the_file(string text, string why)
    {
        var log = new EngineLog { Sink = null };
        // A refusal is a null result with one log line, not an exception, and the single line
        // means that loading stops complaining after the first problem.
        Assert.Null(NumberPageDocument.Load(log, Write(text)));
        var line = Assert.Single(log.Lines);
        Assert.Contains("\"page.json\"", line.Text);
        Assert.Contains(why, line.Text);
    }

    [Fact]
    public void Every_shipped_page_puts_each_number_on_a_part_of_its_own()
    {
        var host = new HeadlessHost();
        var names = ColorByNumberTemplates.Steps.SelectMany(s => s).ToList();
        // Without this guard an empty list of names would let the loop pass with nothing checked.
        Assert.True(names.Count >= 6);
        const int N = 512;
        foreach (var name in names)
        {
            var doc = NumberPageDocument.Load(host.World.Log, Path.Combine(host.World.ContentRoot, ColorByNumberTemplates.DocumentFolder, name + ".json"));
            Assert.NotNull(doc);
            var art = SpriteLibrary.Of(host.World).LoadSprite(ColoringTemplates.PagePath(doc!.Page))!.Vector!.Rasterise(N, N)!;
            // The byte buffer is viewed as one uint per pixel without copying, and pixels that
            // pass LightOpaque are grouped into regions.
            var map = RegionMap.Classify(MemoryMarshal.Cast<byte, uint>(art.Pixels.AsSpan()), N, N, PixelTest.LightOpaque).FindAll();
            // Shared by all colours of one page, so two areas may not use the same region even
            // when their colours differ.
            var seen = new HashSet<int>();
            foreach (var (_, areas) in doc.Colors)
                foreach (var a in areas)
                {
                    // Points are scaled from the document's size to N, and y is flipped because
                    // the document counts it from the opposite edge. If Size were 1024, the point
                    // (256,256) would become x 128 and y 511 - 128 = 383.
                    int region = map.RegionAt((int)(a.X / doc.Size * N), N - 1 - (int)(a.Y / doc.Size * N));
                    // A negative region means the point lies in none, and Add returns false for a
                    // region that an earlier area has taken.
                    Assert.True(region >= 0 && seen.Add(region), $"{name}: area {a} is on no part of its own");
                }
        }
    }
}
