/*
 * Builds one mini-game per page document and the sequence over them. BuildPage loads a document,
 * puts the page, its number markers and the colour buttons' canvas in place, then gives a
 * ColorByNumberManager the colour data and a button template. The manager's events drive the
 * sounds and the end of the game, while ButtonColumn and the hand hint use its list of buttons.
 * That list is read only in OnStart and onGameInit, not during building.
 */
using System.Globalization;
using System.Numerics;
using Confetti.Game.GameTemplates.ColorByNumber;
using Confetti.Game.GameTemplates.Coloring;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;
using static Confetti.Game.Content.ContentKit;

namespace Confetti.Game.Content;

/// <summary>
/// "Color by Number": one mini-game per page document under content/Json/ColorByNumber, on the coloring book's line
/// art. A page that cannot be played costs one log line and its mini-game ends at once, so the sequence goes on.
/// </summary>
public static class ColorByNumberTemplates
{
    // ---- tunables ----
    public const string SequenceName = "ColorByNumberSequence";
    public const string Folder = "ColorByNumber";
    public const string DocumentFolder = "Json/ColorByNumber";
    public const float PageWorldHeight = 6.4f;
    /// <summary>
    /// Places both the page and its number markers, so the two move together when it is changed.
    /// </summary>
    public static readonly Vector2 PageAt = new(-1.4f, -0.05f);
    public const float FillDuration = 0.6f;
    /// <summary>The numbers on the page, in world units (50 px on a 720 px screen).</summary>
    public const float NumberSize = 0.5f;
    public const float ButtonSize = 104;
    /// <summary>Seconds after the page opens before the hand shows, and without a touch before it shows again.</summary>
    public const float HintDelay = 1.5f, HintIdle = 6f;
    public const float ButtonFont = 46;
    public static readonly Color Plum = Color.FromHex("#3B2348");
    /// <summary>Seconds the finished page is admired before the celebration.</summary>
    public const float EndDelay = 2f;
    public const float HomeDelay = 2f;

    /// <summary>
    /// Each inner array is one group handed to RandomPerGroup. Every name needs a JSON document of
    /// that name in DocumentFolder, and each gets its own template.
    /// </summary>
    public static readonly string[][] Steps =
    [
        ["balloons"],
        ["gift", "party_hat", "cupcake"],
        ["birthday_cake", "bunny"],
    ];

    /// <summary>
    /// Used for registering and for the sequence alike, so the two cannot drift apart. "bunny"
    /// gives "ColorByNumber/Numbers_bunny".
    /// </summary>
    public static string Address(string page) => $"{Folder}/Numbers_{page}";

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        foreach (var doc in Steps.SelectMany(s => s))
        {
            var name = doc;
            // The document is read when the template is built, not here, so a bad page does not
            // disturb registration.
            catalogue.RegisterTemplate(Address(name), new Template("Numbers_" + name, root => BuildPage(root, name)));
        }
        catalogue.RegisterTemplate($"{Folder}/{SequenceName}", new Template(SequenceName, BuildSequence));
    }


    static void BuildSequence(SceneObject root) => GameSequence(root, HomeDelay, RandomPerGroup(Steps, Address));

    static void BuildPage(SceneObject root, string document)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var doc = NumberPageDocument.Load(w.Log, Path.Combine(w.ContentRoot, DocumentFolder, document + ".json"));
        if (doc == null)
        {
            // Ending is left to onGameInit because the game is still being built at this point.
            // Confetti is turned off since nothing was finished, and the return skips the rest,
            // which needs the document.
            game.playConfettiOnEnd = false;
            game.onGameInit.AddListener(game.EndGame);
            return;
        }

        var pageObject = w.CreateObject("Page " + doc.Page, root);
        pageObject.Transform.LocalPosition = new Vector3(PageAt, 0);
        pageObject.AddComponent<ColoringMultipleSprites>(p =>
        {
            p.PageName = doc.Page;
            p.KeepDrawing = false;
            p.PageSprite = Art(w, ColoringTemplates.PagePath(doc.Page));
            p.PageSize = ColoringTemplates.PageSize;
            p.PageWorldHeight = PageWorldHeight;
            p.FillDuration = FillDuration;
        });

        // The numbers on the page: a marker per area, where the area's seed lies.
        var markers = w.CreateObject("Numbers", root);
        var data = new ColorByNumberManager.Data[doc.Colors.Count];
        for (int c = 0; c < doc.Colors.Count; c++)
        {
            // Numbers start at 1 while the arrays start at 0: the colour at index 2 is "3" on its
            // button and on each of its areas.
            string number = (c + 1).ToString(CultureInfo.InvariantCulture);
            var (color, areas) = doc.Colors[c];
            var marks = new Transform[areas.Count];
            for (int a = 0; a < areas.Count; a++)
            {
                var m = w.CreateObject($"Number {number}", markers);
                // AreaLocal gets the same height as the page, so the marks fit its scale. This is
                // a world position while the page's is local to root, so the two agree only while
                // root stands unmoved and unscaled at the origin.
                m.Transform.Position = new Vector3(PageAt, 0) + doc.AreaLocal(areas[a], PageWorldHeight);
                m.AddComponent<TextLabel>(t => { t.Text = number; t.Size = NumberSize; t.Font = "Comfortaa-Bold"; t.Color = Plum; t.SortingLayerName = SortingLayers.Foreground; });
                marks[a] = m.Transform;
            }
            // Keeps the document's colour order, which is also the order of the numbers.
            data[c] = new ColorByNumberManager.Data { Color = color, Number = number, ColorAreas = marks };
        }

        var ui = new SceneObject("NumbersCanvas", root);
        ui.AddComponent<Canvas>(c => c.SortingOrder = 20);
        ui.AddComponent<CanvasScaler>(s => s.ScreenMatch = ScreenMatchMode.Expand);
        var column = new SceneObject("ColorButtons", ui);
        // Each row takes 120, so three colours make a column 360 high; from five on it stays at
        // 600.
        int rows = Math.Min(data.Length, 5);
        column.AddComponent<RectTransform>().Place(new Vector2(1, 0.5f), new Vector2(260, rows * 120), new Vector2(-190, 0));
        var swatch = Art(w, "Sprites/Coloring/UI/swatch.svg");
        var ring = Art(w, $"Sprites/{Folder}/ring.svg");
        // The swatch and ring are loaded once outside the template and shared by the buttons made
        // from it.
        var button = new Template("ColorButton", o =>
        {
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonSize));
            o.AddComponent<Image>(i => { i.Sprite = swatch; i.PreserveAspect = true; });
            o.AddComponent<Button>();
            var h = new SceneObject("Highlight", o);
            h.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonSize + 26));
            // The ring is 130 wide while buttons stand 120 apart, so it reaches into its
            // neighbours' space. With RaycastTarget off it does not take their taps.
            h.AddComponent<Image>(i => { i.Sprite = ring; i.PreserveAspect = true; i.RaycastTarget = false; i.Color = Color.White; });
            var t = new SceneObject("Number", o);
            t.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonSize));
            t.AddComponent<UIText>(x => { x.FontSize = ButtonFont; x.Font = "Comfortaa-Bold"; x.Color = Plum; });
        });

        var manager = root.AddComponent<ColorByNumberManager>(m =>
        {
            m.colorSelectSoundClip = Sound(w, "ButtonClick");
            m._colorData = data;
            m._button = button;
            m._buttonParent = column.Transform;
            m.highlightColor = Plum;
        });
        var right = Sound(w, "RightFeedback");
        var wrong = Sound(w, "WrongFeedback");
        var pop = Sound(w, "Pop");
        manager.OnCorrectColor.AddListener(() => Shell.PlaySoundWithVariation(pop));
        manager.OnIncorrectColor.AddListener(() => Shell.PlaySound(wrong));
        manager.OnGameComplete.AddListener(() =>
        {
            Shell.PlaySound(right);
            pageObject.Transform.DoPunchScale(new Vector3(0.06f), 0.6f, 6);
            // The delay leaves time for the sound and the page's bounce before the game ends.
            game.EndGame(EndDelay);
        });
        // Its OnStart reads the manager's buttons, so the manager must have made them by then.
        root.AddComponent<ButtonColumn>(b => { b.Column = column; b.Manager = manager; });
        AddHandHint(root, game, manager);
    }

    /// <summary>
    /// A hand taps the selected colour's button, then a part with its number, until the child touches a button or
    /// the page; left alone after that, it comes back for the colour selected then.
    /// </summary>
    static void AddHandHint(SceneObject root, MiniGame game, ColorByNumberManager manager)
    {
        var hint = HandHint.Build(root);
        // -1 means that nothing has been touched yet; the first touch makes it 0, and each later
        // one counts up.
        int idleAt = -1;
        void Show()
        {
            // Shows nothing once the page is complete, while no colour is selected, or if the
            // selected colour has no button.
            if (manager.IsComplete || manager.Selected is not { } data || data.Index >= manager.Buttons.Count) return;
            Transform? part = null;
            // Takes the first marker of this colour that is still active; if none is left, there
            // is nothing to point at and no hand appears.
            foreach (var area in data.ColorAreas)
                if (area.SceneObject.ActiveSelf) { part = area; break; }
            // The buttons live on the screen's canvas: the hand taps a spot laid over the selected one.
            if (part == null || hint.Over(manager.Buttons[data.Index].SceneObject) is not { } spot) return;
            hint.Show(HandHint.Tap(spot), HandHint.Tap(part));
        }
        void Touched()
        {
            hint.Hide();
            // A timer shows the hand only if no later touch has raised the counter, so six quiet
            // seconds are counted from the last touch.
            int at = ++idleAt;
            hint.Invoke(() => { if (at == idleAt) Show(); }, HintIdle);
        }
        game.onGameInit.AddListener(() =>
        {
            // Hooked on init because the buttons do not exist while the page is being built.
            foreach (var b in manager.Buttons) b.OnClick.AddListener(Touched);
            manager.Page?.OnPointerDownEvent.AddListener(_ => Touched());
            manager.OnGameComplete.AddListener(hint.Hide);
            // The opening hint is dropped if the child touches anything within the first 1.5
            // seconds; from then on Touched sets the timing.
            hint.Invoke(() => { if (idleAt < 0) Show(); }, HintDelay);
        });
    }
}

/// <summary>Lays the colour buttons out once they exist, and lets each one bounce when picked.</summary>
public sealed class ButtonColumn : Behaviour
{
    public SceneObject? Column;
    public ColorByNumberManager? Manager;

    protected override void OnStart()
    {
        if (Column == null || Manager == null) return;
        var buttons = Manager.Buttons;
        // Up to five buttons make one column, more make two with the odd one on the left: seven
        // give 4 and 3. With no buttons this is 0, but the loop, and so the division by it, never
        // runs.
        int perColumn = buttons.Count > 5 ? (buttons.Count + 1) / 2 : buttons.Count;
        for (int i = 0; i < buttons.Count; i++)
        {
            int col = i / perColumn, row = i % perColumn;
            float x = buttons.Count > 5 ? (col == 0 ? -62 : 62) : 0;
            // Rows are centred on the column's middle, 120 apart: four rows lie at 180, 60, -60
            // and -180. A shorter second column starts at the same top height.
            buttons[i].GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, (perColumn - 1) * 60 - row * 120);
            // Declared inside the loop so that each click handler bounces its own button.
            var t = buttons[i].Transform;
            buttons[i].OnClick.AddListener(() => t.DoPunchScale(new Vector3(0.15f), 0.3f, 6));
        }
    }
}
