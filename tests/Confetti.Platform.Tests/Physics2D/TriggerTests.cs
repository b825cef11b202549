/*
 * Runs trigger contacts and body motion in a headless world, advancing time with the host's step
 * calls. MakeZone places a still trigger box at the origin and MakeCar a circle on a kinematic
 * body; both carry a Recorder, so each side's messages can be compared in order. The rigidbody
 * sits on the car alone, which is enough for both sides to hear of the contact.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using Confetti.Platform.Physics2D;

namespace Confetti.Platform.Tests.Physics2D;

public class TriggerTests
{
    /// <summary>
    /// Turns each callback into a line of text, so a repeated or missing message shows up in the
    /// list comparison.
    /// </summary>
    sealed class Recorder : Behaviour, ITriggerHandler2D
    {
        public readonly List<string> Log = new();
        public void OnTriggerEnter2D(Collider2D other) => Log.Add("enter " + other.Name);
        public void OnTriggerExit2D(Collider2D other) => Log.Add("exit " + other.Name);
    }

    readonly HeadlessHost _host = new();
    World W => _host.World;

    (SceneObject Zone, Recorder ZoneLog) MakeZone()
    {
        var zone = W.CreateObject("zone");
        zone.AddComponent<BoxCollider2D>(b => { b.Size = new(1, 1); b.IsTrigger = true; });
        return (zone, zone.AddComponent<Recorder>());
    }

    (SceneObject Car, Recorder CarLog, Rigidbody2D Body) MakeCar(float x, float speed)
    {
        var car = W.CreateObject("car");
        car.Transform.LocalPosition = new(x, 0, 0);
        car.AddComponent<CircleCollider2D>(c => c.Radius = 0.25f);
        // A kinematic body moves by its velocity and does not fall, so the car stays on the x
        // axis.
        var body = car.AddComponent<Rigidbody2D>(r => { r.BodyType = RigidbodyType2D.Kinematic; r.Velocity = new(speed, 0); });
        return (car, car.AddComponent<Recorder>(), body);
    }

    [Fact]
    public void Kinematic_body_passing_through_a_trigger_enters_and_exits_once_on_both_sides()
    {
        var (_, zoneLog) = MakeZone();
        // Half width 0.5 plus radius 0.25 means contact from x = -0.75 to 0.75. Starting at -2
        // with speed 2, the car enters after about 0.63 s and leaves after about 1.38 s.
        var (car, carLog, _) = MakeCar(-2, 2);

        _host.StepSeconds(1f);
        Assert.Equal(["enter car"], zoneLog.Log);
        Assert.Equal(["enter zone"], carLog.Log);

        // At 2.5 s in all the car is near x = 3, well clear of the zone.
        _host.StepSeconds(1.5f);
        Assert.Equal(["enter car", "exit car"], zoneLog.Log);
        Assert.Equal(["enter zone", "exit zone"], carLog.Log);
        Assert.True(car.Transform.Position.X > 2.4f);
    }

    [Fact]
    public void Without_a_rigidbody_on_either_side_nothing_is_reported()
    {
        var (_, zoneLog) = MakeZone();
        var still = W.CreateObject("still");
        // This circle lies right on the zone, so only the missing rigidbody explains the silence.
        still.AddComponent<CircleCollider2D>();
        _host.StepFrames(5);
        Assert.Empty(zoneLog.Log);
    }

    [Theory]
    [InlineData("disable collider", true)]
    [InlineData("deactivate object", true)]
    [InlineData("destroy object", false)]
    public void Leaving_by_disable_reports_exit_but_destroy_just_drops_the_pair(string how, bool exitHeard)
    {
        var (_, zoneLog) = MakeZone();
        // Speed 0 in the middle of the zone: the car can leave only by what the switch does to it.
        var (car, _, _) = MakeCar(0, 0);
        _host.StepFrames(3);
        Assert.Equal(["enter car"], zoneLog.Log);

        switch (how)
        {
            case "disable collider": car.GetComponent<Collider2D>()!.Enabled = false; break;
            case "deactivate object": car.SetActive(false); break;
            default: W.Destroy(car); break;
        }
        _host.StepFrames(3);

        // A destroyed car sends the zone no exit, so a handler that counts visitors cannot rely on
        // exits alone.
        Assert.Equal(exitHeard ? ["enter car", "exit car"] : ["enter car"], zoneLog.Log);
        // However the car goes, the pair must not stay behind in the physics world.
        Assert.Equal(0, W.Physics.TriggerContactCount);
    }

    [Fact]
    public void Dynamic_bodies_fall_by_gravity_and_static_ones_stay()
    {
        var faller = W.CreateObject("faller").AddComponent<Rigidbody2D>();
        var rock = W.CreateObject("rock").AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Static);
        _host.StepSeconds(1f);
        // Free fall from rest covers about ½ × 9.81 × 1², or 4.9, in one second; the range allows
        // for the error of fixed steps.
        Assert.InRange(faller.Transform.Position.Y, -5.5f, -4.4f);
        Assert.Equal(Vector3.Zero, rock.Transform.Position);
    }
}
