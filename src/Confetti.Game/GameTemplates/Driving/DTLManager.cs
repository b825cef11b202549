using System.Collections;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameTemplates.Driving;

/// <summary>
/// A vehicle driving right along a two-lane road over three background tiles that leapfrog ahead of the camera,
/// so the road never runs out. A tap moves the body to the other lane (taps during a change, or once stopped, are
/// ignored); with the alternate control, holding climbs and releasing sinks, the body tilting as it goes. Within
/// 10 units of the end the vehicle glides to the finish marker, slowing with the distance left, and the game is over.
/// </summary>
public class DTLManager : Behaviour
{
    public const float Width = 25.6f;
    public const float EaseDuration = 0.5f;
    /// <summary>A tile farther than this from the camera leaps three tiles ahead.</summary>
    const float TileReach = 50.2f;

    public Transform? _vehicleTransform;
    public Transform[] _tires = [];
    public SceneObject? _background;
    public float _currentSpeed = 4f;
    public float _minY, _maxY = 1;
    public Transform? _endTransform;
    public Vector3 _endPosition;
    public bool _stopInstantlyOnGameOver;
    public bool _useAlternateControl;
    public float _angleChange = 30f, _maxAngle = 12f, _ySpeedMultiplier = 0.3f;
    public GameEvent OnPickObject = new(), OnHitObject = new(), OnGameOver = new();

    readonly Transform?[] _backgrounds = new Transform?[3];
    Transform? _mainCameraTransform, _motor;
    bool _isInBottomLane, _acceptInput = true, _carStopped = true, _moveUp, _moveDown;
    float _currentSpeedBackup, _yChange;

    public float Speed => _currentSpeed;
    public bool IsStopped => _carStopped;
    public bool IsInBottomLane => _isInBottomLane;
    public IReadOnlyList<Transform?> Backgrounds => _backgrounds;

    protected override void OnCreated()
    {
        _yChange = MathF.Abs(_maxY - _minY);
        if (_vehicleTransform != null && _vehicleTransform.ChildCount > 0) _motor = _vehicleTransform.GetChild(0);
    }

    protected override void OnStart()
    {
        _mainCameraTransform = Camera.MainOf(World)?.Transform;
        if (_background != null)
        {
            _backgrounds[0] = _background.Transform;
            for (int i = 1; i < 3; i++)
            {
                // A tile that cannot be copied has been logged; the road then shows what it has.
                var copy = World.Instantiate(_background, SceneObject);
                if (copy == null) continue;
                copy.Transform.Position = new Vector3(i == 1 ? -Width : Width, 0, -1);
                _backgrounds[i] = copy.Transform;
            }
        }
        if (_endTransform != null) _endTransform.Position = _endPosition;
        _currentSpeedBackup = _currentSpeed;
        _currentSpeed = 0;
        if (!_useAlternateControl && _motor != null)
        {
            _motor.Position = new Vector3(_motor.Position.X, _minY, _motor.Position.Z);
            _isInBottomLane = true;
        }
    }

    public void StartVehicle()
    {
        Tween.To(World, () => _currentSpeed, v => _currentSpeed = v, _currentSpeedBackup, EaseDuration).SetEase(Ease.InSine).SetTarget(this);
        _carStopped = false;
    }

    protected override void OnFrame()
    {
        if (_vehicleTransform == null) return;
        float dt = World.Clock.DeltaTime;
        if (!_carStopped && MathF.Abs(_vehicleTransform.Position.X - _endPosition.X) <= 10f)
        {
            _carStopped = true;
            StartRoutine(DeAccelerateCoroutine(_endTransform?.Position ?? _endPosition, true));
        }
        if (_mainCameraTransform != null && _backgrounds[0] != null)
        {
            float camX = _mainCameraTransform.Position.X;
            foreach (var tile in _backgrounds)
                if (tile != null && MathF.Abs(tile.Position.X - camX) > TileReach) tile.Position += new Vector3(3 * Width, 0, 0);
        }
        if (_currentSpeed != 0)
        {
            _vehicleTransform.Position += new Vector3(_currentSpeed * dt, 0, 0);
            foreach (var tire in _tires) tire.LocalRotation -= _currentSpeed * dt * 90f;
        }
        if (_useAlternateControl && _motor != null) Climb(dt);
    }

    void Climb(float dt)
    {
        if (!_moveUp && !_moveDown) return;
        var p = _motor!.Position;
        float sign = _moveUp ? 1 : -1;
        p.Y = Math.Clamp(p.Y + sign * _currentSpeed * _ySpeedMultiplier * dt, _minY, _maxY);
        _motor.Position = p;
        float angle = _motor.LocalRotation % 360f;
        if (angle > 180) angle -= 360;
        else if (angle <= -180) angle += 360;
        float step = _angleChange * dt;
        if (_moveUp)
            angle = MathF.Abs(p.Y - _maxY) < 0.0001f ? Math.Clamp(angle - step, 0, _maxAngle) : Math.Clamp(angle + step, -_maxAngle, _maxAngle);
        else
            angle = MathF.Abs(p.Y - _minY) < 0.0001f ? Math.Clamp(angle + step, -_maxAngle, 0) : Math.Clamp(angle - step, -_maxAngle, _maxAngle);
        _motor.LocalRotation = angle;
    }

    public void OnTap()
    {
        if (!_acceptInput || _carStopped || _useAlternateControl || _motor == null) return;
        _acceptInput = false;
        float to = _motor.LocalPosition.Y + (_isInBottomLane ? _yChange : -_yChange);
        _motor.DoLocalMoveY(to, EaseDuration).SetEase(Ease.InOutSine).OnComplete(() => _acceptInput = true);
        _isInBottomLane = !_isInBottomLane;
    }

    public void OnPointerDown() { _moveUp = true; _moveDown = false; }
    public void OnPointerUp() { _moveUp = false; _moveDown = true; }

    public void StopVehicle(Vector3 endPosition, bool gameOver)
    {
        _carStopped = true;
        StartRoutine(DeAccelerateCoroutine(endPosition, gameOver));
    }

    public IEnumerator DeAccelerateCoroutine(Vector3 endPosition, bool gameOver)
    {
        World.Tweens.Kill(this);
        if (gameOver && _stopInstantlyOnGameOver)
        {
            _currentSpeed = 0;
            OnGameOver.Invoke();
            yield break;
        }
        while (true)
        {
            if (_currentSpeed <= 0.1f)
            {
                _currentSpeed = 0;
                if (gameOver) OnGameOver.Invoke();
                yield break;
            }
            _currentSpeed = Math.Clamp(endPosition.X - (_vehicleTransform?.Position.X ?? endPosition.X), 0, _currentSpeedBackup);
            yield return null;
        }
    }
}

/// <summary>A full-screen touch area: a tap changes lane (<see cref="OnTouched"/> tells when it did), a hold climbs (alternate control).</summary>
public class RoadTouchArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public DTLManager? _manager;
    public GameEvent OnTouched = new();

    public void OnPointerDown(PointerEventData e)
    {
        if (_manager == null) return;
        bool wasBottom = _manager.IsInBottomLane;
        _manager.OnPointerDown();
        _manager.OnTap();
        if (wasBottom != _manager.IsInBottomLane) OnTouched.Invoke();
    }

    public void OnPointerUp(PointerEventData e) => _manager?.OnPointerUp();
}

/// <summary>Keeps the main camera level with the vehicle, a little behind so the road ahead shows; gives it back when done.</summary>
public class RoadCamera : Behaviour
{
    public Transform? _target;
    public float _lead = 3.5f;
    /// <summary>Things that stay on the screen (pedals): kept level with the camera.</summary>
    public Transform? _screenFixed;
    Transform? _camera;
    Vector3 _home;

    protected override void OnStart()
    {
        _camera = Camera.MainOf(World)?.Transform;
        if (_camera != null) _home = _camera.Position;
    }

    protected override void OnLateFrame()
    {
        if (_camera == null || _target == null) return;
        _camera.Position = new Vector3(_target.Position.X + _lead, _home.Y, _home.Z);
        if (_screenFixed != null) _screenFixed.Position = new Vector3(_camera.Position.X, _home.Y, _screenFixed.Position.Z);
    }

    protected override void OnDestroyed()
    {
        if (_camera != null && !_camera.SceneObject.IsDestroyed) _camera.Position = _home;
    }
}

/// <summary>A pedal held down by the finger: raises <see cref="OnPressed"/> on the press and <see cref="OnReleased"/> on the release.</summary>
public class HoldPedal : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public GameEvent OnPressed = new(), OnReleased = new();
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData e) { IsHeld = true; OnPressed.Invoke(); }
    public void OnPointerUp(PointerEventData e) { IsHeld = false; OnReleased.Invoke(); }
}
