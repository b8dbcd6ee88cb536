using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Game.Content;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;
using Wreckway.TestKit;

namespace Wreckway.Benchmarks;

/// <summary>
/// One frame of 0.02 s (one physics step) of the car on the test road, held and steered: the speed
/// model, steering, nitro, wheel controller and the physics step with the car's wheels and contacts.
/// The car is put back at the start (and refuelled) every thousand frames so the run never ends.
/// </summary>
[MemoryDiagnoser]
public class CarBenchmarks
{
    private const float Step = 0.02f;
    private Engine _engine = null!;
    private TestRoad.Scene _scene = null!;
    private string _dataFolder = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "wreckway-bench", Guid.NewGuid().ToString("N"));
        _engine = new Engine(3, new Logger());
        new GameServices(
            new PreferencesStore(_dataFolder, _engine.Log),
            ProgressSettings.FromPassPhrase("Bench-Phrase-17ch", "the benchmark"),
            GameServices.DefaultAssetsFolder).Register(_engine);
        GameModules.Compose(_engine);
        _scene = TestRoad.Build(_engine, new TestRoad.Options { PreventSaving = true, FinishDistance = 1000f });
        _engine.RunFrame(Step);
        GameManager.Instance!.State = GameState.Play;
        _engine.Input.FeedPrimaryButton(true);
        for (int i = 0; i < 200; i++) DriveFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void CarFrameOnTheRoad() => DriveFrame();

    private void DriveFrame()
    {
        _frame++;
        // A slow weave across the road: a drag to one side, then back.
        float phase = (_frame % 120) / 120f;
        _engine.Input.FeedPointer(new Vector2(600f + 120f * MathF.Sin(phase * MathF.Tau), 500f));
        if (_frame % 1000 == 0)
        {
            var car = _scene.Car.Transform;
            car.Position = new Vector3(0f, car.Position.Y, 0f);
            _scene.Fuel.fuelIndicator.FillAmount = 1f;
        }
        _engine.RunFrame(Step);
    }

    /// <summary>A quick check that the benchmark still runs, without BenchmarkDotNet.</summary>
    public static float RunOnce()
    {
        var b = new CarBenchmarks();
        b.Setup();
        b.CarFrameOnTheRoad();
        float z = b._scene.Car.Transform.Position.Z;
        b.Cleanup();
        return z;
    }
}
