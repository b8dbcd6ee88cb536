using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;

namespace Wreckway.Benchmarks;

/// <summary>
/// The window's frames, each standing for exactly one nominal frame of game time while <see cref="Steady"/>
/// holds, however long it really took: a run on a loaded machine then plays the same seconds of the level as
/// one on a quiet machine (the car as far down the road, the crowd as far on), and a picture held still
/// afterwards is the same one. Drawn, presented and paced by the window as ever.
/// </summary>
internal sealed class SteadyFrames(IFrameSource inner) : IFrameSource
{
    public bool Steady { get; set; } = true;
    public bool IsOpen => inner.IsOpen;
    public float NominalFrameSeconds => inner.NominalFrameSeconds;

    public float BeginFrame(Engine engine)
    {
        float real = inner.BeginFrame(engine);
        return Steady ? inner.NominalFrameSeconds : real;
    }

    public double FinishFrame(Engine engine) => inner.FinishFrame(engine);
    public void WaitForNextFrame(Engine engine) => inner.WaitForNextFrame(engine);
}
