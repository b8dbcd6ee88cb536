/*
 * Steers a navigation agent between short-lived destinations, switched on and off by the StartGame
 * and PauseGame events. Starting enables the agent and picks a destination; each update then picks
 * another once the agent is close enough to the current one. Pausing disables the agent, which
 * also stops the updates from replanning. Every choice begins as a random step and may be replaced
 * by a nearby player or power-up found through physics queries. Without a navigation agent on the
 * object, the movement calls do nothing.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Navigation;
using Wreckway.Platform.Physics;
using zeqEventSystem;

namespace Wreckway.Game.Auxiliary;

/// <summary>
/// A computer runner: from the start of the game until it pauses it wanders in random steps over the
/// walkable ground, and when the player or a power-up is within <see cref="playerOrPowerUpCheckRadius"/>
/// it may head for it instead. It plans its next step once it is within 2.5 of the last destination
/// along a complete path; a partial or invalid path leaves it where it stopped.
/// </summary>
public sealed class AI : Component
{
    /// <summary>How near the destination, along the path, a runner plans its next step.</summary>
    public const float ReplanDistance = 2.5f;

    public float stepLenght = 4f;
    public float playerOrPowerUpCheckRadius = 20f;
    public LayerMask playerLayerMask;
    public LayerMask powerUpLayerMask;
    public int powerUpCollectPercentage;
    public int playerFollowPercentage;
    /// <summary>
    /// Scales the speed read at creation; it is 0 until set, and EnableHighSpeed would then bring
    /// the agent to speed 0.
    /// </summary>
    public float speedMultiplier;

    private AnimationsHandler? _animationsHandler;
    private NavigationAgent? _navMeshAgent;
    /// <summary>
    /// One slot is enough, since only element 0 is ever read; the array is reused so that planning
    /// allocates no buffer.
    /// </summary>
    private readonly Collider[] _playerInRange = new Collider[1];
    private readonly Collider[] _powerUpsInRange = new Collider[1];
    private Vector3 _currentDestination;
    private float _initialMoveSpeed;
    /// <summary>
    /// Built once in OnCreate, so adding and removing a listener pass the same delegate; OnCreate
    /// must therefore run before OnActivate.
    /// </summary>
    private Action? _startMovement;
    private Action? _stopMovement;

    public Vector3 CurrentDestination => _currentDestination;
    public NavigationAgent? Agent => _navMeshAgent;

    protected override void OnCreate()
    {
        _navMeshAgent = GetComponent<NavigationAgent>();
        _animationsHandler = GetComponent<AnimationsHandler>();
        _initialMoveSpeed = _navMeshAgent?.Speed ?? 0f;
        _startMovement = StartMovement;
        _stopMovement = StopMovement;
    }

    protected override void OnActivate()
    {
        EventManager.Get<StartGame>().AddListener(_startMovement!);
        EventManager.Get<PauseGame>().AddListener(_stopMovement!);
    }

    protected override void OnDeactivate()
    {
        EventManager.Get<StartGame>().RemoveListener(_startMovement!);
        EventManager.Get<PauseGame>().RemoveListener(_stopMovement!);
    }

    public void StartMovement()
    {
        // The agent is enabled before the destination is set, and a restart plans afresh rather
        // than resuming the old destination.
        _animationsHandler?.ToRun();
        if (_navMeshAgent is not null) _navMeshAgent.Enabled = true;
        SetNewDestination();
    }

    public void StopMovement()
    {
        _animationsHandler?.ToIdle();
        if (_navMeshAgent is not null) _navMeshAgent.Enabled = false;
    }

    protected override void OnUpdate()
    {
        var agent = _navMeshAgent;
        if (agent is null || !agent.IsActiveAndEnabled) return;
        if (agent.PathStatus == NavPathStatus.Complete && agent.RemainingDistance <= ReplanDistance) SetNewDestination();
    }

    public void EnableHighSpeed()
    {
        // Multiplies the stored initial speed, not the current one, so repeated calls don't
        // compound: 3 with a multiplier of 2 gives 6 however often it is called.
        if (_navMeshAgent is not null) _navMeshAgent.Speed = speedMultiplier * _initialMoveSpeed;
    }

    public void DisableHighSpeed()
    {
        if (_navMeshAgent is not null) _navMeshAgent.Speed = _initialMoveSpeed;
    }

    private void SetNewDestination()
    {
        var random = Engine.Random;
        var r = random.InsideUnitCircle;
        // The circle's Y becomes world Z, so the step stays level: (0.5, -0.25) with a step of 4
        // gives (2, 0, -1).
        var offset = new Vector3(r.X * stepLenght, 0f, r.Y * stepLenght);
        var position = Transform.Position;
        // Stands as the destination unless a branch below replaces it.
        _currentDestination = position + offset;

        var world = PhysicsWorld.Of(Engine);
        int p = world.OverlapSphere(position, playerOrPowerUpCheckRadius, _playerInRange, playerLayerMask, includeTriggers: true);
        int u = world.OverlapSphere(position, playerOrPowerUpCheckRadius, _powerUpsInRange, powerUpLayerMask, includeTriggers: true);

        if (u >= 1 && p == 1)
        {
            // The upper bound is exclusive, so this is an even toss between 0 and 1; the two
            // percentages play no part when both targets are near.
            if (random.Range(0, 2) == 1)
            {
                Say("both around but powerup ");
                _currentDestination = _powerUpsInRange[0].Transform.Position;
            }
            else
            {
                Say("both around but player ");
                // Reusing the offset aims at a point within one step of the player, whereas a
                // power-up is headed for exactly.
                _currentDestination = _playerInRange[0].Transform.Position + offset;
            }
        }
        else if (p == 1)
        {
            if (random.Range(0, 101) >= playerFollowPercentage)
            {
                Say("around player ");
                _currentDestination = _playerInRange[0].Transform.Position + offset;
            }
        }
        else if (u == 1)
        {
            if (random.Range(0, 101) >= powerUpCollectPercentage)
            {
                Say("powerup ");
                _currentDestination = _powerUpsInRange[0].Transform.Position;
            }
        }
        _navMeshAgent?.SetDestination(_currentDestination);
    }

    private void Say(string line)
    {
        if (Log.IsEnabled(LogLevel.Message)) Log.Message(line, GameObject);
    }
}
