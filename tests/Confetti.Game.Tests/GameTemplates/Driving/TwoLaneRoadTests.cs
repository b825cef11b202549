/*
 * Runs a vehicle along a two-lane road and checks the tiling, the stop, the lane changes and the
 * objects it meets. Build assembles the scene and records the manager's over, pick and hit events
 * in one list, so tests can check both their order and their number. Progress along the road is
 * read from the vehicle's x, while the lane is read from the y of the body beneath it. Nothing
 * moves forward until StartVehicle is called, so each test sets up its scene first.
 */
using System.Numerics;
using Confetti.Game.GameTemplates.Driving;
using Confetti.Game.GameUtils;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.Tests.GameTemplates.Driving;

/// <summary>A vehicle on a road over three leapfrogging tiles, a camera that follows it, and a finish marker.</summary>
public class TwoLaneRoadTests
{
    readonly HeadlessHost _host = new();
    readonly List<string> _events = new();
    SceneObject _vehicle = null!, _body = null!;
    DTLManager _road = null!;
    SpriteRendererGroup _group = null!;
    BoxCollider2D _vehicleBox = null!;

    /// <summary>
    /// Must run before anything else in a test, as it fills the fields the tests share.
    /// </summary>
    void Build(float speed, float endX, bool stopInstantly = false)
    {
        var w = _host.World;
        var cam = w.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var root = w.CreateObject("Road");
        var tile = w.Instantiate(new Template("Tile", o => o.AddComponent<SpriteRenderer>(r => r.Size = new Vector2(DTLManager.Width, 7.2f))), root);
        _vehicle = w.CreateObject("Vehicle", root);
        _body = w.CreateObject("Body", _vehicle);
        var art = _body.AddComponent<SpriteRenderer>();
        _group = _body.AddComponent<SpriteRendererGroup>(g => g.spriteRenderers = [art]);
        // The collider hangs under the body, so it follows lane changes as well as the drive
        // forward.
        _vehicleBox = w.CreateObject("Interaction Collider", _body).AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2, 1));
        var finish = w.CreateObject("Finish", root);
        _road = root.AddComponent<DTLManager>(m =>
        {
            m._vehicleTransform = _vehicle.Transform;
            m._background = tile;
            m._currentSpeed = speed;
            // These two heights are the lanes: −2 is the bottom one and −0.5 the upper one, and
            // the tap tests expect the body to settle on exactly these.
            m._minY = -2;
            m._maxY = -0.5f;
            m._endTransform = finish.Transform;
            m._endPosition = new Vector3(endX, 0, 0);
            m._stopInstantlyOnGameOver = stopInstantly;
        });
        root.AddComponent<RoadCamera>(c => { c._target = _vehicle.Transform; c._lead = 3.5f; });
        _road.OnGameOver.AddListener(() => _events.Add("over"));
        _road.OnPickObject.AddListener(() => _events.Add("pick"));
        _road.OnHitObject.AddListener(() => _events.Add("hit"));
        _host.Step();
    }

    [Fact]
    public void The_road_never_runs_out_over_ten_kilometres()
    {
        // The end lies at twice the distance driven, so stopping near it cannot disturb the test.
        Build(speed: 120, endX: 20000);
        _road.StartVehicle();
        var cam = Camera.MainOf(_host.World)!.Transform;
        float halfView = 6.4f;
        // Checked after each single step, because a tile that jumps ahead too late could leave a
        // gap for just one frame.
        for (int frame = 0; _vehicle.Transform.Position.X < 10000; frame++)
        {
            _host.Step();
            // The view is taken as 12.8 wide and sampled each 0.8, about 17 points a frame. The
            // 0.01 allowance below keeps rounding at a tile's edge from counting as a gap.
            float left = cam.Position.X - halfView, right = cam.Position.X + halfView;
            // Every point of the view lies on some tile.
            for (float x = left; x <= right; x += 0.8f)
                Assert.True(_road.Backgrounds.Any(t => MathF.Abs(t!.Position.X - x) <= DTLManager.Width / 2 + 0.01f), $"gap at x {x} in frame {frame}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_vehicle_stops_near_the_end_and_the_game_is_over_once(bool stopInstantly)
    {
        Build(speed: 5, endX: 40, stopInstantly);
        _road.StartVehicle();
        Assert.True(_host.StepUntil(() => _events.Contains("over"), 60 * 30));
        float x = _vehicle.Transform.Position.X;
        // With the end at 40, an instant stop happens about 10 units before it, while a braking
        // vehicle rolls on and rests just short of it.
        if (stopInstantly) Assert.InRange(x, 29.9f, 30.2f);
        else Assert.InRange(x, 39.8f, 40f);
        Assert.Equal(0, _road.Speed);
        _host.StepSeconds(2);
        // Exact equality: the vehicle already stands still when the over event arrives, and two
        // more seconds must not move it at all.
        Assert.Equal(x, _vehicle.Transform.Position.X);
        Assert.Equal(["over"], _events);
    }

    [Fact]
    public void A_tap_during_a_lane_change_or_before_the_start_or_after_the_stop_is_ignored()
    {
        Build(speed: 5, endX: 25);
        // The vehicle has not been started, so the body must stay in the bottom lane.
        _road.OnTap();
        _host.StepSeconds(0.6f);
        Assert.Equal(-2, _body.Transform.Position.Y, 3);

        _road.StartVehicle();
        _road.OnTap();
        _host.StepSeconds(0.25f);
        // This tap falls 0.25 seconds into the change that the previous one began. Were it obeyed,
        // the body would not settle in the upper lane.
        _road.OnTap();
        _host.StepSeconds(0.4f);
        Assert.Equal(-0.5f, _body.Transform.Position.Y, 3);
        Assert.False(_road.IsInBottomLane);
        // The change is finished by now, so this tap counts and brings the body back down.
        _road.OnTap();
        _host.StepSeconds(0.6f);
        Assert.Equal(-2, _body.Transform.Position.Y, 3);

        Assert.True(_host.StepUntil(() => _events.Contains("over"), 60 * 30));
        _road.OnTap();
        _host.StepSeconds(0.6f);
        Assert.Equal(-2, _body.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_road_object_reacts_once_a_pick_up_quietly_and_an_obstacle_with_a_red_blink()
    {
        Build(speed: 5, endX: 60);
        var w = _host.World;
        // Sets an object in the bottom lane, where the vehicle drives, and gives it the vehicle's
        // collider and the sprite group to blink. Init comes last because it follows the wiring of
        // the object's own collider and graphics.
        InteractableObject Place(string name, float x, bool pickable)
        {
            var o = w.CreateObject(name);
            o.Transform.Position = new Vector3(x, -2, 0);
            var graphics = w.CreateObject("Graphics", o);
            var box = o.AddComponent<BoxCollider2D>(b => b.Size = Vector2.One);
            var i = o.AddComponent<InteractableObject>(i => { i._selfInteractionCol = box; i._graphics = graphics; });
            i.Init(_road, _vehicleBox, _group, pickable);
            return i;
        }
        // Four units separate the two objects, so the pick-up and the hit can be waited for one
        // after the other.
        var balloon = Place("Balloon", 4, true);
        var cone = Place("Cone", 8, false);
        _road.StartVehicle();
        Assert.True(_host.StepUntil(() => balloon.IsProcessed, 600));
        // Picking up hides the Graphics child, while the object itself remains.
        Assert.False(balloon.SceneObject.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(_host.StepUntil(() => cone.IsProcessed, 600));
        // The blink is red on the step of the hit and must be back to white 0.35 seconds later.
        Assert.Equal(new Color(1, 0, 0, 1), _group.Color);
        _host.StepSeconds(0.35f);
        Assert.Equal(Color.White, _group.Color);
        // The car is still over the cone: it does not count twice.
        Assert.Equal(["pick", "hit"], _events);
    }
}
