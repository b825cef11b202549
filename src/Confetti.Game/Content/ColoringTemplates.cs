/*
 * Builds the coloring screens in code and registers them with the asset catalogue, along with the
 * two sequences that play them. The screens hand the chosen page on through ColoringSelection: the
 * picker stores a choice, BuildColoringSequence looks at it to decide whether the picker is
 * needed, and BuildColoringPage takes it over and clears it. The builders lay out objects and
 * connect clicks, while painting and the saved thumbnails are left to the components they
 * configure. Patterns draws the pattern textures for the coloring screen, and a TextureOwner on
 * the page disposes each one.
 */
using System.Numerics;
using Confetti.Game.GameTemplates.Coloring;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;

namespace Confetti.Game.Content;

/// <summary>
/// The coloring family's templates: "Coloring Book" (pick a page, colour it, it is kept as it was left) and
/// "My Drawings" (the saved pages as thumbnails: a tap goes on colouring one, a long press puts a copy into the
/// pictures folder). Tunables on top.
/// </summary>
public static class ColoringTemplates
{
    /// <summary>
    /// These names lack the "Coloring/" folder, which RegisterTemplates puts in front; the screen
    /// addresses below already carry it.
    /// </summary>
    public const string ColoringSequenceName = "ColoringSequence", SavedDrawingsSequenceName = "SavedDrawingsSequence";
    public const string PagePickerAddress = "Coloring/PagePicker", ColoringPageAddress = "Coloring/ColoringPage", SavedDrawingsAddress = "Coloring/DrawingsGallery";

    /// <summary>The pages, by sprite name (the save folder of each), under content/Sprites/Coloring/.</summary>
    public static readonly string[] Pages =
    [
        "page_birthday_cake", "page_balloons", "page_gift", "page_party_hat", "page_cupcake", "page_party_room",
        "page_bunny", "page_bear", "page_kitten", "page_puppy", "page_panda", "page_fox",
    ];

    /// <summary>
    /// The order here is the order on screen: BuildColoringPage fills rows of three, left to right
    /// and top to bottom.
    /// </summary>
    public static readonly string[] Palette =
    [
        "#FF5A8A", "#E8364F", "#FF9F1C", "#FFC93C", "#9BE564", "#3DDC97",
        "#2EC4B6", "#4CC9F0", "#4895EF", "#9D4EDD", "#C77DFF", "#C68B59",
    ];

    public const int PageSize = 2048;
    public const float PageWorldHeight = 6.4f;
    public static readonly Vector2 PageAt = new(-0.3f, -0.05f);
    public const float FillDuration = 0.9f;
    /// <summary>
    /// The picker stores this one id with whichever page is tapped, and the coloring screen falls
    /// back to it when the selection holds none.
    /// </summary>
    public const string UniqueId = "drawing";
    /// <summary>Seconds a thumbnail is held before it is exported.</summary>
    public const float LongPress = 1.0f;

    static Sprite? Art(World world, string path) => SpriteLibrary.Of(world).LoadSprite(path);
    /// <summary>
    /// Takes a path with folder and extension, relative to the content root, unlike
    /// ContentKit.Sound, which adds both to a bare name.
    /// </summary>
    static AudioClip? Sound(World world, string path) => world.Audio.Load(Path.Combine(world.ContentRoot, path), world.Log);
    public static string PagePath(string page) => $"Sprites/Coloring/{page}.svg";

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        catalogue.RegisterTemplate(PagePickerAddress, new Template("PagePicker", BuildPagePicker));
        catalogue.RegisterTemplate(ColoringPageAddress, new Template("ColoringPage", BuildColoringPage));
        catalogue.RegisterTemplate(SavedDrawingsAddress, new Template("DrawingsGallery", BuildSavedDrawings));
        catalogue.RegisterTemplate("Coloring/" + ColoringSequenceName, new Template(ColoringSequenceName, BuildColoringSequence));
        catalogue.RegisterTemplate("Coloring/" + SavedDrawingsSequenceName, new Template(SavedDrawingsSequenceName, r => BuildSequence(r, [SavedDrawingsAddress])));
    }

    /// <summary>
    /// Only looks at the selection and leaves it in place, because BuildColoringPage still has to
    /// read the page and id from it. The list of steps is settled here, before the first step runs.
    /// </summary>
    static void BuildColoringSequence(SceneObject root)
    {
        // A page chosen in the gallery opens at once; otherwise the child picks one.
        var chosen = ColoringSelection.Of(root.World);
        BuildSequence(root, chosen.Page != null ? [ColoringPageAddress] : [PagePickerAddress, ColoringPageAddress]);
    }

    static void BuildSequence(SceneObject root, string[] steps)
    {
        var w = root.World;
        var handler = root.AddComponent<GameSequenceHandler>(h =>
        {
            h.miniGamePrefabAddresses = steps;
            h.victorySoundClip = Sound(w, "Audios/Cheer.ogg");
            h.bgMusic = Sound(w, "Audios/InGameBGMusic.ogg");
        });
        // Attached after AddComponent has returned, since the listener needs the finished handler;
        // it goes back two seconds after the sequence completes.
        handler.onSequenceComplete.AddListener(() => handler.Invoke(handler.GoBack, 2f));
    }

    static SceneObject Canvas(SceneObject parent, string name, int order)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Canvas>(c => c.SortingOrder = order);
        o.AddComponent<CanvasScaler>(s => s.ScreenMatch = ScreenMatchMode.Expand);
        return o;
    }

    /// <summary>
    /// The flag hit decides whether the image catches touches. Pictures laid over a button pass
    /// false, so that a tap goes through to the button beneath.
    /// </summary>
    static Image Picture(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 position, bool hit)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, size, position);
        return o.AddComponent<Image>(i => { i.Sprite = sprite; i.PreserveAspect = true; i.RaycastTarget = hit; });
    }

    /// <summary>
    /// Adds a Button but no click listener: the caller either attaches one or passes the object to
    /// ColoringGameManager, as with the tools and palettes.
    /// </summary>
    static SceneObject IconButton(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, float size, Vector2 position)
    {
        var img = Picture(parent, name, sprite, anchor, new Vector2(size), position, true);
        img.SceneObject.AddComponent<Button>();
        return img.SceneObject;
    }

    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Centre = new(0.5f, 0.5f);

    // ---- page picker ----
    static void BuildPagePicker(SceneObject root)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>(g => g.playConfettiOnEnd = false);
        var canvas = Canvas(root, "PagesCanvas", 5);
        var frame = Art(w, "Sprites/Coloring/UI/frame.svg");
        for (int i = 0; i < Pages.Length; i++)
        {
            string page = Pages[i];
            // Four columns, centred on x = 85: page 5 has col 1 and row 1 and stands at (-30, 0),
            // page 0 at (-260, 225). Twelve pages fill three rows; a thirteenth would open a
            // fourth row at y = -450.
            int col = i % 4, row = i / 4;
            var pos = new Vector2(85 + (col - 1.5f) * 230, (1 - row) * 225);
            var tile = IconButton(canvas, "Page " + page, frame, Centre, 206, pos);
            Picture(tile, "Art", Art(w, PagePath(page)), Centre, new Vector2(168), Vector2.Zero, false);
            tile.GetComponent<Button>()!.OnClick.AddListener(() =>
            {
                // Once a page is chosen, further taps are ignored, so they can't replace the
                // choice or end the game again.
                if (game.IsCompleted) return;
                Shell.PlaySound(CommonSound.ButtonClick);
                // Stored before the game ends, because the coloring screen that follows reads the
                // selection while it is being built.
                ColoringSelection.Of(w).Choose(page, UniqueId);
                game.EndGame();
            });
        }
    }

    // ---- the coloring screen ----
    static void BuildColoringPage(SceneObject root)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        // Page and id are copied into locals before Clear, as the same selection tells the next
        // coloring sequence whether to skip the picker. With nothing chosen, the first page and
        // the default id are used.
        var chosen = ColoringSelection.Of(w);
        string pageName = chosen.Page ?? Pages[0];
        string id = chosen.UniqueId ?? UniqueId;
        chosen.Clear();

        var pageObject = new SceneObject("Page " + pageName, root);
        pageObject.Transform.LocalPosition = new Vector3(PageAt, 0);
        var page = pageObject.AddComponent<ColoringMultipleSprites>(p =>
        {
            p.PageName = pageName;
            p.UniqueId = id;
            p.PageSprite = Art(w, PagePath(pageName));
            p.PageSize = PageSize;
            p.PageWorldHeight = PageWorldHeight;
            p.FillDuration = FillDuration;
        });

        var ui = Canvas(root, "ColoringCanvas", 20);
        var swatch = Art(w, "Sprites/Coloring/UI/swatch.svg");
        // The manager is given the page at once and its buttons and palettes one at a time below,
        // as each is built. A control added here reaches it only through such an assignment.
        var mgr = root.AddComponent<ColoringGameManager>(m => m._coloringManger = page);

        // Tools down the left, under the way back.
        mgr._brushTool = IconButton(ui, "BrushTool", Art(w, "Sprites/UI/button_brush.svg"), TopLeft, 104, new Vector2(80, -205));
        mgr._bucketTool = IconButton(ui, "BucketTool", Art(w, "Sprites/UI/button_bucket.svg"), TopLeft, 104, new Vector2(200, -205));
        mgr._undoButton = IconButton(ui, "UndoButton", Art(w, "Sprites/UI/button_undo.svg"), TopLeft, 104, new Vector2(80, -325));
        mgr._redoButton = IconButton(ui, "RedoButton", Art(w, "Sprites/UI/button_redo.svg"), TopLeft, 104, new Vector2(200, -325));
        var sizes = new SceneObject("BrushSizes", ui);
        sizes.AddComponent<RectTransform>().Place(TopLeft, new Vector2(240, 110), new Vector2(140, -445));
        float[] dots = [44, 68, 96];
        for (int i = 0; i < dots.Length; i++)
        {
            // The same white-to-tint swatch serves all sizes; i = 0, 1, 2 puts them at x = -80, 0
            // and 80, from small to large.
            var b = IconButton(sizes, "Size" + i, swatch, Centre, dots[i], new Vector2(-80 + i * 80, 0));
            b.GetComponent<Image>()!.Color = Color.FromHex("#3B2348");
        }
        mgr._sizePalette = sizes;
        var current = Picture(ui, "CurrentColor", swatch, TopRight, new Vector2(104), new Vector2(-130, -630), false);
        mgr._currentSelected = current;
        var done = IconButton(ui, "DoneButton", Art(w, "Sprites/UI/button_done.svg"), new Vector2(0, 0), 104, new Vector2(80, 75));
        // The drawing is saved while the page still exists, and only then does the game end. The
        // check keeps a second tap from saving and ending again.
        done.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            if (game.IsCompleted) return;
            page.SaveTexture();
            game.EndGame(0.3f);
        });

        // Colours and patterns down the right.
        var colors = new SceneObject("ColorPalette", ui);
        colors.AddComponent<RectTransform>().Place(TopRight, new Vector2(260, 470), new Vector2(-150, -260));
        for (int i = 0; i < Palette.Length; i++)
        {
            // Colour 4 lands in the middle column of the second row, at (0, 115); the last one,
            // 11, at (80, -45).
            var b = IconButton(colors, "Color" + i, swatch, Centre, 74, new Vector2(-80 + i % 3 * 80, 195 - i / 3 * 80));
            b.GetComponent<Image>()!.Color = Color.FromHex(Palette[i]);
        }
        mgr._colorPalette = colors;
        var patterns = new SceneObject("PatternPalette", ui);
        patterns.AddComponent<RectTransform>().Place(TopRight, new Vector2(260, 170), new Vector2(-150, -465));
        var made = Patterns.Make();
        for (int i = 0; i < made.Length; i++)
        {
            var pattern = made[i];
            // The patterns are drawn afresh each time this screen is built, so each gets an owner
            // on the page object, which disposes it when the page is destroyed.
            page.SceneObject.AddComponent<TextureOwner>(o => o.Texture = pattern);
            IconButton(patterns, "Pattern" + i, Sprite.FromTexture(pattern), Centre, 70, Vector2.Zero);
        }
        LayOutPatterns(patterns);
        mgr._texturePalette = patterns;
    }

    /// <summary>
    /// Overwrites the zero positions given at creation with a two by two block. There is room for
    /// four: index 4 would get (-42, -42), the same place as index 2.
    /// </summary>
    static void LayOutPatterns(SceneObject patterns)
    {
        int n = patterns.Children.Count;
        for (int i = 0; i < n; i++)
            patterns.Children[i].GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(i % 2 == 0 ? -42 : 42, i < 2 ? 42 : -42);
    }

    // ---- my drawings ----
    static void BuildSavedDrawings(SceneObject root)
    {
        var w = root.World;
        root.AddComponent<MiniGame>(g => g.playConfettiOnEnd = false);
        var canvas = Canvas(root, "DrawingsCanvas", 5);
        // The canvas stays empty here; the handler receives it as its Grid. KnownPages is the
        // picker's own list, and the sequence is passed by its short name, without the folder.
        root.AddComponent<SavedDrawingsHandler>(h =>
        {
            h.Grid = canvas;
            h.Frame = Art(w, "Sprites/Coloring/UI/frame.svg");
            h.EmptyPicture = Art(w, "Sprites/UI/icon_coloring.svg");
            h.KnownPages = Pages;
            h.ColoringSequence = ColoringSequenceName;
            h.LongPressSeconds = LongPress;
            h.ExportedSound = Sound(w, "Audios/Cheer.ogg");
        });
    }
}

/// <summary>The pattern swatches, drawn in code: dots, stripes, checks and waves in the party colours.</summary>
public static class Patterns
{
    /// <summary>
    /// Dots, stripes and checks repeat every 48 pixels, so 96 holds two whole repeats each way and
    /// their edges meet when tiled. Keep it a multiple of 48.
    /// </summary>
    public const int Size = 96;

    /// <summary>
    /// Every call creates new textures, which the caller must dispose. Each function turns a pixel
    /// into one of two colours: in the checks, (0, 0) gives 0 and green, while (24, 0) gives 1 and
    /// cream. The dots have a radius of about 10.5 pixels, the root of 110, around the middle of
    /// each 48 pixel cell.
    /// </summary>
    public static Texture2D[] Make() =>
    [
        Draw("dots", (x, y) => { float dx = x % 48 - 24, dy = y % 48 - 24; return dx * dx + dy * dy < 110 ? "#FF5A8A" : "#FFE28A"; }),
        Draw("stripes", (x, y) => (x + y) % 48 < 24 ? "#4895EF" : "#A0C4FF"),
        Draw("checks", (x, y) => (x / 24 + y / 24) % 2 == 0 ? "#3DDC97" : "#FFF6E5"),
        Draw("waves", (x, y) => (y + 8 * MathF.Sin(x * MathF.PI / 24)) % 32 < 14 ? "#9D4EDD" : "#FFC93C"),
    ];

    static Texture2D Draw(string name, Func<int, int, string> at)
    {
        var t = new Texture2D(Size, Size, null, "pattern " + name);
        var cache = new Dictionary<string, uint>();
        for (int y = 0; y < Size; y++)
        {
            var row = t.Row(y);
            for (int x = 0; x < Size; x++)
            {
                var hex = at(x, y);
                // Each colour text is parsed once and then looked up, instead of being parsed for
                // all 9216 pixels.
                if (!cache.TryGetValue(hex, out var p)) cache[hex] = p = PackedColor.From(Color.FromHex(hex));
                row[x] = p;
            }
        }
        return t;
    }
}

/// <summary>Disposes a texture made at run time together with the object that shows it.</summary>
public sealed class TextureOwner : Behaviour
{
    public Texture2D? Texture;
    /// <summary>
    /// The texture must have no other user that outlives this object. Without a texture there is
    /// nothing to do.
    /// </summary>
    protected override void OnDestroyed() => Texture?.Dispose();
}
