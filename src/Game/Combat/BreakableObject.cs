using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;
using zeqEventSystem;

namespace Wreckway.Game.Combat;

/// <summary>A box on the road that bursts into pieces and slows the car each time the car drives into it.</summary>
public sealed class BreakableObject : Component
{
    private readonly List<Rigidbody> toEnable;
    public List<MeshRenderer> parentMeshRenderers = new();
    public float randomForceMagnitude = 10f;
    /// <summary>The speed a hit takes off the car, in units of the armor value: a barricade or a wreck costs more than a crate.</summary>
    public float carSlowMultiplier = 1f;
    private MoveForward? _playerForwardMovement;

    public BreakableObject() => toEnable = new List<Rigidbody>();

    // Looked up before play: the first event of a kind met mid-level would allocate.
    private BoxSmashed _smashed = null!;

    protected override void OnCreate() => _smashed = EventManager.Get<BoxSmashed>();

    protected override void OnFirstFrame()
    {
        _playerForwardMovement = Player.Instance?.GetComponent<MoveForward>();
        for (int i = 0; i < parentMeshRenderers.Count; i++)
            parentMeshRenderers[i].GameObject.GetComponentsInChildren(toEnable, includeInactive: true);
        // The pieces' physics bodies are waiting for them when the box bursts,
        // and so are their shapes, which pieces built switched off would otherwise make at the burst.
        int waiting = 0;
        var colliders = new List<Collider>();
        for (int i = 0; i < toEnable.Count; i++)
        {
            if (toEnable[i].IsActiveAndEnabled) continue;
            waiting++;
            toEnable[i].GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        }
        for (int i = 0; i < colliders.Count; i++) colliders[i].PrepareShape();
        PhysicsWorld.Of(Engine).KeepSpareBodies(waiting);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        ToMultiplePieces();
        _smashed.Execute();
        if (carSlowMultiplier == 1f) _playerForwardMovement?.ApplyNegativeVelocityBoxes();
        else _playerForwardMovement?.ApplyNegativeVelocity(carSlowMultiplier);
    }

    private void ToMultiplePieces()
    {
        for (int i = 0; i < parentMeshRenderers.Count; i++) parentMeshRenderers[i].Enabled = false;
        var random = Engine.Random;
        for (int i = 0; i < toEnable.Count; i++)
        {
            toEnable[i].GameObject.SetActive(true);
            toEnable[i].AddForce(random.InsideUnitSphere * randomForceMagnitude, ForceMode.Force);
        }
    }
}
