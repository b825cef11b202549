/*
 * Checks that a star rating leaves the game by the right link, that the rated flag is stored only
 * after a launch succeeded, and that the feedback mail is put together correctly. Control runs
 * from the chosen star through the gate to the launcher service, whose recorded links the tests
 * read. One test replaces that service in the world with a launcher that throws, and later puts
 * the recording one back.
 */
using Confetti.Game.Modules;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Modules.GrownUps;

public class RatingAndMailTests
{
    sealed class FailingLauncher : ILinkLauncher
    {
        public int Calls;
        /// <summary>
        /// Counts before it throws, so a test can tell a launch that failed from one that was not
        /// tried.
        /// </summary>
        public void Launch(Uri link) { Calls++; throw new System.ComponentModel.Win32Exception("no handler"); }
    }

    /// <summary>
    /// The tests expect 0 here until a review page has opened, and 1 from then on.
    /// </summary>
    static int Rated(GrownUpsShell g) => SettingsStore.Of(g.Shell.World).GetInt(StoredSettings.Rated);

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Four_stars_or_more_open_the_review_page_and_fewer_the_feedback_mail_both_behind_the_gate(int stars, bool page)
    {
        var g = new GrownUpsShell();
        g.Rating.OpenRateUsDialog();
        g.Shell.Seconds(0.6f);
        // Stars count from 1 and the buttons from 0, so four stars is index 3.
        PanelView.Click(g.Rating.starButtons[stars - 1]);
        Assert.Empty(g.Links.Launched);                   // nothing leaves before a grown-up answers
        Assert.Equal(1, g.Logged($"user_action={stars}_star_clicked"));

        g.PassGate();
        var link = Assert.Single(g.Links.Launched);
        if (page) Assert.Equal("https://example.org/review", link);
        else Assert.StartsWith("mailto:help@example.org?subject=Feedback%20-%20Confetti&body=%0D%0A", link);
        // Sending the mail does not count as rating: three stars launch a link and still leave the
        // flag at 0.
        Assert.Equal(page ? 1 : 0, Rated(g));
        Assert.False(g.Rating.rateUsDialog!.ActiveSelf);
    }

    [Fact]
    public void Rated_is_stored_only_when_the_page_really_opened()
    {
        var g = new GrownUpsShell();
        g.Rating.OpenRateUsDialog();
        g.Rating.UserRatingSelected(5);
        g.PassGate("2015");                               // a child's year: the gate stays shut
        Assert.Empty(g.Links.Launched);
        Assert.Equal(0, Rated(g));

        var failing = new FailingLauncher();
        // The launcher is looked up when a link is opened, so a service swapped in after the shell
        // was built takes effect.
        g.Shell.World.SetService<ILinkLauncher>(failing);
        g.Rating.UserRatingSelected(5);
        g.PassGate();
        // The launch was tried once and its exception ended as a log line instead of reaching the
        // caller; the flag must stay 0.
        Assert.Equal(1, failing.Calls);
        Assert.Equal(0, Rated(g));
        Assert.Equal(1, g.Logged("Could not open https://example.org/review"));

        g.Shell.World.SetService<ILinkLauncher>(g.Links);
        g.Rating.UserRatingSelected(4);
        g.PassGate();
        Assert.Equal(1, Rated(g));
        g.Rating.OpenRateUsDialog();                      // rated once: the dialog stays away
        Assert.False(g.Rating.rateUsDialog!.ActiveSelf);
    }

    [Fact]
    public void Without_addresses_the_dialog_stays_away_and_the_mail_opens_nothing()
    {
        var g = new GrownUpsShell(config: null);
        g.Rating.OpenRateUsDialog();
        Assert.False(g.Rating.rateUsDialog!.ActiveSelf);
        Assert.False(EmailHandler.SendEmail(""));
        g.Shell.Hub.OpenRateUsInStore();
        g.Shell.Hub.OpenStorePage();
        // With no address these calls must stop before the gate, so that nobody is asked for a
        // year with nothing to open afterwards.
        Assert.Equal(0, g.Gate.Requests);
        Assert.Empty(g.Links.Launched);
    }

    [Fact]
    public void The_mail_link_encodes_subject_and_body_in_full()
    {
        // The parts are percent-encoded as UTF-8: é becomes %C3%A9, a space %20, and + becomes %2B
        // because a bare + can be read as a space. The tilde is an unreserved character and stays.
        // Message and support text are separated by line breaks written as %0D%0A.
        const string expected = "mailto:help@example.org?subject=Feedback%20-%20Confetti&body=" +
            "1%2B1%20%26%20caf%C3%A9%3F%20%C3%9Cber~" + "%0D%0A%0D%0A%0D%0A%0D%0A%0D%0A%0D%0A%0D%0A%0D%0A%0D%0A%0D%0A%0D%0A" + "OS%3A%20x%2By";
        Assert.Equal(expected, EmailHandler.MailLink("help@example.org", "1+1 & café? Über~", "OS: x+y"));

        // What reaches the desktop is that link, character for character.
        var g = new GrownUpsShell();
        Assert.True(LinkOpener.Open(g.Shell.World, expected));
        Assert.Equal(expected, Assert.Single(g.Links.Launched));
    }

    [Fact]
    public void The_support_block_lists_the_facts_line_by_line()
    {
        // Splitting on CRLF is part of the check: a bare line feed would join two facts and shift
        // the indexes below.
        var lines = SystemInformation.GetSystemInfo().Split("\r\n");
        Assert.Equal("~~~~~ SUPPORT INFORMATION ~~~~~", lines[0]);
        Assert.Equal("Application: Confetti", lines[1]);
        Assert.StartsWith("App Version: ", lines[2]);
        Assert.Matches(@"^Memory: \d+$", lines[6]);
        // The closing rule is as wide as the heading: 5 + 1 + 19 + 1 + 5 = 31 characters.
        Assert.Equal(new string('~', 31), lines[7]);
        // The block ends in two CRLF pairs, which Split turns into two empty strings.
        Assert.Equal(["", ""], lines[8..]);
    }
}
