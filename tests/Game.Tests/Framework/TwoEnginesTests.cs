/*
 * Shows that state reached through static members, such as events, singletons, camera angles,
 * haptics and the pass phrase, belongs to an engine and not to the process. An engine is picked
 * either with MakeCurrent, which redirects static access until its result is disposed, or by
 * passing it to Of or In. The tests change one engine and then read the other, and the settings
 * test goes back to the first to see that its values were not overwritten.
 */
using Wreckway.Game.Cameras;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Services;
using Wreckway.Tests.Shared;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Framework;

/// <summary>Two engines in one process, as tests running side by side make them: nothing of one reaches the other.</summary>
[Collection(AllocationMeasurements.Name)]
public sealed class TwoEnginesTests
{
    /// <summary>
    /// No game modules are composed, so the only game components present are those a test adds.
    /// </summary>
    private static Engine NewEngine() => new(0, new Logger(new MemoryLogSink())) { RethrowComponentExceptions = true };

    /// <summary>
    /// Subscribes through the static accessor, with no engine named. The first listener is spawned
    /// on `a` after `b` was made and still hears `a`, so spawning has to activate a component
    /// against its own engine's bus.
    /// </summary>
    private sealed class StartListener : Component
    {
        public int Heard;
        private void OnStart() => Heard++;
        protected override void OnActivate() => EventManager.Get<StartGame>().AddListener(OnStart);
        protected override void OnDeactivate() => EventManager.Get<StartGame>().RemoveListener(OnStart);
    }

    [Fact]
    public void Events_dispatched_on_one_engine_reach_only_its_own_listeners()
    {
        using var a = NewEngine();
        using var b = NewEngine();
        var inA = a.Spawn("listener", g => g.AddComponent<StartListener>()).GetComponent<StartListener>()!;
        var inB = b.Spawn("listener", g => g.AddComponent<StartListener>()).GetComponent<StartListener>()!;

        // The counts go from (0, 0) to (1, 0) here. The next dispatch names `b` directly, without
        // making it current, and gives (1, 1): it must leave the first count at 1.
        using (a.MakeCurrent()) EventManager.Get<StartGame>().Execute();
        Assert.Equal((1, 0), (inA.Heard, inB.Heard));
        EventManager.Of(b).Get<StartGame>().Execute();
        Assert.Equal((1, 1), (inA.Heard, inB.Heard));
        Assert.NotSame(EventManager.Of(a).Get<StartGame>(), EventManager.Of(b).Get<StartGame>());
    }

    [Fact]
    public void Each_engine_has_its_own_game_manager_and_player()
    {
        using var a = NewEngine();
        using var b = NewEngine();
        var managerA = a.Spawn("GameManager", g => g.AddComponent<GameManager>()).GetComponent<GameManager>()!;
        var managerB = b.Spawn("GameManager", g => g.AddComponent<GameManager>()).GetComponent<GameManager>()!;
        var playerA = a.Spawn("Car", g => g.AddComponent<Player>()).GetComponent<Player>()!;

        Assert.True(managerB.Enabled);   // not taken for a's duplicate
        Assert.Same(managerA, GameManager.In(a));
        Assert.Same(managerB, GameManager.In(b));
        Assert.Same(playerA, Player.In(a));
        Assert.Null(Player.In(b));
        // Instance follows the current engine; a plain static field would return the player of `a`
        // here.
        using (b.MakeCurrent()) Assert.Null(Player.Instance);
    }

    [Fact]
    public void Settings_changed_on_one_engine_stay_on_it()
    {
        using var a = NewEngine();
        using var b = NewEngine();
        using (a.MakeCurrent())
        {
            MainCameraAngle.offset = new Vector3Int(1, 2, 3);
            MidCamAngle.angle = new Vector3Int(10, 20, 30);
            // Haptics start switched off, as the check on `b` shows, so one toggle turns them on
            // and the Haptic call after it counts as 1 played.
            VibrationManager.ToggleHaptics();
            VibrationManager.Haptic(HapticTypes.Success);
            Helper.SetPassPhrase("Engine-A-phrase-1");
        }
        using (b.MakeCurrent())
        {
            // These are the values an untouched engine starts with, so changing a default means
            // changing this test.
            Assert.Equal(new Vector3Int(3, 13, -15), MainCameraAngle.offset);
            Assert.Equal(Vector3Int.Zero, MidCamAngle.angle);
            Assert.False(VibrationManager.hapticsActive);
            Assert.Equal(0, Haptics.PlayedCount);
            // Has to come before `b` gets its own phrase; it would throw nothing afterwards.
            Assert.Throws<InvalidOperationException>(() => Helper.Encrypt("text"));   // b has no pass phrase yet
            Helper.SetPassPhrase("Engine-B-phrase-2");
        }
        using (a.MakeCurrent())
        {
            Assert.Equal(new Vector3Int(1, 2, 3), MainCameraAngle.offset);
            Assert.True(VibrationManager.hapticsActive);
            Assert.Equal(1, Haptics.PlayedCount);
            // The phrase can't be read back, so it is checked by its effect: the same text under
            // the phrase given to `a` must encrypt to the same result, even though `b` has set
            // another since.
            Assert.Equal(Helper.Encrypt("text", "Engine-A-phrase-1"), Helper.Encrypt("text"));
        }
    }

    [Fact]
    public void Finding_an_event_allocates_nothing_once_it_exists()
    {
        // Never read by name, but EventManager.Get needs a current engine to look in.
        using var engine = NewEngine();
        // The first lookup creates the event and may allocate, so it is done outside the measured
        // part.
        _ = EventManager.Get<StartGame>();
        Allocations.AssertNone(() => { for (int i = 0; i < 1000; i++) _ = EventManager.Get<StartGame>(); }, "finding the event");
    }
}
