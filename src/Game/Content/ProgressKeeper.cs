
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;

namespace Wreckway.Game.Content;

/// <summary>
/// Writes the saved progress when the program ends, however it ends (window closed, Quit pressed, a run
/// limit reached), so nothing bought or earned since the last save is lost. Lives for the whole run.
/// </summary>
public sealed class ProgressKeeper : Component
{
    private AppLifetime? _lifetime;

    protected override void OnCreate()
    {
        GameObject.SurviveSceneLoads();
        _lifetime = Engine.Lifetime;
        _lifetime.Quitting += Persist;
    }

    protected override void OnDestroyed()
    {
        if (_lifetime is not null) _lifetime.Quitting -= Persist;
    }

    public void Persist()
    {
        SaveManager.Instance?.Save();
        SaveManager.Instance?.FlushWrites();
        // Settings such as the camera shake live in the same store.
        Engine.GetService<GameServices>()?.Preferences.PersistUnsavedChanges();
    }
}
