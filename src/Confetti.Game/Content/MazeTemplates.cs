using System.Numerics;
using Confetti.Game.GameTemplates.Maze;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;
using static Confetti.Game.Content.ContentKit;

namespace Confetti.Game.Content;

/// <summary>
/// The maze games: one mini-game per maze document under content/Json/Mazes, and the sequence "MazeSequence" that
/// plays an easy maze first and harder ones after. A character stands on the start tile and follows the finger
/// along the lit path to what waits on the end tile. A maze document that cannot be played costs one log line and
/// its mini-game ends at once, without a celebration, so the sequence goes on.
/// </summary>
public static class MazeTemplates
{
    // ---- tunables ----
    public const string SequenceName = "MazeSequence";
    public const string Folder = "Maze";
    public const string DocumentFolder = "Json/Mazes";
    /// <summary>The board's height in world units: a 7×7 maze keeps 96 px tiles on a 720 px screen.</summary>
    public const float BoardSpan = 6.72f;
    /// <summary>Tiles of small mazes grow up to this size, no further.</summary>
    public const float LargestTile = 1.6f;
    /// <summary>The walker's height, in tiles.</summary>
    public const float WalkerHeight = 1.05f;
    public const float GoalSize = 0.85f;
    /// <summary>Seconds the child sees the goal reached before the celebration.</summary>
    public const float EndDelay = 1.2f;
    public const float HomeDelay = 2f;
    /// <summary>Seconds after the game begins before the hand shows the way (the maze has scaled in by then).</summary>
    public const float HintDelay = 1f;

    /// <summary>The sequence's steps, easy to hard: each step plays one maze of its group, picked at random.</summary>
    public static readonly string[][] Steps =
    [
        ["01_puppy_cake"],
        ["02_bunny_balloons", "03_kitten_gift", "04_bear_cupcake"],
        ["05_panda_cake", "06_fox_balloons"],
        ["07_puppy_gift", "08_bunny_cake"],
    ];

    public static string Address(string document) => $"{Folder}/Maze_{document}";

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        foreach (var doc in Steps.SelectMany(s => s))
        {
            var name = doc;
            catalogue.RegisterTemplate(Address(name), new Template("Maze_" + name, root => BuildMazeGame(root, name)));
        }
        catalogue.RegisterTemplate($"{Folder}/{SequenceName}", new Template(SequenceName, BuildSequence));
    }


    static void BuildSequence(SceneObject root) => GameSequence(root, HomeDelay, RandomPerGroup(Steps, Address));

    /// <summary>Tile size for a maze: as big as fits the board, never above <see cref="LargestTile"/>.</summary>
    public static float TileSize(MazeDocument maze) => MathF.Min(LargestTile, BoardSpan / Math.Max(maze.Width, maze.Height));

    static void BuildMazeGame(SceneObject root, string document)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var maze = MazeDocument.Load(w.Log, Path.Combine(w.ContentRoot, DocumentFolder, document + ".json"));
        if (maze == null)
        {
            // Nothing to play: hand straight back to the sequence.
            game.playConfettiOnEnd = false;
            game.onGameInit.AddListener(game.EndGame);
            return;
        }

        var bg = w.CreateObject("Background", root);
        bg.AddComponent<SpriteRenderer>(r => { r.Sprite = Art(w, "Sprites/Backgrounds/garden.svg"); r.SortingLayerName = SortingLayers.Background; r.Size = new Vector2(12.8f, 7.2f); });

        float s = TileSize(maze);
        var board = w.CreateObject("Maze", root);
        var frame = w.CreateObject("Board", board);
        frame.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Art(w, "Sprites/Maze/board.svg");
            r.SortingLayerName = SortingLayers.Background;
            r.SortingOrder = 1;
            r.Size = new Vector2(maze.Width * s + 0.3f, maze.Height * s + 0.3f);
        });
        var tiles = w.CreateObject("Tiles", board);
        var pieces = new MazeSprites
        {
            TopLeft = Art(w, "Sprites/Maze/lit_corner_tl.svg"),
            TopRight = Art(w, "Sprites/Maze/lit_corner_tr.svg"),
            BottomLeft = Art(w, "Sprites/Maze/lit_corner_bl.svg"),
            BottomRight = Art(w, "Sprites/Maze/lit_corner_br.svg"),
            Horizontal = Art(w, "Sprites/Maze/lit_horizontal.svg"),
            Vertical = Art(w, "Sprites/Maze/lit_vertical.svg"),
        };
        var generator = board.AddComponent<MazeGenerator>(g =>
        {
            g._uniqueName = document;
            g._currentMode = Mode.Play;
            g._mazeParent = tiles.Transform;
            g._size = s;
            g._mazeTileTextures = pieces;
            g._startTileTexture = Art(w, "Sprites/Maze/lit_start.svg");
            g._endTileTexture = Art(w, "Sprites/Maze/lit_end.svg");
            g._mazeTilePrefab = TilePrefab(w);
            g._highlightColors = [Color.FromHex("#FF5A8A"), Color.FromHex("#4CC9F0"), Color.FromHex("#FFC93C")];
        });
        generator.LoadMaze(maze);
        foreach (var tile in generator._mazeTiles) DressTile(w, tile);

        var goal = w.CreateObject("Goal", root);
        goal.Transform.Position = generator.TileAt(maze.End)!.Transform.Position;
        goal.AddComponent<SpriteRenderer>(r => { r.Sprite = Art(w, $"Sprites/{maze.Goal}.svg"); r.SortingLayerName = SortingLayers.Foreground; r.Size = new Vector2(s * GoalSize); });

        var walker = w.CreateObject("Walker", root);
        walker.Transform.Position = generator.TileAt(maze.Start)!.Transform.Position + new Vector3(0, 0, -0.1f);
        var walkerArt = walker.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Art(w, $"Sprites/Characters/{maze.Walker}/idle.svg");
            r.SortingLayerName = SortingLayers.Foreground;
            r.SortingOrder = 2;
            r.Size = new Vector2(s * WalkerHeight * 0.8f, s * WalkerHeight);
        });
        var happy = Art(w, $"Sprites/Characters/{maze.Walker}/happy.svg");

        var sparkle = w.CreateObject("Sparkle", root).AddComponent<ParticleEmitter>(p =>
        {
            p.BurstCount = 36;
            p.Sprites.Add(Art(w, "Sprites/Props/star_sparkle.svg")!);
            p.Colors.Clear();
            p.Colors.AddRange([Color.FromHex("#FFC93C"), Color.FromHex("#FF8FB1"), Color.FromHex("#4CC9F0"), Color.White]);
            p.Gravity = new Vector2(0, -4);
            p.StartSize = 0.35f;
        });

        var manager = root.AddComponent<MazeGameManager>(m =>
        {
            m._mazeObjects = [board];
            m._startObject = walker;
            m._endObject = goal;
            m._indicator = walker.Transform;
            m._sparkleParticle = sparkle;
            m._gameOverSound = Sound(w, "RightFeedback");
            m._endDelay = EndDelay;
        });

        var pick = Sound(w, "ItemPick");
        var pop = Sound(w, "Pop");
        var wrong = Sound(w, "WrongFeedback");
        var shine = Sound(w, "Sparkle");
        manager.OnPointerDown.AddListener(t => { if (t.IsTileEnabled || t.IsStartTile) Shell.PlaySound(pick); });
        manager.OnTileChanged.AddListener((from, to) =>
        {
            // Raised before the tile lights: an unlit tile is a step forward, a lit one a step back.
            if (to.IsTileEnabled) return;
            to._spriteRenderer?.Transform.DoPunchScale(new Vector3(0.2f), 0.25f, 6);
            walker.Transform.DoPunchScale(new Vector3(0.08f), 0.2f, 4);
            // A wrong turn off the way to the end gets one soft boop, not one per tile.
            if (!to.IsCorrectTile && from.IsCorrectTile) Shell.PlaySound(wrong);
            else Shell.PlaySoundWithVariation(pop);
        });
        manager.OnMazeComplete.AddListener(_ =>
        {
            Shell.PlaySound(shine);
            if (happy != null) walkerArt.Sprite = happy;
            walker.Transform.DoPunchScale(new Vector3(0.25f), 0.5f, 6);
            goal.Transform.DoPunchScale(new Vector3(0.3f), 0.5f, 6);
        });
        AddHandHint(root, game, generator, maze);
    }

    /// <summary>A tile: a collider the finger finds and the piece shown when the path lights it.</summary>
    static Template TilePrefab(World w) => new("Tile", o =>
    {
        o.AddComponent<BoxCollider2D>(b => b.Size = Vector2.One);
        var piece = w.CreateObject("Piece", o);
        var r = piece.AddComponent<SpriteRenderer>(r => { r.SortingLayerName = SortingLayers.Midground; r.SortingOrder = 5; r.Size = Vector2.One; r.Enabled = false; });
        o.AddComponent<MazeTile>(t => t._spriteRenderer = r);
    });

    /// <summary>The ground of a tile: hedge everywhere, a road wherever the maze joins it to a neighbour.</summary>
    static void DressTile(World w, MazeTile tile)
    {
        var o = tile.SceneObject;
        Layer(w, o, "Hedge", "Sprites/Maze/hedge.svg", 2, 0);
        var joined = new List<MazeTile>(tile.GetInlets());
        joined.AddRange(tile.GetOutlets());
        if (joined.Count == 0) return;
        // Edges first, fills over them: the road's outline is drawn once around the whole shape, with no seams.
        Layer(w, o, "Road edge", "Sprites/Maze/road_hub_edge.svg", 3, 0);
        Layer(w, o, "Road", "Sprites/Maze/road_hub.svg", 4, 0);
        foreach (var n in joined)
        {
            var d = new Vector2(n.Cell.Column - tile.Cell.Column, n.Cell.Row - tile.Cell.Row);
            float angle = d.Y > 0 ? 0 : d.X < 0 ? 90 : d.Y < 0 ? 180 : -90;
            Layer(w, o, "Road arm edge", "Sprites/Maze/road_arm_edge.svg", 3, angle);
            Layer(w, o, "Road arm", "Sprites/Maze/road_arm.svg", 4, angle);
        }
    }

    static void Layer(World w, SceneObject tile, string name, string art, int order, float angle)
    {
        var o = w.CreateObject(name, tile);
        o.Transform.LocalRotation = angle;
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = Art(w, art); r.SortingLayerName = SortingLayers.Background; r.SortingOrder = order; r.Size = Vector2.One; });
    }

    /// <summary>When the game begins, a hand drags from the start along the first steps, until the child touches the maze.</summary>
    static void AddHandHint(SceneObject root, MiniGame game, MazeGenerator generator, MazeDocument maze)
    {
        var w = root.World;
        var hint = w.CreateObject("Hand Tutorial", root);
        HandTutorialBase.BuildHand(hint, Art(w, "Sprites/UI/hand_pointer.svg"));
        var tutorial = hint.AddComponent<BirthdayHandTutorial>();
        var way = maze.Solution();
        var to = generator.TileAt(way[Math.Min(2, way.Count - 1)])!;
        // The hand waits for the maze to scale in: its tiles stand in their places only then.
        game.onGameInit.AddListener(() => BehaviourExtensions.Invoke(tutorial, () =>
        {
            if (generator.IsDragging || generator.IsComplete) return;
            tutorial.handAnimations.Add(new HandAnimation
            {
                handTutorialType = HandTutorialType.Drag,
                fromPositionTransform = generator.TileAt(maze.Start)!.Transform,
                toPositionTransform = to.Transform,
                duration = 1.2f,
            });
            tutorial.PlayNextTutorial();
        }, HintDelay));
        generator.OnPointerDown.AddListener(_ => tutorial.HideTutorial());
    }
}
