/*
 * Checks a row of progress stars by counting up and down and reading the row as text. Panel builds
 * the component with two star templates and a separate parent object, and Shown turns that
 * parent's active children into a string. The tests compare these strings after each change.
 */
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Sequencing;

public class StarProgressPanelTests
{
    static (HeadlessHost Host, StarProgressPanel Panel, SceneObject Row) Panel(int stars)
    {
        var host = new HeadlessHost();
        var row = host.World.CreateObject("Row");
        var panel = host.World.CreateObject("Stars").AddComponent<StarProgressPanel>(p =>
        {
            p.targetStars = stars;
            p.initialStarPrefab = new Template("empty", _ => { });
            p.completedStarPrefab = new Template("filled", _ => { });
            p.starsParent = row.Transform;
        });
        return (host, panel, row);
    }

    /// <summary>
    /// Inactive children are skipped, so each star contributes the variant now on show: progress 1
    /// of 3 reads "*..".
    /// </summary>
    static string Shown(SceneObject row) => string.Concat(row.Children.Where(c => c.ActiveSelf).Select(c => c.SourceTemplate!.Name == "filled" ? '*' : '.'));

    [Fact]
    public void Stars_fill_one_by_one_and_every_increase_at_the_last_raises_the_event()
    {
        var (_, panel, row) = Panel(3);
        int reached = 0;
        panel.onTargetReached.AddListener(() => reached++);
        // Each star has an empty and a filled object under the same name, so 3 stars make 6
        // children.
        Assert.Equal(["Star 1", "Star 1", "Star 2", "Star 2", "Star 3", "Star 3"], row.Children.Select(c => c.Name));
        Assert.Equal("...", Shown(row));
        var seen = new List<string>();
        for (int i = 0; i < 3; i++) { panel.IncreaseProgress(); seen.Add(Shown(row)); }
        Assert.Equal(["*..", "**.", "***"], seen);
        Assert.Equal(1, reached);
        // A fourth increase leaves the progress at 3 but raises the event again, so listeners must
        // expect repeated calls.
        panel.IncreaseProgress();
        Assert.Equal(3, panel.CurrentProgress);
        Assert.Equal("***", Shown(row));
        Assert.Equal(2, reached);
    }

    [Fact]
    public void Decrease_stops_at_zero_and_a_new_target_rebuilds_the_row()
    {
        var (_, panel, row) = Panel(3);
        panel.DecreaseProgress();
        Assert.Equal(0, panel.CurrentProgress);
        panel.IncreaseProgress();
        panel.targetStars = 5;
        // Rebuilds the row for the new target and keeps the progress of 1: 5 stars make 10
        // children, shown as "*....".
        panel.UpdateView();
        Assert.Equal(10, row.Children.Count);
        Assert.Equal("*....", Shown(row));
        panel.ResetProgress();
        Assert.Equal(".....", Shown(row));
    }
}
