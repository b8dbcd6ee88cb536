using System.Numerics;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Input;

/// <summary>
/// The primary mouse button (a finger counts as one) as finger down, held and up, one of them a frame.
/// With <see cref="AInputProvider.considerFingerOverUI"/> a press that begins over the UI sends nothing
/// in its first frame; the frames after are not filtered.
/// </summary>
public sealed class ClassicInputProvider : AInputProvider
{
    protected override void OnUpdate()
    {
        var input = Engine.Input;
        bool over = considerFingerOverUI && IsPointerOverUI();
        var position = new Vector3(input.PointerPosition, 0f);
        if (input.PrimaryButtonDown && !over) InvokeOnFingerDown(position);
        else if (input.PrimaryButtonHeld && !over) InvokeOnFingerUpdate(position);
        else if (input.PrimaryButtonUp && !over) InvokeOnFingerUp(position);
    }

    private bool IsPointerOverUI()
    {
        var input = Engine.Input;
        // No finger on the screen is over nothing.
        if (input.TouchCount == 0) return false;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return false;
        return CanvasSystem.Of(Engine).IsPointerOverUI(touch.Position);
    }
}
