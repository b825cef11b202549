/*
 * Exercises a colouring page split into parts, one per white box, from input through to the files
 * it saves. Open or OpenOn starts a page in a headless host and returns once its regions are
 * found; tests then fill or stroke at page pixels and read colours back through Colour. The save
 * tests share a scratch data folder between two hosts, or put a bad file there before the page
 * opens. Others cover undo depth, path checks, exports and the release of surfaces.
 */
using System.Numerics;
using Confetti.Game.GameTemplates.Coloring;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Media;

namespace Confetti.Game.Tests.GameTemplates.Coloring;

public class ColoringPageTests
{
    const int W = 96, H = 64;
    static readonly uint Black = PackedColor.FromBytes(0, 0, 0, 255);

    /// <summary>A page of six boxes (3 across, 2 up) inside a black frame, with 4-pixel lines between them.</summary>
    static Sprite Boxes()
    {
        var t = new Texture2D(W, H, null, "boxes");
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // The frame takes two pixels on each side and the inner lines three, for example
                // columns 31 to 33, so the first box spans columns and rows 2 to 30.
                bool line = x < 2 || x >= W - 2 || y < 2 || y >= H - 2 || Math.Abs(x - 32) < 2 || Math.Abs(x - 64) < 2 || Math.Abs(y - 32) < 2;
                t.Packed[y * W + x] = line ? Black : 0xFFFFFFFF;
            }
        return Sprite.FromTexture(t);
    }

    /// <summary>The centre of box (column, row) in page pixels.</summary>
    static Vector2 Box(int col, int row) => new(16 + col * 32, 16 + row * 32);

    static (HeadlessHost Host, ColoringMultipleSprites Page) Open(string? dataRoot = null, Action<ColoringMultipleSprites>? set = null)
    {
        var host = new HeadlessHost(dataRoot: dataRoot);
        var page = OpenOn(host, set);
        return (host, page);
    }

    /// <summary>
    /// The optional set callback runs last in the setup, so a test can override the defaults above
    /// it before the component starts work.
    /// </summary>
    static ColoringMultipleSprites OpenOn(HeadlessHost host, Action<ColoringMultipleSprites>? set = null)
    {
        var o = host.World.CreateObject("Page");
        var page = o.AddComponent<ColoringMultipleSprites>(p =>
        {
            p.PageName = "boxes";
            p.PageSprite = Boxes();
            p.PageWorldHeight = 6.4f;
            p.FillDuration = 0.5f;
            p.SaveDelay = 1000;
            set?.Invoke(p);
        });
        // The regions are found off the stepping thread: step until the page is up, in real time.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!page.Loaded && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(1); }
        // On a timeout the whole host log goes into the failure message, as the reason for a
        // failed load would otherwise be lost with the host.
        Assert.True(page.Loaded, "the page did not open: " + string.Join(" | ", host.Log.Lines.Select(l => l.Text)));
        return page;
    }

    /// <summary>
    /// A part's surface has its own origin at the mask's bottom left, so the page point is shifted
    /// before the lookup: (16, 16) in a mask starting at (2, 2) reads row 14, column 14. The point
    /// must lie on a part, since the result of PartAt is used without a null check.
    /// </summary>
    static uint Colour(ColoringMultipleSprites page, Vector2 at)
    {
        var part = page.PartAt(at)!;
        var local = at - new Vector2(part.Mask.BottomLeft.X, part.Mask.BottomLeft.Y);
        return part.Surface.Result.Row((int)local.Y)[(int)local.X];
    }

    /// <summary>
    /// Sends press, move and release without a host step, so the stroke is complete when the call
    /// returns.
    /// </summary>
    static void Stroke(ColoringMultipleSprites page, Vector2 from, Vector2 to)
    {
        page.PressAt(from);
        page.MoveTo(to);
        page.Release();
    }

    static readonly uint White = 0xFFFFFFFF;

    [Fact]
    public void A_bucket_fill_covers_its_box_only_and_at_most_four_run_at_once()
    {
        var (host, page) = Open();
        Assert.Equal(6, page.Parts.Count);
        page.IsBucketColoring = true;
        page.CurrentBrushData = page.CurrentBrushData with { BrushColor = Color.Red };
        // The five taps land in one frame, in the order (0,0), (1,0), (2,0), (0,1), (1,1). Four
        // fills start and the fifth tap is dropped, not queued: box (1, 1) is still white after
        // the others end.
        for (int i = 0; i < 5; i++) page.PressAt(Box(i % 3, i / 3));
        Assert.Equal(4, page.FillsRunning);
        host.StepSeconds(1);
        Assert.Equal(0, page.FillsRunning);
        uint red = PackedColor.From(Color.Red);
        for (int i = 0; i < 4; i++) Assert.Equal(red, Colour(page, Box(i % 3, i / 3)));
        Assert.Equal(White, Colour(page, Box(1, 1)));
        // Every pixel of a filled part, up to its lines.
        var part = page.PartAt(Box(0, 0))!;
        // The box is a plain rectangle, so its surface holds no line pixels and the whole of it
        // must be red.
        Assert.All(part.Surface.Result.Packed.ToArray(), p => Assert.Equal(red, p));
    }

    [Fact]
    public void A_part_filled_again_takes_the_new_colour_or_pattern()
    {
        var (host, page) = Open();
        page.IsBucketColoring = true;
        page.CurrentBrushData = page.CurrentBrushData with { BrushColor = Color.Red };
        page.PressAt(Box(0, 0));
        // One second outlasts the half-second fill, so the next tap meets a finished part and not
        // a running fill.
        host.StepSeconds(1);
        page.CurrentBrushData = page.CurrentBrushData with { BrushColor = Color.Blue };
        page.PressAt(Box(0, 0));
        host.StepSeconds(1);
        Assert.Equal(PackedColor.From(Color.Blue), Colour(page, Box(0, 0)));
        var pattern = new Texture2D(2, 1);
        pattern.Packed[0] = PackedColor.From(Color.Yellow);
        pattern.Packed[1] = PackedColor.From(Color.Green);
        // With a white brush the pattern's own colours come out unchanged. The pattern is two
        // pixels wide and repeats, so even column 16 is yellow and odd column 17 is green.
        page.CurrentBrushData = page.CurrentBrushData with { UsePattern = true, PatternTexture = pattern, BrushColor = Color.White };
        page.PressAt(Box(0, 0));
        host.StepSeconds(1);
        Assert.Equal(PackedColor.From(Color.Yellow), Colour(page, new Vector2(16, 16)));
        Assert.Equal(PackedColor.From(Color.Green), Colour(page, new Vector2(17, 16)));
    }

    [Fact]
    public void A_zero_fill_duration_fills_at_once_and_a_tap_on_a_line_finds_the_nearest_box()
    {
        // A reach of one pixel separates the two taps below: from column 33 the second box begins
        // at column 34, while the first ends three columns away at 30.
        var (host, page) = Open(set: p => { p.FillDuration = 0; p.TapReach = 1; });
        page.IsBucketColoring = true;
        page.PressAt(new Vector2(33, 16));   // on the line between two boxes, one pixel from the second
        Assert.Equal(0, page.FillsRunning);
        Assert.NotEqual(White, Colour(page, Box(1, 0)));
        Assert.Equal(White, Colour(page, Box(0, 0)));
        // The nearest white pixel to this corner is (2, 61), two pixels off in both directions.
        page.PressAt(new Vector2(0, 63));    // the frame's corner is beyond reach
        Assert.True(host.Log.Contains("No white pixels found"));
    }

    [Fact]
    public void A_stroke_stays_in_the_box_it_began_in()
    {
        var (_, page) = Open();
        Stroke(page, Box(0, 0), Box(2, 0));
        // Column 28 is on the stroke's way and still inside the first box, whose last column is
        // 30.
        Assert.NotEqual(White, Colour(page, Box(0, 0) + new Vector2(12, 0)));
        Assert.Equal(White, Colour(page, Box(1, 0)));
        Assert.Equal(White, Colour(page, Box(2, 0)));
    }

    [Fact]
    public void Ten_strokes_then_ten_undos_take_back_only_the_last_nine()
    {
        var (host, page) = Open();
        var screen = page.SceneObject.AddComponent<ColoringGameManager>(m => m._coloringManger = page);
        host.Step();
        // Strokes run through the six boxes in turn and start over at the seventh, so box (0, 0)
        // gets the first and seventh, and box (1, 0) the second and eighth.
        for (int i = 0; i < 10; i++) Stroke(page, Box(i % 3, i / 3 % 2) + new Vector2(-6, 0), Box(i % 3, i / 3 % 2) + new Vector2(6, 0));
        Assert.Equal(ColoringGameManager.UndoLimit, screen.UndoDepth);
        // Ten strokes leave nine undo entries because the oldest is dropped. The tenth click finds
        // an empty history and must do nothing, which is why the redo depth ends at nine.
        for (int i = 0; i < 10; i++) screen.OnUndoButtonClick();
        Assert.Equal(0, screen.UndoDepth);
        Assert.Equal(9, screen.RedoDepth);
        // The first stroke is the only one left.
        Assert.NotEqual(White, Colour(page, Box(0, 0)));
        // Both strokes in this box were within the last nine, so it is back to white.
        Assert.Equal(White, Colour(page, Box(1, 0)));
        screen.OnRedoButtonClick();
        Assert.Equal(1, screen.UndoDepth);
    }

    [Fact]
    public async Task A_saved_page_reopens_with_identical_pixels()
    {
        var data = HeadlessHost.ScratchFolder();
        var (host, page) = Open(data);
        page.IsBucketColoring = true;
        page.CurrentBrushData = page.CurrentBrushData with { BrushColor = Color.FromHex("#4CC9F0") };
        page.PressAt(Box(1, 1));
        host.StepSeconds(1);
        page.IsBucketColoring = false;
        page.CurrentBrushData = page.CurrentBrushData with { BrushColor = Color.FromHex("#FF9F1C") };
        Stroke(page, Box(0, 0), Box(0, 0) + new Vector2(10, 5));
        // The pixels are copied out before saving, to be compared part by part with a second page
        // that loads from the same data folder.
        var before = page.Parts.Select(p => p.Surface.Result.Packed.ToArray()).ToList();
        await page.SaveTexture()!;
        Assert.True(File.Exists(Path.Combine(data, "SaveFiles", "boxes", "drawing.png")));

        var (_, again) = Open(data);
        Assert.True(again.Parts.Select(p => p.Surface.Result.Packed.ToArray()).Zip(before).All(z => z.First.SequenceEqual(z.Second)));
    }

    /// <summary>
    /// Pairs the kind of bad file to create with a phrase the log line must contain.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "corrupt", "is not a readable PNG" },
        { "wrong size", "is 8x8, the page is 96x64" },
        { "a folder", "is a folder" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_save_file_opens_a_fresh_page_with_one_log_line(string kind, string line)
    {
        var data = HeadlessHost.ScratchFolder();
        var path = Path.Combine(data, "SaveFiles", "boxes", "drawing.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Seven bytes cannot be a PNG, whose signature alone takes eight.
        if (kind == "corrupt") File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        else if (kind == "wrong size") File.WriteAllBytes(path, PngCodec.Encode(new Texture2D(8, 8)));
        else Directory.CreateDirectory(path);
        var (host, page) = Open(data);
        Assert.Equal(1, host.Log.Count("Save file ignored: "));
        Assert.True(host.Log.Contains(line));
        // White left in each part shows that the page opened uncoloured instead of failing to
        // open.
        Assert.All(page.Parts, p => Assert.Contains(White, p.Surface.Result.Packed.ToArray()));
    }

    [Theory]
    [InlineData("../outside", "drawing")]
    [InlineData("boxes", "../../x")]
    [InlineData("a/b", "drawing")]
    [InlineData("boxes", "..")]
    [InlineData("boxes", "")]
    [InlineData("boxes", "x\\y")]
    [InlineData("/etc", "drawing")]
    public void A_page_name_or_id_that_would_leave_the_save_folder_is_refused(string page, string id)
    {
        var host = new HeadlessHost();
        // The page name and the id are each checked as a single path segment: separators of either
        // kind, a parent reference, an empty id and a rooted name give null and a reason. A rooted
        // name matters because Path.Combine drops what comes before it.
        Assert.Null(DrawingStore.Of(host.World).PathFor(page, id, out var problem));
        Assert.NotNull(problem);
    }

    [Fact]
    public async Task A_save_replaces_the_drawing_whole_and_leaves_no_temporary()
    {
        var data = HeadlessHost.ScratchFolder();
        var (_, page) = Open(data);
        var store = DrawingStore.Of(page.World);
        var path = store.PathFor("boxes", "drawing", out _)!;
        await page.SaveTexture()!;
        var first = File.ReadAllBytes(path);
        // The stroke changes the picture between the saves, so differing bytes prove that the
        // second save replaced the first.
        Stroke(page, Box(2, 1), Box(2, 1) + new Vector2(5, 5));
        await page.SaveTexture()!;
        Assert.NotEqual(first, File.ReadAllBytes(path));
        // A temporary file left behind by either save would show up here as a second entry.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_page_that_goes_mid_fill_releases_its_surfaces()
    {
        // Thirty seconds of fill against three frames guarantees that the page is destroyed while
        // the fill is running.
        var (host, page) = Open(set: p => p.FillDuration = 30);
        page.IsBucketColoring = true;
        page.PressAt(Box(0, 0));
        host.StepFrames(3);
        // The surfaces are collected first because the page empties its Parts when it goes.
        var surfaces = page.Parts.Select(p => p.Surface).ToList();
        host.World.Destroy(page.SceneObject);
        // Destruction is given two frames to take effect before the surfaces are checked.
        host.StepFrames(2);
        Assert.All(surfaces, s => Assert.True(s.IsDisposed && s.Result.IsDisposed));
        Assert.Empty(page.Parts);
    }

    [Fact]
    public void An_export_never_overwrites_a_picture()
    {
        var dir = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(dir);
        var source = Path.Combine(dir, "drawing.png");
        File.WriteAllBytes(source, [1, 2, 3]);
        var pictures = Path.Combine(dir, "Pictures");
        Directory.CreateDirectory(pictures);
        // The plain name is already taken by a file with known content, so the exports must move
        // on to (2) and then (3), and that content must survive.
        File.WriteAllBytes(Path.Combine(pictures, "Confetti cake.png"), [9]);
        var lines = new List<string>();
        var first = DrawingStore.Export(source, pictures, "cake", lines.Add);
        var second = DrawingStore.Export(source, pictures, "cake", lines.Add);
        Assert.Equal(Path.Combine(pictures, "Confetti cake (2).png"), first);
        Assert.Equal(Path.Combine(pictures, "Confetti cake (3).png"), second);
        Assert.Equal([9], File.ReadAllBytes(Path.Combine(pictures, "Confetti cake.png")));
    }
}
