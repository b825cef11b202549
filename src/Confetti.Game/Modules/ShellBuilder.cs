using Confetti.Platform.Audio;
using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>
/// Builds the first scene's persistent services: the hub with its siblings, the overlay canvas with the pop-up
/// dialog and the touch blocker, the loading transitions, the asset-loader starter, advertising, analytics and the
/// catalogue of our other games.
/// </summary>
public static class ShellBuilder
{
    public static void BuildPersistentServices(World world)
    {
        bool first = !HubExists(world);
        var hub = BuildHub(world);
        // A second entry of the first scene keeps the services already running; only the hub shows up to leave.
        if (!first) return;
        var canvas = OverlayCanvasBuilder.Build(world, hub);
        world.DontDestroyOnLoad(canvas);
        var loading = TransitionBuilder.Build(world);
        world.DontDestroyOnLoad(loading);
        var init = world.CreateObject("AssetAddressInitHandler");
        init.AddComponent<AssetAddressInitHandler>();
        world.DontDestroyOnLoad(init);
        var analytics = world.CreateObject("AnalyticsHandler");
        analytics.AddComponent<AnalyticsHandler>();
        analytics.AddComponent<AnalyticsInitializer>();
        analytics.AddComponent<AppUsageDataHandler>();
        world.DontDestroyOnLoad(analytics);
        HouseAds.Install(world);
        var ads = world.CreateObject("AdsHandler");
        // Suggestions between activities only when the settings file asks for them; never a banner.
        ads.AddComponent<AdsHandler>(a => a.hasInterstitialAds = HouseAds.SwitchedOn(world));
        world.DontDestroyOnLoad(ads);
        var moreApps = world.CreateObject("MoreAppsHandler");
        moreApps.AddComponent<MoreAppsHandler>();
        world.DontDestroyOnLoad(moreApps);
    }

    /// <summary>A hub is registered or already built (its creation may still wait for the scene build to end).</summary>
    public static bool HubExists(World world) =>
        PluginManager.Instance != null || world.FindAll<PluginManager>(true).Any(h => !h.IsDestroyed);

    static SceneObject BuildHub(World world)
    {
        var hub = world.CreateObject("PluginManager");
        hub.AddComponent<PluginManager>();
        hub.AddComponent<SceneHandler>();
        hub.AddComponent<AudioSource>(s => s.Loop = true);
        hub.AddComponent<AudioSource>();
        var audio = hub.AddComponent<AudioHandler>();
        audio.LoadCommonSounds();
        hub.AddComponent<SettingsHandler>();
        hub.AddComponent<TouchBlockHandler>(t => t.touchBlockPanel = null);
        hub.AddComponent<PopUpDialogHandler>();
        hub.AddComponent<RateUsDialogHandler>();
        hub.AddComponent<ParentalGateHandler>();
        hub.AddComponent<PlayTimeHandler>();
        return hub;
    }
}
