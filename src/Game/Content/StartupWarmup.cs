using System.Collections;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Routines;

namespace Wreckway.Game.Content;

/// <summary>
/// Warms the physics up before the first level: at the end of the start-up scene's first frame, once the
/// splash was drawn and before the level is built, it waits for the warm-up the host started on a worker
/// as the process began (or runs one now). Without it the first steps of play pay for compiling the
/// solver and the sync, and the car stutters off the line.
/// </summary>
public sealed class StartupWarmup : Component
{
    protected override void OnFirstFrame() => StartRoutine(AfterTheSplashIsDrawn());

    private IEnumerator AfterTheSplashIsDrawn()
    {
        yield return Wait.EndOfFrame;
        PhysicsWarmup.Finish(Engine);
    }
}
