using System.Numerics;

namespace Confetti.Platform.Packages.Ads;

/// <summary>A banner's size in density-independent units; <see cref="Adaptive"/> lets the provider pick the height.</summary>
public readonly record struct AdSize(int Width, int Height, bool Adaptive = false)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize Leaderboard = new(728, 90);
}

public enum BannerPosition { Top, Bottom }

public enum AdapterState { NotReady, Ready }

/// <summary>What initialisation reports: a status text and each adapter's readiness.</summary>
public sealed record AdsInitStatus(string Status, IReadOnlyList<(string Name, AdapterState State)> Adapters);

/// <summary>
/// The advertising provider. Every callback and event arrives on the main thread (a provider that works elsewhere
/// hands its results over with the world's Post). Nothing here implies a network: a provider may be entirely local.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Whether loads can be asked for now (the provider's own notion of reachability).</summary>
    bool IsReachable { get; }

    /// <summary>Marks every later request as directed at children.</summary>
    void SetChildDirected(bool childDirected);

    void Initialize(Action<AdsInitStatus> onComplete);

    /// <summary>The anchored adaptive banner for the current orientation at <paramref name="width"/> (0: full width).</summary>
    AdSize AdaptiveBanner(int width);

    IBannerView CreateBanner(string unitId, AdSize size, BannerPosition position);

    /// <summary>Loads one interstitial; the callback gets the ad, or null and the error text.</summary>
    void LoadInterstitial(string unitId, Action<IFullScreenAd?, string?> onLoaded);

    void LoadRewarded(string unitId, Action<IRewardedAd?, string?> onLoaded);
}

public interface IBannerView
{
    event Action? Loaded;
    event Action<string>? LoadFailed;
    event Action<long, string>? Paid;
    event Action? Impression;
    event Action? Clicked;
    event Action? FullScreenOpened;
    event Action? FullScreenClosed;

    void Load();
    void Show();
    void Hide();
    void Destroy();
    Vector2 SizeInPixels { get; }
    string ResponseInfo { get; }
}

public interface IFullScreenAd
{
    event Action<long, string>? Paid;
    event Action? Impression;
    event Action? Clicked;
    event Action? FullScreenOpened;
    event Action? FullScreenClosed;
    event Action<string>? FullScreenFailed;

    bool CanShow();
    void Show();
    void Destroy();
    string ResponseInfo { get; }
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onReward"/> gets the reward type and amount when it is earned.</summary>
    void Show(Action<string, double> onReward);
}
