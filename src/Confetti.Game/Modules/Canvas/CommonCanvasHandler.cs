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
    readonly List<SceneObject> _shown = new();
    Tween? _backgroundTween;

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
        // Panels stack (the gate over the settings panel): the one dimming background lies under the topmost shown
        // panel, and stays dark until the last one leaves.
        _shown.Remove(targetPanel);
        if (showing) _shown.Add(targetPanel);
        var bg = backgroundPanel;
        if (bg != null)
        {
            bool wasUp = bg.ActiveSelf;
            bg.SetActive(true);
            if (_shown.Count > 0) PlaceBackgroundUnder(_shown[^1]);
            if (showing || _shown.Count == 0)
            {
                // From where it is: a panel that follows another at once does not flash the screen bright.
                if (!wasUp) PanelView.SetColor(bg, _visibilityStates[(int)PanelVisibility.Hide].PanelColor);
                _backgroundTween?.Kill();
                _backgroundTween = Tween.To(World, () => PanelView.GetColor(bg), c => PanelView.SetColor(bg, c), s.PanelColor, AnimDuration).SetTarget(bg);
            }
        }
        PanelView.SetAnchored(targetPanel, new Vector2(s.StartPos.X, s.StartPos.Y));

        var seq = Sequence.Create(World).SetTarget(targetPanel);
        seq.Append(Tween.To(World, () => PanelView.GetAnchored(targetPanel), p => PanelView.SetAnchored(targetPanel, p),
            new Vector2(s.EndPos.X, s.EndPos.Y), AnimDuration).SetEase(showing ? Ease.OutBack : Ease.InBack));
        if (!showing)
            seq.AppendCallback(() =>
            {
                if (_shown.Count == 0) backgroundPanel?.SetActive(false);
                targetPanel.SetActive(false);
            });
        seq.OnComplete(() =>
        {
            if (_running.TryGetValue(targetPanel, out var mine) && mine == seq) _running.Remove(targetPanel);
            TouchBlockHandler.Block(targetPanel, false);
        });
        _running[targetPanel] = seq;
    }

    void PlaceBackgroundUnder(SceneObject panel)
    {
        var bg = backgroundPanel;
        if (bg == null || bg.Parent == null || panel.Parent != bg.Parent) return;
        var list = bg.Parent.Children;
        int p = -1, b = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == panel) p = i;
            else if (list[i] == bg) b = i;
        }
        if (p >= 0 && b >= 0) bg.SetSiblingIndex(b < p ? p - 1 : p);
    }

    /// <summary>True while a panel is sliding.</summary>
    public bool IsAnimating(SceneObject panel) => _running.ContainsKey(panel);
}
