/*
 * Keeps one banner view and drives it through waiting, creation, loading and retry. A load starts
 * once AdsHandler reports IsInitialized; then the view is made, its handlers are attached and Load
 * is called. A failed load or an unreachable provider schedules DestroyAndReload, which starts the
 * same path again with a fresh view.
 */
using Confetti.Platform.Packages.Ads;
using Confetti.Platform.Routines;

namespace Confetti.Game.Modules;

/// <summary>The banner: at most one pending wait-then-load; a reload cancels it. Load failures retry every 10 s.</summary>
public sealed class BannerAdViewer : SingletonBehaviour<BannerAdViewer>
{
    const float _retryDelayAfterError = 10;
    const float _retryDelayWithoutNetwork = 30;
    IBannerView? _bannerView;
    Routine? adLoadCoroutine;

    public bool IsShowing { get; private set; }
    public IBannerView? View => _bannerView;
    public bool HasPendingLoad => adLoadCoroutine is { IsDone: false };

    static AdsHandler? Ads => AdsHandler.Instance;
    static bool Ready() => Ads is { IsInitialized: true };

    protected override void OnCreated()
    {
        base.OnCreated();
        World.DontDestroyOnLoad(SceneObject);
    }

    public void StartLoadingAndShowAd() =>
        adLoadCoroutine = this.WaitUntilAndInvoke(Ready, () => { CreateBannerView(); LoadAd(); });

    public void DestroyAndReload()
    {
        StopRoutine(adLoadCoroutine);
        // The old view is destroyed inside the callback, so it stays in place until the provider
        // is ready to replace it.
        adLoadCoroutine = this.WaitUntilAndInvoke(Ready, () => { DestroyAd(); CreateBannerView(); LoadAd(); });
    }

    public void CreateBannerView()
    {
        World.Log.Info("Creating banner view");
        // Letting go of the previous view first keeps it to one at a time; without a provider the
        // field then stays null.
        DestroyAd();
        if (Ads is not { Sdk: { } sdk } ads) return;
        var view = sdk.CreateBanner(ads.BannerADUnitId, ads.BannerAdSize, ads.bannerAdPosition);
        _bannerView = view;
        // Handlers go on when the view is made, so a second load on the same view does not log twice.
        view.Loaded += () => World.Log.Info("Banner view loaded an ad with response : " + view.ResponseInfo);
        view.LoadFailed += error =>
        {
            World.Log.Error("Banner view failed to load an ad with error : " + error);
            Invoke(DestroyAndReload, _retryDelayAfterError);
        };
        view.Paid += (value, currency) => World.Log.Info("Banner view paid " + value + " " + currency + ".");
        view.Impression += () => World.Log.Info("Banner view recorded an impression.");
        view.Clicked += () => World.Log.Info("Banner view was clicked.");
        view.FullScreenOpened += () => World.Log.Info("Banner view full screen content opened.");
        view.FullScreenClosed += () => World.Log.Info("Banner view full screen content closed.");
    }

    public void LoadAd()
    {
        if (!AdsHandler.IsNetworkReachable())
        {
            Invoke(DestroyAndReload, _retryDelayWithoutNetwork);
            return;
        }
        if (_bannerView == null) CreateBannerView();
        // Still null when there is no provider, since CreateBannerView returns early then.
        if (_bannerView == null) return;
        World.Log.Info("Loading banner ad.");
        _bannerView.Load();
        // Each load applies ShowBannerAtStart anew, so a visibility set before a reload is not
        // carried over.
        SetAdVisibility(Ads?.ShowBannerAtStart ?? false);
        adLoadCoroutine = null;
    }

    public void SetAdVisibility(bool value)
    {
        if (value) _bannerView?.Show(); else _bannerView?.Hide();
        // Records what was last asked for, even when there is no view to show.
        IsShowing = value;
    }

    public void DestroyAd()
    {
        if (_bannerView == null) return;
        World.Log.Info("Destroying banner ad.");
        _bannerView.Destroy();
        _bannerView = null;
    }
}
