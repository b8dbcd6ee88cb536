
using Wreckway.Platform.Core;
using zeqEventSystem;

namespace Wreckway.Game.UI;

/// <summary>
/// A screen of the interface that the panel stack shows and hides by activating its object. The
/// type numbers are stored in the scenes' panels, so they never change.
/// </summary>
public class Panel : Component
{
    public enum Type
    {
        None = 0,
        Main = 5,
        Game = 10,
        Upgrade = 15,
        Revive = 16,
        WheelOfFortune = 20,
        ChestRoom = 25,
        LevelCompleted = 30,
        FailedLevel = 40,
        Continue = 45,
        SingleChest = 50,
        Tutorial = 60,
        Rate = 70,
        LockUI = 160,
        Empty = 170,
        Shop = 190,
        ItemUnlockedPanel = 210,
        Settings = 220,
        LevelSelection = 250,
        Loading = 260,
        TapToStart = 265,
        YardPanel = 270,
        LevelSuccess = 271,
    }

    /// <summary>The type under which the panel stack knows this panel.</summary>
    public Type panelType;

    /// <summary>Always laid over the panel below, whatever the caller asks.</summary>
    public bool isAlwaysPopup;

    /// <summary>Whether it was shown (or queued) as a popup the last time.</summary>
    public bool isCurrentlyPopup;

    /// <summary>Set when the stack shows it, cleared when the stack hides it for another panel.</summary>
    public bool isCurrentlyOpen;

    /// <summary>A backdrop visible exactly while this panel is on top; may be empty.</summary>
    public GameObject? filterImage;
}
