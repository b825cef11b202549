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

namespace Confetti.Game.Content;

/// <summary>
/// The driving games: a friend drives a car along a street to the party. A tap anywhere moves the car to the other
/// lane; balloons and presents on the road are collected, cones are bumped (the car blinks, nothing is lost). Near
/// the chequered flag the car glides to a stop and the game is done. "DrivingSequence" plays two drives.
/// </summary>
public static class DrivingTemplates
{
    // ---- tunables ----
    public const string SequenceName = "DrivingSequence";
    public const string Folder = "Driving";
    public static readonly (string Driver, string Car)[] Drives = [("bunny", "red"), ("fox", "blue")];
    /// <summary>Lane heights of the car's body (world y), on the street tile's two lanes.</summary>
    public const float BottomLane = -2.45f, TopLane = -1.05f;
    public const float CruiseSpeed = 5f;
    public const float StartX = -4f;
    /// <summary>The finish flag; the road's objects lie between the start and it.</summary>
    public const float FinishX = 78f;
    public const float PickupStartX = 8f, ObstacleStartX = 12f, ObjectSpacing = 8f;
    public const int PickupCount = 9, ObstacleCount = 8;
    public static readonly string[] Pickups = ["Props/balloon_red", "Props/cupcake_pink", "Props/balloon_yellow", "Props/cupcake_blue", "Props/balloon_purple"];
    public static readonly Vector2 CarSize = new(2.6f, 1.32f);
    public const float WheelSize = 0.62f;
    /// <summary>How far ahead of the car the camera looks.</summary>
    public const float CameraLead = 3.5f;
    public const float StartDelay = 0.6f;
    public const float EndDelay = 1f;
    public const float HomeDelay = 2f;

    public static string Address(string driver) => $"{Folder}/DrivingRoad_{driver}";

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        foreach (var (driver, car) in Drives)
        {
            var (d, c) = (driver, car);
            catalogue.RegisterTemplate(Address(d), new Template("DrivingRoad_" + d, root => BuildRoad(root, d, c)));
        }
        catalogue.RegisterTemplate($"{Folder}/{SequenceName}", new Template(SequenceName, BuildSequence));
    }

    static Sprite? Art(World world, string path) => SpriteLibrary.Of(world).LoadSprite(path);
    static AudioClip? Sound(World world, string name) => world.Audio.Load(Path.Combine(world.ContentRoot, "Audios", name + ".ogg"), world.Log);

    static void BuildSequence(SceneObject root)
    {
        var w = root.World;
        var handler = root.AddComponent<GameSequenceHandler>(h =>
        {
            h.miniGamePrefabAddresses = Drives.Select(d => Address(d.Driver)).ToArray();
            h.victorySoundClip = Sound(w, "Cheer");
            h.bgMusic = Sound(w, "InGameBGMusic");
        });
        handler.onSequenceComplete.AddListener(() => handler.Invoke(handler.GoBack, HomeDelay));
    }

    static SpriteRenderer Picture(SceneObject o, Sprite? sprite, string layer, int order, Vector2 size) =>
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; r.Size = size; });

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
        var tile = w.Instantiate(new Template("Street", o =>
            Picture(o, street, SortingLayers.Background, 0, new Vector2(DTLManager.Width + 0.02f, 7.2f))), root);
        tile.Transform.LocalPosition = new Vector3(0, 0, -1);

        var finish = w.CreateObject("Finish", root);
        Picture(w.CreateObject("Flag", finish), Art(w, "Sprites/Driving/finish_flag.svg"), SortingLayers.Midground, 0, new Vector2(1.3f, 2.56f))
            .Transform.LocalPosition = new Vector3(1.7f, 0.9f, 0);

        // The vehicle moves along x; its first child, the body, changes lane.
        var vehicle = w.CreateObject("Vehicle", root);
        vehicle.Transform.LocalPosition = new Vector3(StartX, 0, 0);
        var body = w.CreateObject("Body", vehicle);
        body.Transform.LocalPosition = new Vector3(0, BottomLane, 0);
        var renderers = new List<SpriteRenderer>
        {
            Picture(w.CreateObject("Car", body), Art(w, $"Sprites/Driving/car_{car}.svg"), SortingLayers.Foreground, 2, CarSize),
        };
        var head = w.CreateObject("Driver", body);
        // The driver looks out of the back window.
        head.Transform.LocalPosition = new Vector3(-0.1f, 0.3f, 0);
        renderers.Add(Picture(head, Art(w, $"Sprites/Characters/{driver}/head.svg"), SortingLayers.Foreground, 4, new Vector2(0.72f, 0.72f)));
        var tires = new List<Transform>();
        foreach (var x in new[] { -0.78f, 0.8f })
        {
            var wheel = w.CreateObject("Wheel", body);
            wheel.Transform.LocalPosition = new Vector3(x, -0.5f, 0);
            renderers.Add(Picture(wheel, Art(w, "Sprites/Driving/wheel.svg"), SortingLayers.Foreground, 3, new Vector2(WheelSize)));
            tires.Add(wheel.Transform);
        }
        var group = body.AddComponent<SpriteRendererGroup>(g => g.spriteRenderers = renderers.ToArray());
        var interaction = w.CreateObject(Entity.InteractionColliderName, body);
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

        var touch = w.CreateObject("Touch Area", vehicle);
        touch.Transform.LocalPosition = new Vector3(CameraLead, 0, 0);
        touch.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(13f, 7.2f));
        var area = touch.AddComponent<RoadTouchArea>(a => a._manager = manager);
        var whoosh = Sound(w, "Whoosh");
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
        manager.OnPickObject.AddListener(() => body.Transform.DoPunchScale(new Vector3(0.12f), 0.35f, 6));
        manager.OnHitObject.AddListener(() => body.Transform.DoPunchRotation(8f, 0.4f, 6));
        manager.OnGameOver.AddListener(() =>
        {
            Shell.PlaySound(shine);
            head.Transform.DoPunchScale(new Vector3(0.25f), 0.5f, 6);
            game.EndGame(EndDelay);
        });
        game.onGameInit.AddListener(() => BehaviourExtensions.Invoke(manager, manager.StartVehicle, StartDelay));
    }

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
}
