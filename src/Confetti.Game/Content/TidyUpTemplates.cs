/*
 * Builds three small games as templates and files them, with the sequence that plays them, in the
 * asset catalogue. Each Build method puts its pieces under the root it is given and wires them by
 * listeners: a piece's event adds a star through StarProgressPanel, and reaching the target leads
 * to MiniGame.EndGame. In the balloon game the path runs from SwipeDetection through
 * BalloonPopper, which tests the stroke against the balloons and pops those it crosses. FlyApart
 * drives the loose bits of both the sparkle and the confetti bursts. Array lengths set the star
 * targets, so pieces and stars have to stay in step.
 */
using System.Drawing;
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Layout;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;
using static Confetti.Game.GameUtils.Draggable;
using static Confetti.Game.Content.ContentKit;

namespace Confetti.Game.Content;

/// <summary>
/// "Tidy Up": after the party the kitchen is a mess. Three short games built from the toolkit's tools: tongs carry the
/// cupcakes to their plates, a sponge wipes the stains off the table, and swipes pop the balloons left over. A row of
/// stars counts each game's progress. Filed as "GamePrefabs/TidyUp/...", started by the short name "TidyUpSequence".
/// </summary>
public static class TidyUpTemplates
{
    // ---- tunables (world units, seconds) -------------------------------------------------------------------------
    public const string SequenceName = "TidyUpSequence";
    public const string SequenceAddress = "TidyUp/TidyUpSequence";
    /// <summary>
    /// RegisterTemplates files the games under these addresses and BuildSequence asks for them by
    /// the same constants, so a new game has to be added in both places.
    /// </summary>
    public const string CupcakesAddress = "TidyUp/TidyUpCupcakes";
    public const string TableAddress = "TidyUp/TidyUpTable";
    public const string BalloonsAddress = "TidyUp/TidyUpBalloons";

    /// <summary>The tongs' stand, their touch box (at least 96 px across) and where a held cupcake hangs.</summary>
    public static readonly Vector2 TongsHome = new(-5.3f, 0.9f);
    public static readonly Vector2 TongsBox = new(1.1f, 2.2f);
    public static readonly Vector3 TongsGrip = new(0, 0.65f, 0);
    /// <summary>The cupcakes wait on the left of the counter, the plates on its right.</summary>
    public static readonly Vector2[] CupcakeSpots = [new(-3.4f, -1.25f), new(-2.0f, -1.25f), new(-0.6f, -1.25f)];
    /// <summary>
    /// Read with the index of CupcakeSpots, so it needs at least as many entries; a shorter array
    /// would throw while the game is being built.
    /// </summary>
    public static readonly string[] CupcakeArt = ["cupcake_pink", "cupcake_blue", "cupcake_pink"];
    /// <summary>
    /// The star target is the number of cupcakes, but stars are earned by plates, one per plate.
    /// With fewer plates than cupcakes the target could not be reached and the game would not end.
    /// </summary>
    public static readonly Vector2[] PlateSpots = [new(1.5f, -1.7f), new(3.2f, -1.7f), new(4.9f, -1.7f)];
    public static readonly Vector2 CupcakeBox = new(1.2f, 1.2f), PlateBox = new(1.6f, 1.0f);
    /// <summary>Where a cupcake sits on its plate.</summary>
    public static readonly Vector3 OnPlate = new(0, 0.45f, 0);

    /// <summary>
    /// Starts clear of the stains: with centred boxes the sponge reaches up to y -2.6 + 0.525 =
    /// -2.075, while the first stain begins at -0.9 - 0.65 = -1.55.
    /// </summary>
    public static readonly Vector2 SpongeHome = new(-5.0f, -2.6f);
    public static readonly Vector2 SpongeBox = new(1.4f, 1.05f);
    /// <summary>
    /// The length also sets the star target and the eraser's item count, so adding a stain here is
    /// enough to extend the game.
    /// </summary>
    public static readonly (string Art, Vector2 At)[] Stains = [("stain_chocolate", new(-2.8f, -0.9f)), ("stain_jam", new(0.2f, -0.5f)), ("stain_juice", new(3.0f, -1.0f))];
    public static readonly Vector2 StainBox = new(1.9f, 1.3f);
    /// <summary>Alpha a stain loses per second under the sponge: a little over a second each.</summary>
    public const float WipePerSecond = 0.85f;

    /// <summary>
    /// The first balloon is also the one the swipe hint crosses; its position shifts the hint's two
    /// ends.
    /// </summary>
    public static readonly (string Art, Vector2 At)[] Balloons = [("balloon_red", new(-3.6f, 0.5f)), ("balloon_yellow", new(0f, 0.9f)), ("balloon_blue", new(3.6f, 0.3f))];
    public static readonly Vector2 BalloonBox = new(1.3f, 1.8f);
    public const float BalloonBob = 0.18f, BalloonBobSpeed = 2f;

    /// <summary>Design pixels of one star of the progress row, and the row's distance from the top.</summary>
    public const float StarSize = 92, StarGap = 18, StarRowTop = 64;
    /// <summary>
    /// Seconds passed to EndGame once the last star is won; the table game halves it when the end
    /// comes with the release of the sponge.
    /// </summary>
    public const float EndDelay = 1f;
    /// <summary>Seconds the finished sequence stays before going back to the games.</summary>
    public const float HomeDelay = 2f;
    // --------------------------------------------------------------------------------------------------------------

    static Sprite? TidyArt(World w, string name) => Art(w, $"Sprites/TidyUp/{name}.svg");

    /// <summary>
    /// Hands over the build methods without calling them here; the scene objects are made when a
    /// template's builder runs on a root.
    /// </summary>
    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        catalogue.RegisterTemplate(CupcakesAddress, new Template("TidyUpCupcakes", BuildCupcakes));
        catalogue.RegisterTemplate(TableAddress, new Template("TidyUpTable", BuildTable));
        catalogue.RegisterTemplate(BalloonsAddress, new Template("TidyUpBalloons", BuildBalloons));
        catalogue.RegisterTemplate(SequenceAddress, new Template(SequenceName, BuildSequence));
    }

    static void BuildSequence(SceneObject root) => GameSequence(root, HomeDelay, h =>
    {
        h.miniGamePrefabAddresses = [CupcakesAddress, TableAddress, BalloonsAddress];
    });

    // ---- pieces every game shares ----

    static void Background(SceneObject root, string art)
    {
        var bg = root.World.CreateObject("Background", root);
        // The fixed size makes the picture fill the same 12.8 by 7.2 area whatever its own
        // dimensions. Counter and table share this layer with sorting order 1, so they draw over
        // it.
        bg.AddComponent<SpriteRenderer>(r => { r.Sprite = Art(root.World, $"Sprites/Backgrounds/{art}.svg"); r.SortingLayerName = SortingLayers.Background; r.Size = new Vector2(12.8f, 7.2f); });
    }

    /// <summary>A picture on a child of its own, fitted to a width, so the piece itself keeps scale one.</summary>
    static SpriteRenderer Picture(SceneObject piece, Sprite? sprite, float width, string layer, int order = 0, Vector2 at = default)
    {
        // The name "Art" is a contract: Bounce, the balloon's tap listener and BalloonPopper.Pop
        // find the picture by it. Renamed, bounces would silently stop and the balloon code would
        // throw.
        var o = piece.World.CreateObject("Art", piece);
        o.Transform.LocalPosition = new Vector3(at, 0);
        // One factor for both axes keeps the proportions: a sprite 2.4 units wide fitted to 1.2
        // gets 0.5. A missing sprite has no width to divide by and keeps scale one.
        float scale = sprite == null ? 1 : width / sprite.WorldSize.X;
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        return o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; });
    }

    /// <summary>
    /// The touch box sits on the piece and not on its picture, so its size is in world units and
    /// the scale set by Picture does not change it.
    /// </summary>
    static SceneObject Piece(SceneObject parent, string name, Vector2 at, Vector2 box)
    {
        var o = parent.World.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.AddComponent<BoxCollider2D>(b => b.Size = box);
        return o;
    }

    /// <summary>A small bounce of a piece's picture: the piece itself may be moving under a tween of its own.</summary>
    static void Bounce(SceneObject piece, float amount = 0.15f)
    {
        var art = piece.Find("Art");
        if (art == null) return;
        // Completing the running bounce first puts the picture back at its resting scale.
        // Otherwise quick repeats would take a half-punched scale as their start and the picture
        // would drift in size.
        art.World.Tweens.Kill(art.Transform, complete: true);
        art.Transform.DoPunchScale(new Vector3(amount, amount, 0), 0.35f, 6, 0.8f);
    }

    /// <summary>The row of stars at the top of the screen, counting the game's progress.</summary>
    static StarProgressPanel Stars(SceneObject root, int count)
    {
        var w = root.World;
        var canvasObject = w.CreateObject("Star Canvas", root);
        canvasObject.AddComponent<Canvas>(c => c.SortingOrder = 10);
        // Sized to hold the stars and gaps exactly: three stars need 3 * 92 + 2 * 18 = 312 pixels.
        // The position is the row's centre, so half a star is added to the top margin: -64 - 46 =
        // -110.
        var row = w.CreateObject("Stars", canvasObject).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 1f), new Vector2(count * StarSize + (count - 1) * StarGap, StarSize), new Vector2(0, -StarRowTop - StarSize / 2));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = StarGap; g.ChildAlignment = TextAlign.Center; });
        var empty = Art(w, "Sprites/UI/star_empty.svg");
        var full = Art(w, "Sprites/UI/star_full.svg");
        // The panel lives on the game's root, while the stars it makes go under the row in the
        // canvas through starsParent.
        var panel = root.AddComponent<StarProgressPanel>(p =>
        {
            p.targetStars = count;
            p.initialStarPrefab = new Template("StarEmpty", r => StarImage(r, empty));
            p.completedStarPrefab = new Template("StarFull", r =>
            {
                StarImage(r, full);
                r.AddComponent<UISoftShadowEffect>();
                r.AddComponent<UIButtonShineEffect>();
            });
            p.starsParent = row.Transform;
        });
        panel.onStarFilled.AddListener(_ => Shell.PlayClip("Sparkle"));
        return panel;
    }

    static void StarImage(SceneObject o, Sprite? sprite)
    {
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(StarSize, StarSize));
        // The preferred size tells the row's layout group how much room a star takes, whatever the
        // sprite's own dimensions.
        o.AddComponent<LayoutElement>(e => { e.PreferredWidth = StarSize; e.PreferredHeight = StarSize; });
        // With RaycastTarget off the stars do not catch touches meant for the pieces behind them.
        o.AddComponent<Image>(i => { i.Sprite = sprite; i.PreserveAspect = true; i.RaycastTarget = false; });
    }

    /// <summary>When the game begins, a hand shows the first move until the child touches the tool.</summary>
    static void Hint(SceneObject root, MiniGame game, Func<(Transform From, Transform To)> path, params Draggable[] tools)
    {
        var w = root.World;
        var hint = w.CreateObject("Hand Tutorial", root);
        HandTutorialBase.BuildHand(hint, Art(w, "Sprites/UI/hand_pointer.svg"));
        var tutorial = hint.AddComponent<BirthdayHandTutorial>();
        game.onGameInit.AddListener(() =>
        {
            // The path is a function so that its transforms are looked up when the game begins,
            // not while the scene is still being built.
            var (from, to) = path();
            tutorial.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Drag, fromPositionTransform = from, toPositionTransform = to, duration = 1.3f });
            tutorial.PlayNextTutorial();
        });
        // Touching any of the given tools hides the hand; with no tools passed, nothing here would
        // hide it.
        foreach (var t in tools) t.onPointerDownEvent.AddListener(tutorial.HideTutorial);
    }

    // ---- 1: tongs carry the cupcakes to their plates ----

    static void BuildCupcakes(SceneObject root)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        Background(root, "kitchen");
        var counter = w.CreateObject("Counter", root);
        counter.Transform.LocalPosition = new Vector3(0.7f, -2.55f, 0);
        Picture(counter, Art(w, "Sprites/Props/table.svg"), 12.4f, SortingLayers.Background, 1);
        // Three cupcakes give a target of three; the plates' listeners below add the stars, and
        // the last one ends the game after EndDelay.
        var stars = Stars(root, CupcakeSpots.Length);
        stars.onTargetReached.AddListener(() => game.EndGame(EndDelay));

        var cupcakes = new List<Container>();
        for (int i = 0; i < CupcakeSpots.Length; i++)
        {
            var o = Piece(root, $"Cupcake {i + 1}", CupcakeSpots[i], CupcakeBox);
            // Orders 2, 3 and 4 put the cupcakes in front of the plates, which use order 0 on the
            // same layer. The tongs are on the Foreground layer.
            Picture(o, Art(w, $"Sprites/Props/{CupcakeArt[i]}.svg"), 1.35f, SortingLayers.Midground, 2 + i);
            // This tag has to match tagToCompare and pickContainerTag of the tongs below, or they
            // would not recognise the cupcake.
            var c = o.AddComponent<Container>(c => c.tagToCompare = "cupcake");
            // The tongs grip it: a squeak and a squash.
            c.OnHoverEnterEvent.AddListener(() => { Shell.PlayClip("Pop"); Bounce(o); });
            cupcakes.Add(c);
        }

        var tongsObject = Piece(root, "Tongs", TongsHome, TongsBox);
        Picture(tongsObject, TidyArt(w, "tongs"), 1.2f, SortingLayers.Foreground, 5);
        var tongs = tongsObject.AddComponent<Draggable>(d =>
        {
            d.isHover = true;
            d.tagToCompare = "cupcake";
            d.shouldRotate = true;
            d.rotationAngle = -6;
            d.playPickUpSound = true;
            d.playCorrectFeedbackSound = true;
            d.playIncorrectFeedbackSound = true;
        });
        // Carries the held cupcake at TongsGrip and sets it down at OnPlate. The listeners on the
        // plates read its Held to learn which cupcake arrived.
        var grip = tongsObject.AddComponent<ForcepsHoverAction>(f =>
        {
            f.pickContainerTag = "cupcake";
            f.dropContainerTag = "plate";
            f.anchorDirection = AnchorDirection.BottomCenter;
            f.followOffset = TongsGrip;
            f.dropOffset = OnPlate;
        });

        for (int i = 0; i < PlateSpots.Length; i++)
        {
            var o = Piece(root, $"Plate {i + 1}", PlateSpots[i], PlateBox);
            Picture(o, TidyArt(w, "plate"), 1.9f, SortingLayers.Midground, 0);
            var plate = o.AddComponent<Container>(c => c.tagToCompare = "plate");
            plate.OnHoverEnterEvent.AddListener(() => Bounce(o, 0.1f));
            // The plate closes before the star is counted, so one plate cannot earn two stars.
            plate.onHandleInteraction.AddListener(_ =>
            {
                // One cupcake per plate; the cupcake is done with.
                plate.acceptObjects = false;
                // Switching the collider off keeps the tongs from picking the cupcake off its
                // plate again. This relies on Held still being set when the plate's event comes;
                // if it is null, the step is skipped and the star still counts.
                if (grip.Held?.SceneObject.GetComponent<Container>() is { } cake) cake.SetColliderActive(false);
                Bounce(o, 0.12f);
                stars.IncreaseProgress();
            });
        }
        Hint(root, game, () => (tongs.Transform, cupcakes[0].Transform), tongs);
    }

    // ---- 2: a sponge wipes the table ----

    static void BuildTable(SceneObject root)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        Background(root, "kitchen");
        var table = w.CreateObject("Table", root);
        table.Transform.LocalPosition = new Vector3(0.2f, -1.6f, 0);
        Picture(table, Art(w, "Sprites/Props/table.svg"), 11.5f, SortingLayers.Background, 1);
        // The same count goes to NumItemsToErase below, so the star target and the eraser's own
        // tally are both met by the last stain.
        var stars = Stars(root, Stains.Length);

        var stains = new List<Container>();
        for (int i = 0; i < Stains.Length; i++)
        {
            var (art, at) = Stains[i];
            var o = Piece(root, $"Stain {i + 1}", at, StainBox);
            Picture(o, TidyArt(w, art), 2.0f, SortingLayers.Midground, 1);
            stains.Add(o.AddComponent<Container>(c => c.tagToCompare = "stain"));
        }

        var spongeObject = Piece(root, "Sponge", SpongeHome, SpongeBox);
        Picture(spongeObject, TidyArt(w, "sponge"), 1.5f, SortingLayers.Foreground, 5);
        var sponge = spongeObject.AddComponent<Draggable>(d =>
        {
            d.isHover = true;
            d.tagToCompare = "stain";
            // Asks for no reset when the sponge is let go away from a stain, so it need not start
            // from SpongeHome again.
            d.onIncorrectHandle = ObjectResetType.None;
            d.shouldScale = true;
            d.draggingScale = 1.12f;
            d.playPickUpSound = true;
        });
        // Let go on a stain the stain "takes" it; it should settle all the same: back to its size and layer.
        sponge.onCorrectHandledEvent.AddListener(() => sponge.ResetPosition(ObjectResetType.None, 0));
        var eraser = spongeObject.AddComponent<EraserHoverAction>(e =>
        {
            e.HoldToErase = true;
            e.AlphaChangePerSecond = WipePerSecond;
            e.NumItemsToErase = Stains.Length;
            e.PrefabToInstantiate = SparkleBurst(w);
        });
        eraser.OnItemErase.AddListener(_ => { Bounce(spongeObject, 0.2f); stars.IncreaseProgress(); });
        // Clean once the child lets go of the sponge; a sponge left lying on the last stain wipes it alone, and then
        // no release will come.
        bool ending = false;
        // Both ways of ending come through here and the first one wins, so EndGame is called once.
        // With the sponge still held at the last star, the end waits for the eraser's event and
        // then takes 0.5 s; with no finger on it, the end comes after 1 s.
        void Finish(float delay)
        {
            if (ending) return;
            ending = true;
            game.EndGame(delay);
        }
        eraser.OnAllItemsErased.AddListener(() => Finish(EndDelay * 0.5f));
        stars.onTargetReached.AddListener(() =>
        {
            Shell.PlayClip("Whoosh");
            if (!sponge.IsPointerDown) Finish(EndDelay);
        });
        Hint(root, game, () => (sponge.Transform, stains[0].Transform), sponge);
    }

    /// <summary>Stars that burst from a wiped stain and fade.</summary>
    static Template SparkleBurst(World w)
    {
        // Loaded once and shared by the five bits of every burst.
        var sparkle = Art(w, "Sprites/Props/star_sparkle.svg");
        return new Template("Sparkle", r =>
        {
            for (int i = 0; i < 5; i++)
            {
                var o = r.World.CreateObject("Bit", r);
                o.AddComponent<SpriteRenderer>(s => { s.Sprite = sparkle; s.SortingLayerName = SortingLayers.Foreground; s.SortingOrder = 8; });
                // Five directions 72 degrees apart, turned by 0.3 radians (about 17 degrees) so
                // that no bit flies straight to the right. Spin and duration keep FlyApart's
                // defaults.
                o.AddComponent<FlyApart>(f => { f.direction = MathF.Tau * i / 5f + 0.3f; f.distance = 0.9f; f.scale = 0.45f; });
            }
        });
    }

    // ---- 3: swipes pop the balloons ----

    static void BuildBalloons(SceneObject root)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        Background(root, "garden");
        var stars = Stars(root, Balloons.Length);
        stars.onTargetReached.AddListener(() => game.EndGame(EndDelay));
        // Made before the loop because the loop adds the balloons to its list.
        var popper = root.AddComponent<BalloonPopper>(p => p.stars = stars);
        var confetti = Enumerable.Range(1, 6).Select(i => Art(w, $"Sprites/Props/confetti_{i}.svg")).ToArray();
        for (int i = 0; i < Balloons.Length; i++)
        {
            var (art, at) = Balloons[i];
            var o = Piece(root, $"Balloon {i + 1}", at, BalloonBox);
            // The picture sits 0.1 above the piece's centre, while the touch box stays centred on
            // the piece. The order i gives overlapping balloons a fixed stacking.
            Picture(o, Art(w, $"Sprites/Props/{art}.svg"), 1.6f, SortingLayers.Midground, i, new Vector2(0, 0.1f));
            o.AddComponent<BalloonEffect>(b => { b._amplitude = BalloonBob; b._speed = BalloonBobSpeed; });
            // Also the handle BalloonPopper works with: it takes the touch collider from it and
            // switches it off on popping.
            var tap = o.AddComponent<Tappable>();
            // A tap only wobbles it: a swipe through it pops it.
            tap.onTap.AddListener(() =>
            {
                Shell.PlayClip("BalloonPump");
                var a = o.Find("Art")!.Transform;
                // Finishing the last wobble first brings the picture back upright, so rapid taps
                // do not build up a tilt.
                w.Tweens.Kill(a, complete: true);
                a.DoPunchRotation(14, 0.5f, 6, 0.7f);
            });
            popper.balloons.Add(tap);
        }
        popper.confetti = confetti;
        // The swipe's ends arrive in screen coordinates; OnSwipe turns them into world points.
        root.AddComponent<SwipeDetection>().onSwipe.AddListener(popper.OnSwipe);
        var hand = w.CreateObject("Swipe Hint From", root);
        // The hint needs transforms for its ends, so empty objects mark them. For the first
        // balloon they stand at (-5.2, 0.2) and (-2.0, 0.8), on either side of its box, which
        // spans x -4.25 to -2.95.
        hand.Transform.LocalPosition = new Vector3(Balloons[0].At.X - 1.6f, Balloons[0].At.Y - 0.3f, 0);
        var to = w.CreateObject("Swipe Hint To", root);
        to.Transform.LocalPosition = new Vector3(Balloons[0].At.X + 1.6f, Balloons[0].At.Y + 0.3f, 0);
        var hint = w.CreateObject("Hand Tutorial", root);
        HandTutorialBase.BuildHand(hint, Art(w, "Sprites/UI/hand_pointer.svg"));
        var tutorial = hint.AddComponent<BirthdayHandTutorial>();
        game.onGameInit.AddListener(() =>
        {
            tutorial.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Drag, fromPositionTransform = hand.Transform, toPositionTransform = to.Transform, duration = 0.9f });
            tutorial.PlayNextTutorial();
        });
        // Hidden by the first pop and not by a touch: a child who merely taps goes on seeing how
        // to swipe.
        popper.onFirstPop.AddListener(tutorial.HideTutorial);
    }
}

/// <summary>Pops every balloon a swipe passes through: a bang, a burst of confetti, a star.</summary>
public sealed class BalloonPopper : Behaviour
{
    /// <summary>
    /// Popped balloons stay in the list; their disabled collider is what makes OnSwipe pass over
    /// them.
    /// </summary>
    public readonly List<Tappable> balloons = new();
    /// <summary>
    /// May hold null entries where a picture did not load. When empty, balloons pop without
    /// confetti.
    /// </summary>
    public Sprite?[] confetti = [];
    public StarProgressPanel? stars;
    public Confetti.Platform.Events.GameEvent onFirstPop = new();
    /// <summary>
    /// Set by the first pop, so onFirstPop is raised once in the popper's life.
    /// </summary>
    bool _popped;

    /// <summary>
    /// Tests the straight line between the swipe's two ends, not the curve the finger drew. The
    /// loop goes on after a hit, so one stroke can pop several balloons; Pop must not remove from
    /// the list while it runs. Without a main camera the swipe is ignored.
    /// </summary>
    public void OnSwipe(Vector2 from, Vector2 to)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        Vector2 a = cam.ScreenToWorld(from), b = cam.ScreenToWorld(to);
        foreach (var balloon in balloons)
        {
            var box = balloon.GetTouchCollider();
            // The bounds are read at the moment of the swipe, so a bobbing balloon is tested where
            // it is now. A missing or disabled collider is skipped, which prevents a second pop
            // and a second star.
            if (box is not { Enabled: true } || !Crosses(a, b, box.Bounds)) continue;
            Pop(balloon);
        }
    }

    /// <summary>Whether the stroke from a to b passes through the box (sampled finely: boxes are finger-sized).</summary>
    public static bool Crosses(Vector2 a, Vector2 b, RectangleF box)
    {
        // A stroke of 1.02 units gives 20 steps and 21 samples. The minimum of one step avoids
        // dividing by zero for a stroke without length, which then hits if its point is inside.
        // Samples lie less than 0.1 apart, so a stroke that just clips a corner can slip through.
        int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 0.05f));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            // Points on the edge count as inside. RectangleF's Top is its smaller Y, which is the
            // lower edge in this world where y points up.
            if (p.X >= box.Left && p.X <= box.Right && p.Y >= box.Top && p.Y <= box.Bottom) return true;
        }
        return false;
    }

    void Pop(Tappable balloon)
    {
        // Collider and tap are switched off before the animation, so neither another swipe nor a
        // tap can reach the balloon while it shrinks.
        balloon.SetColliderActive(false);
        balloon.isTappable = false;
        Shell.PlayClip("BalloonPop");
        var o = balloon.SceneObject;
        // Stops the bobbing. This line and the next require a BalloonEffect and an "Art" child on
        // the balloon, as BuildBalloons provides; without them they would throw.
        o.GetComponent<BalloonEffect>()!.Enabled = false;
        var art = o.Find("Art")!.Transform;
        World.Tweens.Kill(art, complete: true);
        // Read after the wobble is completed, so it is the resting scale. That scale comes from
        // fitting the sprite and is seldom one, hence the swell is a multiple of it.
        var scale = art.LocalScale;
        var s = Sequence.Create(World);
        s.Append(art.DoScale(scale * 1.25f, 0.08f));
        // Runs after the swell: 0.08 s up to 1.25 times, then 0.12 s down to nothing.
        s.Append(art.DoScale(Vector3.Zero, 0.12f).SetEase(Ease.InBack));
        for (int i = 0; i < 8 && confetti.Length > 0; i++)
        {
            // A child of the balloon and not of its picture, so the shrinking picture does not
            // shrink the confetti. The balloon object has to outlive the bits for the same reason.
            var bit = World.CreateObject("Confetti", o);
            // The remainder reuses pictures when there are fewer than eight: with six, bits 7 and
            // 8 take the first two again. The length check in the loop keeps this from dividing by
            // zero.
            bit.AddComponent<SpriteRenderer>(r => { r.Sprite = confetti[i % confetti.Length]; r.SortingLayerName = SortingLayers.Foreground; r.SortingOrder = 9; });
            bit.AddComponent<FlyApart>(f => { f.direction = MathF.Tau * i / 8f; f.distance = 1.3f; f.scale = 0.35f; f.spin = 300; });
        }
        stars?.IncreaseProgress();
        if (_popped) return;
        // Set before the event is raised, so a listener that led to another pop would not raise it
        // again.
        _popped = true;
        onFirstPop.Invoke();
    }
}

/// <summary>A small piece that flies out in one direction, spins a little, fades and is gone.</summary>
public sealed class FlyApart : Behaviour
{
    /// <summary>
    /// Radians in the parent's plane: 0 flies to the right, a quarter of Tau flies up.
    /// </summary>
    public float direction;
    public float distance = 1;
    public float scale = 0.4f;
    /// <summary>
    /// Passed as the rotation target for the full duration; it is not a speed per second.
    /// </summary>
    public float spin = 120;
    public float duration = 0.7f;

    /// <summary>
    /// The fields are read once here, so they must be set when the component is added; later
    /// changes have no effect.
    /// </summary>
    protected override void OnStart()
    {
        Transform.LocalScale = new Vector3(scale, scale, 1);
        // With direction 0.3 and distance 0.9 the bit ends about (0.86, 0.27) from where it
        // started.
        var to = Transform.LocalPosition + new Vector3(MathF.Cos(direction), MathF.Sin(direction), 0) * distance;
        Transform.DoLocalMove(to, duration).SetEase(Ease.OutCubic);
        Transform.DoLocalRotate(spin, duration);
        var r = GetComponent<SpriteRenderer>();
        // The end of the fade is what destroys the object. Without a SpriteRenderer the whole
        // chain is skipped and the piece would stay in the scene.
        r?.DoFade(0, duration).SetEase(Ease.InQuad).OnComplete(() => World.Destroy(SceneObject));
    }
}
