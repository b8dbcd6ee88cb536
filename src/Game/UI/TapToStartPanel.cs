using Wreckway.Game.Cameras;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;

namespace Wreckway.Game.UI;

/// <summary>The screen a level waits on: a tap starts play and the panel goes away for the rest of the level.</summary>
public sealed class TapToStartPanel : Panel
{
    public void StartGameAndDisableThisPanel()
    {
        // Before the rig's first frame this only warns; the level still starts.
        MyCamSwitcher.Instance?.SwitchToCam(MyCamSwitcher.CamStates.DefaultCam);
        if (GameManager.Instance is { } game) game.State = GameState.Play;
        // Not through the panel stack: nothing is on top afterwards.
        GameObject.SetActive(false);
    }
}
