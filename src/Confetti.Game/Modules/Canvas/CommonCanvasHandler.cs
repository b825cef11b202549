using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Modules;

public enum PanelVisibility { Show = 0, Hide = 1 }

/// <summary>
/// The shared overlay canvas: slides modal panels in from above and out to below over one dimming background, and
/// blocks touch for the half second of each slide (as its own requester, so a transition's block outlives it).
/// </summary>
public sealed class CommonCanvasHandler : Behaviour
{
    public readonly record struct VisibilityState(Color PanelColor, Vector3 StartPos, Vector3 EndPos);

    public const float AnimDuration = 0.5f;

    public SceneObject? commonCanvas;
    public SceneObject? backgroundPanel;

    readonly VisibilityState[] _visibilityStates =
    [
        new(new Color(0, 0, 0, 0.75f), new Vector3(0, 1500, 0), Vector3.Zero),
        new(new Color(0, 0, 0, 0), Vector3.Zero, new Vector3(0, -1500, 0)),
    ];

    readonly Dictionary<SceneObject, Sequence> _running = new();

    public static CommonCanvasHandler? Instance => SingletonRegistry.Current?.Get<CommonCanvasHandler>();
    public SceneObject? CommonCanvas => commonCanvas;
    public VisibilityState StateOf(PanelVisibility v) => _visibilityStates[(int)v];

    protected override void OnCreated() => SingletonRegistry.Of(World).Set(this);

    protected override void OnStart()
    {
        // A screen-space canvas needs no camera: it stays over whatever scene is loaded.
        backgroundPanel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        SingletonRegistry.Of(World).ClearIf(this);
        foreach (var (panel, seq) in _running) { seq.Kill(); TouchBlockHandler.Block(panel, false); }
        _running.Clear();
    }

    /// <summary>Puts a panel into its hidden state: transparent, 1500 units below.</summary>
    public void InitPanel(SceneObject targetPanel)
    {
        var hide = _visibilityStates[(int)PanelVisibility.Hide];
        PanelView.SetColor(targetPanel, hide.PanelColor);
        PanelView.SetAnchored(targetPanel, new Vector2(hide.EndPos.X, hide.EndPos.Y));
    }

    public void SetVisibility(PanelVisibility panelVisibility, SceneObject targetPanel)
    {
        var s = _visibilityStates[(int)panelVisibility];
        bool showing = panelVisibility == PanelVisibility.Show;
        bool busy = _running.ContainsKey(targetPanel);
        // Already where it is going: a shown panel stays, and a hidden one does not flash back to the centre.
        if (!busy && MathF.Abs(PanelView.GetAnchored(targetPanel).Y - s.EndPos.Y) < 0.1f && (showing == targetPanel.ActiveSelf)) return;
        if (!showing && !busy && !targetPanel.ActiveSelf) return;

        if (_running.Remove(targetPanel, out var old)) old.Kill();
        TouchBlockHandler.Block(targetPanel, true);
        targetPanel.SetActive(true);
        backgroundPanel?.SetActive(true);
        var other = _visibilityStates[showing ? (int)PanelVisibility.Hide : (int)PanelVisibility.Show];
        var bg = backgroundPanel;
        if (bg != null) PanelView.SetColor(bg, other.PanelColor);
        PanelView.SetAnchored(targetPanel, new Vector2(s.StartPos.X, s.StartPos.Y));

        var seq = Sequence.Create(World).SetTarget(targetPanel);
        seq.Append(Tween.To(World, () => PanelView.GetAnchored(targetPanel), p => PanelView.SetAnchored(targetPanel, p),
            new Vector2(s.EndPos.X, s.EndPos.Y), AnimDuration).SetEase(showing ? Ease.OutBack : Ease.InBack));
        if (bg != null)
            seq.Join(Tween.To(World, () => PanelView.GetColor(bg), c => PanelView.SetColor(bg, c), s.PanelColor, AnimDuration));
        if (!showing)
            seq.AppendCallback(() =>
            {
                bg?.SetActive(false);
                targetPanel.SetActive(false);
            });
        seq.OnComplete(() =>
        {
            if (_running.TryGetValue(targetPanel, out var mine) && mine == seq) _running.Remove(targetPanel);
            TouchBlockHandler.Block(targetPanel, false);
        });
        _running[targetPanel] = seq;
    }

    /// <summary>True while a panel is sliding.</summary>
    public bool IsAnimating(SceneObject panel) => _running.ContainsKey(panel);
}
