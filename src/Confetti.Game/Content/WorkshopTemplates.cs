/*
 * Builds scene objects and templates in code for decorating activities, and leaves their behaviour
 * to the components it attaches. Menu has BuildWorkshopMenu lay out a canvas with a panel, two
 * empty grids and a Done button, then hands those, the button templates, the sounds and the
 * caller's objects to one DecorationUiHandler. Sticker and TrashCan do not depend on the menu, so
 * a caller asks for them separately. No state is kept here: pictures, sounds and new objects come
 * through World.Current, so a world must be current whenever these methods or the template
 * builders run.
 */
using System.Numerics;
using Confetti.Game.Activities.Decoration;
using Confetti.Game.GameUtils;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.UI;
using Color = Confetti.Platform.Graphics.Color;

namespace Confetti.Game.Content;

/// <summary>
/// The decoration workshop's pieces, for any story that decorates something (a box, a cake, a card): the two-level
/// menu on the right with its Done button, the trash can and the sticker template. The story builds the decorated
/// object and its parts, and hands them in.
/// </summary>
public static class WorkshopTemplates
{
    /// <summary>
    /// The result may be null and is assigned as it is; only code that touches the sprite itself,
    /// like the trash lid's pivot, has to check first.
    /// </summary>
    static Sprite? Art(string path) => ContentKit.Art(World.Current, path);
    static AudioClip? Sound(string name) => ContentKit.Sound(World.Current, name);

    /// <summary>The menu read from <paramref name="documentAddress"/>, working on <paramref name="target"/>.</summary>
    public static DecorationUiHandler Menu(SceneObject root, string documentAddress, DecorationObjectHandler? target, SceneObject? finale, SpriteRenderer? backdrop)
    {
        // The handler goes on the returned canvas object, while the out values give it the pieces
        // below that canvas it works with.
        var menu = BuildWorkshopMenu(root, out var panel, out var mainGrid, out var subGrid, out var done);
        return menu.AddComponent<DecorationUiHandler>(u =>
        {
            u.documentAddress = documentAddress;
            u.mainGridLayOut = mainGrid; u.subGridLayOut = subGrid;
            // The handler receives templates rather than finished buttons, as both grids are still
            // empty at this point.
            u.mainUIButtonPrefab = MainButtonTemplate(); u.subUIButtonPrefab = SubButtonTemplate();
            u.TargetObject = target;
            u.mainUiButtonClickAudio = Sound("ButtonClick"); u.subUiButtonClickAudio = Sound("Pop");
            u.handTutorialPrefab = new Template("Workshop Hand", h => { HandTutorialBase.BuildHand(h, Art("Sprites/UI/hand_pointer.svg")); h.AddComponent<BirthdayHandTutorial>(); });
            u.containerTransform = panel;
            u.starAndCircleObject = finale;
            u.bgObject = backdrop;
            u.DoneButton = done;
        });
    }

    /// <summary>A sticker: a picture the child drags about, with its pick-up and trash sounds.</summary>
    public static Template Sticker(Vector2 size, int order) => new("Sticker", s =>
    {
        s.AddComponent<SpriteRenderer>(r => { r.SortingLayerName = SortingLayers.Foreground; r.SortingOrder = order; r.Size = size; });
        // The box has the picture's full size, so the area that can be grabbed follows whatever
        // size the caller passes.
        s.AddComponent<BoxCollider2D>(b => b.Size = size);
        s.AddComponent<SpawnedObject>(o => { o.TrashSound = Sound("Whoosh"); o.PickSound = Sound("ItemPick"); });
    });

    /// <summary>The trash can; its lid turns open while a sticker is over it.</summary>
    public static TrashCan TrashCan(SceneObject root, Vector2 at)
    {
        var can = World.Current.CreateObject("Trash Can", root);
        can.Transform.LocalPosition = new Vector3(at, 0);
        can.AddComponent<SpriteRenderer>(r => { r.Sprite = Art("Sprites/Gift/trash_can.svg"); r.SortingLayerName = SortingLayers.Midground; r.SortingOrder = 5; r.Size = new Vector2(1.3f, 1.52f); });
        // The pivot belongs to the sprite, not to the lid object, so it has to be set here for the
        // lid to turn about its end rather than its middle.
        var lidSprite = Art("Sprites/Gift/trash_lid.svg");
        // Hinged at its right end.
        if (lidSprite != null) lidSprite.Pivot = new Vector2(0.96f, 0.5f);
        var lid = World.Current.CreateObject("Trash Lid", can);
        // With the pivot at 0.96 of a 1.3 width, about 1.25 of the lid lies left of this point and
        // 0.05 right of it. It spans roughly -0.63 to 0.67, which covers the 1.3 wide can. Change
        // the pivot, width and position together.
        lid.Transform.LocalPosition = new Vector3(0.62f, 0.72f, 0);
        lid.AddComponent<SpriteRenderer>(r => { r.Sprite = lidSprite; r.SortingLayerName = SortingLayers.Midground; r.SortingOrder = 6; r.Size = new Vector2(1.3f, 0.4f); });
        // Slightly larger than the 1.3 by 1.52 picture, so a sticker counts as over the can a
        // little before it reaches the drawn edge. As a trigger it reports overlaps without
        // pushing anything.
        can.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.5f, 1.8f); b.IsTrigger = true; });
        // The sticker template adds a collider but no body, so the can brings one for the overlap;
        // kinematic keeps gravity from moving it.
        can.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        return can.AddComponent<TrashCan>(t => t.lid = lid.Transform);
    }

    /// <summary>
    /// Sides of an item button and a category button, and the space between items, in canvas units;
    /// the panel's width and both button templates derive from them.
    /// </summary>
    const float Cell = 118, MainCell = 104, Gap = 12;

    static SceneObject BuildWorkshopMenu(SceneObject root, out RectTransform panel, out SceneObject mainGrid, out SceneObject subGrid, out SceneObject done)
    {
        var canvas = World.Current.CreateObject("Workshop Menu", root);
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 5);
        canvas.AddComponent<CanvasScaler>(s => s.ScreenMatch = ScreenMatchMode.Expand);
        canvas.AddComponent<RectTransform>().Stretch();
        // 104 + 236 + 48 + 24 = 412. Items take 18 to 266 from the left edge and categories 284 to
        // 396, leaving 18 between the columns; a wider cell widens the panel with it.
        float width = MainCell + 2 * Cell + 4 * Gap + 24;
        var p = Rect(canvas, "Menu Panel", new Vector2(1, 0.5f), new Vector2(width, 540), new Vector2(-14, 20), new Vector2(1, 0.5f));
        p.SceneObject.AddComponent<Image>(i => { i.Sprite = Art("Sprites/UI/panel.svg"); i.RaycastTarget = true; });
        panel = p;
        var main = Rect(p.SceneObject, "Categories", new Vector2(1, 1), new Vector2(MainCell + 8, 500), new Vector2(-16, -24), new Vector2(1, 1));
        main.SceneObject.AddComponent<GridLayoutGroup>(g => { g.CellSize = new Vector2(MainCell, MainCell); g.Spacing = new Vector2(0, 18); g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 1; g.ChildAlignment = TextAlign.Top; });
        mainGrid = main.SceneObject;
        var sub = Rect(p.SceneObject, "Items", new Vector2(0, 1), new Vector2(2 * Cell + Gap, 500), new Vector2(18, -24), new Vector2(0, 1));
        sub.SceneObject.AddComponent<GridLayoutGroup>(g => { g.CellSize = new Vector2(Cell, Cell); g.Spacing = new Vector2(Gap, Gap); g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2; g.ChildAlignment = TextAlign.Top; });
        subGrid = sub.SceneObject;
        // A child of the canvas, not of the panel, so moving or hiding the panel leaves it alone.
        // It is anchored bottom left, whereas the panel keeps to the right edge.
        var d = Rect(canvas, "Done", new Vector2(0, 0), new Vector2(150, 150), new Vector2(560, 96));
        d.SceneObject.AddComponent<Image>(i => { i.Sprite = Art("Sprites/UI/button_done.svg"); i.PreserveAspect = true; i.RaycastTarget = true; });
        d.SceneObject.AddComponent<Button>();
        done = d.SceneObject;
        return canvas;
    }

    static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var o = World.Current.CreateObject(name, parent);
        return o.AddComponent<RectTransform>().Place(anchor, size, position, pivot);
    }

    static Template MainButtonTemplate() => new("Category Button", r =>
    {
        r.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(MainCell, MainCell));
        // 104 + 18 = 122, so the highlight shows as a border of 9 on each side of the tile. It
        // starts inactive and is handed to MainMenuButtonHandler below.
        var highlight = Rect(r, "Selected", new Vector2(0.5f, 0.5f), new Vector2(MainCell + 18, MainCell + 18), Vector2.Zero);
        highlight.SceneObject.AddComponent<Image>(i => { i.Sprite = Art("Sprites/UI/tile.svg"); i.Color = Color.FromHex("#FFC93C"); i.RaycastTarget = false; });
        highlight.SceneObject.SetActive(false);
        r.AddComponent<Image>(i => { i.Sprite = Art("Sprites/UI/tile.svg"); i.RaycastTarget = true; });
        var pic = Rect(r, "Picture", new Vector2(0.5f, 0.5f), new Vector2(MainCell - 22, MainCell - 22), Vector2.Zero);
        // Takes no raycasts, so a tap on the picture reaches the tile image on the button's own
        // object. No sprite is set here; the handler gets this image as ButtonImage.
        var image = pic.SceneObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        r.AddComponent<Button>();
        r.AddComponent<MainMenuButtonHandler>(m => { m.SelecteBG = highlight.SceneObject; m.ButtonImage = image; });
    });

    static Template SubButtonTemplate() => new("Item Button", r =>
    {
        r.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(Cell, Cell));
        // The picture is a child because the root's own Image is the tile. Unlike a category
        // button, an item has no highlight and no handler component.
        var pic = Rect(r, "Picture", new Vector2(0.5f, 0.5f), new Vector2(Cell - 20, Cell - 20), Vector2.Zero);
        pic.SceneObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        r.AddComponent<Image>(i => { i.Sprite = Art("Sprites/UI/tile.svg"); i.RaycastTarget = true; });
        r.AddComponent<Button>();
    });

}
