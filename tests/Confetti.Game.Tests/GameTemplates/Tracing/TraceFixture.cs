using System.Numerics;
using Confetti.Game.GameTemplates.Tracing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates.Tracing;

/// <summary>
/// A headless figure to trace: camera (1280×720 px, 100 px a world unit, origin at the screen centre), a picture of
/// <see cref="PictureSize"/> units drawn from a 512-pixel sprite at the origin, a brush, the painter and the input.
/// Strokes are given in world units. Events are written to <see cref="Events"/> as "start 1", "finish 2", ...
/// </summary>
sealed class TraceFixture
{
    public const float PictureSize = 8;
    public readonly HeadlessHost Host = new();
    public readonly List<string> Events = new();
    public readonly List<float> Progress = new();
    public World World => Host.World;
    public GeometryContainer Container = null!;
    public TracePainter Painter = null!;
    public TraceInput Input = null!;
    public TraceBrushMover? Mover;
    public Transform Brush = null!;

    public TraceFixture(Action<GeometryContainer> strokes, bool mover = true, Quality quality = Quality.Medium, float imagePixels = 512, Move direction = Move.Forward)
    {
        var cam = World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var figure = World.CreateObject("Figure");
        Container = figure.AddComponent<GeometryContainer>();
        strokes(Container);
        var picture = World.CreateObject("Picture", figure);
        picture.AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite("picture", imagePixels, imagePixels); r.Size = new Vector2(PictureSize); });
        var brush = World.CreateObject("Brush");
        brush.AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite("brush", 50, 50); r.Size = new Vector2(0.5f); });
        Brush = brush.Transform;
        if (mover) Mover = brush.AddComponent<TraceBrushMover>(m => m.Speed = 4);
        Painter = figure.AddComponent<TracePainter>(p => { p.TraceObject = picture.Transform; p.BrushObject = brush.Transform; p.RenderTextureQuality = quality; });
        Input = figure.AddComponent<TraceInput>(i =>
        {
            i.TracePainter = Painter;
            i.GeometryContainer = Container;
            i.BrushMover = Mover;
            i.ConnectRadius = 0.2f;
            i.MoveDirection = direction;
        });
        string N(Geometry g) => (Container.SegmentsData.FindIndex(d => d.Object == g) + 1).ToString();
        Input.OnGeometryStart.AddListener(g => Events.Add("start " + N(g)));
        Input.OnGeometryFinish.AddListener(g => Events.Add("finish " + N(g)));
        Input.OnGeometryCancel.AddListener(g => Events.Add("cancel " + N(g)));
        Input.OnAllGeometryFinish.AddListener(g => Events.Add("all " + N(g)));
        Input.OnBrake.AddListener(() => Events.Add("break"));
        Input.OnProgress.AddListener(Progress.Add);
        Host.StepFrames(2);
    }

    public static T Add<T>(GeometryContainer c, Vector2 start, Vector2 end, bool joined = false, Action<T>? more = null) where T : Geometry, new()
    {
        var o = c.World.CreateObject("Stroke", c.SceneObject);
        var g = o.AddComponent<T>(g => { g.Start = new Vector3(start, 0); g.End = new Vector3(end, 0); g.ShouldContinue = joined; more?.Invoke(g); });
        c.Objects.Add(g);
        return g;
    }

    public static void Line(GeometryContainer c, float x0, float y0, float x1, float y1, bool joined = false) => Add<Line>(c, new(x0, y0), new(x1, y1), joined);

    public static Vector2 Screen(Vector2 world) => new(640 + world.X * 100, 360 - world.Y * 100);
    public Vector2 BrushAt => new(Brush.Position.X, Brush.Position.Y);

    /// <summary>Presses on the brush, moves through the points (one frame each), and lifts there.</summary>
    public void Drag(params Vector2[] through)
    {
        Host.Input.Down(Screen(BrushAt));
        foreach (var p in through) Host.Input.Move(Screen(p));
        Host.Input.Up(Screen(through.Length > 0 ? through[^1] : BrushAt));
        Host.StepUntil(() => Host.Input.Pending == 0);
        Host.StepFrames(2);
    }

    /// <summary>Points from a to b in n steps, b included.</summary>
    public static Vector2[] Path(Vector2 a, Vector2 b, int n) => Enumerable.Range(1, n).Select(i => Vector2.Lerp(a, b, i / (float)n)).ToArray();

    /// <summary>Waits for a brush flight to land.</summary>
    public void Land() => Host.StepUntil(() => Mover == null || !Mover.IsBusy, 300);

    /// <summary>The mask value under a world point.</summary>
    public byte MaskAt(Vector2 world)
    {
        var image = Painter.GetDrawPosition(world) / Painter.Renderer.Quality;
        int x = Math.Clamp((int)image.X, 0, Painter.Renderer.Width - 1), y = Math.Clamp((int)image.Y, 0, Painter.Renderer.Height - 1);
        return Painter.Renderer.Mask[y * Painter.Renderer.Width + x];
    }
}
