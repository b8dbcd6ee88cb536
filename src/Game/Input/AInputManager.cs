using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Input;

/// <summary>
/// Listens to the <see cref="AInputProvider"/> on its object and turns the pointer's track into an
/// input direction in the ground plane (screen x to world x, screen y to world z) and a pointer speed,
/// then re-announces down, update and up to its own listeners once its state is up to date.
/// </summary>
public abstract class AInputManager : Component
{
    /// <summary>Presses are accepted. Nothing in the game changes it after the designer.</summary>
    public bool canGetInput;

    /// <summary>Scale pointer distances by the screen's size.</summary>
    public bool considerScreenResolution = true;

    protected AInputProvider? _inputProvider;
    protected bool isGettingInput;
    protected Vector3 inputDirection;
    protected float inputSpeed;

    public Vector3 InputDirection => inputDirection;
    public float InputSpeed => inputSpeed;
    public bool IsGettingInput => isGettingInput;

    public event Action? OnFingerDown;
    public event Action? OnFingerUpdate;
    public event Action? OnFingerUp;

    protected override void OnCreate()
    {
        _inputProvider = GetComponent<AInputProvider>();
        if (_inputProvider is null) Log.Message("Input Provider Is Missing!", GameObject);
    }

    protected override void OnActivate()
    {
        if (_inputProvider is null) return;
        _inputProvider.OnFingerDown += InputProvider_OnFingerDown;
        _inputProvider.OnFingerUpdate += InputProvider_OnFingerUpdate;
        _inputProvider.OnFingerUp += InputProvider_OnFingerUp;
    }

    protected override void OnDeactivate()
    {
        if (_inputProvider is null) return;
        _inputProvider.OnFingerDown -= InputProvider_OnFingerDown;
        _inputProvider.OnFingerUpdate -= InputProvider_OnFingerUpdate;
        _inputProvider.OnFingerUp -= InputProvider_OnFingerUp;
    }

    protected abstract void InputProvider_OnFingerDown(Vector3 inputPosition);
    protected abstract void InputProvider_OnFingerUpdate(Vector3 inputPosition);
    protected abstract void InputProvider_OnFingerUp(Vector3 inputPosition);

    public virtual void SetCanGetInput(bool value) => canGetInput = value;

    public virtual void ResetInputManager()
    {
        isGettingInput = false;
        inputDirection = Vector3.Zero;
        inputSpeed = 0f;
    }

    protected void InvokeOnFingerDown() => OnFingerDown?.Invoke();
    protected void InvokeOnFingerUpdate() => OnFingerUpdate?.Invoke();
    protected void InvokeOnFingerUp() => OnFingerUp?.Invoke();
}
