using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a rig: one state at a time, moving to another on a
/// trigger, at the end of a clip or when told to play one by name. The playing state's clip drives the
/// local pose of the rig's parts every frame; a transition with a duration crossfades from the pose the
/// parts had when it began. Disabling the component freezes the parts where they are.
/// <para>
/// A pose is applied only when it changes (a paused or still clip sets its parts once) and only while
/// <see cref="AnimationCulling"/> shows the figure; a culled figure's clock runs on.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    private readonly List<string> _triggers = new(4);
    private Transform[] _parts = Array.Empty<Transform>();
    private int[][] _trackParts = Array.Empty<int[]>();
    private Vector3[] _fromPositions = Array.Empty<Vector3>();
    private Quaternion[] _fromRotations = Array.Empty<Quaternion>();
    private bool _bound;
    private AnimationCulling? _culling;
    // The state and clip time the parts were last posed at; -1 when they must be posed again.
    private int _posedState = -1;
    private float _posedTime;
    private float _fadeDuration;
    private float _fadeElapsed;

    /// <summary>The state machine; set it before the object's first activation.</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>Playback speed of every state; 0 pauses.</summary>
    public float Speed { get; set; } = 1f;

    public int CurrentStateIndex { get; private set; } = -1;
    public AnimatorState? CurrentState => Controller is not null && CurrentStateIndex >= 0 ? Controller.States[CurrentStateIndex] : null;
    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>Seconds the current state has played (scaled by the speeds).</summary>
    public float StateTime { get; private set; }

    public bool IsInTransition => _fadeElapsed < _fadeDuration;

    /// <summary>Bumped whenever another state starts; watchers compare it to notice a change cheaply.</summary>
    public int StateVersion { get; private set; }

    public bool IsInState(string name) => string.Equals(CurrentStateName, name, StringComparison.Ordinal);

    /// <summary>Plays the named state from its start (or at a fraction of its clip), at once.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        int index = Controller?.IndexOf(stateName) ?? -1;
        if (index < 0)
        {
            Log.Warning($"Animator on '{Name}': no state named '{stateName}'.", GameObject);
            return;
        }
        EnterState(index, 0f);
        var clip = Controller!.States[index].Clip;
        if (clip is not null) StateTime = normalizedTime * clip.Length;
    }

    /// <summary>Plays the named state, fading into it over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        int index = Controller?.IndexOf(stateName) ?? -1;
        if (index < 0)
        {
            Log.Warning($"Animator on '{Name}': no state named '{stateName}'.", GameObject);
            return;
        }
        EnterState(index, duration);
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (!HasTrigger(name)) _triggers.Add(name);
    }

    public void ResetTrigger(string name)
    {
        for (int i = _triggers.Count - 1; i >= 0; i--)
            if (string.Equals(_triggers[i], name, StringComparison.Ordinal)) _triggers.RemoveAt(i);
    }

    public bool HasTrigger(string name)
    {
        for (int i = 0; i < _triggers.Count; i++)
            if (string.Equals(_triggers[i], name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Whether <see cref="AnimationCulling"/> may skip this figure's poses (on by default).</summary>
    public bool CullWhenOutOfView { get; set; } = true;

    protected internal override void OnCreate()
    {
        Bind();
        _culling = AnimationCulling.Of(Engine);
        if (CurrentStateIndex < 0 && Controller is not null && Controller.States.Count > 0)
            EnterState(Math.Clamp(Controller.DefaultState, 0, Controller.States.Count - 1), 0f);
    }

    protected internal override void OnUpdate() => Advance(Time.DeltaTime);

    // Whatever moved the parts while it was off (a ragdoll), the pose is set again once it is back on.
    protected internal override void OnActivate() => _posedState = -1;

    /// <summary>Moves the state machine on by <paramref name="deltaTime"/> seconds and poses the parts.</summary>
    public void Advance(float deltaTime)
    {
        var controller = Controller;
        if (controller is null || CurrentStateIndex < 0) return;
        if (!_bound) Bind();

        var state = controller.States[CurrentStateIndex];
        float step = deltaTime * Speed * state.Speed;
        StateTime += step;
        if (_fadeElapsed < _fadeDuration) _fadeElapsed += MathF.Abs(deltaTime * Speed);

        if (TryTransition(controller, state)) state = controller.States[CurrentStateIndex];
        if (CullWhenOutOfView && _culling is not null && !_culling.Shows(Transform.Position))
        {
            _culling.Skipped++;
            return;
        }
        ApplyPose(state);
    }

    private bool TryTransition(AnimatorController controller, AnimatorState state)
    {
        var list = state.Transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Trigger is null)
            {
                if (state.Clip is { Loop: false } clip && StateTime >= clip.Length) { EnterState(t.To, t.Duration); return true; }
            }
            else if (ConsumeTrigger(t.Trigger)) { EnterState(t.To, t.Duration); return true; }
        }
        var any = controller.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Trigger is not null && ConsumeTrigger(t.Trigger)) { EnterState(t.To, t.Duration); return true; }
        }
        return false;
    }

    private bool ConsumeTrigger(string name)
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            if (!string.Equals(_triggers[i], name, StringComparison.Ordinal)) continue;
            _triggers.RemoveAt(i);
            return true;
        }
        return false;
    }

    private void EnterState(int index, float fadeDuration)
    {
        CurrentStateIndex = index;
        StateTime = 0f;
        StateVersion++;
        _posedState = -1;
        _fadeDuration = MathF.Max(0f, fadeDuration);
        _fadeElapsed = 0f;
        if (_fadeDuration > 0f)
        {
            for (int i = 0; i < _parts.Length; i++)
            {
                _fromPositions[i] = _parts[i].LocalPosition;
                _fromRotations[i] = _parts[i].LocalRotation;
            }
        }
    }

    private void ApplyPose(AnimatorState state)
    {
        var clip = state.Clip;
        if (clip is null || clip.Tracks.Count == 0) return;
        bool fading = _fadeElapsed < _fadeDuration;
        float time = clip.Loop && clip.Length > 0f ? PositiveModulo(StateTime, clip.Length) : MathF.Min(StateTime, clip.Length);
        if (!fading && _posedState == state.Index && (time == _posedTime || IsStill(clip))) return;

        float weight = fading ? _fadeElapsed / _fadeDuration : 1f;
        var map = _trackParts[state.Index];
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            int part = map[i];
            if (part < 0) continue;
            var track = tracks[i];
            track.Sample(time, out var position, out var rotation);
            var transform = _parts[part];
            if (weight < 1f)
            {
                position = Vector3.Lerp(_fromPositions[part], position, weight);
                rotation = Quaternion.Slerp(_fromRotations[part], rotation, weight);
            }
            if (track.AnimatePosition && track.AnimateRotation) transform.SetLocalPositionAndRotation(position, rotation);
            else if (track.AnimateRotation) transform.LocalRotation = rotation;
            else if (track.AnimatePosition) transform.LocalPosition = position;
        }
        _posedState = fading ? -1 : state.Index;
        _posedTime = time;
        if (_culling is not null) _culling.Posed++;
    }

    private static bool IsStill(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++) if (tracks[i].KeyCount > 1) return false;
        return true;
    }

    private static float PositiveModulo(float value, float length)
    {
        float r = value % length;
        return r < 0f ? r + length : r;
    }

    // Finds every part the clips name, once; a missing part is reported and its track skipped.
    private void Bind()
    {
        _bound = true;
        var controller = Controller;
        if (controller is null) return;
        var parts = new List<Transform>();
        _trackParts = new int[controller.States.Count][];
        for (int s = 0; s < controller.States.Count; s++)
        {
            var clip = controller.States[s].Clip;
            if (clip is null) { _trackParts[s] = Array.Empty<int>(); continue; }
            var map = new int[clip.Tracks.Count];
            for (int i = 0; i < clip.Tracks.Count; i++)
            {
                var path = clip.Tracks[i].PartPath;
                var part = FindPart(path);
                if (part is null)
                {
                    Log.Warning($"Animator on '{Name}': clip '{clip.Name}' names a missing part '{path}'.", GameObject);
                    map[i] = -1;
                    continue;
                }
                int index = parts.IndexOf(part);
                if (index < 0) { index = parts.Count; parts.Add(part); }
                map[i] = index;
            }
            _trackParts[s] = map;
        }
        _parts = parts.ToArray();
        _fromPositions = new Vector3[_parts.Length];
        _fromRotations = new Quaternion[_parts.Length];
    }

    private Transform? FindPart(string path)
    {
        if (path.Length == 0) return Transform;
        var current = Transform;
        var rest = path.AsSpan();
        while (current is not null)
        {
            int slash = rest.IndexOf('/');
            var name = slash < 0 ? rest : rest[..slash];
            current = FindChild(current, name);
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
        return null;
    }

    private static Transform? FindChild(Transform parent, ReadOnlySpan<char> name)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
            if (name.SequenceEqual(children[i].GameObject.Name)) return children[i];
        return null;
    }
}
