using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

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
