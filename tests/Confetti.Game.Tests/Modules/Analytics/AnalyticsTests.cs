/*
 * Checks what the game reports to analytics: usage events across runs, time-group labels, the
 * queue that holds events until start-up finishes, text limits and the rotating records file.
 * Event tests drive a headless world with steps, pauses and quits, then read the recorded events
 * through Event, Value and Params. AppUsageDataHandler keeps its totals under the data root, so a
 * second Shell on the same root acts as a second run. Start-up tests set HoldCheck before adding
 * AnalyticsInitializer and release it with CompleteCheck, so they control which events arrive too
 * early.
 */
using System.Text.Json;
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using Confetti.Platform.Packages.Analytics;

namespace Confetti.Game.Tests.Modules.Analytics;

public class AnalyticsTests
{
    /// <summary>
    /// Single throws unless exactly one event has the name, so each lookup also asserts that the
    /// event was sent once.
    /// </summary>
    static (string Name, EventParameter[] Parameters) Event(HeadlessHost host, string name) => host.Analytics.Events.Single(e => e.Name == name);

    /// <summary>
    /// The result is boxed, so expected values have to match the stored type: 1L for a counter,
    /// 30.0 for a duration.
    /// </summary>
    static object? Value(EventParameter p) => p.Kind switch
    {
        ParameterKind.Integer => p.Integer,
        ParameterKind.Number => p.Number,
        _ => p.Text,
    };

    /// <summary>
    /// Throws when an event carries a parameter name twice. A dictionary promises no order, so
    /// tests that care about order read the parameter array instead.
    /// </summary>
    static Dictionary<string, object?> Params((string Name, EventParameter[] Parameters) e) =>
        e.Parameters.ToDictionary(p => p.Name, Value);

    [Fact]
    public void First_and_second_run_count_opens_and_the_mean_play_time_is_over_sessions()
    {
        var first = new Shell();
        first.Step();
        var open = Event(first.Host, "first_app_open");
        Assert.Equal(["user_type", "app_installer_name", "install_mode"], open.Parameters.Select(p => p.Name));
        Assert.Equal("Free User", open.Parameters[0].Text);
        Assert.Equal(1, AppUsageDataHandler.Instance!.AppOpenCounter);

        // Thirty seconds in one counted open make both the average and the highest duration 30.
        first.Seconds(30);
        first.World.AppPause(true);
        var paused = Params(Event(first.Host, "app_paused"));
        Assert.Equal(["user_type", "app_name", "app_version", "app_open_counter", "session_time_group", "average_play_duration", "highest_play_duration"],
            Event(first.Host, "app_paused").Parameters.Select(p => p.Name));
        Assert.Equal(1L, paused["app_open_counter"]);
        Assert.Equal(30.0, paused["average_play_duration"]);
        Assert.Equal(30.0, paused["highest_play_duration"]);
        Assert.Equal("0-60 seconds", paused["session_time_group"]);
        Assert.Equal("0-60 seconds", Params(Event(first.Host, "game_length"))["length"]);
        first.World.AppPause(false);
        Assert.Single(first.Host.Analytics.Events, e => e.Name == "app_resumed");

        // Sharing the data root makes this the second run. The first shell is never quit, so its
        // totals must already have been stored by this point.
        var second = new Shell(dataRoot: first.World.DataRoot);
        second.Step();
        Assert.DoesNotContain(second.Host.Analytics.Events, e => e.Name == "first_app_open");
        var reopened = Params(Event(second.Host, "app_open"));
        Assert.Equal(2L, reopened["app_open_counter"]);
        Assert.Equal("Confetti", reopened["app_name"]);

        second.Seconds(10);
        second.World.AppQuit();
        var quit = Params(Event(second.Host, "app_quit"));
        Assert.Equal(20.0, quit["average_play_duration"]);      // (30 + 10) / 2 sessions
        Assert.Equal(30.0, quit["highest_play_duration"]);
        Assert.Single(second.Host.Analytics.Events, e => e.Name == "game_length");
    }

    [Fact]
    public void A_pause_before_the_open_was_counted_divides_by_nothing()
    {
        var host = new HeadlessHost();
        host.World.CreateObject("Usage").AddComponent<AppUsageDataHandler>();
        // No frame has run, so the open counter has not been raised. An unguarded float division
        // by zero would give NaN or infinity, and neither equals the 0 expected below.
        host.World.AppPause(true);                           // before its start ran
        Assert.Equal(0f, AppUsageDataHandler.Instance!.AveragePlayTimeInSeconds);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Lower bounds belong to the group and upper bounds to the next one: 59 s is still in the
    /// first group and 60 s opens the second. The last group has no upper end.
    /// </summary>
    [Theory]
    [InlineData(0, "0-60 seconds")]
    [InlineData(59, "0-60 seconds")]
    [InlineData(60, "1-5 minutes")]
    [InlineData(299, "1-5 minutes")]
    [InlineData(300, "5-15 minutes")]
    [InlineData(2699, "35-45 minutes")]
    [InlineData(2700, "45-60 minutes")]
    [InlineData(3599, "45-60 minutes")]
    [InlineData(3600, "60+ minutes")]
    public void Session_groups_at_their_bounds(int seconds, string group) => Assert.Equal(group, TimeGroups.Session(seconds));

    [Fact]
    public void Every_label_of_the_time_groups_names_its_own_bounds()
    {
        // "a-b seconds" holds a <= t < b: the value just inside each end reads that label.
        foreach (var group in new Func<float, string>[] { TimeGroups.MiniGame, TimeGroups.Sequence, t => TimeGroups.Session((int)t) })
        {
            for (float t = 0; t < 4000; t += 0.5f)
            {
                var label = group(t);
                // "1-5 minutes" becomes 1 and 5 with a scale of 60, so t must lie from 60 up to
                // just under 300. An open-ended label such as "60+ minutes" has no dash and is
                // skipped.
                var bounds = label.Split(' ')[0];
                if (!bounds.Contains('-')) continue;
                var parts = bounds.Split('-').Select(float.Parse).ToArray();
                float scale = label.Contains("minute") ? 60 : 1;
                // InRange includes both ends, so a thousandth is taken off the upper one to leave
                // it out. Times advance by half a second, so no tested value falls into that
                // sliver.
                Assert.InRange(t, parts[0] * scale, parts[1] * scale - 0.001f);
            }
        }
    }

    [Fact]
    public void Events_before_start_up_wait_in_a_bounded_queue_and_go_out_in_order()
    {
        var host = new HeadlessHost();
        host.Analytics.HoldCheck = true;
        host.World.CreateObject("Analytics").AddComponent<AnalyticsInitializer>();
        host.Step();
        AnalyticsHandler.LogEvent("play_button_clicked");
        // Together with the click before it this makes 101 events, more than the queue holds. The
        // earliest are kept and the overflow is dropped, with a single log line.
        for (int i = 0; i < 100; i++) AnalyticsHandler.LogEvent("category_selected", ("category_name", "c" + i));
        Assert.Empty(host.Analytics.Events);
        Assert.False(AnalyticsInitializer.IsInitialized);
        Assert.Equal(1, host.Log.Count("events before start-up, later ones dropped"));

        host.Analytics.CompleteCheck();
        host.Step();
        Assert.True(AnalyticsInitializer.IsInitialized && host.Analytics.CollectionEnabled && host.Analytics.CrashesFatal);
        Assert.Equal(AnalyticsHandler.MaxQueued, host.Analytics.Events.Count);
        Assert.Equal("play_button_clicked", host.Analytics.Events[0].Name);
        // Index 1 is the event's own parameter, because the user type is put in front of it at
        // index 0.
        Assert.Equal("c0", host.Analytics.Events[1].Parameters[1].Text);

        AnalyticsHandler.LogEvent("setting_button_clicked");
        var last = host.Analytics.Events[^1];
        Assert.Equal("setting_button_clicked", last.Name);
        var only = Assert.Single(last.Parameters);                 // no parameters of its own, still the user type
        Assert.Equal(("user_type", "Free User"), (only.Name, only.Text));
    }

    [Fact]
    public void A_failed_start_drops_the_queue_and_everything_after()
    {
        var host = new HeadlessHost();
        // The status is set before the component exists, so the check finds it on completion. One
        // event is logged before the failure and one after, covering both the queued and the
        // direct path.
        host.Analytics.Status = DependencyStatus.UnavailableMissing;
        host.Analytics.HoldCheck = true;
        host.World.CreateObject("Analytics").AddComponent<AnalyticsInitializer>();
        host.Step();
        AnalyticsHandler.LogEvent("play_button_clicked");
        host.Analytics.CompleteCheck();
        host.Step();
        AnalyticsHandler.LogEvent("setting_button_clicked");
        Assert.Empty(host.Analytics.Events);
        Assert.True(host.Log.Contains("Analytics could not start: UnavailableMissing"));
    }

    [Fact]
    public void Long_texts_are_cut_and_names_are_cleaned()
    {
        var host = new HeadlessHost();
        host.World.CreateObject("Analytics").AddComponent<AnalyticsInitializer>();
        host.StepFrames(2);
        // The text must be longer than MaxValueLength, or the slice in the assertion would throw
        // instead of showing the cut.
        var link = "https://example.org/app?" + new string('x', 500);
        AnalyticsHandler.LogEvent("more_apps", ("store_link", link), ("location", "home_screen_scroll"));
        var e = host.Analytics.Events.Single();
        Assert.Equal(link[..AnalyticsHandler.MaxValueLength], e.Parameters[1].Text);
        Assert.Equal("home_screen_scroll", e.Parameters[2].Text);

        // The clone suffix is removed here; in the next case both the extension and the folder
        // slash go, joining the folder and file names.
        Assert.Equal("GiftSequence", AnalyticsHandler.RemovePrefabAndCloneText("GiftSequence(Clone)"));
        Assert.Equal("GamesMaze", AnalyticsHandler.RemovePrefabAndCloneText("Games/Maze.prefab"));
    }

    [Fact]
    public void The_records_file_rotates_and_never_keeps_more_than_a_megabyte()
    {
        var folder = HeadlessHost.ScratchFolder();
        var log = new EngineLog { Sink = null };
        var file = new AnalyticsFile(folder, log);
        var padding = new string('p', 900);
        // Each record carries 900 characters of padding, so 4000 of them come to more than 3.6
        // million bytes and the size limits are really put to work. The counter n identifies the
        // record later.
        for (int i = 0; i < 4000; i++)
            file.LogEvent("mini_game_completed", [EventParameter.Of("user_type", "Free User"), EventParameter.Of("n", i), EventParameter.Of("pad", padding)]);
        long current = new FileInfo(file.CurrentPath).Length, older = new FileInfo(file.OlderPath).Length;
        Assert.True(current <= AnalyticsFile.MaxFileBytes && older <= AnalyticsFile.MaxFileBytes);
        Assert.True(current + older <= AnalyticsFile.MaxKeptBytes);
        // Exactly two files remain, so rotation replaces the older file rather than adding
        // numbered ones.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
        var lines = File.ReadAllLines(file.CurrentPath);
        using var lastLine = JsonDocument.Parse(lines[^1]);
        // The last record written is the last line of the current file, so rotation did not lose
        // the newest entry.
        Assert.Equal(3999, lastLine.RootElement.GetProperty("params").GetProperty("n").GetInt64());
        Assert.Equal("mini_game_completed", lastLine.RootElement.GetProperty("event").GetString());
        // Parsing each line shows that rotation falls between records and never leaves half of one
        // behind.
        Assert.All(File.ReadAllLines(file.OlderPath), l => JsonDocument.Parse(l).Dispose());
        Assert.Empty(log.Lines);
    }
}
