/*
 * Checks how the player's settings are stored, read back and repaired when the stored text is bad.
 * They live as one JSON record under a key in the preferences store. Most tests call Start, which
 * can plant text in that store before the engine starts, and then read the result through
 * GameSettings.Of. Starting twice within one test uses the same folder, which is how saving is
 * proved.
 */
using Wreckway.Game.Content;
using Wreckway.Game.Progress;
using Wreckway.Game.Settings;
using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Input;
using Wreckway.Platform.Storage;
using Wreckway.TestKit;

namespace Wreckway.Game.Tests.Settings;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so cases do not share a folder
    /// or a log.
    /// </summary>
    private readonly TestGame _game = new();

    /// <summary>A fresh engine on the same folder: what the next start of the program sees.</summary>
    private (Engine Engine, MemoryLogSink Log) Start(Action<PreferencesStore>? before = null)
    {
        // The before action runs on the store ahead of the start, so the settings find the planted
        // text when they load. The caller disposes the engine, while Dispose below cleans up the
        // TestGame.
        var engine = _game.NewRun(0, beforeStart: before);
        return (engine, _game.Log);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_setting_outlives_the_program()
    {
        var (first, _) = Start();
        using (first)
        {
            var s = GameSettings.Of(first);
            // Volumes are kept in tenths, so 0.64 is read back as 0.6. The 3 given to Effects
            // below is cut to 1.
            s.SetVolume(GameSettings.Channel.Master, 0.64f);
            s.SetVolume(GameSettings.Channel.Music, 0f);
            s.SetVolume(GameSettings.Channel.Effects, 3f);
            s.SetSteering(SteeringMode.Wheel);
            s.SetCameraShake(CameraShakeSetting.Low);
            s.SetReduceFlashes(true);
            s.SetRenderScale(0.75f);
            // The negative y has to survive the round trip: a window position below zero is valid.
            s.SetWindow(new WindowPlacement(120, -40, 800, 900, Fullscreen: true));
            Assert.Equal(KeyBindings.BindResult.Bound, s.Keys.TryBind(DriveAction.Nitro, 1, Key.N));
            s.Save();
            // The mixer reads the engine's volumes.
            Assert.Equal(0.6f, AudioMixer.Of(first).Volumes.Master, 4);
        }

        var (second, log) = Start();
        // The first engine was disposed before this one started, so these values can only have
        // come from the store.
        using (second)
        {
            var s = GameSettings.Of(second);
            Assert.Equal(0.6f, s.Volumes.Master, 4);
            Assert.Equal(0f, s.Volumes.Music);
            Assert.Equal(1f, s.Volumes.Effects);
            // Settings and mixer share one volumes object, so a change in the settings reaches the
            // mixer without being copied.
            Assert.Same(AudioMixer.Of(second).Volumes, s.Volumes);
            Assert.Equal(SteeringMode.Wheel, s.Steering);
            Assert.Equal(CameraShakeSetting.Low, s.CameraShake);
            Assert.True(s.ReduceFlashes);
            Assert.Equal(0.75f, s.RenderScale);
            Assert.Equal(new WindowPlacement(120, -40, 800, 900, true), s.Window);
            Assert.Equal(Key.N, s.Keys.Get(DriveAction.Nitro, 1));
            // Correct values alone would not show that the loader complained about its own record,
            // so the log must hold nothing but plain messages.
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Message);
        }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"masterVolume\": 0.5,")]
    public void An_unreadable_record_is_kept_aside_and_the_game_starts_from_the_defaults(string text)
    {
        // The three texts fail differently: one is no JSON, one is valid JSON but a list instead
        // of an object, and one is an object cut off midway.
        var (engine, log) = Start(store => store.SetString(GameSettings.PreferencesKey, text));
        using (engine)
        {
            var s = GameSettings.Of(engine);
            // The cut-off text does contain a master volume of 0.5, yet the default is expected:
            // nothing is salvaged from a record that does not parse.
            Assert.Equal(1f, s.Volumes.Master);
            Assert.Equal(SteeringMode.Drag, s.Steering);
            Assert.Equal(Key.W, s.Keys.Get(DriveAction.Drive, 0));
            var store = GameServices.Of(engine).Preferences;
            // The text is kept word for word under its own key, so a later save of the defaults
            // does not destroy it.
            Assert.Equal(text, store.GetString(GameSettings.UnreadableKey));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("settings could not be read"));
        }
    }

    [Fact]
    public void A_bad_value_falls_back_alone_and_says_which()
    {
        const string text = """
            {"masterVolume": "loud", "musicVolume": 0.3, "steering": "Sideways", "cameraShake": "Off", "renderScale": "half",
             "window": {"x": 0, "y": 0, "width": 5, "height": 99999},
             "keys": {"Drive": ["Q", "Banana"], "Nitro": ["Q", "None"], "Pause": "Escape"}}
            """;
        var (engine, log) = Start(store => store.SetString(GameSettings.PreferencesKey, text));
        using (engine)
        {
            var s = GameSettings.Of(engine);
            Assert.Equal(1f, s.Volumes.Master);
            Assert.Equal(0.3f, s.Volumes.Music, 4);
            Assert.Equal(SteeringMode.Drag, s.Steering);
            Assert.Equal(CameraShakeSetting.Off, s.CameraShake);
            Assert.Equal(1f, s.RenderScale);
            // The width and height are out of range, and that discards the whole window, including
            // its usable x and y.
            Assert.Null(s.Window);
            Assert.Equal(Key.Q, s.Keys.Get(DriveAction.Drive, 0));
            // Banana is no key, so this slot alone returns to its default, while Q beside it is
            // kept.
            Assert.Equal(Key.Up, s.Keys.Get(DriveAction.Drive, 1));
            // Q was bound twice: the later slot lets go of it.
            Assert.Equal(Key.None, s.Keys.Get(DriveAction.Nitro, 0));
            Assert.Equal(Key.Escape, s.Keys.Get(DriveAction.Pause, 0));
            // All the faults share a single warning, which names each rejected field. The music
            // volume was good and must not be mentioned.
            var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
            foreach (var field in new[] { "masterVolume", "steering", "renderScale", "window", "keys.Drive", "keys.Pause" }) Assert.Contains(field, warning.Text);
            Assert.DoesNotContain("musicVolume", warning.Text);
        }
    }

    [Fact]
    public void The_shake_kept_before_the_record_existed_is_read_once()
    {
        var (engine, _) = Start(store => store.SetString(GameSettings.OldCameraShakeKey, "Off"));
        using (engine) Assert.Equal(CameraShakeSetting.Off, GameSettings.Of(engine).CameraShake);
    }

    [Fact]
    public void Without_a_store_the_settings_still_work_for_the_run()
    {
        using var engine = new Engine();
        // This engine is composed directly and given no data folder, so the choice has to be held
        // in memory for the second lookup to find it.
        var s = GameModules.Compose(engine).Settings;
        s.SetSteering(SteeringMode.Wheel);
        Assert.Equal(SteeringMode.Wheel, GameSettings.Of(engine).Steering);
    }

    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("0.1", GameSettings.MinRenderScale)] // below the floor: the floor
    [InlineData("7", 1f)]                          // above full resolution: full
    [InlineData("0.666", 0.67f)]                   // kept to hundredths
    [InlineData("0", 1f)]                          // nothing at all is no scale: the default, said so
    [InlineData("-2", 1f)]
    [InlineData("null", 1f)]
    public void A_saved_render_scale_is_kept_within_its_range(string json, float expected)
    {
        // The value is inserted without quotes, so null arrives as a JSON null. Positive numbers
        // are clamped and rounded, but 0 and -2 give the default of 1 and not the floor.
        var (engine, _) = Start(store => store.SetString(GameSettings.PreferencesKey, $"{{\"renderScale\": {json}}}"));
        using (engine) Assert.Equal(expected, GameSettings.Of(engine).RenderScale);
    }

    [Fact]
    public void A_run_drawn_at_another_scale_leaves_the_saved_one_alone_until_the_player_chooses()
    {
        var (engine, _) = Start();
        using (engine)
        {
            var s = GameSettings.Of(engine);
            s.SetRenderScale(0.75f);
            s.OverrideRenderScale(0.5f);
            // Two values are held: the scale in use for this run and the one the player chose.
            Assert.Equal((0.5f, 0.75f), (s.RenderScale, s.SavedRenderScale));
            s.SetReduceFlashes(true); // any save keeps the player's scale, not the run's
            // No Save call comes before this read, so the setters have to write the record
            // themselves.
            Assert.Contains("\"renderScale\":0.75", GameServices.Of(engine).Preferences.GetString(GameSettings.PreferencesKey));
            // A choice by the player ends the override, so both values become the chosen one.
            s.SetRenderScale(1f);
            Assert.Equal((1f, 1f), (s.RenderScale, s.SavedRenderScale));
        }
    }

    /// <summary>
    /// The steps run 1, 0.75, 0.5 and back to 1. A value in between counts as the step below it:
    /// 0.9 counts as 0.75 and moves to 0.5, and 0.6 counts as 0.5 and moves to 1. Below the lowest
    /// step it also goes to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.75f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.6f, 1f)]   // between steps: on from the step below it
    [InlineData(0.9f, 0.5f)]
    [InlineData(0.25f, 1f)]
    public void The_panel_steps_through_the_scales_and_round_again(float now, float next)
        => Assert.Equal(next, GameSettings.NextRenderScale(now));
}
