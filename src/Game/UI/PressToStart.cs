
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>
/// Lets the start sheet react as the finger goes down rather than when it comes up: the press that
/// starts the level is then already the held finger that drives, so "hold to drive" holds from the
/// first touch. Presses on anything with a button of its own (the upgrade cards) are left to it.
/// </summary>
public sealed class PressToStart : Component, IPointerDownHandler
{
    /// <summary>The sheet's own button, whose press starts the level.</summary>
    public Button sheet = null!;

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
