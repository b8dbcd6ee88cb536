/*
 * Eases the camera towards a fixed offset from the active figure in late update, and does nothing
 * while no figure is active.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Content.Yard;

/// <summary>Follows whichever figure the player is on, from above and behind, easing after it.</summary>
public sealed class YardCamera : Component
{
    public YardControls controls = null!;
    public Vector3 offset = new(0f, 17f, -13f);
    public float followRate = 6f;

    private bool _placed;

    protected override void OnLateUpdate()
    {
        var target = controls.ActivePlayer;
        if (target is null) return;
        var focus = target.Transform.Position + new Vector3(0f, 1f, 0f);
        var want = focus + offset;
        // The first placement jumps straight there; later ones close the same share per second at
        // any frame rate, about 0.095 of the gap in 1/60 s at rate 6.
        float t = _placed ? 1f - MathF.Exp(-followRate * Time.UnscaledDeltaTime) : 1f;
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, want, t);
        Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(focus - Transform.Position));
    }
}
