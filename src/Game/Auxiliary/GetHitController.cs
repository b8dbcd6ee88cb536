using Wreckway.Platform.Core;

namespace Wreckway.Game.Auxiliary;

/// <summary>How hard a hit must be to count as one; nothing reads the threshold yet.</summary>
public sealed class GetHitController : Component
{
    public float hitAmountNeededFor1Hit = 30f;

    private SurvivabilityController? _survivabilityController;

    public SurvivabilityController? Survivability => _survivabilityController;

    protected override void OnCreate() => _survivabilityController = GetComponent<SurvivabilityController>();
}
