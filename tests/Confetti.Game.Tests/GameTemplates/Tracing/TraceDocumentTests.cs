/*
 * Checks TraceDocument.Load from both sides: broken JSON must be turned away with a reason, and
 * the figures listed in TracingTemplates must load and have their picture files on disk. Both
 * tests work through a HeadlessHost, because a refusal shows only as a null result and a line in
 * that host's log. The first test writes its own file into a scratch content root, while the
 * second reads the host's default content root.
 */
using Confetti.Game.Content;
using Confetti.Game.GameTemplates.Tracing;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates.Tracing;

public class TraceDocumentTests
{
    /// <summary>
    /// Stroke numbers in the messages count from 1, so a bad curve at index 1 is named "stroke 2".
    /// A coordinate of 900 or "a" is reported as a line without 2 points, not as a fault of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData("""{"strokes": [{"line": [[10, 10], [10, 10]]}]}""", "stroke 1 is a line of no length")]
    [InlineData("""{"strokes": [{"line": [[10, 10], [90, 10]]}, {"curve": [[1, 1], [2, 2], [3, 3]]}]}""", "stroke 2 is a curve without 4 points")]
    [InlineData("""{"strokes": [{"line": [[10, 10], [900, 10]]}]}""", "stroke 1 is a line without 2 points")]
    [InlineData("""{"strokes": [{"line": [[10, "a"], [90, 10]]}]}""", "stroke 1 is a line without 2 points")]
    [InlineData("""{"strokes": [{"arc": [[10, 10], [90, 10]]}]}""", "stroke 1 is neither a line, a curve nor a dot")]
    [InlineData("""{"strokes": [{"line": [[10, 10], [90, 10]]}, {"line": [[50, 50], [90, 90]], "continue": true}]}""", "stroke 2 continues from a point")]
    [InlineData("""{"strokes": []}""", "has no strokes")]
    [InlineData("""{"strokes": [{"dot": [50, 50]}], "count": 99}""", "count is out of range")]
    [InlineData("""{"strokes": [""", "not valid JSON")]
    public void A_document_with_a_bad_stroke_is_refused_with_one_line_naming_it(string json, string why)
    {
        var host = new HeadlessHost(contentRoot: HeadlessHost.ScratchFolder());
        var dir = Path.Combine(host.World.ContentRoot, "Json", "Tracing", "Letters");
        Directory.CreateDirectory(dir);
        // Load is given "Letters/Q.json", a path relative to Json/Tracing under the content root,
        // so the folder built here has to match that layout.
        File.WriteAllText(Path.Combine(dir, "Q.json"), json);

        Assert.Null(TraceDocument.Load(host.World, "Letters/Q.json"));
        // Assert.Single hands back the only line and also fails when a refusal logs twice.
        var line = Assert.Single(host.Log.Lines);
        Assert.Contains("\"Letters/Q.json\" refused", line.Text);
        Assert.Contains(why, line.Text);
    }

    [Fact]
    public void Every_figure_the_game_ships_loads_with_its_pictures()
    {
        var host = new HeadlessHost();
        var root = host.World.ContentRoot;
        var groups = new (string Folder, IEnumerable<string> Ids)[]
        {
            ("Letters", TracingTemplates.LetterSets.SelectMany(s => s.Select(c => c.ToString()))),
            ("Numbers", TracingTemplates.NumberSets.SelectMany(s => s.Select(c => c.ToString()))),
            ("Shapes", TracingTemplates.Shapes),
        };
        int figures = 0;
        foreach (var (folder, ids) in groups)
            foreach (var id in ids)
            {
                var doc = TraceDocument.Load(host.World, $"{folder}/{id}.json");
                // A refusal leaves its reason in the log, so the log text becomes the failure
                // message.
                Assert.True(doc != null, string.Join("; ", host.Log.Lines.Select(l => l.Text)));
                figures++;
                // Only the folder part is lowercased: "Letters" with id "A" gives "letters_A.svg".
                // The id keeps its case, which matters on case-sensitive file systems.
                var art = $"{folder.ToLowerInvariant()}_{id}.svg";
                Assert.True(File.Exists(Path.Combine(root, "Sprites", "Tracing", "Figures", art)), art);
                Assert.True(File.Exists(Path.Combine(root, "Sprites", "Tracing", "Guides", art)), art);
                if (folder != "Shapes")
                {
                    Assert.NotEqual("", doc!.Word);
                    Assert.True(File.Exists(Path.Combine(root, doc.WordPicture)), doc.WordPicture);
                }
            }
        // An emptied or shortened set would let the loops pass without checking anything, so the
        // total of 42 is pinned here.
        Assert.Equal(26 + 10 + 6, figures);
        Assert.Empty(host.Log.Lines);
    }
}
