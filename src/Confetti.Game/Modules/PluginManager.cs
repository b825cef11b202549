/*
 * Gives screens and mini-games one object to call for sound, scene changes, pop-ups, assets and
 * outbound pages, and forwards each call to the component or service that does the work. The first
 * instance registers itself in the world's singleton registry, survives scene loads and sets the
 * host's run-time options; a later one destroys its own object. Creation registers the hub, and
 * the start step then caches the sibling components and builds the asset and text services. Calls
 * that find their target missing mostly do nothing or return a fallback. The outbound pages opened
 * from here go through the parental gate.
 */
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;

namespace Confetti.Game.Modules;

/// <summary>
/// The service hub: one per run, on the first scene's persistent object beside its seven sibling services. Screens
/// and mini-games play sounds, change scenes, raise dialogs and open pages through it.
/// </summary>
public sealed class PluginManager : Behaviour
{
    /// <summary>
    /// Fixed text that OnCreated logs. It is not built from the host settings, so a change to the
    /// values set there needs a matching change here.
    /// </summary>
    public const string ConfigurationText =
        "App configuration\nBackground thread priority: HIGH\nTarget frame rate: MAX\nMultitouch enabled: FALSE\nSleep mode: NEVER SLEEP";

    /// <summary>Where the privacy and terms pages live (a build setting).</summary>
    public string packageIdentifier = "org.confetti.party";

    /// <summary>
    /// Pairs each catalogue label with the asset type loaded under it. OnStart hands the list to
    /// the asset handler, so a new kind of asset needs its pair here.
    /// </summary>
    readonly IReadOnlyList<KeyValuePair<string, Type>> _assetLabelsAndTypes =
    [
        new(AssetCatalogue.Audios, typeof(AudioClip)),
        new(AssetCatalogue.Sprites, typeof(Confetti.Platform.Graphics.Sprite)),
        new(AssetCatalogue.SpriteAtlasLabel, typeof(SpriteAtlas)),
        new(AssetCatalogue.Json, typeof(TextAsset)),
        new(AssetCatalogue.GamePrefabs, typeof(Template)),
    ];

    public bool showLog = true;

    /// <summary>
    /// These references are filled in OnStart. Before that, and on a duplicate hub, they are null.
    /// </summary>
    AudioHandler? _audioHandler;
    SceneHandler? _sceneHandler;
    SettingsHandler? _settingsHandler;
    TouchBlockHandler? _touchBlockHandler;
    PopUpDialogHandler? _popUpDialogHandler;
    RateUsDialogHandler? _rateUsDialogHandler;
    ParentalGateHandler? _parentalGateHandler;
    AddressableAssetHandler? _addressableAssetHandler;
    LocalizationManager? _localizationManager;
    /// <summary>
    /// Set when another hub was already registered. It keeps OnStart and OnDestroyed from acting
    /// for an object that never entered service.
    /// </summary>
    bool _duplicate;

    /// <summary>
    /// Held on the persistent hub, so the value outlasts a scene change; nothing here writes it to
    /// the settings store.
    /// </summary>
    public bool HasSelectionScreenScrolled { get; set; }

    /// <summary>
    /// Null when there is no current registry or no hub has registered yet, which is why callers
    /// use a null-conditional call.
    /// </summary>
    public static PluginManager? Instance => SingletonRegistry.Current?.Get<PluginManager>();

    public IReadOnlyList<KeyValuePair<string, Type>> AssetLabelsAndTypes => _assetLabelsAndTypes;
    /// <summary>
    /// The fallback lookup lets another component use this service before the hub's OnStart has
    /// cached it. The next three accessors work the same way.
    /// </summary>
    public AudioHandler? Audio => _audioHandler ?? GetComponent<AudioHandler>();
    public SceneHandler? Scenes => _sceneHandler ?? GetComponent<SceneHandler>();
    public TouchBlockHandler? TouchBlocker => _touchBlockHandler ?? GetComponent<TouchBlockHandler>();
    public PopUpDialogHandler? PopUps => _popUpDialogHandler ?? GetComponent<PopUpDialogHandler>();
    /// <summary>
    /// Has no fallback, because the handler is no component: OnStart creates it, and until then
    /// this is null. Localization likewise waits for OnStart.
    /// </summary>
    public AddressableAssetHandler? AssetHandler => _addressableAssetHandler;
    public LocalizationManager? Localization => _localizationManager;

    protected override void OnCreated()
    {
        // Must be read before this hub registers itself below, or the check would find this same
        // object.
        var existing = Instance;
        if (existing != null && existing != this)
        {
            // The first scene was entered again: the first hub and its siblings stay in service.
            _duplicate = true;
            World.Destroy(SceneObject);
            return;
        }
        SingletonRegistry.Of(World).Set(this);
        // The scene handler's routine runs on this same object and must live through the load it
        // performs, or the new scene would never be revealed.
        World.DontDestroyOnLoad(SceneObject);
        var host = HostSettings.Of(World);
        host.BackgroundLoadingPriority = HostSettings.LoadingPriority.High;
        // Zero selects the display's own refresh rate instead of a fixed number of frames.
        host.TargetFrameRate = 0;
        host.VSync = true;
        host.MultiTouch = false;
        host.InhibitScreenSaver = true;
        Log.Print(ConfigurationText);
    }

    protected override void OnDestroyed()
    {
        // A duplicate never registered, so it leaves the registry entry of the first hub alone.
        if (!_duplicate) SingletonRegistry.Of(World).ClearIf(this);
    }

    protected override void OnStart()
    {
        // A duplicate is being destroyed, so it caches nothing and builds no second asset handler.
        if (_duplicate) return;
        _sceneHandler = GetComponent<SceneHandler>();
        _audioHandler = GetComponent<AudioHandler>();
        _settingsHandler = GetComponent<SettingsHandler>();
        _touchBlockHandler = GetComponent<TouchBlockHandler>();
        _popUpDialogHandler = GetComponent<PopUpDialogHandler>();
        _rateUsDialogHandler = GetComponent<RateUsDialogHandler>();
        _parentalGateHandler = GetComponent<ParentalGateHandler>();
        _addressableAssetHandler = new AddressableAssetHandler(_assetLabelsAndTypes, World);
        _localizationManager = LocalizationManager.Of(World);
    }

    // ---- sounds ----
    public void PlaySound(CommonSound soundName)
    {
        // The same handler both resolves the named sound to a clip and plays it. When it is null,
        // the clip lookup is skipped too.
        var a = Audio;
        a?.PlaySound(a.GetCommonAudioClip(soundName));
    }

    public void PlaySound(AudioClip? soundAudioClip) => Audio?.PlaySound(soundAudioClip);
    public void PlaySoundWithVariation(AudioClip? soundAudioClip) => Audio?.PlaySoundWithVariation(soundAudioClip);
    public void StopSound() => Audio?.StopSound();
    public void StopSound(float fadeDuration) => Audio?.StopSound(fadeDuration);
    public void PlayBgSound() => Audio?.PlayBgMusic();
    public void PauseBgMusic() => Audio?.PauseBgMusic();
    public void PlayDefaultBgMusic() => Audio?.PlayDefaultBgMusic();
    public void ChangeBgSound(AudioClip? bgAudioClip) => Audio?.ChangeBgMusic(bgAudioClip);
    public bool IsBgmEnabled => SettingsHandler.IsBgmEnabled();
    public bool IsSfxEnabled => SettingsHandler.IsSfxEnabled();

    // ---- scenes and transitions ----
    public void SwitchScene(GameScenes scenes, Action? behindLoading = null) => Scenes?.SwitchScene((int)scenes, behindLoading);

    /// <summary>
    /// Unlike SwitchScene, this does not open the overlay after the load. With showLoading true the
    /// caller must call RevealScene once its scene is ready, or the overlay and its touch block
    /// stay up. A scene number missing from the build is the exception: the scene handler then
    /// reveals by itself.
    /// </summary>
    public void SwitchSceneAndWait(GameScenes scenes, bool showLoading, Action? behindLoading = null) =>
        Scenes?.SwitchSceneAndWait((int)scenes, showLoading, behindLoading);

    public void RevealScene() => Scenes?.RevealScene();
    /// <summary>
    /// Closes the overlay without changing scene. Touch stays blocked until StopLoadingTransition,
    /// so the two calls belong together.
    /// </summary>
    public void ShowLoadingTransition(LoadingTransitionType loadingTransitionType) => LoadingSceneHandler.Instance?.StartLoading(loadingTransitionType);
    /// <summary>
    /// The callback runs half a second after the reveal begins, and the reveal may first wait up to
    /// three seconds for the closing animation. Without a loading handler the callback is not
    /// invoked.
    /// </summary>
    public void StopLoadingTransition(GameEvent? endCallback) => LoadingSceneHandler.Instance?.StopLoading(endCallback);

    // ---- assets ----
    public AssetLoadHandle LoadAsset<T>(string assetName) => _addressableAssetHandler?.Load<T>(assetName) ?? AssetLoadHandle.Empty();
    /// <summary>
    /// Before OnStart there is no asset handler, and the caller gets an empty handle instead of
    /// null.
    /// </summary>
    public AssetLoadHandle LoadAssets<T>(IEnumerable<string> assetNames) => _addressableAssetHandler?.Load<T>(assetNames) ?? AssetLoadHandle.Empty();

    // ---- panels ----
    public void ShowSettings() => _settingsHandler?.ShowSettings();
    public void HideSettings() => _settingsHandler?.HideSettings();
    public void ShowPopUpWithNoButton(string title, string message) => PopUps?.ShowPopUpWithNoButton(title, message);

    public void ShowPopUpWithSingleButton(string title, string message, string btnLabel, Action? onBtnClick) =>
        PopUps?.ShowPopUpWithSingleButton(title, message, btnLabel, onBtnClick);

    public void ShowPopUpWithDoubleButton(string title, string message, string positivebtnLabel, Action? onPositiveBtnClick,
        string negativebtnLabel, Action? onNegativeBtnClick) =>
        PopUps?.ShowPopUpWithDoubleButton(title, message, positivebtnLabel, onPositiveBtnClick, negativebtnLabel, onNegativeBtnClick);

    public void HidePopUpDialog() => PopUps?.HidePopUpDialog();
    /// <summary>
    /// The null action means the button carries no extra work for the caller. The English texts
    /// show only when localisation yields nothing.
    /// </summary>
    public void ShowNoInternetPopUp() => ShowPopUpWithSingleButton(GetLocalizedText("popup_error_title", "Error"),
        GetLocalizedText("popup_no_internet", "No internet connection. Please try again."), GetLocalizedText("popup_ok", "OK"), null);

    public void ShowInternalIssuePopUp() => ShowPopUpWithSingleButton(GetLocalizedText("popup_error_title", "Error"),
        GetLocalizedText("popup_internal_error", "Oops! An internal error has occurred. Please try again."), GetLocalizedText("popup_ok", "OK"), null);

    /// <summary>The hub's own block: a caller that blocks here unblocks here.</summary>
    public void BlockTouch(bool value) => TouchBlocker?.BlockTouch(value, this);

    /// <summary>
    /// Without a gate handler, as before OnStart, nothing is shown and the access callback is not
    /// run.
    /// </summary>
    public void ShowParentalGate(Action? onAccessGranted) => _parentalGateHandler?.ShowParentalGate(onAccessGranted);

    /// <summary>
    /// The default is returned both when the manager is missing and when it gives null for the key.
    /// </summary>
    public string GetLocalizedText(string key, string defaultValue) => _localizationManager?.GetText(key, defaultValue) ?? defaultValue;

    // ---- grown-up services ----
    /// <summary>Alternates the platform's review flow (counts 0, 2, 4, 6) with the app's own dialog; own dialog from 7 on.</summary>
    public void ShowRateUsDialog()
    {
        var store = SettingsStore.Of(World);
        int count = store.GetInt(StoredSettings.RateUsCount, StoredSettings.RateUsCountDefault);
        // A stored count of 3 is odd and opens the own dialog, 4 asks for the review flow, and 8
        // is even but above 6, so it opens the own dialog again.
        if (count > 6 || count % 2 != 0) (_rateUsDialogHandler ?? GetComponent<RateUsDialogHandler>())?.OpenRateUsDialog();
        else InAppReview.Of(World).RequestReviewFlow();
        // The count rises on each call whichever branch ran, even if no dialog component was
        // found; this is what makes the two alternate.
        store.SetInt(StoredSettings.RateUsCount, count + 1);
    }

    /// <summary>The review page of the configuration file, behind the gate; nothing when none is configured.</summary>
    public void OpenRateUsInStore(Action? onOpened = null)
    {
        var url = GameConfiguration.Of(World).ReviewUrl;
        // Returning here also means onOpened is never called.
        if (url == null) { Log.Print("No review page configured"); return; }
        OutboundLinks.OpenBehindGate(World, url, onOpened);
    }

    public void OpenStorePage()
    {
        var url = GameConfiguration.Of(World).StorePageUrl;
        if (url == null) { Log.Print("No store page configured"); return; }
        OutboundLinks.OpenBehindGate(World, url);
    }

    // Only addresses the build configured: a made-up fallback would send a parent to a page that does not exist.
    public void OpenPrivacyPolicy(bool showParentalGate, bool playButtonClickSound) =>
        OpenConfiguredPage(GameConfiguration.Of(World).PrivacyPolicyUrl, "privacy policy", showParentalGate, playButtonClickSound);

    public void OpenTermsOfService(bool showParentalGate, bool playButtonClickSound) =>
        OpenConfiguredPage(GameConfiguration.Of(World).TermsOfServiceUrl, "terms of service", showParentalGate, playButtonClickSound);

    void OpenConfiguredPage(string? url, string what, bool showParentalGate, bool playButtonClickSound)
    {
        // Checked before the page is opened, so an unconfigured page gives no click sound and no
        // gate, only a log line.
        if (url == null) { Log.Print($"No {what} configured"); return; }
        OpenPage(url, showParentalGate, playButtonClickSound);
    }

    /// <summary>Every page passes the gate, whatever the caller asks: a child never leaves the game alone.</summary>
    void OpenPage(string url, bool showParentalGate, bool playButtonClickSound)
    {
        _ = showParentalGate;
        if (playButtonClickSound) PlaySound(CommonSound.ButtonClick);
        OutboundLinks.OpenBehindGate(World, url);
    }
}
