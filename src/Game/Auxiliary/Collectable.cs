using Wreckway.Game.Behaviours;
using Wreckway.Platform.Core;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Auxiliary;

/// <summary>An item a character can pick up; it joins the collector's hierarchy where it lies.</summary>
public sealed class Collectable : Component
{
    public enum CollectableState
    {
        None = 0,
        Active = 5,
        DeActive = 10,
    }

    public CollectableType collectableType;
    public CollectableState collectableState = CollectableState.Active;

    // Part of the item's data; nothing sets it yet.
#pragma warning disable CS0169, CS0649
    private Tween _activeMovementTween;
#pragma warning restore CS0169, CS0649
    private ObjectSpawnerMessageHandler? _objectSpawnerMessageHandler;

    public ObjectSpawnerMessageHandler? SpawnerMessageHandler => _objectSpawnerMessageHandler;

    protected override void OnCreate()
    {
        _objectSpawnerMessageHandler = GetComponent<ObjectSpawnerMessageHandler>();
    }

    protected override void OnDeactivate()
    {
        if (collectableType == CollectableType.ThrashChunk) collectableState = CollectableState.Active;
    }

    /// <summary>Picked up: no longer active, and a child of the collector, keeping its place in the world.</summary>
    public void GetCollected(Transform transformOfCollector, System.Numerics.Vector3 newLocalPosOfCollectable, bool collectingFromSpawner)
    {
        if (collectableState != CollectableState.Active) return;
        collectableState = CollectableState.DeActive;
        Transform.SetParent(transformOfCollector, keepWorldPose: true);
    }

    public void EnableCollectable() => collectableState = CollectableState.Active;
}
