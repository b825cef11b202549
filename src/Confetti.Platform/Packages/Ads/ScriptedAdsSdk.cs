/*
 * Answers each ad request in memory, inside the call that makes it, unless initialisation is held.
 * Interstitial and rewarded loads both go through Next, which takes one outcome from a shared
 * queue and yields either an error or a new Ad. Ads and banners are also kept in lists, so the
 * driving code can reach the same objects the caller received and raise their events by hand.
 * Banners stay outside the script: their loads neither use up outcomes nor count in the SDK's
 * totals.
 */
using System.Numerics;

namespace Confetti.Platform.Packages.Ads;

/// <summary>
/// The headless twin of the advertising provider: loads answer at once from a script of outcomes (success unless
/// told otherwise), loaded ads can be made to expire, shows are counted and closes are raised by hand.
/// </summary>
public sealed class ScriptedAdsSdk : IAdsSdk
{
    /// <summary>
    /// Holds errors only, one per load to fail; an empty queue means success.
    /// </summary>
    readonly Queue<string?> _outcomes = new();

    public bool IsReachable { get; set; } = true;
    public bool ChildDirected { get; private set; }
    /// <summary>Hold initialisation until <see cref="CompleteInit"/>.</summary>
    public bool HoldInit { get; set; }
    /// <summary>
    /// Read when the callback runs, so a change made while initialisation is held is what the
    /// callback receives.
    /// </summary>
    public AdsInitStatus InitStatus { get; set; } = new("Ready", [("house", AdapterState.Ready), ("spare", AdapterState.NotReady)]);
    public int Loads { get; private set; }
    public List<string> LoadedUnits { get; } = new();
    public List<Ad> Ads { get; } = new();
    public List<Banner> Banners { get; } = new();
    /// <summary>
    /// Room for one callback: a second held Initialize replaces the first.
    /// </summary>
    Action<AdsInitStatus>? _pendingInit;

    /// <summary>The next <paramref name="count"/> loads fail with <paramref name="error"/>.</summary>
    public void FailNext(int count, string error = "No fill")
    {
        // Calls add up in order: FailNext(2) and then FailNext(1, "x") fail three loads, the last
        // with "x".
        for (int i = 0; i < count; i++) _outcomes.Enqueue(error);
    }

    public void SetChildDirected(bool childDirected) => ChildDirected = childDirected;

    public void Initialize(Action<AdsInitStatus> onComplete)
    {
        if (HoldInit) { _pendingInit = onComplete; return; }
        onComplete(InitStatus);
    }

    public void CompleteInit()
    {
        var pending = _pendingInit;
        // Cleared before the call, so a callback that starts another held initialisation keeps its
        // new pending entry.
        _pendingInit = null;
        pending?.Invoke(InitStatus);
    }

    public AdSize AdaptiveBanner(int width) => new(width > 0 ? width : 1280, 60, Adaptive: true);

    public IBannerView CreateBanner(string unitId, AdSize size, BannerPosition position)
    {
        var b = new Banner(size, position);
        Banners.Add(b);
        return b;
    }

    public void LoadInterstitial(string unitId, Action<IFullScreenAd?, string?> onLoaded)
    {
        var (ad, error) = Next(unitId);
        onLoaded(ad, error);
    }

    public void LoadRewarded(string unitId, Action<IRewardedAd?, string?> onLoaded)
    {
        var (ad, error) = Next(unitId);
        onLoaded(ad, error);
    }

    (Ad? Ad, string? Error) Next(string unitId)
    {
        // Counted before the outcome is known, so failed loads show up in both records.
        Loads++;
        LoadedUnits.Add(unitId);
        var error = _outcomes.Count > 0 ? _outcomes.Dequeue() : null;
        if (error != null) return (null, error);
        // Failed loads take no number: after one failure and one success, the ad is number 1.
        var ad = new Ad(Ads.Count + 1);
        Ads.Add(ad);
        return (ad, null);
    }

    public sealed class Ad(int number) : IRewardedAd
    {
        public event Action<long, string>? Paid;
        public event Action? Impression;
        public event Action? Clicked;
        public event Action? FullScreenOpened;
        public event Action? FullScreenClosed;
        public event Action<string>? FullScreenFailed;

        public int Number { get; } = number;
        public bool Expired { get; set; }
        public bool Destroyed { get; private set; }
        public int Shows { get; private set; }
        /// <summary>The next show fails to open with this error.</summary>
        public string? FailToOpen { get; set; }
        Action<string, double>? _onReward;

        public string ResponseInfo => "scripted ad " + Number;
        /// <summary>
        /// FailToOpen plays no part here, so an ad can report that it is ready and still fail to
        /// open.
        /// </summary>
        public bool CanShow() => !Expired && !Destroyed;
        public void Show() => Show(null!);

        public void Show(Action<string, double> onReward)
        {
            // Cleared before the event, so the error serves one attempt and a handler may show
            // again at once. A failed attempt leaves Shows and the reward callback as they were.
            if (FailToOpen is { } error) { FailToOpen = null; FullScreenFailed?.Invoke(error); return; }
            Shows++;
            // Stored before the events, so a handler of FullScreenOpened can already call Earn. A
            // plain Show stores null, which makes Earn do nothing.
            _onReward = onReward;
            FullScreenOpened?.Invoke();
            Impression?.Invoke();
        }

        public void Earn(string type, double amount) => _onReward?.Invoke(type, amount);
        public void Click() => Clicked?.Invoke();
        public void Pay(long value, string currency) => Paid?.Invoke(value, currency);
        public void Close() => FullScreenClosed?.Invoke();
        public void Destroy() => Destroyed = true;
    }

    public sealed class Banner(AdSize size, BannerPosition position) : IBannerView
    {
        public event Action? Loaded;
        public event Action<string>? LoadFailed;
        public event Action<long, string>? Paid;
        public event Action? Impression;
        public event Action? Clicked;
        public event Action? FullScreenOpened;
        public event Action? FullScreenClosed;

        public AdSize Size { get; } = size;
        public BannerPosition Position { get; } = position;
        /// <summary>
        /// Starts true: a banner counts as visible until Hide, whether or not it has loaded.
        /// </summary>
        public bool Visible { get; private set; } = true;
        public bool Destroyed { get; private set; }
        public int Loads { get; private set; }
        public string ResponseInfo => "scripted banner";
        public Vector2 SizeInPixels => new(Size.Width, Size.Height);

        public void Load() { Loads++; Loaded?.Invoke(); }
        public void Fail(string error) => LoadFailed?.Invoke(error);
        public void Show() => Visible = true;
        public void Hide() => Visible = false;
        public void Destroy() => Destroyed = true;
        /// <summary>
        /// Raises the events in a fixed order, leaving out Loaded and LoadFailed, which come from
        /// Load and Fail.
        /// </summary>
        public void RaiseAll(long value, string currency)
        {
            Paid?.Invoke(value, currency); Impression?.Invoke(); Clicked?.Invoke();
            FullScreenOpened?.Invoke(); FullScreenClosed?.Invoke();
        }
    }
}
