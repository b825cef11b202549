using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Confetti.Game.GameTemplates.Driving;

/// <summary>
/// A car on two wheel joints, driven through the rear wheel's motor. Holding right runs the motor up towards full
/// speed, letting go winds it back down, holding left reverses; the motor only gains speed while the rear wheel
/// touches the ground, so a car in the air does not accelerate. At the finish the car brakes and the game is
/// complete. The car's bodies and joints live in their own rigid-body world, stepped here on every physics step.
/// </summary>
public class DSLManager : Behaviour
{
    const float DegToRad = MathF.PI / 180f;

    public AetherWorld? _physics;
    public WheelJoint? _rearWheelJoint, _frontWheelJoint;
    public Body? _rearWheel, _frontWheel, _chassis;
    public Transform? _rearWheelGraphics, _frontWheelGraphics, _vehicleTransform;
    /// <summary>Motor speeds and their rates, in degrees per second (negative turns the wheels to drive right).</summary>
    public float _acceleration = 800f, _deceleration = -600f, _maxSpeed = 800f;
    public Category _groundLayer = Category.Cat1;
    public int HorizontalAxisValue;
    public float _endX;
    public GameEvent OnGameComplete = new();

    float _rearMotorSpeed, _rearMotorTorque, _lastX;
    bool _gameOver;

    public bool IsOver => _gameOver;
    /// <summary>The rear motor's speed in degrees per second.</summary>
    public float MotorSpeed => _rearMotorSpeed;

    /// <summary>Takes the world, bodies and joints of a built car.</summary>
    public void Use(PhysicsCar car)
    {
        _physics = car.World;
        _chassis = car.Chassis;
        _rearWheel = car.RearWheel;
        _frontWheel = car.FrontWheel;
        _rearWheelJoint = car.RearJoint;
        _frontWheelJoint = car.FrontJoint;
        _groundLayer = PhysicsCar.Ground;
    }

    protected override void OnStart()
    {
        if (_rearWheelJoint != null)
        {
            _rearMotorSpeed = _rearWheelJoint.MotorSpeed / DegToRad;
            _rearMotorTorque = _rearWheelJoint.MaxMotorTorque;
        }
        if (_rearWheel != null) _lastX = _rearWheel.Position.X;
        SyncGraphics();
    }

    protected override void OnPhysicsStep()
    {
        float dt = World.Clock.FixedDeltaTime;
        if (!_gameOver && _chassis != null && MathF.Abs(_chassis.Position.X - _endX) <= 1f)
        {
            _gameOver = true;
            HorizontalAxisValue = 0;
            // Brake: a motor left running would carry the car on past the finish.
            _rearMotorSpeed = 0;
            SetMotors();
            OnGameComplete.Invoke();
        }
        else if (!_gameOver && RearWheelOnGround())
        {
            float rate = HorizontalAxisValue > 0 ? _acceleration : _deceleration;
            _rearMotorSpeed = Math.Clamp(_rearMotorSpeed - rate * dt, -_maxSpeed, HorizontalAxisValue < 0 ? _maxSpeed : 0);
            SetMotors();
        }
        _physics?.Step(dt);
    }

    void SetMotors()
    {
        SetMotor(_rearWheelJoint);
        SetMotor(_frontWheelJoint);
    }

    void SetMotor(WheelJoint? joint)
    {
        if (joint == null) return;
        joint.MotorSpeed = _rearMotorSpeed * DegToRad;
        joint.MaxMotorTorque = _rearMotorTorque;
    }

    /// <summary>True while a contact of the rear wheel with a ground fixture is touching.</summary>
    public bool RearWheelOnGround()
    {
        if (_rearWheel == null) return false;
        for (var edge = _rearWheel.ContactList; edge != null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching) continue;
            var other = c.FixtureA.Body == _rearWheel ? c.FixtureB : c.FixtureA;
            if ((other.CollisionCategories & _groundLayer) != 0) return true;
        }
        return false;
    }

    protected override void OnLateFrame() => SyncGraphics();

    void SyncGraphics()
    {
        if (_chassis != null && _vehicleTransform != null)
        {
            _vehicleTransform.Position = new Vector3(_chassis.Position.X, _chassis.Position.Y, _vehicleTransform.Position.Z);
            _vehicleTransform.Rotation = _chassis.Rotation / DegToRad;
        }
        if (_rearWheel == null) return;
        float x = _rearWheel.Position.X;
        Follow(_rearWheelGraphics, _rearWheel, x);
        Follow(_frontWheelGraphics, _frontWheel, x);
        _lastX = x;
    }

    void Follow(Transform? graphics, Body? wheel, float x)
    {
        if (graphics == null || wheel == null) return;
        graphics.Position = new Vector3(wheel.Position.X, wheel.Position.Y, graphics.Position.Z);
        graphics.Rotation -= (x - _lastX) * 90f;
    }

    public void MoveLeft() { if (!_gameOver) HorizontalAxisValue = -1; }
    public void MoveRight() { if (!_gameOver) HorizontalAxisValue = 1; }
    public void Stop() => HorizontalAxisValue = 0;
}
