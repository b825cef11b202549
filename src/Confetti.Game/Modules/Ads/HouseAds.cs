/*
 * Supplies an advertising provider that answers from within the game: interstitial loads succeed
 * at once, rewarded loads fail at once and banners draw nothing. HouseAds.Install registers
 * HouseAdsSdk with the world, and the ad viewers then use it like any other provider. Showing a
 * Suggestion presents the one shared HouseSuggestionCard; pressing the card's button runs the
 * callback that raises FullScreenClosed, and on that event the interstitial viewer loads the next
 * suggestion.
 */
using System.Collections;
using System.Numerics;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Packages.Ads;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;

namespace Confetti.Game.Modules;

/// <summary>
/// The desktop's advertising provider: no third party and no network. Its interstitial is a card of our own that
/// invites the child to another activity of the game; banners load but never draw (no banner is shown to a child).
/// It is installed only where no other provider was given, and its formats stay off unless the settings file
/// switches suggestions on.
/// </summary>
public static class HouseAds
{
    /// <summary>
    /// Has to run before the AdsHandler is created, because the handler reads the service once, in
    /// OnCreated.
    /// </summary>
    public static void Install(World world)
    {
        if (world.GetService<IAdsSdk>() == null) world.SetService<IAdsSdk>(new HouseAdsSdk(world));
    }

    /// <summary>The settings file's switch for the suggestion card between activities (off when absent).</summary>
    public static bool SwitchedOn(World world) => SettingsStore.Of(world).GetSwitch(StoredSettings.HouseSuggestions) == true;
}

/// <summary>
/// Answers inside the call itself: each callback has run by the time Initialize or a load method
/// returns, so callers must have their own state in order beforehand.
/// </summary>
public sealed class HouseAdsSdk(World world) : IAdsSdk
{
    HouseSuggestionCard? _card;

    public bool IsReachable => true;
    public void SetChildDirected(bool childDirected) { }
    /// <summary>
    /// Completing at once means AdsHandler is already initialized when its SetUp goes on to create
    /// the viewers.
    /// </summary>
    public void Initialize(Action<AdsInitStatus> onComplete) => onComplete(new AdsInitStatus("house suggestions ready", [("house", AdapterState.Ready)]));
    public AdSize AdaptiveBanner(int width) => new(width, 0, Adaptive: true);
    public IBannerView CreateBanner(string unitId, AdSize size, BannerPosition position) => new SilentBanner();
    /// <summary>
    /// Each load makes a new object because a suggestion can be shown once only.
    /// </summary>
    public void LoadInterstitial(string unitId, Action<IFullScreenAd?, string?> onLoaded) => onLoaded(new Suggestion(this), null);
    /// <summary>
    /// The error sends a RewardedAdViewer through its back-off, until the 21st failure in a row
    /// ends the automatic retries.
    /// </summary>
    public void LoadRewarded(string unitId, Action<IRewardedAd?, string?> onLoaded) => onLoaded(null, "the house has no rewarded suggestions");

    /// <summary>
    /// Built on first use and built again if the card has been destroyed since; all suggestions
    /// share it.
    /// </summary>
    internal HouseSuggestionCard Card => _card != null && Component.Alive(_card) ? _card : _card = HouseSuggestionCard.Build(world);

    sealed class Suggestion(HouseAdsSdk sdk) : IFullScreenAd
    {
        /// <summary>
        /// Empty accessors drop the subscriber, as this event is never raised here; the same goes
        /// for the others written this way.
        /// </summary>
        public event Action<long, string>? Paid { add { } remove { } }
        public event Action? Impression;
        public event Action? Clicked { add { } remove { } }
        public event Action? FullScreenOpened;
        public event Action? FullScreenClosed;
        public event Action<string>? FullScreenFailed;

        bool _used, _destroyed;

        public string ResponseInfo => "house suggestion";
        public bool CanShow() => !_used && !_destroyed;
        public void Destroy() => _destroyed = true;

        public void Show()
        {
            if (!CanShow()) { FullScreenFailed?.Invoke("this suggestion was already shown"); return; }
            // Marked before the card opens, so a repeated Show ends in FullScreenFailed and does
            // not present the card twice.
            _used = true;
            sdk.Card.Present(() => FullScreenClosed?.Invoke());
            FullScreenOpened?.Invoke();
            Impression?.Invoke();
        }
    }

    sealed class SilentBanner : IBannerView
    {
        public event Action? Loaded;
        public event Action<string>? LoadFailed { add { } remove { } }
        public event Action<long, string>? Paid { add { } remove { } }
        public event Action? Impression { add { } remove { } }
        public event Action? Clicked { add { } remove { } }
        public event Action? FullScreenOpened { add { } remove { } }
        public event Action? FullScreenClosed { add { } remove { } }

        /// <summary>
        /// Raises Loaded within the call, so handlers have to be attached before Load, as
        /// BannerAdViewer does.
        /// </summary>
        public void Load() => Loaded?.Invoke();
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
        public Vector2 SizeInPixels => Vector2.Zero;
        public string ResponseInfo => "house banner (never drawn)";
    }
}

/// <summary>
/// The suggestion card: above everything (the loading curtain and the touch blocker too), a picture of another
/// activity with a few words for the grown-up beside the child, and a big button that appears after
/// <see cref="CloseAfterSeconds"/> and closes it.
/// </summary>
public sealed class HouseSuggestionCard : Behaviour
{
    public const float CloseAfterSeconds = 3f;
    public const int CanvasOrder = 2500;
    public const float CloseButtonSize = 136;
    static readonly Color Outline = Color.FromHex("#3B2348");

    /// <summary>Picture, text key and English text of each suggestion.</summary>
    public static readonly (string Icon, string Key, string Text)[] Suggestions =
    [
        ("icon_coloring", "house_coloring", "Colour a picture next!"),
        ("icon_tracing", "house_tracing", "Trace letters and shapes!"),
        ("icon_puzzles", "house_puzzles", "Try a puzzle!"),
        ("icon_party", "house_party", "Get ready for the party!"),
        ("icon_games", "house_games", "Play a matching game!"),
    ];

    public SceneObject? card;
    public SceneObject? frame;
    public Image? picture;
    public SceneObject? caption;
    public SceneObject? closeButton;
    /// <summary>
    /// Held from Present until Close, which runs it once.
    /// </summary>
    Action? _onClosed;
    Routine? _waiting;
    /// <summary>
    /// Runs parallel to Suggestions, one picture per entry; Build fills it so that Present only
    /// swaps a sprite.
    /// </summary>
    readonly Sprite?[] _icons = new Sprite?[Suggestions.Length];

    public bool IsShowing => card != null && card.ActiveSelf;
    public bool CanClose => closeButton != null && closeButton.ActiveSelf;
    /// <summary>Which suggestion shows (an index into <see cref="Suggestions"/>).</summary>
    public int Current { get; private set; } = -1;

    public static HouseSuggestionCard Build(World world)
    {
        var sprites = SpriteLibrary.Of(world);
        Sprite? Art(string name) => sprites.LoadSprite("Sprites/UI/" + name + ".svg");
        var root = world.CreateObject("HouseSuggestionCanvas");
        root.AddComponent<Canvas>(c => c.SortingOrder = CanvasOrder);
        world.DontDestroyOnLoad(root);

        // Created without a size because Stretch on the next line makes it fill its parent.
        var card = Rect(root, "Card", Vector2.Zero, Vector2.Zero);
        card.GetComponent<RectTransform>()!.Stretch();
        // Catches every press: nothing under the card reacts while it is up.
        card.AddComponent<Image>(i => i.Color = new Color(0x3B / 255f, 0x23 / 255f, 0x48 / 255f, 0.55f));
        var frame = Rect(card, "Frame", new Vector2(0.5f), new Vector2(820, 560));
        frame.AddComponent<Image>(i => i.Sprite = Art("dialog_frame"));
        var title = Rect(frame, "Title", new Vector2(0.5f), new Vector2(660, 72), new Vector2(0, 176));
        title.AddComponent<UIText>(t => { t.Font = "Comfortaa-Bold"; t.FontSize = 48; t.Color = Outline; t.BestFit = true; t.MinFontSize = 32; t.MaxFontSize = 48; });
        LocalizedText.On(title, "house_title", "Something new to try!");
        var picture = Rect(frame, "Picture", new Vector2(0.5f), new Vector2(220), new Vector2(0, 36)).AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var caption = Rect(frame, "Caption", new Vector2(0.5f), new Vector2(660, 56), new Vector2(0, -110));
        caption.AddComponent<UIText>(t => { t.Font = "Andika-Bold"; t.FontSize = 38; t.Color = Outline; t.BestFit = true; t.MinFontSize = 32; t.MaxFontSize = 38; });
        LocalizedText.On(caption, Suggestions[0].Key, Suggestions[0].Text);
        var close = Rect(frame, "CloseButton", new Vector2(0.5f), new Vector2(CloseButtonSize), new Vector2(0, -236));
        var closeImage = close.AddComponent<Image>(i => { i.Sprite = Art("button_ok"); i.PreserveAspect = true; });
        close.AddComponent<Button>(b => b.TargetGraphic = closeImage);

        // The handler sits on the root and not on the card, which is switched on and off. Its
        // fields are set in the callback because OnCreated needs closeButton to attach the click.
        var handler = root.AddComponent<HouseSuggestionCard>(h =>
        {
            h.card = card;
            h.frame = frame;
            h.picture = picture;
            h.caption = caption;
            h.closeButton = close;
        });
        for (int i = 0; i < Suggestions.Length; i++) handler._icons[i] = Art(Suggestions[i].Icon);
        card.SetActive(false);
        return handler;
    }

    static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        parent.World.CreateObject(name, parent).AddComponent<RectTransform>().Place(anchor, size, position).SceneObject;

    protected override void OnCreated() => PanelView.AddClick(closeButton, Close);

    /// <summary>Shows one suggestion; <paramref name="onClosed"/> runs when the button closes it.</summary>
    public void Present(Action onClosed)
    {
        // Without a card nothing could ever be pressed, so the caller is told of the close right
        // away and is not left waiting.
        if (card == null) { onClosed(); return; }
        _onClosed = onClosed;
        // Drawn afresh each time, so the same suggestion can come up twice running.
        Current = World.Random.Range(0, Suggestions.Length);
        var s = Suggestions[Current];
        if (picture != null) picture.Sprite = _icons[Current];
        if (caption != null) LocalizedText.On(caption, s.Key, s.Text);
        card.SetActive(true);
        // Hiding the button also makes CanClose false, which blocks Close until OfferClose brings
        // it back.
        closeButton?.SetActive(false);
        if (frame != null)
        {
            frame.Transform.LocalScale = new Vector3(0.001f);
            frame.Transform.DoScale(1f, 0.45f).SetEase(Ease.OutBack);
        }
        // This pulse loops without end, so Close has to kill it.
        if (picture != null)
            picture.SceneObject.Transform.DoScale(1.03f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // An earlier timer would bring the button out too soon: presented at 0 and again at 2
        // seconds, it would appear at 3 and not at 5.
        StopRoutine(_waiting);
        _waiting = StartRoutine(OfferClose());
    }

    IEnumerator OfferClose()
    {
        yield return new WaitSeconds(CloseAfterSeconds);
        // Tested after the wait, since the button may have gone in the meantime.
        if (closeButton == null) yield break;
        closeButton.SetActive(true);
        closeButton.Transform.LocalScale = new Vector3(0.001f);
        closeButton.Transform.DoScale(1f, 0.4f).SetEase(Ease.OutBack);
    }

    public void Close()
    {
        // A second press finds the card hidden and does nothing, so the callback is not run twice.
        if (!IsShowing || !CanClose) return;
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        if (picture != null) World.Tweens.Kill(picture.SceneObject.Transform);
        card!.SetActive(false);
        var done = _onClosed;
        // Cleared before the call, so that a callback which presents the card again keeps the new
        // one it sets. The card is hidden by then for the same reason.
        _onClosed = null;
        done?.Invoke();
    }
}
