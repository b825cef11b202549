using System.Numerics;
using Confetti.Game.GameTemplates.Tracing;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;
using Confetti.Game.GameUtils;

namespace Confetti.Game.Content;

/// <summary>
/// The tracing games: one mini-game per figure (a letter, a number, a shape), sequences per group. A letter set hands
/// over to the next set when it ends; numbers likewise; the last of a group goes back to the menus.
/// </summary>
public static class TracingTemplates
{
    // ---- tunables ----
    /// <summary>Side of the figure's square in world units, and where its centre stands.</summary>
    public static float FigureSize = 5.4f;
    public static Vector2 FigureAt = new(-1.7f, -0.25f);
    /// <summary>Where the picture word appears when a figure is done, and how tall its picture is.</summary>
    public static Vector2 WordAt = new(3.7f, 0.35f);
    public static float WordPictureSize = 2.6f;
    public static float WordLabelSize = 0.75f;
    public static float BrushSize = 0.95f;
    /// <summary>How far from the brush a finger may land and still grab it (world units, added to the brush).</summary>
    public static Vector2 BrushGrab = new(0.5f, 0.5f);
    /// <summary>Stamp scale on the 64-pixel brush: the sweep covers the figure's body.</summary>
    public static Vector2 StampScale = new(1.75f, 1.75f);
    public static Quality MaskQuality = Quality.High;
    public static float ConnectRadius = 0.22f;
    /// <summary>The brush flies to the next stroke in 1 / speed seconds.</summary>
    public static float FlightSpeed = 2.5f;
    /// <summary>Seconds the finished figure and its word stay before the mini-game ends.</summary>
    public static float WordSeconds = 1.8f;
    public const float HomeDelay = 1.5f;

    public static readonly string[] LetterSets = ["ABCDE", "FGHIJ", "KLMNO", "PQRST", "UVWXYZ"];
    public static readonly string[] NumberSets = ["12345", "67890"];
    public static readonly string[] Shapes = ["circle", "square", "triangle", "star", "heart", "balloon"];

    public const string LettersSequence = "TraceLettersSequence";
    public const string NumbersSequence = "TraceNumbersSequence";
    public const string ShapesSequence = "TraceShapesSequence";

    /// <summary>The first set keeps the group's name (the menus start it); later sets are named by their letters.</summary>
    public static string LetterSetName(int i) => i == 0 ? LettersSequence : $"TraceLetters{LetterSets[i]}Sequence";
    public static string NumberSetName(int i) => i == 0 ? NumbersSequence : $"TraceNumbers{NumberSets[i]}Sequence";

    public static string FigureTemplate(string group, string id) => $"Trace{group}_{id}";
    static string Address(string name) => "Tracing/" + name;

    static Sprite? Art(World world, string path) => SpriteLibrary.Of(world).LoadSprite(path);
    static AudioClip? Sound(World world, string path) => world.Audio.Load(Path.Combine(world.ContentRoot, path), world.Log);

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        for (int i = 0; i < LetterSets.Length; i++)
            RegisterGroup(catalogue, LetterSetName(i), "Letter", "Letters", LetterSets[i].Select(c => c.ToString()).ToArray(), i + 1 < LetterSets.Length ? LetterSetName(i + 1) : null);
        for (int i = 0; i < NumberSets.Length; i++)
            RegisterGroup(catalogue, NumberSetName(i), "Number", "Numbers", NumberSets[i].Select(c => c.ToString()).ToArray(), i + 1 < NumberSets.Length ? NumberSetName(i + 1) : null);
        RegisterGroup(catalogue, ShapesSequence, "Shape", "Shapes", Shapes, null);
    }

    static void RegisterGroup(AssetCatalogue catalogue, string sequence, string kind, string folder, string[] ids, string? next)
    {
        var addresses = new List<string>();
        foreach (var id in ids)
        {
            var name = FigureTemplate(kind, id);
            string document = $"{folder}/{id}.json";
            catalogue.RegisterTemplate(Address(name), Figure(name, folder, id));
            addresses.Add(Address(name));
        }
        catalogue.RegisterTemplate(Address(sequence), new Template(sequence, root => BuildSequence(root, addresses.ToArray(), next)));
    }

    /// <summary>The mini-game of one figure: the document "Json/Tracing/FOLDER/ID.json" and its pictures.</summary>
    public static Template Figure(string name, string folder, string id) =>
        new(name, root => BuildFigure(root, $"{folder}/{id}.json", folder.ToLowerInvariant() + "_" + id));

    static void BuildSequence(SceneObject root, string[] figures, string? next)
    {
        var w = root.World;
        var handler = root.AddComponent<GameSequenceHandler>(h =>
        {
            h.miniGamePrefabAddresses = figures;
            h.victorySoundClip = Sound(w, "Audios/Cheer.ogg");
            h.bgMusic = Sound(w, "Audios/InGameBGMusic.ogg");
        });
        handler.onSequenceComplete.AddListener(() =>
        {
            if (next != null) handler.Invoke(() => handler.LoadNextSequence(next), HomeDelay);
            else handler.Invoke(handler.GoBack, HomeDelay);
        });
    }

    /// <summary>
    /// One figure to trace: the white guide with its start dots and arrows, the coloured picture revealed through the
    /// mask the brush stamps, the brush waiting on the first stroke's start, and the picture word at the end.
    /// </summary>
    static void BuildFigure(SceneObject root, string document, string art)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var doc = TraceDocument.Load(w, document);
        if (doc == null)
        {
            // Refused with its log line: the sequence goes on to the next figure.
            game.onGameInit.AddListener(() => game.EndGame(0.5f));
            return;
        }

        var figure = w.CreateObject("Figure", root);
        figure.Transform.LocalPosition = new Vector3(FigureAt, 0);
        var container = figure.AddComponent<GeometryContainer>();
        doc.Build(container, FigureSize);

        var guide = w.CreateObject("Guide", figure);
        guide.AddComponent<SpriteRenderer>(r => { r.Sprite = Art(w, $"Sprites/Tracing/Guides/{art}.svg"); r.Size = new Vector2(FigureSize); r.SortingLayerName = SortingLayers.Midground; });
        var picture = w.CreateObject("Picture", figure);
        picture.AddComponent<SpriteRenderer>(r => { r.Sprite = Art(w, $"Sprites/Tracing/Figures/{art}.svg"); r.Size = new Vector2(FigureSize); r.SortingLayerName = SortingLayers.Midground; r.SortingOrder = 1; });

        var brush = w.CreateObject("Brush", root);
        brush.AddComponent<SpriteRenderer>(r => { r.Sprite = Art(w, "Sprites/Tracing/brush.svg"); r.Size = new Vector2(BrushSize); r.SortingLayerName = SortingLayers.Foreground; });
        var mover = brush.AddComponent<TraceBrushMover>(m => m.Speed = FlightSpeed);

        var painter = root.AddComponent<TracePainter>(p =>
        {
            p.TraceObject = picture.Transform;
            p.BrushObject = brush.Transform;
            p.RenderTextureQuality = MaskQuality;
            p.BrushScale = StampScale;
            p.BrushExtraBounds = BrushGrab;
        });
        var input = root.AddComponent<TraceInput>(i =>
        {
            i.TracePainter = painter;
            i.GeometryContainer = container;
            i.BrushMover = mover;
            i.ConnectRadius = ConnectRadius;
        });
        input.Enabled = false;
        var manager = root.AddComponent<TracingGameManager>(m => { m._traceInput = input; m._showLogs = true; });

        // The brush waits on the first stroke's start from the first frame.
        var first = doc.Strokes[0].Points[0];
        brush.Transform.Position = new Vector3(FigureAt + (first - new Vector2(TraceDocument.Box / 2)) / TraceDocument.Box * FigureSize, -0.1f);

        var word = BuildWord(root, doc);
        var pop = Sound(w, "Audios/Pop.ogg");
        var cheer = Sound(w, "Audios/Cheer.ogg");
        input.OnGeometryFinish.AddListener(g => { if (!input.Finished) Shell.PlaySound(pop); w.Log.Info($"Stroke traced: {g.Name}"); });
        manager.OnTraceComplete.AddListener(() =>
        {
            w.Log.Info($"Figure traced: {doc.Figure}");
            painter.Fill();
            brush.SetActive(false);
            Shell.PlaySound(cheer);
            word.SetActive(true);
            word.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
            word.Transform.DoScale(1f, 0.45f).SetEase(Ease.OutBack);
            game.EndGame(WordSeconds);
        });

        AddHandHint(root, game, manager, brush.Transform, container, doc);
        game.onGameInit.AddListener(() => input.Enabled = true);
    }

    /// <summary>The picture word: the picture (or as many of it as the number says) and the word under it.</summary>
    static SceneObject BuildWord(SceneObject root, TraceDocument doc)
    {
        var w = root.World;
        var word = w.CreateObject("Word", root);
        word.Transform.LocalPosition = new Vector3(WordAt, 0);
        var sprite = doc.WordPicture.Length > 0 ? Art(w, doc.WordPicture) : null;
        if (sprite != null)
        {
            int n = IsNumber(doc) ? doc.Count : 1;
            int columns = n <= 3 ? n : (n + 1) / 2;
            int rows = n <= 3 ? 1 : 2;
            float cell = n <= 1 ? WordPictureSize : MathF.Min(WordPictureSize / rows, 4.2f / Math.Max(1, columns));
            for (int i = 0; i < n; i++)
            {
                int row = i / Math.Max(1, columns), col = i % Math.Max(1, columns);
                int inRow = Math.Min(columns, n - row * columns);
                var o = w.CreateObject($"Word picture {i + 1}", word);
                o.Transform.LocalPosition = new Vector3((col - (inRow - 1) / 2f) * cell, (rows - 1) / 2f * cell - row * cell + (n <= 1 ? 0.5f : 0.1f), 0);
                o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.Size = new Vector2(cell * 0.92f); r.SortingLayerName = SortingLayers.Foreground; r.SortingOrder = 2; });
            }
        }
        var label = w.CreateObject("Word label", word);
        label.Transform.LocalPosition = new Vector3(0, -WordPictureSize / 2 - 0.15f, 0);
        label.AddComponent<TextLabel>(t => { t.Text = doc.Word; t.Font = "Comfortaa-Bold"; t.Size = WordLabelSize; t.SortingLayerName = SortingLayers.Foreground; t.SortingOrder = 3; });
        word.SetActive(false);
        return word;
    }

    static bool IsNumber(TraceDocument doc) => doc.Figure.Length == 1 && char.IsDigit(doc.Figure[0]);

    /// <summary>When the game begins, a hand drags the brush along the first stroke until the child grabs it.</summary>
    static void AddHandHint(SceneObject root, MiniGame game, TracingGameManager manager, Transform brush, GeometryContainer container, TraceDocument doc)
    {
        var w = root.World;
        var to = w.CreateObject("Hint end", container.SceneObject);
        var s = doc.Strokes[0];
        to.Transform.LocalPosition = new Vector3((s.Points[^1] - new Vector2(TraceDocument.Box / 2)) / TraceDocument.Box * FigureSize, 0);
        var hint = w.CreateObject("Hand Tutorial", root);
        HandTutorialBase.BuildHand(hint, Art(w, "Sprites/UI/hand_pointer.svg"));
        var tutorial = hint.AddComponent<BirthdayHandTutorial>();
        game.onGameInit.AddListener(() =>
        {
            tutorial.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Drag, fromPositionTransform = brush, toPositionTransform = to.Transform, duration = 1.4f });
            tutorial.PlayNextTutorial();
        });
        manager.OnTraceStart.AddListener(tutorial.HideTutorial);
    }
}

/// <summary>The tracing demonstration scene "trace-demo": a letter of lines and a letter of curves, the curves shown.</summary>
public static class TraceDemoScene
{
    public const string SceneName = "trace-demo";
    public const int BuildIndex = 931;

    public static void Register(SceneManager scenes, World world) => scenes.Register(BuildIndex, SceneName, _ => Build(world));

    public static void Build(World world)
    {
        GameBoot.EnsureShell(world);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var bg = world.CreateObject("Background");
        bg.AddComponent<SpriteRenderer>(r => { r.Sprite = SpriteLibrary.Of(world).LoadSprite("Sprites/Backgrounds/game_room.svg"); r.SortingLayerName = SortingLayers.Background; r.Size = new Vector2(12.8f, 7.2f); });
        var text = world.CreateObject("Fill");
        text.Transform.Position = new Vector3(3.7f, -2.6f, 0);
        var label = text.AddComponent<TextLabel>(t => { t.Font = "Comfortaa-Bold"; t.Size = 0.6f; t.SortingLayerName = SortingLayers.UI; });
        world.CreateObject("Trace Demo").AddComponent<TraceDemo>(d =>
        {
            d.DemoComponents.Add((GameTemplates.Tracing.Type.Line, TracingTemplates.Figure("TraceDemo_E", "Letters", "E")));
            d.DemoComponents.Add((GameTemplates.Tracing.Type.Curve, TracingTemplates.Figure("TraceDemo_S", "Letters", "S")));
            d.SelectedComponent = GameTemplates.Tracing.Type.Curve;
            d.SliderText = label;
            d.Background = bg;
            d.TutorialSprite = SpriteLibrary.Of(world).LoadSprite("Sprites/UI/hand_pointer.svg");
        });
    }
}
