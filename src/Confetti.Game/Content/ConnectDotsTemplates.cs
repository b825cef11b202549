using System.Numerics;
using Confetti.Game.GameTemplates.ConnectDots;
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
/// "Connect the Dots": one mini-game per figure document under content/Json/ConnectDots, and the sequence that
/// plays an easy figure first and others after. A figure that cannot be played costs one log line and its
/// mini-game ends at once, without a celebration, so the sequence goes on.
/// </summary>
public static class ConnectDotsTemplates
{
    // ---- tunables ----
    public const string SequenceName = "ConnectDotsSequence";
    public const string Folder = "ConnectDots";
    public const string DocumentFolder = "Json/ConnectDots";
    /// <summary>The picture's height in world units (the screen is 7.2 tall).</summary>
    public const float PictureHeight = 6.4f;
    public static readonly Vector3 PictureAt = new(0, -0.1f, 0);
    /// <summary>A dot's visual, before the dot's own scale: 1.1 × 0.85 shows 94 px on a 720 px screen.</summary>
    public const float DotSize = 1.1f;
    /// <summary>Touch radius of a dot (times the dot scale): a 102 px target.</summary>
    public const float DotRadius = 0.6f;
    public const float NumberSize = 0.62f;
    public const float PenSize = 1.5f;
    /// <summary>Seconds the pen rests on the next dot before it connects.</summary>
    public const float PenRest = 0.08f;
    public const float LineWidth = 0.14f;
    public static readonly Color LineColor = Color.FromHex("#FF5A8A"), LiveLineColor = Color.FromHex("#FF8FB1").WithAlpha(0.8f);
    public static readonly Color ConnectedColor = Color.FromHex("#9BE564");
    public static readonly Color FaintPicture = new(0.23f, 0.14f, 0.28f, 0.28f);
    /// <summary>Seconds the finished picture is admired before the celebration.</summary>
    public const float EndDelay = 3f;
    public const float HomeDelay = 2f;
    /// <summary>Seconds without a touch before the hand shows the next dot again.</summary>
    public const float HintIdle = 6f;

    /// <summary>The sequence's steps: each plays one figure of its group, picked at random.</summary>
    public static readonly string[][] Steps =
    [
        ["balloon"],
        ["star", "heart", "gift", "hat"],
        ["cake", "fish", "bunny"],
    ];

    public static string Address(string figure) => $"{Folder}/Figure_{figure}";

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        foreach (var doc in Steps.SelectMany(s => s))
        {
            var name = doc;
            catalogue.RegisterTemplate(Address(name), new Template("Figure_" + name, root => BuildFigure(root, name)));
        }
        catalogue.RegisterTemplate($"{Folder}/{SequenceName}", new Template(SequenceName, BuildSequence));
    }


    static void BuildSequence(SceneObject root) => GameSequence(root, HomeDelay, RandomPerGroup(Steps, Address));

    static void BuildFigure(SceneObject root, string document)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var figure = FigureDocument.Load(w.Log, Path.Combine(w.ContentRoot, DocumentFolder, document + ".json"));
        if (figure == null)
        {
            game.playConfettiOnEnd = false;
            game.onGameInit.AddListener(game.EndGame);
            return;
        }

        var bg = w.CreateObject("Background", root);
        bg.AddComponent<SpriteRenderer>(r => { r.Sprite = Art(w, "Sprites/Backgrounds/garden.svg"); r.SortingLayerName = SortingLayers.Background; r.SortingOrder = -10; r.Size = new Vector2(12.8f, 7.2f); });

        var board = w.CreateObject("Figure " + figure.Picture, root);
        board.Transform.LocalPosition = PictureAt;
        var picture = w.CreateObject("Picture", board);
        picture.AddComponent<SpriteRenderer>(r => { r.Sprite = Art(w, $"Sprites/{Folder}/{figure.Picture}.svg"); r.Size = new Vector2(PictureHeight); });
        var pictureGroup = picture.AddComponent<SpriteRendererGroup>(g => g.populateOnStart = true);

        var dots = w.CreateObject("Dots", board);
        for (int k = 0; k < figure.Dots.Count; k++)
        {
            var dot = w.CreateObject("Dot", dots);
            dot.Transform.LocalPosition = figure.DotLocal(k, PictureHeight);
        }
        var dotsGroup = dots.AddComponent<SpriteRendererGroup>();

        var dotArt = Art(w, $"Sprites/{Folder}/dot.svg");
        var visuals = new Template[figure.Dots.Count];
        for (int k = 0; k < visuals.Length; k++)
        {
            string number = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            visuals[k] = new Template("Dot visual " + number, o =>
            {
                o.AddComponent<SpriteRenderer>(r => { r.Sprite = dotArt; r.Size = new Vector2(DotSize); r.SortingOrder = 0; });
                var label = w.CreateObject("Number", o);
                label.Transform.LocalPosition = new Vector3(0, -0.02f, 0);
                label.AddComponent<TextLabel>(t => { t.Text = number; t.Size = NumberSize; t.Font = "Comfortaa-Bold"; t.SortingOrder = 1; });
            });
        }

        var pen = BuildPen(root, w);
        var handler = root.AddComponent<CTDHandler>(h =>
        {
            h.dotConnectSound = Sound(w, "Pop");
            h.gameCompletedSound = Sound(w, "Sparkle");
            h.circleColliderRadius = DotRadius;
            h.finalImageStartColor = FaintPicture;
            h.connectedColor = ConnectedColor;
            h.dotsRenderLst = visuals;
            h._finalImage = pictureGroup;
            h._dotsImage = dotsGroup;
            h.dotsParent = dots.Transform;
        });

        var burst = w.CreateObject("Connect sparkle", root).AddComponent<ParticleEmitter>(p =>
        {
            p.BurstCount = 10;
            p.Sprites.Add(Art(w, "Sprites/Props/star_sparkle.svg")!);
            p.Colors.Clear();
            p.Colors.AddRange([Color.FromHex("#FFC93C"), Color.FromHex("#FF8FB1"), Color.FromHex("#4CC9F0"), Color.White]);
            p.Gravity = new Vector2(0, -3);
            p.SpeedMin = 1.5f; p.SpeedMax = 3.5f;
            p.LifetimeMin = 0.5f; p.LifetimeMax = 0.9f;
            p.Spread = 360;
            p.StartSize = 0.3f;
        });
        handler.onDotConnected.AddListener(() => BurstAt(burst, handler, 10));
        handler.onAllDotsConnected.AddListener(() =>
        {
            BurstAt(burst, handler, 24);
            game.EndGame(EndDelay);
        });
        AddHandHint(root, game, handler, pen);
    }

    /// <summary>
    /// Once the dots stand in place, a hand drags the pen to the next dot, until the child touches the pen or a dot.
    /// Left alone after that, it comes back for the dot that is next then.
    /// </summary>
    static void AddHandHint(SceneObject root, MiniGame game, CTDHandler handler, CTDPen pen)
    {
        var hint = HandHint.Build(root);
        int idleAt = -1;
        void Show()
        {
            if (handler.IsFinished || handler.CurrentDotIndex >= handler.DotsCount) return;
            hint.Show(HandHint.Drag(pen.Transform, handler.Dots[handler.CurrentDotIndex]));
        }
        void Touched()
        {
            hint.Hide();
            // Each touch restarts the wait; only the last one brings the hand back.
            int at = ++idleAt;
            hint.Invoke(() => { if (at == idleAt && !pen.IsPointerDown) Show(); }, HintIdle);
        }
        game.onGameInit.AddListener(() => hint.Invoke(() => { if (idleAt < 0) Show(); }, handler.DotsCount * 0.15f + 0.6f));
        pen.onPointerDownEvent.AddListener(Touched);
        handler.onDotConnected.AddListener(Touched);
        handler.onAllDotsConnected.AddListener(hint.Hide);
    }

    /// <summary>Sparkles burst from the dot just connected.</summary>
    static void BurstAt(ParticleEmitter burst, CTDHandler handler, int count)
    {
        int k = Math.Clamp(handler.CurrentDotIndex - 1, 0, handler.DotsCount - 1);
        burst.Transform.Position = handler.Dots[k].Position;
        burst.Burst(count);
    }

    /// <summary>The crayon: its tip on the object's origin, the lines it draws beside it under the mini-game.</summary>
    static CTDPen BuildPen(SceneObject root, World w)
    {
        var lines = w.CreateObject("Lines", root);
        var done = lines.AddComponent<LineRenderer>(l => { l.Width = LineWidth; l.Color = LineColor; l.SortingLayerName = SortingLayers.Midground; l.SortingOrder = -1; });
        var liveObject = w.CreateObject("Live line", root);
        var live = liveObject.AddComponent<LineRenderer>(l => { l.Width = LineWidth * 0.7f; l.Color = LiveLineColor; l.SortingLayerName = SortingLayers.Midground; l.SortingOrder = -2; });

        var sparkleArt = Art(w, "Sprites/Props/star_sparkle.svg");
        Color[] tints = [Color.FromHex("#FFC93C"), Color.FromHex("#FFE28A"), Color.White];
        var shines = tints.Select((tint, i) => new Template("Line sparkle", o =>
        {
            o.AddComponent<SpriteRenderer>(r => { r.Sprite = sparkleArt; r.Color = tint; r.Size = new Vector2(0.42f); r.SortingLayerName = SortingLayers.Midground; r.SortingOrder = 20; });
            o.Transform.LocalScale = Vector3.Zero;
            o.Transform.DoScale(1f, 0.35f).SetEase(Ease.OutBack).OnComplete(() =>
                o.Transform.DoScale(0.7f, 0.6f + 0.15f * i).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
        })).ToList();

        var penObject = w.CreateObject("Pen", root);
        penObject.AddComponent<CircleCollider2D>(c => c.Radius = 0.45f);
        // The crayon's tip is the pen's point: the art hangs up and right of it, and its renderer ranks the pen above
        // the dot it lies on, so a touch there lifts the pen.
        var crayon = Art(w, $"Sprites/{Folder}/pen.svg");
        if (crayon != null) crayon.Pivot = new Vector2(0.06f, 0.06f);
        penObject.AddComponent<SpriteRenderer>(r => { r.Sprite = crayon; r.Size = new Vector2(PenSize); r.SortingLayerName = SortingLayers.Foreground; r.SortingOrder = 10; });
        var pen = penObject.AddComponent<CTDPen>(p =>
        {
            p.isHover = true;
            p.isDraggable = false;
            p.dragDelay = 0.2f;
            p.onIncorrectHandle = Draggable.ObjectResetType.ResetPosition;
            p.playPickUpSound = true;
            p.completedLineRenderer = done;
            p.currentLineRenderer = live;
            p._shineForLinerendererLst = shines;
        });
        penObject.AddComponent<TimerHoverAction>(t => t.TimeInSeconds = PenRest);
        return pen;
    }
}
