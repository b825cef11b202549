/*
 * Lifts, drags and drops a decoration sticker and decides at release whether it stays.
 * OnPointerDown records the offset between finger and sticker, OnPointerMove tweens towards the
 * finger plus that offset, and OnPointerUp puts the sticker on the exact spot before testing it.
 * IsInTrash is shared with the trigger handlers of TrashCan and InverseTrashCan, which set and
 * clear it as the sticker passes; it is acted on only at release.
 */
using System.Collections;
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Decoration;

/// <summary>
/// A sticker on a decorated object. The child drags it about; let go outside the object's bounds, or over the trash
/// can, it goes with stars and the trash sound, and its part may add another.
/// </summary>
public class SpawnedObject : Behaviour, IPointerDownHandler, IPointerMoveHandler, IPointerUpHandler
{
    Camera? _camera;
    Vector3 _posDelta;
    public bool IsInTrash;
    DecorationObjectHandler? _decorationObject;
    public AudioClip? TrashSound;
    /// <summary>The sound a sticker makes when lifted.</summary>
    public AudioClip? PickSound;
    public Vector3 Scale = Vector3.One;
    public float dragDelay = 0.6f;
    bool _held;

    protected override void OnStart()
    {
        _camera = Camera.Main;
        _decorationObject = GetComponentInParent<DecorationObjectHandler>();
    }

    public void SetScale(Vector3 scale)
    {
        Scale = scale;
        Transform.LocalScale = scale;
    }

    Vector3 Finger(Vector2 screen)
    {
        var p = (_camera ?? Camera.Main)?.ScreenToWorld(screen) ?? screen;
        return new Vector3(p.X, p.Y, 0);
    }

    public void OnPointerDown(PointerEventData e)
    {
        World.Log.Info("Inside Pointer DOwn");
        _held = true;
        // A sticker at x 3 touched at x 2.8 keeps an offset of 0.2, so it does not jump to centre
        // itself on the finger.
        _posDelta = Transform.Position - Finger(e.ScreenPosition);
        Transform.DoScale(Scale * 1.1f, 0.5f);
        Shell.PlaySound(PickSound);
    }

    public void OnPointerMove(PointerEventData e)
    {
        if (!_held) return;
        World.Log.Info("Inside Drag");
        var f = Finger(e.ScreenPosition);
        Transform.DoMove(new Vector3(f.X + _posDelta.X, f.Y + _posDelta.Y, Transform.Position.Z), dragDelay * 0.5f).SetEase(Ease.OutBack);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_held) return;
        _held = false;
        // A drag tween still running would pull the sticker away from the drop spot set below, and
        // the lift tween would work against the scale reset.
        World.Tweens.Kill(Transform);
        var f = Finger(e.ScreenPosition);
        Transform.Position = new Vector3(f.X + _posDelta.X, f.Y + _posDelta.Y, Transform.Position.Z);
        Transform.LocalScale = Scale;
        Transform.DoPunchScale(CardDecorationPart.Pop, 0.3f, 1, 0);
        // This only raises the flag: a sticker within the bounds but over the can keeps the mark
        // its trigger gave it.
        if (_decorationObject != null && !_decorationObject.Contains(Transform.Position)) IsInTrash = true;
        if (IsInTrash) Remove();
    }

    void Remove()
    {
        if (_decorationObject is { _isTutorialShown: true, handtutorialObject: { } hand }) hand.PlayNextTutorial();
        var part = GetComponentInParent<DecorationPart>();
        if (part != null) DecorationPart.PlayAt(part.StarEffect, Transform.Position);
        AudioHandler.Instance?.PlaySound(TrashSound);
        World.Tweens.Kill(Transform);
        part?.DecreaseSpawnCount();
        World.Destroy(SceneObject);
    }
}
