using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Confetti.Game.GameTemplates.Driving;

/// <summary>The car's sizes: a chassis box and two wheels hung from it on springy wheel joints.</summary>
public readonly record struct CarShape(Vector2 ChassisSize, float WheelRadius, Vector2 RearWheelAt, Vector2 FrontWheelAt, float MotorTorque = 12f)
{
    public static readonly CarShape Default = new(new Vector2(2.3f, 0.6f), 0.31f, new Vector2(-0.78f, -0.5f), new Vector2(0.8f, -0.5f));
}

/// <summary>
/// A rigid-body world with a road and a car on it: the road is a row of static segment bodies through the given
/// points (on the ground category), the car a chassis with two motorised wheel joints.
/// </summary>
public sealed class PhysicsCar
{
    public AetherWorld World { get; }
    public Body Chassis { get; }
    public Body RearWheel { get; }
    public Body FrontWheel { get; }
    public WheelJoint RearJoint { get; }
    public WheelJoint FrontJoint { get; }
    public IReadOnlyList<Body> Road { get; }
    public const Category Ground = Category.Cat1;
    const Category CarParts = Category.Cat2;

    public PhysicsCar(IReadOnlyList<Vector2> roadPoints, Vector2 start, CarShape shape)
    {
        // The library's sweep for fast bodies builds fresh shape proxies every step (garbage in every frame); the
        // car is slow against its step and its wheels fat against the road, so plain steps never tunnel. Only the
        // car uses this library, so the switch, which is the library's one global, is ours to set.
        Settings.ContinuousPhysics = false;
        World = new AetherWorld(new AVector2(0, -9.81f));
        var road = new List<Body>();
        for (int i = 1; i < roadPoints.Count; i++)
        {
            Vector2 a = roadPoints[i - 1], b = roadPoints[i], d = b - a;
            var segment = World.CreateBody(A((a + b) / 2), MathF.Atan2(d.Y, d.X));
            // A slab under the line rather than a bare edge: a wheel cannot slip through it in one step.
            var f = segment.CreateRectangle(d.Length(), 0.4f, 1f, new AVector2(0, -0.2f));
            f.Friction = 0.9f;
            f.CollisionCategories = Ground;
            road.Add(segment);
        }
        Road = road;

        Chassis = World.CreateBody(A(start), 0, BodyType.Dynamic);
        var box = Chassis.CreateRectangle(shape.ChassisSize.X, shape.ChassisSize.Y, 1f, AVector2.Zero);
        box.CollisionCategories = CarParts;
        box.CollidesWith = Ground;
        RearWheel = Wheel(start + shape.RearWheelAt, shape.WheelRadius);
        FrontWheel = Wheel(start + shape.FrontWheelAt, shape.WheelRadius);
        RearJoint = Joint(RearWheel, shape.MotorTorque);
        FrontJoint = Joint(FrontWheel, shape.MotorTorque);
    }

    Body Wheel(Vector2 at, float radius)
    {
        var wheel = World.CreateBody(A(at), 0, BodyType.Dynamic);
        var f = wheel.CreateCircle(radius, 1f);
        f.Friction = 1.2f;
        f.CollisionCategories = CarParts;
        f.CollidesWith = Ground;
        return wheel;
    }

    WheelJoint Joint(Body wheel, float torque)
    {
        var joint = new WheelJoint(Chassis, wheel, wheel.Position, new AVector2(0, 1), true)
        {
            MotorEnabled = true,
            MaxMotorTorque = torque,
            MotorSpeed = 0,
            Frequency = 4f,
            DampingRatio = 0.7f,
        };
        World.Add(joint);
        return joint;
    }

    static AVector2 A(Vector2 v) => new(v.X, v.Y);
}
