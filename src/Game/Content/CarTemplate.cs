using System.Numerics;
using Wreckway.Game.Audio;
using Wreckway.Game.Car;
using Wreckway.Game.Combat;
using Wreckway.Game.Framework;
using Wreckway.Game.Settings;
using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// The player's car: one rigid body that carries the driving components, two wheel-collider sets
/// (small and big bodies), one body model per Armor level with its own colliders and wheel models,
/// and the nitro pipes. The body models are built from simple shapes for now.
/// </summary>
public static class CarTemplate
{
    public const string Name = "PlayerCar";
    public const string PlayerTag = GameTags.Player;
    public const string StickTriggerTag = GameTags.CarStickTrigger;
    public const string SliceTriggerTag = GameTags.CarSliceTrigger;

    /// <summary>How the car drives; the defaults are the values the levels are tuned for.</summary>
    public sealed class Settings
    {
        public int ArmorLevels = 5;
        public int NitroLevels = 6;
        /// <summary>Armor levels from this one up ride on the big wheel set.</summary>
        public int FirstBigBodyLevel = 3;
        public int MaxSpeed = 25;
        /// <summary>Speed gained per second while a finger is held.</summary>
        public float Acceleration = 12f;
        /// <summary>Sideways speed per unit of scaled finger movement per second.</summary>
        public float SteeringSensitivity = 1.5f;
        public float Mass = 1200f;
        /// <summary>What the wheels stand on and the ground test looks for: the road's layer in a level.</summary>
        public LayerMask GroundMask = LayerMask.Everything;
        /// <summary>Which of the two steering sets is switched on: the sideways drag, or the wheels turned like a steering wheel.</summary>
        public SteeringMode Steering = SteeringMode.Drag;
    }

    /// <summary>Wheel spots of one wheel set, front left, front right, rear left, rear right.</summary>
    public readonly record struct WheelSet(float Radius, float HalfTrack, float HalfBase, float Height)
    {
        public Vector3 Position(int wheel)
            => new((wheel % 2 == 0 ? -1f : 1f) * HalfTrack, Height, (wheel < 2 ? 1f : -1f) * HalfBase);
    }

    /// <summary>The soft patch under the car: across and along, in metres.</summary>
    public static readonly Vector2 Shadow = new(2.6f, 4.8f);
    public static readonly WheelSet SmallWheels = new(Radius: 0.42f, HalfTrack: 0.95f, HalfBase: 1.35f, Height: 0.45f);
    public static readonly WheelSet BigWheels = new(Radius: 0.58f, HalfTrack: 1.15f, HalfBase: 1.7f, Height: 0.6f);

    private static readonly string[] WheelNames = { "FrontLeft", "FrontRight", "RearLeft", "RearRight" };

    // One colour per Armor level: the paint gets bolder as the car gets tougher.
    private static readonly Color[] BodyPaint =
    {
        Color.FromHex(0x3FA7D6), Color.FromHex(0x59CD90), Color.FromHex(0xFAC05E),
        Color.FromHex(0xF79D84), Color.FromHex(0xEE6352), Color.FromHex(0x9B5DE5),
    };

    private static readonly Material Tyre = new("Tyre", Color.FromHex(0x222222));
    private static readonly Material Rim = new("Rim", Color.FromHex(0xC8C8C8));
    private static readonly Material Glass = new("Glass", Color.FromHex(0x1B2A41));
    private static readonly Material Steel = new("Steel", Color.FromHex(0x6D7278));
    private static readonly Material Blade = new("Blade", Color.FromHex(0xE0E4E8));
    private static readonly Material HeadLight = new("HeadLight", Color.FromHex(0xFFF3B0)) { Unlit = true };
    private static readonly Material TailLight = new("TailLight", Color.FromHex(0xE02020)) { Unlit = true };

    public static Template Create(Settings? settings = null)
    {
        var s = settings ?? new Settings();
        return new Template(Name, root => Build(root, s));
    }

    /// <summary>
    /// The engine loop and the tyre squeal, driven by the car controller; silent sources when the game
    /// runs without sound (no sound bank).
    /// </summary>
    private static void AddSounds(GameObject root, KorvanCarController controller)
    {
        var bank = root.Engine.GetService<SoundBank>();
        var engine = root.AddComponent<AudioSource>(a =>
        {
            a.Clip = bank?.EngineLoop;
            a.Loop = true;
            a.Bus = AudioBus.Engine;
            a.PlayOnEnable = true;
        });
        var screech = root.AddComponent<AudioSource>(a =>
        {
            a.Clip = bank?.Screech;
            a.Loop = true;
            a.Bus = AudioBus.Engine;
            a.Volume = 0.4f;
        });
        controller.useSounds = true;
        controller.carEngineSound = engine;
        controller.tireScreechSound = screech;
        root.AddComponent<EngineSoundShaper>(e => e.engineSound = engine);
    }

    public static void Build(GameObject root, Settings s)
    {
        root.Tag = PlayerTag;

        root.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = s.Mass;
            // The speed model owns the car's speed: contacts with the road must not take any of it.
            rb.Friction = 0f;
            rb.AngularDrag = 2f;
        });
        root.AddComponent<Player>();
        root.AddComponent<ShadowCaster>(c => { c.Size = Shadow; c.Oriented = true; });
        root.AddComponent<CarImpacts>();
        root.AddComponent<MoveForward>(m =>
        {
            m.moveWithRb = true;
            m.maxSpeed = s.MaxSpeed;
            m.moveSpeed = s.Acceleration;
        });
        root.AddComponent<NewPlayerMovement>(n =>
        {
            n.sensitivity = s.SteeringSensitivity;
            n.groundMask = s.GroundMask;
        });
        var nitro = root.AddComponent<NitroController>();
        var controller = root.AddComponent<KorvanCarController>(k => k.bodyMassCenter = new Vector3(0f, 0.2f, 0f));
        AddSounds(root, controller);
        // Both steering sets ride along; the player's setting switches one on.
        bool wheel = s.Steering == SteeringMode.Wheel;
        root.GetComponent<NewPlayerMovement>()!.Enabled = !wheel;
        root.AddComponent<CarMovementInputHandler>(h => h.Enabled = wheel);
        var upgrades = root.AddComponent<CarUpgradeController>();
        // Air time off a ramp pays, shown above the car.
        root.AddComponent<PopUpTextSpawner>();
        root.AddComponent<AirTime>();

        upgrades.smallCarWheelColliders = BuildWheelColliders(root, "SmallWheelColliders", SmallWheels, s.GroundMask);
        upgrades.bigCarWheelColliders = BuildWheelColliders(root, "BigWheelColliders", BigWheels, s.GroundMask);
        // The body controller switches on the set that fits the body it shows.
        SetWheelsActive(upgrades.bigCarWheelColliders, false);

        var bodies = new GameObject(root.Engine, "Bodies", root.Transform);
        for (int level = 1; level <= s.ArmorLevels; level++)
        {
            var piece = BuildBody(bodies, level, level >= s.FirstBigBodyLevel);
            // None shows until the body controller has read the saved Armor level.
            piece.GameObject.SetActive(false);
            upgrades.carsData.Add(piece);
        }

        // Until the body controller has picked, the controller drives the small set.
        var small = upgrades.smallCarWheelColliders;
        controller.frontLeftCollider = small.frontLeftCollider;
        controller.frontRightCollider = small.frontRightCollider;
        controller.rearLeftCollider = small.rearLeftCollider;
        controller.rearRightCollider = small.rearRightCollider;

        BuildNitro(root, nitro, s.NitroLevels);
    }

    private static void SetWheelsActive(WheelColliders set, bool active)
    {
        set.frontLeftCollider.GameObject.SetActive(active);
        set.frontRightCollider.GameObject.SetActive(active);
        set.rearLeftCollider.GameObject.SetActive(active);
        set.rearRightCollider.GameObject.SetActive(active);
    }

    private static WheelColliders BuildWheelColliders(GameObject root, string name, WheelSet set, LayerMask ground)
    {
        var group = new GameObject(root.Engine, name, root.Transform);
        var colliders = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var wheel = new GameObject(root.Engine, WheelNames[i] + "Collider", group.Transform);
            wheel.Transform.LocalPosition = set.Position(i);
            colliders[i] = wheel.AddComponent<WheelCollider>(w =>
            {
                w.Radius = set.Radius;
                w.SuspensionDistance = 0.25f;
                w.GroundMask = ground;
            });
        }
        return new WheelColliders
        {
            frontLeftCollider = colliders[0],
            frontRightCollider = colliders[1],
            rearLeftCollider = colliders[2],
            rearRightCollider = colliders[3],
        };
    }

    /// <summary>The body of one Armor level: bigger, heavier-looking and better armed as the level rises.</summary>
    private static CarPieceData BuildBody(GameObject bodies, int level, bool big)
    {
        var engine = bodies.Engine;
        var set = big ? BigWheels : SmallWheels;
        var paint = new Material($"Paint{level}", BodyPaint[(level - 1) % BodyPaint.Length]);
        var model = new GameObject(engine, $"Body{level}", bodies.Transform);

        float grow = (level - 1) * 0.16f;
        float width = 2.0f + grow + (big ? 0.3f : 0f);
        float length = 3.9f + grow * 2f + (big ? 0.6f : 0f);
        float chassisHeight = 0.7f + grow * 0.5f;
        float floor = set.Height - 0.05f;
        float chassisY = floor + chassisHeight * 0.5f;

        Shape(model, "Chassis", MeshShape.Box, paint, new Vector3(0f, chassisY, 0f), new Vector3(width, chassisHeight, length));
        float cabinHeight = 0.6f + grow * 0.3f;
        Shape(model, "Cabin", MeshShape.Box, Glass,
            new Vector3(0f, floor + chassisHeight + cabinHeight * 0.5f, -length * 0.1f),
            new Vector3(width * 0.85f, cabinHeight, length * 0.45f));
        Shape(model, "Bumper", MeshShape.Box, Steel,
            new Vector3(0f, floor + 0.15f, length * 0.5f + 0.1f), new Vector3(width * 1.02f, 0.3f, 0.25f));

        for (int side = -1; side <= 1; side += 2)
        {
            Shape(model, side < 0 ? "HeadLightLeft" : "HeadLightRight", MeshShape.Box, HeadLight,
                new Vector3(side * width * 0.33f, chassisY + chassisHeight * 0.15f, length * 0.5f + 0.01f), new Vector3(width * 0.2f, 0.14f, 0.04f));
            Shape(model, side < 0 ? "TailLightLeft" : "TailLightRight", MeshShape.Box, TailLight,
                new Vector3(side * width * 0.36f, chassisY + chassisHeight * 0.15f, -length * 0.5f - 0.01f), new Vector3(width * 0.16f, 0.12f, 0.04f));
        }

        // Armor plates from level 2, roof bars from level 3, a ram from level 4, side blades on the top level.
        if (level >= 2)
        {
            for (int side = -1; side <= 1; side += 2)
                Shape(model, side < 0 ? "PlateLeft" : "PlateRight", MeshShape.Box, Steel,
                    new Vector3(side * (width * 0.5f + 0.04f), chassisY, 0f), new Vector3(0.08f, chassisHeight * 0.7f, length * 0.7f));
        }
        if (level >= 3)
        {
            float roofY = floor + chassisHeight + cabinHeight + 0.1f;
            Shape(model, "RoofBars", MeshShape.Box, Steel, new Vector3(0f, roofY, -length * 0.1f), new Vector3(width * 0.9f, 0.1f, length * 0.35f));
        }
        if (level >= 4)
        {
            var ram = Shape(model, "Ram", MeshShape.Box, Steel,
                new Vector3(0f, floor + 0.35f, length * 0.5f + 0.35f), new Vector3(width * 1.1f, 0.5f, 0.3f));
            // The ram is what smashes concrete: a "Boss" part of the car's body, fast enough.
            ram.Tag = ZombieKindDesign.BossTag;
            ram.AddComponent<BoxCollider>(c => { c.Size = new Vector3(width * 1.1f, 0.5f, 0.3f); c.Friction = 0f; });
        }

        // What a zombie can meet: the body ("Player"), the zone in front of it where a zombie can get
        // caught ("CarStickTrigger"), and the low blades along the flanks that cut ("CarSliceTrigger").
        var bodyCollider = new GameObject(engine, "BodyCollider", model.Transform) { Tag = PlayerTag };
        bodyCollider.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(width, chassisHeight + cabinHeight, length + 0.3f);
            c.Center = new Vector3(0f, floor + (chassisHeight + cabinHeight) * 0.5f, 0.05f);
        });

        var stick = new GameObject(engine, StickTriggerTag, model.Transform) { Tag = StickTriggerTag };
        stick.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(width * 0.9f, chassisHeight, 0.6f);
            c.Center = new Vector3(0f, floor + chassisHeight, length * 0.5f + 0.5f);
        });

        if (level >= 5)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var slice = new GameObject(engine, SliceTriggerTag, model.Transform) { Tag = SliceTriggerTag };
                var center = new Vector3(side * (width * 0.5f + 0.35f), floor + 0.25f, 0f);
                slice.AddComponent<BoxCollider>(c =>
                {
                    c.IsTrigger = true;
                    c.Size = new Vector3(0.5f, 0.5f, length * 0.8f);
                    c.Center = center;
                });
                Shape(slice, "Blade", MeshShape.Box, Blade, center, new Vector3(0.06f, 0.12f, length * 0.8f));
            }
        }

        var wheels = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            var wheel = new GameObject(engine, WheelNames[i] + "Wheel", model.Transform);
            wheel.Transform.LocalPosition = set.Position(i) - new Vector3(0f, 0.1f, 0f);
            // The wheel's axle is its x axis: the drawn cylinder stands on its side.
            var tyre = new GameObject(engine, "Tyre", wheel.Transform);
            tyre.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 90f);
            tyre.AddComponent<MeshRenderer>(m =>
            {
                m.Shape = MeshShape.Cylinder;
                m.Material = Tyre;
                m.Size = new Vector3(set.Radius * 2f, 0.35f + (big ? 0.1f : 0f), set.Radius * 2f);
            });
            var rim = new GameObject(engine, "Rim", wheel.Transform);
            rim.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 90f);
            rim.AddComponent<MeshRenderer>(m =>
            {
                m.Shape = MeshShape.Cylinder;
                m.Material = Rim;
                m.Size = new Vector3(set.Radius * 1.1f, 0.38f + (big ? 0.1f : 0f), set.Radius * 1.1f);
            });
            wheels[i] = wheel;
        }

        return model.AddComponent<CarPieceData>(p =>
        {
            p.isBigVehicle = big;
            p.wheelData = new WheelData
            {
                frontLeftMesh = wheels[0],
                frontRightMesh = wheels[1],
                rearLeftMesh = wheels[2],
                rearRightMesh = wheels[3],
            };
        });
    }

    /// <summary>One pair of exhaust pipes per Nitro level from 2 up, longer and hotter each level, and the flame.</summary>
    private static void BuildNitro(GameObject root, NitroController nitro, int nitroLevels)
    {
        var engine = root.Engine;
        var group = new GameObject(engine, "NitroPipes", root.Transform);
        for (int level = 2; level <= nitroLevels; level++)
        {
            var heat = Color.Lerp(Color.FromHex(0x8899AA), Color.FromHex(0xFF5A1F), (level - 2) / (float)Math.Max(1, nitroLevels - 2));
            var material = new Material($"NitroPipe{level}", heat);
            var pipes = new GameObject(engine, $"NitroPipe{level}", group.Transform);
            float length = 0.5f + 0.12f * level;
            for (int side = -1; side <= 1; side += 2)
            {
                var pipe = new GameObject(engine, side < 0 ? "Left" : "Right", pipes.Transform);
                pipe.Transform.LocalPosition = new Vector3(side * 0.55f, 0.55f, -2.4f - length * 0.5f);
                pipe.Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
                pipe.AddComponent<MeshRenderer>(m =>
                {
                    m.Shape = MeshShape.Cylinder;
                    m.Material = material;
                    m.Size = new Vector3(0.22f, length, 0.22f);
                });
            }
            pipes.SetActive(false);
            nitro.nitroPipes.Add(pipes);
        }

        var flame = new GameObject(engine, "NitroFlame", root.Transform);
        flame.Transform.LocalPosition = new Vector3(0f, 0.55f, -3.2f);
        flame.Transform.LocalRotation = Rotations.FromEuler(0f, 180f, 0f);
        nitro.nitroParticle = flame.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnActivate = false;
            p.Looping = true;
            p.EmissionRate = 60f;
            p.StartLifetime = new FloatRange(0.2f, 0.4f);
            p.StartSpeed = new FloatRange(4f, 7f);
            p.StartSize = new FloatRange(0.2f, 0.35f);
            p.StartColor = Color.FromHex(0x4CC9F0);
            p.EndColor = Color.FromHex(0xFF8C42, 0f);
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 12f;
        });
    }

    /// <summary>A named part drawn as one shape, placed in its parent's space.</summary>
    internal static GameObject Shape(GameObject parent, string name, MeshShape shape, Material material, Vector3 position, Vector3 size)
    {
        var part = new GameObject(parent.Engine, name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.AddComponent<MeshRenderer>(m =>
        {
            m.Shape = shape;
            m.Material = material;
            m.Size = size;
        });
        return part;
    }
}
