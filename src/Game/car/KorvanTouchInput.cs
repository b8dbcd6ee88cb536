using System.Numerics;
using Wreckway.Platform;

namespace Wreckway;

/// <summary>
/// Press state of an on-screen driving button; optionally shows the button enlarged while held.
/// The canvas calls <see cref="ButtonDown"/> and <see cref="ButtonUp"/> on pointer down and up.
/// </summary>
public sealed class KorvanTouchInput : Component
{
    /// <summary>How much bigger a held button is shown.</summary>
    public const float PressedScale = 1.1f;

    public bool changeScaleOnPressed;
    public bool buttonPressed;
    private Vector3 _initialScale = Vector3.One;

    protected override void OnCreate() => _initialScale = Transform.LocalScale;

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
