/*
 * Loads and shows full-screen ads through a shared state machine in FullScreenAdViewer, with the
 * interstitial and rewarded formats supplying the unit, the request and the guards on loading.
 * Control runs in a circle: StartLoad waits, LoadAfter sends the request, OnLoaded stores the ad
 * or calls Failed, and the ad's close or failure events lead back to a load. adLoadState is what
 * the guards and show methods decide by, so it has to be set before a reload is asked for.
 */
using System.Collections;
using System.Globalization;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Packages.Ads;
using Confetti.Platform.Routines;

namespace Confetti.Game.Modules;

/// <summary>
/// One full-screen format's states: None → Loading (a delay, then the request) → Loaded or Failed; Loaded → shown →
/// closed → None → reload; Failed → retry after the back-off, or stays Failed until a show request. A loaded ad the
/// provider can no longer show (it expired) is destroyed and loaded again instead of sitting in Loaded for good.
/// </summary>
public abstract class FullScreenAdViewer : Behaviour
{
    public AdLoadState adLoadState = AdLoadState.None;
    public float adFailedRetryDelay = 10;
    public const int maxAdFailedRetryCount = AdRetry.MaxFailedRetryCount;
    /// <summary>
    /// Failures in a row, of loading and of showing alike; a successful load sets it back to 0.
    /// </summary>
    public int adFailedRetryCounter;
    protected IFullScreenAd? _ad;
    Routine? _loading;

    /// <summary>"Interstitial" or "Rewarded", as the log lines begin.</summary>
    protected abstract string Format { get; }
    /// <summary>How the back-off lines begin: "Ad" or "Reward Ad".</summary>
    protected abstract string RetryPrefix { get; }
    protected abstract string UnitId { get; }
    protected abstract void Request(IAdsSdk sdk, Action<IFullScreenAd?, string?> onLoaded);
    /// <summary>What a close does after the state went back to None.</summary>
    protected abstract void ReloadAfterClose();

    public IFullScreenAd? LoadedAd => _ad;
    string Lower => Format.ToLowerInvariant();

    protected static bool SdkReady() => AdsHandler.Instance is { IsInitialized: true };

    /// <summary>
    /// With the default base of 10 seconds, failures 1 to 5 give 10, the 6th gives 20, the 20th
    /// gives 160 and the 21st gives AdRetry.Never, which the Reload overrides reject as negative.
    /// </summary>
    public float GetDelayForReloadingAfterFail() => AdRetry.Delay(adFailedRetryCounter, adFailedRetryDelay, RetryPrefix, World.Log);

    protected void StartLoad(float delay)
    {
        World.Log.Info("Loading the " + Lower + " ad.");
        // Set before the delay, not after it, so other load calls are turned away during the wait
        // too. A show request during a retry delay therefore finds Loading, not Failed.
        adLoadState = AdLoadState.Loading;
        _loading = StartRoutine(LoadAfter(delay));
    }

    IEnumerator LoadAfter(float delay)
    {
        yield return new WaitSeconds(delay);
        // The previous ad is kept through the delay and let go just before the new request.
        _ad?.Destroy();
        _ad = null;
        var sdk = AdsHandler.Instance?.Sdk;
        if (sdk == null) { Failed("no advertising provider"); yield break; }
        // Comes after _ad is cleared because a provider may answer inside this call, as the house
        // provider does; clearing afterwards would throw away the new ad.
        Request(sdk, OnLoaded);
    }

    void OnLoaded(IFullScreenAd? ad, string? error)
    {
        // An error counts as a failure even if an ad came with it.
        if (ad == null || error != null)
        {
            Failed(error ?? "no ad");
            return;
        }
        adLoadState = AdLoadState.Loaded;
        adFailedRetryCounter = 0;
        World.Log.Info(Format + " ad loaded with response : " + ad.ResponseInfo);
        _ad = ad;
        RegisterEventHandlers(ad);
        RegisterReloadHandler(ad);
    }

    void Failed(string error)
    {
        // The state has to leave Loading before Reload, whose overrides return at once while it is
        // Loading. The counter goes up first as well, so the delay takes this failure into
        // account.
        adLoadState = AdLoadState.Failed;
        adFailedRetryCounter++;
        World.Log.Error(Format + " ad failed to load an ad with error : " + error);
        Reload(GetDelayForReloadingAfterFail());
    }

    /// <summary>The load with a delay, under this format's guard.</summary>
    protected abstract void Reload(float delay);

    /// <summary>
    /// These handlers only write to the log; the ones that move the state are in
    /// RegisterReloadHandler.
    /// </summary>
    public void RegisterEventHandlers(IFullScreenAd ad)
    {
        ad.Paid += (value, currency) => World.Log.Info(Format + " ad paid " + value + " " + currency + ".");
        ad.Impression += () => World.Log.Info(Format + " ad recorded an impression.");
        ad.Clicked += () => World.Log.Info(Format + " ad was clicked.");
        ad.FullScreenOpened += () => World.Log.Info(Format + " ad full screen content opened.");
        ad.FullScreenClosed += () => World.Log.Info(Format + " ad full screen content closed.");
        ad.FullScreenFailed += error => World.Log.Error(Format + " ad failed to open full screen content with error : " + error);
    }

    public void RegisterReloadHandler(IFullScreenAd ad)
    {
        // A late event of an ad already replaced must not move the current one's state.
        ad.FullScreenClosed += () =>
        {
            if (!ReferenceEquals(ad, _ad) || IsDestroyed) return;
            // Has to come before the reload: the interstitial's delayed load refuses to start
            // while the state is Loaded.
            adLoadState = AdLoadState.None;
            World.Log.Info(Format + " Ad full screen content closed.");
            ReloadAfterClose();
        };
        ad.FullScreenFailed += error =>
        {
            if (!ReferenceEquals(ad, _ad) || IsDestroyed) return;
            adLoadState = AdLoadState.Failed;
            // A failed show lengthens the back-off just as a failed load does.
            adFailedRetryCounter++;
            World.Log.Error(Format + " ad failed to open full screen content with error : " + error);
            Reload(GetDelayForReloadingAfterFail());
        };
    }

    /// <summary>The loaded ad cannot be shown any more: let it go and load another.</summary>
    protected void ReplaceStaleAd()
    {
        _ad?.Destroy();
        // With the field cleared, a late event of the old ad fails the reference test in its
        // handlers and changes nothing.
        _ad = null;
        adLoadState = AdLoadState.None;
        StopRoutine(_loading);
        Reload(0);
    }

    protected override void OnDestroyed() => _ad?.Destroy();
}

/// <summary>The interstitial between activities, at most one every <see cref="AdsHandler.TimeBetweenInterstitialAdInSecs"/>.</summary>
public sealed class InterstitialAdViewer : FullScreenAdViewer
{
    /// <summary>Game time of the last show; starts at creation, so the first show also waits the full interval.</summary>
    public float LastInterstitialShownTime;

    /// <summary>
    /// Looked up in the registry because the base class here is FullScreenAdViewer and not
    /// SingletonBehaviour.
    /// </summary>
    public static InterstitialAdViewer? Instance => SingletonRegistry.Current?.Get<InterstitialAdViewer>();

    protected override string Format => "Interstitial";
    protected override string RetryPrefix => "Ad";
    protected override string UnitId => AdsHandler.Instance?.InterstitialADUnitId ?? AdsHandler._interstitialAdTestUnitId;
    protected override void Request(IAdsSdk sdk, Action<IFullScreenAd?, string?> onLoaded) =>
        sdk.LoadInterstitial(UnitId, onLoaded);
    /// <summary>
    /// Waits five seconds after a close before the next request; the rewarded format reloads with
    /// no delay.
    /// </summary>
    protected override void ReloadAfterClose() => LoadInterstitialAd(5);
    protected override void Reload(float delay) => LoadInterstitialAd(delay);

    protected override void OnCreated()
    {
        var registry = SingletonRegistry.Of(World);
        if (registry.Get<InterstitialAdViewer>() is { } other && !ReferenceEquals(other, this))
        {
            // Removes the component alone, because the object it sits on also carries others, such
            // as the ads handler that added it.
            World.Destroy(this);
            return;
        }
        registry.Set(this);
        LastInterstitialShownTime = (float)World.Clock.Time;
        World.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        SingletonRegistry.Of(World).ClearIf(this);
    }

    /// <summary>
    /// The overload without a delay is the one that fits here, so the first request goes out two
    /// seconds after the provider is ready.
    /// </summary>
    public void StartLoadingAd() => this.WaitUntilAndInvoke(SdkReady, LoadInterstitialAd);

    /// <summary>
    /// Unlike the overload with a delay, this one checks that the provider is reachable and accepts
    /// the Loaded state, in which case the ad held is replaced.
    /// </summary>
    public void LoadInterstitialAd()
    {
        if (adLoadState == AdLoadState.Loading || !AdsHandler.IsNetworkReachable()) return;
        StartLoad(2);
    }

    public void LoadInterstitialAd(float delay)
    {
        // A negative delay is AdRetry.Never: the state stays Failed until a call without a delay,
        // such as the one ShowInterstitialAd makes.
        if (delay < 0 || adLoadState is AdLoadState.Loading or AdLoadState.Loaded) return;
        StartLoad(delay);
    }

    /// <summary>
    /// Past the switch the state is Loaded. With a limit of 90 and the last show at 100, a request
    /// at 150 is refused and the ad is kept, while one at 190 passes because 90 is not below 90.
    /// </summary>
    public void ShowInterstitialAd()
    {
        World.Log.Info("Inside ShowInterstitialAd");
        switch (adLoadState)
        {
            case AdLoadState.None:
            case AdLoadState.Failed:
                World.Log.Warn("Interstitial ad is not loaded yet. Loading Now!!");
                LoadInterstitialAd();
                return;
            case AdLoadState.Loading:
                World.Log.Warn("Interstitial ad is not ready yet.");
                return;
        }
        float now = (float)World.Clock.Time;
        float elapsed = now - LastInterstitialShownTime;
        float limit = AdsHandler.Instance?.TimeBetweenInterstitialAdInSecs ?? 90;
        if (elapsed < limit)
        {
            World.Log.Warn("Interstitial Ad is NOT shown as time passed since last ad is only "
                           + elapsed.ToString(CultureInfo.InvariantCulture) + " secs < " + limit.ToString(CultureInfo.InvariantCulture) + " secs");
            return;
        }
        if (_ad != null && _ad.CanShow())
        {
            World.Log.Info("Showing interstitial ad.");
            // Taken as the ad opens, so the interval runs from show to show and not from the
            // close.
            LastInterstitialShownTime = now;
            _ad.Show();
            return;
        }
        World.Log.Warn("Interstitial ad is not ready yet.");
        ReplaceStaleAd();
    }
}

/// <summary>A rewarded ad offered by content (a control calls <see cref="ShowRewardedAd"/>); lives with its scene.</summary>
public sealed class RewardedAdViewer : FullScreenAdViewer
{
    public const string ADTestUnitId = "test/rewarded";
    public bool useTestAd = true;
    public string _adUnitId = "house/rewarded";
    public GameEvent OnRewardEarned = new();

    public bool IsAdLoaded => _ad != null && adLoadState == AdLoadState.Loaded;

    protected override string Format => "Rewarded";
    protected override string RetryPrefix => "Reward Ad";
    protected override string UnitId => useTestAd ? ADTestUnitId : _adUnitId;
    /// <summary>
    /// The ad is stored by the base class as a plain IFullScreenAd, which is why ShowRewardedAd
    /// tests for IRewardedAd again.
    /// </summary>
    protected override void Request(IAdsSdk sdk, Action<IFullScreenAd?, string?> onLoaded) =>
        sdk.LoadRewarded(UnitId, (ad, error) => onLoaded(ad, error));
    protected override void ReloadAfterClose() => LoadRewardedAd();
    protected override void Reload(float delay) => LoadRewardedAd(delay);

    /// <summary>
    /// Starts its own loading, whereas the interstitial viewer is started by AdsHandler.
    /// </summary>
    protected override void OnStart() => StartLoadingAd();

    public void StartLoadingAd() => this.WaitUntilAndInvoke(SdkReady, LoadRewardedAd);

    public void LoadRewardedAd()
    {
        if (adLoadState == AdLoadState.Loading || !AdsHandler.IsNetworkReachable()) return;
        StartLoad(0);
    }

    public void LoadRewardedAd(float delay)
    {
        // When the provider is unreachable no load is scheduled, so after a failure the state
        // stays Failed until the next show request.
        if (delay < 0 || adLoadState == AdLoadState.Loading || !AdsHandler.IsNetworkReachable()) return;
        StartLoad(delay);
    }

    /// <summary>True when the ad was shown; the reward arrives later through <see cref="OnRewardEarned"/>.</summary>
    public bool ShowRewardedAd()
    {
        World.Log.Info("Inside ShowRewardedAd");
        switch (adLoadState)
        {
            case AdLoadState.None:
            case AdLoadState.Failed:
                World.Log.Warn("Rewarded ad is not loaded yet. Loading Now!!");
                LoadRewardedAd();
                return false;
            case AdLoadState.Loading:
                World.Log.Warn("Rewarded ad is not ready yet.");
                return false;
        }
        // Loaded alone is not enough, since an ad may have expired since; one that cannot show is
        // replaced and the caller gets false.
        if (_ad is IRewardedAd ad && ad.CanShow())
        {
            World.Log.Info("Showing rewarded ad.");
            ad.Show(OnReward);
            return true;
        }
        World.Log.Warn("Rewarded ad is not ready yet.");
        ReplaceStaleAd();
        return false;
    }

    void OnReward(string type, double amount)
    {
        World.Log.Info("User has earned the reward. Reward type : " + type + " Reward amount : " + amount.ToString(CultureInfo.InvariantCulture));
        // Listeners get the bare signal; type and amount go to the log only.
        OnRewardEarned.Invoke();
    }
}
