using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wreckway.Game.Content;
using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.Storage;

namespace Wreckway.Game.Settings;

/// <summary>
/// The player's own settings: the three volumes, the steering mode, the camera shake, fewer flashes, the
/// share of the window's resolution the world is drawn at, the window's place and the key bindings. They are
/// kept as one record (JSON) under <see cref="PreferencesKey"/> in the preferences store beside the saved
/// progress, read once when the game is composed on the engine and written
/// whenever one changes. A record that cannot be read is kept under <see cref="UnreadableKey"/> and the
/// game starts from the defaults, saying so; a single bad value falls back to its default alone.
/// One per engine (<see cref="Of"/>).
/// </summary>
public sealed class GameSettings
{
    public const string PreferencesKey = "settings";
    public const string UnreadableKey = "settings.unreadable";
    /// <summary>Where the camera shake was kept before the settings became one record; read once if no record exists.</summary>
    public const string OldCameraShakeKey = "settings.cameraShake";

    private readonly Engine _engine;
    private readonly PreferencesStore? _store;
    private SteeringMode _steering;
    private SteeringMode? _steeringOverride;
    private CameraShakeSetting _cameraShake;
    private bool _reduceFlashes;
    private float _renderScale = 1f;
    private float? _renderScaleOverride;
    private WindowPlacement? _window;

    private GameSettings(Engine engine, PreferencesStore? store)
    {
        _engine = engine;
        _store = store;
        Volumes = engine.Audio.Volumes;
        Volumes.Music = DefaultMusicVolume;
    }

    public const float DefaultMusicVolume = 0.7f;

    /// <summary>The engine's settings, read from its preferences store when the game's modules are composed.</summary>
    public static GameSettings Of(Engine engine) => GameModules.Require<GameSettings>(engine);

    /// <summary>Settings read from <paramref name="store"/> (the defaults, not kept, without one).</summary>
    internal static GameSettings Create(Engine engine, PreferencesStore? store)
    {
        var settings = new GameSettings(engine, store);
        settings.Load();
        return settings;
    }

    /// <summary>The volumes the mixer plays at; set them through <see cref="SetVolume"/> so they are kept.</summary>
    public MixerVolumes Volumes { get; }
    /// <summary>The steering levels start with: the saved choice, unless the run was started with another (<see cref="OverrideSteering"/>).</summary>
    public SteeringMode Steering => _steeringOverride ?? _steering;
    /// <summary>The steering the player chose and saved.</summary>
    public SteeringMode SavedSteering => _steering;

    /// <summary>Steers this run another way (a tester's option) without touching the saved choice; null ends it.</summary>
    public void OverrideSteering(SteeringMode? mode) => _steeringOverride = mode is { } m && Enum.IsDefined(m) ? m : null;
    public CameraShakeSetting CameraShake => _cameraShake;
    /// <summary>Flashing warnings and hit flashes are toned down (for players who find them hard to look at).</summary>
    public bool ReduceFlashes => _reduceFlashes;
    /// <summary>The choices the settings panel steps through for <see cref="RenderScale"/>, full resolution first.</summary>
    public static IReadOnlyList<float> RenderScaleSteps { get; } = [1f, 0.75f, 0.5f];
    public const float MinRenderScale = 0.25f;

    /// <summary>
    /// The share of the window's width and height the world is drawn at, then stretched to fill it (the
    /// panels and texts stay sharp): 1 is every pixel; less is kinder to a slow graphics driver. The saved
    /// choice unless the run was started with another (<see cref="OverrideRenderScale"/>).
    /// </summary>
    public float RenderScale => _renderScaleOverride ?? _renderScale;
    /// <summary>The render scale the player chose and saved.</summary>
    public float SavedRenderScale => _renderScale;

    /// <summary>Draws this run at another scale (an option of the command line) without touching the saved choice; null ends it.</summary>
    public void OverrideRenderScale(float? scale) => _renderScaleOverride = scale is { } s && float.IsFinite(s) ? ClampRenderScale(s) : null;

    /// <summary>A scale kept between <see cref="MinRenderScale"/> and 1, to hundredths.</summary>
    public static float ClampRenderScale(float scale)
        => float.IsFinite(scale) ? MathF.Round(Math.Clamp(scale, MinRenderScale, 1f) * 100f) / 100f : 1f;

    /// <summary>The step of <see cref="RenderScaleSteps"/> after the one at or just below <paramref name="scale"/>, round to full resolution.</summary>
    public static float NextRenderScale(float scale)
    {
        var steps = RenderScaleSteps;
        for (int i = 0; i < steps.Count; i++)
            if (steps[i] <= scale + 1e-3f) return steps[(i + 1) % steps.Count];
        return steps[0];
    }

    /// <summary>The window as it was last left, if the game ever ran in one.</summary>
    public WindowPlacement? Window => _window;
    /// <summary>The key bindings; after changing them call <see cref="Save"/>.</summary>
    public KeyBindings Keys { get; } = new();

    /// <summary>Raised after any setting changed (and was saved).</summary>
    public event Action<GameSettings>? Changed;

    public enum Channel { Master, Music, Effects }

    public float GetVolume(Channel channel) => channel switch
    {
        Channel.Music => Volumes.Music,
        Channel.Effects => Volumes.Effects,
        _ => Volumes.Master,
    };

    public void SetVolume(Channel channel, float value)
    {
        // Kept to tenths, so stepping up and down lands on the same marks.
        value = MathF.Round(Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f) * 10f) / 10f;
        switch (channel)
        {
            case Channel.Music: Volumes.Music = value; break;
            case Channel.Effects: Volumes.Effects = value; break;
            default: Volumes.Master = value; break;
        }
        Save();
    }

    public void SetSteering(SteeringMode mode)
    {
        _steering = Enum.IsDefined(mode) ? mode : SteeringMode.Drag;
        // A choice made in the panel is the player's: it ends a run's override.
        _steeringOverride = null;
        Save();
    }
    public void SetCameraShake(CameraShakeSetting shake) { _cameraShake = Enum.IsDefined(shake) ? shake : CameraShakeSetting.Full; Save(); }
    public void SetReduceFlashes(bool reduce) { _reduceFlashes = reduce; Save(); }

    public void SetRenderScale(float scale)
    {
        _renderScale = ClampRenderScale(scale);
        // A choice made in the panel is the player's: it ends a run's override.
        _renderScaleOverride = null;
        Save();
    }
    public void SetWindow(WindowPlacement placement)
    {
        if (!placement.IsPlausible || _window == placement) return;
        _window = placement;
        Save();
    }

    // ---- the record ----

    /// <summary>Writes the record to the store and to disk; a disk that refuses is told in the log, the settings still apply.</summary>
    public void Save()
    {
        if (_store is not null)
        {
            _store.SetString(PreferencesKey, ToJson());
            try { _store.PersistNow(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _engine.Log.Error($"Could not write the settings to {_store.FilePath}: {e.Message}");
            }
        }
        Changed?.Invoke(this);
    }

    public string ToJson()
    {
        var keys = new JsonObject();
        for (int a = 0; a < KeyBindings.ActionCount; a++)
        {
            var action = (DriveAction)a;
            keys[action.ToString()] = new JsonArray(Keys.Get(action, 0).ToString(), Keys.Get(action, 1).ToString());
        }
        var record = new JsonObject
        {
            ["masterVolume"] = Volumes.Master,
            ["musicVolume"] = Volumes.Music,
            ["effectsVolume"] = Volumes.Effects,
            ["steering"] = _steering.ToString(),
            ["cameraShake"] = _cameraShake.ToString(),
            ["reduceFlashes"] = _reduceFlashes,
            ["renderScale"] = _renderScale,
            ["keys"] = keys,
        };
        if (_window is { } w)
            record["window"] = new JsonObject { ["x"] = w.X, ["y"] = w.Y, ["width"] = w.Width, ["height"] = w.Height, ["fullscreen"] = w.Fullscreen };
        return record.ToJsonString();
    }

    private void Load()
    {
        if (_store is null) return;
        string? text = _store.GetString(PreferencesKey);
        if (text is null)
        {
            // Settings from before the record: only the shake was kept, in a key of its own.
            if (TryParseEnum(_store.GetString(OldCameraShakeKey), out CameraShakeSetting old)) _cameraShake = old;
            return;
        }
        JsonObject? record;
        try { record = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { record = null; }
        if (record is null)
        {
            _store.SetString(UnreadableKey, text);
            _store.DeleteKey(PreferencesKey);
            _engine.Log.Warning($"The settings could not be read; their text was kept under \"{UnreadableKey}\" in {_store.FilePath} and the game starts from the default settings.");
            return;
        }
        var bad = new List<string>();
        Volumes.Master = ReadVolume(record, "masterVolume", 1f, bad);
        Volumes.Music = ReadVolume(record, "musicVolume", DefaultMusicVolume, bad);
        Volumes.Effects = ReadVolume(record, "effectsVolume", 1f, bad);
        _steering = ReadEnum(record, "steering", SteeringMode.Drag, bad);
        _cameraShake = ReadEnum(record, "cameraShake", CameraShakeSetting.Full, bad);
        _reduceFlashes = ReadBool(record, "reduceFlashes", bad);
        _renderScale = ReadRenderScale(record, bad);
        _window = ReadWindow(record, bad);
        ReadKeys(record, bad);
        if (bad.Count > 0)
            _engine.Log.Warning($"Some settings could not be read and use their defaults: {string.Join(", ", bad)}.");
    }

    private static float ReadVolume(JsonObject record, string name, float fallback, List<string> bad)
    {
        if (!record.TryGetPropertyValue(name, out var node) || node is null) return fallback;
        if (node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d)) return Math.Clamp((float)d, 0f, 1f);
        bad.Add(name);
        return fallback;
    }

    private static float ReadRenderScale(JsonObject record, List<string> bad)
    {
        if (!record.TryGetPropertyValue("renderScale", out var node) || node is null) return 1f;
        if (node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && d > 0) return ClampRenderScale((float)d);
        bad.Add("renderScale");
        return 1f;
    }

    private static T ReadEnum<T>(JsonObject record, string name, T fallback, List<string> bad) where T : struct, Enum
    {
        if (!record.TryGetPropertyValue(name, out var node) || node is null) return fallback;
        if (node is JsonValue v && v.TryGetValue(out string? s) && TryParseEnum(s, out T parsed)) return parsed;
        bad.Add(name);
        return fallback;
    }

    /// <summary>A name of the enumeration (any case); numbers are not names.</summary>
    private static bool TryParseEnum<T>(string? text, out T value) where T : struct, Enum
        => Enum.TryParse(text, ignoreCase: true, out value) && Enum.IsDefined(value) && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    private static bool ReadBool(JsonObject record, string name, List<string> bad)
    {
        if (!record.TryGetPropertyValue(name, out var node) || node is null) return false;
        if (node is JsonValue v && v.TryGetValue(out bool b)) return b;
        bad.Add(name);
        return false;
    }

    private static WindowPlacement? ReadWindow(JsonObject record, List<string> bad)
    {
        if (!record.TryGetPropertyValue("window", out var node) || node is null) return null;
        if (node is JsonObject w && Int(w, "x", out int x) && Int(w, "y", out int y) && Int(w, "width", out int width) && Int(w, "height", out int height))
        {
            bool full = w["fullscreen"] is JsonValue f && f.TryGetValue(out bool fb) && fb;
            var placement = new WindowPlacement(x, y, width, height, full);
            if (placement.IsPlausible) return placement;
        }
        bad.Add("window");
        return null;

        static bool Int(JsonObject o, string name, out int value)
        {
            value = 0;
            return o[name] is JsonValue v && v.TryGetValue(out value);
        }
    }

    private void ReadKeys(JsonObject record, List<string> bad)
    {
        if (!record.TryGetPropertyValue("keys", out var node) || node is null) return;
        if (node is not JsonObject keys) { bad.Add("keys"); return; }
        for (int a = 0; a < KeyBindings.ActionCount; a++)
        {
            var action = (DriveAction)a;
            if (!keys.TryGetPropertyValue(action.ToString(), out var slots) || slots is null) continue;
            if (slots is not JsonArray array || array.Count != KeyBindings.SlotsPerAction) { bad.Add("keys." + action); continue; }
            for (int s = 0; s < KeyBindings.SlotsPerAction; s++)
            {
                if (array[s] is JsonValue v && v.TryGetValue(out string? name) && TryParseEnum(name, out Key key)) Keys.SetRaw(action, s, key);
                else { bad.Add($"keys.{action}"); Keys.SetRaw(action, s, KeyBindings.Defaults(action)[s]); }
            }
        }
        if (Keys.RemoveDuplicates()) bad.Add("keys (a key bound twice)");
    }
}
