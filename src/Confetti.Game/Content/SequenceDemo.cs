using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.Content;

/// <summary>
/// A small playable sequence: sort three toys into their toy boxes, then put three candles on a cake. Each ends
/// through a counter, celebrates, passes through the transition, and the sequence ends; then the child goes back
/// home. Reachable as the scene "sequence-demo", and from the menus by the short name "SequenceDemo"; its
/// templates live in the asset catalogue under "GamePrefabs/Demo/...".
/// </summary>
public static class SequenceDemo
{
    public const string SceneName = "sequence-demo";
    /// <summary>The sequence's short name: the game scene's loader finds "GamePrefabs/Demo/SequenceDemo" by it.</summary>
    public const string SequenceName = "SequenceDemo";
    public const string SequenceAddress = "Demo/SequenceDemo";
    public const string ToySortAddress = "Demo/ToySort";
    public const string CandleCakeAddress = "Demo/CandleCake";

    /// <summary>Toy, key and the x of its box (boxes stand red, blue, yellow from the left).</summary>
    public static readonly (string Toy, string Key, float BoxX)[] Toys = [("toy_car", "red", -3.6f), ("toy_ball", "blue", 0f), ("toy_duck", "yellow", 3.6f)];
    /// <summary>The boxes stand against the wall, the toys on the rug in front of them: everything on the floor.</summary>
    public const float ToyRowY = -2.55f, BoxRowY = -0.8f;
    public static readonly Vector2 CakeAt = new(-1.2f, -1.1f);
    /// <summary>The candles stand on the floor beside the cake.</summary>
    public static readonly Vector2[] CandleStarts = [new(3.3f, -2.12f), new(4.35f, -2.12f), new(5.4f, -2.12f)];
    /// <summary>Touch areas at least 96 px across (a candle's picture is much thinner).</summary>
    public static readonly Vector2 CandleHitSize = new(1.35f, 2.3f);
    public const float CandleScale = 0.75f;

    internal static Sprite? Art(World world, string path) => SpriteLibrary.Of(world).LoadSprite(path);
    internal static AudioClip? Sound(World world, string path) => world.Audio.Load(Path.Combine(world.ContentRoot, path), world.Log);

    /// <summary>Seconds the finished sequence stays on screen (the rating prompt comes at 0.5 s) before going home.</summary>
    public const float HomeDelay = 2f;

    /// <summary>Files the celebration, the two mini-games and the sequence in the asset catalogue.</summary>
    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        catalogue.RegisterTemplate(VictoryCelebration.Create(Art), "Celebrations");
        catalogue.RegisterTemplate(ToySortAddress, new Template("ToySort", BuildToySort));
        catalogue.RegisterTemplate(CandleCakeAddress, new Template("CandleCake", BuildCandleCake));
        catalogue.RegisterTemplate(SequenceAddress, new Template(SequenceName, BuildSequence));
    }

    public static void RegisterTemplates(World world) => RegisterTemplates(AssetCatalogue.Of(world));

    public static void Register(SceneManager scenes, int buildIndex, World world) => scenes.Register(buildIndex, SceneName, _ => BuildScene(world));

    /// <summary>The demo scene: the shell's services, camera, playroom background and the sequence's loader.</summary>
    public static void BuildScene(World world)
    {
        GameBoot.EnsureShell(world);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var bg = world.CreateObject("Background");
        bg.AddComponent<SpriteRenderer>(r => { r.Sprite = Art(world, "Sprites/Backgrounds/game_room.svg"); r.SortingLayerName = SortingLayers.Background; r.Size = new Vector2(12.8f, 7.2f); });
        var loader = world.CreateObject("Sequence Loader");
        loader.AddComponent<SequenceDemoLoader>();
    }

    static void BuildSequence(SceneObject root)
    {
        var w = root.World;
        root.AddComponent<GameSequenceHandler>(h =>
        {
            h.miniGamePrefabAddresses = [ToySortAddress, CandleCakeAddress];
            h.victorySoundClip = Sound(w, "Audios/Cheer.ogg");
            h.bgMusic = Sound(w, "Audios/InGameBGMusic.ogg");
        });
        var handler = root.GetComponent<GameSequenceHandler>()!;
        handler.onSequenceComplete.AddListener(() => handler.Invoke(handler.GoBack, HomeDelay));
    }

    static SpriteRenderer Picture(SceneObject o, Sprite? sprite, string layer, int order = 0) =>
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; });

    /// <summary>A piece's picture on a child that breathes while the piece itself is lifted, scaled and placed.</summary>
    static SpriteRenderer BreathingPicture(SceneObject piece, Sprite? sprite, string layer, int order)
    {
        var art = piece.World.CreateObject("Art", piece);
        art.AddComponent<Breathing>();
        return Picture(art, sprite, layer, order);
    }

    /// <summary>Drawn over what a box holds, so a sorted toy sits in it rather than in front of it.</summary>
    const int BoxFrontOrder = 10;

    static void BuildToySort(SceneObject root)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var counter = root.AddComponent<Counter>(c => c.targetValue = Toys.Length);
        counter.onTargetReached.AddListener(_ => game.EndGame(1f));

        var boxes = new Dictionary<string, Container>();
        foreach (var (_, key, x) in Toys)
        {
            var box = w.CreateObject($"Toybox {key}", root);
            box.Transform.LocalPosition = new Vector3(x, BoxRowY, 0);
            box.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
            Picture(box, Art(w, $"Sprites/Props/toybox_{key}.svg"), SortingLayers.Midground);
            Picture(w.CreateObject("Front", box), Art(w, $"Sprites/Props/toyboxfront_{key}.svg"), SortingLayers.Foreground, BoxFrontOrder);
            box.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(3.8f, 3.4f); b.Offset = new Vector2(0, -0.2f); });
            var storage = w.CreateObject("Storage", box);
            // The toy shows above the box's rim while the box's front hides its lower part: it sits in the box.
            storage.Transform.LocalPosition = new Vector3(0, 1.35f, 0);
            boxes[key] = box.AddComponent<Container>(c =>
            {
                c.tagToCompare = key;
                c.storageParent = storage.Transform;
                c.animate = true;
                c.animationType = Container.AnimationType.Jump;
                c.animDuration = 0.6f;
                c.jumpHeight = 1.2f;
                c.setScaleOnHandle = true;
                c.childLocalScale = 0.4f / 0.55f;
                c.setSortingLayer = true;
                c.sortingLayer = SortingLayers.Foreground;
            });
        }

        var toyRow = w.CreateObject("Toys", root);
        var toys = new List<Draggable>();
        for (int i = 0; i < Toys.Length; i++)
        {
            var (toy, key, _) = Toys[i];
            var o = w.CreateObject(toy, toyRow);
            o.Transform.LocalPosition = new Vector3(Toys[i].BoxX, ToyRowY, 0);
            o.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
            BreathingPicture(o, Art(w, $"Sprites/Props/{toy}.svg"), SortingLayers.Foreground, i);
            o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(3.8f, 3.4f));
            var d = o.AddComponent<Draggable>(d =>
            {
                d.tagToCompare = key;
                d.shouldScale = true;
                d.draggingScale = 0.48f;
                d.playCorrectFeedbackSound = true;
                d.playIncorrectFeedbackSound = true;
                d.playPickUpSound = true;
            });
            d.onCorrectHandledEvent.AddListener(() =>
            {
                d.isDraggable = false;
                d.SetColliderActive(false);
                counter.IncreaseValueBy(1);
            });
            toys.Add(d);
        }
        // The toys stand in a random order above the boxes.
        toyRow.AddComponent<ChildrenPositionShuffler>();
        AddHandHint(root, game, toys, d => boxes[d.tagToCompare].Transform);
    }

    static void BuildCandleCake(SceneObject root)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var counter = root.AddComponent<Counter>(c => c.targetValue = CandleStarts.Length);
        counter.onTargetReached.AddListener(_ => game.EndGame(1f));
        var flame = Art(w, "Sprites/Props/flame.svg");

        var cake = w.CreateObject("Cake", root);
        cake.Transform.LocalPosition = new Vector3(CakeAt, 0);
        cake.Transform.LocalScale = new Vector3(0.95f, 0.95f, 1);
        Picture(cake, Art(w, "Sprites/Props/cake_plain.svg"), SortingLayers.Midground);
        cake.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(4.2f, 3.4f); b.Offset = new Vector2(0, 0.3f); });
        var top = w.CreateObject("Top", cake);
        var container = cake.AddComponent<Container>(c =>
        {
            c.tagToCompare = "candle";
            c.storageParent = top.Transform;
            c.useFixedPositions = true;
            // On the icing behind the sprinkles, the middle one a little further back.
            c.fixedPositions = [new(-0.9f, 1.37f, 0), new(0f, 1.45f, 0), new(0.9f, 1.37f, 0)];
            c.animate = true;
            c.animDuration = 0.3f;
            c.setRotationOnHandle = true;
            c.setSortingLayer = true;
            c.sortingLayer = SortingLayers.Foreground;
        });
        container.onHandleInteraction.AddListener(t => Light(t.SceneObject, flame));

        var candles = new List<Draggable>();
        for (int i = 0; i < CandleStarts.Length; i++)
        {
            var o = w.CreateObject($"Candle {i + 1}", root);
            o.Transform.LocalPosition = new Vector3(CandleStarts[i], 0);
            o.Transform.LocalScale = new Vector3(CandleScale, CandleScale, 1);
            BreathingPicture(o, Art(w, "Sprites/Props/candle.svg"), SortingLayers.Foreground, i);
            o.AddComponent<BoxCollider2D>(b => b.Size = CandleHitSize);
            var d = o.AddComponent<Draggable>(d =>
            {
                d.tagToCompare = "candle";
                d.shouldRotate = true;
                d.rotationAngle = 8;
                d.playCorrectFeedbackSound = true;
                d.playIncorrectFeedbackSound = true;
                d.playPickUpSound = true;
            });
            d.onCorrectHandledEvent.AddListener(() =>
            {
                d.isDraggable = false;
                d.SetColliderActive(false);
                counter.IncreaseValueBy(1);
            });
            candles.Add(d);
        }
        AddHandHint(root, game, candles, _ => cake.Transform);
    }

    /// <summary>Where the wick's tip is, in the candle picture's units.</summary>
    static readonly Vector3 WickTip = new(0, 0.34f, 0);

    /// <summary>A flickering flame on the wick, drawn just above the candle's own picture.</summary>
    public static void Light(SceneObject candle, Sprite? flame)
    {
        if (candle.FindDeep("Flame") != null) return;
        var body = candle.GetComponentInChildren<SpriteRenderer>();
        var parent = body?.SceneObject ?? candle;
        var o = candle.World.CreateObject("Flame", parent);
        o.Transform.LocalPosition = WickTip;
        Picture(o, flame, body?.SortingLayerName ?? SortingLayers.Foreground, (body?.SortingOrder ?? 0) + 1);
        o.AddComponent<Flicker>();
    }

    /// <summary>When the game begins, a hand drags the first piece to its place until the child touches a piece.</summary>
    internal static void AddHandHint(SceneObject root, MiniGame game, List<Draggable> pieces, Func<Draggable, Transform> target)
    {
        var w = root.World;
        var hint = w.CreateObject("Hand Tutorial", root);
        HandTutorialBase.BuildHand(hint, Art(w, "Sprites/UI/hand_pointer.svg"));
        var tutorial = hint.AddComponent<BirthdayHandTutorial>();
        game.onGameInit.AddListener(() =>
        {
            var first = pieces[0];
            tutorial.handAnimations.Add(new HandAnimation
            {
                handTutorialType = HandTutorialType.Drag,
                fromPositionTransform = first.Transform,
                toPositionTransform = target(first),
                duration = 1.2f,
            });
            tutorial.PlayNextTutorial();
        });
        foreach (var p in pieces) p.onPointerDownEvent.AddListener(tutorial.HideTutorial);
    }
}

/// <summary>
/// Stands in for the game scene's loader: the curtain closes as a scene change into the game would have left it,
/// then the sequence is loaded by its short name once the asset loader is ready; the sequence opens the curtain.
/// </summary>
public sealed class SequenceDemoLoader : Behaviour
{
    protected override void OnStart()
    {
        Shell.StartLoading();
        StartRoutine(Load());
    }

    System.Collections.IEnumerator Load()
    {
        var helper = AssetAddressHelper.Instance;
        yield return AssetAddressHelper.WaitForInit;
        var wait = helper.LoadAsset<Template>(SequenceDemo.SequenceName, t =>
        {
            if (t != null) World.Instantiate(t);
            else World.Log.Error("The demo sequence gave no template");
        });
        if (wait == null)
        {
            // Nothing will open the curtain: open it here and say so.
            Shell.RevealScene();
            Shell.ShowInternalIssuePopUp();
        }
    }
}
