using System.Collections;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Routines;
using Confetti.Platform.UI;

namespace Confetti.Game.Layout;

public enum AnchorX { Left = 0, Center = 1, Right = 2 }
public enum AnchorY { Top = 0, Middle = 1, Bottom = 2 }

/// <summary>
/// Pins a world object to a side or corner of the main camera's view, at an offset in world units, inset by half its
/// collider when asked. The view's width follows the window's shape, so it pins again when that changes.
/// </summary>
public sealed class AnchorToSide : Behaviour
{
    public AnchorX _anchorX = AnchorX.Center;
    public AnchorY _anchorY = AnchorY.Middle;
    public Vector2 _offset;
    public bool _useBoxColliderForOffset;
    public BoxCollider2D? _boxCollider;
    ViewShape _view;

    protected override void OnCreated()
    {
        if (GetComponent<AutoScale>() == null) Anchor();
    }

    protected override void OnLateFrame()
    {
        // AutoScale pins after scaling, and scales again when the view changes.
        if (GetComponent<AutoScale>() == null && ViewShape.Of(Camera.MainOf(World)) != _view) Anchor();
    }

    public void Anchor(AnchorX anchorX, AnchorY anchorY, Vector2 offset)
    {
        (_anchorX, _anchorY, _offset, _useBoxColliderForOffset) = (anchorX, anchorY, offset, false);
        Anchor();
    }

    public void Anchor(AnchorX anchorX, AnchorY anchorY, Vector2 offset, BoxCollider2D boxCollider)
    {
        (_anchorX, _anchorY, _offset, _boxCollider, _useBoxColliderForOffset) = (anchorX, anchorY, offset, boxCollider, true);
        Anchor();
    }

    public void Anchor()
    {
        var cam = Camera.MainOf(World);
        if (cam == null) return;
        _view = ViewShape.Of(cam);
        float v = cam.ViewHalfHeight * 2f, halfW = v * cam.Aspect * 0.5f, halfH = v * 0.5f;
        float hx = 0, hy = 0;
        if (_useBoxColliderForOffset && _boxCollider != null)
        {
            var b = _boxCollider.Bounds;
            hx = Transform.LocalScale.X * b.Width * 0.5f;
            hy = Transform.LocalScale.Y * b.Height * 0.5f;
        }
        // relative to where the camera looks, which need not be the world's origin
        var c = cam.Transform.Position;
        float x = c.X + _anchorX switch
        {
            AnchorX.Right => halfW + _offset.X - hx,
            AnchorX.Left => hx + _offset.X - halfW,
            _ => _offset.X,
        };
        float y = c.Y + _anchorY switch
        {
            AnchorY.Top => halfH + _offset.Y - hy,
            AnchorY.Bottom => hy + _offset.Y - halfH,
            _ => _offset.Y,
        };
        Transform.Position = new Vector3(x, y, Transform.Position.Z);
    }
}

/// <summary>What a world layout depends on: the main camera's size, shape and place.</summary>
internal readonly record struct ViewShape(float Size, float Aspect, float X, float Y)
{
    public static ViewShape Of(Camera? cam) =>
        cam == null ? default : new ViewShape(cam.ViewHalfHeight, cam.Aspect, cam.Transform.Position.X, cam.Transform.Position.Y);
}

/// <summary>
/// Scales a world object to a share of the main camera's view (its width, its height or a blend), within bounds,
/// then pins it with its <see cref="AnchorToSide"/>. Scales again when the view changes shape.
/// </summary>
public sealed class AutoScale : Behaviour
{
    public Vector2 _size = Vector2.One;
    public bool _getSizeFromBoxCollider;
    public BoxCollider2D? _boxCollider;
    public float _matchWidthOrHeight;
    public float _scalePercent = 1f;
    public float _minScale = 0.25f;
    public float _maxScale = 1f;
    public float _scaleValue = 1f;
    ViewShape _view;
    bool _ready;

    public float GetScaleValue() => _scaleValue;

    protected override void OnCreated() => StartRoutine(Fit());

    IEnumerator Fit()
    {
        if (_getSizeFromBoxCollider && (_boxCollider ??= GetComponent<BoxCollider2D>()) != null)
        {
            Transform.LocalScale = Vector3.One;
            yield return null;
            var b = _boxCollider!.Bounds;
            _size = new Vector2(b.Width, b.Height);
        }
        Scale();
        yield return new WaitSeconds(0.1f);
        GetComponent<AnchorToSide>()?.Anchor();
        _ready = true;
    }

    protected override void OnLateFrame()
    {
        if (!_ready || ViewShape.Of(Camera.MainOf(World)) == _view) return;
        Scale();
        GetComponent<AnchorToSide>()?.Anchor();
    }

    void Scale()
    {
        var cam = Camera.MainOf(World);
        if (cam == null) return;
        _view = ViewShape.Of(cam);
        _scaleValue = ScaleFor(cam.ViewHalfHeight * 2f, cam.Aspect, _size, _matchWidthOrHeight, _scalePercent, _minScale, _maxScale);
        Transform.LocalScale = new Vector3(_scaleValue);
    }

    /// <summary>The scale that fits <paramref name="size"/> to the view, blended between width and height, within bounds.</summary>
    public static float ScaleFor(float viewHeight, float aspect, Vector2 size, float match, float percent, float min, float max)
    {
        if (size.X <= 0 || size.Y <= 0) return Math.Clamp(1f, min, max);
        float byWidth = viewHeight * aspect / size.X, byHeight = viewHeight / size.Y;
        float k = (byWidth + (byHeight - byWidth) * Math.Clamp(match, 0f, 1f)) * percent;
        return Math.Clamp(k, min, Math.Max(min, max));
    }
}

/// <summary>
/// Spaces its children evenly along one axis, centred on itself, whenever its children change (one added, removed
/// or swapped for another).
/// </summary>
public abstract class WorldSpaceLayoutGroup : Behaviour
{
    public float _itemSize = 1f;
    public int _childCount = -1;
    SceneObject?[] _laidOut = [];

    protected abstract bool Vertical { get; }

    protected override void OnFrame()
    {
        var children = SceneObject.Children;
        if (children.Count == _childCount && Same(children)) return;
        _childCount = children.Count;
        if (_laidOut.Length < _childCount) _laidOut = new SceneObject?[Math.Max(_childCount, _laidOut.Length * 2)];
        Array.Clear(_laidOut);
        for (int i = 0; i < _childCount; i++)
        {
            var c = children[i];
            _laidOut[i] = c;
            float at = _itemSize * i - _itemSize * (_childCount - 1) * 0.5f;
            c.Transform.LocalPosition = Vertical ? new Vector3(0, at, 0) : new Vector3(at, 0, 0);
        }
    }

    bool Same(IReadOnlyList<SceneObject> children)
    {
        for (int i = 0; i < children.Count; i++) if (!ReferenceEquals(children[i], _laidOut[i])) return false;
        return true;
    }
}

public sealed class WorldSpaceHorizontalLayoutGroup : WorldSpaceLayoutGroup { protected override bool Vertical => false; }

/// <summary>Stacks upwards.</summary>
public sealed class WorldSpaceVerticalLayoutGroup : WorldSpaceLayoutGroup { protected override bool Vertical => true; }

/// <summary>Keeps an object inside a box after everything else has moved it this frame; its depth is left alone.</summary>
public sealed class RestrictMovement : Behaviour
{
    public float MinimumX, MaximumX, MinimumY, MaximumY;
    public bool UseLocalPosition;
    Transform? _transform;

    protected override void OnStart() => _transform = Transform;

    protected override void OnLateFrame()
    {
        if (_transform == null) return;
        var p = UseLocalPosition ? _transform.LocalPosition : _transform.Position;
        var q = new Vector3(Math.Clamp(p.X, MinimumX, Math.Max(MinimumX, MaximumX)), Math.Clamp(p.Y, MinimumY, Math.Max(MinimumY, MaximumY)), p.Z);
        if (q == p) return;
        if (UseLocalPosition) _transform.LocalPosition = q; else _transform.Position = q;
    }
}

/// <summary>Switches its object off on screens no wider than the given shape (squarish ones), where it would crowd.</summary>
public sealed class DisableByScreenAspectRatio : Behaviour
{
    public float minScreenRatioToDisable = 1.5f;

    protected override void OnCreated()
    {
        var cam = Camera.MainOf(World);
        if (cam != null && cam.Aspect <= minScreenRatioToDisable) SceneObject.SetActive(false);
    }
}

/// <summary>Gives its canvas the current main camera (a scene's camera is made anew with each scene).</summary>
public sealed class CanvasCameraSetter : Behaviour
{
    public bool updateCameraOnStart = true;
    public Canvas? _canvas;

    protected override void OnCreated() => _canvas = GetComponent<Canvas>();

    protected override void OnStart()
    {
        if (updateCameraOnStart) UpdateCamera();
    }

    public void UpdateCamera()
    {
        if (_canvas != null) _canvas.WorldCamera = Camera.MainOf(World);
    }
}

/// <summary>Makes its sprite mask act on exactly one renderer's layer and order, following that renderer.</summary>
public sealed class SpriteMaskManager : Behaviour
{
    public SpriteRenderer? _maskTarget;
    public SpriteMask? _spriteMask;

    protected override void OnCreated()
    {
        _spriteMask = GetComponent<SpriteMask>();
        if (_spriteMask != null) _spriteMask.CustomRange = true;
    }

    public void SetMaskTarget(SpriteRenderer target) => _maskTarget = target;

    protected override void OnLateFrame()
    {
        if (_spriteMask == null || _maskTarget == null) return;
        var layer = _maskTarget.SortingLayerName;
        if (_spriteMask.FrontSortingLayerName != layer) _spriteMask.FrontSortingLayerName = layer;
        if (_spriteMask.BackSortingLayerName != layer) _spriteMask.BackSortingLayerName = layer;
        _spriteMask.FrontSortingOrder = _maskTarget.SortingOrder;
        _spriteMask.BackSortingOrder = _maskTarget.SortingOrder - 1;
    }
}

/// <summary>Holds the chosen axes of the camera's position fixed, whatever moved it this frame.</summary>
public sealed class VirtualCameraPositionLock : Behaviour
{
    public bool LockX, LockY, LockZ;
    public Vector3 CameraPosition;

    protected override void OnLateFrame()
    {
        var p = Transform.Position;
        var q = new Vector3(LockX ? CameraPosition.X : p.X, LockY ? CameraPosition.Y : p.Y, LockZ ? CameraPosition.Z : p.Z);
        if (q != p) Transform.Position = q;
    }
}
