using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Input;

/// <summary>
/// Turns the pointer into three notifications with a screen position: a press began, is held, ended.
/// An input manager on the same object listens to them.
/// </summary>
public abstract class AInputProvider : Component
{
    /// <summary>Ignore presses that begin over a UI element.</summary>
    public bool considerFingerOverUI;

    public event Action<Vector3>? OnFingerDown;
    public event Action<Vector3>? OnFingerUpdate;
    public event Action<Vector3>? OnFingerUp;

    protected void InvokeOnFingerDown(Vector3 inputPosition) => OnFingerDown?.Invoke(inputPosition);
    protected void InvokeOnFingerUpdate(Vector3 inputPosition) => OnFingerUpdate?.Invoke(inputPosition);
    protected void InvokeOnFingerUp(Vector3 inputPosition) => OnFingerUp?.Invoke(inputPosition);
}
