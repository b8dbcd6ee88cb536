/*
 * Checks what the player hears when game events are raised, from the event through the soundscape
 * to the mixed samples. Each test builds a World, which runs the engine frame by frame and renders
 * the matching slice of sound after each one. Tests raise events through EventManager inside those
 * frames, then judge the result by the mixer's peak and voice count, by the loudness of the
 * recorded mix, or by the state of the soundscape and its music. Game state is reached through
 * GameManager.Instance, so a World must exist before it is used.
 */
using System.Numerics;
using Wreckway.Game.Audio;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;
using Wreckway.Tests.Shared;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Audio;

/// <summary>
/// The soundscape in a small engine of its own: the game manager, the soundscape and a car engine loop,
/// events raised as a level would raise them, and the mix rendered offline into a buffer.
/// </summary>
public sealed class SoundscapeTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    private const float Frame = 1f / 60f;

    private sealed class World : IDisposable
    {
        public readonly Engine Engine = new() { RethrowComponentExceptions = true };
        public readonly AudioMixer Mixer;
        public readonly Soundscape Soundscape;
        public readonly AudioSource Drone;
        /// <summary>
        /// The samples rendered since the world was made, including the frames run by its
        /// constructor.
        /// </summary>
        public readonly List<float> Mix = new();
        private readonly float[] _frame = new float[(int)(AudioMixer.SampleRate * Frame)];

        /// <summary>
        /// The shared bank is registered before the modules are composed and the soundscape is
        /// spawned, so it is in place when they look for it. Music is muted unless a test asks for
        /// it, as it would drown the silence and loudness checks on single cues.
        /// </summary>
        public World(SoundBank bank, bool music = false)
        {
            Engine.SetService(bank);
            GameModules.Compose(Engine);
            Mixer = AudioMixer.Of(Engine);
            if (!music) Engine.Audio.Volumes.Music = 0f;
            Engine.Spawn("GameManager", go => go.AddComponent<GameManager>());
            Soundscape = Engine.Spawn("Soundscape", go => go.AddComponent<Soundscape>()).GetComponent<Soundscape>()!;
            // Stands in for the car's engine: a looping source on the engine bus that starts by
            // itself when enabled.
            Drone = Engine.Spawn("Car", go => go.AddComponent<AudioSource>(a => { a.Clip = bank.EngineLoop; a.Loop = true; a.Bus = AudioBus.Engine; a.PlayOnEnable = true; a.Pitch = 1.8f; })).GetComponent<AudioSource>()!;
            Frames(2);
        }

        /// <summary>
        /// Sets the state directly instead of going through the start panel.
        /// </summary>
        public void Drive() => GameManager.Instance!.State = GameState.Play;

        /// <summary>Runs frames, each followed by its share of the mix.</summary>
        public void Frames(int count, Action<int>? during = null)
        {
            for (int i = 0; i < count; i++)
            {
                // Events are raised before the engine runs, so their sounds can start in that
                // frame and be heard in its share of the mix.
                during?.Invoke(i);
                Engine.RunFrame(Frame);
                Mixer.Render(_frame);
                Mix.AddRange(_frame);
            }
        }

        /// <summary>
        /// Gives the end of the recording, or the whole of it when less than that has been
        /// rendered.
        /// </summary>
        public float[] Last(float seconds) => Mix.Skip(Math.Max(0, Mix.Count - (int)(seconds * AudioMixer.SampleRate))).ToArray();

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Largest swing either way from zero. Max throws on an empty sequence, so some sound must have
    /// been rendered first.
    /// </summary>
    private static float Peak(IEnumerable<float> s) => s.Max(MathF.Abs);

    private static double Rms(float[] s) => Math.Sqrt(s.Average(x => (double)x * x));

    [Fact]
    public void Thirty_zombies_hit_in_one_second_with_their_pay_shatters_and_shots_stay_at_or_under_minus_one_dbfs()
    {
        using var world = new World(fixture.Bank, music: true);
        world.Drive();
        world.Frames(30);
        // Clears the peak of the warm-up, so PeakOut speaks for the crowd alone.
        world.Mixer.ResetMeters();
        // Thirty in a second: a few bunched into single frames, as a crowd meets the bumper.
        world.Frames(60, i =>
        {
            // Ten frames bring four hits and ten bring one, 50 in the 60 frames, each with its
            // pay. Six shatters, eight shots and one bump come on top, the bump in a frame that
            // also has four hits.
            int hits = i % 6 == 0 ? 4 : i % 3 == 0 ? 1 : 0;
            for (int h = 0; h < hits; h++)
            {
                EventManager.Get<ZombieHit>().Execute(24f);
                EventManager.Get<MoneyEarned>().Execute(5);
            }
            if (i % 10 == 5) EventManager.Get<ZombieShattered>().Execute(24f);
            if (i % 8 == 0) EventManager.Get<GunFired>().Execute();
            if (i == 30) EventManager.Get<CarBumped>().Execute(15f);
        });
        // Half a second more, so the tails of the last sounds are measured too.
        world.Frames(30);
        // The small allowance is for float rounding. The message turns the peak into decibels
        // below full scale.
        Assert.True(world.Mixer.PeakOut <= AudioMixer.Ceiling + 1e-6f, $"peak {20 * Math.Log10(world.Mixer.PeakOut):F2} dBFS");
        Assert.True(world.Mixer.PeakOut > 0.4f, "a crowd should be loud");
        // The recorded samples are checked besides the meter, and they reach back to before it was
        // reset.
        Assert.True(Peak(world.Mix) <= AudioMixer.Ceiling + 1e-6f);
    }

    [Fact]
    public void At_most_two_impacts_start_in_a_frame_and_a_crowds_pay_is_one_coin_that_climbs_through_a_run()
    {
        using var world = new World(fixture.Bank);
        world.Drive();
        world.Frames(10);
        // Counts the voices already running, such as the engine loop, so that the check below sees
        // what one frame adds.
        int before = world.Mixer.PlayingVoices;
        world.Frames(1, _ =>
        {
            // Twelve hits and twelve payments in a single frame must come down to three new
            // voices.
            for (int i = 0; i < 12; i++) { EventManager.Get<ZombieHit>().Execute(20f); EventManager.Get<MoneyEarned>().Execute(5); }
        });
        Assert.True(before + 3 == world.Mixer.PlayingVoices, $"{before} then {world.Mixer.PlayingVoices}"); // two hits, one coin

        var steps = new List<int> { world.Soundscape.CoinStep };
        // One payment in each of five frames: the coin that started at step 0 climbs once per
        // frame to step 5.
        world.Frames(5, _ => EventManager.Get<MoneyEarned>().Execute(5));
        steps.Add(world.Soundscape.CoinStep);
        Assert.Equal(new[] { 0, 5 }, steps);
        // Two thirds of a second without pay is long enough to end the run, so the next coin
        // starts again at 0.
        world.Frames(40);
        world.Frames(1, _ => EventManager.Get<MoneyEarned>().Execute(5));
        Assert.Equal(0, world.Soundscape.CoinStep); // a pause ends the run
    }

    [Fact]
    public void The_gate_crossed_by_the_body_and_its_zones_in_one_go_stings_once()
    {
        using var world = new World(fixture.Bank);
        world.Drive();
        world.Frames(5);
        // Raises the event in three frames running, as several colliders of one car would.
        world.Frames(3, _ => EventManager.Get<FinishReached>().Execute());
        Assert.True(world.Mixer.IsPlaying(fixture.Bank.FinishSting));
        // Taken while the sting is still playing. If a further event started another one, the
        // count would rise.
        int voices = world.Mixer.PlayingVoices;
        world.Frames(1, _ => EventManager.Get<FinishReached>().Execute());
        Assert.Equal(voices, world.Mixer.PlayingVoices);
    }

    [Fact]
    public void A_busy_second_of_cues_and_mixing_allocates_nothing()
    {
        using var world = new World(fixture.Bank, music: true);
        world.Drive();
        // Raises the cues at different intervals, so that they fall together in changing
        // combinations. The same function serves the warm-up and the measured run, so the latter
        // meets nothing new.
        void Busy(int i)
        {
            EventManager.Get<ZombieHit>().Execute(20f);
            EventManager.Get<MoneyEarned>().Execute(5);
            if (i % 3 == 0) EventManager.Get<ZombieShattered>().Execute(20f);
            if (i % 4 == 0) EventManager.Get<GunFired>().Execute();
            if (i % 5 == 0) EventManager.Get<ZombieStuck>().Execute();
            if (i % 7 == 0) EventManager.Get<CarBumped>().Execute(9f);
        }
        world.Frames(60, Busy); // warm: every event, voice and handler met once
        // Made before measuring and filled again for each frame. World.Frames is not used in the
        // measured part because it appends to Mix, and that list allocates as it grows.
        var buffer = new float[735];
        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                Busy(i);
                world.Engine.RunFrame(Frame);
                world.Mixer.Render(buffer);
            }
        }, "a busy frame's sounds");
    }

    /// <summary>
    /// The names must match the cases in Raise. A name listed here without a case there raises
    /// nothing, and its test fails for silence; a case missing from this list is not tested.
    /// </summary>
    public static TheoryData<string> EventKinds => new()
    {
        nameof(ZombieHit), nameof(ZombieShattered), nameof(ZombieStuck), nameof(MoneyEarned), nameof(GunFired),
        nameof(BoxSmashed), nameof(CarBumped), nameof(WallBroken), nameof(LowFuel), nameof(AirTimeBonus),
        nameof(FinishReached), nameof(LevelCompleted), nameof(LevelLost), nameof(OutOfFuel), nameof(NitroUsed),
        nameof(UpgradeDone), "Button",
    };

    /// <summary>
    /// Turns a kind's name into the call that raises it, with a plausible argument where the event
    /// takes one. Names are used so that each kind shows up as a test case of its own.
    /// </summary>
    private static void Raise(string kind, Engine engine)
    {
        switch (kind)
        {
            case nameof(ZombieHit): EventManager.Get<ZombieHit>().Execute(20f); break;
            case nameof(ZombieShattered): EventManager.Get<ZombieShattered>().Execute(20f); break;
            case nameof(ZombieStuck): EventManager.Get<ZombieStuck>().Execute(); break;
            case nameof(MoneyEarned): EventManager.Get<MoneyEarned>().Execute(5); break;
            case nameof(GunFired): EventManager.Get<GunFired>().Execute(); break;
            case nameof(BoxSmashed): EventManager.Get<BoxSmashed>().Execute(); break;
            case nameof(CarBumped): EventManager.Get<CarBumped>().Execute(8f); break;
            case nameof(WallBroken): EventManager.Get<WallBroken>().Execute(); break;
            case nameof(LowFuel): EventManager.Get<LowFuel>().Execute(); break;
            case nameof(AirTimeBonus): EventManager.Get<AirTimeBonus>().Execute(1.2f); break;
            case nameof(FinishReached): EventManager.Get<FinishReached>().Execute(); break;
            case nameof(LevelCompleted): EventManager.Get<LevelCompleted>().Execute(); break;
            case nameof(LevelLost): EventManager.Get<LevelLost>().Execute(); break;
            case nameof(OutOfFuel): EventManager.Get<OutOfFuel>().Execute(); break;
            case nameof(NitroUsed): EventManager.Get<NitroUsed>().Execute(); break;
            case nameof(UpgradeDone): EventManager.Get<UpgradeDone>().Execute(UpgradeType.Armor); break;
            // Has no event to raise here, so a real button is built under a canvas and pressed.
            case "Button":
                var canvas = engine.Spawn("Canvas", go => go.AddComponent<Canvas>());
                var button = new GameObject(engine, "Button", canvas.Transform);
                button.AddComponent<RectTransform>();
                button.AddComponent<Button>().Press();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(EventKinds))]
    public void Each_event_kind_makes_a_sound(string kind)
    {
        using var world = new World(fixture.Bank);
        // The engine loop would otherwise be able to hide a cue that makes no sound.
        world.Drone.Stop();
        world.Frames(10);
        // The ten frames last a sixth of a second, so this looks at the latter part of them, after
        // the drone was stopped.
        Assert.True(Peak(world.Last(0.1f)) < 1e-4f, "the bench should be silent before the event");
        world.Frames(1, _ => Raise(kind, world.Engine));
        world.Frames(20);
        // The event's frame and the 20 after it make 21 / 60 = 0.35 s, so the window starts with
        // the event and holds none of the silence before it.
        double rms = Rms(world.Last(0.35f));
        Assert.True(rms > 0.005, $"{kind}: rms {rms:F4}");
    }

    [Fact]
    public void The_engine_is_heard_on_the_road_and_fades_away_under_the_panels()
    {
        using var world = new World(fixture.Bank);
        // The fade needs time: a second is run, and then the last 0.3 s is judged, when the level
        // has settled.
        world.Frames(60);
        Assert.True(Rms(world.Last(0.3f)) < 1e-4, "no drone under the start panel");
        world.Drive();
        world.Frames(60);
        Assert.True(Rms(world.Last(0.3f)) > 0.02, "the engine runs on the road");
        // The source itself is not stopped by the test, so the silence has to come from the
        // soundscape reacting to the state.
        GameManager.Instance!.State = GameState.GameFinished;
        world.Frames(120);
        Assert.True(Rms(world.Last(0.3f)) < 1e-3, "no drone under the end panel");
    }

    [Fact]
    public void The_music_is_calm_on_the_start_screen_drives_on_the_road_and_drops_for_the_finish()
    {
        using var world = new World(fixture.Bank, music: true);
        // The test never adds this component; it is expected on the soundscape's own object.
        var music = world.Soundscape.GetComponent<MusicDirector>()!;
        world.Frames(30);
        Assert.Equal(MusicDirector.Mood.Calm, music.Current);
        Assert.True(Rms(world.Last(0.5f)) > 0.01, "the start screen has music");
        world.Drive();
        world.Frames(10);
        Assert.Equal(MusicDirector.Mood.Drive, music.Current);
        // One frame is enough: the sting must take over at once, not after a fade.
        world.Frames(1, _ => EventManager.Get<FinishReached>().Execute());
        Assert.Equal(MusicDirector.Mood.Sting, music.Current);
        // Past the gate the car coasts to its stop: the calm comes back.
        world.Frames((int)(MusicDirector.StingSeconds * 60) + 5);
        // The finish has moved the game on from Play by itself, so the calm heard here belongs to
        // the ending and not to the start screen.
        Assert.Equal(GameState.EndingStarted, GameManager.Instance!.State);
        Assert.Equal(MusicDirector.Mood.Calm, music.Current);
    }
}
