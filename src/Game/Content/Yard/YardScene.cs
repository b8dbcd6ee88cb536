/*
 * Builds the yard as a scene entirely from code. Register puts it in the engine's build list, and
 * loading it from there runs Build with the content captured at registration. Build names the
 * layers first, since the helpers look layers up by name, then spawns the ground, props, canvas,
 * pickups, pay areas and podium, and finally the controls, players, runners and camera. The
 * helpers hand what they made to one Built object, which later steps read, so their order matters.
 * The registered index and the default runner count are kept per engine in Entry.
 */
using System.Numerics;
using Wreckway.Game.Auxiliary;
using Wreckway.Game.Behaviours;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Navigation;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content.Yard;

/// <summary>
/// The yard, where the driver gets out: a fenced patch of grass with crates, a shed, a deck and a ramp,
/// runners wandering about on the walkable ground, power-ups they go for, collectables lying about, two
/// pay areas and a podium of finishing places. The player walks on the floating joystick; keys 0 to 6
/// put them on the other ways of moving, and a button (or Esc) leads back to the road.
/// </summary>
public static class YardScene
{
    public const string Name = "Yard";
    public const float HalfSize = 20f;
    public const int DefaultRunnerCount = 12;

    public const string PlayerLayer = "Player";
    public const string AILayer = "AI";
    public const string PowerUpLayer = "PowerUp";

    /// <summary>Where the yard sits in an engine's build list.</summary>
    public sealed class Entry
    {
        /// <summary>
        /// Stays -1 until Register stores the real index, which is how IndexIn can tell that the
        /// yard is missing from this engine.
        /// </summary>
        public int BuildIndex = -1;
        /// <summary>
        /// Read by Build when its caller passes no count, which is the case for a load from the
        /// build list. Set it before that load to change how many runners appear.
        /// </summary>
        public int RunnerCount = DefaultRunnerCount;
    }

    /// <summary>What the scene built, for tests and the controls.</summary>
    public sealed class Built
    {
        /// <summary>
        /// The fields marked null! are filled in step by step while Build runs, so read them after
        /// it has returned. Inside Build, Controls must be set before the players and the camera
        /// are made.
        /// </summary>
        public GameObject Root = null!;
        public YardControls Controls = null!;
        public readonly List<AI> Runners = new();
        public readonly List<PayArea> PayAreas = new();
        public EndStandings Standings = null!;
        public OnScreenJoystick Joystick = null!;
    }

    /// <summary>Adds the yard to the build list after every level; returns its build index.</summary>
    public static int Register(Engine engine, GameContent content)
    {
        // The entry belongs to the engine, so two engines keep separate indices. Registering again
        // in one engine adds another scene and leaves the newest index here.
        var entry = engine.StateOf<Entry>();
        entry.BuildIndex = engine.Scenes.Add(Name, e => Build(e, content));
        return entry.BuildIndex;
    }

    /// <summary>The yard's build index in this engine, or -1 if it was never registered.</summary>
    public static int IndexIn(Engine engine) => engine.StateOf<Entry>().BuildIndex;

    /// <summary>
    /// A null runner count falls back to the engine's Entry. Zero or a negative number gives a yard
    /// without runners, because the loop never starts; 3 gives Runner0 to Runner2.
    /// </summary>
    public static Built Build(Engine engine, GameContent content, int? runners = null)
    {
        // Both layer steps come before any spawning: the ground, fence, power-ups and runners take
        // their layers by name, and the runners also build their masks from those names.
        GameLayers.DefineNames(engine);
        DefineLayers(engine);
        LevelScene.EnsureRunSingletons(engine, content);
        var built = new Built();
        built.Root = engine.Spawn("Yard", root => root.AddComponent<YardDirector>());
        int ground = engine.Layers[GameLayers.Ground];
        int walls = engine.Layers[GameLayers.Walls];

        BuildGround(engine, ground, walls);
        BuildProps(engine);
        // The canvas is kept because the player set-up below needs its transform as a parameter.
        var canvas = BuildCanvas(engine, built);
        BuildPowerUps(engine);
        BuildCollectables(engine);
        BuildPayAreas(engine, built);
        BuildPodium(engine, built);

        // The code counts on Spawn running its callback before it returns: built.Controls is
        // passed to the players on the next line and to the camera further down.
        var controls = engine.Spawn("YardControls", g => built.Controls = g.AddComponent<YardControls>());
        // The player set-up starts from a point on the dirt path, which runs from z -19 to 7. The
        // mask it receives holds the ground layer alone, without the fence's walls layer.
        YardPlayers.Build(engine, built.Controls, canvas, new Vector3(0f, 0f, -4f), LayerMask.Of(ground));
        int count = runners ?? engine.StateOf<Entry>().RunnerCount;
        for (int i = 0; i < count; i++) built.Runners.Add(BuildRunner(engine, i, count));

        engine.Spawn("YardCamera", g =>
        {
            // Starts ten units up and ten behind the point given to the player set-up: z -14
            // against z -4.
            g.Transform.Position = new Vector3(0f, 10f, -14f);
            g.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.ClearColor = Color.FromHex(0x86C5EE); }).MakeMain();
            g.AddComponent<YardCamera>(c => c.controls = built.Controls);
        });
        _ = controls;
        return built;
    }

    private static void DefineLayers(Engine engine)
    {
        (int Index, string Name)[] layers = { (14, PlayerLayer), (15, AILayer), (16, PowerUpLayer) };
        // A name that is already known keeps the index it has, so building the yard again in the
        // same engine does not define it twice. The numbers 14 to 16 apply just to new names, so
        // look these layers up by name rather than by number.
        foreach (var (index, name) in layers)
            if (engine.Layers.IndexOf(name) < 0) engine.Layers.Define(index, name);
    }

    private static void BuildGround(Engine engine, int ground, int walls)
    {
        var grass = new Material("YardGrass", Color.FromHex(0x7DB85A)) { Texture = "grass", TextureScale = new Vector2(16f, 16f) };
        var dirt = new Material("YardDirt", Color.FromHex(0xB8946A)) { Texture = "dirt", TextureScale = new Vector2(3f, 6f) };
        engine.Spawn("Ground", g =>
        {
            g.Layer = ground;
            // The box is one unit thick and centred at -0.5, which puts its top at y 0, the height
            // the other positions are measured from. The drawn plane is lifted by 0.5 to meet that
            // top. The collider reaches 40 units from the middle, well past the fence at 20.
            g.Transform.Position = new Vector3(0f, -0.5f, 0f);
            g.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 1f, 80f));
            g.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Plane; m.Material = grass; m.Size = new Vector3(120f, 1f, 120f); m.Offset = new Vector3(0f, 0.5f, 0f); m.CastShadows = false; });
        });
        engine.Spawn("Path", g =>
        {
            // Lifted a hair above the grass, since two planes at the same height would flicker
            // through each other. It has no collider, so walking is left to the ground box
            // beneath.
            g.Transform.Position = new Vector3(0f, 0.01f, -6f);
            g.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Plane; m.Material = dirt; m.Size = new Vector3(4f, 1f, 26f); m.CastShadows = false; });
        });
        var fence = new Material("Fence", Color.FromHex(0x8B5E34));
        // The two boards along x are longer by one board thickness, 40.4 in all, so they reach
        // 20.2 each way and close the corners against the side boards. Each board is 1.2 high and
        // centred at 0.6, so it stands on the ground.
        float h = HalfSize;
        (Vector3 At, Vector3 Size)[] sides =
        {
            (new Vector3(0f, 0.6f, h), new Vector3(2f * h + 0.4f, 1.2f, 0.4f)),
            (new Vector3(0f, 0.6f, -h), new Vector3(2f * h + 0.4f, 1.2f, 0.4f)),
            (new Vector3(h, 0.6f, 0f), new Vector3(0.4f, 1.2f, 2f * h)),
            (new Vector3(-h, 0.6f, 0f), new Vector3(0.4f, 1.2f, 2f * h)),
        };
        for (int i = 0; i < sides.Length; i++)
        {
            var side = sides[i];
            engine.Spawn("Fence" + i, g =>
            {
                g.Layer = walls;
                g.Transform.Position = side.At;
                g.AddComponent<BoxCollider>(b => b.Size = side.Size);
                g.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Box; m.Material = fence; m.Size = side.Size; });
            });
        }
    }

    private static void BuildProps(Engine engine)
    {
        var crate = new Material("Crate", Color.FromHex(0xC08A4A));
        var shed = new Material("Shed", Color.FromHex(0x9C3D33));
        var roof = new Material("Roof", Color.FromHex(0x4A4F5C));
        var deck = new Material("Deck", Color.FromHex(0xA07850));
        Vector3[] crates = { new(-6f, 0f, 4f), new(-4.5f, 0f, 4.6f), new(7f, 0f, 2f), new(12f, 0f, -4f), new(-13f, 0f, -6f), new(4f, 0f, 10f), new(-8f, 0f, 12f) };
        for (int i = 0; i < crates.Length; i++)
        {
            var at = crates[i];
            // The list gives spots on the ground, while Solid wants the centre, so half of the 1.4
            // crate size is added. The yaw grows with the index, which keeps the crates from
            // standing in line: crate 3 gets 51.
            Solid(engine, "Crate" + i, at + new Vector3(0f, 0.7f, 0f), new Vector3(1.4f), crate, Rotations(i * 17f));
        }
        Solid(engine, "Shed", new Vector3(-13f, 1.5f, 13f), new Vector3(5f, 3f, 4f), shed, Quaternion.Identity);
        // The shed's walls end at y 3 and the roof spans 3.0 to 3.4, so it rests on them and
        // overhangs by 0.3 on each side.
        Solid(engine, "ShedRoof", new Vector3(-13f, 3.2f, 13f), new Vector3(5.6f, 0.4f, 4.6f), roof, Quaternion.Identity);
        // A low deck to step onto and a ramp up to a higher one.
        Solid(engine, "Deck", new Vector3(12f, 0.15f, 10f), new Vector3(5f, 0.3f, 4f), deck, Quaternion.Identity);
        // Half the ramp's length is 1.6, and at 18 degrees that rises about 0.49. Centred at 0.5,
        // its middle plane therefore runs from about 0.01 to 0.99, with the low end meeting the
        // ground. Changing the angle or length means moving the centre too.
        Solid(engine, "Ramp", new Vector3(12f, 0.5f, 4.6f), new Vector3(3f, 0.2f, 3.2f), deck, Platform.Maths.Rotations.FromEuler(-18f, 0f, 0f));
    }

    /// <summary>
    /// Inside this class the plain name Rotations means this method, which is why the maths type is
    /// written with its namespace.
    /// </summary>
    private static Quaternion Rotations(float yaw) => Platform.Maths.Rotations.FromEuler(0f, yaw, 0f);

    /// <summary>
    /// One size feeds both the collider and the mesh, so what is seen is what blocks. The position
    /// is the centre of the box, not its foot.
    /// </summary>
    private static void Solid(Engine engine, string name, Vector3 at, Vector3 size, Material material, Quaternion rotation)
        => engine.Spawn(name, g =>
        {
            g.Transform.Position = at;
            g.Transform.Rotation = rotation;
            g.AddComponent<BoxCollider>(b => b.Size = size);
            g.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Box; m.Material = material; m.Size = size; });
        });

    private static Transform BuildCanvas(Engine engine, Built built)
    {
        Transform canvas = null!;
        engine.Spawn("YardCanvas", root =>
        {
            root.AddComponent<Canvas>(c => c.ReferenceResolution = UiKit.Reference);
            canvas = root.Transform;
            // The stick the input manager reads: held anywhere on the screen, drawn by the managers' own images.
            var stick = new GameObject(engine, "Joystick", root.Transform);
            // Made before the input manager, which is handed this stick in its own configuring
            // callback.
            built.Joystick = stick.AddComponent<OnScreenJoystick>(j => { j.Radius = 110f; j.Floating = true; });
            engine.Spawn("InputManager", g => g.AddComponent<InputManager>(m => m.joystick = built.Joystick));
        });
        return canvas;
    }

    private static void BuildPowerUps(Engine engine)
    {
        var glow = new Material("PowerUp", Color.FromHex(0xFFE14D)) { Unlit = true };
        int layer = engine.Layers[PowerUpLayer];
        engine.Spawn("PowerUpSpawner", g => { g.Transform.Position = new Vector3(0f, 0f, 6f); g.AddComponent<PowerUpSpawner>(); });
        Vector3[] spots = { new(-10f, 0.8f, 0f), new(9f, 0.8f, -12f), new(2f, 0.8f, 14f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var at = spots[i];
            engine.Spawn("PowerUp" + i, g =>
            {
                // The runners' powerUpLayerMask is built from this same layer, so a power-up left
                // on another layer would fall outside it.
                g.Layer = layer;
                g.Transform.Position = at;
                g.AddComponent<SphereCollider>(s => { s.Radius = 0.6f; s.IsTrigger = true; });
                g.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Sphere; m.Material = glow; m.Size = new Vector3(0.7f); });
                g.AddComponent<PowerUp>();
                g.AddComponent<ScaleUpAndDown>();
            });
        }
    }

    private static void BuildCollectables(Engine engine)
    {
        var chunk = new Material("ThrashChunk", Color.FromHex(0x8E97A3));
        var cable = new Material("Cable", Color.FromHex(0xE07B26));
        engine.Spawn("CollectableSpawner", g => { g.Transform.Position = new Vector3(-4f, 0f, -12f); g.AddComponent<CollectableSpawner>(); });
        for (int i = 0; i < 10; i++)
        {
            // Makes items 2, 5 and 8 cables and the other seven chunks.
            bool isCable = i % 3 == 2;
            float angle = i * 0.63f;
            // Lays the items on a widening spiral around the spawner's own spot. The radius grows
            // from 2 to 4.25 and the angle by 0.63 radians a step, just short of a full turn over
            // ten items. Item 0 lands at x -2, z -12.
            var at = new Vector3(-4f + MathF.Cos(angle) * (2f + i * 0.25f), isCable ? 0.15f : 0.2f, -12f + MathF.Sin(angle) * (2f + i * 0.25f));
            // A for loop's variable is shared by the lambdas made in it, so the callback uses a
            // copy that stays with its own item.
            int index = i;
            engine.Spawn((isCable ? "Cable" : "Chunk") + i, g =>
            {
                g.Transform.Position = at;
                g.Transform.Rotation = Rotations(index * 37f);
                g.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.5f); });
                if (isCable) g.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cylinder; m.Material = cable; m.Size = new Vector3(0.5f, 0.15f, 0.5f); });
                else g.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Box; m.Material = chunk; m.Size = new Vector3(0.4f, 0.35f, 0.3f); });
                g.AddComponent<ObjectSpawnerMessageHandler>();
                g.AddComponent<Collectable>(c => c.collectableType = isCable ? CollectableType.StackableCable : CollectableType.ThrashChunk);
            });
        }
    }

    private static void BuildPayAreas(Engine engine, Built built)
    {
        built.PayAreas.Add(PayPad<UnlockArea>(engine, "UnlockArea", new Vector3(7f, 0f, -9f), 250, "UNLOCK", UiKit.Palette.Green));
        built.PayAreas.Add(PayPad<UpgradeArea>(engine, "UpgradeArea", new Vector3(-8f, 0f, -9f), 100, "UPGRADE", UiKit.Palette.Blue));
    }

    /// <summary>
    /// Returns the base type so that both kinds of pad fit in one list. The new() constraint lets
    /// the component be created from the type parameter.
    /// </summary>
    private static PayArea PayPad<T>(Engine engine, string name, Vector3 at, int amount, string caption, Color color) where T : PayArea, new()
    {
        PayArea area = null!;
        engine.Spawn(name, g =>
        {
            g.Transform.Position = at;
            // Each pad gets a material of its own, because PayAreaLook is handed it together with
            // the pad's idle colour; a shared one would tie the pads' looks together.
            var pad = new Material(name + "Pad", color.WithAlpha(1f));
            g.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Box; m.Material = pad; m.Size = new Vector3(3f, 0.06f, 3f); m.Offset = new Vector3(0f, 0.03f, 0f); m.CastShadows = false; });
            // The trigger spans y 0 to 2 above the pad, so a figure standing on it is inside, and
            // being a trigger it does not block the way.
            g.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(3f, 2f, 3f); b.Center = new Vector3(0f, 1f, 0f); });
            var captionLabel = WorldLabel(g.Transform, "Caption", new Vector3(0f, 2.6f, 0f), caption, 0.5f, Color.White);
            var amountLabel = WorldLabel(g.Transform, "Amount", new Vector3(0f, 2f, 0f), amount.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.7f, UiKit.Palette.Gold);
            var status = WorldLabel(g.Transform, "Status", new Vector3(0f, 1.45f, 0f), "stand still to pay", 0.32f, UiKit.Palette.Pale);
            // Comes after the amount label, which it is given, and before PayAreaLook, which needs
            // the finished area.
            area = g.AddComponent<T>(p => { p.payUpAmount = amount; p._payUpAmountText = amountLabel; });
            g.AddComponent<PayAreaLook>(l => { l.area = area; l.pad = pad; l.idle = color; l.status = status; });
            _ = captionLabel;
        });
        return area;
    }

    internal static TextLabel WorldLabel(Transform parent, string name, Vector3 at, string text, float size, Color color)
    {
        var go = new GameObject(parent.GameObject.Engine, name, parent);
        go.Transform.LocalPosition = at;
        return go.AddComponent<TextLabel>(t => { t.Text = text; t.FontSize = size; t.Color = color; t.FontMaterial = UiKit.OutlinedFont; });
    }

    private static void BuildPodium(Engine engine, Built built)
    {
        var gold = new Material("Gold", UiKit.Palette.Gold);
        var silver = new Material("Silver", Color.FromHex(0xC9CED8));
        var bronze = new Material("Bronze", Color.FromHex(0xC98A4B));
        engine.Spawn("EndStandings", root =>
        {
            root.Transform.Position = new Vector3(2f, 0f, 16f);
            (string Name, float X, float Height, Material Look)[] places = { ("1st", 0f, 1.0f, gold), ("2nd", -1.7f, 0.65f, silver), ("3rd", 1.7f, 0.4f, bronze) };
            for (int i = 0; i < places.Length; i++)
            {
                var place = places[i];
                var block = new GameObject(engine, place.Name + "Block", root.Transform);
                // Half the height as centre stands each block on the ground. Blocks 1.6 wide at a
                // spacing of 1.7 leave a gap of 0.1.
                block.Transform.LocalPosition = new Vector3(place.X, place.Height * 0.5f, 0f);
                var size = new Vector3(1.6f, place.Height, 1.6f);
                block.AddComponent<BoxCollider>(b => b.Size = size);
                block.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Box; m.Material = place.Look; m.Size = size; });
            }
            // Added once the three blocks already hang below the root, in the order first, second,
            // third.
            built.Standings = root.AddComponent<EndStandings>();
        });
        // The ranks float over the blocks from a root of their own: everything below the standings is a place.
        engine.Spawn("PodiumRanks", labels =>
        {
            // Must match the podium's own position, as the labels are placed relative to it. Each
            // rank floats 0.6 above its block, for example 0.65 + 0.6 = 1.25 for second, and just
            // in front of the block's face at z -0.8.
            labels.Transform.Position = new Vector3(2f, 0f, 16f);
            WorldLabel(labels.Transform, "Rank1", new Vector3(0f, 1.6f, -0.9f), "1", 0.6f, Color.White);
            WorldLabel(labels.Transform, "Rank2", new Vector3(-1.7f, 1.25f, -0.9f), "2", 0.6f, Color.White);
            WorldLabel(labels.Transform, "Rank3", new Vector3(1.7f, 1.0f, -0.9f), "3", 0.6f, Color.White);
        });
    }

    private static AI BuildRunner(Engine engine, int index, int count)
    {
        AI ai = null!;
        // Turning by the golden angle, about 137.5 degrees, spreads any number of runners around
        // the middle without lining them up. The radius cycles through 5, 7.4, 9.8, 12.2 and 14.6,
        // and z is squeezed to 0.8 of it, so all starts lie inside the fence. Runner 0 starts at x
        // 5, z 0.
        float angle = index * 2.399963f;
        float radius = 5f + (index % 5) * 2.4f;
        var at = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius * 0.8f);
        engine.Spawn("Runner" + index, g =>
        {
            g.Tag = GameTags.AI;
            g.Layer = engine.Layers[AILayer];
            g.Transform.Position = at;
            // Kinematic and without gravity, so the physics neither pushes the runner nor drops
            // it; its movement has to come from its other components.
            g.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; r.KinematicOverlaps = false; });
            g.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
            // The index wraps around the list of looks, so more runners than looks simply repeat
            // them. The model is kept for the survivability controller below.
            var model = YardFigure.Build(g, YardFigure.Runners[index % YardFigure.Runners.Length]);
            // Speeds cycle through 2.6, 2.95, 3.3 and 3.65, so neighbours do not move in step. The
            // agent starts switched off, so adding it does not by itself set the runner walking.
            g.AddComponent<NavigationAgent>(a => { a.Speed = 2.6f + (index % 4) * 0.35f; a.Enabled = false; });
            ai = g.AddComponent<AI>(a =>
            {
                a.playerLayerMask = LayerMask.Of(engine.Layers[PlayerLayer]);
                a.powerUpLayerMask = LayerMask.Of(engine.Layers[PowerUpLayer]);
                a.playerFollowPercentage = 70;
                a.powerUpCollectPercentage = 60;
                a.speedMultiplier = 1.6f;
            });
            g.AddComponent<SurvivabilityController>(s => { s.totalHp = 3; s.isAI = true; s.characterVisual = model; });
            g.AddComponent<GetHitController>();
        });
        _ = count;
        return ai;
    }

    /// <summary>The walkable ground of the yard, as the runners plan on it.</summary>
    public static NavBakeSettings NavigationSettings => new()
    {
        Min = new Vector2(-HalfSize, -HalfSize),
        Max = new Vector2(HalfSize, HalfSize),
        CellSize = 0.5f,
        AgentRadius = 0.4f,
        MaxHeight = 0.5f,
        Top = 8f,
        Bottom = -2f,
    };
}
