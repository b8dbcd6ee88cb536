using Wreckway.Game.Framework;
using Wreckway.Game.Progress;

namespace Wreckway.Game.UI;

/// <summary>The won-level screen; Next opens the level that was chosen when this one was won.</summary>
public sealed class EndGameSuccessPanel : Panel
{
    public void NextButtonPressed()
    {
        // Quietly back to Pause: the next level's own start panel starts play again.
        GameManager.Instance?.BeforeNextLevelActions();
        LevelManager.Instance?.OpenCurrentLevel();
    }
}
