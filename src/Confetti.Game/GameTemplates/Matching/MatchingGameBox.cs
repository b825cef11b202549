using System.Collections;
using System.Numerics;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameTemplates.Matching;

/// <summary>
/// One picture box. A drag from it draws a line from its connector point to the finger; on release over its partner
/// (same id) the line snaps to the partner's connector and stays, anything else is wrong and the line shrinks back.
/// Needs a collider so a release can find it.
/// </summary>
public sealed class MatchingGameBox : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const string DragAnimationName = "MatchingGameBoxDrag";
    public const string HoverAnimationName = "MatchingGameBoxHover";
    public const string HoverExitAnimationName = "MatchingGameBoxHoverExit";
    public const string CorrectAnimationName = "MatchingGameBoxCorrect";
    public const string WrongAnimationName = "MatchingGameBoxWrong";
    /// <summary>How much of the way back a wrong line shrinks each frame.</summary>
    public const float RetractStep = 0.09f;

    Camera? _camera;
    public string id = "";
    LineRenderer? _lineRenderer;
    bool _isEnabled = true;
    public Transform? connectorTransform;
    /// <summary>Plays the box's states by name when it has a controller; without one the box moves by tweens.</summary>
    public Animator? animator;
    public SpriteRenderer? spriteRenderer;
    public SpriteRenderer? boxSpriteRenderer;

    public bool IsBoxEnabled => _isEnabled;
    public LineRenderer? Line => _lineRenderer;
    /// <summary>The state names played, in order (what the child saw the box do).</summary>
    public string? LastAnimation { get; private set; }

    static MatchingMiniGame? Game => MatchingMiniGame.Instance;
    Vector2 ConnectorPoint => connectorTransform != null ? new(connectorTransform.Position.X, connectorTransform.Position.Y) : new(Transform.Position.X, Transform.Position.Y);

    protected override void OnCreated() => _camera = Camera.MainOf(World);

    public void OnPointerDown(PointerEventData e)
    {
        var game = Game;
        if (!_isEnabled || game == null || !game.AllDataLoaded || !game.Revealed) return;
        if (game.ConnectorPrefab == null) { World.Log.Error($"Matching game \"{game.Name}\" has no connector"); return; }
        var line = World.Instantiate(game.ConnectorPrefab, game.SceneObject);
        _lineRenderer = line.GetComponentInChildren<LineRenderer>();
        if (_lineRenderer == null) { World.Destroy(line); return; }
        var p = ConnectorPoint;
        _lineRenderer.UseWorldSpace = true;
        _lineRenderer.SetPoints([p, p]);
        game.SelectedConnectorId = id;
        game.SelectedBox = this;
        PlayAnimation(DragAnimationName);
        game.OnLineStarted();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_isEnabled || _lineRenderer == null || Game?.SelectedBox != this) return;
        _lineRenderer.Points[1] = ToWorld(e.ScreenPosition);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        var game = Game;
        if (game != null && game.SelectedConnectorId.Length > 0 && game.SelectedBox != this) PlayAnimation(HoverAnimationName);
    }

    public void OnPointerExit(PointerEventData e)
    {
        var game = Game;
        if (game != null && game.SelectedConnectorId.Length > 0 && game.SelectedBox != this) PlayAnimation(HoverExitAnimationName);
    }

    public void OnPointerUp(PointerEventData e)
    {
        var game = Game;
        if (game == null) return;
        bool mine = game.SelectedBox == this;
        game.SelectedConnectorId = "";
        game.SelectedBox = null;
        if (!_isEnabled || !mine || _lineRenderer == null) return;
        var hit = World.Physics.OverlapPoint(ToWorld(e.ScreenPosition));
        World.Log.Info("Hit collider: " + (hit?.SceneObject.Name ?? ""));
        var other = hit?.SceneObject.GetComponent<MatchingGameBox>();
        if (other != null && other != this && other.id == id)
        {
            World.Log.Info("Found matching connector");
            _isEnabled = false;
            other._isEnabled = false;
            game.OnCorrectPairMatched();
            PlayAnimation(CorrectAnimationName);
            other.PlayAnimation(CorrectAnimationName);
            // Read once the partner stands at rest again: leaning in under the finger it was bigger.
            _lineRenderer.Points[1] = other.ConnectorPoint;
            return;
        }
        if (other != null && other != this)
        {
            World.Log.Info("Found non-matching connector");
            PlayAnimation(WrongAnimationName);
            other.PlayAnimation(WrongAnimationName);
        }
        else PlayAnimation(WrongAnimationName);
        game.OnWrongPairMatched();
        StartRoutine(_DestroyLineRenderer(_lineRenderer));
        _lineRenderer = null;
    }

    Vector2 ToWorld(Vector2 screen) => _camera != null && Alive(_camera) ? _camera.ScreenToWorld(screen) : screen;

    /// <summary>Shrinks a line back to its start over twelve frames, then removes it on the thirteenth.</summary>
    public IEnumerator _DestroyLineRenderer(LineRenderer lineRenderer)
    {
        var start = lineRenderer.Points[0];
        var end = lineRenderer.Points[1];
        float t = 0;
        while (true)
        {
            if (t > 1 || !Alive(lineRenderer))
            {
                if (Alive(lineRenderer)) World.Destroy(lineRenderer.SceneObject);
                yield break;
            }
            t += RetractStep;
            lineRenderer.Points[1] = Vector2.Lerp(end, start, Math.Clamp(t, 0, 1));
            yield return null;
        }
    }

    public void PlayAnimation(string animationName)
    {
        LastAnimation = animationName;
        if (animator?.Controller != null) { animator.Play(animationName); return; }
        var t = Transform;
        switch (animationName)
        {
            case DragAnimationName:
                World.Tweens.Kill(t);
                t.LocalScale = Vector3.One;
                t.DoPunchScale(new Vector3(0.12f), 0.3f, 6);
                break;
            case HoverAnimationName:
                t.DoScale(1.1f, 0.15f).SetEase(Ease.OutBack);
                break;
            case HoverExitAnimationName:
                t.DoScale(1f, 0.15f);
                break;
            case CorrectAnimationName:
                World.Tweens.Kill(t);
                t.LocalScale = Vector3.One;
                t.DoPunchScale(new Vector3(0.22f), 0.5f, 6);
                break;
            case WrongAnimationName:
                World.Tweens.Kill(t);
                t.LocalScale = Vector3.One;
                t.DoPunchRotation(10, 0.4f, 8);
                break;
        }
    }
}
