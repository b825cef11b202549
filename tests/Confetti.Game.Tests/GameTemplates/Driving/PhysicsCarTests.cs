/*
 * Drives the physics car through DSLManager's move and stop calls and reads back its motor speed,
 * chassis and completion event. Car builds the road, vehicle and manager for each test.
 */
using System.Numerics;
using Confetti.Game.GameTemplates.Driving;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates.Driving;

/// <summary>The physics car on a flat road of 50 segments from x −10 to 90.</summary>
public class PhysicsCarTests
{
    readonly HeadlessHost _host = new();
    int _completed;

    /// <summary>
    /// The 51 points lie 2 apart, from −10 to −10 + 50 × 2 = 90. The car and finish are set while
    /// the component is being added, and one step is run before the test gets the manager.
    /// </summary>
    DSLManager Car(Vector2 start, float endX)
    {
        var road = Enumerable.Range(0, 51).Select(i => new Vector2(-10 + i * 2f, 0)).ToList();
        var car = new PhysicsCar(road, start, CarShape.Default);
        var m = _host.World.CreateObject("Car").AddComponent<DSLManager>(m => { m.Use(car); m._endX = endX; });
        m.OnGameComplete.AddListener(() => _completed++);
        _host.Step();
        return m;
    }

    [Fact]
    public void Holding_right_drives_to_the_finish_where_the_car_brakes_and_stops_near_it()
    {
        var m = Car(new Vector2(0, 1.2f), endX: 30);
        _host.StepSeconds(1);
        m.MoveRight();
        Assert.True(_host.StepUntil(() => m.IsOver, 60 * 40));
        Assert.Equal(0, m.MotorSpeed);
        // Keep holding: the game is over, the car brakes and rests near the flag.
        m.MoveRight();
        _host.StepSeconds(4);
        Assert.InRange(m._chassis!.Position.X, 29f, 33f);
        Assert.InRange(MathF.Abs(m._chassis.LinearVelocity.X), 0, 0.05f);
        // Holding right after the finish must not complete the game a second time.
        Assert.Equal(1, _completed);
    }

    [Fact]
    public void The_motor_gains_no_speed_while_the_rear_wheel_is_in_the_air()
    {
        // Starting at height 6 leaves the car still falling after 0.3 seconds, with right held all
        // the while.
        var m = Car(new Vector2(0, 6f), endX: 80);
        m.MoveRight();
        _host.StepSeconds(0.3f);
        Assert.False(m.RearWheelOnGround());
        Assert.Equal(0, m.MotorSpeed);
        Assert.True(_host.StepUntil(m.RearWheelOnGround, 600));
        _host.StepSeconds(0.5f);
        // Driving right gives a negative motor speed and driving left a positive one, so the signs
        // here and below are opposite.
        Assert.True(m.MotorSpeed < -300);
        // Letting go winds the motor back towards rest; left reverses.
        m.Stop();
        _host.StepSeconds(2);
        Assert.Equal(0, m.MotorSpeed);
        m.MoveLeft();
        _host.StepSeconds(2);
        Assert.Equal(800, m.MotorSpeed, 0);
        Assert.True(m._chassis!.LinearVelocity.X < -1);
    }
}
