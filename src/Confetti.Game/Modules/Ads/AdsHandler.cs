using System.Globalization;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Packages.Ads;

namespace Confetti.Game.Modules;

public enum AdLoadState { None = 0, Loading = 1, Loaded = 2, Failed = 3 }

/// <summary>Banner sizes by their stored numbers; 1 and 3 are no size.</summary>
public enum BannerAdSizeEnum { Banner = 0, MediumRectangle = 2, LeaderBoard = 4, AdaptiveBanner = 5 }

/// <summary>
/// The advertising service: starts the provider, then the banner and interstitial viewers that live on its object.
/// Everything is off by default; a build or the settings file switches formats on. The provider comes from the world
/// (the house provider on the desktop, the scripted twin in tests); without one nothing ever loads.
/// </summary>
public sealed class AdsHandler : SingletonBehaviour<AdsHandler>
{
    public const string _bannerAdTestUnitId = "test/banner";
    public const string _interstitialAdTestUnitId = "test/interstitial";

    public bool IsInitialized { get; private set; }
    public bool isChildDirected = true;
    public bool hasBannerAds;
    public bool ShowBannerAtStart;
    public bool useBannerTestId = true;
    public string _bannerADUnitId = "house/banner";
    public BannerPosition bannerAdPosition = BannerPosition.Bottom;
    public BannerAdSizeEnum bannerAdSize = BannerAdSizeEnum.Banner;
    public bool bannerAdCustomWidth;
    public int bannerAdWidth;
    public BannerAdViewer? _bannerAdViewer;
    public bool hasInterstitialAds;
    public bool useInterstitialTestId = true;
    public string _interstitialADUnitId = "house/interstitial";
    public float TimeBetweenInterstitialAdInSecs = 90;
    public InterstitialAdViewer? _interstitialAdViewer;
    bool _setUp;

    /// <summary>The provider, taken from the world when this handler is made.</summary>
    public IAdsSdk? Sdk { get; private set; }

    public string BannerADUnitId => useBannerTestId ? _bannerAdTestUnitId : _bannerADUnitId;
    public string InterstitialADUnitId => useInterstitialTestId ? _interstitialAdTestUnitId : _interstitialADUnitId;
    public bool IsBannerAdShowing => _bannerAdViewer != null && _bannerAdViewer.IsShowing;
    public Vector2 BannerSize => _bannerAdViewer?.View?.SizeInPixels ?? Vector2.Zero;

    public AdSize BannerAdSize
    {
        get
        {
            switch (bannerAdSize)
            {
                case BannerAdSizeEnum.Banner: return AdSize.Banner;
                case BannerAdSizeEnum.MediumRectangle: return AdSize.MediumRectangle;
                case BannerAdSizeEnum.LeaderBoard: return AdSize.Leaderboard;
                case BannerAdSizeEnum.AdaptiveBanner:
                    int width = bannerAdCustomWidth ? bannerAdWidth : 0;
                    return Sdk?.AdaptiveBanner(width) ?? AdSize.Banner;
                default:
                    World.Log.Error("Ad Size Not Proper");
                    return AdSize.Banner;
            }
        }
    }

    protected override void OnCreated()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            World.Destroy(SceneObject);
            return;
        }
        base.OnCreated();
        World.DontDestroyOnLoad(SceneObject);
        Sdk = World.GetService<IAdsSdk>();
        SetUp();
    }

    void SetUp()
    {
        if (Sdk is { } sdk)
        {
            if (isChildDirected) sdk.SetChildDirected(true);
            sdk.Initialize(OnInitialized);
        }
        if (hasBannerAds)
        {
            _bannerAdViewer = SceneObject.GetOrAddComponent<BannerAdViewer>();
            _bannerAdViewer.StartLoadingAndShowAd();
        }
        if (hasInterstitialAds)
        {
            _interstitialAdViewer = SceneObject.GetOrAddComponent<InterstitialAdViewer>();
            _interstitialAdViewer.StartLoadingAd();
        }
        _setUp = true;
    }

    void OnInitialized(AdsInitStatus status)
    {
        World.Log.Info("Ads initialization complete: " + status.Status);
        foreach (var (name, state) in status.Adapters)
            World.Log.Info(state == AdapterState.Ready ? "Adapter: " + name + " is initialized." : "Adapter: " + name + " not ready.");
        IsInitialized = true;
    }

    /// <summary>Whether the provider can load now; the warning says so when it cannot. Never a network probe.</summary>
    public static bool IsNetworkReachable()
    {
        if (Instance?.Sdk is { IsReachable: true }) return true;
        World.CurrentOrNull?.Log.Warn("No Internet Connection");
        return false;
    }

    public void LoadBannerAd()
    {
        if (hasBannerAds) _bannerAdViewer?.DestroyAndReload();
    }

    public void ShowBannerAd()
    {
        if (hasBannerAds && _setUp) _bannerAdViewer?.SetAdVisibility(true);
    }

    public void HideBannerAd()
    {
        if (hasBannerAds && _setUp) _bannerAdViewer?.SetAdVisibility(false);
    }

    public void LoadInterstitialAd()
    {
        if (hasInterstitialAds && _setUp) _interstitialAdViewer?.LoadInterstitialAd();
    }

    public void ShowInterstitialAd()
    {
        Log.Print("Interstitial ad requested");
        if (hasInterstitialAds && _setUp) _interstitialAdViewer?.ShowInterstitialAd();
    }
}

/// <summary>A settings asset type for advertising; nothing reads it yet.</summary>
public sealed class AdsPreferencesSO { }

/// <summary>Marks an object that stands in for an ad while designing a screen: it survives scene changes.</summary>
public sealed class TemporaryAdVisualizer : Behaviour
{
    protected override void OnCreated() => World.DontDestroyOnLoad(SceneObject);
}

/// <summary>The retry back-off shared by the full-screen formats.</summary>
public static class AdRetry
{
    public const int MaxFailedRetryCount = 5;
    /// <summary>No automatic retry after this.</summary>
    public const float Never = -999f;

    /// <summary>
    /// The delay after the <paramref name="failures"/>-th failure in a row: <paramref name="baseDelay"/> up to five,
    /// ten seconds more for each one after that, and no retry at all after the twentieth.
    /// </summary>
    public static float Delay(int failures, float baseDelay, string prefix, EngineLog log)
    {
        if (failures <= MaxFailedRetryCount) return baseDelay;
        float delay = (failures - MaxFailedRetryCount) * 10 + baseDelay;
        log.Info(prefix + " Failed Retry Delay is increased to " + delay.ToString(CultureInfo.InvariantCulture)
                 + " secs as ad has failed consequently " + failures + " times");
        if (failures > 20)
        {
            delay = Never;
            log.Info(prefix + " has failed " + failures + " times. Ad Failed Retry Delay is set to -999f so that it will never be called again");
        }
        return delay;
    }
}
