/*
 * Static builders assemble a story screen as a tree of scene objects under a root that the caller
 * passes in. Nearly all of them go through Obj and Picture for world-space art, or through Rect
 * for canvas elements, and every object is created in World.Current. Pieces that belong to a later
 * moment are built early but kept out of sight: the dimmer is transparent, while the finale and
 * the next button are inactive. The caller keeps the returned object or component and reveals it
 * when the screen gets that far.
 */
using System.Numerics;
using Confetti.Game.Activities.Gift;
using Confetti.Game.GameUtils;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;

namespace Confetti.Game.Content;

/// <summary>
/// Pieces the cake and card stories build their screens from: pictures, backdrops, sparkles, the cast with its
/// poses, and a screen-space column of big picture buttons.
/// </summary>
internal static class StoryKit
{
    /// <summary>Who gives and receives, in one order for every screen of a story.</summary>
    public static readonly string[] Cast = ["bunny", "bear", "kitten", "puppy"];
    /// <summary>
    /// In world units. BuildCharacter sizes the body picture with this but places the gift and card
    /// spots by their own fixed offsets, so a new size needs those offsets checked too.
    /// </summary>
    public static readonly Vector2 CharacterSize = new(3.2f, 4f);

    /// <summary>
    /// Looked up again on each use, so the root or parent handed to a helper must belong to the
    /// world that is current at that moment.
    /// </summary>
    static World W => World.Current;
    public static Sprite? Art(string path) => ContentKit.Art(W, path);
    public static AudioClip? Sound(string name) => ContentKit.Sound(W, name);

    public static SpriteRenderer Picture(SceneObject o, Sprite? sprite, string layer, int order = 0, Vector2? size = null) =>
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; r.Size = size; });

    /// <summary>
    /// Position and scale are relative to the parent. Z stays 0, so what covers what is decided by
    /// sorting layer and order, not by depth.
    /// </summary>
    public static SceneObject Obj(string name, SceneObject parent, float x = 0, float y = 0, float scale = 1)
    {
        var o = W.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        return o;
    }

    /// <summary>The room, and a dimmer over it that darkens when the screen is done (starts clear).</summary>
    public static SpriteRenderer Backdrop(SceneObject root, string background)
    {
        Picture(Obj("Background", root), Art($"Sprites/Backgrounds/{background}.svg"), SortingLayers.Background, 0, new Vector2(12.8f, 7.2f));
        // Order 50 puts the dimmer over the room (0) but under the finale's rays (60) and glow
        // (61) in the same layer, so darkening it leaves those bright.
        var r = Picture(Obj("Backdrop", root), Art("Sprites/Gift/spotlight.svg"), SortingLayers.Background, 50, new Vector2(12.8f, 7.2f));
        // Only alpha is cleared; the colour channels stay, so fading alpha up is enough to darken
        // the room.
        r.Color = r.Color with { A = 0 };
        return r;
    }

    public static ParticleEmitter Stars(SceneObject parent, string name = "Stars", int burst = 24)
    {
        var e = Obj(name, parent).AddComponent<ParticleEmitter>(p =>
        {
            p.BurstCount = burst; p.SpeedMin = 2f; p.SpeedMax = 4.5f; p.Spread = 360f; p.Gravity = new Vector2(0, -2f);
            p.LifetimeMin = 0.5f; p.LifetimeMax = 0.9f; p.StartSize = 0.5f; p.EndSize = 0.15f;
        });
        var star = Art("Sprites/Props/star_sparkle.svg");
        // Without the star art the emitter is still returned, just with no sprite added, so
        // callers need no null check.
        if (star != null) e.Sprites.Add(star);
        e.Renderer.SortingLayerName = SortingLayers.Overlay;
        return e;
    }

    /// <summary>Rays and a glow behind a finished piece, with a burst of stars; off until the screen is done.</summary>
    public static SceneObject Finale(SceneObject parent, float x, float y, float size)
    {
        var o = Obj("Finale", parent, x, y);
        var rays = Obj("Rays", o);
        // Rays reach further than the glow: a size of 4 gives rays 6.4 across and a glow 5.2
        // across.
        Picture(rays, Art("Sprites/Gift/rays.svg"), SortingLayers.Background, 60, new Vector2(size * 1.6f, size * 1.6f));
        rays.AddComponent<Spin>();
        Picture(Obj("Glow", o), Art("Sprites/Gift/glow.svg"), SortingLayers.Background, 61, new Vector2(size * 1.3f, size * 1.3f));
        Stars(o, "Finale Stars", 40).BurstOnStart = true;
        // Switched off last, once the children exist, so activating this one object brings up
        // rays, glow and stars together.
        o.SetActive(false);
        return o;
    }

    public static MiniGame Mini(SceneObject root, bool confetti = true) => root.AddComponent<MiniGame>(g => g.playConfettiOnEnd = confetti);

    /// <summary>One friend with the poses the stories play: idle, thinking, happy, giving and receiving.</summary>
    public static void BuildCharacter(SceneObject root, string cast)
    {
        // The clips below find this child by the name "Body", so renaming it means changing them
        // as well. Animating the child leaves the root's own position free for the screen to set.
        var body = Obj("Body", root);
        var idle = Art($"Sprites/Characters/{cast}/idle.svg");
        var happy = Art($"Sprites/Characters/{cast}/happy.svg");
        var thinking = Art($"Sprites/Characters/{cast}/thinking.svg");
        Picture(body, idle, SortingLayers.Midground, 0, CharacterSize);
        // Both spots are siblings of Body, so they don't hop or tilt with it: when Happy lifts
        // Body by 0.35, this one stays at -0.85. Their scale shrinks whatever is parented to them,
        // here to about a third.
        var spot = Obj("Gift Spot", root, 0, -0.85f, 0.33f);
        var card = Obj("Card Spot", root, 0, -0.6f, 0.3f);
        // Three states take their names from CardLocationInCharacter's constants, which keeps them
        // in step with the component that receives this animator. Every moving track ends on the
        // value it began with, so the loops join without a jump.
        var controller = new AnimatorController(cast)
            .State("Idle", new AnimationClip("Idle", 2.4f, loop: true).Sprites("Body", (0, idle))
                .Scale("Body", (0, Vector2.One), (1.2f, new Vector2(1.02f, 1.03f)), (2.4f, Vector2.One)))
            .State(CardLocationInCharacter.Thinking, new AnimationClip("Thinking", 3f, loop: true).Sprites("Body", (0, thinking))
                .Rotation("Body", (0, 0f), (0.75f, 3f), (2.25f, -3f), (3f, 0f)))
            .State("Happy", new AnimationClip("Happy", 0.9f, loop: true).Sprites("Body", (0, happy))
                .Position("Body", (0, Vector2.Zero), (0.25f, new Vector2(0, 0.35f)), (0.5f, Vector2.Zero), (0.9f, Vector2.Zero))
                .Scale("Body", (0, Vector2.One), (0.5f, new Vector2(1.06f, 0.95f)), (0.65f, Vector2.One)))
            .State(CardLocationInCharacter.CardGiving, new AnimationClip("Giving", 1.2f, loop: true).Sprites("Body", (0, happy))
                .Rotation("Body", (0, 0f), (0.3f, -4f), (0.6f, 0f)))
            .State(CardLocationInCharacter.CardReceiving, new AnimationClip("Receiving", 0.8f, loop: true).Sprites("Body", (0, happy))
                .Position("Body", (0, Vector2.Zero), (0.2f, new Vector2(0, 0.25f)), (0.4f, Vector2.Zero), (0.8f, Vector2.Zero)));
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        root.AddComponent<CardLocationInCharacter>(c => { c.GiftSpot = spot; c.CardSpot = card; c.ObjectAnimator = animator; });
    }

    /// <summary>
    /// Each template captures its own cast name and runs BuildCharacter only when it is built. The
    /// list follows the order of Cast, so an index means the same friend in both.
    /// </summary>
    public static List<Template> CastTemplates() => Cast.Select(c => new Template("Friend " + c, r => BuildCharacter(r, c))).ToList();

    // ---- screen-space buttons ----

    public static SceneObject Canvas(SceneObject root, string name)
    {
        var canvas = W.CreateObject(name, root);
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 5);
        canvas.AddComponent<CanvasScaler>(s => s.ScreenMatch = ScreenMatchMode.Expand);
        canvas.AddComponent<RectTransform>().Stretch();
        return canvas;
    }

    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null) =>
        W.CreateObject(name, parent).AddComponent<RectTransform>().Place(anchor, size, position, pivot);

    /// <summary>A big picture button on a tile (touch target well over 96 px).</summary>
    public static (Button Button, Image Picture) TileButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Sprite? picture)
    {
        var r = Rect(parent, name, anchor, new Vector2(size, size), position);
        r.SceneObject.AddComponent<Image>(i => { i.Sprite = Art("Sprites/UI/tile.svg"); i.RaycastTarget = true; });
        // The picture is inset by 11 on each side, so a 200 tile holds a 178 picture; size must
        // stay above 22.
        var pic = Rect(r.SceneObject, "Picture", new Vector2(0.5f, 0.5f), new Vector2(size - 22, size - 22), Vector2.Zero);
        // The picture ignores raycasts so that touches land on the tile, which carries the Button.
        // The image is returned so the caller can change the picture later.
        var image = pic.SceneObject.AddComponent<Image>(i => { i.Sprite = picture; i.PreserveAspect = true; i.RaycastTarget = false; });
        return (r.SceneObject.AddComponent<Button>(), image);
    }

    /// <summary>The round "next" button in the bottom middle of the screen; hidden until offered.</summary>
    public static Button NextButton(SceneObject canvas, string sprite = "Sprites/UI/button_next.svg")
    {
        // The offset is measured from the (0, 0) corner, so it is the 560, not the anchor, that
        // carries the button towards the middle.
        var d = Rect(canvas, "Next", new Vector2(0, 0), new Vector2(150, 150), new Vector2(560, 96));
        d.SceneObject.AddComponent<Image>(i => { i.Sprite = Art(sprite); i.PreserveAspect = true; i.RaycastTarget = true; });
        var b = d.SceneObject.AddComponent<Button>();
        // The returned Button sits on this inactive object, so the caller offers it by activating
        // its SceneObject.
        d.SceneObject.SetActive(false);
        return b;
    }
}
