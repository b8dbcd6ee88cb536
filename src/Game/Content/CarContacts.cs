using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// What a zombie can meet on one body: the body itself ("Player"), the zone in front of it where a zombie
/// can get caught ("CarStickTrigger"), and on the top Armor level the low blades along the flanks that
/// cut ("CarSliceTrigger").
/// </summary>
internal static class CarContacts
{
    /// <summary>The Armor level from which the body carries side blades.</summary>
    public const int FirstBladeLevel = 5;

    private static readonly Material Blade = new("Blade", Color.FromHex(0xE0E4E8));

    public static void Build(GameObject model, int level, CarBodyModel.Size size)
    {
        var engine = model.Engine;
        float width = size.Width, length = size.Length, floor = size.Floor;
        float chassisHeight = size.ChassisHeight, cabinHeight = size.CabinHeight;

        var bodyCollider = new GameObject(engine, "BodyCollider", model.Transform) { Tag = CarTemplate.PlayerTag };
        bodyCollider.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(width, chassisHeight + cabinHeight, length + 0.3f);
            c.Center = new Vector3(0f, floor + (chassisHeight + cabinHeight) * 0.5f, 0.05f);
        });

        var stick = new GameObject(engine, CarTemplate.StickTriggerTag, model.Transform) { Tag = CarTemplate.StickTriggerTag };
        stick.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(width * 0.9f, chassisHeight, 0.6f);
            c.Center = new Vector3(0f, floor + chassisHeight, length * 0.5f + 0.5f);
        });

        if (level < FirstBladeLevel) return;
        for (int side = -1; side <= 1; side += 2)
        {
            var slice = new GameObject(engine, CarTemplate.SliceTriggerTag, model.Transform) { Tag = CarTemplate.SliceTriggerTag };
            var center = new Vector3(side * (width * 0.5f + 0.35f), floor + 0.25f, 0f);
            slice.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(0.5f, 0.5f, length * 0.8f);
                c.Center = center;
            });
            CarTemplate.Shape(slice, "Blade", MeshShape.Box, Blade, center, new Vector3(0.06f, 0.12f, length * 0.8f));
        }
    }
}
