using System.Collections;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;

namespace Confetti.Game.Layout;

/// <summary>
/// A shine that sweeps across a button every three seconds while the button gives a small elastic pulse. The button's
/// image gets a private copy of its material, so buttons shine on their own; the copy goes with the effect.
/// </summary>
public sealed class UIButtonShineEffect : Behaviour
{
    public const string SHINE_PROPERTY = Material.ShineLocation;
    public const float ANIM_DURATION = 1.0f;
    /// <summary>Rest after each sweep; a whole cycle is <see cref="ANIM_DURATION"/> plus this.</summary>
    public const float RestDuration = 2.0f;

    Material? _newMaterial;
    Image? _image;
    Sequence? _animSequence;
    Vector3 _restScale = Vector3.One;

    /// <summary>The image's own copy of the shine material.</summary>
    public Material? Material => _newMaterial;

    protected override void OnCreated()
    {
        _image = GetComponent<Image>();
        var shared = _image?.Material;
        _newMaterial = shared is { Shader: Material.ShineShader } ? shared.Copy() : new Material(Material.ShineShader);
        _newMaterial.SetFloat(SHINE_PROPERTY, 0);
        if (_image != null) _image.Material = _newMaterial;
    }

    protected override void OnStart()
    {
        _restScale = Transform.LocalScale;
        Animate();
    }

    public void Animate()
    {
        if (_animSequence is { IsActive: true })
        {
            _animSequence.Restart();
            return;
        }
        var m = _newMaterial!;
        var s = Sequence.Create(World);
        s.AppendCallback(() => { m.SetFloat(SHINE_PROPERTY, 0); Transform.LocalScale = _restScale; });
        s.Append(Tween.To(World, () => m.GetFloat(SHINE_PROPERTY), v => m.SetFloat(SHINE_PROPERTY, v), 1f, ANIM_DURATION).SetTarget(this));
        s.Join(Transform.DoPunchScale(new Vector3(0.1f, 0.1f, 0.1f), ANIM_DURATION, 2, 1));
        s.AppendInterval(RestDuration);
        s.SetLoops(-1).SetTarget(this);
        _animSequence = s;
    }

    protected override void OnDestroyed()
    {
        _animSequence?.Kill();
        _animSequence = null;
        if (_image is { IsDestroyed: false } && _image.Material == _newMaterial) _image.Material = null;
        _newMaterial?.Dispose();
    }
}

public enum EffectType { Vertical = 0, Horizontal = 1 }

/// <summary>
/// A balloon's bob: one world coordinate swings around where it started by a sine; each balloon draws its own phase,
/// so two side by side never bob in step. The other coordinate follows whatever else moves the object.
/// </summary>
public sealed class BalloonEffect : Behaviour
{
    public EffectType _effectType = EffectType.Vertical;
    public float _amplitude = 20;
    public float _speed = 2;
    Vector3 _targetPos;
    float _initialValue;
    float _timeOffset;
    float _z;

    public float TimeOffset => _timeOffset;

    protected override void OnStart()
    {
        var p = Transform.Position;
        _z = p.Z;
        _initialValue = _effectType == EffectType.Horizontal ? p.X : p.Y;
        _timeOffset = World.Random.Range(0f, 1f);
    }

    protected override void OnFrame()
    {
        float v = _initialValue + _amplitude * MathF.Sin(_speed * ((float)World.Clock.Time + _timeOffset));
        var p = Transform.Position;
        _targetPos = _effectType == EffectType.Horizontal ? new Vector3(v, p.Y, _z) : new Vector3(p.X, v, _z);
        Transform.Position = _targetPos;
    }
}

/// <summary>
/// A UI element floating up and down around where layout put it: the resting place is taken at the end of its first
/// frame (after layout), and only its height moves.
/// </summary>
public sealed class UIFloatingEffect : Behaviour
{
    public float _amplitude = 20;
    public float _speed = 2;
    RectTransform? _rectTransform;
    Vector2 _targetPos;
    float _initialY;
    float _timeOffset;
    bool _resting;

    protected override void OnStart()
    {
        _rectTransform = GetComponent<RectTransform>();
        StartRoutine(RecordRest());
    }

    IEnumerator RecordRest()
    {
        yield return new WaitEndOfFrame();
        if (_rectTransform == null) yield break;
        _targetPos = _rectTransform.AnchoredPosition;
        _initialY = _targetPos.Y;
        _timeOffset = World.Random.Range(0f, 1f);
        _resting = true;
    }

    protected override void OnFrame()
    {
        if (!_resting || _rectTransform == null) return;
        _rectTransform.AnchoredPosition = new Vector2(_targetPos.X, _initialY + _amplitude * MathF.Sin(_speed * ((float)World.Clock.Time + _timeOffset)));
    }
}

/// <summary>
/// A world object floating up and down around where it was made; <see cref="startTime"/> is its phase, so neighbours
/// set apart float out of step. Runs after the frame's updates; x (and z) stay where they were.
/// </summary>
public class FloatingEffect2D : Behaviour
{
    public float amplitude = 1;
    public float speed = 1;
    public float startTime;
    float _originalY;
    Vector3 _targetPos;

    protected override void OnCreated()
    {
        _targetPos = Transform.Position;
        _originalY = _targetPos.Y;
    }

    protected override void OnLateFrame()
    {
        _targetPos.Y = _originalY + amplitude * MathF.Sin(startTime + amplitude + speed * (float)World.Clock.Time);
        Transform.Position = _targetPos;
    }
}

/// <summary>The same float for objects placed with a depth; this world is flat, so it is the 2D one.</summary>
public sealed class FloatingEffect3D : FloatingEffect2D;

/// <summary>The float of <see cref="FloatingEffect2D"/> on a UI element's anchored position.</summary>
public sealed class FloatingEffectUI : Behaviour
{
    public float amplitude = 30;
    public float speed = 1;
    public float startTime;
    RectTransform? _rectTransform;
    float _originalY;
    Vector2 _targetPos;

    protected override void OnCreated()
    {
        _rectTransform = GetComponent<RectTransform>();
        _targetPos = _rectTransform?.AnchoredPosition ?? Vector2.Zero;
        _originalY = _targetPos.Y;
    }

    protected override void OnLateFrame()
    {
        if (_rectTransform == null) return;
        _targetPos.Y = _originalY + amplitude * MathF.Sin(startTime + amplitude + speed * (float)World.Clock.Time);
        _rectTransform.AnchoredPosition = _targetPos;
    }
}
