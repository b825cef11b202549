using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>Opens pages in the system browser. The desktop host registers the real one; headless records them.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

public static class UrlOpener
{
    sealed class Recorder : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public void Open(string url) => Opened.Add(url);
    }

    public static void Open(World world, string url)
    {
        Log.Print("Opening URL: " + url);
        var opener = world.GetService<IUrlOpener>();
        if (opener == null) { opener = new Recorder(); world.SetService(opener); }
        try { opener.Open(url); }
        catch (Exception e) { world.Log.Error($"Could not open {url}: {e.Message}"); }
    }

    /// <summary>Pages opened in a world without a browser (tests).</summary>
    public static IReadOnlyList<string> Recorded(World world) =>
        (world.GetService<IUrlOpener>() as Recorder)?.Opened ?? (IReadOnlyList<string>)Array.Empty<string>();
}

/// <summary>The platform's in-app review flow. On the desktop there is none: the request is logged and counted.</summary>
public sealed class InAppReview
{
    public int Requests { get; private set; }

    public static InAppReview Of(World world)
    {
        var r = world.GetService<InAppReview>();
        if (r == null) { r = new InAppReview(); world.SetService(r); }
        return r;
    }

    public void RequestReviewFlow()
    {
        Requests++;
        Log.Print("In-app review flow requested");
    }
}

/// <summary>The app's own rating dialog. Its panel comes with the grown-up services; for now it logs.</summary>
public sealed class RateUsDialogHandler : Behaviour
{
    public int OpenCount { get; private set; }
    public bool AlreadyRated => SettingsStore.Of(World).GetInt(StoredSettings.Rated, StoredSettings.RatedDefault) == 1;

    public void OpenRateUsDialog()
    {
        OpenCount++;
        if (AlreadyRated) return;
        Log.Print("Rate us dialog requested");
    }
}

/// <summary>The adult check. Until its panel is built, it logs and grants nothing (the safe answer).</summary>
public sealed class ParentalGateHandler : Behaviour
{
    public int Requests { get; private set; }

    public void ShowParentalGate(Action? onAccessGranted)
    {
        _ = onAccessGranted;
        Requests++;
        Log.Print("Parental gate requested");
    }

    public void HideParentalGate() { }
}

/// <summary>The settings panel. The switches work; the panel itself comes later (show and hide log for now).</summary>
public sealed class SettingsHandler : Behaviour
{
    public string versionName = "";

    protected override void OnStart() =>
        versionName = typeof(SettingsHandler).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static bool IsBgmEnabled() => PrefsHandler.GetStatus(PrefsAttribute.MusicStatus);
    public static bool IsSfxEnabled() => PrefsHandler.GetStatus(PrefsAttribute.SoundsStatus);

    public void ShowSettings() => Log.Print("Settings panel requested");

    public void HideSettings()
    {
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        Log.Print("Settings panel closed");
    }

    public void OnMusicToggled(bool status)
    {
        PrefsHandler.SetPrefValue(PrefsAttribute.MusicStatus, status);
        if (status) PluginManager.Instance?.PlayBgSound(); else PluginManager.Instance?.PauseBgMusic();
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        AnalyticsHandler.LogEvent("music_turn_on_off", new Parameter("status", status ? "on" : "off"));
    }

    public void OnSoundsToggled(bool status)
    {
        PrefsHandler.SetPrefValue(PrefsAttribute.SoundsStatus, status);
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        AnalyticsHandler.LogEvent("SFX_Turn_on_off", new Parameter("status", status ? "on" : "off"));
    }
}

/// <summary>Looks texts up by key. The table comes with localization; until then every look-up gives its default.</summary>
public sealed class LocalizationManager
{
    readonly bool _isReady;

    public LocalizationManager(World? world = null)
    {
        var w = world ?? World.Current;
        w.Log.Info("Is Localization CSV null? True");
        _isReady = false;
    }

    public bool IsReady => _isReady;

    public TE Get<TE>(string id, TE defValue, string column)
    {
        _ = id; _ = column;
        if (!_isReady) return defValue;
        return defValue;
    }

    public string GetText(string id, string defValue) => Get(id, defValue, "Text");
}

public readonly record struct Parameter(string Key, string Value);

/// <summary>Analytics events. The SDK comes later; events are logged.</summary>
public sealed class AnalyticsHandler : Behaviour
{
    /// <summary>The same, with parameters written as (key, value) pairs.</summary>
    public static void LogEvent(string eventName, (string Key, string Value) first, params (string Key, string Value)[] more)
    {
        var list = new Parameter[more.Length + 1];
        list[0] = new Parameter(first.Key, first.Value);
        for (int i = 0; i < more.Length; i++) list[i + 1] = new Parameter(more[i].Key, more[i].Value);
        LogEvent(eventName, list);
    }

    public static void LogEvent(string eventName, params Parameter[] parameters)
    {
        var w = World.CurrentOrNull;
        if (w == null) return;
        var text = parameters.Length == 0 ? eventName : eventName + " " + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value));
        w.Log.Info("Analytics: " + text);
    }

    /// <summary>A template's clone name without "(Clone)" and "Prefab" parts.</summary>
    /// <summary>An object or template name as an event value: ".prefab", "(Clone)", "/" and "./" removed, in that order.</summary>
    public static string RemovePrefabAndCloneText(string name) =>
        name.Replace(".prefab", "").Replace("(Clone)", "").Replace("/", "").Replace("./", "");
}

/// <summary>Advertising. The formats come later; requests are logged.</summary>
public sealed class AdsHandler : SingletonBehaviour<AdsHandler>
{
    public void ShowBannerAd() => Log.Print("Banner ad requested");
    public void HideBannerAd() => Log.Print("Banner ad hidden");

    public void ShowInterstitialAd(Action? onClosed = null)
    {
        Log.Print("Interstitial ad requested");
        onClosed?.Invoke();
    }

    public void ShowRewardedAd(Action? onRewarded = null)
    {
        Log.Print("Rewarded ad requested");
        onRewarded?.Invoke();
    }
}
