/*
 * Measures that running HUD frames allocate no managed memory once warmed up. Both tests extend a
 * HudFixture scene with a car, readouts and further components, then define a local Drive that
 * changes the inputs and runs frames. Drive is called once to warm up and again inside
 * Allocations.AssertNone, sharing one frame counter so that the motion continues instead of
 * restarting. The checks after the measurement confirm that the measured parts were really
 * working.
 */
using System.Numerics;
using Wreckway.Game.Behaviours;
using Wreckway.Game.Cameras;
using Wreckway.Game.Car;
using Wreckway.Game.Economy;
using Wreckway.Game.Feedback;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Tweening;
using Wreckway.Platform.UI;
using Wreckway.Tests.Shared;

namespace Wreckway.Game.Tests.Hud;

/// <summary>
/// xUnit runs the tests of one collection one after another, so measurements that share this name
/// do not overlap.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class HudAllocationTests
{
    [Fact]
    public void A_warm_frame_of_the_HUD_the_cameras_and_the_scenery_allocates_nothing()
    {
        // Nine seconds less the 300 warm-up frames, or five seconds, leaves about four. That is
        // under the five-second limit of the warning, so the pulse runs during the measurement.
        using var f = new HudFixture(timeBudget: 9f);
        var e = f.Engine;
        e.Spawn("GameData", go => go.AddComponent<GameDataManager>(g => g.SetDesignerValues(new TuningValues { maxSpeedMultiplierForUI = 4 }, new UpgradeDataHolder())));
        // A stand-in car: the readouts only read its forward speed.
        var car = e.Spawn("Car", go =>
        {
            go.AddComponent<Player>();
            // The component is disabled because Drive writes the speed and position itself.
            go.AddComponent<MoveForward>(m => m.Enabled = false);
        });
        var move = car.GetComponent<MoveForward>()!;
        e.Spawn("Readouts", go =>
        {
            go.AddComponent<Canvas>();
            var label = new GameObject(e, "Speed", go.Transform);
            label.AddComponent<RectTransform>();
            label.AddComponent<TextLabel>();
            label.AddComponent<SpeedTextUpdater>();
            var lines = new GameObject(e, "SpeedLines", go.Transform);
            // Playing on activation is off, so starting the effect is left to the controller added
            // next, with its threshold of 100.
            lines.AddComponent<ParticleSystem>(p => { p.PlayOnActivate = false; p.Looping = true; p.EmissionRate = 40; });
            lines.AddComponent<CameraParticleController>(c => c.minSpeedRequired = 100);
        });
        e.Spawn("Cameras", go =>
        {
            go.AddComponent<CameraFollow>(c => c.carTransform = car.Transform);
            var follower = new GameObject(e, "Follower", go.Transform);
            follower.AddComponent<InstantFollowPos>(c => { c.target = car.Transform; c.follow = true; c.followWithSmoothDamp = true; c.smoothTime = 0.2f; c.offset = new Vector3(0, 4, -8); c.startLerpingOffset = true; });
        });
        e.Spawn("Scenery", go =>
        {
            go.AddComponent<MeshRenderer>(r => r.Material = new Material("Road", Color.White));
            go.AddComponent<AnimateTiling>(a => a.speed = 2f);
            go.AddComponent<FreezeRotations>(r => r.freezeSpeed = 0.2f);
            var sign = new GameObject(e, "Sign", go.Transform);
            sign.AddComponent<BackAndForthMovement>(b => { b.moveAmount = 2; b.moveDuration = 0.5f; b.axis = BackAndForthMovement.Axis.Y; b.ease = Curve.EaseInOut(); });
            sign.AddComponent<ScaleUpAndDown>();
        });

        f.Game.State = GameState.Play;
        // Kept outside Drive so that the measured frames carry on from the warm-up; a restart at
        // zero would make the car jump back.
        int frame = 0;
        void Drive(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // The speed swings between 0 and 50, and the multiplier of 4 turns that into 0 to
                // 200. One swing takes about 126 frames, so the warm-up crosses the threshold of
                // 100 several times in both directions.
                move.currentCarSpeed = 25f + 25f * MathF.Sin(frame * 0.05f);   // 0..200 on the readout, across the effect's threshold
                car.Transform.Position = new Vector3(0, 0, frame * 0.4f);
                e.RunFrame(HudFixture.Frame);
            }
        }
        Drive(300);   // the clock is in its warning pulse by now, the effect has started and stopped
        // Guards the measurement: without a live pulse the next step would pass without covering
        // the tween.
        Assert.True(f.Warning.PunchScaleTween.IsActive);

        Allocations.AssertNone(() => Drive(60), "a HUD frame");
        // A single run of 60 frames would leave about three seconds on the clock. The text 0:01
        // therefore also shows that AssertNone runs its action more than once.
        Assert.Equal("0:01", f.ClockLabel.Text);
    }

    [Fact]
    public void Counters_showing_figures_never_shown_before_allocate_nothing()
    {
        // Fifteen minutes on the clock: two figures of minutes, and every second a figure not shown before.
        using var f = new HudFixture(timeBudget: 900f);
        var e = f.Engine;
        // With the multiplier of 40, the starting speed of 25 already reads 1000, so the readout
        // has four figures from the first frame.
        e.Spawn("GameData", go => go.AddComponent<GameDataManager>(g => g.SetDesignerValues(new TuningValues { maxSpeedMultiplierForUI = 40 }, new UpgradeDataHolder())));
        var car = e.Spawn("Car", go =>
        {
            go.AddComponent<Player>();
            go.AddComponent<MoveForward>(m => m.Enabled = false);
        });
        var move = car.GetComponent<MoveForward>()!;
        TextLabel speed = null!, tally = null!;
        e.Spawn("Readouts", go =>
        {
            go.AddComponent<Canvas>();
            var label = new GameObject(e, "Speed", go.Transform);
            label.AddComponent<RectTransform>();
            speed = label.AddComponent<TextLabel>();
            label.AddComponent<SpeedTextUpdater>();
            var horde = new GameObject(e, "Horde", go.Transform);
            horde.AddComponent<RectTransform>();
            tally = horde.AddComponent<TextLabel>();
            var badge = horde.AddComponent<Image>();
            horde.AddComponent<HordeCounter>(h => { h.label = tally; h.badge = badge; });
        });
        var run = RunTally.Of(e);
        // The 5000 is the total that appears after the slash in the tally text.
        run.Begin(1, 900f, 5000, 0f, 1000f);
        f.Game.State = GameState.Play;
        int frame = 0;
        void Drive(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // Each frame adds 0.37 × 40 = 14.8 to the readout, so its whole number changes
                // every frame and a cache of earlier texts cannot help.
                move.currentCarSpeed = 25f + frame * 0.37f;     // past 999 on the readout: four-figure speeds
                f.Save.state.currentCurrencyAmount += 1234;
                // The panel is called directly because changing the save alone does not refresh
                // the label.
                f.Panel.UpdateMoneyText();
                run.ZombieDown("walker", ZombieDeath.Ragdoll, frame);
                e.RunFrame(HudFixture.Frame);
            }
        }
        Drive(120);
        Allocations.AssertNone(() => Drive(60), "counters with new figures");
        // The expected texts are built after the measurement, since making these strings
        // allocates.
        Assert.Equal(f.Save.state.currentCurrencyAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Money.Text);
        Assert.Equal(run.Hits + "/5000", tally.Text);
        Assert.EndsWith(" MPH", speed.Text);
        // The range drops the last four characters, the space and MPH, to leave a plain number.
        Assert.True(int.Parse(speed.Text[..^4], System.Globalization.CultureInfo.InvariantCulture) > 999, speed.Text);
        Assert.StartsWith("14:", f.ClockLabel.Text);
    }
}
