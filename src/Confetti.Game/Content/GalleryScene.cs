/*
 * Shows the art kit as pages of labelled tiles in a UI canvas. Build creates the camera, canvas,
 * counter and round buttons, has the catalogue scanned into page descriptions, and hands them to a
 * GalleryController, whose Setup must run before paging can work. Buttons and arrow keys both end
 * in Turn, which asks PageObject for the outgoing and the incoming page; a page's objects are
 * built on first request and then kept by index. BuildPage picks the grid, wraps the labels and
 * marks tiles with a sprite that did not load. The page index, the built pages and the running
 * slides are the state these steps share.
 */
using System.Numerics;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;

namespace Confetti.Game.Content;

/// <summary>
/// A contact sheet of the art kit: every sprite under content/Sprites with its name, a page per folder (or per
/// eighteen files), then the characters dressed up to show their layers line up. Arrows or the round buttons page.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";
    /// <summary>Build index, out of the way of the game's own scenes (beside the demos at 900 and 901).</summary>
    public const int BuildIndex = 902;

    public static readonly Color Cream = Color.FromHex("#FFF6E5");
    public static readonly Color Plum = Color.FromHex("#3B2348");
    public static readonly Color Broken = Color.FromHex("#E8364F");

    public static void Register(SceneManager scenes, int buildIndex = BuildIndex) => scenes.Register(buildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        // The parameter is there to fit the signature Register passes on; the objects are created
        // through World.Current instead.
        _ = scene;
        var world = World.Current;
        var lib = SpriteLibrary.Of(world);

        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c => c.BackgroundColor = Cream);

        var root = world.CreateObject("Gallery");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        Rect(root, "Background").Stretch().SceneObject.AddComponent<Image>(i => { i.Color = Cream; i.RaycastTarget = false; });
        var pages = Rect(root, "Pages").Stretch();

        var counter = Rect(root, "Page Counter").Place(new Vector2(0.5f, 0), new Vector2(300, 48), new Vector2(0, 14), new Vector2(0.5f, 0))
            .SceneObject.AddComponent<UIText>(t => { t.Font = "Andika-Bold"; t.FontSize = 30; t.Color = Plum; });

        var previous = RoundButton(root, lib, "Previous Button", "Sprites/UI/button_back.svg", "<", new Vector2(0, 0.5f), new Vector2(78, 0));
        var next = RoundButton(root, lib, "Next Button", "Sprites/UI/button_next.svg", ">", new Vector2(1, 0.5f), new Vector2(-78, 0));

        var catalogue = GalleryCatalog.Scan(world);
        if (catalogue.Count == 0)
        {
            world.Log.Warn($"gallery: no SVG files under {Path.Combine(world.ContentRoot, "Sprites")}");
            // The controller builds page 0 straight away and divides by the page count when
            // turning, so the list must not be empty.
            catalogue.Add(new GalleryPage("No art in content/Sprites", []));
        }

        var controller = root.AddComponent<GalleryController>();
        controller.Setup(catalogue, pages, counter, lib);
        // Connected after Setup, so a click cannot reach a controller that has no pages or counter
        // yet.
        previous.OnClick.AddListener(controller.Previous);
        next.OnClick.AddListener(controller.Next);
    }

    internal static RectTransform Rect(SceneObject parent, string name) =>
        new SceneObject(parent.World, name, parent).AddComponent<RectTransform>();

    static Button RoundButton(SceneObject parent, SpriteLibrary lib, string name, string art, string fallback, Vector2 anchor, Vector2 at)
    {
        var rt = Rect(parent, name).Place(anchor, new Vector2(120, 120), at);
        // The file is checked first because the button must stay usable without its art: a missing
        // file gives a blue button with a text sign, a loaded sprite is drawn untinted in white.
        var sprite = File.Exists(Path.Combine(parent.World.ContentRoot, art)) ? lib.LoadSprite(art) : null;
        rt.SceneObject.AddComponent<Image>(i => { i.Sprite = sprite; i.PreserveAspect = true; i.Color = sprite == null ? Color.FromHex("#4895EF") : Color.White; });
        if (sprite == null)
            Rect(rt.SceneObject, "Label").Stretch().SceneObject.AddComponent<UIText>(t => { t.Text = fallback; t.FontSize = 64; t.Color = Color.White; });
        return rt.SceneObject.AddComponent<Button>();
    }
}

/// <summary>Builds gallery pages when first shown and slides between them.</summary>
public sealed class GalleryController : Behaviour
{
    const float SlideSeconds = 0.35f;
    const float LabelFontSize = 24;
    const float LabelLineHeight = 28;
    const float TileGap = 10;

    /// <summary>
    /// Pages already built, by page index. Entries are not removed, so going back to a page costs
    /// no second layout or sprite load.
    /// </summary>
    readonly Dictionary<int, RectTransform> _built = new();
    /// <summary>
    /// The two tweens of the latest turn, kept so that the next turn can end them early.
    /// </summary>
    readonly List<Tween> _slides = new();
    IReadOnlyList<GalleryPage> _pages = [];
    RectTransform _pageRoot = null!;
    UIText _counter = null!;
    SpriteLibrary _lib = null!;

    public int PageIndex { get; private set; }
    public int PageCount => _pages.Count;
    /// <summary>
    /// Throws while the page list is empty, that is, before Setup.
    /// </summary>
    public GalleryPage CurrentPage => _pages[PageIndex];
    public string CounterText => _counter.Text;
    public IReadOnlyList<GalleryPage> Pages => _pages;

    internal void Setup(IReadOnlyList<GalleryPage> pages, RectTransform pageRoot, UIText counter, SpriteLibrary lib)
    {
        _pages = pages;
        _pageRoot = pageRoot;
        _counter = counter;
        _lib = lib;
        PageIndex = 0;
        // The first page is built here, not on the first frame, so the fields above must be set by
        // now; BuildPage also reads the size of its area, which depends on the page root.
        PageObject(0);
        UpdateCounter();
    }

    public void Next() => Turn(+1);
    public void Previous() => Turn(-1);

    protected override void OnFrame()
    {
        var input = World.Input.State;
        if (input.KeyPressed(Key.Right)) Next();
        else if (input.KeyPressed(Key.Left)) Previous();
    }

    /// <summary>Pages wrap around at both ends; a turn during a slide finishes that slide first.</summary>
    void Turn(int direction)
    {
        // With one page, outgoing and incoming would be the same object, and the slide would end
        // by hiding it.
        if (_pages.Count < 2) return;
        // Old slides must end before new ones start. With two pages, the page just sliding out is
        // the one coming back in, and a late completion would hide it again.
        foreach (var t in _slides) t.Kill(complete: true);
        _slides.Clear();

        var from = PageObject(PageIndex);
        // Adding the count keeps the remainder from going negative: with 5 pages, going back from
        // 0 gives (0 - 1 + 5) % 5 = 4.
        PageIndex = (PageIndex + direction + _pages.Count) % _pages.Count;
        var to = PageObject(PageIndex);
        UpdateCounter();

        float width = _pageRoot.Size.X;
        to.SceneObject.SetActive(true);
        // Next (+1) brings the new page in from the right and sends the old one left; Previous
        // mirrors this. The page is switched on first, since an earlier turn may have left it
        // hidden.
        to.AnchoredPosition = new Vector2(direction * width, 0);
        _slides.Add(to.DoAnchorPosX(0, SlideSeconds).SetEase(Ease.OutCubic));
        _slides.Add(from.DoAnchorPosX(-direction * width, SlideSeconds).SetEase(Ease.OutCubic)
            .OnComplete(() => from.SceneObject.SetActive(false)));
    }

    void UpdateCounter() => _counter.Text = $"{PageIndex + 1} / {_pages.Count}";

    RectTransform PageObject(int index)
    {
        if (_built.TryGetValue(index, out var page)) return page;
        page = BuildPage(_pages[index]);
        _built[index] = page;
        return page;
    }

    RectTransform BuildPage(GalleryPage content)
    {
        var page = GalleryScene.Rect(_pageRoot.SceneObject, "Page " + content.Title).Stretch();
        GalleryScene.Rect(page.SceneObject, "Title").Place(new Vector2(0.5f, 1), new Vector2(980, 72), new Vector2(0, -12), new Vector2(0.5f, 1))
            .SceneObject.AddComponent<UIText>(t => { t.Text = content.Title; t.Font = "Comfortaa-Bold"; t.FontSize = 46; t.Color = GalleryScene.Plum; });

        // The grid sits between the title and the counter, clear of the side buttons.
        var area = GalleryScene.Rect(page.SceneObject, "Tiles").Stretch();
        // With a centred pivot this leaves 150 at each side, 90 at the top and 70 at the bottom.
        // The title ends 84 from the top, the counter 62 from the bottom, and the buttons reach
        // 138 in from the sides.
        area.SizeDelta = new Vector2(-300, -160);
        area.AnchoredPosition = new Vector2(0, -10);
        // An empty page stops at its title, because Average and Max below throw on an empty
        // sequence.
        if (content.Tiles.Count == 0) return page;

        var tiles = content.Tiles.Select(t => (t.Label, Sprites: t.Layers.Select(Load).ToList())).ToList();
        var measurer = World.GetService<ITextMeasurer>() ?? new ApproximateTextMeasurer();
        var labels = tiles.Select(t => t.Label).ToList();
        int lines = 1;
        var size = area.Size;

        // Try a few column counts and keep the one that draws the art biggest.
        var aspects = tiles.Select(t => t.Sprites.FirstOrDefault(s => s != null) is { } s && s.Height > 0 ? s.Width / s.Height : 1f).ToList();
        // Each tile counts with its first sprite that loaded, or as square if there is none or its
        // height is zero. Shapes of 1 and 2 average to 1.5.
        float aspect = aspects.Average();
        int bestCols = 1;
        float bestScore = -1;
        for (int cols = 1; cols <= 6; cols++)
        {
            int rows = (tiles.Count + cols - 1) / cols;
            // At most three rows in at most six columns, so 18 tiles fit only as 6 by 3. A page
            // with more would find no candidate and fall back to a single column, which is why the
            // catalogue's page size must not grow past 18 alone.
            if (rows > 3) continue;
            float w = size.X / cols - TileGap;
            // Labels are wrapped anew for each candidate, as narrower columns need more two-line
            // names, and the tallest label then takes height from the art in all tiles.
            var wrapped = tiles.Select(t => Wrap(t.Label, w - 8, measurer)).ToList();
            int l = wrapped.Max(x => x.Split('\n').Length);
            float artW = w - 12, artH = size.Y / rows - TileGap - l * LabelLineHeight - 12;
            // The width at which art of the average shape would be drawn, limited by either side
            // of its space. The strict comparison below keeps the smaller column count on a tie.
            float score = MathF.Min(artW, artH * aspect);
            if (score > bestScore) { bestScore = score; bestCols = cols; labels = wrapped; lines = l; }
        }
        int columns = bestCols, rowCount = (tiles.Count + columns - 1) / columns;
        float labelHeight = lines * LabelLineHeight + 4;

        for (int i = 0; i < tiles.Count; i++)
        {
            int c = i % columns, r = i / columns;
            var tile = GalleryScene.Rect(area.SceneObject, "Tile " + tiles[i].Label);
            // Rows fill from the top while anchors count from the bottom: with three rows, row 0
            // spans 2/3 to 1.
            tile.AnchorMin = new Vector2(c / (float)columns, 1 - (r + 1) / (float)rowCount);
            tile.AnchorMax = new Vector2((c + 1) / (float)columns, 1 - r / (float)rowCount);
            tile.SizeDelta = new Vector2(-TileGap, -TileGap);
            tile.SceneObject.AddComponent<Image>(img => { img.Color = Color.White with { A = 0.6f }; img.RaycastTarget = false; });

            var art = GalleryScene.Rect(tile.SceneObject, "Art").Stretch();
            // Shrinking and then lifting by half the label height clears the label: for two lines
            // (60) the art starts 66 above the tile's bottom edge and ends 6 below its top.
            art.SizeDelta = new Vector2(-12, -(labelHeight + 12));
            art.AnchoredPosition = new Vector2(0, labelHeight / 2);
            bool broken = false;
            foreach (var sprite in tiles[i].Sprites)
            {
                // One missing layer marks the whole tile, yet the layers that did load are still
                // drawn, in list order from back to front.
                broken |= sprite == null;
                if (sprite == null) continue;
                GalleryScene.Rect(art.SceneObject, sprite.Name).Stretch().SceneObject.AddComponent<Image>(img =>
                {
                    img.Sprite = sprite;
                    img.PreserveAspect = true;
                    img.RaycastTarget = false;
                });
            }
            if (broken)
                art.SceneObject.AddComponent<Image>(img => { img.Color = GalleryScene.Broken with { A = 0.25f }; img.RaycastTarget = false; });

            var label = GalleryScene.Rect(tile.SceneObject, "Label");
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = new Vector2(1, 0);
            label.Pivot = new Vector2(0.5f, 0);
            label.SizeDelta = new Vector2(-4, labelHeight);
            label.AnchoredPosition = new Vector2(0, 4);
            label.SceneObject.AddComponent<UIText>(t =>
            {
                t.Text = broken ? labels[i] + " (broken)" : labels[i];
                t.FontSize = LabelFontSize;
                t.Color = broken ? GalleryScene.Broken : GalleryScene.Plum;
            });
        }
        return page;
    }

    Sprite? Load(string path) => _lib.LoadSprite(path);

    /// <summary>A long file name split at the underscore that balances its two lines, when it is too wide for one.</summary>
    internal static string Wrap(string label, float width, ITextMeasurer measurer)
    {
        if (measurer.Measure(label, null, LabelFontSize).X <= width) return label;
        string best = label;
        float bestWidth = float.MaxValue;
        // Each underscore is tried and stays on the first line; one at the very end is passed
        // over, as it would leave the second line empty. If characters were equally wide,
        // "button_back_small" would split as 7 and 10 rather than 12 and 5. A name without
        // underscores comes back whole, however wide.
        for (int i = label.IndexOf('_'); i >= 0 && i < label.Length - 1; i = label.IndexOf('_', i + 1))
        {
            string a = label[..(i + 1)], b = label[(i + 1)..];
            float w = MathF.Max(measurer.Measure(a, null, LabelFontSize).X, measurer.Measure(b, null, LabelFontSize).X);
            if (w < bestWidth) { bestWidth = w; best = a + "\n" + b; }
        }
        return best;
    }
}
