/*
 * Drives the parental gate through a whole shell: a year is typed on the pad, time is stepped by
 * hand, and the gate object, the input blocker, the sounds and the log are read back. The gate is
 * requested through the hub with a callback, and counting runs of that callback shows whether
 * access was given. Order and time matter: the tests let 0.6 s pass after a request before typing,
 * and the verdict falls only some time after the last digit.
 */
using Confetti.Game.Modules;

namespace Confetti.Game.Tests.Modules.GrownUps;

public class ParentalGateTests
{
    [Fact]
    public void The_pad_reads_one_to_nine_then_nought_and_the_slots_start_empty()
    {
        var g = new GrownUpsShell();
        // The labels stand in button order, so digit n is at index n - 1 and nought at index 9;
        // code that taps the pad by index depends on this.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "0"], g.Gate.PadLabels);
        Assert.Equal("----", g.Gate.Entered);
        Assert.All(g.Gate.inputButtons, b => Assert.True(b.GetComponent<Confetti.Platform.UI.RectTransform>()!.SizeDelta.X >= 96));
    }

    // Today is 24 December 2026; grown-ups are 18 to 100 years old, both ends included.
    [Theory]
    [InlineData("1980", true)]
    [InlineData("2008", true)]   // 18
    [InlineData("1926", true)]   // 100
    [InlineData("2009", false)]  // 17
    [InlineData("1925", false)]  // 101
    [InlineData("2030", false)]  // not born yet
    [InlineData("0000", false)]
    public void A_year_lets_the_action_through_only_for_a_grown_up_age(string year, bool granted)
    {
        var g = new GrownUpsShell();
        int ran = 0;
        g.Shell.Hub.ShowParentalGate(() => ran++);
        // Lets the opening play out; input has to be free again by 0.6 s, or no digit could be
        // entered.
        g.Shell.Seconds(0.6f);
        Assert.False(g.Shell.Blocker.IsBlocked);

        g.Type(year);
        Assert.Equal(year, g.Gate.Entered);
        Assert.True(g.Shell.Blocker.IsBlocked);           // after the last digit, until the gate is gone
        int clicksBefore = g.Played("ButtonClick");
        // Index 5 is the key labelled 6. It is tapped with all four slots filled, so it may
        // neither click nor disturb the pending verdict.
        g.Gate.OnButtonClicked(5);                       // a late tap changes nothing
        Assert.Equal(clicksBefore, g.Played("ButtonClick"));
        // Together with the 0.3 s below this brackets the verdict: at 0.4 s nothing has run and
        // input is blocked, at 0.7 s the gate is gone.
        g.Shell.Seconds(0.4f);
        Assert.True(g.Shell.Blocker.IsBlocked);
        Assert.Equal(0, ran);

        g.Shell.Seconds(0.3f);
        Assert.False(g.Gate.parentalGate!.ActiveSelf);
        Assert.False(g.Shell.Blocker.IsBlocked);
        // Callback and error sound exclude each other: 1980 gives counts of 1 and 0, 2009 gives 0
        // and 1.
        Assert.Equal(granted ? 1 : 0, ran);
        Assert.Equal(granted ? 0 : 1, g.Played("Error"));
        Assert.Equal(1, g.Logged(granted ? "Access granted!" : "Access denied!"));
    }

    [Theory]
    [InlineData("19a0")]
    [InlineData("")]
    [InlineData("-198")]
    [InlineData("99999999999")]
    public void Text_that_is_no_year_plays_the_error_sound_and_runs_nothing(string dob)
    {
        var g = new GrownUpsShell();
        int ran = 0;
        g.Shell.Hub.ShowParentalGate(() => ran++);
        g.Shell.Seconds(0.6f);
        // Called directly, because the pad has digits only. "-198" would parse as a signed number,
        // and 99999999999 is beyond the range of an int.
        g.Gate.ValidateDob(dob);
        g.Shell.Seconds(1f);
        Assert.Equal(0, ran);
        Assert.Equal(1, g.Played("Error"));
        Assert.Equal(1, g.Logged("Unable to parse dob!"));
        Assert.False(g.Gate.parentalGate!.ActiveSelf);
    }

    [Fact]
    public void Closing_the_gate_forgets_nothing_but_runs_nothing_and_the_next_show_starts_empty()
    {
        var g = new GrownUpsShell();
        int first = 0, second = 0;
        g.Shell.Hub.ShowParentalGate(() => first++);
        g.Shell.Seconds(0.6f);
        g.Type("19");
        PanelView.Click(g.Gate.closeButton);
        g.Shell.Seconds(1f);
        Assert.Equal(0, first);
        Assert.False(g.Gate.parentalGate!.ActiveSelf);

        g.Shell.Hub.ShowParentalGate(() => second++);
        // Read before any time passes, so the show itself has to empty the slots that still held
        // "19".
        Assert.Equal("----", g.Gate.Entered);
        g.PassGate();
        // Passing the second request must not run the callback left over from the closed one.
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void The_gate_over_the_settings_panel_leaves_the_dimming_under_it_until_the_panel_goes()
    {
        var g = new GrownUpsShell();
        var canvas = CommonCanvasHandler.Instance!;
        g.Shell.Hub.ShowSettings();
        g.Shell.Seconds(0.6f);
        // A null action is allowed: passing the gate then simply closes it.
        g.Shell.Hub.ShowParentalGate(null);
        g.PassGate();
        Assert.True(g.Settings.settings!.ActiveSelf);
        Assert.True(canvas.backgroundPanel!.ActiveSelf);
        Assert.Equal(0.75f, PanelView.GetColor(canvas.backgroundPanel).A, 3);

        g.Settings.HideSettings();
        g.Shell.Seconds(0.6f);
        Assert.False(canvas.backgroundPanel.ActiveSelf);
        Assert.False(g.Shell.Blocker.IsBlocked);
    }
}
