using Confetti.Platform.Core;
using Confetti.Platform.UI;

namespace Confetti.Game.Modules;

/// <summary>
/// The grown-ups' settings panel (opened behind the gate): music and sound switches, full screen, the language (applies
/// at once and is stored), rating, feedback, privacy and store page entries (each behind the gate again, and hidden
/// when no address is configured for it), and the version. Opening the panel shows the stored switches without
/// sending any event; each tap sends its event once.
/// </summary>
public sealed class SettingsHandler : Behaviour
{
    public SceneObject? settings;
    public SceneObject? musicToggleBtn;
    public SceneObject? soundsToggleBtn;
    public SceneObject? fullScreenToggleBtn;
    public SceneObject? closeButton;
    public SceneObject? versionInfoTMP;
    public SceneObject? rateButton;
    public SceneObject? feedbackButton;
    public SceneObject? privacyButton;
    public SceneObject? storePageButton;
    /// <summary>Opens the play-time page (already behind the gate: it shows, it leads nowhere).</summary>
    public SceneObject? playTimeButton;
    /// <summary>One button per shipped language, in <see cref="Languages.Supported"/> order.</summary>
    public List<SceneObject> languageButtons = new();
    /// <summary>Marks the chosen language's button.</summary>
    public List<SceneObject> languageMarks = new();

    public string versionName = "";

    public static string AppVersion => typeof(SettingsHandler).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    protected override void OnStart()
    {
        versionName = AppVersion;
        if (versionInfoTMP != null) LocalizedText.On(versionInfoTMP, "settings_version", "Version: {0}", versionName);
        Toggle(musicToggleBtn)?.OnValueChanged.AddListener(OnMusicToggled);
        Toggle(soundsToggleBtn)?.OnValueChanged.AddListener(OnSoundsToggled);
        Toggle(fullScreenToggleBtn)?.OnValueChanged.AddListener(OnFullScreenToggled);
        PanelView.AddClick(closeButton, HideSettings);
        PanelView.AddClick(rateButton, OnRateUsClicked);
        PanelView.AddClick(feedbackButton, OnSupportClicked);
        PanelView.AddClick(privacyButton, OnPrivacyClicked);
        PanelView.AddClick(storePageButton, OnStorePageClicked);
        PanelView.AddClick(playTimeButton, () => PlayTimeHandler.Instance?.Show());
        for (int i = 0; i < languageButtons.Count && i < Languages.Supported.Count; i++)
        {
            var code = Languages.Supported[i].Code;
            PanelView.AddClick(languageButtons[i], () => OnLanguageChosen(code));
        }
        if (settings != null)
        {
            CommonCanvasHandler.Instance?.InitPanel(settings);
            settings.SetActive(false);
        }
        ApplyStoredWindowMode();
    }

    static Toggle? Toggle(SceneObject? o) => o?.GetComponent<Toggle>();

    public static bool IsBgmEnabled() => PrefsHandler.GetStatus(PrefsAttribute.MusicStatus);
    public static bool IsSfxEnabled() => PrefsHandler.GetStatus(PrefsAttribute.SoundsStatus);

    /// <summary>Full screen as the window is, or as last asked for while the host has not applied it yet.</summary>
    public bool IsFullScreen => World.Screen.FullScreenRequest ?? World.Screen.FullScreen;

    /// <summary>Shows the stored state; toggles change without running their handlers, so nothing is sent.</summary>
    public void Refresh()
    {
        Toggle(soundsToggleBtn)?.SetIsOnWithoutNotify(IsSfxEnabled());
        Toggle(musicToggleBtn)?.SetIsOnWithoutNotify(IsBgmEnabled());
        Toggle(fullScreenToggleBtn)?.SetIsOnWithoutNotify(IsFullScreen);
        var config = GameConfiguration.Of(World);
        rateButton?.SetActive(config.ReviewUrl != null);
        storePageButton?.SetActive(config.StorePageUrl != null);
        feedbackButton?.SetActive(config.SupportEmail != null);
        privacyButton?.SetActive(config.PrivacyPolicyUrl != null);
        SpreadEntries();
        var current = LocalizationManager.Of(World).Language;
        for (int i = 0; i < languageMarks.Count && i < Languages.Supported.Count; i++)
            languageMarks[i].SetActive(Languages.Supported[i] == current);
    }

    /// <summary>Room between the entries of the row of ways out.</summary>
    public const float EntrySpacing = 230;

    /// <summary>The entries that show share the row from its middle, so a hidden one leaves no gap.</summary>
    void SpreadEntries()
    {
        SceneObject?[] row = [rateButton, feedbackButton, privacyButton, storePageButton];
        int shown = row.Count(e => e != null && e.ActiveSelf), i = 0;
        foreach (var e in row)
        {
            if (e == null || !e.ActiveSelf) continue;
            var at = PanelView.GetAnchored(e);
            PanelView.SetAnchored(e, at with { X = (i++ - (shown - 1) / 2f) * EntrySpacing });
        }
    }

    public void ShowSettings()
    {
        Refresh();
        if (settings != null) CommonCanvasHandler.Instance?.SetVisibility(PanelVisibility.Show, settings);
    }

    public void HideSettings()
    {
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        if (settings != null) CommonCanvasHandler.Instance?.SetVisibility(PanelVisibility.Hide, settings);
    }

    public void OnMusicToggled(bool status)
    {
        PrefsHandler.SetPrefValue(PrefsAttribute.MusicStatus, status);
        if (status) PluginManager.Instance?.PlayBgSound(); else PluginManager.Instance?.PauseBgMusic();
        Refresh();
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        AnalyticsHandler.LogEvent("music_turn_on_off", new Parameter("status", status ? "on" : "off"));
    }

    public void OnSoundsToggled(bool status)
    {
        PrefsHandler.SetPrefValue(PrefsAttribute.SoundsStatus, status);
        Refresh();
        // After storing: turning sounds off is silent, turning them on clicks.
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        AnalyticsHandler.LogEvent("SFX_Turn_on_off", new Parameter("status", status ? "on" : "off"));
    }

    public void OnFullScreenToggled(bool status)
    {
        SettingsStore.Of(World).SetInt(StoredSettings.FullScreen, status ? 1 : 0);
        World.Screen.FullScreenRequest = status;
        Refresh();
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
    }

    public void OnLanguageChosen(string code)
    {
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        LocalizationManager.Of(World).SetLanguage(code);
        Refresh();
    }

    public void OnSupportClicked()
    {
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        EmailHandler.SendEmail("");
    }

    public void OnRateUsClicked()
    {
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        PluginManager.Instance?.OpenRateUsInStore();
        AnalyticsHandler.LogEvent("Rate_button_tap", new Parameter("Rate_button_tap", "Rate_button_tap"));
    }

    public void OnPrivacyClicked() => PluginManager.Instance?.OpenPrivacyPolicy(showParentalGate: true, playButtonClickSound: true);

    public void OnStorePageClicked()
    {
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        PluginManager.Instance?.OpenStorePage();
    }

    /// <summary>A start without --windowed or --fullscreen comes back in the window mode the player chose last.</summary>
    void ApplyStoredWindowMode()
    {
        if (HostSettings.Of(World).WindowModeGiven) return;
        var store = SettingsStore.Of(World);
        if (!store.HasKey(StoredSettings.FullScreen)) return;
        bool wanted = store.GetInt(StoredSettings.FullScreen) == 1;
        if (wanted != World.Screen.FullScreen) World.Screen.FullScreenRequest = wanted;
    }
}
