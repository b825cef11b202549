/*
 * Registers builders that assemble the dressing scenes in code and leaves the play itself to the
 * handler components they attach. RegisterTemplates is the entry point: it files the two
 * sequences, the free games, the story steps and the story characters under catalogue addresses,
 * and the sequences then name their games by those strings, so an address and its registration
 * must change together. The scene builders share Obj and Picture for placing sprites, Outfit and
 * Dressable for the cast, and OnBody for turning canvas points into positions. Garment kinds
 * travel as the numbers 0 to 3 for hat, top, bottom and shoes, and the parallel arrays rely on
 * that order.
 */
using System.Numerics;
using Confetti.Game.Activities;
using Confetti.Game.Activities.DressUp;
using Confetti.Game.GameTemplates.DressUp;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Assets;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Content;

/// <summary>
/// The free dress-up game: four friends in turn, each dressed hat, top, bottom and shoes from a stand, a hanger and a
/// shoe rack. Filed under "GamePrefabs/DressUp/..."; the menus reach it by its short name "DressUpGameSequence".
/// The dressable cast is built here too: the body layers with each garment kind between them.
/// </summary>
public static class DressUpTemplates
{
    // ---- tunables ----
    public const string GameSequenceName = "DressUpGameSequence";
    /// <summary>
    /// Prefix of the addresses built below. The StorySteps strings spell it out for themselves, so
    /// changing it here alone would leave them under the old prefix.
    /// </summary>
    public const string Folder = "DressUp";
    /// <summary>
    /// These names serve both as file names under Sprites/Clothes and as object names in Dressable.
    /// Outfit counts its rounds by the length of this array, so keep the four garment arrays
    /// equally long.
    /// </summary>
    public static readonly string[] Hats = ["hat_party_pink", "hat_crown", "hat_party_blue", "hat_bow"];
    public static readonly string[] Tops = ["top_dress_pink", "top_shirt_red", "top_tshirt_green", "top_shirt_blue"];
    public static readonly string[] Bottoms = ["bottom_skirt_yellow", "bottom_shorts_blue", "bottom_shorts_green", "bottom_skirt_purple"];
    public static readonly string[] Shoes = ["shoes_red", "shoes_purple", "shoes_blue", "shoes_yellow"];
    /// <summary>Who is dressed in the free game, in order; friend i wears garment i of each kind.</summary>
    public static readonly string[] FreeCast = ["bunny", "kitten", "puppy", "bear"];
    /// <summary>
    /// World size of the whole 512 × 640 canvas at scale one. Both axes come to 160 pixels per unit
    /// (512 / 3.2 and 640 / 4), so changing only one of them stretches the art.
    /// </summary>
    public static readonly Vector2 CharacterSize = new(3.2f, 4f);
    public const float FreeCharacterScale = 1.4f, IconScale = 1.3f;
    public static readonly Vector2 FreeCharacterAt = new(-2.3f, -0.35f);
    /// <summary>Where on the 512 × 640 canvas each garment kind sits (its middle), hat, top, bottom, shoes.</summary>
    public static readonly Vector2[] GarmentMiddles = [new(256, 110), new(256, 450), new(256, 530), new(256, 593)];
    /// <summary>
    /// EndDelay goes to EndGame when a free game is complete; HomeDelay goes to both sequences.
    /// </summary>
    public const float EndDelay = 2f, HomeDelay = 2f;

    public const string StorySequenceName = "DressUpSequence";
    /// <summary>
    /// RegisterTemplates ties these to their builders by index, so reordering the list without
    /// reordering those calls would file a scene under another step's address.
    /// </summary>
    public static readonly string[] StorySteps = ["DressUp/DressUpThinking", "DressUp/DressUpDressing", "DressUp/DressUpCar", "DressUp/DressUpFinal"];
    /// <summary>The story's friends: the first four start the list, the last two join it after the thinking.</summary>
    public static readonly string[] StoryCast = ["bunny", "kitten", "puppy", "bear", "fox", "panda"];
    /// <summary>
    /// Also sets the number of seats in the car and of end spots in the dressing step. BuildFinal
    /// has four fixed places and BuildCar spaces its seats for four, so raising this needs changes
    /// there too.
    /// </summary>
    public const int StoryStartCount = 4;
    public static readonly string[] Cakes = ["cake_strawberry", "cake_chocolate", "cake_plain"];
    public const float FinalSeconds = 5f;

    public static string StoryCharacterAddress(string cast) => $"{Folder}/Characters/Dress{cast}";
    public static string SpinAddress(string cast) => $"{Folder}/Spin/Spin{cast}";

    /// <summary>
    /// Turns a zero-based cast index into a one-based address: 0 gives "DressUp/DressAFriend1".
    /// Registration and the free sequence both call this, which keeps them in step.
    /// </summary>
    public static string FreeGameAddress(int i) => $"{Folder}/DressAFriend{i + 1}";

    /// <summary>
    /// Read again at each use rather than stored, so a builder creates objects and looks up art in
    /// the world that is current when it runs, not the one at registration.
    /// </summary>
    static World W => World.Current;
    /// <summary>
    /// The lookup may give null. Picture passes that on to the renderer, while Poof checks first
    /// because it adds to a sprite list.
    /// </summary>
    static Sprite? Art(string path) => ContentKit.Art(W, path);
    static Sprite? Cloth(string name) => Art($"Sprites/Clothes/{name}.svg");
    static Sprite? Kit(string name) => Art($"Sprites/DressUp/{name}.svg");
    internal static AudioClip? Sound(string name) => ContentKit.Sound(W, name);

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        for (int i = 0; i < FreeCast.Length; i++)
        {
            // The lambda below needs its own copy: a for loop has one shared i, which would be 4
            // once the loop ends, and FreeCast[4] is out of range for a builder that runs later.
            int n = i;
            catalogue.RegisterTemplate(FreeGameAddress(n), new Template("DressAFriend" + (n + 1), r => BuildFreeGame(r, FreeCast[n], n)));
        }
        catalogue.RegisterTemplate($"{Folder}/{GameSequenceName}", new Template(GameSequenceName, BuildGameSequence));
        for (int i = 0; i < StoryCast.Length; i++)
        {
            // The index is also the outfit number, so fox and panda (4 and 5) get second-round
            // outfits. Moving a name within StoryCast changes what that friend wears.
            int n = i;
            catalogue.RegisterTemplate(StoryCharacterAddress(StoryCast[n]), new Template("Dress " + StoryCast[n], r => BuildStoryCharacter(r, StoryCast[n], n, dressed: false)));
            // Same friend and same outfit number as the line above, so the spinning version wears
            // the very garments that the draggable version offers.
            catalogue.RegisterTemplate(SpinAddress(StoryCast[n]), new Template("Spin " + StoryCast[n], r => BuildStoryCharacter(r, StoryCast[n], n, dressed: true)));
        }
        catalogue.RegisterTemplate(StorySteps[0], new Template("DressUpThinking", BuildThinking));
        catalogue.RegisterTemplate(StorySteps[1], new Template("DressUpDressing", BuildDressing));
        catalogue.RegisterTemplate(StorySteps[2], new Template("DressUpCar", BuildCar));
        catalogue.RegisterTemplate(StorySteps[3], new Template("DressUpFinal", BuildFinal));
        catalogue.RegisterTemplate($"{Folder}/{StorySequenceName}", new Template(StorySequenceName, BuildStorySequence));
    }

    /// <summary>
    /// The addresses are derived from FreeCast, so adding a friend there extends both the
    /// registration and this sequence with no edit here.
    /// </summary>
    static void BuildGameSequence(SceneObject root)
    {
        ContentKit.GameSequence(root, HomeDelay, h =>
        {
            h.miniGamePrefabAddresses = Enumerable.Range(0, FreeCast.Length).Select(FreeGameAddress).ToArray();
        });
    }

    // ---- shared pieces ----

    internal static SceneObject Obj(string name, SceneObject parent, float x = 0, float y = 0, float scale = 1)
    {
        // Position and scale are local, so a child takes on its parent's scale. Code that places
        // something under the scene root to match a scaled character must therefore apply that
        // scale itself.
        var o = W.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        return o;
    }

    /// <summary>
    /// A null sprite is accepted here: the cake renderers are made empty and handed to handlers
    /// along with the list of cake sprites.
    /// </summary>
    internal static SpriteRenderer Picture(SceneObject o, Sprite? sprite, string layer, int order, Vector2 size) =>
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; r.Size = size; });

    /// <summary>A point of the garment canvas in the character's own space (at scale one).</summary>
    public static Vector2 OnBody(Vector2 canvas) =>
        new((canvas.X - 256f) / 512f * CharacterSize.X, (320f - canvas.Y) / 640f * CharacterSize.Y);

    /// <summary>The four garments one character can wear, by kind: hat, top, bottom, shoes.</summary>
    public static string[] Outfit(int i)
    {
        // Past the first round each kind is shifted by a different step, so no two friends wear the same outfit.
        int round = i / Hats.Length;
        // Example: i = 4 is round 1 and gives hat 0, top (4 + 1) % 4 = 1, bottom (4 + 2) % 4 = 2
        // and shoes (4 + 3) % 4 = 3. With four garments per kind, outfits differ for i from 0 to
        // 15; at 16 the shifts are multiples of four and outfit 0 returns. A negative i can index
        // out of range.
        return [Hats[i % Hats.Length], Tops[(i + round) % Tops.Length], Bottoms[(i + 2 * round) % Bottoms.Length], Shoes[(i + 3 * round) % Shoes.Length]];
    }

    /// <summary>
    /// A character drawn from its layers, back to front: legs, shoes, body, bottom, top, arms, head, hat. Returns the
    /// garment renderers by kind (hat, top, bottom, shoes); they start hidden.
    /// </summary>
    public static SceneObject[] Dressable(SceneObject root, string cast, string[] outfit, int baseOrder = 0)
    {
        var garments = new SceneObject[4];
        int order = baseOrder;
        // Layers share one canvas size and sit at the parent's origin, so they line up without
        // offsets. The counter rises with each layer, which makes the call order below the drawing
        // order.
        void Body(string part) => Picture(Obj(part, root), Art($"Sprites/Characters/{cast}/{part}.svg"), SortingLayers.Midground, order++, CharacterSize);
        void Wear(int kind)
        {
            var o = Obj(outfit[kind], root);
            Picture(o, Cloth(outfit[kind]), SortingLayers.Midground, order++, CharacterSize);
            o.SetActive(false);
            // Stored by kind and not by drawing order, so callers can index the result with the
            // same number as the outfit.
            garments[kind] = o;
        }
        // Uses nine sorting orders, from baseOrder (legs) to baseOrder + 8 (hat). With the default
        // base that stays below the furniture, which is drawn at 20 in the same sorting layer.
        Body("legs"); Wear(3); Body("body"); Wear(2); Wear(1); Body("arm_left"); Body("arm_right"); Body("head"); Wear(0);
        return garments;
    }

    /// <summary>
    /// Builds a burst of nine particles that spread over the full circle without gravity and fade
    /// to nothing. It is drawn in the Overlay layer, and its position follows the parent.
    /// </summary>
    public static ParticleEmitter Poof(SceneObject parent)
    {
        var o = Obj("Poof", parent);
        var e = o.AddComponent<ParticleEmitter>(p =>
        {
            p.BurstCount = 9; p.SpeedMin = 1.2f; p.SpeedMax = 2.6f; p.Spread = 360f; p.Gravity = Vector2.Zero;
            p.LifetimeMin = 0.45f; p.LifetimeMax = 0.7f; p.StartSize = 0.9f; p.EndSize = 0.3f; p.EndAlpha = 0f; p.SpinMax = 90f;
        });
        var puff = Kit("poof");
        if (puff != null) e.Sprites.Add(puff);
        var star = Art("Sprites/Props/star_sparkle.svg");
        if (star != null) e.Sprites.Add(star);
        e.Renderer.SortingLayerName = SortingLayers.Overlay;
        return e;
    }

    /// <summary>The three pieces of furniture on the right, each with its slots; returns (stand, hanger, rack).</summary>
    public static (Transform Stand, Transform Hanger, Transform Rack) Furniture(SceneObject root, float x)
    {
        // The slots are children of their furniture, so they move along when it does. Only the
        // three furniture transforms are returned; a slot has to be reached through its parent.
        var stand = Obj("Cloth Stand", root, x, -0.9f);
        Picture(stand, Kit("hat_stand"), SortingLayers.Midground, 20, new Vector2(2.2f, 4.4f));
        Obj("Hat Slot", stand, 0, 1.75f);
        var hanger = Obj("Hanger", root, x, 1.4f);
        Picture(hanger, Kit("clothes_hanger"), SortingLayers.Midground, 20, new Vector2(4.4f, 4.4f));
        Obj("Top Slot", hanger, -1.1f, 0.05f);
        Obj("Bottom Slot", hanger, 1.1f, 0.1f);
        var rack = Obj("Shoe Rack", root, x, -2.3f);
        Picture(rack, Kit("shoe_rack"), SortingLayers.Midground, 20, new Vector2(4f, 2.5f));
        Obj("Shoes Slot", rack, 0, 0.3f);
        return (stand.Transform, hanger.Transform, rack.Transform);
    }

    // ---- the free game ----

    static void BuildFreeGame(SceneObject root, string cast, int outfitIndex)
    {
        var game = root.AddComponent<MiniGame>(g => g.playConfettiOnEnd = true);
        Picture(Obj("Background", root), Art("Sprites/Backgrounds/game_room.svg"), SortingLayers.Background, 0, new Vector2(12.8f, 7.2f));
        var outfit = Outfit(outfitIndex);
        var friend = Obj("Friend " + cast, root, FreeCharacterAt.X, FreeCharacterAt.Y, FreeCharacterScale);
        var garments = Dressable(friend, cast, outfit);
        friend.AddComponent<Breathing>();
        var places = new Transform[4];
        for (int k = 0; k < 4; k++)
        {
            // The places hang under the unscaled root, so the friend's scale and position are
            // applied by hand. For the hat: (320 - 110) / 640 * 4 = 1.3125 on the body, times 1.4
            // is 1.8375, minus 0.35 puts it at y = 1.4875.
            var p = OnBody(GarmentMiddles[k]) * FreeCharacterScale + FreeCharacterAt;
            places[k] = Obj("Place " + k, root, p.X, p.Y).Transform;
        }
        var (stand, hanger, rack) = Furniture(root, 3.6f);
        var poof = Poof(root);
        var iconPicture = CharacterSize * IconScale;
        // Garment art covers the whole character canvas, so an icon must be shifted by the
        // negative of the garment's middle to bring the garment itself to the icon's origin. The
        // hat's shift is -1.3125 * 1.3, about -1.71.
        var offsets = GarmentMiddles.Select(m => -OnBody(m) * IconScale).ToArray();
        var manager = root.AddComponent<DressUpGameManager>(m =>
        {
            m._hatIcon = Cloth(outfit[0]); m._topIcon = Cloth(outfit[1]); m._bottomIcon = Cloth(outfit[2]); m._shoesIcon = Cloth(outfit[3]);
            m._hatParts = [garments[0]]; m._topParts = [garments[1]]; m._bottomParts = [garments[2]]; m._shoesParts = [garments[3]];
            m._hatPosition = places[0]; m._topPosition = places[1]; m._bottomPosition = places[2]; m._shoesPosition = places[3];
            m._topDelay = m._bottomDelay = m._shoesDelay = 0.1f;
            m._particleEffect = poof;
            m._clothStand = stand; m._hanger = hanger; m._shoeRack = rack;
            m.iconPictureSize = iconPicture;
            m.iconOffsets = offsets;
            m.iconSizes = [new(1.9f, 1.5f), new(1.9f, 1.7f), new(1.9f, 1.4f), new(1.9f, 1.2f)];
            var s = FreeCharacterScale;
            m.targetSizes = [new(2.6f * s / 1.4f, 1.8f), new(2.6f, 1.5f), new(2.6f, 1.1f), new(2.6f, 1.0f)];
            m.placedClip = Sound("DressClick");
            m.slideInClip = Sound("Whoosh");
        });
        // Control runs from the game's init event to the manager, and back through OnGameComplete
        // to EndGame. Without the second listener the finished outfit would not lead to EndGame
        // from here.
        game.onGameInit.AddListener(manager.OnGameInit);
        manager.OnGameComplete.AddListener(() =>
        {
            // Two yoyo loops of 0.25 grow the friend from 1.4 to 1.512 and back, which is over
            // well before EndDelay runs out.
            friend.Transform.DoScale(FreeCharacterScale * 1.08f, 0.25f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
            Shell.PlaySound(Sound("Victory"));
            game.EndGame(EndDelay);
        });
    }

    // ---- the story ----

    static Sprite? Cake(string name) => Art($"Sprites/Props/{name}.svg");

    /// <summary>
    /// The values handler sits on the sequence root, outside the step scenes, and starts with the
    /// addresses of the first four friends. ToList gives each build a list of its own, so changes
    /// to it leave StoryCast alone.
    /// </summary>
    static void BuildStorySequence(SceneObject root)
    {
        root.AddComponent<DressUpValuesHandler>(h => h.DressUpCommonPrefabsList = StoryCast.Take(StoryStartCount).Select(StoryCharacterAddress).ToList());
        ContentKit.GameSequence(root, HomeDelay, h =>
        {
            h.miniGamePrefabAddresses = StorySteps;
        });
    }

    /// <summary>A friend of the story: garments to drag (hidden until a rack shows them), places on the body, poses.</summary>
    static void BuildStoryCharacter(SceneObject root, string cast, int outfitIndex, bool dressed)
    {
        var outfit = Outfit(outfitIndex);
        // The clips below find this child by the name "Body", so renaming it breaks them. Places
        // and draggables go under the root instead, which keeps the animated scaling and tilting
        // from moving them.
        var body = Obj("Body", root);
        var garments = Dressable(body, cast, outfit);
        var controller = new AnimatorController(cast)
            .State("Idle", new AnimationClip("Idle", 2.4f, loop: true)
                .Scale("Body", (0, Vector2.One), (1.2f, new Vector2(1.02f, 1.03f)), (2.4f, Vector2.One)))
            .State(DressupCharacterHandler.Thinking, new AnimationClip("Thinking", 3f, loop: true)
                .Rotation("Body", (0, 0f), (0.75f, 4f), (2.25f, -4f), (3f, 0f)))
            .State(DressupCharacterHandler.SpinAnim, new AnimationClip("Spin", 1.2f, loop: true)
                .Scale("Body", (0, Vector2.One), (0.3f, new Vector2(-1f, 1f)), (0.6f, Vector2.One), (0.9f, new Vector2(-1f, 1f)), (1.2f, Vector2.One)))
            .State(DressupCharacterHandler.DressClick, new AnimationClip("DressClick", 0.4f)
                .Scale("Body", (0, Vector2.One), (0.15f, new Vector2(1.06f, 0.95f)), (0.4f, Vector2.One)))
            .State(DressupCharacterHandler.Victory, new AnimationClip("Victory", 0.9f, loop: true)
                .Position("Body", (0, Vector2.Zero), (0.25f, new Vector2(0, 0.3f)), (0.5f, Vector2.Zero), (0.9f, Vector2.Zero))
                .Rotation("Body", (0, 0f), (0.25f, -5f), (0.5f, 0f)));
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        var draggables = new List<Draggable>();
        var clothes = new List<ClothingObjects>();
        Vector2[] places = [new(1.9f, 1.3f), new(1.9f, 1.1f), new(1.9f, 0.8f), new(1.9f, 0.7f)];
        for (int k = 0; k < 4; k++)
        {
            // The kind number doubles as the matching tag: the place and the draggable below get
            // the same string. The invariant culture keeps that text independent of the player's
            // locale.
            var key = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            clothes.Add(new ClothingObjects { ClothingGameObjects = [garments[k]] });
            // The spinning version only needs its clothes visible, so it skips places and
            // draggables; its DraggablesList stays empty while its clothes list still has four
            // entries.
            if (dressed) { garments[k].SetActive(true); continue; }
            // No character scale here, unlike in the free game: the place is a child of the
            // character's own root and inherits whatever scale its parent has.
            var at = OnBody(GarmentMiddles[k]);
            var place = Obj("Place " + key, root, at.X, at.Y);
            place.AddComponent<BoxCollider2D>(b => b.Size = places[k]);
            var c = place.AddComponent<Container>(c => c.tagToCompare = key);
            // Closes the place after one garment and hides the dragged object. It does not show
            // the worn layer; the handler holds those layers through ClothesLocationList.
            c.onHandleInteraction.AddListener(t => { c.acceptObjects = false; t.SceneObject.SetActive(false); });
            var drag = Obj("Garment " + key, root);
            var icon = Obj("Icon", drag);
            var offset = -OnBody(GarmentMiddles[k]) * IconScale;
            icon.Transform.LocalPosition = new Vector3(offset, 0);
            Picture(icon, Cloth(outfit[k]), SortingLayers.Foreground, 10, CharacterSize * IconScale);
            drag.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1.9f, k == 3 ? 1.2f : 1.5f));
            draggables.Add(drag.AddComponent<Draggable>(d =>
            {
                d.tagToCompare = key;
                d.shouldScale = true; d.draggingScale = 1.1f;
                d.playPickUpSound = true; d.playIncorrectFeedbackSound = true;
            }));
            drag.SetActive(false);
        }
        root.AddComponent<DressupCharacterHandler>(h => { h.ClothesLocationList = clothes; h.DraggablesList = draggables; h.CharacterAnimator = animator;
            h.dressClickClip = Sound("DressClick"); h.victoryClip = Sound("Victory");
        });
    }

    /// <summary>
    /// Common base of the story steps. It returns the MiniGame so that the caller can attach its
    /// handler to the init event, without which the scene would stay as built.
    /// </summary>
    static MiniGame StoryGame(SceneObject root, string background, bool confetti = true)
    {
        var game = root.AddComponent<MiniGame>(g => g.playConfettiOnEnd = confetti);
        Picture(Obj("Background", root), Art($"Sprites/Backgrounds/{background}.svg"), SortingLayers.Background, 0, new Vector2(12.8f, 7.2f));
        return game;
    }

    static void BuildThinking(SceneObject root)
    {
        var game = StoryGame(root, "game_room", confetti: false);
        var thinker = Obj("Thinker", root, -4.2f, -1.2f, 1f);
        var bubble = Obj("Thought Bubble", root, 1.2f, 0.9f);
        Picture(bubble, Art("Sprites/Gift/thought_cloud.svg"), SortingLayers.Background, 10, new Vector2(8.6f, 5.2f));
        var friends = Obj("Friends", bubble);
        var one = Obj("Friend 1", friends, -1.75f, 0.15f, 0.6f);
        var two = Obj("Friend 2", friends, 1.85f, 0.15f, 0.6f);
        var cakeAt = Obj("Cake", friends, 0, -0.5f);
        var cake = Picture(cakeAt, null, SortingLayers.Midground, 30, new Vector2(3f, 3f));
        var spin = Obj("Spinning Friend", bubble, 0, 0.2f);
        var handler = root.AddComponent<DressUpThinkingHandler>(h =>
        {
            h.ThinkingcharSpot = thinker.Transform; h.DressChar1Spot = one.Transform; h.DressChar2Spot = two.Transform;
            h.ThoughtBubble = bubble.Transform; h.SpinCharLocation = spin.Transform; h.cakeSpriteRenderer = cake;
            // These templates are built in place rather than fetched by address. Take starts at
            // the front of StoryCast, so i equals the registered outfit number and the thinker
            // wears the same clothes as in the later steps; a Skip before it would break that.
            h.ThinkingCharPrefabs = StoryCast.Take(StoryStartCount).Select((c, i) => new Template("Thinking " + c, r => BuildStoryCharacter(r, c, i, dressed: false))).ToList();
            h.RemianingDressUpChars = StoryCast.Skip(StoryStartCount).Select(StoryCharacterAddress).ToList();
            h.DressUpSpinPrefabs = StoryCast.Take(StoryStartCount).Select(SpinAddress).ToList();
            h.cakeSprites = Cakes.Select(Cake).ToList();
            h.SwirlAudio = Sound("Sparkle");
        });
        game.onGameInit.AddListener(handler.miniGameInit);
    }

    /// <summary>
    /// Builds the furniture again instead of calling Furniture, because here each piece needs a
    /// start and a finish mark and a single hook. The rack, art and size arrays are read with the
    /// same index: stand, hanger, shoe rack.
    /// </summary>
    static void BuildDressing(SceneObject root)
    {
        var game = StoryGame(root, "game_room");
        var spawn = Obj("Friend Place", root, FreeCharacterAt.X, FreeCharacterAt.Y, FreeCharacterScale);
        // Same x as the free game's furniture. Starts lie outside the 12.8 × 7.2 background: the
        // stand begins at 8.8 and is 2.2 wide, so its left edge at 7.7 is past 6.4, and the
        // hanger's lower edge at 6.6 - 2.2 = 4.4 is above 3.6.
        const float x = 3.6f;
        (Vector2 Start, Vector2 Finish, Vector2 Hook)[] racks =
        [
            (new(x + 5.2f, -0.9f), new(x, -0.9f), new(0, 1.75f)),
            (new(x, 6.6f), new(x, 1.4f), new(0, 0.05f)),
            (new(x + 5.2f, -2.3f), new(x, -2.3f), new(0, 0.3f)),
        ];
        string[] art = ["hat_stand", "clothes_hanger", "shoe_rack"];
        Vector2[] sizes = [new(2.2f, 4.4f), new(4.4f, 4.4f), new(4f, 2.5f)];
        var hooks = new SceneObject[3];
        var marks = new (Transform Start, Transform Finish)[3];
        for (int r = 0; r < 3; r++)
        {
            var rack = Obj(art[r], root, racks[r].Start.X, racks[r].Start.Y);
            Picture(rack, Kit(art[r]), SortingLayers.Midground, 20, sizes[r]);
            hooks[r] = Obj("Garment Hook", rack, racks[r].Hook.X, racks[r].Hook.Y);
            // The marks belong to the root and not to the rack; as children of the rack they would
            // travel with it and could never be reached.
            marks[r] = (Obj(art[r] + " Start", root, racks[r].Start.X, racks[r].Start.Y).Transform, Obj(art[r] + " Finish", root, racks[r].Finish.X, racks[r].Finish.Y).Transform);
        }
        var hintSpots = GarmentMiddles.Select((m, k) => { var p = OnBody(m) * FreeCharacterScale + FreeCharacterAt; return Obj("Hint " + k, root, p.X, p.Y).Transform; }).ToArray();
        var save = Obj("Dressed Friends", root);
        // One end spot per starting friend, all at the dressing position but at scale one, under
        // the object that the handler receives as SaveGameObject.
        var ends = Enumerable.Range(0, StoryStartCount).Select(k => Obj("End " + k, save, FreeCharacterAt.X, FreeCharacterAt.Y)).ToList();
        var poof = Poof(spawn);
        var handHolder = Obj("Hand Tutorial", root);
        HandTutorialBase.BuildHand(handHolder, Art("Sprites/UI/hand_pointer.svg"));
        var hand = handHolder.AddComponent<BirthdayHandTutorial>();
        var handler = root.AddComponent<DressupMiniGameHandler>(h =>
        {
            h.CharSpawnLocation = spawn; h.PoofSystem = poof; h.EndSpawnLocationList = ends; h.SaveGameObject = save;
            h.hatStandGameObject = hooks[0]; h.hangerGameObject = hooks[1]; h.shoeRackGameObject = hooks[2];
            h.hatStandStartPosition = marks[0].Start; h.hatStandFinishPosition = marks[0].Finish;
            h.hangerStartPosition = marks[1].Start; h.hangerFinishPosition = marks[1].Finish;
            h.shoeRackStartPosition = marks[2].Start; h.shoeRackFinishPosition = marks[2].Finish;
            h.HatHandTutorialEndSpot = hintSpots[0]; h.ShirtHandTutorialEndSpot = hintSpots[1]; h.PantHandTutorialEndSpot = hintSpots[2]; h.ShoeHandTutorialEndSpot = hintSpots[3];
            h.HandTutorial = hand;
            h.clothSpawnAudioClip = Sound("Pop"); h.hatAudioClip = h.shirtAudioClip = h.pantAudioClip = h.shoeAudioClip = Sound("Whoosh");
        });
        // ChangeChar brings the handler in at init and SaveDressChars is called at unload, while
        // EndGame is left to the handler.
        game.onGameInit.AddListener(handler.ChangeChar);
        game.onGameUnload.AddListener(handler.SaveDressChars);
    }

    static void BuildCar(SceneObject root)
    {
        var game = StoryGame(root, "street");
        var car = Obj("Car", root, -0.8f, -1.7f);
        Picture(car, Kit("car"), SortingLayers.Foreground, 10, new Vector2(7.68f, 3.84f));
        var seats = new List<SceneObject>();
        // Gives x = -2.55, -0.85, 0.85 and 2.55, centred on the car. A fifth seat would land at
        // 4.25, beyond the car's half width of 3.84.
        for (int k = 0; k < StoryStartCount; k++) seats.Add(Obj("Seat " + k, car, -2.55f + 1.7f * k, 0.55f));
        var wheels = new List<SceneObject>();
        foreach (var wx in new[] { -2.3f, 2.3f })
        {
            // Wheels are children of the car so they travel with it, and order 12 draws them over
            // the body at 10.
            var w = Obj("Wheel", car, wx, -1.2f);
            Picture(w, Kit("wheel"), SortingLayers.Foreground, 12, new Vector2(1.3f, 1.3f));
            wheels.Add(w);
        }
        // Far enough to take the whole car out of the scene: its left edge ends at 14 - 3.84 =
        // 10.16, past the background's edge at 6.4.
        var end = Obj("Car End", root, 14f, -1.7f);
        var handler = root.AddComponent<DressUpCharPlacementHandler>(h =>
        {
            h.charLocationGameObjects = seats; h.carGameObject = car; h.wheelGameObjects = wheels; h.CarEndSpot = end.Transform; h.seatScale = 0.55f;
        });
        // The sound plays at init, while MoveCar goes through Invoke with a delay of 1.5, so the
        // car is seen standing before it leaves.
        game.onGameInit.AddListener(() => { Shell.PlaySound(Sound("Whoosh")); handler.Invoke(handler.MoveCar, 1.5f); });
    }

    /// <summary>
    /// Runs by itself: EndGame is called at init with FinalSeconds, so nothing the player does is
    /// needed to finish.
    /// </summary>
    static void BuildFinal(SceneObject root)
    {
        var game = StoryGame(root, "garden");
        Picture(Obj("Table", root, 0, -2f), Art("Sprites/Props/table.svg"), SortingLayers.Midground, 0, new Vector2(3.6f, 2.4f));
        var cake = Picture(Obj("Cake", root, 0, -0.45f), null, SortingLayers.Midground, 5, new Vector2(2.6f, 2.6f));
        // Two places on either side leave the middle free for the table and cake. The number of
        // entries fixes how many transforms the handler gets, whatever StoryStartCount says.
        float[] xs = [-4.7f, -2.6f, 2.6f, 4.7f];
        var places = xs.Select((px, k) => Obj("Place " + k, root, px, -0.9f, 0.95f).Transform).ToList();
        var handler = root.AddComponent<DressUpFinalSceneHandler>(h =>
        {
            h.cakeSprites = Cakes.Select(Cake).ToList(); h.CharTransforms = places; h.cakeSpriteRenderer = cake;
        });
        game.onGameInit.AddListener(handler.OnInit);
        game.onGameInit.AddListener(() => { Shell.PlaySound(Sound("Cheer")); game.EndGame(FinalSeconds); });
    }
}
