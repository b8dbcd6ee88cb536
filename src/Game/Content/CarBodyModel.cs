/*
 * Builds one car body out of boxes, in the model's own space with the front towards positive z,
 * and reports its measures. All sizes derive from the level, the big flag and the wheel set, so
 * the parts grow together and the body sits at the height of its wheels. CarTemplate passes the
 * returned Size on to CarContacts, which places the colliders by it, and takes the exhaust mount's
 * tail from its length. Parts added at higher levels stay on at the levels above.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// The drawn body of one Armor level: bigger, heavier-looking and better armed as the level rises. Armor
/// plates come from level 2, roof bars from level 3, a ram from level 4.
/// </summary>
internal static class CarBodyModel
{
    // One colour per Armor level: the paint gets bolder as the car gets tougher.
    private static readonly Color[] BodyPaint =
    {
        Color.FromHex(0x3FA7D6), Color.FromHex(0x59CD90), Color.FromHex(0xFAC05E),
        Color.FromHex(0xF79D84), Color.FromHex(0xEE6352), Color.FromHex(0x9B5DE5),
    };

    private static readonly Material Glass = new("Glass", Color.FromHex(0x1B2A41));
    private static readonly Material Steel = new("Steel", Color.FromHex(0x6D7278));
    private static readonly Material HeadLight = new("HeadLight", Color.FromHex(0xFFF3B0)) { Unlit = true };
    private static readonly Material TailLight = new("TailLight", Color.FromHex(0xE02020)) { Unlit = true };

    /// <summary>The measures of a body that its contacts are placed by.</summary>
    public readonly record struct Size(float Width, float Length, float Floor, float ChassisHeight, float CabinHeight);

    /// <summary>
    /// Level counts from 1: a level of 0 would index the paints with -1 and throw.
    /// </summary>
    public static Size Build(GameObject model, int level, bool big, CarTemplate.WheelSet set)
    {
        // Past the sixth level the paints start over, so level 7 gets the colour of level 1.
        var paint = new Material($"Paint{level}", BodyPaint[(level - 1) % BodyPaint.Length]);

        // Level 1 small gives width 2.0, length 3.9 and chassis height 0.7; level 3 big has grow
        // 0.32, so 2.62, 5.14 and 0.86.
        float grow = (level - 1) * 0.16f;
        float width = 2.0f + grow + (big ? 0.3f : 0f);
        float length = 3.9f + grow * 2f + (big ? 0.6f : 0f);
        float chassisHeight = 0.7f + grow * 0.5f;
        // The underside hangs 0.05 below the wheel spots: 0.40 for the small set, 0.55 for the big
        // one.
        float floor = set.Height - 0.05f;
        float chassisY = floor + chassisHeight * 0.5f;

        CarTemplate.Shape(model, "Chassis", MeshShape.Box, paint, new Vector3(0f, chassisY, 0f), new Vector3(width, chassisHeight, length));
        float cabinHeight = 0.6f + grow * 0.3f;
        CarTemplate.Shape(model, "Cabin", MeshShape.Box, Glass,
            new Vector3(0f, floor + chassisHeight + cabinHeight * 0.5f, -length * 0.1f),
            new Vector3(width * 0.85f, cabinHeight, length * 0.45f));
        CarTemplate.Shape(model, "Bumper", MeshShape.Box, Steel,
            new Vector3(0f, floor + 0.15f, length * 0.5f + 0.1f), new Vector3(width * 1.02f, 0.3f, 0.25f));

        for (int side = -1; side <= 1; side += 2)
        {
            CarTemplate.Shape(model, side < 0 ? "HeadLightLeft" : "HeadLightRight", MeshShape.Box, HeadLight,
                new Vector3(side * width * 0.33f, chassisY + chassisHeight * 0.15f, length * 0.5f + 0.01f), new Vector3(width * 0.2f, 0.14f, 0.04f));
            CarTemplate.Shape(model, side < 0 ? "TailLightLeft" : "TailLightRight", MeshShape.Box, TailLight,
                new Vector3(side * width * 0.36f, chassisY + chassisHeight * 0.15f, -length * 0.5f - 0.01f), new Vector3(width * 0.16f, 0.12f, 0.04f));
        }

        if (level >= 2)
        {
            // Half the plate's 0.08 thickness is added to half the width, so its inner face lies
            // flush with the chassis side.
            for (int side = -1; side <= 1; side += 2)
                CarTemplate.Shape(model, side < 0 ? "PlateLeft" : "PlateRight", MeshShape.Box, Steel,
                    new Vector3(side * (width * 0.5f + 0.04f), chassisY, 0f), new Vector3(0.08f, chassisHeight * 0.7f, length * 0.7f));
        }
        if (level >= 3)
        {
            // The bars are 0.1 thick, which leaves a gap of 0.05 above the cabin roof.
            float roofY = floor + chassisHeight + cabinHeight + 0.1f;
            CarTemplate.Shape(model, "RoofBars", MeshShape.Box, Steel, new Vector3(0f, roofY, -length * 0.1f), new Vector3(width * 0.9f, 0.1f, length * 0.35f));
        }
        if (level >= 4)
        {
            var ram = CarTemplate.Shape(model, "Ram", MeshShape.Box, Steel,
                new Vector3(0f, floor + 0.35f, length * 0.5f + 0.35f), new Vector3(width * 1.1f, 0.5f, 0.3f));
            // The ram is what smashes concrete: a "Boss" part of the car's body, fast enough.
            ram.Tag = ZombieKindDesign.BossTag;
            // Repeats the drawn size, so change both together. Its back face is 0.2 ahead of the
            // chassis front, just where the box from CarContacts ends.
            ram.AddComponent<BoxCollider>(c => { c.Size = new Vector3(width * 1.1f, 0.5f, 0.3f); c.Friction = 0f; });
        }
        return new Size(width, length, floor, chassisHeight, cabinHeight);
    }
}
