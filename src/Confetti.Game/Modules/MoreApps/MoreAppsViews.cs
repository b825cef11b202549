using System.Collections;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Routines;
using Confetti.Platform.UI;

namespace Confetti.Game.Modules;

/// <summary>The buttons of the catalogue views: one per ready game, its icon over a card, each link behind the gate.</summary>
internal static class MoreAppButtons
{
    public const string IconChild = "Icon";

    /// <summary>
    /// Builds one button per ready game under <paramref name="content"/>; the icons' textures are added to
    /// <paramref name="owned"/> for the view to dispose. A game whose icon cannot be read gets no button.
    /// </summary>
    public static int Build(Template prefab, SceneObject content, IReadOnlyList<MoreApp> apps, string? location, List<Texture2D> owned)
    {
        var world = content.World;
        int built = 0;
        foreach (var app in apps)
        {
            var sprite = MoreAppsHandler.LoadSprite(app.spriteName);
            if (sprite == null) continue;
            owned.Add(sprite.Texture!);
            var button = world.Instantiate(prefab, content);
            if (button.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = Vector2.Zero;
            var image = button.Find(IconChild)?.GetComponent<Image>() ?? button.GetComponent<Image>();
            if (image != null) image.Sprite = sprite;
            var link = app.storeLink;
            var click = button.GetComponent<Button>() ?? button.AddComponent<Button>();
            click.OnClick.RemoveAllListeners();
            click.OnClick.AddListener(() =>
            {
                PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
                Log.Print(link);
                // A child never leaves the game alone: the store page opens only behind the grown-ups' gate.
                OutboundLinks.OpenBehindGate(world, link);
                if (location != null) AnalyticsHandler.LogEvent("more_apps", ("store_link", link), ("location", location));
            });
            built++;
        }
        return built;
    }

    public static void Dispose(List<Texture2D> owned)
    {
        foreach (var t in owned) t.Dispose();
        owned.Clear();
    }
}

/// <summary>The strip on the home screen: hidden until the catalogue is ready, then one button per game.</summary>
public sealed class MoreAppsScrollHandler : SingletonBehaviour<MoreAppsScrollHandler>
{
    public const string Location = "home_screen_scroll";

    public SceneObject? moreAppPanel;
    public Template? moreAppPrefab;
    public SceneObject? contentTransform;

    readonly List<Texture2D> _textures = new();

    protected override void OnStart()
    {
        moreAppPanel?.SetActive(false);
        if (MoreAppsHandler.Instance == null) return;
        StartRoutine(ShowWhenReady());
    }

    IEnumerator ShowWhenReady()
    {
        var handler = MoreAppsHandler.Instance;
        yield return new WaitUntil(() => handler == null || !Alive(handler) || handler.CanShowMoreApps || handler.IsSettled);
        if (handler == null || !Alive(handler) || !handler.CanShowMoreApps || moreAppPrefab == null || contentTransform == null) yield break;
        if (MoreAppButtons.Build(moreAppPrefab, contentTransform, handler.GetMoreApps(), Location, _textures) > 0)
            moreAppPanel?.SetActive(true);
    }

    protected override void OnDestroyed()
    {
        MoreAppButtons.Dispose(_textures);
        base.OnDestroyed();
    }
}

/// <summary>A floating panel of the same buttons, shown only when the catalogue was ready before it started.</summary>
public sealed class FloatingMoreAppsHandler : Behaviour
{
    public SceneObject? moreAppPanel;
    public Template? moreAppPrefab;
    public SceneObject? contentTransform;

    readonly List<Texture2D> _textures = new();

    protected override void OnStart()
    {
        moreAppPanel?.SetActive(false);
        var handler = MoreAppsHandler.Instance;
        if (handler == null || !handler.CanShowMoreApps)
        {
            Log.Print("More apps not ready!");
            return;
        }
        if (moreAppPrefab != null && contentTransform != null
            && MoreAppButtons.Build(moreAppPrefab, contentTransform, handler.GetMoreApps(), null, _textures) > 0)
            moreAppPanel?.SetActive(true);
    }

    protected override void OnDestroyed() => MoreAppButtons.Dispose(_textures);
}

/// <summary>One icon of the "more games" screen and the store page it leads to.</summary>
public sealed class MoreAppSpriteLink
{
    public Sprite? sprite;
    public string link = "";
}

/// <summary>
/// The "more games" screen: its icons in a shuffled order, each behind the gate, and a pulsing play button home. The
/// icons are the content's records when it has any, else the downloaded catalogue's games once it is ready (a screen
/// opened before the catalogue is ready fills in when it is).
/// </summary>
public sealed class MoreAppSceneHandler : Behaviour
{
    public const int MaxGames = 6;

    public MoreAppSpriteLink[] moreAppSpriteLinks = [];
    public Button[] moreAppButtons = [];
    public Button? playButton;
    public float playBtnSpeed = 0.2f;
    /// <summary>For games of the catalogue: the button template and where the buttons go.</summary>
    public Template? moreAppPrefab;
    public SceneObject? contentTransform;

    readonly List<Texture2D> _textures = new();

    protected override void OnCreated()
    {
        Wire();
        if (playButton != null)
        {
            playButton.OnClick.RemoveAllListeners();
            playButton.OnClick.AddListener(() =>
            {
                PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
                PluginManager.Instance?.SwitchScene(GameScenes.HomeScene);
            });
        }
    }

    void Wire()
    {
        World.Random.Shuffle(moreAppSpriteLinks);
        var world = World;
        for (int i = 0; i < moreAppButtons.Length; i++)
        {
            var button = moreAppButtons[i];
            if (i >= moreAppSpriteLinks.Length) { button.SceneObject.SetActive(false); continue; }
            var record = moreAppSpriteLinks[i];
            var image = button.SceneObject.Find(MoreAppButtons.IconChild)?.GetComponent<Image>() ?? button.GetComponent<Image>();
            if (image != null) image.Sprite = record.sprite;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() =>
            {
                PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
                OutboundLinks.OpenBehindGate(world, record.link);
            });
        }
    }

    protected override void OnStart()
    {
        PluginManager.Instance?.PlayDefaultBgMusic();
        if (moreAppSpriteLinks.Length == 0 && moreAppPrefab != null && contentTransform != null && MoreAppsHandler.Instance != null)
            StartRoutine(FillFromCatalogue());
    }

    IEnumerator FillFromCatalogue()
    {
        var handler = MoreAppsHandler.Instance;
        yield return new WaitUntil(() => handler == null || !Alive(handler) || handler.CanShowMoreApps || handler.IsSettled);
        if (handler == null || !Alive(handler) || !handler.CanShowMoreApps) yield break;
        var records = new List<MoreAppSpriteLink>();
        var buttons = new List<Button>();
        foreach (var app in handler.GetMoreApps())
        {
            if (records.Count == MaxGames) break;
            var sprite = MoreAppsHandler.LoadSprite(app.spriteName);
            if (sprite == null) continue;
            _textures.Add(sprite.Texture!);
            records.Add(new MoreAppSpriteLink { sprite = sprite, link = app.storeLink });
            buttons.Add(World.Instantiate(moreAppPrefab!, contentTransform).GetComponent<Button>()!);
        }
        moreAppSpriteLinks = records.ToArray();
        moreAppButtons = buttons.ToArray();
        Wire();
    }

    protected override void OnFrame()
    {
        if (playButton == null) return;
        // A triangle wave between 1.0 and 1.04, one period every 0.08 / speed seconds.
        float x = (float)(World.Clock.Time * playBtnSpeed % 0.08);
        float s = 1.04f - MathF.Abs(x - 0.04f);
        playButton.Transform.LocalScale = new Vector3(s, s, 1);
    }

    protected override void OnDestroyed() => MoreAppButtons.Dispose(_textures);
}

/// <summary>Lays the "more games" screen out: the play button as a square centred in the space beside the panel.</summary>
public sealed class MoreAppsScreenHandler : Behaviour
{
    public RectTransform? canvas;
    public RectTransform? moreAppsPanel;
    public RectTransform? playButton;

    protected override void OnStart()
    {
        if (canvas == null || moreAppsPanel == null || playButton == null) return;
        var size = canvas.Size;
        float panelX = moreAppsPanel.AnchoredPosition.X, panelWidth = moreAppsPanel.Size.X;
        Log.Print(string.Format(System.Globalization.CultureInfo.InvariantCulture, "screen width: {0}, position: {1}, width: {2}", size.X, panelX, panelWidth));
        float r = size.X - panelX - panelWidth;
        float side = size.Y < r ? size.Y * 0.5f : r * 2f / 3f;
        playButton.SizeDelta = new Vector2(side, side);
        playButton.AnchoredPosition = new Vector2((size.X - r) * 0.5f, 0);
    }

    public void GoToHomeScreen()
    {
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        PluginManager.Instance?.SwitchScene(GameScenes.HomeScene);
    }
}
