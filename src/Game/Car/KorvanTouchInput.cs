using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Car;

/// <summary>
/// Press state of an on-screen driving button: pressed when the pointer goes down on it, released
/// when the pointer is lifted. Optionally shows the button enlarged while held.
/// </summary>
public sealed class KorvanTouchInput : Component, IPointerDownHandler
{
    /// <summary>How much bigger a held button is shown.</summary>
    public const float PressedScale = 1.1f;

    public bool changeScaleOnPressed;
    public bool buttonPressed;
    private Vector3 _initialScale = Vector3.One;

    protected override void OnCreate() => _initialScale = Transform.LocalScale;

    public void OnPointerDown(in PointerEvent e) => ButtonDown();

    protected override void OnUpdate()
    {
        if (buttonPressed && !Engine.Input.PrimaryButtonHeld) ButtonUp();
    }

    protected override void OnDeactivate()
    {
        if (buttonPressed) ButtonUp();
    }

    public void ButtonDown()
    {
        buttonPressed = true;
        if (changeScaleOnPressed) Transform.LocalScale = _initialScale * PressedScale;
    }

    public void ButtonUp()
    {
        buttonPressed = false;
        if (changeScaleOnPressed) Transform.LocalScale = _initialScale;
    }
}
