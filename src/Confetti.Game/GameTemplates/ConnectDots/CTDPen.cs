using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameTemplates.ConnectDots;

/// <summary>
/// The pen of connect the dots: dragged from dot to dot, it draws the line through every dot connected so far and a
/// live line from the last one to itself. Each new segment gets sparkles along its middle part.
/// </summary>
public sealed class CTDPen : Draggable
{
    /// <summary>Share of a segment cut from each end before sparkles go on it: they sit on its middle 40 %.</summary>
    public const float ShineInset = 0.7f;
    public const float NoShineBelow = 0.5f, OneShineUpTo = 4f, ShineSpacing = 2.5f;

    public LineRenderer? completedLineRenderer;
    public LineRenderer? currentLineRenderer;
    public readonly List<Vector3> completedPositions = new();
    public List<Template> _shineForLinerendererLst = new();
    public TimerHoverAction? hoverAction;
    Color _completedColor, _currentColor;

    /// <summary>Every sparkle made so far, for the finish to fade them with the lines.</summary>
    public List<SceneObject> Sparkles { get; } = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        if (currentLineRenderer != null)
        {
            currentLineRenderer.Points.Clear();
            currentLineRenderer.Points.Add(Vector2.Zero);
            currentLineRenderer.Points.Add(Vector2.Zero);
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        hoverAction = GetComponent<TimerHoverAction>();
    }

    protected override void OnFrame()
    {
        if (currentLineRenderer == null || completedPositions.Count == 0) return;
        var last = completedPositions[^1];
        var p = Transform.Position;
        currentLineRenderer.Points[0] = new Vector2(last.X, last.Y);
        currentLineRenderer.Points[1] = new Vector2(p.X, p.Y);
    }

    public void AddCompletedPosition(Vector3 position)
    {
        completedPositions.Add(position);
        completedLineRenderer?.Points.Add(new Vector2(position.X, position.Y));
        if (completedPositions.Count >= 2) AddShineBetweenPositions(completedPositions[^1], completedPositions[^2]);
    }

    /// <summary>Hides both lines at once and brings them back to their colours after <paramref name="initialDelay"/>.</summary>
    public void RendererInit(float initialDelay)
    {
        if (completedLineRenderer is { } done)
        {
            _completedColor = done.Color;
            done.Color = done.Color.WithAlpha(0);
            FadeLine(done, _completedColor, 0.6f).SetDelay(initialDelay);
        }
        if (currentLineRenderer is { } live)
        {
            _currentColor = live.Color;
            live.Color = live.Color.WithAlpha(0);
            FadeLine(live, _currentColor, 0.6f).SetDelay(initialDelay);
        }
    }

    /// <summary>Both lines and the sparkles fade away (the picture takes over).</summary>
    public void FadeLines(float duration)
    {
        if (completedLineRenderer is { } done) FadeLine(done, done.Color.WithAlpha(0), duration);
        if (currentLineRenderer is { } live) FadeLine(live, live.Color.WithAlpha(0), duration);
        foreach (var s in Sparkles)
        {
            if (s.IsDestroyed) continue;
            foreach (var r in s.GetComponentsInChildren<SpriteRenderer>()) r.DoFade(0, duration);
        }
    }

    static Tween FadeLine(LineRenderer line, Color to, float duration) =>
        Tween.To(line.World, () => line.Color, c => line.Color = c, to, duration).SetTarget(line);

    /// <summary>Moves each end towards the other by <paramref name="percentage"/> of the distance (past 0.5 they cross).</summary>
    public static void DecreaseDistanceBetweenVectorsByPercentage(ref Vector3 pos1, ref Vector3 pos2, float percentage)
    {
        var d = pos1 - pos2;
        float dist = d.Length();
        var u = dist <= 0.00001f ? Vector3.Zero : d / dist;
        pos1 -= u * dist * percentage;
        pos2 += u * dist * percentage;
    }

    /// <summary>
    /// Where the sparkles of a segment go: none on a short one, one at a random place on a middling one, else one
    /// every <see cref="ShineSpacing"/> units from the shrunk start. Fills <paramref name="into"/>.
    /// </summary>
    public static void ShinePositions(Vector3 pos1, Vector3 pos2, GameRandom random, List<Vector3> into)
    {
        into.Clear();
        DecreaseDistanceBetweenVectorsByPercentage(ref pos1, ref pos2, ShineInset);
        var v = pos1 - pos2;
        float length = v.Length();
        if (length < NoShineBelow) return;
        if (length <= OneShineUpTo) { into.Add(pos2 + v * random.Range(0f, 1f)); return; }
        int n = (int)MathF.Floor(length / ShineSpacing);
        for (int j = 0; j < n; j++) into.Add(pos2 + v * ((float)j / n));
    }

    readonly List<Vector3> _shinePlaces = new();

    public void AddShineBetweenPositions(Vector3 pos1, Vector3 pos2)
    {
        if (_shineForLinerendererLst.Count == 0) return;
        ShinePositions(pos1, pos2, World.Random, _shinePlaces);
        foreach (var at in _shinePlaces)
        {
            var template = _shineForLinerendererLst[World.Random.Range(0, _shineForLinerendererLst.Count)];
            var shine = World.Instantiate(template, SceneObject.Parent);
            shine.Transform.Position = at;
            shine.Transform.Rotation = 0;
            Sparkles.Add(shine);
        }
    }
}
