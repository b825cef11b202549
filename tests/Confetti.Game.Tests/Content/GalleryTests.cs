/*
 * Drives the art gallery scene in a headless host: turning pages by key and button, building pages
 * from the SVG files in a content folder, and coping with a folder that has none. Open configures
 * the world, loads the scene and returns its controller. The tests then queue input, step time
 * past the slide, and read the counter, titles and tiles. Two of them pass a temporary folder as
 * content root, so their pages depend only on the files written there.
 */
using System.Numerics;
using Confetti.Game.Content;
using Confetti.Platform.Host;
using Confetti.Platform.Input;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Content;

public class GalleryTests
{
    const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="512" height="640"><circle cx="256" cy="320" r="200" fill="#FF5A8A"/></svg>""";

    /// <summary>
    /// The scene is looked up by name and compared with BuildIndex, which also rules out a null
    /// index before its Value is read. One step runs the loaded scene before the controller is
    /// searched for.
    /// </summary>
    static (HeadlessHost Host, GalleryController Gallery) Open(string? contentRoot = null)
    {
        var host = new HeadlessHost(contentRoot: contentRoot);
        GameBoot.Configure(host.World, new BootOptions());
        var index = host.World.Scenes.FindByName("gallery");
        Assert.Equal(GalleryScene.BuildIndex, index);
        host.World.Scenes.LoadSceneNow(index!.Value);
        host.Step();
        return (host, host.World.FindFirst<GalleryController>()!);
    }

    /// <summary>
    /// Reads the text on the page's own scene object instead of CurrentPage.Title, so a page object
    /// that is missing or out of step with the controller makes the test fail.
    /// </summary>
    static string Title(GalleryController g) =>
        g.SceneObject.FindDeep("Page " + g.CurrentPage.Title)!.Find("Title")!.GetComponent<UIText>()!.Text;

    static Vector2 Centre(HeadlessHost host, string name)
    {
        var r = host.World.FindObject(name)!.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void Arrows_and_buttons_page_through_the_kit_and_wrap_around()
    {
        var (host, g) = Open();
        int n = g.PageCount;
        Assert.Equal(GalleryCatalog.Scan(host.World).Count, n);
        Assert.Equal($"1 / {n}", g.CounterText);
        Assert.StartsWith("Characters/", Title(g));

        host.Input.Key(Key.Right);
        host.StepSeconds(0.6f);
        Assert.Equal($"2 / {n}", g.CounterText);

        host.Input.Click(Centre(host, "Next Button"));
        host.StepSeconds(0.6f);
        Assert.Equal($"3 / {n}", g.CounterText);

        // Three turns back from page 3 go to 2, to 1 and then round to the last page, n.
        host.Input.Click(Centre(host, "Previous Button")).Key(Key.Left).Key(Key.Left);   // each turn lands before the last slide ends
        host.StepSeconds(0.6f);
        Assert.Equal($"{n} / {n}", g.CounterText);
        Assert.StartsWith(GalleryCatalog.DressUpTitle, Title(g));

        // once the slide is over only the page shown is active, and it sits at rest
        var pages = host.World.FindObject("Pages")!.Children;
        var shown = Assert.Single(pages, p => p.ActiveSelf);
        Assert.Equal("Page " + g.CurrentPage.Title, shown.Name);
        Assert.Equal(Vector2.Zero, shown.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void Pages_come_from_the_content_folder_and_a_broken_file_is_shown_not_fatal()
    {
        var root = Directory.CreateTempSubdirectory("gallery-content").FullName;
        // Writes below the Sprites folder and creates missing directories, so a path may name a
        // new group such as "Extra/".
        void Put(string path, string text = Svg)
        {
            var full = Path.Combine(root, "Sprites", path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        for (int i = 0; i < 20; i++) Put($"Props/thing_{i:00}.svg");
        Put("Props/zz_broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><circle");
        foreach (var layer in GalleryCatalog.BodyLayers) Put($"Characters/cat/{layer}.svg");
        Put("Characters/owl/head.svg");                       // not a full set of layers: not dressed
        Put("Clothes/hat_tall.svg");
        Put("Clothes/top_stripes.svg");
        Put("Extra/new_thing.SVG");
        Put("Props/notes.txt", "not art");

        var (host, g) = Open(root);
        var pages = GalleryCatalog.Scan(host.World);
        Assert.Equal(["Characters/cat", "Characters/owl", "Clothes", "Props (1/2)", "Props (2/2)", "Extra", "Dress-up"], pages.Select(p => p.Title));
        // Twenty good props and the broken one make 21 tiles, split 18 and 3. The capital .SVG
        // file is counted and notes.txt is not.
        Assert.Equal([5, 1, 2, 18, 3, 1, 1], pages.Select(p => p.Tiles.Count));
        var cat = Assert.Single(pages[^1].Tiles);
        Assert.Equal("cat", cat.Label);
        // Only the cat has all of BodyLayers. The top comes after the body and before the arms,
        // and the hat after the head.
        Assert.Equal(["legs", "body", "top_stripes", "arm_left", "arm_right", "head", "hat_tall"], cat.Layers.Select(Path.GetFileNameWithoutExtension));

        // Four turns lead from the first page to the fifth, "Props (2/2)", where the broken file
        // lands because its name sorts last.
        for (int i = 0; i < 4; i++) host.Input.Key(Key.Right);
        host.StepSeconds(1f);
        Assert.Equal("Props (2/2)", g.CurrentPage.Title);
        var label = g.SceneObject.FindDeep("Tile zz_broken")!.Find("Label")!.GetComponent<UIText>()!;
        Assert.Contains("(broken)", label.Text);
        // One line only: showing the tile for a second of frames must not repeat the complaint.
        Assert.Equal(1, host.Log.Count("zz_broken.svg"));
    }

    [Fact]
    public void Without_art_the_gallery_says_so_and_paging_is_harmless()
    {
        var (host, g) = Open(Directory.CreateTempSubdirectory("no-art").FullName);
        // With a single placeholder page, a turn either way wraps back onto it, so the counter
        // stays at 1 / 1.
        host.Input.Key(Key.Right).Key(Key.Left);
        host.StepFrames(6);
        Assert.Equal("1 / 1", g.CounterText);
        Assert.Contains("No art", g.CurrentPage.Title);
        Assert.True(host.Log.Contains("gallery: no SVG files"));
    }
}
