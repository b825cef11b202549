/*
 * Builds jigsaw and slide puzzle games from data and registers them with the sequences that play
 * them. A PictureRecipe lists a picture's layers, and a JigsawSpec or SlideSpec adds its grid or
 * start order. A game builder has the picture composed, cuts it with PuzzleCutter, makes slots and
 * draggables, then wires a manager to the MiniGame. The component that owns the texture is added
 * before the picture is made; if no picture results, the game logs an error and ends so the
 * sequence can move on. Twinkle animates the stars laid over a finished slide puzzle.
 */
using System.Numerics;
using Confetti.Game.GameTemplates.Puzzles;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Content;

/// <summary>
/// The puzzle games: two jigsaws (pieces popping up around the board, then pieces sliding in) and two slide
/// puzzles, with pictures made from the art kit. Short names "JigsawSequence" and "SlidePuzzleSequence".
/// </summary>
public static class PuzzleTemplates
{
    // ---- tunables ----
    public const float PixelsPerUnit = 128;
    /// <summary>A piece waits at this size and grows to its real size while held.</summary>
    public const float WaitingScale = 0.58f;
    /// <summary>Share of a cell a slot's drop area covers: a piece must be near its place to be taken.</summary>
    public const float SlotReach = 0.5f;
    /// <summary>
    /// Matches the width of a strip, so strips in neighbouring slots touch: 1302 pixels / 3 / 128
    /// is 3.3906. A picture of another width needs another gap.
    /// </summary>
    public const float SlideStripGap = 3.39f;
    public const float HomeDelay = 2f;

    public const string JigsawSequenceName = "JigsawSequence";
    public const string SlidePuzzleSequenceName = "SlidePuzzleSequence";
    const string Folder = "Puzzles/";

    /// <summary>A picture from the kit: its size in pixels (at <see cref="PixelsPerUnit"/>) and its layers.</summary>
    public sealed record PictureRecipe(string Name, int Width, int Height, PictureLayer[] Layers);

    /// <summary>A jigsaw: its picture, its grid, where the board stands and where each piece waits (world units).</summary>
    public sealed record JigsawSpec(string Address, PictureRecipe Picture, int Columns, int Rows, Vector2 Board, Vector3[] Waiting);

    /// <summary>A slide puzzle: its picture and the slot each strip (in solved order) starts in.</summary>
    public sealed record SlideSpec(string Address, PictureRecipe Picture, int[] StartSlots);

    /// <summary>
    /// Places a layer by corner and size in picture pixels, and it may run over the edges: the
    /// kitchen, starting at -128 and 1024 wide, reaches 128 past both sides of a 768-pixel picture.
    /// </summary>
    static PictureLayer L(string path, int x, int y, int w, int h) => new("Sprites/" + path + ".svg", x, y, w, h);

    /// <summary>
    /// At 128 pixels per unit this is 6 × 4.5 units, and the 3 × 2 grid cuts it into cells of 256 ×
    /// 288 pixels. The backdrop comes first in the list and the things in front of it after.
    /// </summary>
    public static readonly PictureRecipe CakePicture = new("cake_party", 768, 576,
    [
        L("Backgrounds/kitchen", -128, 0, 1024, 576),
        L("Props/bunting", 84, -10, 600, 150),
        L("Props/table", 34, 300, 700, 350),
        L("Props/cupcake_pink", 30, 250, 210, 210),
        L("Props/cupcake_blue", 528, 250, 210, 210),
        L("Props/cake_strawberry", 200, 110, 370, 370),
    ]);

    public static readonly PictureRecipe FriendsPicture = new("garden_friends", 720, 540,
    [
        L("Backgrounds/garden", -120, 0, 960, 540),
        L("Props/balloon_red", 30, 30, 130, 195),
        L("Props/balloon_yellow", 560, 20, 130, 195),
        L("Characters/bunny/happy", 50, 130, 300, 375),
        L("Characters/puppy/happy", 370, 130, 300, 375),
    ]);

    public static readonly PictureRecipe PartyPicture = new("party_room", 1302, 640,
    [
        L("Backgrounds/game_room", 0, -46, 1302, 732),
        L("Props/bunting", 90, -20, 1120, 220),
        L("Props/table", 340, 380, 620, 310),
        L("Characters/fox/happy", 70, 170, 320, 400),
        L("Props/cake_chocolate", 490, 170, 320, 320),
        L("Characters/bear/happy", 910, 170, 320, 400),
    ]);

    public static readonly PictureRecipe GiftPicture = new("garden_gifts", 1302, 640,
    [
        L("Backgrounds/garden", 0, -46, 1302, 732),
        L("Props/balloon_purple", 40, 10, 150, 225),
        L("Props/balloon_blue", 1110, 10, 150, 225),
        L("Characters/kitten/happy", 90, 180, 320, 400),
        L("Props/giftbox_red", 470, 300, 230, 230),
        L("Props/giftbox_yellow_stripes", 640, 330, 200, 200),
        L("Characters/panda/happy", 890, 180, 320, 400),
    ]);

    /// <summary>Piece k of a jigsaw waits at Waiting[k]: the pieces of the top row first, left to right.</summary>
    public static readonly JigsawSpec CakeJigsaw = new(Folder + "JigsawCake", CakePicture, 3, 2, new(-2.35f, -0.15f),
        [new(2.55f, 2.2f, -6), new(5.05f, 0f, 5), new(2.55f, -2.3f, 4), new(5.05f, 2.2f, 6), new(2.55f, 0f, -4), new(5.05f, -2.3f, -5)]);

    /// <summary>
    /// The places are not in picture order: piece 1, top right, waits at the lower right, and piece
    /// 2, bottom left, at the upper right. The third number is a turn that BuildJigsaw reads and
    /// BuildSlidingJigsaw does not, so a value other than 0 would change nothing here.
    /// </summary>
    public static readonly JigsawSpec FriendsJigsaw = new(Folder + "JigsawFriends", FriendsPicture, 2, 2, new(-2.3f, -0.15f),
        [new(3.2f, 1.35f, 0), new(5.3f, -1.45f, 0), new(5.3f, 1.35f, 0), new(3.2f, -1.45f, 0)]);

    /// <summary>
    /// Entry i is the slot where strip i starts: strip 0 stands on the right, strip 1 on the left
    /// and strip 2 in the middle. The numbers must be 0, 1 and 2 once each; a repeat would stack
    /// two strips, and a 3 would run past the positions array. Neither this order nor the next
    /// leaves a strip in its own place.
    /// </summary>
    public static readonly SlideSpec PartySlide = new(Folder + "SlideParty", PartyPicture, [2, 0, 1]);
    public static readonly SlideSpec GiftSlide = new(Folder + "SlideGifts", GiftPicture, [1, 2, 0]);

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        catalogue.RegisterTemplate(CakeJigsaw.Address, new Template("JigsawCake", r => BuildJigsaw(r, CakeJigsaw)));
        catalogue.RegisterTemplate(FriendsJigsaw.Address, new Template("JigsawFriends", r => BuildSlidingJigsaw(r, FriendsJigsaw)));
        catalogue.RegisterTemplate(PartySlide.Address, new Template("SlideParty", r => BuildSlidePuzzle(r, PartySlide)));
        catalogue.RegisterTemplate(GiftSlide.Address, new Template("SlideGifts", r => BuildSlidePuzzle(r, GiftSlide)));
        catalogue.RegisterTemplate(Folder + JigsawSequenceName, new Template(JigsawSequenceName, r => BuildSequence(r, JigsawSequenceName, CakeJigsaw.Address, FriendsJigsaw.Address)));
        catalogue.RegisterTemplate(Folder + SlidePuzzleSequenceName, new Template(SlidePuzzleSequenceName, r => BuildSequence(r, SlidePuzzleSequenceName, PartySlide.Address, GiftSlide.Address)));
    }

    /// <summary>
    /// Plays the games in the order given. When the sequence reports completion, GoBack follows
    /// HomeDelay seconds later through the handler's Invoke.
    /// </summary>
    public static void BuildSequence(SceneObject root, string name, params string[] games)
    {
        var w = root.World;
        var handler = root.AddComponent<GameSequenceHandler>(h =>
        {
            h.miniGamePrefabAddresses = games;
            h.victorySoundClip = SequenceDemo.Sound(w, "Audios/Cheer.ogg");
            h.bgMusic = SequenceDemo.Sound(w, "Audios/InGameBGMusic.ogg");
        });
        handler.onSequenceComplete.AddListener(() => handler.Invoke(handler.GoBack, HomeDelay));
    }

    static Sprite? Art(World w, string path) => SequenceDemo.Art(w, path);

    static SpriteRenderer Picture(SceneObject o, Sprite? sprite, string layer, int order = 0) =>
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; });

    /// <summary>A game that cannot be played says so and ends, so the sequence goes on.</summary>
    static void EndsAtOnce(SceneObject root, MiniGame game, string why)
    {
        // The end is asked for from onGameInit and not during building. The builders return
        // straight after calling this, so no pieces or manager listeners exist in that case.
        game.onGameInit.AddListener(() =>
        {
            root.World.Log.Error($"Puzzle \"{root.Name}\" ends at once: {why}");
            game.EndGame(0.5f);
        });
    }

    /// <summary>
    /// Returns null when the picture cannot be composed, which callers must check before reading
    /// its size. Otherwise the texture is handed to the owner component, which is why callers pass
    /// one they have already added.
    /// </summary>
    static Texture2D? MakePicture(Component owner, PictureRecipe p)
    {
        var tex = PuzzlePicture.Compose(owner.World, p.Name, p.Width, p.Height, p.Layers);
        return tex == null ? null : owner.Own(tex);
    }

    /// <summary>A board behind the picture: the kit's panel, a little larger than the picture.</summary>
    static SceneObject Board(SceneObject parent, Vector2 size)
    {
        var board = parent.World.CreateObject("Board", parent);
        Picture(board, Art(parent.World, "Sprites/UI/panel.svg"), SortingLayers.Background, 1).Size = size + new Vector2(0.7f);
        return board;
    }

    // ---- the jigsaw whose pieces pop up around the board ----

    public static void BuildJigsaw(SceneObject root, JigsawSpec spec)
    {
        // The pieces are made at their solved places under Split Area, and where they wait is
        // passed separately as partsData. The manager takes over at game start, and its OnGameOver
        // plays the cheer and ends the game.
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var manager = root.AddComponent<JigsawPuzzlePartsManager>();
        var picture = MakePicture(manager, spec.Picture);
        if (picture == null) { EndsAtOnce(root, game, "its picture could not be made"); return; }

        var size = new Vector2(picture.Width, picture.Height) / PixelsPerUnit;
        var at = new Vector3(spec.Board, 0);
        var dotted = w.CreateObject("Outline", root);
        dotted.Transform.LocalPosition = at;
        Picture(dotted, Art(w, "Sprites/UI/panel.svg"), SortingLayers.Background, 1).Size = size + new Vector2(0.7f);
        var final = w.CreateObject("Final Image", dotted);
        Picture(final, PuzzleCutter.Framed(manager, picture, PixelsPerUnit), SortingLayers.Foreground, 50);
        final.SetActive(false);

        var area = w.CreateObject("Split Area", root);
        area.Transform.LocalPosition = at;
        var pieces = PuzzleCutter.Cut(manager, picture, spec.Columns, spec.Rows, PixelsPerUnit, knobs: true, () => w.Random.Chance(0.5f));
        // One cell in world units: (6, 4.5) / (3, 2) is (2, 2.25). Pieces use it as their press
        // area, whatever their knobs add or take away.
        var cell = size / new Vector2(spec.Columns, spec.Rows);
        var waiting = new List<LocalPositionRotationAndScale>();
        var draggables = new List<Draggable>();
        var slots = new List<Transform>();
        for (int k = 0; k < pieces.Count; k++)
        {
            var p = pieces[k];
            var piece = w.CreateObject($"Piece {k}", area);
            piece.Transform.LocalPosition = new Vector3(p.Centre, 0);
            Picture(piece, p.Piece, SortingLayers.Foreground, k);
            piece.AddComponent<BoxCollider2D>(b => b.Size = cell);
            var d = piece.AddComponent<Draggable>(d =>
            {
                d.shouldScale = true;
                d.draggingScale = 1;
                d.scalingDuration = 0.25f;
                d.playPickUpSound = true;
                d.playCorrectFeedbackSound = true;
                d.playIncorrectFeedbackSound = true;
            });
            draggables.Add(d);

            var slot = w.CreateObject($"Slot {k}", area);
            slot.Transform.LocalPosition = new Vector3(p.Centre, 0);
            Picture(slot, p.Slot, SortingLayers.Background, 2);
            // Half a cell, 1 × 1.125 for the cake, around the piece's solved centre. Neighbouring
            // slots are 2 and 2.25 apart, so their drop areas stay clear of one another.
            slot.AddComponent<BoxCollider2D>(b => b.Size = cell * SlotReach);
            slot.AddComponent<Container>();
            slots.Add(slot.Transform);

            // Wraps round if there are more pieces than places, which would make two pieces share
            // one; an empty Waiting would divide by zero. The cake has six of both.
            var wait = spec.Waiting[k % spec.Waiting.Length];
            // Waiting is in world units and the pose is local to Split Area, hence the
            // subtraction: piece 0 at (2.55, 2.2) less the board at (-2.35, -0.15) gives (4.9,
            // 2.35). This holds while the root stands at the origin. Z becomes the turn, not a
            // depth.
            waiting.Add(new LocalPositionRotationAndScale(new Vector3(wait.X, wait.Y, 0) - at, new Vector3(0, 0, wait.Z), new Vector3(WaitingScale, WaitingScale, 1)));
        }
        manager.splitArea = area;
        manager.partsData = waiting.ToArray();
        manager.dottedLine = dotted.Transform;
        manager.finalImage = final.Transform;
        manager.partsEnterClip = SequenceDemo.Sound(w, "Audios/Pop.ogg");
        manager.OnCorrectPlacement.AddListener(() => Shell.PlayClip("Sparkle"));
        manager.OnGameOver.AddListener(() => { Shell.PlayClip("Cheer"); game.EndGame(1f); });
        game.onGameInit.AddListener(() =>
        {
            // Checked at game start, when the fields above have been filled; a puzzle with a piece
            // missing ends itself instead of leaving the child with one that cannot be solved.
            if (manager.IsPlayable) manager.OnGameInit();
            else { w.Log.Error($"Puzzle \"{root.Name}\" ends at once: a piece is missing"); game.EndGame(0.5f); }
        });
        // Before the pieces pop up they are nowhere to be seen.
        foreach (var d in draggables) d.Transform.LocalScale = Vector3.Zero;
        SequenceDemo.AddHandHint(root, game, draggables, d => slots[draggables.IndexOf(d)]);
    }

    // ---- the jigsaw whose pieces slide in from the side ----

    public static void BuildSlidingJigsaw(SceneObject root, JigsawSpec spec)
    {
        // Here the slots carry the placing rules, a tag, a fixed centre and a scale, and the
        // pieces sit in docks beside the board. The MiniGame owns the picture, as the manager is
        // added only once the picture is known to exist.
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var holder = w.CreateObject("Puzzle", root);
        holder.Transform.LocalPosition = new Vector3(spec.Board, 0);
        var picture = MakePicture(game, spec.Picture);
        if (picture == null) { EndsAtOnce(root, game, "its picture could not be made"); return; }
        var size = new Vector2(picture.Width, picture.Height) / PixelsPerUnit;
        Board(holder, size);
        holder.AddComponent<Counter>();
        // The whole picture, faint until the last piece is in.
        Picture(holder, PuzzleCutter.Framed(game, picture, PixelsPerUnit), SortingLayers.Background, 2).Color = new Color(1, 1, 1, 0.3f);
        var manager = holder.AddComponent<JigsawRandomGameManager>();

        var pieces = PuzzleCutter.Cut(game, picture, spec.Columns, spec.Rows, PixelsPerUnit, knobs: true, () => w.Random.Chance(0.5f));
        var cell = size / new Vector2(spec.Columns, spec.Rows);
        var slotRow = w.CreateObject("Slots", holder);
        var docks = w.CreateObject("Docks", holder);
        var draggables = new List<Draggable>();
        var slots = new List<Transform>();
        for (int k = 0; k < pieces.Count; k++)
        {
            var p = pieces[k];
            var slot = w.CreateObject($"Slot {k}", slotRow);
            slot.Transform.LocalPosition = new Vector3(p.Centre, 0);
            Picture(slot, p.Slot, SortingLayers.Background, 3);
            slot.AddComponent<BoxCollider2D>(b => b.Size = cell * SlotReach);
            slot.AddComponent<Container>(c =>
            {
                // Piece k carries the same text, which pairs it with slot k, and the invariant
                // culture keeps that text the same on any device. Reading k here needs the
                // callback to run inside AddComponent: a for loop has a single k, and a callback
                // run later would see its final value.
                c.tagToCompare = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                c.storageParent = slot.Transform;
                c.useFixedPositions = true;
                c.fixedPositions = [Vector3.Zero];
                c.animate = true;
                c.animDuration = 0.3f;
                c.setScaleOnHandle = true;
                c.childLocalScale = 1;
                c.scalingDuration = 0.3f;
                c.setSortingLayer = true;
                c.sortingLayer = SortingLayers.Midground;
            });
            slots.Add(slot.Transform);

            var wait = spec.Waiting[k % spec.Waiting.Length];
            var dock = w.CreateObject($"Dock {k}", docks);
            // This is a world position, so the Waiting numbers go in unchanged although the dock
            // hangs under the shifted holder. The piece is a child at the dock's origin, which
            // makes local zero its waiting place.
            dock.Transform.Position = new Vector3(wait.X, wait.Y, 0);
            var piece = w.CreateObject($"Piece {k}", dock);
            piece.Transform.LocalScale = new Vector3(WaitingScale, WaitingScale, 1);
            Picture(piece, p.Piece, SortingLayers.Foreground, k);
            piece.AddComponent<BoxCollider2D>(b => b.Size = cell);
            draggables.Add(piece.AddComponent<Draggable>(d =>
            {
                d.tagToCompare = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                d.shouldScale = true;
                d.draggingScale = 1;
                d.scalingDuration = 0.25f;
                d.playPickUpSound = true;
                d.playCorrectFeedbackSound = true;
                d.playIncorrectFeedbackSound = true;
            }));
        }
        game.onGameInit.AddListener(manager.OnGameInit);
        game.onGameInit.AddListener(() => Shell.PlayClip("Whoosh"));
        holder.GetComponent<Counter>()!.onTargetReached.AddListener(_ => Shell.PlayClip("Cheer"));
        SequenceDemo.AddHandHint(root, game, draggables, d => slots[draggables.IndexOf(d)]);
    }

    // ---- the slide puzzle ----

    public static void BuildSlidePuzzle(SceneObject root, SlideSpec spec)
    {
        // The count of three strips is fixed throughout the method. Strip i, counted from the left
        // of the picture, belongs in slot i; the manager hears the strip's index on press and the
        // slot's index on drop.
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var manager = root.AddComponent<SlidePuzzleManager>();
        var picture = MakePicture(manager, spec.Picture);
        if (picture == null) { EndsAtOnce(root, game, "its picture could not be made"); return; }
        var size = new Vector2(picture.Width, picture.Height) / PixelsPerUnit;
        var strips = PuzzleCutter.Cut(manager, picture, 3, 1, PixelsPerUnit, knobs: false, () => false);
        manager.sprite = PuzzleCutter.Framed(manager, picture, PixelsPerUnit);
        manager.stripSprites = strips.Select(s => s.Piece).ToArray();
        manager.positions = [new(-SlideStripGap, 0, 0), new(0, 0, 0), new(SlideStripGap, 0, 0)];

        Board(root, size + new Vector2(0.3f, 0));
        var shadow = w.CreateObject("Shadow", root);
        manager.shadow = Picture(shadow, null, SortingLayers.Background, 2);
        manager.shadow.Color = new Color(1, 1, 1, 0.25f);

        var slotRow = w.CreateObject("Slots", root);
        var stripRow = w.CreateObject("Strips", root);
        var stripSize = new Vector2(size.X / 3, size.Y);
        manager.containers = new Transform[3];
        manager.draggables = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            // A copy for each turn of the loop: the listener runs after the loop is over, when i
            // itself is 3.
            int index = i;
            var slot = w.CreateObject($"Slot {i}", slotRow);
            slot.Transform.Position = manager.positions[i];
            // About 1.53 × 4 units. Being under half a strip wide, it keeps the three drop areas
            // about 1.86 apart.
            slot.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(stripSize.X * 0.45f, stripSize.Y * 0.8f));
            // Slots and strips share one tag, so a strip may be dropped in any slot, unlike the
            // sliding jigsaw's numbered pairs. Judging the order is left to the manager.
            var c = slot.AddComponent<Container>(c => c.tagToCompare = "strip");
            c.onHandleInteraction.AddListener(_ => manager.Container_OnHandle(index));
            manager.containers[i] = slot.Transform;
        }
        // Made after the slots: where a strip lies over a slot, a press takes the strip.
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            var strip = w.CreateObject($"Strip {i}", stripRow);
            strip.Transform.Position = manager.positions[spec.StartSlots[i]];
            Picture(w.CreateObject("Art", strip), null, SortingLayers.Midground, i);
            strip.AddComponent<BoxCollider2D>(b => b.Size = stripSize);
            var d = strip.AddComponent<Draggable>(d =>
            {
                d.tagToCompare = "strip";
                d.shouldScale = true;
                d.draggingScale = 1.05f;
                d.scalingDuration = 0.2f;
                d.playPickUpSound = true;
                d.playCorrectFeedbackSound = true;
                d.playIncorrectFeedbackSound = true;
            });
            d.onPointerDownEvent.AddListener(() => manager.Draggable_OnPointerDown(index));
            // A strip lands back at its own size wherever it goes.
            d.onCorrectHandledEvent.AddListener(() => strip.Transform.DoScale(Vector3.One, 0.2f));
            manager.draggables[i] = strip.Transform;
        }
        var final = w.CreateObject("Final Image", root);
        Picture(final, null, SortingLayers.Foreground, 40);
        final.SetActive(false);
        manager.finalImage = final;
        manager.sparkleEffect = Sparkles(root, size);
        // Comes after sprites, positions, containers, strips, shadow and final image are set, so
        // that the manager finds them filled.
        manager.SetupSprites();
        // The hint drags the first strip to the left slot, where it belongs.
        var held = manager.draggables.Select(t => t.SceneObject.GetComponent<Draggable>()!).ToList();
        SequenceDemo.AddHandHint(root, game, held, _ => manager.containers[0]);
    }

    /// <summary>Stars that twinkle over the finished picture.</summary>
    static SceneObject Sparkles(SceneObject root, Vector2 size)
    {
        var w = root.World;
        var sparkles = w.CreateObject("Sparkles", root);
        var star = Art(w, "Sprites/Props/star_sparkle.svg");
        // Shares of the picture's size from its centre: the first star stands at (-0.42 × 10.17,
        // 0.38 × 5), about (-4.27, 1.9). Values under 0.5 keep a star's centre inside the picture.
        Vector2[] spots = [new(-0.42f, 0.38f), new(0.05f, 0.45f), new(0.4f, 0.3f), new(-0.3f, -0.35f), new(0.35f, -0.4f)];
        for (int i = 0; i < spots.Length; i++)
        {
            var s = w.CreateObject($"Star {i}", sparkles);
            s.Transform.LocalPosition = new Vector3(spots[i] * size, 0);
            Picture(s, star, SortingLayers.Foreground, 60);
            // Staggers the stars: they start to grow after 0, 0.08, 0.16, 0.24 and 0.32 seconds.
            s.AddComponent<Twinkle>(t => t.delay = 0.08f * i);
        }
        sparkles.SetActive(false);
        return sparkles;
    }
}

/// <summary>A star that pops up when shown and then breathes, turning slowly.</summary>
public sealed class Twinkle : Behaviour
{
    public float delay;
    public float size = 0.6f;

    /// <summary>
    /// The scale goes to zero first, so the star is unseen while its delay runs and pops afresh at
    /// each enabling. OutBack overshoots the size a little before settling.
    /// </summary>
    protected override void OnEnabled()
    {
        Transform.LocalScale = Vector3.Zero;
        Transform.DoScale(new Vector3(size, size, 1), 0.4f).SetEase(Ease.OutBack).SetDelay(delay);
    }

    /// <summary>
    /// Multiplied by the frame time, so the speed does not depend on the frame rate: 40 degrees a
    /// second, a full turn in 9 seconds.
    /// </summary>
    protected override void OnFrame() => Transform.LocalRotation += 40 * World.Clock.DeltaTime;
}
