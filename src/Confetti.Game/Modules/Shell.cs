using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;

namespace Confetti.Game.Modules;

/// <summary>
/// The way the game scene is left and replayed. The menus own it (they know where the child came from); the
/// sequence reaches it through <see cref="Shell"/>, so the sequencer never depends on the menus.
/// </summary>
public interface IGameSceneRoutes
{
    /// <summary>Back to the menus from the game scene.</summary>
    void LeaveGameScene();

    /// <summary>Records <paramref name="sequenceName"/> as the chosen game and loads the game scene again.</summary>
    void ReloadGameScene(string sequenceName);
}

/// <summary>
/// The shell services the menus, the sequence, the mini-games and the toolkit reach, in one place. Each call is
/// skipped (or done the plain way) when its service is missing, so a screen or a mini-game also runs in a bare test
/// world or a demo scene.
/// </summary>
internal static class Shell
{
    static World W => World.Current;
    static PluginManager? Hub => PluginManager.Instance;

    // ---- sound ----
    public static void PlaySound(CommonSound sound) => Hub?.PlaySound(sound);
    public static void PlaySound(AudioClip? clip) => Hub?.PlaySound(clip);
    public static void PlaySoundWithVariation(AudioClip? clip) => Hub?.PlaySoundWithVariation(clip);
    public static void ChangeBgSound(AudioClip? clip) => Hub?.ChangeBgSound(clip);
    public static void ChangeBgMusic(AudioClip? clip) => AudioHandler.Instance?.ChangeBgMusic(clip);
    public static void PlayDefaultBgMusic() => Hub?.PlayDefaultBgMusic();
    public static void StopSound() => Hub?.StopSound();
    public static void PlayRightSound() => AudioHandler.Instance?.PlayRightSound();
    public static void PlayWrongSound() => AudioHandler.Instance?.PlayWrongSound();
    public static void PlayPickSound() => AudioHandler.Instance?.PlayItemTapSound();
    public static void FadeOutSounds(float seconds) => Hub?.StopSound(seconds);
    public static bool SoundsOn => PrefsHandler.GetStatus(PrefsAttribute.SoundsStatus);

    sealed class Clips { public readonly Dictionary<string, AudioClip?> ByName = new(); }

    /// <summary>Plays a sound of content/Audios by name as an effect.</summary>
    public static void PlayClip(string name)
    {
        var clips = W.GetService<Clips>();
        if (clips == null) { clips = new Clips(); W.SetService(clips); }
        if (!clips.ByName.TryGetValue(name, out var clip))
        {
            var path = Path.Combine(W.ContentRoot, "Audios", name + ".ogg");
            if (!File.Exists(path)) path = Path.ChangeExtension(path, ".wav");
            clips.ByName[name] = clip = W.Audio.Load(path, W.Log);
        }
        if (clip != null) Hub?.PlaySound(clip);
    }

    // ---- scenes and the loading curtain ----
    public static void SwitchScene(int scene, Action? behindLoading)
    {
        if (Hub is { } hub && hub.Scenes != null) { hub.SwitchScene((GameScenes)scene, behindLoading); return; }
        behindLoading?.Invoke();
        W.Scenes.LoadSceneAsync(scene);
    }

    public static void SwitchSceneAndWait(int scene, bool showLoading, Action? behindLoading)
    {
        if (Hub is { } hub && hub.Scenes != null) { hub.SwitchSceneAndWait((GameScenes)scene, showLoading, behindLoading); return; }
        behindLoading?.Invoke();
        W.Scenes.LoadSceneAsync(scene);
    }

    public static void RevealScene() => Hub?.RevealScene();

    // Without a hub there are no transitions: nothing would ever unblock touch.
    static LoadingSceneHandler? Transitions => Hub != null ? LoadingSceneHandler.Instance : null;

    /// <summary>The loading curtain is shut or closing (and nobody has started to open it).</summary>
    public static bool TransitionClosed => LoadingSceneHandler.Instance?.CurrentOverlay is { ActiveInHierarchy: true };

    public static void StartLoading(LoadingTransitionType type = LoadingTransitionType.DefaultTransition) =>
        Transitions?.StartLoading(type);

    /// <summary>Opens the transition, then runs <paramref name="end"/>; without the transition service, at once.</summary>
    public static void StopLoading(Action? end)
    {
        var t = Transitions;
        if (t == null) { end?.Invoke(); return; }
        GameEvent? e = null;
        if (end != null) { e = new GameEvent(); e.AddListener(end); }
        t.StopLoading(e);
    }

    public static void BlockTouch(bool value, object requester) => TouchBlockHandler.Block(requester, value);
    public static bool TouchBlocked => TouchBlockHandler.Instance?.IsBlocked ?? false;

    // ---- the game scene ----
    /// <summary>Who leaves and replays the game scene in this world (the menus, once the game is installed).</summary>
    public static IGameSceneRoutes? GameSceneRoutes => W.GetService<IGameSceneRoutes>();

    public static void SetGameSceneRoutes(World world, IGameSceneRoutes? routes) => world.SetService(routes);

    /// <summary>Back to the menus; without the menus, home through the hub.</summary>
    public static void LeaveGameScene()
    {
        if (GameSceneRoutes is { } routes) { routes.LeaveGameScene(); return; }
        // Home does not ask for the reveal itself: waiting for one would leave the child behind the curtain.
        Hub?.SwitchScene(GameScenes.HomeScene, null);
    }

    public static void ReloadGameScene(string sequenceName)
    {
        if (GameSceneRoutes is { } routes) { routes.ReloadGameScene(sequenceName); return; }
        W.Log.Warn($"No menus to replay \"{sequenceName}\" with");
    }

    /// <summary>A text in the player's language (English, else <paramref name="defaultText"/>, where it has none).</summary>
    public static string Text(string key, string defaultText) => LocalizationManager.Of(W).GetText(key, defaultText);

    // ---- pop-ups, grown-ups and advertising ----
    public static void ShowInternalIssuePopUp()
    {
        W.Log.Info("Shell: internal error pop-up shown");
        Hub?.ShowInternalIssuePopUp();
    }

    public static void ShowRateUsDialog() => Hub?.ShowRateUsDialog();

    public static void ShowSettingsBehindGate()
    {
        var hub = Hub;
        hub?.ShowParentalGate(hub.ShowSettings);
    }

    public static void ShowBannerAd(bool show)
    {
        var ads = AdsHandler.Instance;
        if (ads == null) return;
        if (show) ads.ShowBannerAd(); else ads.HideBannerAd();
    }

    public static void ShowInterstitialAd() => AdsHandler.Instance?.ShowInterstitialAd();

    // ---- templates by short name ----
    /// <summary>The asset loader has resolved its labels (reading it starts it when nobody has yet).</summary>
    public static bool AssetsReady => AssetAddressHelper.IsReady;

    /// <summary>A short name names a template when the loader would find one for it.</summary>
    public static bool TemplateExists(string address) =>
        AssetAddressHelper.IsReady && AssetAddressHelper.Instance.Match<Template>(address) != null;

    /// <summary>
    /// Starts loading a template by short name; false (after the loader's log line) when refused, and no callback
    /// follows then. The callback gets null when the load produced nothing.
    /// </summary>
    public static bool LoadTemplate(string address, Action<Template?> onLoaded) =>
        AssetAddressHelper.Instance.LoadAsset<Template>(address, onLoaded) != null;
}
