/*
 * Builds the scene objects behind three views of promoted games, all in code rather than from a
 * stored layout. ScrollingRow makes the panel and sideways-scrolling row that the home strip and
 * the floating panel share, while BuildScreen lays out a full screen around a grid. Each builder
 * wires its objects and a ButtonTemplate into handler components, which take over from there; no
 * game is read or placed here. Sizes depend on one another, so a new button size means rechecking
 * the row and grid around it.
 */
using System.Numerics;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;
using Color = Confetti.Platform.Graphics.Color;

namespace Confetti.Game.Modules;

/// <summary>The look of the catalogue views: the home strip, the floating panel and the "more games" screen.</summary>
public static class MoreAppsArt
{
    /// <summary>Icon buttons stay well above the 96 px a child's finger needs.</summary>
    public const float StripButton = 112, ScreenButton = 190;
    const string Card = "Sprites/UI/tile.svg", Strip = "Sprites/UI/moreapps_strip.svg", Panel = "Sprites/UI/moreapps_panel.svg";

    /// <summary>
    /// Goes through World.Current, so a world must be current when a builder runs. The result may
    /// be null and is handed to the image as it is.
    /// </summary>
    static Confetti.Platform.Graphics.Sprite? Art(string path) => SpriteLibrary.Of(World.Current).LoadSprite(path);

    /// <summary>One button: a card with the game's icon on it.</summary>
    public static Template ButtonTemplate(float size) => new("MoreAppButton", o =>
    {
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(size);
        // Repeats the size as a preferred size, because the row's layout group and size fitter
        // work from preferred sizes; the screen's grid uses its own CellSize.
        o.AddComponent<LayoutElement>(e => { e.PreferredWidth = size; e.PreferredHeight = size; });
        o.AddComponent<Image>(i => { i.Sprite = Art(Card); i.RaycastTarget = true; });
        o.AddComponent<Button>();
        var icon = new SceneObject(MoreAppButtons.IconChild, o);
        icon.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(size * 0.78f));
        // The icon covers 78% of the card (about 87 of 112) and takes no raycasts, so a press on
        // it lands on the card that carries the Button.
        icon.AddComponent<Image>(i => i.RaycastTarget = false);
    });

    /// <summary>
    /// The anchor is one point in the parent, as fractions of its size, and position is the offset
    /// from it; left out, the object sits on the anchor.
    /// </summary>
    static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, size, position);
        return o;
    }

    /// <summary>A scrolling row of buttons on a soft panel; returns the panel and the row the buttons go in.</summary>
    static (SceneObject Panel, SceneObject Row) ScrollingRow(SceneObject canvas, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var panel = Rect(canvas, name, anchor, size, position);
        panel.AddComponent<Image>(i => { i.Sprite = Art(Strip); i.RaycastTarget = true; });
        // The margin turns the home strip's 560 × 146 into a 476 × 126 view. Three 112 buttons
        // with 18 gaps take 372 and fit; four take 502 and have to scroll.
        var view = Rect(panel, "ScrollView", new Vector2(0.5f), size - new Vector2(84, 20));
        view.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0));
        var row = new SceneObject("Row", view);
        var rt = row.AddComponent<RectTransform>();
        // Anchored to the view's left edge at full height with its pivot on the left, so the row
        // grows rightwards as buttons are added.
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = new Vector2(0, 1); rt.Pivot = new Vector2(0, 0.5f);
        row.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 18; g.Padding = new Padding(12, 12, 0, 0); g.ChildAlignment = TextAlign.Center; });
        // Without this the row's width would not follow its buttons, and the ScrollRect, which has
        // the row as its content, would not know how far to scroll.
        row.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        view.AddComponent<ScrollRect>(s => { s.Content = rt; s.Horizontal = true; s.Vertical = false; s.MovementType = ScrollMovement.Elastic; });
        return (panel, row);
    }

    /// <summary>The home screen's strip, low in the middle between the two friends.</summary>
    public static MoreAppsScrollHandler BuildHomeStrip(SceneObject canvas)
    {
        var (panel, row) = ScrollingRow(canvas, "MoreAppsStrip", new Vector2(0.5f, 0), new Vector2(560, StripButton + 34), new Vector2(0, 92));
        // Beside the panel, not on it: hiding the panel would stop the routine that waits to show it.
        var owner = new SceneObject("MoreAppsScroll", canvas);
        return owner.AddComponent<MoreAppsScrollHandler>(h =>
        {
            h.moreAppPanel = panel;
            h.moreAppPrefab = ButtonTemplate(StripButton);
            h.contentTransform = row;
        });
    }

    /// <summary>A floating panel of the same buttons, for a screen that wants one.</summary>
    public static FloatingMoreAppsHandler BuildFloatingPanel(SceneObject canvas, Vector2 anchor, Vector2 position)
    {
        var (panel, row) = ScrollingRow(canvas, "FloatingMoreApps", anchor, new Vector2(440, StripButton + 34), position);
        var handler = canvas.AddComponent<FloatingMoreAppsHandler>(h =>
        {
            h.moreAppPanel = panel;
            h.moreAppPrefab = ButtonTemplate(StripButton);
            h.contentTransform = row;
        });
        // Shrunk before the tween is set up, so the panel is practically invisible during the 0.2
        // s delay; OutBack then carries it slightly past full size before it settles at 1.
        panel.Transform.LocalScale = new Vector3(0.001f);
        panel.Transform.DoScale(1f, 0.45f).SetEase(Ease.OutBack).SetDelay(0.2f);
        return handler;
    }

    /// <summary>The "more games" screen: a panel with a title and up to six games, and the play button home.</summary>
    public static void BuildScreen(World world)
    {
        var root = new SceneObject("MoreApps");
        var canvasObject = new SceneObject("MoreAppsCanvas", root);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        // Reuses the canvas object's RectTransform if it already has one and adds one only
        // otherwise; the screen handler below needs it.
        var canvas = canvasObject.GetComponent<RectTransform>() ?? canvasObject.AddComponent<RectTransform>();
        var bg = new SceneObject("Background", canvasObject);
        bg.AddComponent<RectTransform>().Stretch();
        bg.AddComponent<Image>(i => { i.Sprite = Art("Sprites/Backgrounds/home.svg"); i.RaycastTarget = false; });

        var panel = Rect(canvasObject, "MoreAppsPanel", new Vector2(0, 0.5f), new Vector2(720, 600), new Vector2(60, -10));
        var panelRect = panel.GetComponent<RectTransform>()!;
        // With the pivot on the left edge, the offset of 60 is the gap between the canvas's left
        // side and the panel, which then spans 60 to 780.
        panelRect.Pivot = new Vector2(0, 0.5f);
        panel.AddComponent<Image>(i => { i.Sprite = Art(Panel); i.RaycastTarget = true; });
        var title = Rect(panel, "Title", new Vector2(0.5f, 1), new Vector2(600, 70), new Vector2(0, -82));
        title.AddComponent<UIText>(t =>
        {
            t.Text = "More games"; t.Font = "Comfortaa-Bold"; t.FontSize = 52; t.Color = Color.FromHex("#3B2348");
            t.BestFit = true; t.MaxFontSize = 52; t.MinFontSize = 32;
        });
        // Must follow the UIText: On applies the translation at once, and Apply returns without
        // doing anything when the object has no text widget.
        LocalizedText.On(title, "moreapps_title", "More games");
        var grid = Rect(panel, "Games", new Vector2(0.5f, 0.5f), new Vector2(640, 420), new Vector2(0, -36));
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            // Three 190 cells with two 24 gaps take 618 of the 640 width, and two rows take 404 of
            // the 420 height. A seventh game would start a third row and run out of the grid.
            g.CellSize = new Vector2(ScreenButton); g.Spacing = new Vector2(24, 24);
            g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 3; g.ChildAlignment = TextAlign.Center;
        });

        var play = Rect(canvasObject, "PlayButton", new Vector2(0.5f), new Vector2(260));
        play.AddComponent<Image>(i => { i.Sprite = Art("Sprites/UI/button_play.svg"); i.PreserveAspect = true; i.RaycastTarget = true; });
        var playButton = play.AddComponent<Button>();

        root.AddComponent<MoreAppSceneHandler>(h =>
        {
            h.playButton = playButton;
            h.moreAppPrefab = ButtonTemplate(ScreenButton);
            h.contentTransform = grid;
        });
        // Gets the same play button as the handler above, but as a RectTransform instead of a
        // Button.
        root.AddComponent<MoreAppsScreenHandler>(h =>
        {
            h.canvas = canvas;
            h.moreAppsPanel = panelRect;
            h.playButton = play.GetComponent<RectTransform>();
        });
    }
}
