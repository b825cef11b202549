/*
 * Runs one connect-the-dots round, from the dots' entrance to the revealed picture. OnStart
 * collects the dots, equips them, gives them visuals and adds tap listeners, in that order,
 * because each step uses the list or arrays filled before it. Input stays locked until the
 * entrance delay is over. A pen resting on a dot and a tap on the expected dot both end in
 * OnPenHover, which extends the line and advances _currentDotIndex together with the pen's
 * expected tag. The last dot sets _finished, and GameCompleted follows after a short delay.
 */
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameTemplates.ConnectDots;

/// <summary>
/// Connect the dots: numbered dots lie on a faint picture; the pen goes from dot to dot in number order (dragged
/// there and held a moment, or the next dot tapped). The next dot pulses, connected ones turn green; after the last
/// the lines and dots fade, the picture shows in full colour and bounces. Any other dot is ignored, and the finish
/// happens once.
/// </summary>
public sealed class CTDHandler : Behaviour
{
    public const string InteractionColliderObjectName = Entity.InteractionColliderName;
    public const string DotNameFormat = "DOT {0}";

    public AudioClip? dotConnectSound, gameCompletedSound;
    public GameEvent onDotConnected = new();
    public GameEvent onAllDotsConnected = new();
    public float circleColliderRadius = 0.7f;
    /// <summary>
    /// Tints the picture to a dark silhouette at first; its alpha is also the level the entrance
    /// fades in to.
    /// </summary>
    public Color finalImageStartColor = new(0, 0, 0, 0.4f);
    public Color connectedColor = new(0, 1, 0, 1);
    /// <summary>
    /// Template k is the visual of dot k. The list may be shorter than the number of dots.
    /// </summary>
    public Template[] dotsRenderLst = [];
    public float dotScale = 0.85f;
    public SpriteRendererGroup? _finalImage;
    public SpriteRendererGroup? _dotsImage;
    public Transform? dotsParent;

    readonly List<Transform> _dotsPositionTransforms = new();
    Transform[] _dotsRenderTransforms = [];
    Tappable[] _tappables = [];
    /// <summary>
    /// Index of the dot expected next, which equals the number already connected. It starts at 1
    /// because the pen begins on dot 0, and reaches _dotsCount at the finish.
    /// </summary>
    int _currentDotIndex;
    CTDPen? _pen;
    int _dotsCount;
    Tween? _nextDotTween;
    Transform? _pulsing;
    /// <summary>
    /// Scale of the pulsing visual before its pulse, put back when the pulse stops.
    /// </summary>
    Vector3 _pulseFrom;
    bool _finished;

    public int CurrentDotIndex => _currentDotIndex;
    public int DotsCount => _dotsCount;
    public CTDPen? Pen => _pen;
    public bool IsFinished => _finished;
    public IReadOnlyList<Transform> Dots => _dotsPositionTransforms;
    /// <summary>The dot visual pulsing now (the next dot), or null.</summary>
    public Transform? Pulsing => _nextDotTween is { IsActive: true } ? _pulsing : null;

    /// <summary>
    /// Indexes count from 0 and names from 1: DotName(1) is "DOT 2".
    /// </summary>
    public static string DotName(int k) => string.Format(DotNameFormat, k + 1);

    protected override void OnCreated()
    {
        _currentDotIndex = 1;
        _pen = SceneObject.GetComponentInChildren<CTDPen>();
        if (_pen != null)
        {
            _pen.tagToCompare = DotName(1);
            _pen.isDraggable = false;
        }
        if (_finalImage is { spriteRenderers.Length: > 0 } picture)
        {
            picture.Color = finalImageStartColor;
            picture.SetSortingLayer(SortingLayers.Background);
        }
    }

    protected override void OnStart()
    {
        PopulateDotsTransformsList();
        InitializeDots();
        AddRenderDots();
        AddTappingCallbacks();
        // One dot makes no line, so the round does not start and the dots stay untappable.
        if (_pen == null || _dotsCount < 2) return;

        _pen.Transform.Position = _dotsPositionTransforms[0].Position;
        // The line starts at the last dot and goes on to the first, so the closing side is there
        // from the beginning: four dots give 4, 1, then 2, 3, 4 as they are connected. These
        // positions must be read before the loop below moves the dots to their parent's origin.
        _pen.AddCompletedPosition(_dotsPositionTransforms[_dotsCount - 1].Position);
        _pen.AddCompletedPosition(_dotsPositionTransforms[0].Position);

        if (_finalImage is { spriteRenderers.Length: > 0 } picture) picture.FadeIn(0.75f, 0, finalImageStartColor.A);
        for (int k = 0; k < _dotsCount; k++)
        {
            var dot = _dotsPositionTransforms[k];
            // Place and scale are saved before being zeroed, as they are the targets the dot grows
            // out to.
            var at = dot.LocalPosition;
            var scale = dot.LocalScale;
            dot.LocalPosition = Vector3.Zero;
            dot.LocalScale = Vector3.Zero;
            dot.DoLocalMove(at, 1.3f).SetEase(Ease.OutBack).SetDelay(0.15f * k);
            dot.DoScale(scale, 1.3f).SetEase(Ease.OutBack).SetDelay(0.15f * k);
        }
        // The pen looks this component up in its own OnStart, which may not have run yet.
        _pen.hoverAction ??= _pen.GetComponent<TimerHoverAction>();
        _pen.hoverAction?.OnTimerEnd.AddListener(OnPenHover);

        // The delay grows with the figure: 10 dots give 10 * 0.15 + 0.5 = 2 seconds before the
        // pulse, the lines and the input begin.
        float d = _dotsCount * 0.15f + 0.5f;
        HandleNextDotTween(_dotsRenderTransforms[1], d);
        _pen.RendererInit(d);
        this.Invoke(() =>
        {
            if (_finished) return;
            _pen.isDraggable = true;
            Green(0);
            foreach (var t in _tappables) t.isTappable = true;
        }, d);
    }

    public void PopulateDotsTransformsList()
    {
        _dotsPositionTransforms.Clear();
        if (dotsParent == null) return;
        // The order of the children is the order in which the dots must be connected.
        foreach (var c in dotsParent.SceneObject.Children) _dotsPositionTransforms.Add(c.Transform);
        _dotsCount = _dotsPositionTransforms.Count;
    }

    public void InitializeDots()
    {
        _tappables = new Tappable[_dotsCount];
        for (int k = 0; k < _dotsCount; k++)
        {
            var dot = _dotsPositionTransforms[k].SceneObject;
            // The name doubles as the tag on the container and the tappable, and the pen's
            // expected tag is matched against it, so all of them must come from DotName.
            dot.Name = DotName(k);
            var circle = dot.GetComponent<CircleCollider2D>() ?? dot.AddComponent<CircleCollider2D>();
            circle.Radius = circleColliderRadius;
            circle.IsTrigger = false;
            var container = dot.GetComponent<Container>() ?? dot.AddComponent<Container>(c => c.OnHoverStayEvent = new());
            container.tagToCompare = dot.Name;
            var tappable = dot.GetComponent<Tappable>() ?? dot.AddComponent<Tappable>();
            tappable.tagToCompare = dot.Name;
            tappable.isTappable = false;
            _tappables[k] = tappable;
        }
    }

    public void AddRenderDots()
    {
        _dotsRenderTransforms = new Transform[_dotsCount];
        for (int k = 0; k < _dotsCount; k++)
        {
            var dot = _dotsPositionTransforms[k].SceneObject;
            // Clears out old visuals but spares the interaction collider: with children collider,
            // A, B it removes A, then B, and stops. The loop ends only because a destroyed child
            // leaves the list at once.
            while (dot.Children.Count > 0 && !(dot.Children.Count == 1 && dot.Children[0].Name == InteractionColliderObjectName))
            {
                var first = dot.Children[0].Name == InteractionColliderObjectName ? dot.Children[1] : dot.Children[0];
                World.DestroyImmediate(first);
            }
            if (k < dotsRenderLst.Length)
            {
                var visual = World.Instantiate(dotsRenderLst[k], dot);
                visual.Transform.LocalPosition = Vector3.Zero;
                visual.Transform.Rotation = 0;
                _dotsRenderTransforms[k] = visual.Transform;
            }
            else _dotsRenderTransforms[k] = dot.Transform;
            dot.Transform.LocalScale = new Vector3(dotScale, dotScale, 1);
            var group = dot.GetComponent<SortingGroup>() ?? dot.AddComponent<SortingGroup>();
            group.SortingLayerName = SortingLayers.Midground;
            // Earlier dots are drawn over later ones: of five, the first gets 5 and the last 1.
            group.SortingOrder = _dotsCount - k;
        }
        // The group must collect its renderers again, since the children were just replaced.
        _dotsImage?.PopulateSpriteRenderersWithChildren();
    }

    public void AddTappingCallbacks()
    {
        for (int k = 0; k < _dotsCount; k++)
        {
            // A copy for the listener: the loop variable is shared, so every listener would
            // otherwise see its final value.
            int dot = k;
            _tappables[k].onTap.AddListener(() => OnDotTapped(dot));
        }
    }

    void OnDotTapped(int k)
    {
        if (_pen == null || _finished) return;
        // Only the expected dot reacts: a tap on any other is ignored.
        if (!string.Equals(_tappables[k].tagToCompare, _pen.tagToCompare, StringComparison.Ordinal)) return;
        OnPenHover();
        if (_finished) return; // the last dot: the finish moves the pen itself and keeps it still
        _pen.isDraggable = false;
        // OnPenHover has already advanced the index, so the tapped dot is one behind it: tapping
        // DOT 3 moves the index from 2 to 3 and the pen to position 2.
        var to = _dotsPositionTransforms[k == 0 ? 0 : _currentDotIndex - 1].Position;
        // Dragging is off during the glide. Another tap may finish the figure before it ends, and
        // then the pen must stay locked.
        _pen.Transform.DoMove(to, 0.5f).OnComplete(() => { if (!_finished) _pen.isDraggable = true; });
    }

    /// <summary>Connects the expected dot (the pen rested on it, or it was tapped).</summary>
    public void OnPenHover()
    {
        // After the last dot nothing is expected: a second arrival must not finish the figure again.
        if (_pen == null || _finished || _currentDotIndex >= _dotsCount) return;
        int i = _currentDotIndex;
        var dot = _dotsPositionTransforms[i];
        // InitialPos is kept in the space of the pen's parent, so the dot's world position is
        // converted when there is one.
        _pen.InitialPos = _pen.SceneObject.Parent is { } parent ? new Vector3(parent.Transform.InverseTransformPoint(new Vector2(dot.Position.X, dot.Position.Y)), 0) : dot.Position;
        _pen.AddCompletedPosition(dot.Position);
        Shell.PlaySound(dotConnectSound);
        _dotsRenderTransforms[i].DoPunchScale(new Vector3(0.25f), 0.35f, 6);
        // The last dot raises no onDotConnected; GameCompleted raises onAllDotsConnected instead,
        // about a second later (0.5 for the move, 0.5 of waiting).
        if (i >= _dotsCount - 1)
        {
            _finished = true;
            _pen.isDraggable = false;
            foreach (var t in _tappables) t.isTappable = false;
            // Ends a glide still running from an earlier tap, which would pull against the final
            // move.
            World.Tweens.Kill(_pen.Transform);
            _pen.Transform.DoMove(dot.Position, 0.5f).SetEase(Ease.InOutBack).OnComplete(() => this.Invoke(GameCompleted, 0.5f));
            _currentDotIndex++;
            HandleHighlights();
            return;
        }
        _currentDotIndex++;
        // The index has moved on, so this names the following dot: after DOT 2 (i = 1) the pen
        // expects "DOT 3".
        _pen.tagToCompare = DotName(i + 1);
        HandleHighlights();
        onDotConnected.Invoke();
    }

    public void HandleHighlights()
    {
        int i = _currentDotIndex;
        if (i == _dotsCount)
        {
            Green(_dotsCount - 1);
            StopPulse();
        }
        else if (i > 0 && i < _dotsCount)
        {
            // With index 3 of 5, DOT 4 starts to pulse and DOT 3 turns green.
            HandleNextDotTween(_dotsRenderTransforms[i], 0);
            Green(i - 1);
        }
    }

    void Green(int k)
    {
        var r = _dotsRenderTransforms[k].SceneObject.GetComponent<SpriteRenderer>();
        // A visual with no sprite renderer on its root object keeps its colour.
        r?.DoColor(connectedColor, 0.5f);
    }

    public void HandleNextDotTween(Transform g, float delay)
    {
        // The old pulse stops first, so that only one dot pulses and the scale read below is a
        // resting one, even if the same visual is passed again.
        StopPulse();
        _pulsing = g;
        _pulseFrom = g.LocalScale;
        _nextDotTween = g.DoScale(new Vector3(1.1f * _pulseFrom.X, 1.1f * _pulseFrom.Y, _pulseFrom.Z), 0.3f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(delay);
    }

    void StopPulse()
    {
        if (_nextDotTween == null) return;
        _nextDotTween.Kill();
        _nextDotTween = null;
        // Killing the tween leaves the visual at whatever size it had reached, so the resting
        // scale is restored by hand, unless the object is gone.
        if (_pulsing != null && !_pulsing.SceneObject.IsDestroyed) _pulsing.LocalScale = _pulseFrom;
        _pulsing = null;
    }

    public void GameCompleted()
    {
        if (_pen != null)
        {
            _pen.FadeLines(0.6f);
            _pen.SpriteRendererGroup?.FadeOut(0.6f);
        }
        if (_dotsImage != null)
        {
            _dotsImage.PopulateSpriteRenderersWithChildren();
            _dotsImage.FadeOut(0.6f);
            // Number labels are not sprites, so the group's fade misses them and each gets its
            // own.
            foreach (var label in _dotsImage.SceneObject.GetComponentsInChildren<TextLabel>())
                Tween.To(World, () => label.Color, c => label.Color = c, label.Color.WithAlpha(0), 0.6f).SetTarget(label);
        }
        if (_finalImage is { spriteRenderers.Length: > 0 } picture)
        {
            // White is the neutral tint, so the silhouette turns into the picture's own colours.
            picture.DoColor(Color.White, 2f);
            picture.Transform.DoScale(0.92f * picture.Transform.LocalScale.X, 1f).SetEase(Ease.InOutBack).SetDelay(0.5f);
        }
        World.Log.Info("All Dots Connected");
        // Listeners are called while the fades and the picture's bounce are still running.
        onAllDotsConnected.Invoke();
        Shell.PlaySound(gameCompletedSound);
    }
}
