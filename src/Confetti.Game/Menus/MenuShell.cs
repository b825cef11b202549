using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;

namespace Confetti.Game.Menus;

/// <summary>Build indices of the screens.</summary>
public static class MenuSceneIndex
{
    public const int Splash = SceneIndex.Splash;
    public const int Home = (int)GameScenes.HomeScene, Selection = (int)GameScenes.SelectionScene,
        SubSelection = (int)GameScenes.SubSelectionScene, Game = (int)GameScenes.GameScene, MoreApps = (int)GameScenes.MoreAppsScene;
}

/// <summary>The shared sounds the menus use.</summary>
public enum MenuSound { ButtonClick, PlayButtonClick, WrongFeedback }

/// <summary>
/// The shell services the menus reach, in one place. Each call is skipped (or done the plain way) when its service is
/// missing, so a screen also runs in a bare test world.
/// </summary>
internal static class MenuShell
{
    static World W => World.Current;
    static PluginManager? Hub => PluginManager.Instance;

    public static void PlaySound(MenuSound sound) => Hub?.PlaySound(sound switch
    {
        MenuSound.PlayButtonClick => CommonSound.PlayButtonClick,
        MenuSound.WrongFeedback => CommonSound.WrongFeedback,
        _ => CommonSound.ButtonClick,
    });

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

    public static void PlayDefaultBgMusic() => Hub?.PlayDefaultBgMusic();
    public static void FadeOutSounds(float seconds) => Hub?.StopSound(seconds);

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

    /// <summary>The loading curtain is shut or closing (and nobody has started to open it).</summary>
    public static bool TransitionClosed => LoadingSceneHandler.Instance?.CurrentOverlay is { ActiveInHierarchy: true };
    public static void StartLoading() => LoadingSceneHandler.Instance?.StartLoading(LoadingTransitionType.DefaultTransition);

    public static void ShowInternalIssuePopUp()
    {
        W.Log.Info("Menus: internal error pop-up shown");
        Hub?.ShowInternalIssuePopUp();
    }

    public static void ShowSettingsBehindGate()
    {
        var hub = Hub;
        hub?.ShowParentalGate(hub.ShowSettings);
    }

    public static void BlockTouch(bool value, object requester) => TouchBlockHandler.Block(requester, value);
    public static bool TouchBlocked => TouchBlockHandler.Instance?.IsBlocked ?? false;

    public static void ShowBanner(bool show)
    {
        if (show) AdsHandler.Instance?.ShowBannerAd(); else AdsHandler.Instance?.HideBannerAd();
    }

    public static void ShowInterstitialAd() => AdsHandler.Instance?.ShowInterstitialAd();

    public static bool AssetsReady => AssetAddressHelper.IsReady;

    /// <summary>A short name names a template when it is not empty and matches an identifier (first match wins).</summary>
    public static bool TemplateExists(string address) =>
        address.Length > 0 && AssetAddressHelper.IsReady && AssetAddressHelper.Instance.Match<Template>(address) != null;

    /// <summary>Starts loading a template by short name; false (after the loader's log line) when refused.</summary>
    public static bool LoadTemplate(string address, Action<Template?> onLoaded)
    {
        if (address.Length == 0) { W.Log.Error("No asset found matching: (empty name)"); return false; }
        return AssetAddressHelper.Instance.LoadAsset<Template>(address, onLoaded) != null;
    }

    public static bool HasSequenceHandler(SceneObject sequence) => sequence.GetComponentInChildren<GameSequenceHandler>(true) != null;

    public static void StopMiniGameSounds()
    {
        foreach (var a in W.FindAll<MiniGameAudioHandler>()) a.StopSound();
    }

    public static bool HasSelectionScreenScrolled
    {
        get => Hub?.HasSelectionScreenScrolled ?? MenuState.Current.HasSelectionScreenScrolled;
        set { if (Hub is { } hub) hub.HasSelectionScreenScrolled = value; else MenuState.Current.HasSelectionScreenScrolled = value; }
    }
}
