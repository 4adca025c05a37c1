using System.Numerics;
using HarvestRace.Game.Hay;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Harvesters;

/// <summary>
/// A harvester as a scene author makes one: a root that holds the controller, the body that drives (cab,
/// header, wheels, exhaust, cutter, sensor, effects), its trolley, and for the AI its destination marker.
/// The root stays where it is placed; the body and trolley move in world space.
/// </summary>
public static class HarvesterTemplate
{
    /// <summary>Body size: about 2.5 wide, 2 high and 4 long.</summary>
    public static readonly Vector3 BodySize = new(2.5f, 2f, 4f);

    /// <summary>
    /// How far the body's and trolley's origins ride above the root (the ground): the mowing ray goes down
    /// from the body's origin and would miss a ground it starts on.
    /// </summary>
    public const float RideHeight = 0.05f;

    /// <summary>Gap from the body's centre to the trolley's centre at the start.</summary>
    public const float TrolleyDistance = 4.2f;

    /// <summary>
    /// Driving properties that feel right: the trolley settles 4 units behind (the square root of minDistance).
    /// The player's turn rate is divided by minDistance and the AI's is not, hence the different rotation speeds.
    /// </summary>
    public static AbstractVehicleController.VehicleProperty DefaultProperty(VehicleOwner owner) =>
        owner == VehicleOwner.Player ? new(minDistance: 16f, moveSpeed: 8f, rotationSpeed: 40f) : new(minDistance: 16f, moveSpeed: 7f, rotationSpeed: 3f);

    public static Template For(VehicleColor color, VehicleOwner owner) => engine => Build(engine, color, owner);

    /// <summary>Builds a harvester; the level builder places the root and may change the driving properties.</summary>
    private static SceneObject Build(Engine engine, VehicleColor color, VehicleOwner owner)
    {
        var tag = owner == VehicleOwner.Player ? Tags.Player : Tags.AI;
        var root = new SceneObject(engine, $"Harvester {owner} {color}");

        var trolleyObject = TrolleyTemplate.Build(engine, color, owner);
        trolleyObject.Transform.AttachTo(root.Transform, keepWorldPlacement: false);
        trolleyObject.Transform.LocalPosition = new Vector3(0f, RideHeight, -TrolleyDistance);

        BuildBody(root, color, tag, out var vehicle, out var cameraTarget);
        var trolley = trolleyObject.Get<Trolley>()!;

        AbstractVehicleController controller;
        if (owner == VehicleOwner.Player)
        {
            controller = root.AddComponent<PlayerVehicleController>(c => c.cameraTarget = cameraTarget);
        }
        else
        {
            var target = Shapes.Child(root, "Destination", new Vector3(0f, 0f, 10f));
            controller = root.AddComponent<AIVehicleController>(c => c.targetBody = target);
        }
        controller.vehicleOwner = owner;
        controller.vehicle = vehicle;
        controller.trolley = trolley;
        controller.vehicleProperty = DefaultProperty(owner);
        // Nose to the fence, no further.
        controller.fenceClearance = BodySize.Z / 2f;
        vehicle.vehicleController = controller;
        vehicle.Owner.AddComponent<HarvesterDebugLines>(g => g.Vehicle = vehicle);
        if (owner == VehicleOwner.Player)
        {
            vehicle.Owner.AddComponent<HarvesterSounds>(h => h.Vehicle = vehicle);
            AddPlayerMarker(vehicle, color);
            vehicle.Owner.AddComponent<CrashFeedback>(c => c.Controller = controller);
        }
        return root;
    }

    /// <summary>A bright arrow pointing down at the player's harvester, ringed in white, until the race starts.</summary>
    private static void AddPlayerMarker(Vehicle vehicle, VehicleColor color)
    {
        var body = vehicle.Owner;
        var arrow = Shapes.Child(body, "You Marker", new Vector3(0f, 5.5f, 0f));
        var bright = Palette.FieldOf(color);
        Shapes.Part(arrow, "Head", ShapeKind.Cone, new Vector3(0f, -0.7f, 0f), new Vector3(2.1f, 1.7f, 2.1f), bright, MathX.RotationAbout(180f, Vector3.UnitX));
        Shapes.Part(arrow, "Shaft", ShapeKind.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.9f, 1.4f, 0.9f), bright);
        Shapes.Part(arrow, "Ring", ShapeKind.Torus, Vector3.Zero, new Vector3(2.4f, 0.35f, 2.4f), Color4.White);
        body.AddComponent<PlayerMarker>(m =>
        {
            m.Arrow = arrow;
            m.Vehicle = vehicle;
        });
    }

    private static void BuildBody(SceneObject root, VehicleColor color, string tag, out Vehicle vehicle, out SceneObject cameraTarget)
    {
        var paint = Palette.Of(color);
        var dark = paint.Scaled(0.7f);
        var light = Color4.Lerp(paint, Color4.White, 0.25f);

        var body = Shapes.Child(root, "Body", new Vector3(0f, RideHeight, 0f));
        body.Tag = tag;
        body.Layer = ContentLayers.Obstacles;
        body.AddComponent<BoxCollider>(c =>
        {
            c.Size = BodySize;
            c.Center = new Vector3(0f, BodySize.Y / 2f, 0f);
            c.Moving = true;
        });

        // Chassis, cab with its window, engine hood, header with its reel.
        Shapes.Part(body, "Chassis", ShapeKind.Box, new Vector3(0f, 0.8f, -0.2f), new Vector3(2.1f, 0.7f, 3.0f), paint);
        var cab = Shapes.Part(body, "Cab", ShapeKind.Box, new Vector3(0f, 1.6f, 0.35f), new Vector3(1.4f, 0.9f, 1.2f), light);
        Shapes.Add(cab, ShapeKind.Box, new Vector3(1.25f, 0.55f, 0.05f), Palette.Glass, new Vector3(0f, 0.08f, 0.6f), shadow: false);
        Shapes.Add(cab, ShapeKind.Box, new Vector3(1.5f, 0.08f, 1.3f), dark, new Vector3(0f, 0.49f, 0f), shadow: false);
        // The colour's mark on the cab roof, face up, for a camera looking down.
        Signs.Board(cab, "Roof Sign", new Vector3(0f, 0.56f, 0f), color, size: 0.9f, lean: 90f);
        Shapes.Part(body, "Hood", ShapeKind.Box, new Vector3(0f, 1.35f, -1.05f), new Vector3(1.8f, 0.5f, 1.1f), dark);
        var header = Shapes.Part(body, "Header", ShapeKind.Box, new Vector3(0f, 0.35f, 1.7f), new Vector3(2.5f, 0.4f, 0.6f), Palette.Metal);
        Shapes.Add(header, ShapeKind.Box, new Vector3(2.5f, 0.1f, 0.15f), dark, new Vector3(0f, 0.22f, -0.25f), shadow: false);
        var reel = Shapes.Child(body, "Reel", new Vector3(0f, 0.65f, 1.75f));
        Shapes.Part(reel, "Drum", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.45f, 2.3f, 0.45f), paint, MathX.RotationAbout(90f, Vector3.UnitZ));

        var wheels = new List<SceneObject>
        {
            Shapes.Wheel(body, "Wheel FL", new Vector3(-1.05f, 0.55f, 0.7f), 1.1f, 0.4f),
            Shapes.Wheel(body, "Wheel FR", new Vector3(1.05f, 0.55f, 0.7f), 1.1f, 0.4f),
            Shapes.Wheel(body, "Wheel RL", new Vector3(-0.95f, 0.4f, -1.3f), 0.8f, 0.35f),
            Shapes.Wheel(body, "Wheel RR", new Vector3(0.95f, 0.4f, -1.3f), 0.8f, 0.35f),
            reel,
        };

        // Exhaust pipe with its smoke, shown while driving.
        Shapes.Part(body, "Exhaust", ShapeKind.Cylinder, new Vector3(0.6f, 1.85f, -1.3f), new Vector3(0.15f, 0.5f, 0.15f), Palette.Tyre);
        var smoke = Shapes.Effect(body, "Smoke", new Vector3(0.6f, 2.15f, -1.3f), e =>
        {
            e.Color = Palette.Smoke;
            e.EndColor = new Color4(0.6f, 0.6f, 0.62f, 0f);
            e.Loop = true;
            e.Rate = 12f;
            e.Lifetime = 1.2f;
            e.Speed = 1.2f;
            e.Size = 0.25f;
            e.Spread = 0.25f;
        });
        smoke.Play();
        smoke.Owner.SwitchOff();

        var crash = Shapes.Effect(body, "Crash", new Vector3(0f, 1.2f, 0f), e =>
        {
            e.Color = Color4.FromBytes(255, 150, 40);
            e.EndColor = new Color4(0.2f, 0.2f, 0.2f, 0f);
            e.Duration = 0.6f;
            e.Rate = 160f;
            e.Lifetime = 1.0f;
            e.Speed = 6f;
            e.Size = 0.75f;
            e.Spread = 1f;
            e.Gravity = -3f;
        });

        // The cutter's volume reaches a little ahead of the header, at ground level.
        var cutter = Shapes.Child(body, "Cutter", new Vector3(0f, 0.3f, 1.9f));
        cutter.Layer = ContentLayers.Vehicles;
        cutter.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 1f;
            c.IsTrigger = true;
            c.Moving = true;
        });
        var sprays = new ParticleEffect?[4];
        for (var i = 0; i < sprays.Length; i++)
        {
            var grass = Palette.Of((VehicleColor)i);
            sprays[i] = Shapes.Effect(cutter, $"Spray {(VehicleColor)i}", new Vector3(0f, 0.3f, 0f), e =>
            {
                e.Color = Color4.Lerp(grass, Palette.Hay, 0.3f);
                e.EndColor = new Color4(grass.R, grass.G, grass.B, 0f);
                e.Loop = true;
                e.Rate = 40f;
                e.Lifetime = 0.6f;
                e.Speed = 3f;
                e.Size = 0.12f;
                e.Spread = 0.8f;
                e.Direction = Vector3.Normalize(new Vector3(0f, 1f, -0.6f));
                e.Gravity = -6f;
            });
            sprays[i]!.Owner.SwitchOff();
        }

        var sensor = Shapes.Child(body, "Sensor", new Vector3(0f, 1f, BodySize.Z / 2f + 0.3f));
        cameraTarget = Shapes.Child(body, "Camera Target", new Vector3(0f, 1f, 0f));

        var animator = body.AddComponent<AnimationController>();
        body.AddComponent<WheelSpin>(w =>
        {
            w.Animator = animator;
            w.Wheels = wheels;
        });

        var grassCutterVehicle = body.AddComponent<Vehicle>(v =>
        {
            v.vehicleColor = color;
            v.animator = animator;
            v.sensorTransform = sensor;
            v.totalSensor = 5f;
            v.crashed_PE = crash;
            v.smokeGo = smoke.Owner;
            v.cuttingEffects = sprays;
        });
        cutter.AddComponent<GrassCutter>(g => g.vehicle = grassCutterVehicle);
        vehicle = grassCutterVehicle;
    }
}
