using System.Numerics;
using Confetti.Game.GameTemplates.DressUp;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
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
    public const string Folder = "DressUp";
    public static readonly string[] Hats = ["hat_party_pink", "hat_crown", "hat_party_blue", "hat_bow"];
    public static readonly string[] Tops = ["top_dress_pink", "top_shirt_red", "top_tshirt_green", "top_shirt_blue"];
    public static readonly string[] Bottoms = ["bottom_skirt_yellow", "bottom_shorts_blue", "bottom_shorts_green", "bottom_skirt_purple"];
    public static readonly string[] Shoes = ["shoes_red", "shoes_purple", "shoes_blue", "shoes_yellow"];
    /// <summary>Who is dressed in the free game, in order; friend i wears garment i of each kind.</summary>
    public static readonly string[] FreeCast = ["bunny", "kitten", "puppy", "bear"];
    public static readonly Vector2 CharacterSize = new(3.2f, 4f);
    public const float FreeCharacterScale = 1.4f, IconScale = 1.3f;
    public static readonly Vector2 FreeCharacterAt = new(-2.3f, -0.35f);
    /// <summary>Where on the 512 × 640 canvas each garment kind sits (its middle), hat, top, bottom, shoes.</summary>
    public static readonly Vector2[] GarmentMiddles = [new(256, 110), new(256, 450), new(256, 530), new(256, 593)];
    public const float EndDelay = 2f, HomeDelay = 2f;

    public static string FreeGameAddress(int i) => $"{Folder}/DressAFriend{i + 1}";

    static World W => World.Current;
    static Sprite? Art(string path) => SpriteLibrary.Of(W).LoadSprite(path);
    static Sprite? Cloth(string name) => Art($"Sprites/Clothes/{name}.svg");
    static Sprite? Kit(string name) => Art($"Sprites/DressUp/{name}.svg");
    internal static AudioClip? Sound(string name) => W.Audio.Load(Path.Combine(W.ContentRoot, "Audios", name + ".ogg"), W.Log);

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        for (int i = 0; i < FreeCast.Length; i++)
        {
            int n = i;
            catalogue.RegisterTemplate(FreeGameAddress(n), new Template("DressAFriend" + (n + 1), r => BuildFreeGame(r, FreeCast[n], n)));
        }
        catalogue.RegisterTemplate($"{Folder}/{GameSequenceName}", new Template(GameSequenceName, BuildGameSequence));
    }

    static void BuildGameSequence(SceneObject root)
    {
        var handler = root.AddComponent<GameSequenceHandler>(h =>
        {
            h.miniGamePrefabAddresses = Enumerable.Range(0, FreeCast.Length).Select(FreeGameAddress).ToArray();
            h.victorySoundClip = Sound("Cheer");
            h.bgMusic = Sound("InGameBGMusic");
        });
        handler.onSequenceComplete.AddListener(() => handler.Invoke(handler.GoBack, HomeDelay));
    }

    // ---- shared pieces ----

    internal static SceneObject Obj(string name, SceneObject parent, float x = 0, float y = 0, float scale = 1)
    {
        var o = W.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        return o;
    }

    internal static SpriteRenderer Picture(SceneObject o, Sprite? sprite, string layer, int order, Vector2 size) =>
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; r.Size = size; });

    /// <summary>A point of the garment canvas in the character's own space (at scale one).</summary>
    public static Vector2 OnBody(Vector2 canvas) =>
        new((canvas.X - 256f) / 512f * CharacterSize.X, (320f - canvas.Y) / 640f * CharacterSize.Y);

    /// <summary>The four garments one character can wear, by kind: hat, top, bottom, shoes.</summary>
    public static string[] Outfit(int i) =>
        [Hats[i % Hats.Length], Tops[i % Tops.Length], Bottoms[i % Bottoms.Length], Shoes[i % Shoes.Length]];

    /// <summary>
    /// A character drawn from its layers, back to front: legs, shoes, body, bottom, top, arms, head, hat. Returns the
    /// garment renderers by kind (hat, top, bottom, shoes); they start hidden.
    /// </summary>
    public static SceneObject[] Dressable(SceneObject root, string cast, string[] outfit, int baseOrder = 0)
    {
        var garments = new SceneObject[4];
        int order = baseOrder;
        void Body(string part) => Picture(Obj(part, root), Art($"Sprites/Characters/{cast}/{part}.svg"), SortingLayers.Midground, order++, CharacterSize);
        void Wear(int kind)
        {
            var o = Obj(outfit[kind], root);
            Picture(o, Cloth(outfit[kind]), SortingLayers.Midground, order++, CharacterSize);
            o.SetActive(false);
            garments[kind] = o;
        }
        Body("legs"); Wear(3); Body("body"); Wear(2); Wear(1); Body("arm_left"); Body("arm_right"); Body("head"); Wear(0);
        return garments;
    }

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
            var p = OnBody(GarmentMiddles[k]) * FreeCharacterScale + FreeCharacterAt;
            places[k] = Obj("Place " + k, root, p.X, p.Y).Transform;
        }
        var (stand, hanger, rack) = Furniture(root, 3.6f);
        var poof = Poof(root);
        var iconPicture = CharacterSize * IconScale;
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
            m.placedClip = Sound("Sparkle");
            m.slideInClip = Sound("Whoosh");
        });
        game.onGameInit.AddListener(manager.OnGameInit);
        manager.OnGameComplete.AddListener(() =>
        {
            friend.Transform.DoScale(FreeCharacterScale * 1.08f, 0.25f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
            Shell.PlaySound(Sound("Cheer"));
            game.EndGame(EndDelay);
        });
    }
}
