using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// What stands on the road to be smashed or steered round: the striped barricade, the wrecked car and
/// the stack of crates. Each bursts into pieces when the car drives into it and costs the car speed,
/// the wreck most of all.
/// </summary>
public static class RoadObstacleTemplates
{
    private static readonly Material StripeRed = new("BarricadeRed", Color.FromHex(0xD7263D));
    private static readonly Material StripeWhite = new("BarricadeWhite", Color.FromHex(0xF2F2EE));
    private static readonly Material Trestle = new("Trestle", Color.FromHex(0x5B4636));
    private static readonly Material WreckGlass = new("WreckGlass", Color.FromHex(0x2A3236));
    private static readonly Material WreckTyre = new("WreckTyre", Color.FromHex(0x1C1C1C));
    private static readonly Material[] WreckPaint =
    {
        new("WreckRust", Color.FromHex(0x8A4B2A)),
        new("WreckTeal", Color.FromHex(0x3E6E6A)),
        new("WreckCream", Color.FromHex(0xB9A77E)),
    };

    /// <summary>Speed a barricade takes off the car, in armor values.</summary>
    public const float BarricadeSlow = 2f;
    /// <summary>Speed a wrecked car takes off the car, in armor values: worth steering round.</summary>
    public const float WreckSlow = 4f;
    public const float BarricadeWidth = 4.2f;
    /// <summary>Crates in a stack: three on the road, two on them, one on top.</summary>
    public const int CratesInStack = 6;

    /// <summary>Red and white boards on two trestles, across 4.2 m of road.</summary>
    public static readonly Template Barricade = new("Barricade", root =>
    {
        var engine = root.Engine;
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(BarricadeWidth, 1.6f, 1.2f); c.Center = new Vector3(0f, 0.8f, 0f); });
        var frame = new GameObject(engine, "Frame", root.Transform);
        var renderer = frame.AddComponent<MeshRenderer>(r => { r.Material = Trestle; r.Size = new Vector3(BarricadeWidth * 0.9f, 0.08f, 0.5f); r.Offset = new Vector3(0f, 0.05f, 0f); });
        // Boards and legs are the pieces: hidden until the car smashes the barricade, then thrown.
        var pieces = new List<(string, Material, Vector3, Vector3)>();
        for (int i = 0; i < 6; i++)
        {
            float x = -BarricadeWidth * 0.5f + BarricadeWidth * (i + 0.5f) / 6f;
            pieces.Add(("BoardLow" + i, i % 2 == 0 ? StripeRed : StripeWhite, new Vector3(x, 0.55f, 0f), new Vector3(BarricadeWidth / 6f, 0.26f, 0.06f)));
            pieces.Add(("BoardHigh" + i, i % 2 == 0 ? StripeWhite : StripeRed, new Vector3(x, 1.05f, 0f), new Vector3(BarricadeWidth / 6f, 0.26f, 0.06f)));
        }
        for (int side = -1; side <= 1; side += 2)
            pieces.Add((side < 0 ? "LegLeft" : "LegRight", Trestle, new Vector3(side * BarricadeWidth * 0.4f, 0.6f, 0f), new Vector3(0.1f, 1.2f, 0.5f)));
        var whole = AddPieces(frame, pieces, mass: 3f);
        root.AddComponent<BreakableObject>(b => { b.parentMeshRenderers.Add(renderer); b.parentMeshRenderers.AddRange(whole); b.randomForceMagnitude = 260f; b.carSlowMultiplier = BarricadeSlow; });
    });

    private static readonly Material CrateWood = new("CrateStack", Color.FromHex(0xB07A3C));
    private static readonly Material CrateWoodDark = new("CrateStackDark", Color.FromHex(0x8E5F2C));

    /// <summary>Speed a stack of crates takes off the car, in armor values.</summary>
    public const float CrateStackSlow = 2.5f;

    /// <summary>Six crates stacked three, two, one across 3.9 m of road; they burst together.</summary>
    public static readonly Template CrateStack = new("CrateStack", root =>
    {
        var engine = root.Engine;
        const float Crate = 1.3f;
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(Crate * 3f, Crate * 2f, Crate); c.Center = new Vector3(0f, Crate, 0f); });
        var boards = new GameObject(engine, "Boards", root.Transform);
        var renderer = boards.AddComponent<MeshRenderer>(r => { r.Material = CrateWoodDark; r.Size = new Vector3(Crate * 3f, 0.04f, Crate); r.Offset = new Vector3(0f, 0.02f, 0f); });
        var pieces = new List<(string, Material, Vector3, Vector3)>();
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3 - row; col++)
            {
                var centre = new Vector3((col - (2 - row) * 0.5f) * Crate, Crate * (row + 0.5f), 0f);
                // Each crate gives way as four halves of itself.
                for (int q = 0; q < 4; q++)
                {
                    var offset = new Vector3((q & 1) == 0 ? -0.3f : 0.3f, (q & 2) == 0 ? -0.3f : 0.3f, 0f);
                    pieces.Add(("Crate" + n + "Part" + q, n % 2 == 0 ? CrateWood : CrateWoodDark, centre + offset * 0.98f, new Vector3(0.6f, 0.6f, 1.2f)));
                }
                n++;
            }
        var whole = AddPieces(boards, pieces, mass: 1.5f);
        root.AddComponent<BreakableObject>(b => { b.parentMeshRenderers.Add(renderer); b.parentMeshRenderers.AddRange(whole); b.randomForceMagnitude = 200f; b.carSlowMultiplier = CrateStackSlow; });
    });

    /// <summary>A burnt-out car left across the road; <paramref name="paint"/> picks its colour.</summary>
    public static Template Wreck(int paint) => Wrecks[paint % Wrecks.Length];

    private static readonly Template[] Wrecks = { BuildWreck(0), BuildWreck(1), BuildWreck(2) };

    private static Template BuildWreck(int paintIndex) => new("Wreck" + paintIndex, root =>
    {
        var engine = root.Engine;
        var paint = WreckPaint[paintIndex];
        // Lying across the road: the wreck is long along x.
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4.2f, 1.6f, 2.2f); c.Center = new Vector3(0f, 0.8f, 0f); });
        var shell = new GameObject(engine, "Shell", root.Transform);
        var renderer = shell.AddComponent<MeshRenderer>(r => { r.Material = paint; r.Size = new Vector3(4f, 0.05f, 1.9f); r.Offset = new Vector3(0f, 0.03f, 0f); });
        var pieces = new List<(string, Material, Vector3, Vector3)>
        {
            ("ChassisFront", paint, new Vector3(-1f, 0.55f, 0f), new Vector3(2f, 0.6f, 1.9f)),
            ("ChassisRear", paint, new Vector3(1f, 0.55f, 0f), new Vector3(2f, 0.6f, 1.9f)),
            ("Cabin", WreckGlass, new Vector3(0.2f, 1.1f, 0f), new Vector3(1.9f, 0.55f, 1.6f)),
            ("Roof", paint, new Vector3(0.2f, 1.42f, 0f), new Vector3(1.7f, 0.1f, 1.5f)),
            ("DoorNear", paint, new Vector3(0.2f, 0.6f, -1f), new Vector3(1.6f, 0.5f, 0.08f)),
            ("DoorFar", paint, new Vector3(0.2f, 0.6f, 1f), new Vector3(1.6f, 0.5f, 0.08f)),
        };
        for (int i = 0; i < 4; i++)
            pieces.Add(("Wheel" + i, WreckTyre, new Vector3(i < 2 ? -1.3f : 1.3f, 0.32f, i % 2 == 0 ? -0.85f : 0.85f), new Vector3(0.64f, 0.64f, 0.25f)));
        var whole = AddPieces(shell, pieces, mass: 25f);
        root.AddComponent<BreakableObject>(b => { b.parentMeshRenderers.Add(renderer); b.parentMeshRenderers.AddRange(whole); b.randomForceMagnitude = 4000f; b.carSlowMultiplier = WreckSlow; });
    });

    /// <summary>
    /// The parts of an obstacle under <paramref name="holder"/>, each with a body, hidden until it breaks;
    /// while it is whole, a look-alike of each stands in its place. Returns the look-alikes' renderers,
    /// which the break switches off.
    /// </summary>
    private static List<MeshRenderer> AddPieces(GameObject holder, List<(string Name, Material Material, Vector3 Position, Vector3 Size)> pieces, float mass)
    {
        var engine = holder.Engine;
        var whole = new GameObject(engine, "Whole", holder.Transform.Parent!);
        var renderers = new List<MeshRenderer>(pieces.Count);
        foreach (var (name, material, position, size) in pieces)
        {
            renderers.Add(LevelRoad.Shape(whole, name, MeshShape.Box, material, position, size).GetComponent<MeshRenderer>()!);
            var piece = new GameObject(engine, name, holder.Transform);
            piece.Layer = engine.Layers[GameLayers.ZombiePiece];
            piece.Transform.LocalPosition = position;
            var s = size;
            piece.AddComponent<MeshRenderer>(r => { r.Material = material; r.Size = s; });
            piece.AddComponent<BoxCollider>(c => c.Size = s);
            piece.AddComponent<Rigidbody>(b => { b.Mass = mass; b.Drag = 0.2f; b.AngularDrag = 1f; });
            piece.SetActive(false);
        }
        return renderers;
    }
}
