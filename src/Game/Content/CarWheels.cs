/*
 * Makes the wheels twice over: colliders that belong to the car, in a small and a big set, and
 * drawn wheels that belong to each body. Both builders take their spots from the same WheelSet, so
 * a body's wheels match the colliders of its size. CarTemplate builds both collider sets first and
 * switches the big one off through SetActive, then calls BuildModels once per body.
 */
using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>The car's wheels: the two sets of wheel colliders on the car, and the visible wheels of each body.</summary>
internal static class CarWheels
{
    /// <summary>
    /// The order must match WheelSet.Position, where even indexes are left and the first two are
    /// front, and also the fields filled from the arrays below.
    /// </summary>
    private static readonly string[] WheelNames = { "FrontLeft", "FrontRight", "RearLeft", "RearRight" };
    private static readonly Material Tyre = new("Tyre", Color.FromHex(0x222222));
    private static readonly Material Rim = new("Rim", Color.FromHex(0xC8C8C8));

    /// <summary>Four wheel colliders at the set's spots, under a group named <paramref name="name"/>.</summary>
    public static WheelColliders BuildColliders(GameObject root, string name, CarTemplate.WheelSet set, LayerMask ground)
    {
        var group = new GameObject(root.Engine, name, root.Transform);
        var colliders = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var wheel = new GameObject(root.Engine, WheelNames[i] + "Collider", group.Transform);
            // For the small set, wheel 0 lands at (-0.95, 0.45, 1.35), the front left.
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

    /// <summary>
    /// Switches the four wheel objects one by one and leaves their group object as it is, so all
    /// four fields must be filled before the call.
    /// </summary>
    public static void SetActive(WheelColliders set, bool active)
    {
        set.frontLeftCollider.GameObject.SetActive(active);
        set.frontRightCollider.GameObject.SetActive(active);
        set.rearLeftCollider.GameObject.SetActive(active);
        set.rearRightCollider.GameObject.SetActive(active);
    }

    /// <summary>The four visible wheels of one body, a tyre and a rim each, at the set's spots.</summary>
    public static WheelData BuildModels(GameObject model, CarTemplate.WheelSet set, bool big)
    {
        var engine = model.Engine;
        var wheels = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            var wheel = new GameObject(engine, WheelNames[i] + "Wheel", model.Transform);
            // Drawn 0.1 below the collider's spot, within its 0.25 of suspension travel: 0.35 high
            // for the small set.
            wheel.Transform.LocalPosition = set.Position(i) - new Vector3(0f, 0.1f, 0f);
            // The wheel's axle is its x axis: the drawn cylinder stands on its side.
            var tyre = new GameObject(engine, "Tyre", wheel.Transform);
            // The turn is on the tyre and not on the wheel object, whose own axes stay in line
            // with the body.
            tyre.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 90f);
            tyre.AddComponent<MeshRenderer>(m =>
            {
                m.Shape = MeshShape.Cylinder;
                m.Material = Tyre;
                // Across, the size is a diameter, hence twice the radius. Along the axle the unit
                // cylinder is two long, so 0.35 draws a tyre 0.7 wide, or 0.9 on a big body.
                m.Size = new Vector3(set.Radius * 2f, 0.35f + (big ? 0.1f : 0f), set.Radius * 2f);
            });
            var rim = new GameObject(engine, "Rim", wheel.Transform);
            rim.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 90f);
            rim.AddComponent<MeshRenderer>(m =>
            {
                m.Shape = MeshShape.Cylinder;
                m.Material = Rim;
                // Slightly longer than the tyre, so the rim stands out 0.03 at each end; at equal
                // length its faces would coincide with the tyre's.
                m.Size = new Vector3(set.Radius * 1.1f, 0.38f + (big ? 0.1f : 0f), set.Radius * 1.1f);
            });
            wheels[i] = wheel;
        }
        return new WheelData
        {
            frontLeftMesh = wheels[0],
            frontRightMesh = wheels[1],
            rearLeftMesh = wheels[2],
            rearRightMesh = wheels[3],
        };
    }
}
