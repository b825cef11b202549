/*
 * Covers the ordinary path of vector art, from SVG text through SvgArt to pixels, and from a file
 * through SpriteLibrary to a sprite. The first tests work on text alone and look at single pixels.
 * The later ones write files to a temporary content folder and load them through a host, which
 * also shows that results, good or bad, are remembered by path.
 */
using Confetti.Platform.Assets;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Platform.Tests.Assets;

public class SvgArtTests
{
    // Red over the top half, blue over the bottom half, 200 x 100 units.
    const string Halves = """
        <svg xmlns="http://www.w3.org/2000/svg" width="200" height="100" viewBox="0 0 200 100">
          <rect x="0" y="0" width="200" height="50" fill="#FF0000"/>
          <rect x="0" y="50" width="200" height="50" fill="#0000FF"/>
        </svg>
        """;

    [Fact]
    public void Rasterises_at_the_asked_size_with_the_bottom_row_first()
    {
        var art = SvgArt.FromText(Halves, "halves.svg")!;
        Assert.Equal((200f, 100f), (art.Width, art.Height));

        var tex = art.Rasterise(64, 32)!;
        Assert.Equal((64, 32), (tex.Width, tex.Height));
        // Row 0 is the bottom of the picture, so y = 2 falls in the blue lower half although SVG
        // counts y downwards.
        Assert.Equal(Color.Blue, tex.GetPixel(10, 2));
        Assert.Equal(Color.Red, tex.GetPixel(10, 29));
    }

    [Fact]
    public void Transparent_areas_stay_transparent_and_edges_keep_straight_colour()
    {
        var art = SvgArt.FromText("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect x="0" y="0" width="5.5" height="10" fill="#FF0000"/></svg>""")!;
        var tex = art.Rasterise(10, 10)!;
        Assert.Equal(0, tex.GetPixel(9, 5).A);
        // The rectangle ends at 5.5, so column 5 is half covered. Alpha comes out near 0.5, while
        // red must stay at 1; premultiplied colour would give about 0.5.
        var edge = tex.GetPixel(5, 5);
        Assert.InRange(edge.A, 0.3f, 0.7f);
        Assert.Equal(1f, edge.R, 2); // not darkened by premultiplication
    }

    /// <summary>
    /// Empty text, text that is not XML, a document cut short and a zero size all give null, with
    /// no exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not svg at all")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"0\" height=\"0\"></svg>")]
    public void Broken_documents_give_no_art(string text) => Assert.Null(SvgArt.FromText(text));

    [Fact]
    public void Library_loads_once_by_path()
    {
        var root = Directory.CreateTempSubdirectory("confetti-content").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Sprites", "Props"));
        File.WriteAllText(Path.Combine(root, "Sprites", "Props", "halves.svg"), Halves);
        var host = new HeadlessHost(contentRoot: root);
        var lib = SpriteLibrary.Of(host.World);

        var sprite = lib.LoadSprite("Sprites/Props/halves.svg")!;
        // Backslashes and slashes name the same file, so the second call must return the very same
        // sprite.
        Assert.Same(sprite, lib.LoadSprite("Sprites\\Props\\halves.svg"));
        Assert.Same(lib, SpriteLibrary.Of(host.World));
        Assert.Equal("halves", sprite.Name);
        // 200 x 100 SVG units become 2 x 1 in the world, which is 100 units to one.
        Assert.Equal(new System.Numerics.Vector2(2f, 1f), sprite.WorldSize);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.NotNull(sprite.Vector);
    }

    [Theory]
    [InlineData("Sprites/missing.svg", "")]
    [InlineData("Sprites/broken.svg", "<svg><g>")]
    [InlineData("Sprites/broken.png", "PNG?")]
    public void Missing_or_broken_files_log_one_line_naming_the_file_and_the_game_goes_on(string path, string contents)
    {
        var root = Directory.CreateTempSubdirectory("confetti-content").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Sprites"));
        // Empty contents mean that no file is written, which is the missing case.
        if (contents.Length > 0) File.WriteAllText(Path.Combine(root, path), contents);
        var host = new HeadlessHost(contentRoot: root);
        var lib = SpriteLibrary.Of(host.World);

        Assert.Null(lib.LoadSprite(path));
        Assert.Null(lib.LoadSprite(path));
        var o = host.World.CreateObject("user");
        // This is the third load of the same path, and the renderer then runs with a null sprite.
        // One log line in total shows that the failure is remembered.
        o.AddComponent<SpriteRenderer>(r => r.Sprite = lib.LoadSprite(path));
        host.StepFrames(3);

        Assert.Single(host.Log.Lines);
        Assert.Contains(Path.GetFileName(path), host.Log.Lines[0].Text);
    }
}
