using Wreckway.Game.Economy;
using Wreckway.Game.Feedback;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Input;
using zeqEventSystem;

namespace Wreckway.Game.Framework;

/// <summary>
/// The ends of a level: the reward, the choice of the next level and, after a delay in real time (so a
/// slowed or frozen game still shows it), the end panel. And the developer key that adds money.
/// </summary>
public sealed partial class GameManager
{
    public const int DeveloperMoney = 1000;

    partial void AddLevelEndHandlers() => EventManager.Get<zeqEventSystem.LevelFailed>().AddListener(LevelFailed);

    partial void RemoveLevelEndHandlers() => EventManager.Get<zeqEventSystem.LevelFailed>().RemoveListener(LevelFailed);

    /// <summary>The car stopped after the finish: pay the reward, choose the next level, show the success panel.</summary>
    public void LevelSuccess()
    {
        _state = GameState.GameFinished;
        var save = SaveManager.Instance!;
        if (!save.state.isTutorialShown)
        {
            save.state.isTutorialShown = true;
            save.Save();
        }
        int amount = LevelReward(save.state.levelCounter, GameDataManager.Instance!.DefaultMoneyGainAfterLevelFinish);
        if (Log.IsEnabled(LogLevel.Message)) Log.Message("Money gained this level " + amount);
        save.IncreaseCurrencyAmount(amount);
        RunTally.Of(Engine).End(won: true, amount);
        // The reward used the counter of the level just played; this moves it on.
        LevelManager.Instance!.ChangeToNextLevel(false);
        Engine.Tweens.DelayedCall(successUIDelay, _showSuccessPanel ??= ShowSuccessPanel, unscaledTime: true);
    }

    /// <summary>The same end as a won level, without the reward.</summary>
    public void LevelCompleted()
    {
        _state = GameState.GameFinished;
        LevelManager.Instance!.ChangeToNextLevel(false);
        Engine.Tweens.DelayedCall(successUIDelay, ShowCompletedPanel, unscaledTime: true);
    }

    public void LevelCompletedTest() => LevelCompleted();

    /// <summary>The car stopped without fuel: the fail panel, and the same level again on restart.</summary>
    public void LevelFailed()
    {
        _state = GameState.GameFinished;
        RunTally.Of(Engine).End(won: false, 0);
        EventManager.Get<LevelLost>().Execute();
        Engine.Tweens.DelayedCall(failUIDelay, _showFailPanel ??= ShowFailPanel, unscaledTime: true);
    }

    /// <summary>
    /// ⌊√counter × gain⌋ in 32-bit floats, as the designers' tables were worked out. A product past
    /// the integer range saturates instead of wrapping into a negative reward.
    /// </summary>
    public static int LevelReward(int levelCounter, int gain)
    {
        float product = MathF.Abs(MathF.Sqrt((float)levelCounter)) * (float)gain;
        if (float.IsNaN(product)) return 0;
        if (product >= 2147483647f) return int.MaxValue;
        if (product <= -2147483648f) return int.MinValue;
        return (int)product;
    }

    protected override void OnUpdate()
    {
        if (!Engine.Input.GetKeyDown(Key.LeftAlt) || SaveManager.Instance is not { } save) return;
        save.IncreaseCurrencyAmount(DeveloperMoney);
        EventManager.Get<UpdateMoneyAmountText>().Execute();
    }

    // The panels' calls, made once rather than at each level's end.
    private Action? _showSuccessPanel, _showFailPanel;

    private void ShowSuccessPanel()
    {
        EventManager.Get<zeqEventSystem.LevelCompleted>().Execute();
        ShowEndPanel(Panel.Type.LevelSuccess);
    }

    private void ShowCompletedPanel()
    {
        _state = GameState.GameFinished;
        EventManager.Get<zeqEventSystem.LevelCompleted>().Execute();
        ShowEndPanel(Panel.Type.LevelCompleted);
    }

    private void ShowFailPanel() => ShowEndPanel(Panel.Type.FailedLevel);

    private void ShowEndPanel(Panel.Type type)
    {
        // A panel stack gone by now (its scene was replaced during the delay) leaves nothing to show.
        if (UIManager.Instance is { } ui) ui.ShowPanel(type, false, false);
        else Log.Warning($"No panel stack to show the {type} panel on.", GameObject);
    }
}
