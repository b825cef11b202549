/*
 * Runs the game's advertising code in headless worlds and checks when ads load, show, pay and
 * retry. Most tests build the nested Ads fixture, which scripts the provider, adds an AdsHandler
 * and steps one frame; they then move the clock with Until and read viewer states, provider
 * counters and log lines. HouseShell builds the other kind of world, with no provider service, so
 * that the house suggestion card takes over. Timing is simulated, so waits of many minutes cost
 * only frames. Log texts are matched literally, so rewording a message in the ad code breaks tests
 * here.
 */
using System.Globalization;
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using Confetti.Platform.Packages.Ads;

namespace Confetti.Game.Tests.Modules.Ads;

public class AdsTests
{
    /// <summary>A bare world with the advertising service configured as a build would, on the scripted provider.</summary>
    sealed class Ads
    {
        public HeadlessHost Host { get; } = new();
        public ScriptedAdsSdk Sdk => Host.Ads;
        public AdsHandler Handler { get; private set; } = null!;

        /// <summary>
        /// The order matters: the script reaches the provider before the handler exists, so
        /// failures or lost reachability are in place for the very first load. The configure
        /// callback runs after interstitials are switched on, so a test can switch them off again.
        /// The closing step gets the first load under way.
        /// </summary>
        public Ads(Action<ScriptedAdsSdk>? script = null, Action<AdsHandler>? configure = null)
        {
            script?.Invoke(Sdk);
            Handler = Host.World.CreateObject("AdsHandler").AddComponent<AdsHandler>(a =>
            {
                a.hasInterstitialAds = true;
                configure?.Invoke(a);
            });
            Host.Step();
        }

        public InterstitialAdViewer Interstitial => Handler._interstitialAdViewer!;
        public double Time => Host.World.Clock.Time;
        /// <summary>
        /// Steps in thirds of a second and stops on the first frame at or past the target, so it
        /// can overshoot by up to a third of a second. Asserted times therefore need some slack. A
        /// target already reached steps nothing.
        /// </summary>
        public void Until(double time) { while (Time < time) Host.Step(1f / 3f); }
        public int Logged(string fragment) => Host.Log.Count(fragment);
        public string? Last(string prefix) => Host.Log.Lines.LastOrDefault(l => l.Text.StartsWith(prefix, StringComparison.Ordinal)).Text;
    }

    const string Refused = "Interstitial Ad is NOT shown as time passed since last ad is only ";

    /// <summary>
    /// Cuts the two numbers out of a refusal: after the prefix, "60 secs &lt; 90 secs" splits into
    /// "60" and "90 secs", giving (60, 90). The prefix is removed by length alone, so the text must
    /// start with it. Parsing is culture-invariant, so a decimal point reads the same on a machine
    /// that writes commas.
    /// </summary>
    static (float Elapsed, float Limit) Numbers(string warning)
    {
        var rest = warning[Refused.Length..].Split(" secs < ");
        return (float.Parse(rest[0], CultureInfo.InvariantCulture), float.Parse(rest[1].Replace(" secs", ""), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Follows two ads through one timeline: refused at 60 s, shown just past 90 s, closed 30 s
    /// later, refused 60 s after the show, then shown again just past 90 s after it.
    /// </summary>
    [Fact]
    public void Interstitials_keep_ninety_seconds_from_start_and_from_the_last_show()
    {
        var ads = new Ads();
        Assert.True(ads.Sdk.ChildDirected);
        Assert.Equal(AdLoadState.Loading, ads.Interstitial.adLoadState);
        ads.Until(2.5);
        Assert.Equal(AdLoadState.Loaded, ads.Interstitial.adLoadState);
        Assert.Equal([AdsHandler._interstitialAdTestUnitId], ads.Sdk.LoadedUnits);

        ads.Until(60);
        ads.Handler.ShowInterstitialAd();   // within 90 s of start
        // The refusal reports the time since start, as no ad has been shown yet. The range of half
        // a second either way absorbs the overshoot of Until.
        var (elapsed, limit) = Numbers(ads.Last(Refused)!);
        Assert.InRange(elapsed, 59.5f, 60.5f);
        Assert.Equal(90f, limit);
        Assert.Equal(0, ads.Sdk.Ads[0].Shows);

        ads.Until(90.2);
        ads.Handler.ShowInterstitialAd();
        Assert.Equal(1, ads.Sdk.Ads[0].Shows);
        Assert.Equal(1, ads.Logged("Showing interstitial ad."));
        double shownAt = ads.Time;

        ads.Until(shownAt + 30);            // closed long after the show: the interval still counts from the show
        ads.Sdk.Ads[0].Close();
        Assert.Equal(1, ads.Logged("Interstitial Ad full screen content closed."));
        Assert.Equal(AdLoadState.Loading, ads.Interstitial.adLoadState);
        // Six seconds after the close the replacement has loaded, so the refusal that follows can
        // only come from the interval and not from a missing ad.
        ads.Until(shownAt + 36);
        Assert.Equal(AdLoadState.Loaded, ads.Interstitial.adLoadState);

        ads.Until(shownAt + 60);
        ads.Handler.ShowInterstitialAd();
        (elapsed, limit) = Numbers(ads.Last(Refused)!);
        // This tells the two possible starting points apart: about 60 s have passed since the show
        // but only about 30 s since the close.
        Assert.InRange(elapsed, 59.5f, 60.5f);
        Assert.Equal(90f, limit);
        Assert.Equal(0, ads.Sdk.Ads[1].Shows);

        ads.Until(shownAt + 90.2);
        ads.Handler.ShowInterstitialAd();
        Assert.Equal(1, ads.Sdk.Ads[1].Shows);
    }

    [Fact]
    public void A_loaded_interstitial_that_expired_is_let_go_and_loaded_again()
    {
        var ads = new Ads();
        // Past the first 90 s, so the interval cannot be what stops this show; only the expiry is
        // left.
        ads.Until(91);
        ads.Sdk.Ads[0].Expired = true;
        ads.Handler.ShowInterstitialAd();
        Assert.Equal(1, ads.Logged("Interstitial ad is not ready yet."));
        Assert.True(ads.Sdk.Ads[0].Destroyed);
        ads.Until(92);
        Assert.Equal(AdLoadState.Loaded, ads.Interstitial.adLoadState);
        // Succeeds about a second after the failed attempt, which shows that an attempt that opens
        // no ad does not restart the 90 s interval.
        ads.Handler.ShowInterstitialAd();
        Assert.Equal(1, ads.Sdk.Ads[1].Shows);
    }

    /// <summary>
    /// Up to five failures keep the base delay of 10 s. From the sixth, the delay is (failures - 5)
    /// * 10 + 10, so 6 gives 20 and 20 gives 160. Past twenty it becomes -999, a marker for no
    /// further retry rather than a time.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, false)]
    [InlineData(5, 10f, false)]
    [InlineData(6, 20f, true)]
    [InlineData(7, 30f, true)]
    [InlineData(20, 160f, true)]
    [InlineData(21, -999f, true)]
    [InlineData(40, -999f, true)]
    public void The_back_off_table(int failures, float delay, bool logged)
    {
        var log = new EngineLog { Sink = null };
        Assert.Equal(delay, AdRetry.Delay(failures, 10, "Reward Ad", log));
        // Also expected from the twenty-first failure on, where the text names the computed 170
        // secs although the returned delay is -999. Both messages are then logged.
        Assert.Equal(logged, log.Contains($"Reward Ad Failed Retry Delay is increased to {(failures - 5) * 10 + 10} secs as ad has failed consequently {failures} times"));
        Assert.Equal(failures > 20, log.Contains($"Reward Ad has failed {failures} times. Ad Failed Retry Delay is set to -999f so that it will never be called again"));
    }

    [Fact]
    public void After_the_twenty_first_failure_nothing_retries_until_a_show_asks()
    {
        var ads = new Ads(s => s.FailNext(21, "No fill"));
        var failedAt = new List<double>();
        int seen = 0;
        // The waits add up to 1400 s (five of 10 s, then 20 to 160 s), so running to 3000 s leaves
        // some 1600 s in which an unwanted further retry would show up.
        while (ads.Time < 3000)
        {
            ads.Host.Step(1f / 3f);
            if (ads.Interstitial.adFailedRetryCounter != seen) { seen = ads.Interstitial.adFailedRetryCounter; failedAt.Add(ads.Time); }
        }
        Assert.Equal(21, failedAt.Count);
        // Pairs each failure with the next, so 21 failures give 20 gaps. Rounding is needed
        // because a failure is only noticed on a frame, a third of a second apart.
        var gaps = failedAt.Zip(failedAt.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal(new double[] { 10, 10, 10, 10, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160 }, gaps);
        Assert.Equal(21, ads.Sdk.Loads);
        Assert.Equal(AdLoadState.Failed, ads.Interstitial.adLoadState);
        Assert.Equal(1, ads.Logged("Ad has failed 21 times. Ad Failed Retry Delay is set to -999f so that it will never be called again"));
        Assert.Equal(21, ads.Logged("Interstitial ad failed to load an ad with error : No fill"));

        // The scripted failures are used up by now, so the load this call starts is the
        // twenty-second and succeeds, which also resets the failure counter.
        ads.Handler.ShowInterstitialAd();
        Assert.Equal(1, ads.Logged("Interstitial ad is not loaded yet. Loading Now!!"));
        ads.Until(ads.Time + 3);
        Assert.Equal(22, ads.Sdk.Loads);
        Assert.Equal(AdLoadState.Loaded, ads.Interstitial.adLoadState);
        Assert.Equal(0, ads.Interstitial.adFailedRetryCounter);
    }

    /// <summary>
    /// Values 1 and 3 are not accepted as sizes: they log an error and fall back to 320 by 50.
    /// Value 0 gives those same dimensions legitimately, so only the error flag tells the cases
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(0, 320, 50, false)]
    [InlineData(2, 300, 250, false)]
    [InlineData(4, 728, 90, false)]
    [InlineData(5, 400, 60, false)]
    [InlineData(1, 320, 50, true)]
    [InlineData(3, 320, 50, true)]
    public void Banner_sizes(int size, int width, int height, bool error)
    {
        var ads = new Ads(configure: a =>
        {
            a.hasInterstitialAds = false;
            a.hasBannerAds = true;
            a.bannerAdSize = (BannerAdSizeEnum)size;
            // The custom width is set for each row, yet only size 5 comes out 400 wide, so the
            // rows also check that the other sizes ignore it.
            a.bannerAdCustomWidth = true;
            a.bannerAdWidth = 400;
        });
        var banner = Assert.Single(ads.Sdk.Banners);
        Assert.Equal((width, height), (banner.Size.Width, banner.Size.Height));
        Assert.Equal(error, ads.Host.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text == "Ad Size Not Proper"));
        Assert.Equal(1, banner.Loads);
        Assert.False(banner.Visible);       // ShowBannerAtStart is off
        Assert.False(ads.Handler.IsBannerAdShowing);
    }

    [Fact]
    public void A_banner_that_fails_is_made_again_after_ten_seconds_and_shows_only_when_asked()
    {
        var ads = new Ads(configure: a => { a.hasInterstitialAds = false; a.hasBannerAds = true; });
        var first = ads.Sdk.Banners[0];
        Assert.Equal(1, ads.Logged("Banner view loaded an ad with response : scripted banner"));
        ads.Handler.ShowBannerAd();
        Assert.True(first.Visible && ads.Handler.IsBannerAdShowing);
        Assert.Equal(new System.Numerics.Vector2(320, 50), ads.Handler.BannerSize);

        first.Fail("No fill");
        Assert.Equal(1, ads.Logged("Banner view failed to load an ad with error : No fill"));
        // With steps of a third of a second this stops about 9.67 s after the failure, still short
        // of the ten; the next wait crosses it.
        ads.Until(ads.Time + 9.5);
        Assert.Single(ads.Sdk.Banners);
        ads.Until(ads.Time + 1);
        Assert.Equal(2, ads.Sdk.Banners.Count);
        Assert.True(first.Destroyed);
        Assert.Equal(1, ads.Logged("Destroying banner ad."));

        // Raised on the replacement, so this checks that the new banner had its event handlers
        // attached as well.
        ads.Sdk.Banners[1].RaiseAll(12, "EUR");
        foreach (var line in new[] { "Banner view paid 12 EUR.", "Banner view recorded an impression.", "Banner view was clicked.",
                                     "Banner view full screen content opened.", "Banner view full screen content closed." })
            Assert.Equal(1, ads.Logged(line));
    }

    [Fact]
    public void Without_the_provider_reachable_nothing_loads_and_the_warning_says_why()
    {
        var ads = new Ads(s => s.IsReachable = false);
        ads.Until(10);
        Assert.Equal(0, ads.Sdk.Loads);
        // The state stays None rather than Failed: with the provider out of reach no load is even
        // begun.
        Assert.Equal(AdLoadState.None, ads.Interstitial.adLoadState);
        Assert.True(ads.Logged("No Internet Connection") >= 1);
    }

    [Fact]
    public void A_rewarded_ad_pays_its_reward_and_loads_the_next_at_once_after_closing()
    {
        // Interstitials are off so that the provider's ads and load counts below belong to the
        // rewarded viewer alone.
        var ads = new Ads(configure: a => a.hasInterstitialAds = false);
        int rewards = 0;
        var viewer = ads.Host.World.CreateObject("Offer").AddComponent<RewardedAdViewer>(r => r.OnRewardEarned.AddListener(() => rewards++));
        Assert.False(viewer.ShowRewardedAd());          // not started yet: nothing loaded, a load begins
        ads.Host.Step();
        ads.Host.Step();
        Assert.True(viewer.IsAdLoaded);
        Assert.Equal([RewardedAdViewer.ADTestUnitId], ads.Sdk.LoadedUnits);

        Assert.True(viewer.ShowRewardedAd());
        var ad = ads.Sdk.Ads[0];
        ad.Earn("stars", 2.5);
        Assert.Equal(1, rewards);
        Assert.Equal(1, ads.Logged("User has earned the reward. Reward type : stars Reward amount : 2.5"));
        ad.Close();
        Assert.Equal(1, ads.Logged("Rewarded Ad full screen content closed."));
        // One frame is enough for the reload: closing starts it without the back-off that follows
        // a failure.
        ads.Host.Step();
        Assert.Equal(2, ads.Sdk.Loads);
        Assert.True(viewer.IsAdLoaded);
        Assert.NotSame(ad, viewer.LoadedAd);
        Assert.True(viewer.ShowRewardedAd());          // no interval for rewarded ads
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_open_backs_off_and_a_stale_close_changes_nothing()
    {
        var ads = new Ads(configure: a => a.hasInterstitialAds = false);
        var viewer = ads.Host.World.CreateObject("Offer").AddComponent<RewardedAdViewer>();
        ads.Host.StepFrames(3);
        var ad = ads.Sdk.Ads[0];
        ad.FailToOpen = "busy";
        // True only means that a show was attempted. The failure is reported during this call,
        // which is why the state and counter have already changed on the next lines.
        Assert.True(viewer.ShowRewardedAd());
        Assert.Equal(AdLoadState.Loading, viewer.adLoadState);
        Assert.Equal(1, viewer.adFailedRetryCounter);
        Assert.Equal(2, ads.Logged("Rewarded ad failed to open full screen content with error : busy"));   // the logging and the reload handler
        ads.Until(ads.Time + 10.5);
        Assert.True(viewer.IsAdLoaded);
        // The viewer has a newer ad by now. If it acted on this close, it would throw away a
        // loaded ad and log a close that does not concern it.
        ad.Close();                                     // the replaced ad's late close
        Assert.True(viewer.IsAdLoaded);
        Assert.Equal(0, ads.Logged("Rewarded Ad full screen content closed."));
    }

    /// <summary>
    /// The service is cleared and the setting stored before the scene loads, because loading builds
    /// the persistent services that read them. The final step lets the new components start.
    /// </summary>
    static HeadlessHost HouseShell(bool switchedOn, string? dataRoot = null)
    {
        var host = new HeadlessHost(dataRoot: dataRoot);
        host.World.SetService<IAdsSdk>(null);     // as on the desktop: the house provider
        if (switchedOn) SettingsStore.Of(host.World).SetInt(StoredSettings.HouseSuggestions, 1);
        host.World.Scenes.Register(0, "Splash", _ => ShellBuilder.BuildPersistentServices(host.World));
        host.World.Scenes.LoadSceneNow(0);
        host.Step();
        return host;
    }

    [Fact]
    public void The_house_card_shows_only_when_switched_on_and_closes_with_its_button_after_three_seconds()
    {
        var off = HouseShell(switchedOn: false);
        // 95 s is past the 90 s interval, so the switch alone accounts for the missing card.
        off.StepSeconds(95, 1f / 3f);
        AdsHandler.Instance!.ShowInterstitialAd();
        Assert.Empty(off.World.FindAll<HouseSuggestionCard>(true));
        Assert.Null(AdsHandler.Instance._bannerAdViewer);

        // AdsHandler.Instance is static and refers to this newer world from here on, so the checks
        // on the switched-off world have to come first.
        var host = HouseShell(switchedOn: true);
        Assert.IsType<HouseAdsSdk>(AdsHandler.Instance!.Sdk);
        host.StepSeconds(95, 1f / 3f);
        AdsHandler.Instance.ShowInterstitialAd();
        var card = Assert.Single(host.World.FindAll<HouseSuggestionCard>(true));
        Assert.True(card.IsShowing);
        Assert.False(card.CanClose);
        Assert.InRange(card.Current, 0, HouseSuggestionCard.Suggestions.Length - 1);
        var viewer = InterstitialAdViewer.Instance!;
        Assert.Equal(AdLoadState.Loaded, viewer.adLoadState);   // still on screen: no reload yet

        host.StepSeconds(2.5f);
        PanelView.Click(card.closeButton);                        // the button is not there yet
        Assert.True(card.IsShowing);
        // Brings the card to about 3.5 s on screen, past the three seconds its button waits. The
        // earlier click came at about 2.5 s and had no effect.
        host.StepSeconds(1f);
        Assert.True(card.CanClose);
        PanelView.Click(card.closeButton);
        Assert.False(card.IsShowing);
        Assert.Equal(AdLoadState.Loading, viewer.adLoadState);
        host.StepSeconds(6f);
        Assert.Equal(AdLoadState.Loaded, viewer.adLoadState);
        AdsHandler.Instance.ShowInterstitialAd();                 // 10 s after the last show: refused
        Assert.False(card.IsShowing);
    }
}
