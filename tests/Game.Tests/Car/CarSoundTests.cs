/*
 * Checks the sounds tied to the car: engine pitch, tyre squeal, wall bumps and the nitro roar. The
 * tests write the body's velocity before a frame, run that frame, and then read the audio source
 * or the events received. Velocity is written again for each frame, so the car's own code and the
 * physics cannot carry it away from the intended value. The nitro test also advances the audio
 * mixer by the same step as the game, keeping both clocks together.
 */
using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Platform.Audio;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Car;

/// <summary>The car controller's engine and tyre sounds, on a floating car whose velocity the test sets.</summary>
public sealed class CarSoundTests
{
    private static CarRoad FloatingCar() => new(new CarRoad.Setup { Floating = true });

    [Fact]
    public void The_engine_pitch_rises_with_speed_in_tenth_second_steps_and_holds_still_at_a_steady_speed()
    {
        using var road = FloatingCar();
        var engine = road.Controller.carEngineSound!;
        Assert.True(road.Controller.useSounds);
        var pitches = new List<float>();
        for (int i = 0; i <= 150; i++)
        {
            road.Body.Velocity = new Vector3(0f, 0f, i * 0.2f); // 0 to 30 m/s in three seconds
            road.Frame();
            pitches.Add(engine.Pitch);
        }
        // Equal neighbours are allowed, because the pitch changes only every tenth of a second and
        // holds for several frames in between.
        for (int i = 1; i < pitches.Count; i++) Assert.True(pitches[i] >= pitches[i - 1], $"pitch fell at frame {i}");
        // Initial pitch 1, plus speed / 25, read at most a tenth of a second late.
        Assert.InRange(pitches[^1], 1f + 29f / 25f, 1f + 30f / 25f + 1e-4f);

        var steady = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            road.Body.Velocity = new Vector3(0f, 0f, 20f);
            road.Frame();
            // The first 11 frames, 0.22 s, are dropped, which is longer than one pitch update.
            // What remains must sit at 1 + 20 / 25 = 1.8 without any wobble, hence the exact
            // comparison of lowest and highest.
            if (i > 10) steady.Add(engine.Pitch);
        }
        Assert.Equal(1f + 20f / 25f, steady.Min(), 2);
        Assert.Equal(steady.Min(), steady.Max());
    }

    [Theory]
    [InlineData(5f, true, true)]    // drifting sideways: squeal
    [InlineData(0.5f, true, false)] // straight: quiet
    [InlineData(5f, false, false)]  // sounds off: nothing plays
    public void The_tyres_squeal_while_the_car_drifts(float sideways, bool useSounds, bool squeals)
    {
        using var road = FloatingCar();
        var controller = road.Controller;
        controller.useSounds = useSounds;
        var screech = controller.tireScreechSound!;
        // The source is given a short clip of zero samples so that it has something to play; only
        // its playing state is read.
        screech.Clip = new AudioClip("squeal", new float[4410]);
        for (int i = 0; i < 10; i++)
        {
            road.Body.Velocity = new Vector3(sideways, 0f, 20f);
            controller.GoForward();
            road.Frame();
        }
        Assert.Equal(squeals, screech.IsPlaying);
        if (!squeals) return;
        // Straight again: the squeal is held a moment, then stops.
        var heard = new List<bool>();
        for (int i = 0; i < 40; i++)
        {
            road.Body.Velocity = new Vector3(0f, 0f, 20f);
            controller.GoForward();
            road.Frame();
            heard.Add(screech.IsPlaying);
        }
        // Index 10 is 0.22 s after the car straightens and the squeal must still sound; by the
        // last frame, 0.8 s in, it must have stopped.
        Assert.True(heard[10], "a squeal is not a blip");
        Assert.False(heard[^1]);
    }
}

/// <summary>
/// Listens for bump events on a grounded car: one second at rest on the road must raise none, then
/// sideways speed is renewed for up to 60 frames until the wall is hit. The vertical speed is
/// passed through unchanged so that gravity and suspension keep working.
/// </summary>
public sealed class CarImpactTests
{
    [Fact]
    public void Running_into_the_wall_is_a_bump_with_its_speed_and_rolling_on_the_road_is_not()
    {
        using var road = new CarRoad();
        var bumps = new List<float>();
        Action<float> onBump = bumps.Add;
        EventManager.Get<CarBumped>().AddListener(onBump);
        road.Frames(50);
        Assert.Empty(bumps);
        for (int i = 0; i < 60 && bumps.Count == 0; i++)
        {
            road.Body.Velocity = new Vector3(18f, road.Body.Velocity.Y, 5f);
            road.Frame();
        }
        Assert.NotEmpty(bumps);
        Assert.All(bumps, b => Assert.True(b >= road.Car.GetComponent<CarImpacts>()!.minimumSpeed));
    }
}

/// <summary>
/// Compares the boost flag with the roar's playing state after each frame. Nitro level 2 is needed
/// because level 1 has the value 0 in the table, and the finish lies 2000 units away so the level
/// cannot end during the boost.
/// </summary>
public sealed class NitroSoundTests(Audio.SoundBankFixture fixture) : IClassFixture<Audio.SoundBankFixture>
{
    [Fact]
    public void The_nitro_roars_for_the_whole_boost_and_not_a_moment_after()
    {
        using var road = new CarRoad(new CarRoad.Setup { Floating = true, NitroLevel = 2, FinishDistance = 2000f });
        // The sound bank is registered before the soundscape is spawned, so the soundscape can
        // find its clips; the roar's source is then picked out by its clip.
        road.Engine.SetService(fixture.Bank);
        var soundscape = road.Engine.Spawn("Soundscape", go => go.AddComponent<Wreckway.Game.Audio.Soundscape>());
        var roar = soundscape.GetComponents<AudioSource>().Single(s => s.Clip == fixture.Bank.NitroRoar);
        var mixer = AudioMixer.Of(road.Engine);
        road.StartPlay();
        road.Frame();
        road.ForwardSpeed = 20f;
        road.Nitro.StartNitro();

        var heard = new List<(bool Boost, bool Roar)>();
        for (int i = 0; i < 150; i++)
        {
            road.Frame();
            mixer.Advance(CarRoad.Step);
            heard.Add((road.Nitro.isNitroActive, roar.IsPlaying));
        }
        // Without this minimum of 50 frames, one second, a boost that did not start would pass,
        // since silence would match it throughout.
        Assert.True(heard.Count(h => h.Boost) >= 50, "the boost should burn for a while");
        Assert.All(heard, h => Assert.Equal(h.Boost, h.Roar));
    }
}
