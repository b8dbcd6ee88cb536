using System.Collections;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Routines;

namespace Wreckway.Game.Content;

/// <summary>
/// Warms the physics up while the splash is on the screen: at the end of the start-up scene's first
/// frame, once that frame was drawn and before the first level is built. Without it the first steps of
/// play pay for compiling the solver and the sync, and the car stutters off the line.
/// </summary>
public sealed class StartupWarmup : Component
{
    protected override void OnFirstFrame() => StartRoutine(AfterTheSplashIsDrawn());

    private IEnumerator AfterTheSplashIsDrawn()
    {
        yield return Wait.EndOfFrame;
        PhysicsWarmup.Run();
    }
}
