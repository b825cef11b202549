using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>
/// The app's own usage figures and the app-level events: the open counter (counting the first start), the longest
/// session and the mean session length, sent on open, pause, resume and quit. The mean is a true mean over all
/// sessions (this one counted with its length so far); before the first start has been counted nothing is divided.
/// </summary>
public sealed class AppUsageDataHandler : SingletonBehaviour<AppUsageDataHandler>
{
    public const string ProductName = "Confetti";
    /// <summary>How the desktop build is installed; there is no store on the desktop.</summary>
    public const string InstallerName = "desktop";
    public const string InstallMode = "Standalone";

    // The mean over the sessions before this one, as it stood when this one started.
    float _earlierMean;
    bool _counted;

    static SettingsStore Store => SettingsStore.Current;

    public int AppOpenCounter
    {
        get => Store.GetInt(StoredSettings.AppOpenCounter, StoredSettings.AppOpenCounterDefault);
        private set => Store.SetInt(StoredSettings.AppOpenCounter, value);
    }

    public float AveragePlayTimeInSeconds
    {
        get => Store.GetFloat(StoredSettings.AveragePlayTimeInSeconds, StoredSettings.PlayTimeDefault);
        private set => Store.SetFloat(StoredSettings.AveragePlayTimeInSeconds, value);
    }

    public float HighestPlayTimeInSeconds
    {
        get => Store.GetFloat(StoredSettings.HighestPlayTimeInSeconds, StoredSettings.PlayTimeDefault);
        private set => Store.SetFloat(StoredSettings.HighestPlayTimeInSeconds, value);
    }

    /// <summary>Whole seconds of game time since the app started.</summary>
    public int SessionDuration => (int)World.Clock.Time;
    public string SessionGroup => TimeGroups.Session(SessionDuration);

    protected override void OnStart()
    {
        int count = AppOpenCounter;
        _earlierMean = AveragePlayTimeInSeconds;
        if (count > 0)
        {
            AppOpenCounter = count + 1;
            _counted = true;
            AnalyticsHandler.LogEvent("app_open",
                new Parameter("app_name", ProductName),
                new Parameter("app_version", SettingsHandler.AppVersion),
                new Parameter("app_open_counter", (long)(count + 1)));
        }
        else
        {
            AppOpenCounter = 1;
            _counted = true;
            _earlierMean = 0;
            AnalyticsHandler.LogEvent("first_app_open",
                new Parameter("app_installer_name", InstallerName),
                new Parameter("install_mode", InstallMode));
        }
    }

    protected override void OnAppPause(bool paused)
    {
        UpdateHighest();
        UpdateMean();
        SendSession(paused ? "app_paused" : "app_resumed");
    }

    protected override void OnAppQuit()
    {
        UpdateMean();
        UpdateHighest();
        SendSession("app_quit");
    }

    void UpdateHighest()
    {
        float t = SessionDuration;
        if (HighestPlayTimeInSeconds < t) HighestPlayTimeInSeconds = t;
    }

    void UpdateMean()
    {
        // Before this run was counted there is no session to divide by.
        if (!_counted) return;
        int n = AppOpenCounter;
        if (n <= 0) return;
        AveragePlayTimeInSeconds = (_earlierMean * (n - 1) + SessionDuration) / n;
    }

    void SendSession(string eventName)
    {
        AnalyticsHandler.LogEvent(eventName,
            new Parameter("app_name", ProductName),
            new Parameter("app_version", SettingsHandler.AppVersion),
            new Parameter("app_open_counter", (long)AppOpenCounter),
            new Parameter("session_time_group", SessionGroup),
            new Parameter("average_play_duration", (double)AveragePlayTimeInSeconds),
            new Parameter("highest_play_duration", (double)HighestPlayTimeInSeconds));
        AnalyticsHandler.LogEvent("game_length", new Parameter("length", SessionGroup));
    }
}
