using System.Numerics;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using zeqEventSystem;

namespace Wreckway.Game.Feedback;

/// <summary>
/// "OUT OF FUEL" across the screen the moment the tank runs dry, popping in and staying while the car
/// coasts to its stop and through the wait after it; the end panel takes over from it.
/// </summary>
public sealed class OutOfFuelNotice : Component
{
    public GameObject banner = null!;
    public float popSeconds = 0.3f;

    private float _shownAt = -1f;

    protected override void OnActivate() => EventManager.Get<OutOfFuel>().AddListener(Show);

    protected override void OnDeactivate() => EventManager.Get<OutOfFuel>().RemoveListener(Show);

    private void Show()
    {
        if (_shownAt >= 0f) return;
        _shownAt = Engine.Time.UnscaledTime;
        banner.SetActive(true);
        banner.Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        if (_shownAt < 0f || !banner.ActiveSelf) return;
        // Up while the car coasts to its stop and the level ends, until an end panel takes over.
        if (UIManager.Instance?.GetTopPanelOrPopupType() is Panel.Type.FailedLevel or Panel.Type.LevelSuccess or Panel.Type.LevelCompleted)
        {
            banner.SetActive(false);
            return;
        }
        float u = Math.Clamp((Engine.Time.UnscaledTime - _shownAt) / popSeconds, 0f, 1f);
        // Overshoots a little, then settles.
        float scale = u < 0.7f ? 1.2f * u / 0.7f : 1.2f - 0.2f * (u - 0.7f) / 0.3f;
        banner.Transform.LocalScale = new Vector3(scale);
    }
}
