namespace Wreckway;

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
