using Confetti.Game.Menus;
using Confetti.Game.Modules;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;

namespace Confetti.Game.Sequencing;

/// <summary>
/// The shell services the sequence, the mini-games and the toolkit reach, in one place, each skipped when its
/// service is missing (a mini-game can run outside the app shell, in a test or a demo scene).
/// </summary>
internal static class ShellBridge
{
    static PluginManager? Hub => PluginManager.Instance;

    public static bool HubExists => Hub != null;

    public static void PlaySound(AudioClip? clip) => Hub?.PlaySound(clip);
    public static void PlaySoundWithVariation(AudioClip? clip) => Hub?.PlaySoundWithVariation(clip);
    public static void ChangeBgSound(AudioClip? clip) => Hub?.ChangeBgSound(clip);
    public static void ChangeBgMusic(AudioClip? clip) => AudioHandler.Instance?.ChangeBgMusic(clip);
    public static void StopSound() => Hub?.StopSound();
    public static void PlayRightSound() => AudioHandler.Instance?.PlayRightSound();
    public static void PlayWrongSound() => AudioHandler.Instance?.PlayWrongSound();
    public static void PlayPickSound() => AudioHandler.Instance?.PlayItemTapSound();
    public static bool SoundsOn => PrefsHandler.GetStatus(PrefsAttribute.SoundsStatus);

    // Without a hub there are no transitions: nothing would ever unblock touch.
    static LoadingSceneHandler? Transitions => Hub != null ? LoadingSceneHandler.Instance : null;

    public static void StartLoading(LoadingTransitionType type) => Transitions?.StartLoading(type);

    /// <summary>Opens the transition, then runs <paramref name="end"/>; without the transition service, at once.</summary>
    public static void StopLoading(Action? end)
    {
        var t = Transitions;
        if (t == null) { end?.Invoke(); return; }
        GameEvent? e = null;
        if (end != null) { e = new GameEvent(); e.AddListener(end); }
        t.StopLoading(e);
    }

    public static void ShowBannerAd(bool show)
    {
        var ads = AdsHandler.Instance;
        if (ads == null) return;
        if (show) ads.ShowBannerAd(); else ads.HideBannerAd();
    }

    public static void ShowInterstitialAd() => AdsHandler.Instance?.ShowInterstitialAd();
    public static void ShowRateUsDialog() => Hub?.ShowRateUsDialog();
    public static void ShowInternalIssuePopUp() => Hub?.ShowInternalIssuePopUp();

    /// <summary>The asset loader has resolved its labels (reading it starts it when nobody has yet).</summary>
    public static bool AssetsReady => AssetAddressHelper.IsReady;

    /// <summary>
    /// Starts loading a template by short name; false when the loader refuses it (no callback follows then). The
    /// callback gets null when the load produced nothing.
    /// </summary>
    public static bool LoadTemplate(string address, Action<Template?> onLoaded) =>
        AssetAddressHelper.Instance.LoadAsset<Template>(address, onLoaded) != null;

    /// <summary>Back to the menus: through the game scene's loader, else home through the hub.</summary>
    public static void LeaveGameScene()
    {
        var loader = GameLoader.Instance;
        if (loader != null) { loader.OnBackButtonPressed(false); return; }
        // Home does not ask for the reveal itself: waiting for one would leave the child behind the curtain.
        Hub?.SwitchScene(GameScenes.HomeScene, null);
    }

    /// <summary>Stores <paramref name="sequenceName"/> as the menus' choice and loads the game scene again.</summary>
    public static void ReloadGameScene(string sequenceName)
    {
        if (SubSelectionScenePreference.GameIndex == -1)
        {
            SelectionScenePreference.CategoryData ??= new();
            SelectionScenePreference.CategoryData.categoryName = sequenceName;
        }
        else
        {
            SubSelectionScenePreference.GameData ??= new();
            SubSelectionScenePreference.GameData.gamePrefabName = sequenceName;
        }
        Hub?.SwitchSceneAndWait(GameScenes.GameScene, true, null);
    }
}
