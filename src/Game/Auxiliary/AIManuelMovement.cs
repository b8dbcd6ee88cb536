using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Auxiliary;

/// <summary>
/// Walks a character with the keyboard, for trying a scene out: the arrow keys (or W, A, S, D) move it
/// along the world axes and turn it to face the way it goes, diagonals included.
/// </summary>
public sealed class AIManuelMovement : Component
{
    public bool isActive;
    public float speedMultiplier;
    public bool useWasd;
    public bool rotationDisabled;
    public float lerpSpeed = 7.5f;

    // All zeros until a key sets it, as designed: slerping towards it leaves the rotation as it is.
    private Quaternion _lerpRotation = new(0f, 0f, 0f, 0f);

    public Quaternion LerpRotation => _lerpRotation;

    protected override void OnUpdate()
    {
        if (!isActive) return;
        if (_lerpRotation != new Quaternion(0f, 0f, 0f, 0f))
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, _lerpRotation, Math.Clamp(lerpSpeed, 0f, 1f));

        var input = Engine.Input;
        Key forward = useWasd ? Key.W : Key.Up, back = useWasd ? Key.S : Key.Down;
        Key left = useWasd ? Key.A : Key.Left, right = useWasd ? Key.D : Key.Right;
        float step = speedMultiplier * Time.DeltaTime;

        if (Move(input, forward, Vector3.UnitZ, step, 0f)) return;
        if (Move(input, back, -Vector3.UnitZ, step, 180f)) return;
        if (Move(input, left, -Vector3.UnitX, step, -90f)) return;
        if (Move(input, right, Vector3.UnitX, step, 90f)) return;

        if (Pair(input, forward, left, -45f)) return;
        if (Pair(input, forward, right, 45f)) return;
        if (Pair(input, back, left, -135f)) return;
        Pair(input, back, right, 135f);
    }

    /// <summary>Moves along an axis while the key is held; true when the frame ends there (rotation disabled).</summary>
    private bool Move(InputState input, Key key, Vector3 axis, float step, float yaw)
    {
        if (!input.GetKey(key)) return false;
        Transform.Position += axis * step;
        if (rotationDisabled) return true;
        _lerpRotation = Rotations.FromEuler(0f, yaw, 0f);
        return false;
    }

    private bool Pair(InputState input, Key a, Key b, float yaw)
    {
        if (!input.GetKey(a) || !input.GetKey(b)) return false;
        if (rotationDisabled) return true;
        _lerpRotation = Rotations.FromEuler(0f, yaw, 0f);
        return false;
    }
}
