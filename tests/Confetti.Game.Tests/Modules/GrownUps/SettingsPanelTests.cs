/*
 * Exercises the settings panel: its switches, its language buttons and the entries that lead out
 * of the game. A widget is changed as a tap would change it, and the effect is read from the log,
 * the sounds played, the screen request or the labels. To see what survives a restart, a second
 * shell is built on the data folder of the first. Entries that open a link go through the parental
 * gate before the launcher records anything.
 */
using Confetti.Game.Modules;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Modules.GrownUps;

public class SettingsPanelTests
{
    static Toggle Toggle(Confetti.Platform.Core.SceneObject? o) => o!.GetComponent<Toggle>()!;
    /// <summary>
    /// Finds the title by position, as the first child of the panel's first child, so rearranging
    /// the panel means changing this helper.
    /// </summary>
    static string Title(GrownUpsShell g) => PanelView.GetText(g.Settings.settings!.Children[0].Children[0]);

    [Fact]
    public void Each_switch_sends_its_event_once_and_the_switches_come_back_after_a_restart()
    {
        var g = new GrownUpsShell();
        g.Shell.Hub.ShowSettings();
        g.Shell.Seconds(0.6f);
        Assert.True(Toggle(g.Settings.musicToggleBtn).IsOn && Toggle(g.Settings.soundsToggleBtn).IsOn);
        Assert.Equal(0, g.PanelEvents());        // showing what is stored sends nothing

        Toggle(g.Settings.musicToggleBtn).IsOn = false;   // as a tap does
        // Taken just before the sounds go off, so neither that switch nor the full-screen one
        // after it may add a click.
        int clicks = g.Played("ButtonClick");
        Toggle(g.Settings.soundsToggleBtn).IsOn = false;
        Toggle(g.Settings.fullScreenToggleBtn).IsOn = true;
        Assert.Equal(1, g.Logged("Analytics: music_turn_on_off status=off"));
        Assert.Equal(1, g.Logged("Analytics: SFX_Turn_on_off status=off"));
        Assert.Equal(clicks, g.Played("ButtonClick"));   // sounds off: that tap is silent
        Assert.False(AudioHandler.Instance!.MusicChannel!.IsPlaying);
        Assert.True(g.Shell.World.Screen.FullScreenRequest);

        // The same data folder under a new shell plays a restart: what is right below must have
        // come from storage.
        var again = new GrownUpsShell(dataRoot: g.DataRoot);
        Assert.True(again.Shell.World.Screen.FullScreenRequest);   // the window comes back full screen
        again.Shell.Hub.ShowSettings();
        again.Shell.Seconds(0.6f);
        Assert.False(Toggle(again.Settings.musicToggleBtn).IsOn);
        Assert.False(Toggle(again.Settings.soundsToggleBtn).IsOn);
        // Two switches were just set to off from storage; that must not be mistaken for a tap and
        // reported again.
        Assert.Equal(0, again.PanelEvents());

        Toggle(again.Settings.soundsToggleBtn).IsOn = true;
        Assert.Equal(1, again.Logged("Analytics: SFX_Turn_on_off status=on"));
        // The new state decides whether the tap is heard: switching sounds on clicks, while
        // switching them off was silent.
        Assert.Equal(1, again.Played("ButtonClick"));
    }

    [Fact]
    public void A_language_chosen_applies_to_the_open_panel_at_once_and_is_there_after_a_restart()
    {
        var g = new GrownUpsShell();
        g.Shell.Hub.ShowSettings();
        g.Shell.Seconds(0.6f);
        Assert.Equal("Settings", Title(g));
        // Buttons and marks follow the order of Languages.Supported, so one index into that list
        // serves for both.
        var french = Languages.Supported.ToList().FindIndex(l => l.Code == "fr");

        PanelView.Click(g.Settings.languageButtons[french]);
        Assert.Equal("Réglages", Title(g));
        // The version line is composed from a translated pattern and a value, so it has to be
        // built anew when the language changes.
        Assert.Equal("Version : " + SettingsHandler.AppVersion, PanelView.GetText(g.Settings.versionInfoTMP));
        Assert.True(g.Settings.languageMarks[french].ActiveSelf);
        Assert.Single(g.Settings.languageMarks, m => m.ActiveSelf);

        var again = new GrownUpsShell(dataRoot: g.DataRoot);
        Assert.Equal("fr", LocalizationManager.Of(again.Shell.World).Language.Code);
        // The panel has not been shown in this shell, yet its labels must already be in the stored
        // language.
        Assert.Equal("Réglages", Title(again));
        Assert.Equal("Erreur", again.Shell.Hub.GetLocalizedText("popup_error_title", ""));
    }

    [Fact]
    public void Entries_without_an_address_are_hidden_and_each_way_out_asks_the_gate_again()
    {
        var bare = new GrownUpsShell(config: null);
        bare.Shell.Hub.ShowSettings();
        Assert.False(bare.Settings.rateButton!.ActiveSelf || bare.Settings.feedbackButton!.ActiveSelf || bare.Settings.storePageButton!.ActiveSelf
            || bare.Settings.privacyButton!.ActiveSelf);

        var g = new GrownUpsShell();
        g.Shell.Hub.ShowSettings();
        g.Shell.Seconds(0.6f);
        Assert.True(g.Settings.rateButton!.ActiveSelf && g.Settings.feedbackButton!.ActiveSelf && g.Settings.storePageButton!.ActiveSelf);
        foreach (var entry in new[] { g.Settings.rateButton, g.Settings.feedbackButton, g.Settings.privacyButton!, g.Settings.storePageButton })
        {
            PanelView.Click(entry);
            // The list is cleared at the end of each round, so a link found here could only come
            // from a tap that went round the gate.
            Assert.Empty(g.Links.Launched);
            g.PassGate();
            Assert.Single(g.Links.Launched);
            g.Links.Launched.Clear();
        }
        // Four entries make four requests: one pass is not remembered for the next entry.
        Assert.Equal(4, g.Gate.Requests);
        Assert.Equal(1, g.Logged("Rate_button_tap"));
        Assert.True(g.Settings.settings!.ActiveSelf);      // the panel is still there behind the gate
    }
}
