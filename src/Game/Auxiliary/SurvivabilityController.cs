using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using zeqEventSystem;

namespace Wreckway.Game.Auxiliary;

/// <summary>A runner's health; <see cref="Respawn"/> restores it and brings the runner back (nothing in the game calls it).</summary>
public sealed class SurvivabilityController : Component
{
    public int totalHp;
    public bool isAI;
    public GameObject? characterVisual;

    private int _initialHp;
    private Collider? _collider;

    public int InitialHp => _initialHp;

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider>();
        _initialHp = totalHp;
    }

    public void Respawn()
    {
        totalHp = _initialHp;
        characterVisual?.SetActive(true);
        if (_collider is not null) _collider.Enabled = true;
        if (isAI) GetComponent<AI>()?.StartMovement();
        EventManager.Get<StartUserInput>().Execute();
    }
}
