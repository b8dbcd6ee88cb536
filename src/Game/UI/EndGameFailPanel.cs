using System.Collections;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Routines;

namespace Wreckway.Game.UI;

/// <summary>The out-of-fuel screen: its restart button appears a moment after the panel opens.</summary>
public sealed class EndGameFailPanel : Panel
{
    /// <summary>Seconds from the opening to the restart button.</summary>
    public float delayAfterMultiplier = 0.5f;

    /// <summary>Inactive in the scene until the opening shows it.</summary>
    public GameObject? restartButton;

    /// <summary>The panel's opening: shows the restart button after <see cref="delayAfterMultiplier"/> seconds of game time.</summary>
    public void StartFailPanelAnimations() => StartRoutine(ShowRestartButton());

    private IEnumerator ShowRestartButton()
    {
        yield return Wait.Seconds(delayAfterMultiplier);
        restartButton?.SetActive(true);
    }

    /// <summary>Plays the same level again: a failed level has not moved the level choice on.</summary>
    public void RestartButtonPressed() => LevelManager.Instance?.OpenCurrentLevel();
}
