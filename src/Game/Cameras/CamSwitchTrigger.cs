
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Cameras;

/// <summary>A volume on the road that changes the camera when the car drives through it.</summary>
public sealed class CamSwitchTrigger : Component
{
    public MyCamSwitcher.CamStates camStates;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        MyCamSwitcher.Instance?.SwitchToCam(camStates);
    }
}
