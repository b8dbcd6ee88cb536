using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>
/// Lets the start sheet react as the finger goes down rather than when it comes up: the press that
/// starts the level is then already the held finger that drives, so "hold to drive" holds from the
/// first touch. Presses on anything with a button of its own (the upgrade cards) are left to it.
/// The sheet takes no press for its first <see cref="settleSeconds"/>, nor while a press from before is
/// still held: the second click of a double click on NEXT, or a finger kept down from the last screen,
/// would otherwise start the level before its upgrades were ever on offer.
/// </summary>
public sealed class PressToStart : Component, IPointerDownHandler
{
    /// <summary>The sheet's own button, whose press starts the level.</summary>
    public Button sheet = null!;
    /// <summary>Seconds of real time from the sheet's showing before it takes a press; longer than a double click.</summary>
    public float settleSeconds = 0.4f;

    private float _shownAt;

    /// <summary>Whether the sheet takes a press now.</summary>
    public bool Settled { get; private set; }

    protected override void OnActivate()
    {
        _shownAt = Engine.Time.UnscaledTime;
        Settled = false;
        sheet.Interactable = false;
    }

    protected override void OnUpdate()
    {
        if (Settled || Engine.Time.UnscaledTime - _shownAt < settleSeconds || Engine.Input.PrimaryButtonHeld) return;
        Settled = true;
        sheet.Interactable = true;
    }

    public void OnPointerDown(in PointerEvent e)
    {
        if (NearestButton(e.Target) == sheet) sheet.Press();
    }

    private static Button? NearestButton(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b;
        return null;
    }
}
