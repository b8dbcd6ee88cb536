using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// The road's fixed shapes: ramps the car flies off, and narrowings where concrete barriers close in
/// from both rails and leave a gap the crowd is funnelled through.
/// </summary>
public static class RoadFeatures
{
    public const float RampLength = 8f;
    public const float RampRise = 1.5f;
    public const float RampWidth = 4.5f;
    /// <summary>How far ahead of a narrowing its angled barriers start to close in.</summary>
    public const float FunnelLength = 7f;
    private const float BarrierHeight = 1.1f;
    /// <summary>Barriers are taller to the physics than they look, so a fast car cannot hop them.</summary>
    private const float BarrierColliderHeight = 4f;
    private const float BarrierThickness = 0.6f;

    private static readonly Material RampDeck = new("RampDeck", Color.FromHex(0x6B6F78));
    private static readonly Material RampStripe = new("RampStripe", Color.FromHex(0xF5C518)) { Unlit = true };
    private static readonly Material BarrierConcrete = new("Barrier", Color.FromHex(0xC9C6BD));
    private static readonly Material BarrierStripe = new("BarrierStripe", Color.FromHex(0xD7263D));

    /// <summary>The deck's tilt: it rises <see cref="RampRise"/> over its length.</summary>
    public static Quaternion RampTilt => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Asin(RampRise / RampLength));

    /// <summary>A ramp whose foot lies across the road at <paramref name="at"/>, centred on <paramref name="x"/>.</summary>
    public static GameObject BuildRamp(Engine engine, float x, float at)
    {
        const float Thickness = 1f;
        var tilt = RampTilt;
        // Place the deck so its top face starts flush with the road at the foot.
        var footFromCentre = Vector3.Transform(new Vector3(0f, Thickness * 0.5f, -RampLength * 0.5f), tilt);
        var centre = new Vector3(x, 0f, at) - footFromCentre;
        int ground = engine.Layers[GameLayers.Ground];
        return engine.Spawn("Ramp", ramp =>
        {
            ramp.Layer = ground;
            ramp.Transform.Position = centre;
            ramp.Transform.Rotation = tilt;
            ramp.AddComponent<BoxCollider>(c => { c.Size = new Vector3(RampWidth, Thickness, RampLength); c.Friction = 0f; });
            ramp.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Box; m.Material = RampDeck; m.Size = new Vector3(RampWidth, Thickness, RampLength); });
            for (int i = 0; i < 3; i++)
                LevelRoad.Shape(ramp, "Stripe" + i, MeshShape.Box, RampStripe,
                    new Vector3(0f, Thickness * 0.5f + 0.01f, -RampLength * 0.5f + 1.2f + i * 2.6f), new Vector3(RampWidth * 0.9f, 0.02f, 0.35f), shadows: false);
            // The drop at the far end, down to the road, so the ramp reads as a solid wedge.
            float top = RampRise;
            LevelRoad.Shape(ramp, "Back", MeshShape.Box, RampDeck,
                Vector3.Transform(new Vector3(x, top * 0.5f, at + RampLength * MathF.Cos(MathF.Asin(RampRise / RampLength)) - 0.3f) - centre, Quaternion.Conjugate(tilt)),
                new Vector3(RampWidth, top, 0.6f), Quaternion.Conjugate(tilt));
        });
    }

    /// <summary>
    /// Barriers from both rails in to a gap of <paramref name="gap"/> metres centred on <paramref name="x"/>,
    /// from <paramref name="at"/> for <paramref name="length"/> metres, each with an angled lead-in that
    /// steers a car into the gap instead of stopping it dead.
    /// </summary>
    public static void BuildNarrowing(Engine engine, float roadWidth, float at, float length, float gap, float x)
    {
        float half = roadWidth * 0.5f;
        int walls = engine.Layers[GameLayers.Walls];
        float left = x - gap * 0.5f, right = x + gap * 0.5f;
        if (left + half > 0.2f) Barrier(engine, walls, -half, left, at, length);
        if (half - right > 0.2f) Barrier(engine, walls, half, right, at, length);
    }

    /// <summary>Where a narrowing's barriers stand, seen from above, for the zombies to walk round.</summary>
    public static void AddFootprints(NarrowingDesign narrowing, float roadWidth, List<BarrierFootprint> into)
    {
        float half = roadWidth * 0.5f;
        float left = narrowing.X - narrowing.Gap * 0.5f, right = narrowing.X + narrowing.Gap * 0.5f;
        float end = narrowing.At + narrowing.Length;
        // Out to the rails and a little past them, so the verge's zombies stop at the barrier, not in it.
        if (left + half > 0.2f) into.Add(new BarrierFootprint(-half - 1f, left, narrowing.At, end));
        if (half - right > 0.2f) into.Add(new BarrierFootprint(right, half + 1f, narrowing.At, end));
    }

    private static void Barrier(Engine engine, int layer, float railX, float innerX, float at, float length)
    {
        float width = MathF.Abs(innerX - railX);
        float centreX = (innerX + railX) * 0.5f;
        engine.Spawn("Narrowing", wall =>
        {
            wall.Layer = layer;
            wall.Transform.Position = new Vector3(centreX, 0f, at + length * 0.5f);
            wall.AddComponent<BoxCollider>(c => { c.Size = new Vector3(width, BarrierColliderHeight, length); c.Center = new Vector3(0f, BarrierColliderHeight * 0.5f, 0f); c.Friction = 0f; });
            wall.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Box; m.Material = BarrierConcrete; m.Size = new Vector3(width, BarrierHeight, length); m.Offset = new Vector3(0f, BarrierHeight * 0.5f, 0f); });
            float edge = (innerX - centreX);
            LevelRoad.Shape(wall, "Stripe", MeshShape.Box, BarrierStripe, new Vector3(edge - MathF.Sign(edge) * 0.1f, BarrierHeight + 0.01f, 0f), new Vector3(0.2f, 0.02f, length), shadows: false);
        });

        // The lead-in: a barrier at an angle from the rail, ahead of the block, to the block's inner edge.
        var from = new Vector3(railX, 0f, at - FunnelLength);
        var to = new Vector3(innerX, 0f, at);
        var run = to - from;
        float runLength = run.Length();
        var middle = (from + to) * 0.5f;
        float yaw = MathF.Atan2(run.X, run.Z);
        engine.Spawn("NarrowingLeadIn", lead =>
        {
            lead.Layer = layer;
            lead.Transform.Position = middle;
            lead.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            lead.AddComponent<BoxCollider>(c => { c.Size = new Vector3(BarrierThickness, BarrierColliderHeight, runLength); c.Center = new Vector3(0f, BarrierColliderHeight * 0.5f, 0f); c.Friction = 0f; });
            lead.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Box; m.Material = BarrierConcrete; m.Size = new Vector3(BarrierThickness, BarrierHeight, runLength); m.Offset = new Vector3(0f, BarrierHeight * 0.5f, 0f); });
            LevelRoad.Shape(lead, "Stripe", MeshShape.Box, BarrierStripe, new Vector3(0f, BarrierHeight + 0.01f, 0f), new Vector3(0.2f, 0.02f, runLength), shadows: false);
        });
    }
}
