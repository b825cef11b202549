/*
 * Holds the builders for the screens, toys and characters of the gift story. RegisterTemplates
 * files them in the asset catalogue by address; a builder then fills the root object it is given
 * with pictures, colliders and components, and hands those to the screen's handler. The handlers
 * hold the play logic, while the builders connect them to the game's init and unload events and,
 * on the three toy-moving screens, to a counter. Sequence, screens and toy list refer to one
 * another by address, so both sides must use the same constants and helpers. Positions and sizes
 * are world units, local to the parent object.
 */
using System.Numerics;
using Confetti.Game.Activities;
using Confetti.Game.Activities.Decoration;
using Confetti.Game.Activities.Gift;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;
using Color = Confetti.Platform.Graphics.Color;

namespace Confetti.Game.Content;

/// <summary>
/// The gift story, built in code: a friend thinks of a present, the toys go on a shopping list and into the cart,
/// they are packed, the box is wrapped in the decoration workshop and handed over. Filed under "GamePrefabs/Gift/...";
/// the menus reach the sequence by its short name "GiftSequence".
/// </summary>
public static class GiftTemplates
{
    // ---- tunables ----
    public const string SequenceName = "GiftSequence";
    public const string Folder = "Gift";
    /// <summary>
    /// The play order, and also the keys RegisterTemplates pairs with builders by index. A step
    /// added or moved here must be moved there too, or an address will build the wrong screen.
    /// </summary>
    public static readonly string[] Steps = ["Gift/GiftThinking", "Gift/GiftShoppingList", "Gift/GiftSelection", "Gift/GiftPlacement", "Gift/GiftDecoration", "Gift/GiftGiving"];
    /// <summary>Toy templates (name, picture, silhouette); the sequence's toy list holds their addresses.</summary>
    public static readonly (string Name, string Picture, string Silhouette)[] Toys =
    [
        ("Ball", "Sprites/Props/toy_ball.svg", "Sprites/Gift/silhouette_ball.svg"),
        ("Teddy", "Sprites/Props/toy_teddy.svg", "Sprites/Gift/silhouette_teddy.svg"),
        ("Rocket", "Sprites/Gift/toy_rocket.svg", "Sprites/Gift/silhouette_rocket.svg"),
        ("Drum", "Sprites/Gift/toy_drum.svg", "Sprites/Gift/silhouette_drum.svg"),
        ("Car", "Sprites/Props/toy_car.svg", "Sprites/Gift/silhouette_car.svg"),
        ("Doll", "Sprites/Gift/toy_doll.svg", "Sprites/Gift/silhouette_doll.svg"),
        ("Robot", "Sprites/Gift/toy_robot.svg", "Sprites/Gift/silhouette_robot.svg"),
        ("Blocks", "Sprites/Gift/toy_blocks.svg", "Sprites/Gift/silhouette_blocks.svg"),
    ];
    /// <summary>Who gives and receives (the same list and order on the first and the last screen).</summary>
    public static readonly string[] Cast = ["bunny", "bear", "kitten", "puppy"];
    /// <summary>Papers, ribbons and bows in the workshop document's item order.</summary>
    public static readonly string[] Papers = ["wrapped_hearts", "wrapped_stars", "wrapped_dots"];
    public static readonly string[] Ribbons = ["ribbon_pink", "ribbon_gold", "ribbon_purple"];
    /// <summary>
    /// Lists of one kind are turned into sprite or template lists in this order, so an index picked
    /// on one screen means the same piece on another.
    /// </summary>
    public static readonly string[] Bows = ["bow_pink", "bow_gold", "bow_purple"];
    public static readonly string[] BoxColours = ["red", "blue", "green"];
    public const string WorkshopDocument = "Decoration/GiftWrap";
    /// <summary>
    /// HeldGiftScale brings a 4.8 present down to about 1.58, close to the size of a toy, for a
    /// character's hands and for the start of the hand-over.
    /// </summary>
    public const float ToySize = 1.6f, GiftSize = 4.8f, HeldGiftScale = 0.33f;
    public static readonly Vector2 CharacterSize = new(3.2f, 4f);
    public const float ThinkingSeconds = 6f, HomeDelay = 2f;
    /// <summary>
    /// ShoppingCount is the counter target on three screens. The four slot tables below have four
    /// entries each, so a change of the count needs matching entries in all of them.
    /// </summary>
    public const int ShoppingCount = 4, ShelfCount = 8, StickerLimit = 6;

    /// <summary>
    /// Used both to register the toys and to fill the sequence's toy list, for example
    /// "Gift/Toys/ToyBall", so the two cannot drift apart.
    /// </summary>
    public static string ToyAddress(string name) => $"{Folder}/Toys/Toy{name}";
    public static string CharacterAddress(string cast) => $"{Folder}/Characters/{cast}";

    /// <summary>
    /// Read anew at each use, so a builder works on whichever world is current when it runs, not
    /// the one present at registration.
    /// </summary>
    static World W => World.Current;
    static Sprite? Art(string path) => ContentKit.Art(W, path);
    static Sprite? GiftArt(string name) => Art($"Sprites/Gift/{name}.svg");
    static AudioClip? Sound(string name) => ContentKit.Sound(W, name);

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        // The loop variables are new in each round, so each lambda keeps its own picture and
        // silhouette. The art is looked up only when the builder runs.
        foreach (var (name, picture, silhouette) in Toys)
            catalogue.RegisterTemplate(ToyAddress(name), new Template("Toy" + name, r => BuildToy(r, picture, silhouette)));
        foreach (var c in Cast)
            catalogue.RegisterTemplate(CharacterAddress(c), new Template("Friend " + c, r => BuildCharacter(r, c)));
        catalogue.RegisterTemplate(Steps[0], new Template("GiftThinking", BuildThinking));
        catalogue.RegisterTemplate(Steps[1], new Template("GiftShoppingList", BuildShoppingList));
        catalogue.RegisterTemplate(Steps[2], new Template("GiftSelection", BuildSelection));
        catalogue.RegisterTemplate(Steps[3], new Template("GiftPlacement", BuildPlacement));
        catalogue.RegisterTemplate(Steps[4], new Template("GiftDecoration", BuildDecoration));
        catalogue.RegisterTemplate(Steps[5], new Template("GiftGiving", BuildGiving));
        catalogue.RegisterTemplate($"{Folder}/{SequenceName}", new Template(SequenceName, BuildSequence));
    }

    // ---- the sequence ----

    static void BuildSequence(SceneObject root)
    {
        // The list carries addresses, not toys, in the order of Toys; each address must be one
        // that RegisterTemplates has filed.
        root.AddComponent<GiftDecorationValuesHandler>(h => h.ToysMasterList = Toys.Select(t => ToyAddress(t.Name)).ToList());
        ContentKit.GameSequence(root, HomeDelay, h =>
        {
            h.miniGamePrefabAddresses = Steps;
        });
    }

    // ---- shared pieces ----

    static SpriteRenderer Picture(SceneObject o, Sprite? sprite, string layer, int order = 0, Vector2? size = null) =>
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; r.Size = size; });

    /// <summary>
    /// Creates a child at a local position with a uniform scale. Scales multiply down the tree, so
    /// a size given to a picture is its world size only if the parents are at scale 1.
    /// </summary>
    static SceneObject Obj(string name, SceneObject parent, float x = 0, float y = 0, float scale = 1)
    {
        var o = W.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        return o;
    }

    /// <summary>
    /// Returns the spotlight, not the background, so that a screen can pass it to its handler to
    /// fade in. Within the Background layer the orders are 0 for the background, 10 for thought
    /// clouds, 50 for the spotlight, and 60 and 61 for the finale, which therefore stays bright
    /// over the dimming.
    /// </summary>
    static SpriteRenderer Backdrop(SceneObject root, string background)
    {
        var bg = Obj("Background", root);
        Picture(bg, Art($"Sprites/Backgrounds/{background}.svg"), SortingLayers.Background, 0, new Vector2(12.8f, 7.2f));
        // Dims to a spotlight when the screen is done.
        var spot = Obj("Backdrop", root);
        var r = Picture(spot, GiftArt("spotlight"), SortingLayers.Background, 50, new Vector2(12.8f, 7.2f));
        // Only the alpha is cleared, so raising it later brings the picture back in its own
        // colour.
        r.Color = r.Color with { A = 0 };
        return r;
    }

    /// <summary>
    /// The thinking and packing screens pass false: they lead on to another step without a
    /// celebration by the game itself.
    /// </summary>
    static MiniGame Game(SceneObject root, bool confetti = true) => root.AddComponent<MiniGame>(g => g.playConfettiOnEnd = confetti);

    static BirthdayHandTutorial Hand(SceneObject root)
    {
        var o = Obj("Hand Tutorial", root);
        HandTutorialBase.BuildHand(o, Art("Sprites/UI/hand_pointer.svg"));
        return o.AddComponent<BirthdayHandTutorial>();
    }

    /// <summary>
    /// Adds an emitter that throws its stars in all directions and shrinks them as they fall. If
    /// the star picture is missing, the emitter is still returned, with no sprite added, so callers
    /// need no null check.
    /// </summary>
    static ParticleEmitter Stars(SceneObject parent, string name = "Stars", int burst = 24)
    {
        var o = Obj(name, parent);
        var e = o.AddComponent<ParticleEmitter>(p =>
        {
            p.BurstCount = burst; p.SpeedMin = 2f; p.SpeedMax = 4.5f; p.Spread = 360f; p.Gravity = new Vector2(0, -2f);
            p.LifetimeMin = 0.5f; p.LifetimeMax = 0.9f; p.StartSize = 0.5f; p.EndSize = 0.15f;
        });
        var star = Art("Sprites/Props/star_sparkle.svg");
        if (star != null) e.Sprites.Add(star);
        e.Renderer.SortingLayerName = SortingLayers.Overlay;
        return e;
    }

    /// <summary>Rays and a glow behind a finished piece, with a burst of stars; off until the screen is done.</summary>
    static SceneObject Finale(SceneObject parent, float x, float y, float size)
    {
        // The sizes follow the piece: for a present of 4.8 the rays measure 7.68 and the glow
        // 6.24, so both show around its edges.
        var o = Obj("Finale", parent, x, y);
        var rays = Obj("Rays", o);
        Picture(rays, GiftArt("rays"), SortingLayers.Background, 60, new Vector2(size * 1.6f, size * 1.6f));
        rays.AddComponent<Spin>();
        Picture(Obj("Glow", o), GiftArt("glow"), SortingLayers.Background, 61, new Vector2(size * 1.3f, size * 1.3f));
        var stars = Stars(o, "Finale Stars", 40);
        stars.BurstOnStart = true;
        // Switched off last, once all parts are in place. The handler that receives it has to
        // switch it on, which shows rays, glow and stars together.
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The key is what a Container's tagToCompare is matched with, as with "Lid" on both sides in
    /// the packing screen. The size is that of the touch area and may differ from the picture.
    /// </summary>
    static Draggable MakeDraggable(SceneObject o, string key, Vector2 size)
    {
        o.AddComponent<BoxCollider2D>(b => b.Size = size);
        var d = o.AddComponent<Draggable>(d =>
        {
            d.tagToCompare = key;
            d.shouldScale = true;
            d.draggingScale = 1.12f;
            d.shouldRotate = true;
            d.rotationAngle = 6;
            d.playCorrectFeedbackSound = true;
            d.playIncorrectFeedbackSound = true;
            d.playPickUpSound = true;
        });
        return d;
    }

    // ---- toys and characters ----

    static void BuildToy(SceneObject root, string picture, string silhouette)
    {
        // The picture sits on a child while collider, drag and toy data sit on the root, so the
        // root is what a container takes in and scales.
        var pic = Obj("Picture", root);
        var sprite = Art(picture);
        Picture(pic, sprite, SortingLayers.Foreground, 0, new Vector2(ToySize, ToySize));
        // The touch area is 1.44 against a picture of 1.6, which leaves a gap between neighbouring
        // toys. The key starts empty.
        var d = MakeDraggable(root, "", new Vector2(ToySize, ToySize) * 0.9f);
        root.AddComponent<GiftToys>(t => { t.draggable = d; t.draggableImage = sprite; t.ShadowSprite = Art(silhouette); });
    }

    static void BuildCharacter(SceneObject root, string cast)
    {
        // The clips below find this child by the name "Body", so renaming it means renaming it in
        // all of them.
        var body = Obj("Body", root);
        var idle = Art($"Sprites/Characters/{cast}/idle.svg");
        var happy = Art($"Sprites/Characters/{cast}/happy.svg");
        var thinking = Art($"Sprites/Characters/{cast}/thinking.svg");
        Picture(body, idle, SortingLayers.Midground, 0, CharacterSize);
        // Held low, under the smile.
        var spot = Obj("Gift Spot", root, 0, -0.85f, HeldGiftScale);
        // Both spots hang from the root and not from the body, so the squash, sway and hop of the
        // clips do not move what is held there.
        var card = Obj("Card Spot", root, 0, -0.4f, 0.5f);
        // Apart from "Idle", the states are named by constants of CardLocationInCharacter, which
        // is given the animator. Each moving track ends on the value it began with, so the loops
        // join without a jump; the hop starts from zero because the body sits at the root's
        // origin.
        var controller = new AnimatorController(cast)
            .State("Idle", new AnimationClip("Idle", 2.4f, loop: true).Sprites("Body", (0, idle))
                .Scale("Body", (0, Vector2.One), (1.2f, new Vector2(1.02f, 1.03f)), (2.4f, Vector2.One)))
            .State(CardLocationInCharacter.Thinking, new AnimationClip("Thinking", 3f, loop: true).Sprites("Body", (0, thinking))
                .Rotation("Body", (0, 0f), (0.75f, 3f), (2.25f, -3f), (3f, 0f)))
            .State(CardLocationInCharacter.CardGiving, new AnimationClip("Giving", 1.2f, loop: true).Sprites("Body", (0, happy))
                .Scale("Body", (0, Vector2.One), (0.3f, new Vector2(1.05f, 0.96f)), (0.6f, Vector2.One), (1.2f, Vector2.One))
                .Rotation("Body", (0, 0f), (0.3f, -4f), (0.6f, 0f)))
            .State(CardLocationInCharacter.CardReceiving, new AnimationClip("Receiving", 0.8f, loop: true).Sprites("Body", (0, happy))
                .Position("Body", (0, Vector2.Zero), (0.2f, new Vector2(0, 0.25f)), (0.4f, Vector2.Zero), (0.8f, Vector2.Zero)));
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        root.AddComponent<CardLocationInCharacter>(c => { c.GiftSpot = spot; c.CardSpot = card; c.ObjectAnimator = animator; });
    }

    /// <summary>A wrapped present: paper, ribbon and bow, seen from above (the gift's own renderers).</summary>
    static (SpriteRenderer Box, SpriteRenderer Ribbon, SpriteRenderer Bow) Present(SceneObject o, int order)
    {
        // The paper is drawn by the object itself, with ribbon and bow one and two orders above
        // it. All sprites start as null, and whoever calls this, or its handler, has to fill them
        // in.
        var box = Picture(o, null, SortingLayers.Foreground, order, new Vector2(GiftSize, GiftSize));
        var ribbon = Picture(Obj("Ribbon", o), null, SortingLayers.Foreground, order + 1, new Vector2(GiftSize, GiftSize));
        var bow = Picture(Obj("Bow", o), null, SortingLayers.Foreground, order + 2, new Vector2(2.4f, 2f));
        return (box, ribbon, bow);
    }

    /// <summary>
    /// Makes a fresh set for each call, in the order of Cast, so the same index stands for the same
    /// friend in the giving, receiving and thinking lists.
    /// </summary>
    static List<Template> CastTemplates() => Cast.Select(c => new Template("Friend " + c, r => BuildCharacter(r, c))).ToList();

    // ---- 1: thinking of a present ----

    static void BuildThinking(SceneObject root)
    {
        var game = Game(root, confetti: false);
        Backdrop(root, "game_room");
        var thinker = Obj("Thinker", root, -4.1f, -1.1f, 1.1f);
        // The cloud's trail ends by the thinker's head.
        var cloud = Obj("Thought Bubble", root, -0.13f, 1.3f);
        Picture(cloud, GiftArt("thought_cloud"), SortingLayers.Background, 10, new Vector2(7.7f, 4.62f));
        // Shrunk to fit the cloud: a height of 4 becomes 2.24. The positions are relative to the
        // cloud, so moving the cloud takes both friends with it.
        var giverAt = Obj("Giver", cloud, 0.05f, -0.5f, 0.56f);
        var receiverAt = Obj("Receiver", cloud, 2.1f, -0.5f, 0.56f);
        // The presents are children of the root and not of the cloud or the friends, and they have
        // no sprites until the handler picks some.
        var givingGift = Obj("Giver's Present", root);
        var g = Present(givingGift, 20);
        var receivingGift = Obj("Receiver's Present", root);
        var r = Present(receivingGift, 20);
        var handler = root.AddComponent<GiftThinkingHandler>(h =>
        {
            h.GivingCharList = CastTemplates();
            h.ReceivingCharList = CastTemplates();
            h.ThinkingCharList = CastTemplates();
            h.GiftSpritesList = Papers.Select(GiftArt).ToList();
            h.RibbonSpritesList = Ribbons.Select(GiftArt).ToList();
            h.BowSpritesList = Bows.Select(GiftArt).ToList();
            h.GivingCharParentTransform = giverAt.Transform;
            h.ReceivingCharParentTransform = receiverAt.Transform;
            h.ThinkingCharParentTransform = thinker.Transform;
            h.ThinkingCloudObject = cloud;
            h.WaitTimeFloat = ThinkingSeconds;
            // Only ribbon and bow are passed as renderers; the paper's renderer is on the gift
            // object itself.
            h.GivingGiftObject = givingGift; h.GvingRibbonSprite = g.Ribbon; h.GvingBowSprite = g.Bow;
            h.ReceivingGiftObject = receivingGift; h.ReceivingRibbonSprite = r.Ribbon; h.ReceivingBowSprite = r.Bow;
        });
        game.onGameInit.AddListener(handler.miniGameInit);
        // The sound is looked up when the event fires, not while the screen is built.
        game.onGameInit.AddListener(() => Shell.PlaySound(Sound("Sparkle")));
    }

    // ---- 2: the shopping list ----

    static readonly Vector2[] PadSlots = [new(-1.2f, 0.75f), new(1.2f, 0.75f), new(-1.2f, -1.55f), new(1.2f, -1.55f)];
    static readonly Vector2[] BubbleSlots = [new(-1.35f, 0.75f), new(1.35f, 0.75f), new(-1.35f, -0.95f), new(1.35f, -0.95f)];
    const float PadScale = 0.8f, PadSilhouetteScale = 0.48f;

    static void BuildShoppingList(SceneObject root)
    {
        var game = Game(root);
        Backdrop(root, "game_room");
        var counter = root.AddComponent<Counter>(c => c.targetValue = ShoppingCount);
        var pad = Obj("Shopping List", root, -3.3f, -0.1f);
        Picture(pad, GiftArt("shopping_pad"), SortingLayers.Midground, 0, new Vector2(5f, 6f));
        // Silhouette world size = pad × silhouette scale × this; a matched toy grows to fill it.
        float silhouette = 1.45f / (PadScale * PadSilhouetteScale);
        var shadows = new List<SceneObject>();
        for (int i = 0; i < PadSlots.Length; i++)
        {
            var s = Obj($"Silhouette {i}", pad, PadSlots[i].X, PadSlots[i].Y);
            Picture(s, null, SortingLayers.Midground, 1, new Vector2(silhouette, silhouette));
            s.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(silhouette, silhouette));
            s.AddComponent<Container>(c =>
            {
                c.storageParent = s.Transform;
                c.animate = true; c.animDuration = 0.35f;
                // A toy becomes a child of the silhouette, so its scale is relative: 3.78 / 1.6 ×
                // 0.95 is about 2.24, which makes it 95% as large as the silhouette, whatever the
                // pad's scale.
                c.setScaleOnHandle = true; c.childLocalScale = silhouette / ToySize * 0.95f;
                c.setSortingLayer = true; c.sortingLayer = SortingLayers.Foreground;
                c.setRotationOnHandle = true;
            });
            shadows.Add(s);
        }
        var cloud = Obj("Thought Bubble", root, 3.2f, 0.5f);
        Picture(cloud, Art("Sprites/UI/thought_bubble.svg"), SortingLayers.Background, 10, new Vector2(7.2f, 5.4f));
        // ToList matters here: the objects are made inside the lazy Select, and going through it
        // again would create a second set.
        var spawns = BubbleSlots.Select((p, i) => Obj($"Toy Place {i}", cloud, p.X, p.Y).Transform).ToList();
        var hand = Hand(root);
        var handler = root.AddComponent<GiftShoppingListHandler>(h =>
        {
            h.ThinkingCloudObject = cloud;
            h.NotepadGameObject = pad;
            h.DraggableSpawnList = spawns;
            h.ShadowSpawnList = shadows;
            h.HandTutorial = hand;
        });
        game.onGameInit.AddListener(handler.miniGameInit);
        // The full count goes through the handler, which closes the screen, whereas the toy shop
        // ends its game directly.
        counter.onTargetReached.AddListener(_ => handler.EndGame());
    }

    // ---- 3: the toy shop ----

    static void BuildSelection(SceneObject root)
    {
        var game = Game(root);
        Backdrop(root, "toy_shop");
        var counter = root.AddComponent<Counter>(c => c.targetValue = ShoppingCount);
        float[] shelvesY = [0.95f, -0.95f];
        // Two shelves with four places each make the eight of ShelfCount. The places are centred
        // on x = 1.55, the same as the shelf picture, so move them together.
        float[] placesX = [-1.45f, 0.55f, 2.55f, 4.55f];
        var places = new List<Transform>();
        var shelves = Obj("Shelves", root);
        foreach (var y in shelvesY)
        {
            Picture(Obj("Shelf", shelves, 1.55f, y), GiftArt("shelf"), SortingLayers.Midground, 0, new Vector2(8.4f, 0.78f));
            // The place lies 0.95 above the shelf's centre so that a toy, centred on it, appears
            // to stand on the board.
            foreach (var x in placesX) places.Add(Obj("Shelf Place", shelves, x, y + 0.95f).Transform);
        }
        var shuffler = shelves.AddComponent<PositionShuffler>(s => s.transforms = places.ToArray<Transform?>());

        // The list slides in from the left.
        var list = Obj("Checklist", root, -9.5f, -0.4f, 0.72f);
        // At scale 0.72 the pad is 3.6 wide. It starts with its right edge at -7.7, outside the
        // background's edge at -6.4, and ends between -6.4 and -2.8, just clear of the shelves,
        // which begin at -2.65.
        var listEnd = Obj("Checklist End", root, -4.6f, -0.4f);
        Picture(list, GiftArt("shopping_pad"), SortingLayers.Midground, 5, new Vector2(5f, 6f));
        var lines = new List<SpriteRenderer>();
        for (int i = 0; i < ShoppingCount; i++)
        {
            var line = Obj($"Line {i}", list, -0.5f, 1.4f - i * 1.15f);
            lines.Add(Picture(line, null, SortingLayers.Midground, 6, new Vector2(1.2f, 1.2f)));
            // The tick is a child of its line, so it moves with the sliding list, and it stays
            // hidden until its toy has been found.
            var tick = Obj("Tick", line, 1.6f, 0);
            Picture(tick, GiftArt("tick"), SortingLayers.Midground, 7, new Vector2(0.9f, 0.9f));
            tick.SetActive(false);
        }

        var cart = Obj("Shopping Cart", root, 1.55f, -2.55f);
        // Order 50 draws the cart in front of toys, which are built at order 0 in the same layer,
        // so they seem to lie inside it.
        Picture(cart, GiftArt("shopping_cart"), SortingLayers.Foreground, 50, new Vector2(2.6f, 2.6f));
        cart.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(2.8f, 1.8f); b.Offset = new Vector2(0.1f, 0.2f); });
        var basket = Obj("Basket", cart, 0.1f, 0.55f);
        cart.AddComponent<Container>(c =>
        {
            c.tagToCompare = GiftSelectionHandler.CartKey;
            c.storageParent = basket.Transform;
            // The range spreads the stored toys across the basket, so that four of them do not end
            // up on one point.
            c.minStoragePosition = new Vector3(-0.7f, 0, 0); c.maxStoragePosition = new Vector3(0.7f, 0.2f, 0);
            c.animate = true; c.animationType = Container.AnimationType.Jump; c.animDuration = 0.5f; c.jumpHeight = 1f;
            c.setScaleOnHandle = true; c.childLocalScale = 0.6f;
            c.setSortingLayer = true; c.sortingLayer = SortingLayers.Foreground;
            c.setRotationOnHandle = true;
        });
        var hand = Hand(root);
        var handler = root.AddComponent<GiftSelectionHandler>(h =>
        {
            h.positionShuffler = shuffler;
            h.SelectedToysImages = lines;
            h.HandTutorial = hand;
            h.shoppingCartTransform = cart.Transform;
            h.checkListTransform = list.Transform;
            h.checkListFinalPosition = listEnd.Transform;
        });
        game.onGameInit.AddListener(handler.StartHandTutorial);
        game.onGameInit.AddListener(() => Shell.PlaySound(Sound("Whoosh")));
        counter.onTargetReached.AddListener(_ => game.EndGame(1f));
    }

    // ---- 4: packing ----

    static readonly Vector2[] BoxCells = [new(-1f, 1f), new(1f, 1f), new(-1f, -1f), new(1f, -1f)];
    // On the floor beside the box.
    static readonly Vector2[] PackPlaces = [new(2.4f, -0.6f), new(4.6f, -0.6f), new(2.4f, -2.4f), new(4.6f, -2.4f)];

    /// <summary>
    /// Runs in two stages: the toys are matched to the cells until the counter is full, then the
    /// lid is dragged onto the box. The end of the lid's tween, not the drop itself, finishes the
    /// screen.
    /// </summary>
    static void BuildPlacement(SceneObject root)
    {
        var game = Game(root, confetti: false);
        var dim = Backdrop(root, "game_room");
        var counter = root.AddComponent<Counter>(c => c.targetValue = ShoppingCount);
        var whole = Obj("Gift Box", root, 0, -0.1f);
        var group = Obj("Box", whole, -3.1f, 0);
        Picture(group, null, SortingLayers.Midground, 0, new Vector2(GiftSize, GiftSize));
        // This area covers the four cells as well, so the key "Lid" is needed to tell the box's
        // container from theirs.
        group.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(4f, 4f));
        var lidSlot = Obj("Lid Slot", group);
        var box = group.AddComponent<Container>(c =>
        {
            c.tagToCompare = "Lid";
            c.storageParent = lidSlot.Transform;
            c.animate = true; c.animDuration = 0.4f;
            c.setSortingLayer = true; c.sortingLayer = SortingLayers.Foreground;
            c.setRotationOnHandle = true;
        });
        var shadows = new List<Transform?>();
        for (int i = 0; i < BoxCells.Length; i++)
        {
            var s = Obj($"Silhouette {i}", group, BoxCells[i].X, BoxCells[i].Y);
            Picture(s, null, SortingLayers.Midground, 1, new Vector2(1.5f, 1.5f));
            // Slightly larger than the silhouette for an easier drop, yet still apart: from a
            // centre at 1 it reaches in to 0.15, leaving 0.3 between neighbours.
            s.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1.7f, 1.7f));
            s.AddComponent<Container>(c =>
            {
                c.storageParent = s.Transform;
                c.animate = true; c.animDuration = 0.35f;
                // 1.5 / 1.6 = 0.9375, so a packed toy fills its silhouette exactly.
                c.setScaleOnHandle = true; c.childLocalScale = 1.5f / ToySize;
                // In the box, under the lid.
                c.setSortingLayer = true; c.sortingLayer = SortingLayers.Foreground;
                c.setRotationOnHandle = true;
            });
            shadows.Add(s.Transform);
        }
        // With shuffling at awake turned off, the cells keep their places until the handler, which
        // is given this shuffler, asks for it.
        var silhouettes = group.AddComponent<PositionShuffler>(s => { s.transforms = shadows.ToArray(); s.shuffleAtAwake = false; });
        var places = PackPlaces.Select((p, i) => (Transform?)Obj($"Toy Place {i}", root, p.X, p.Y).Transform).ToArray();
        var placeShuffler = root.AddComponent<PositionShuffler>(s => s.transforms = places);

        var lid = Obj("Lid", whole);
        Picture(lid, null, SortingLayers.Foreground, 5, new Vector2(GiftSize, GiftSize));
        var lidDrag = MakeDraggable(lid, "Lid", new Vector2(4.2f, 4.2f));
        // Gentler than the 1.12 MakeDraggable sets, since the lid is three times as wide as a toy.
        lidDrag.draggingScale = 1.04f;
        // Hidden while the toys are packed; the full counter brings it in through EnableLidDrag.
        lid.SetActive(false);
        // The start lies off screen at the upper right. The resting place spans 1 to 5.8 across,
        // clear of the box, which ends at -0.7.
        var lidStart = Obj("Lid Start", whole, 9.5f, 5f);
        var lidEnd = Obj("Lid End", whole, 3.4f, 0f);
        var finale = Finale(root, 0, -0.1f, GiftSize);
        var hand = Hand(root);
        var handler = root.AddComponent<GiftPlacementHandler>(h =>
        {
            h.ShadowPositionShuffler = silhouettes;
            h.ObjectPositionShuffler = placeShuffler;
            h.counter = counter;
            h.BoxSprites = BoxColours.Select(c => GiftArt("box_" + c)).ToList();
            h.LidSprites = BoxColours.Select(c => GiftArt("lid_" + c)).ToList();
            h.BoxContainer = box;
            h.LidDraggable = lidDrag;
            h.WholeObject = whole;
            h.LidStartTransform = lidStart.Transform;
            h.LidEndTransform = lidEnd.Transform;
            h.FinialEffect = finale;
            h.victorySoundClip = Sound("Cheer");
            h.bgObject = dim;
            h.HandTutorial = hand;
        });
        game.onGameInit.AddListener(handler.StartHandTutorial);
        counter.onTargetReached.AddListener(_ => { Shell.PlaySound(Sound("Whoosh")); handler.EnableLidDrag(); });
        box.onHandleTweenCompletion.AddListener(handler.GameEnd);
        game.onGameUnload.AddListener(handler.SaveGameObject);
    }

    /// <summary>The closed box a wrapping screen shows when no packed box was handed over.</summary>
    static void BuildPlainBox(SceneObject root)
    {
        // Box and lid share one centre, and the lid's layer and order match the packing screen's,
        // so the plain box stacks like a packed one.
        var group = Obj("Box", root);
        Picture(group, GiftArt("box_red"), SortingLayers.Midground, 0, new Vector2(GiftSize, GiftSize));
        Picture(Obj("Lid", root), GiftArt("lid_red"), SortingLayers.Foreground, 5, new Vector2(GiftSize, GiftSize));
    }

    // ---- 5: wrapping, in the decoration workshop ----

    static void BuildDecoration(SceneObject root)
    {
        var game = Game(root);
        var dim = Backdrop(root, "game_room");
        var gift = Obj("Gift", root, -1.9f, 0.05f, 0.92f);
        // Orders within the Foreground layer build up the gift: lid 5, paper 10, ribbon 12, bow
        // 30, stickers 40. The paper must stay above the lid to hide the box.
        var paper = Picture(Obj("Paper", gift), null, SortingLayers.Foreground, 10, new Vector2(GiftSize, GiftSize));
        var ribbonParent = Obj("Ribbon", gift);
        // The bow belongs to the ribbon parent and not to a ribbon template, so it survives a
        // change of ribbon; each ribbon brings a "Bow Location" to say where the bow goes.
        var bow = Obj("Bow", ribbonParent);
        var bowRenderer = Picture(bow, null, SortingLayers.Foreground, 30, new Vector2(2.4f, 2f));
        var ribbons = Ribbons.Select(name => new Template(name, r =>
        {
            Picture(r, GiftArt(name), SortingLayers.Foreground, 12, new Vector2(GiftSize, GiftSize));
            var at = Obj("Bow Location", r);
            r.AddComponent<RibbonHandler>(h => h.BowLocationTransform = at.Transform);
        })).ToList();

        var stars = Stars(gift);
        var stickers = Obj("Stickers", gift);
        stickers.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.3f, 1.3f); b.Enabled = false; });
        var sticker = WorkshopTemplates.Sticker(new Vector2(1.3f, 1.3f), 40);
        var part = stickers.AddComponent<CardDecorationPart>(p =>
        {
            p.PartCategory = CategoryList.CategoryFour;
            p.maxSpawnCount = StickerLimit;
            p.CardDecorationPartPrefab = sticker;
            // A sticker of 1.3 reaches 0.65 from its centre, so even at the corner of this range
            // it stays inside the 2.4 half-width of the gift.
            p.MinSpawnPosition = new Vector2(-1.6f, -1.6f); p.MaxSpawnPosition = new Vector2(1.6f, 1.4f);
            p.SpawnScale = Vector3.One;
            p.stickerOrder = 40;
            p.SpawnStars = stars; p.StarEffect = stars;
        });
        var target = gift.AddComponent<DecorationObjectHandler>(d =>
        {
            // Only the stickers are a decoration part here. Paper, ribbon and bow are given to
            // GiftDecorationHandler instead.
            d.m_PartsList = [part];
            d.minObjectBounds = new Vector2(-2.4f, -2.4f); d.maxObjectBounds = new Vector2(2.4f, 2.4f);
        });

        WorkshopTemplates.TrashCan(root, new Vector2(-5.5f, -2.45f));

        var finale = Finale(root, 0, 0.05f, GiftSize);
        // The menu needs the gift, finale and spotlight to exist already, and the handler below
        // needs the menu and its panel, so this order has to stay.
        var ui = WorkshopTemplates.Menu(root, WorkshopDocument, target, finale, dim);
        var panel = ui.containerTransform;
        var handler = root.AddComponent<GiftDecorationHandler>(h =>
        {
            h.WrappingPaperSpriteList = Papers.Select(GiftArt).ToList();
            h.RibbonPrefabList = ribbons;
            h.BowSpriteList = Bows.Select(GiftArt).ToList();
            h.WrappingPaperSpriteRenderer = paper;
            h.RibbonParentGameobject = ribbonParent;
            h.BowSpriteRenderer = bowRenderer;
            h.GiftLocationTransform = gift.Transform;
            h.containerTransform = panel;
            h.starAndCircleObject = finale;
            h.bgObject = dim;
            h.StarParticle = stars;
            // Passed as a template, so the box is built only if the handler asks for it.
            h.plainBoxPrefab = new Template("Plain Box", BuildPlainBox);
            h.workshop = ui;
        });
        ui.onItemTapped.AddListener(_ => Shell.PlaySound(Sound("Sparkle")));
        game.onGameInit.AddListener(handler.MiniGameLoaded);
        game.onGameUnload.AddListener(handler.SaveObject);
    }

    // ---- 6: the hand-over ----

    static void BuildGiving(SceneObject root)
    {
        var game = Game(root);
        Backdrop(root, "garden");
        var giverAt = Obj("Giver", root, -3.3f, -1.1f, 1.15f);
        var receiverAt = Obj("Receiver", root, 3.3f, -1.1f, 1.15f);
        // Starts between the two friends at the scale of the gift spot, though the friends
        // themselves are enlarged by 1.15.
        var start = Obj("Present Start", root, 0, 1.2f, HeldGiftScale);
        var handler = root.AddComponent<GiftGivingHandler>(h =>
        {
            h.GivingCharPrefabsList = CastTemplates();
            h.RecievingCharPrefabsList = CastTemplates();
            h.GivingLocationObject = giverAt;
            h.RecievingLocationObject = receiverAt;
            h.InitialGiftLocation = start;
            h.ReceivingAudioClip = Sound("Sparkle");
            h.YayAudioClip = Sound("Cheer");
            h.plainGiftPrefab = new Template("Plain Present", p =>
            {
                var (box, ribbon, bow) = Present(p, 10);
                // Present leaves its sprites empty, so the first paper, ribbon and bow are filled
                // in here to give a complete gift when none was wrapped.
                box.Sprite = GiftArt(Papers[0]); ribbon.Sprite = GiftArt(Ribbons[0]); bow.Sprite = GiftArt(Bows[0]);
            });
        });
        game.onGameInit.AddListener(handler.OnReceivingMiniGameStart);
    }
}

/// <summary>Turns its object slowly and for ever (the rays behind a finished piece).</summary>
public sealed class Spin : Behaviour
{
    /// <summary>
    /// One full turn takes 18 seconds. The step is scaled by the frame time, so the speed does not
    /// depend on the frame rate.
    /// </summary>
    public float degreesPerSecond = -20f;
    protected override void OnFrame() => Transform.LocalRotation += degreesPerSecond * World.Clock.DeltaTime;
}
