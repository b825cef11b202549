using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameTemplates.Tracing;

/// <summary>
/// The tracing demonstration: one figure with its filler, driven by keys. Space steps through the strokes (then fills
/// to 100 %), Left and Right move the fill by a tenth, Enter turns the automatic fill on and off (back and forth,
/// 20 seconds a sweep, the finger and the fill keys idle meanwhile), Up shows or hides the brush, Down turns the
/// follow-path rotation on and off, Backspace restarts the scene. The fill shows as a whole percentage.
/// </summary>
public sealed class TraceDemo : Behaviour
{
    public const float SweepSeconds = 20f;
    public const float TutorialSeconds = 5f;
    /// <summary>The stroke indices the space key steps through (clamped to the figure's strokes).</summary>
    public static readonly int[] SpaceSteps = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    /// <summary>A figure template per stroke kind; the one of <see cref="SelectedComponent"/> is shown.</summary>
    public List<(Type Kind, Template Figure)> DemoComponents = new();
    public Type SelectedComponent = Type.Curve;
    public TextLabel? SliderText;
    public SceneObject? Background;
    public Sprite? TutorialSprite;

    TracePainter? _painter;
    TraceInput? _input;
    TraceFiller? _filler;
    SceneObject? _figure, _tutorial;
    float _fill;
    bool _auto;
    int _step = -1;
    Tween? _sweep;

    public float Fill => _fill;
    public bool AutoFill => _auto;
    public TraceFiller? Filler => _filler;

    protected override void OnStart()
    {
        var store = SettingsStore.Of(World);
        int runs = store.GetInt(StoredSettings.RunningCount, StoredSettings.RunningCountDefault) + 1;
        store.SetInt(StoredSettings.RunningCount, runs);
        store.Save();

        var chosen = DemoComponents.FindIndex(d => d.Kind == SelectedComponent);
        if (chosen < 0)
        {
            World.Log.Warn($"Trace demo: no figure of kind {SelectedComponent}");
            return;
        }
        _figure = World.Instantiate(DemoComponents[chosen].Figure, SceneObject);
        _painter = _figure.GetComponent<TracePainter>();
        _input = _figure.GetComponent<TraceInput>();
        var container = _figure.GetComponentInChildren<GeometryContainer>();
        _filler = _figure.AddComponent<TraceFiller>(f => { f.TracePainter = _painter; f.GeometryContainer = container; });
        _figure.GetComponent<Sequencing.MiniGame>()?.InitGame();
        if (runs <= 2 && TutorialSprite != null && _painter?.BrushObject != null) ShowTutorial(_painter.BrushObject);
        ShowFill();
    }

    void ShowTutorial(Transform brush)
    {
        _tutorial = World.CreateObject("Tutorial", brush.SceneObject);
        _tutorial.Transform.LocalPosition = new Vector3(0.35f, -0.45f, 0);
        _tutorial.AddComponent<SpriteRenderer>(r => { r.Sprite = TutorialSprite; r.Size = new Vector2(0.9f); r.SortingLayerName = "UI"; });
        this.Invoke(HideTutorial, TutorialSeconds);
    }

    public void HideTutorial()
    {
        if (_tutorial != null && !_tutorial.IsDestroyed) World.Destroy(_tutorial);
        _tutorial = null;
    }

    protected override void OnFrame()
    {
        var keys = World.Input.State;
        if (keys.KeyPressed(Key.Space)) StepStroke();
        if (!_auto && keys.KeyPressed(Key.Right)) SetFill(_fill + 0.1f);
        if (!_auto && keys.KeyPressed(Key.Left)) SetFill(_fill - 0.1f);
        if (keys.KeyPressed(Key.Enter)) SetAutoFill(!_auto);
        if (keys.KeyPressed(Key.Up)) SetCursor(!(_painter?.BrushObject?.SceneObject.ActiveSelf ?? true));
        if (keys.KeyPressed(Key.Down)) SetFollowPath(!(_painter?.SetBrushAngleFollowPath ?? false));
        if (keys.KeyPressed(Key.Backspace)) Restart();
    }

    /// <summary>The slider: reveals the figure up to <paramref name="progress"/> and puts the brush there.</summary>
    public void SetFill(float progress)
    {
        _fill = Math.Clamp(MathF.Round(progress, 4), 0, 1);
        if (_filler == null || _input == null) return;
        _filler.UpdateProgress(_fill, out int g, out int p);
        _input.SetProgress(g, p);
        ShowFill();
    }

    void StepStroke()
    {
        if (_filler == null || _input == null) return;
        var segments = _filler.LastGeometryIndex + 1;
        if (segments == 0) return;
        _step++;
        int last = Math.Min(SpaceSteps.Length, segments) - 1;
        if (_step > last)
        {
            _step = -1;
            SetFill(1);
            return;
        }
        int stroke = Math.Min(SpaceSteps[_step], segments - 1);
        _filler.UpdateGeometryProgress(stroke);
        _input.SetProgress(stroke, 0);
        _fill = _input.GetProgress();
        ShowFill();
    }

    public void SetAutoFill(bool on)
    {
        _auto = on;
        if (_input != null) _input.Enabled = !on;
        _sweep?.Kill();
        _sweep = null;
        if (!on) return;
        SetFill(0);
        _sweep = Tween.To(World, () => _fill, SetFill, 1f, SweepSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    public void SetCursor(bool visible) => _painter?.BrushObject?.SceneObject.SetActive(visible);

    public void SetBackground(bool visible) => Background?.SetActive(visible);

    public void SetFollowPath(bool on)
    {
        if (_painter == null) return;
        _painter.SetBrushAngleFollowPath = on;
        if (!on && _painter.BrushObject != null) _painter.BrushObject.LocalRotation = 0;
    }

    public void Restart()
    {
        var scene = World.Scenes.ActiveScene;
        if (scene.BuildIndex >= 0) World.Scenes.LoadSceneAsync(scene.BuildIndex);
    }

    void ShowFill()
    {
        if (SliderText != null) SliderText.Text = $"{MathF.Round(_fill * 100):0} %";
    }
}
