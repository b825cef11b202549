/*
 * Builds the cake story's object trees in code and files them in the asset catalogue.
 * RegisterTemplates ties each address to a builder, and BuildSequence gives the sequence those
 * same addresses as its steps. The workshop step assembles a layered cake in BuildCake, hands it
 * to the menu as the thing to decorate, and has the menu save it when the mini-game unloads. The
 * showing step places two friends around a spot for the cake and carries a plain cake as a
 * substitute. Builders only create and connect objects; the handlers they attach do the work
 * during play.
 */
using System.Numerics;
using Confetti.Game.Activities;
using Confetti.Game.Activities.Cake;
using Confetti.Game.Activities.Decoration;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using static Confetti.Game.Content.StoryKit;

namespace Confetti.Game.Content;

/// <summary>
/// The cake story, built in code: a friend thinks about a cake, the child decorates it in the decoration workshop
/// (a cake, a cream that drops onto it, toppings to place), and two friends cheer at it. Filed under
/// "GamePrefabs/Cake/..."; the menus reach the sequence by its short name "CakeSequence".
/// </summary>
public static class CakeTemplates
{
    // ---- tunables ----
    public const string SequenceName = "CakeSequence";
    public const string Folder = "Cake";
    /// <summary>
    /// These addresses are used twice: the sequence takes them as its list of mini-games, and
    /// RegisterTemplates picks them by position. Reordering them without moving the builders would
    /// put a builder under the wrong address.
    /// </summary>
    public static readonly string[] Steps = ["Cake/CakeThinking", "Cake/CakeDecoration", "Cake/CakeShowing"];
    public const string WorkshopDocument = "Decoration/Cake";
    /// <summary>
    /// The shown cake is 5 * 0.72 = 3.6 units wide, the size BuildShowing also passes to its
    /// finale.
    /// </summary>
    public const float CakeSize = 5f, ShownCakeScale = 0.72f, HomeDelay = 2f;
    public const int ToppingLimit = 8;
    /// <summary>How far above the cake a cream starts its drop, and how long the drop and the squash take.</summary>
    public const float CreamDropHeight = 4.5f, CreamDropSeconds = 0.45f, CreamSquashSeconds = 0.3f;

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        catalogue.RegisterTemplate(Steps[0], new Template("CakeThinking", BuildThinking));
        catalogue.RegisterTemplate(Steps[1], new Template("CakeDecoration", BuildDecoration));
        catalogue.RegisterTemplate(Steps[2], new Template("CakeShowing", BuildShowing));
        catalogue.RegisterTemplate($"{Folder}/{SequenceName}", new Template(SequenceName, BuildSequence));
    }

    static void BuildSequence(SceneObject root)
    {
        // The chosen pair lives on the sequence's root, above the single activities, so it
        // outlasts each of them.
        root.AddComponent<CardCharacterSelectionHandler>();
        ContentKit.GameSequence(root, HomeDelay, h =>
        {
            h.miniGamePrefabAddresses = Steps;
        });
    }

    // ---- 1: thinking about a cake ----

    static void BuildThinking(SceneObject root)
    {
        var game = Mini(root, confetti: false);
        Backdrop(root, "kitchen");
        var thinker = Obj("Thinker", root, -4.1f, -1.1f, 1.1f);
        var cloud = Obj("Thought Bubble", root, -0.13f, 1.3f);
        Picture(cloud, Art("Sprites/Gift/thought_cloud.svg"), SortingLayers.Background, 10, new Vector2(7.7f, 4.62f));
        // The cake is a child of the bubble, so it grows and moves with it, and its order 11 puts
        // it in front of the bubble's 10.
        var cake = Obj("Dream Cake", cloud, 1.1f, -0.3f);
        Picture(cake, Art("Sprites/Props/cake_strawberry.svg"), SortingLayers.Background, 11, new Vector2(2.6f, 2.6f));
        cake.AddComponent<Breathing>();
        var handler = root.AddComponent<CakeThinkingMiniGameHandler>(h =>
        {
            h.CharacterList = CastTemplates();
            h.CharObject = thinker;
            h.ThinkingCloudObj = cloud;
            h.ThinkingAudioClip = Sound("Sparkle");
        });
        game.onGameInit.AddListener(handler.OnGameInit);
        game.onGameInit.AddListener(() => Shell.PlaySound(Sound("Sparkle")));
    }

    // ---- 2: decorating, in the workshop ----

    /// <summary>The cake's layers: the sponge, the cream (dropping, then resting) and the toppings.</summary>
    static (DecorationObjectHandler Target, SceneObject Cake) BuildCake(SceneObject parent, ParticleEmitter? stars)
    {
        // The sorting orders stack the layers: sponge 10, resting cream 12, falling cream 13,
        // toppings 40. A new layer needs a number that fits between them.
        var cake = Obj("Cake", parent, -1.9f, -0.35f, 0.95f);
        var size = new Vector2(CakeSize, CakeSize);
        var sponge = Obj("Sponge", cake);
        Picture(sponge, Art("Sprites/Cake/base_vanilla.svg"), SortingLayers.Foreground, 10, size);
        var basePart = sponge.AddComponent<DecorationPart>(p => { p.PartCategory = CategoryList.CategoryOne; p.SpawnStars = stars; });

        var cream = Obj("Cream", cake);
        // The cream exists twice, once for the drop and once lying on the cake. Both start
        // switched off and without a sprite, and the cream part below is given both renderers.
        var falling = Obj("Falling", cream, 0, CreamDropHeight);
        var fallingCream = Picture(Obj("Falling Cream", falling), null, SortingLayers.Foreground, 13, size);
        falling.SetActive(false);
        var resting = Obj("Resting", cream);
        var restingCream = Picture(Obj("Cream On Cake", resting), null, SortingLayers.Foreground, 12, size);
        resting.SetActive(false);
        // The cream lands at 0.45 seconds and the clip ends at 0.45 + 0.3 = 0.75.
        float land = CreamDropSeconds, end = CreamDropSeconds + CreamSquashSeconds;
        // The clip finds its targets by name, so "Falling" and "Resting" must match the children
        // of Cream made above. Falling drops from 4.5 to 0 by 0.45 seconds, when the event fires.
        // Resting is then squashed to 1.06 by 0.93 at 0.45 + 0.12 = 0.57 and is back to normal at
        // 0.75.
        var controller = new AnimatorController("Cake")
            .State("Idle", new AnimationClip("Idle", 1f))
            .State(CakeDecorationPart.CakeAnim, new AnimationClip(CakeDecorationPart.CakeAnim, end)
                .Position("Falling", (0, new Vector2(0, CreamDropHeight)), (land, Vector2.Zero))
                .Scale("Resting", (0, Vector2.One), (land, Vector2.One), (land + CreamSquashSeconds * 0.4f, new Vector2(1.06f, 0.93f)), (end, Vector2.One))
                .Event(land, CakeDecorationPart.AnimEndEvent));
        // Idle has no tracks, so nothing moves until the cake state is played.
        controller.DefaultState = "Idle";
        var animator = cream.AddComponent<Animator>(a => a.Controller = controller);
        var creamPart = cream.AddComponent<CakeDecorationPart>(p =>
        {
            p.PartCategory = CategoryList.CategoryTwo;
            p.CakeAnimator = animator;
            p.ToppingPart1 = fallingCream; p.ToppingPart2 = restingCream;
            p.CakeBase = sponge;
            p.SpawnStars = stars;
        });

        var toppings = Obj("Toppings", cake);
        toppings.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.15f, 1.15f); b.Enabled = false; });
        var toppingPart = toppings.AddComponent<CakeDecorationPart>(p =>
        {
            p.PartCategory = CategoryList.CategoryThree;
            p.maxSpawnCount = ToppingLimit;
            p.CardDecorationPartPrefab = WorkshopTemplates.Sticker(new Vector2(1.15f, 1.15f), 40);
            // Toppings appear within 1.5 units to either side of the middle, well inside the
            // sponge picture, which reaches 2.5.
            p.MinSpawnPosition = new Vector2(-1.5f, -1.3f); p.MaxSpawnPosition = new Vector2(1.5f, 1.1f);
            p.SpawnScale = Vector3.One;
            p.stickerOrder = 40;
            p.CakeAnimator = animator;
            p.SpawnStars = stars; p.StarEffect = stars;
        });
        var target = cake.AddComponent<DecorationObjectHandler>(d =>
        {
            // The parts are listed in the order of their categories: sponge, cream, toppings.
            d.m_PartsList = [basePart, creamPart, toppingPart];
            d.minObjectBounds = new Vector2(-2.3f, -2.3f); d.maxObjectBounds = new Vector2(2.3f, 2.1f);
        });
        return (target, cake);
    }

    static void BuildDecoration(SceneObject root)
    {
        var game = Mini(root);
        var dim = Backdrop(root, "kitchen");
        Picture(Obj("Table", root, -1.9f, -3.1f), Art("Sprites/Props/table.svg"), SortingLayers.Midground, 0, new Vector2(7f, 2.2f));
        // The star emitter is made before the cake because all three parts keep a reference to it.
        var stars = Stars(root);
        var (target, _) = BuildCake(root, stars);
        WorkshopTemplates.TrashCan(root, new Vector2(-5.5f, -2.45f));
        var finale = Finale(root, 0, -0.35f, CakeSize);
        var ui = WorkshopTemplates.Menu(root, WorkshopDocument, target, finale, dim);
        ui.onItemTapped.AddListener(_ => Shell.PlaySound(Sound("Sparkle")));
        // Saving waits for the unload, when decorating is over, so the cake is kept with
        // everything the child put on it.
        game.onGameUnload.AddListener(ui.SaveObject);
    }

    /// <summary>The cake shown when no decorated cake was handed over.</summary>
    public static void BuildPlainCake(SceneObject root)
    {
        // Same size and sorting orders as the workshop's sponge and resting cream, so the
        // substitute fits the same place and scale.
        var size = new Vector2(CakeSize, CakeSize);
        Picture(Obj("Sponge", root), Art("Sprites/Cake/base_vanilla.svg"), SortingLayers.Foreground, 10, size);
        Picture(Obj("Cream", root), Art("Sprites/Cake/cream_pink.svg"), SortingLayers.Foreground, 12, size);
    }

    // ---- 3: showing the cake ----

    static void BuildShowing(SceneObject root)
    {
        var game = Mini(root);
        Backdrop(root, "kitchen");
        var giverAt = Obj("Shower", root, -4.2f, -1.1f, 1.1f);
        var seerAt = Obj("Seer", root, 4.2f, -1.1f, 1.1f);
        Picture(Obj("Table", root, 0, -2.9f), Art("Sprites/Props/table.svg"), SortingLayers.Midground, 0, new Vector2(5.6f, 2f));
        var cakeAt = Obj("Cake Location", root, 0, -0.6f);
        // The finale shares the cake's centre and its scaled size, so the two cover the same area.
        var finale = Finale(root, 0, -0.6f, CakeSize * ShownCakeScale);
        var handler = root.AddComponent<CakeShowingMiniGameHandler>(h =>
        {
            // Both lists come from the same cast, so one index means the same friend whether they
            // show the cake or look at it.
            h.cakeShowingPrefabsList = CastTemplates();
            h.cakeSeeingPrefabsList = CastTemplates();
            h.cakeShowingLocation = giverAt;
            h.cakeSeeingLocation = seerAt;
            h.CakeLocation = cakeAt.Transform;
            h.cakeScale = ShownCakeScale;
            h.WowAudioClip = Sound("Sparkle");
            h.ClappingAudioClip = Sound("Cheer");
            h.plainCakePrefab = new Template("Plain Cake", BuildPlainCake);
        });
        game.onGameInit.AddListener(handler.OnGameInit);
        // Here the finale is switched on as soon as the activity starts, while in the workshop it
        // is handed to the menu.
        game.onGameInit.AddListener(() => finale.SetActive(true));
    }
}
