using Wreckway.Game.Framework;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Feedback;

/// <summary>
/// Keeps the level's <see cref="RunTally"/> up to date: starts it when the level opens, and while the run
/// lasts follows the car along the road, the clock and the fuel, so the end panels read how it went.
/// </summary>
public sealed class RunRecorder : Component
{
    public int levelId;
    public float timeBudget;
    public int zombiesInLevel;
    public float roadLength;
    public LevelTimer? timer;
    public Image? fuelGauge;

    private Transform? _car;
    private RunTally _tally = null!;

    protected override void OnCreate() => _tally = RunTally.Of(Engine);

    protected override void OnFirstFrame()
    {
        _car = Player.Instance?.Transform;
        _tally.Begin(levelId, timeBudget, zombiesInLevel, _car?.Position.Z ?? 0f, roadLength);
    }

    protected override void OnUpdate()
    {
        if (_tally.Ended) return;
        if (timer is not null) _tally.TimeLeft = MathF.Max(0f, timer.TimeLeft);
        if (fuelGauge is not null) _tally.FuelLeft = fuelGauge.FillAmount;
        if (_car is not null) _tally.Reached(_car.Position.Z);
    }
}
