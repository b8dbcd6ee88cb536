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
/// (small and big bodies, <see cref="CarWheels"/>), one body per Armor level (its model,
/// <see cref="CarBodyModel"/>; what a zombie can meet, <see cref="CarContacts"/>; its wheel models) and
/// the nitro pipes (<see cref="CarNitro"/>). The body models are built from simple shapes for now.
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

        upgrades.smallCarWheelColliders = CarWheels.BuildColliders(root, "SmallWheelColliders", SmallWheels, s.GroundMask);
        upgrades.bigCarWheelColliders = CarWheels.BuildColliders(root, "BigWheelColliders", BigWheels, s.GroundMask);
        // The body controller switches on the set that fits the body it shows.
        CarWheels.SetActive(upgrades.bigCarWheelColliders, false);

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

        var pipes = CarNitro.Build(root, nitro, s.NitroLevels);
        foreach (var body in upgrades.carsData) body.GetComponent<NitroPipesMount>()!.pipes = pipes;
    }

    /// <summary>The body of one Armor level: its model, what a zombie meets on it, and its wheels.</summary>
    private static CarPieceData BuildBody(GameObject bodies, int level, bool big)
    {
        var set = big ? BigWheels : SmallWheels;
        var model = new GameObject(bodies.Engine, $"Body{level}", bodies.Transform);
        var size = CarBodyModel.Build(model, level, big, set);
        CarContacts.Build(model, level, size);
        model.AddComponent<NitroPipesMount>(m => m.tail = -size.Length * 0.5f);
        var wheels = CarWheels.BuildModels(model, set, big);
        return model.AddComponent<CarPieceData>(p =>
        {
            p.isBigVehicle = big;
            p.wheelData = wheels;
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
