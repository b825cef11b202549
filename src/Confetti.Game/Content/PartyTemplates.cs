/*
 * Builds the party steps' scene objects in code and registers their builders in the asset
 * catalogue. RegisterTemplates ties the addresses in Steps to the step builders, and the sequence
 * template plays the same Steps in order. A step builder adds its MiniGame first, then the room,
 * outlines and pieces, then a handler that is given references to them, and last the onGameInit
 * listeners. Decoration renderers are created without a sprite; Fill gathers the pictures for them
 * into the values handler on the sequence root. Art and sounds are looked up through
 * World.Current, so a world must be current while a builder runs.
 */
using System.Numerics;
using Confetti.Game.Activities;
using Confetti.Game.Activities.Party;
using Confetti.Game.GameUtils;
using Confetti.Game.Layout;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Color = Confetti.Platform.Graphics.Color;

namespace Confetti.Game.Content;

/// <summary>
/// The party room, built in code: two guests look at an empty room with outlines on the wall, the child blows up
/// balloons and hangs them, hangs the flags, puts the cake together, and the guests cheer in the finished room.
/// Filed under "GamePrefabs/Party/..."; the menus reach the sequence by its short name "PartyDecorationSequence".
/// </summary>
public static class PartyTemplates
{
    // ---- tunables ----
    public const string SequenceName = "PartyDecorationSequence";
    public const string Folder = "Party";
    /// <summary>
    /// Position matters: RegisterTemplates binds builders by index, and the sequence plays in this
    /// order. Swapping entries 1 and 2 alone would still play balloons before flags, but with the
    /// balloon builder registered under "Party/PartyFlags". To change the play order, move the
    /// matching registrations too.
    /// </summary>
    public static readonly string[] Steps = ["Party/PartyStart", "Party/PartyBalloons", "Party/PartyFlags", "Party/PartyCake", "Party/PartyFinal"];
    public static readonly string[] Guests = ["bunny", "bear", "kitten", "puppy", "panda", "fox"];
    public static readonly string[] BalloonColours = ["pink", "blue", "yellow", "green"];
    public static readonly string[] FlagColours = ["pink", "blue", "yellow"];
    public static readonly string[] Cakes = ["strawberry", "chocolate"];
    /// <summary>
    /// Bound to the three-entry tables in PieceOffset and PieceSize and to the three CakePlaces.
    /// With 4, the outline for i = 3 would index past the end of those tables and throw.
    /// </summary>
    public const int CakePieces = 3;
    /// <summary>Where the balloon outlines hang, left and right of the wall.</summary>
    public static readonly Vector2[] BalloonSpots = [new(-5.1f, 1.1f), new(-3.7f, 1.7f), new(3.7f, 1.7f), new(5.1f, 1.1f)];
    public static readonly Vector2[] FlagSpots = [new(-1.45f, 2.0f), new(0f, 2.0f), new(1.45f, 2.0f)];
    public static readonly Vector2 CakeSpot = new(0, -0.95f), Char1At = new(-3.4f, -1.55f), Char2At = new(3.4f, -1.55f);
    /// <summary>A blown-up balloon's size (its picture at full scale); the 2 × 3 picture keeps the art's shape.</summary>
    public static readonly Vector2 BalloonSize = new(1.2f, 1.8f);
    public static readonly Vector2 FlagSize = new(1.12f, 1.4f), GuestSize = new(2.6f, 3.25f);
    public const float CakeWidth = 2.8f;
    public static readonly Color OutlineTint = new(59 / 255f, 35 / 255f, 72 / 255f, 0.35f);
    public const float StartSeconds = 5f, FinalSeconds = 6f, HomeDelay = 2f;

    static World W => World.Current;
    static Sprite? Art(string path) => ContentKit.Art(W, path);
    static Sprite? PartyArt(string name) => Art($"Sprites/Party/{name}.svg");
    static AudioClip? Sound(string name) => ContentKit.Sound(W, name);

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        catalogue.RegisterTemplate(Steps[0], new Template("PartyStart", BuildStart));
        catalogue.RegisterTemplate(Steps[1], new Template("PartyBalloons", BuildBalloons));
        catalogue.RegisterTemplate(Steps[2], new Template("PartyFlags", BuildFlags));
        catalogue.RegisterTemplate(Steps[3], new Template("PartyCake", BuildCake));
        catalogue.RegisterTemplate(Steps[4], new Template("PartyFinal", BuildFinal));
        catalogue.RegisterTemplate($"{Folder}/{SequenceName}", new Template(SequenceName, BuildSequence));
    }

    /// <summary>The story's pictures; the opening screen shuffles the lists in place.</summary>
    public static void Fill(PartyDecorationValuesHandler h)
    {
        // ToList makes new lists on each call, so shuffling them in place leaves the static colour
        // arrays in their written order. Tag travels with the sprite in one object, which keeps
        // colour and picture together through the shuffle.
        h.BalloonSpritesList = BalloonColours.Select(c => new BalloonDecorationSprite { BalloonAddressableSprite = Art($"Sprites/Props/balloon_{c}.svg"), Tag = c }).ToList();
        h.WallDecorationSpritesAddressableList = FlagColours.Select(c => Art($"Sprites/Props/flag_{c}.svg")).ToList();
        h.CakesSpritesList = Cakes.Select(c =>
        {
            // One list instance is handed over in three roles below, so piece i has the same
            // picture as shadow, puzzle and draggable.
            var pieces = Enumerable.Range(0, CakePieces).Select(i => PartyArt($"{c}_cake_piece{i}")).ToList();
            return new CakeShadowObject
            {
                CakeShadowsSpriteAddressableList = pieces,
                CakePuzzlesSpriteAddressableList = pieces,
                CakeDraggableSpriteAddressableList = pieces,
                CompletedCakeAddressableSprite = Art($"Sprites/Props/cake_{c}.svg"),
            };
        }).ToList();
    }

    static void BuildSequence(SceneObject root)
    {
        root.AddComponent<PartyDecorationValuesHandler>(Fill);
        ContentKit.GameSequence(root, HomeDelay, h =>
        {
            h.miniGamePrefabAddresses = Steps;
        });
    }

    // ---- shared pieces ----

    static SpriteRenderer Picture(SceneObject o, Sprite? sprite, string layer, int order = 0, Vector2? size = null) =>
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; r.Size = size; });

    static SceneObject Obj(string name, SceneObject parent, float x = 0, float y = 0, float scale = 1)
    {
        var o = W.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        return o;
    }

    static SceneObject Obj(string name, SceneObject parent, Vector2 at) => Obj(name, parent, at.X, at.Y);

    static MiniGame Game(SceneObject root, bool confetti = true) => root.AddComponent<MiniGame>(g => g.playConfettiOnEnd = confetti);

    static void Room(SceneObject root) =>
        Picture(Obj("Background", root), Art("Sprites/Backgrounds/game_room.svg"), SortingLayers.Background, 0, new Vector2(12.8f, 7.2f));

    /// <summary>
    /// Placed from CakeSpot, so table and cake move together: -0.95 - 1.15 puts it at y -2.1. Order
    /// 0 in Midground keeps it behind the cake outlines at 2 and the cake at 5.
    /// </summary>
    static SceneObject Table(SceneObject root)
    {
        var t = Obj("Table", root, CakeSpot.X, CakeSpot.Y - 1.15f);
        Picture(t, Art("Sprites/Props/table.svg"), SortingLayers.Midground, 0, new Vector2(4.2f, 2.1f));
        return t;
    }

    /// <summary>The whole cake's picture (512 × 512 art); its pieces are cut from the middle of it.</summary>
    static Vector2 CakeSize => new(CakeWidth, CakeWidth);

    /// <summary>Where piece <paramref name="i"/> sits from the cake's centre: the art is cut in three below y 180.</summary>
    static Vector2 PieceOffset(int i) { float[] mid = [149f, 256f, 363f]; return new((mid[i] - 256f) / 512f * CakeWidth, -84f / 512f * CakeWidth); }
    /// <summary>
    /// The widths meet the centres in PieceOffset without gaps: 149 ± 53 covers pixels 96 to 202,
    /// 256 ± 54 covers 202 to 310 and 363 ± 53 covers 310 to 416. The height runs from y 180 to
    /// 500, whose middle, 340, is 84 below the art's centre, hence the -84 there. In world units
    /// the side pieces sit 0.585 from the centre, and a piece is about 0.58 wide and 1.75 high.
    /// </summary>
    static Vector2 PieceSize(int i) { float[] w = [106f, 108f, 106f]; return new(w[i] / 512f * CakeWidth, 320f / 512f * CakeWidth); }

    /// <summary>
    /// Makes an emitter that is set up but not fired: the caller calls Burst, sets BurstOnStart or
    /// hands it to a handler. It sits at the parent's origin, so the parent decides where the stars
    /// come from.
    /// </summary>
    static ParticleEmitter Stars(SceneObject parent, int burst = 24)
    {
        var o = Obj("Stars", parent);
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

    static BirthdayHandTutorial Hand(SceneObject root)
    {
        var o = Obj("Hand Tutorial", root);
        HandTutorialBase.BuildHand(o, Art("Sprites/UI/hand_pointer.svg"));
        return o.AddComponent<BirthdayHandTutorial>();
    }

    /// <summary>An outline: the piece's own picture, dark and faint, that takes the piece with <paramref name="tag"/>.</summary>
    static SpriteRenderer Outline(SceneObject parent, string name, Vector2 at, Vector2 size, float childScale)
    {
        var o = Obj(name, parent, at);
        var r = Picture(o, null, SortingLayers.Midground, 2, size);
        r.Color = OutlineTint;
        // Vector2.Max works axis by axis: a cake outline of 0.58 × 1.75 gets a drop area of 0.96 ×
        // 1.75, while a flag's 1.12 × 1.4 is kept.
        o.AddComponent<BoxCollider2D>(b => b.Size = Vector2.Max(size, new Vector2(0.96f, 0.96f)));
        o.AddComponent<Container>(c =>
        {
            c.storageParent = o.Transform;
            c.animate = true; c.animDuration = 0.3f;
            // Flags and cake pieces pass 1, as their pictures are drawn at the outline's size;
            // balloons pass FullScale, as theirs are drawn at the outline's size divided by that
            // factor.
            c.setScaleOnHandle = true; c.childLocalScale = childScale;
            c.setRotationOnHandle = true;
            c.setSortingLayer = true; c.sortingLayer = SortingLayers.Foreground;
        });
        return r;
    }

    /// <summary>
    /// Turns an object into something to drag: press area, renderer group, then Draggable. The 1.1
    /// dragging scale suits a piece that rests at scale 1; the returned component lets a caller set
    /// other values, as the balloon step does.
    /// </summary>
    static Draggable Piece(SceneObject o, Vector2 size)
    {
        o.AddComponent<BoxCollider2D>(b => b.Size = Vector2.Max(size, new Vector2(0.96f, 0.96f)));
        o.AddComponent<SpriteRendererGroup>();
        return o.AddComponent<Draggable>(d =>
        {
            d.shouldScale = true; d.draggingScale = 1.1f;
            d.shouldRotate = true; d.rotationAngle = 6;
            d.playCorrectFeedbackSound = true; d.playIncorrectFeedbackSound = true; d.playPickUpSound = true;
        });
    }

    // ---- the guests ----

    public static List<Template> GuestTemplates() => Guests.Select(g => new Template("Guest " + g, r => BuildGuest(r, g))).ToList();

    /// <summary>
    /// The picture sits on a child named "Body" and the clips move that child, so the stretch, tilt
    /// and hop leave the root where the guest was placed. The clips refer to the child by that
    /// name, so renaming one means renaming the other.
    /// </summary>
    static void BuildGuest(SceneObject root, string cast)
    {
        var body = Obj("Body", root);
        var idle = Art($"Sprites/Characters/{cast}/idle.svg");
        var happy = Art($"Sprites/Characters/{cast}/happy.svg");
        var thinking = Art($"Sprites/Characters/{cast}/thinking.svg");
        Picture(body, idle, SortingLayers.Foreground, 20, GuestSize);
        // Every clip loops and ends on the value it starts with, so a repeat shows no jump. Happy
        // rises 0.3 in 0.2 s, lands at 0.4 s and rests until 0.8 s. Two state names are constants
        // of PartyRoomHandler and must be taken from there.
        var controller = new AnimatorController(cast)
            .State("Idle", new AnimationClip("Idle", 2.4f, loop: true).Sprites("Body", (0, idle))
                .Scale("Body", (0, Vector2.One), (1.2f, new Vector2(1.02f, 1.03f)), (2.4f, Vector2.One)))
            .State(PartyRoomHandler.Thinking, new AnimationClip("Thinking", 3f, loop: true).Sprites("Body", (0, thinking))
                .Rotation("Body", (0, 0f), (0.75f, 3f), (2.25f, -3f), (3f, 0f)))
            .State(PartyRoomHandler.Happy, new AnimationClip("Happy", 0.8f, loop: true).Sprites("Body", (0, happy))
                .Position("Body", (0, Vector2.Zero), (0.2f, new Vector2(0, 0.3f)), (0.4f, Vector2.Zero), (0.8f, Vector2.Zero)));
        root.AddComponent<Animator>(a => a.Controller = controller);
        root.AddComponent<MiniGameAudioHandler>();
    }

    // ---- the room, empty and finished ----

    /// <summary>The room's renderers: balloons and flags on the wall, the cake on its table, the two guests' spots.</summary>
    static T Room<T>(SceneObject root, bool outlines) where T : PartyRoomHandler, new()
    {
        // The opening and last screens share this layout and differ in the handler type T and in
        // outlines: true tints balloons, flags and cake with OutlineTint, false leaves their
        // colour alone.
        Room(root);
        Table(root);
        // ToList matters: the Select creates scene objects as it runs, and a lazy result would
        // create them again at each enumeration.
        var balloons = BalloonSpots.Select((p, i) =>
        {
            var r = Picture(Obj($"Balloon {i}", root, p), null, SortingLayers.Midground, 2, BalloonSize);
            if (outlines) r.Color = OutlineTint;
            return r;
        }).ToList();
        var flags = FlagSpots.Select((p, i) =>
        {
            var r = Picture(Obj($"Flag {i}", root, p), null, SortingLayers.Midground, 2, FlagSize);
            if (outlines) r.Color = OutlineTint;
            return r;
        }).ToList();
        var cake = Picture(Obj("Cake", root, CakeSpot), null, SortingLayers.Midground, 5, CakeSize);
        if (outlines) cake.Color = OutlineTint;
        var c1 = Obj("Guest 1", root, Char1At);
        var c2 = Obj("Guest 2", root, Char2At);
        return root.AddComponent<T>(h =>
        {
            h.BalloonRenderers = balloons;
            h.FlagRenderers = flags;
            h.CakeRenderer = cake;
            h.CharObjectsList = GuestTemplates();
            h.Char1Spot = c1.Transform;
            h.Char2Spot = c2.Transform;
        });
    }

    static void BuildStart(SceneObject root)
    {
        var game = Game(root, confetti: false);
        var h = Room<StartSceneHandler>(root, outlines: true);
        h.SecondCharThinkingAudioClip = Sound("Sparkle");
        game.onGameInit.AddListener(h.miniGameStart);
        game.onGameInit.AddListener(() => game.EndGame(StartSeconds));
    }

    static void BuildFinal(SceneObject root)
    {
        var game = Game(root);
        var h = Room<FinalSceneHandler>(root, outlines: false);
        var stars = Stars(root, 40);
        game.onGameInit.AddListener(h.miniGameStart);
        game.onGameInit.AddListener(() => { Shell.PlaySound(Sound("Cheer")); stars.Burst(stars.BurstCount); });
        game.onGameInit.AddListener(() => game.EndGame(FinalSeconds));
    }

    // ---- the balloons ----

    public static readonly Vector2 PumpAt = new(-0.6f, -2.2f);

    static void BuildBalloons(SceneObject root)
    {
        var game = Game(root);
        Room(root);
        var outlines = BalloonSpots.Select((p, i) => Outline(root, $"Balloon Outline {i}", p, BalloonSize, BalloonDecorationHandler.FullScale).GetComponent<Container>()!).ToList();
        var pump = Obj("Pump", root, PumpAt);
        Picture(pump, PartyArt("pump"), SortingLayers.Foreground, 10, new Vector2(1.6f, 2.4f));
        var handle = Obj("Pump Handle", pump, 0, 0.79f);
        Picture(handle, PartyArt("pump_handle"), SortingLayers.Foreground, 9, new Vector2(1.6f, 1.2f));
        // One press area for pump and handle: shifted up by 0.3, it reaches from 1.3 below the
        // pump's origin to 1.9 above it, and is 1.9 wide against pictures of 1.6.
        pump.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.9f, 3.2f); b.Offset = new Vector2(0, 0.3f); });
        var tap = pump.AddComponent<Tappable>();
        // Worked out from PumpAt, so it follows if the pump is moved: (-0.6 + 0.75, -2.2 + 1.15)
        // is (0.15, -1.05). It is both the balloons' start point and the parent of the poof stars.
        var nozzle = Obj("Nozzle", root, PumpAt.X + 0.75f, PumpAt.Y + 1.15f);
        var poof = Stars(nozzle, 14);
        var balloons = new List<Draggable>();
        for (int i = 0; i < BalloonSpots.Length; i++)
        {
            var b = Obj($"Balloon {i}", root);
            // Drawn at BalloonSize divided by FullScale, so that a transform scale of FullScale
            // brings it to BalloonSize, the size of its outline.
            Picture(b, null, SortingLayers.Foreground, 15, BalloonSize / BalloonDecorationHandler.FullScale);
            var d = Piece(b, BalloonSize / BalloonDecorationHandler.FullScale);
            // Replaces the 1.1 set by Piece: a full balloon rests at FullScale, so the extra tenth
            // is counted from that. The next line also turns off the shouldScale that Piece turned
            // on.
            d.draggingScale = BalloonDecorationHandler.FullScale * 1.1f;
            d.shouldScale = false;
            b.AddComponent<BalloonParts>();
            // Added ready but switched off, and the balloon itself is made inactive, so nothing
            // sways or shows until both are switched on.
            b.AddComponent<BalloonEffect>(e => { e._amplitude = 0.12f; e._speed = 2f; }).Enabled = false;
            b.SetActive(false);
            balloons.Add(d);
        }
        var hand = Hand(root);
        hand.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Tap, fromPositionTransform = pump.Transform });
        var handler = root.AddComponent<BalloonDecorationHandler>(h =>
        {
            h.BalloonShadows = outlines;
            h.BalloonDraggable = balloons;
            h.BalloonStartTransform = nozzle.Transform;
            h.pumpTappable = tap;
            h.pumpHandle = handle.Transform;
            h.TutorialHandler = hand;
            h.poofEffect = poof;
            h.BalloonDoneAudioClip = Sound("BalloonPop");
            h.PumpAudioClip = Sound("BalloonPump");
        });
        tap.onTap.AddListener(handler.OnPumpTap);
        game.onGameInit.AddListener(handler.InitGame);
    }

    // ---- the flags ----

    /// <summary>Where the pieces wait on the floor before they are dragged up.</summary>
    static readonly Vector2[] FlagPlaces = [new(-3.2f, -2.3f), new(0f, -2.3f), new(3.2f, -2.3f)];

    static void BuildFlags(SceneObject root)
    {
        var game = Game(root);
        Room(root);
        var outlines = FlagSpots.Select((p, i) => Outline(root, $"Flag Outline {i}", p, FlagSize, 1f)).ToList();
        var pieces = FlagPlaces.Select((p, i) =>
        {
            var f = Obj($"Flag {i}", root, p);
            Picture(f, null, SortingLayers.Foreground, 10, FlagSize);
            Piece(f, FlagSize);
            return (Transform?)f.Transform;
        }).ToArray();
        var shuffler = root.AddComponent<PositionShuffler>(s => s.transforms = pieces);
        var win = Stars(root, 40);
        var hand = Hand(root);
        var handler = root.AddComponent<WallDecorationHandler>(h =>
        {
            h.ShadowSprites = outlines;
            h.PositionShuffler = shuffler;
            h.StarEffect = Stars(root);
            h.victoryEffect = win.SceneObject;
            h.victorySoundClip = Sound("Cheer");
            h.endDelay = 2.5f;
        });
        // The object is made inactive next, so the burst set for its start waits until the object
        // is switched on as the victory effect.
        win.BurstOnStart = true;
        win.SceneObject.SetActive(false);
        // The hint is set up at game start and holds transforms, not positions, so it stays tied
        // to flag 0 wherever that flag stands by then.
        game.onGameInit.AddListener(() =>
        {
            var first = pieces[0];
            hand.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Drag, fromPositionTransform = first, toPositionTransform = outlines[0].Transform });
            hand.PlayNextTutorial();
        });
        // A press on any of the flags puts the hint away, not only on the one it points at.
        foreach (var p in pieces) p!.SceneObject.GetComponent<Draggable>()!.onPointerDownEvent.AddListener(hand.HideTutorial);
    }

    // ---- the cake ----

    static readonly Vector2[] CakePlaces = [new(-4.6f, -1.6f), new(4.6f, -1.6f), new(-4.6f, 1.4f)];

    static void BuildCake(SceneObject root)
    {
        var game = Game(root, confetti: false);
        Room(root);
        Table(root);
        var outlines = Enumerable.Range(0, CakePieces)
            .Select(i => Outline(root, $"Cake Outline {i}", CakeSpot + PieceOffset(i), PieceSize(i), 1f)).ToList();
        // PieceSize(i) is asked for each place, so CakePlaces needs exactly as many entries as
        // CakePieces; with fewer, an outline would have no piece.
        var pieces = CakePlaces.Select((p, i) =>
        {
            var o = Obj($"Cake Piece {i}", root, p);
            // Each piece keeps a soft shadow under it while it waits.
            var shadow = Obj("Shadow", o, 0, -PieceSize(i).Y * 0.5f);
            Picture(shadow, PartyArt("piece_shadow"), SortingLayers.Midground, 1, new Vector2(PieceSize(i).X * 1.2f, 0.3f));
            Picture(o, null, SortingLayers.Foreground, 10, PieceSize(i));
            Piece(o, PieceSize(i));
            return (Transform?)o.Transform;
        }).ToArray();
        var shuffler = root.AddComponent<PositionShuffler>(s => s.transforms = pieces);
        // The whole cake grows from a little above onto the table.
        var wholeAt = Obj("Cake Spot", root, CakeSpot);
        // Built in its starting pose. As a child of Cake Spot, local position zero and scale 1 are
        // its place on the table; it waits 0.6 above that at 0.6 of its size. Order 12 puts it
        // over pieces at 10.
        var whole = Obj("Whole Cake", wholeAt, 0, 0.6f, 0.6f);
        var wholeRenderer = Picture(whole, null, SortingLayers.Foreground, 12, CakeSize);
        whole.SetActive(false);
        var finale = Stars(root, 40);
        finale.BurstOnStart = true;
        finale.SceneObject.SetActive(false);
        var hand = Hand(root);
        var handler = root.AddComponent<CakeDecorationHandler>(h =>
        {
            h.ShadowSprites = outlines;
            h.PositionShuffler = shuffler;
            h.StarEffect = Stars(root);
            h.finalCakeSpriteRenderer = wholeRenderer;
            h.FinalGameObject = finale.SceneObject;
            h.victorySoundClip = Sound("Cheer");
            h.endDelay = 2.5f;
        });
        game.onGameInit.AddListener(() =>
        {
            hand.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Drag, fromPositionTransform = pieces[0], toPositionTransform = outlines[0].Transform });
            hand.PlayNextTutorial();
        });
        foreach (var p in pieces) p!.SceneObject.GetComponent<Draggable>()!.onPointerDownEvent.AddListener(hand.HideTutorial);
    }
}
