
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Tweening;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>
/// The reward on the success panel, counted up from 0 when the panel opens. The reward was paid with the
/// level counter of the level just won, which the level manager has moved on by one since.
/// </summary>
public sealed class RewardCountUp : Component
{
    public float countSeconds = 1.2f;

    private TextLabel _label = null!;
    private int _shown;

    public int Reward { get; private set; }

    protected override void OnCreate() => _label = GetComponent<TextLabel>()!;

    protected override void OnActivate()
    {
        var save = SaveManager.Instance;
        var data = GameDataManager.Instance;
        Reward = save is null || data is null ? 0 : GameManager.LevelReward(Math.Max(1, save.state.levelCounter - 1), data.DefaultMoneyGainAfterLevelFinish);
        _shown = 0;
        _label.SetNumber(0);
        // Unscaled: the panel may open while the game is slowed down.
        Engine.Tweens.To(this, static c => (float)((RewardCountUp)c)._shown, static (c, v) => ((RewardCountUp)c).Show((int)v), Reward, countSeconds)
            .SetEase(Ease.OutCubic)
            .UseUnscaledTime()
            .BindTo(this);
    }

    private void Show(int value)
    {
        _shown = value;
        _label.SetNumber(value);
    }
}
