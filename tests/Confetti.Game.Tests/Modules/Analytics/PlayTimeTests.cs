/*
 * Checks the play-time report worked out from the analytics event files, first as plain numbers
 * read from a folder, then as the chart page opened from the settings. Both tests write their own
 * records through Write, dated relative to Today, and hand the same Today to the code under test,
 * so the expected days don't depend on the real clock. The page test builds a whole shell, adds
 * records to its data folder before the page opens, and then drives it with clicks and simulated
 * seconds.
 */
using Confetti.Game.Modules;
using Confetti.Game.Tests.Modules.GrownUps;
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using Confetti.Platform.Packages.Analytics;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Modules.Analytics;

public class PlayTimeTests
{
    /// <summary>
    /// 18:00 is later than the last record written (14:30), so no event lies in the future. Date
    /// and AddDays keep the Local kind, so Write stamps the records with this machine's own offset.
    /// </summary>
    static readonly DateTime Today = new(2026, 12, 24, 18, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Appends one line per record, in the order given, with the bytes made by AnalyticsFile.Line,
    /// so the tests follow the real file format. A null game leaves out sub_category_name.
    /// </summary>
    static void Write(string folder, string file, params (DateTime At, string Event, string? Game)[] records)
    {
        Directory.CreateDirectory(folder);
        using var s = File.AppendText(Path.Combine(folder, file));
        foreach (var (at, ev, game) in records)
        {
            EventParameter[] ps = game == null ? [EventParameter.Of("user_type", "Free User")] : [EventParameter.Of("user_type", "Free User"), EventParameter.Of("sub_category_name", game)];
            s.Write(System.Text.Encoding.UTF8.GetString(AnalyticsFile.Line(new DateTimeOffset(at), ev, ps)));
        }
    }

    [Fact]
    public void Minutes_per_day_come_from_opens_to_pauses_and_quits_across_both_files()
    {
        var folder = HeadlessHost.ScratchFolder();
        var day = Today.Date;
        // Three days back has two sessions, 9:00 to 9:30 and 11:00 to 11:15, which make the 45
        // minutes expected below.
        Write(folder, AnalyticsFile.OlderFileName,
            (day.AddDays(-20).AddHours(9), "app_open", null), (day.AddDays(-20).AddHours(10), "app_quit", null),       // before the two weeks
            (day.AddDays(-3).AddHours(9), "first_app_open", null), (day.AddDays(-3).AddHours(9.5), "app_paused", null),
            (day.AddDays(-3).AddHours(11), "app_resumed", null), (day.AddDays(-3).AddHours(11.25), "app_quit", null));
        // The game choices between 8:06 and 8:30 don't end the 8:00 session, which runs to 12:00
        // and counts 240 minutes. The open at 14:00 replaces the one at 13:00, so the hour between
        // them adds nothing.
        Write(folder, AnalyticsFile.FileName,
            (day.AddDays(-1).AddHours(23.5), "app_open", null), (day.AddHours(0.25), "app_quit", null),                  // over midnight
            (day.AddHours(8), "app_open", null), (day.AddHours(8.1), "sub_category_selected", "MazeSequence"),
            (day.AddHours(8.2), "sub_category_selected", "FishingSequence"), (day.AddHours(8.3), "sub_category_selected", "FishingSequence"),
            (day.AddHours(8.4), "sub_category_selected", "DressUpGameSequence"), (day.AddHours(8.5), "sub_category_selected", "Balloons"),
            // a killed run: an open without its end, then another open
            (day.AddHours(12), "app_quit", null), (day.AddHours(13), "app_open", null), (day.AddHours(14), "app_open", null),
            (day.AddHours(14.5), "app_quit", null));
        // Three kinds of bad line: no JSON at all, an object without an event, and an array. They
        // must change no number and, as checked below, log nothing.
        File.AppendAllText(Path.Combine(folder, AnalyticsFile.FileName), "not json\n{\"at\":5}\n[]\n");

        var log = new EngineLog { Sink = null };
        var r = PlayTimeReport.Read(folder, log, Today);
        // The window is 14 days with today included, so ^1 is today and ^4 is three days back.
        Assert.Equal(DateOnly.FromDateTime(day.AddDays(-13)), r.FirstDay);
        Assert.Equal(45, r.MinutesPerDay[^4], 3);                 // 30 + 15
        Assert.Equal(30, r.MinutesPerDay[^2], 3);                 // until midnight
        Assert.Equal(15 + 240 + 30, r.MinutesPerDay[^1], 3);      // after midnight, 8:00-12:00, 14:00-14:30
        // The total shows that the other days hold nothing, the hour of twenty days ago included.
        Assert.Equal(45 + 30 + 285, r.MinutesPerDay.Sum(), 3);
        // Three games tie at one choice. Ties go by name, so Balloons comes before the earlier
        // chosen DressUpGameSequence, and the list stops at three, which drops MazeSequence.
        Assert.Equal([("FishingSequence", 2), ("Balloons", 1), ("DressUpGameSequence", 1)], r.Favourite);
        Assert.Empty(log.Lines);

        Assert.Equal("Dress Up Game", PlayTimeReport.Readable("DressUpGameSequence"));
        Assert.Equal("Whack A Mole", PlayTimeReport.Readable("WhackAMoleSequence"));
        Assert.True(PlayTimeReport.Read(HeadlessHost.ScratchFolder(), log, Today).IsEmpty);
    }

    [Fact]
    public void The_settings_entry_opens_the_page_with_a_bar_for_each_day_played()
    {
        var g = new GrownUpsShell();
        var day = Today.Date;
        Write(g.DataRoot, AnalyticsFile.FileName,
            (day.AddDays(-1).AddHours(9), "app_open", null), (day.AddDays(-1).AddHours(9).AddMinutes(20), "app_quit", null),
            (day.AddHours(9), "app_open", null), (day.AddHours(9).AddMinutes(5), "sub_category_selected", "FishingSequence"),
            (day.AddHours(9).AddMinutes(40), "app_quit", null));
        var page = PlayTimeHandler.Instance!;
        page.Today = Today;
        g.Shell.Hub.ShowSettings();
        g.Shell.Seconds(0.6f);
        Assert.True(g.Settings.playTimeButton!.ActiveInHierarchy);
        PanelView.Click(g.Settings.playTimeButton);
        g.Shell.Seconds(0.6f);
        Assert.True(page.page!.ActiveSelf);

        float Height(int i) => page.bars[i].GetComponent<RectTransform>()!.SizeDelta.Y;
        // Today's 40 minutes fill the chart's height, so yesterday's 20 minutes give a bar half as
        // high.
        Assert.Equal(40, PlayTimeHandler.Scale(page.Report!.MinutesPerDay));
        Assert.Equal(PlayTimePage.ChartHeight, Height(13), 1);
        Assert.Equal(PlayTimePage.ChartHeight / 2, Height(12), 1);
        Assert.Equal(2, page.bars.Count(b => b.ActiveSelf));
        Assert.Equal("24", PanelView.GetText(page.dayLabels[13]));
        Assert.Equal("Two weeks: 60 min", PanelView.GetText(page.totalText));
        Assert.Equal("Fishing", PanelView.GetText(page.favourites[0]));
        Assert.False(page.favourites[1].ActiveSelf);
        Assert.False(page.emptyText!.ActiveSelf);
        Assert.Equal(0, g.PanelEvents());                   // looking sends nothing

        PanelView.Click(page.closeButton);
        g.Shell.Seconds(0.6f);
        Assert.False(page.page.ActiveSelf);
    }
}
