using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Content;

/// <summary>
/// Keeps the gun mount on the roof of whichever body the car shows: bodies grow with the Armor level, so
/// the mount moves up to the top of the current body's collider whenever the body changes.
/// </summary>
public sealed class RoofMount : Component
{
    public CarUpgradeController? upgrades;
    public float clearance = 0.02f;
    private CarPieceData? _seated;

    protected override void OnLateUpdate()
    {
        var body = upgrades?.CurrentCarData;
        if (body is null || body == _seated) return;
        _seated = body;
        var collider = FindBodyCollider(body.GameObject);
        if (collider is null) return;
        var carRoot = upgrades!.Transform;
        var top = collider.Transform.TransformPoint(collider.Center + new Vector3(0f, collider.Size.Y * 0.5f, 0f));
        var local = carRoot.InverseTransformPoint(top);
        Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, local.Y + clearance, Transform.LocalPosition.Z);
    }

    private static BoxCollider? FindBodyCollider(GameObject body)
    {
        var children = body.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (go.CompareTag(CarTemplate.PlayerTag) && go.GetComponent<BoxCollider>() is { IsTrigger: false } box) return box;
        }
        return null;
    }
}
