using System.Collections;
using Wreckway.Platform.Core;
using Wreckway.Platform.Routines;
using zeqEventSystem;

namespace Wreckway.Game.UI;

/// <summary>
/// Decides which panel is shown. A full panel replaces the one on top; a popup is laid over it and
/// leaves it visible. The panels that were on top are kept in a history so the game can go back.
/// </summary>
public sealed class UIManager : SingletonComponent<UIManager>
{
    public delegate void OpenPanelDelegate(Panel.Type panelType);

    /// <summary>Told the type of the new top panel after every show and every return that shows one.</summary>
    public OpenPanelDelegate? OpenedPanel;

    public Panel? lockUIPanel;
    public Panel? emptyPanel;
    public Panel? tapToStart;
    public Panel? gamePanel;
    public Panel? levelCompleted;
    public Panel? levelFailed;
    public Panel? yardPanel;
    public Panel? levelSuccess;

    public Panel? topPanelOrPopup;
    public Stack<Panel> previousPanels = new();
    public Panel? currentPanel;
    public Panel? lastShownPanel;
    public Panel? tempPanel;
    public Stack<Panel>? tempStack;

    protected override void OnCreate()
    {
        if (!ClaimInstance()) Engine.Destroy(this);
        previousPanels = new Stack<Panel>();
    }

    /// <summary>The panel field of a mapped type; any other type leaves the working selection as it was.</summary>
    public Panel? SelectPanel(Panel.Type panelType)
    {
        switch (panelType)
        {
            case Panel.Type.Game: tempPanel = gamePanel; break;
            case Panel.Type.LevelCompleted: tempPanel = levelCompleted; break;
            case Panel.Type.FailedLevel: tempPanel = levelFailed; break;
            case Panel.Type.LockUI: tempPanel = lockUIPanel; break;
            case Panel.Type.Empty: tempPanel = emptyPanel; break;
            case Panel.Type.TapToStart: tempPanel = tapToStart; break;
            case Panel.Type.YardPanel: tempPanel = yardPanel; break;
            case Panel.Type.LevelSuccess: tempPanel = levelSuccess; break;
        }
        return tempPanel;
    }

    public void ShowPanel(Panel.Type panelType, bool isPopup, bool removePreviousPanels)
    {
        // With nothing to show (no panel ever selected, or an empty field) the stack stays as it is.
        if (SelectPanelOrNothing(panelType) is not { } newPanel) return;
        if (removePreviousPanels) previousPanels.Clear();

        newPanel.isCurrentlyPopup = newPanel.isAlwaysPopup || isPopup;
        // The first panel of a run is always a full panel.
        if (currentPanel is null) newPanel.isCurrentlyPopup = false;
        if (!newPanel.isCurrentlyPopup) currentPanel = newPanel;

        var oldTop = topPanelOrPopup;
        if (oldTop is not null)
        {
            // A popup over a full panel leaves the full panel visible.
            if (oldTop.isCurrentlyPopup || !newPanel.isCurrentlyPopup)
            {
                oldTop.isCurrentlyOpen = false;
                oldTop.GameObject.SetActive(false);
            }
            if (!removePreviousPanels) previousPanels.Push(oldTop);
            oldTop.filterImage?.SetActive(false);
        }
        lastShownPanel = oldTop;

        topPanelOrPopup = newPanel;
        newPanel.GameObject.SetActive(true);
        newPanel.isCurrentlyOpen = true;
        newPanel.filterImage?.SetActive(true);
        OpenedPanel?.Invoke(newPanel.panelType);
    }

    /// <summary>Queues a panel in the history without showing anything.</summary>
    public void AddToPreviousPanels(Panel.Type panelType, bool isPopup, bool removePreviousPanels)
    {
        if (SelectPanelOrNothing(panelType) is not { } panel) return;
        if (removePreviousPanels) previousPanels.Clear();
        panel.isCurrentlyPopup = previousPanels.Count != 0 && (panel.isAlwaysPopup || isPopup);
        previousPanels.Push(panel);
    }

    /// <summary>Takes every panel of the type out of the history; the others keep their order.</summary>
    public void RemoveFromPreviousPanels(Panel.Type panelTypeToRemove)
    {
        if (tempStack is null) tempStack = new Stack<Panel>();
        else tempStack.Clear();
        while (previousPanels.Count > 0)
        {
            tempPanel = previousPanels.Pop();
            if (tempPanel.panelType != panelTypeToRemove) tempStack.Push(tempPanel);
        }
        while (tempStack.Count > 0) previousPanels.Push(tempStack.Pop());
    }

    /// <summary>Goes back to the panel at the top of the history; None (and no change) when there is none.</summary>
    public Panel.Type ReturnToPreviousPanel()
    {
        // A history filled only by AddToPreviousPanels, with nothing ever shown, is left alone too.
        if (previousPanels.Count == 0 || topPanelOrPopup is null) return Panel.Type.None;

        var top = topPanelOrPopup;
        top.filterImage?.SetActive(false);
        lastShownPanel = top;
        top.GameObject.SetActive(false);

        var back = previousPanels.Pop();
        topPanelOrPopup = back;
        back.GameObject.SetActive(true);
        if (!back.isCurrentlyPopup) currentPanel = back;
        back.filterImage?.SetActive(true);
        OpenedPanel?.Invoke(back.panelType);
        return back.panelType;
    }

    /// <summary>
    /// Goes back after <paramref name="delay"/> seconds of game time; returns at once the type that is
    /// at the top of the history now (the panel the return is expected to show), or None.
    /// </summary>
    public Panel.Type ReturnToPreviousPanelWithDelay(float delay)
    {
        StartRoutine(ReturnAfter(delay));
        return previousPanels.Count > 0 ? previousPanels.Peek().panelType : Panel.Type.None;
    }

    private IEnumerator ReturnAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        ReturnToPreviousPanel();
    }

    public Panel.Type GetTopPanelOrPopupType() => topPanelOrPopup?.panelType ?? Panel.Type.None;
    public Panel.Type GetCurrentPanelType() => currentPanel?.panelType ?? Panel.Type.None;
    public Panel.Type GetLastPanelType() => lastShownPanel?.panelType ?? Panel.Type.None;
    public Panel.Type GetFirstPreviousPanelType() => previousPanels.Count > 0 ? previousPanels.Peek().panelType : Panel.Type.None;

    private Panel? SelectPanelOrNothing(Panel.Type panelType)
    {
        var panel = SelectPanel(panelType);
        return panel is not null && panel.IsAlive ? panel : null;
    }
}
