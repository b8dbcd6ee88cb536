using System.Numerics;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Cameras;

/// <summary>How a blend moves from one camera to the next.</summary>
public enum CameraBlendStyle { Cut, EaseInOut, EaseIn, EaseOut, HardIn, HardOut, Linear }

public readonly record struct CameraBlend(CameraBlendStyle Style, float Duration)
{
    public static readonly CameraBlend Cut = new(CameraBlendStyle.Cut, 0f);

    /// <summary>The eased share of the new camera after <paramref name="t"/> (0..1) of the blend.</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            CameraBlendStyle.HardIn => t * t * t,
            CameraBlendStyle.HardOut => 1f - (1f - t) * (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}

/// <summary>Which virtual camera an animation state makes live.</summary>
public sealed record CameraRigState(string StateName, VirtualCamera Camera);

/// <summary>A blend used between two particular cameras ("*" for any camera).</summary>
public sealed record CameraRigBlend(string From, string To, CameraBlend Blend);

/// <summary>
/// Shows one virtual camera at a time through a real camera. With an animator, the live camera is the
/// one mapped to the animator's current state; a state without a mapping (or no animator) falls back
/// to the enabled virtual camera of highest priority under the rig. A change of live camera blends
/// from the outgoing camera to the new one with the matching blend.
/// </summary>
public sealed class CameraRig : Component
{
    private readonly List<VirtualCamera> _children = new();
    private VirtualCamera? _from;
    private CameraPose _fromPose;
    private CameraBlend _blend;
    private float _blendElapsed;

    /// <summary>The state machine that picks the camera; defaults to the one on the rig's object.</summary>
    public Animator? Animator { get; set; }
    /// <summary>The camera moved by the rig; defaults to the main camera.</summary>
    public Camera? Output { get; set; }
    public CameraBlend DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);
    public List<CameraRigState> States { get; } = new();
    public List<CameraRigBlend> CustomBlends { get; } = new();

    public VirtualCamera? LiveCamera { get; private set; }
    public bool IsBlending => _from is not null && _blendElapsed < _blend.Duration;

    public void Map(string stateName, VirtualCamera camera) => States.Add(new CameraRigState(stateName, camera));

    protected internal override void OnCreate()
    {
        Animator ??= GetComponent<Animator>();
        GameObject.GetComponentsInChildren(_children, includeInactive: true);
    }

    protected internal override void OnLateUpdate() => Advance(Time.DeltaTime);

    /// <summary>Picks the live camera, runs the blend and places the output camera.</summary>
    public void Advance(float deltaTime)
    {
        var wanted = PickCamera();
        if (wanted != LiveCamera)
        {
            var previous = LiveCamera;
            LiveCamera = wanted;
            if (previous is not null && wanted is not null)
            {
                _blend = FindBlend(previous, wanted);
                if (_blend.Style != CameraBlendStyle.Cut && _blend.Duration > 0f)
                {
                    // Blending from a blend starts from where the view is now.
                    _fromPose = IsBlending ? Blended(_fromPose, previous.State) : previous.State;
                    _from = previous;
                    _blendElapsed = 0f;
                }
                else _from = null;
            }
            wanted?.Snap();
        }

        if (LiveCamera is null) return;
        LiveCamera.UpdateState(deltaTime);
        var pose = LiveCamera.State;
        if (_from is not null)
        {
            _blendElapsed += deltaTime;
            if (_blendElapsed >= _blend.Duration) _from = null;
            else
            {
                if (_from.GameObject.IsAlive && _from.GameObject.ActiveInHierarchy)
                {
                    _from.UpdateState(deltaTime);
                    _fromPose = _from.State;
                }
                pose = Blended(_fromPose, pose);
            }
        }

        var output = Output ??= Camera.Main(Engine);
        if (output is null || !output.GameObject.IsAlive) return;
        output.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        output.FieldOfView = pose.FieldOfView;
    }

    private CameraPose Blended(CameraPose from, CameraPose to)
    {
        float w = _blend.Evaluate(_blend.Duration > 0f ? _blendElapsed / _blend.Duration : 1f);
        return new CameraPose(Vector3.Lerp(from.Position, to.Position, w), Quaternion.Slerp(from.Rotation, to.Rotation, w),
            from.FieldOfView + (to.FieldOfView - from.FieldOfView) * w);
    }

    private VirtualCamera? PickCamera()
    {
        var animator = Animator;
        if (animator is not null && animator.CurrentStateName is { } state)
        {
            for (int i = 0; i < States.Count; i++)
                if (string.Equals(States[i].StateName, state, StringComparison.Ordinal) && IsUsable(States[i].Camera))
                    return States[i].Camera;
        }
        VirtualCamera? best = null;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (IsUsable(c) && (best is null || c.Priority > best.Priority)) best = c;
        }
        return best;
    }

    private static bool IsUsable(VirtualCamera c) => c.IsAlive && c.IsActiveAndEnabled;

    private CameraBlend FindBlend(VirtualCamera from, VirtualCamera to)
    {
        for (int i = 0; i < CustomBlends.Count; i++)
        {
            var b = CustomBlends[i];
            if ((b.From == "*" || b.From == from.Name) && (b.To == "*" || b.To == to.Name)) return b.Blend;
        }
        return DefaultBlend;
    }
}
