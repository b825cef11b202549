/*
 * Builds the object trees for the splash, home, category, game-list and game screens entirely in
 * code. Each Build method takes a root, makes its canvases or sprites under it from the small
 * shared helpers, and returns the buttons or row its caller needs; click handling is left to that
 * caller, and the splash instead stores its animation in the intro's callback. Rows come back
 * empty, sized for a given tile count, so the caller must add that many tiles of the matching
 * size. Two behaviours add motion that runs by itself: the one-time glide of the game row and the
 * drifting confetti.
 */
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;
using Color = Confetti.Platform.Graphics.Color;

namespace Confetti.Game.Menus;

/// <summary>The look of the menu screens: backgrounds, tiles, buttons and the intro's cast.</summary>
internal static class MenuArt
{
    public static readonly Color Outline = Color.FromHex("#3B2348");
    public static readonly Color Cream = Color.FromHex("#FFF6E5");
    public const string TitleFont = "Comfortaa-Bold", TextFont = "Andika-Bold";
    /// <summary>
    /// Folder names under Sprites/Characters, in order from left to right; the splash needs a
    /// happy.svg in each.
    /// </summary>
    static readonly string[] Cast = ["bunny", "bear", "kitten", "puppy", "panda", "fox"];
    /// <summary>
    /// File names under Sprites/Props without the extension; a balloon's place in the list sets its
    /// column, its final height and its delay.
    /// </summary>
    static readonly string[] Balloons = ["balloon_pink", "balloon_yellow", "balloon_blue", "balloon_green", "balloon_purple", "balloon_red"];

    // ---- building blocks ----
    public static Sprite? Sprite(string relativePath) => SpriteLibrary.Of(World.Current).LoadSprite(relativePath);

    /// <summary>
    /// The order ranks canvases against each other, higher in front: the page canvas at 0 falls
    /// between the -10 background and the +10 buttons of BuildSubSelection.
    /// </summary>
    public static SceneObject Canvas(SceneObject parent, string name, int order)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Canvas>(c => c.SortingOrder = order);
        o.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        return o;
    }

    /// <summary>
    /// The anchor is a fraction of the parent, (0, 0) at the bottom left and (1, 1) at the top
    /// right, and the position is an offset from it. A top-left button therefore needs a positive x
    /// and a negative y.
    /// </summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, size, position);
        return o;
    }

    /// <summary>
    /// Decorations ignore touches unless hit is set, so a picture laid over a button does not
    /// swallow its taps.
    /// </summary>
    public static Image Picture(SceneObject parent, string name, string spritePath, Vector2 anchor, Vector2 size, Vector2 position = default, bool hit = false)
    {
        var o = Rect(parent, name, anchor, size, position);
        return o.AddComponent<Image>(i => { i.Sprite = Sprite(spritePath); i.PreserveAspect = true; i.RaycastTarget = hit; });
    }

    /// <summary>
    /// Call this before adding anything else to the canvas, so that later children are drawn over
    /// it.
    /// </summary>
    public static void Background(SceneObject canvas, string spritePath)
    {
        var o = new SceneObject("Background", canvas);
        o.AddComponent<RectTransform>().Stretch();
        o.AddComponent<Image>(i => { i.Sprite = Sprite(spritePath); i.RaycastTarget = false; });
    }

    /// <summary>The smallest text a child should have to read.</summary>
    public const float MinLabelSize = 32;

    /// <summary>
    /// The text shrinks from the given size down to MinLabelSize to fit the box. The two-line split
    /// is decided once, from the text passed in, by measuring it at that smallest size.
    /// </summary>
    public static UIText Label(SceneObject parent, string text, float size, string font, Color color, Vector2 anchor, Vector2 box, Vector2 position = default)
    {
        var o = Rect(parent, "Label", anchor, box, position);
        var label = o.AddComponent<UIText>(t =>
        {
            t.Text = text; t.FontSize = size; t.Font = font; t.Color = color;
            t.BestFit = true; t.MaxFontSize = size; t.MinFontSize = MinLabelSize;
        });
        // A title too wide for one line at the smallest size goes on two, split at the space nearest its middle.
        if (label.Measurer.Measure(text, font, MinLabelSize).X > box.X) label.Text = TwoLines(text);
        return label;
    }

    /// <summary>
    /// Replaces the space nearest the middle with a line break; on a tie the earlier space wins,
    /// because the comparison is strict. "Party Story Time" has 16 characters and spaces at 5 and
    /// 11, both 3 away from 8, so it becomes "Party" over "Story Time". Text without a space comes
    /// back unchanged.
    /// </summary>
    static string TwoLines(string text)
    {
        int best = -1;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - text.Length / 2) < Math.Abs(best - text.Length / 2))) best = i;
        return best < 0 ? text : text[..best] + "\n" + text[(best + 1)..];
    }

    /// <summary>The round corner buttons (back, settings): their disc, 86 % of the picture, is still over 96 px.</summary>
    public const float CornerButtonSize = 116;

    /// <summary>A round picture button (at least 96 px) that bounces when tapped.</summary>
    public static SceneObject IconButton(SceneObject parent, string name, string spritePath, Vector2 anchor, float size, Vector2 position)
    {
        // The picture must accept hits or the button on it would get no taps. The size is not
        // checked here, so callers have to keep it large enough for a child's finger.
        var img = Picture(parent, name, spritePath, anchor, new Vector2(size), position, hit: true);
        img.SceneObject.AddComponent<Button>();
        return img.SceneObject;
    }

    /// <summary>
    /// One period is a swell and a shrink, so each leg takes half of it: 1.8 gives 0.9 s up and 0.9
    /// s down. It loops without end and owns the transform's scale, so don't run another scale
    /// tween on the same object.
    /// </summary>
    static void Breathe(Transform t, float amount = 0.03f, float period = 1.4f) =>
        t.DoScale(1f + amount, period / 2).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

    /// <summary>
    /// Shrinks the object at once, not when the delay ends, so it stays out of sight while waiting.
    /// OutBack overshoots full size before settling at 1.
    /// </summary>
    static void PopIn(Transform t, float delay)
    {
        t.LocalScale = new Vector3(0.001f);
        t.DoScale(1f, 0.45f).SetEase(Ease.OutBack).SetDelay(delay);
    }

    // ---- splash ----
    public static void BuildSplash(SceneObject root, SplashIntro intro)
    {
        // Everything is built in its starting pose, with balloons and friends below the bottom
        // edge and the title shrunk to almost nothing. Nothing moves until the intro invokes
        // onPlay.
        var canvas = Canvas(root, "SplashCanvas", 0);
        Background(canvas, "Sprites/Backgrounds/home.svg");
        var balloons = new List<SceneObject>();
        for (int i = 0; i < Balloons.Length; i++)
        {
            // Columns are 208 apart, with even ones pushed 20 left and odd ones 20 right, so six
            // balloons run from -540 to 540 around the centre.
            float x = -520 + i * 208 + (i % 2 == 0 ? -20 : 20);
            var b = Picture(canvas, "Balloon " + i, $"Sprites/Props/{Balloons[i]}.svg", new Vector2(0.5f, 0), new Vector2(130, 190), new Vector2(x, -200));
            balloons.Add(b.SceneObject);
        }
        var title = Label(canvas, "Confetti", 120, TitleFont, Outline, new Vector2(0.5f, 0.5f), new Vector2(900, 170), new Vector2(0, 150));
        LocalizedText.On(title.SceneObject, "app_title", "Confetti");
        title.SceneObject.Transform.LocalScale = new Vector3(0.001f);
        var cast = new List<SceneObject>();
        for (int i = 0; i < Cast.Length; i++)
        {
            // Six friends 200 apart span -500 to 500, centred; a longer cast needs a new start or
            // spacing.
            float x = -500 + i * 200;
            var c = Picture(canvas, "Friend " + Cast[i], $"Sprites/Characters/{Cast[i]}/happy.svg", new Vector2(0.5f, 0), new Vector2(190, 260), new Vector2(x, -300));
            cast.Add(c.SceneObject);
        }
        intro.onPlay = _ =>
        {
            Shell.PlayClip("SplashJingle");
            for (int i = 0; i < balloons.Count; i++)
            {
                var rt = balloons[i].GetComponent<RectTransform>()!;
                // Heights repeat in threes, 430, 500 and 570, so the balloons don't stop in one
                // line.
                float endY = 430 + (i % 3) * 70;
                // Only Y is animated; the setter rereads the position and keeps its X. The sixth
                // balloon starts at 0.5 s and lands at 2.7 s, which makes it the last movement of
                // the splash.
                Tween.To(World.Current, () => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, endY, 2.2f)
                    .SetEase(Ease.OutSine).SetDelay(0.1f * i).SetTarget(rt);
            }
            for (int i = 0; i < cast.Count; i++)
            {
                var rt = cast[i].GetComponent<RectTransform>()!;
                // The friends jump up one after another, from 0.5 s on; the sixth starts at 1.25 s
                // and lands at 1.85 s.
                Tween.To(World.Current, () => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, 150, 0.6f)
                    .SetEase(Ease.OutBack).SetDelay(0.5f + 0.15f * i).SetTarget(rt);
            }
            title.SceneObject.Transform.DoScale(1f, 0.6f).SetEase(Ease.OutBack).SetDelay(0.3f);
        };
    }

    // ---- home ----
    public static (SceneObject Play, SceneObject Settings) BuildHome(SceneObject root)
    {
        var canvas = Canvas(root, "HomeCanvas", 0);
        Background(canvas, "Sprites/Backgrounds/home.svg");
        var name = Label(canvas, "Confetti", 104, TitleFont, Outline, new Vector2(0.5f, 1), new Vector2(900, 140), new Vector2(0, -185));
        LocalizedText.On(name.SceneObject, "app_title", "Confetti");
        // The two characters hang from opposite bottom corners with mirrored offsets, so they keep
        // to the sides on wider or narrower screens.
        var bunny = Picture(canvas, "Bunny", "Sprites/Characters/bunny/idle.svg", new Vector2(0, 0), new Vector2(260, 360), new Vector2(210, 210));
        var bear = Picture(canvas, "Bear", "Sprites/Characters/bear/idle.svg", new Vector2(1, 0), new Vector2(260, 360), new Vector2(-210, 210));
        // The periods differ so that the two don't breathe in step.
        Breathe(bunny.SceneObject.Transform, 0.025f, 1.8f);
        Breathe(bear.SceneObject.Transform, 0.025f, 2.1f);
        var play = IconButton(canvas, MenuScenes.PlayButton, "Sprites/UI/button_play.svg", new Vector2(0.5f, 0.5f), 260, new Vector2(0, -40));
        PopIn(play.Transform, 0.2f);
        var settings = IconButton(canvas, MenuScenes.SettingsButton, "Sprites/UI/button_settings.svg", new Vector2(1, 1), CornerButtonSize, new Vector2(-85, -85));
        return (play, settings);
    }

    // ---- categories ----
    public static (SceneObject Row, ScrollRect Scroll, SceneObject Back) BuildSelection(SceneObject root, int count)
    {
        // Children are added back to front: background, confetti, row, back button. The count must
        // equal the number of tiles the caller then adds, since the row's width is computed from
        // it.
        var canvas = Canvas(root, "SelectionCanvas", 0);
        Background(canvas, "Sprites/Backgrounds/category.svg");
        Confetti(canvas, 16);
        var (row, scroll) = ScrollRow(canvas, new Vector2(340, 420), 48, count, -20);
        var back = IconButton(canvas, MenuScenes.BackButton, "Sprites/UI/button_back.svg", new Vector2(0, 1), CornerButtonSize, new Vector2(85, -85));
        return (row, scroll, back);
    }

    /// <summary>Pieces of confetti drifting down behind the row.</summary>
    static void Confetti(SceneObject canvas, int count)
    {
        var random = canvas.World.Random;
        for (int i = 0; i < count; i++)
        {
            float size = random.Range(28f, 44f);
            var at = new Vector2(random.Range(0f, 1280f), random.Range(0f, 720f));
            // The six confetti pictures are used in turn, and pieces start anywhere in a 1280 by
            // 720 area measured from the bottom-left corner.
            var piece = Picture(canvas, "Confetti " + i, $"Sprites/Props/confetti_{i % 6 + 1}.svg", Vector2.Zero, new Vector2(size), at);
            piece.Color = new Color(1, 1, 1, 0.8f);
            piece.SceneObject.AddComponent<ConfettiDrift>(d =>
            {
                d.fallSpeed = random.Range(16f, 34f);
                d.sway = random.Range(10f, 26f);
                d.spin = random.Range(-60f, 60f);
                // A random starting angle keeps the pieces from swaying together.
                d.phase = random.Range(0f, MathF.Tau);
            });
        }
    }

    /// <summary>A horizontal scroll view over the whole width with a row of cells.</summary>
    public static (SceneObject Row, ScrollRect Scroll) ScrollRow(SceneObject canvas, Vector2 cell, float spacing, int count, float y)
    {
        // The extra 80 in height is the row's padding of 40 above and 40 below.
        var view = Rect(canvas, "ScrollView", new Vector2(0.5f, 0.5f), new Vector2(1280, cell.Y + 80), new Vector2(0, y));
        var viewRect = view.GetComponent<RectTransform>()!;
        // Stretches the view across its parent. With the anchors apart, the size delta is added to
        // the parent's width, so it must go back to 0 or the view would be 1280 too wide.
        viewRect.AnchorMin = new Vector2(0, 0.5f); viewRect.AnchorMax = new Vector2(1, 0.5f);
        viewRect.SizeDelta = new Vector2(0, cell.Y + 80);
        // A clear image makes the empty space between tiles draggable too.
        view.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0));
        var content = new SceneObject("Row", view);
        var crt = content.AddComponent<RectTransform>();
        // Fixed to the left edge with its pivot there, the row fills the view's height and grows
        // only to the right.
        crt.AnchorMin = new Vector2(0, 0); crt.AnchorMax = new Vector2(0, 1); crt.Pivot = new Vector2(0, 0.5f);
        // Cells, the gaps between them and 100 at each end: five cells of 340 with gaps of 48 give
        // 1700 + 192 + 200 = 2092. Two give 928, which is raised to 1280 below. With no cells the
        // gap count is held at 0 instead of -1.
        float width = count * cell.X + Math.Max(0, count - 1) * spacing + 2 * 100;
        // A short row sits in the middle of the screen, whatever its shape.
        crt.SizeDelta = new Vector2(Math.Max(width, 1280), 0);
        content.AddComponent<Confetti.Game.Layout.AtLeastParentWidth>(a => a.ContentWidth = width);
        content.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = spacing;
            // These paddings are counted in the width and the view height above; change them
            // together.
            g.Padding = new Padding(100, 100, 40, 40);
            g.ChildAlignment = TextAlign.Center;
        });
        var scroll = view.AddComponent<ScrollRect>(s =>
        {
            s.Content = crt;
            s.Horizontal = true; s.Vertical = false;
            s.MovementType = ScrollMovement.Elastic;
        });
        return (content, scroll);
    }

    /// <summary>
    /// The size must match the cell that BuildSelection gives to ScrollRow, or the computed row
    /// width no longer fits its tiles.
    /// </summary>
    public static SceneObject BuildCategoryTile(SceneObject row, string objectName, string title, string thumbnail, int index, bool locked)
    {
        var tile = Tile(row, objectName, new Vector2(340, 420), title, thumbnail, locked, index, 220);
        return tile;
    }

    /// <summary>A big tile: card, picture, title; a locked one is greyed with a padlock.</summary>
    static SceneObject Tile(SceneObject row, string objectName, Vector2 size, string title, string thumbnail, bool locked, int index, float pictureSize)
    {
        // A locked tile gets its Button like any other, so taps still arrive and the caller
        // decides what they do. The index only staggers the entrance.
        var tile = new SceneObject(objectName, row);
        tile.AddComponent<RectTransform>().SizeDelta = size;
        tile.AddComponent<LayoutElement>(e => { e.PreferredWidth = size.X; e.PreferredHeight = size.Y; });
        tile.AddComponent<Image>(i => { i.Sprite = Sprite("Sprites/UI/tile.svg"); i.RaycastTarget = true; });
        tile.AddComponent<Button>();
        // A thumbnail without a known sprite path falls back to the general games icon, so the
        // tile still has a picture.
        var pic = MenuUI.SpritePath(thumbnail) ?? "Sprites/UI/icon_games.svg";
        // Half the picture plus 36 leaves a 36 margin under the card's top edge; a picture of 220
        // is placed at -146.
        var p = Picture(tile, "Picture", pic, new Vector2(0.5f, 1), new Vector2(pictureSize), new Vector2(0, -pictureSize / 2 - 36));
        // The pictures breathe (a locked one barely); the card itself stays still for its pop and its wiggle.
        p.SceneObject.AddComponent<Breathing>(b => b.amount = locked ? 0.015f : 0.03f);
        // Titles come from documents: a long one would cost every frame it is drawn. The title stays inside the
        // card's cream face, on one line or two.
        var label = Label(tile, MenuDocuments.Title(Shell.Text("menu." + title, title)), 40, TextFont, Outline, new Vector2(0.5f, 0), new Vector2(size.X - 56, 2 * MinLabelSize * 1.25f), new Vector2(0, 66));
        if (locked)
        {
            p.Color = new Color(1, 1, 1, 0.45f);
            label.Color = Outline with { A = 0.55f };
            // The padlock ignores touches, so a tap on it reaches the card.
            Picture(tile, "Lock", "Sprites/UI/lock.svg", new Vector2(0.5f, 0.5f), new Vector2(120), new Vector2(0, 30));
        }
        // Tiles appear in turn, 0.08 s apart: index 5 starts after 0.4 s.
        PopIn(tile.Transform, 0.08f * index);
        return tile;
    }

    /// <summary>
    /// Returns an empty row for exactly count tiles from BuildGameTile, and puts the one-time
    /// scroll hint on the root.
    /// </summary>
    public static SceneObject BuildPage(SceneObject root, int count)
    {
        var canvas = Canvas(root, "PageCanvas", 0);
        var (row, scroll) = ScrollRow(canvas, new Vector2(300, 360), 40, count, -30);
        root.AddComponent<SubSelectionBGScroll>(s =>
        {
            s.scrollRect = scroll;
            s.RectToMove = row.GetComponent<RectTransform>();
            s.FromOffset = 420;
        });
        return row;
    }

    /// <summary>
    /// The size must match the cell in BuildPage.
    /// </summary>
    public static SceneObject BuildGameTile(SceneObject row, string objectName, string title, string thumbnail, bool locked, int index) =>
        Tile(row, objectName, new Vector2(300, 360), title, thumbnail, locked, index, 190);

    /// <summary>
    /// Makes two canvases, one behind and one in front of order 0, so a page built with BuildPage
    /// slides between the room and the back button.
    /// </summary>
    public static SceneObject BuildSubSelection(SceneObject root)
    {
        var bg = Canvas(root, "BackgroundCanvas", -10);
        Background(bg, "Sprites/Backgrounds/game_room.svg");
        var top = Canvas(root, "ButtonsCanvas", 10);
        return IconButton(top, MenuScenes.BackButton, "Sprites/UI/button_back.svg", new Vector2(0, 1), CornerButtonSize, new Vector2(85, -85));
    }

    public static SceneObject BuildGame(SceneObject root)
    {
        // The playroom behind every mini-game (they draw on the layers above).
        var room = new SceneObject("Playroom", root);
        room.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite("Sprites/Backgrounds/game_room.svg");
            r.SortingLayerName = "Background";
            r.SortingOrder = -100;
            // The same shape as the 1280 by 720 layout, at 100 layout units to one world unit.
            r.Size = new Vector2(12.8f, 7.2f);
        });
        // Above the sequence's own canvases, below the shell's overlay.
        var top = Canvas(root, "GameButtonsCanvas", 50);
        return IconButton(top, MenuScenes.BackButton, "Sprites/UI/button_back.svg", new Vector2(0, 1), CornerButtonSize, new Vector2(85, -85));
    }

    /// <summary>
    /// A wiggle still running is stopped and the tilt cleared first; otherwise a quick second tap
    /// would start its punch from a tilted pose.
    /// </summary>
    public static void Wiggle(SceneObject o)
    {
        World.Current.Tweens.Kill(o.Transform);
        o.Transform.LocalRotation = 0;
        o.Transform.DoPunchRotation(8, 0.4f, 8);
    }
}

/// <summary>
/// The sub-category page's one-time hint that the row scrolls: the first visit of a run glides the row in from the
/// side, with touch blocked while it moves; later visits show it in place at once.
/// </summary>
public sealed class SubSelectionBGScroll : Behaviour
{
    public ScrollRect? scrollRect;
    /// <summary>
    /// Without a row there is no hint, and the once-per-run flag stays unset.
    /// </summary>
    public RectTransform? RectToMove;
    public float FromOffset = 400;
    /// <summary>
    /// Overwritten on start with the row's own resting X, so a value set beforehand has no effect
    /// when the hint plays.
    /// </summary>
    public float ToPos;
    public float timeDuration = 1.2f;

    protected override void OnStart()
    {
        if (RectToMove == null || MenuState.Current.HasSelectionScreenScrolled) return;
        // Set before the glide begins, so leaving the page halfway still uses up the hint.
        MenuState.Current.HasSelectionScreenScrolled = true;
        var rt = RectToMove;
        ToPos = rt.AnchoredPosition.X;
        rt.AnchoredPosition = rt.AnchoredPosition with { X = ToPos + FromOffset };
        // Touch stays blocked for the 1 s delay as well as the 1.2 s glide, 2.2 s in all with the
        // default duration.
        Shell.BlockTouch(true, this);
        Tween.To(World, () => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, ToPos, timeDuration)
            .SetEase(Ease.InOutQuad).SetDelay(1f).SetTarget(this)
            .OnComplete(() => Shell.BlockTouch(false, this));
    }

    /// <summary>
    /// Leaving during the glide could end the tween before its completion callback, so the block
    /// held in this object's name is released here too.
    /// </summary>
    protected override void OnDestroyed() => Shell.BlockTouch(false, this);
}

/// <summary>A piece of confetti falling slowly with a sway and a spin; below the screen it starts again at the top.</summary>
public sealed class ConfettiDrift : Behaviour
{
    /// <summary>
    /// Fall speed and sway are in canvas units (per second for the fall), spin is in degrees per
    /// second and phase in radians.
    /// </summary>
    public float fallSpeed = 24f, sway = 18f, spin = 40f, phase;
    public float screenHeight = 720f;

    RectTransform? _rect;
    /// <summary>
    /// The column the piece sways around, fixed at the start, and the seconds it has been drifting.
    /// </summary>
    float _x, _time;

    protected override void OnStart()
    {
        _rect = GetComponent<RectTransform>();
        _x = _rect?.AnchoredPosition.X ?? 0;
    }

    protected override void OnFrame()
    {
        if (_rect == null) return;
        float dt = World.Clock.DeltaTime;
        _time += dt;
        float y = _rect.AnchoredPosition.Y - fallSpeed * dt;
        // Wraps from 40 below the screen to 40 above it, keeping any overshoot: with a height of
        // 720, -41 becomes 759. Pieces are at most 44 in size, so the jump happens out of sight.
        if (y < -40) y += screenHeight + 80;
        // X is worked out from the fixed column each frame, not added up, so a piece cannot wander
        // sideways. One full sway takes about 7 s.
        _rect.AnchoredPosition = new Vector2(_x + sway * MathF.Sin(_time * 0.9f + phase), y);
        Transform.LocalRotation += spin * dt;
    }
}
