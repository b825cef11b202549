/*
 * Puts the driving games into the asset catalogue as templates whose builder functions assemble
 * scenes in code. RegisterTemplates is the way in; the addresses it registers are the ones
 * BuildSequence lists, so both must go through Address and BumpyAddress. BuildRoad makes the
 * street drive, where a DTLManager is given the vehicle and Spawner hands it to two rows of road
 * objects. BuildBumpyRoad makes the physics drive, where a PhysicsCar runs on the outline from
 * BumpyRoad and a DSLManager gets the pictures that go with it. In both, managers are created
 * after the objects they refer to, and the listeners added last turn their events into sound,
 * motion and the MiniGame's end.
 */
using System.Numerics;
using Confetti.Game.GameTemplates.Driving;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;
using static Confetti.Game.Content.ContentKit;

namespace Confetti.Game.Content;

/// <summary>
/// The driving games: a friend drives a car along a street to the party. A tap anywhere moves the car to the other
/// lane; balloons and presents on the road are collected, cones are bumped (the car blinks, nothing is lost). Near
/// the chequered flag the car glides to a stop and the game is done. Then the car drives itself over speed bumps:
/// the green pedal drives, the orange one backs up, and it bounces over the bumps to the flag. "DrivingSequence"
/// plays a street drive (one of two friends) and then the bumpy road.
/// </summary>
public static class DrivingTemplates
{
    // ---- tunables ----
    public const string SequenceName = "DrivingSequence";
    public const string Folder = "Driving";
    /// <summary>
    /// Driver picks the head art folder and the street template's address, Car picks the car_
    /// picture. A new pair needs both pictures, and then joins the registration and the sequence's
    /// first group by itself.
    /// </summary>
    public static readonly (string Driver, string Car)[] Drives = [("bunny", "red"), ("fox", "blue")];
    /// <summary>Lane heights of the car's body (world y), on the street tile's two lanes.</summary>
    public const float BottomLane = -2.45f, TopLane = -1.05f;
    public const float CruiseSpeed = 5f;
    public const float StartX = -4f;
    /// <summary>The finish flag; the road's objects lie between the start and it.</summary>
    public const float FinishX = 78f;
    /// <summary>
    /// Pickups and cones start 4 apart, half of ObjectSpacing, so evenly spaced rows alternate:
    /// pickups at 8, 16, 24 and cones at 12, 20, 28. Nine pickups then end at 72 and eight cones at
    /// 68, short of FinishX at 78.
    /// </summary>
    public const float PickupStartX = 8f, ObstacleStartX = 12f, ObjectSpacing = 8f;
    public const int PickupCount = 9, ObstacleCount = 8;
    /// <summary>
    /// Art paths below Sprites, without extension; RoadObject adds both and names the template
    /// after the last part, such as balloon_red.
    /// </summary>
    public static readonly string[] Pickups = ["Props/balloon_red", "Props/cupcake_pink", "Props/balloon_yellow", "Props/cupcake_blue", "Props/balloon_purple"];
    public static readonly Vector2 CarSize = new(2.6f, 1.32f);
    /// <summary>
    /// Used on the street only; the bumpy road sizes its wheels from the car shape's radius, so
    /// picture and physics agree.
    /// </summary>
    public const float WheelSize = 0.62f;
    /// <summary>The driver's head, behind the back window.</summary>
    public static readonly Vector3 DriverAt = new(-0.12f, 0.1f, 0);
    public const float DriverSize = 0.78f;
    /// <summary>How far ahead of the car the camera looks.</summary>
    public const float CameraLead = 3.5f;
    public const float StartDelay = 0.6f;
    public const float EndDelay = 1f;
    /// <summary>The bumpy road: its flat top (world y), where the car starts and the flag stands, and its bumps' x.</summary>
    public const float BumpyRoadY = -2.75f, BumpyStartX = -3f, BumpyFinishX = 56f;
    /// <summary>
    /// Read by both BumpyRoad and the bump pictures, so a change here moves the physical hump and
    /// its art together.
    /// </summary>
    public static readonly float[] Bumps = [8f, 17f, 26f, 35f, 44f];
    public const float BumpHeight = 0.35f, BumpWidth = 2f;
    public const float BumpyCameraLead = 1.5f;
    /// <summary>Pedals 170 px across in the bottom corners.</summary>
    public const float PedalSize = 1.7f;
    /// <summary>
    /// Centre of the right pedal; the left one uses the same height and the negated x.
    /// </summary>
    public static readonly Vector2 PedalAt = new(5.2f, -2.55f);
    public const string BumpyDriver = "kitten";
    public const float HomeDelay = 2f;

    public static string Address(string driver) => $"{Folder}/DrivingRoad_{driver}";

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        foreach (var (driver, car) in Drives)
        {
            var (d, c) = (driver, car);
            catalogue.RegisterTemplate(Address(d), new Template("DrivingRoad_" + d, root => BuildRoad(root, d, c)));
        }
        catalogue.RegisterTemplate(BumpyAddress, new Template("DrivingBumps", BuildBumpyRoad));
        catalogue.RegisterTemplate($"{Folder}/{SequenceName}", new Template(SequenceName, BuildSequence));
    }

    public const string BumpyAddress = Folder + "/DrivingBumps";


    static void BuildSequence(SceneObject root) => GameSequence(root, HomeDelay, h =>
    {
        // A street drive with one friend or the other, then the bumpy road.
        h.haveRandomGame = true;
        // One address per friend in the first group, the bumpy road alone in the second. The order
        // of the groups is the order of play.
        h._miniGameGroupPrefabAddresses =
        [
            new MiniGameGroupAddress { miniGamesGroup = Drives.Select(d => Address(d.Driver)).ToArray() },
            new MiniGameGroupAddress { miniGamesGroup = [BumpyAddress] },
        ];
    });

    /// <summary>
    /// Returns the renderer so that callers can go on to place its object or collect it for the
    /// car's group.
    /// </summary>
    static SpriteRenderer Picture(SceneObject o, Sprite? sprite, string layer, int order, Vector2 size) =>
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; r.Size = size; });

    /// <summary>
    /// Only sets the emitter up; someone else has to fire it. The colour list is cleared first, so
    /// the given colours replace whatever was there instead of mixing with it.
    /// </summary>
    static ParticleEmitter Burst(World w, SceneObject parent, int count, params string[] colours)
    {
        var p = w.CreateObject("Burst", parent).AddComponent<ParticleEmitter>(p =>
        {
            p.BurstCount = count;
            p.Sprites.Add(Art(w, "Sprites/Props/star_sparkle.svg")!);
            p.Colors.Clear();
            p.Colors.AddRange(colours.Select(Color.FromHex));
            p.Gravity = new Vector2(0, -4);
            p.StartSize = 0.3f;
        });
        return p;
    }

    static void BuildRoad(SceneObject root, string driver, string car)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();

        // Built from a template: the road copies it into its leapfrogging tiles.
        var street = Art(w, "Sprites/Driving/street_tile.svg");
        // The picture is 0.02 wider than the tile step, so neighbouring tiles overlap slightly and
        // no seam shows between them.
        var tile = w.Instantiate(new Template("Street", o =>
            Picture(o, street, SortingLayers.Background, 0, new Vector2(DTLManager.Width + 0.02f, 7.2f))), root);
        tile.Transform.LocalPosition = new Vector3(0, 0, -1);

        // The flag is a child set 1.7 to the right, so Finish itself marks the stopping point:
        // with Finish at x 78 the flag stands at 79.7, ahead of the car.
        var finish = w.CreateObject("Finish", root);
        Picture(w.CreateObject("Flag", finish), Art(w, "Sprites/Driving/finish_flag.svg"), SortingLayers.Midground, 0, new Vector2(1.3f, 2.56f))
            .Transform.LocalPosition = new Vector3(1.7f, 0.9f, 0);

        // The vehicle moves along x; its first child, the body, changes lane.
        var vehicle = w.CreateObject("Vehicle", root);
        vehicle.Transform.LocalPosition = new Vector3(StartX, 0, 0);
        // Has to be created before Touch Area, which is also a child of the vehicle: the manager
        // is given only the vehicle, and the lane change applies to the first child.
        var body = w.CreateObject("Body", vehicle);
        body.Transform.LocalPosition = new Vector3(0, BottomLane, 0);
        var renderers = new List<SpriteRenderer>
        {
            Picture(w.CreateObject("Car", body), Art(w, $"Sprites/Driving/car_{car}.svg"), SortingLayers.Foreground, 2, CarSize),
        };
        var head = w.CreateObject("Driver", body);
        // The driver sits behind the car's glass.
        head.Transform.LocalPosition = DriverAt;
        renderers.Add(Picture(head, Art(w, $"Sprites/Characters/{driver}/head.svg"), SortingLayers.Foreground, 1, new Vector2(DriverSize)));
        var tires = new List<Transform>();
        foreach (var x in new[] { -0.78f, 0.8f })
        {
            var wheel = w.CreateObject("Wheel", body);
            wheel.Transform.LocalPosition = new Vector3(x, -0.5f, 0);
            renderers.Add(Picture(wheel, Art(w, "Sprites/Driving/wheel.svg"), SortingLayers.Foreground, 3, new Vector2(WheelSize)));
            tires.Add(wheel.Transform);
        }
        // ToArray takes the list as it is now, so car parts must be added to it before this line
        // to belong to the group that the road objects receive.
        var group = body.AddComponent<SpriteRendererGroup>(g => g.spriteRenderers = renderers.ToArray());
        var interaction = w.CreateObject(Entity.InteractionColliderName, body);
        // Smaller than the car's picture. It reaches 0.45 up and down and a pickup's box 0.385,
        // together 0.835, which is less than the 1.4 between the lanes, so an object in the other
        // lane is not touched.
        interaction.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2.2f, 0.9f));

        var manager = root.AddComponent<DTLManager>(m =>
        {
            m._vehicleTransform = vehicle.Transform;
            m._tires = tires.ToArray();
            m._background = tile;
            m._currentSpeed = CruiseSpeed;
            m._minY = BottomLane;
            m._maxY = TopLane;
            m._endTransform = finish.Transform;
            m._endPosition = new Vector3(FinishX, 0, 0);
        });
        root.AddComponent<RoadCamera>(c => { c._target = vehicle.Transform; c._lead = CameraLead; });

        // A child of the vehicle, set ahead by the same lead as the camera, so the tap area
        // travels along with the view.
        var touch = w.CreateObject("Touch Area", vehicle);
        touch.Transform.LocalPosition = new Vector3(CameraLead, 0, 0);
        touch.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(13f, 7.2f));
        var area = touch.AddComponent<RoadTouchArea>(a => a._manager = manager);
        var whoosh = Sound(w, "Whoosh");
        // Feedback only; the area reaches the manager through its own reference.
        area.OnTouched.AddListener(() =>
        {
            Shell.PlaySound(whoosh);
            body.Transform.DoPunchScale(new Vector3(0.08f), 0.3f, 5);
        });

        var pick = Sound(w, "ItemPick");
        var boop = Sound(w, "WrongFeedback");
        var pickups = Pickups.Select(p => RoadObject(w, p, 1.1f, pick, true)).ToArray();
        var cone = RoadObject(w, "Driving/cone", 0.9f, boop, false);
        Spawner(w, root, "Pickups", pickups, PickupStartX, PickupCount, true, manager, interaction, group);
        Spawner(w, root, "Cones", [cone], ObstacleStartX, ObstacleCount, false, manager, interaction, group);

        var shine = Sound(w, "Sparkle");
        // Sound and sparks belong to the road object itself; these two listeners add just the
        // car's reaction.
        manager.OnPickObject.AddListener(() => body.Transform.DoPunchScale(new Vector3(0.12f), 0.35f, 6));
        manager.OnHitObject.AddListener(() => body.Transform.DoPunchRotation(8f, 0.4f, 6));
        manager.OnGameOver.AddListener(() =>
        {
            Shell.PlaySound(shine);
            head.Transform.DoPunchScale(new Vector3(0.25f), 0.5f, 6);
            // The delay of 1 second leaves room for the driver's half-second bounce.
            game.EndGame(EndDelay);
        });
        // Waits for the game's init event and then StartDelay, so the car does not set off while
        // the scene is being built.
        game.onGameInit.AddListener(() => BehaviourExtensions.Invoke(manager, manager.StartVehicle, StartDelay));
    }

    /// <summary>
    /// Gives a row the same lane heights as the manager, which keeps its objects in line with the
    /// car.
    /// </summary>
    static void Spawner(World w, SceneObject root, string name, Template[] prefabs, float startX, int count, bool pickable,
        DTLManager manager, SceneObject interaction, SpriteRendererGroup group) =>
        w.CreateObject(name, root).AddComponent<InteractableObjectHandler>(h =>
        {
            h._interactableObjectPrefabs = prefabs;
            h._startX = startX;
            h._deltaX = ObjectSpacing;
            h._minY = BottomLane;
            h._maxY = TopLane;
            h._count = count;
            h._isPickable = pickable;
            h._manager = manager;
            h._vehicleInteractable = interaction;
            h._vehicleSpriteRendererGroup = group;
        });

    /// <summary>A balloon, present or cone standing in a lane; its touch box is a little smaller than its picture.</summary>
    static Template RoadObject(World w, string art, float size, AudioClip? sound, bool pickable) => new(Path.GetFileName(art), o =>
    {
        var box = o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(size * 0.7f));
        // The picture sits on a child, so Breathing works on it without touching the collision box
        // on the parent. The sparks also hang on the parent and do not depend on Graphics.
        var graphics = w.CreateObject("Graphics", o);
        graphics.AddComponent<Breathing>();
        Picture(graphics, Art(w, $"Sprites/{art}.svg"), SortingLayers.Midground, 5, new Vector2(size));
        var burst = pickable ? Burst(w, o, 20, "#FFC93C", "#FF8FB1", "#4CC9F0", "#FFFFFF") : Burst(w, o, 10, "#FFF6E5", "#C68B59");
        o.AddComponent<InteractableObject>(i =>
        {
            i._selfInteractionCol = box;
            i._graphics = graphics;
            if (pickable) { i._pickUpSound = sound; i._pickUpParticle = burst; }
            else { i._hitSound = sound; i._hitParticle = burst; }
        });
    });

    /// <summary>The road's outline for the rigid bodies: flat, with a rounded hump at every bump; 50 segments or so.</summary>
    public static List<Vector2> BumpyRoad()
    {
        // Flat points come every 2 units from -15 to 69, leaving out those within 1.4 of a bump so
        // that they cannot fall on a hump. The bump at 8 drops 7 and 9 and adds its own points at
        // 7, 7.5, 8, 8.5 and 9, raised by 0, 0.247, 0.35, 0.247 and 0. The ends are forced to
        // exactly 0 to meet the flat road. In all 35 flat and 25 hump points are made.
        var pts = new List<Vector2>();
        for (float x = BumpyStartX - 12; x <= BumpyFinishX + 14; x += 2f)
            if (!Bumps.Any(b => MathF.Abs(b - x) < BumpWidth / 2 + 0.4f)) pts.Add(new Vector2(x, BumpyRoadY));
        // Five points over each hump, so the wheels roll over a curve, not a roof.
        foreach (var b in Bumps)
            for (int k = -2; k <= 2; k++)
                pts.Add(new Vector2(b + k * BumpWidth / 4, BumpyRoadY + BumpHeight * MathF.Cos(k * MathF.PI / 4) * (MathF.Abs(k) == 2 ? 0 : 1)));
        // The hump points were appended after the flat ones, so without sorting the outline would
        // jump back from the far end to the first bump. No two points share an x.
        pts.Sort((a, b) => a.X.CompareTo(b.X));
        return pts;
    }

    static void BuildBumpyRoad(SceneObject root)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var street = Art(w, "Sprites/Driving/street_tile.svg");
        // Five fixed tiles, unlike the street's moving ones; a finish placed farther away may need
        // more of them.
        for (int i = -1; i <= 3; i++)
        {
            var tile = w.CreateObject("Street", root);
            tile.Transform.LocalPosition = new Vector3(i * DTLManager.Width, 0, -1);
            Picture(tile, street, SortingLayers.Background, 0, new Vector2(DTLManager.Width + 0.02f, 7.2f));
        }
        var bumpArt = Art(w, "Sprites/Driving/bump.svg");
        foreach (var x in Bumps)
        {
            var bump = w.CreateObject("Bump", root);
            // Centres the art at -2.595, so its 0.45 height spans -2.82 to -2.37: the foot sinks
            // below the road line and the top just covers the hump's peak at -2.4.
            bump.Transform.LocalPosition = new Vector3(x, BumpyRoadY + BumpHeight / 2 - 0.02f, 0);
            Picture(bump, bumpArt, SortingLayers.Midground, 1, new Vector2(BumpWidth + 0.2f, BumpHeight + 0.1f));
        }
        var finish = w.CreateObject("Finish", root);
        // 1.28 is half the flag's height, so its foot stands 0.35 above the road line. It is 1.7
        // beyond the x that ends the game, so the car finishes before reaching it.
        finish.Transform.LocalPosition = new Vector3(BumpyFinishX + 1.7f, BumpyRoadY + 1.28f + 0.35f, 0);
        Picture(finish, Art(w, "Sprites/Driving/finish_flag.svg"), SortingLayers.Midground, 0, new Vector2(1.3f, 2.56f));

        var shape = CarShape.Default;
        // Solves for the chassis height that puts the rear wheel's underside 0.05 above the flat
        // road, so the car settles onto it instead of starting inside it.
        float startY = BumpyRoadY + shape.WheelRadius - shape.RearWheelAt.Y + 0.05f;
        var car = new PhysicsCar(BumpyRoad(), new Vector2(BumpyStartX, startY), shape);

        var chassis = w.CreateObject("Car", root);
        chassis.Transform.LocalPosition = new Vector3(BumpyStartX, startY, 0);
        Picture(w.CreateObject("Art", chassis), Art(w, "Sprites/Driving/car_red.svg"), SortingLayers.Foreground, 2, CarSize);
        var head = w.CreateObject("Driver", chassis);
        head.Transform.LocalPosition = DriverAt;
        Picture(head, Art(w, $"Sprites/Characters/{BumpyDriver}/head.svg"), SortingLayers.Foreground, 1, new Vector2(DriverSize));
        var wheelArt = Art(w, "Sprites/Driving/wheel.svg");
        // Wheels are children of the root, not of the chassis, because the manager gets them as
        // separate transforms; hence the start position is added to the offset here.
        Transform Wheel(Vector2 at)
        {
            var o = w.CreateObject("Wheel", root);
            o.Transform.LocalPosition = new Vector3(new Vector2(BumpyStartX, startY) + at, 0);
            Picture(o, wheelArt, SortingLayers.Foreground, 3, new Vector2(shape.WheelRadius * 2));
            return o.Transform;
        }
        var rear = Wheel(shape.RearWheelAt);
        var front = Wheel(shape.FrontWheelAt);

        var manager = root.AddComponent<DSLManager>(m =>
        {
            m.Use(car);
            m._vehicleTransform = chassis.Transform;
            m._rearWheelGraphics = rear;
            m._frontWheelGraphics = front;
            m._endX = BumpyFinishX;
        });
        var hud = w.CreateObject("Pedals", root);
        // The pedals are scene objects under the root, so the camera is handed their parent to
        // keep them in place on the screen.
        root.AddComponent<RoadCamera>(c => { c._target = chassis.Transform; c._lead = BumpyCameraLead; c._screenFixed = hud.Transform; });

        var click = Sound(w, "ButtonClick");
        // The name selects the art as well as naming the object, so it must match a pedal_
        // picture.
        HoldPedal Pedal(string name, float x, Action press)
        {
            var o = w.CreateObject("Pedal " + name, hud);
            o.Transform.LocalPosition = new Vector3(x, PedalAt.Y, 0);
            Picture(o, Art(w, $"Sprites/Driving/pedal_{name}.svg"), SortingLayers.UI, 0, new Vector2(PedalSize));
            o.AddComponent<CircleCollider2D>(c => c.Radius = PedalSize / 2);
            var pedal = o.AddComponent<HoldPedal>();
            pedal.OnPressed.AddListener(() =>
            {
                // Once the drive is over, a press neither moves the car nor clicks.
                if (manager.IsOver) return;
                press();
                Shell.PlaySound(click);
                o.Transform.DoScale(0.9f, 0.08f);
            });
            // Has no such check, so a pedal still held when the car reaches the flag returns to
            // full size on release.
            pedal.OnReleased.AddListener(() => { manager.Stop(); o.Transform.DoScale(1f, 0.12f).SetEase(Ease.OutBack); });
            return pedal;
        }
        Pedal("right", PedalAt.X, manager.MoveRight);
        Pedal("left", -PedalAt.X, manager.MoveLeft);

        var shine = Sound(w, "Sparkle");
        // Parented to the finish, so the stars burst from the flag.
        var sparkle = Burst(w, finish, 30, "#FFC93C", "#FF8FB1", "#4CC9F0", "#FFFFFF");
        manager.OnGameComplete.AddListener(() =>
        {
            Shell.PlaySound(shine);
            sparkle.Burst(sparkle.BurstCount);
            head.Transform.DoPunchScale(new Vector3(0.25f), 0.5f, 6);
            finish.Transform.DoPunchScale(new Vector3(0.15f), 0.4f, 6);
            game.EndGame(EndDelay);
        });
    }
}
